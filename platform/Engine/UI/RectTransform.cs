namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of the parent),
/// a pivot (fraction of its own rectangle), an anchored position (the pivot's offset from the anchor reference point)
/// and a size delta (its size beyond the span of the anchors).
/// </summary>
/// <remarks>
/// The anchored position is kept as the element's own value, so an element keeps its place by its anchors when it
/// moves under another parent without keeping its world pose, and when the parent's rectangle changes. The local
/// position follows it; a local position written directly (through <see cref="Transform.localPosition"/>) is read
/// back into the anchored position on the next access. Changing the rectangle notifies the UI components of the
/// object (and the children's rectangles follow).
/// </remarks>
public sealed class RectTransform : Transform
{
    /// <summary>What the last layout rebuild with this rect as its root left, so that a rebuild of a clean root is skipped.</summary>
    internal LayoutRebuilder.Settled? settledLayout;

    /// <summary>The object's layout components by role, kept while the scene's make-up stands.</summary>
    internal LayoutComponents? layoutComponents;

    /// <summary>An axis of the rectangle.</summary>
    public enum Axis
    {
        /// <summary>Along x.</summary>
        Horizontal = 0,

        /// <summary>Along y.</summary>
        Vertical = 1,
    }

    /// <summary>An edge of the parent's rectangle.</summary>
    public enum Edge
    {
        /// <summary>The left edge.</summary>
        Left = 0,

        /// <summary>The right edge.</summary>
        Right = 1,

        /// <summary>The top edge.</summary>
        Top = 2,

