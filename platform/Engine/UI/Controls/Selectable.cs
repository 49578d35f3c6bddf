namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer works: interactable or not (also through the canvas groups above it), its state
/// (normal, highlighted, pressed, selected, disabled) shown by tinting its target graphic, and selection by a press.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>How the control shows its state.</summary>
    public enum Transition
    {
        /// <summary>Not at all.</summary>
        None = 0,

        /// <summary>By tinting the target graphic with the colours of <see cref="colors"/>.</summary>
        ColorTint = 1,
    }

    /// <summary>The state a control is in.</summary>
    protected enum SelectionState
    {
        /// <summary>Nothing happens.</summary>
        Normal,

        /// <summary>The pointer is over it.</summary>
        Highlighted,

        /// <summary>It is pressed.</summary>
        Pressed,

        /// <summary>It is selected.</summary>
        Selected,

        /// <summary>It cannot be used.</summary>
        Disabled,
    }

    static readonly List<Selectable> s_selectables = [];

    [SerializeField] Transition m_Transition = Transition.ColorTint;
    [SerializeField] ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] bool m_Interactable = true;
    [SerializeField] Graphic? m_TargetGraphic;

    bool _groupsAllowInteraction = true;
    bool _enableCalled;

    /// <summary>Every enabled selectable.</summary>
    public static IReadOnlyList<Selectable> allSelectablesArray => s_selectables;

    /// <summary>How the control shows its state.</summary>
    public Transition transition
    {
        get => m_Transition;
        set
        {
            if (m_Transition == value)
                return;
            m_Transition = value;
            OnSetProperty();
        }
    }

    /// <summary>The tints of the states.</summary>
    public ColorBlock colors
    {
        get => m_Colors;
        set
        {
            if (m_Colors == value)
                return;
            m_Colors = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic tinted by the state.</summary>
    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            if (ReferenceEquals(m_TargetGraphic, value))
                return;
            m_TargetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image, or null.</summary>
    public Image? image
    {
        get => m_TargetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>Whether the user can use the control; turning it off drops the selection from it.</summary>
    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            if (!m_Interactable && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedSceneObject, sceneObject))
                es.SetSelectedSceneObject(null);
            OnSetProperty();
        }
    }

    /// <summary>True while the pointer is over the control.</summary>
    protected bool isPointerInside { get; set; }

    /// <summary>True while the control is pressed.</summary>
    protected bool isPointerDown { get; set; }

    /// <summary>True while the control is selected.</summary>
    protected bool hasSelection { get; set; }

    /// <summary>The state the control is in now.</summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (isPointerDown)
                return SelectionState.Pressed;
            if (hasSelection)
                return SelectionState.Selected;
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the control is interactable and no canvas group above it forbids interaction.</summary>
    public virtual bool IsInteractable() => _groupsAllowInteraction && m_Interactable;

    /// <summary>Makes the control the event system's selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.current is not { } es || es.alreadySelecting)
            return;
        es.SetSelectedSceneObject(sceneObject);
    }

    /// <summary>Finds a graphic on the object to tint when none is set.</summary>
    protected virtual void Awake()
    {
        if (m_TargetGraphic is null)
            m_TargetGraphic = GetComponent<Graphic>();
    }

    /// <summary>Joins the list of selectables and shows the current state at once.</summary>
    protected virtual void OnEnable()
    {
        if (_enableCalled)
            return;
        s_selectables.Add(this);
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedSceneObject, sceneObject))
            hasSelection = true;
        isPointerDown = false;
        OnCanvasGroupChanged();
        DoStateTransition(currentSelectionState, true);
        _enableCalled = true;
    }

    /// <summary>Leaves the list and drops the pointer state.</summary>
    protected virtual void OnDisable()
    {
        if (!_enableCalled)
            return;
        s_selectables.Remove(this);
        InstantClearState();
        _enableCalled = false;
    }

    /// <summary>Rechecks whether the canvas groups above allow interaction.</summary>
    protected internal override void OnCanvasGroupChanged()
    {
        bool allow = CanvasGroup.IsInteractableInHierarchy(transform);
        if (allow != _groupsAllowInteraction)
        {
            _groupsAllowInteraction = allow;
            OnSetProperty();
        }
    }

    /// <summary>Rechecks the canvas groups after a move in the hierarchy.</summary>
    protected internal override void OnTransformParentChangedUI()
    {
        base.OnTransformParentChangedUI();
        OnCanvasGroupChanged();
    }

    /// <summary>Drops the pointer and selection state and shows the normal state.</summary>
    protected virtual void InstantClearState()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        if (m_Transition == Transition.ColorTint)
            StartColorTween(Color.white, true);
    }

    /// <summary>Shows <paramref name="state"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!isActiveAndEnabled || m_Transition != Transition.ColorTint)
            return;
        Color tint = state switch
        {
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Selected => m_Colors.selectedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => m_Colors.normalColor,
        };
        StartColorTween(tint * m_Colors.colorMultiplier, instant);
    }

    void StartColorTween(Color target, bool instant)
    {
        if (m_TargetGraphic is null || m_TargetGraphic.IsDestroyed)
            return;
        m_TargetGraphic.CrossFadeColor(target, instant ? 0f : m_Colors.fadeDuration, true, true);
    }

    void OnSetProperty() => DoStateTransition(currentSelectionState, false);

    /// <summary>Shows the state the control is in now.</summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActive() || !IsInteractable())
            return;
        DoStateTransition(currentSelectionState, false);
    }

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && EventSystem.current is { } es)
            es.SetSelectedSceneObject(sceneObject, eventData);
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc/>
    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    /// <inheritdoc/>
    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    internal static void ResetForTests() => s_selectables.Clear();
}
