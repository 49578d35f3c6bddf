using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>The code that reads a host type from the Lua stack and pushes one onto it, shared by wrappers and adapters.</summary>
internal sealed class ValueCode
{
    private const string Stack = "global::LuaBinding.LuaStack";

    private static readonly SymbolDisplayFormat Fq = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private readonly Converters _conv;

    public ValueCode(Converters conv) => _conv = conv;

    public static string? Primitive(ITypeSymbol t) => t.SpecialType switch
    {
        SpecialType.System_Boolean => "Boolean",
        SpecialType.System_SByte => "SByte",
        SpecialType.System_Byte => "Byte",
        SpecialType.System_Int16 => "Int16",
        SpecialType.System_UInt16 => "UInt16",
        SpecialType.System_Int32 => "Int32",
        SpecialType.System_UInt32 => "UInt32",
        SpecialType.System_Int64 => "Int64",
        SpecialType.System_UInt64 => "UInt64",
        SpecialType.System_Single => "Single",
        SpecialType.System_Double => "Double",
        SpecialType.System_Char => "Char",
        SpecialType.System_String => "String",
        _ => null,
    };

    /// <summary>The type's name without a nullable annotation, so "LuaFunction?" is read as a function handle too.</summary>
    private static string Name(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString();

    /// <summary>A static method (IntPtr, int) -> T that reads a T: for array elements and variable arguments.</summary>
    public string ReaderGroup(ITypeSymbol t)
    {
        string full = t.ToDisplayString(Fq);
        if (Primitive(t) is { } prim)
            return $"{Stack}.Check{prim}";
        if (_conv.Readers.TryGetValue(Name(t), out var conv))
            return conv;
        if (t.SpecialType == SpecialType.System_Object)
            return $"{Stack}.ReadAny";
        switch (t.TypeKind)
        {
            case TypeKind.Enum: return $"{Stack}.CheckEnum<{full}>";
            case TypeKind.Delegate: return $"{Stack}.CheckCallback<{full}>";
            case TypeKind.Struct: return $"{Stack}.CheckValue<{full}>";
        }
        string name = Name(t);
        if (name == "System.Type")
            return $"{Stack}.CheckType";
        if (name == "LuaBinding.LuaFunction")
            return $"{Stack}.CheckLuaFunction";
        if (name == "LuaBinding.LuaTable")
            return $"{Stack}.CheckLuaTable";
        return $"{Stack}.CheckObject<{full}>";
    }

    public string Read(ITypeSymbol t, string pos, string member)
    {
        if (t is IArrayTypeSymbol arr)
            return $"{Stack}.CheckArray<{arr.ElementType.ToDisplayString(Fq)}>(L, {pos}, &{ReaderGroup(arr.ElementType)})";
        if (t.TypeKind == TypeKind.Enum && !_conv.Readers.ContainsKey(Name(t)))
            return $"{Stack}.CheckEnum<{t.ToDisplayString(Fq)}>(L, {pos}, \"{member}\")";
        return $"{ReaderGroup(t)}(L, {pos})";
    }

    /// <summary>
    /// Whether the push <see cref="Push"/> writes for <paramref name="t"/> can never throw: numbers, booleans,
    /// characters and enumerations, which only write a stack slot (no allocation, no conversion of their own).
    /// </summary>
    public bool PushCannotThrow(ITypeSymbol t)
    {
        if (Primitive(t) != null)
            return t.SpecialType != SpecialType.System_String;
        return t.TypeKind == TypeKind.Enum && !_conv.Pushers.ContainsKey(Name(t));
    }

    public string Push(ITypeSymbol t, string value)
    {
        if (Primitive(t) != null)
            return $"{Stack}.Push(L, {value})";
        if (_conv.Pushers.TryGetValue(Name(t), out var conv))
            return $"{conv}(L, {value})";
        if (t.SpecialType == SpecialType.System_Object)
            return $"{Stack}.PushAny(L, {value})";
        string name = Name(t);
        if (name == "LuaBinding.LuaFunction" || name == "LuaBinding.LuaTable")
            return $"{Stack}.Push(L, {value})";
        switch (t.TypeKind)
        {
            case TypeKind.Enum: return $"{Stack}.PushEnum(L, {value})";
            case TypeKind.Struct: return $"{Stack}.PushValue(L, {value})";
        }
        return $"{Stack}.PushObject(L, {value})";
    }
}
