/*
 * Runs ZipExtraction.Extract on archives built in a temporary folder and checks the progress it
 * reports, the list it returns and what ends up on disk. MakeZip writes a sound archive; Declare
 * and CentralRecord then let a test edit header bytes in the finished file, so that the data no
 * longer fits what the archive says of it. The refusal tests put out/kept.txt into the target
 * first and end with AssertOnlyTheKeptFile, which shows that a failed or cancelled run left
 * nothing behind. Several tests take the worker count as a parameter, because one thread and
 * several must give the same outcome.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Client.Foundation;

namespace Client.Tests.Foundation;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public class ZipExtractionTests
{
    /// <summary>
    /// The seed fixes the bytes, so a failing case repeats exactly. Inside, new Random(seed) still
    /// means System.Random, since a type is expected there and this method's name is not
    /// considered.
    /// </summary>
    private static byte[] Random(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private static void MakeZip(string archive, CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        // Create mode wants a path that does not exist yet. The central directory is written when
        // the archive is disposed, so the file can be read or patched only after this method
        // returns.
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var (name, data) in entries)
        {
            // Create mode allows one open entry at a time, so the stream has to close at the end
            // of each pass, before the next entry is created.
            using var stream = zip.CreateEntry(name, level).Open();
            stream.Write(data);
        }
    }

    [Theory]
    [InlineData(1000, 1)]
    [InlineData(81920, 1)]
    [InlineData(1 << 20, 1)]
    [InlineData(1000, 4)]
    [InlineData(81920, 8)]
    public void ProgressComesInStepsOfAtMostOneChunkAndEndsAtTheDeclaredTotal(int chunk, int workers)
    {
        using var temp = new TempFolder();
        // Sizes around the chunk and around the blocks the data is moved in, with an empty entry among them.
        var entries = new[] { 0, 1, 999, 1000, 3005, 262_143, 262_144, 300_001 }
            .Select((size, i) => ("f" + i + ".bin", Random(size, i))).ToArray();
        MakeZip(temp["a.zip"], CompressionLevel.Fastest, entries);
        // The sizes add up to 829,293 bytes, so a chunk of 1 << 20 is larger than the whole
        // archive's data, while a chunk of 1000 needs at least 830 calls.
        long declared = entries.Sum(e => (long)e.Item2.Length);
        var calls = new List<(long Done, long Total)>();
        var begun = new List<(int Done, int Count)>();

        // With several threads the callbacks still come one at a time, so plain lists take them.
        var written = ZipExtraction.Extract(temp["a.zip"], temp["out"], new ZipExtraction.Options
        {
            ChunkSize = chunk,
            Workers = workers,
            OnChunk = (done, total) => calls.Add((done, total)),
            OnEntry = (done, count) => begun.Add((done, count)),
        });

        // The list follows the archive's order whichever worker finished first, includes the empty
        // entry, and joins the target as it was given to the entry name with a forward slash.
        Assert.Equal(entries.Select(e => temp["out"] + "/" + e.Item1), written);
        Assert.All(entries, e => Assert.Equal(e.Item2, File.ReadAllBytes(temp["out/" + e.Item1])));
        Assert.All(calls, c => Assert.Equal(declared, c.Total));
        Assert.Equal(declared, calls[^1].Done);
        // OnChunk reports running totals; the differences give the size of each step, the first
        // one counted from zero. Totals of 1000, 2000 and 2005 become steps of 1000, 1000 and 5.
        var steps = calls.Select((c, i) => c.Done - (i == 0 ? 0 : calls[i - 1].Done)).ToList();
        // The lower bound of 1 means that no call may repeat a total, so the empty entry must not
        // cause a chunk call of its own.
        Assert.All(steps, step => Assert.InRange(step, 1, chunk));
        // OnEntry counts from one, (1, 8) up to (8, 8), and must stay in that order with eight
        // workers too.
        Assert.Equal(entries.Select((_, i) => (i + 1, entries.Length)), begun);
    }

    /// <summary>A refused extraction left the target as it was: its one file, and no staging folder.</summary>
    private static void AssertOnlyTheKeptFile(string target) =>
        Assert.Equal(["kept.txt"], Directory.GetFileSystemEntries(target).Select(Path.GetFileName));

    /// <summary>Sets the uncompressed size the local header and the central directory record for the only entry.</summary>
    private static void Declare(string archive, uint size)
    {
        var bytes = File.ReadAllBytes(archive);
        // A local header keeps the uncompressed size 22 bytes in, and the only entry's header
        // starts at byte 0. The central record keeps it 24 bytes in, after its signature. Both are
        // set alike, so the headers agree with each other and only the data contradicts them.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(22), size);
        var central = bytes.AsSpan().IndexOf("PK\u0001\u0002"u8);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), size);
        File.WriteAllBytes(archive, bytes);
    }

    /// <summary>
    /// Covers stored and compressed data, declared one byte too short or too long. The length
    /// 262,144 with -1 declares 262,143, and the empty entry with +1 declares a byte that never
    /// comes. Length 0 is paired only with +1, so the cast to uint in the call of Declare gets no
    /// negative number.
    /// </summary>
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

        AssertOnlyTheKeptFile(temp["out"]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void FoldersNewToTheTargetAndFoldersAlreadyThereBothEndWithTheArchivesFilesListedOnceInArchiveOrder(int workers)
    {
        // New folders move whole out of staging, folders already there take the files one by one: the result and the
        // list of written files are the same either way.
        using var temp = new TempFolder();
        temp.Write("out/old/keep.txt", "kept");
        temp.Write("out/old/sub/same.txt", "old");
        var archive = temp["a.zip"];
        // The name fresh/deep/y.txt comes twice: the later content, y2, must win, while the
        // returned list names the file once, at its first place. The entry ending in a slash is a
        // folder, which is created but not listed.
        MakeZip(archive, CompressionLevel.Optimal, ("fresh/deep/y.txt", "y1"u8.ToArray()), ("old/sub/same.txt", "new"u8.ToArray()),
            ("top.txt", "t"u8.ToArray()), ("old/new/z.txt", "z"u8.ToArray()), ("fresh/deep/y.txt", "y2"u8.ToArray()),
            ("fresh/empty/", []));

        var written = ZipExtraction.Extract(archive, temp["out"], new ZipExtraction.Options { Workers = workers });

        // Slashes are unified and exactly one is left at the end, so cutting root.Length
        // characters off a written path leaves the entry name.
        var root = temp["out"].Replace('\\', '/').TrimEnd('/') + "/";
        Assert.Equal(["fresh/deep/y.txt", "old/sub/same.txt", "top.txt", "old/new/z.txt"], written.Select(w => w[root.Length..]));
        var files = Directory.GetFiles(temp["out"], "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(temp["out"], f).Replace('\\', '/'), File.ReadAllText);
        // Comparing the whole dictionary also catches files that should not be there, and shows
        // that old/keep.txt outlived the merge into its folder.
        Assert.Equal(new Dictionary<string, string>
        {
            ["fresh/deep/y.txt"] = "y2",
            ["old/sub/same.txt"] = "new",
            ["top.txt"] = "t",
            ["old/new/z.txt"] = "z",
            ["old/keep.txt"] = "kept",
        }, files);
        Assert.True(Directory.Exists(temp["out/fresh/empty"]));
        // The search covers all depths, so a staging folder left inside a subfolder would be found
        // as well.
        Assert.Empty(Directory.GetDirectories(temp["out"], ".unzip-*", SearchOption.AllDirectories));
    }

    /// <summary>The central directory record of the entry of this name (its local header is the other copy of the name).</summary>
    private static int CentralRecord(byte[] bytes, string name)
    {
        var raw = System.Text.Encoding.UTF8.GetBytes(name);
        // Each step resumes one byte past the last hit. The loop ends only by returning, so the
        // name must be one the archive's directory holds.
        for (var at = bytes.AsSpan().IndexOf(raw); ; at += 1 + bytes.AsSpan(at + 1).IndexOf(raw))
        {
            // A central record has 46 fixed bytes before the name, and the signature PK 1 2 reads
            // as 0x02014b50 in little-endian order. In a local header the name follows after 30
            // bytes, so that hit fails the test. The check of at comes first to keep the read from
            // starting before the array.
            if (at >= 46 && BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at - 46)) == 0x02014b50)
            {
                return at - 46;
            }
        }
    }

    /// <summary>Twelve entries of mixed sizes, so that several threads share them and the largest go first.</summary>
    private static (string Name, byte[] Data)[] ManyEntries() =>
        Enumerable.Range(0, 12).Select(i => ("d" + (i % 3) + "/f" + i + ".bin", Random(20_000 + (i * 37_000 % 150_000), 40 + i))).ToArray();

    [Theory]
    [InlineData("crc", 1)]
    [InlineData("crc", 4)]
    [InlineData("declared smaller", 1)]
    [InlineData("declared smaller", 4)]
    [InlineData("declared larger", 4)]
    public void ADamagedEntryAmongManyFailsTheWholeExtractionOnAnyNumberOfThreads(string damage, int workers)
    {
        using var temp = new TempFolder();
        temp.Write("out/kept.txt", "kept");
        var archive = temp["a.zip"];
        var entries = ManyEntries();
        MakeZip(archive, CompressionLevel.Optimal, entries);
        var bytes = File.ReadAllBytes(archive);
        // Two entries damaged alike, one early and one late in the archive.
        foreach (var index in new[] { 3, 10 })
        {
            var central = CentralRecord(bytes, entries[index].Name);
            // The central record stores the offset of the entry's local header 42 bytes in, which
            // gives the second place to patch without another search.
            var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(central + 42));
            var length = (uint)entries[index].Data.Length;
            switch (damage)
            {
                case "crc":
                    // XOR with a value other than zero is sure to change the byte, so the recorded
                    // checksum cannot match by chance.
                    bytes[central + 16] ^= 0x5A;
                    break;
                default:
                    // Entry 3 holds 131,000 bytes, so it is declared as 130,999 or 131,001; entry
                    // 10 holds 90,000. Both headers get the same size, so the mismatch shows only
                    // against the data.
                    var size = damage == "declared smaller" ? length - 1 : length + 1;
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), size);
                    BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(local + 22), size);
                    break;
            }
        }

        File.WriteAllBytes(archive, bytes);

        // Assert.Throws wants this exact type, so an error raised on a worker must reach the
        // caller as itself and not wrapped in an AggregateException.
        var error = Assert.Throws<InvalidDataException>(() =>
            ZipExtraction.Extract(archive, temp["out"], new ZipExtraction.Options { Workers = workers }));

        // With several threads either damaged entry may fail first, so the message may name either
        // one.
        Assert.True(error.Message.Contains(entries[3].Name, StringComparison.Ordinal)
            || error.Message.Contains(entries[10].Name, StringComparison.Ordinal), error.Message);
        AssertOnlyTheKeptFile(temp["out"]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void ACancelMidWayStopsEveryThreadAndLandsNothing(int workers)
    {
        using var temp = new TempFolder();
        temp.Write("out/kept.txt", "kept");
        var archive = temp["a.zip"];
        MakeZip(archive, CompressionLevel.Fastest, ManyEntries());
        using var cancel = new CancellationTokenSource();
        var chunks = 0;

        // ThrowsAny also accepts derived types such as TaskCanceledException.
        Assert.ThrowsAny<OperationCanceledException>(() => ZipExtraction.Extract(archive, temp["out"], new ZipExtraction.Options
        {
            ChunkSize = 4096,
            Workers = workers,
            Cancel = cancel.Token,
            OnChunk = (_, _) =>
            {
                // The plain counter relies on the callbacks coming one at a time. Twenty calls of
                // at most 4096 bytes are at most 81,920 of the 1,182,000 bytes in the archive, so
                // the cancel falls while most of the work is still to be done.
                if (++chunks == 20)
                {
                    cancel.Cancel();
                }
            },
        }));

        // The staging folder is gone, so every thread had stopped writing into it before the extraction returned.
        AssertOnlyTheKeptFile(temp["out"]);
    }
}
