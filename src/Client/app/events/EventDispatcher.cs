/*
 * Forwards listener calls to a table of its own, so names on two dispatchers do not mix; Dispatch
 * only queues the chain, and handlers run later from the main-thread trigger.
 */
using Client.App;
using Client.Foundation;

namespace OrvEvent;

/// <summary>A named-event dispatcher with its own listener table and an id assigned on first read.</summary>
public class EventDispatcher : IUniqueId, IEventDispatcher
{
    private int uniqueId;

    public EventListenerTable Trigger { get; } = new();

    public int UniqueId
    {
        get
        {
            // 0 means no id yet, which works because the counter never gives 0.
            if (uniqueId == 0)
                uniqueId = UniqueIdSource.NewUniqueId();
            return uniqueId;
        }
    }

    public void AddListener(string name, AppEventHandler handler) => Trigger.AddListener(name, handler);

    public void RemoveListener(string name, AppEventHandler handler) => Trigger.RemoveListener(name, handler);

    public void Remove(string name) => Trigger.Remove(name);

    public void Dispatch(string name, params object?[]? args) => Trigger.Dispatch(name, args);
}
