namespace OrvEvent;

/// <summary>Something that holds a listener table and dispatches named events through it.</summary>
public interface IEventDispatcher
{
    EventListenerTable Trigger { get; }

    void AddListener(string name, AppEventHandler handler);

    void RemoveListener(string name, AppEventHandler handler);

    void Remove(string name);

    void Dispatch(string name, params object?[]? args);
}
