namespace Client.Foundation;

/// <summary>
/// The growable stacks on which the members and elements of the objects and arrays being parsed gather, one set
/// per thread and reused by every parse on it, so that a parse allocates only the exact-size arrays it keeps.
/// </summary>
internal sealed class JsonParseScratch
{
    /// <summary>The boxes of the integers -128 .. 1023, shared by every parse instead of a new box each.</summary>
    public static readonly object[] SmallIntegers = MakeSmallIntegers();

    private static object[] MakeSmallIntegers()
    {
        var boxes = new object[1024 + 128];
        for (var i = 0; i < boxes.Length; i++)
        {
            boxes[i] = (long)(i - 128);
        }

        return boxes;
    }

    public static readonly object BoxedTrue = true;

    public static readonly object BoxedFalse = false;

    [ThreadStatic]
    private static JsonParseScratch? t_current;

    public static JsonParseScratch Current => t_current ??= new JsonParseScratch();

    /// <summary>The member names met so far, shared by the parses of the thread.</summary>
    public JsonNameTable Names { get; } = new();

    /// <summary>The short string values met so far, shared by the parses of the thread.</summary>
    public JsonNameTable ShortTexts { get; } = new();

    /// <summary>The word of the last real number read, its length and its boxed value (null: none).</summary>
    public char[] LastRealWord { get; } = new char[32];

    public int LastRealLength { get; set; }

    public object? LastReal { get; set; }

    /// <summary>The members of the objects being parsed, innermost last.</summary>
    public JsonScratchStack<KeyValuePair<string, object?>> Members { get; } = new(64);

    /// <summary>The elements of the arrays being parsed, innermost last.</summary>
    public JsonScratchStack<object?> Elements { get; } = new(256);

    /// <summary>The shapes of the objects parsed lately, by a hash of their names, so objects of a kind share one.</summary>
    private readonly JsonShape?[] _shapes = new JsonShape?[64];

    /// <summary>The shape of the object parsed last at each depth, which the next object there most likely has too.</summary>
    private readonly JsonShape?[] _lastShapes = new JsonShape?[32];

    /// <summary>
    /// The shape of the object parsed last at the depth when its names can be matched straight against the text
    /// (none holds a quote or a backslash), else null.
    /// </summary>
    public JsonShape? ExpectedShape(int depth) =>
        (uint)depth < (uint)_lastShapes.Length && _lastShapes[depth] is { PlainNames: true } shape ? shape : null;

    /// <summary>
    /// The members from start to the top as the slots of a compact object at the depth: its shape (shared with the
    /// objects parsed before it that have the same names in the same order), then the values. They leave the stack.
    /// The shape is the given one when the members were read as its names, in its order, and are all of them.
    /// </summary>
    public object?[] TakeObject(int start, int depth, JsonShape? read)
    {
        var members = Members.From(start);
        var shape = read != null && read.Names.Length == members.Length ? read : ShapeOf(members);
        if ((uint)depth < (uint)_lastShapes.Length)
        {
            _lastShapes[depth] = shape;
        }

        var slots = new object?[members.Length + 1];
        slots[0] = shape;
        for (var i = 0; i < members.Length; i++)
        {
            slots[i + 1] = members[i].Value;
        }

        Members.Drop(start);
        return slots;
    }

    /// <summary>The shape of the members' names, shared with the objects parsed lately that have the same names.</summary>
    private JsonShape ShapeOf(ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        var hash = (uint)members.Length;
        foreach (var member in members)
        {
            // Length and the first and last character tell most names of an object apart, at little cost.
            var key = member.Key;
            hash = (hash * 31) + (key.Length == 0 ? 0u : (uint)((key.Length << 16) ^ (key[^1] << 8) ^ key[0]));
        }

        ref var cached = ref _shapes[hash & (uint)(_shapes.Length - 1)];
        var shape = cached;
        if (shape == null || !shape.Fits(members))
        {
            var names = new string[members.Length];
            for (var i = 0; i < names.Length; i++)
            {
                names[i] = members[i].Key;
            }

            shape = cached = new JsonShape(names);
        }

        return shape;
    }

    /// <summary>The element arrays of scalars parsed lately (a row's own, or one shared by rows), by a hash of their values.</summary>
    private readonly object?[] _elementArrays = new object?[64];

    /// <summary>Arrays with more elements than this are never shared.</summary>
    private const int SharedElementLimit = 8;

    /// <summary>
    /// The elements from start to the top as the compact value of an array; they leave the stack. A short array of
    /// scalars that equals one parsed just before it (the same texts, numbers and bools, from the shared tables)
    /// gets, from its second sighting on, one <see cref="JsonSharedSlots"/> that every later equal array is given
    /// too, so rows that repeat a list of tags keep one copy of it instead of one each.
    /// </summary>
    public object TakeElements(int start)
    {
        var elements = Elements.From(start);
        if (elements.Length is 0 or > SharedElementLimit || !TryHashScalars(elements, out var hash))
        {
            return Elements.Take(start);
        }

        ref var cached = ref _elementArrays[hash & (uint)(_elementArrays.Length - 1)];
        object result;
        switch (cached)
        {
            case JsonSharedSlots shared when SameValues(shared.Slots, elements):
                result = shared;
                break;
            case object?[] seen when SameValues(seen, elements):
                result = cached = new JsonSharedSlots(elements.ToArray());
                break;
            default:
                // The first of its kind stays the row's own: an array that never repeats costs nothing more.
                result = cached = elements.ToArray();
                break;
        }

        Elements.Drop(start);
        return result;
    }

