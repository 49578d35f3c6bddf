using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// An engine frame of the screen of N widgets drawn to the headless backend, settled (nothing dirty: the canvas sends
/// the calls of its last draw again) and with one widget moved each frame (the canvas gathers every graphic, maps its
/// vertices to window pixels, leaves out those outside the window, batches and sends), against what a user would
/// write instead of a canvas: an engine frame of an empty scene whose host walks the same widgets each frame, maps
/// their built meshes to window pixels, leaves out those outside the window and submits one batch per texture.
/// </summary>
[MemoryDiagnoser]
public class UIFrameDrawnBenchmarks
{
    private HeadlessBackend? _backend;
    private long _layoutsBefore;
    private RectTransform? _moving;
    private float _nudge = 1f;

    [Params(500, 2_000, 8_000, 32_000)]
    public int N { get; set; }

    [GlobalSetup(Targets = [nameof(SettledScreenFrameDrawn), nameof(OneWidgetMovedFrameDrawn)])]
    public void SetupScreen()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _backend = new HeadlessBackend(1280, 720);
        UIBenchScreen.Screen screen = UIBenchScreen.Build(N);
        _moving = screen.Cells[0];
        EngineLoop.Host = _backend;
        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        _layoutsBefore = LayoutRebuilder.rebuildCount;
        Console.WriteLine($"// canvas: {screen.Canvas.lastGraphicCount} graphics in {screen.Canvas.lastDrawCalls} calls per frame");
    }

    [GlobalSetup(Target = nameof(HandBatchedFrame))]
    public void SetupHandBatched()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(1280, 720);
        UIBenchScreen.Screen screen = UIBenchScreen.Build(N);
        var host = new HandBatchedHost(new HeadlessBackend(1280, 720), screen);
        _backend = host.Backend;
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        EngineLoop.Host = host;
        EngineLoop.Step();
        Console.WriteLine($"// by hand: {host.LastGraphics} graphics in {host.LastCalls} calls per frame");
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

    [Benchmark(Baseline = true, Description = "N widgets walked, mapped and batched by hand to the headless backend")]
    public void HandBatchedFrame() => EngineLoop.Step();

    [Benchmark(Description = "N-widget settled screen, drawn to the headless backend")]
    public void SettledScreenFrameDrawn() => EngineLoop.Step();

    [Benchmark(Description = "N-widget screen, one widget moved a frame, drawn to the headless backend")]
    public void OneWidgetMovedFrameDrawn()
    {
        _nudge = -_nudge;
        _moving!.anchoredPosition += new Vector2(_nudge, 0f);
        EngineLoop.Step();
    }

    /// <summary>
    /// A host that walks a fixed list of widgets each frame, maps each built mesh to window pixels, leaves out the
    /// ones wholly outside the window and submits one mesh per texture.
    /// </summary>
    private sealed class HandBatchedHost : IFrameHost
    {
        private readonly Graphic[] _widgets;
        private readonly Texture?[] _textures;
        private readonly int[] _batchOf;
        private readonly UIVertex[][] _verts;
        private readonly int[][] _indices;
        private readonly int[] _vertCount, _indexCount;

        public HandBatchedHost(HeadlessBackend backend, UIBenchScreen.Screen screen)
        {
            Backend = backend;
            var textures = new List<Texture?>();
            _widgets = new Graphic[screen.Cells.Count];
            _batchOf = new int[_widgets.Length];
            for (int i = 0; i < _widgets.Length; i++)
            {
                Graphic g = screen.Cells[i].GetComponent<Graphic>() ?? throw new InvalidOperationException("a widget without a graphic");
                _widgets[i] = g;
                int b = textures.IndexOf(g.mainTexture);
                if (b < 0)
                {
                    b = textures.Count;
                    textures.Add(g.mainTexture);
                }
                _batchOf[i] = b;
            }
            _textures = [.. textures];
            _verts = new UIVertex[_textures.Length][];
            _indices = new int[_textures.Length][];
            for (int b = 0; b < _textures.Length; b++)
            {
                _verts[b] = new UIVertex[1024];
                _indices[b] = new int[1536];
            }
            _vertCount = new int[_textures.Length];
            _indexCount = new int[_textures.Length];
        }

        public HeadlessBackend Backend { get; }

        public int LastCalls { get; private set; }

        public int LastGraphics { get; private set; }

        public bool CloseRequested => false;

        public void PumpEvents()
        {
        }

        public void Render()
        {
            HeadlessBackend backend = Backend;
            float width = backend.Width, height = backend.Height;
            Array.Clear(_vertCount);
            Array.Clear(_indexCount);
            int graphics = 0;
            backend.BeginFrame(Color.black);
            for (int w = 0; w < _widgets.Length; w++)
            {
                Graphic g = _widgets[w];
                List<UIVertex> source = g.meshVertices;
                List<int> meshIndices = g.meshIndices;
                int b = _batchOf[w];
                int baseVertex = _vertCount[b];
                if (_verts[b].Length < baseVertex + source.Count)
                    Array.Resize(ref _verts[b], Math.Max(_verts[b].Length * 2, baseVertex + source.Count));
                if (_indices[b].Length < _indexCount[b] + meshIndices.Count)
                    Array.Resize(ref _indices[b], Math.Max(_indices[b].Length * 2, _indexCount[b] + meshIndices.Count));
                UIVertex[] verts = _verts[b];
                Matrix4x4 m = g.transform.localToWorldMatrix;
                float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
                for (int i = 0; i < source.Count; i++)
                {
                    UIVertex v = source[i];
                    Vector3 p = m.MultiplyPoint3x4(v.position);
                    v.position = new Vector3(p.x, height - p.y, 0f);
                    verts[baseVertex + i] = v;
                    xMin = MathF.Min(xMin, v.position.x);
                    yMin = MathF.Min(yMin, v.position.y);
                    xMax = MathF.Max(xMax, v.position.x);
                    yMax = MathF.Max(yMax, v.position.y);
                }
                if (xMax < 0f || yMax < 0f || xMin > width || yMin > height)
                    continue;
                graphics++;
                _vertCount[b] = baseVertex + source.Count;
                int[] indices = _indices[b];
                for (int i = 0; i < meshIndices.Count; i++)
                    indices[_indexCount[b]++] = baseVertex + meshIndices[i];
            }
            int calls = 0;
            for (int b = 0; b < _textures.Length; b++)
            {
                if (_indexCount[b] == 0)
                    continue;
                backend.DrawMesh(_textures[b], new ReadOnlySpan<UIVertex>(_verts[b], 0, _vertCount[b]), new ReadOnlySpan<int>(_indices[b], 0, _indexCount[b]));
                calls++;
            }
            backend.EndFrame();
            LastCalls = calls;
            LastGraphics = graphics;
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

    [Params(500, 2_000, 8_000, 32_000)]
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
