/*
 * Holds the client's unpacking routines to one contract: a sound archive is unpacked, and a bad
 * one is refused and leaves the target as it was. Unzip hides how the routines differ, so a theory
 * can run the same archive through each name in RoutineNames. MakeZip builds the archives, Damage
 * and Declare then corrupt them in place, and Snapshot compares the disk before and after. The
 * remaining tests cover progress values, the launcher's log, gzip limits and the folder scanner.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Client.Foundation;
using Client.Resources;
using Client.Tests.Foundation;

namespace Client.Tests.Resources;

// The launcher's extractor logs to the static engine log, which the engine tests reset.
[Collection("Engine")]
public class ZipExtractorTests
{
    /// <summary>
    /// The four ways the client unpacks an archive, and the shared extraction on several threads (which a large
    /// archive takes in any of them): true when it unpacked, false when it refused.
    /// </summary>
    private static readonly string[] RoutineNames = ["launcher", "scripts", "tracked", "utility", "threads"];

    public static TheoryData<string> Routines => new(RoutineNames);

    /// <summary>
    /// Brings both styles of result down to a bool: some routines return one, the others throw. The
    /// cap limits the total unpacked bytes and defaults to 1,073,741,824. Progress values are added
    /// to calls when a list is given, except by the utility, which takes no handler.
    /// </summary>
    private static bool Unzip(string routine, string archive, string folder, long cap = 1L << 30, List<float>? calls = null)
    {
        Action<float>? handler = calls == null ? null : calls.Add;
        switch (routine)
        {
            case "launcher":
                return ZipExtractor.Unzip(archive, folder, handler, cap);
            case "scripts":
                return ZipExtractorWithProgress.Unzip(archive, folder, handler, cap);
            case "tracked":
                return ZipExtractorWithProgress.UnzipTracked(archive, folder, handler, cap);
            case "threads":
                // Only the three exception types caught below count as a refusal. Another one,
                // such as an ArgumentException, escapes and fails the test.
                try
                {
                    // Three workers are asked for outright, so that even these small archives take
                    // the threaded path.
                    ZipExtraction.Extract(archive, folder, new ZipExtraction.Options
                    {
                        MaxTotalBytes = cap,
                        Workers = 3,
                        CreateDirectory = FileHelper.CreateDirectory,
                        OnEntry = handler == null ? null : (done, count) => handler(ZipExtractorWithProgress.FractionOf(done, count)),
                    });
                    return true;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    return false;
                }
            // Serves "utility", but also any name without a case, so a new entry in RoutineNames
            // needs its own case or it tests ZipUtil again.
            default:
                try
                {
                    new ZipUtil().UnzipToFolder(archive, folder, cap);
                    return true;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    return false;
                }
        }
    }

    /// <summary>
    /// Writes the names as given, including climbing, rooted or clashing ones, which the tests rely
    /// on. Null data makes an entry without content, used for folder names ending in a slash. The
    /// path must not exist yet, because Create mode does not overwrite.
    /// </summary>
    private static string MakeZip(string path, params (string Name, byte[]? Data)[] entries)
    {
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create, Encoding.UTF8);
        foreach (var (name, data) in entries)
        {
            var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
            if (data != null)
            {
                // The stream is closed before the next entry is made, as an archive in Create mode
                // allows only one open entry at a time.
                using var stream = entry.Open();
                stream.Write(data);
            }
        }

        // Disposing the archive on the way out writes the central directory, so the file is
        // complete when the caller gets the path.
        return path;
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Every routine with each way of damaging the second entry's name: in the central directory (a byte that is not
    /// UTF-8, or another valid name) or in its local header.
    /// </summary>
    public static TheoryData<string, string> RoutinesAndNameDamages()
    {
        // Five routines with three damages each give 15 cases.
        var data = new TheoryData<string, string>();
        foreach (var routine in RoutineNames)
        {
            foreach (var damage in new[] { "central-not-utf8", "central-other-name", "local-other-name" })
            {
                data.Add(routine, damage);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RoutinesAndNameDamages))]
    public void AnArchiveWhoseNamesAreDamagedOrDisagreeIsRefused(string routine, string damage)
    {
        using var temp = new TempFolder();
        var archive = MakeZip(temp["a.zip"], ("a.txt", Text("first")), ("dir/b.txt", Text("second")));
        var bytes = File.ReadAllBytes(archive);
        var name = Text("dir/b.txt");
        // The name appears first in the entry's local header and again in the central directory,
        // so the second search starts one byte further on. If it found nothing, -1 would make
        // central equal to local, and the assert below would fail.
        var local = bytes.AsSpan().IndexOf(name);
        var central = local + 1 + bytes.AsSpan(local + 1).IndexOf(name);
        Assert.True(central > local);
        switch (damage)
        {
            case "central-not-utf8":
                // Offset 4 in dir/b.txt is the letter b. 0xFF cannot occur in UTF-8, and swapping
                // a single byte keeps the name lengths and offsets of the archive valid.
                bytes[central + 4] = 0xFF;
                break;
            case "central-other-name":
                bytes[central + 4] = (byte)'c';
                break;
            default:
                // Only the local header changes, so both names are valid by themselves and just
                // their disagreement shows the damage.
                bytes[local + 4] = (byte)'c';
                break;
        }

        File.WriteAllBytes(archive, bytes);
        Assert.False(Unzip(routine, archive, temp["out"]));
        // Not even the sound first entry may land; whether the empty target folder was created is
        // left open.
        Assert.Empty(Directory.Exists(temp["out"]) ? Directory.GetFileSystemEntries(temp["out"]) : []);

        // The same archive sound unpacks both files.
        var sound = MakeZip(temp["b.zip"], ("a.txt", Text("first")), ("dir/b.txt", Text("second")));
        Assert.True(Unzip(routine, sound, temp["out"]));
        Assert.Equal("second", File.ReadAllText(temp["out/dir/b.txt"]));
    }

    /// <summary>Seeded words: compressible, yet a deflate stream with many blocks.</summary>
    private static byte[] Words(int length, int seed = 5)
    {
        // The fixed seed gives the same bytes on each run, so damage at a given share of the data
        // hits the same place.
        var random = new Random(seed);
        var builder = new StringBuilder(length);
        while (builder.Length < length)
        {
            // The text has 45 characters, so a start from 0 to 39 leaves room for the
            // three-character slice. The last step may overshoot the length, which the final
            // ToString cuts off.
            builder.Append("alpha beta gamma delta epsilon zeta eta theta"[random.Next(40)..][..3]).Append(random.Next(1000));
        }

        return Encoding.ASCII.GetBytes(builder.ToString(0, length));
    }

    /// <summary>Every file under the folder with its content, to show a refused archive changed nothing.</summary>
    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 })
                .ToDictionary(f => f, f => new FileInfo(f).LinkTarget ?? File.ReadAllText(f))
            : [];

    [Theory]
    [MemberData(nameof(Routines))]
    public void UnpacksFoldersFilesAndNonAsciiNames(string routine)
    {
        using var temp = new TempFolder();
        // Covers a folder entry, a file in it, names outside ASCII, and a backslash that must act
        // as a folder separator on every platform.
        var archive = MakeZip(temp["a.zip"], ("d/", null), ("d/f.txt", Text("f")), ("ü/文.txt", Text("wen")),
            ("w\\x.txt", Text("x")));
        var calls = new List<float>();
        Assert.True(Unzip(routine, archive, temp["out"], calls: calls));
        Assert.Equal("f", File.ReadAllText(temp["out/d/f.txt"]));
        Assert.Equal("wen", File.ReadAllText(temp["out/ü/文.txt"]));
        Assert.Equal("x", File.ReadAllText(temp["out/w/x.txt"]));
        Assert.Equal(["d", "w", "ü"], Directory.GetDirectories(temp["out"]).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The tracked routine reports shares of bytes instead of entries, and the utility reports
        // nothing, so neither is held to these values.
        if (routine is "launcher" or "scripts" or "threads")
        {
            // Four entries give one call each, in order: 1/4, 2/4, 3/4 and 4/4.
            Assert.Equal([0.25f, 0.5f, 0.75f, 1f], calls);
        }
    }

    [Fact]
    public void TrackedProgressIsTheShareOfAllBytesAndNeverPassesOne()
    {
        using var temp = new TempFolder();
        var archive = MakeZip(temp["a.zip"], ("big.txt", Words(50_000)), ("small.txt", Words(5_000, 9)),
            ("last.txt", Words(30_000, 3)));
        var seen = new List<float>();
        var done = false;
        // Polls the static progress while the main thread unpacks, and records a value only when
        // it differs from the last. The list needs no lock, since the main thread reads it only
        // after Join.
        var reader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                var now = ZipExtractorWithProgress.Progress;
                if (seen.Count == 0 || seen[^1] != now)
                {
                    seen.Add(now);
                }
            }
        });
        reader.Start();
        Assert.True(ZipExtractorWithProgress.UnzipTracked(archive, temp["out"], null));
        // The volatile write pairs with the volatile read in the loop, so the reader is sure to
        // see the flag and end.
        Volatile.Write(ref done, true);
        reader.Join();
        Assert.Equal(1f, ZipExtractorWithProgress.Progress);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        // The reader may first see the value the last extraction left, before this one starts at 0.
        var during = seen.SkipWhile(p => p == 1f).ToList();
        // Comparing the values with a sorted copy of themselves shows that progress never went
        // backwards.
        Assert.Equal(during.Order(), during);
        Assert.Equal(30_000, new FileInfo(temp["out/last.txt"]).Length);
    }

    /// <summary>Overwrites bytes of the first entry's compressed data, leaving headers and central directory intact.</summary>
    private static void Damage(string archive, double at, int count, byte value)
    {
        var bytes = File.ReadAllBytes(archive);
        // A local header is 30 fixed bytes, then the name and the extra field, whose lengths are
        // stored at offsets 26 and 28. For big.txt with no extra field the data starts at 30 + 7 =
        // 37.
        var dataStart = 30 + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(26))
            + BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(28));
        // Relies on the header at offset 18 holding the compressed size, which ZipArchive fills in
        // when it writes to a seekable file.
        var compressed = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(18));
        var start = dataStart + (int)(compressed * at);
        // The count is clipped to the entry's own data, so a large count fills up to its end and
        // no further.
        bytes.AsSpan(start, Math.Min(count, dataStart + compressed - start)).Fill(value);
        File.WriteAllBytes(archive, bytes);
    }

    /// <summary>Sets the uncompressed size that the central directory records for the first entry.</summary>
    private static void Declare(string archive, uint size)
    {
        var bytes = File.ReadAllBytes(archive);
        // Finds the last central directory record, which is the first entry's only in an archive
        // with a single entry, as used here.
        var central = bytes.AsSpan().LastIndexOf("PK\u0001\u0002"u8);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(central + 24), size);
        var local = 0;
        // The local header gets the same size, so the two records agree and only the unpacked data
        // contradicts them.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(local + 22), size);
        File.WriteAllBytes(archive, bytes);
    }

    public static TheoryData<string, string> BadArchives()
    {
        var data = new TheoryData<string, string>();
        foreach (var routine in RoutineNames)
        {
            // Fourteen faults for five routines give 70 cases. Each name needs its case in the
            // switch of the test below, because a name without one builds no archive and is then
            // tested like "missing".
            foreach (var fault in new[]
                     {
                         "damaged early", "damaged late", "zeroed tail", "declared smaller", "over the cap",
                         "leaves by ..", "rooted", "climbs through a folder", "climbs by backslash", "file and folder",
                         "folder link", "file link", "null in a name", "missing",
                     })
            {
                data.Add(routine, fault);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ABadArchiveIsRefusedWholeAndLeavesTheTargetAsItWas(string routine, string fault)
    {
        using var temp = new TempFolder();
        var target = temp["target"];
        // One file already stands in the target and one outside it, so both a changed target and
        // an escape from it can be seen.
        temp.Write("target/kept.txt", "kept");
        temp.Write("outside/secret.txt", "secret");
        var archive = temp["a.zip"];
        var payload = Words(100_000);
        var cap = 1L << 30;
        switch (fault)
        {
            case "damaged early":
                // The second entry is sound, yet it must not land either, because the archive is
                // refused as a whole.
                MakeZip(archive, ("big.txt", payload), ("after.txt", Text("after")));
                Damage(archive, 0.1, 64, 0xFF);
                break;
            case "damaged late":
                MakeZip(archive, ("big.txt", payload));
                // Three changed bytes may still leave a stream that inflates, so the routine
                // cannot count on the inflating itself to fail.
                Damage(archive, 0.6, 3, 0x00);
                break;
            case "zeroed tail":
                MakeZip(archive, ("big.txt", payload));
                // The count is far larger than the data, so the clipping in Damage zeroes just the
                // last tenth.
                Damage(archive, 0.9, 1 << 20, 0x00);
                break;
            case "declared smaller":
                // The archive says 1,000 bytes and unpacks to 100,000: a bomb in miniature.
                MakeZip(archive, ("big.txt", payload));
                Declare(archive, 1000);
                break;
            case "over the cap":
                MakeZip(archive, ("a.txt", payload), ("b.txt", payload));
                // Each file has 100,000 bytes and fits alone; only the sum of 200,000 passes the
                // cap, so the limit must count across entries.
                cap = 150_000;
                break;
            case "leaves by ..":
                // The harmless entry comes first here and in the cases below, to show that nothing
                // unpacked before the bad entry stays behind.
                MakeZip(archive, ("ok.txt", Text("ok")), ("../outside/secret.txt", Text("evil")));
                break;
            case "rooted":
                MakeZip(archive, ("ok.txt", Text("ok")), (temp["outside/secret.txt"], Text("evil")));
                break;
            case "climbs through a folder":
                // From the target, sub/.. leads back to it, the next .. to its parent, and the
                // rest to the file outside.
                MakeZip(archive, ("ok.txt", Text("ok")), ("sub/../../outside/secret.txt", Text("evil")));
                break;
            case "climbs by backslash":
                // A backslash is an ordinary name character on Unix, but the routines treat it as
                // a separator, so this name climbs as well.
                MakeZip(archive, ("ok.txt", Text("ok")), ("..\\outside\\secret.txt", Text("evil")));
                break;
            case "file and folder":
                // The name "same" would have to be both a file and a folder, which no disk can
                // hold.
                MakeZip(archive, ("ok.txt", Text("ok")), ("same", Text("file")), ("same/inner.txt", Text("inner")));
                break;
            case "folder link":
                // The entry's path looks as if it stays in the target, but writing through the
                // link would reach the outside folder.
                Directory.CreateSymbolicLink(temp["target/link"], temp["outside"]);
                MakeZip(archive, ("ok.txt", Text("ok")), ("link/secret.txt", Text("evil")));
                break;
            case "file link":
                // Here the existing file itself is the link, so overwriting its content would
                // change the file outside.
                File.CreateSymbolicLink(temp["target/kept-link.txt"], temp["outside/secret.txt"]);
                MakeZip(archive, ("ok.txt", Text("ok")), ("kept-link.txt", Text("evil")));
                break;
            case "null in a name":
                // Found by the fuzz pass: the path functions threw an argument error the callers did not expect.
                MakeZip(archive, ("ok.txt", Text("ok")), ("bad\0name.txt", Text("evil")));
                break;
            case "missing":
                break;
        }

        // Taken after the archive and links are made and over the whole temporary folder, so
        // changes beside the target show too. A link is recorded by where it points, so replacing
        // it with a plain file is noticed.
        var before = Snapshot(temp.Path);
        Assert.False(Unzip(routine, archive, target, cap));
        Assert.Equal(before, Snapshot(temp.Path));
        Assert.Equal("secret", File.ReadAllText(temp["outside/secret.txt"]));
        // Snapshot lists files only, so an empty working folder left behind would escape it; this
        // search finds one.
        Assert.Empty(Directory.GetDirectories(temp.Path, ".unzip-*", SearchOption.AllDirectories));
    }

    [Theory]
    [MemberData(nameof(Routines))]
    public void AFileInTheWayOfAFolderEntryGivesWayExceptToTheUtility(string routine)
    {
        using var temp = new TempFolder();
        // The file d blocks a folder the archive lists as an entry of its own, while e blocks one
        // that is only implied by e/g.txt.
        temp.Write("out/d", "in the way");
        temp.Write("out/e", "in the way too");
        var archive = MakeZip(temp["a.zip"], ("first.txt", Text("1")), ("d/", null), ("d/f.txt", Text("f")),
            ("e/g.txt", Text("g")));
        // The comparison is the expected value: false for the utility and true for the other
        // routines.
        Assert.Equal(routine != "utility", Unzip(routine, archive, temp["out"]));
        Assert.Equal(routine != "utility", File.Exists(temp["out/d/f.txt"]) && File.Exists(temp["out/e/g.txt"]));
        // The utility refuses before anything moves: not even the first entry lands.
        Assert.Equal(routine != "utility", File.Exists(temp["out/first.txt"]));
    }

    [Fact]
    public void TheLauncherLogsWhyItRefused()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var archive = MakeZip(temp["a.zip"], ("../x.txt", Text("x")));
        Assert.False(ZipExtractor.Unzip(archive, temp["out"], null));
        Assert.Contains(log.Errors, e => e.Contains("leaves the target folder", StringComparison.Ordinal));
        // The second routine refuses the same archive without logging, so the launcher's error
        // must still be the only one.
        Assert.False(ZipExtractorWithProgress.Unzip(archive, temp["out"], null));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void GzipThatIsCutShortOrInflatesPastTheCapIsAnError()
    {
        var packed = ZipUtil.GzipBytes(Words(100_000));
        // A gzip stream ends in an eight-byte trailer. Cutting 1 byte breaks the trailer, 8 remove
        // it, 9 also take the last byte of the compressed data, and half of the length loses much
        // of the content.
        foreach (var cut in new[] { 1, 8, 9, packed.Length / 2 })
        {
            Assert.Throws<InvalidDataException>(() => ZipUtil.GunzipBytes(packed[..^cut]));
        }

        var flipped = (byte[])packed.Clone();
        // The trailer holds the checksum in its first four bytes and the length in its last four.
        // The sixth byte from the end belongs to the checksum, so the data still inflates and only
        // the check can fail.
        flipped[^6] ^= 1;
        Assert.Throws<InvalidDataException>(() => ZipUtil.GunzipBytes(flipped));

        // 1 MB of zeros packs into about 1 KB: under a 64 KB cap it is refused, not inflated.
        var bomb = ZipUtil.GzipBytes(new byte[1 << 20]);
        Assert.True(bomb.Length < 2048);
        Assert.Throws<InvalidDataException>(() => ZipUtil.GunzipBytes(bomb, 64 << 10));
        // The same bytes inflate in full under the default cap, so the refusal above came from the
        // limit and not from a faulty stream.
        Assert.Equal(1 << 20, ZipUtil.GunzipBytes(bomb).Length);
    }

    [Fact]
    public void TheScannerListsFilesAndEmptyFoldersWithoutExcludedSuffixes()
    {
        using var temp = new TempFolder();
        temp.Write("root/a/x.txt");
        temp.Write("root/a/y.meta");
        // This folder holds nothing but an excluded file. It must appear in neither list: its file
        // is skipped, and it still does not count as empty.
        temp.Write("root/only-meta/z.meta");
        Directory.CreateDirectory(temp["root/empty"]);
        var scanner = new DirectoryScanner(temp["root/"], [".meta"]);
        scanner.Scan(scanner.Root);
        // The root was given with a trailing slash, yet the prefix is its parent with a slash, not
        // the root itself.
        Assert.Equal(temp.Path + "/", scanner.ParentPrefix);
        Assert.Equal([temp["root/a/x.txt"]], scanner.Files);
        Assert.Equal([temp["root/empty"]], scanner.EmptyFolders);
        // A name without a slash has no parent to cut off and comes back unchanged; null is
        // accepted as the list of excluded suffixes.
        Assert.Equal("plain", new DirectoryScanner("plain", null).ParentPrefix);
    }
}
