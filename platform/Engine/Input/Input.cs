namespace Engine;

/// <summary>
/// Keyboard, mouse and touch input for the current frame: keys and mouse buttons held, gone down or up this frame,
/// the pointer position and wheel, the typed text, and the touches with their phases. Read once per frame, at the
/// input stage of the frame loop, from <see cref="source"/>. Positions are screen pixels with the origin at the
/// bottom left.
/// </summary>
public static class Input
{
    const int KeySlots = 512;
    const int MouseButtons = 7;

    sealed class FrameStep : IFrameSystem
    {
        public void Tick() => ReadFrame();
    }

    static readonly FrameStep s_step = new();
    static readonly List<InputEvent> s_events = new(64);
    static readonly List<InputEvent> s_deferredTouches = new(8);
    static readonly List<KeyEvent> s_keyEvents = new(16);
    static readonly bool[] s_keyHeld = new bool[KeySlots];
    static readonly bool[] s_keyDown = new bool[KeySlots];
    static readonly bool[] s_keyUp = new bool[KeySlots];
    static readonly bool[] s_mouseHeld = new bool[MouseButtons];
    static readonly bool[] s_mouseDown = new bool[MouseButtons];
    static readonly bool[] s_mouseUp = new bool[MouseButtons];
    static readonly char[] s_typed = new char[256];
    static Touch[] s_touches = new Touch[10];
    static double[] s_touchMovedAt = new double[10];
    static int s_touchCount;
    static int s_typedCount;
    static string s_inputString = "";
    static int s_heldKeyCount;
    static bool s_anyKeyDown;
    static Vector2 s_mousePosition;
    static Vector2 s_mouseFramePosition;
    static Vector2 s_mouseDelta;
    static bool s_mouseKnown;
    static Vector2 s_scroll;
    static IInputSource? s_source;

    /// <summary>
    /// Where the events come from; null reads nothing. The window backend installs itself when it opens; tests
    /// install an <see cref="InjectedInputSource"/>. Setting a source hooks input into the frame loop.
    /// </summary>
    public static IInputSource? source
    {
        get => s_source;
        set
        {
            s_source = value;
            EngineLoop.Register(s_step, FrameStage.Input, int.MinValue);
        }
    }

    /// <summary>When set, the left mouse button also acts as finger 0 (off by default).</summary>
    public static bool simulateTouchWithMouse { get; set; }

    /// <summary>Whether there is a mouse: on a desktop, whenever an input source is installed.</summary>
    public static bool mousePresent => s_source is not null;

    /// <summary>Whether the device reports touches natively (false on a desktop).</summary>
    public static bool touchSupported => false;

    /// <summary>The mouse pointer's screen position in pixels (z is 0).</summary>
    public static Vector3 mousePosition => new(s_mousePosition.x, s_mousePosition.y, 0f);

    /// <summary>How far the mouse pointer moved in this frame.</summary>
    public static Vector2 mouseDelta => s_mouseDelta;

    /// <summary>The wheel's turn in this frame (y up is away from the user).</summary>
    public static Vector2 mouseScrollDelta => s_scroll;

    /// <summary>The characters typed in this frame.</summary>
    public static string inputString => s_inputString;

    /// <summary>True while any key or mouse button is held.</summary>
    public static bool anyKey
    {
        get
        {
            if (s_heldKeyCount > 0)
                return true;
            for (int i = 0; i < MouseButtons; i++)
                if (s_mouseHeld[i])
                    return true;
            return false;
        }
    }

    /// <summary>True in the frame any key or mouse button went down.</summary>
    public static bool anyKeyDown => s_anyKeyDown;

    /// <summary>The number of touches in this frame.</summary>
    public static int touchCount => s_touchCount;

    /// <summary>A copy of the touches of this frame.</summary>
    public static Touch[] touches => s_touches.AsSpan(0, s_touchCount).ToArray();

    /// <summary>The keys that went down, repeated or went up in this frame, in order.</summary>
    public static IReadOnlyList<KeyEvent> keyEvents => s_keyEvents;

