using System.Collections;
using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// One JSON value of a node tree: a kind text, a scalar content or children by key, and the order of the keys. The
/// game's <c>OrvJson.JsonData</c> and the launcher's <see cref="LauncherJsonNode"/> are this node under two names.
/// </summary>
/// <typeparam name="TSelf">The node class itself.</typeparam>
public abstract class JsonNodeBase<TSelf> where TSelf : JsonNodeBase<TSelf>, new()
{
    private static readonly object[] BoxedIndexes = MakeBoxedIndexes(4096);
    private static readonly string[] IndexTexts = MakeIndexTexts(4096);

    private Dictionary<object, TSelf?>? _children;
    private List<string>? _keys;
    private bool _mixedKeys;

    /// <summary>The kind: "string", "number", "bool", "array", "object", "other", or "" while unset.</summary>
    public string _type = "";

    /// <summary>The number of elements of an "array" node; 0 for every other kind.</summary>
    public int _count;

    /// <summary>The scalar value: text, 64-bit integer, double, bool, or a plain sequence of values.</summary>
    public object? content;

    /// <summary>The children: under text keys for an object, under int keys 0 .. count-1 for an array.</summary>
    public Dictionary<object, TSelf?> contentDict => _children ??= [];

    /// <summary>The text form of every key added with <see cref="SetValue(object, TSelf)"/>, each once, in order.</summary>
    public List<string> keys => _keys ??= [];

    /// <summary>The kind text.</summary>
    public string Type => _type;

    /// <summary>The element count of an array node.</summary>
    public int Count => _count;

    /// <summary>The scalar content.</summary>
    public object? Content => content;

    /// <summary>Sets the kind text only.</summary>
    public void SetType(string t) => _type = t;

    /// <summary>The kind text of a value, from its host type.</summary>
    public static string GetTypeByObj(object obj) => JsonKinds.Of(obj.GetType());

    /// <summary>Stores a scalar (or a plain sequence) and sets the kind from its host type; the value is required.</summary>
    public void SetValue(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        content = obj;
        _type = JsonKinds.Of(obj.GetType());
    }

    /// <summary>Makes this node an array of the given nodes, under the keys 0 .. length-1.</summary>
    public void SetValue(List<TSelf>? objs) => SetElements(objs);

    /// <summary>Makes this node an array of the given nodes, under the keys 0 .. length-1.</summary>
    public void SetValue(TSelf[]? objs) => SetElements(objs);

    internal void SetElements(IReadOnlyList<TSelf?>? elements)
    {
        _type = JsonKinds.Array;
        _count = 0;
        if (elements == null || elements.Count == 0)
        {
            return;
        }

        _count = elements.Count;
        var children = contentDict;
        children.EnsureCapacity(elements.Count);
        var keyList = keys;
        keyList.Capacity = Math.Max(keyList.Capacity, keyList.Count + elements.Count);
        var fresh = keyList.Count == 0;
        _mixedKeys = true;
        for (var i = 0; i < elements.Count; i++)
        {
            var key = BoxIndex(i);
            children[key] = elements[i];
            var text = IndexText(i);
            if (fresh || !keyList.Contains(text))
            {
                keyList.Add(text);
            }
        }
    }

    /// <summary>
    /// Stores a child under a key (replacing a child under an equal key); makes the node an object when its kind was
    /// unset, and adds the key's text to the key list unless it is there.
    /// </summary>
    public void SetValue(object key, TSelf? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_type.Length == 0)
        {
            _type = JsonKinds.Object;
        }

        var children = contentDict;
        var isNew = children.TryAdd(key, value);
        if (!isNew)
        {
            children[key] = value;
        }

        if (key is string name && isNew && !_mixedKeys)
        {
            // A string key new to the map can only have its text listed already when a non-text key shares it.
            keys.Add(name);
            return;
        }

        if (key is not string)
        {
            _mixedKeys = true;
        }

