namespace Engine;

/// <summary>
/// One raw event an <see cref="IInputSource"/> reports: a mouse move, button, wheel turn, key, typed character or
/// touch. Positions are screen pixels with the origin at the bottom left.
/// </summary>
public readonly struct InputEvent
{
    InputEvent(InputEventKind kind, Vector2 position = default, Vector2 delta = default, int button = 0, bool down = false,
        bool repeat = false, KeyCode keyCode = KeyCode.None, char character = '\0', int fingerId = 0, TouchPhase phase = TouchPhase.Began)
    {
        this.kind = kind;
        this.position = position;
        this.delta = delta;
        this.button = button;
        this.down = down;
        this.repeat = repeat;
        this.keyCode = keyCode;
        this.character = character;
        this.fingerId = fingerId;
        this.phase = phase;
    }

    /// <summary>What happened.</summary>
    public readonly InputEventKind kind;

    /// <summary>The pointer or finger position (mouse moves and touches).</summary>
    public readonly Vector2 position;

    /// <summary>The wheel's turn (scrolls): y is the usual wheel, x a horizontal wheel.</summary>
    public readonly Vector2 delta;

    /// <summary>The mouse button (0 left, 1 right, 2 middle, up to 6).</summary>
    public readonly int button;

    /// <summary>True for a button or key going down, false for going up.</summary>
    public readonly bool down;

    /// <summary>True for a key-down that the system repeats while the key is held.</summary>
    public readonly bool repeat;

    /// <summary>The key (key events).</summary>
    public readonly KeyCode keyCode;

    /// <summary>The typed character (character events).</summary>
    public readonly char character;

    /// <summary>The finger (touch events).</summary>
    public readonly int fingerId;

    /// <summary>What the finger did (touch events): began, moved, ended or cancelled.</summary>
    public readonly TouchPhase phase;

    /// <summary>The mouse pointer moved to a screen position.</summary>
    public static InputEvent MouseMove(Vector2 position) => new(InputEventKind.MouseMove, position: position);

    /// <summary>A mouse button went down or up.</summary>
    public static InputEvent MouseButton(int button, bool down) => new(InputEventKind.MouseButton, button: button, down: down);

    /// <summary>The wheel turned (y up is away from the user).</summary>
    public static InputEvent Scroll(Vector2 delta) => new(InputEventKind.Scroll, delta: delta);

    /// <summary>A key went down, up, or repeated while held.</summary>
    public static InputEvent Key(KeyCode key, bool down, bool repeat = false) =>
        new(InputEventKind.Key, keyCode: key, down: down, repeat: repeat && down);

    /// <summary>A character was typed.</summary>
    public static InputEvent Character(char character) => new(InputEventKind.Character, character: character);

    /// <summary>A finger began, moved, ended or was cancelled at a screen position.</summary>
    public static InputEvent Touch(int fingerId, TouchPhase phase, Vector2 position) =>
        new(InputEventKind.Touch, position: position, fingerId: fingerId, phase: phase);
}
