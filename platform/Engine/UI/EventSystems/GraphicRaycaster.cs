using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer, front to back: graphics that are raycast targets, not culled
/// by a rect mask, containing the point, facing the viewer (unless <see cref="ignoreReversedGraphics"/> is off), and
/// let through by the raycast filters and canvas groups above them up to the nearest canvas that overrides sorting.
/// Graphics of a nested canvas are found by that canvas's own raycaster.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    [SerializeField] bool m_IgnoreReversedGraphics = true;

    // Screen rectangles of the canvas's graphics (overlay canvases), rebuilt when any transform, rect or the graphic
    // registry changed: a resting screen is then tested against compact data, without touching every graphic.
    struct Entry
    {
        public Graphic Graphic;
        public RectTransform Rect;
        public float XMin, YMin, XMax, YMax;
    }

    readonly List<Graphic> _graphics = new(64);
    readonly List<Graphic> _hits = new(8);
    Entry[] _entries = [];
    int _entryCount;
    // The entries whose box held the last point tested, front first (the order hits are reported in): a pointer
    // resting on a resting screen is tested against those alone (each still gets every check but the box), and its
    // hits need no sorting.
    readonly List<int> _underPoint = new(8);
    readonly Comparison<int> _entriesFrontFirst;
    Vector2 _underPointAt;
    int _underPointStamp = -1;
    int _underPointStructure;
    int _entriesStamp;
    int _builtTransformVersion = -1;
    int _builtRegistryVersion = -1;
    int _builtScreen;
    Canvas? _builtCanvas;
    Canvas? _canvas;

    /// <summary>Creates the raycaster.</summary>
    public GraphicRaycaster() =>
        _entriesFrontFirst = (a, b) => HierarchyOrder.FrontFirst(_entries[a].Graphic, _entries[b].Graphic);

    /// <summary>Whether graphics turned away from the viewer are skipped (on by default).</summary>
    public bool ignoreReversedGraphics
    {
        get => m_IgnoreReversedGraphics;
        set => m_IgnoreReversedGraphics = value;
    }

    /// <summary>The canvas on the raycaster's object.</summary>
    Canvas? canvas
    {
        get
        {
            if (_canvas is null || _canvas.IsDestroyed)
                _canvas = GetComponent<Canvas>();
            return _canvas;
        }
    }

    /// <summary>The canvas whose drawing the raycaster's graphics go into.</summary>
    internal Canvas? DrawingCanvas => canvas?.drawingCanvas;

    /// <summary>Overlay canvases rank by their sorting order; the others come after them.</summary>
    public override int sortOrderPriority =>
        canvas is { } c && c.rootCanvas.renderMode == RenderMode.ScreenSpaceOverlay ? c.drawingCanvas.sortingOrder : int.MinValue;

    /// <summary>The canvas's camera: none for an overlay, else its world camera (or the main camera).</summary>
    public override Camera? eventCamera
    {
        get
        {
            Canvas? c = canvas;
            if (c is null)
                return null;
            Canvas root = c.rootCanvas;
            if (root.renderMode == RenderMode.ScreenSpaceOverlay)
                return null;
            if (root.renderMode == RenderMode.ScreenSpaceCamera && root.worldCamera is null)
                return null;
            return EngineObject.IsAlive(root.worldCamera) ? root.worldCamera : Camera.main;
        }
    }

    /// <inheritdoc/>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        Canvas? c = canvas;
        if (c is null || !c.isActiveAndEnabled)
            return;
        Camera? cam = eventCamera;
        Vector2 sp = eventData.position;
        _hits.Clear();
        if (cam is null)
        {
            RefreshEntries(c);
            Entry[] entries = _entries;
            if (_underPointStamp != _entriesStamp || _underPointStructure != CanvasChanges.structureVersion
                || _underPointAt.x != sp.x || _underPointAt.y != sp.y)
            {
                _underPoint.Clear();
                for (int i = 0; i < _entryCount; i++)
                {
                    ref Entry e = ref entries[i];
                    if (sp.x < e.XMin || sp.x > e.XMax || sp.y < e.YMin || sp.y > e.YMax)
                        continue;
                    _underPoint.Add(i);
                }
                // The hierarchy's order stands while the scene's make-up does.
                if (_underPoint.Count > 1)
                    _underPoint.Sort(_entriesFrontFirst);
                _underPointAt = sp;
                _underPointStamp = _entriesStamp;
                _underPointStructure = CanvasChanges.structureVersion;
            }
            for (int i = 0; i < _underPoint.Count; i++)
                Consider(entries[_underPoint[i]].Graphic, sp, null);
        }
        else
        {
            GraphicRegistry.GetGraphicsForCanvas(c, _graphics);
            for (int i = 0; i < _graphics.Count; i++)
                Consider(_graphics[i], sp, cam);
            _graphics.Clear();
            if (_hits.Count > 1)
                _hits.Sort(HierarchyOrder.FrontFirst);
        }

        Canvas sorting = c.drawingCanvas;
        for (int i = 0; i < _hits.Count; i++)
        {
            Graphic g = _hits[i];
            float distance = 0f;
            Vector3 world = new(sp.x, sp.y, 0f);
            if (cam is not null)
            {
                Ray ray = cam.ScreenPointToRay(new Vector3(sp.x, sp.y, 0f));
                Transform t = g.transform;
                Vector3 normal = t.rotation * Vector3.back;
                float denominator = Vector3.Dot(normal, ray.direction);
                if (MathF.Abs(denominator) > 1e-8f)
                    distance = Vector3.Dot(normal, t.position - ray.origin) / denominator;
                if (distance < 0f)
                    continue;
                world = ray.origin + ray.direction * distance;
            }
            resultAppendList.Add(new RaycastResult
            {
                gameObject = g.sceneObject,
                module = this,
                distance = distance,
                screenPosition = sp,
                index = resultAppendList.Count,
                depth = _hits.Count - i,
                sortingLayer = sorting.sortingLayerID,
                sortingOrder = sorting.sortingOrder,
                worldPosition = world,
                worldNormal = g.transform.rotation * Vector3.back,
            });
        }
        _hits.Clear();
    }

    void Consider(Graphic g, Vector2 sp, Camera? cam)
    {
        if (g.IsDestroyed || !g.raycastTarget || g.culled || !g.isActiveAndEnabled)
            return;
        if (!Contains(g.rectTransform, sp, cam))
            return;
        if (m_IgnoreReversedGraphics && !FacesViewer(g.transform, cam))
            return;
        if (g.Raycast(sp, cam))
            _hits.Add(g);
    }

    void RefreshEntries(Canvas c)
    {
        int screen = Screen.width * 65536 + Screen.height;
        bool registryChanged = _builtRegistryVersion != GraphicRegistry.version || !ReferenceEquals(_builtCanvas, c);
        if (!registryChanged && _builtTransformVersion == Transform.worldChangeVersion && _builtScreen == screen)
            return;
        if (registryChanged)
        {
            GraphicRegistry.GetGraphicsForCanvas(c, _graphics);
            if (_entries.Length < _graphics.Count)
                _entries = new Entry[Math.Max(_graphics.Count, _entries.Length * 2)];
            for (int i = 0; i < _graphics.Count; i++)
            {
                _entries[i].Graphic = _graphics[i];
                _entries[i].Rect = _graphics[i].rectTransform;
            }
            for (int i = _graphics.Count; i < _entryCount; i++)
                _entries[i] = default;
            _entryCount = _graphics.Count;
            _graphics.Clear();
        }
        _entriesStamp++;
        Entry[] entries = _entries;
        for (int i = 0; i < _entryCount; i++)
        {
            ref Entry e = ref entries[i];
            // The screen box of the rect: its centre mapped, its half size spread along the mapped axes.
            Matrix4x4 m = e.Rect.localToWorldMatrix;
            Rect r = e.Rect.rect;
            float hx = r.width * 0.5f, hy = r.height * 0.5f, cx = r.x + hx, cy = r.y + hy;
            float wx = m.m00 * cx + m.m01 * cy + m.m03, wy = m.m10 * cx + m.m11 * cy + m.m13;
            float ex = MathF.Abs(m.m00) * hx + MathF.Abs(m.m01) * hy;
            float ey = MathF.Abs(m.m10) * hx + MathF.Abs(m.m11) * hy;
            e.XMin = wx - ex;
            e.XMax = wx + ex;
            e.YMin = wy - ey;
            e.YMax = wy + ey;
        }
        // Reading the world values above may have brought transforms up to date without changing them.
        _builtTransformVersion = Transform.worldChangeVersion;
        _builtRegistryVersion = GraphicRegistry.version;
        _builtCanvas = c;
        _builtScreen = screen;
    }

    // Whether a screen point falls inside the rect. For an overlay the point's line of sight (along +z) is taken
    // into the rect's own space through its cached matrix, which keeps the common case to plain arithmetic.
    static bool Contains(RectTransform rt, Vector2 sp, Camera? cam)
    {
        if (cam is not null)
            return RectTransformUtility.RectangleContainsScreenPoint(rt, sp, cam);
        Matrix4x4 m = rt.worldToLocalMatrix;
        Vector3 o = m.MultiplyPoint3x4(new Vector3(sp.x, sp.y, 0f));
        float dz = m.m22;
        float x = o.x, y = o.y;
        if (o.z != 0f)
        {
            if (MathF.Abs(dz) < 1e-8f)
                return false;
            float t = -o.z / dz;
            x += m.m02 * t;
            y += m.m12 * t;
        }
        Rect r = rt.rect;
        return x >= r.xMin && x <= r.xMax && y >= r.yMin && y <= r.yMax;
    }

    static bool FacesViewer(Transform t, Camera? cam)
    {
        Vector3 forward = t.rotation * Vector3.forward;
        if (cam is null)
            return Vector3.Dot(Vector3.forward, forward) > 0f;
        Vector3 toGraphic = t.position - cam.transform.position;
        return Vector3.Dot(toGraphic, forward) > 0f;
    }
}
