using System.Buffers.Binary;
using Client.Foundation;

namespace Client.Resources;

/// <summary>
/// Writes a pack file from a list of files (a build tool): a 16-byte header, the scrambled bytes of each file, and
/// the index of names, offsets and lengths. An entry's name is the file's path with its leading root taken off,
/// forward slashes, lower case and no leading slash.
/// </summary>
public sealed class PackFileWriter
{
    private FileStream? _stream;

    private PackFileWriter(FileStream stream)
    {
        _stream = stream;
    }

    public StringScrambler Scrambler { get; } = new();

    /// <summary>Deletes any file at the path and creates it anew for writing.</summary>
    public static PackFileWriter Create(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }

        return new PackFileWriter(new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None));
    }

    /// <summary>Writes the pack: header, every existing file of the list in order, the index, the final header.</summary>
    public void Build(string root, IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var rootText = (root ?? "").Replace('\\', '/');
        var header = new PackHeader(0, 0);
        WriteHeader(header);
        var entries = new List<PackEntry>();
        foreach (var file in files)
        {
            var path = file.Replace('\\', '/');
            var bytes = ReadScrambled(path);
            if (bytes == null)
            {
                continue;
            }

            var entry = new PackEntry { Name = EntryName(rootText, path), Offset = Position, Length = bytes.Length };
            entries.Add(entry);
            WriteEntry(bytes);
        }

        header.IndexOffset = Position;
        WriteIndex(entries);
        header.TotalLength = Length;
        WriteHeader(header);
    }

    /// <summary>The entry name of a path: the root taken off its start only, lower case, one leading "/" removed.</summary>
    internal static string EntryName(string root, string path)
    {
        var name = root.Length != 0 && path.StartsWith(root, StringComparison.Ordinal) ? path[root.Length..] : path;
        name = name.ToLowerInvariant();
        return name.StartsWith('/') ? name[1..] : name;
    }

    /// <summary>The file's whole content shifted up by the build's shift; null when there is no file.</summary>
    public byte[]? ReadScrambled(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var bytes = File.ReadAllBytes(path);
        PackBytes.ShiftUpInPlace(bytes, StringScrambler.Shift);
        return bytes;
    }

    /// <summary>Writes the count, then each entry's name, offset and length, as one block.</summary>
    public void WriteIndex(IReadOnlyList<PackEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var index = new DataBuffer();
        index.WriteInt32(entries.Count);
        foreach (var entry in entries)
        {
            index.WriteString(entry.Name);
            index.WriteInt64(entry.Offset);
            index.WriteInt64(entry.Length);
        }

        Write(index.ToArray());
    }

    public void WriteEntry(byte[] bytes) => Write(bytes);

    public long Position => Stream.Position;

    public long Length => Stream.Length;

    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Stream.Write(bytes);
    }

    /// <summary>Seeks to the start and writes the total length and the index offset, then returns to the end.</summary>
    public void WriteHeader(PackHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        Span<byte> head = stackalloc byte[PackHeader.Size];
        BinaryPrimitives.WriteInt64LittleEndian(head, header.TotalLength);
        BinaryPrimitives.WriteInt64LittleEndian(head[8..], header.IndexOffset);
        var end = Math.Max(Stream.Length, PackHeader.Size);
        Stream.Seek(0, SeekOrigin.Begin);
        Stream.Write(head);
        Stream.Seek(end, SeekOrigin.Begin);
    }

    /// <summary>Flushes, closes and disposes the stream.</summary>
    public void Close()
    {
        if (_stream == null)
        {
            return;
        }

        _stream.Flush(true);
        _stream.Dispose();
        _stream = null;
    }

    private FileStream Stream => _stream ?? throw new ObjectDisposedException(nameof(PackFileWriter));
}
