/*
 * Checks ZipUtil on real files in a temporary folder: gzip in memory, zipping scanned folders or a
 * single file, scanning, and unpacking. Packed archives are read back with the platform's ZipFile,
 * so the entry names are judged independently of ZipUtil. The unpacking tests also show that a
 * hostile or broken archive ends in InvalidDataException.
 */
using System.IO.Compression;
using Client.Foundation;

namespace Client.Tests.Foundation;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public class ZipUtilTests
{
    /// <summary>
    /// Hands ZipFolders a fixed scan result, so the test decides the prefix and the order of the
    /// files without depending on how a folder is listed.
    /// </summary>
    private sealed class Scan(string prefix, List<string> files, List<string> empty) : IDirectoryScanner
    {
        public string ParentPrefix => prefix;

        public IReadOnlyList<string> Files => files;

        public IReadOnlyList<string> EmptyFolders => empty;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100_000)]
    public void GunzipUndoesGzip(int length)
    {
        // The cast keeps the low eight bits, so the values wrap and repeat every 256 bytes: index
        // 37 gives 259, stored as 3.
        var bytes = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        var packed = ZipUtil.GzipBytes(bytes);
        // A gzip stream opens with the byte 0x1F, and this must hold for empty input too, so
        // packing nothing still gives a header.
        Assert.Equal(0x1F, packed[0]);
        Assert.Equal(bytes, ZipUtil.GunzipBytes(packed));
    }

    [Fact]
    public void GunzipOfOtherDataIsAnError() =>
        Assert.Throws<InvalidDataException>(() => ZipUtil.GunzipBytes([1, 2, 3, 4, 5, 6, 7, 8, 9, 10]));

    [Fact]
    public void ZipFoldersStoresRelativeNamesAndUnzipGivesTheFilesBack()
    {
        using var temp = new TempFolder();
        var prefix = temp["data/"];
        var a = temp.Write("data/x/y.txt", "y");
        // The folder below the prefix has the prefix's own name. The entry must become data/z.txt,
        // which fails if the prefix is cut out wherever it occurs and not just at the start.
        var b = temp.Write("data/data/z.txt", "z");
        Directory.CreateDirectory(temp["data/e"]);
        var archive = temp["out.zip"];
        var zipper = new ZipUtil();
        zipper.ZipFolders([new Scan(prefix, [a, b], [temp["data/e"]])], archive, 6);
        using (var zip = ZipFile.OpenRead(archive))
        {
            // Files come first in the order given, then empty folders, marked by a closing slash.
            Assert.Equal(["x/y.txt", "data/z.txt", "e/"], zip.Entries.Select(e => e.FullName));
        }

        var written = zipper.UnzipToFolder(archive, temp["unpacked"]);
        // The empty folder e is in the archive but not in the returned list, which holds files
        // only.
        Assert.Equal([temp["unpacked/x/y.txt"], temp["unpacked/data/z.txt"]], written);
        Assert.Equal("z", File.ReadAllText(temp["unpacked/data/z.txt"]));
    }

    [Fact]
    public void ScanFolderFindsFilesAndEmptyFolders()
    {
        using var temp = new TempFolder();
        temp.Write("s/a/f.txt");
        Directory.CreateDirectory(temp["s/empty"]);
        var zipper = new ZipUtil();
        zipper.ScanFolder(temp["s"]);
        // Folder s/a holds a file, so it counts neither as a file nor as an empty folder.
        Assert.Single(zipper.Files);
        Assert.Equal([temp["s/empty"]], zipper.EmptyFolders.Select(p => p.Replace('\\', '/')));
    }

    [Fact]
    public void ZipFileNamesTheEntryByTheSourcePathAsGiven()
    {
        using var temp = new TempFolder();
        var source = temp.Write("deep/in/file.bin", new string('q', 10_000));
        var archive = temp["one.zip"];
        new ZipUtil().ZipFile(source, archive, 9, 333);
        using var zip = ZipFile.OpenRead(archive);
        var entry = Assert.Single(zip.Entries);
        Assert.Equal(source, entry.FullName);
        Assert.Equal(10_000, entry.Length);
        // The message is compared word for word, spelling included, so any change to the text
        // breaks this test.
        var missing = Assert.Throws<FileNotFoundException>(() => new ZipUtil().ZipFile(temp["none"], archive, 1, 10));
        Assert.Equal("The specified file " + temp["none"] + " could not be found. Zipping aborderd", missing.Message);
    }

    [Fact]
    public void UnzipRefusesEntriesThatLeaveTheDestination()
    {
        using var temp = new TempFolder();
        var archive = temp["slip.zip"];
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
        {
            // Four ways out of the destination: straight up, down one folder and up two, an
            // absolute path, and a backslash as separator. The last name is sound.
            foreach (var name in new[] { "../evil.txt", "ok/../../evil2.txt", "/abs.txt", "..\\evil3.txt", "good.txt" })
            {
                using var writer = new StreamWriter(zip.CreateEntry(name).Open());
                writer.Write("payload");
            }
        }

        // An archive that names a path outside the destination is refused whole: not even its sound entries land.
        Assert.Throws<InvalidDataException>(() => new ZipUtil().UnzipToFolder(archive, temp["dest"]));
        // Searches the whole temporary folder and not just dest, since an escaping entry would
        // land beside or above it.
        Assert.Empty(Directory.GetFiles(temp.Path, "*.txt", SearchOption.AllDirectories));
        // The machine may have a file of this name already, so only one with this test's content
        // counts as a failure.
        Assert.False(File.Exists("/abs.txt") && File.ReadAllText("/abs.txt") == "payload");
    }

    [Fact]
    public void UnzipOfABrokenArchiveIsAnError()
    {
        using var temp = new TempFolder();
        // The text begins with a local header's signature but has no end record, so a look at the
        // first bytes is not enough to accept it.
        var archive = temp.Write("broken.zip", "PK\u0003\u0004 not really");
        Assert.ThrowsAny<InvalidDataException>(() => new ZipUtil().UnzipToFolder(archive, temp["d"]));
    }
}