        var text = KeyText(key);
        if (!keys.Contains(text))
        {
            keys.Add(text);
        }
    }

    /// <summary>Stores a child under a key without touching the key list; an unset kind becomes "object".</summary>
    public void Set(object id, TSelf? obj)
    {
        ArgumentNullException.ThrowIfNull(id);
        if (_type.Length == 0)
        {
            _type = JsonKinds.Object;
        }

        contentDict[id] = obj;
    }

    /// <summary>The child under an equal key, or null.</summary>
    public TSelf? Get(object id)
    {
        if (_children == null || id == null)
        {
            return null;
        }

        return _children.TryGetValue(id, out var child) ? child : null;
    }

    /// <summary>Reads the child under a key (null when absent) or stores one without touching kind and key list.</summary>
    public TSelf? this[object id]
    {
        get => Get(id);
        set => contentDict[id] = value;
    }

    /// <summary>The key list of an "object" node, null for every other kind.</summary>
    public List<string>? GetKeys() => _type == JsonKinds.Object ? keys : null;

    /// <summary>
    /// The elements of an "array" node (null for other kinds): a fresh node per element of a plain sequence content,
    /// else the children under 0 .. count-1 that are present.
    /// </summary>
    public List<TSelf?>? GetList()
    {
        if (_type != JsonKinds.Array)
        {
            return null;
        }

        if (content is IEnumerable sequence and not string)
        {
            var fresh = new List<TSelf?>();
            foreach (var element in sequence)
            {
                var node = new TSelf { content = element };
                node._type = element == null ? "" : JsonKinds.Of(element.GetType());
                fresh.Add(node);
            }

            return fresh;
        }

        var list = new List<TSelf?>(_count);
        if (_children == null)
        {
            return list;
        }

        for (var i = 0; i < _count; i++)
        {
            if (_children.TryGetValue(BoxIndex(i), out var child))
            {
                list.Add(child);
            }
        }

        return list;
    }

    /// <summary>The content's text form (invariant culture), or "" without content.</summary>
    public override string ToString() => TextOf(content);

    /// <summary>The content's text as a 32-bit integer; 0 without content; a text that does not parse is an error.</summary>
    public int ToInt() => content == null ? 0 : int.Parse(ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>The content's text as a double; 0 without content; a text that does not parse is an error.</summary>
    public double ToFloat() => content == null ? 0.0 : ParseDouble(ToString());

    /// <summary>Whether the content's text, lower-cased, is "true"; false without content.</summary>
    public bool ToBool() => content != null && ToString().ToLowerInvariant() == "true";

    /// <summary>By kind: the list of an array, the bool, the number as a double, or the text.</summary>
    public object? ToValue() => _type switch
    {
        JsonKinds.Array => GetList(),
        JsonKinds.Bool => ToBool(),
        JsonKinds.Number => content == null ? 0.0 : ParseDouble(ToString()),
        _ => ToString(),
    };

    internal void SetScalar(object value, string kind)
    {
        content = value;
        _type = kind;
    }

    internal Dictionary<object, TSelf?>? ChildrenOrNull => _children;

    internal static double ParseDouble(string text) =>
        double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    internal static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    internal static object BoxIndex(int i) => (uint)i < (uint)BoxedIndexes.Length ? BoxedIndexes[i] : i;

    private static string IndexText(int i) => (uint)i < (uint)IndexTexts.Length ? IndexTexts[i] : i.ToString(CultureInfo.InvariantCulture);

    private static string KeyText(object key) => key switch
    {
        string s => s,
        int i => IndexText(i),
        _ => TextOf(key),
    };

    private static object[] MakeBoxedIndexes(int n)
    {
        var boxes = new object[n];
        for (var i = 0; i < n; i++)
        {
            boxes[i] = i;
        }

        return boxes;
    }

    private static string[] MakeIndexTexts(int n)
    {
        var texts = new string[n];
        for (var i = 0; i < n; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
