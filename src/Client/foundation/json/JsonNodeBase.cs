using System.Collections;
using System.Globalization;

namespace Client.Foundation;

/// <summary>
/// One JSON value of a node tree: a kind text, a scalar content or children by key, and the order of the keys. The
/// game's <c>OrvJson.JsonData</c> and the launcher's <see cref="LauncherJsonNode"/> are this node under two names.
/// </summary>
/// <typeparam name="TSelf">The node class itself.</typeparam>
public abstract class JsonNodeBase<TSelf> : IJsonNode where TSelf : JsonNodeBase<TSelf>, new()
{
    private static readonly object[] BoxedIndexes = MakeBoxedIndexes(4096);
    private static readonly string[] IndexTexts = MakeIndexTexts(4096);

    /// <summary>
    /// The children, in one of three forms. A tree fresh from the parser keeps them compact: an object's members as
    /// slots (its shape of distinct names, then the values in that order), an array's elements in order, where a value
    /// is a node, null, or a compact value that becomes its node when first asked for: a bare scalar (text, boxed
    /// number or bool), the member slots of an object or the element array of an array. The first use of the
    /// public map or key list, or any change, turns them into that map and list (<see cref="Expanded"/>), which then
    /// hold them for good. Parsed trees that are only read or written back so never pay for a map per node.
    /// </summary>
    private object? _store;

    /// <summary>The kind: "string", "number", "bool", "array", "object", "other", or "" while unset.</summary>
    public string _type = "";

    /// <summary>The number of elements of an "array" node; 0 for every other kind.</summary>
    public int _count;

    /// <summary>The scalar value: text, 64-bit integer, double, bool, or a plain sequence of values.</summary>
    public object? content;

    /// <summary>The children: under text keys for an object, under int keys 0 .. count-1 for an array.</summary>
    public Dictionary<object, TSelf?> contentDict => Expand().Children;

    /// <summary>The text form of every key added with <see cref="SetValue(object, TSelf)"/>, each once, in order.</summary>
    public List<string> keys => Expand().Keys;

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

    /// <summary>
    /// Stores a scalar (or a plain sequence) and sets the kind from its host type; the value is required. A node is
    /// never scalar content: one stored in itself (or two in each other) would make every reader of the content
    /// recurse until the stack overflows, so a node is refused here and belongs under a key.
    /// </summary>
    /// <exception cref="ArgumentException">The value is a JSON node.</exception>
    public void SetValue(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj is IJsonNode)
        {
            throw new ArgumentException("A JSON node is not scalar content; store it under a key", nameof(obj));
        }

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
        var expanded = Expand();
        var children = expanded.Children;
        children.EnsureCapacity(elements.Count);
        var keyList = expanded.Keys;
        keyList.Capacity = Math.Max(keyList.Capacity, keyList.Count + elements.Count);
        var fresh = keyList.Count == 0;
        expanded.MixedKeys = true;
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
        key = NormalKey(key);
        if (_type.Length == 0)
        {
            _type = JsonKinds.Object;
        }

        var expanded = Expand();
        var children = expanded.Children;
        var isNew = children.TryAdd(key, value);
        if (!isNew)
        {
            children[key] = value;
        }

        if (key is string name && isNew && !expanded.MixedKeys)
        {
            // A string key new to the map can only have its text listed already when a non-text key shares it.
            expanded.Keys.Add(name);
            return;
        }

        if (key is not string)
        {
            expanded.MixedKeys = true;
        }

        var text = KeyText(key);
        if (!expanded.Keys.Contains(text))
        {
            expanded.Keys.Add(text);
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

        contentDict[NormalKey(id)] = obj;
    }

    /// <summary>The child under an equal key, or null.</summary>
    public TSelf? Get(object id)
    {
        if (id == null)
        {
            return null;
        }

        id = NormalKey(id);
        switch (_store)
        {
            case null:
                return null;
            case Expanded expanded:
                return expanded.Children.TryGetValue(id, out var child) ? child : null;
            case object?[] slots when JsonShape.Of(slots) is { } shape:
                if (id is not string name)
                {
                    return null;
                }

                var names = shape.Names;
                for (var i = 0; i < names.Length; i++)
                {
                    if (string.Equals(names[i], name, StringComparison.Ordinal))
                    {
                        return SlotNode(slots, i + 1);
                    }
                }

                return null;
            default:
                var elements = (object?[])_store;
                return id is int index && (uint)index < (uint)elements.Length ? SlotNode(elements, index) : null;
        }
    }

