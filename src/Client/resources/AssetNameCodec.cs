using System.Text;

namespace Client.Resources;

/// <summary>
/// Maps a logical bundle path to its stored file name and back: each "/" segment's UTF-8 bytes in groups of five
/// bits (most significant first, no padding) over the app's own alphabet, and ".png" after the whole path.
/// </summary>
public static class AssetNameCodec
{
    /// <summary>32 distinct lower-case letters and digits; a symbol's position is the five-bit value it stands for.</summary>
    public const string Alphabet = "q4w8e2r6t1y9u3i7o5p0asdfghjklzxc";

    public const string Suffix = ".png";

    private static readonly sbyte[] Values = BuildValues();

    /// <summary>The stored file name of a logical path (lower-cased first).</summary>
    public static string EncodePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.ToLowerInvariant().Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = EncodeSegment(segments[i]);
        }

        return string.Join('/', segments) + Suffix;
    }

    /// <summary>The logical path of a stored file name.</summary>
    public static string DecodePath(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var segments = name.Replace(Suffix, "", StringComparison.Ordinal).Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            segments[i] = DecodeSegment(segments[i]);
        }

        return string.Join('/', segments);
    }

    public static string EncodeSegment(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var n = bytes.Length;
        var result = new StringBuilder(((8 * n) + 4) / 5);
        for (var o = 0; o < 8 * n; o += 5)
        {
            var k = o / 8;
            var w = (bytes[k] << 8) | (k + 1 < n ? bytes[k + 1] : 0);
            result.Append(Alphabet[(w >> (11 - (o % 8))) & 31]);
        }

        return result.ToString();
    }

    /// <summary>The text of an encoded segment; a symbol outside the alphabet counts as zero bits.</summary>
    public static string DecodeSegment(string text)
    {
        var m = text.Length;
        var bytes = new byte[5 * m / 8 + 1];
        var count = 0;
        for (var o = 0; o < 5 * m; o += 8)
        {
            var k = o / 5;
            var v = Value(text[k]) << 10;
            if (k + 1 < m)
            {
                v += Value(text[k + 1]) << 5;
            }

            if (k + 2 < m)
            {
                v += Value(text[k + 2]);
            }

            bytes[count++] = (byte)((v >> ((5 * k) + 7 - o)) & 255);
        }

        return Encoding.UTF8.GetString(bytes, 0, count).Replace("\0", "", StringComparison.Ordinal);
    }

    private static int Value(char symbol) => symbol < 128 && Values[symbol] >= 0 ? Values[symbol] : 0;

    private static sbyte[] BuildValues()
    {
        var values = new sbyte[128];
        Array.Fill(values, (sbyte)-1);
        for (var i = 0; i < Alphabet.Length; i++)
        {
            values[Alphabet[i]] = (sbyte)i;
        }

        return values;
    }
}
