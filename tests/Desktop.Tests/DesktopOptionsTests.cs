namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(DesktopOptions.TryParse(["--frames", "30", "--screenshot", "out/shot.png", "--headless"], out var options, out _));

        Assert.Equal((30, "out/shot.png", true), (options.Frames, options.ScreenshotPath, options.Headless));
    }

    [Fact]
    public void NoOptionsRunsTheWindowUntilItCloses()
    {
        Assert.True(DesktopOptions.TryParse([], out var options, out _));

        Assert.Equal((null, null, false), (options.Frames, options.ScreenshotPath, options.Headless));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--fps", "30")]
    [InlineData("frames")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));

        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
