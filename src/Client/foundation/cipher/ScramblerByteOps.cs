using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
        ArgumentNullException.ThrowIfNull(v);
        Encrypt(v, KeyOf(k));
        return v;
    }

    /// <summary>Deciphers the words in place (fewer than 2 words stay as they are) and returns them.</summary>
    public static uint[] DecryptWords(uint[] v, uint[] k)
    {
        ArgumentNullException.ThrowIfNull(v);
        Decrypt(v, KeyOf(k));
        return v;
    }

    /// <summary>The round function of one word, from its neighbours z (before) and y (after).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Mix(uint z, uint y, uint sum, uint key) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key ^ z));

    /// <summary>
    /// Enciphers the words in place with the four key words (fewer than 2 words stay as they are). The words are
    /// walked by reference: every index stays inside the span by the loop bounds alone.
    /// </summary>
    internal static void Encrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        var n = v.Length;
        if (n < 2)
        {
            return;
        }

        Span<uint> round = stackalloc uint[4];
        ref var first = ref MemoryMarshal.GetReference(v);
        ref var keys = ref MemoryMarshal.GetReference(round);
        var last = n - 1;
        var q = 6 + (52 / n);
        uint sum = 0;
        var z = Unsafe.Add(ref first, last);
        while (q-- > 0)
        {
            sum += Delta;
            var e = (int)((sum >> 2) & 3);
            for (var j = 0; j < 4; j++)
            {
                round[j] = key[j ^ e];
            }

            ref var word = ref first;
            for (var p = 0; p < last; p++)
            {
                var y = Unsafe.Add(ref word, 1);
                z = word += Mix(z, y, sum, Unsafe.Add(ref keys, p & 3));
                word = ref Unsafe.Add(ref word, 1);
            }

            z = word += Mix(z, first, sum, Unsafe.Add(ref keys, last & 3));
        }
    }

    /// <summary>Deciphers the words in place with the four key words (fewer than 2 words stay as they are).</summary>
    internal static void Decrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        var n = v.Length;
        if (n < 2)
        {
            return;
        }

        Span<uint> round = stackalloc uint[4];
        ref var first = ref MemoryMarshal.GetReference(v);
        ref var keys = ref MemoryMarshal.GetReference(round);
        var last = n - 1;
        var q = 6 + (52 / n);
        var sum = unchecked((uint)(q * Delta));
        var y = first;
        while (sum != 0)
        {
            var e = (int)((sum >> 2) & 3);
            for (var j = 0; j < 4; j++)
            {
                round[j] = key[j ^ e];
            }

            ref var word = ref Unsafe.Add(ref first, last);
            for (var p = last; p > 0; p--)
            {
                var z = Unsafe.Subtract(ref word, 1);
                y = word -= Mix(z, y, sum, Unsafe.Add(ref keys, p & 3));
                word = ref Unsafe.Subtract(ref word, 1);
            }

            y = first -= Mix(Unsafe.Add(ref first, last), y, sum, keys);
            sum -= Delta;
        }
    }

    /// <summary>The key words 0 to 3, zero words added when the key is shorter.</summary>
    private static uint[] KeyOf(uint[] k)
    {
        ArgumentNullException.ThrowIfNull(k);
        if (k.Length >= 4)
        {
            return k;
        }

        var padded = new uint[4];
        k.CopyTo(padded, 0);
        return padded;
    }

    /// <summary>The four key words of key bytes: packed little-endian, cut to 16 bytes or padded with zeros.</summary>
    internal static uint[] KeyWords(byte[] key) => KeyOf(ToWords(key, false));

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
