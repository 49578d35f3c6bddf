using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One pointer's state as the event system sends it to handlers: where it is and how it moved, which button, where
/// and on what it was pressed, what is under it, the wheel, and the click count.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>The mouse buttons a pointer event can be about.</summary>
    public enum InputButton
    {
        /// <summary>The left button (and every touch).</summary>
        Left = 0,

        /// <summary>The right button.</summary>
        Right = 1,

        /// <summary>The middle button.</summary>
        Middle = 2,
    }

    /// <summary>What a button did in this frame.</summary>
    public enum FramePressState
    {
        /// <summary>Went down.</summary>
        Pressed,

        /// <summary>Went up.</summary>
        Released,

        /// <summary>Went down and up.</summary>
        PressedAndReleased,

        /// <summary>Did not change.</summary>
        NotChanged,
    }

    SceneObject? _pointerPress;

    /// <summary>Makes pointer data for an event system.</summary>
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    /// <summary>The object the pointer is over (the one that got the last enter).</summary>
    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that received the press before the current one.</summary>
    public SceneObject? lastPress { get; private set; }

    /// <summary>The object under the pointer at the press, whether or not it handles presses.</summary>
    public SceneObject? rawPointerPress { get; set; }

    /// <summary>The object being dragged (the handler of drags found at the press).</summary>
    public SceneObject? pointerDrag { get; set; }

    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? pointerPress
    {
        get => _pointerPress;
        set
        {
            if (ReferenceEquals(_pointerPress, value))
                return;
            lastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object that would get the click, as found when the press began (before it reacted to the press).</summary>
    internal SceneObject? pressClickTarget { get; set; }

    /// <summary>The corners, on the screen, of <see cref="pressClickTarget"/>'s rect when the press began.</summary>
    internal Vector2[] pressClickQuad { get; } = new Vector2[4];

    /// <summary>What the raycast found under the pointer in this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    /// <summary>What the raycast found under the pointer at the press.</summary>
    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over, from the entered object up through its ancestors.</summary>
    public List<SceneObject> hovered { get; } = new(8);

    /// <summary>True while a release would still count as a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>The pointer: -1, -2, -3 for the left, right and middle mouse buttons; the finger id for a touch.</summary>
    public int pointerId { get; set; }

    /// <summary>The pointer's screen position in pixels (origin at the bottom left).</summary>
    public Vector2 position { get; set; }

    /// <summary>How far the pointer moved since the last frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the pointer was pressed.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The wheel's turn in this frame.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Unscaled time of the last press, in seconds.</summary>
    public float clickTime { get; set; }

    /// <summary>Presses in quick succession (within 0.3 s) on the same object: 1, 2 for a double click, ...</summary>
    public int clickCount { get; set; }

    /// <summary>Whether a drag waits until the pointer moved the event system's drag threshold.</summary>
    public bool useDragThreshold { get; set; }

    /// <summary>True between the begin and the end of a drag.</summary>
    public bool dragging { get; set; }

    /// <summary>The button this event is about (0 left).</summary>
    public InputButton button { get; set; }

    /// <summary>The camera of the raycaster that found the object under the pointer.</summary>
    public Camera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    /// <summary>The camera of the raycaster that found the pressed object.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    /// <summary>True when the pointer moved in this frame.</summary>
    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    /// <summary>True when the wheel turned in this frame.</summary>
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    /// <inheritdoc/>
    public override string ToString() =>
        $"pointer {pointerId} {button} at {position} (delta {delta}), press {pointerPress?.name ?? "none"}, " +
        $"over {pointerCurrentRaycast.gameObject?.name ?? "nothing"}, dragging {dragging}";
}
