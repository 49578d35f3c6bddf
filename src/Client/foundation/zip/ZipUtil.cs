using System.IO.Compression;

namespace Client.Foundation;

/// <summary>Gzip of byte arrays, and zip archives built from files and folders or unpacked into a folder.</summary>
public sealed class ZipUtil
{
    /// <summary>The files found by <see cref="ScanFolder"/>.</summary>
    public List<string> Files { get; } = [];

    /// <summary>The folders without files or subfolders found by <see cref="ScanFolder"/>.</summary>
    public List<string> EmptyFolders { get; } = [];

    /// <summary>The bytes as one gzip member at the codec's default level, trailer included.</summary>
    public static byte[] GzipBytes(byte[] bytes) => GzipCodec.Compress(bytes);

    /// <summary>
    /// The data of a gzip member, read 1,024 bytes at a time. Data that is not gzip, is cut short, fails its trailer's
    /// CRC-32 or length, or unpacks to more than the cap is an error.
    /// </summary>
    public static byte[] GunzipBytes(byte[] bytes, long maxBytes = GzipCodec.DefaultMaxBytes) =>
        GzipCodec.Decompress(bytes, 1024, maxBytes);

    /// <summary>Depth first: the files of the tree into <see cref="Files"/>, its empty folders into <see cref="EmptyFolders"/>.</summary>
    public void ScanFolder(string folder)
    {
        var subs = Directory.GetDirectories(folder);
        foreach (var sub in subs)
        {
            ScanFolder(sub);
        }

        var own = Directory.GetFiles(folder);
        Files.AddRange(own);
        if (own.Length == 0 && subs.Length == 0)
        {
            EmptyFolders.Add(folder);
        }
    }

    /// <summary>
    /// Packs one file into a new archive, its entry named by the source path as given. Reading stops at the file's length or when a read
    /// gives nothing more, so a file that shrinks meanwhile cannot hang it.
    /// </summary>
    public void ZipFile(string source, string archive, int level, int bufferSize)
    {
        if (!File.Exists(source))
        {
            throw new FileNotFoundException("The specified file " + source + " could not be found. Zipping aborderd");
        }

        using (var input = File.OpenRead(source))
        using (var output = new FileStream(archive, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create))
        {
            var entry = zip.CreateEntry(source, LevelOf(level));
            using var entryStream = entry.Open();
            var buffer = new byte[Math.Max(1, bufferSize)];
            var length = input.Length;
            long written = 0;
            try
            {
                while (written < length)
                {
                    var read = input.Read(buffer, 0, buffer.Length);
                    if (read == 0)
                    {
                        break;
                    }

                    entryStream.Write(buffer, 0, read);
                    written += read;
                }
            }
            catch
            {
                GC.Collect();
                throw;
            }
        }

        GC.Collect();
    }

    /// <summary>
    /// Packs the scanned files and empty folders into a new archive; each entry is named by its path without the
    /// scan's leading prefix, as a relative name.
    /// </summary>
    public void ZipFolders(IEnumerable<IDirectoryScanner> scanners, string archive, int level)
    {
        using (var output = new FileStream(archive, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create))
        {
            foreach (var scan in scanners)
            {
                foreach (var path in scan.Files)
                {
                    var bytes = File.ReadAllBytes(path);
                    var entry = zip.CreateEntry(EntryName(path, scan.ParentPrefix), LevelOf(level));
                    entry.LastWriteTime = DateTimeOffset.Now;
                    using var entryStream = entry.Open();
                    entryStream.Write(bytes);
                }

                Files.Clear();
                foreach (var folder in scan.EmptyFolders)
                {
                    zip.CreateEntry(EntryName(folder, scan.ParentPrefix) + "/");
                }
            }

            EmptyFolders.Clear();
        }

        GC.Collect();
    }

    private static string EntryName(string path, string prefix)
    {
        var name = prefix.Length > 0 && path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : path;
        name = name.Replace('\\', '/');
        if (name.Length >= 2 && name[1] == ':')
        {
            name = name[2..];
        }

        return name.TrimStart('/');
    }

    /// <summary>
    /// Unpacks the archive into the folder and returns the paths of the files written, in archive order. The archive
    /// is checked as it unpacks (names that leave the folder, sizes, lengths and CRC-32 of the entries, links in the
    /// folder) and lands in the folder only as a whole: on any failure nothing of it is left there.
    /// </summary>
    /// <exception cref="InvalidDataException">The archive is damaged, leaves the folder or unpacks past the cap.</exception>
    public List<string> UnzipToFolder(string archive, string destination,
        long maxTotalBytes = ZipExtraction.DefaultMaxTotalBytes)
    {
        try
        {
            return ZipExtraction.Extract(archive, destination, new ZipExtraction.Options
            {
                ChunkSize = 2048,
                MaxTotalBytes = maxTotalBytes,
                CreateDirectory = path => Directory.CreateDirectory(path),
                FilesGiveWayToFolders = false,
            });
        }
        finally
        {
            GC.Collect();
        }
    }

    private static CompressionLevel LevelOf(int level) => level switch
    {
        <= 0 => CompressionLevel.NoCompression,
        <= 5 => CompressionLevel.Fastest,
        <= 8 => CompressionLevel.Optimal,
        _ => CompressionLevel.SmallestSize,
    };
}
