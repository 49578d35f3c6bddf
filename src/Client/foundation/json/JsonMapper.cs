using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Client.Foundation;

/// <summary>
/// Maps a parsed node tree onto host values and records, member by member by name. Errors of the mapping (a number
/// text that does not convert, a dictionary whose value is no object, a record without a public default
/// constructor) are thrown to the caller.
/// </summary>
internal static class JsonMapper<TNode> where TNode : JsonNodeBase<TNode>, new()
{
    /// <summary>The node mapped onto a value of the type, or null for nothing.</summary>
    /// <exception cref="InvalidOperationException">The tree nests deeper than the readers read, or holds itself.</exception>
    public static object? GetT(Type type, TNode jd) => GetT(type, jd, 0);

    /// <summary>A new record filled from the node's children, or null when the type has no public data member.</summary>
    /// <exception cref="InvalidOperationException">The tree nests deeper than the readers read, or holds itself.</exception>
    public static object? GetObjT(Type type, TNode jd) => GetObjT(type, jd, 0);

    private static object? GetT(Type type, TNode jd, int depth)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(jd);
        return JsonKinds.Of(type) switch
        {
            JsonKinds.Object => GetObjT(type, jd, depth),
            JsonKinds.Bool => ToBool(jd),
            JsonKinds.String => jd.ToString(),
            JsonKinds.Number => ToNumber(type, jd, false),
            JsonKinds.Array => ToCollection(type, jd, depth),
            _ => null,
        };
    }

    /// <summary>
    /// The depth of the next level of a mapping. A tree built by hand can hold itself, and mapping it onto a record
    /// that holds its own type would recurse until the stack overflows; past the readers' depth the mapping stops.
    /// </summary>
    private static int Deeper(int depth, Type type)
    {
        if (depth == JsonTextParser<TNode>.MaxDepth)
        {
            throw new InvalidOperationException("The JSON tree mapped onto " + type.Name + " contains itself or nests deeper than "
                + JsonTextParser<TNode>.MaxDepth + " levels");
        }

        return depth + 1;
    }

    private static object? GetObjT(Type type, TNode jd, int depth)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(jd);
        if (!JsonKinds.HasAnyPublicField(type))
        {
            return null;
        }

        var record = Activator.CreateInstance(type)
            ?? throw new MissingMethodException("No default instance of " + type.FullName);
        var inner = Deeper(depth, type);
        foreach (var field in JsonKinds.FieldsOf(type))
        {
            var child = jd.Get(field.Name);
            if (child == null)
            {
                continue;
            }

            var fieldType = field.FieldType;
            object? value;
            switch (JsonKinds.Of(fieldType))
            {
                case JsonKinds.Object:
                    value = GetT(fieldType, child, inner);
                    break;
                case JsonKinds.Bool:
                    value = ToBool(child);
                    break;
                case JsonKinds.String:
                    value = child.ToString();
                    break;
                case JsonKinds.Number:
                    value = ToNumber(fieldType, child, true);
                    break;
                case JsonKinds.Array:
                    value = ToCollection(fieldType, child, inner);
                    if (value == null)
                    {
                        continue;
                    }

                    break;
                default:
                    continue;
            }

            Assign(field, record, value);
        }

        return record;
    }

    private static void Assign(FieldInfo field, object record, object? value)
    {
        if (value == null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) == null)
        {
            return;
        }

        field.SetValue(record, value);
    }

    private static bool ToBool(TNode node) => node.ToString().ToLowerInvariant() == "true";

    private static object? ToNumber(Type type, TNode node, bool smallIntegers)
    {
        var text = node.ToString();
        var culture = CultureInfo.InvariantCulture;
        if (type == typeof(int))
        {
            return int.Parse(text, NumberStyles.Integer, culture);
        }

        if (type == typeof(float))
        {
            return (float)JsonNodeBase<TNode>.ParseDouble(text);
        }

        if (type == typeof(double))
        {
            return JsonNodeBase<TNode>.ParseDouble(text);
        }

        if (type == typeof(long))
        {
            return long.Parse(text, NumberStyles.Integer, culture);
        }

        if (!smallIntegers)
        {
            return null;
        }

        if (type == typeof(byte))
        {
            return byte.Parse(text, NumberStyles.Integer, culture);
        }

        return short.Parse(text, NumberStyles.Integer, culture);
    }

    private static object? ToCollection(Type type, TNode node, int depth)
    {
        var inner = Deeper(depth, type);
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, Math.Max(0, node.Count));
            for (var i = 0; i < node.Count; i++)
            {
                var child = node.Get(JsonNodeBase<TNode>.BoxIndex(i));
                var mapped = child == null ? null : GetT(elementType, child, inner);
                if (mapped != null)
                {
                    array.SetValue(mapped, i);
                }
            }

            return array;
        }

        if (!type.IsGenericType)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        var arguments = type.GetGenericArguments();
        if (IsListShape(definition))
        {
            var list = (IList)Activator.CreateInstance(
                definition == typeof(List<>) ? type : typeof(List<>).MakeGenericType(arguments[0]))!;
            for (var i = 0; i < node.Count; i++)
            {
                var child = node.Get(JsonNodeBase<TNode>.BoxIndex(i));
                var mapped = child == null ? null : GetT(arguments[0], child, inner);
                if (mapped != null)
                {
                    list.Add(mapped);
                }
            }

            return list;
        }

        if (IsDictionaryShape(definition))
        {
            if (arguments[0] != typeof(string))
            {
                throw new NotSupportedException("Dictionary keys must be text: " + type.FullName);
            }

            // An empty JSON object leaves its node's kind unset; it maps onto an empty dictionary.
            var keyList = node.GetKeys()
                ?? (node._type.Length == 0 && node.content == null ? new List<string>() : null)
                ?? throw new InvalidCastException("The JSON value mapped onto " + type.Name + " is not an object");
            var dictionary = (IDictionary)Activator.CreateInstance(
                definition == typeof(Dictionary<,>) ? type : typeof(Dictionary<,>).MakeGenericType(arguments))!;
            foreach (var key in keyList)
            {
                var child = node.Get(key);
                var mapped = child == null ? null : GetT(arguments[1], child, inner);
                if (mapped != null)
                {
                    dictionary[key] = mapped;
                }
            }

            return dictionary;
        }

        return Activator.CreateInstance(type);
    }

    private static bool IsListShape(Type definition) =>
        definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(ICollection<>)
        || definition == typeof(IEnumerable<>) || definition == typeof(IReadOnlyList<>)
        || definition == typeof(IReadOnlyCollection<>);

    private static bool IsDictionaryShape(Type definition) =>
        definition == typeof(Dictionary<,>) || definition == typeof(IDictionary<,>)
        || definition == typeof(IReadOnlyDictionary<,>);
}
