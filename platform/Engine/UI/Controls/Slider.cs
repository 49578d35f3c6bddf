using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked) set by pressing or
/// dragging along its track; it sizes the fill rect and places the handle rect, and raises <see cref="onValueChanged"/>.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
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

    /// <summary>The event a slider raises with its new value.</summary>
    public sealed class SliderEvent : UIEvent<float>
    {
    }

    [SerializeField] RectTransform? m_FillRect;
    [SerializeField] RectTransform? m_HandleRect;
    [SerializeField] Direction m_Direction = Direction.LeftToRight;
    [SerializeField] float m_MinValue;
    [SerializeField] float m_MaxValue = 1f;
    [SerializeField] bool m_WholeNumbers;
    [SerializeField] float m_Value;
    // Listeners belong to this instance: a clone starts with none.
    SliderEvent m_OnValueChanged = new();

    Image? _fillImage;
    RectTransform? _fillContainerRect;
    RectTransform? _handleContainerRect;
    Vector2 _offset;

    /// <summary>The rect sized to the value.</summary>
    public RectTransform? fillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateCachedReferences();
            UpdateVisuals();
        }
    }

    /// <summary>The rect placed at the value.</summary>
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

    /// <summary>The lowest value.</summary>
    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            Set(m_Value);
            UpdateVisuals();
        }
    }

    /// <summary>The highest value.</summary>
    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value);
            UpdateVisuals();
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept between the limits; setting it raises <see cref="onValueChanged"/> on a change.</summary>
    public virtual float value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value);
    }

    /// <summary>The value mapped to 0..1 between the limits.</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(m_MinValue, m_MaxValue) ? 0f : Mathf.InverseLerp(m_MinValue, m_MaxValue, value);
        set => this.value = Mathf.Lerp(m_MinValue, m_MaxValue, value);
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public SliderEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new SliderEvent();
    }

    /// <summary>Sets the value without raising <see cref="onValueChanged"/>.</summary>
    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    int Axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool ReverseValue => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    float ClampValue(float input)
    {
        float lo = Math.Min(m_MinValue, m_MaxValue), hi = Math.Max(m_MinValue, m_MaxValue);
        float v = Math.Clamp(input, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Sets the value, raising the event when asked and the value changed.</summary>
    protected virtual void Set(float input, bool sendCallback = true)
    {
        float newValue = ClampValue(input);
        if (m_Value == newValue)
            return;
        m_Value = newValue;
        UpdateVisuals();
        if (sendCallback)
            m_OnValueChanged.Invoke(newValue);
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
    protected internal override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (IsActive())
            UpdateVisuals();
    }

    void UpdateCachedReferences()
    {
        if (m_FillRect is not null && !m_FillRect.IsDestroyed && !ReferenceEquals(m_FillRect, transform))
        {
            _fillImage = m_FillRect.GetComponent<Image>();
            _fillContainerRect = m_FillRect.parent as RectTransform;
        }
        else
        {
            _fillImage = null;
            _fillContainerRect = null;
        }
        _handleContainerRect = m_HandleRect is not null && !m_HandleRect.IsDestroyed && !ReferenceEquals(m_HandleRect, transform)
            ? m_HandleRect.parent as RectTransform
            : null;
    }

    void UpdateVisuals()
    {
        float nv = normalizedValue;
        if (_fillContainerRect is not null && m_FillRect is not null)
        {
            Vector2 anchorMin = Vector2.zero, anchorMax = Vector2.one;
            if (_fillImage is not null && _fillImage.type == Image.Type.Filled)
                _fillImage.fillAmount = nv;
            else if (ReverseValue)
                anchorMin[Axis] = 1f - nv;
            else
                anchorMax[Axis] = nv;
            m_FillRect.anchorMin = anchorMin;
            m_FillRect.anchorMax = anchorMax;
        }
        if (_handleContainerRect is not null && m_HandleRect is not null)
        {
            Vector2 anchorMin = Vector2.zero, anchorMax = Vector2.one;
            anchorMin[Axis] = anchorMax[Axis] = ReverseValue ? 1f - nv : nv;
            m_HandleRect.anchorMin = anchorMin;
            m_HandleRect.anchorMax = anchorMax;
        }
    }

    // Sets the value from the pointer's place along the track (the handle's or the fill's container).
    void UpdateDrag(PointerEventData eventData, Camera? cam)
    {
        RectTransform? clickRect = _handleContainerRect ?? _fillContainerRect;
        if (clickRect is null || clickRect.rect.size[Axis] <= 0)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, eventData.position, cam, out Vector2 localCursor))
            return;
        localCursor -= clickRect.rect.position;
        float val = Mathf.Clamp01((localCursor - _offset)[Axis] / clickRect.rect.size[Axis]);
        normalizedValue = ReverseValue ? 1f - val : val;
    }

    bool MayDrag(PointerEventData eventData) =>
        IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    /// <summary>Selects the slider and, when pressed off the handle, jumps to the pressed place.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        base.OnPointerDown(eventData);
        _offset = Vector2.zero;
        Vector2 pressAt = eventData.pointerPressRaycast.screenPosition;
        if (_handleContainerRect is not null && m_HandleRect is not null
            && RectTransformUtility.RectangleContainsScreenPoint(m_HandleRect, pressAt, eventData.enterEventCamera))
        {
            // Pressed on the handle: keep the handle where it is relative to the pointer while dragging.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(m_HandleRect, pressAt, eventData.pressEventCamera, out Vector2 local))
                _offset = local;
        }
        else
        {
            UpdateDrag(eventData, eventData.pressEventCamera);
        }
    }

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData))
            return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>A slider follows the pointer at once, without waiting for the drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
