using System.Text;

namespace Client.World;

/// <summary>
/// A byte buffer over one in-memory stream with a reader and a writer that share its position. Numbers are
/// little-endian, a bool is one byte, a string is a 7-bit-encoded length followed by that many UTF-8 bytes.
/// A buffer made over given bytes keeps their length: a write that does not fit is refused whole, and a text length
/// read from the data is checked against the bytes that are left (and a cap) before anything is read.
/// </summary>
public sealed class BinaryBuffer
{
    /// <summary>The longest text, in bytes, a read accepts.</summary>
    public const int MaxTextBytes = 1 << 20;

    private readonly MemoryStream stream;
    private readonly BinaryReader reader;
    private readonly BinaryWriter writer;
    private readonly bool fixedLength;

    public BinaryBuffer()
    {
        stream = new MemoryStream();
        reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
    }

    public BinaryBuffer(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        stream = new MemoryStream(bytes, writable: true);
        reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        fixedLength = true;
    }

    public long Position => stream.Position;

    public long Length => stream.Length;

    public bool HasMore => stream.Position < stream.Length;

    public void Rewind() => stream.Position = 0;

    public byte[] ToArray() => stream.ToArray();

    public void Close()
    {
        writer.Dispose();
        reader.Dispose();
        stream.Dispose();
    }

    public void Write(bool value) => Room(1).Write(value);

    public void Write(byte value) => Room(1).Write(value);

    public void Write(ushort value) => Room(2).Write(value);

    public void Write(int value) => Room(4).Write(value);

    public void Write(long value) => Room(8).Write(value);

    public void Write(float value) => Room(4).Write(value);

    public void Write(double value) => Room(8).Write(value);

    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int count = Encoding.UTF8.GetByteCount(value);
        Room(PrefixSize(count) + count).Write(value);
    }

    public void Write(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Room(value.Length).Write(value);
    }

    public void Read(out bool value) => value = Need(1).ReadBoolean();

    public void Read(out byte value) => value = Need(1).ReadByte();

    public void Read(out ushort value) => value = Need(2).ReadUInt16();

    public void Read(out int value) => value = Need(4).ReadInt32();

    public void Read(out long value) => value = Need(8).ReadInt64();

    public void Read(out float value) => value = Need(4).ReadSingle();

    public void Read(out double value) => value = Need(8).ReadDouble();

    /// <summary>Reads a text; a length beyond the bytes left or the cap is refused and the position stays.</summary>
    public void Read(out string value)
    {
        long start = stream.Position;
        try
        {
            int count = reader.Read7BitEncodedInt();
            if (count < 0 || count > MaxTextBytes || count > stream.Length - stream.Position)
                throw new InvalidDataException($"BinaryBuffer: text length {count} at {start} exceeds the data");
            value = Encoding.UTF8.GetString(reader.ReadBytes(count));
        }
        catch (Exception e) when (e is FormatException or EndOfStreamException or InvalidDataException)
        {
            stream.Position = start;
            throw e as InvalidDataException ?? new InvalidDataException($"BinaryBuffer: bad text length at {start}", e);
        }
    }

    /// <summary>Reads up to <paramref name="count"/> bytes.</summary>
    public void Read(out byte[] value, int count) => value = reader.ReadBytes(Math.Max(0, count));

    private static int PrefixSize(int count)
    {
        int size = 1;
        for (uint v = (uint)count; v >= 0x80; v >>= 7)
            size++;
        return size;
    }

    private BinaryWriter Room(int count)
    {
        if (fixedLength && stream.Position + count > stream.Length)
            throw new InvalidOperationException($"BinaryBuffer: {count} bytes do not fit at {stream.Position} of {stream.Length}");
        return writer;
    }

    private BinaryReader Need(int count)
    {
        if (stream.Position + count > stream.Length)
            throw new EndOfStreamException($"BinaryBuffer: {count} bytes asked at {stream.Position} of {stream.Length}");
        return reader;
    }
}
