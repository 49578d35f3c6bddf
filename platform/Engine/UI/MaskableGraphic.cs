/*
 * Ties a graphic to the nearest enabled rect mask at or above it. RecalculateClipping finds that
 * mask and moves the graphic's registration to it; enabling, reparenting, canvas changes, the
 * maskable switch and masks turning on or off lead there. The registered mask's PerformClipping
 * then calls SetClipRect and Cull in turn.
 */
namespace Engine.UI;

/// <summary>A graphic that the nearest rect mask above it clips (and culls when it lies wholly outside).</summary>
public abstract class MaskableGraphic : Graphic, IClippable
{
    [SerializeField] private bool m_Maskable = true;

    private RectMask2D? _parentMask;

    /// <summary>Whether masks above clip the graphic.</summary>
    public bool maskable
    {
        get => m_Maskable;
        set
        {
            if (m_Maskable == value)
                return;
            m_Maskable = value;
            RecalculateClipping();
        }
    }

    /// <summary>The rect mask that clips the graphic, or null.</summary>
    public RectMask2D? parentMask => _parentMask;

    /// <inheritdoc/>
    public virtual void RecalculateClipping()
    {
        // An inactive or unmaskable graphic resolves to null, so it leaves its mask below.
        RectMask2D? mask = IsActive() && m_Maskable ? RectMask2D.FindFor(transform) : null;
        if (ReferenceEquals(mask, _parentMask))
            return;
        _parentMask?.RemoveClippable(this);
        _parentMask = mask;
        if (mask is null)
        {
            hasClipRect = false;
            culled = false;
        }
        else
        {
            // This only registers; the clip rect arrives when the mask next runs PerformClipping.
            mask.AddClippable(this);
        }
    }

    /// <inheritdoc/>
    public virtual void Cull(Rect clipRect, bool validRect)
    {
        // Both rects are in the drawing canvas's space. With a clip rect spanning x 0 to 100, a
        // graphic at 120 to 150 is culled, one at 90 to 150 is not.
        bool cull = !validRect || !clipRect.Overlaps(RectMask2D.CanvasRectOf(rectTransform, canvas?.drawingCanvas), true);
        culled = cull;
    }

    /// <inheritdoc/>
    public virtual void SetClipRect(Rect value, bool validRect)
    {
        hasClipRect = validRect;
        clipRect = value;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        RecalculateClipping();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        // Deregister before the field is cleared, or the mask would keep updating a disabled
        // graphic.
        _parentMask?.RemoveClippable(this);
        _parentMask = null;
        hasClipRect = false;
        culled = false;
    }

    /// <inheritdoc/>
    protected internal override void OnTransformParentChangedUI()
    {
        base.OnTransformParentChangedUI();
        RecalculateClipping();
    }

    /// <inheritdoc/>
    protected internal override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        RecalculateClipping();
    }
}
