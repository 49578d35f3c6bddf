using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// An engine frame of the settled screen of N widgets drawn to the headless backend (nothing dirty: no layout, no
/// mesh building; the canvas checks the screen, gathers, batches and maps every vertex to window pixels), against
/// what a user would write instead of a canvas: an engine frame of an empty scene whose host draws the same images
/// (their sprites' textures and source rects at their screen rects) and the same labels straight to the same backend.
/// </summary>
[MemoryDiagnoser]
public class UIFrameDrawnBenchmarks
{
    private HeadlessBackend? _backend;
    private long _layoutsBefore;

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup(Target = nameof(SettledScreenFrameDrawn))]
    public void SetupScreen()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _backend = new HeadlessBackend(1280, 720);
        UIBenchScreen.Build(N);
        EngineLoop.Host = _backend;
        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        _layoutsBefore = LayoutRebuilder.rebuildCount;
    }

    [GlobalSetup(Target = nameof(HandDrawnFrame))]
    public void SetupHandDrawn()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(1280, 720);
        UIBenchScreen.Screen screen = UIBenchScreen.Build(N);
        var host = new HandDrawnHost(new HeadlessBackend(1280, 720), screen);
        _backend = host.Backend;
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        EngineLoop.Host = host;
        EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (LayoutRebuilder.rebuildCount != _layoutsBefore)
            Console.WriteLine($"// settled frames ran {LayoutRebuilder.rebuildCount - _layoutsBefore} layout rebuilds");
        EngineLoop.Host = null;
        _backend?.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "N widgets drawn by hand to the headless backend, empty scene")]
    public void HandDrawnFrame() => EngineLoop.Step();

    [Benchmark(Description = "N-widget settled screen, drawn to the headless backend")]
    public void SettledScreenFrameDrawn() => EngineLoop.Step();

    /// <summary>A host that draws a fixed list of images and labels straight to a backend each frame.</summary>
    private sealed class HandDrawnHost : IFrameHost
    {
        private readonly (Texture2D Texture, Rect Source, Rect Destination)[] _images;
        private readonly (string Text, Vector2 Position, float Size)[] _labels;

        public HandDrawnHost(HeadlessBackend backend, UIBenchScreen.Screen screen)
        {
            Backend = backend;
            var images = new List<(Texture2D, Rect, Rect)>();
            var labels = new List<(string, Vector2, float)>();
            var corners = new Vector3[4];
            foreach (RectTransform cell in screen.Cells)
            {
                cell.GetWorldCorners(corners);
                var rect = Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
                if (cell.GetComponent<Image>() is { sprite: { } sprite })
                    images.Add((sprite.texture, sprite.rect, rect));
                else if (cell.GetComponent<Text>() is { } text)
                    labels.Add((text.text, new Vector2(rect.xMin, rect.yMin), text.fontSize));
            }
            _images = [.. images];
            _labels = [.. labels];
            if (_images.Length + _labels.Length != screen.WidgetCount)
                throw new InvalidOperationException("every widget should be drawn by hand");
        }

        public HeadlessBackend Backend { get; }

        public bool CloseRequested => false;

        public void PumpEvents()
        {
        }

        public void Render()
        {
            HeadlessBackend b = Backend;
            b.BeginFrame(Color.black);
            foreach (var (texture, source, destination) in _images)
                b.DrawTexture(texture, source, destination, Color.white);
            foreach (var (text, position, size) in _labels)
                b.DrawText(text, position, size, Color.white);
            b.EndFrame();
        }
    }
}

/// <summary>
/// An engine frame of the settled screen of N widgets with no host (nothing is drawn; the canvas update only checks
/// the screen and clips), against an engine frame of an empty scene: the per-frame cost of keeping the screen.
/// </summary>
[MemoryDiagnoser]
public class UIFrameNotDrawnBenchmarks
{
    private HeadlessBackend? _backend;
    private long _layoutsBefore;

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup(Target = nameof(SettledScreenFrameNotDrawn))]
    public void SetupScreen()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _backend = new HeadlessBackend(1280, 720);
        UIBenchScreen.Build(N);
        EngineLoop.Host = _backend;
        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        EngineLoop.Host = null;
        _layoutsBefore = LayoutRebuilder.rebuildCount;
    }

    [GlobalSetup(Target = nameof(EmptySceneFrame))]
    public void SetupEmpty()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _layoutsBefore = LayoutRebuilder.rebuildCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (LayoutRebuilder.rebuildCount != _layoutsBefore)
            Console.WriteLine($"// settled frames ran {LayoutRebuilder.rebuildCount - _layoutsBefore} layout rebuilds");
        _backend?.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "empty scene, no host")]
    public void EmptySceneFrame() => EngineLoop.Step();

    [Benchmark(Description = "N-widget settled screen, no host (not drawn)")]
    public void SettledScreenFrameNotDrawn() => EngineLoop.Step();
}
