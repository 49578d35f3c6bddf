using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Client.Foundation;

/// <summary>
/// The JSON reader shared by both JSON components: a tokenizer with one character of look-ahead over the text, and
/// the builders of the plain value tree and of the node tree. Lenient in the ways stored and served texts rely on
/// (stray commas, unknown words read as null, text after the first value ignored); a failure anywhere abandons the
/// whole parse with <see cref="JsonParseException"/>.
/// </summary>
/// <typeparam name="TNode">The node class of the tree it builds.</typeparam>
public class JsonTextParser<TNode> : IDisposable where TNode : JsonNodeBase<TNode>, new()
{
    /// <summary>Deepest nesting of objects and arrays a text may have; deeper text fails to parse.</summary>
    public const int MaxDepth = 512;

    /// <summary>The token kinds of the tokenizer.</summary>
    public enum TOKEN
    {
        NONE = 0,
        CURLY_OPEN = 1,
        CURLY_CLOSE = 2,
        SQUARED_OPEN = 3,
        SQUARED_CLOSE = 4,
        COLON = 5,
        COMMA = 6,
        STRING = 7,
        NUMBER = 8,
        TRUE = 9,
        FALSE = 10,
        NULL = 11,
    }

    /// <summary>The break characters that end a word.</summary>
    public const string WORD_BREAK = "{}[],:\"";

    private string json;
    private int _pos;
    private int _depth;
    private StringBuilder? _scratch;

    /// <summary>Creates a parser over one text; it is used for one parse.</summary>
    protected JsonTextParser(string jsonString)
    {
        json = jsonString ?? "";
    }

    /// <summary>Parses the text into a plain value tree; a failure throws <see cref="JsonParseException"/>.</summary>
    public static object? Parse(string jsonString)
    {
        using var parser = new JsonTextParser<TNode>(jsonString);
        return parser.ParseValue();
    }

    /// <summary>Parses the text into a node tree; a failure throws <see cref="JsonParseException"/>.</summary>
    public static TNode? ParseJd(string jsonString)
    {
        using var parser = new JsonTextParser<TNode>(jsonString);
        return parser.ParseJdValue();
    }

    /// <summary>Releases the text.</summary>
    public void Dispose()
    {
        json = "";
        GC.SuppressFinalize(this);
    }

    private bool AtEnd => _pos >= json.Length;

    private static JsonParseException EndOfText() => new("The JSON text ended where more was due");

    // The colon token is only peeked, so an array that met one and went on would read it again for ever.
    private static JsonParseException ColonInArray() => new("A ':' stands in a JSON array");

    /// <summary>The next character, not consumed; at the end of the text the parse fails.</summary>
    public char PeekChar => _pos < json.Length ? json[_pos] : throw EndOfText();

    /// <summary>The next character, consumed; at the end of the text the parse fails.</summary>
    public char NextChar => _pos < json.Length ? json[_pos++] : throw EndOfText();

    /// <summary>The characters up to the next white space or break character, consumed.</summary>
    public string NextWord => NextWordSpan().ToString();

    private ReadOnlySpan<char> NextWordSpan()
    {
        var s = json;
        var start = _pos;
        if (start >= s.Length)
        {
            throw EndOfText();
        }

        var i = start;
        while (i < s.Length && !IsWordBreak(s[i]))
        {
            i++;
        }

        _pos = i;
        return s.AsSpan(start, i - start);
    }

    /// <summary>True for white space and the break characters.</summary>
    public static bool IsWordBreak(char c) => c switch
    {
        '{' or '}' or '[' or ']' or ',' or ':' or '"' => true,
        > ' ' and < '\u0080' => false,
        _ => char.IsWhiteSpace(c),
    };

    /// <summary>Skips white space; at the end of the text the parse fails, unless white space was skipped first.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EatWhitespace()
    {
        var s = json;
        var i = _pos;
        if ((uint)i >= (uint)s.Length)
        {
            throw EndOfText();
        }

        // Compact text has no white space between tokens: the common case costs one test.
        var c = s[i];
        if (c > ' ' && c < '\u0080')
        {
            return;
        }

        SkipWhitespace();
    }

    private void SkipWhitespace()
    {
        var s = json;
        var i = _pos;
        while (i < s.Length && IsWhiteSpace(s[i]))
        {
            i++;
        }

        _pos = i;
    }

