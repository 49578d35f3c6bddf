using System.Buffers.Binary;
using System.Text;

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
    public static void Check(Stream archive)
    {
        var (count, offset) = CentralDirectory(archive);
        var record = new byte[46];
        var local = new byte[30];
        long at = offset;
        for (long i = 0; i < count; i++)
        {
            Read(archive, at, record);
            Need(BinaryPrimitives.ReadUInt32LittleEndian(record) == CentralSignature, "The archive's central directory is damaged");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(28));
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(30));
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(record.AsSpan(32));
            var name = new byte[nameLength];
            Read(archive, at + 46, name);
            var extra = new byte[extraLength];
            Read(archive, at + 46 + nameLength, extra);
            string text;
            try
            {
                text = StrictUtf8.GetString(name);
            }
            catch (DecoderFallbackException)
            {
                throw new InvalidDataException("An archive entry name is not valid UTF-8");
            }

            long localAt = LocalHeaderOffset(record, extra);
            Read(archive, localAt, local);
            Need(BinaryPrimitives.ReadUInt32LittleEndian(local) == LocalSignature,
                "The archive entry \"" + text + "\" has no local header where the directory says");
            var localName = new byte[BinaryPrimitives.ReadUInt16LittleEndian(local.AsSpan(26))];
            Read(archive, localAt + 30, localName);
            Need(localName.AsSpan().SequenceEqual(name), "The archive entry \"" + text + "\" has another name in its local header");
            at += 46 + nameLength + extraLength + commentLength;
        }
    }

    /// <summary>The entry count and the offset of the central directory, from the end record (zip64 when it says so).</summary>
    private static (long Count, long Offset) CentralDirectory(Stream archive)
    {
        long length = archive.Length;
        int tail = (int)Math.Min(length, 22 + 0xFFFF);
        var end = new byte[tail];
        Read(archive, length - tail, end);
        for (int p = tail - 22; p >= 0; p--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p)) != EndSignature)
            {
                continue;
            }

            long count = BinaryPrimitives.ReadUInt16LittleEndian(end.AsSpan(p + 10));
            long offset = BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p + 16));
            if ((count == 0xFFFF || offset == 0xFFFFFFFF) && p >= 20
                && BinaryPrimitives.ReadUInt32LittleEndian(end.AsSpan(p - 20)) == End64Locator)
            {
                var record = new byte[56];
                Read(archive, (long)BinaryPrimitives.ReadUInt64LittleEndian(end.AsSpan(p - 12)), record);
                Need(BinaryPrimitives.ReadUInt32LittleEndian(record) == End64Signature, "The archive's end record is damaged");
                count = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(32));
                offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(record.AsSpan(48));
            }

            return (count, offset);
        }

        throw new InvalidDataException("The archive has no end record");
    }

    /// <summary>The local header's offset: in the record, or in the zip64 extra field when the record says so.</summary>
    private static long LocalHeaderOffset(byte[] record, byte[] extra)
    {
        long offset = BinaryPrimitives.ReadUInt32LittleEndian(record.AsSpan(42));
        if (offset != 0xFFFFFFFF)
        {
            return offset;
        }

        for (int p = 0; p + 4 <= extra.Length;)
        {
            int id = BinaryPrimitives.ReadUInt16LittleEndian(extra.AsSpan(p));
            int size = BinaryPrimitives.ReadUInt16LittleEndian(extra.AsSpan(p + 2));
            if (id == 0x0001)
            {
                // The zip64 values come in this order, each only when its field in the record is full.
                int at = p + 4;
                at += BinaryPrimitives.ReadUInt32LittleEndian(record.AsSpan(24)) == 0xFFFFFFFF ? 8 : 0;
                at += BinaryPrimitives.ReadUInt32LittleEndian(record.AsSpan(20)) == 0xFFFFFFFF ? 8 : 0;
                Need(at + 8 <= p + 4 + size && at + 8 <= extra.Length, "The archive's central directory is damaged");
                return (long)BinaryPrimitives.ReadUInt64LittleEndian(extra.AsSpan(at));
            }

            p += 4 + size;
        }

        throw new InvalidDataException("The archive's central directory is damaged");
    }

    private static void Read(Stream archive, long at, byte[] into)
    {
        Need(at >= 0 && at + into.Length <= archive.Length, "The archive's central directory is damaged");
        archive.Position = at;
        archive.ReadExactly(into);
    }

    private static void Need(bool condition, string reason)
    {
        if (!condition)
        {
            throw new InvalidDataException(reason);
        }
    }
}
