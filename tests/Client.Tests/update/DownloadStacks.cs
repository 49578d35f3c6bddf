using System.IO.Compression;
using System.Security.Cryptography;

namespace Client.Tests.Update;

/// <summary>The launcher's and the game's download fronts behind one shape, so each behaviour is pinned for both.</summary>
internal static class DownloadStacks
{
    public const string Launcher = "launcher";
    public const string Script = "script";

    public static TheoryData<string> Both => new() { Launcher, Script };

    public static void Initialize(string stack, string dir, string url)
    {
        if (stack == Launcher)
            OrvCommon.HTTP.OrvHttpLoader.Initialize(dir, url);
        else
            OrvNet.OrvHttpLoader.Initialize(dir, url);
    }

    public static void Dispose(string stack)
    {
        if (stack == Launcher)
            OrvCommon.HTTP.OrvHttpLoader.Dispose();
        else
            OrvNet.OrvHttpLoader.Dispose();
    }

    /// <summary>Starts a download of the kind ("small", "large", "url"); the finish gives (result, error text).</summary>
    public static void Start(string stack, string kind, string url, string file, Action<int, string> done,
        Action<int, int, float>? progress = null, long size = 0, string? crc = null, string? unzipDir = null)
    {
        if (stack == Launcher)
        {
            Action<OrvCommon.HTTP.IDownloadRequest, OrvCommon.HTTP.DownloadResult> finish = (r, result) => done((int)result, r.ErrorText);
            switch (kind)
            {
                case "small":
                    OrvCommon.HTTP.OrvHttpLoader.DownloadSmall(url, file, file, finish, progress, null, unzipDir, size, crc);
                    break;
                case "large":
                    OrvCommon.HTTP.OrvHttpLoader.DownloadLarge(url, file, file, finish, progress, null, unzipDir, size, crc);
                    break;
                default:
                    OrvCommon.HTTP.OrvHttpLoader.DownloadWithUrl(url, file, file, finish, progress, null, true, unzipDir, size, crc);
                    break;
            }
            return;
        }
        Action<OrvNet.INetDownloadRequest, OrvNet.NetDownloadResult> netFinish = (r, result) => done((int)result, r.ErrorText);
        switch (kind)
        {
            case "small":
                OrvNet.OrvHttpLoader.DownloadSmall(url, file, file, netFinish, progress, null, unzipDir, size, crc);
                break;
            case "large":
                OrvNet.OrvHttpLoader.DownloadLarge(url, file, file, netFinish, progress, null, unzipDir, size, crc);
                break;
            default:
                OrvNet.OrvHttpLoader.DownloadWithUrl(url, file, file, netFinish, progress, null, true, unzipDir, size, crc);
                break;
        }
    }
}

/// <summary>A patch archive made from files of seeded random bytes, with its digest in Base64.</summary>
internal sealed class PatchFixture
{
    public PatchFixture(int seed, params (string Name, int Size)[] files)
        : this(seed, true, files)
    {
    }

    /// <summary>Incompressible files (<paramref name="compressible"/> false) make an archive as large as its content.</summary>
    public PatchFixture(int seed, bool compressible, params (string Name, int Size)[] files)
    {
        var random = new Random(seed);
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (name, size) in files)
            {
                byte[] bytes = new byte[size];
                random.NextBytes(bytes);
                // Half of each file repeats, so the archive compresses and its entries are deflated.
                if (compressible)
                    Array.Copy(bytes, 0, bytes, size / 2, size - size / 2);
                Files[name] = bytes;
                using Stream entry = zip.CreateEntry(name, CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
        Bytes = memory.ToArray();
        Digest = Sha1(Bytes);
    }

    public Dictionary<string, byte[]> Files { get; } = [];

    public byte[] Bytes { get; }

    public string Digest { get; }

    /// <summary>An archive of the entries given by name and text, names taken as they stand.</summary>
    public static byte[] ArchiveOf(params (string Name, string Text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, true))
        {
            foreach (var (name, text) in entries)
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write(text);
            }
        }
        return memory.ToArray();
    }

    public static string Sha1(byte[] bytes) => Convert.ToBase64String(SHA1.HashData(bytes));

    /// <summary>True when every file of the patch is under the folder with the same bytes.</summary>
    public bool IsUnpackedIn(string folder) =>
        Files.All(f => File.Exists(Path.Combine(folder, f.Key)) && File.ReadAllBytes(Path.Combine(folder, f.Key)).AsSpan().SequenceEqual(f.Value));

    /// <summary>True when no file of the patch is under the folder.</summary>
    public bool NoneIn(string folder) => Files.Keys.All(name => !File.Exists(Path.Combine(folder, name)));
}
