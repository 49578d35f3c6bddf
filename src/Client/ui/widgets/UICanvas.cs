using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Stacks a window: gives its root a canvas at a base sorting order and renumbers every canvas inside it, with the
/// renderers beneath each, upwards from that base, so everything drawn in the window sorts above the windows below.
/// </summary>
public class UICanvas : Behaviour
{
    private static readonly Comparison<Canvas> s_compare = Compare;

    private Canvas? m_canvas;
    private GraphicRaycaster? m_raycaster;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Renderer> _renderers = [];

    /// <summary>
    /// The object's component (added when missing), with the window renumbered from <paramref name="baseOrder"/>;
    /// null for a null object.
    /// </summary>
    public static UICanvas? Get(SceneObject? go, int baseOrder)
    {
        if (!EngineObject.IsAlive(go))
            return null;
        UICanvas ui = go.GetComponent<UICanvas>() ?? go.AddComponent<UICanvas>();
        ui.Renumber(baseOrder);
        return ui;
    }

    /// <summary>
    /// -1 for a null object; the order of the object's canvas; otherwise the object's instance id. The id is not an
    /// order, but scripts may compare with it, so it stays.
    /// </summary>
    public static int GetSortingOrder(SceneObject? go)
    {
        if (!EngineObject.IsAlive(go))
            return -1;
        Canvas? canvas = go.GetComponent<Canvas>();
        return canvas is not null ? canvas.sortingOrder : go.GetInstanceID();
    }

    private void Renumber(int baseOrder)
    {
        _canvases.Clear();
        sceneObject.GetComponentsInChildren(true, _canvases);
        _canvases.Sort(s_compare);

        int n = baseOrder;
        foreach (Canvas canvas in _canvases)
        {
            canvas.overrideSorting = true;
            n++;
            canvas.sortingOrder = n;
            if (canvas.GetComponent<GraphicRaycaster>() is null)
                canvas.sceneObject.AddComponent<GraphicRaycaster>();
            _renderers.Clear();
            canvas.sceneObject.GetComponentsInChildren(true, _renderers);
            foreach (Renderer renderer in _renderers)
                renderer.sortingOrder = n;
        }
        _canvases.Clear();
        _renderers.Clear();

        // The root's own canvas ends at the base, even when it was among those numbered above.
        if (!EngineObject.IsAlive(m_canvas))
            m_canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        if (!EngineObject.IsAlive(m_raycaster))
            m_raycaster = GetComponent<GraphicRaycaster>() ?? sceneObject.AddComponent<GraphicRaycaster>();
        m_canvas.overrideSorting = true;
        m_canvas.sortingOrder = baseOrder;
    }

    // Lower order first; for equal orders the lower sibling index. Equal indices compare equal, so the sort stays
    // consistent; such canvases end in no particular order.
    private static int Compare(Canvas? a, Canvas? b)
    {
        if (ReferenceEquals(a, b) || a is null || b is null)
            return 0;
        if (a.sortingOrder != b.sortingOrder)
            return a.sortingOrder.CompareTo(b.sortingOrder);
        return a.transform.GetSiblingIndex().CompareTo(b.transform.GetSiblingIndex());
    }
}
