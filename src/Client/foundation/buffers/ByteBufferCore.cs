using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Client.Foundation;

/// <summary>
/// A growable little-endian byte buffer with one cursor: the shared body of <see cref="ByteBuffer"/> and
/// <see cref="DataBuffer"/>, which differ only in how a read that runs short ends.
/// </summary>
/// <typeparam name="TSelf">The buffer class itself.</typeparam>
public abstract class ByteBufferCore<TSelf> where TSelf : ByteBufferCore<TSelf>, new()
{
    private static readonly UTF8Encoding Utf8 = new(false, false);

    private readonly bool _emptiesOnShortRead;
    private byte[] _data;
    private int _length;
    private int _position;

    /// <summary>An empty buffer at position 0.</summary>
    protected ByteBufferCore(bool emptiesOnShortRead)
    {
        _emptiesOnShortRead = emptiesOnShortRead;
        _data = [];
    }

    /// <summary>A buffer holding a copy of the bytes, at position 0; the bytes are required.</summary>
    protected ByteBufferCore(bool emptiesOnShortRead, byte[] bytes) : this(emptiesOnShortRead)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _data = (byte[])bytes.Clone();
        _length = bytes.Length;
    }

    /// <summary>The number of bytes held.</summary>
    public int Length => _length;

    /// <summary>The cursor; any value is accepted.</summary>
    public int Position
    {
        get => _position;
        set => _position = value;
    }

    /// <summary>Length minus position.</summary>
    public int Remaining => _length - _position;

    /// <summary>Sets the cursor; any value is accepted.</summary>
    public void SetPosition(int p) => _position = p;

    /// <summary>Empties the buffer, moves to 0, then appends a copy of the bytes.</summary>
    public void SetBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _data = bytes.Length <= _data.Length ? _data : new byte[bytes.Length];
        bytes.CopyTo(_data, 0);
        _length = bytes.Length;
        _position = 0;
    }

    /// <summary>Replaces the content by an empty one, position 0.</summary>
    public void Clear()
    {
        _data = [];
        _length = 0;
        _position = 0;
    }

    /// <summary>A copy of all bytes.</summary>
    public byte[] ToArray() => _data.AsSpan(0, _length).ToArray();

    /// <summary>A new buffer holding a copy of all bytes, at position 0.</summary>
    public TSelf Clone()
    {
        var copy = new TSelf();
        copy.SetBytes(ToArray());
        return copy;
    }

    /// <summary>Appends all bytes of the other buffer at the end; the position becomes the length.</summary>
    public void Append(TSelf other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var block = other._data.AsSpan(0, other._length);
        Reserve(_length + block.Length);
        block.CopyTo(_data.AsSpan(_length));
        _length += block.Length;
        _position = _length;
    }

    /// <summary>A new buffer holding the next n bytes; a short read is an error and changes nothing.</summary>
    public TSelf ReadBuffer(int n)
    {
        var buffer = new TSelf();
        buffer.SetBytes(ReadBytes(n));
        return buffer;
    }

    /// <summary>The next n bytes; a short read is an error and changes nothing.</summary>
    public byte[] ReadBytes(int n)
    {
        if (!Available(n))
        {
            throw ShortRead(n);
        }

        var bytes = _data.AsSpan(_position, n).ToArray();
        _position += n;
        return bytes;
    }

    /// <summary>The next byte; a short read is an error and changes nothing.</summary>
    public byte ReadByte()
    {
        if (!Available(1))
        {
            throw ShortRead(1);
        }

        return _data[_position++];
    }

    /// <summary>Writes the bytes at the cursor, overwriting and extending, or appending when at or past the end.</summary>
    public void WriteBytes(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        WriteBlock(bytes);
    }

    /// <summary>Replaces the byte at the cursor or appends it; either way the position becomes the length.</summary>
    public void WriteByte(byte b)
    {
        if (_position >= 0 && _position < _length)
        {
            _data[_position] = b;
        }
        else
        {
            Reserve(_length + 1);
            _data[_length++] = b;
        }

        _position = _length;
    }

    /// <summary>Writes 1 for true, 0 for false.</summary>
    public void WriteBool(bool value) => WriteBlock([value ? (byte)1 : (byte)0]);

    /// <summary>Writes two little-endian bytes.</summary>
    public void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Span(2), value);

    /// <summary>Writes two little-endian bytes.</summary>
    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Span(2), value);

    /// <summary>Writes four little-endian bytes.</summary>
    public void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Span(4), value);

    /// <summary>Writes four little-endian bytes.</summary>
    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Span(4), value);

    /// <summary>Writes eight little-endian bytes.</summary>
    public void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Span(8), value);

    /// <summary>Writes eight little-endian bytes.</summary>
    public void WriteUInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Span(8), value);

    /// <summary>Writes an IEEE-754 single, little-endian.</summary>
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Span(4), value);

    /// <summary>Writes the int32 byte count of the text's UTF-8 form, then those bytes; the text is required.</summary>
    public void WriteString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var count = Utf8.GetByteCount(value);
        WriteInt32(count);
        if (count > 0)
        {
            Utf8.GetBytes(value, Span(count));
        }
    }

    /// <summary>Writes x and y, each an int16 of the component times 100.</summary>
    public void WriteVector2(Vector2 value)
    {
        var span = Span(4);
        BinaryPrimitives.WriteInt16LittleEndian(span, PackComponent(value.x));
        BinaryPrimitives.WriteInt16LittleEndian(span[2..], PackComponent(value.y));
    }

    /// <summary>Writes x, y and z, each an int16 of the component times 100.</summary>
    public void WriteVector3(Vector3 value)
    {
        var span = Span(6);
        BinaryPrimitives.WriteInt16LittleEndian(span, PackComponent(value.x));
        BinaryPrimitives.WriteInt16LittleEndian(span[2..], PackComponent(value.y));
        BinaryPrimitives.WriteInt16LittleEndian(span[4..], PackComponent(value.z));
    }

    /// <summary>
    /// A component times 100 (single precision), truncated to int32 (NaN and +infinity give 0, values beyond the
    /// range saturate), of which the low 16 bits are kept.
    /// </summary>
    internal static short PackComponent(float component)
    {
        var scaled = component * 100f;
        int whole;
        if (float.IsNaN(scaled) || float.IsPositiveInfinity(scaled))
        {
            whole = 0;
        }
        else if (scaled >= 2147483648f)
        {
            whole = int.MaxValue;
        }
        else if (scaled <= -2147483648f)
        {
            whole = int.MinValue;
        }
        else
        {
            whole = (int)scaled;
        }

        return unchecked((short)whole);
    }

    /// <summary>Reads one byte; any non-zero byte is true.</summary>
    public bool ReadBool() => Take(1)[0] != 0;

    /// <summary>Reads two little-endian bytes.</summary>
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    /// <summary>Reads two little-endian bytes.</summary>
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    /// <summary>Reads four little-endian bytes.</summary>
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    /// <summary>Reads four little-endian bytes.</summary>
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    /// <summary>Reads eight little-endian bytes.</summary>
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>Reads eight little-endian bytes.</summary>
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    /// <summary>Reads an IEEE-754 single, little-endian.</summary>
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    /// <summary>Reads x and y, each an int16 divided by 100.</summary>
    public Vector2 ReadVector2()
    {
        var span = Take(4);
        return new Vector2(BinaryPrimitives.ReadInt16LittleEndian(span) / 100f,
            BinaryPrimitives.ReadInt16LittleEndian(span[2..]) / 100f);
    }

    /// <summary>Reads x, y and z, each an int16 divided by 100.</summary>
    public Vector3 ReadVector3()
    {
        var span = Take(6);
        return new Vector3(BinaryPrimitives.ReadInt16LittleEndian(span) / 100f,
            BinaryPrimitives.ReadInt16LittleEndian(span[2..]) / 100f,
            BinaryPrimitives.ReadInt16LittleEndian(span[4..]) / 100f);
    }

    /// <summary>
    /// Reads the int32 byte count and the UTF-8 text (invalid sequences give U+FFFD). When the data runs short a
    /// <see cref="ByteBuffer"/> gives "" (and is emptied), a <see cref="DataBuffer"/> fails; the count is consumed.
    /// </summary>
    public string ReadString()
    {
        if (_emptiesOnShortRead && !CheckOrEmpty(4))
        {
            return "";
        }

        var count = ReadInt32();
        if (!Available(count))
        {
            if (_emptiesOnShortRead)
            {
                _length = 0;
                return "";
            }

            throw ShortRead(count);
        }

        var text = count == 0 ? "" : Utf8.GetString(_data, _position, count);
        _position += count;
        return text;
    }

    /// <summary>True when at least n bytes remain; otherwise the buffer is emptied (length 0) and it is false.</summary>
    private protected bool CheckOrEmpty(int n)
    {
        if (Available(n))
        {
            return true;
        }

        _length = 0;
        return false;
    }

    private bool Available(int n) => n >= 0 && _position >= 0 && (long)_position + n <= _length;

    private ReadOnlySpan<byte> Take(int n)
    {
        if (_emptiesOnShortRead ? !CheckOrEmpty(n) : !Available(n))
        {
            throw ShortRead(n);
        }

        var span = new ReadOnlySpan<byte>(_data, _position, n);
        _position += n;
        return span;
    }

    private EndOfStreamException ShortRead(int n) =>
        new("Reading " + n + " bytes at position " + _position + " of a buffer of " + _length + " bytes");

    private void WriteBlock(ReadOnlySpan<byte> block) => block.CopyTo(Span(block.Length));

    /// <summary>
    /// The span a block of n bytes is written into, with the cursor moved past it: at the cursor when it is inside
    /// the content (overwriting, and extending past the old end), else at the end.
    /// </summary>
    private Span<byte> Span(int n)
    {
        int at;
        if (_position < _length)
        {
            if (_position < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(Position), _position, "Cannot write before the start");
            }

            at = _position;
            var end = at + n;
            Reserve(end);
            if (end > _length)
            {
                _length = end;
            }

            _position = end;
        }
        else
        {
            at = _length;
            Reserve(_length + n);
            _length += n;
            _position = _length;
        }

        return _data.AsSpan(at, n);
    }

    private void Reserve(int size)
    {
        if (size <= _data.Length)
        {
            return;
        }

        var grown = new byte[Math.Max(size, Math.Max(16, _data.Length * 2))];
        _data.AsSpan(0, _length).CopyTo(grown);
        _data = grown;
    }
}
