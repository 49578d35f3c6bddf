/*
 * Draws the debug overlay, the error window and the screenshot tool in one real window and checks
 * them by counting or sampling pixels in saved pictures. The test runs in sequence on one engine
 * session: overlay lines first, then the error window over them, then a click that closes it, and
 * last a camera shot made by the tool. Frames pass only when the test advances the manual clock
 * and steps the loop, and mouse input is injected. The constructor and Dispose reset the static
 * engine state and redirect, then restore, the data path.
 */
using Client.App;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The debug overlay, the error window and the screenshot tool drawn in a real window.</summary>
public sealed class DebugOverlayWindowTests : IDisposable
{
    const int Width = 640, Height = 480;

    readonly string _folder = Path.Combine(Path.GetTempPath(), "overlay-window-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by the field initializer, before the constructor redirects the path, so Dispose can put
    /// the former value back.
    /// </summary>
    readonly string _dataPath = Application.dataPath;

    public DebugOverlayWindowTests()
    {
        Directory.CreateDirectory(_folder);
        EngineRuntime.ResetForTests();
        AppRuntime.ResetForTests();
        // The test casts EngineLoop.Clock back to ManualClock, so it must be this type.
        EngineLoop.Clock = new ManualClock();
        Application.dataPath = Path.Combine(_folder, "Data");
    }

    public void Dispose()
    {
        AppRuntime.ResetForTests();
        EngineRuntime.ResetForTests();
        Application.dataPath = _dataPath;
        Directory.Delete(_folder, true);
    }

    /// <summary>A red rect over the window's top-left quarter, for the camera's shot.</summary>
    sealed class Quarter : Behaviour, IDrawable
    {
        public int DrawOrder => 0;

        /// <summary>
        /// Half the size of whichever backend draws: 64 by 48 when the tool's picture is 128 by 96.
        /// </summary>
        public void Draw(IRenderBackend backend) => backend.DrawRect(new Rect(0, 0, backend.Width / 2f, backend.Height / 2f), Color.red);
    }

    /// <summary>
    /// Picture rows count from the bottom, so the y is flipped: 10 from the top of a 96-high
    /// picture reads row 85.
    /// </summary>
    static Color32 At(Texture2D picture, int x, int yFromTop) => picture.GetPixel32(x, picture.height - 1 - yFromTop);

    /// <summary>
    /// Counts matching pixels from x0, y0 up to but not including x1, y1, measured from the
    /// top-left.
    /// </summary>
    static int Count(Texture2D picture, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(At(picture, x, y)))
                    n++;
        return n;
    }

    [Fact]
    public void TheOverlayTheErrorWindowAndAShotAppearInTheWindowsPictures()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var backend = new RaylibWindowBackend(Width, Height, "overlay");
        EngineLoop.Host = backend;
        var input = new InjectedInputSource();
        Engine.Input.source = input;
        var clock = (ManualClock)EngineLoop.Clock;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The clock moves before the step, so each frame sees a sixtieth of a second pass.
                clock.Advance(1.0 / 60);
                EngineLoop.Step();
            }
        }

        // The overlay's lines in green at the top-left.
        DebugTool.CreateInstance();
        DebugTool.SetDebug(true);
        for (int i = 0; i < 5; i++)
            DebugTool.LogString("overlay line " + i);
        Frames(3);
        string linesShot = Path.Combine(_folder, "lines.png");
        Assert.True(backend.SaveScreenshot(linesShot));
        Texture2D lines = Texture2D.FromImageBytes(File.ReadAllBytes(linesShot))!;
        Assert.Equal((Width, Height), (lines.width, lines.height));
        // The limits accept shades of green, since the edges of drawn text need not be pure. The
        // region holds 24,000 pixels, of which more than 200 must match.
        int green = Count(lines, 0, 0, 200, 120, c => c.g > 150 && c.r < 80 && c.b < 80);
        Assert.True(green > 200, $"only {green} green pixels where the overlay's lines are");
        // The far corner stays black, so the overlay leaves that part of the window uncovered.
        Assert.Equal(new Color32(0, 0, 0, 255), At(lines, Width - 5, Height - 5));

        // An error opens the red window, titled in Chinese, over the lines.
        new SceneObject("trace").AddComponent<TraceFrame>();
        // The callback is called directly with an error, so no real failure has to be raised.
        TraceFrame.LogCallback("Something failed", "at Somewhere()", LogType.Error);
        Frames(3);
        string errorShot = Path.Combine(_folder, "error.png");
        Assert.True(backend.SaveScreenshot(errorShot));
        Texture2D error = Texture2D.FromImageBytes(File.ReadAllBytes(errorShot))!;
        Color32 background = At(error, 5, 200);
        Assert.True(background.r > 150 && background.g < 40 && background.b < 40, $"window background {background}");
        // Bright green values stand out because the window's red background keeps green below 40.
        // The strip lies within the top 19 rows, where the title is drawn.
        int title = Count(error, 240, 0, 310, 19, c => c.g > 150);
        Assert.True(title > 10, $"only {title} bright pixels in the title bar");
        Assert.Equal(new Color32(0, 0, 0, 255), At(error, Width - 5, Height - 5));
        // "全部取消" closes it (input positions are from the bottom-left).
        input.MoveMouse(330 + 50, Height - (364 + 15)).PressMouse().ReleaseMouse();
        Frames(1);
        Assert.Empty(TraceFrame.Pending);

        // The screenshot tool renders the scene through the GPU into its picture, top-left quarter red and the rest clear.
        new SceneObject("quarter").AddComponent<Quarter>();
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var tool = camera.sceneObject.AddComponent<SaveToPng>();
        tool.c = camera;
        tool.width = 128;
        tool.height = 96;
        // The tool runs one frame with its camera and size set before the click arrives.
        Frames(1);
        // This point is 10 below the top edge, and the next frame handles the click.
        input.MoveMouse(20, Height - 10).PressMouse().ReleaseMouse();
        Frames(1);
        // Single fails when the click saved no picture and also when it saved more than one.
        string shot = Assert.Single(Directory.GetFiles(SaveToPng.Folder, "*.png"));
        Texture2D picture = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Assert.Equal((128, 96), (picture.width, picture.height));
        Assert.Equal(new Color32(255, 0, 0, 255), At(picture, 10, 10));
        // Just inside the red quarter's corner at 64, 48, so a quarter drawn too small would be
        // caught.
        Assert.Equal(new Color32(255, 0, 0, 255), At(picture, 60, 44));
        // Alpha 0 outside the quarter shows that the picture keeps a transparent background.
        Assert.Equal(0, At(picture, 100, 80).a);
        Assert.Equal(0, At(picture, 10, 80).a);
        // The tool must leave the camera without a render target once the shot is taken.
        Assert.Null(camera.targetTexture);
    }
}
