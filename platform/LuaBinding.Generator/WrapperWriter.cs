using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>Writes one wrapper class from its declaration: the template every wrapper follows.</summary>
internal sealed class WrapperWriter
{
    private const string Stack = "global::LuaBinding.LuaStack";
    private const string Register = "global::LuaBinding.LuaRegister";
    private const string Shape = "global::LuaBinding.LuaResultShape";
    private const string Entry = "[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]";

    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private static readonly HashSet<string> ObjectMembers = new() { "ToString", "Equals", "GetHashCode", "GetType", "Finalize", "MemberwiseClone" };

    private readonly WrapperModel _model;
    private readonly Converters _conv;
    private readonly ValueCode _values;
    private readonly StringBuilder _body = new();
    private readonly List<string> _regFunctions = new();
    private readonly List<string> _regProperties = new();
    private readonly List<string> _fields = new();
    private readonly List<string> _skipped = new();
    private readonly HashSet<string> _handWritten;
    private readonly ReferenceWriter _reference;
    private readonly string _target;
    private bool _hasConstructor;

    public WrapperWriter(WrapperModel model, Converters conv)
    {
        _model = model;
        _conv = conv;
        _values = new ValueCode(conv);
        _target = model.Target.ToDisplayString(Fq);
        _reference = new ReferenceWriter(model.Path);
        _handWritten = new HashSet<string>(model.Wrapper.GetMembers().OfType<IMethodSymbol>()
            .Where(m => m.MethodKind == MethodKind.Ordinary).Select(m => m.Name));
    }

    public string Write()
    {
        var members = _model.Target.GetMembers().Select(Closed).Where(IsExposed).ToList();
        var names = _model.Members ?? members.Select(LuaName).Distinct().ToList();
        foreach (var name in names)
        {
            if (_model.Exclude?.Contains(name) == true)
                continue;
            var group = members.Where(m => LuaName(m) == name).ToList();
            // A name asked for by the declaration that the target inherits (a generic base's members, say).
            for (var b = _model.Target.BaseType; group.Count == 0 && _model.Members != null && b != null
                && b.SpecialType is not (SpecialType.System_Object or SpecialType.System_ValueType); b = b.BaseType)
                group = b.GetMembers().Where(m => IsExposed(m) && LuaName(m) == name).ToList();
            if (group.Count == 0)
            {
                _skipped.Add(name + " (no such public member)");
                continue;
            }
            var methods = group.OfType<IMethodSymbol>().ToList();
            foreach (var isStatic in new[] { true, false })
            {
                var set = methods.Where(m => m.IsStatic == isStatic).ToList();
                if (set.Count > 0)
                    WriteMethodGroup(name, set, isStatic);
            }
            foreach (var p in group.OfType<IPropertySymbol>())
                WriteProperty(p);
            foreach (var f in group.OfType<IFieldSymbol>())
                WriteField(f);
        }
        WriteConstructor();
        return Assemble();
    }

    // ------------------------------------------------------------------ members

    /// <summary>
    /// A chainable extension over one type parameter bound to a class (<c>T SetEase&lt;T&gt;(this T t, ...) where T :
    /// TweenHandle</c>) taken with that class in its place, so scripts may call it on any object of the class; every
    /// other member as it is.
    /// </summary>
    private static ISymbol Closed(ISymbol m)
    {
        if (m is IMethodSymbol { IsGenericMethod: true, IsExtensionMethod: true, TypeParameters.Length: 1 } g
            && g.TypeParameters[0].ConstraintTypes.Length == 1
            && g.TypeParameters[0].ConstraintTypes[0] is INamedTypeSymbol { TypeKind: TypeKind.Class } bound
            && SymbolEqualityComparer.Default.Equals(g.Parameters[0].Type, g.TypeParameters[0]))
        {
            return g.Construct(bound);
        }
        return m;
    }

    private bool IsExposed(ISymbol m)
    {
        if (m.DeclaredAccessibility != Accessibility.Public || m.IsImplicitlyDeclared)
            return false;
        switch (m)
        {
            case IMethodSymbol method:
                return method.MethodKind == MethodKind.Ordinary && method.TypeArguments.All(t => t.TypeKind != TypeKind.TypeParameter)
                    && !ObjectMembers.Contains(method.Name);
            case IPropertySymbol:
                return true;
            case IFieldSymbol field:
                return !field.IsConst || field.Type.SpecialType != SpecialType.None;
            default:
                return false;
        }
    }

