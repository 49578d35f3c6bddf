using Client.App;
using Engine;
using Engine.UI;
using Tween;

namespace OrvUI;

/// <summary>
/// Click, press, release, enter and exit callbacks for scripts on a UI object, with a click cooldown, an optional
/// pressed-scale animation, an optional click sound, and host event 918 to the scripts for every button press.
/// </summary>
public class EventListener : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IPointerClickHandler
{
    /// <summary>A callback that takes the listener.</summary>
    public delegate void VoidDelegate(EventListener go);

    /// <summary>A callback that takes the pointer event.</summary>
    public delegate void EventDelegate(PointerEventData eventData);

    private const float DefaultGap = 400f;

    /// <summary>Time of the last accepted click in milliseconds of the engine clock; 0 means none yet.</summary>
    public double mousetBeginTime;

    /// <summary>Click cooldown in milliseconds.</summary>
    public float CLICK_GAP_TIME = DefaultGap;

    public Vector3 orgScale;
    public Vector3 clickScale;
    public string? audioName;
    public float audioVolume = 1f;
    public VoidDelegate? onClick;
    public EventDelegate? onDown;
    public EventDelegate? onEnter;
    public EventDelegate? onExit;
    public EventDelegate? onUp;

    /// <summary>Stored for scripts; nothing in the client fires it.</summary>
    public VoidDelegate? onRepeat;

    public long intValue;
    public float floatValue;
    public string? stringValue;

    /// <summary>The event of the last left-button click.</summary>
    public PointerEventData? eventData;

    public bool _mIsEnable;
    private TweenRef m_twer;
    private Transform? m_trans;

    // Set by Dispose and cleared when Get takes this listener back into use. It belongs to each listener: one flag
    // for every listener let a Get that added a listener elsewhere stop the re-enabling of disposed ones.
    private bool m_isDispose;

    /// <summary>
    /// Plays a click sound by name and volume; installed by the audio facade (no sound until then). No loop and no
    /// end callback are asked for.
    /// </summary>
    public static Action<string, float>? ClickSoundPlayer { get; set; }

    /// <summary>Whether <see cref="Dispose"/> ran since this listener was last taken into use by <see cref="Get"/>.</summary>
    public bool IsDisposed => m_isDispose;

    /// <summary>
    /// The listener on the object, added when missing, with the three tags stored. A disposed listener is enabled
    /// again (a script or a button facade may have disabled it).
    /// </summary>
    public static EventListener Get(SceneObject go, long intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        EventListener listener = go.GetComponent<EventListener>() ?? go.AddComponent<EventListener>();
        if (listener.m_isDispose)
        {
            listener.m_isDispose = false;
            listener.enabled = true;
        }
        listener.intValue = intValue;
        listener.floatValue = floatValue;
        listener.stringValue = stringValue;
        return listener;
    }

    /// <summary>Sets the click cooldown in milliseconds.</summary>
    public void setCooldown(float cooldown) => CLICK_GAP_TIME = cooldown;

    /// <summary>Turns the pressed-scale animation on or off; on, it remembers the present scale as the rest scale.</summary>
    public void enableClickAni(bool isEnable)
    {
        _mIsEnable = isEnable;
        if (!isEnable)
            return;
        m_trans = transform;
        orgScale = m_trans.localScale;
        clickScale = PointerClock.PressedScale(orgScale);
    }

    /// <summary>Sets the click sound and its volume.</summary>
    public void setAudioName(string? audioName, float volume)
    {
        this.audioName = audioName;
        audioVolume = volume;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        PlayPressAnimation();
        if (!string.IsNullOrEmpty(audioName))
            ClickSoundPlayer?.Invoke(audioName, audioVolume);
        if (onDown is not null)
        {
            onDown(eventData);
            NotifyPressed();
        }
    }

    /// <inheritdoc/>
    public void OnPointerUp(PointerEventData eventData)
    {
        PlayReleaseAnimation();
        onUp?.Invoke(eventData);
    }

    /// <inheritdoc/>
    public void OnPointerEnter(PointerEventData eventData) => onEnter?.Invoke(eventData);

    /// <inheritdoc/>
    public void OnPointerExit(PointerEventData eventData) => onExit?.Invoke(eventData);

    /// <summary>
    /// A left-button click: kept in <see cref="eventData"/>; it calls <see cref="onClick"/> and tells the scripts
    /// when the cooldown has passed since the end of the previous accepted click's handling.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        this.eventData = eventData;
        if (onClick is null)
            return;
        if (!PointerClock.CooldownPassed(mousetBeginTime, PointerClock.NowMilliseconds, CLICK_GAP_TIME))
            return;
        onClick(this);
        NotifyPressed();
        mousetBeginTime = PointerClock.NowMilliseconds;
    }

    /// <summary>
    /// Clears the listener for reuse: tags, animation (the scale goes back to rest), cooldown, the last event and all
    /// callbacks. The component stays on its object.
    /// </summary>
    public void Dispose()
    {
        m_isDispose = true;
        intValue = 0;
        floatValue = 0f;
        stringValue = null;
        _mIsEnable = false;
        CLICK_GAP_TIME = DefaultGap;
        mousetBeginTime = 0;
        m_twer.Handle?.Kill(true);
        m_twer = default;
        if (EngineObject.IsAlive(m_trans))
            m_trans.localScale = orgScale;
        m_trans = null;
        eventData = null;
        onClick = null;
        onDown = null;
        onEnter = null;
        onExit = null;
        onUp = null;
        onRepeat = null;
    }

    private void OnDisable() => PlayReleaseAnimation();

    private void OnDestroy() => Dispose();

    private void PlayPressAnimation()
    {
        if (!_mIsEnable || !EngineObject.IsAlive(m_trans))
            return;
        m_twer.Handle?.Kill(true);
        m_trans.localScale = orgScale;
        m_twer = new TweenRef(m_trans.DOScale(clickScale, 0.2f));
    }

    private void PlayReleaseAnimation()
    {
        if (!_mIsEnable || !EngineObject.IsAlive(m_trans))
            return;
        m_twer.Handle?.Kill(true);
        m_twer = new TweenRef(m_trans.DOScale(orgScale, 0.25f));
    }

    private void NotifyPressed()
    {
        if (!IsDestroyed && EngineObject.IsAlive(sceneObject))
            AppServices.Scripts.Notify(CodeConstants.Code918, transform);
    }
}
