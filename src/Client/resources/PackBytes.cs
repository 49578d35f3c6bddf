using System.Numerics;
using System.Runtime.InteropServices;

namespace Client.Resources;

/// <summary>
/// The byte shift of pack entries done in place and a vector at a time: the same result as the scrambler's
/// <c>ShiftUp</c> and <c>ShiftDown</c> (each byte moved by the build's shift, modulo 256) without a second array.
/// </summary>
internal static class PackBytes
{
    public static void ShiftDownInPlace(Span<byte> bytes, byte shift) => Add(bytes, unchecked((byte)(256 - shift)));

    public static void ShiftUpInPlace(Span<byte> bytes, byte shift) => Add(bytes, shift);

    private static void Add(Span<byte> bytes, byte amount)
    {
        if (amount == 0)
        {
            return;
        }

        var i = 0;
        if (Vector.IsHardwareAccelerated && bytes.Length >= Vector<byte>.Count)
        {
            var add = new Vector<byte>(amount);
            var vectors = MemoryMarshal.Cast<byte, Vector<byte>>(bytes);
            for (var v = 0; v < vectors.Length; v++)
            {
                vectors[v] += add;
            }

            i = vectors.Length * Vector<byte>.Count;
        }

        for (; i < bytes.Length; i++)
        {
            bytes[i] = unchecked((byte)(bytes[i] + amount));
        }
    }
}
