/*
 * Covers XmlTableReader from parsing to typed values. ParseXml turns text into an element or logs
 * an error and gives null; RowsByIntKey and RowsByTextKey turn that element into rows keyed by
 * their first cell; the load methods add file access on top. The remaining tests pin reading and
 * writing of files, the conversion of cell texts and the attribute getters. Failures differ by
 * method, some returning a neutral value and others throwing, and the tests fix which is which.
 */
using System.Text;
using Client.Foundation;
using Engine;

namespace Client.Tests.Foundation;

[Collection("Engine")]
public class XmlTableReaderTests
{
    /// <summary>
    /// The rows hold the awkward cases on purpose: padded values, a repeated hp_i cell, a name that
    /// is nothing but a suffix, a row without cells, and a second row with key 7.
    /// </summary>
    private const string Table = """
        <?xml version="1.0" encoding="utf-8"?>
        <table>
          <row><id> 7 </id><hp_i> 120 </hp_i><desc>  first  </desc><_i>raw</_i><hp_i>999</hp_i></row>
          <row/>
          <row><id>3</id><name_s>three</name_s><empty_f/></row>
          <row><id>7</id><hp_i>1</hp_i></row>
        </table>
        """;

    [Fact]
    public void RowsByNumberStripTypeSuffixesAndKeepTheFirstOfRepeats()
    {
        var rows = XmlTableReader.RowsByIntKey(XmlTableReader.ParseXml(Table)!);

        // The row without cells is skipped and the second row 7 is ignored. Order follows the
        // document, not the numbers.
        Assert.Equal([7, 3], rows.Keys);
        // The key cell is not part of its row. "hp_i" loses its suffix, while "_i" stays because
        // nothing would remain. The later hp_i of 999 is dropped in favour of 120.
        Assert.Equal(["hp", "desc", "_i"], rows[7].Keys);
        Assert.Equal("120", rows[7]["hp"]);
        Assert.Equal("first", rows[7]["desc"]);
        Assert.Equal("raw", rows[7]["_i"]);
        Assert.Equal(new Dictionary<string, string> { ["name"] = "three", ["empty"] = "" }, rows[3]);
    }

    [Fact]
    public void RowsByTextKeepTagsAndFailOnARowWithoutCells()
    {
        var root = XmlTableReader.ParseXml(Table)!;
        // The empty row that the numbered variant skips makes this one throw.
        Assert.Throws<FormatException>(() => XmlTableReader.RowsByTextKey(root));

        var rows = XmlTableReader.RowsByTextKey(XmlTableReader.ParseXml(
            "<t><r><k> a </k><hp_i>1</hp_i><hp_i>2</hp_i></r><r><k>a</k><hp_i>3</hp_i></r><r><k>b</k></r></t>")!);
        Assert.Equal(["a", "b"], rows.Keys);
        // Tags keep their suffix here, so callers must look up "hp_i" and not "hp". The first cell
        // and the first row win again.
        Assert.Equal(new Dictionary<string, string> { ["hp_i"] = "1" }, rows["a"]);
        Assert.Empty(rows["b"]);
    }

    [Fact]
    public void ANonNumericKeyFailsTheNumberedTable()
    {
        Assert.Throws<FormatException>(() =>
            XmlTableReader.RowsByIntKey(XmlTableReader.ParseXml("<t><r><k>x</k></r></t>")!));
    }

