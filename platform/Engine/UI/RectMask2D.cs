namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rect (intersected with the rect masks above it), as a scroll view's viewport
/// does: each canvas update hands them the clip rect in their canvas's space, and a graphic wholly outside is culled.
/// </summary>
public class RectMask2D : UIBehaviour, IClipper, ICanvasRaycastFilter
{
    private static readonly Vector3[] s_corners = new Vector3[4];

    private readonly IndexedSet<IClippable> _clippables = new();
    private readonly List<IClippable> _scratch = [];
    private Rect _lastClipRect;
    private bool _lastValid;

    /// <summary>The mask's rect in its drawing canvas's space, as of the last clipping.</summary>
    public Rect canvasRect
    {
        get
        {
            Canvas? c = Canvas.FindCanvas(transform);
            return CanvasRectOf(rectTransform, c?.drawingCanvas);
        }
    }

    /// <summary>The clip rect handed out at the last clipping (this mask's rect and those of the masks above).</summary>
    public Rect clipRect => _lastClipRect;

    /// <summary>Adds a clippable below the mask.</summary>
    public void AddClippable(IClippable clippable)
    {
        if (clippable is not null)
            _clippables.AddUnique(clippable);
    }

    /// <summary>Removes a clippable.</summary>
    public void RemoveClippable(IClippable clippable)
    {
        if (clippable is null)
            return;
        _clippables.Remove(clippable);
        clippable.SetClipRect(default, false);
        if (clippable is Graphic g)
            g.culled = false;
    }

    /// <summary>Whether a screen point lies inside the mask (so children outside it cannot be hit).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 sp, Rendering.Camera? eventCamera) =>
        !isActiveAndEnabled || RectTransformUtility.RectangleContainsScreenPoint(rectTransform, sp, eventCamera);

    /// <inheritdoc/>
    public virtual void PerformClipping()
    {
        Canvas? c = Canvas.FindCanvas(transform)?.drawingCanvas;
        Rect rect = CanvasRectOf(rectTransform, c);
        bool valid = rect.width > 0f && rect.height > 0f;
        for (RectMask2D? up = FindFor(transform.parent); up is not null; up = FindFor(up.transform.parent))
        {
            Rect other = CanvasRectOf(up.rectTransform, c);
            if (!Intersect(ref rect, other))
            {
                valid = false;
                break;
            }
        }
        _lastClipRect = rect;
        _lastValid = valid;
        _scratch.Clear();
        _clippables.CopyTo(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            _scratch[i].SetClipRect(rect, valid);
            _scratch[i].Cull(rect, valid);
        }
        _scratch.Clear();
    }

    /// <summary>Whether the last clipping gave a clip rect with an area.</summary>
    public bool lastClipValid => _lastValid;

    private static bool Intersect(ref Rect rect, Rect other)
    {
        float xMin = MathF.Max(rect.xMin, other.xMin), yMin = MathF.Max(rect.yMin, other.yMin);
        float xMax = MathF.Min(rect.xMax, other.xMax), yMax = MathF.Min(rect.yMax, other.yMax);
        if (xMax <= xMin || yMax <= yMin)
        {
            rect = new Rect(xMin, yMin, 0f, 0f);
            return false;
        }
        rect = Rect.MinMaxRect(xMin, yMin, xMax, yMax);
        return true;
    }

    /// <summary>The bounds of a rect transform's rect in a canvas's space (world space without a canvas).</summary>
    internal static Rect CanvasRectOf(RectTransform rt, Canvas? canvas)
    {
        Vector3[] corners = s_corners;
        rt.GetWorldCorners(corners);
        Matrix4x4 toCanvas = canvas is not null ? canvas.transform.worldToLocalMatrix : Matrix4x4.identity;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = toCanvas.MultiplyPoint3x4(corners[i]);
            xMin = MathF.Min(xMin, p.x);
            yMin = MathF.Min(yMin, p.y);
            xMax = MathF.Max(xMax, p.x);
            yMax = MathF.Max(yMax, p.y);
        }
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>The nearest enabled rect mask at or above a transform (stopping at an override-sorting canvas).</summary>
    internal static RectMask2D? FindFor(Transform? t)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            List<Component> components = p.sceneObject._components;
            bool overrides = false;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is RectMask2D mask && mask.isActiveAndEnabled)
                    return mask;
                if (components[i] is Canvas { isActiveAndEnabled: true, overrideSorting: true })
                    overrides = true;
            }
            // A canvas that draws by its own sorting is not clipped by the masks above it.
            if (overrides)
                return null;
        }
        return null;
    }

    /// <summary>Starts clipping the graphics below.</summary>
    protected virtual void OnEnable()
    {
        ClipperRegistry.Register(this);
        CanvasUpdateRegistry.EnsureRunning();
        NotifyClippablesBelow();
    }

    /// <summary>Stops clipping; the graphics below find their next mask.</summary>
    protected virtual void OnDisable()
    {
        ClipperRegistry.Unregister(this);
        _scratch.Clear();
        _clippables.CopyTo(_scratch);
        _clippables.Clear();
        foreach (IClippable c in _scratch)
        {
            c.SetClipRect(default, false);
            if (c is Graphic g)
                g.culled = false;
        }
        _scratch.Clear();
        NotifyClippablesBelow();
    }

    /// <inheritdoc/>
    protected internal override void OnTransformParentChangedUI() => NotifyClippablesBelow();

    private void NotifyClippablesBelow()
    {
        List<IClippable> found = [];
        sceneObject.GetComponentsInChildren(false, found);
        foreach (IClippable c in found)
            c.RecalculateClipping();
    }
}
