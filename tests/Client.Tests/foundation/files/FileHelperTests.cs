/*
 * Pins the path and file helpers of FileHelper and FileUtil, which overlap but do not agree in
 * every case. The path tests work on plain strings; the disk tests build a small tree in their own
 * TempFolder, call a helper and look at what is left. Much of what is fixed here is how a helper
 * reports input it cannot use: some return null, false or an empty text and others throw, so a
 * caller has to know which kind it has.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public class FileHelperTests
{
    /// <summary>
    /// Only the last dot counts, and the letter case is kept. A bare "c.txt" gives null for want of
    /// a separator, ".profile" because nothing stands between separator and dot, and "b." because
    /// the extension would be empty.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.tar.gz", "gz")]
    [InlineData("a/b/c", null)]
    [InlineData("c.txt", null)]
    [InlineData("a/.profile", null)]
    [InlineData("a\\b.PNG", "PNG")]
    [InlineData("a/b.", null)]
    public void GetExtensionNeedsASeparatorAndANameBeforeTheDot(string path, string? expected)
    {
        Assert.Equal(expected, FileHelper.GetExtension(path));
        Assert.Equal(expected, FileUtil.GetExtension(path));
    }

    /// <summary>
    /// The tails after the last slash and after the last backslash are compared and the longer
    /// wins: "a\b/c" offers "c" and "b/c". An empty tail or no separator gives null.
    /// </summary>
    [Theory]
    [InlineData("a\\b/c", "b/c")]
    [InlineData("a/b/c", "c")]
    [InlineData("abc", null)]
    [InlineData("a/", null)]
    public void GetFileNameTakesTheLongerTail(string path, string? expected) =>
        Assert.Equal(expected, FileHelper.GetFileName(path));

    /// <summary>
    /// Backslashes come back as slashes, and a text without any slash is returned whole, where
    /// CutAtLastSlash throws.
    /// </summary>
    [Theory]
    [InlineData("a\\b/c.txt", "a/b")]
    [InlineData("abc", "abc")]
    public void DirectoryOfPathCutsAtTheLastSlash(string path, string expected) =>
        Assert.Equal(expected, FileHelper.DirectoryOfPath(path));

    [Fact]
    public void CutAtLastSlashWithoutSlashIsAnError()
    {
        Assert.Equal("a/b", FileHelper.CutAtLastSlash("a/b/c"));
        Assert.Throws<ArgumentException>(() => FileHelper.CutAtLastSlash("abc"));
    }

    [Fact]
    public void PathHelpersJoinWithSlashes()
    {
        Assert.Equal("a/b/c", FileHelper.PathWithoutExtension("a/b/c.txt"));
        Assert.Equal("a/b", FileHelper.CombinePath("a", "b"));
        Assert.Equal("a/b", FileHelper.CombinePath("a/", "b"));
        // A rooted second part replaces the first, as Path.Combine does.
        Assert.Equal("/r", FileHelper.CombinePath("a", "/r"));
    }

    /// <summary>
    /// Only a whole ".." segment is refused, so "a..b" passes. Backslashes separate segments too,
    /// and "x\..\y" gives null even though it would end up inside the root. Rooted, drive and empty
    /// names give null as well.
    /// </summary>
    [Theory]
    [InlineData("root", "x/y.txt", "root/x/y.txt")]
    [InlineData("root/", "x\\y.txt", "root/x/y.txt")]
    [InlineData("root", "a..b/c", "root/a..b/c")]
    [InlineData("root", "../x", null)]
    [InlineData("root", "x/../../y", null)]
    [InlineData("root", "x\\..\\y", null)]
    [InlineData("root", "/etc/passwd", null)]
    [InlineData("root", "C:/x", null)]
    [InlineData("root", "", null)]
    public void JoinUnderRefusesNamesThatLeaveTheRoot(string root, string relative, string? expected) =>
        Assert.Equal(expected, FileHelper.JoinUnder(root, relative));

    /// <summary>
    /// Fewer than 25 characters give null, and slashes do not count: the second row has 26
    /// characters but only 24 letters. With 26 letters at the end, the last row loses its "a".
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwx", null)]
    [InlineData("abc/defghijklmnopqrstuvwx/", null)]
    [InlineData("abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrstuvwxy")]
    [InlineData("http://h/abcdefghijklmnopqrstuvwxyz", "bcdefghijklmnopqrstuvwxyz")]
    public void NameFromUrlTailKeepsTheLast25(string text, string? expected) =>
        Assert.Equal(expected, FileHelper.NameFromUrlTail(text));

    [Fact]
    public void AlnumKeyFromUrlKeepsTheLastTwenty()
    {
        // Nineteen letters remain here and all are returned: unlike NameFromUrlTail, a short
        // result is not null. Only a text with no letter or digit gives null.
        Assert.Equal("abcdefghijklmnopqrs", FileHelper.AlnumKeyFromUrl("a-b-c-d-e-f-g-h-i-j-k-l-m-n-o-p-q-r-s"));
        // Thirty letters and digits remain once the slashes are gone; the last twenty start at
        // "k".
        Assert.Equal("klmnopqrstuvwxyz0123", FileHelper.AlnumKeyFromUrl("abcdefghij/klmnopqrstuvwxyz/0123"));
        Assert.Null(FileHelper.AlnumKeyFromUrl("/-/"));
        Assert.Equal("ab12", FileHelper.JoinMatches("a-b 1:2", "[a-z0-9]"));
    }

    [Fact]
    public void CreateDirectoryReplacesAPlainFileInItsWay()
    {
        using var temp = new TempFolder();
        // The plain file stands where the folder must go, and it is deleted along with its
        // content.
        temp.Write("x/y", "plain");
        FileHelper.CreateDirectory(temp["x/y/"]);
        Assert.True(Directory.Exists(temp["x/y"]));
        Assert.False(File.Exists(temp["x/y"]));
    }

    [Fact]
    public void WriteTextCreatesTheFolderAndEndsWithOneLineFeed()
    {
        using var temp = new TempFolder();
        var path = temp["new/deeper/f.txt"];
        FileHelper.WriteText(path, "é");
        // The text is UTF-8 without a byte order mark, and the line feed is added by WriteText;
        // WriteBytes below adds nothing.
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0x0A }, File.ReadAllBytes(path));
        FileUtil.WriteBytes(path, [1, 2]);
        Assert.Equal(new byte[] { 1, 2 }, FileHelper.ReadBytes(path));
        // One file in the folder shows that neither write leaves a helper file beside the target.
        Assert.Single(Directory.GetFiles(temp["new/deeper"]));
    }

    [Fact]
    public void MissingFilesGiveTheirEmptyResults()
    {
        using var temp = new TempFolder();
        Assert.Null(FileHelper.ReadBytes(temp["none"]));
        Assert.Equal("", FileHelper.LoadFile(temp["none"]));
        Assert.False(FileHelper.DeleteDirectory(temp["none"]));
        Assert.Null(FileHelper.GetSubdirectories(temp["none"]));
        Assert.Null(FileHelper.GetFilesByExtension(temp["none"], "txt"));
        // The one listing in this test that throws for a missing folder instead of returning null.
        Assert.Throws<DirectoryNotFoundException>(() => FileHelper.ListFilesExceptExtension(temp["none"], "txt"));
    }

    [Fact]
    public void AppendLinesAppendsToAnExistingFile()
    {
        using var temp = new TempFolder();
        var path = temp["log/l.txt"];
        FileUtil.AppendLines(path, ["a"]);
        FileUtil.AppendLines(path, ["b", "c"]);
        // An empty list adds nothing, not even a blank line.
        FileUtil.AppendLines(path, []);
        Assert.Equal("a\nb\nc\n", File.ReadAllText(path));
    }

    [Fact]
    public void DeleteDirectoryLeavesProtectedSubfoldersAndFails()
    {
        using var temp = new TempFolder();
        temp.Write("d/own.txt");
        temp.Write("d/Boot/keep.txt");
        temp.Write("d/$Recycle/keep.txt");
        temp.Write("d/other/gone.txt");
        // False does not mean that nothing happened: the folder's own files and the unprotected
        // subfolder are gone, and only the protected ones keep it from being removed.
        Assert.False(FileHelper.DeleteDirectory(temp["d"]));
        Assert.False(File.Exists(temp["d/own.txt"]));
        Assert.False(Directory.Exists(temp["d/other"]));
        Assert.True(File.Exists(temp["d/Boot/keep.txt"]));
        Assert.True(File.Exists(temp["d/$Recycle/keep.txt"]));
    }

    /// <summary>
    /// The match looks at the subfolder's full path and minds the case: "Bootcamp/d/sub" is skipped
    /// because of its grandparent, while "Reboot" holds only a small "boot". The temporary folder's
    /// own path must therefore contain neither "Boot" nor a dollar sign, or the rows expecting true
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData("Bootcamp/d", false)]
    [InlineData("Boot/d", false)]
    [InlineData("x$y/d", false)]
    [InlineData("boot/d", true)]
    [InlineData("Reboot/d", true)]
    public void DeleteDirectorySkipsEverySubfolderWhoseFullPathHoldsBootOrDollar(string folder, bool deleted)
    {
        using var temp = new TempFolder();
        temp.Write(folder + "/own.txt");
        temp.Write(folder + "/sub/f.txt");
        Assert.Equal(deleted, FileHelper.DeleteDirectory(temp[folder]));
        Assert.False(File.Exists(temp[folder + "/own.txt"]));
        Assert.Equal(!deleted, File.Exists(temp[folder + "/sub/f.txt"]));
    }

    [Fact]
    public void ExtensionListsLookAtTheFolderOwnFiles()
    {
        using var temp = new TempFolder();
        temp.Write("f/a.txt");
        temp.Write("f/b.png");
        temp.Write("f/s/c.txt");
        temp.Write("f/s/d.png");
        // The extension is given without its dot here, while CollectFiles and CopyTree take
        // suffixes with the dot.
        Assert.Equal(["a.txt"], FileHelper.GetFilesByExtension(temp["f"], "txt")!.Select(Path.GetFileName));
        Assert.Equal(["b.png"], FileHelper.GetFilesExceptExtension(temp["f"], "txt")!.Select(Path.GetFileName));
        // Only the recursive variant reaches d.png in the subfolder.
        Assert.Equal(["b.png", "d.png"],
            FileHelper.GetFilesExceptExtensionRecursive(temp["f"], "txt")!.Select(Path.GetFileName));
    }

    [Fact]
    public void CollectFilesComparesSuffixesByTwin()
    {
        using var temp = new TempFolder();
        temp.Write("c/A.TXT");
        temp.Write("c/s/b.txt");
        var helper = new List<string>();
        FileHelper.CollectFiles(temp["c"], helper, [".txt"]);
        // Files of subfolders come before the folder's own. FileHelper ignores the case of the
        // suffix and finds A.TXT; FileUtil compares exactly and misses it.
        Assert.Equal([temp["c/s/b.txt"], temp["c/A.TXT"]], helper);
        var util = new List<string>();
        FileUtil.CollectFiles(temp["c"], util, [".txt"]);
        Assert.Equal([temp["c/s/b.txt"]], util);
        var none = new List<string>();
        // No suffixes means no files, not all of them.
        FileHelper.CollectFiles(temp["c"], none, []);
        Assert.Empty(none);
    }

    [Fact]
    public void CopyTreeReplacesOnlyTheLeadingRoot()
    {
        using var temp = new TempFolder();
        // The root's name occurs again inside the path: replacing each "src" would put the file at
        // dst/x/dst/f.txt.
        temp.Write("src/x/src/f.txt", "1");
        temp.Write("src/skip.meta", "2");
        // Holds no file, so it reaches the target only if folders are copied for their own sake.
        Directory.CreateDirectory(temp["src/empty"]);
        FileHelper.CopyTree(temp["src/"], temp["dst/"], [".meta"]);
        Assert.Equal("1", File.ReadAllText(temp["dst/x/src/f.txt"]));
        Assert.True(Directory.Exists(temp["dst/empty"]));
        Assert.False(File.Exists(temp["dst/skip.meta"]));
    }

    [Fact]
    public void CopyTreeLowerCaseLowersTheRelativeNames()
    {
        using var temp = new TempFolder();
        temp.Write("Src/B/C.PNG", "p");
        // A null list excludes nothing. The target root keeps its capital; only the part below it
        // is lowered.
        FileUtil.CopyTreeLowerCase(temp["Src/"], temp["Out/"], null);
        Assert.Equal("p", File.ReadAllText(temp["Out/b/c.png"]));
    }

    [Fact]
    public void MoveDirectoryEmptiesTheSourceFolders()
    {
        using var temp = new TempFolder();
        temp.Write("m/a.txt", "a");
        temp.Write("m/s/b.txt", "b");
        FileHelper.MoveDirectory(temp["m"], temp["n"]);
        Assert.Equal("b", File.ReadAllText(temp["n/s/b.txt"]));
        // Only the files move: the source folders remain, empty, and a caller that wants them gone
        // must delete them afterwards.
        Assert.Empty(Directory.GetFiles(temp["m"], "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(temp["m/s"]));
    }
}
