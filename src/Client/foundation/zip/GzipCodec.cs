using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Client.Foundation;

/// <summary>One gzip member in and out of byte arrays, shared by the zip utility and the text codec.</summary>
internal static class GzipCodec
{
    /// <summary>
    /// An empty gzip member: header, one empty final deflate block, a zero CRC-32 and size. The platform codec
    /// writes nothing at all for empty input, which no gzip reader accepts.
    /// </summary>
    private static readonly byte[] EmptyMember =
        [0x1F, 0x8B, 0x08, 0x00, 0, 0, 0, 0, 0x00, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    public static byte[] Compress(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty)
        {
            return (byte[])EmptyMember.Clone();
        }

        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, true))
        {
            gzip.Write(bytes);
        }

        return output.ToArray();
    }

    /// <summary>The default cap on what one gzip member may unpack to in memory.</summary>
    public const long DefaultMaxBytes = 256L << 20;

    /// <summary>
    /// The data of one gzip member. The platform codec stops quietly where the data is cut short, so the member's
    /// trailer (CRC-32 and length of the data) is checked here; a mismatch, like data past the cap, is an error.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are not one sound gzip member, or unpack past the cap.</exception>
    public static byte[] Decompress(byte[] bytes, int blockSize, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[Math.Max(1, blockSize)];
        var crc = new Crc32();
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > maxBytes)
            {
                throw new InvalidDataException("The gzip data unpacks to more than " + maxBytes + " bytes");
            }

            crc.Append(buffer.AsSpan(0, read));
            output.Write(buffer, 0, read);
        }

        // Header (10 bytes), data, then the trailer: CRC-32 and length modulo 2^32, both little-endian.
        if (bytes.Length < 18
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 8)) != crc.GetCurrentHashAsUInt32()
            || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4)) != (uint)output.Length)
        {
            throw new InvalidDataException("The gzip data is cut short or damaged: its trailer does not match the data");
        }

        return output.ToArray();
    }
}