    /// <summary>Touch <paramref name="index"/> of this frame (0 to <see cref="touchCount"/> - 1).</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {s_touchCount} touches in this frame.");
        return s_touches[index];
    }

    /// <summary>True while the key is held.</summary>
    public static bool GetKey(KeyCode key) => MouseSlot(key) is int b ? s_mouseHeld[b] : Slot(s_keyHeld, key);

    /// <summary>True in the frame the key went down (not on auto-repeats).</summary>
    public static bool GetKeyDown(KeyCode key) => MouseSlot(key) is int b ? s_mouseDown[b] : Slot(s_keyDown, key);

    /// <summary>True in the frame the key went up.</summary>
    public static bool GetKeyUp(KeyCode key) => MouseSlot(key) is int b ? s_mouseUp[b] : Slot(s_keyUp, key);

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => (uint)button < MouseButtons && s_mouseHeld[button];

    /// <summary>True in the frame the mouse button went down.</summary>
    public static bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && s_mouseDown[button];

    /// <summary>True in the frame the mouse button went up.</summary>
    public static bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && s_mouseUp[button];

    /// <summary>
    /// The value of a named axis: "Mouse X" and "Mouse Y" (the pointer's movement this frame × 0.1) and
    /// "Mouse ScrollWheel" (the wheel's turn × 0.1). Another name throws <see cref="ArgumentException"/>.
    /// </summary>
    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    /// <summary>The same as <see cref="GetAxis"/>: these axes are not smoothed.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Mouse X" => s_mouseDelta.x * 0.1f,
        "Mouse Y" => s_mouseDelta.y * 0.1f,
        "Mouse ScrollWheel" => s_scroll.y * 0.1f,
        _ => throw new ArgumentException($"Input Axis {axisName} is not setup.", nameof(axisName)),
    };

    static bool Slot(bool[] slots, KeyCode key) => (uint)key < KeySlots && slots[(int)key];

    static int? MouseSlot(KeyCode key) => key is >= KeyCode.Mouse0 and <= KeyCode.Mouse6 ? key - KeyCode.Mouse0 : null;

    // One frame: forget what happened last frame, then apply the source's events in order.
    static void ReadFrame()
    {
        Array.Clear(s_keyDown);
        Array.Clear(s_keyUp);
        Array.Clear(s_mouseDown);
        Array.Clear(s_mouseUp);
        s_keyEvents.Clear();
        s_anyKeyDown = false;
        s_typedCount = 0;
        s_scroll = Vector2.zero;
        s_mouseFramePosition = s_mousePosition;
        AgeTouches();

        s_events.Clear();
        if (s_deferredTouches.Count > 0)
        {
            s_events.AddRange(s_deferredTouches);
            s_deferredTouches.Clear();
        }
        try
        {
            s_source?.ReadEvents(s_events);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        for (int i = 0; i < s_events.Count; i++)
            Apply(s_events[i]);
        s_events.Clear();

        s_mouseDelta = s_mousePosition - s_mouseFramePosition;
        if (simulateTouchWithMouse)
            SimulateTouch();
        s_inputString = s_typedCount == 0 ? "" : new string(s_typed, 0, s_typedCount);
    }

    static void Apply(in InputEvent e)
    {
        switch (e.kind)
        {
            case InputEventKind.MouseMove:
                // Where the pointer first shows up is no movement: the axes would jump by its whole position.
                if (!s_mouseKnown)
                {
                    s_mouseFramePosition = e.position;
                    s_mouseKnown = true;
                }
                s_mousePosition = e.position;
                break;
            case InputEventKind.MouseButton:
                if ((uint)e.button >= MouseButtons)
                    break;
                if (e.down && !s_mouseHeld[e.button])
                {
                    s_mouseHeld[e.button] = true;
                    s_mouseDown[e.button] = true;
                    s_anyKeyDown = true;
                }
                else if (!e.down && s_mouseHeld[e.button])
                {
                    s_mouseHeld[e.button] = false;
                    s_mouseUp[e.button] = true;
                }
                break;
            case InputEventKind.Scroll:
                s_scroll += e.delta;
                break;
            case InputEventKind.Key:
                ApplyKey(e.keyCode, e.down);
                break;
            case InputEventKind.Character:
                if (s_typedCount < s_typed.Length)
                    s_typed[s_typedCount++] = e.character;
                break;
            case InputEventKind.Touch:
                ApplyTouch(e.fingerId, e.phase, e.position);
                break;
        }
    }

    static void ApplyKey(KeyCode key, bool down)
    {
        if ((uint)key >= KeySlots || key == KeyCode.None)
            return;
        int k = (int)key;
        if (down)
        {
            if (s_keyHeld[k])
            {
                // A held key that comes down again is the system's auto-repeat.
                s_keyEvents.Add(new KeyEvent(key, true, true));
                return;
            }
            s_keyHeld[k] = true;
            s_heldKeyCount++;
            s_keyDown[k] = true;
            s_anyKeyDown = true;
            s_keyEvents.Add(new KeyEvent(key, true, false));
        }
        else if (s_keyHeld[k])
        {
            s_keyHeld[k] = false;
            s_heldKeyCount--;
            s_keyUp[k] = true;
            s_keyEvents.Add(new KeyEvent(key, false, false));
        }
    }

    // Touches that ended last frame go; the others stand still until an event moves them.
    static void AgeTouches()
    {
        int kept = 0;
        for (int i = 0; i < s_touchCount; i++)
        {
            Touch t = s_touches[i];
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                continue;
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.zero;
            s_touchMovedAt[kept] = s_touchMovedAt[i];
            s_touches[kept++] = t;
        }
        s_touchCount = kept;
    }

    static int FindTouch(int fingerId)
    {
        for (int i = 0; i < s_touchCount; i++)
            if (s_touches[i].fingerId == fingerId)
                return i;
        return -1;
    }

    static void ApplyTouch(int fingerId, TouchPhase phase, Vector2 position)
    {
        int index = FindTouch(fingerId);
        double now = Time.unscaledTimeAsDouble;
        switch (phase)
        {
            case TouchPhase.Began:
                if (index >= 0)
                {
                    // A finger that begins again while still down ends its old touch first, next frame begins anew.
                    ref Touch old = ref s_touches[index];
                    if (old.phase == TouchPhase.Began)
                    {
                        old.position = position;
                        old.rawPosition = position;
                        break;
                    }
                    old.phase = TouchPhase.Ended;
                    s_deferredTouches.Add(InputEvent.Touch(fingerId, phase, position));
                    break;
                }
                if (s_touchCount == s_touches.Length)
                {
                    Array.Resize(ref s_touches, s_touches.Length * 2);
                    Array.Resize(ref s_touchMovedAt, s_touches.Length);
                }
                s_touches[s_touchCount] = new Touch
                {
                    fingerId = fingerId,
                    phase = TouchPhase.Began,
                    position = position,
                    rawPosition = position,
                    tapCount = 1,
                };
                s_touchMovedAt[s_touchCount] = now;
                s_touchCount++;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (index < 0)
                    break;
                {
                    ref Touch t = ref s_touches[index];
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                        break;
                    if (position != t.position)
                    {
                        // A touch keeps its Began phase (and a zero delta) for the frame it began in.
                        if (t.phase != TouchPhase.Began)
                        {
                            t.deltaPosition += position - t.position;
                            t.deltaTime = (float)(now - s_touchMovedAt[index]);
                            t.phase = TouchPhase.Moved;
                        }
                        s_touchMovedAt[index] = now;
                        t.position = position;
                    }
                }
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (index < 0)
                    break;
                {
                    ref Touch t = ref s_touches[index];
                    if (t.phase == TouchPhase.Began)
                    {
                        // A touch that began in this frame is seen as begun for one frame; it ends in the next.
                        t.position = position;
                        s_deferredTouches.Add(InputEvent.Touch(fingerId, phase, position));
                        break;
                    }
                    if (t.phase is TouchPhase.Ended or TouchPhase.Canceled)
                        break;
                    t.deltaPosition += position - t.position;
                    t.position = position;
                    t.phase = phase;
                }
                break;
        }
    }

    static void SimulateTouch()
    {
        Vector2 p = s_mousePosition;
        if (s_mouseDown[0])
            ApplyTouch(0, TouchPhase.Began, p);
        else if (s_mouseHeld[0])
            ApplyTouch(0, TouchPhase.Moved, p);
        if (s_mouseUp[0])
            ApplyTouch(0, TouchPhase.Ended, p);
    }

    internal static void ResetForTests()
    {
        s_source = null;
        simulateTouchWithMouse = false;
        Array.Clear(s_keyHeld);
        Array.Clear(s_keyDown);
        Array.Clear(s_keyUp);
        Array.Clear(s_mouseHeld);
        Array.Clear(s_mouseDown);
        Array.Clear(s_mouseUp);
        s_keyEvents.Clear();
        s_events.Clear();
        s_deferredTouches.Clear();
        s_touchCount = 0;
        s_typedCount = 0;
        s_inputString = "";
        s_heldKeyCount = 0;
        s_anyKeyDown = false;
        s_mousePosition = Vector2.zero;
        s_mouseFramePosition = Vector2.zero;
        s_mouseDelta = Vector2.zero;
        s_mouseKnown = false;
        s_scroll = Vector2.zero;
    }
}
