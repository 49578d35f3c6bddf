using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of a UI: the graphics below it are drawn by it, in hierarchy order. A top-level canvas in a screen-space
/// mode covers the screen (its rect follows the screen size divided by the scale factor); a canvas inside another one
/// draws with its parent unless it overrides sorting, in which case it draws by its own sorting layer and order.
/// </summary>
public sealed partial class Canvas : Behaviour
{
    private static readonly List<Canvas> s_enabled = [];

    [SerializeField] private RenderMode m_RenderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? m_Camera;
    [SerializeField] private float m_PlaneDistance = 100f;
    [SerializeField] private bool m_OverrideSorting;
    [SerializeField] private int m_SortingOrder;
    [SerializeField] private string m_SortingLayerName = "Default";
    [SerializeField] private float m_ScaleFactor = 1f;
    [SerializeField] private float m_ReferencePixelsPerUnit = 100f;
    [SerializeField] private bool m_PixelPerfect;

    private Canvas? _parentCanvas;
    private bool _parentKnown;

    /// <summary>Adds the rect transform a canvas needs.</summary>
    public Canvas()
    {
        if (sceneObject.transform is not RectTransform)
            sceneObject.AddComponent<RectTransform>();
    }

    /// <summary>Where the canvas is drawn (read from the root canvas for a nested one).</summary>
    public RenderMode renderMode
    {
        get => isRootCanvas ? m_RenderMode : rootCanvas.m_RenderMode;
        set
        {
            m_RenderMode = value;
            CanvasChanges.Touch();
        }
    }

    /// <summary>The camera of a screen-space camera canvas (an overlay canvas has none).</summary>
    public Camera? worldCamera
    {
        get => m_Camera;
        set
        {
            m_Camera = value;
            CanvasChanges.Touch();
        }
    }

    /// <summary>How far in front of its camera a screen-space camera canvas sits.</summary>
    public float planeDistance
    {
        get => m_PlaneDistance;
        set => m_PlaneDistance = value;
    }

    /// <summary>Whether a nested canvas draws by its own sorting layer and order instead of with its parent.</summary>
    public bool overrideSorting
    {
        get => m_OverrideSorting;
        set => CanvasChanges.Set(ref m_OverrideSorting, value);
    }

    /// <summary>The order within the sorting layer: higher draws later (on top).</summary>
    public int sortingOrder
    {
        get => m_SortingOrder;
        set => m_SortingOrder = value;
    }

    /// <summary>The name of the sorting layer ("Default").</summary>
    public string sortingLayerName
    {
        get => m_SortingLayerName;
        set => m_SortingLayerName = value ?? "Default";
    }

    /// <summary>The id of the sorting layer (from its name).</summary>
    public int sortingLayerID
    {
        get => SortingLayer.NameToID(m_SortingLayerName);
        set => m_SortingLayerName = SortingLayer.IDToName(value);
    }

    /// <summary>Whether vertices are snapped to whole pixels.</summary>
    public bool pixelPerfect
    {
        get => m_PixelPerfect;
        set => CanvasChanges.Set(ref m_PixelPerfect, value);
    }

    /// <summary>
    /// How many screen pixels one canvas unit covers (set by a canvas scaler; a nested canvas gives its root's).
    /// </summary>
    public float scaleFactor
    {
        get => isRootCanvas ? m_ScaleFactor : rootCanvas.m_ScaleFactor;
        set
        {
            float v = value > 0.0001f ? value : 0.0001f;
            if (m_ScaleFactor == v)
                return;
            m_ScaleFactor = v;
            CanvasChanges.Touch();
            if (isActiveAndEnabled)
                NotifyScale(sceneObject);
        }
    }

    /// <summary>The pixels per unit sprites are measured against (100 by default).</summary>
    public float referencePixelsPerUnit
    {
        get => m_ReferencePixelsPerUnit;
        set => CanvasChanges.Set(ref m_ReferencePixelsPerUnit, value);
    }

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? parentCanvas
    {
        get
        {
            if (!_parentKnown)
            {
                _parentCanvas = FindCanvas(transform.parent);
                _parentKnown = true;
            }
            return _parentCanvas;
        }
    }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas => parentCanvas is null;

