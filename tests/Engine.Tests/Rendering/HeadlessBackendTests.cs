/*
 * Checks the backend that works without a window: its link to Screen, its record of draw calls,
 * texture uploads, text measuring and screenshots. Drawing happens between BeginFrame and
 * EndFrame, and the tests then read the backend's counters and recorded commands. Engine and
 * screen state is static, so it is reset before and after each test.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

// These log errors through the engine log, so they share the engine's collection.
[Collection("Engine")]
public sealed class HeadlessBackendTests : IDisposable
{
    public HeadlessBackendTests()
    {
        EngineRuntime.ResetForTests();
        Screen.ResetForTests();
    }

    public void Dispose()
    {
        EngineRuntime.ResetForTests();
        Screen.ResetForTests();
    }

    [Fact]
    public void ItsSizeIsTheScreenSizeAndFollowsResolutionRequests()
    {
        using var backend = new HeadlessBackend(640, 480);
        Assert.Equal((640, 480), (Screen.width, Screen.height));

        Screen.SetResolution(800, 600, false);

        Assert.Equal((800, 600), (backend.Width, backend.Height));
        Assert.Equal((800, 600), (Screen.width, Screen.height));
        // Disposed early to test what follows; the using declaration disposes it again at the end,
        // so a second Dispose must do no harm.
        backend.Dispose();
        Screen.SetResolution(1024, 768, false);
        Assert.Equal((800, 600), (backend.Width, backend.Height)); // a disposed backend no longer listens
    }

    [Fact]
    public void RecordsEachDrawOfTheFrameWithItsArguments()
    {
        using var backend = new HeadlessBackend(320, 200) { Recording = true };
        var texture = new Texture2D(8, 4);
        var green = new Color(0, 1, 0, 1);

        backend.BeginFrame(green);
        backend.DrawRect(new Rect(1, 2, 3, 4), Color.white);
        backend.DrawTexture(texture, new Rect(0, 0, 8, 4), new Rect(10, 20, 80, 40), Color.white, new Vector2(40, 20), 90f);
        backend.DrawText("Hi", new Vector2(5, 6), 24, Color.black);
        backend.EndFrame();

        // BeginFrame itself records the Clear, so the draws start at index 1.
        Assert.Equal([DrawCommandKind.Clear, DrawCommandKind.Rect, DrawCommandKind.Texture, DrawCommandKind.Text], backend.Commands.Select(c => c.Kind));
        Assert.Equal(green, backend.Commands[0].Color);
        Assert.Equal(new Rect(1, 2, 3, 4), backend.Commands[1].Destination);
        var quad = backend.Commands[2];
        Assert.Same(texture, quad.Texture);
        Assert.Equal((new Rect(10, 20, 80, 40), new Vector2(40, 20), 90f), (quad.Destination, quad.Origin, quad.Rotation));
        Assert.Equal(("Hi", new Vector2(5, 6), 24f), (backend.Commands[3].Text, backend.Commands[3].Position, backend.Commands[3].Size));
        Assert.Equal(1, backend.FramesDrawn);

        // The next frame starts a new record.
        backend.BeginFrame(green);
        backend.EndFrame();
        // Only the new frame's Clear is left; the four commands from before are gone.
        Assert.Single(backend.Commands);
    }

    /// <summary>
    /// Follows one texture through its life: the first draw uploads it, a second draw reuses that
    /// copy, and only Apply or an unload makes a later draw upload again, for three uploads in all.
    /// </summary>
    [Fact]
    public void TexturesUploadLazilyOnceAndAgainAfterApplyOrUnload()
    {
        using var backend = new HeadlessBackend();
        var texture = new Texture2D(2, 2);
        Assert.False(texture.isUploaded);

        backend.BeginFrame(Color.black);
        backend.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.white);
        backend.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.white);
        Assert.True(texture.isUploaded);
        Assert.Equal(1, backend.UploadCount);

        texture.SetPixel(0, 0, Color.white);
        backend.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.white);
        Assert.Equal(1, backend.UploadCount); // no Apply yet: the GPU copy stays as it was

        texture.Apply();
        backend.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.white);
        Assert.Equal(2, backend.UploadCount);

        backend.UnloadTexture(texture);
        Assert.False(texture.isUploaded);
        backend.DrawTexture(texture, new Rect(0, 0, 2, 2), new Rect(0, 0, 2, 2), Color.white);
        backend.EndFrame();
        Assert.Equal(3, backend.UploadCount);

        // Disposing the backend also drops its textures, so the flag must not claim a copy that no
        // longer exists.
        backend.Dispose();
        Assert.False(texture.isUploaded);
    }

    /// <summary>
    /// Each character is half the size wide, with a tenth of the size between neighbours. "ABCD" at
    /// 20 is 4 * 10 + 3 * 2 = 46. With several lines the longest sets the width, 3 * 5 + 2 * 1 = 17
    /// for "ABC" at 10, and each line adds the size to the height. Empty text measures zero both
    /// ways.
    /// </summary>
    [Theory]
    [InlineData("", 10, 0, 0)]
    [InlineData("A", 10, 5, 10)]
    [InlineData("ABCD", 20, 46, 20)]
    [InlineData("AB\nABC", 10, 17, 20)]
    public void MeasuresTextAtHalfWidthCharactersWithATenthBetween(string text, float size, float width, float height)
    {
        using var backend = new HeadlessBackend();

        var measured = backend.MeasureText(text, size);

        Assert.Equal((width, height), (measured.x, measured.y), new ToleranceComparer());
    }

    [Fact]
    public void ScreenshotIsAPngOfTheBackendSizeInTheClearColour()
    {
        using var backend = new HeadlessBackend(64, 32);
        // A fresh name for each run, so the folder surely does not exist until the test creates
        // it.
        string folder = Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "shot.png");
        try
        {
            Assert.False(backend.SaveScreenshot(path)); // no frame yet
            Assert.False(File.Exists(path));

            backend.BeginFrame(new Color(1, 0, 0, 1));
            backend.EndFrame();
            // A folder that does not exist is an error, and it is not created.
            Assert.False(backend.SaveScreenshot(path));
            Assert.False(Directory.Exists(folder));
            Directory.CreateDirectory(folder);
            Assert.True(backend.SaveScreenshot(path));

            // Reads the file back through the decoder, so the picture itself is checked and not
            // just that a file exists.
            var shot = Texture2D.FromImageBytes(File.ReadAllBytes(path))!;
            Assert.Equal((64, 32), (shot.width, shot.height));
            Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel32(10, 10));
            Assert.Equal([path], Directory.GetFiles(folder)); // no temporary file left behind
        }
        finally
        {
            // An assertion may fail before the folder is created, and deleting a missing folder
            // would throw and hide that failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Tenths of a size are not exact in floating point, so widths and heights may differ by less
    /// than 0.001.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => System.Math.Abs(a.Item1 - b.Item1) < 1e-3 && System.Math.Abs(a.Item2 - b.Item2) < 1e-3;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and a constant ensures that for near
        /// values too.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
