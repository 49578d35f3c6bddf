namespace Engine;

/// <summary>
/// An input source that replays queued events: tests and tools queue mouse moves, buttons, wheel turns, keys, text and
/// touches, and they apply on the next frame. Install it with <c>Input.source = new InjectedInputSource()</c>.
/// </summary>
public sealed class InjectedInputSource : IInputSource
{
    readonly List<InputEvent> _queue = [];

    /// <summary>Events queued for the next frame.</summary>
    public int Pending => _queue.Count;

    /// <summary>Queues a raw event.</summary>
    public InjectedInputSource Enqueue(InputEvent inputEvent)
    {
        _queue.Add(inputEvent);
        return this;
    }

    /// <summary>Moves the mouse pointer to a screen position.</summary>
    public InjectedInputSource MoveMouse(float x, float y) => Enqueue(InputEvent.MouseMove(new Vector2(x, y)));

    /// <summary>Moves the mouse pointer to a screen position.</summary>
    public InjectedInputSource MoveMouse(Vector2 position) => Enqueue(InputEvent.MouseMove(position));

    /// <summary>Presses a mouse button (0 left, 1 right, 2 middle).</summary>
    public InjectedInputSource PressMouse(int button = 0) => Enqueue(InputEvent.MouseButton(button, true));

    /// <summary>Releases a mouse button.</summary>
    public InjectedInputSource ReleaseMouse(int button = 0) => Enqueue(InputEvent.MouseButton(button, false));

    /// <summary>Turns the wheel (y up is away from the user).</summary>
    public InjectedInputSource Scroll(float x, float y) => Enqueue(InputEvent.Scroll(new Vector2(x, y)));

    /// <summary>Presses a key; with <paramref name="repeat"/>, a repeat of a held key.</summary>
    public InjectedInputSource PressKey(KeyCode key, bool repeat = false) => Enqueue(InputEvent.Key(key, true, repeat));

    /// <summary>Releases a key.</summary>
    public InjectedInputSource ReleaseKey(KeyCode key) => Enqueue(InputEvent.Key(key, false));

    /// <summary>Presses and releases a key in the same frame.</summary>
    public InjectedInputSource TapKey(KeyCode key) => PressKey(key).ReleaseKey(key);

    /// <summary>Types the characters of a text.</summary>
    public InjectedInputSource Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (char c in text)
            Enqueue(InputEvent.Character(c));
        return this;
    }

    /// <summary>Reports a finger's phase at a screen position.</summary>
    public InjectedInputSource Touch(int fingerId, TouchPhase phase, float x, float y) =>
        Enqueue(InputEvent.Touch(fingerId, phase, new Vector2(x, y)));

    /// <summary>Drops every queued event.</summary>
    public void Clear() => _queue.Clear();

    /// <inheritdoc/>
    public void ReadEvents(List<InputEvent> events)
    {
        events.AddRange(_queue);
        _queue.Clear();
    }
}
