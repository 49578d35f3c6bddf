using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A scroll position 0..1 shown by a handle of relative <see cref="size"/> along its track, optionally in
/// <see cref="numberOfSteps"/> steps; dragging the handle or pressing the track moves it and raises
/// <see cref="onValueChanged"/>.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>Which way the value grows.</summary>
    public enum Direction
    {
        /// <summary>From left to right.</summary>
        LeftToRight,

        /// <summary>From right to left.</summary>
        RightToLeft,

        /// <summary>From bottom to top.</summary>
        BottomToTop,

        /// <summary>From top to bottom.</summary>
        TopToBottom,
    }

    /// <summary>The event a scrollbar raises with its new value.</summary>
    public sealed class ScrollEvent : UIEvent<float>
    {
    }

    [SerializeField] RectTransform? m_HandleRect;
    [SerializeField] Direction m_Direction = Direction.LeftToRight;
    [SerializeField] float m_Value;
    [SerializeField] float m_Size = 0.2f;
    [SerializeField] int m_NumberOfSteps;
    // Listeners belong to this instance: a clone starts with none.
    ScrollEvent m_OnValueChanged = new();

    RectTransform? _containerRect;
    Vector2 _offset;
    bool _pointerDownAndNotDragging;
    Routine? _repeat;

    /// <summary>The handle moved along the track.</summary>
    public RectTransform? handleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateCachedReferences();
            UpdateVisuals();
        }
    }

    /// <summary>Which way the value grows.</summary>
    public Direction direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>The position 0..1 (rounded to the steps when there are steps).</summary>
    public float value
    {
        get
        {
            float v = m_Value;
            if (m_NumberOfSteps > 1)
                v = MathF.Round(v * (m_NumberOfSteps - 1)) / (m_NumberOfSteps - 1);
            return v;
        }
        set => Set(value);
    }

    /// <summary>The handle's length as a fraction 0..1 of the track.</summary>
    public float size
    {
        get => m_Size;
        set
        {
            float v = Mathf.Clamp01(value);
            if (m_Size == v)
                return;
            m_Size = v;
            UpdateVisuals();
        }
    }

    /// <summary>The number of positions the value snaps to (0 or 1 for none; at most 11).</summary>
    public int numberOfSteps
    {
        get => m_NumberOfSteps;
        set
        {
            int v = Math.Clamp(value, 0, 11);
            if (m_NumberOfSteps == v)
                return;
            m_NumberOfSteps = v;
            Set(m_Value);
            UpdateVisuals();
        }
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public ScrollEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ScrollEvent();
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool ReverseValue => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    void Set(float input, bool sendCallback = true)
    {
        float before = value;
        m_Value = Mathf.Clamp01(input);
        if (before == value)
            return;
        UpdateVisuals();
        if (sendCallback)
            m_OnValueChanged.Invoke(value);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateCachedReferences();
        Set(m_Value, false);
        UpdateVisuals();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _pointerDownAndNotDragging = false;
        base.OnDisable();
    }

    /// <inheritdoc/>
    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActive())
            UpdateVisuals();
    }

    void UpdateCachedReferences() =>
        _containerRect = m_HandleRect is not null && !m_HandleRect.IsDestroyed ? m_HandleRect.parent as RectTransform : null;

    void UpdateVisuals()
    {
        if (_containerRect is null || m_HandleRect is null)
            return;
        Vector2 anchorMin = Vector2.zero, anchorMax = Vector2.one;
        float movement = Mathf.Clamp01(value) * (1f - m_Size);
        if (ReverseValue)
        {
            anchorMin[Axis] = 1f - movement - m_Size;
            anchorMax[Axis] = 1f - movement;
        }
        else
        {
            anchorMin[Axis] = movement;
            anchorMax[Axis] = movement + m_Size;
        }
        m_HandleRect.anchorMin = anchorMin;
        m_HandleRect.anchorMax = anchorMax;
    }

    void UpdateDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || _containerRect is null || m_HandleRect is null)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_containerRect, eventData.position, eventData.pressEventCamera, out Vector2 localCursor))
            return;
        Vector2 handleCentre = localCursor - _offset - _containerRect.rect.position;
        Vector2 handleCorner = handleCentre - (m_HandleRect.rect.size - m_HandleRect.sizeDelta) * 0.5f;
        float parentSize = Axis == 0 ? _containerRect.rect.width : _containerRect.rect.height;
        float remaining = parentSize * (1f - m_Size);
        if (remaining <= 0)
            return;
        float along = handleCorner[Axis] / remaining;
        Set(Mathf.Clamp01(ReverseValue ? 1f - along : along));
    }

    bool MayDrag(PointerEventData eventData) =>
        IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    /// <summary>Remembers where on the handle the drag took hold.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _pointerDownAndNotDragging = false;
        if (!MayDrag(eventData) || _containerRect is null || m_HandleRect is null)
            return;
        _offset = Vector2.zero;
        Vector2 pressAt = eventData.pointerPressRaycast.screenPosition;
        if (RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, pressAt, eventData.enterEventCamera)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, pressAt, eventData.pressEventCamera, out Vector2 local))
            _offset = local - m_HandleRect.rect.center;
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        UpdateDrag(eventData);
    }

    /// <summary>Selects the scrollbar; pressing the track off the handle steps by a handle's length each frame.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        _pointerDownAndNotDragging = true;
        if (_repeat is not null)
            StopRoutine(_repeat);
        _repeat = StartRoutine(ClickRepeat(eventData.pointerPressRaycast.screenPosition, eventData.enterEventCamera));
    }

    System.Collections.IEnumerator ClickRepeat(Vector2 screenPosition, Camera? camera)
    {
        while (_pointerDownAndNotDragging && m_HandleRect is not null)
        {
            if (!RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, screenPosition, camera)
                && RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, screenPosition, camera, out Vector2 local))
            {
                float axisCoordinate = Axis == 0 ? local.x : local.y;
                float change = axisCoordinate < 0 ? m_Size : -m_Size;
                float v = Mathf.Clamp01(value + (ReverseValue ? change : -change));
                value = MathF.Round(v * 10000f) / 10000f;
            }
            yield return null;
        }
        _repeat = null;
    }

    /// <inheritdoc/>
    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        _pointerDownAndNotDragging = false;
    }

    /// <summary>A scrollbar follows the pointer at once, without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
