namespace Engine.UI;

/// <summary>
/// Base of the components that place their children: the children that take part (active, not ignoring layout),
/// padding, child alignment, the group's own layout sizes and the helpers that place a child along an axis.
/// </summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    [SerializeField] private int m_PaddingLeft;
    [SerializeField] private int m_PaddingRight;
    [SerializeField] private int m_PaddingTop;
    [SerializeField] private int m_PaddingBottom;
    [SerializeField] private TextAnchor m_ChildAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = [];
    private Vector2 _totalMinSize;
    private Vector2 _totalPreferredSize;
    private Vector2 _totalFlexibleSize;

    private RectOffset? _padding;

    /// <summary>
    /// Space inside the group's edges. Changing the offset's fields in place takes effect at the next layout rebuild;
    /// setting an offset marks the layout dirty.
    /// </summary>
    public RectOffset padding
    {
        get => _padding ??= new RectOffset(m_PaddingLeft, m_PaddingRight, m_PaddingTop, m_PaddingBottom);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _padding = value;
            SyncPadding();
            SetDirty();
        }
    }

    private void SyncPadding()
    {
        if (_padding is null)
            return;
        m_PaddingLeft = _padding.left;
        m_PaddingRight = _padding.right;
        m_PaddingTop = _padding.top;
        m_PaddingBottom = _padding.bottom;
    }

    /// <summary>True when the padding's fields were changed in place since the last layout rebuild read them.</summary>
    internal bool paddingChangedInPlace => _padding is { } p
        && (p.left != m_PaddingLeft || p.right != m_PaddingRight || p.top != m_PaddingTop || p.bottom != m_PaddingBottom);

    /// <summary>Where the block of children sits when they do not fill the group.</summary>
    public TextAnchor childAlignment
    {
        get => m_ChildAlignment;
        set => SetProperty(ref m_ChildAlignment, value);
    }

    /// <summary>The children laid out in the last rebuild, in order.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    /// <summary>Left padding.</summary>
    protected int paddingLeft => m_PaddingLeft;

    /// <summary>Top padding.</summary>
    protected int paddingTop => m_PaddingTop;

    /// <summary>Left plus right padding.</summary>
    protected int paddingHorizontal => m_PaddingLeft + m_PaddingRight;

    /// <summary>Top plus bottom padding.</summary>
    protected int paddingVertical => m_PaddingTop + m_PaddingBottom;

    /// <inheritdoc/>
    public virtual float minWidth => _totalMinSize.x;

    /// <inheritdoc/>
    public virtual float preferredWidth => _totalPreferredSize.x;

    /// <inheritdoc/>
    public virtual float flexibleWidth => _totalFlexibleSize.x;

    /// <inheritdoc/>
    public virtual float minHeight => _totalMinSize.y;

    /// <inheritdoc/>
    public virtual float preferredHeight => _totalPreferredSize.y;

    /// <inheritdoc/>
    public virtual float flexibleHeight => _totalFlexibleSize.y;

    /// <inheritdoc/>
    public virtual int layoutPriority => 0;

    /// <summary>Gathers the children that take part, then computes the widths (subclasses add to this).</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        SyncPadding();
        _rectChildren.Clear();
        List<Transform> children = transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child && child.sceneObject.activeInHierarchy && !LayoutUtility.IsIgnored(child))
                _rectChildren.Add(child);
        }
    }

    /// <inheritdoc/>
    public abstract void CalculateLayoutInputVertical();

    /// <inheritdoc/>
    public abstract void SetLayoutHorizontal();

    /// <inheritdoc/>
    public abstract void SetLayoutVertical();

    /// <summary>The group's total minimum size along an axis.</summary>
    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMinSize.x : _totalMinSize.y;

    /// <summary>The group's total preferred size along an axis.</summary>
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferredSize.x : _totalPreferredSize.y;

    /// <summary>The group's total flexible size along an axis.</summary>
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexibleSize.x : _totalFlexibleSize.y;

    /// <summary>Where a block of the given size starts along an axis, by padding and child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingHorizontal : paddingVertical);
        Vector2 size = rectTransform.rect.size;
        float available = axis == 0 ? size.x : size.y;
        float surplus = available - required;
        return (axis == 0 ? m_PaddingLeft : m_PaddingTop) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>The child alignment along an axis: 0 start (left, top), 0.5 middle, 1 end.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)m_ChildAlignment % 3 * 0.5f : (int)m_ChildAlignment / 3 * 0.5f;

    /// <summary>Records the group's own sizes along an axis.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMinSize.x = totalMin;
            _totalPreferredSize.x = totalPreferred;
            _totalFlexibleSize.x = totalFlexible;
        }
        else
        {
            _totalMinSize.y = totalMin;
            _totalPreferredSize.y = totalPreferred;
            _totalFlexibleSize.y = totalFlexible;
        }
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the start edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null)
            return;
        Vector2 delta = rect.sizeDelta;
        SetChildAlongAxis(rect, axis, pos, axis == 0 ? delta.x : delta.y);
    }

    /// <summary>Places and sizes a child along an axis, from the left (x) or top (y) edge.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null)
            return;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    /// <summary>True when the parent does not lay this group out (it starts a layout rebuild).</summary>
    protected bool isRootLayoutGroup =>
        transform.parent is not RectTransform parent || !LayoutComponents.Of(parent).HasLiveGroup;

    /// <summary>Sets a field and marks the layout dirty when the value changed.</summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>Queues the group's layout for the next canvas update.</summary>
    protected void SetDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Marks the layout dirty as the group becomes enabled.</summary>
    protected virtual void OnEnable() => SetDirty();

    /// <summary>Marks the layout of what the group placed dirty as it goes.</summary>
    protected virtual void OnDisable()
    {
        _rectChildren.Clear();
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <inheritdoc/>
    protected internal override void OnRectTransformDimensionsChange()
    {
        if (isRootLayoutGroup)
            SetDirty();
    }

    /// <inheritdoc/>
    protected internal override void OnTransformChildrenChangedUI() => SetDirty();

    /// <inheritdoc/>
    protected internal override void OnTransformParentChangedUI() => SetDirty();
}