    private static string LuaName(ISymbol m) => m is IPropertySymbol { IsIndexer: true } ? "this[]" : m.Name;

    /// <summary>One callable shape: a method (or constructor) given its first <see cref="Count"/> parameters.</summary>
    private sealed class Variant
    {
        public Variant(IMethodSymbol method, int count)
        {
            Method = method;
            Count = count;
        }

        public IMethodSymbol Method { get; }
        public int Count { get; }
        public IEnumerable<IParameterSymbol> Parameters => Method.Parameters.Take(Count);
        public bool HasParams => Count == Method.Parameters.Length && WrapperWriter.HasParams(Method);
    }

    /// <summary>
    /// The shapes scripts may call: a method with optional parameters is offered once per count of them given (the
    /// host supplies the defaults of the rest), fewest first, so that "Destroy(obj)" and "Destroy(obj, 2)" both work.
    /// </summary>
    private static List<Variant> Variants(IEnumerable<IMethodSymbol> methods)
    {
        var list = new List<Variant>();
        foreach (var m in methods)
        {
            int required = m.Parameters.Length;
            if (!HasParams(m))
            {
                while (required > 0 && m.Parameters[required - 1].IsOptional)
                    required--;
            }
            for (int n = required; n <= m.Parameters.Length; n++)
                list.Add(new Variant(m, n));
        }
        return list;
    }

    private void WriteMethodGroup(string name, List<IMethodSymbol> overloads, bool isStatic)
    {
        string fn = isStatic ? name + "_s" : name;
        var usable = new List<IMethodSymbol>();
        foreach (var m in overloads)
        {
            string? why = Unsupported(m.Parameters, m.ReturnType, m.ReturnsVoid);
            if (why != null)
                _skipped.Add(fn + " (" + why + ")");
            else
                usable.Add(m);
        }
        if (usable.Count == 0)
            return;
        var variants = Variants(usable);
        foreach (var v in variants)
            _reference.Function(name, v.Method, v.Count, isStatic);
        string shape = usable.All(m => m.ReturnsVoid) ? "None" : usable.All(m => !m.ReturnsVoid) ? "One" : "Any";
        bool handWritten = _handWritten.Contains(fn);
        string arity = !handWritten && variants.Count == 1 && !variants[0].HasParams && variants[0].Parameters.All(p => MissingReadsAsNil(p.Type))
            ? ", " + (variants[0].Count + (isStatic ? 0 : 1)) : "";
        _regFunctions.Add($"        {Register}.AddFunction(L, \"{fn}\", &{fn}, {Shape}.{shape}{arity});");
        if (handWritten)
            return;
        int first = isStatic ? 1 : 2;
        BeginEntry(fn);
        if (variants.Count == 1)
            WriteCall(variants[0], first, "        ", name);
        else
            WriteChoice(variants, first, "s_match_" + fn, name, v => WriteCall(v, first, "            ", name));
        EndEntry();
    }

    /// <summary>
    /// The overload choice: by count alone where a count is taken by one shape only, else by the type match in
    /// declaration order; nothing matching answers "No matched override function {name} to call".
    /// </summary>
    private void WriteChoice(List<Variant> variants, int first, string fieldPrefix, string name, System.Action<Variant> write)
    {
        // A variable argument list is tried after the shapes of fixed parameters: nil matches an array too, and a
        // script that passes nil for an optional argument ("SceneObject(name, nil)" for no parent) means the fixed
        // parameter, not a list holding one nil.
        variants = variants.Where(v => !v.HasParams).Concat(variants.Where(v => v.HasParams)).ToList();
        _body.AppendLine($"        int count = {Stack}.ArgCount(L);");
        var counts = variants.Select(v => v.Count).ToList();
        for (int i = 0; i < variants.Count; i++)
        {
            var v = variants[i];
            bool unique = counts.Count(c => c == v.Count) == 1 && !v.HasParams;
            string cond;
            if (unique)
            {
                cond = $"count == {v.Count + first - 1}";
            }
            else
            {
                string field = $"{fieldPrefix}_{i}";
                _fields.Add($"    private static readonly global::System.Type[] {field} = new global::System.Type[] {{ {string.Join(", ", v.Parameters.Select(p => "typeof(" + p.Type.ToDisplayString(Fq) + ")"))} }};");
                cond = $"{Stack}.MatchTypes(L, count, {first}, {field})";
            }
            _body.AppendLine($"        {(i == 0 ? "if" : "else if")} ({cond})");
            _body.AppendLine("        {");
            write(v);
            _body.AppendLine("        }");
        }
        _body.AppendLine($"        return {Stack}.NoOverload(L, \"{name}\");");
    }

