using Client.App;

namespace OrvTimer;

/// <summary>
/// Per-frame handlers run round robin within a time budget per frame (floor(1000 / measured frame rate) ms on the
/// millisecond clock); those that did not get their turn run first in the next frame.
/// </summary>
public sealed class FixedStepTimerList
{
    private readonly Func<double> clock;

    internal float frameRate = 60f;
    internal int budget = 16;
    internal Dictionary<int, FixedTimerHandler?>? handlers;
    internal List<FixedTimerHandler?>? queue;
    internal FixedTimerHandler? current;

    /// <summary>A list on the clock given (ms), <see cref="ClockUtil.NowMs"/> by default.</summary>
    public FixedStepTimerList(Func<double>? clock = null) => this.clock = clock ?? ClockUtil.NowMs;

    public float FrameRate => frameRate;

    public int Budget => budget;

    public int Count => queue?.Count ?? 0;

    /// <summary>Takes a measured frame rate; one that is not positive or equals the current one is ignored.</summary>
    public void SetFrameRate(float rate)
    {
        if (!(rate > 0f) || rate == frameRate)
            return;
        frameRate = rate;
        budget = (int)MathF.Floor(1000f / rate);
    }

    /// <summary>Appends the handler (null is accepted) under a new id.</summary>
    public int Add(FixedTimerHandler? handler)
    {
        int id = ClockUtil.NextId();
        (handlers ??= [])[id] = handler;
        (queue ??= []).Add(handler);
        return id;
    }

    /// <summary>Removes the handler's first place in the queue and the first id whose handler is equal.</summary>
    public void Remove(FixedTimerHandler? handler)
    {
        if (queue != null)
        {
            int at = queue.FindIndex(h => Equals(h, handler));
            if (at >= 0)
                queue.RemoveAt(at);
        }
        if (handlers == null)
            return;
        foreach ((int id, FixedTimerHandler? h) in handlers)
        {
            if (Equals(h, handler))
            {
                handlers.Remove(id);
                return;
            }
        }
    }

    /// <summary>Removes the id from the map and its handler from the queue.</summary>
    public void Remove(int id)
    {
        if (handlers == null || !handlers.Remove(id, out FixedTimerHandler? handler))
            return;
        if (queue == null)
            return;
        int at = queue.FindIndex(h => Equals(h, handler));
        if (at >= 0)
            queue.RemoveAt(at);
    }

    public void Clear()
    {
        handlers?.Clear();
        queue?.Clear();
        current = null;
    }

    /// <summary>
    /// One frame's turn: at most as many calls as handlers were queued, stopping once the budget is used up. A handler
    /// that fails is skipped silently.
    /// </summary>
    public void Pass(float deltaTime)
    {
        if (queue == null)
            return;
        int n = queue.Count;
        if (n == 0)
            return;
        double start = clock();
        for (int i = 0; i < n && queue.Count > 0; i++)
        {
            if (!(clock() - start < budget))
                break;
            FixedTimerHandler? handler = queue[0];
            queue.RemoveAt(0);
            queue.Add(handler);
            current = handler;
            long mark = ScriptStops.Mark();
            try
            {
                handler?.Invoke(deltaTime);
            }
            catch (Exception)
            {
                // Fixed handlers fail silently: one bad handler must not starve the others of their turns.
            }
            if (handler != null && ScriptStops.Stopped(mark, handler, "Fixed timer"))
                Remove(handler);
        }
        current = null;
    }
}
