using System.Buffers.Binary;
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Serialization;
using Engine;
using OrvJson;

namespace Client.Foundation;

/// <summary>
/// Small stateless helpers used everywhere: unique ids, MD5 texts, the gzip+base64 text codec, typed values to and
/// from bytes, colours, Unix times, short Chinese texts, number formats, whole-file reads, JSON, XML and binary
/// shortcuts, and enumeration tables.
/// </summary>
public static class CommonUtil
{
    /// <summary>The file extension the resource code gives its asset-bundle files.</summary>
    public const string BundleExtension = ".ab";

    private static readonly string[] ChineseDigits = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九"];
    private static readonly Regex UrlPattern = new("(http|ftp|https)://", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly string[] AssetExtensions = [".object", ".asset", BundleExtension];
    private static readonly UTF8Encoding Utf8NoBom = new(false);
    private static int _lastId;

    /// <summary>
    /// A new id, unique within the run: a process-wide counter, always positive and never 0 (it starts again at 1
    /// only after 2^31 − 1 ids).
    /// </summary>
    public static int NewUniqueId()
    {
        while (true)
        {
            var id = Interlocked.Increment(ref _lastId);
            if (id > 0)
            {
                return id;
            }

            Interlocked.CompareExchange(ref _lastId, 0, id);
        }
    }

    /// <summary>MD5 of the text's UTF-8 bytes as upper-case hexadecimal pairs joined by "-".</summary>
    public static string Md5Hex(string text) => BitConverter.ToString(MD5.HashData(Utf8NoBom.GetBytes(text)));

    /// <summary>The first 8 characters of <see cref="Md5Hex"/>, their bytes read as a little-endian uint64.</summary>
    public static ulong HashKey64(string text) =>
        BinaryPrimitives.ReadUInt64LittleEndian(Encoding.ASCII.GetBytes(Md5Hex(text)[..8]));

    /// <summary>The text's UTF-8 bytes as one gzip member, in base64.</summary>
    public static string ZipText(string text) => Convert.ToBase64String(GzipCodec.Compress(Utf8NoBom.GetBytes(text)));

    /// <summary>Base64, then gunzip, then UTF-8; text that is not base64 or bytes that are not gzip are errors.</summary>
    public static string UnzipText(string text) =>
        Utf8NoBom.GetString(GzipCodec.Decompress(Convert.FromBase64String(text), 4096));

    /// <summary>The value's bytes by its exact run-time type; nothing for other types or null.</summary>
    public static byte[] WriteTypedValue(object? value)
    {
        switch (value)
        {
            case byte v:
                return [v];
            case short v:
                return Le(2, s => BinaryPrimitives.WriteInt16LittleEndian(s, v));
            case int v:
                return Le(4, s => BinaryPrimitives.WriteInt32LittleEndian(s, v));
            case long v:
                return Le(8, s => BinaryPrimitives.WriteInt64LittleEndian(s, v));
            case sbyte v:
                return [unchecked((byte)v)];
            case ushort v:
                return Le(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, v));
            case uint v:
                return Le(4, s => BinaryPrimitives.WriteUInt32LittleEndian(s, v));
            case ulong v:
                return Le(8, s => BinaryPrimitives.WriteUInt64LittleEndian(s, v));
            case float v:
                return Le(4, s => BinaryPrimitives.WriteSingleLittleEndian(s, v));
            case double v:
                return Le(8, s => BinaryPrimitives.WriteDoubleLittleEndian(s, v));
            case decimal v:
                return Le(8, s => BinaryPrimitives.WriteDoubleLittleEndian(s, (double)v));
            case char v:
                return Le(2, s => BinaryPrimitives.WriteUInt16LittleEndian(s, v));
            case string v:
                return Counted(Utf8NoBom.GetBytes(v));
            case bool v:
                return [v ? (byte)1 : (byte)0];
            case byte[] v:
                return Counted(v);
            case sbyte[] v:
                return Counted((byte[])(Array)v);
            case Vector2 v:
                return Floats(v.x, v.y);
            case Vector3 v:
                return Floats(v.x, v.y, v.z);
            case Vector4 v:
                return Floats(v.x, v.y, v.z, v.w);
            case Vector3[] v:
                if (v.Length > 255)
                {
                    throw new ArgumentException("At most 255 vectors fit the count byte", nameof(value));
                }

                var bytes = new byte[1 + (12 * v.Length)];
                bytes[0] = (byte)v.Length;
                for (var i = 0; i < v.Length; i++)
                {
                    var at = bytes.AsSpan(1 + (12 * i));
                    BinaryPrimitives.WriteSingleLittleEndian(at, v[i].x);
                    BinaryPrimitives.WriteSingleLittleEndian(at[4..], v[i].y);
                    BinaryPrimitives.WriteSingleLittleEndian(at[8..], v[i].z);
                }

                return bytes;
            default:
                return [];
        }
    }

