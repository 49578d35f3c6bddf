/*
 * Checks where VirtualFileSystem takes a file from (a local path, the shipped folder or the pack)
 * and when it inflates the bytes. The constructor points the shipped folder at a temporary one and
 * resets the static file system; Dispose undoes this after each test. Packed makes a compressed
 * payload, and OpenPack writes files into a real pack and loads it. The tests then ask for files
 * by a local path together with a relative name.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Client.Resources;
using Client.Tests.Foundation;
using Engine;

namespace Client.Tests.Resources;

[Collection("Engine")]
public sealed class VirtualFileSystemTests : IDisposable
{
    private readonly TempFolder _temp = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// override.
    /// </summary>
    private readonly string _streaming = Application.streamingAssetsPath;

    public VirtualFileSystemTests()
    {
        Application.streamingAssetsPath = _temp["shipped"];
        Directory.CreateDirectory(_temp["shipped"]);
        VirtualFileSystem.ResetForTests();
    }

    /// <summary>
    /// The resets come before the temporary folder is deleted, because a loaded pack lies inside
    /// it.
    /// </summary>
    public void Dispose()
    {
        VirtualFileSystem.ResetForTests();
        AndroidAssetReader.ResetForTests();
        Application.streamingAssetsPath = _streaming;
        _temp.Dispose();
    }

    /// <summary>
    /// Puts the length of the gzip stream, as four little-endian bytes, in front of the stream. A
    /// 30-byte stream gives 34 bytes starting 1E 00 00 00; the prefix is the compressed size, not
    /// the inflated one.
    /// </summary>
    internal static byte[] Packed(byte[] content)
    {
        using var gz = new MemoryStream();
        // Disposing the GZipStream writes its last block and trailer, so the length is right only
        // after this block; the true argument keeps the memory stream open.
        using (var zip = new GZipStream(gz, CompressionLevel.Fastest, true))
        {
            zip.Write(content);
        }

        var payload = new byte[4 + gz.Length];
        BinaryPrimitives.WriteInt32LittleEndian(payload, (int)gz.Length);
        gz.ToArray().CopyTo(payload, 4);
        return payload;
    }

    /// <summary>
    /// Writes the files under packsrc and packs them with that folder as the root, so a test can
    /// look them up by the names it passed in. The final assert stops a test whose pack did not
    /// load.
    /// </summary>
    private void OpenPack(params (string Name, byte[] Bytes)[] files)
    {
        var paths = new List<string>();
        foreach (var (name, bytes) in files)
        {
            var path = _temp["packsrc/" + name];
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            paths.Add(path);
        }

        var writer = PackFileWriter.Create(_temp["scripts.text"]);
        writer.Build(_temp["packsrc"], paths);
        writer.Close();
        VirtualFileSystem.Load(_temp["scripts.text"]);
        Assert.NotNull(VirtualFileSystem.Pack);
    }

    [Fact]
    public void ALocalFileWinsOverThePackAndOnlyLooseFilesAreInflated()
    {
        var packed = Packed(Encoding.UTF8.GetBytes("loose text"));
        // The entry b.txt is later asked for as B.TXT, so pack names must match regardless of
        // case.
        OpenPack(("a.txt", Encoding.UTF8.GetBytes("from pack")), ("b.txt", packed));
        var local = _temp["local/a.txt"];
        Directory.CreateDirectory(_temp["local"]);

        // No local file exists yet, so the pack answers; after the write below the same call must
        // give the local text.
        Assert.Equal("from pack", VirtualFileSystem.LoadFile(local, "a.txt"));
        File.WriteAllBytes(local, packed);
        Assert.Equal("loose text", VirtualFileSystem.LoadFile(local, "a.txt"));
        Assert.Equal("loose text"u8.ToArray(), VirtualFileSystem.LoadBytes(local, "a.txt"));
        // A pack entry holding a packed payload comes back still packed.
        Assert.Equal(packed, VirtualFileSystem.LoadBytes(_temp["local/b.txt"], "B.TXT"));
        Assert.True(VirtualFileSystem.FileExists(_temp["local/b.txt"], "b.txt"));
        Assert.False(VirtualFileSystem.FileExists(_temp["local/c.txt"], "c.txt"));
        // A missing file gives an empty string as text but null as bytes, so only LoadBytes tells
        // missing from empty.
        Assert.Equal("", VirtualFileSystem.LoadFile(_temp["local/c.txt"], "c.txt"));
        Assert.Null(VirtualFileSystem.LoadBytes(_temp["local/c.txt"], "c.txt"));

        VirtualFileSystem.Release();
        Assert.Equal("", VirtualFileSystem.LoadFile(_temp["local/b.txt"], "b.txt"));
    }

    /// <summary>
    /// The first two cases are too short for a four-byte prefix. The third announces 9 bytes but 2
    /// follow, and the last one's prefix is far larger than the single byte after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 9, 0, 0, 0, 1, 2 })]
    [InlineData(new byte[] { 0x41, 0xC3, 0xA9, 0x42, 0x43 })]
    public void BytesWhosePrefixDoesNotMatchTheirLengthAreKeptAsTheyAre(byte[] bytes)
    {
        var local = _temp.Write("l.bin");
        File.WriteAllBytes(local, bytes);
        Assert.Equal(bytes, VirtualFileSystem.LoadBytes(local, "l.bin"));
        Assert.Equal(Encoding.UTF8.GetString(bytes), VirtualFileSystem.LoadFile(local, "l.bin"));
    }

    [Fact]
    public void ABrokenOrOversizedPayloadIsLoggedAndGivesNull()
    {
        var broken = _temp["broken.bin"];
        // The prefix 4 matches the four bytes that follow, so the file is taken for a packed one,
        // but those bytes are no gzip stream.
        File.WriteAllBytes(broken, [4, 0, 0, 0, 1, 2, 3, 4]);
        var bomb = _temp["bomb.bin"];
        File.WriteAllBytes(bomb, Packed(new byte[100_000]));
        // The bomb inflates to 100,000 bytes, ten times this limit. LoadFile then gives null, not
        // the empty string of a missing file.
        VirtualFileSystem.MaxInflatedBytes = 10_000;

        using var log = new LogCapture();
        Assert.Null(VirtualFileSystem.LoadBytes(broken, "broken.bin"));
        Assert.Null(VirtualFileSystem.LoadFile(bomb, "bomb.bin"));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("absFile : ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ShippedFilesAreFoundByNameButNamesNeverLeaveTheirFolder()
    {
        File.WriteAllText(_temp["shipped/res.txt"], "manifest");
        // This file sits one level above the shipped folder, within reach of a name that climbs.
        File.WriteAllText(_temp["secret.txt"], "outside");
        var local = _temp["local/res.txt"];

        Assert.Equal("manifest", VirtualFileSystem.LoadFile(local, "res.txt"));
        Assert.Equal(_temp["shipped/res.txt"], VirtualFileSystem.GetLoosePath(local, "res.txt"));
        Assert.True(VirtualFileSystem.BuiltInExists("res.txt"));
        Assert.Equal("manifest"u8.ToArray(), VirtualFileSystem.ReadBuiltInBytes("res.txt"));

        using var log = new LogCapture();
        // One name climbs directly, one is an absolute path, and one enters a folder and climbs
        // twice: a/.. is back in the shipped folder and the next .. leaves it.
        foreach (var name in new[] { "../secret.txt", _temp["secret.txt"], "a/../../secret.txt" })
        {
            Assert.False(VirtualFileSystem.FileExists(_temp["local/x"], name));
            Assert.Equal("", VirtualFileSystem.LoadFile(_temp["local/x"], name));
            Assert.Null(VirtualFileSystem.ReadBuiltInBytes(name));
        }

        Assert.Contains(log.Errors, e => e.Contains("../secret.txt", StringComparison.Ordinal));
        Assert.Null(VirtualFileSystem.GetLoosePath(_temp["local/none.txt"], "none.txt"));
        Assert.Contains("文件不存在,请检查 absFile : none.txt", log.Errors);
    }

    [Fact]
    public void OnAndroidAnEmptyPackagedFileIsBuiltInButNotLooseSoThePackServes()
    {
        OpenPack(("z.txt", "packed z"u8.ToArray()));
        // Size 0 means present but empty, and -1 means absent. So z.txt is built in yet read from
        // the pack, y.txt is read from the assets, and w.txt is not found.
        var sizes = new Dictionary<string, int> { ["z.txt"] = 0, ["y.txt"] = 3 };
        AndroidAssetReader.GetFileSize = n => sizes.TryGetValue(n, out var s) ? s : -1;
        AndroidAssetReader.GetNativeStreamFromAssets = n => n == "y.txt" ? "yyy"u8.ToArray() : null;
        VirtualFileSystem.Reader = new AndroidAssetReader();

        Assert.True(VirtualFileSystem.BuiltInExists("z.txt"));
        // The native read gives null for z.txt, yet the result must be an empty array, since null
        // stands for a missing file.
        Assert.Equal([], VirtualFileSystem.ReadBuiltInBytes("z.txt")!);
        Assert.Equal("packed z", VirtualFileSystem.LoadFile(_temp["local/z.txt"], "z.txt"));
        Assert.Equal("yyy", VirtualFileSystem.LoadFile(_temp["local/y.txt"], "y.txt"));
        Assert.False(VirtualFileSystem.BuiltInExists("w.txt"));
        Assert.Null(VirtualFileSystem.ReadBuiltInBytes("w.txt"));
    }
}
