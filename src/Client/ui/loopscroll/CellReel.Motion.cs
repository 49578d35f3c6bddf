using Engine;
using Engine.UI;

namespace Ext.UI.LoopGrid;

// The scrolling half of the loop scroll view: drags and the wheel, bounds and elasticity, inertia, scrollbars and
// normalized positions computed over all items (live or not) from the average cell extent. Every step measures
// the content with syncing, which is also what adds and gives back cells.
public abstract partial class CellReel : IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler, ICanvasElement
{
    /// <summary>What happens when the content reaches an end.</summary>
    public enum MovementType
    {
        /// <summary>It moves on without limit.</summary>
        Unrestricted = 0,

        /// <summary>It may be pulled past the end and springs back.</summary>
        Elastic = 1,

        /// <summary>It stops at the end.</summary>
        Clamped = 2,
    }

    /// <summary>The event the view raises with its normalized position.</summary>
    public sealed class ScrollRectEvent : UIEvent<Vector2>
    {
    }

    [SerializeField] RectTransform? m_Content;
    [SerializeField] bool m_Horizontal = true;
    [SerializeField] bool m_Vertical = true;
    [SerializeField] MovementType m_MovementType = MovementType.Elastic;
    [SerializeField] float m_Elasticity = 0.1f;
    [SerializeField] bool m_Inertia = true;
    [SerializeField] float m_DecelerationRate = 0.135f;
    [SerializeField] float m_ScrollSensitivity = 1f;
    [SerializeField] Scrollbar? m_HorizontalScrollbar;
    [SerializeField] Scrollbar? m_VerticalScrollbar;
    // Listeners belong to this instance: a clone starts with none.
    ScrollRectEvent m_OnValueChanged = new();

    private Vector2 pointerStart;
    private Vector2 _velocity;
    private bool dragging;
    private Bounds lastContentBox;
    private Bounds lastViewBox;
    private bool layoutDone;

    /// <summary>The content object holding the cells.</summary>
    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    /// <summary>Whether the content may move along x.</summary>
    public bool horizontal
    {
        get => m_Horizontal;
        set => m_Horizontal = value;
    }

    /// <summary>Whether the content may move along y.</summary>
    public bool vertical
    {
        get => m_Vertical;
        set => m_Vertical = value;
    }

    /// <summary>Behaviour at the ends.</summary>
    public MovementType movementType
    {
        get => m_MovementType;
        set => m_MovementType = value;
    }

    /// <summary>Smoothing time (seconds) of the spring back.</summary>
    public float elasticity
    {
        get => m_Elasticity;
        set => m_Elasticity = value;
    }

    /// <summary>Whether the content coasts after a drag.</summary>
    public bool inertia
    {
        get => m_Inertia;
        set => m_Inertia = value;
    }