    private static bool IsWhiteSpace(char c) => c == ' ' || ((c < ' ' || c >= '\u0080') && char.IsWhiteSpace(c));

    /// <summary>The next token: brackets, quote, colon and number starts are peeked; the rest is consumed.</summary>
    public TOKEN NextToken
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            EatWhitespace();
            var s = json;
            var i = _pos;
            if ((uint)i >= (uint)s.Length)
            {
                return TOKEN.NONE;
            }

            switch (s[i])
            {
                case '{':
                    return TOKEN.CURLY_OPEN;
                case '}':
                    _pos = i + 1;
                    return TOKEN.CURLY_CLOSE;
                case '[':
                    return TOKEN.SQUARED_OPEN;
                case ']':
                    _pos = i + 1;
                    return TOKEN.SQUARED_CLOSE;
                case ',':
                    _pos = i + 1;
                    return TOKEN.COMMA;
                case '"':
                    return TOKEN.STRING;
                case ':':
                    return TOKEN.COLON;
                case '-':
                case >= '0' and <= '9':
                    return TOKEN.NUMBER;
                default:
                    return WordToken();
            }
        }
    }

    /// <summary>The token of a word: true, false, null, or none for any other word.</summary>
    private TOKEN WordToken()
    {
        // The three words are told apart straight from the text when a break follows them.
        var rest = json.AsSpan(_pos);
        var known = rest.StartsWith("true") ? TOKEN.TRUE
            : rest.StartsWith("false") ? TOKEN.FALSE
            : rest.StartsWith("null") ? TOKEN.NULL
            : TOKEN.NONE;
        if (known != TOKEN.NONE)
        {
            var length = known == TOKEN.FALSE ? 5 : 4;
            if (rest.Length == length || IsWordBreak(rest[length]))
            {
                _pos += length;
                return known;
            }
        }

        var word = NextWordSpan();
        if (word.SequenceEqual("false"))
        {
            return TOKEN.FALSE;
        }

        if (word.SequenceEqual("true"))
        {
            return TOKEN.TRUE;
        }

        return word.SequenceEqual("null") ? TOKEN.NULL : TOKEN.NONE;
    }

    private void Enter()
    {
        if (++_depth > MaxDepth)
        {
            throw new JsonParseException("The JSON text nests deeper than " + MaxDepth + " levels");
        }
    }

    /// <summary>Parses one plain value at the next token.</summary>
    public object? ParseValue() => ParseByToken(NextToken);

    /// <summary>Parses one plain value starting with the given token.</summary>
    public object? ParseByToken(TOKEN token) => token switch
    {
        TOKEN.STRING => ParseString(),
        TOKEN.NUMBER => ParseNumber(),
        TOKEN.CURLY_OPEN => ParseObject(),
        TOKEN.SQUARED_OPEN => ParseArray(),
        TOKEN.TRUE => true,
        TOKEN.FALSE => false,
        _ => null,
    };

    /// <summary>Parses an object into a dictionary; null when the object fails.</summary>
    public Dictionary<string, object?>? ParseObject()
    {
        Enter();
        var table = new Dictionary<string, object?>();
        _pos++;
        while (true)
        {
            switch (NextToken)
            {
                case TOKEN.NONE:
                    _depth--;
                    return null;
                case TOKEN.COMMA:
                    continue;
                case TOKEN.CURLY_CLOSE:
                    _depth--;
                    return table;
                default:
                    var name = ParseName();
                    if (NextToken != TOKEN.COLON)
                    {
                        _depth--;
                        return null;
                    }

                    _pos++;
                    table[name] = ParseValue();
                    break;
            }
        }
    }

    /// <summary>Parses an array into a list; null when the array fails.</summary>
    public List<object?>? ParseArray()
    {
        Enter();
        var array = new List<object?>();
        _pos++;
        while (true)
        {
            var token = NextToken;
            switch (token)
            {
                case TOKEN.NONE:
                    _depth--;
                    return null;
                case TOKEN.COMMA:
                    continue;
                case TOKEN.SQUARED_CLOSE:
                    _depth--;
                    return array;
                case TOKEN.COLON:
                    throw ColonInArray();
                default:
                    array.Add(ParseByToken(token));
                    break;
            }
        }
    }

    /// <summary>
    /// Reads a string: drops the character at the cursor (the opening quote), then reads up to an unescaped quote or
    /// the end of the text.
    /// </summary>
    public string ParseString()
    {
        if (!AtEnd)
        {
            _pos++;
        }

        var start = _pos;
        var s = json;
        var i = EndOfPlainRun(s, start);
        if (i == s.Length)
        {
            _pos = s.Length;
            return s.Substring(start);
        }

        var stop = i - start;
        if (s[i] == '"')
        {
            _pos = i + 1;
            if (stop == 0)
            {
                return "";
            }

            // Short texts repeat from row to row (flags, kinds, tags): they come from the thread's table of short
            // texts met, as names do, instead of a new copy each time.
            return stop <= ShortTextLength ? _stacks.ShortTexts.Get(s.AsSpan(start, stop)) : s.Substring(start, stop);
        }

        var builder = _scratch ??= new StringBuilder();
        builder.Clear();
        builder.Append(s, start, i - start);
        _pos = i;
        while (!AtEnd)
        {
            var c = s[_pos++];
            if (c == '"')
            {
                break;
            }

            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }

            if (AtEnd)
            {
                break;
            }

            c = s[_pos++];
            switch (c)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(c);
                    break;
                case 'b':
                    builder.Append('\b');
                    break;
                case 'f':
                    builder.Append('\f');
                    break;
                case 'n':
                    builder.Append('\n');
                    break;
                case 'r':
                    builder.Append('\r');
                    break;
                case 't':
                    builder.Append('\t');
                    break;
                case 'u':
                    builder.Append(ReadHexUnit());
                    break;
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Reads a member name as <see cref="ParseString"/> does. Names repeat from object to object, so a name without
    /// escapes is taken from the parse's small table of names already met instead of being copied again.
    /// </summary>
    private string ParseName()
    {
        var s = json;
        var start = _pos + 1;
        var end = Math.Min(s.Length, start + JsonNameTable.MaxLength + 1);
        var hash = JsonNameTable.Seed;
        for (var i = start; i < end; i++)
        {
            var c = s[i];
            if (c == '"')
            {
                _pos = i + 1;
                return _stacks.Names.Get(s.AsSpan(start, i - start), hash);
            }

            if (c == '\\')
            {
                break;
            }

            hash = JsonNameTable.Mix(hash, c);
        }

        return ParseString();
    }

    /// <summary>
    /// Reads a member name as <see cref="ParseName"/> does when the text holds the given one (which has no quote or
    /// backslash) followed by its closing quote; otherwise reads nothing and gives false.
    /// </summary>
    private bool TryReadName(string name)
    {
        var s = json;
        var start = _pos + 1;
        var end = start + name.Length;
        if (end < s.Length && s[end] == '"' && s.AsSpan(start, name.Length).SequenceEqual(name))
        {
            _pos = end + 1;
            return true;
        }

        return false;
    }

    /// <summary>
    /// The index of the first quote or backslash at or after start, or the text's length. Strings are mostly short,
    /// so their first characters are looked at one by one; a vector search, which costs more to start, takes the rest.
    /// </summary>
    private static int EndOfPlainRun(string s, int start)
    {
        var end = Math.Min(s.Length, start + 24);
        for (var i = start; i < end; i++)
        {
            var c = s[i];
            if (c == '"' || c == '\\')
            {
                return i;
            }
        }

        if (end == s.Length)
        {
            return end;
        }

        var stop = s.AsSpan(end).IndexOfAny('"', '\\');
        return stop < 0 ? s.Length : end + stop;
    }

    /// <summary>The thread's stacks and tables, shared by its parses.</summary>
    private readonly JsonParseScratch _stacks = JsonParseScratch.Current;

    /// <summary>The longest string value taken from the table of short texts.</summary>
    private const int ShortTextLength = 16;

    private char ReadHexUnit()
    {
        if (_pos + 4 > json.Length)
        {
            throw new JsonParseException("A \\u escape needs four hexadecimal digits");
        }

        var value = 0;
        for (var k = 0; k < 4; k++)
        {
            var digit = HexValue(json[_pos + k]);
            if (digit < 0)
            {
                throw new JsonParseException("A \\u escape needs four hexadecimal digits");
            }

            value = (value << 4) | digit;
        }

        _pos += 4;
        return (char)value;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Reads a number word: without "." a signed 64-bit integer, with "." a double, 0 of that type when the word does
    /// not parse. Always with the invariant culture.
    /// </summary>
    public object ParseNumber()
    {
        // Most numbers are short integers followed straight by a comma or a closing bracket: read those digit by digit
        // without finding the word first; anything else takes the general way.
        var s = json;
        var i = _pos;
        var negative = i < s.Length && s[i] == '-';
        if (negative)
        {
            i++;
        }

        var digitsStart = i;
        var end = Math.Min(s.Length, i + 18);
        long value = 0;
        while (i < end)
        {
            var digit = (uint)(s[i] - '0');
            if (digit > 9)
            {
                break;
            }

            value = (value * 10) + digit;
            i++;
        }

        if (i > digitsStart && (i == s.Length || s[i] is ',' or '}' or ']'))
        {
            _pos = i;
            return BoxInteger(negative ? -value : value);
        }

        return NumberOf(NextWordSpan());
    }

    private static object BoxInteger(long l) =>
        (ulong)(l + 128) < (ulong)JsonParseScratch.SmallIntegers.Length ? JsonParseScratch.SmallIntegers[l + 128] : l;

    private object NumberOf(ReadOnlySpan<char> word)
    {
        if (word.IndexOf('.') < 0)
        {
            if (!TryReadShortInteger(word, out var l))
            {
                l = long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0L;
            }

            return BoxInteger(l);
        }

        // Equal numbers often follow each other (scales, flags, defaults): the last real number's word and box are
        // kept, so a repeat is neither parsed nor boxed again.
        var scratch = _stacks;
        var lastWord = scratch.LastRealWord;
        if (scratch.LastReal != null && word.SequenceEqual(lastWord.AsSpan(0, scratch.LastRealLength)))
        {
            return scratch.LastReal;
        }

        if (!double.TryParse(word, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture,
                out var d) || !double.IsFinite(d))
        {
            // A word too large for a double does not parse, and gives 0 like any other such word.
            d = 0.0;
        }

        object boxed = d;
        if (word.Length <= lastWord.Length)
        {
            word.CopyTo(lastWord);
            scratch.LastRealLength = word.Length;
            scratch.LastReal = boxed;
        }
        else
        {
            scratch.LastReal = null;
        }

        return boxed;
    }

    /// <summary>Reads an optional minus and 1 to 18 decimal digits; false for anything else.</summary>
    private static bool TryReadShortInteger(ReadOnlySpan<char> word, out long value)
    {
        value = 0;
        var negative = word.Length > 0 && word[0] == '-';
        var digits = negative ? word[1..] : word;
        if (digits.Length is 0 or > 18)
        {
            return false;
        }

        long result = 0;
        foreach (var c in digits)
        {
            var digit = (uint)(c - '0');
            if (digit > 9)
            {
                return false;
            }

            result = result * 10 + digit;
        }

        value = negative ? -result : result;
        return true;
    }

    /// <summary>Parses one node at the next token.</summary>
    public TNode? ParseJdValue() => JsonNodeBase<TNode>.NodeOf(ParseJdCompact(NextToken));

    /// <summary>Parses one node starting with the given token; tokens that start no value give the text "null".</summary>
    public TNode? ParseJdByToken(TOKEN token) => JsonNodeBase<TNode>.NodeOf(ParseJdCompact(token));

    /// <summary>
    /// Parses one value starting with the given token, in the compact form the tree keeps it in: the member slots of
    /// an object or the elements of an array (a node for an object with many members; null when it fails), the bare
    /// text, number or bool for a scalar (each becomes a node when asked for), and the text "null" for tokens that
    /// start no value.
    /// </summary>
    private object? ParseJdCompact(TOKEN token) => token switch
    {
        TOKEN.CURLY_OPEN => ParseCompactObject(),
        TOKEN.SQUARED_OPEN => ParseCompactArray(),
        TOKEN.STRING => ParseString(),
        TOKEN.NUMBER => ParseNumber(),
        TOKEN.TRUE => JsonParseScratch.BoxedTrue,
        TOKEN.FALSE => JsonParseScratch.BoxedFalse,
        _ => "null",
    };

    /// <summary>Parses a string node.</summary>
    public TNode ParseJdStr() => JsonNodeBase<TNode>.NodeOf(ParseString())!;

    /// <summary>Parses a number node.</summary>
    public TNode ParseJdNum() => JsonNodeBase<TNode>.NodeOf(ParseNumber())!;

    /// <summary>Objects with more members than this are built straight into their map.</summary>
    private const int CompactMemberLimit = 16;

    /// <summary>Parses an object node; null when the object fails.</summary>
    public TNode? ParseJdObject() => JsonNodeBase<TNode>.NodeOf(ParseCompactObject());

    /// <summary>Parses an array node; null when the array fails.</summary>
    public TNode? ParseJdArray() => JsonNodeBase<TNode>.NodeOf(ParseCompactArray());

    /// <summary>
    /// Parses an object in its compact form; null when the object fails. Its members gather on the shared stack of
    /// the thread's scratch (a repeated name keeps its first place and takes the last value) and move into exact-size
    /// slots at the closing brace, its shape of names and then the values, which stand for the object until its node
    /// is asked for; an object with many members is built into the map of its node instead.
    /// </summary>
    private object? ParseCompactObject()
    {
        Enter();
        var scratch = _stacks;
        var start = scratch.Members.Top;
        var depth = _depth;
        TNode? mapped = null;
        // Objects at a depth mostly repeat the names of the one before them: while each name read is the next of
        // that shape, it is matched straight against the text, and it cannot repeat one read before it.
        var expected = scratch.ExpectedShape(depth);
        _pos++;
        try
        {
            while (true)
            {
                switch (NextToken)
                {
                    case TOKEN.NONE:
                        _depth--;
                        return null;
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.CURLY_CLOSE:
                        _depth--;
                        return mapped ?? (object)scratch.TakeObject(start, depth, expected);
                    default:
                        string name;
                        var index = scratch.Members.Top - start;
                        if (expected != null && index < expected.Names.Length && TryReadName(expected.Names[index]))
                        {
                            name = expected.Names[index];
                        }
                        else
                        {
                            expected = null;
                            name = ParseName();
                        }

                        if (NextToken != TOKEN.COLON)
                        {
                            _depth--;
                            return null;
                        }

                        _pos++;
                        var value = ParseJdCompact(NextToken);
                        if (mapped != null)
                        {
                            mapped.SetValue(name, JsonNodeBase<TNode>.NodeOf(value));
                        }
                        else if (expected != null || !scratch.ReplaceMember(start, name, value))
                        {
                            if (scratch.Members.Top - start < CompactMemberLimit)
                            {
                                scratch.Members.Push(new KeyValuePair<string, object?>(name, value));
                            }
                            else
                            {
                                mapped = new TNode();
                                foreach (var member in scratch.Members.Take(start))
                                {
                                    mapped.SetValue(member.Key, JsonNodeBase<TNode>.NodeOf(member.Value));
                                }

                                mapped.SetValue(name, JsonNodeBase<TNode>.NodeOf(value));
                            }
                        }

                        break;
                }
            }
        }
        finally
        {
            scratch.Members.Drop(start);
        }
    }

    /// <summary>
    /// Parses an array in its compact form; null when the array fails. Its elements gather on the shared stack of
    /// the thread's scratch and move into an exact-size array at the closing bracket, which stands for the array
    /// until its node is asked for.
    /// </summary>
    private object? ParseCompactArray()
    {
        Enter();
        var scratch = _stacks;
        var start = scratch.Elements.Top;
        _pos++;
        try
        {
            while (true)
            {
                var token = NextToken;
                switch (token)
                {
                    case TOKEN.NONE:
                        _depth--;
                        return null;
                    case TOKEN.COMMA:
                        continue;
                    case TOKEN.COLON:
                        throw ColonInArray();
                    case TOKEN.SQUARED_CLOSE:
                        _depth--;
                        return scratch.TakeElements(start);
                    default:
                        scratch.Elements.Push(ParseJdCompact(token));
                        break;
                }
            }
        }
        finally
        {
            scratch.Elements.Drop(start);
        }
    }
}
