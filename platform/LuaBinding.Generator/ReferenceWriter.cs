using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>
/// Writes the script reference of one wrapper in Markdown, from what the wrapper registers: its constructor shapes,
/// functions (each overload with its parameters' and result's script types) and properties. The wrapper carries the
/// text as the constant <c>LuaApiReference</c>, from which the reference document is assembled.
/// </summary>
internal sealed class ReferenceWriter
{
    private readonly string _path;
    private readonly List<string> _constructors = new();
    private readonly List<string> _functions = new();
    private readonly List<string> _properties = new();

    public ReferenceWriter(string path) => _path = path;

    /// <summary>The script name of a host type: number, integer, boolean, string, function, table or the type's name.</summary>
    public static string ScriptType(ITypeSymbol t)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return "boolean";
            case SpecialType.System_String: return "string";
            case SpecialType.System_Char: return "string";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal: return "number";
            case SpecialType.System_Byte:
            case SpecialType.System_SByte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64: return "integer";
            case SpecialType.System_Object: return "any";
        }
        if (t is INamedTypeSymbol { IsGenericType: true, Name: "Nullable" } nullable)
            return ScriptType(nullable.TypeArguments[0]) + "?";
        if (t is INamedTypeSymbol { TypeKind: TypeKind.Delegate, DelegateInvokeMethod: { } invoke })
        {
            string shape = "function(" + Parameters(invoke.Parameters) + ")";
            return invoke.ReturnsVoid ? shape : shape + " → " + ScriptType(invoke.ReturnType);
        }
        if (t is IArrayTypeSymbol array)
            return ScriptType(array.ElementType) + "[]";
        if (t.TypeKind == TypeKind.Enum)
            return t.Name + " (integer)";
        return t.Name;
    }

    private static string Parameters(IEnumerable<IParameterSymbol> parameters) =>
        string.Join(", ", parameters.Select(p => (p.IsParams ? "..." : "") + p.Name + ": " + ScriptType(p.IsParams && p.Type is IArrayTypeSymbol a ? a.ElementType : p.Type)));

    /// <summary>One call shape of a function: static ones are called with a dot, instance ones with a colon.</summary>
    public void Function(string name, IMethodSymbol method, int count, bool isStatic)
    {
        string call = (isStatic ? _path + "." : "obj:") + name + "(" + Parameters(method.Parameters.Take(count)) + ")";
        _functions.Add(call + (method.ReturnsVoid ? "" : " → " + ScriptType(method.ReturnType)));
    }

    /// <summary>One constructor shape.</summary>
    public void Constructor(IMethodSymbol method, int count) =>
        _constructors.Add(_path + "(" + Parameters(method.Parameters.Take(count)) + ")");

    /// <summary>A property or field as scripts see it; a callback field is one that takes functions ("+" and "-" in the binding's way).</summary>
    public void Property(string name, ITypeSymbol type, bool isStatic, bool canGet, bool canSet)
    {
        string access = canGet && canSet ? "" : canGet ? ", read-only" : canSet ? ", write-only" : ", no access";
        _properties.Add((isStatic ? _path + "." : "obj.") + name + ": " + ScriptType(type) + access);
    }

    /// <summary>The type's section.</summary>
    public string Write(ITypeSymbol target, string? baseName, bool constructible)
    {
        var sb = new StringBuilder();
        sb.Append("## ").Append(_path).Append("\n\n");
        sb.Append("Host type `").Append(target.ToDisplayString()).Append('`');
        if (baseName != null)
            sb.Append("; inherits the members of `").Append(baseName).Append('`');
        sb.Append(constructible ? "." : "; scripts cannot create it.").Append("\n\n");
        if (constructible && _constructors.Count == 0)
            _constructors.Add(_path + "(...)  -- the host's own constructor wrapper");
        List("Create", _constructors, sb);
        List("Functions", _functions, sb);
        List("Properties", _properties, sb);
        return sb.ToString();
    }

    private static void List(string title, List<string> lines, StringBuilder sb)
    {
        if (lines.Count == 0)
            return;
        sb.Append(title).Append(":\n\n");
        foreach (var l in lines)
            sb.Append("- `").Append(l).Append("`\n");
        sb.Append('\n');
    }
}
