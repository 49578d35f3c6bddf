/*
 * Checks the text helpers of StringUtil: placeholders, newlines, file extensions, character codes,
 * regex shortcuts and splitting with conversion. Each call is independent, and some tests switch
 * to a German culture to prove that numbers keep a decimal point.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public class StringUtilTests
{
    /// <summary>
    /// Every occurrence of an index is replaced, but a lone "{1}" stays although a second argument
    /// exists, and a placeholder without an argument is left as it is.
    /// </summary>
    [Theory]
    [InlineData("a{0}b{0}", new object[] { "x" }, "axbx")]
    [InlineData("{1}", new object[] { "x", "y" }, "{1}")]
    [InlineData("{0}{0}{1}", new object[] { "x", "y" }, "xxy")]
    [InlineData("plain", new object[] { "x" }, "plain")]
    [InlineData("({0}/{1})", new object[] { 3, 2.5 }, "(3/2.5)")]
    [InlineData("{0}{1}", new object[] { "x" }, "x{1}")]
    public void FillPlaceholdersTriesTheFirstIndexes(string text, object[] args, string expected)
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal(expected, StringUtil.FillPlaceholders(text, args));
    }

    [Fact]
    public void FillPlaceholdersWritesNullAsEmpty() =>
        Assert.Equal("ab", StringUtil.FillPlaceholders("a{0}b", new object?[] { null }));

    [Fact]
    public void RemoveNewlinesRemovesAllThreeKinds() =>
        Assert.Equal("abcd", StringUtil.RemoveNewlines("a\r\nb\rc\nd"));

    [Theory]
    [InlineData("name", null)]
    [InlineData("name.", null)]
    [InlineData("a.tar.gz", "gz")]
    [InlineData("a.b/c", "b/c")]
    public void GetExtensionIsTheTextAfterTheLastDot(string text, string? expected) =>
        Assert.Equal(expected, StringUtil.GetExtension(text));

    /// <summary>
    /// A dot in first position does not start an extension, which keeps ".profile" whole.
    /// </summary>
    [Theory]
    [InlineData("a.tar.gz", "a.tar")]
    [InlineData(".profile", ".profile")]
    [InlineData("noext", "noext")]
    public void PathWithoutExtensionCutsBeforeTheLastDot(string text, string expected) =>
        Assert.Equal(expected, StringUtil.PathWithoutExtension(text));

    [Fact]
    public void CharCodesAreCodeUnits()
    {
        Assert.Equal([65, 122], StringUtil.CharCodes("Az"));
        Assert.Equal(65, StringUtil.CharCode("A"));
        // Two UTF-16 units are packed into one int with the first in the low half: "A" is 0x41 and
        // "z" is 0x7A.
        Assert.Equal(0x007A0041, StringUtil.CharCode("Az"));
        Assert.Equal(2, StringUtil.CharCodes("😀").Length);
    }

    [Fact]
    public void MatchesAndSplits()
    {
        Assert.Equal(["12", "3"], StringUtil.MatchList("a12b3", "[0-9]+")!);
        Assert.Null(StringUtil.MatchArray("abc", "[0-9]+"));
        // "x*" matches the empty text at the start of "abc"; an empty match counts as none.
        Assert.Null(StringUtil.FirstMatch("abc", "x*"));
        Assert.Equal(["a", "", "b"], StringUtil.RegexSplit("a,,b", ","));
        Assert.Equal("b-a", StringUtil.RegexReplace("a-b", "(\\w)-(\\w)", "$2-$1"));
    }

    [Fact]
    public void SplitToConvertsEachPiece()
    {
        using var culture = new CultureScope("de-DE");
        Assert.Equal([1.5f, 2f], StringUtil.SplitTo<float>("1.5,2", ','));
        Assert.Empty(StringUtil.SplitTo<int>("", ','));
        // Wholly empty input gives no pieces, but an empty piece between separators is converted
        // and fails.
        Assert.Throws<FormatException>(() => StringUtil.SplitTo<int>("1,,2", ','));
    }
}