    [Fact]
    public void TablesLoadFromTheStorageRootOrAnAbsolutePath()
    {
        using var folder = new TempFolder();
        using var services = new FakeServices(folder.Path);
        using var log = new LogCapture();
        folder.Write("tables/items.xml", Table);
        folder.Write("tables/words.xml", "<t><r><k>hello</k><v>world</v></r></t>");
        folder.Write("tables/bad.xml", "<t><r><k>x</k></r>");

        // The flag says whether the path is absolute; false resolves it against the storage root.
        // Backslashes are accepted as separators.
        Assert.True(XmlTableReader.LoadIntTable("tables\\items.xml", false, out var byRoot));
        Assert.True(XmlTableReader.LoadIntTable(folder["tables/items.xml"], true, out var byPath));
        Assert.Equal(byRoot!.Keys, byPath!.Keys);

        var reader = new XmlTableReader();
        Assert.True(reader.LoadTextTable("tables/words.xml", out var words));
        Assert.Equal("world", words!["hello"]["v"]);
        var named = reader.LoadTextTableNamed("tables/words.xml", out var name);
        // The name is the file's name without folder and extension.
        Assert.Equal("words", name);
        Assert.Equal("world", named["hello"]["v"]);

        // The items table has a row without cells, which fails the text variant. The load catches
        // that and reports false with null rows.
        Assert.False(reader.LoadTextTable("tables/items.xml", out var noRows));
        Assert.Null(noRows);
        Assert.False(XmlTableReader.LoadIntTable("tables/missing.xml", false, out var missingRows));
        Assert.Null(missingRows);
        Assert.False(XmlTableReader.LoadIntTable("tables/bad.xml", false, out _));
        // The named variant has no success flag, so a missing file reaches the caller as an
        // exception.
        Assert.Throws<FileNotFoundException>(() => reader.LoadTextTableNamed("tables/missing.xml", out _));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void DocumentTypeDefinitionsAreRefused()
    {
        using var log = new LogCapture();
        const string withEntity = """
            <?xml version="1.0"?>
            <!DOCTYPE t [ <!ENTITY e SYSTEM "file:///etc/passwd"> ]>
            <t><r><k>1</k><v>&e;</v></r></t>
            """;

        // A document type declaration makes the whole document fail; the rest is not parsed
        // without it. Each failed parse logs one error.
        Assert.Null(XmlTableReader.ParseXml(withEntity));
        Assert.Null(XmlTableReader.ParseXml("<t><unclosed></t>"));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void ReadingFromTheRootGivesEmptyTextOrNoBytesForAMissingFile()
    {
        using var folder = new TempFolder();
        using var services = new FakeServices(folder.Path);
        folder.Write("a.txt", "abc");

        Assert.Equal("abc", XmlTableReader.ReadTextFromRoot("a.txt"));
        // A missing file gives empty text but null bytes, so only the byte variant tells it apart
        // from an empty file.
        Assert.Equal("", XmlTableReader.ReadTextFromRoot("none.txt"));
        Assert.Equal("abc"u8.ToArray(), XmlTableReader.ReadBytesFromRoot("a.txt"));
        Assert.Null(XmlTableReader.ReadBytesFromRoot("none.txt"));
        Assert.Null(XmlTableReader.LoadElementFromRoot("none.txt"));
    }

    [Fact]
    public void WritingReplacesTheFileWithExactlyTheGivenContent()
    {
        using var folder = new TempFolder();
        // The folders do not exist yet and the separators are backslashes; writing must handle
        // both.
        var path = folder.Path + "\\sub\\deeper\\out.xml";

        XmlTableReader.WriteText(path, "longer text than the next");
        XmlTableReader.WriteText(path, "é");
        // Comparing all bytes shows that nothing of the longer text remains and that no byte order
        // mark is written.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), File.ReadAllBytes(folder["sub/deeper/out.xml"]));

        XmlTableReader.WriteBytes(folder["sub/deeper/out.xml"], [1, 2, 3]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(folder["sub/deeper/out.xml"]));
        // Only the target may be left in the folder, so any temporary file used for writing must
        // be gone.
        Assert.Single(Directory.GetFiles(folder["sub/deeper"]));
    }

    /// <summary>
    /// This conversion does not throw. "2.5" gives 0, not 2, because the text as a whole is no
    /// integer.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData(" 42 ", 42)]
    [InlineData("-5", -5)]
    [InlineData("abc", 0)]
    [InlineData("2.5", 0)]
    public void ParseIntGivesZeroForWhatIsNotANumber(string? text, int expected) =>
        Assert.Equal(expected, XmlTableReader.ParseInt(text));

    [Fact]
    public void NumbersReadTheSameUnderADecimalCommaCulture()
    {
        using var culture = new CultureScope("de-DE");

        Assert.Equal(2.5f, XmlTableReader.ParseFloat("2.5"));
        // The two-part parser also returns a Vector3, with z set to 0.
        Assert.Equal(new Vector3(1.5f, -2.25f, 0f), XmlTableReader.ParseVector2("1.5, -2.25"));
        Assert.Equal(new Vector3(0.5f, 1f, 2f), XmlTableReader.ParseVector3("0.5,1,2"));
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), XmlTableReader.ParseColor("0.5,0.25,1,1"));
        Assert.Equal(12345678901L, XmlTableReader.ParseLong("12345678901"));
        // The comma must not pass as a group separator, which would turn "2,5" into 25.
        Assert.Throws<FormatException>(() => XmlTableReader.ParseFloat("2,5"));
    }

