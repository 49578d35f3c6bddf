using System.Text;

namespace Client.App;

/// <summary>
/// Undoes the program's byte scrambling: each data byte is XOR-ed with the key byte at its index modulo 64, the result
/// read as UTF-8 and cut before the end marker. A key shorter than the 64 bytes it is indexed by is refused.
/// </summary>
public static class ByteDescrambler
{
    public const int KeySpan = 64;

    /// <summary>The descrambled text; null (and nothing changed) when the key is shorter than 64 bytes.</summary>
    public static string? Descramble(byte[] key, byte[] data, char endMarker)
    {
        if (key == null || key.Length < KeySpan || data == null)
            return null;
        for (int i = 0; i < data.Length; i++)
            data[i] ^= key[i % KeySpan];
        string text = Encoding.UTF8.GetString(data);
        int cut = text.IndexOf(endMarker);
        return cut >= 0 ? text[..cut] : text;
    }
}
