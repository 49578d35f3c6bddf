namespace Engine;

/// <summary>
/// Where <see cref="Input"/> gets its events: the window backend, or an <see cref="InjectedInputSource"/> in tests.
/// Read once per frame at the input stage.
/// </summary>
public interface IInputSource
{
    /// <summary>Appends, in the order they happened, the events that arrived since the last call.</summary>
    void ReadEvents(List<InputEvent> events);
}
