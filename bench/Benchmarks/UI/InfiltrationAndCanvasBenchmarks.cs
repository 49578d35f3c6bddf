using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Benchmarks.UI;

/// <summary>
/// A click through an infiltrating overlay that covers a screen of 1,000 graphics, passed on to the named icon under
/// the pointer: the client's pass (one raycast; a click, or a submit to an object without a click handler), against
/// the plain form a user would write from the event system's parts: a submit pass and a click pass, each with its own
/// raycast of everything under the pointer. The event system's one raycast is shown as the floor.
/// </summary>
[MemoryDiagnoser]
public class InfiltrationClickBenchmark
{
    private readonly InjectedInputSource _source = new();
    private readonly List<RaycastResult> _hits = new(16);
    private EventSystem _system = null!;
    private PointerEventData _click = null!;
    private RaycastInfiltration _overlay = null!;

    /// <summary>Counts the clicks and submits it hears.</summary>
    public sealed class Target : Behaviour, IPointerClickHandler, ISubmitHandler
    {
        public int Heard;

        public void OnPointerClick(PointerEventData eventData) => Heard++;

        public void OnSubmit(BaseEventData eventData) => Heard++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _system = UIScreen.Build(_source, 1_000)!;
        Transform canvas = SceneObject.Find("Canvas")!.transform;
        var overlayObj = new SceneObject("overlay", canvas);
        RectTransform rt = overlayObj.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        overlayObj.AddComponent<NoDrawingRayCast>();
        _overlay = overlayObj.AddComponent<RaycastInfiltration>();
        var named = new SceneObject("icon");
        _overlay.InfiltrationTargets = [named.transform];
        foreach (Image icon in canvas.sceneObject.GetComponentsInChildren<Image>())
        {
            if (icon.name == "icon")
                icon.sceneObject.AddComponent<Target>();
        }
        Canvas.ForceUpdateCanvases();
        _click = new PointerEventData(_system)
        {
            position = UIScreen.PointerOverIcon(1_000),
            pointerCurrentRaycast = new RaycastResult { gameObject = overlayObj },
        };
        _hits.Clear();
        _system.RaycastAll(_click, _hits);
        if (_hits.Count != 5 || !ReferenceEquals(_hits[0].gameObject, overlayObj))
            throw new InvalidOperationException($"expected the overlay over four graphics, got {_hits.Count} hits");
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Description = "the event system's raycast alone (floor)")]
    public int RaycastOnly()
    {
        _system.RaycastAll(_click, _hits);
        return _hits.Count;
    }

    [Benchmark(Baseline = true, Description = "submit pass and click pass, a raycast each")]
    public int SubmitThenClick() => Pass(ExecuteEvents.submitHandler) + Pass(ExecuteEvents.pointerClickHandler);

    [Benchmark(Description = "infiltration click (one raycast, one event per target)")]
    public int InfiltrationClick()
    {
        _overlay.OnPointerClick(_click);
        return 1;
    }

    private int Pass<T>(ExecuteEvents.EventFunction<T> functor) where T : IEventSystemHandler
    {
        _system.RaycastAll(_click, _hits);
        SceneObject? current = _click.pointerCurrentRaycast.gameObject;
        int sent = 0;
        foreach (RaycastResult hit in _hits)
        {
            SceneObject? go = hit.gameObject;
            if (go is null || ReferenceEquals(go, current))
                continue;
            foreach (Transform? t in _overlay.InfiltrationTargets)
            {
                if (t is not null && t.name == go.name && ExecuteEvents.Execute(go, _click, functor))
                    sent++;
            }
        }
        return sent;
    }
}

/// <summary>
/// A window of 50 nested canvases (ten chains five deep) holding 500 renderers, renumbered from a base order by
/// <see cref="UICanvas.Get"/> (canvases sorted by order and sibling index, each canvas's renderers found and set),
/// against the walk a user would write instead: one depth-first pass over the window that numbers canvases in
/// hierarchy order and gives each renderer the number of its nearest canvas.
/// </summary>
[MemoryDiagnoser]
public class CanvasRenumberBenchmark
{
    private SceneObject _window = null!;
    private int _base;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        _window = new SceneObject("Window");
        _window.AddComponent<RectTransform>();
        _window.AddComponent<Canvas>();
        for (int chain = 0; chain < 10; chain++)
        {
            Transform parent = _window.transform;
            for (int depth = 0; depth < 5; depth++)
            {
                var go = new SceneObject("canvas" + chain + "_" + depth, parent);
                go.AddComponent<RectTransform>();
                go.AddComponent<Canvas>().sortingOrder = (chain * 7 + depth * 3) % 11;
                for (int r = 0; r < 10; r++)
                    new SceneObject("fx" + r, go.transform).AddComponent<SpriteRenderer>();
                parent = go.transform;
            }
        }
        int renderers = _window.GetComponentsInChildren<Renderer>(true).Length;
        int canvases = _window.GetComponentsInChildren<Canvas>(true).Length - 1;
        if (renderers != 500 || canvases != 50)
            throw new InvalidOperationException($"expected 50 canvases and 500 renderers, got {canvases} and {renderers}");
        UICanvas.Get(_window, 0);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true, Description = "hand-written depth-first walk")]
    public int HandWalk()
    {
        int n = ++_base % 1000;
        Walk(_window.transform, n, ref n);
        return n;
    }

    [Benchmark(Description = "UICanvas.Get renumbering")]
    public int Renumber() => UICanvas.Get(_window, ++_base % 1000) is null ? 0 : 1;

    private static void Walk(Transform t, int order, ref int next)
    {
        Canvas? canvas = t.sceneObject.GetComponent<Canvas>();
        if (canvas is not null)
        {
            canvas.overrideSorting = true;
            order = next++;
            canvas.sortingOrder = order;
        }
        Renderer? renderer = t.sceneObject.GetComponent<Renderer>();
        if (renderer is not null)
            renderer.sortingOrder = order;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i), order, ref next);
    }
}