    [Fact]
    public void EmptyTextsGiveTheNeutralValues()
    {
        Assert.Equal(0L, XmlTableReader.ParseLong(""));
        Assert.Equal(0f, XmlTableReader.ParseFloat(""));
        Assert.False(XmlTableReader.ParseBool(""));
        Assert.Equal(Vector3.zero, XmlTableReader.ParseVector2(""));
        Assert.Equal(Vector3.zero, XmlTableReader.ParseVector3(""));
        // An empty colour means white, unlike the zeros the other conversions give.
        Assert.Equal(Color.white, XmlTableReader.ParseColor(""));
    }

    /// <summary>
    /// Parts are filled from the left and the first bad one ends the work: "1,x,3" keeps 1 and
    /// leaves y and z at 0, although 3 is valid. Parts beyond the third are ignored.
    /// </summary>
    [Theory]
    [InlineData("1,x,3", 1f, 0f, 0f)]
    [InlineData("1,2", 1f, 2f, 0f)]
    [InlineData("x,2,3", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 1f, 2f, 3f)]
    public void ParseVector3StopsAtTheFirstBadPart(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), XmlTableReader.ParseVector3(text));

    [Fact]
    public void BadPartsFailTheStrictConversions()
    {
        Assert.Throws<FormatException>(() => XmlTableReader.ParseVector2("1"));
        Assert.Throws<FormatException>(() => XmlTableReader.ParseVector2("1,y"));
        Assert.Throws<FormatException>(() => XmlTableReader.ParseColor("1,1,1"));
        Assert.Throws<FormatException>(() => XmlTableReader.ParseLong("x"));
        Assert.Throws<FormatException>(() => XmlTableReader.ParseBool("yes"));
        // The text is read as a number and anything but zero is true, which is why "yes" fails
        // above.
        Assert.True(XmlTableReader.ParseBool("2"));
        Assert.False(XmlTableReader.ParseBool("0"));
    }

    [Fact]
    public void AttributesConvertAndTextMarkupBecomesRichText()
    {
        var element = XmlTableReader.ParseXml(
            "<e id=\"12\" name=\"n\" dur=\"0.75\" skin=\"\" text=\"[color='red']A[color][n]B\"/>")!;

        Assert.Equal(12, XmlTableReader.GetId(element));
        Assert.Equal(12L, XmlTableReader.GetLongId(element));
        Assert.Equal("n", XmlTableReader.GetName(element));
        Assert.Equal(0.75f, XmlTableReader.GetDuration(element));
        Assert.Equal(0, XmlTableReader.GetSkin(element));
        // "[color='red']" opens a tag, a bare "[color]" closes it and "[n]" becomes a newline.
        Assert.Equal("<color='red'>A</color>\nB", XmlTableReader.GetText(element));

        var bare = XmlTableReader.ParseXml("<e/>")!;
        // The id is required and throws when absent, while a missing duration gives 0 and a
        // missing text gives null.
        Assert.Throws<FormatException>(() => XmlTableReader.GetId(bare));
        Assert.Equal(0f, XmlTableReader.GetDuration(bare));
        Assert.Null(XmlTableReader.GetText(bare));
    }
}