        /// <summary>The bottom edge.</summary>
        Bottom = 3,
    }

    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);
    [SerializeField] private Vector2 _anchoredPosition;
    private Vector2 _writtenLocal;
    private Rect _rect = new(-50f, -50f, 100f, 100f);

    /// <summary>Creates the rectangle with centred anchors and pivot and a size of 100 by 100.</summary>
    public RectTransform()
    {
    }

    /// <summary>The lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
                return;
            Sync();
            _anchorMin = value;
            Recalculate();
        }
    }

    /// <summary>The upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
                return;
            Sync();
            _anchorMax = value;
            Recalculate();
        }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
                return;
            Sync();
            _pivot = value;
            Recalculate();
        }
    }

    /// <summary>The size beyond the span of the anchors (the size itself when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
                return;
            Sync();
            _sizeDelta = value;
            Recalculate();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return _anchoredPosition;
        }
        set
        {
            Sync();
            if (_anchoredPosition == value)
                return;
            _anchoredPosition = value;
            ApplyPosition(ParentRect());
        }
    }

    /// <summary>The anchored position with the local z.</summary>
    public Vector3 anchoredPosition3D
    {
        get
        {
            Sync();
            return new Vector3(_anchoredPosition.x, _anchoredPosition.y, localPosition.z);
        }
        set
        {
            Sync();
            _anchoredPosition = new Vector2(value.x, value.y);
            Rect parent = ParentRect();
            Vector2 reference = AnchorReference(parent);
            var local = new Vector3(reference.x + value.x, reference.y + value.y, value.z);
            _writtenLocal = new Vector2(local.x, local.y);
            localPosition = local;
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => RectLayoutMath.OffsetMin(anchoredPosition, _sizeDelta, _pivot);
        set
        {
            Vector2 max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => RectLayoutMath.OffsetMax(anchoredPosition, _sizeDelta, _pivot);
        set
        {
            Vector2 min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>The rectangle in its own space: origin at the pivot.</summary>
    public Rect rect => _rect;

    /// <summary>
    /// The four corners of the rectangle in its own space: lower left, upper left, upper right, lower right.
    /// </summary>
    public void GetLocalCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            EngineLog.LogError("GetLocalCorners needs an array of at least four elements.");
            return;
        }
        Rect r = _rect;
        fourCornersArray[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCornersArray[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCornersArray[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCornersArray[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners of the rectangle in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] fourCornersArray)
    {
        if (fourCornersArray is null || fourCornersArray.Length < 4)
        {
            EngineLog.LogError("GetWorldCorners needs an array of at least four elements.");
            return;
        }
        GetLocalCorners(fourCornersArray);
        Matrix4x4 m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            fourCornersArray[i] = m.MultiplyPoint3x4(fourCornersArray[i]);
    }

    /// <summary>Gives the rectangle a size along an axis, keeping the anchors (the size delta changes).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        Vector2 parent = ParentRect().size;
        Vector2 delta = _sizeDelta;
        float value = RectLayoutMath.SizeDeltaFor(size, Component(parent, i), Component(_anchorMin, i), Component(_anchorMax, i));
        if (i == 0)
            delta.x = value;
        else
            delta.y = value;
        sizeDelta = delta;
    }

    /// <summary>
    /// Anchors the rectangle to one edge of the parent, <paramref name="inset"/> units in from it, with the given size
    /// along that axis (the other axis is kept).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        Sync();
        Vector2 aMin = _anchorMin, aMax = _anchorMax, delta = _sizeDelta, position = _anchoredPosition;
        float offset = end ? -inset - size * (1f - Component(_pivot, axis)) : inset + size * Component(_pivot, axis);
        if (axis == 0)
        {
            aMin.x = anchor;
            aMax.x = anchor;
            delta.x = size;
            position.x = offset;
        }
        else
        {
            aMin.y = anchor;
            aMax.y = anchor;
            delta.y = size;
            position.y = offset;
        }
        _anchorMin = aMin;
        _anchorMax = aMax;
        _sizeDelta = delta;
        _anchoredPosition = position;
        Recalculate();
    }

    /// <summary>Brings the local position and rectangle up to date with the parent now (they normally are).</summary>
    public void ForceUpdateRectTransforms()
    {
        Sync();
        Recalculate();
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        RectLayoutMath.FromOffsets(min, max, _pivot, out Vector2 position, out Vector2 delta);
        Sync();
        _sizeDelta = delta;
        _anchoredPosition = position;
        Recalculate();
    }

    private static float Component(Vector2 v, int i) => i == 0 ? v.x : v.y;

    // ---- keeping the local position, the rectangle and the children in step ----

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is not a rect transform.</summary>
    private Rect ParentRect() => _parent is RectTransform p ? p._rect : default;

    private Vector2 AnchorReference(Rect parent) =>
        RectLayoutMath.LocalPosition(parent, _anchorMin, _anchorMax, default, _pivot);

    /// <summary>Reads a local position written from outside back into the anchored position.</summary>
    private void Sync() => SyncWith(ParentRect());

    private void SyncWith(Rect parent)
    {
        Vector3 local = localPosition;
        if (local.x == _writtenLocal.x && local.y == _writtenLocal.y)
            return;
        Vector2 reference = AnchorReference(parent);
        _anchoredPosition = new Vector2(local.x - reference.x, local.y - reference.y);
        _writtenLocal = new Vector2(local.x, local.y);
    }

    private void ApplyPosition(Rect parent)
    {
        Vector2 reference = AnchorReference(parent);
        float x = reference.x + _anchoredPosition.x, y = reference.y + _anchoredPosition.y;
        _writtenLocal = new Vector2(x, y);
        Vector3 local = localPosition;
        if (local.x != x || local.y != y)
            localPosition = new Vector3(x, y, local.z);
    }

    /// <summary>
    /// Recomputes the rectangle and the local position from the anchored values and the parent's rectangle; when the
    /// rectangle changed, the children follow and the object's UI components hear of it.
    /// </summary>
    private void Recalculate()
    {
        CanvasChanges.Touch();
        Rect parent = ParentRect();
        Rect next = RectLayoutMath.LocalRect(parent.size, _anchorMin, _anchorMax, _sizeDelta, _pivot);
        bool changed = next != _rect;
        List<Transform> children = _children;
        if (changed)
        {
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i] is RectTransform child)
                    child.SyncWith(_rect);
            }
        }
        _rect = next;
        ApplyPosition(parent);
        if (!changed)
            return;
        worldChangeVersion++;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                child.Recalculate();
        }
        UIBehaviour.Notify(sceneObject, static ui => ui.OnRectTransformDimensionsChange());
    }

    /// <inheritdoc/>
    protected override void OnTransformParentChanged()
    {
        // Keeping the world pose re-reads the anchored position from the new local position; otherwise the anchored
        // values stand and the local position follows them in the new parent.
        if (_parentChangeKeptWorld)
            _writtenLocal = new Vector2(float.NaN, float.NaN);
        else
            _writtenLocal = new Vector2(localPosition.x, localPosition.y);
        Sync();
        Recalculate();
        Canvas.OnTransformMoved(sceneObject);
        UIBehaviour.NotifyTree(sceneObject, static ui => ui.OnTransformParentChangedUI());
    }

    /// <inheritdoc/>
    protected override void OnTransformChildrenChanged()
    {
        UIBehaviour.Notify(sceneObject, static ui => ui.OnTransformChildrenChangedUI());
    }

    /// <inheritdoc/>
    internal override void OnActiveSelfChanged()
    {
        // A layout group lays out only its active children, so a child that comes or goes changes its layout.
        if (_parent is RectTransform parent)
            LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    /// <inheritdoc/>
    internal override void OnFieldsLoaded()
    {
        // The anchored values came from prefab data; the rect and the local position follow them. The children get
        // the same call after this one, against this rect.
        Vector3 local = localPosition;
        _writtenLocal = new Vector2(local.x, local.y);
        Rect parent = ParentRect();
        _rect = RectLayoutMath.LocalRect(parent.size, _anchorMin, _anchorMax, _sizeDelta, _pivot);
        ApplyPosition(parent);
    }

    /// <inheritdoc/>
    internal override void OnTookOver()
    {
        // The plain transform's local x and y become the anchored position, so that an object made with a plain
        // transform sits at its anchors like one made as a UI element.
        Vector3 local = localPosition;
        _anchoredPosition = new Vector2(local.x, local.y);
        _writtenLocal = new Vector2(local.x, local.y);
        Recalculate();
        ApplyPosition(ParentRect());
    }

    /// <inheritdoc/>
    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is RectTransform r)
        {
            r.Sync();
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _anchoredPosition = r._anchoredPosition;
            _writtenLocal = new Vector2(float.NaN, float.NaN);
            Rect parent = ParentRect();
            _rect = RectLayoutMath.LocalRect(parent.size, _anchorMin, _anchorMax, _sizeDelta, _pivot);
            worldChangeVersion++;
            ApplyPosition(parent);
        }
        else
        {
            _anchoredPosition = new Vector2(source.localPosition.x, source.localPosition.y);
            _writtenLocal = new Vector2(float.NaN, float.NaN);
            Rect parent = ParentRect();
            _rect = RectLayoutMath.LocalRect(parent.size, _anchorMin, _anchorMax, _sizeDelta, _pivot);
            ApplyPosition(parent);
        }
    }
}
