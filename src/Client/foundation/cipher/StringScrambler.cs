using System.Buffers;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Client.Foundation;

/// <summary>
/// Enciphers texts into base64 texts and back with the build's key (XXTEA over the UTF-8 bytes), and shifts the
/// bytes of pack entries by the build's shift amount.
/// </summary>
public sealed class StringScrambler
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The four candidate key strings (8, 7, 14 and 10 letters), settings of the build.</summary>
    internal static readonly string[] KeyCandidates =
    [
        Setting("ScramblerKey1", "QwMbTzRk"), Setting("ScramblerKey2", "HnVsLcP"),
        Setting("ScramblerKey3", "JxDfGyWqKeNuBa"), Setting("ScramblerKey4", "ZoTiMvRcYl"),
    ];

    /// <summary>The key bytes, chosen once from the candidates.</summary>
    private static readonly byte[] Key = ChooseKey(KeyCandidates[0], KeyCandidates[1]);

    /// <summary>The byte shift of pack entries, a build setting.</summary>
    public static readonly byte Shift = byte.Parse(Setting("PackByteShift", "23"),
        System.Globalization.CultureInfo.InvariantCulture);

    private readonly byte _shift;

    /// <summary>A shifter with the build's shift amount.</summary>
    public StringScrambler() : this(Shift)
    {
    }

    internal StringScrambler(byte shift)
    {
        _shift = shift;
    }

    /// <summary>The key is the first candidate when the second is not empty, else the (empty) second.</summary>
    internal static byte[] ChooseKey(string first, string second) =>
        Utf8NoBom.GetBytes(second.Length != 0 ? first : second);

    private static string Setting(string name, string fallback)
    {
        foreach (var attribute in typeof(StringScrambler).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == name && !string.IsNullOrEmpty(attribute.Value))
            {
                return attribute.Value;
            }
        }

        return fallback;
    }

    /// <summary>The enciphered base64 text; null for a null or empty text.</summary>
    public static string? Encode(string? text) => Encode(text, Key);

    /// <summary>The deciphered text; null for a null or empty text. Bad base64 or a wrong count is an error.</summary>
    public static string? Decode(string? text) => Decode(text, Key);

    internal static string? Encode(string? text, byte[] key)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (!BitConverter.IsLittleEndian)
        {
            return Convert.ToBase64String(ScramblerByteOps.EncryptBytes(Utf8NoBom.GetBytes(text), key));
        }

        // The words are made, enciphered and written out as base64 inside the result text itself: the base64 of a
        // word's four bytes takes more than their room, so the words sit at the end of the text's memory (UTF-8 bytes
        // little-endian, then the count word), are enciphered there, and their base64 is written from the start.
        var byteCount = Utf8NoBom.GetByteCount(text);
        var wordCount = ((long)byteCount + 3) / 4 + 1;
        var base64Length = (wordCount * 4 + 2) / 3 * 4;
        if (base64Length > Array.MaxLength / 2)
        {
            throw new ArgumentException("The text is too long to encipher", nameof(text));
        }

        return string.Create((int)base64Length, (text, key, byteCount, (int)wordCount), static (chars, state) =>
        {
            var (text, key, byteCount, wordCount) = state;
            var memory = MemoryMarshal.AsBytes(chars);
            var wordsAt = memory.Length - (wordCount * 4);
            var wordBytes = memory[wordsAt..];
            Utf8NoBom.GetBytes(text, wordBytes);
            // The bytes of the last data word past the text are zeros.
            wordBytes[byteCount..^4].Clear();
            var words = MemoryMarshal.Cast<byte, uint>(wordBytes);
            words[^1] = (uint)byteCount;
            ScramblerByteOps.Encrypt(words, ScramblerByteOps.KeyWords(key));
            ToBase64Behind(memory, wordsAt, chars);
        });
    }

    /// <summary>
    /// Writes the base64 of the bytes from wordsAt to the end of memory into chars, which is that same memory from
    /// its start. The base64 of a run of bytes ends before the run starts when the run takes at most three eighths
    /// of the distance between them, so the bytes are taken in such runs, each shorter than the one before, and the
    /// last few through a copy.
    /// </summary>
    private static void ToBase64Behind(Span<byte> memory, int wordsAt, Span<char> chars)
    {
        var read = wordsAt;
        var written = 0;
        while (memory.Length - read > 48)
        {
            var distance = read - (written * 2);
            var run = (int)Math.Min(memory.Length - read, distance * 3L / 8 / 3 * 3);
            Convert.TryToBase64Chars(memory.Slice(read, run), chars[written..], out var count);
            read += run;
            written += count;
        }

        Span<byte> rest = stackalloc byte[48];
        var last = memory[read..];
        last.CopyTo(rest);
        Convert.TryToBase64Chars(rest[..last.Length], chars[written..], out _);
    }

    internal static string? Decode(string? text, byte[] key)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        if (!BitConverter.IsLittleEndian)
        {
            return WithoutNul(Utf8NoBom.GetString(
                ScramblerByteOps.DecryptBytes(Convert.FromBase64String(text), key)));
        }

        // The base64 is decoded straight into the words (the last one padded with zeros), deciphered in place, and
        // the counted bytes read as UTF-8.
        var maxBytes = (text.Length / 4 * 3) + 3;
        var rented = ArrayPool<uint>.Shared.Rent((maxBytes + 3) / 4);
        try
        {
            var room = rented.AsSpan(0, (maxBytes + 3) / 4);
            if (!Convert.TryFromBase64String(text, MemoryMarshal.AsBytes(room), out var byteCount))
            {
                throw new FormatException("The enciphered text is not base64");
            }

            if (byteCount == 0)
            {
                return "";
            }

            var words = room[..((byteCount + 3) / 4)];
            // Only the last word can hold bytes the base64 did not give: they are zeros, whatever the rented room held.
            MemoryMarshal.AsBytes(words)[byteCount..].Clear();
            ScramblerByteOps.Decrypt(words, ScramblerByteOps.KeyWords(key));
            var count = words[^1];
            if (count > (long)words.Length * 4)
            {
                throw new FormatException("The deciphered byte count exceeds the enciphered data");
            }

            return WithoutNul(Utf8NoBom.GetString(MemoryMarshal.AsBytes(words)[..(int)count]));
        }
        finally
        {
            ArrayPool<uint>.Shared.Return(rented);
        }
    }

    private static string WithoutNul(string decoded) => decoded.Contains('\0') ? decoded.Replace("\0", "") : decoded;

    /// <summary>A new array with the shift added to every byte, modulo 256.</summary>
    public byte[] ShiftUp(byte[] bytes)
    {
        var result = new byte[bytes.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            result[i] = unchecked((byte)(bytes[i] + _shift));
        }

        return result;
    }

    /// <summary>A new array with the shift taken from every byte, modulo 256.</summary>
    public byte[] ShiftDown(byte[] bytes)
    {
        var result = new byte[bytes.Length];
        for (var i = 0; i < bytes.Length; i++)
        {
            result[i] = unchecked((byte)(bytes[i] - _shift));
        }

        return result;
    }
}