    /// <summary>Fraction of the speed kept per second of coasting.</summary>
    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    /// <summary>Wheel delta multiplier.</summary>
    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    /// <summary>The bar that shows and sets the horizontal position.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            m_HorizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
            m_HorizontalScrollbar = value;
            m_HorizontalScrollbar?.onValueChanged.AddListener(_setHorizontal);
        }
    }

    /// <summary>The bar that shows and sets the vertical position.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            m_VerticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
            m_VerticalScrollbar = value;
            m_VerticalScrollbar?.onValueChanged.AddListener(_setVertical);
        }
    }

    /// <summary>Raised with the normalized position when the content or the viewport moved or changed size.</summary>
    public ScrollRectEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>The content's speed, units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>(horizontal, vertical) normalized positions; setting sets horizontal, then vertical.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            setNormalizedPosition(value.x, 0);
            setNormalizedPosition(value.y, 1);
        }
    }

    /// <summary>0 with the first item at the viewport's left, 1 with the last at its right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            refreshBounds(true);
            return normalizedAlong(0);
        }
        set => setNormalizedPosition(value, 0);
    }

    /// <summary>0 with the first item at the viewport's top, 1 with the last at its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            refreshBounds(true);
            return normalizedAlong(1);
        }
        set => setNormalizedPosition(value, 1);
    }

    /// <summary>Active and enabled, with a content.</summary>
    public override bool IsActive() => base.IsActive() && m_Content is not null && !m_Content.IsDestroyed;

    /// <summary>Stops the coasting.</summary>
    public virtual void StopMovement() => _velocity = Vector2.zero;

    /// <summary>A press stops the coasting.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.zero;

    /// <summary>Starts following the primary pointer.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        refreshBounds(true);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.pressPosition, eventData.pressEventCamera, out pointerStart);
        contentStart = m_Content!.anchoredPosition;
        dragging = true;
    }

    /// <summary>Moves the content with the pointer, with resistance past the ends when elastic.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewport, eventData.position, eventData.pressEventCamera, out Vector2 pointer))
            return;
        refreshBounds(true);
        Vector2 position = contentStart + (pointer - pointerStart);
        Vector2 offset = boundsOffset(position - m_Content!.anchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.x != 0)
                position.x -= stretch(offset.x, viewBox.size.x) * rubberScale;
            if (offset.y != 0)
                position.y -= stretch(offset.y, viewBox.size.y) * rubberScale;
        }
        moveContent(position);
    }

    /// <summary>Stops following the pointer; the content may now coast or spring back.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            dragging = false;
    }

    /// <summary>Moves the content by the wheel's turn.</summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive())
            return;
        ensureLayout();
        refreshBounds(true);
        Vector2 delta = data.scrollDelta;
        delta.y = -delta.y;
        if (m_Vertical && !m_Horizontal)
        {
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y))
                delta.y = delta.x;
            delta.x = 0;
        }
        if (m_Horizontal && !m_Vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x))
                delta.x = delta.y;
            delta.y = 0;
        }
        Vector2 position = m_Content!.anchoredPosition + delta * m_ScrollSensitivity;
        if (m_MovementType == MovementType.Clamped)
            position += boundsOffset(position - m_Content.anchoredPosition);
        moveContent(position);
        refreshBounds(true);
    }

    /// <summary>At the post-layout stage: measures, sets the scrollbars and remembers the state.</summary>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout)
            return;
        refreshBounds(false);
        updateScrollbars(Vector2.zero);
        remember();
        layoutDone = true;
    }

    /// <inheritdoc/>
    public virtual void LayoutComplete()
    {
    }

    /// <inheritdoc/>
    public virtual void GraphicUpdateComplete()
    {
    }

    bool ICanvasElement.IsDestroyed() => IsDestroyed;

    /// <summary>Hooks the scrollbars and asks for layout rebuilds.</summary>
    protected virtual void OnEnable()
    {
        m_HorizontalScrollbar?.onValueChanged.AddListener(_setHorizontal);
        m_VerticalScrollbar?.onValueChanged.AddListener(_setVertical);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    /// <summary>Unhooks the scrollbars and the layout rebuilds.</summary>
    protected virtual void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
        m_VerticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
        layoutDone = false;
    }

    /// <summary>Springs back or coasts, learns the drag speed, and reports a change of position.</summary>
    protected virtual void LateUpdate()
    {
        if (totalCount == 0 || m_Content is null || m_Content.IsDestroyed)
            return;
        ensureLayout();
        refreshBounds(true);
        float dt = Time.unscaledDeltaTime;
        Vector2 offset = boundsOffset(Vector2.zero);
        // A frame that took no time moves nothing: the drag speed below divides by it.
        if (dt > 0)
        {
            if (!dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
            {
                Vector2 position = m_Content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    if (m_MovementType == MovementType.Elastic && offset[axis] != 0)
                    {
                        float speed = _velocity[axis];
                        position[axis] = Mathf.SmoothDamp(m_Content.anchoredPosition[axis], m_Content.anchoredPosition[axis] + offset[axis],
                            ref speed, m_Elasticity, Mathf.Infinity, dt);
                        _velocity[axis] = speed;
                    }
                    else if (m_Inertia)
                    {
                        _velocity[axis] *= MathF.Pow(m_DecelerationRate, dt);
                        if (MathF.Abs(_velocity[axis]) < 1)
                            _velocity[axis] = 0;
                        position[axis] += _velocity[axis] * dt;
                    }
                    else
                    {
                        _velocity[axis] = 0;
                    }
                }
                if (_velocity != Vector2.zero)
                {
                    if (m_MovementType == MovementType.Clamped)
                    {
                        offset = boundsOffset(position - m_Content.anchoredPosition);
                        position += offset;
                    }
                    moveContent(position);
                }
            }
            if (dragging && m_Inertia)
            {
                Vector2 measured = (m_Content.anchoredPosition - lastPosition) / dt;
                _velocity += (measured - _velocity) * Mathf.Clamp01(dt * 10);
            }
        }
        if (!same(viewBox, lastViewBox) || !same(contentBox, lastContentBox) || !same(m_Content.anchoredPosition, lastPosition))
        {
            updateScrollbars(offset);
            m_OnValueChanged.Invoke(new Vector2(normalizedAlong(0), normalizedAlong(1)));
            remember();
        }
    }

    /// <summary>Moves the content to <paramref name="position"/> on the axes it scrolls along, then measures with syncing.</summary>
    protected virtual void moveContent(Vector2 position)
    {
        Vector2 current = m_Content!.anchoredPosition;
        if (!m_Horizontal)
            position.x = current.x;
        if (!m_Vertical)
            position.y = current.y;
        if (!same(position, current))
        {
            m_Content.anchoredPosition = position;
            refreshBounds(true);
        }
    }

    private void ensureLayout()
    {
        if (!layoutDone && !CanvasUpdateRegistry.IsRebuildingLayout())
            Canvas.ForceUpdateCanvases();
    }

    private void remember()
    {
        lastPosition = m_Content is not null && !m_Content.IsDestroyed ? m_Content.anchoredPosition : Vector2.zero;
        lastViewBox = viewBox;
        lastContentBox = contentBox;
    }

    private static bool same(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;

    private static bool same(Bounds a, Bounds b) =>
        (a.center - b.center).sqrMagnitude < 1e-10f && (a.extents - b.extents).sqrMagnitude < 1e-10f;

    // The resistance of an overshoot against the viewport's extent: it never exceeds the extent.
    private static float stretch(float overshoot, float viewSize) =>
        (1 - 1 / (MathF.Abs(overshoot) * 0.55f / viewSize + 1)) * viewSize * (overshoot < 0 ? -1 : 1);

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie past the ends of the viewport.</summary>
    protected Vector2 boundsOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.zero;
        if (m_MovementType == MovementType.Unrestricted)
            return offset;
        Vector2 min = contentBox.min, max = contentBox.max;
        if (m_Horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            if (min.x > viewBox.min.x)
                offset.x = viewBox.min.x - min.x;
            else if (max.x < viewBox.max.x)
                offset.x = viewBox.max.x - max.x;
        }
        if (m_Vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            if (max.y < viewBox.max.y)
                offset.y = viewBox.max.y - max.y;
            else if (min.y > viewBox.min.y)
                offset.y = viewBox.min.y - min.y;
        }
        return offset;
    }

    // The normalized position along an axis from the last measurement, over all items: the live items give the
    // average extent, and the first live index places the list's start.
    private float normalizedAlong(int axis)
    {
        int live = itemTypeEnd - itemTypeStart;
        if (totalCount <= 0 || live <= 0)
            return 0.5f;
        float e = contentBox.size[axis] / live, whole = e * totalCount, view = viewBox.size[axis];
        if (axis == 0)
        {
            float offset = contentBox.min.x - e * itemTypeStart;
            if (whole <= view)
                return viewBox.min.x > offset ? 1 : 0;
            return (viewBox.min.x - offset) / (whole - view);
        }
        else
        {
            float offset = contentBox.max.y + e * itemTypeStart;
            if (whole <= view)
                return offset > viewBox.max.y ? 1 : 0;
            return (offset - viewBox.max.y) / (whole - view);
        }
    }

    private void setNormalizedPosition(float value, int axis)
    {
        int live = itemTypeEnd - itemTypeStart;
        if (totalCount <= 0 || live <= 0 || m_Content is null || m_Content.IsDestroyed)
            return;
        ensureLayout();
        refreshBounds(true);
        live = itemTypeEnd - itemTypeStart;
        if (live <= 0)
            return;
        float e = contentBox.size[axis] / live, whole = e * totalCount, view = viewBox.size[axis];
        Vector3 local = m_Content.localPosition;
        float target = axis == 0
            ? local.x + (viewBox.min.x - value * (whole - view)) - (contentBox.min.x - e * itemTypeStart)
            : local.y - ((contentBox.max.y + e * itemTypeStart) - value * (whole - view) - viewBox.max.y);
        if (MathF.Abs(local[axis] - target) > 0.01f)
        {
            local[axis] = target;
            m_Content.localPosition = local;
            _velocity[axis] = 0;
            refreshBounds(true);
        }
    }

    private void updateScrollbars(Vector2 offset)
    {
        int live = itemTypeEnd - itemTypeStart;
        if (m_HorizontalScrollbar is not null && !m_HorizontalScrollbar.IsDestroyed)
        {
            m_HorizontalScrollbar.size = barSize(0, offset.x, live);
            m_HorizontalScrollbar.SetValueWithoutNotify(normalizedAlong(0));
        }
        if (m_VerticalScrollbar is not null && !m_VerticalScrollbar.IsDestroyed)
        {
            m_VerticalScrollbar.size = barSize(1, offset.y, live);
            m_VerticalScrollbar.SetValueWithoutNotify(normalizedAlong(1));
        }
    }

    private float barSize(int axis, float offset, int live) =>
        contentBox.size[axis] > 0 && totalCount > 0
            ? Mathf.Clamp01((viewBox.size[axis] - MathF.Abs(offset)) / contentBox.size[axis] * live / totalCount)
            : 1f;
}
