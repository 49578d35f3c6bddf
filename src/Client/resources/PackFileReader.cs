using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Client.Foundation;

namespace Client.Resources;

/// <summary>
/// Reads a pack file over an open stream: the header, the index of entries and each entry's bytes, unscrambled. The
/// header and the index are checked before anything is trusted: the total length must be the file's length, the
/// index must lie between the header and the end, and every entry must lie between the header and the index. A pack
/// that fails a check is refused by <see cref="Initialize"/>, and <see cref="Problem"/> says why.
/// </summary>
public class PackFileReader
{
    private static readonly UTF8Encoding Utf8 = new(false, false);

    private FileStream? _stream;

    public PackFileReader(FileStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _stream = stream;
    }

    public PackHeader Header { get; } = new(0, 0);

    public Dictionary<string, PackEntry> Entries { get; } = new(StringComparer.Ordinal);

    public StringScrambler Scrambler { get; } = new();

    /// <summary>Why the last check refused the pack; empty while it is sound.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The entry's unscrambled bytes as UTF-8 text; "" when no entry has the lower-cased name.</summary>
    public virtual string ReadText(string name)
    {
        var bytes = ReadEntryBytes(name);
        return bytes == null ? "" : Utf8.GetString(bytes);
    }

    /// <summary>Disposes the stream and forgets it.</summary>
    public virtual void Close()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>
    /// A new array of <paramref name="length"/> bytes read at <paramref name="offset"/>, reading until it is full or
    /// the file ends (a missing tail stays zero); unscrambled when the flag is set.
    /// </summary>
    public virtual byte[] ReadBytes(long offset, long length, bool unscramble)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, Array.MaxLength);
        var stream = _stream ?? throw new ObjectDisposedException(nameof(PackFileReader));
        var bytes = new byte[length];
        var filled = 0;
        while (filled < bytes.Length)
        {
            var read = RandomAccess.Read(stream.SafeFileHandle, bytes.AsSpan(filled), offset + filled);
            if (read <= 0)
            {
                break;
            }

            filled += read;
        }

        if (unscramble)
        {
            PackBytes.ShiftDownInPlace(bytes, StringScrambler.Shift);
        }

        return bytes;
    }

    /// <summary>The entry's unscrambled bytes as UTF-8 text.</summary>
    public virtual string ReadEntryText(PackEntry entry)
    {
        var bytes = ReadEntry(entry, true);
        return bytes == null ? "" : Utf8.GetString(bytes);
    }

    /// <summary>Whether an entry has the lower-cased name.</summary>
    public virtual bool Contains(string name) => name != null && Entries.ContainsKey(name.ToLowerInvariant());

    /// <summary>Reads the header and, when it is sound, the index; false when either is refused.</summary>
    public virtual bool Initialize()
    {
        if (!ReadHeader())
        {
            return false;
        }

        try
        {
            ReadIndex();
            return true;
        }
        catch (InvalidDataException e)
        {
            Problem = e.Message;
            Entries.Clear();
            return false;
        }
    }

    /// <summary>
    /// Reads the index from the index offset to the end of the file into <see cref="Entries"/>; the first entry of a
    /// name wins. An index that is cut short, counts more entries than it holds, or places an entry outside the
    /// entry data is an <see cref="InvalidDataException"/>.
    /// </summary>
    public virtual void ReadIndex()
    {
        var fileLength = Length();
        var index = ReadBytes(Header.IndexOffset, fileLength - Header.IndexOffset, false);
        var span = index.AsSpan();
        if (span.Length < 4)
        {
            throw new InvalidDataException("the index holds no entry count");
        }

        var count = BinaryPrimitives.ReadInt32LittleEndian(span);
        var position = 4;
        // Every record takes at least 20 bytes (a name length and two 64-bit numbers).
        if (count < 0 || count > (span.Length - 4) / 20)
        {
            throw new InvalidDataException(Text("the index counts {0} entries in {1} bytes", count, span.Length));
        }

        for (var i = 0; i < count; i++)
        {
            if (span.Length - position < 4)
            {
                throw new InvalidDataException(Text("the index ends inside entry {0}", i, 0));
            }

            var nameLength = BinaryPrimitives.ReadInt32LittleEndian(span[position..]);
            position += 4;
            if (nameLength < 0 || nameLength > span.Length - position - 16)
            {
                throw new InvalidDataException(Text("entry {0} has a name of {1} bytes past the index", i, nameLength));
            }

            var name = Utf8.GetString(span.Slice(position, nameLength));
            position += nameLength;
            var offset = BinaryPrimitives.ReadInt64LittleEndian(span[position..]);
            var length = BinaryPrimitives.ReadInt64LittleEndian(span[(position + 8)..]);
            position += 16;
            if (offset < PackHeader.Size || length < 0 || offset > Header.IndexOffset || length > Header.IndexOffset - offset)
            {
                throw new InvalidDataException("entry \"" + name + "\" lies outside the entry data");
            }

            Entries.TryAdd(name, new PackEntry { Name = name, Offset = offset, Length = length });
        }
    }

    /// <summary>
    /// Reads the total length and the index offset and checks them: the total length must equal the file's length
    /// (else the index offset is not read) and the index offset must lie between the header and the end.
    /// </summary>
    public virtual bool ReadHeader()
    {
        var fileLength = Length();
        if (fileLength < PackHeader.Size)
        {
            Problem = Text("the file is {0} bytes long, shorter than its header", fileLength, 0);
            return false;
        }

        var head = ReadBytes(0, PackHeader.Size, false);
        Header.TotalLength = BinaryPrimitives.ReadInt64LittleEndian(head);
        if (Header.TotalLength != fileLength)
        {
            Problem = Text("the header gives a length of {0} for a file of {1} bytes", Header.TotalLength, fileLength);
            return false;
        }

        Header.IndexOffset = BinaryPrimitives.ReadInt64LittleEndian(head.AsSpan(8));
        if (Header.IndexOffset < PackHeader.Size || Header.IndexOffset > fileLength)
        {
            Problem = Text("the index offset {0} lies outside the file of {1} bytes", Header.IndexOffset, fileLength);
            return false;
        }

        return true;
    }

    /// <summary>The entry's bytes, unscrambled when the flag is set.</summary>
    public virtual byte[]? ReadEntry(PackEntry entry, bool unscramble)
    {
        ArgumentNullException.ThrowIfNull(entry);
        return ReadBytes(entry.Offset, entry.Length, unscramble);
    }

    /// <summary>The unscrambled bytes of the entry with the lower-cased name; null when there is none.</summary>
    public virtual byte[]? ReadEntryBytes(string name)
    {
        if (name == null || !Entries.TryGetValue(name.ToLowerInvariant(), out var entry))
        {
            return null;
        }

        return ReadEntry(entry, true);
    }

    /// <summary>Appends "{time}[Info]:{message}" to a text file, creating it when missing.</summary>
    public static void AppendLog(string path, string message)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0}{1}:{2}",
            DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), "[Info]", message);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        using var writer = new StreamWriter(stream, Utf8);
        writer.WriteLine(line);
        writer.Flush();
    }

    private long Length() => (_stream ?? throw new ObjectDisposedException(nameof(PackFileReader))).Length;

    private static string Text(string format, long a, long b) =>
        string.Format(CultureInfo.InvariantCulture, format, a, b);
}
