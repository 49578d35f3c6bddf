/*
 * Tests writing pack files and reading them back, including packs that are damaged. A pack starts
 * with a 16-byte header holding the total length and the index offset, both little-endian 64-bit
 * numbers; then come the entries' shifted bytes, then an index of names, offsets and lengths.
 * BuildPack writes one through PackFileWriter, and Opened wraps the PackFileHandle that reads it
 * so that a using statement closes it. The damage tests change bytes of a sound pack on disk and
 * expect Open to refuse it, or every listed entry to be readable.
 */
using System.Buffers.Binary;
using Client.Foundation;
using Client.Resources;
using Client.Tests.Foundation;

namespace Client.Tests.Resources;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public sealed class PackFileTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string BuildPack(string root, params string[] files)
    {
        // The path is the same on each call, so a second pack in one test replaces the first. The
        // writer is closed before the path is returned, so callers open a finished file.
        var path = _temp["out/pack.text"];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var writer = PackFileWriter.Create(path);
        writer.Build(root, files);
        writer.Close();
        return path;
    }

    [Fact]
    public void EveryEntryReadsBackInAnyLetterCaseAndIsStoredShifted()
    {
        var lua = _temp.Write("src/Scripts/Main.lua", "print('héllo')");
        var bin = _temp["src/config/ModelInfo.txt"];
        Directory.CreateDirectory(Path.GetDirectoryName(bin)!);
        // The cast wraps after 255, so the 300 bytes run 0 to 255 and then 0 to 43. The shift is
        // thereby tried on every byte value.
        var binBytes = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(bin, binBytes);
        // The root is given with backslashes; a missing file is left out.
        var pack = BuildPack(_temp.Path.Replace('/', '\\') + "\\src", lua, bin, _temp["src/missing.txt"]);

        using var reader = Opened(pack);
        // Names are kept relative to the root, in lower case and in the order the files were
        // listed.
        Assert.Equal(["scripts/main.lua", "config/modelinfo.txt"], reader.Entries.Keys);
        Assert.Equal(File.ReadAllBytes(lua), reader.ReadEntryBytes("SCRIPTS/Main.LUA"));
        Assert.Equal(binBytes, reader.ReadEntryBytes("config/ModelInfo.txt"));
        Assert.Equal("print('héllo')", reader.ReadText("scripts/main.lua"));
        Assert.True(reader.Contains("Config/MODELINFO.txt"));
        // Lookup ignores letter case but does not turn a backslash into a slash.
        Assert.False(reader.Contains("config\\modelinfo.txt"));
        // An unknown name gives null as bytes but an empty string as text.
        Assert.Null(reader.ReadEntryBytes("nothing"));
        Assert.Equal("", reader.ReadText("nothing"));

        var entry = reader.Entries["config/modelinfo.txt"];
        // Reads the entry straight from the disk file, past the reader, to show that the stored
        // bytes are the shifted ones.
        var raw = File.ReadAllBytes(pack).AsSpan((int)entry.Offset, (int)entry.Length).ToArray();
        Assert.Equal(new StringScrambler().ShiftUp(binBytes), raw);
    }

    [Fact]
    public void AnEmptyListGivesAHeaderAndAnIndexOfCountZero()
    {
        var pack = BuildPack(_temp.Path);
        var bytes = File.ReadAllBytes(pack);
        // 16 bytes of header and 4 of count make 20. The index offset of 16 puts the index right
        // behind the header, as there are no entries between them.
        Assert.Equal(20, bytes.Length);
        Assert.Equal(20, BinaryPrimitives.ReadInt64LittleEndian(bytes));
        Assert.Equal(16, BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(8)));
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(16)));
        using var reader = Opened(pack);
        Assert.Empty(reader.Entries);
    }

    [Fact]
    public void TheFirstEntryOfARepeatedNameWins()
    {
        // Two files whose names differ only in case give one entry name.
        var first = _temp.Write("r/x/Dup.txt", "first");
        var second = _temp.Write("r/x/dup.txt", "second");
        using var dup = Opened(BuildPack(_temp["r"], first, second));
        Assert.Single(dup.Entries);
        Assert.Equal("first", dup.ReadText("x/dup.txt"));
    }

    [Fact]
    public void OnlyTheLeadingRootIsTakenOffAName()
    {
        var file = _temp.Write("data/sub/data/f.txt", "x");
        using var reader = Opened(BuildPack(_temp["data"], file));
        Assert.Equal(["sub/data/f.txt"], reader.Entries.Keys);
        // An empty root leaves the name whole. With the root "/r", both the root and the slash
        // after it are removed and the rest is lowered to "a/b.txt".
        Assert.Equal("sub/f.txt", PackFileWriter.EntryName("", "sub/f.txt"));
        Assert.Equal("a/b.txt", PackFileWriter.EntryName("/r", "/r/A/B.txt"));
    }

    /// <summary>
    /// Each value picks one way to spoil a sound pack in the switch of the test below. The enum is
    /// public because it is a parameter of a public test method.
    /// </summary>
    public enum Damage
    {
        TotalLengthWrong,
        IndexOffsetInsideHeader,
        IndexOffsetPastEnd,
        CountBeyondIndex,
        NameRunsPastIndex,
        EntryPastIndex,
        EntryInsideHeader,
        NegativeLength,
        Truncated,
        ShorterThanHeader,
    }

    [Theory]
    [InlineData(Damage.TotalLengthWrong)]
    [InlineData(Damage.IndexOffsetInsideHeader)]
    [InlineData(Damage.IndexOffsetPastEnd)]
    [InlineData(Damage.CountBeyondIndex)]
    [InlineData(Damage.NameRunsPastIndex)]
    [InlineData(Damage.EntryPastIndex)]
    [InlineData(Damage.EntryInsideHeader)]
    [InlineData(Damage.NegativeLength)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ShorterThanHeader)]
    public void ADamagedPackIsRefusedWithALineNamingTheFile(Damage damage)
    {
        var file = _temp.Write("r/one.txt", "0123456789");
        var pack = BuildPack(_temp["r"], file);
        var bytes = File.ReadAllBytes(pack);
        // Layout: header 16, entry 16..26, index at 26: count, name length 7, "one.txt", offset, length.
        const int index = 26;
        // 26 + 4 + 4 + 7 = 41 is where the entry's offset is stored; its length follows at 49, and
        // the pack ends at 57.
        const int offsetField = index + 4 + 4 + 7;
        switch (damage)
        {
            case Damage.TotalLengthWrong:
                BinaryPrimitives.WriteInt64LittleEndian(bytes, bytes.Length + 1);
                break;
            // Offset 8 would place the index over the header's own second field.
            case Damage.IndexOffsetInsideHeader:
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(8), 8);
                break;
            case Damage.IndexOffsetPastEnd:
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(8), bytes.Length + 100);
                break;
            // The index has only 27 bytes left after its count, far too few for that many entries.
            case Damage.CountBeyondIndex:
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(index), int.MaxValue);
                break;
            case Damage.NameRunsPastIndex:
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(index + 4), 1000);
                break;
            // The entry starts at 16, so a length of 11 ends at 27, one byte into the index at 26.
            case Damage.EntryPastIndex:
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(offsetField + 8), 11);
                break;
            case Damage.EntryInsideHeader:
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(offsetField), 4);
                break;
            case Damage.NegativeLength:
                BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan(offsetField + 8), -1);
                break;
            case Damage.Truncated:
                // The cut leaves 52 bytes, and the total length is rewritten to match. The length
                // check therefore passes, and it is the incomplete last index record that must be
                // noticed.
                bytes = bytes[..^5];
                BinaryPrimitives.WriteInt64LittleEndian(bytes, bytes.Length);
                break;
            case Damage.ShorterThanHeader:
                // Ten bytes hold the first header field but only part of the second.
                bytes = bytes[..10];
                break;
        }

        File.WriteAllBytes(pack, bytes);
        using var log = new LogCapture();
        Assert.Null(PackFileHandle.Open(pack));
        Assert.Contains(log.Errors, e => e.Contains(pack, StringComparison.Ordinal));
        // The refused pack's stream is closed. Deleting an open file succeeds on Linux, so the process's open
        // descriptors are looked at instead.
        Assert.False(IsOpenInThisProcess(pack), "the refused pack is still open");
    }

    /// <summary>Whether a descriptor of this process points at the file (Linux); elsewhere, whether it cannot be deleted.</summary>
    private static bool IsOpenInThisProcess(string path)
    {
        // The links under /proc hold absolute paths, so the path must be absolute for the
        // comparison.
        var full = Path.GetFullPath(path);
        if (!Directory.Exists("/proc/self/fd"))
        {
            try
            {
                // Success removes the pack, so a test should ask this only when it needs the file
                // no more.
                File.Delete(full);
                return false;
            }
            catch (IOException)
            {
                return true;
            }
        }

        foreach (var fd in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                if (new FileInfo(fd).LinkTarget == full)
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // The descriptor closed while it was looked at.
            }
        }

        return false;
    }

    [Fact]
    public void ARandomlyDamagedPackIsRefusedOrReadsWithoutAnError()
    {
        // The files are 0, 7, 14, 21, 28 and 35 characters long, so an empty entry is among them.
        var files = Enumerable.Range(0, 6).Select(i => _temp.Write("r/f" + i + ".txt", new string('x', i * 7))).ToArray();
        var pack = BuildPack(_temp["r"], files);
        var sound = File.ReadAllBytes(pack);
        // A fixed seed gives the same run of damage each time, so a failing round can be repeated.
        var random = new Random(1234);
        for (var round = 0; round < 300; round++)
        {
            var bytes = (byte[])sound.Clone();
            // Overwrites one to three bytes, as the upper bound of Next is exclusive. About one
            // round in four also cuts the file, possibly to nothing.
            for (var n = random.Next(1, 4); n > 0; n--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            if (random.Next(4) == 0)
            {
                bytes = bytes[..random.Next(bytes.Length)];
            }

            File.WriteAllBytes(pack, bytes);
            using var log = new LogCapture();
            var reader = PackFileHandle.Open(pack);
            if (reader == null)
            {
                continue;
            }

            // A pack that was accepted must keep its word: each entry reads back with exactly the
            // length its index gives. The contents may differ, since damage inside an entry cannot
            // be told from the index.
            foreach (var entry in reader.Entries.Values)
            {
                Assert.Equal(entry.Length, reader.ReadEntry(entry, true)!.Length);
            }

            // Closed in each round because the next round writes to the same path.
            reader.Close();
        }
    }

    [Fact]
    public void AMissingPackIsNullWithoutALine()
    {
        // Unlike a damaged pack, a missing one is an ordinary case and must leave the error log
        // empty.
        using var log = new LogCapture();
        Assert.Null(PackFileHandle.Open(_temp["none.text"]));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AReadPastTheEndOfTheFileKeepsItsLengthWithAZeroTail()
    {
        var file = _temp.Write("r/one.txt", "0123456789");
        var pack = BuildPack(_temp["r"], file);
        var length = new FileInfo(pack).Length;
        using var reader = Opened(pack);
        // Starts two bytes before the end and asks for six, so two come from the file and four lie
        // past it. The result keeps the requested length, with those four left at zero.
        var bytes = reader.ReadBytes(length - 2, 6, false);
        Assert.Equal(6, bytes.Length);
        Assert.Equal([0, 0, 0, 0], bytes[2..]);
    }

    [Fact]
    public void AppendLogAddsOneStampedLinePerCall()
    {
        var path = _temp["log.txt"];
        PackFileReader.AppendLog(path, "one");
        PackFileReader.AppendLog(path, "two");
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\[Info\]:two$", lines[1]);
    }

    /// <summary>
    /// A refused pack throws here, so the test stops at the opening and not at a later null.
    /// </summary>
    private static DisposableReader Opened(string path) =>
        new(PackFileHandle.Open(path) ?? throw new InvalidOperationException("The pack did not open"));

    /// <summary>
    /// Passes calls on to the handle and turns Dispose into Close, so the pack is closed even when
    /// an assertion throws.
    /// </summary>
    private sealed class DisposableReader(PackFileHandle reader) : IDisposable
    {
        public Dictionary<string, PackEntry> Entries => reader.Entries;

        public byte[]? ReadEntryBytes(string name) => reader.ReadEntryBytes(name);

        public string ReadText(string name) => reader.ReadText(name);

        public bool Contains(string name) => reader.Contains(name);

        public byte[] ReadBytes(long offset, long length, bool unscramble) => reader.ReadBytes(offset, length, unscramble);

        public void Dispose() => reader.Close();
    }
}