    private static byte[] Le(int size, SpanAction write)
    {
        var bytes = new byte[size];
        write(bytes);
        return bytes;
    }

    private delegate void SpanAction(Span<byte> span);

    private static byte[] Counted(byte[] content)
    {
        if (content.Length > ushort.MaxValue)
        {
            throw new ArgumentException("At most 65,535 bytes fit the count field");
        }

        var bytes = new byte[2 + content.Length];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)content.Length);
        content.CopyTo(bytes, 2);
        return bytes;
    }

    private static byte[] Floats(params float[] values)
    {
        var bytes = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
        }

        return bytes;
    }

    /// <summary>
    /// Replaces the value with the value of the same type read at the offset and returns the offset behind it.
    /// Types outside the layouts (arrays of vectors included) and null stay, with the offset unchanged. Reading past
    /// the data is an error.
    /// </summary>
    public static int ReadTypedValue(byte[] data, int offset, ref object? value)
    {
        ArgumentNullException.ThrowIfNull(data);
        switch (value)
        {
            case byte:
                value = Span(data, offset, 1)[0];
                return offset + 1;
            case short:
                value = BinaryPrimitives.ReadInt16LittleEndian(Span(data, offset, 2));
                return offset + 2;
            case int:
                value = BinaryPrimitives.ReadInt32LittleEndian(Span(data, offset, 4));
                return offset + 4;
            case long:
                value = BinaryPrimitives.ReadInt64LittleEndian(Span(data, offset, 8));
                return offset + 8;
            case sbyte:
                value = unchecked((sbyte)Span(data, offset, 1)[0]);
                return offset + 1;
            case ushort:
                value = BinaryPrimitives.ReadUInt16LittleEndian(Span(data, offset, 2));
                return offset + 2;
            case uint:
                value = BinaryPrimitives.ReadUInt32LittleEndian(Span(data, offset, 4));
                return offset + 4;
            case ulong:
                value = BinaryPrimitives.ReadUInt64LittleEndian(Span(data, offset, 8));
                return offset + 8;
            case float:
                value = BinaryPrimitives.ReadSingleLittleEndian(Span(data, offset, 4));
                return offset + 4;
            case double:
                value = BinaryPrimitives.ReadDoubleLittleEndian(Span(data, offset, 8));
                return offset + 8;
            case decimal:
                value = (decimal)BinaryPrimitives.ReadDoubleLittleEndian(Span(data, offset, 8));
                return offset + 8;
            case char:
                value = (char)BinaryPrimitives.ReadUInt16LittleEndian(Span(data, offset, 2));
                return offset + 2;
            case string:
                {
                    var content = CountedSpan(data, offset);
                    value = Utf8NoBom.GetString(content);
                    return offset + 2 + content.Length;
                }
            case bool:
                value = Span(data, offset, 1)[0] != 0;
                return offset + 1;
            case byte[] when value.GetType() == typeof(byte[]):
                {
                    var content = CountedSpan(data, offset);
                    value = content.ToArray();
                    return offset + 2 + content.Length;
                }
            case sbyte[]:
                {
                    var content = CountedSpan(data, offset);
                    value = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, sbyte>(content).ToArray();
                    return offset + 2 + content.Length;
                }
            case Vector2:
                {
                    var s = Span(data, offset, 8);
                    value = new Vector2(F(s, 0), F(s, 1));
                    return offset + 8;
                }
            case Vector3:
                {
                    var s = Span(data, offset, 12);
                    value = new Vector3(F(s, 0), F(s, 1), F(s, 2));
                    return offset + 12;
                }
            case Vector4:
                {
                    var s = Span(data, offset, 16);
                    value = new Vector4(F(s, 0), F(s, 1), F(s, 2), F(s, 3));
                    return offset + 16;
                }
            default:
                return offset;
        }
    }

    private static float F(ReadOnlySpan<byte> s, int i) => BinaryPrimitives.ReadSingleLittleEndian(s[(i * 4)..]);

    private static ReadOnlySpan<byte> Span(byte[] data, int offset, int n)
    {
        if (offset < 0 || (long)offset + n > data.Length)
        {
            throw new EndOfStreamException("Reading " + n + " bytes at offset " + offset + " of " + data.Length);
        }

        return data.AsSpan(offset, n);
    }

    private static ReadOnlySpan<byte> CountedSpan(byte[] data, int offset)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(Span(data, offset, 2));
        return Span(data, offset + 2, count);
    }

    /// <summary>The same eight bits as a signed byte.</summary>
    public static sbyte ToSignedByte(byte value) => unchecked((sbyte)value);

    /// <summary>The same eight bits as an unsigned byte.</summary>
    public static byte ToUnsignedByte(sbyte value) => unchecked((byte)value);

    /// <summary>The bytes decoded with the encoding, UTF-8 when none is given.</summary>
    public static string DecodeBytes(byte[] bytes, Encoding? encoding = null) => (encoding ?? Encoding.UTF8).GetString(bytes);

    /// <summary>The colour as RRGGBBAA upper-case hexadecimal, after "#" when asked.</summary>
    public static string ColorToHexRGBA(Color color, bool withHash)
    {
        var (r, g, b, a) = ToBytes(color);
        return (withHash ? "#" : "") + r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture)
            + b.ToString("X2", CultureInfo.InvariantCulture) + a.ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>The colour as RRGGBB upper-case hexadecimal, after "#" when asked.</summary>
    public static string ColorToHexRGB(Color color, bool withHash) => ColorToHexRGBA(color, withHash)[..(withHash ? 7 : 6)];

    /// <summary>Darkens (amount below 0) or lightens (above 0) the colour; alpha is kept.</summary>
    public static Color ShadeColor(Color color, float amount)
    {
        var (r, g, b, a) = ToBytes(color);
        amount = Math.Clamp(amount, -1f, 1f);
        int Shade(int channel)
        {
            var shaded = amount < 0 ? channel * (1 + amount) : channel + ((255 - channel) * amount);
            return Math.Clamp((int)shaded, 0, 255);
        }

        return new Color(Shade(r) / 255f, Shade(g) / 255f, Shade(b) / 255f, a / 255f);
    }

    private static (int R, int G, int B, int A) ToBytes(Color c) => (Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>The Unix epoch plus the seconds, in local time.</summary>
    public static DateTime FromUnixSeconds(int seconds) => FromUnixSeconds((double)seconds);

    /// <summary>The Unix epoch plus the seconds, in local time.</summary>
    public static DateTime FromUnixSeconds(double seconds) => DateTime.UnixEpoch.AddSeconds(seconds).ToLocalTime();

    /// <summary>The local date-time minus the epoch in local time, in seconds.</summary>
    public static double ToUnixSeconds(DateTime time) => (time - DateTime.UnixEpoch.ToLocalTime()).TotalSeconds;

    /// <summary>Whole days followed by "天前" when at least a day has passed, else the hours followed by "小时前".</summary>
    public static string FormatTimeAgo(DateTime now, int seconds)
    {
        var span = now - FromUnixSeconds(seconds);
        return span.TotalDays >= 1
            ? span.Days.ToString(CultureInfo.InvariantCulture) + "天前"
            : span.Hours.ToString(CultureInfo.InvariantCulture) + "小时前";
    }

    /// <summary>Digits grouped by three with the current culture's group separator; 0 gives "0".</summary>
    public static string FormatThousands(int value) =>
        value == 0 ? "0" : value.ToString("##,###,###,###,###", CultureInfo.CurrentCulture);

    /// <summary>Each decimal digit as its Chinese digit character; a negative number is an error.</summary>
    public static string ToChineseDigits(int value)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var builder = new StringBuilder();
        foreach (var digit in value.ToString(CultureInfo.InvariantCulture))
        {
            builder.Append(ChineseDigits[digit - '0']);
        }

        return builder.ToString();
    }

    /// <summary>Count characters drawn from U+4E00 .. U+9FFE with the engine's random source.</summary>
    public static string RandomChineseText(int count)
    {
        if (count <= 0)
        {
            return "";
        }

        var chars = new char[count];
        for (var i = 0; i < count; i++)
        {
            chars[i] = (char)EngineRandom.Range(0x4E00, 0x9FFF);
        }

        return new string(chars);
    }

    /// <summary>The display width: 2 for every character outside ASCII and for "?", 1 for every other byte.</summary>
    public static int TextWidth(string text)
    {
        var width = 0;
        foreach (var b in Encoding.ASCII.GetBytes(text))
        {
            width += b == (byte)'?' ? 2 : 1;
        }

        return width;
    }

    /// <summary>True when "http://", "ftp://" or "https://" occurs anywhere, ignoring case.</summary>
    public static bool IsUrl(string text) => UrlPattern.IsMatch(text);

    /// <summary>True when the path ends with ".object", ".asset" or the bundle extension, ignoring case.</summary>
    public static bool IsAssetFile(string path) =>
        AssetExtensions.Any(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase));

    /// <summary>The whole file decoded (UTF-8 by default); a missing file is an input/output error.</summary>
    public static string ReadTextFile(string path, Encoding? encoding = null) =>
        (encoding ?? Encoding.UTF8).GetString(ReadWhole(path));

    /// <summary>The whole file as an in-memory stream at its start; a missing file is an input/output error.</summary>
    public static Stream ReadFileToStream(string path) => new MemoryStream(ReadWhole(path), false);

    private static byte[] ReadWhole(string path)
    {
        if (!File.Exists(path))
        {
            throw new IOException("This is not a file format string !");
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>The data tree of the text; null for a null or empty text or one that does not parse.</summary>
    public static JsonData? JsonToTree(string? text) => string.IsNullOrEmpty(text) ? null : Json.ToObject(text);

    /// <summary>A T read from the text; null for a null or empty text.</summary>
    public static T? JsonToObject<T>(string? text) => string.IsNullOrEmpty(text) ? default : Json.ToObject<T>(text);

    /// <summary>The JSON text of the value; "" for null.</summary>
    public static string ValueToJson<T>(T? value) => value == null ? "" : Json.Serialize(value, false);

    /// <summary>The value as XML: UTF-16 declaration, no indentation, no namespace declarations; null for null.</summary>
    public static string? ToXml<T>(T? value)
    {
        if (value == null)
        {
            return null;
        }

        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = XmlWriter.Create(text, new XmlWriterSettings { Indent = false, OmitXmlDeclaration = false }))
        {
            new XmlSerializer(typeof(T)).Serialize(writer, value, namespaces);
        }

        return text.ToString();
    }

    /// <summary>The value read back from XML (no DTD, no external resolution); default for a null or empty text.</summary>
    public static T? FromXml<T>(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return default;
        }

        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        return (T?)new XmlSerializer(typeof(T)).Deserialize(reader);
    }

    private static readonly System.Text.Json.JsonSerializerOptions BinaryOptions = new() { IncludeFields = true };

    /// <summary>
    /// The value's object graph as bytes in a format bound to T (UTF-8 JSON of its public members); the bytes never
    /// name types, so reading them back instantiates nothing but T and its members' types.
    /// </summary>
    public static byte[] SerializeBinary<T>(T value) => System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(value, BinaryOptions);

    /// <summary>The value read back from <see cref="SerializeBinary"/>; a failure is passed on.</summary>
    public static T? DeserializeBinary<T>(byte[] bytes) => System.Text.Json.JsonSerializer.Deserialize<T>(bytes, BinaryOptions);

    /// <summary>The platform's general conversion of the value to T; an impossible conversion is an error.</summary>
    public static T ConvertTo<T>(object value) => (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);

    /// <summary>key(member) → value(member) for every named member of the enumeration in declaration order.</summary>
    public static Dictionary<TKey, TValue> EnumToDictionary<TKey, TValue>(Type enumType, Func<FieldInfo, TKey> key,
        Func<FieldInfo, TValue> value) where TKey : notnull
    {
        if (!enumType.IsEnum)
        {
            throw new ArgumentException("传入的参数必须是枚举类型！", nameof(enumType));
        }

        var result = new Dictionary<TKey, TValue>();
        foreach (var member in enumType.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken))
        {
            result.Add(key(member), value(member));
        }

        return result;
    }

    /// <summary>
    /// The member of T named like each member of the enumeration → its description text (the last description
    /// attribute) or its name.
    /// </summary>
    public static Dictionary<T, string> EnumDescriptions<T>(Type enumType) where T : struct, Enum
    {
        if (!typeof(T).IsEnum || !enumType.IsEnum)
        {
            throw new ArgumentException("转换和传入参数都必须是枚举类型！");
        }

        return EnumToDictionary(enumType, m => Enum.Parse<T>(m.Name),
            m => m.GetCustomAttributes<DescriptionAttribute>().LastOrDefault()?.Description ?? m.Name);
    }
}
