namespace Engine.UI;

/// <summary>
/// Sets an object's layout sizes by hand: minimum, preferred and flexible width and height (negative: not set, the
/// other elements of the object decide), a priority above the built-in elements, and "ignore layout".
/// </summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool m_IgnoreLayout;
    [SerializeField] private float m_MinWidth = -1f;
    [SerializeField] private float m_MinHeight = -1f;
    [SerializeField] private float m_PreferredWidth = -1f;
    [SerializeField] private float m_PreferredHeight = -1f;
    [SerializeField] private float m_FlexibleWidth = -1f;
    [SerializeField] private float m_FlexibleHeight = -1f;
    [SerializeField] private int m_LayoutPriority = 1;

    /// <inheritdoc/>
    public virtual bool ignoreLayout
    {
        get => m_IgnoreLayout;
        set => Set(ref m_IgnoreLayout, value);
    }

    /// <inheritdoc/>
    public virtual float minWidth
    {
        get => m_MinWidth;
        set => Set(ref m_MinWidth, value);
    }

    /// <inheritdoc/>
    public virtual float minHeight
    {
        get => m_MinHeight;
        set => Set(ref m_MinHeight, value);
    }

    /// <inheritdoc/>
    public virtual float preferredWidth
    {
        get => m_PreferredWidth;
        set => Set(ref m_PreferredWidth, value);
    }

    /// <inheritdoc/>
    public virtual float preferredHeight
    {
        get => m_PreferredHeight;
        set => Set(ref m_PreferredHeight, value);
    }

    /// <inheritdoc/>
    public virtual float flexibleWidth
    {
        get => m_FlexibleWidth;
        set => Set(ref m_FlexibleWidth, value);
    }

    /// <inheritdoc/>
    public virtual float flexibleHeight
    {
        get => m_FlexibleHeight;
        set => Set(ref m_FlexibleHeight, value);
    }

    /// <inheritdoc/>
    public virtual int layoutPriority
    {
        get => m_LayoutPriority;
        set => Set(ref m_LayoutPriority, value);
    }

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    /// <inheritdoc/>
    public virtual void CalculateLayoutInputVertical()
    {
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        SetDirty();
    }

    /// <summary>Queues the layout around the element for the next canvas update.</summary>
    protected void SetDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Marks the layout dirty as the element joins.</summary>
    protected virtual void OnEnable() => SetDirty();

    /// <summary>Marks the layout dirty as the element leaves.</summary>
    protected virtual void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <inheritdoc/>
    protected internal override void OnTransformParentChangedUI() => SetDirty();
}
