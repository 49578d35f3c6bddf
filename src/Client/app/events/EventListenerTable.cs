using Client.App;

namespace OrvEvent;

/// <summary>
/// Listener chains by event name (compared exactly). Dispatching never calls listeners at once: the chain registered
/// at that moment and the arguments are queued on the main-thread event trigger.
/// </summary>
public sealed class EventListenerTable
{
    public readonly Dictionary<string, AppEventHandler?> listeners = new(StringComparer.Ordinal);

    /// <summary>Appends the handler to the name's chain, unless the chain already holds the same target and method.</summary>
    public void AddListener(string name, AppEventHandler handler)
    {
        if (!listeners.TryGetValue(name, out AppEventHandler? chain) || chain == null)
        {
            listeners[name] = handler;
            return;
        }
        foreach (Delegate d in chain.GetInvocationList())
        {
            if (d.Equals(handler))
                return;
        }
        listeners[name] = chain + handler;
    }

    /// <summary>Takes the last equal handler out of the name's chain; the name stays, possibly with an empty chain.</summary>
    public void RemoveListener(string name, AppEventHandler handler)
    {
        if (listeners.TryGetValue(name, out AppEventHandler? chain))
            listeners[name] = chain - handler;
    }

    /// <summary>Drops the name and its whole chain.</summary>
    public void Remove(string name) => listeners.Remove(name);

    /// <summary>Queues the name's current chain with a new argument record; nothing when the chain is empty.</summary>
    public void Dispatch(string name, object?[]? args)
    {
        if (!listeners.TryGetValue(name, out AppEventHandler? chain) || chain == null)
            return;
        if (ScriptStops.Any)
        {
            // Listeners the script watchdog had to stop leave the chain for good.
            foreach (Delegate d in chain.GetInvocationList())
            {
                if (ScriptStops.IsStopped(d))
                    chain -= (AppEventHandler)d;
            }
            listeners[name] = chain;
            if (chain == null)
                return;
        }
        OrvEventTrigger.TriggerDelegate(chain, new TriggerEventArgs(name, args));
    }
}
