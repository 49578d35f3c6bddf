using System.Reflection;

namespace Client.Foundation;

/// <summary>Finds the types of the program that derive from a type or implement an interface, in a fixed order.</summary>
public static class TypeScanner
{
    /// <summary>Every type of the program (this assembly) that has the base as a proper ancestor, in declaration order.</summary>
    public static List<Type> FindSubclasses(Type baseType) => FindSubclasses(baseType, [typeof(TypeScanner).Assembly]);

    /// <summary>The same over the given assemblies, in their order, each in declaration order.</summary>
    public static List<Type> FindSubclasses(Type baseType, IEnumerable<Assembly> assemblies) =>
        [.. TypesOf(assemblies).Where(t => IsSubclassOf(t, baseType))];

    /// <summary>Every type assignable to the interface (itself included), each logged.</summary>
    public static List<Type> FindImplementations(Type interfaceType)
    {
        var found = TypesOf([typeof(TypeScanner).Assembly]).Where(interfaceType.IsAssignableFrom).ToList();
        foreach (var type in found)
        {
            FoundationLog.Info("接口实现类:" + type.Name);
        }

        return found;
    }

    /// <summary>True when the base is a proper ancestor of the type.</summary>
    public static bool IsSubclassOf(Type type, Type baseType)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
        {
            if (t == baseType)
            {
                return true;
            }
        }

        return false;
    }

    private static IEnumerable<Type> TypesOf(IEnumerable<Assembly> assemblies) =>
        assemblies.SelectMany(a => a.GetTypes().OrderBy(t => t.MetadataToken));
}
