namespace Engine.UI;

/// <summary>Sizes its own rectangle to its minimum or preferred layout size along each axis it fits.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    /// <summary>How an axis is sized.</summary>
    public enum FitMode
    {
        /// <summary>Left alone.</summary>
        Unconstrained = 0,

        /// <summary>The minimum size.</summary>
        MinSize = 1,

        /// <summary>The preferred size.</summary>
        PreferredSize = 2,
    }

    [SerializeField] private FitMode m_HorizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode m_VerticalFit = FitMode.Unconstrained;

    /// <summary>How the width is sized.</summary>
    public FitMode horizontalFit
    {
        get => m_HorizontalFit;
        set
        {
            if (m_HorizontalFit == value)
                return;
            m_HorizontalFit = value;
            SetDirty();
        }
    }

    /// <summary>How the height is sized.</summary>
    public FitMode verticalFit
    {
        get => m_VerticalFit;
        set
        {
            if (m_VerticalFit == value)
                return;
            m_VerticalFit = value;
            SetDirty();
        }
    }

    /// <inheritdoc/>
    public virtual void SetLayoutHorizontal() => Fit(0, m_HorizontalFit);

    /// <inheritdoc/>
    public virtual void SetLayoutVertical() => Fit(1, m_VerticalFit);

    private void Fit(int axis, FitMode fit)
    {
        if (fit == FitMode.Unconstrained)
            return;
        RectTransform rect = rectTransform;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    /// <summary>Queues the object's layout for the next canvas update.</summary>
    protected void SetDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>Marks the layout dirty as the fitter joins.</summary>
    protected virtual void OnEnable() => SetDirty();

    /// <summary>Marks the layout dirty as the fitter leaves.</summary>
    protected virtual void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <inheritdoc/>
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
}
