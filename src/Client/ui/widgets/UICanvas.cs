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
    // The sort keys (order, then sibling index) of the nodes and the nodes' indices sorted by them.
    private long[] _keys = new long[8];
    private long[] _scratchKeys = new long[8];
    private int[] _sorted = new int[8];
    private int _sortedCount = -1;
    // The window's renderers under a canvas, in the walk's order, each with the nearest canvas node above it.
    private Renderer[] _renderers = new Renderer[16];
    private int[] _rendererNodes = new int[16];
    private int _rendererCount;
    private readonly List<Canvas> _canvasScratch = [];
    private readonly List<Renderer> _rendererScratch = [];

    // The canvases are numbered in the order (sorting order, sibling index) from the base upwards, and every renderer
    // takes the number of the last-numbered canvas at or above it in the window. One walk finds both; the renderers
    // get their numbers once the canvases are sorted.
    private void Renumber(int baseOrder)
    {
        _nodeCount = 0;
        _rendererCount = 0;
        Walk(sceneObject, -1, sceneObject.transform.GetSiblingIndex());

        // The keys sort as the (order, sibling index) pairs do; equal pairs end in no particular order, the same
        // one for the same window. The last numbering's order is kept while it still sorts the keys (as it does when
        // the window is renumbered again unchanged), so that only a changed window is sorted again.
        int count = _nodeCount;
        if (_keys.Length < count)
        {
            _keys = new long[_nodes.Length];
            Array.Resize(ref _sorted, _nodes.Length);
        }
        for (int i = 0; i < count; i++)
            _keys[i] = ((long)_nodes[i].Order << 32) | (uint)_nodes[i].Sibling;
        if (count != _sortedCount || !SortedBy(_sorted))
        {
            for (int i = 0; i < count; i++)
                _sorted[i] = i;
            _scratchKeys = _scratchKeys.Length < count ? new long[_keys.Length] : _scratchKeys;
            _keys.AsSpan(0, count).CopyTo(_scratchKeys);
            _scratchKeys.AsSpan(0, count).Sort(_sorted.AsSpan(0, count));
            _sortedCount = count;
        }

        int n = baseOrder;
        for (int i = 0; i < count; i++)
        {
            ref CanvasNode node = ref _nodes[_sorted[i]];
            Canvas canvas = node.Canvas;
            canvas.overrideSorting = true;
            node.Place = ++n;
            canvas.sortingOrder = n;
            if (canvas.GetComponent<GraphicRaycaster>() is null)
                canvas.sceneObject.AddComponent<GraphicRaycaster>();
        }
        // Nodes come in walk order, so a node's nodes above are settled before it.
        for (int i = 0; i < count; i++)
        {
            ref CanvasNode node = ref _nodes[i];
            node.TopPlace = node.Above >= 0 ? Math.Max(_nodes[node.Above].TopPlace, node.Place) : node.Place;
            node.Canvas = null!;
        }
        Renderer[] renderers = _renderers;
        for (int i = 0; i < _rendererCount; i++)
            renderers[i].sortingOrder = _nodes[_rendererNodes[i]].TopPlace;
        Array.Clear(renderers, 0, _rendererCount);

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
    // that it compiles to plain type tests; an object that carries either has them listed by a helper.
    private void Walk(SceneObject obj, int above, int sibling)
    {
        if (obj.GetComponent<Canvas>() is not null)
            above = AddCanvases(obj, above, sibling);
        // What sits above the first canvas keeps its order.
        if (above >= 0 && obj.rendererCount > 0)
            AddRenderers(obj, above);
        Transform t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
            Walk(t.GetChild(i).sceneObject, above, i);
    }

    // Lists every renderer of the object under the canvas node above it (most objects carry one).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AddRenderers(SceneObject obj, int above)
    {
        int count = _rendererCount + obj.rendererCount;
        if (_renderers.Length < count)
        {
            Array.Resize(ref _renderers, Math.Max(count, _renderers.Length * 2));
            Array.Resize(ref _rendererNodes, _renderers.Length);
        }
        if (obj.rendererCount == 1 && obj.GetComponent<Renderer>() is { } renderer)
        {
            _renderers[_rendererCount] = renderer;
            _rendererNodes[_rendererCount++] = above;
            return;
        }
        obj.GetComponents(_rendererScratch);
        for (int i = 0; i < _rendererScratch.Count; i++)
        {
            _renderers[_rendererCount] = _rendererScratch[i];
            _rendererNodes[_rendererCount++] = above;
        }
        _rendererScratch.Clear();
    }

    // Lists the object's canvases as nodes, each one above the next; the last is the node above what follows.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int AddCanvases(SceneObject obj, int above, int sibling)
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
            };
            above = _nodeCount++;
        }
        _canvasScratch.Clear();
        return above;
    }
}
