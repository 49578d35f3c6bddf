namespace Engine.UI;

/// <summary>A push button: a left click (press and release on it) or submit raises <see cref="onClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The event a button raises when clicked.</summary>
    public sealed class ButtonClickedEvent : UIEvent
    {
    }

    // Listeners belong to this instance: a clone starts with none.
    ButtonClickedEvent m_OnClick = new();

    /// <summary>Raised on each click while the button is active and interactable.</summary>
    public ButtonClickedEvent onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new ButtonClickedEvent();
    }

    void Press()
    {
        if (!IsActive() || !IsInteractable())
            return;
        m_OnClick.Invoke();
    }

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        Press();
    }

    /// <inheritdoc/>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable())
            return;
        // Shows the pressed state for a moment, as a click would.
        DoStateTransition(SelectionState.Pressed, false);
        StartRoutine(FinishSubmit());
    }

    System.Collections.IEnumerator FinishSubmit()
    {
        yield return new WaitForSecondsRealtime(colors.fadeDuration);
        DoStateTransition(currentSelectionState, false);
    }
}
