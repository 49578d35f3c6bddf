using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// One pointer raycast over a screen of 2,000 widgets (every hit under the point, front to back), against the
/// straightforward raycast a user would write: each graphic tested with the general screen-point-in-rect mapping
/// and the filter walk, the hits then sorted by depth in the hierarchy.
/// </summary>
[MemoryDiagnoser]
public class PointerRaycastBenchmark
{
    readonly InjectedInputSource _source = new();
    readonly List<RaycastResult> _results = new(16);
    readonly List<Graphic> _graphics = new(4096);
    readonly List<Graphic> _hits = new(16);
    EventSystem _system = null!;
    PointerEventData _pointer = null!;
    Canvas _canvas = null!;
    RectTransform _moving = null!;
    float _nudge = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _system = UIScreen.Build(_source);
        _canvas = SceneObject.Find("Canvas")!.GetComponent<Canvas>()!;
        _pointer = new PointerEventData(_system) { position = new Vector2(617.5f, 368.5f) };
        _moving = SceneObject.Find("row0")!.transform.GetChild(0).GetComponent<RectTransform>()!;
        _system.RaycastAll(_pointer, _results);
        if (_results.Count != 4)
            throw new InvalidOperationException($"expected 4 hits, got {_results.Count}");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true)]
    public int StraightforwardRaycast()
    {
        GraphicRegistry.GetGraphicsForCanvas(_canvas, _graphics);
        _hits.Clear();
        Vector2 sp = _pointer.position;
        for (int i = 0; i < _graphics.Count; i++)
        {
            Graphic g = _graphics[i];
            if (g.raycastTarget && RectTransformUtility.RectangleContainsScreenPoint(g.rectTransform, sp, null) && g.Raycast(sp, null))
                _hits.Add(g);
        }
        _hits.Sort(static (a, b) => Depth(b.transform).CompareTo(Depth(a.transform)));
        return _hits.Count;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.parent; p is not null; p = p.parent)
            d++;
        return d;
    }

    /// <summary>The same raycast in a frame where one widget moved, so the screen rectangles are measured again.</summary>
    [Benchmark]
    public int EventSystemRaycastAllAfterAMove()
    {
        _nudge = -_nudge;
        _moving.anchoredPosition += new Vector2(_nudge, 0f);
        _system.RaycastAll(_pointer, _results);
        return _results.Count;
    }

    [Benchmark]
    public int EventSystemRaycastAll()
    {
        _system.RaycastAll(_pointer, _results);
        return _results.Count;
    }
}
