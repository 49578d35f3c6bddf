using Engine;
using Engine.UI;
using Tween;

namespace OrvUI;

/// <summary>
/// The pointer callbacks of <see cref="EventListener"/> plus long press (a press held past
/// <see cref="durationThreshold"/>), its end, press-move (the pointer moved far enough) and drag. A long press
/// swallows the click that follows it.
/// </summary>
public class LongPressEventListener : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler,
    IPointerExitHandler, IPointerClickHandler, IDragHandler
{
    /// <summary>A callback that takes the listener.</summary>
    public delegate void VoidDelegate(LongPressEventListener go);

    /// <summary>A callback that takes the pointer event.</summary>
    public delegate void EventDelegate(PointerEventData eventData);

    public EventDelegate? onDrag;
    public double mousetBeginTime;
    public float CLICK_GAP_TIME = 400f;
    public Vector3 orgScale;
    public Vector3 clickScale;
    public VoidDelegate? onClick;
    public EventDelegate? onDown;
    public EventDelegate? onEnter;
    public EventDelegate? onExit;
    public EventDelegate? onUp;
    public long intValue;
    public float floatValue;
    public string? stringValue;

    /// <summary>The event of the last left-button click.</summary>
    public PointerEventData? eventData;

    public bool _mIsEnable;
    public Vector2 m_firstPressPoint;
    public Vector2 m_pressPoint;

    /// <summary>Seconds a press must last to be a long press.</summary>
    public float durationThreshold = 0.3f;

    public EventDelegate? onLongPress;
    public EventDelegate? onLongPressEnd;
    public EventDelegate? onLongPressMove;
    public float m_pressMoveDistance;
    public bool isPointerDown;
    public bool longPressTriggered;

    /// <summary>Unscaled engine seconds at the press.</summary>
    public double timePressStarted;

    private TweenRef m_twer;
    private Transform? m_trans;

    // The event of the press in progress: the long press hands this one to its callback.
    private PointerEventData? m_pressEvent;

    /// <summary>The listener on the object, added when missing, with the three tags stored.</summary>
    public static LongPressEventListener Get(SceneObject go, long intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        LongPressEventListener listener = go.GetComponent<LongPressEventListener>() ?? go.AddComponent<LongPressEventListener>();
        listener.intValue = intValue;
        listener.floatValue = floatValue;
        listener.stringValue = stringValue;
        return listener;
    }

    /// <summary>Sets the click cooldown in milliseconds.</summary>
    public void setCooldown(float cooldown) => CLICK_GAP_TIME = cooldown;

    /// <summary>Sets how far, in screen pixels, the pointer must move for <see cref="onLongPressMove"/>.</summary>
    public void setPressMoveDistance(float dis) => m_pressMoveDistance = dis;

    /// <summary>Turns the click bounce on or off; on, it remembers the present scale as the rest scale.</summary>
    public void enableClickAni(bool isEnable)
    {
        _mIsEnable = isEnable;
        if (!isEnable)
            return;
        m_trans = transform;
        orgScale = m_trans.localScale;
        clickScale = PointerClock.PressedScale(orgScale);
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = PointerClock.FrameSeconds;
        isPointerDown = true;
        longPressTriggered = false;
        m_firstPressPoint = eventData.position;
        m_pressEvent = eventData;
        onDown?.Invoke(eventData);
    }

    // Checked every tenth frame, so a long press is seen up to ten frames late.
    private void Update()
    {
        if (Time.frameCount % 10 != 0)
            return;
        if (onLongPress is null || !isPointerDown || longPressTriggered)
            return;
        if (PointerClock.FrameSeconds - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress(m_pressEvent!);
        }
    }

    /// <summary>
    /// A drag: <see cref="onLongPressMove"/> when the pointer moved at least the move distance from the press point
    /// or from where the last press-move was reported, then <see cref="onDrag"/>.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (onLongPressMove is not null)
        {
            m_pressPoint = eventData.position;
            if (Vector2.Distance(m_firstPressPoint, m_pressPoint) >= m_pressMoveDistance)
            {
                onLongPressMove(eventData);
                m_firstPressPoint = m_pressPoint;
            }
        }
        onDrag?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        m_pressEvent = null;
        if (onLongPressEnd is not null && longPressTriggered)
        {
            m_firstPressPoint = Vector2.zero;
            m_pressPoint = Vector2.zero;
            onLongPressEnd(eventData);
        }
        onUp?.Invoke(eventData);
    }

    /// <summary>Leaving the object ends the press, so no long press fires for it.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerDown = false;
        onExit?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    /// <summary>A left-button click that no long press swallowed: the bounce, then the cooldown rule of the click.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (longPressTriggered || eventData.button != PointerEventData.InputButton.Left)
            return;
        this.eventData = eventData;
        if (onClick is null)
            return;
        PlayBounce();
        if (!PointerClock.CooldownPassed(mousetBeginTime, PointerClock.NowMilliseconds, CLICK_GAP_TIME))
            return;
        onClick(this);
        mousetBeginTime = PointerClock.NowMilliseconds;
    }

    private void PlayBounce()
    {
        if (!_mIsEnable || !EngineObject.IsAlive(m_trans))
            return;
        m_twer.Handle?.Kill();
        Transform trans = m_trans;
        trans.localScale = orgScale;
        m_twer = new TweenRef(trans.DOScale(clickScale, 0.2f).OnComplete(() =>
        {
            if (EngineObject.IsAlive(trans))
                m_twer = new TweenRef(trans.DOScale(orgScale, 0.25f));
        }));
    }

    private void OnDestroy()
    {
        eventData = null;
        m_pressEvent = null;
        onDrag = null;
        onClick = null;
        onDown = null;
        onEnter = null;
        onExit = null;
        onUp = null;
        onLongPress = null;
        onLongPressEnd = null;
        onLongPressMove = null;
    }
}
