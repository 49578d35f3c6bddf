namespace Client.Foundation;

/// <summary>
/// A growable little-endian byte buffer with one cursor (configuration tables, settings files, network messages).
/// A typed read that runs short empties the buffer and fails; <see cref="ByteBufferCore{TSelf}.ReadString"/> then
/// gives "".
/// </summary>
public sealed class ByteBuffer : ByteBufferCore<ByteBuffer>
{
    /// <summary>An empty buffer at position 0.</summary>
    public ByteBuffer() : base(true)
    {
    }

    /// <summary>A buffer holding a copy of the bytes, at position 0.</summary>
    public ByteBuffer(byte[] bytes) : base(true, bytes)
    {
    }

    /// <summary>
    /// True when at least n bytes remain after the cursor; otherwise (a negative n included) the buffer is emptied
    /// and it is false.
    /// </summary>
    public bool HasBytes(int n) => CheckOrEmpty(n);
}
