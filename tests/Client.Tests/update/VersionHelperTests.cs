/*
 * Checks the mapping between dotted version texts and numbers in both directions. Each part takes
 * three decimal digits, so 1.2.3 is 1 * 1,000,000 + 2 * 1,000 + 3 = 1,002,003, and 2.010.7 loses
 * its leading zero when printed back.
 */
using OrvAppLancher.Version.Utils;

namespace Client.Tests.Update;

/// <summary>Version texts and numbers, both ways, and the texts that are not versions.</summary>
public sealed class VersionHelperTests
{
    [Theory]
    [InlineData("1.2.3", 1_002_003L, "1.2.3")]
    [InlineData("1.0", 1000L, "1.0")]
    [InlineData("", 0L, "")]
    [InlineData("5", 5L, "5")]
    [InlineData("999.999.999", 999_999_999L, "999.999.999")]
    [InlineData("2.010.7", 2_010_007L, "2.10.7")]
    [InlineData("1.0.0.0.0.1", 1_000_000_000_000_001L, "1.0.0.0.0.1")]
    public void TextsBecomeNumbersAndPrintBack(string text, long number, string printed)
    {
        Assert.Equal(number, VersionHelper.strToVersion(text));
        Assert.Equal(printed, VersionHelper.intToStrVersion(number));
    }

    /// <summary>
    /// Six parts are the limit: the seven-part text fails although each of its parts is in range.
    /// </summary>
    [Theory]
    [InlineData("1.1000.0")]
    [InlineData("1.-1.0")]
    [InlineData("1..2")]
    [InlineData("1.2.x")]
    [InlineData(" 1.2")]
    [InlineData("1.0.0.0.0.0.0")]
    public void TextsWithAPartOutsideZeroTo999AreReadErrors(string text) =>
        Assert.Throws<FormatException>(() => VersionHelper.strToVersion(text));
}