    private static bool HasParams(IMethodSymbol m) => m.Parameters.Length > 0 && m.Parameters[m.Parameters.Length - 1].IsParams;

    private void WriteCall(Variant v, int first, string indent, string name)
    {
        var m = v.Method;
        var args = Arguments(v.Parameters, first, name);
        string callee = m.IsStatic ? _target + "." + m.Name : "self." + m.Name;
        WriteInvocation(indent, !m.IsStatic, args, a => $"{callee}({string.Join(", ", a)})",
            m.ReturnsVoid ? null : m.ReturnType);
    }

    private sealed class Arg
    {
        public Arg(ITypeSymbol type, int pos, string member, bool isParams)
        {
            Type = type;
            Pos = pos;
            Member = member;
            IsParams = isParams;
        }

        public ITypeSymbol Type { get; }
        public int Pos { get; }
        public string Member { get; }
        public bool IsParams { get; }
    }

    private static List<Arg> Arguments(IEnumerable<IParameterSymbol> parameters, int first, string member)
    {
        var list = new List<Arg>();
        int pos = first;
        foreach (var p in parameters)
            list.Add(new Arg(p.Type, pos++, member, p.IsParams && p.Type is IArrayTypeSymbol));
        return list;
    }

    /// <summary>
    /// One call of the target, in the template's order: self, the arguments in declaration order, the call, true and
    /// the result (true before the call when every read came before the region and the result's push may throw). Reads that cannot throw (self, numbers, booleans, enumerations, host objects) come before the try
    /// region and answer their own failure, as long as no read before them may fail; pushes of numbers, booleans and
    /// enumerations come after it. Native calls inside a try region are not inlined by the JIT.
    /// </summary>
    private void WriteInvocation(string indent, bool readSelf, List<Arg> args, System.Func<List<string>, string> invoke,
        ITypeSymbol? result)
    {
        var inner = indent + "    ";
        var guarded = new List<string>();
        bool hoist = true;
        if (readSelf)
        {
            if (_model.Target.IsValueType)
            {
                guarded.Add($"{inner}ref var self = ref {Stack}.CheckSelfValue<{_target}>(L);");
                hoist = false;
            }
            else
            {
                _body.AppendLine($"{indent}if (!{Stack}.TrySelf<{_target}>(L, out var self))");
                _body.AppendLine($"{indent}    return {Stack}.SelfFail<{_target}>(L);");
            }
        }
        var names = new List<string>();
        foreach (var a in args)
        {
            string v = "a" + (names.Count + 1);
            names.Add(v);
            var fast = a.IsParams ? null : FastRead(a.Type);
            if (fast != null && hoist)
            {
                _body.AppendLine($"{indent}if (!{Stack}.{fast.Value.Try}(L, {a.Pos}, out {a.Type.ToDisplayString(Fq)} {v}))");
                _body.AppendLine($"{indent}    return {string.Format(fast.Value.Fail, a.Pos, a.Member)};");
                continue;
            }
            string read = a.IsParams
                ? $"{Stack}.CheckParams<{((IArrayTypeSymbol)a.Type).ElementType.ToDisplayString(Fq)}>(L, {a.Pos}, &{ReaderGroup(((IArrayTypeSymbol)a.Type).ElementType)})"
                : Read(a.Type, a.Pos.ToString(), a.Member);
            guarded.Add($"{inner}var {v} = {read};");
            if (a.IsParams || !NeverFails(a.Type))
                hoist = false;
        }
        string call = invoke(names);
        bool fastPush = result != null && FastPush(result);
        if (result == null)
        {
            guarded.Add($"{inner}{call};");
        }
        else if (fastPush)
        {
            _body.AppendLine($"{indent}{result.ToDisplayString(Fq)} ret;");
            guarded.Add($"{inner}ret = {call};");
        }
        else
        {
            // The answer is the result alone (no leading true). A push that fails part way answers its false and
            // message above what it left, and only the answer's top values reach the script.
            guarded.Add($"{inner}var ret = {call};");
            guarded.Add($"{inner}{Push(result, "ret")};");
            guarded.Add($"{inner}return {Stack}.Results(1);");
        }
        _body.AppendLine($"{indent}try");
        _body.AppendLine($"{indent}{{");
        foreach (var line in guarded)
            _body.AppendLine(line);
        _body.AppendLine($"{indent}}}");
        _body.AppendLine($"{indent}catch (global::System.Exception e)");
        _body.AppendLine($"{indent}{{");
        _body.AppendLine($"{indent}    return {Stack}.ReportError(L, e);");
        _body.AppendLine($"{indent}}}");
        if (result == null)
        {
            _body.AppendLine($"{indent}return {Stack}.Results(0);");
        }
        else if (fastPush)
        {
            _body.AppendLine($"{indent}{Push(result, "ret")};");
            _body.AppendLine($"{indent}return {Stack}.Results(1);");
        }
    }