    /// <summary>
    /// A hash of values that no reader changes in place (texts, boxed numbers and bools, null, shared arrays); false
    /// when one is anything else, such as a container of the row's own.
    /// </summary>
    private static bool TryHashScalars(ReadOnlySpan<object?> values, out uint hash)
    {
        hash = (uint)values.Length;
        foreach (var value in values)
        {
            uint part;
            switch (value)
            {
                case null:
                    part = 0;
                    break;
                case string text:
                    part = text.Length == 0 ? 1u : (uint)((text.Length << 16) ^ text[0]);
                    break;
                case long l:
                    part = (uint)l ^ (uint)(l >> 32);
                    break;
                case double d:
                    var bits = BitConverter.DoubleToInt64Bits(d);
                    part = (uint)bits ^ (uint)(bits >> 32);
                    break;
                case bool flag:
                    part = flag ? 2u : 3u;
                    break;
                case JsonSharedSlots:
                    part = 4;
                    break;
                default:
                    return false;
            }

            hash = (hash * 31) + part;
        }

        return true;
    }

    /// <summary>Whether the array holds the very same values, in order.</summary>
    private static bool SameValues(object?[] known, ReadOnlySpan<object?> values)
    {
        if (known.Length != values.Length)
        {
            return false;
        }

        for (var i = 0; i < known.Length; i++)
        {
            if (!ReferenceEquals(known[i], values[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Gives a member of the object starting at start the new value when its name is there already.</summary>
    public bool ReplaceMember(int start, string name, object? value)
    {
        var members = Members.From(start);
        for (var i = 0; i < members.Length; i++)
        {
            var key = members[i].Key;
            // Names mostly differ in length or first character; only then are their characters compared.
            if (ReferenceEquals(key, name)
                || (key.Length == name.Length && (key.Length == 0 || (key[0] == name[0] && string.Equals(key, name, StringComparison.Ordinal)))))
            {
                members[i] = new KeyValuePair<string, object?>(key, value);
                return true;
            }
        }

        return false;
    }
}

/// <summary>
/// The member names, distinct and in order, of compact objects fresh from the parser: the first slot of each such
/// object, whose other slots hold the values. Objects of a kind (the rows of a list) share one.
/// </summary>
internal sealed class JsonShape(string[] names)
{
    public string[] Names { get; } = names;

    /// <summary>True when no name holds a quote or a backslash, so each stands in the text as it is.</summary>
    public bool PlainNames { get; } = Array.TrueForAll(names, name => name.AsSpan().IndexOfAny('"', '\\') < 0);

    /// <summary>How many objects of the shape the writer has written, up to the point where it keeps the texts below.</summary>
    public int Writes { get; set; }

    /// <summary>
    /// The written form of each name with its colon (quoted and escaped, with and without the unicode flag), made by
    /// the writer once it meets the shape again, so that an object of its own kind costs nothing more.
    /// </summary>
    public string[]? KeyTexts { get; set; }

    public string[]? UnicodeKeyTexts { get; set; }

    /// <summary>The shape of compact slots when they are an object's, or null when they are an array's elements.</summary>
    public static JsonShape? Of(object?[] slots) => slots.Length != 0 ? slots[0] as JsonShape : null;

    /// <summary>Whether the members have these names in this order.</summary>
    public bool Fits(ReadOnlySpan<KeyValuePair<string, object?>> members)
    {
        var names = Names;
        if (names.Length != members.Length)
        {
            return false;
        }

        for (var i = 0; i < names.Length; i++)
        {
            if (!ReferenceEquals(names[i], members[i].Key))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// The compact slots of an array (or object) that several parsed rows hold at once: never changed, so each row that
/// asks for its node gets a node over a copy of its own.
/// </summary>
internal sealed class JsonSharedSlots(object?[] slots)
{
    public object?[] Slots { get; } = slots;
}

/// <summary>A growable stack whose top part, from a start index, is taken off as an exact-size array.</summary>
internal sealed class JsonScratchStack<T>(int capacity)
{
    private T[] _items = new T[capacity];

    public int Top { get; private set; }

    public void Push(T item)
    {
        if (Top == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Top++] = item;
    }

    /// <summary>The items from start to the top, in place.</summary>
    public Span<T> From(int start) => _items.AsSpan(start, Top - start);

    /// <summary>The items from start to the top as a new array; they leave the stack.</summary>
    public T[] Take(int start)
    {
        var taken = Top == start ? [] : From(start).ToArray();
        Drop(start);
        return taken;
    }

    /// <summary>Drops the items from start to the top, clearing them so they hold nothing alive.</summary>
    public void Drop(int start)
    {
        if (Top > start)
        {
            From(start).Clear();
            Top = start;
        }
    }
}

/// <summary>A small table of names met by the parses of one thread, looked up by their characters.</summary>
internal sealed class JsonNameTable
{
    public const int MaxLength = 64;
    private const int Size = 128;
    private readonly string?[] _slots = new string?[Size];

    /// <summary>The hash of no characters.</summary>
    public const uint Seed = 2166136261u;

    /// <summary>The hash of the characters so far followed by one more.</summary>
    public static uint Mix(uint hash, char c) => (hash ^ c) * 16777619u;

    public string Get(ReadOnlySpan<char> name)
    {
        var hash = Seed;
        foreach (var c in name)
        {
            hash = Mix(hash, c);
        }

        return Get(name, hash);
    }

    /// <summary>The table's copy of the characters, whose hash by <see cref="Mix"/> is given.</summary>
    public string Get(ReadOnlySpan<char> name, uint hash)
    {
        ref var slot = ref _slots[hash & (Size - 1)];
        var known = slot;
        if (known != null && name.SequenceEqual(known))
        {
            return known;
        }

        var made = name.ToString();
        slot = made;
        return made;
    }
}
