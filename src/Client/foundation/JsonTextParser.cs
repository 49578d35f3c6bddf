using System.Globalization;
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

    /// <summary>The next character, not consumed; at the end of the text the parse fails.</summary>
    public char PeekChar => _pos < json.Length ? json[_pos] : throw EndOfText();

    /// <summary>The next character, consumed; at the end of the text the parse fails.</summary>
    public char NextChar => _pos < json.Length ? json[_pos++] : throw EndOfText();

    /// <summary>The characters up to the next white space or break character, consumed.</summary>
    public string NextWord => NextWordSpan().ToString();

    private ReadOnlySpan<char> NextWordSpan()
    {
        var start = _pos;
        while (!IsWordBreak(PeekChar))
        {
            _pos++;
            if (AtEnd)
            {
                break;
            }
        }

        return json.AsSpan(start, _pos - start);
    }

    /// <summary>True for white space and the break characters.</summary>
    public static bool IsWordBreak(char c) => char.IsWhiteSpace(c) || WORD_BREAK.Contains(c);

    /// <summary>Skips white space; stops when the text ends after a skipped character.</summary>
    public void EatWhitespace()
    {
        while (char.IsWhiteSpace(PeekChar))
        {
            _pos++;
            if (AtEnd)
            {
                break;
            }
        }
    }

    /// <summary>The next token: brackets, quote, colon and number starts are peeked; the rest is consumed.</summary>
    public TOKEN NextToken
    {
        get
        {
            EatWhitespace();
            if (AtEnd)
            {
                return TOKEN.NONE;
            }

            switch (json[_pos])
            {
                case '{':
                    return TOKEN.CURLY_OPEN;
                case '}':
                    _pos++;
                    return TOKEN.CURLY_CLOSE;
                case '[':
                    return TOKEN.SQUARED_OPEN;
                case ']':
                    _pos++;
                    return TOKEN.SQUARED_CLOSE;
                case ',':
                    _pos++;
                    return TOKEN.COMMA;
                case '"':
                    return TOKEN.STRING;
                case ':':
                    return TOKEN.COLON;
                case '-':
                case >= '0' and <= '9':
                    return TOKEN.NUMBER;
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
                    var name = ParseString();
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
        var i = start;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '"')
            {
                _pos = i + 1;
                return s.Substring(start, i - start);
            }

            if (c == '\\')
            {
                break;
            }

            i++;
        }

        if (i >= s.Length)
        {
            _pos = i;
            return s.Substring(start, i - start);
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
    public object ParseNumber() => NumberOf(NextWordSpan());

    private static object NumberOf(ReadOnlySpan<char> word)
    {
        if (word.IndexOf('.') < 0)
        {
            return long.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0L;
        }

        return double.TryParse(word, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture,
            out var d)
            ? d
            : 0.0;
    }

    /// <summary>Parses one node at the next token.</summary>
    public TNode? ParseJdValue() => ParseJdByToken(NextToken);

    /// <summary>Parses one node starting with the given token; tokens that start no value give the text "null".</summary>
    public TNode? ParseJdByToken(TOKEN token)
    {
        switch (token)
        {
            case TOKEN.CURLY_OPEN:
                return ParseJdObject();
            case TOKEN.SQUARED_OPEN:
                return ParseJdArray();
            case TOKEN.STRING:
                return ParseJdStr();
            case TOKEN.NUMBER:
                return ParseJdNum();
            case TOKEN.TRUE:
                return Scalar(BoxedTrue, JsonKinds.Bool);
            case TOKEN.FALSE:
                return Scalar(BoxedFalse, JsonKinds.Bool);
            default:
                return Scalar("null", JsonKinds.String);
        }
    }

    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private static TNode Scalar(object value, string kind)
    {
        var node = new TNode();
        node.SetScalar(value, kind);
        return node;
    }

    /// <summary>Parses a string node.</summary>
    public TNode ParseJdStr() => Scalar(ParseString(), JsonKinds.String);

    /// <summary>Parses a number node.</summary>
    public TNode ParseJdNum() => Scalar(ParseNumber(), JsonKinds.Number);

    /// <summary>Parses an object node; null when the object fails.</summary>
    public TNode? ParseJdObject()
    {
        Enter();
        var node = new TNode();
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
                    return node;
                default:
                    var name = ParseString();
                    if (NextToken != TOKEN.COLON)
                    {
                        _depth--;
                        return null;
                    }

                    _pos++;
                    node.SetValue(name, ParseJdValue());
                    break;
            }
        }
    }

    /// <summary>Parses an array node; null when the array fails.</summary>
    public TNode? ParseJdArray()
    {
        Enter();
        var elements = new List<TNode?>();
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
                    var node = new TNode();
                    node.SetElements(elements);
                    return node;
                default:
                    elements.Add(ParseJdByToken(token));
                    break;
            }
        }
    }
}
