using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Ext.UI.LoopGrid;

namespace Benchmarks.UI;

/// <summary>
/// One engine frame (60 a second, drawn to the headless backend) of a fling through a 3-column list of 10,000 items
/// of 100x50 in a 300x500 viewport, its speed held at one row a frame and turned round near each end, so it runs on
/// through the whole list and every frame gives back a row and takes one. The loop grid keeps only the cells of the
/// rows around the viewport and takes them from its warm cell pool; the baseline is what a user would pick instead:
/// the engine's scroll view with all 10,000 cells laid out once in a grid under its content, flung at the same speed.
/// </summary>
[MemoryDiagnoser]
public class LoopGridFlingBenchmarks
{
    private const int Items = 10_000;
    private const float Speed = 3000;

    private readonly ManualClock _clock = new();
    private HeadlessBackend? _backend;
    private VerticalCellReel? _reel;
    private ScrollRect? _scroll;
    private RectTransform? _content;
    private bool _down = true;

    private static (Transform Canvas, RectTransform View) Screen()
    {
        EngineRuntime.ResetForTests();
        Engine.Screen.ReportSize(800, 600);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new SceneObject("List", canvas.transform).AddComponent<RectTransform>();
        view.anchorMin = view.anchorMax = view.pivot = Vector2.zero;
        view.anchoredPosition = new Vector2(250, 50);
        view.sizeDelta = new Vector2(300, 500);
        view.sceneObject.AddComponent<Image>();
        view.sceneObject.AddComponent<RectMask2D>();
        return (canvas.transform, view);
    }

    private static RectTransform Content(RectTransform view, bool fitted)
    {
        var content = new SceneObject("Content", view).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(300, 0);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        if (fitted)
            content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        return content;
    }

    private static SceneObject Cell(Transform? parent, string name)
    {
        var cell = new SceneObject(name, parent);
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 50);
        cell.AddComponent<Image>();
        return cell;
    }

    private void Start()
    {
        _backend = new HeadlessBackend(800, 600);
        EngineLoop.Clock = _clock;
        EngineLoop.Host = _backend;
    }

    [GlobalSetup(Target = nameof(LoopGridFrame))]
    public void SetupLoopGrid()
    {
        var (_, view) = Screen();
        _reel = view.sceneObject.AddComponent<VerticalCellReel>();
        _content = Content(view, fitted: true);
        var templates = new SceneObject("Templates");
        templates.SetActive(false);
        _reel.content = _content;
        _reel.prefab = Cell(templates.transform, "Cell");
        _reel.m_cachePool = new SceneObject("CellPool").transform;
        _reel.onRenderFunc = (id, index) => { };
        _reel.InitLoopRect();
        _reel.SetItemCount(Items);
        _reel.ReFill(0);
        Start();
        for (int i = 0; i < 60; i++)
        {
            _clock.Advance(1.0 / 60);
            EngineLoop.Step();
        }
        // Warm up: one pass through the whole list and back makes every cell the fling will use.
        for (int i = 0; i < 8000; i++)
            LoopGridFrame();
    }

    [GlobalSetup(Target = nameof(ScrollViewFrame))]
    public void SetupScrollView()
    {
        var (_, view) = Screen();
        _scroll = view.sceneObject.AddComponent<ScrollRect>();
        _content = Content(view, fitted: false);
        _content.sizeDelta = new Vector2(300, (Items + 2) / 3 * 50);
        for (int i = 0; i < Items; i++)
            Cell(_content, "Cell" + i);
        _scroll.content = _content;
        _scroll.horizontal = false;
        Start();
        for (int i = 0; i < 10; i++)
            ScrollViewFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLoop.Host = null;
        _backend?.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "scroll view holding all 10,000 cells, one fling frame")]
    public void ScrollViewFrame()
    {
        float y = _content!.anchoredPosition.y;
        if (_down ? y > _content.sizeDelta.y - 1500 : y < 1000)
            _down = !_down;
        _scroll!.velocity = new Vector2(0, _down ? Speed : -Speed);
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [Benchmark(Description = "loop grid of 10,000 items, warm cell pool, one fling frame")]
    public void LoopGridFrame()
    {
        if (_down ? _reel!.itemTypeEnd > Items - 300 : _reel!.itemTypeStart < 300)
            _down = !_down;
        _reel.velocity = new Vector2(0, _down ? Speed : -Speed);
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }
}
