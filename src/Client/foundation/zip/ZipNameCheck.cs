using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;
using Microsoft.Win32.SafeHandles;

namespace Client.Foundation;

/// <summary>
/// Checks the entry names of a zip archive the way the framework's reader does not: each name in the central
/// directory must be valid UTF-8 and the same bytes as the name in its entry's local header. A damaged name
/// otherwise unpacks "successfully" under a garbage name (bad bytes turned into replacement characters) while the
/// file that was meant is missing.
/// </summary>
internal static class ZipNameCheck
{
    private const uint EndSignature = 0x06054b50, End64Locator = 0x07064b50, End64Signature = 0x06064b50;
    private const uint CentralSignature = 0x02014b50, LocalSignature = 0x04034b50;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Throws <see cref="InvalidDataException"/> when a name is not valid UTF-8 or differs from its local header's.</summary>
    /// <remarks>The central directory is read at once; each local header with its name is one more read.</remarks>
    public static void Check(string archive)
    {
        using var handle = File.OpenHandle(archive, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess);
        long length = RandomAccess.GetLength(handle);
        var (count, offset, size, end) = CentralDirectory(handle, length);
        // The records lie between the directory's offset and the end record.
        Need(offset >= 0 && size >= 0 && size <= Array.MaxLength && offset <= end - size, "The archive's central directory is damaged");
        var directory = new byte[size];
        Read(handle, length, offset, directory);
        var local = new byte[30 + 0xFFFF];
        var at = 0;
        for (long i = 0; i < count; i++)
        {
            Need(at + 46 <= directory.Length, "The archive's central directory is damaged");
            var record = directory.AsSpan(at);
            Need(BinaryPrimitives.ReadUInt32LittleEndian(record) == CentralSignature, "The archive's central directory is damaged");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(record[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(record[32..]);
            Need(at + 46 + nameLength + extraLength <= directory.Length, "The archive's central directory is damaged");
            var name = record.Slice(46, nameLength);
            if (!Utf8.IsValid(name))
            {
                throw new InvalidDataException("An archive entry name is not valid UTF-8");
            }

            long localAt = LocalHeaderOffset(record, record.Slice(46 + nameLength, extraLength));
            // The local header and as many name bytes as the directory's name: a name of another length differs anyway.
            var header = local.AsSpan(0, 30 + nameLength);
            Read(handle, length, localAt, header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != LocalSignature)
            {
                throw new InvalidDataException("The archive entry \"" + StrictUtf8.GetString(name) + "\" has no local header where the directory says");
            }

            if (BinaryPrimitives.ReadUInt16LittleEndian(header[26..]) != nameLength || !header[30..].SequenceEqual(name))
            {
                throw new InvalidDataException("The archive entry \"" + StrictUtf8.GetString(name) + "\" has another name in its local header");
            }
            at += 46 + nameLength + extraLength + commentLength;
        }
    }

    /// <summary>
    /// The entry count, the offset and the size of the central directory, from the end record (zip64 when it says so),
    /// and where the end record (zip64 or not) begins, which the directory comes before.
    /// </summary>
    private static (long Count, long Offset, long Size, long End) CentralDirectory(SafeFileHandle archive, long length)
    {
        int tail = (int)Math.Min(length, 22 + 0xFFFF);
        var end = new byte[tail];
        Read(archive, length, length - tail, end);
        for (int p = tail - 22; p >= 0; p--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p)) != EndSignature)
            {
                continue;
            }

            long count = BinaryPrimitives.ReadUInt16LittleEndian(end.AsSpan(p + 10));
            long size = BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p + 12));
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p + 16));
            long endAt = length - tail + p;
            if ((count == 0xFFFF || offset == 0xFFFFFFFF) && p >= 20
                && BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p - 20)) == End64Locator)
            {
                var record = new byte[56];
                endAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(end.AsSpan(p - 12));
                Read(archive, length, endAt, record);
                Need(BinaryPrimitives.ReadUInt32LittleEndian(record) == End64Signature, "The archive's end record is damaged");
                count = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(32));
                size = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(40));
                offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(48));
            }

            return (count, offset, size, endAt);
        }

        throw new InvalidDataException("The archive has no end record");
    }

    /// <summary>The local header's offset: in the record, or in the zip64 extra field when the record says so.</summary>
    private static long LocalHeaderOffset(ReadOnlySpan<byte> record, ReadOnlySpan<byte> extra)
    {
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(record[42..]);
        if (offset != 0xFFFFFFFF)
        {
            return offset;
        }

        for (int p = 0; p + 4 <= extra.Length;)
        {
            int id = BinaryPrimitives.ReadUInt16LittleEndian(extra[p..]);
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra[(p + 2)..]);
            if (id == 0x0001)
            {
                // The zip64 values come in this order, each only when its field in the record is full.
                int at = p + 4;
                at += BinaryPrimitives.ReadUInt32LittleEndian(record[24..]) == 0xFFFFFFFF ? 8 : 0;
                at += BinaryPrimitives.ReadUInt32LittleEndian(record[20..]) == 0xFFFFFFFF ? 8 : 0;
                Need(at + 8 <= p + 4 + size && at + 8 <= extra.Length, "The archive's central directory is damaged");
                return (long)BinaryPrimitives.ReadUInt64LittleEndian(extra[at..]);
            }

            p += 4 + size;
        }

        throw new InvalidDataException("The archive's central directory is damaged");
    }

    private static void Read(SafeFileHandle archive, long length, long at, Span<byte> into)
    {
        Need(at >= 0 && at <= length - into.Length, "The archive's central directory is damaged");
        for (int done = 0, read; done < into.Length; done += read)
        {
            read = RandomAccess.Read(archive, into[done..], at + done);
            Need(read > 0, "The archive's central directory is damaged");
        }
    }

    private static void Need(bool condition, string reason)
    {
        if (!condition)
        {
            throw new InvalidDataException(reason);
        }
    }
}
