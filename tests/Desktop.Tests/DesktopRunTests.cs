using Engine.Rendering;

namespace Desktop.Tests;

public sealed class DesktopRunTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "desktop-run-" + Guid.NewGuid().ToString("N"));

    public DesktopRunTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void WindowRunShowsTheTitleInAScreenshotOfTheWindowSize()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string shot = Path.Combine(_folder, "window.png");

        var run = DesktopProcess.Run("--frames", "30", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        var frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot));
        Assert.NotNull(frame);
        Assert.Equal((1280, 720), (frame.width, frame.height));
        // The title is drawn large in the band across the upper middle of the window: many of its pixels differ
        // from the background, which fills the corners.
        var background = frame.GetPixel32(2, 2);
        Assert.Equal(background, frame.GetPixel32(frame.width - 3, frame.height - 3));
        int differing = 0;
        for (int y = frame.height / 2; y < frame.height * 3 / 4; y++)
            for (int x = frame.width / 8; x < frame.width * 7 / 8; x++)
                if (!frame.GetPixel32(x, y).Equals(background))
                    differing++;
        Assert.True(differing > 5000, $"only {differing} pixels of the title band differ from the background");
    }

    [Fact]
    public void HeadlessRunEndsAfterItsFramesAndSavesAFrameOfItsSize()
    {
        string shot = Path.Combine(_folder, "headless.png");

        var run = DesktopProcess.Run("--headless", "--frames", "5", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Output} {run.Error}");
        var frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Assert.Equal((1280, 720), (frame.width, frame.height));
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    public void BadOptionsExitWithCodeTwoAndTheUsageLine(params string[] args)
    {
        var run = DesktopProcess.Run(args);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(DesktopOptions.Usage, run.Error);
    }
}
