using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Client.Foundation;

/// <summary>
/// The JSON writer shared by both JSON components: plain values, lists, dictionaries and records, and node trees,
/// written without white space. Numbers are written with the invariant culture in a form the reader reads back as
/// the same number.
/// </summary>
/// <typeparam name="TNode">The node class of the trees it writes.</typeparam>
public class JsonTextWriter<TNode> where TNode : JsonNodeBase<TNode>, new()
{
    /// <summary>The characters a string needs escaped without the unicode flag: controls, quote and backslash.</summary>
    private static readonly SearchValues<char> Escaped = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f\"\\");

    /// <summary>The characters a string may hold unescaped with the unicode flag: printable ASCII but quote and backslash.</summary>
    private static readonly SearchValues<char> PlainAscii = SearchValues.Create(
        " !#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[]^_`abcdefghijklmnopqrstuvwxyz{|}~");

    /// <summary>Deepest nesting of lists, dictionaries, records and nodes written: what the reader reads back.</summary>
    public const int MaxDepth = JsonTextParser<TNode>.MaxDepth;

    /// <summary>
    /// The length of the last text written on the thread: texts of a kind are written again and again, so a buffer
    /// of that size is rented at the start instead of growing (and copying) from a small one. Up to a cap, so that a
    /// small text after a very large one never rents (or, with the pool trimmed, allocates) a huge buffer.
    /// </summary>
    [ThreadStatic]
    private static int t_lastLength;

    private const int MaxStartLength = 1 << 20;

    /// <summary>The text being written.</summary>
    private readonly PooledCharBuffer _out = new(Math.Clamp(t_lastLength, 256, MaxStartLength));

    /// <summary>The containers being written, outermost first, and how many there are.</summary>
    private object?[] _open = new object?[16];
    private int _depth;

    /// <summary>Creates a writer with an empty buffer; it is used for one serialisation.</summary>
    protected JsonTextWriter()
    {
    }

    /// <summary>The JSON text of a plain value, list, dictionary or record.</summary>
    public static string Serialize(object? obj, bool isUnicode)
    {
        var writer = new JsonTextWriter<TNode>();
        try
        {
            writer.SerializeValue(obj, isUnicode);
            return writer.Finish();
        }
        finally
        {
            writer._out.Dispose();
        }
    }

    /// <summary>The JSON text of a node tree.</summary>
    public static string SerializeJd(TNode obj, bool isUnicode)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var writer = new JsonTextWriter<TNode>();
        try
        {
            writer.SerializeJdValue(obj, isUnicode);
            return writer.Finish();
        }
        finally
        {
            writer._out.Dispose();
        }
    }

    private string Finish()
    {
        t_lastLength = _out.Length;
        return _out.ToString();
    }

    /// <summary>
    /// Opens a container. Past the reader's depth the write is refused: a container that holds itself would recurse
    /// until the stack overflows, and a deeper tree would not read back anyway.
    /// </summary>
    /// <exception cref="InvalidOperationException">The value is nested too deep or contains itself.</exception>
    private void Enter(object container)
    {
        if (_depth == MaxDepth)
        {
            var cyclic = Array.IndexOf(_open, container, 0, _depth) >= 0;
            throw new InvalidOperationException(cyclic
                ? "The value written as JSON contains itself"
                : "The value written as JSON nests deeper than " + MaxDepth + " levels");
        }

        if (_depth == _open.Length)
        {
            Array.Resize(ref _open, Math.Min(_open.Length * 2, MaxDepth));
        }

        _open[_depth++] = container;
    }

    private void Leave() => _open[--_depth] = null;

    /// <summary>Writes a plain value by the first rule that fits it.</summary>
    public void SerializeValue(object? value, bool isUnicode)
    {
        switch (value)
        {
            case null:
                _out.Append("null");
                break;
            case string s:
                SerializeString(s, isUnicode);
                break;
            case bool b:
                _out.Append(b ? "true" : "false");
                break;
            case IList list:
                SerializeArray(list, isUnicode);
                break;
            case IDictionary dictionary:
                SerializeDictionary(dictionary, isUnicode);
                break;
            case char c:
                SerializeString(c.ToString(), isUnicode);
                break;
            default:
                if (value.GetType().IsClass)
                {
                    SerializeObject(value, isUnicode);
                }
                else
                {
                    SerializeOther(value, isUnicode);
                }

                break;
        }
    }

    /// <summary>Writes a record: its public instance data members by name, own before inherited.</summary>
    public void SerializeObject(object obj, bool isUnicode)
    {
        Enter(obj);
        _out.Append('{');
        var first = true;
        foreach (var field in JsonKinds.FieldsOf(obj.GetType()))
        {
            if (!first)
            {
                _out.Append(',');
            }

            first = false;
            SerializeString(field.Name, isUnicode);
            _out.Append(':');
            SerializeValue(field.GetValue(obj), isUnicode);
        }

        _out.Append('}');
        Leave();
    }

    /// <summary>Writes a dictionary in its own order, each key by its text form.</summary>
    public void SerializeDictionary(IDictionary obj, bool isUnicode)
    {
        Enter(obj);
        _out.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in obj)
        {
            if (!first)
            {
                _out.Append(',');
            }

            first = false;
            SerializeString(JsonNodeBase<TNode>.TextOf(entry.Key), isUnicode);
            _out.Append(':');
            SerializeValue(entry.Value, isUnicode);
        }

        _out.Append('}');
        Leave();
    }

    /// <summary>Writes a list.</summary>
    public void SerializeArray(IList array, bool isUnicode)
    {
        Enter(array);
        _out.Append('[');
        for (var i = 0; i < array.Count; i++)
        {
            if (i > 0)
            {
                _out.Append(',');
            }

            SerializeValue(array[i], isUnicode);
        }

        _out.Append(']');
        Leave();
    }

    /// <summary>
    /// Writes a quoted string. Control characters are always escaped (short escapes where JSON has them, else
    /// \u00XX), so the output is valid JSON with or without the flag; with the flag every other code unit outside
    /// 32 .. 126 is escaped as \u and four lower-case hexadecimal digits.
    /// </summary>
    public void SerializeString(string str, bool isUnicode)
    {
        var rest = str.AsSpan();
        if (!NeedsEscape(rest, isUnicode))
        {
            // Most texts need no escape: quotes and text go in at one go.
            var room = _out.Reserve(rest.Length + 2);
            room[0] = '"';
            rest.CopyTo(room[1..]);
            room[rest.Length + 1] = '"';
            _out.Advance(rest.Length + 2);
            return;
        }

        _out.Append('"');
        while (true)
        {
            var stop = isUnicode ? rest.IndexOfAnyExcept(PlainAscii) : rest.IndexOfAny(Escaped);
            if (stop < 0)
            {
                _out.Append(rest);
                break;
            }

            _out.Append(rest[..stop]);
            AppendEscape(rest[stop]);
            rest = rest[(stop + 1)..];
        }

        _out.Append('"');
    }

    /// <summary>
    /// Whether a text holds a character written escaped. Names and short values are looked at one character at a
    /// time, which for them costs less than starting a vector search.
    /// </summary>
    private static bool NeedsEscape(ReadOnlySpan<char> text, bool isUnicode)
    {
        if (text.Length > 16)
        {
            return (isUnicode ? text.IndexOfAnyExcept(PlainAscii) : text.IndexOfAny(Escaped)) >= 0;
        }

        // Above the printable ASCII range only the unicode flag escapes; below the space every control is escaped.
        var highest = isUnicode ? '\u007e' : char.MaxValue;
        foreach (var c in text)
        {
            if (c < ' ' || c > highest || c == '"' || c == '\\')
            {
                return true;
            }
        }

        return false;
    }

    private void AppendEscape(char c)
    {
        switch (c)
        {
            case '"':
                _out.Append("\\\"");
                break;
            case '\\':
                _out.Append("\\\\");
                break;
            case '\b':
                _out.Append("\\b");
                break;
            case '\f':
                _out.Append("\\f");
                break;
            case '\n':
                _out.Append("\\n");
                break;
            case '\r':
                _out.Append("\\r");
                break;
            case '\t':
                _out.Append("\\t");
                break;
            default:
                var room = _out.Reserve(6);
                room[0] = '\\';
                room[1] = 'u';
                room[2] = HexDigit(c >> 12);
                room[3] = HexDigit(c >> 8);
                room[4] = HexDigit(c >> 4);
                room[5] = HexDigit(c);
                _out.Advance(6);
                break;
        }
    }

    private static char HexDigit(int value) => "0123456789abcdef"[value & 0xF];

    /// <summary>Writes a number in its shortest exact form, or any other value as the quoted text of its form.</summary>
    public void SerializeOther(object value, bool isUnicode)
    {
        switch (value)
        {
            case long l:
                AppendInteger(l);
                break;
            case int i:
                AppendInteger(i);
                break;
            case double d:
                AppendReal(d);
                break;
            case float f:
                AppendReal(f);
                break;
            case decimal m:
                AppendReal((double)m);
                break;
            case uint or sbyte or byte or short or ushort or ulong:
                var room = _out.Reserve(20);
                ((ISpanFormattable)value).TryFormat(room, out var written, default, CultureInfo.InvariantCulture);
                _out.Advance(written);
                break;
            default:
                SerializeString(JsonNodeBase<TNode>.TextOf(value), isUnicode);
                break;
        }
    }

    private void AppendInteger(long value)
    {
        value.TryFormat(_out.Reserve(20), out var written, default, CultureInfo.InvariantCulture);
        _out.Advance(written);
    }

    /// <summary>
    /// Appends a float's shortest exact text; see <see cref="AppendReal(double)"/>.
    /// </summary>
    private void AppendReal(float value)
    {
        if (!float.IsFinite(value))
        {
            _out.Append("null");
            return;
        }

        var room = _out.Reserve(32);
        value.TryFormat(room, out var written, "R", CultureInfo.InvariantCulture);
        CommitReal(room, written);
    }

    /// <summary>
    /// Appends a real number's shortest exact text. An exponent form gets a "." in its mantissa ("1E+20" becomes
    /// "1.0E+20"), because the reader takes a word without "." as an integer; not-a-number and infinities, which
    /// JSON cannot hold, are written as null.
    /// </summary>
    private void AppendReal(double value)
    {
        if (!double.IsFinite(value))
        {
            _out.Append("null");
            return;
        }

        // The same number often comes again (scales, flags, defaults): the last one's text is kept and copied.
        var bits = BitConverter.DoubleToInt64Bits(value);
        if (_lastRealLength > 0 && bits == _lastRealBits)
        {
            _out.Append(_lastRealText!.AsSpan(0, _lastRealLength));
            return;
        }

        var room = _out.Reserve(34);
        value.TryFormat(room, out var written, "R", CultureInfo.InvariantCulture);
        var length = CommitReal(room, written);
        room[..length].CopyTo(_lastRealText ??= new char[34]);
        _lastRealBits = bits;
        _lastRealLength = length;
    }

    private char[]? _lastRealText;
    private long _lastRealBits;
    private int _lastRealLength;

    private int CommitReal(Span<char> room, int written)
    {
        var text = room[..written];
        var exponent = text.IndexOf('E');
        if (exponent >= 0 && text.IndexOf('.') < 0)
        {
            // Shift the exponent right by two and put ".0" before it; the room holds 32 more characters.
            text[exponent..].CopyTo(room[(exponent + 2)..]);
            room[exponent] = '.';
            room[exponent + 1] = '0';
            written += 2;
        }

        _out.Advance(written);
        return written;
    }

    /// <summary>Writes a node by its kind; a missing node is written as null.</summary>
    public void SerializeJdValue(TNode? value, bool isUnicode)
    {
        if (value == null)
        {
            _out.Append("null");
            return;
        }

        switch (value._type)
        {
            case JsonKinds.String:
                SerializeString(value.ToString(), isUnicode);
                break;
            case JsonKinds.Bool:
                _out.Append(value.content is bool flag ? (flag ? "true" : "false") : value.ToString().ToLowerInvariant());
                break;
            case JsonKinds.Array:
                SerializeJdArray(value, isUnicode);
                break;
            case JsonKinds.Object:
                SerializeJdObject(value, isUnicode);
                break;
            default:
                if (value.content == null)
                {
                    _out.Append("null");
                }
                else
                {
                    SerializeOther(value.content, isUnicode);
                }

                break;
        }
    }

    /// <summary>
    /// Writes a child as it is kept in a tree fresh from the parser: a node by its kind, a bare scalar as the node it
    /// stands for would be written (text quoted, bool lower-case, number in its exact form), member pairs and element
    /// arrays as the object and array they stand for.
    /// </summary>
    private void SerializeCompact(object? value, bool isUnicode)
    {
        // Exact type tests first: they are cheap, where a test for the node class is a look-up in shared code (and
        // one for an object array a call, as other arrays would pass it too; the parser makes only object arrays).
        if (value != null && value.GetType() == typeof(object[]))
        {
            SerializeCompactContainer(Unsafe.As<object?[]>(value), isUnicode);
            return;
        }

        switch (value)
        {
            case null:
                _out.Append("null");
                break;
            case string text:
                SerializeString(text, isUnicode);
                break;
            case bool flag:
                _out.Append(flag ? "true" : "false");
                break;
            case long l:
                AppendInteger(l);
                break;
            case double d:
                AppendReal(d);
                break;
            case JsonSharedSlots shared:
                SerializeCompactContainer(shared.Slots, isUnicode);
                break;
            case TNode node:
                SerializeJdValue(node, isUnicode);
                break;
            default:
                SerializeOther(value, isUnicode);
                break;
        }
    }

    /// <summary>Writes compact slots as the object (its shape first) or the array they stand for.</summary>
    private void SerializeCompactContainer(object?[] slots, bool isUnicode)
    {
        var shape = JsonShape.Of(slots);
        if (shape == null)
        {
            Enter(slots);
            _out.Append('[');
            SerializeCompactElements(slots, slots.Length, isUnicode);
            _out.Append(']');
            Leave();
            return;
        }

        if (shape.Names.Length == 0)
        {
            // An empty object stands for a node of no kind, which is written as null.
            _out.Append("null");
            return;
        }

        Enter(slots);
        _out.Append('{');
        SerializeCompactMembers(shape, slots, isUnicode);
        _out.Append('}');
        Leave();
    }

    /// <summary>
    /// Writes the members of compact slots: the names of their shape, each with the value in its slot. Objects of a
    /// kind share their shape, so the written names are kept on it and copied.
    /// </summary>
    private void SerializeCompactMembers(JsonShape shape, object?[] slots, bool isUnicode)
    {
        var keys = (isUnicode ? shape.UnicodeKeyTexts : shape.KeyTexts) ?? KeyTextsOf(shape, isUnicode);
        if (keys == null)
        {
            var names = shape.Names;
            for (var i = 0; i < names.Length; i++)
            {
                if (i > 0)
                {
                    _out.Append(',');
                }

                SerializeString(names[i], isUnicode);
                _out.Append(':');
                SerializeCompact(slots[i + 1], isUnicode);
            }

            return;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0)
            {
                _out.Append(',');
            }

            _out.Append(keys[i]);
            SerializeCompact(slots[i + 1], isUnicode);
        }
    }

    /// <summary>The written names of a shape met before, made now and kept; null the first time it is met.</summary>
    private string[]? KeyTextsOf(JsonShape shape, bool isUnicode)
    {
        if (shape.Writes++ == 0)
        {
            return null;
        }

        var names = shape.Names;
        var keys = new string[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var start = _out.Length;
            SerializeString(names[i], isUnicode);
            _out.Append(':');
            keys[i] = _out.Cut(start);
        }

        if (isUnicode)
        {
            shape.UnicodeKeyTexts = keys;
        }
        else
        {
            shape.KeyTexts = keys;
        }

        return keys;
    }

    private void SerializeCompactElements(object?[] elements, int count, bool isUnicode)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                _out.Append(',');
            }

            SerializeCompact(elements[i], isUnicode);
        }
    }

    /// <summary>Writes the elements of an array node.</summary>
    public void SerializeJdArray(TNode value, bool isUnicode)
    {
        Enter(value);
        _out.Append('[');
        var elements = value.CompactElements;
        if (elements != null && value.content is not IEnumerable or string)
        {
            SerializeCompactElements(elements, Math.Min(value._count, elements.Length), isUnicode);
        }
        else
        {
            var list = value.GetList();
            if (list != null)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        _out.Append(',');
                    }

                    SerializeJdValue(list[i], isUnicode);
                }
            }
        }

        _out.Append(']');
        Leave();
    }

    /// <summary>Writes the members of an object node in key order; a key without a child under its text is null.</summary>
    public void SerializeJdObject(TNode value, bool isUnicode)
    {
        Enter(value);
        _out.Append('{');
        var members = value.CompactMembers;
        if (members != null)
        {
            SerializeCompactMembers(JsonShape.Of(members)!, members, isUnicode);
        }
        else
        {
            var keyList = value.GetKeys();
            if (keyList != null)
            {
                for (var i = 0; i < keyList.Count; i++)
                {
                    if (i > 0)
                    {
                        _out.Append(',');
                    }

                    var key = keyList[i];
                    SerializeString(key, isUnicode);
                    _out.Append(':');
                    SerializeJdValue(value.Get(key), isUnicode);
                }
            }
        }

        _out.Append('}');
        Leave();
    }
}
