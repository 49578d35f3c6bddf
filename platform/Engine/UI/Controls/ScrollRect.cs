namespace Engine.UI;

/// <summary>
/// A scroll view: its <see cref="content"/> moves inside the <see cref="viewport"/> when dragged or scrolled with the
/// wheel, horizontally and/or vertically. At the ends it stops (clamped), stretches and springs back (elastic) or
/// goes on (unrestricted); after a drag it coasts and slows down (inertia). It reports the normalized position
/// (0 at the left and bottom, 1 at the right and top) and drives optional scrollbars. It moves in LateUpdate on
/// unscaled time, so it also runs while the game's time scale is 0.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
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

    /// <summary>The event a scroll view raises with its normalized position.</summary>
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
    [SerializeField] RectTransform? m_Viewport;
    [SerializeField] Scrollbar? m_HorizontalScrollbar;
    [SerializeField] Scrollbar? m_VerticalScrollbar;
    // Listeners belong to this instance: a clone starts with none.
    ScrollRectEvent m_OnValueChanged = new();

    readonly Vector3[] _corners = new Vector3[4];
    readonly Action<float> _setHorizontal;
    readonly Action<float> _setVertical;
    Vector2 _pointerStartLocalCursor;
    Vector2 _contentStartPosition;
    Bounds _contentBounds;
    Bounds _viewBounds;
    Vector2 _velocity;
    bool _dragging;
    bool _scrolling;
    Vector2 _prevPosition;
    Bounds _prevContentBounds;
    Bounds _prevViewBounds;
    bool _hasRebuiltLayout;

    /// <summary>Makes a scroll view.</summary>
    public ScrollRect()
    {
        _setHorizontal = v => SetNormalizedPosition(v, 0);
        _setVertical = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>The content that moves.</summary>
    public RectTransform? content
    {
        get => m_Content;
        set => m_Content = value;
    }

    /// <summary>Whether the content moves along x.</summary>
    public bool horizontal
    {
        get => m_Horizontal;
        set => m_Horizontal = value;
    }

    /// <summary>Whether the content moves along y.</summary>
    public bool vertical
    {
        get => m_Vertical;
        set => m_Vertical = value;
    }

    /// <summary>What happens at the ends.</summary>
    public MovementType movementType
    {
        get => m_MovementType;
        set => m_MovementType = value;
    }

    /// <summary>Seconds the elastic spring-back takes to settle (its smoothing time).</summary>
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

    /// <summary>The fraction of the coasting speed kept per second.</summary>
    public float decelerationRate
    {
        get => m_DecelerationRate;
        set => m_DecelerationRate = value;
    }

    /// <summary>How far one wheel step moves the content.</summary>
    public float scrollSensitivity
    {
        get => m_ScrollSensitivity;
        set => m_ScrollSensitivity = value;
    }

    /// <summary>The visible area (the scroll view's own rect when none is set).</summary>
    public RectTransform? viewport
    {
        get => m_Viewport;
        set => m_Viewport = value;
    }

    /// <summary>The scrollbar that shows and sets the horizontal position.</summary>
    public Scrollbar? horizontalScrollbar
    {
        get => m_HorizontalScrollbar;
        set
        {
            if (isActiveAndEnabled)
                m_HorizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
            m_HorizontalScrollbar = value;
            if (isActiveAndEnabled)
                m_HorizontalScrollbar?.onValueChanged.AddListener(_setHorizontal);
            if (isActiveAndEnabled)
                CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        }
    }

    /// <summary>The scrollbar that shows and sets the vertical position.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => m_VerticalScrollbar;
        set
        {
            if (isActiveAndEnabled)
                m_VerticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
            m_VerticalScrollbar = value;
            if (isActiveAndEnabled)
                m_VerticalScrollbar?.onValueChanged.AddListener(_setVertical);
            if (isActiveAndEnabled)
                CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        }
    }

    /// <summary>Raised with the normalized position whenever the content or the view moved or changed size.</summary>
    public ScrollRectEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>The content's speed in units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>The visible area.</summary>
    protected RectTransform viewRect => m_Viewport is not null && !m_Viewport.IsDestroyed ? m_Viewport : rectTransform;

    /// <summary>(horizontal, vertical) normalized positions.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's left, 1 with its right edge at the view's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the view's bottom, 1 with its top at the view's top.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>True while enabled with a content.</summary>
    public override bool IsActive() => base.IsActive() && m_Content is not null && !m_Content.IsDestroyed;

    /// <summary>Stops the coasting.</summary>
    public virtual void StopMovement() => _velocity = Vector2.zero;

    /// <inheritdoc/>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing == CanvasUpdate.PostLayout)
        {
            UpdateBounds();
            UpdateScrollbars(Vector2.zero);
            UpdatePrevData();
            _hasRebuiltLayout = true;
        }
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

    /// <summary>Hooks the scrollbars and asks for a layout pass.</summary>
    protected virtual void OnEnable()
    {
        m_HorizontalScrollbar?.onValueChanged.AddListener(_setHorizontal);
        m_VerticalScrollbar?.onValueChanged.AddListener(_setVertical);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
    }

    /// <summary>Unhooks the scrollbars and stops any motion.</summary>
    protected virtual void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        m_HorizontalScrollbar?.onValueChanged.RemoveListener(_setHorizontal);
        m_VerticalScrollbar?.onValueChanged.RemoveListener(_setVertical);
        _dragging = false;
        _scrolling = false;
        _hasRebuiltLayout = false;
        _velocity = Vector2.zero;
    }

    void EnsureLayoutHasRebuilt()
    {
        if (!_hasRebuiltLayout && !CanvasUpdateRegistry.IsRebuildingLayout())
            Canvas.ForceUpdateCanvases();
    }

    /// <summary>Moves the content by the wheel's turn (up shows what lies above).</summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive())
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        Vector2 delta = data.scrollDelta;
        delta.y *= -1;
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
        if (data.IsScrolling())
            _scrolling = true;
        Vector2 position = m_Content!.anchoredPosition + delta * m_ScrollSensitivity;
        if (m_MovementType == MovementType.Clamped)
            position += CalculateOffset(position - m_Content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>A press stops the coasting.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        _velocity = Vector2.zero;
    }

    /// <summary>Starts following the pointer.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        UpdateBounds();
        _pointerStartLocalCursor = Vector2.zero;
        // Measured from the press, so the content follows the pointer exactly, threshold included.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.pressPosition, eventData.pressEventCamera, out _pointerStartLocalCursor);
        _contentStartPosition = m_Content!.anchoredPosition;
        _dragging = true;
    }

    /// <summary>Stops following the pointer; the content may now coast or spring back.</summary>
    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        _dragging = false;
    }

    /// <summary>Moves the content with the pointer, with resistance past the ends when elastic.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out Vector2 localCursor))
            return;
        UpdateBounds();
        Vector2 position = _contentStartPosition + (localCursor - _pointerStartLocalCursor);
        Vector2 offset = CalculateOffset(position - m_Content!.anchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.x != 0)
                position.x -= RubberDelta(offset.x, _viewBounds.size.x);
            if (offset.y != 0)
                position.y -= RubberDelta(offset.y, _viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content, on the axes the view scrolls along only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        Vector2 current = m_Content!.anchoredPosition;
        if (!m_Horizontal)
            position.x = current.x;
        if (!m_Vertical)
            position.y = current.y;
        if (position != current)
        {
            m_Content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Springs back, coasts, and reports the position when it changed.</summary>
    protected virtual void LateUpdate()
    {
        if (m_Content is null || m_Content.IsDestroyed)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float deltaTime = Time.unscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.zero);
        if (deltaTime > 0f)
        {
            if (!_dragging && (offset != Vector2.zero || _velocity != Vector2.zero))
            {
                Vector2 position = m_Content.anchoredPosition;
                for (int axis = 0; axis < 2; axis++)
                {
                    if (m_MovementType == MovementType.Elastic && offset[axis] != 0)
                    {
                        float speed = _velocity[axis];
                        float smoothTime = _scrolling ? m_Elasticity * 3f : m_Elasticity;
                        position[axis] = Mathf.SmoothDamp(m_Content.anchoredPosition[axis], m_Content.anchoredPosition[axis] + offset[axis],
                            ref speed, smoothTime, Mathf.Infinity, deltaTime);
                        if (MathF.Abs(speed) < 1)
                            speed = 0;
                        _velocity[axis] = speed;
                    }
                    else if (m_Inertia)
                    {
                        _velocity[axis] *= MathF.Pow(m_DecelerationRate, deltaTime);
                        if (MathF.Abs(_velocity[axis]) < 1)
                            _velocity[axis] = 0;
                        position[axis] += _velocity[axis] * deltaTime;
                    }
                    else
                    {
                        _velocity[axis] = 0;
                    }
                }
                if (m_MovementType == MovementType.Clamped)
                {
                    offset = CalculateOffset(position - m_Content.anchoredPosition);
                    position += offset;
                }
                SetContentAnchoredPosition(position);
            }
            if (_dragging && m_Inertia)
            {
                Vector2 newVelocity = (m_Content.anchoredPosition - _prevPosition) / deltaTime;
                _velocity = Vector2.Lerp(_velocity, newVelocity, deltaTime * 10);
            }
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || m_Content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(normalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    void UpdatePrevData()
    {
        _prevPosition = m_Content is not null && !m_Content.IsDestroyed ? m_Content.anchoredPosition : Vector2.zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (m_HorizontalScrollbar is not null && !m_HorizontalScrollbar.IsDestroyed)
        {
            m_HorizontalScrollbar.size = _contentBounds.size.x > 0
                ? Mathf.Clamp01((_viewBounds.size.x - MathF.Abs(offset.x)) / _contentBounds.size.x)
                : 1f;
            m_HorizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (m_VerticalScrollbar is not null && !m_VerticalScrollbar.IsDestroyed)
        {
            m_VerticalScrollbar.size = _contentBounds.size.y > 0
                ? Mathf.Clamp01((_viewBounds.size.y - MathF.Abs(offset.y)) / _contentBounds.size.y)
                : 1f;
            m_VerticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    float NormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = _contentBounds.size[axis], viewSize = _viewBounds.size[axis];
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize))
            return _viewBounds.min[axis] > _contentBounds.min[axis] ? 1f : 0f;
        return (_viewBounds.min[axis] - _contentBounds.min[axis]) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so that the normalized position on <paramref name="axis"/> (0 x, 1 y) is <paramref name="value"/>.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (m_Content is null || m_Content.IsDestroyed)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hiddenLength = _contentBounds.size[axis] - _viewBounds.size[axis];
        float contentBoundsMinPosition = _viewBounds.min[axis] - value * hiddenLength;
        Vector3 localPosition = m_Content.localPosition;
        float newPosition = localPosition[axis] + contentBoundsMinPosition - _contentBounds.min[axis];
        if (MathF.Abs(localPosition[axis] - newPosition) > 0.01f)
        {
            localPosition[axis] = newPosition;
            m_Content.localPosition = localPosition;
            _velocity[axis] = 0;
            UpdateBounds();
        }
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * Mathf.Sign(overStretching);

    /// <summary>Measures the view and the content (in the view's space), padding a content smaller than the view.</summary>
    protected void UpdateBounds()
    {
        Rect view = viewRect.rect;
        _viewBounds = new Bounds(view.center, view.size);
        _contentBounds = GetBounds();
        if (m_Content is null || m_Content.IsDestroyed)
            return;
        Vector3 contentSize = _contentBounds.size;
        Vector3 contentPos = _contentBounds.center;
        Vector2 contentPivot = m_Content.pivot;
        AdjustBounds(_viewBounds, contentPivot, ref contentSize, ref contentPos);
        _contentBounds.size = contentSize;
        _contentBounds.center = contentPos;

    }

    static void AdjustBounds(Bounds viewBounds, Vector2 contentPivot, ref Vector3 contentSize, ref Vector3 contentPos)
    {
        Vector3 excess = viewBounds.size - contentSize;
        if (excess.x > 0)
        {
            contentPos.x -= excess.x * (contentPivot.x - 0.5f);
            contentSize.x = viewBounds.size.x;
        }
        if (excess.y > 0)
        {
            contentPos.y -= excess.y * (contentPivot.y - 0.5f);
            contentSize.y = viewBounds.size.y;
        }
    }

    Bounds GetBounds()
    {
        if (m_Content is null || m_Content.IsDestroyed)
            return default;
        m_Content.GetWorldCorners(_corners);
        Matrix4x4 toView = viewRect.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (int j = 0; j < 4; j++)
        {
            Vector3 v = toView.MultiplyPoint3x4(_corners[j]);
            min = Vector3.Min(v, min);
            max = Vector3.Max(v, max);
        }
        var bounds = new Bounds(min, Vector3.zero);
        bounds.Encapsulate(max);
        return bounds;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would lie past the ends of the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.zero;
        if (m_MovementType == MovementType.Unrestricted)
            return offset;
        Vector2 min = _contentBounds.min, max = _contentBounds.max;
        if (m_Horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            float maxOffset = _viewBounds.max.x - max.x, minOffset = _viewBounds.min.x - min.x;
            if (minOffset < -0.001f)
                offset.x = minOffset;
            else if (maxOffset > 0.001f)
                offset.x = maxOffset;
        }
        if (m_Vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            float maxOffset = _viewBounds.max.y - max.y, minOffset = _viewBounds.min.y - min.y;
            if (maxOffset > 0.001f)
                offset.y = maxOffset;
            else if (minOffset < -0.001f)
                offset.y = minOffset;
        }
        return offset;
    }
}