    /// <summary>The topmost canvas of this canvas's chain.</summary>
    public Canvas rootCanvas
    {
        get
        {
            Canvas c = this;
            while (c.parentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>Whether this canvas draws its own batch (a root, or a nested canvas that overrides sorting).</summary>
    public bool drawsItself => isRootCanvas || m_OverrideSorting;

    /// <summary>The canvas whose batch a graphic of this canvas goes into.</summary>
    internal Canvas drawingCanvas
    {
        get
        {
            Canvas c = this;
            while (!c.drawsItself && c.parentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera && rootCanvas.m_Camera is { } cam)
                return cam.pixelRect;
            return new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }

    /// <summary>Runs the canvas update now: layout, clipping and graphic rebuilds of everything dirty.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    /// <summary>The nearest enabled canvas at or above a transform, or null.</summary>
    public static Canvas? FindCanvas(Transform? t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            List<Component> components = p.sceneObject._components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas c && c.isActiveAndEnabled)
                    return c;
            }
        }
        return null;
    }

    /// <summary>The canvases that are enabled now.</summary>
    internal static List<Canvas> enabledCanvases => s_enabled;

    /// <summary>Makes every enabled screen-space root canvas cover the screen, through its scaler when it has one.</summary>
    internal static void UpdateRootCanvases()
    {
        for (int i = 0; i < s_enabled.Count; i++)
        {
            Canvas c = s_enabled[i];
            if (c.isRootCanvas)
                c.UpdateRootRect();
        }
    }

    private void UpdateRootRect()
    {
        if (m_RenderMode == RenderMode.WorldSpace)
            return;
        List<Component> components = sceneObject._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasScaler scaler && scaler.isActiveAndEnabled)
            {
                scaler.Handle(this);
                break;
            }
        }
        if (transform is not RectTransform rt)
            return;
        Rect screen = pixelRect;
        float scale = m_ScaleFactor;
        var size = new Vector2(screen.width / scale, screen.height / scale);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        if (m_RenderMode == RenderMode.ScreenSpaceCamera && m_Camera is { } cam && IsAlive(cam))
        {
            // On a plane in front of the camera, scaled so that the canvas fills the view at that distance.
            float distance = m_PlaneDistance;
            Vector3 centre = cam.ScreenToWorldPoint(new Vector3(screen.x + screen.width * 0.5f, screen.y + screen.height * 0.5f, distance));
            Vector3 top = cam.ScreenToWorldPoint(new Vector3(screen.x + screen.width * 0.5f, screen.y + screen.height, distance));
            float worldPerCanvasUnit = (top - centre).magnitude * 2f / Math.Max(size.y, 0.0001f);
            SetIfChanged(rt, centre, cam.transform.rotation, new Vector3(worldPerCanvasUnit, worldPerCanvasUnit, worldPerCanvasUnit));
        }
        else
        {
            SetIfChanged(rt, new Vector3(screen.x + screen.width * 0.5f, screen.y + screen.height * 0.5f, 0f), Quaternion.identity,
                new Vector3(scale, scale, scale));
        }
    }

    private static void SetIfChanged(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rt.localScale != scale)
            rt.localScale = scale;
        if (rt.rotation != rotation)
            rt.rotation = rotation;
        if (rt.position != position)
            rt.position = position;
    }

    private void OnEnable()
    {
        CanvasUpdateRegistry.EnsureRunning();
        if (!s_enabled.Contains(this))
            s_enabled.Add(this);
        HierarchyChanged();
    }

    private void OnDisable()
    {
        s_enabled.Remove(this);
        HierarchyChanged();
    }

    private void HierarchyChanged()
    {
        ForgetParentsBelow(sceneObject);
        UIBehaviour.NotifyTree(sceneObject, static ui => ui.OnCanvasHierarchyChanged());
    }

    private static void NotifyScale(SceneObject obj)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.isActiveAndEnabled)
                g.OnCanvasScaleChanged();
        }
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            NotifyScale(children[i].sceneObject);
    }

    private static void ForgetParentsBelow(SceneObject obj)
    {
        List<Component> components = obj._components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas c)
                c._parentKnown = false;
        }
        List<Transform> children = obj._transform._children;
        for (int i = 0; i < children.Count; i++)
            ForgetParentsBelow(children[i].sceneObject);
    }

    /// <summary>Forgets the cached parent canvases below a transform that moved.</summary>
    internal static void OnTransformMoved(SceneObject obj) => ForgetParentsBelow(obj);

    internal static void ResetForTests() => s_enabled.Clear();
}