    /// <summary>Reads the child under a key (null when absent) or stores one without touching kind and key list.</summary>
    public TSelf? this[object id]
    {
        get => Get(id);
        set => contentDict[NormalKey(id)] = value;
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

        var list = new List<TSelf?>(Math.Max(0, _count));
        switch (_store)
        {
            case null:
                return list;
            case object?[] elements when JsonShape.Of(elements) == null:
                for (var i = 0; i < _count && i < elements.Length; i++)
                {
                    list.Add(SlotNode(elements, i));
                }

                return list;
        }

        var children = Expand().Children;
        for (var i = 0; i < _count; i++)
        {
            if (children.TryGetValue(BoxIndex(i), out var child))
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

    /// <summary>
    /// The compact member slots of an object fresh from the parser (its <see cref="JsonShape"/>, then the values in
    /// the order of its names), or null once expanded or of another shape.
    /// </summary>
    internal object?[]? CompactMembers => _store is object?[] slots && JsonShape.Of(slots) != null ? slots : null;

    /// <summary>The compact elements of an array fresh from the parser, or null once expanded or of another shape.</summary>
    internal object?[]? CompactElements => _store is object?[] elements && JsonShape.Of(elements) == null ? elements : null;

    /// <summary>Makes a fresh node an object of the given member slots (a shape of distinct names, then the values).</summary>
    internal void SetCompactMembers(object?[] slots)
    {
        _type = JsonKinds.Object;
        _store = slots;
    }

    /// <summary>Makes a fresh node an array of the given elements.</summary>
    internal void SetCompactElements(object?[] elements)
    {
        _type = JsonKinds.Array;
        _count = elements.Length;
        _store = elements.Length == 0 ? null : elements;
    }

    /// <summary>
    /// The node of a compact value: the node itself, null, or a new node for a bare scalar, for member slots (an
    /// object) or for an element array (an array).
    /// </summary>
    internal static TSelf? NodeOf(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string text:
                return Scalar(text, JsonKinds.String);
            case object?[] slots:
                var container = new TSelf();
                var shape = JsonShape.Of(slots);
                if (shape == null)
                {
                    container.SetCompactElements(slots);
                }
                else if (shape.Names.Length > 0)
                {
                    // An empty object reads as a node of no kind, as it always has.
                    container.SetCompactMembers(slots);
                }

                return container;
            case JsonSharedSlots shared:
                // Other rows hold the same slots: this node's are a copy it may fill in and change.
                return NodeOf(shared.Slots.Clone());
            case bool:
                return Scalar(value, JsonKinds.Bool);
            case TSelf node:
                return node;
            default:
                return Scalar(value, JsonKinds.Number);
        }
    }

    private static TSelf Scalar(object value, string kind)
    {
        var node = new TSelf();
        node.SetScalar(value, kind);
        return node;
    }

    /// <summary>The node of a compact member or element, made once and kept in its slot.</summary>
    private static TSelf? SlotNode(object?[] slots, int i)
    {
        var value = slots[i];
        if (value is TSelf or null)
        {
            return (TSelf?)value;
        }

        var node = NodeOf(value);
        slots[i] = node;
        return node;
    }

    /// <summary>Turns compact children into the map and key list, which hold them from then on.</summary>
    private Expanded Expand()
    {
        switch (_store)
        {
            case Expanded expanded:
                return expanded;
            case null:
                var empty = new Expanded();
                _store = empty;
                return empty;
            case object?[] slots when JsonShape.Of(slots) is { } shape:
                var names = shape.Names;
                var fromMembers = new Expanded(names.Length);
                for (var i = 0; i < names.Length; i++)
                {
                    fromMembers.Children.Add(names[i], SlotNode(slots, i + 1));
                    fromMembers.Keys.Add(names[i]);
                }

                _store = fromMembers;
                return fromMembers;
            default:
                var elements = (object?[])_store;
                var fromElements = new Expanded(elements.Length) { MixedKeys = true };
                for (var i = 0; i < elements.Length; i++)
                {
                    fromElements.Children.Add(BoxIndex(i), SlotNode(elements, i));
                    fromElements.Keys.Add(IndexText(i));
                }

                _store = fromElements;
                return fromElements;
        }
    }

    /// <summary>The children as the public map and key list.</summary>
    private sealed class Expanded
    {
        public Expanded(int capacity = 0)
        {
            Children = new Dictionary<object, TSelf?>(capacity);
            Keys = new List<string>(capacity);
        }

        public Dictionary<object, TSelf?> Children { get; }

        public List<string> Keys { get; }

        /// <summary>True once a key that is not a text was added, so a new text key may already be listed.</summary>
        public bool MixedKeys { get; set; }
    }

    internal static double ParseDouble(string text) =>
        double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    /// <summary>
    /// The text form of a scalar. A node given as the value (content set directly, or a sequence element that is a
    /// node) stands for its own content, followed at most as deep as the readers read.
    /// </summary>
    /// <exception cref="InvalidOperationException">The node's content leads back to itself or nests too deep.</exception>
    internal static string TextOf(object? value)
    {
        for (var depth = 0; value is IJsonNode node; depth++)
        {
            if (depth == JsonTextParser<TSelf>.MaxDepth)
            {
                throw new InvalidOperationException("The JSON node's content contains itself or nests deeper than "
                    + JsonTextParser<TSelf>.MaxDepth + " levels");
            }

            value = node.Content;
        }

        return ScalarText(value);
    }

    private static string ScalarText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// A whole number of any numeric kind within the int range as the int key the children of arrays are stored
    /// under, so that 0, 0L and 0.0 (the number a script passes) find the same child; every other key as it is.
    /// </summary>
    internal static object NormalKey(object key) => key switch
    {
        int => key,
        double d when d >= int.MinValue && d <= int.MaxValue && d == Math.Floor(d) => BoxIndex((int)d),
        float f when f >= int.MinValue && f <= int.MaxValue && f == MathF.Floor(f) => BoxIndex((int)f),
        long l when l >= int.MinValue && l <= int.MaxValue => BoxIndex((int)l),
        short or sbyte or byte or ushort => BoxIndex(Convert.ToInt32(key, CultureInfo.InvariantCulture)),
        uint u when u <= int.MaxValue => BoxIndex((int)u),
        _ => key,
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
