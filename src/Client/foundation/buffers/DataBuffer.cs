namespace Client.Foundation;

/// <summary>
/// A growable little-endian byte buffer with one cursor (pack index, converters, protocol schemas, client log). A
/// read that runs short fails and leaves the buffer as it was.
/// </summary>
public sealed class DataBuffer : ByteBufferCore<DataBuffer>
{
    /// <summary>An empty buffer at position 0.</summary>
    public DataBuffer() : base(false)
    {
    }

    /// <summary>A buffer holding a copy of the bytes, at position 0; a null array is an error.</summary>
    public DataBuffer(byte[] bytes) : base(false, bytes)
    {
    }
}
