/*
 * Checks that AssetNameCodec turns a path into a stored .png name and back. Segments between
 * slashes are encoded one by one at five bits per symbol, and decoding returns the path in lower
 * case.
 */
using Client.Resources;

namespace Client.Tests.Resources;

public sealed class AssetNameCodecTests
{
    [Theory]
    [InlineData("")]
    [InlineData("ui/Login")]
    [InlineData("model//chair_01")]
    [InlineData("/leading/and/trailing/")]
    [InlineData("altas/orvpublicatlas_map")]
    [InlineData("音效/牌桌 ñ")]
    [InlineData("a")]
    [InlineData("abcde")]
    public void APathRoundTripsLowerCased(string path)
    {
        var stored = AssetNameCodec.EncodePath(path);
        Assert.EndsWith(".png", stored, StringComparison.Ordinal);
        // Empty segments must survive: model//chair_01 has three parts before and after, and the
        // empty path has one.
        Assert.Equal(path.Split('/').Length, stored[..^4].Split('/').Length);
        Assert.All(stored[..^4].Replace("/", "", StringComparison.Ordinal), c => Assert.Contains(c, AssetNameCodec.Alphabet));
        Assert.Equal(path.ToLowerInvariant(), AssetNameCodec.DecodePath(stored));
    }

    /// <summary>
    /// The count is the bits divided by five, rounded up: two letters are 16 bits and take 4
    /// symbols, six are 48 bits and take 10.
    /// </summary>
    [Theory]
    [InlineData("a", 2)]
    [InlineData("ab", 4)]
    [InlineData("abcde", 8)]
    [InlineData("abcdef", 10)]
    public void ASegmentTakesOneSymbolPerFiveBits(string segment, int symbols) =>
        Assert.Equal(symbols, AssetNameCodec.EncodeSegment(segment).Length);

    [Fact]
    public void TheAlphabetIsThirtyTwoDistinctLowerCaseLettersAndDigits()
    {
        Assert.Equal(32, AssetNameCodec.Alphabet.Distinct().Count());
        Assert.All(AssetNameCodec.Alphabet, c => Assert.True(char.IsAsciiDigit(c) || char.IsAsciiLetterLower(c)));
        Assert.Equal(".png", AssetNameCodec.EncodePath(""));
        // The first symbol of "a" (0x61 = 01100 001..) is the value 12.
        Assert.Equal(AssetNameCodec.Alphabet[12], AssetNameCodec.EncodeSegment("a")[0]);
    }

    [Fact]
    public void AForeignSymbolDecodesAsZeroBits()
    {
        string stored = AssetNameCodec.EncodeSegment("lobby");
        // The 40 bits of lobby fill 8 symbols. Both variants replace the seventh, once with the
        // symbol for zero and once with a character outside the alphabet.
        string zero = stored[..^2] + AssetNameCodec.Alphabet[0] + stored[^1];
        string foreign = stored[..^2] + "!" + stored[^1];
        // Proves that the replaced symbol was not zero already, as otherwise the next comparison
        // would show little.
        Assert.NotEqual("lobby", AssetNameCodec.DecodeSegment(zero));
        Assert.Equal(AssetNameCodec.DecodeSegment(zero), AssetNameCodec.DecodeSegment(foreign));
        Assert.Equal(AssetNameCodec.DecodePath("qqqq/qq.png"), AssetNameCodec.DecodePath("ZZ!!/~~.png"));
    }
}
