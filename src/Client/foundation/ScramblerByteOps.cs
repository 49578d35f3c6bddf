using System.Buffers.Binary;

namespace Client.Foundation;

/// <summary>XXTEA (Corrected Block TEA) over 32-bit words, and the little-endian packing of bytes into words.</summary>
public static class ScramblerByteOps
{
    private const uint Delta = 0x9E3779B9;

    /// <summary>The bytes packed little-endian into words; with the flag one more word holding the byte count.</summary>
    public static uint[] ToWords(byte[] data, bool withCount)
    {
        ArgumentNullException.ThrowIfNull(data);
        var n = (data.Length + 3) / 4;
        var words = new uint[withCount ? n + 1 : n];
        var whole = data.Length / 4;
        for (var i = 0; i < whole; i++)
        {
            words[i] = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(i * 4));
        }

        for (var i = whole * 4; i < data.Length; i++)
        {
            words[i >> 2] |= (uint)data[i] << ((i & 3) << 3);
        }

        if (withCount)
        {
            words[n] = (uint)data.Length;
        }

        return words;
    }

    /// <summary>
    /// Four bytes per word, little-endian; with the flag the last word is the byte count and only that many bytes
    /// are kept. A count beyond the words' bytes (a wrong key, a damaged or foreign text) is an error.
    /// </summary>
    public static byte[] ToBytes(uint[] data, bool withCount)
    {
        ArgumentNullException.ThrowIfNull(data);
        var total = (long)data.Length * 4;
        var count = total;
        if (withCount)
        {
            if (data.Length == 0)
            {
                throw new FormatException("The enciphered text holds no byte count");
            }

            count = data[^1];
            if (count > total)
            {
                throw new FormatException("The deciphered byte count exceeds the enciphered data");
            }
        }

        var bytes = new byte[count];
        var whole = (int)(count / 4);
        for (var i = 0; i < whole; i++)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), data[i]);
        }

        for (var i = whole * 4; i < count; i++)
        {
            bytes[i] = (byte)(data[i >> 2] >> ((i & 3) << 3));
        }

        return bytes;
    }

    /// <summary>Enciphers the words in place (fewer than 2 words stay as they are) and returns them.</summary>
    public static uint[] EncryptWords(uint[] v, uint[] k)
    {
        var n = v.Length;
        if (n < 2)
        {
            return v;
        }

        var key = KeyOf(k);
        var q = 6 + (52 / n);
        uint sum = 0;
        var z = v[n - 1];
        var last = n - 1;
        while (q-- > 0)
        {
            sum += Delta;
            var e = (int)((sum >> 2) & 3);
            uint y;
            int p;
            for (p = 0; p < last; p++)
            {
                y = v[p + 1];
                z = v[p] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z));
            }

            y = v[0];
            z = v[last] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z));
        }

        return v;
    }

    /// <summary>Deciphers the words in place (fewer than 2 words stay as they are) and returns them.</summary>
    public static uint[] DecryptWords(uint[] v, uint[] k)
    {
        var n = v.Length;
        if (n < 2)
        {
            return v;
        }

        var key = KeyOf(k);
        var q = 6 + (52 / n);
        var sum = unchecked((uint)(q * Delta));
        var y = v[0];
        while (sum != 0)
        {
            var e = (int)((sum >> 2) & 3);
            uint z;
            int p;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z));
            }

            z = v[n - 1];
            y = v[0] -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ e] ^ z));
            sum -= Delta;
        }

        return v;
    }

    /// <summary>The key words 0 to 3, zero words added when the key is shorter.</summary>
    private static uint[] KeyOf(uint[] k)
    {
        if (k.Length >= 4)
        {
            return k;
        }

        var padded = new uint[4];
        k.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>The data with its count word, enciphered; empty data is returned as it is.</summary>
    public static byte[] EncryptBytes(byte[] data, byte[] key)
    {
        if (data.Length == 0)
        {
            return data;
        }

        return ToBytes(EncryptWords(ToWords(data, true), ToWords(key, false)), false);
    }

    /// <summary>The data deciphered and cut to its count word; empty data is returned as it is.</summary>
    public static byte[] DecryptBytes(byte[] data, byte[] key)
    {
        if (data.Length == 0)
        {
            return data;
        }

        return ToBytes(DecryptWords(ToWords(data, false), ToWords(key, false)), true);
    }
}
