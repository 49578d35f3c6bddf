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
    private Canvas? m_canvas;
    private GraphicRaycaster? m_raycaster;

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

    // A canvas of the window as met in the walk: its sort keys, the nearest canvas node above it (or on its object
    // before it; -1 for none) and, once sorted, the highest place in the numbering among it and the nodes above.
    private struct CanvasNode
    {
        public Canvas Canvas;
        public int Order;
        public int Sibling;
        public int Above;
        public int Place;
        public int TopPlace;
    }

    private static readonly Comparison<CanvasNode> s_compareNodes = CompareNodes;

    private CanvasNode[] _nodes = new CanvasNode[8];
    private CanvasNode[] _order = new CanvasNode[8];
    private int _nodeCount;
    private readonly List<(Renderer Renderer, int Node)> _renderersMet = [];
    private readonly List<Canvas> _canvasScratch = [];
    private readonly List<Renderer> _rendererScratch = [];

    // The canvases are numbered in the order (sorting order, sibling index) from the base upwards, and every renderer
    // takes the number of the last-numbered canvas at or above it in the window. One walk finds both; the renderers
    // get their numbers once the canvases are sorted.
    private void Renumber(int baseOrder)
    {
        _nodeCount = 0;
        _renderersMet.Clear();
        Walk(sceneObject, -1, sceneObject.transform.GetSiblingIndex());

        if (_order.Length < _nodeCount)
            _order = new CanvasNode[_nodes.Length];
        Array.Copy(_nodes, _order, _nodeCount);
        Span<CanvasNode> order = _order.AsSpan(0, _nodeCount);
        order.Sort(s_compareNodes);

        int n = baseOrder;
        for (int i = 0; i < order.Length; i++)
        {
            Canvas canvas = order[i].Canvas;
            canvas.overrideSorting = true;
            n++;
            canvas.sortingOrder = n;
            _nodes[order[i].Place].Place = n;
            if (canvas.GetComponent<GraphicRaycaster>() is null)
                canvas.sceneObject.AddComponent<GraphicRaycaster>();
        }
        // Nodes come in walk order, so a node's nodes above are settled before it.
        for (int i = 0; i < _nodeCount; i++)
        {
            ref CanvasNode node = ref _nodes[i];
            node.TopPlace = node.Above >= 0 ? Math.Max(_nodes[node.Above].TopPlace, node.Place) : node.Place;
        }
        foreach ((Renderer renderer, int node) in _renderersMet)
            renderer.sortingOrder = _nodes[node].TopPlace;
        for (int i = 0; i < _nodeCount; i++)
            _nodes[i].Canvas = _order[i].Canvas = null!;
        _renderersMet.Clear();

        // The root's own canvas ends at the base, even when it was among those numbered above.
        if (!EngineObject.IsAlive(m_canvas))
            m_canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        if (!EngineObject.IsAlive(m_raycaster))
            m_raycaster = GetComponent<GraphicRaycaster>() ?? sceneObject.AddComponent<GraphicRaycaster>();
        m_canvas.overrideSorting = true;
        m_canvas.sortingOrder = baseOrder;
    }

    // Depth first, each object's components before its children: the order the canvases were always gathered in.
    private void Walk(SceneObject obj, int above, int sibling)
    {
        // Most objects carry neither: one look each finds that, and only an object with one lists them all.
        if (obj.GetComponent<Canvas>() is not null)
        {
            obj.GetComponents(_canvasScratch);
            for (int i = 0; i < _canvasScratch.Count; i++)
            {
                Canvas canvas = _canvasScratch[i];
                if (_nodeCount == _nodes.Length)
                    Array.Resize(ref _nodes, _nodeCount * 2);
                _nodes[_nodeCount] = new CanvasNode
                {
                    Canvas = canvas,
                    Order = canvas.sortingOrder,
                    Sibling = sibling,
                    Above = above,
                    Place = _nodeCount,
                };
                above = _nodeCount++;
            }
            _canvasScratch.Clear();
        }
        if (above >= 0 && obj.GetComponent<Renderer>() is not null)
        {
            obj.GetComponents(_rendererScratch);
            for (int i = 0; i < _rendererScratch.Count; i++)
                _renderersMet.Add((_rendererScratch[i], above));
            _rendererScratch.Clear();
        }
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i).sceneObject, above, i);
    }

    // Lower order first; for equal orders the lower sibling index. Equal keys compare equal, so the sort stays
    // consistent; such canvases end in no particular order.
    private static int CompareNodes(CanvasNode a, CanvasNode b)
    {
        if (ReferenceEquals(a.Canvas, b.Canvas))
            return 0;
        if (a.Order != b.Order)
            return a.Order.CompareTo(b.Order);
        return a.Sibling.CompareTo(b.Sibling);
    }

}
