using System.Collections;
using System.Globalization;
using System.Text;

namespace Client.Foundation;

/// <summary>
/// The JSON writer shared by both JSON components: plain values, lists, dictionaries and records, and node trees,
/// written without white space. Numbers are written with the invariant culture in a form the reader reads back as
/// the same number.
/// </summary>
/// <typeparam name="TNode">The node class of the trees it writes.</typeparam>
public class JsonTextWriter<TNode> where TNode : JsonNodeBase<TNode>, new()
{
    /// <summary>The text buffer.</summary>
    protected readonly StringBuilder builder = new();

    /// <summary>Creates a writer with an empty buffer; it is used for one serialisation.</summary>
    protected JsonTextWriter()
    {
    }

    /// <summary>The JSON text of a plain value, list, dictionary or record.</summary>
    public static string Serialize(object? obj, bool isUnicode)
    {
        var writer = new JsonTextWriter<TNode>();
        writer.SerializeValue(obj, isUnicode);
        return writer.builder.ToString();
    }

    /// <summary>The JSON text of a node tree.</summary>
    public static string SerializeJd(TNode obj, bool isUnicode)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var writer = new JsonTextWriter<TNode>();
        writer.SerializeJdValue(obj, isUnicode);
        return writer.builder.ToString();
    }

    /// <summary>Writes a plain value by the first rule that fits it.</summary>
    public void SerializeValue(object? value, bool isUnicode)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                break;
            case string s:
                SerializeString(s, isUnicode);
                break;
            case bool b:
                builder.Append(b ? "true" : "false");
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
        builder.Append('{');
        var first = true;
        foreach (var field in JsonKinds.FieldsOf(obj.GetType()))
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            SerializeString(field.Name, isUnicode);
            builder.Append(':');
            SerializeValue(field.GetValue(obj), isUnicode);
        }

        builder.Append('}');
    }

    /// <summary>Writes a dictionary in its own order, each key by its text form.</summary>
    public void SerializeDictionary(IDictionary obj, bool isUnicode)
    {
        builder.Append('{');
        var first = true;
        foreach (DictionaryEntry entry in obj)
        {
            if (!first)
            {
                builder.Append(',');
            }

            first = false;
            SerializeString(JsonNodeBase<TNode>.TextOf(entry.Key), isUnicode);
            builder.Append(':');
            SerializeValue(entry.Value, isUnicode);
        }

        builder.Append('}');
    }

    /// <summary>Writes a list.</summary>
    public void SerializeArray(IList array, bool isUnicode)
    {
        builder.Append('[');
        for (var i = 0; i < array.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            SerializeValue(array[i], isUnicode);
        }

        builder.Append(']');
    }

    /// <summary>
    /// Writes a quoted string. Control characters are always escaped (short escapes where JSON has them, else
    /// \u00XX), so the output is valid JSON with or without the flag; with the flag every other code unit outside
    /// 32 .. 126 is escaped as \u and four lower-case hexadecimal digits.
    /// </summary>
    public void SerializeString(string str, bool isUnicode)
    {
        builder.Append('"');
        var start = 0;
        for (var i = 0; i < str.Length; i++)
        {
            var c = str[i];
            if (c >= 32 && c <= 126 && c != '"' && c != '\\')
            {
                continue;
            }

            if (c > 126 && !isUnicode)
            {
                continue;
            }

            builder.Append(str, start, i - start);
            start = i + 1;
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }

        builder.Append(str, start, str.Length - start);
        builder.Append('"');
    }

    /// <summary>Writes a number in its shortest exact form, or any other value as the quoted text of its form.</summary>
    public void SerializeOther(object value, bool isUnicode)
    {
        switch (value)
        {
            case float f:
                AppendReal(f.ToString("R", CultureInfo.InvariantCulture), float.IsFinite(f));
                break;
            case double d:
                AppendReal(d.ToString("R", CultureInfo.InvariantCulture), double.IsFinite(d));
                break;
            case decimal m:
                var asDouble = (double)m;
                AppendReal(asDouble.ToString("R", CultureInfo.InvariantCulture), true);
                break;
            case int or uint or long or sbyte or byte or short or ushort or ulong:
                builder.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                SerializeString(JsonNodeBase<TNode>.TextOf(value), isUnicode);
                break;
        }
    }

    /// <summary>
    /// Appends a real number's shortest text. An exponent form gets a "." in its mantissa ("1E+20" becomes
    /// "1.0E+20"), because the reader takes a word without "." as an integer; not-a-number and infinities, which
    /// JSON cannot hold, are written as null.
    /// </summary>
    private void AppendReal(string text, bool finite)
    {
        if (!finite)
        {
            builder.Append("null");
            return;
        }

        var exponent = text.IndexOf('E');
        if (exponent >= 0 && text.IndexOf('.') < 0)
        {
            builder.Append(text, 0, exponent).Append(".0").Append(text, exponent, text.Length - exponent);
            return;
        }

        builder.Append(text);
    }

    /// <summary>Writes a node by its kind; a missing node is written as null.</summary>
    public void SerializeJdValue(TNode? value, bool isUnicode)
    {
        if (value == null)
        {
            builder.Append("null");
            return;
        }

        switch (value._type)
        {
            case JsonKinds.String:
                SerializeString(value.ToString(), isUnicode);
                break;
            case JsonKinds.Bool:
                builder.Append(value.ToString().ToLowerInvariant());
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
                    builder.Append("null");
                }
                else
                {
                    SerializeOther(value.content, isUnicode);
                }

                break;
        }
    }

    /// <summary>Writes the elements of an array node.</summary>
    public void SerializeJdArray(TNode value, bool isUnicode)
    {
        builder.Append('[');
        var list = value.GetList();
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (i > 0)
                {
                    builder.Append(',');
                }

                SerializeJdValue(list[i], isUnicode);
            }
        }

        builder.Append(']');
    }

    /// <summary>Writes the members of an object node in key order; a key without a child under its text is null.</summary>
    public void SerializeJdObject(TNode value, bool isUnicode)
    {
        builder.Append('{');
        var keyList = value.GetKeys();
        if (keyList != null)
        {
            var children = value.ChildrenOrNull;
            for (var i = 0; i < keyList.Count; i++)
            {
                if (i > 0)
                {
                    builder.Append(',');
                }

                var key = keyList[i];
                SerializeString(key, isUnicode);
                builder.Append(':');
                TNode? child = null;
                children?.TryGetValue(key, out child);
                SerializeJdValue(child, isUnicode);
            }
        }

        builder.Append('}');
    }
}
