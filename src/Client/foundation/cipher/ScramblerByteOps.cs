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
    /// Enciphers the words in place with the four key words (fewer than 2 words stay as they are). Each word's new
    /// value waits on the one before it, across the rounds too (a round starts from the last word of the round
    /// before), so the rounds are one serial chain of the words' updates. Around that chain the loop does as little
    /// as it can: four words a step, so the key of each is fixed in a register; the old value of the next word is
    /// read once and kept for its own update; the words are walked by reference, every index inside the span by
    /// the loop bounds alone.
    /// </summary>
    internal static void Encrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        var n = v.Length;
        if (n < 2)
        {
            return;
        }

        ref var first = ref MemoryMarshal.GetReference(v);
        var last = n - 1;
        var quads = last & ~3;
        var q = 6 + (52 / n);
        uint sum = 0;
        var z = Unsafe.Add(ref first, last);
        uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
        while (q-- > 0)
        {
            sum += Delta;
            // The round's keys: word p takes key word (p & 3) ^ e.
            var e = (int)((sum >> 2) & 3);
            var r0 = KeyAt(e, k0, k1, k2, k3);
            var r1 = KeyAt(1 ^ e, k0, k1, k2, k3);
            var r2 = KeyAt(2 ^ e, k0, k1, k2, k3);
            var r3 = KeyAt(3 ^ e, k0, k1, k2, k3);
            ref var word = ref first;
            var w = first;
            var p = 0;
            for (; p < quads; p += 4)
            {
                var w1 = Unsafe.Add(ref word, 1);
                var w2 = Unsafe.Add(ref word, 2);
                var w3 = Unsafe.Add(ref word, 3);
                var w4 = Unsafe.Add(ref word, 4);
                word = z = w + Mix(z, w1, sum, r0);
                Unsafe.Add(ref word, 1) = z = w1 + Mix(z, w2, sum, r1);
                Unsafe.Add(ref word, 2) = z = w2 + Mix(z, w3, sum, r2);
                Unsafe.Add(ref word, 3) = z = w3 + Mix(z, w4, sum, r3);
                w = w4;
                word = ref Unsafe.Add(ref word, 4);
            }

            for (; p < last; p++)
            {
                var y = Unsafe.Add(ref word, 1);
                word = z = w + Mix(z, y, sum, KeyAt(p & 3, r0, r1, r2, r3));
                w = y;
                word = ref Unsafe.Add(ref word, 1);
            }

            word = z = w + Mix(z, first, sum, KeyAt(last & 3, r0, r1, r2, r3));
        }
    }

    /// <summary>
    /// Deciphers the words in place with the four key words (fewer than 2 words stay as they are): the rounds
    /// backwards, from the last word down, four words a step in the same way as <see cref="Encrypt"/>.
    /// </summary>
    internal static void Decrypt(Span<uint> v, ReadOnlySpan<uint> key)
    {
        var n = v.Length;
        if (n < 2)
        {
            return;
        }

        ref var first = ref MemoryMarshal.GetReference(v);
        var last = n - 1;
        var q = 6 + (52 / n);
        var sum = unchecked((uint)(q * Delta));
        var y = first;
        uint k0 = key[0], k1 = key[1], k2 = key[2], k3 = key[3];
        // Words from the last down to the first one whose index leaves 3 over 4 are done one at a time; from there
        // down to word 4 four at a time (indices 3, 2, 1, 0 over 4); the rest, down to word 1, one at a time.
        var headEnd = (last & 3) == 3 ? last : (last & ~3) - 1;
        while (sum != 0)
        {
            var e = (int)((sum >> 2) & 3);
            var r0 = KeyAt(e, k0, k1, k2, k3);
            var r1 = KeyAt(1 ^ e, k0, k1, k2, k3);
            var r2 = KeyAt(2 ^ e, k0, k1, k2, k3);
            var r3 = KeyAt(3 ^ e, k0, k1, k2, k3);
            ref var word = ref Unsafe.Add(ref first, last);
            var w = word;
            var p = last;
            for (; p > headEnd && p > 0; p--)
            {
                var z = Unsafe.Subtract(ref word, 1);
                word = y = w - Mix(z, y, sum, KeyAt(p & 3, r0, r1, r2, r3));
                w = z;
                word = ref Unsafe.Subtract(ref word, 1);
            }

            for (; p >= 4; p -= 4)
            {
                var w1 = Unsafe.Subtract(ref word, 1);
                var w2 = Unsafe.Subtract(ref word, 2);
                var w3 = Unsafe.Subtract(ref word, 3);
                var w4 = Unsafe.Subtract(ref word, 4);
                word = y = w - Mix(w1, y, sum, r3);
                Unsafe.Subtract(ref word, 1) = y = w1 - Mix(w2, y, sum, r2);
                Unsafe.Subtract(ref word, 2) = y = w2 - Mix(w3, y, sum, r1);
                Unsafe.Subtract(ref word, 3) = y = w3 - Mix(w4, y, sum, r0);
                w = w4;
                word = ref Unsafe.Subtract(ref word, 4);
            }

            for (; p > 0; p--)
            {
                var z = Unsafe.Subtract(ref word, 1);
                word = y = w - Mix(z, y, sum, KeyAt(p & 3, r0, r1, r2, r3));
                w = z;
                word = ref Unsafe.Subtract(ref word, 1);
            }

            first = y = w - Mix(Unsafe.Add(ref first, last), y, sum, r0);
            sum -= Delta;
        }
    }

    /// <summary>The key word at index i (0 to 3) of the four, without an array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint KeyAt(int i, uint k0, uint k1, uint k2, uint k3) => i switch
    {
        0 => k0,
        1 => k1,
        2 => k2,
        _ => k3,
    };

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
