using System.Runtime.CompilerServices;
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
    // before it; -1 for none), its place in the numbering and, once numbered, the highest place among it and the
    // nodes above.
    private struct CanvasNode
    {
        public Canvas Canvas;
        public int Order;
        public int Sibling;
        public int Above;
        public int Place;
        public int TopPlace;
    }

    private CanvasNode[] _nodes = new CanvasNode[8];
    private int _nodeCount;
    // The sort keys (order, then sibling index) of the nodes, a copy sorted along, and the nodes' indices in sorted
    // order as the last numbering left them.
    private long[] _keys = new long[8];
    private long[] _scratchKeys = new long[8];
    private int[] _sorted = new int[8];
    // Each node's rank (1 for the first) in the last numbering, by its index in the walk, and the number of nodes then.
    private int[] _lastRanks = new int[8];
    private int _lastCount = -1;
    // While the walk meets the nodes of the last numbering, each node takes its rank from there and the renderers
    // are numbered as the walk meets them; a window renumbered unchanged needs nothing more.
    private bool _predicting;
    private int _baseOrder;
    private int _walkIndex;
    private readonly List<Canvas> _canvasScratch = [];
    private readonly List<Renderer> _rendererScratch = [];

    // The canvases are numbered in the order (sorting order, sibling index) from the base upwards, and every renderer
    // takes the number of the last-numbered canvas at or above it in the window. One walk finds the canvases and, by
    // the last numbering, numbers the renderers; only when the keys no longer sort as they did are the canvases sorted
    // again and the renderers numbered in a second walk.
    private void Renumber(int baseOrder)
    {
        _nodeCount = 0;
        _baseOrder = baseOrder;
        _predicting = _lastCount >= 0;
        Walk(sceneObject, -1, sceneObject.transform.GetSiblingIndex());

        // The keys sort as the (order, sibling index) pairs do; equal pairs end in no particular order, the same
        // one for the same window.
        int count = _nodeCount;
        if (_keys.Length < count)
        {
            _keys = new long[_nodes.Length];
            _scratchKeys = new long[_nodes.Length];
            _sorted = new int[_nodes.Length];
            _lastRanks = new int[_nodes.Length];
        }
        for (int i = 0; i < count; i++)
            _keys[i] = ((long)_nodes[i].Order << 32) | (uint)_nodes[i].Sibling;
        if (!_predicting || count != _lastCount || !SortedBy(_sorted))
        {
            for (int i = 0; i < count; i++)
                _sorted[i] = i;
            _keys.AsSpan(0, count).CopyTo(_scratchKeys);
            _scratchKeys.AsSpan(0, count).Sort(_sorted.AsSpan(0, count));
            for (int i = 0; i < count; i++)
                _lastRanks[_sorted[i]] = i + 1;
            _lastCount = count;
            // Nodes come in walk order, so a node's nodes above are settled before it.
            for (int i = 0; i < count; i++)
            {
                ref CanvasNode node = ref _nodes[i];
                node.Place = baseOrder + _lastRanks[i];
                node.TopPlace = node.Above >= 0 ? Math.Max(_nodes[node.Above].TopPlace, node.Place) : node.Place;
            }
            _walkIndex = 0;
            NumberRenderers(sceneObject, -1);
        }

        for (int i = 0; i < count; i++)
        {
            ref CanvasNode node = ref _nodes[_sorted[i]];
            Canvas canvas = node.Canvas;
            canvas.overrideSorting = true;
            canvas.sortingOrder = node.Place;
            if (canvas.GetComponent<GraphicRaycaster>() is null)
                canvas.sceneObject.AddComponent<GraphicRaycaster>();
        }
        for (int i = 0; i < count; i++)
            _nodes[i].Canvas = null!;

        // The root's own canvas ends at the base, even when it was among those numbered above.
        if (!EngineObject.IsAlive(m_canvas))
            m_canvas = GetComponent<Canvas>() ?? sceneObject.AddComponent<Canvas>();
        if (!EngineObject.IsAlive(m_raycaster))
            m_raycaster = GetComponent<GraphicRaycaster>() ?? sceneObject.AddComponent<GraphicRaycaster>();
        m_canvas.overrideSorting = true;
        m_canvas.sortingOrder = baseOrder;
    }

    // Whether the node order puts the keys in order.
    private bool SortedBy(int[] order)
    {
        for (int i = 1; i < _nodeCount; i++)
        {
            if (_keys[order[i - 1]] > _keys[order[i]])
                return false;
        }
        return true;
    }

    // Depth first, each object's components before its children: the order the canvases were always gathered in.
    // The walk itself stays small (one look for a canvas on each object, the engine's count of its renderers) so
    // that it compiles to plain type tests; an object that carries either is handled by a helper.
    private void Walk(SceneObject obj, int above, int sibling)
    {
        if (obj.GetComponent<Canvas>() is not null)
            above = AddCanvases(obj, above, sibling);
        // What sits above the first canvas keeps its order.
        if (above >= 0 && _predicting && obj.rendererCount > 0)
            SetRenderers(obj, _nodes[above].TopPlace);
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i).sceneObject, above, i);
    }

    // The second walk, over the same objects in the same order, once the nodes are numbered: each renderer takes the
    // highest place among the nodes above it.
    private void NumberRenderers(SceneObject obj, int above)
    {
        while (_walkIndex < _nodeCount && ReferenceEquals(_nodes[_walkIndex].Canvas.sceneObject, obj))
            above = _walkIndex++;
        if (above >= 0 && obj.rendererCount > 0)
            SetRenderers(obj, _nodes[above].TopPlace);
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
            NumberRenderers(t.GetChild(i).sceneObject, above);
    }

    // Gives every renderer of the object the order (most objects carry one).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SetRenderers(SceneObject obj, int order)
    {
        if (obj.rendererCount == 1 && obj.GetComponent<Renderer>() is { } renderer)
        {
            renderer.sortingOrder = order;
            return;
        }
        obj.GetComponents(_rendererScratch);
        for (int i = 0; i < _rendererScratch.Count; i++)
            _rendererScratch[i].sortingOrder = order;
        _rendererScratch.Clear();
    }

    // Lists the object's canvases as nodes, each one above the next; the last is the node above what follows. While
    // the walk meets the last numbering's nodes, each takes its place from there.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int AddCanvases(SceneObject obj, int above, int sibling)
    {
        obj.GetComponents(_canvasScratch);
        for (int i = 0; i < _canvasScratch.Count; i++)
        {
            Canvas canvas = _canvasScratch[i];
            if (_nodeCount == _nodes.Length)
                Array.Resize(ref _nodes, _nodeCount * 2);
            ref CanvasNode node = ref _nodes[_nodeCount];
            node = new CanvasNode
            {
                Canvas = canvas,
                Order = canvas.sortingOrder,
                Sibling = sibling,
                Above = above,
            };
            if (_predicting && _nodeCount < _lastCount)
            {
                node.Place = _baseOrder + _lastRanks[_nodeCount];
                node.TopPlace = above >= 0 ? Math.Max(_nodes[above].TopPlace, node.Place) : node.Place;
            }
            else
            {
                _predicting = false;
            }
            above = _nodeCount++;
        }
        _canvasScratch.Clear();
        return above;
    }
}
