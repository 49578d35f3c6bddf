using Client.App;
using Engine;

namespace OrvEvent;

/// <summary>
/// The locked queue of pending listener calls behind <see cref="OrvEventTrigger"/>. Any thread may queue; the main
/// thread drains at most once every 10 ms of monotonic time, taking only the calls queued before the drain began.
/// Each handler of a chain is called on its own, so one that throws is logged and the rest still run.
/// </summary>
public sealed class EventTriggerQueue
{
    /// <summary>The least time between the starts of two drains, in ms.</summary>
    public const double MinInterval = 10.0;

    private readonly Queue<(AppEventHandler handler, TriggerEventArgs args)> pending = new();
    private readonly Func<double> clock;
    private double lastDispatch;
    private double dispatchStart;

    /// <summary>A queue on the clock given (ms), <see cref="ClockUtil.NowMs"/> by default; the gate starts now.</summary>
    public EventTriggerQueue(Func<double>? clock = null)
    {
        this.clock = clock ?? ClockUtil.NowMs;
        lastDispatch = this.clock();
    }

    /// <summary>Restarts the 10 ms gate from now.</summary>
    public void ResetGate() => lastDispatch = clock();

    public int Count
    {
        get
        {
            lock (pending)
                return pending.Count;
        }
    }

    public void Enqueue(AppEventHandler handler, TriggerEventArgs args)
    {
        lock (pending)
            pending.Enqueue((handler, args));
    }

    public void Clear()
    {
        lock (pending)
            pending.Clear();
    }

    /// <summary>Runs the calls queued so far, unless the previous drain began less than 10 ms ago.</summary>
    public void Drain()
    {
        double now = clock();
        dispatchStart = now;
        if (now - lastDispatch < MinInterval)
            return;
        int count;
        lock (pending)
            count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            (AppEventHandler handler, TriggerEventArgs args) item;
            lock (pending)
            {
                if (pending.Count == 0)
                    break;
                item = pending.Dequeue();
            }
            Invoke(item.handler, item.args);
        }
        lastDispatch = dispatchStart;
    }

    private static void Invoke(AppEventHandler chain, TriggerEventArgs args)
    {
        foreach (Delegate d in chain.GetInvocationList())
        {
            if (ScriptStops.IsStopped(d))
                continue;
            long mark = ScriptStops.Mark();
            try
            {
                ((AppEventHandler)d)(args);
            }
            catch (Exception e)
            {
                EngineLog.LogError("Event '" + args.EventName + "' handler failed: " + e);
            }
            ScriptStops.Stopped(mark, d, "A listener of event '" + args.EventName + "'");
        }
    }
}
