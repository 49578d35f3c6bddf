using System.Buffers.Binary;
using System.Text;

namespace Engine.Assets;

/// <summary>
/// Builds an asset bundle file (see <see cref="AssetBundleFormat"/>): add named assets with their kinds and bytes,
/// then write. Entries are written sorted by name, so the same assets give the same bytes in any order of adding.
/// </summary>
public sealed class AssetBundleWriter
{
    readonly SortedDictionary<string, (AssetKind Kind, byte[] Bytes)> _assets = new(StringComparer.Ordinal);
    readonly HashSet<string> _folded = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The number of assets added.</summary>
    public int Count => _assets.Count;

    /// <summary>
    /// Adds an asset. Names are "/"-separated relative paths ("ui/login.prefab"); a name that is empty, too long,
    /// rooted, has a "." or ".." segment, or equals an added name ignoring case is refused.
    /// </summary>
    public AssetBundleWriter Add(string name, AssetKind kind, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        CheckName(name);
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), $"Unknown asset kind {(int)kind}.");
        if (bytes.Length > AssetBundleFormat.MaxAssetBytes)
            throw new ArgumentException($"The asset \"{name}\" is larger than a bundle allows.", nameof(bytes));
        if (!_folded.Add(name))
            throw new ArgumentException($"The bundle already holds an asset named \"{name}\".", nameof(name));
        if (_assets.Count >= AssetBundleFormat.MaxAssets)
            throw new InvalidOperationException("The bundle holds as many assets as the format allows.");
        _assets.Add(name, (kind, bytes));
        return this;
    }

    /// <summary>Adds a text asset, stored as UTF-8.</summary>
    public AssetBundleWriter AddText(string name, AssetKind kind, string text) =>
        Add(name, kind, Encoding.UTF8.GetBytes(text));

    /// <summary>Adds the manifest asset "AssetBundleManifest".</summary>
    public AssetBundleWriter AddManifest(AssetBundleManifest manifest)
    {
        ArgumentNullException.ThrowIfNull(manifest);
        return AddText(AssetBundleManifest.AssetName, AssetKind.Manifest, manifest.ToJson());
    }

    /// <summary>The bundle's bytes.</summary>
    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Writes the bundle to a stream.</summary>
    public void WriteTo(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var index = new MemoryStream();
        Span<byte> fixedPart = stackalloc byte[AssetBundleFormat.FixedEntryBytes - 2];
        Span<byte> two = stackalloc byte[2];
        long offset = 0;
        foreach (var (name, (kind, bytes)) in _assets)
        {
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            BinaryPrimitives.WriteUInt16LittleEndian(two, (ushort)nameBytes.Length);
            index.Write(two);
            index.Write(nameBytes);
            fixedPart[0] = (byte)kind;
            BinaryPrimitives.WriteUInt64LittleEndian(fixedPart[1..], (ulong)offset);
            BinaryPrimitives.WriteUInt32LittleEndian(fixedPart[9..], (uint)bytes.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(fixedPart[13..], AssetBundleFormat.Crc(bytes));
            index.Write(fixedPart);
            offset += bytes.Length;
        }
        if (index.Length > AssetBundleFormat.MaxIndexBytes)
            throw new InvalidOperationException("The bundle index is larger than the format allows.");

        Span<byte> header = stackalloc byte[AssetBundleFormat.HeaderSize];
        AssetBundleFormat.Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], AssetBundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(header[8..], (uint)_assets.Count);
        BinaryPrimitives.WriteUInt32LittleEndian(header[12..], (uint)index.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], AssetBundleFormat.Crc(index.GetBuffer().AsSpan(0, (int)index.Length)));
        BinaryPrimitives.WriteUInt64LittleEndian(header[20..], (ulong)offset);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], AssetBundleFormat.Crc(header[..28]));
        stream.Write(header);
        index.Position = 0;
        index.CopyTo(stream);
        foreach (var (_, (_, bytes)) in _assets)
            stream.Write(bytes);
    }

    /// <summary>Writes the bundle to a file through a temporary file and a rename, so a reader never sees half a bundle.</summary>
    public void WriteFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, ToArray());
    }

    static void CheckName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Encoding.UTF8.GetByteCount(name) > AssetBundleFormat.MaxNameBytes)
            throw new ArgumentException($"The asset name \"{name}\" is too long.", nameof(name));
        if (name.Contains('\\') || name.Contains('\0') || name.StartsWith('/') || name.EndsWith('/')
            || name.Split('/').Any(s => s.Length == 0 || s == "." || s == ".."))
            throw new ArgumentException($"The asset name \"{name}\" is not a relative path.", nameof(name));
    }
}
