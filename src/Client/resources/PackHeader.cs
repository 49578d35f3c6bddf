namespace Client.Resources;

/// <summary>The 16-byte head of a pack file: the whole file's length and the absolute offset of its index.</summary>
public sealed class PackHeader
{
    /// <summary>The size of the header in the file: two little-endian 64-bit integers.</summary>
    public const int Size = 16;

    public PackHeader(long totalLength, long indexOffset)
    {
        TotalLength = totalLength;
        IndexOffset = indexOffset;
    }

    public long TotalLength { get; set; }

    public long IndexOffset { get; set; }
}