    /// <summary>The non-throwing read of a number, boolean, enumeration or host object and its failure answer ({0} position, {1} member).</summary>
    private (string Try, string Fail)? FastRead(ITypeSymbol t)
    {
        if (_conv.Readers.ContainsKey(t.ToDisplayString()))
            return null;
        if (t.TypeKind == TypeKind.Enum)
            return ($"TryEnum<{t.ToDisplayString(Fq)}>", Stack + ".EnumFail(L, {0}, \"{1}\")");
        if (t is not IArrayTypeSymbol && ReaderGroup(t).StartsWith(Stack + ".CheckObject<", System.StringComparison.Ordinal))
            return ($"TryObject<{t.ToDisplayString(Fq)}>", Stack + ".ObjectFail<" + t.ToDisplayString(Fq) + ">(L, {0})");
        string? prim = Primitive(t);
        if (prim == null || prim == "String")
            return null;
        return ("Try" + prim, Stack + ".KindFail(L, {0}, \"" + (prim == "Boolean" ? "boolean" : "number") + "\")");
    }

    /// <summary>Reads that give a value for every argument (strings, any value), so later reads may go before them.</summary>
    private bool NeverFails(ITypeSymbol t) =>
        !_conv.Readers.ContainsKey(t.ToDisplayString())
        && (t.SpecialType == SpecialType.System_String || t.SpecialType == SpecialType.System_Object);

    /// <summary>
    /// Reads that treat a missing argument exactly as nil, in result and in error text, so that the member's Lua
    /// closure may take a fixed number of arguments: not numbers, booleans and enumerations (their error names the
    /// kind "no value"), not converters (unknown).
    /// </summary>
    private bool MissingReadsAsNil(ITypeSymbol t)
    {
        if (_conv.Readers.ContainsKey(t.ToDisplayString()) || t.TypeKind == TypeKind.Enum)
            return false;
        string? prim = Primitive(t);
        return prim == null || prim == "String";
    }

    /// <summary>Pushes that cannot throw: numbers, booleans, enumerations.</summary>
    private bool FastPush(ITypeSymbol t)
    {
        if (_conv.Pushers.ContainsKey(t.ToDisplayString()))
            return false;
        if (t.TypeKind == TypeKind.Enum)
            return true;
        string? prim = Primitive(t);
        return prim != null && prim != "String";
    }

    private void WriteProperty(IPropertySymbol p)
    {
        if (p.IsIndexer)
        {
            WriteIndexer(p);
            return;
        }
        if (Unsupported(ImmutableParams.Empty, p.Type, false) is { } why)
        {
            _skipped.Add(p.Name + " (" + why + ")");
            return;
        }
        bool canGet = p.GetMethod is { DeclaredAccessibility: Accessibility.Public };
        bool canSet = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
        WriteAccessors(p.Name, p.Type, p.IsStatic, canGet, canSet, isCallback: false);
    }

    private void WriteField(IFieldSymbol f)
    {
        if (Unsupported(ImmutableParams.Empty, f.Type, false) is { } why)
        {
            _skipped.Add(f.Name + " (" + why + ")");
            return;
        }
        bool isCallback = f.Type.TypeKind == TypeKind.Delegate && !f.IsReadOnly && !f.IsConst;
        bool canSet = !f.IsReadOnly && !f.IsConst;
        WriteAccessors(f.Name, f.Type, f.IsStatic || f.IsConst, canGet: !isCallback, canSet, isCallback);
    }

