/*
 * Builds two lookup tables from the classes named in the compilation's assembly attributes: a
 * type's display string leads to the "global::"-qualified name of the static method that reads or
 * pushes it.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace LuaBinding.Generator;

/// <summary>Struct readers and pushers named by <c>[assembly: LuaConverters(typeof(X))]</c>.</summary>
internal sealed class Converters
{
    public Dictionary<string, string> Readers { get; } = new();
    public Dictionary<string, string> Pushers { get; } = new();

    public static Converters From(Compilation compilation)
    {
        var result = new Converters();
        foreach (var a in compilation.Assembly.GetAttributes())
        {
            // Attributes are matched by full name as text; one whose single argument is not a
            // named type is passed over silently.
            if (a.AttributeClass?.ToDisplayString() != "LuaBinding.LuaConvertersAttribute"
                || a.ConstructorArguments.Length != 1 || a.ConstructorArguments[0].Value is not INamedTypeSymbol cls)
                continue;
            string clsName = cls.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
            foreach (var m in cls.GetMembers())
            {
                // The first parameter's type may display under either spelling, so both are
                // accepted.
                if (m is not IMethodSymbol { IsStatic: true, DeclaredAccessibility: Accessibility.Public or Accessibility.Internal } method
                    || method.Parameters.Length != 2 || method.Parameters[0].Type.ToDisplayString() != "System.IntPtr"
                    && method.Parameters[0].Type.ToDisplayString() != "nint")
                    continue;
                // The signature alone decides: (IntPtr, int) returning Foo is Foo's reader, void
                // (IntPtr, Foo) its pusher. For a repeated type the last method met wins.
                if (method.Parameters[1].Type.SpecialType == SpecialType.System_Int32 && !method.ReturnsVoid)
                    result.Readers[method.ReturnType.ToDisplayString()] = clsName + "." + method.Name;
                else if (method.ReturnsVoid)
                    result.Pushers[method.Parameters[1].Type.ToDisplayString()] = clsName + "." + method.Name;
            }
        }
        return result;
    }
}
