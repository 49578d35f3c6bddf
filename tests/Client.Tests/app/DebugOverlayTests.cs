/*
 * Checks the debug drawing and helper tools by running engine frames without a window and reading
 * back what was drawn, saved or written. The drawing tests open an Overlay, which resets the
 * engine through AppScope and then installs a recording backend and a scripted mouse. They create
 * the tool, run a frame, and look through the recorded commands by kind, rectangle and colour.
 * Tools such as TraceFrame and DebugTool are driven through static members, so tests that touch
 * engine state begin with a fresh scope. The dumper and file name tests need none.
 */
using System.Globalization;
using Client.App;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.Tests.App;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the shared static
/// engine state requires.
/// </summary>
[Collection("Engine")]
public sealed class DebugOverlayTests
{
    const int Width = 1280, Height = 720;

    sealed class Overlay : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so AppScope has reset the engine by
        /// the time the backend and input are installed. Installing them earlier would put them
        /// ahead of that reset.
        /// </summary>
        public readonly AppScope Scope = new();
        public readonly HeadlessBackend Backend;
        public readonly InjectedInputSource Input = new();

        public Overlay()
        {
            Backend = new HeadlessBackend(Width, Height) { Recording = true };
            EngineLoop.Host = Backend;
            Engine.Input.source = Input;
        }

        public void Frame() => Scope.Frames(1, 0.1);

        // GUI positions are from the top-left, input positions from the bottom-left.
        public void Click(float x, float y)
        {
            // Press and release are both given before the single frame, so one call is one whole
            // click. Click(490, 379) moves the mouse to y 720 - 379 = 341.
            Input.MoveMouse(x, Height - y).PressMouse().ReleaseMouse();
            Frame();
        }

        /// <summary>
        /// Counts each texture draw as a glyph. The query runs only when enumerated, so copy it to
        /// a list if it must outlive the next frame.
        /// </summary>
        public IEnumerable<DrawCommand> Glyphs => Backend.Commands.Where(c => c.Kind == DrawCommandKind.Texture);

        public bool HasRect(Rect rect, Func<Color, bool> color) =>
            Backend.Commands.Any(c => c.Kind == DrawCommandKind.Rect && c.Destination == rect && color(c.Color));

