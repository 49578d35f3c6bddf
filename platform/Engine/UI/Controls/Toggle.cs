namespace Engine.UI;

/// <summary>
/// An on/off switch: a left click or submit flips <see cref="isOn"/>, which shows or hides the check-mark
/// <see cref="graphic"/> and raises <see cref="onValueChanged"/>; in a <see cref="ToggleGroup"/> it is exclusive.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How the check mark appears and goes.</summary>
    public enum ToggleTransition
    {
        /// <summary>At once.</summary>
        None,

        /// <summary>Fading in and out.</summary>
        Fade,
    }

    /// <summary>The event a toggle raises with its new state.</summary>
    public sealed class ToggleEvent : UIEvent<bool>
    {
    }

    [SerializeField] ToggleTransition m_ToggleTransition = ToggleTransition.Fade;
    [SerializeField] Graphic? m_Graphic;
    [SerializeField] ToggleGroup? m_Group;
    [SerializeField] bool m_IsOn;
    // Listeners belong to this instance: a clone starts with none.
    ToggleEvent m_OnValueChanged = new();

    /// <summary>How the check mark appears.</summary>
    public ToggleTransition toggleTransition
    {
        get => m_ToggleTransition;
        set => m_ToggleTransition = value;
    }

    /// <summary>The check mark, shown while the toggle is on.</summary>
    public Graphic? graphic
    {
        get => m_Graphic;
        set
        {
            m_Graphic = value;
            PlayEffect(true);
        }
    }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? group
    {
        get => m_Group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    /// <summary>Raised with the new state whenever it changes.</summary>
    public ToggleEvent onValueChanged
    {
        get => m_OnValueChanged;
        set => m_OnValueChanged = value ?? new ToggleEvent();
    }

    /// <summary>Whether the toggle is on; setting it raises <see cref="onValueChanged"/> when the state changes.</summary>
    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        m_Group?.UnregisterToggle(this);
        if (setMemberValue)
            m_Group = newGroup;
        if (newGroup is not null && IsActive())
        {
            newGroup.RegisterToggle(this);
            if (m_IsOn)
                newGroup.NotifyToggleOn(this);
        }
    }

    void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value)
            return;
        m_IsOn = value;
        if (m_Group is not null && m_Group.isActiveAndEnabled && IsActive())
        {
            if (m_IsOn || (!m_Group.AnyTogglesOn() && !m_Group.allowSwitchOff))
            {
                m_IsOn = true;
                m_Group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(m_ToggleTransition == ToggleTransition.None);
        if (sendCallback)
            m_OnValueChanged.Invoke(m_IsOn);
    }

    void PlayEffect(bool instant)
    {
        if (m_Graphic is null || m_Graphic.IsDestroyed)
            return;
        m_Graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    void InternalToggle()
    {
        if (!IsActive() || !IsInteractable())
            return;
        isOn = !isOn;
    }

    /// <summary>Joins its group and shows the check mark as it stands.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect(true);
    }

    /// <summary>Leaves its group.</summary>
    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        InternalToggle();
    }

    /// <inheritdoc/>
    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}
