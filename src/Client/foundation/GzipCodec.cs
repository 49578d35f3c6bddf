using System.IO.Compression;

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

    public static byte[] Decompress(byte[] bytes, int blockSize)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[blockSize];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }
}
