using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// What both raycast classes share: the screen of N targets (<see cref="UIScreen"/>), a pointer over an icon (the
/// background, a row, a cell and the icon under it), the event system's raycast and a hand-written one.
/// </summary>
public abstract class PointerRaycastBenchmarksBase
{
    readonly InjectedInputSource _source = new();
    readonly List<RaycastResult> _results = new(16);
    protected readonly List<Graphic> Hits = new(16);
    EventSystem _system = null!;
    PointerEventData _pointer = null!;
    RectTransform _moving = null!;
    float _nudge = 1f;

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    protected Canvas Canvas { get; private set; } = null!;

    protected Vector2 Point => _pointer.position;

    [GlobalSetup]
    public void Setup()
    {
        _system = UIScreen.Build(_source, N)!;
        Canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!;
        _pointer = new PointerEventData(_system) { position = UIScreen.PointerOverIcon(N) };
        _moving = SceneObject.Find("row0")!.transform.GetChild(0).GetComponent<RectTransform>()!;
        Prepare();
        if (EventSystemRaycastAll() != 4 || HandRaycast() != 4)
            throw new InvalidOperationException($"expected 4 hits, got {_results.Count} and {Hits.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    /// <summary>Builds what the hand-written raycast keeps between calls.</summary>
    protected virtual void Prepare()
    {
    }

    /// <summary>The hand-written raycast: the number of hits, front to back in <see cref="Hits"/>.</summary>
    protected abstract int HandRaycast();

    /// <summary>Moves a widget of the first row a pixel back or forth, so every screen rectangle is measured again.</summary>
    protected void NudgeAWidget()
    {
        _nudge = -_nudge;
        _moving.anchoredPosition += new Vector2(_nudge, 0f);
    }

    protected int EventSystemRaycastAll()
    {
        _results.Clear();
        _system.RaycastAll(_pointer, _results);
        return _results.Count;
    }

    protected static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }
}

/// <summary>
/// One pointer raycast over a resting screen of N targets (nothing moved since the last one, so the event system
/// reads its cached screen rectangles), against the hand-written raycast a user would keep for a resting screen:
/// the graphics' screen boxes and depths measured once, each box tested, the hits let through the graphic's filter
/// and sorted by depth.
/// </summary>
[MemoryDiagnoser]
public class PointerRaycastAtRestBenchmarks : PointerRaycastBenchmarksBase
{
    (Graphic Graphic, Rect Box, int Depth)[] _boxes = [];
    readonly List<int> _hitBoxes = new(16);
    readonly Comparison<int> _deeperFirst;

    public PointerRaycastAtRestBenchmarks() => _deeperFirst = (a, b) =>
        _boxes[a].Depth != _boxes[b].Depth ? _boxes[b].Depth.CompareTo(_boxes[a].Depth) : b.CompareTo(a);

    protected override void Prepare()
    {
        var graphics = new List<Graphic>();
        GraphicRegistry.GetGraphicsForCanvas(Canvas, graphics);
        var corners = new Vector3[4];
        _boxes = new (Graphic, Rect, int)[graphics.Count];
        for (int i = 0; i < graphics.Count; i++)
        {
            Graphic g = graphics[i];
            g.rectTransform.GetWorldCorners(corners);
            _boxes[i] = (g, Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y), Depth(g.transform));
        }
    }

    protected override int HandRaycast()
    {
        Hits.Clear();
        _hitBoxes.Clear();
        Vector2 sp = Point;
        (Graphic Graphic, Rect Box, int Depth)[] boxes = _boxes;
        for (int i = 0; i < boxes.Length; i++)
        {
            ref var b = ref boxes[i];
            if (sp.x >= b.Box.xMin && sp.x <= b.Box.xMax && sp.y >= b.Box.yMin && sp.y <= b.Box.yMax
                && b.Graphic.raycastTarget && b.Graphic.Raycast(sp, null))
                _hitBoxes.Add(i);
        }
        _hitBoxes.Sort(_deeperFirst);
        foreach (int i in _hitBoxes)
            Hits.Add(boxes[i].Graphic);
        return Hits.Count;
    }

    [Benchmark(Baseline = true, Description = "N targets at rest: hand-written over boxes kept from the last move")]
    public int HandRaycastOverKeptBoxes() => HandRaycast();

    [Benchmark(Description = "N targets at rest: EventSystem.RaycastAll (cached screen rectangles)")]
    public int EventSystemRaycastAllAtRest() => EventSystemRaycastAll();
}

/// <summary>
/// One pointer raycast over a screen of N targets in a frame where one widget moved (the event system measures every
/// screen rectangle again), against the straightforward raycast a user would write: each graphic tested with the
/// general screen-point-in-rect mapping and its filter, the hits then sorted by depth in the hierarchy.
/// </summary>
[MemoryDiagnoser]
public class PointerRaycastAfterMoveBenchmarks : PointerRaycastBenchmarksBase
{
    readonly List<Graphic> _graphics = new(16_384);

    protected override int HandRaycast()
    {
        GraphicRegistry.GetGraphicsForCanvas(Canvas, _graphics);
        Hits.Clear();
        Vector2 sp = Point;
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            if (g.raycastTarget && RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, sp, null) && g.Raycast(sp, null))
                Hits.Add(g);
        }
        Hits.Sort(static (a, b) => Depth(b.transform).CompareTo(Depth(a.transform)));
        return Hits.Count;
    }

    [Benchmark(Baseline = true, Description = "N targets after a move: straightforward, every rect mapped")]
    public int StraightforwardRaycastAfterAMove()
    {
        NudgeAWidget();
        return HandRaycast();
    }

    [Benchmark(Description = "N targets after a move: EventSystem.RaycastAll (rectangles measured again)")]
    public int EventSystemRaycastAllAfterAMove()
    {
        NudgeAWidget();
        return EventSystemRaycastAll();
    }
}