    private void WriteAccessors(string name, ITypeSymbol type, bool isStatic, bool canGet, bool canSet, bool isCallback)
    {
        if (_model.ReadOnly?.Contains(name) == true)
            canSet = false;
        string getter = "get_" + name, setter = "set_" + name;
        string owner = isStatic ? _target : "self";
        if (canGet && !_handWritten.Contains(getter))
        {
            BeginEntry(getter);
            WriteInvocation("        ", !isStatic, new List<Arg>(), _ => $"{owner}.{name}", type);
            EndEntry();
        }
        if (canSet && !_handWritten.Contains(setter))
        {
            BeginEntry(setter);
            string t = type.ToDisplayString(Fq);
            if (isCallback)
            {
                WriteInvocation("        ", !isStatic, new List<Arg>(),
                    _ => $"{owner}.{name} = {Stack}.Combine<{t}>({owner}.{name}, {Stack}.CheckDelegate<{t}>(L, 2, out int op), op)", null);
            }
            else
            {
                WriteInvocation("        ", !isStatic, new List<Arg> { new Arg(type, 2, name, false) },
                    a => $"{owner}.{name} = {a[0]}", null);
            }
            EndEntry();
        }
        bool hasGet = canGet || _handWritten.Contains(getter), hasSet = canSet || _handWritten.Contains(setter);
        _reference.Property(name, type, isStatic, hasGet, hasSet);
        _regProperties.Add($"        {Register}.AddProperty(L, \"{name}\", {(hasGet ? "&" + getter : "null")}, {(hasSet ? "&" + setter : "null")}, {(isStatic ? "true" : "false")});");
    }

    private void WriteIndexer(IPropertySymbol p)
    {
        if (p.Parameters.Length != 1 || Unsupported(p.Parameters, p.Type, false) is { } why2 && why2 != null)
        {
            _skipped.Add("this[] (unsupported indexer)");
            return;
        }
        var key = p.Parameters[0].Type;
        if (p.GetMethod is { DeclaredAccessibility: Accessibility.Public })
        {
            string arity = !_handWritten.Contains("getItem") && MissingReadsAsNil(key) ? ", 2" : "";
            _regFunctions.Add($"        {Register}.AddFunction(L, \"getItem\", &getItem, {Shape}.One{arity});");
            if (!_handWritten.Contains("getItem"))
            {
                BeginEntry("getItem");
                WriteInvocation("        ", true, new List<Arg> { new Arg(key, 2, "getItem", false) }, a => $"self[{a[0]}]", p.Type);
                EndEntry();
            }
        }
        if (p.SetMethod is { DeclaredAccessibility: Accessibility.Public })
        {
            string arity = !_handWritten.Contains("setItem") && MissingReadsAsNil(key) && MissingReadsAsNil(p.Type) ? ", 3" : "";
            _regFunctions.Add($"        {Register}.AddFunction(L, \"setItem\", &setItem, {Shape}.None{arity});");
            if (!_handWritten.Contains("setItem"))
            {
                BeginEntry("setItem");
                WriteInvocation("        ", true, new List<Arg> { new Arg(key, 2, "setItem", false), new Arg(p.Type, 3, "setItem", false) },
                    a => $"self[{a[0]}] = {a[1]}", null);
                EndEntry();
            }
        }
    }

    private void WriteConstructor()
    {
        if (!_model.Constructible)
            return;
        // A hand-written constructor serves even a static class (an empty object of no use to scripts).
        if (_handWritten.Contains("constructor"))
        {
            _hasConstructor = true;
            return;
        }
        if (_model.Target.IsAbstract || _model.Target.IsStatic)
            return;
        var ctors = _model.Target.InstanceConstructors
            .Where(c => c.DeclaredAccessibility == Accessibility.Public && Unsupported(c.Parameters, c.ContainingType, false) == null)
            .ToList();
        if (ctors.Count == 0)
            return;
        _hasConstructor = true;
        var variants = Variants(ctors);
        foreach (var v in variants)
            _reference.Constructor(v.Method, v.Count);
        BeginEntry("constructor");
        if (variants.Count == 1)
            WriteNew(variants[0], "        ");
        else
            WriteChoice(variants, 2, "s_match_constructor", _model.Target.Name, v => WriteNew(v, "            "));
        EndEntry();
    }

