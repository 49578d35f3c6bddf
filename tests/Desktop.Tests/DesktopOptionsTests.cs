/*
 * Checks how command-line arguments become desktop options: a full set, an empty set, and sets
 * that must be refused with a reason. Parsing reports failure through its return value and an
 * error text, so no process or window is started here.
 */
namespace Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        string shot = Path.Combine(Path.GetTempPath(), "shot.png"), times = Path.Combine(Path.GetTempPath(), "times.txt");
        // --headless takes no value, so the --data after it must still be read as an option.
        Assert.True(DesktopOptions.TryParse(["--frames", "30", "--screenshot", shot, "--frame-times", times, "--headless", "--data", "portable"], out var options, out _));

        Assert.Equal((30, shot, times, true, "portable"), (options.Frames, options.ScreenshotPath, options.FrameTimesPath, options.Headless, options.DataPath));
    }

    [Fact]
    public void NoOptionsRunsTheWindowUntilItCloses()
    {
        Assert.True(DesktopOptions.TryParse([], out var options, out _));

        Assert.Equal((null, null, false, null), (options.Frames, options.ScreenshotPath, options.Headless, options.DataPath));
    }

    [Fact]
    public void AScreenshotIntoAFolderThatDoesNotExistIsRefusedAndNothingIsCreated()
    {
        // The fresh GUID makes sure the folder does not exist beforehand.
        string folder = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N"));

        Assert.False(DesktopOptions.TryParse(["--screenshot", Path.Combine(folder, "deeper", "shot.png")], out _, out string error));

        // The message names the picture's direct parent, not the first missing folder above it.
        Assert.Equal($"--screenshot: the folder \"{Path.Combine(folder, "deeper")}\" does not exist", error);
        Assert.False(Directory.Exists(folder));
    }

    /// <summary>
    /// The cases cover missing and empty values, frame counts that are not positive whole numbers,
    /// an option standing where a value belongs, an unknown option and a bare word.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1.5")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--frame-times")]
    [InlineData("--frame-times", "--headless")]
    [InlineData("--data")]
    [InlineData("--data", "")]
    [InlineData("--data", "--headless")]
    [InlineData("--fps", "30")]
    [InlineData("frames")]
    public void BadOptionsAreRefusedWithAReason(params string[] args)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));

        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
