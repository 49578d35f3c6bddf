using System.Buffers;
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine.Assets;

/// <summary>
/// The asset bundle file format, version 1. All numbers are little-endian.
/// </summary>
/// <remarks>
/// <code>
/// header, 32 bytes:
///   0   4  magic "RYLB"
///   4   2  format version (1)
///   6   2  flags (0; any other value is refused)
///   8   4  asset count
///   12  4  index length in bytes
///   16  4  CRC-32 of the index
///   20  8  data length in bytes
///   28  4  CRC-32 of header bytes 0..27
/// index, one entry per asset, sorted by name (ordinal):
///   2  name length n (1..1024), then n bytes of UTF-8 name ("folder/file.ext", "/" separated)
///   1  kind (<see cref="AssetKind"/>)
///   8  offset of the asset's bytes from the start of the data
///   4  length of the asset's bytes
///   4  CRC-32 of the asset's bytes
/// data: the assets' bytes back to back, in index order.
/// </code>
/// The file is exactly header + index + data long. Nothing in it depends on the time or the machine it was built on,
/// so the same input gives the same bytes. A reader refuses a file whose magic, version, header or index checksum,
/// lengths or offsets do not hold; an asset whose bytes fail their checksum is refused when it is loaded.
/// </remarks>
public static class AssetBundleFormat
{
    /// <summary>The four bytes every bundle starts with.</summary>
    public static ReadOnlySpan<byte> Magic => "RYLB"u8;

    /// <summary>The format version this engine writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>The size of the fixed header.</summary>
    public const int HeaderSize = 32;

    /// <summary>The longest asset name, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 1024;

    /// <summary>The largest number of assets in one bundle.</summary>
    public const int MaxAssets = 1_000_000;

    /// <summary>The largest index, in bytes.</summary>
    public const int MaxIndexBytes = 64 * 1024 * 1024;

    /// <summary>The largest single asset, in bytes.</summary>
    public const int MaxAssetBytes = 1024 * 1024 * 1024;

    internal const int FixedEntryBytes = 2 + 1 + 8 + 4 + 4;

    internal static uint Crc(ReadOnlySpan<byte> data) => Crc32.HashToUInt32(data);

    /// <summary>Reads and checks the header and index of an open bundle file; throws <see cref="InvalidDataException"/>.</summary>
    internal static BundleEntry[] ReadIndex(SafeFileHandle file, out long dataStart, Action<float>? progress = null)
    {
        long fileLength = RandomAccess.GetLength(file);
        Span<byte> header = stackalloc byte[HeaderSize];
        if (fileLength < HeaderSize || RandomAccess.Read(file, header, 0) != HeaderSize)
            throw new InvalidDataException("the file is shorter than a bundle header");
        if (!header[..4].SequenceEqual(Magic))
            throw new InvalidDataException("the file is not an asset bundle");
        if (BinaryPrimitives.ReadUInt32LittleEndian(header[28..]) != Crc(header[..28]))
            throw new InvalidDataException("the bundle header is damaged");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        if (version != Version)
            throw new InvalidDataException($"the bundle has format version {version}; this build reads version {Version}");
        if (BinaryPrimitives.ReadUInt16LittleEndian(header[6..]) != 0)
            throw new InvalidDataException("the bundle has flags this build does not know");
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(header[8..]);
        uint indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[12..]);
        uint indexCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[16..]);
        ulong dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header[20..]);
        if (count > MaxAssets || indexLength > MaxIndexBytes || (long)indexLength < (long)count * (FixedEntryBytes + 1))
            throw new InvalidDataException("the bundle index has an impossible size");
        if (dataLength > long.MaxValue / 2 || HeaderSize + (long)indexLength + (long)dataLength != fileLength)
            throw new InvalidDataException(fileLength < HeaderSize + (long)indexLength + (long)dataLength
                ? "the bundle is truncated"
                : "the bundle has bytes past its end");
        progress?.Invoke(0.5f);

        byte[] rented = ArrayPool<byte>.Shared.Rent((int)indexLength);
        try
        {
            var entries = ParseIndex(file, rented.AsSpan(0, (int)indexLength), count, indexCrc, dataLength);
            dataStart = HeaderSize + (long)indexLength;
            progress?.Invoke(1f);
            return entries;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    static BundleEntry[] ParseIndex(SafeFileHandle file, Span<byte> index, uint count, uint indexCrc, ulong dataLength)
    {
        if (ReadFully(file, index, HeaderSize) != index.Length)
            throw new InvalidDataException("the bundle is truncated");
        if (Crc(index) != indexCrc)
            throw new InvalidDataException("the bundle index is damaged");

        var entries = new BundleEntry[count];
        int at = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            ReadOnlySpan<byte> rest = index[at..];
            if (rest.Length < 2)
                throw new InvalidDataException("the bundle index is truncated");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(rest);
            if (nameLength == 0 || nameLength > MaxNameBytes || rest.Length < 2 + nameLength + FixedEntryBytes - 2)
                throw new InvalidDataException("the bundle index has a bad entry");
            string name = Encoding.UTF8.GetString(rest.Slice(2, nameLength));
            ReadOnlySpan<byte> fixedPart = rest[(2 + nameLength)..];
            var kind = (AssetKind)fixedPart[0];
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(fixedPart[1..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart[9..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(fixedPart[13..]);
            if (length > MaxAssetBytes || offset > dataLength || length > dataLength - offset)
                throw new InvalidDataException($"the asset \"{name}\" lies outside the bundle's data");
            if (i > 0 && string.CompareOrdinal(entries[i - 1].Name, name) >= 0)
                throw new InvalidDataException("the bundle index is not sorted by name");
            entries[i] = new BundleEntry(name, kind, (long)offset, (int)length, crc);
            at += 2 + nameLength + FixedEntryBytes - 2;
        }
        if (at != index.Length)
            throw new InvalidDataException("the bundle index has bytes past its entries");
        return entries;
    }
    internal static int ReadFully(SafeFileHandle file, Span<byte> into, long offset)
    {
        int total = 0;
        while (total < into.Length)
        {
            int read = RandomAccess.Read(file, into[total..], offset + total);
            if (read <= 0)
                break;
            total += read;
        }
        return total;
    }
}

/// <summary>One asset of a bundle's index.</summary>
internal readonly record struct BundleEntry(string Name, AssetKind Kind, long Offset, int Length, uint Crc);