    private void WriteNew(Variant v, string indent)
    {
        var args = Arguments(v.Parameters, 2, _model.Target.Name);
        WriteInvocation(indent, false, args, a => $"new {_target}({string.Join(", ", a)})", _model.Target);
    }

    private void BeginEntry(string fn)
    {
        _body.AppendLine($"    {Entry}");
        _body.AppendLine($"    public static int {fn}(global::System.IntPtr L)");
        _body.AppendLine("    {");
    }

    private void EndEntry()
    {
        _body.AppendLine("    }");
        _body.AppendLine();
    }

    // ------------------------------------------------------------------ value conversions

    private string? Unsupported(IEnumerable<IParameterSymbol> parameters, ITypeSymbol result, bool isVoid)
    {
        foreach (var p in parameters)
        {
            if (p.RefKind != RefKind.None)
                return "ref or out parameter " + p.Name;
            if (!IsSupported(p.Type))
                return "parameter type " + p.Type.ToDisplayString();
        }
        if (!isVoid && !IsSupported(result))
            return "result type " + result.ToDisplayString();
        return null;
    }

    private bool IsSupported(ITypeSymbol t)
    {
        if (t is IPointerTypeSymbol || t is IFunctionPointerTypeSymbol || t.IsRefLikeType || t.TypeKind == TypeKind.TypeParameter)
            return false;
        if (t is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T })
            return false;
        if (t is IArrayTypeSymbol a)
            return a.Rank == 1 && IsSupported(a.ElementType);
        return t.SpecialType != SpecialType.System_Decimal && t.SpecialType != SpecialType.System_IntPtr
            && t.SpecialType != SpecialType.System_UIntPtr;
    }

    private static string? Primitive(ITypeSymbol t) => ValueCode.Primitive(t);

    private string ReaderGroup(ITypeSymbol t) => _values.ReaderGroup(t);

    private string Read(ITypeSymbol t, string pos, string member) => _values.Read(t, pos, member);

    private string Push(ITypeSymbol t, string value) => _values.Push(t, value);

    // ------------------------------------------------------------------ the class

    private string Assemble()
    {
        var w = _model.Wrapper;
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("#pragma warning disable CS0618, CS0612");
        if (!w.ContainingNamespace.IsGlobalNamespace)
        {
            sb.AppendLine();
            sb.AppendLine($"namespace {w.ContainingNamespace.ToDisplayString()};");
        }
        sb.AppendLine();
        string access = w.DeclaredAccessibility == Accessibility.Public ? "public" : "internal";
        sb.AppendLine($"{access} static unsafe partial class {w.Name}");
        sb.AppendLine("{");
        foreach (var s in _skipped)
            sb.AppendLine($"    // skipped: {s}");
        foreach (var f in _fields)
            sb.AppendLine(f);
        if (_skipped.Count > 0 || _fields.Count > 0)
            sb.AppendLine();
        sb.Append(_body);
        var baseType = _model.BaseGiven ? _model.Base : _model.Target.BaseType;
        bool noBase = baseType == null || baseType.SpecialType is SpecialType.System_Object or SpecialType.System_ValueType;
        string reference = _reference.Write(_model.Target, noBase ? null : baseType!.ToDisplayString(), _hasConstructor);
        sb.AppendLine("    /// <summary>The script reference of \"" + _model.Path + "\" in Markdown (the reference document is made of these).</summary>");
        sb.AppendLine("    public const string LuaApiReference = @\"" + reference.Replace("\"", "\"\"") + "\";");
        sb.AppendLine();
        sb.AppendLine("    /// <summary>Registers the script type \"" + _model.Path + "\".</summary>");
        sb.AppendLine("    public static void reg(global::System.IntPtr L)");
        sb.AppendLine("    {");
        sb.AppendLine($"        {Register}.BeginType(L, \"{_model.Path}\");");
        foreach (var r in _regFunctions)
            sb.AppendLine(r);
        foreach (var r in _regProperties)
            sb.AppendLine(r);
        string baseText = noBase ? "null" : "typeof(" + baseType!.ToDisplayString(Fq) + ")";
        sb.AppendLine($"        {Register}.EndType(L, {(_hasConstructor ? "&constructor" : "null")}, typeof({_target}), {baseText});");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    private static class ImmutableParams
    {
        public static readonly IParameterSymbol[] Empty = new IParameterSymbol[0];
    }
}
