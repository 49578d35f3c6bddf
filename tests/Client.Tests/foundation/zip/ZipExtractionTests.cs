using System.Buffers.Binary;
using System.IO.Compression;
using Client.Foundation;

namespace Client.Tests.Foundation;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public class ZipExtractionTests
{
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void MakeZip(string archive, CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            using var stream = zip.CreateEntry(name, level).Open();
            stream.Write(data);
        }
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(81920)]
    [InlineData(1 << 20)]
    public void ProgressComesInStepsOfAtMostOneChunkAndEndsAtTheDeclaredTotal(int chunk)
    {
        using var temp = new TempFolder();
        // Sizes around the chunk and around the blocks the data is moved in, with an empty entry among them.
        var entries = new[] { 0, 1, 999, 1000, 3005, 262_143, 262_144, 300_001 }
            .Select((size, i) => ("f" + i + ".bin", Random(size, i))).ToArray();
        MakeZip(temp["a.zip"], CompressionLevel.Fastest, entries);
        long declared = entries.Sum(e => (long)e.Item2.Length);
        var calls = new List<(long Done, long Total)>();

        var written = ZipExtraction.Extract(temp["a.zip"], temp["out"], new ZipExtraction.Options
        {
            ChunkSize = chunk,
            OnChunk = (done, total) => calls.Add((done, total)),
        });

        Assert.Equal(entries.Select(e => temp["out"] + "/" + e.Item1), written);
        Assert.All(entries, e => Assert.Equal(e.Item2, File.ReadAllBytes(temp["out/" + e.Item1])));
        Assert.All(calls, c => Assert.Equal(declared, c.Total));
        Assert.Equal(declared, calls[^1].Done);
        var steps = calls.Select((c, i) => c.Done - (i == 0 ? 0 : calls[i - 1].Done)).ToList();
        Assert.All(steps, step => Assert.InRange(step, 1, chunk));
    }

    /// <summary>Sets the uncompressed size the local header and the central directory record for the only entry.</summary>
    private static void Declare(string archive, uint size)
    {
        var bytes = File.ReadAllBytes(archive);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), size);
        var central = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), size);
        File.WriteAllBytes(archive, bytes);
    }

    [Theory]
    [InlineData(CompressionLevel.NoCompression, 262_144, -1)]
    [InlineData(CompressionLevel.NoCompression, 262_144, 1)]
    [InlineData(CompressionLevel.Optimal, 262_144, -1)]
    [InlineData(CompressionLevel.Optimal, 262_144, 1)]
    [InlineData(CompressionLevel.Optimal, 524_288, -1)]
    [InlineData(CompressionLevel.Optimal, 10, 1)]
    [InlineData(CompressionLevel.Optimal, 0, 1)]
    public void DataOneByteOffItsDeclaredLengthIsRefusedAndNothingLands(CompressionLevel level, int length, int off)
    {
        using var temp = new TempFolder();
        temp.Write("out/kept.txt", "kept");
        var archive = temp["a.zip"];
        MakeZip(archive, level, ("data.bin", Random(length, 3)));
        Declare(archive, (uint)(length + off));

        Assert.Throws<InvalidDataException>(() =>
            ZipExtraction.Extract(archive, temp["out"], new ZipExtraction.Options { ChunkSize = 2048 }));

        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(temp["out"]).Select(Path.GetFileName));
    }

    [Fact]
    public void FoldersNewToTheTargetAndFoldersAlreadyThereBothEndWithTheArchivesFilesListedOnceInArchiveOrder()
    {
        // New folders move whole out of staging, folders already there take the files one by one: the result and the
        // list of written files are the same either way.
        using var temp = new TempFolder();
        temp.Write("out/old/keep.txt", "kept");
        temp.Write("out/old/sub/same.txt", "old");
        var archive = temp["a.zip"];
        MakeZip(archive, CompressionLevel.Optimal, ("fresh/deep/y.txt", "y1"u8.ToArray()), ("old/sub/same.txt", "new"u8.ToArray()),
            ("top.txt", "t"u8.ToArray()), ("old/new/z.txt", "z"u8.ToArray()), ("fresh/deep/y.txt", "y2"u8.ToArray()),
            ("fresh/empty/", []));

        var written = ZipExtraction.Extract(archive, temp["out"], new ZipExtraction.Options());

        var root = temp["out"].Replace('\\', '/').TrimEnd('/') + "/";
        Assert.Equal(["fresh/deep/y.txt", "old/sub/same.txt", "top.txt", "old/new/z.txt"], written.Select(w => w[root.Length..]));
        var files = Directory.GetFiles(temp["out"], "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(temp["out"], f).Replace('\\', '/'), File.ReadAllText);
        Assert.Equal(new Dictionary<string, string>
        {
            ["fresh/deep/y.txt"] = "y2",
            ["old/sub/same.txt"] = "new",
            ["top.txt"] = "t",
            ["old/new/z.txt"] = "z",
            ["old/keep.txt"] = "kept",
        }, files);
        Assert.True(Directory.Exists(temp["out/fresh/empty"]));
        Assert.Empty(Directory.GetDirectories(temp["out"], ".unzip-*", SearchOption.AllDirectories));
    }
}