        /// <summary>
        /// The engine is reset while its backend still exists; only then is the backend disposed.
        /// </summary>
        public void Dispose()
        {
            Scope.Dispose();
            Backend.Dispose();
        }
    }

    [Fact]
    public void TheShownOverlayDrawsItsLinesInGreenDownTheLeftAndNothingWhenHidden()
    {
        using var overlay = new Overlay();
        DebugTool.CreateInstance();
        DebugTool.LogString("first line");
        DebugTool.LogString("second line");

        overlay.Frame();

        var glyphs = overlay.Glyphs.ToList();
        Assert.NotEmpty(glyphs);
        Assert.All(glyphs, g => Assert.Equal(new Color(0f, 1f, 0f, 1f), g.Color));
        // Bottom edges more than 10 pixels apart show that the second line sits below the first.
        Assert.True(glyphs.Max(g => g.Destination.yMax) > glyphs.Min(g => g.Destination.yMax) + 10, "the two lines are not one under the other");
        Assert.True(glyphs.Min(g => g.Destination.x) < 20);

        // Hiding shows only in a new frame, since the recorded commands still describe the last
        // one.
        DebugTool.hideAndShow();
        overlay.Frame();
        Assert.Empty(overlay.Glyphs);
    }

    [Fact]
    public void TheMonitorDrawsItsBoxAtTheTopMiddleWithTheDigestOfTheAppsEventSystem()
    {
        using var overlay = new Overlay();
        var app = new SceneObject("_App");
        var events = new SceneObject("EventSystem", app.transform).AddComponent<Engine.UI.EventSystem>();
        events.SetSelectedSceneObject(new SceneObject("Btn"));
        Ext.Monitor.UI.UIMonitor.CreateInstance();

        overlay.Frame();

        // The box is 300 wide and centred on 1280, so it runs from x 490 to 790.
        Assert.True(overlay.HasRect(new Rect(Width / 2 - 150, 0, 300, 150), _ => true));
        Assert.Contains(overlay.Glyphs, g => g.Color == new Color(0f, 1f, 0f, 1f));
        Assert.StartsWith("<b>Selected:</b>Btn\n", Ext.Monitor.UI.UIMonitor.Instance!.scratch);
    }

    [Fact]
    public void TheErrorWindowShowsEachErrorInTurnAndItsButtonsMoveOnOrCloseIt()
    {
        using var overlay = new Overlay();
        new SceneObject("trace").AddComponent<TraceFrame>();
        var window = new Rect(0, 0, TraceFrame.WindowWidth, TraceFrame.WindowHeight);
        // Accepts a red above one half with no green or blue, and ignores alpha.
        static bool Red(Color c) => c.r > 0.5f && c.g == 0f && c.b == 0f;

        overlay.Frame();
        Assert.False(overlay.HasRect(window, _ => true));

        TraceFrame.LogCallback("first", "at one", LogType.Error);
        TraceFrame.LogCallback("second", "at two", LogType.Exception);
        TraceFrame.LogCallback("third", "at three", LogType.Error);
        overlay.Frame();
        Assert.True(overlay.HasRect(window, Red));

        // Lands on (490, 379), on the button that drops only the error being shown; the other two
        // stay in order, each as message, line break, trace.
        overlay.Click(440 + 50, 364 + 15);
        Assert.Equal(["second\nat two", "third\nat three"], TraceFrame.Pending);

        // Lands on (380, 379), on the button that empties the whole list.
        overlay.Click(330 + 50, 364 + 15);
        Assert.Empty(TraceFrame.Pending);
        // One more frame is run so that the recorded commands come from after the list was
        // emptied.
        overlay.Frame();
        Assert.False(overlay.HasRect(window, _ => true));
    }

    [Fact]
    public void AnErrorStormKeepsOnlyTheNewestErrorsInTheWindowsList()
    {
        using var scope = new AppScope();
        // Numbers run from 0 to MaxPending + 49, so the oldest 50, errors 0 to 49, must go and
        // "error 50" becomes the first.
        for (int i = 0; i < TraceFrame.MaxPending + 50; i++)
            TraceFrame.LogCallback("error " + i, "at", LogType.Error);
        IReadOnlyList<string> pending = TraceFrame.Pending;
        Assert.Equal(TraceFrame.MaxPending, pending.Count);
        Assert.Equal("error 50\nat", pending[0]);
        Assert.Equal("error " + (TraceFrame.MaxPending + 49) + "\nat", pending[^1]);
    }

    [Fact]
    public void TheShotButtonSavesTheCamerasPictureUnderAFileSafeDatedName()
    {
        using var overlay = new Overlay();
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var tool = camera.sceneObject.AddComponent<SaveToPng>();
        tool.c = camera;
        tool.width = 64;
        tool.height = 32;
        // The tool gets its shader and sets the camera's clear flags by the end of this first
        // frame, before the click asks for a picture.
        overlay.Frame();
        Assert.NotNull(tool.outShader);
        Assert.Equal(CameraClearFlags.SolidColor, camera.clearFlags);

        overlay.Click(20, 10);

        string[] shots = Directory.GetFiles(SaveToPng.Folder, "*.png");
        string shot = Assert.Single(shots);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d+(\.\d+)?\.png$", Path.GetFileName(shot));
        Texture2D picture = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Assert.Equal((64, 32), (picture.width, picture.height));
        // The scene holds nothing for the camera to draw, so the pixel must be fully transparent
        // black.
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(10, 10));
        // Both render targets must be released after the shot, or later drawing would still go
        // into a texture.
        Assert.Null(camera.targetTexture);
        Assert.Null(RenderTexture.active);
    }

    /// <summary>
    /// Saudi Arabic is here because its default calendar is not Gregorian: a date formatted with
    /// the current culture would show another year.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("ar-SA")]
    [InlineData("zh-CN")]
    public void TheShotNameKeepsItsFormInEveryCulture(string culture)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            string name = SaveToPng.FileName(new DateTime(2026, 12, 30, 8, 15, 0, DateTimeKind.Local));
            Assert.StartsWith("2026-12-30 ", name);
            // The three characters are listed as well because the platform's own list differs; on
            // Linux it lacks the colon and the backslash.
            Assert.DoesNotContain(name, c => Path.GetInvalidFileNameChars().Contains(c) || c is ':' or '\\' or '/');
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void SavingARenderTextureRestoresTheActiveOneAndReportsAFolderThatCannotBeMade()
    {
        using var overlay = new Overlay();
        var errors = new List<string>();
        EngineLog.Sink = (m, t) => { if (t == LogType.Error) errors.Add(m); };
        // A texture other than null and other than the one saved, so that either being left active
        // would be noticed.
        var previous = new RenderTexture(2, 2, 0);
        RenderTexture.active = previous;
        var rt = new RenderTexture(3, 3, 0);
        // A plain file stands at this path, so no folder can be made below it. The save must
        // return false and log one error, not throw.
        string blocker = overlay.Scope.Temp["blocker"];
        File.WriteAllText(blocker, "a file where the folder should be");

        Assert.False(SaveToPng.SaveRenderTextureToPNG(rt, blocker + "/shots", "x"));
        Assert.Single(errors);
        Assert.Same(previous, RenderTexture.active);

        var source = new Texture2D(4, 2);
        // Red goes in one corner only, so a copy turned upside down would carry it to (0, 1).
        source.SetPixel(0, 0, Color.red);
        string folder = overlay.Scope.Temp["shots"];
        Assert.True(SaveToPng.SaveRenderTextureToPNG(source, Shader.Register(SaveToPng.ShaderName), folder, "copy"));
        Texture2D saved = Texture2D.FromImageBytes(File.ReadAllBytes(folder + "/copy.png"))!;
        Assert.Equal(new Color32(255, 0, 0, 255), saved.GetPixel32(0, 0));
        Assert.Same(previous, RenderTexture.active);
    }

    [Fact]
    public void BoundsAreDrawnAsFourLinesAtTheDepthOfTheirCentre()
    {
        using var scope = new AppScope();
        // Centre (1, 2) with size (2, 4) spans x 0 to 2 and y 0 to 4. The depth of 6 is not used:
        // each line stays at z 3. The order bottom, left, right, top is checked too.
        DebugTool.DrawBounds(new Bounds(new Vector3(1, 2, 3), new Vector3(2, 4, 6)));
        Assert.Equal(
        [
            (new Vector3(0, 0, 3), new Vector3(2, 0, 3)),
            (new Vector3(0, 0, 3), new Vector3(0, 4, 3)),
            (new Vector3(2, 0, 3), new Vector3(2, 4, 3)),
            (new Vector3(0, 4, 3), new Vector3(2, 4, 3)),
        ], DebugDraw.Lines.Select(l => (l.start, l.end)));
    }

    sealed class Leaf
    {
        public int value = 5;
    }

    /// <summary>
    /// Its private field must appear in the dump of a derived Node, which reflection on the derived
    /// type alone does not return.
    /// </summary>
    class Base
    {
        private readonly string hidden = "h";

        public override string ToString() => hidden;
    }

    sealed class Node : Base
    {
        public List<int> items = [1, 2];
        public Node? next;
    }

    [Fact]
    public void TheDumperWritesFieldsIndentedAndEndsACycle()
    {
        var writer = new StringWriter();
        ObjectDumper.DumpObject(new Leaf(), "root", 0, writer);
        Assert.Equal("root:{\n  value:5\n}\n", writer.ToString());

        var node = new Node();
        node.next = node;
        writer = new StringWriter();
        ObjectDumper.DumpObject(node, "n", 0, writer);
        // Plain values sit two spaces deeper than their container and nested containers one, hence
        // "  hidden" but " items" and then "   items:1". The inherited field comes first, and the
        // node met again under next gets empty braces.
        Assert.Equal("n:{\n  hidden:h\n items:{\n   items:1\n   items:2\n }\n next:{\n }\n}\n", writer.ToString());
    }

    [Fact]
    public void StartUpSizesTheTweenPoolsAndQuitKillsAndClearsThem()
    {
        using var scope = new AppScope();
        AppTween.SetUpForLauncher();
        Assert.Equal((1000, 200), (Tweens.TweenCapacity, Tweens.SequenceCapacity));
        Assert.True(Tweens.SafeMode);
        bool completed = false;
        // No frame runs in this test, so the five-second tween is still active when it is killed,
        // and killing must not call its completion callback.
        Tweens.Float(0, 1, 5, _ => { }).OnComplete(() => completed = true);
        Assert.Equal(1, Tweens.ActiveCount);

        AppTween.KillAllAndClear();

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(completed);
        Assert.Equal(0, Tweens.PooledTweens);
        // A capacity other than 1000 shows that clearing also drops the sizes set at start-up, not
        // just the running tweens.
        Assert.NotEqual(1000, Tweens.TweenCapacity);
    }
}
