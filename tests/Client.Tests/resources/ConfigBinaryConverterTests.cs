/*
 * Tests the conversion of a JSON array of row objects into a binary table. The table is a row
 * count followed, for each row, by its id as text and the row's JSON, so the tests read it back
 * through DataBuffer in just that order. Convert writes to the source path plus "_bin" when its
 * second argument is false, and over the source when it is true. A failure returns false, and the
 * tests check that the existing files keep their content.
 */
using Client.Foundation;
using Client.Resources;
using Client.Tests.Foundation;

namespace Client.Tests.Resources;

// Its failures are logged through the shared engine log, which the tests of that collection read.
[Collection("Engine")]
public sealed class ConfigBinaryConverterTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void RowsAreWrittenWithTheirIdTextAndUnescapedJsonBesideTheSource()
    {
        // The three rows cover a numeric Id, no id at all, which is stored as an empty text, and
        // the spelling "ID".
        const string source = "[{\"Id\":7,\"Name\":\"牌桌\",\"Scale\":1.5},{\"Name\":\"x\"},{\"ID\":12}]";
        var path = _temp.Write("ModelInfo.json", source);
        // German formatting writes 1.5 as "1,5", so the check for "1.5" below fails if the
        // conversion follows the current culture.
        using (new CultureScope("de-DE"))
        {
            Assert.True(ConfigBinaryConverter.Convert(path, false));
        }

        Assert.Equal(source, File.ReadAllText(path));
        var table = new DataBuffer(File.ReadAllBytes(path + "_bin"));
        Assert.Equal(3, table.ReadInt32());
        Assert.Equal("7", table.ReadString());
        var first = table.ReadString();
        Assert.Contains("牌桌", first, StringComparison.Ordinal);
        Assert.Contains("1.5", first, StringComparison.Ordinal);
        Assert.Equal("", table.ReadString());
        Assert.Equal("{\"Name\":\"x\"}", table.ReadString());
        // The model table keys its rows by "ID".
        Assert.Equal("12", table.ReadString());
        Assert.Equal("{\"ID\":12}", table.ReadString());
        // Nothing may follow the last row; a stray byte would show up here.
        Assert.Equal(0, table.Remaining);
    }

    [Fact]
    public void InPlaceReplacesTheSourceWithTheTable()
    {
        var path = _temp.Write("t.json", "[{\"Id\":\"a\"}]");
        Assert.True(ConfigBinaryConverter.Convert(path, true));
        var table = new DataBuffer(File.ReadAllBytes(path));
        Assert.Equal(1, table.ReadInt32());
        Assert.Equal("a", table.ReadString());
        Assert.False(File.Exists(path + "_bin"));
    }

    [Theory]
    [InlineData("{\"Id\":1}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"Id\":1}")]
    [InlineData("not json")]
    public void ASourceThatIsNotAnArrayOfRowsLosesNothing(string source)
    {
        var path = _temp.Write("bad.json", source);
        using var log = new LogCapture();
        Assert.False(ConfigBinaryConverter.Convert(path, true));
        Assert.Equal(source, File.ReadAllText(path));
        Assert.False(File.Exists(path + "_bin"));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void AMissingSourceIsReported()
    {
        using var log = new LogCapture();
        Assert.False(ConfigBinaryConverter.Convert(_temp["none.json"], false));
        Assert.False(ConfigBinaryConverter.Convert("", false));
        Assert.Equal(["文件不存在", "文件不存在"], log.Errors);
    }

    [Fact]
    public void AFailedWriteKeepsTheEarlierTable()
    {
        var path = _temp.Write("t.json", "[{\"Id\":1}]");
        // A folder at the output path makes the write fail, and the file inside it shows that the
        // folder was not cleared away.
        Directory.CreateDirectory(path + "_bin");
        File.WriteAllText(path + "_bin/keep.txt", "kept");
        using var log = new LogCapture();
        Assert.False(ConfigBinaryConverter.Convert(path, false));
        Assert.Equal("kept", File.ReadAllText(path + "_bin/keep.txt"));
    }
}
