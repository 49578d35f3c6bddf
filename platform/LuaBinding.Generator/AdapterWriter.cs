using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>
/// Writes the callback adapters listed with <c>[LuaDelegates]</c>: begin the call, push each argument, call, read
/// the result when there is one, end the call (which restores the stack in every case).
/// </summary>
internal sealed class AdapterWriter
{
    private const string Function = "global::LuaBinding.LuaFunction";

    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private readonly INamedTypeSymbol _holder;
    private readonly IReadOnlyList<ITypeSymbol> _types;
    private readonly ValueCode _values;

    public AdapterWriter(INamedTypeSymbol holder, IReadOnlyList<ITypeSymbol> types, Converters conv)
    {
        _holder = holder;
        _types = types;
        _values = new ValueCode(conv);
    }

    /// <summary>The adapter name of a callback type: "Lua_" and its full name, type arguments by their short names.</summary>
    public static string AdapterName(INamedTypeSymbol t)
    {
        var parts = new List<string>();
        for (var c = t; c != null; c = c.ContainingType)
            parts.Insert(0, c.Name);
        if (!t.ContainingNamespace.IsGlobalNamespace)
            parts.Insert(0, t.ContainingNamespace.ToDisplayString().Replace('.', '_'));
        var sb = new StringBuilder("Lua_").Append(string.Join("_", parts));
        foreach (var arg in t.TypeArguments)
            sb.Append('_').Append(ShortName(arg));
        return sb.ToString();
    }

    private static string ShortName(ITypeSymbol t)
    {
        if (t is IArrayTypeSymbol a)
            return ShortName(a.ElementType) + "Array";
        if (t.SpecialType != SpecialType.None && t is INamedTypeSymbol { IsGenericType: false })
            return t.ToDisplayString(Fq);
        var sb = new StringBuilder(t.Name);
        if (t is INamedTypeSymbol n)
        {
            foreach (var arg in n.TypeArguments)
                sb.Append('_').Append(ShortName(arg));
        }
        return sb.ToString();
    }

    public string Write()
    {
        var handWritten = new HashSet<string>(_holder.GetMembers().OfType<IMethodSymbol>().Select(m => m.Name));
        var written = new HashSet<string>();
        var body = new StringBuilder();
        var notes = new List<string>();
        foreach (var type in _types)
        {
            if (type is not INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke } d)
            {
                notes.Add("    // skipped: " + type.ToDisplayString() + " (not a callback type)");
                continue;
            }
            string name = AdapterName(d);
            if (handWritten.Contains(name) || !written.Add(name))
                continue;
            if (invoke.Parameters.Any(p => p.RefKind != RefKind.None))
            {
                notes.Add("    // skipped: " + name + " (ref or out parameter)");
                continue;
            }
            WriteAdapter(body, name, d, invoke);
        }
        return Assemble(notes, body);
    }

    private void WriteAdapter(StringBuilder sb, string name, INamedTypeSymbol type, IMethodSymbol invoke)
    {
        var ps = invoke.Parameters;
        string result = invoke.ReturnsVoid ? "void" : invoke.ReturnType.ToDisplayString(Fq);
        var decl = new List<string> { Function + " ld" };
        for (int i = 0; i < ps.Length; i++)
            decl.Add(ps[i].Type.ToDisplayString(Fq) + " param" + i);
        sb.AppendLine("    /// <summary>Runs a Lua function as a " + type.ToDisplayString().Replace("<", "&lt;").Replace(">", "&gt;") + ".</summary>");
        sb.AppendLine($"    public static {result} {name}({string.Join(", ", decl)})");
        sb.AppendLine("    {");
        sb.AppendLine("        global::System.IntPtr L = ld.BeginPCall(out int e);");
        // A try region costs a callback its inlined native calls: where no push can throw, the pushes and the call
        // go before it (or, with no result to read, there is none), and the call's P/Invoke lands in the adapter.
        if (ps.All(p => _values.PushCannotThrow(p.Type)))
        {
            for (int i = 0; i < ps.Length; i++)
                sb.AppendLine($"        {_values.Push(ps[i].Type, "param" + i)};");
            sb.AppendLine($"        ld.PCallDirect({ps.Length}, e);");
            if (invoke.ReturnsVoid)
            {
                sb.AppendLine("        ld.EndPCallDirect(e);");
            }
            else
            {
                sb.AppendLine("        try");
                sb.AppendLine("        {");
                sb.AppendLine($"            return {_values.Read(invoke.ReturnType, "e + 1", name)};");
                WriteEnd(sb);
            }
        }
        else
        {
            sb.AppendLine("        try");
            sb.AppendLine("        {");
            for (int i = 0; i < ps.Length; i++)
                sb.AppendLine($"            {_values.Push(ps[i].Type, "param" + i)};");
            sb.AppendLine($"            ld.PCall({ps.Length}, e);");
            if (!invoke.ReturnsVoid)
                sb.AppendLine($"            return {_values.Read(invoke.ReturnType, "e + 1", name)};");
            WriteEnd(sb);
        }
        sb.AppendLine("    }");
        sb.AppendLine();
    }

    private static void WriteEnd(StringBuilder sb)
    {
        sb.AppendLine("        }");
        sb.AppendLine("        finally");
        sb.AppendLine("        {");
        sb.AppendLine("            ld.EndPCall(e);");
        sb.AppendLine("        }");
    }

    private string Assemble(List<string> notes, StringBuilder body)
    {
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0618, CS0612");
        if (!_holder.ContainingNamespace.IsGlobalNamespace)
        {
            sb.AppendLine();
            sb.AppendLine($"namespace {_holder.ContainingNamespace.ToDisplayString()};");
        }
        sb.AppendLine();
        string access = _holder.DeclaredAccessibility == Accessibility.Public ? "public" : "internal";
        sb.AppendLine($"{access} static unsafe partial class {_holder.Name}");
        sb.AppendLine("{");
        foreach (var n in notes)
            sb.AppendLine(n);
        if (notes.Count > 0)
            sb.AppendLine();
        sb.Append(body.ToString().TrimEnd('\r', '\n'));
        sb.AppendLine();
        sb.AppendLine("}");
        return sb.ToString();
    }
}
