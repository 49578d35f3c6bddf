/*
 * Gathers keyboard, mouse and wheel changes from Raylib and queues them as engine input events.
 * Poll does the gathering: it takes the mouse from the window hook or from Raylib's state, then
 * adds key repeats, presses, releases and typed characters, in that order. ReadEvents hands the
 * queue over and empties it, so events from several polls add up until it is called. The held keys
 * and buttons and the last mouse position carry over between polls, and most changes are judged
 * against them. Keys are translated through a table built once.
 */
using RL = Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Reads the Raylib window's keyboard, mouse and wheel after each event poll and hands them to <see cref="Input"/> as
/// events: the mouse and wheel as each event came (through <see cref="WindowEventHook"/>, where it is installed), the
/// keyboard from Raylib's state. Raylib's own touch points are not read: on a desktop they only mirror the mouse.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Static initialisers run in the order they are written, so this must stay above s_keys, which
    /// reads it.
    /// </summary>
    static readonly (RL.KeyboardKey Raylib, KeyCode Key)[] s_keyTable = BuildKeyTable();
    /// <summary>
    /// ToDictionary throws on a repeated key: a Raylib key may appear only once in the table,
    /// though two of them may share one engine key, as Escape and Back do.
    /// </summary>
    static readonly Dictionary<RL.KeyboardKey, KeyCode> s_keys = s_keyTable.ToDictionary(k => k.Raylib, k => k.Key);
    /// <summary>
    /// The position in this array is the button number sent in events and the index into
    /// _buttonHeld, so the order matters and both must keep the same length.
    /// </summary>
    static readonly RL.MouseButton[] s_buttons =
    [
        RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle, RL.MouseButton.Side,
        RL.MouseButton.Extra, RL.MouseButton.Forward, RL.MouseButton.Back,
    ];

    readonly List<InputEvent> _pending = new(32);
    readonly List<WindowEventHook.Raw> _raw = new(32);
    /// <summary>
    /// Keys reported down and not yet reported up. Only keys found in s_keys get in, which is why
    /// the later s_keys lookups need no check.
    /// </summary>
    readonly List<RL.KeyboardKey> _held = new(8);
    readonly bool[] _buttonHeld = new bool[7];
    /// <summary>
    /// NaN equals nothing, so the first position read counts as a move.
    /// </summary>
    Vector2 _lastMouse = new(float.NaN, float.NaN);

    /// <summary>Reads what changed since the last poll; the window calls it from its event pump.</summary>
    public void Poll(int windowHeight)
    {
        // Both ways update the same last position and held buttons. Mouse events are queued before
        // the keyboard's, so the order between mouse and keys within one poll is not kept.
        if (WindowEventHook.Installed)
            ReadHookedMouse(windowHeight);
        else
            ReadMouseState(windowHeight);

        // Runs before new presses join _held, so a key's first down event comes ahead of its
        // repeats.
        for (int i = 0; i < _held.Count; i++)
        {
            if (RL.Raylib.IsKeyPressedRepeat(_held[i]))
                _pending.Add(InputEvent.Key(s_keys[_held[i]], true, repeat: true));
        }
        int pressedKey;
        // Each call takes one key off Raylib's queue, and 0 means it is empty.
        while ((pressedKey = (int)RL.Raylib.GetKeyPressed()) != 0)
        {
            var key = (RL.KeyboardKey)pressedKey;
            if (!s_keys.TryGetValue(key, out KeyCode code))
                continue;
            // One entry per key, so the loop below sends a single up event for it.
            if (!_held.Contains(key))
                _held.Add(key);
            _pending.Add(InputEvent.Key(code, true));
        }
        // Goes backwards because RemoveAt shifts the later entries. Coming after the presses, it
        // lets a quick tap give down, then up, in one poll.
        for (int i = _held.Count - 1; i >= 0; i--)
        {
            RL.KeyboardKey key = _held[i];
            // A key tapped between two polls is up at both, so IsKeyReleased misses it and IsKeyUp
            // catches it.
            if (RL.Raylib.IsKeyReleased(key) || RL.Raylib.IsKeyUp(key))
            {
                _held.RemoveAt(i);
                _pending.Add(InputEvent.Key(s_keys[key], false));
            }
        }
        int codePoint;
        while ((codePoint = RL.Raylib.GetCharPressed()) != 0)
        {
            // Skips values outside Unicode and lone surrogates, which are not characters.
            if (codePoint is < 0 or > 0x10FFFF or (>= 0xD800 and <= 0xDFFF))
                continue;
            if (codePoint < 0x10000)
            {
                _pending.Add(InputEvent.Character((char)codePoint));
            }
            else
            {
                // Splits the code point into a UTF-16 surrogate pair, high half first. For
                // 0x1F600, v is 0xF600, giving 0xD83D and 0xDE00.
                int v = codePoint - 0x10000;
                _pending.Add(InputEvent.Character((char)(0xD800 + (v >> 10))));
                _pending.Add(InputEvent.Character((char)(0xDC00 + (v & 0x3FF))));
            }
        }
    }

    // Every move, press, release and wheel notch since the last poll, in the order they happened.
    void ReadHookedMouse(int windowHeight)
    {
        _raw.Clear();
        WindowEventHook.Drain(_raw);
        foreach (WindowEventHook.Raw e in _raw)
        {
            switch (e.Kind)
            {
                case InputEventKind.MouseMove:
                    // Flips y to a bottom-left origin: in a window 600 high, row 100 becomes 500.
                    var mouse = new Vector2((float)e.X, windowHeight - (float)e.Y);
                    if (mouse != _lastMouse)
                    {
                        _lastMouse = mouse;
                        _pending.Add(InputEvent.MouseMove(mouse));
                    }
                    break;
                case InputEventKind.MouseButton:
                    // The uint cast turns a negative button into a huge number, so one comparison
                    // rejects both ends. Events that do not change the held state are dropped, so
                    // presses and releases alternate.
                    if ((uint)e.Button < (uint)_buttonHeld.Length && _buttonHeld[e.Button] != e.Down)
                    {
                        _buttonHeld[e.Button] = e.Down;
                        _pending.Add(InputEvent.MouseButton(e.Button, e.Down));
                    }
                    break;
                case InputEventKind.Scroll:
                    if (e.X != 0 || e.Y != 0)
                        _pending.Add(InputEvent.Scroll(new Vector2((float)e.X, (float)e.Y)));
                    break;
            }
        }
        _raw.Clear();
    }

    // The mouse as Raylib's state shows it after the poll: a press and release within one poll are not seen.
    void ReadMouseState(int windowHeight)
    {
        System.Numerics.Vector2 m = RL.Raylib.GetMousePosition();
        // Raylib counts rows from the top; the engine's screen origin is the bottom left.
        var mouse = new Vector2(m.X, windowHeight - m.Y);
        if (mouse != _lastMouse)
        {
            _lastMouse = mouse;
            _pending.Add(InputEvent.MouseMove(mouse));
        }
        for (int b = 0; b < s_buttons.Length; b++)
        {
            bool down = RL.Raylib.IsMouseButtonDown(s_buttons[b]);
            bool pressed = RL.Raylib.IsMouseButtonPressed(s_buttons[b]);
            bool released = RL.Raylib.IsMouseButtonReleased(s_buttons[b]);
            if (pressed && !_buttonHeld[b])
            {
                _buttonHeld[b] = true;
                _pending.Add(InputEvent.MouseButton(b, true));
            }
            // Also releases a held button that is simply no longer down, in case the release
            // itself was not seen. Nothing is sent for a button whose press was not reported.
            if ((released || !down) && _buttonHeld[b])
            {
                _buttonHeld[b] = false;
                _pending.Add(InputEvent.MouseButton(b, false));
            }
        }
        System.Numerics.Vector2 wheel = RL.Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
            _pending.Add(InputEvent.Scroll(new Vector2(wheel.X, wheel.Y)));
    }

    /// <inheritdoc/>
    public void ReadEvents(List<InputEvent> events)
    {
        // Appends after whatever the list already holds, then clears the queue so that no event is
        // delivered twice.
        events.AddRange(_pending);
        _pending.Clear();
    }

    /// <summary>The engine key of a Raylib key, or <see cref="KeyCode.None"/>.</summary>
    internal static KeyCode Map(RL.KeyboardKey key) => s_keys.TryGetValue(key, out KeyCode code) ? code : KeyCode.None;

    static (RL.KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(RL.KeyboardKey, KeyCode)>
        {
            (RL.KeyboardKey.Apostrophe, KeyCode.Quote), (RL.KeyboardKey.Comma, KeyCode.Comma),
            (RL.KeyboardKey.Minus, KeyCode.Minus), (RL.KeyboardKey.Period, KeyCode.Period),
            (RL.KeyboardKey.Slash, KeyCode.Slash), (RL.KeyboardKey.Semicolon, KeyCode.Semicolon),
            (RL.KeyboardKey.Equal, KeyCode.Equals), (RL.KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (RL.KeyboardKey.Backslash, KeyCode.Backslash), (RL.KeyboardKey.RightBracket, KeyCode.RightBracket),
            (RL.KeyboardKey.Grave, KeyCode.BackQuote), (RL.KeyboardKey.Space, KeyCode.Space),
            (RL.KeyboardKey.Escape, KeyCode.Escape), (RL.KeyboardKey.Enter, KeyCode.Return),
            (RL.KeyboardKey.Tab, KeyCode.Tab), (RL.KeyboardKey.Backspace, KeyCode.Backspace),
            (RL.KeyboardKey.Insert, KeyCode.Insert), (RL.KeyboardKey.Delete, KeyCode.Delete),
            (RL.KeyboardKey.Right, KeyCode.RightArrow), (RL.KeyboardKey.Left, KeyCode.LeftArrow),
            (RL.KeyboardKey.Down, KeyCode.DownArrow), (RL.KeyboardKey.Up, KeyCode.UpArrow),
            (RL.KeyboardKey.PageUp, KeyCode.PageUp), (RL.KeyboardKey.PageDown, KeyCode.PageDown),
            (RL.KeyboardKey.Home, KeyCode.Home), (RL.KeyboardKey.End, KeyCode.End),
            (RL.KeyboardKey.CapsLock, KeyCode.CapsLock), (RL.KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (RL.KeyboardKey.NumLock, KeyCode.Numlock), (RL.KeyboardKey.PrintScreen, KeyCode.Print),
            (RL.KeyboardKey.Pause, KeyCode.Pause), (RL.KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (RL.KeyboardKey.KpDivide, KeyCode.KeypadDivide), (RL.KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (RL.KeyboardKey.KpSubtract, KeyCode.KeypadMinus), (RL.KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (RL.KeyboardKey.KpEnter, KeyCode.KeypadEnter), (RL.KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (RL.KeyboardKey.LeftShift, KeyCode.LeftShift), (RL.KeyboardKey.LeftControl, KeyCode.LeftControl),
            (RL.KeyboardKey.LeftAlt, KeyCode.LeftAlt), (RL.KeyboardKey.LeftSuper, KeyCode.LeftWindows),
            (RL.KeyboardKey.RightShift, KeyCode.RightShift), (RL.KeyboardKey.RightControl, KeyCode.RightControl),
            (RL.KeyboardKey.RightAlt, KeyCode.RightAlt), (RL.KeyboardKey.RightSuper, KeyCode.RightWindows),
            (RL.KeyboardKey.KeyboardMenu, KeyCode.Menu), (RL.KeyboardKey.Back, KeyCode.Escape),
        };
        // Counts on letters, digits and function keys having consecutive values in both enums: i =
        // 2 pairs C with C.
        for (int i = 0; i < 26; i++)
            table.Add((RL.KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++)
        {
            table.Add((RL.KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            table.Add((RL.KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 12; i++)
            table.Add((RL.KeyboardKey.F1 + i, KeyCode.F1 + i));
        return table.ToArray();
    }
}
