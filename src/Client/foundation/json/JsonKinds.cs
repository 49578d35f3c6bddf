using System.Collections.Concurrent;
using System.Reflection;

namespace Client.Foundation;

/// <summary>
/// The kind texts of host types and the public data members of records, shared by both JSON components. Both are
/// looked up once per type and cached.
/// </summary>
internal static class JsonKinds
{
    public const string Number = "number";
    public const string String = "string";
    public const string Bool = "bool";
    public const string Array = "array";
    public const string Object = "object";
    public const string Other = "other";

    private static readonly ConcurrentDictionary<Type, string> Kinds = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> InstanceFields = new();
    private static readonly ConcurrentDictionary<Type, bool> AnyPublicField = new();

    /// <summary>The kind text of a host type.</summary>
    public static string Of(Type type) => Kinds.GetOrAdd(type, Compute);

    private static string Compute(Type type)
    {
        if (type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long)
            || type == typeof(byte) || type == typeof(short))
        {
            return Number;
        }

        if (type == typeof(string))
        {
            return String;
        }

        if (type == typeof(bool))
        {
            return Bool;
        }

        if ((type.IsGenericType && !type.IsGenericTypeDefinition) || type.IsArray)
        {
            return Array;
        }

        if (type.IsClass)
        {
            return Object;
        }

        return HasAnyPublicField(type) ? Object : Other;
    }

    /// <summary>True when the type declares at least one public data member, instance or static.</summary>
    public static bool HasAnyPublicField(Type type) =>
        AnyPublicField.GetOrAdd(type, t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).Length > 0);

    /// <summary>
    /// The public instance data members of a record in the order they are read and written: the type's own members
    /// in declaration order first, then those of each base type in turn.
    /// </summary>
    public static FieldInfo[] FieldsOf(Type type) => InstanceFields.GetOrAdd(type, CollectFields);

    private static FieldInfo[] CollectFields(Type type)
    {
        var result = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var own = t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            System.Array.Sort(own, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            result.AddRange(own);
        }

        return [.. result];
    }
}
