using Client.App;
using Engine;

namespace OrvTimer;

/// <summary>
/// Countdowns, deadlines and handlers repeated every so many milliseconds, seconds or minutes, passed once per frame.
/// Times are milliseconds of <see cref="ClockUtil.NowMs"/> (or the clock given); ids come from the shared counter.
/// </summary>
public sealed class TimeScheduler
{
    private readonly Func<double> clock;
    private readonly Func<Delegate, bool> isTargetDestroyed;

    internal readonly Dictionary<int, IntCallback?> endCallbacks = [];
    internal readonly Dictionary<int, double> deadlines = [];
    internal readonly Dictionary<int, EveryHandleData> secondHandlers = [];
    internal readonly Dictionary<int, EveryHandleData> milliSecondHandlers = [];
    internal readonly Dictionary<int, EveryHandleData> minuteHandlers = [];
    internal double lastSecondTick;
    internal double lastMilliSecondTick;
    internal double lastMinuteTick;

    private readonly List<int> secondIds = [];
    private readonly List<EveryHandleData> secondEntries = [];
    private readonly List<int> milliIds = [];
    private readonly List<EveryHandleData> milliEntries = [];
    // The countdowns as they stood when this frame's pass began, kept between frames so the pass allocates nothing.
    private readonly List<KeyValuePair<int, IntCallback?>> endSnapshot = [];
    private bool checkingComplete;

    /// <summary>A scheduler on the clock given (ms); a callback whose target is reported destroyed is not called.</summary>
    public TimeScheduler(Func<double>? clock = null, Func<Delegate, bool>? isTargetDestroyed = null)
    {
        this.clock = clock ?? ClockUtil.NowMs;
        this.isTargetDestroyed = isTargetDestroyed ?? EngineObject.IsDelegateTargetDestroyed;
        double now = this.clock();
        lastSecondTick = now;
        lastMilliSecondTick = now;
        lastMinuteTick = now;
    }

    public double Now => clock();

    public int SetCountDown(double seconds, IntCallback? end, TimerCallback? tick)
    {
        if (end == null)
            return -1;
        int id = ClockUtil.NextId();
        endCallbacks[id] = end;
        deadlines[id] = clock() + seconds * 1000.0;
        if (tick != null)
            AddHandler(secondHandlers, ref lastSecondTick, id, tick, 1);
        return id;
    }

    public int SetCountDownbyStep(double seconds, double step, IntCallback? end, TimerCallback? tick)
    {
        if (end == null)
            return -1;
        int id = ClockUtil.NextId();
        endCallbacks[id] = end;
        deadlines[id] = clock() + seconds * 1000.0;
        if (tick != null)
            AddHandler(milliSecondHandlers, ref lastMilliSecondTick, id, tick, (int)(step * 1000.0));
        return id;
    }

    public int SetDeadLine(double deadline, IntCallback? end, TimerCallback? tick)
    {
        if (end == null)
            return -1;
        int id = ClockUtil.NextId();
        endCallbacks[id] = end;
        deadlines[id] = deadline;
        if (tick != null)
            AddHandler(secondHandlers, ref lastSecondTick, id, tick, 1);
        return id;
    }

    public int SetEverySecond(TimerCallback? callback, int seconds) =>
        callback == null ? -1 : AddHandler(secondHandlers, ref lastSecondTick, ClockUtil.NextId(), callback, seconds);

    public int SetEveryMinute(TimerCallback? callback, int minutes) =>
        callback == null ? -1 : AddHandler(minuteHandlers, ref lastMinuteTick, ClockUtil.NextId(), callback, minutes);

    public int SetEveryMillSecond(TimerCallback? callback, int milliseconds) =>
        callback == null ? -1 : AddHandler(milliSecondHandlers, ref lastMilliSecondTick, ClockUtil.NextId(), callback, milliseconds);

    /// <summary>Forgets the id in every table; unknown ids are ignored.</summary>
    public void Remove(int id)
    {
        endCallbacks.Remove(id);
        deadlines.Remove(id);
        secondHandlers.Remove(id);
        milliSecondHandlers.Remove(id);
        minuteHandlers.Remove(id);
    }

    /// <summary>Clears every table and sets the last-pass times to 0.</summary>
    public void Clear()
    {
        endCallbacks.Clear();
        deadlines.Clear();
        secondHandlers.Clear();
        milliSecondHandlers.Clear();
        minuteHandlers.Clear();
        lastSecondTick = lastMilliSecondTick = lastMinuteTick = 0;
    }

    /// <summary>One pass: end callbacks, then the second, millisecond and minute tables, all against one reading of the clock.</summary>
    /// <remarks>
    /// Timers added by a callback during the pass are first considered in the next pass: ids only grow, so every id
    /// above the last one drawn when the pass began belongs to such a timer and is skipped.
    /// </remarks>
    public void Pass()
    {
        double now = clock();
        int lastOldId = ClockUtil.LastId();
        CheckComplete(now);
        if (now - lastSecondTick >= 1000.0 && secondHandlers.Count > 0)
        {
            Snapshot(secondHandlers, secondIds, secondEntries, lastOldId);
            float passed = (float)((now - lastSecondTick) / 1000.0);
            for (int i = 0; i < secondIds.Count; i++)
            {
                if (secondEntries[i].Add(secondIds[i], Remaining(secondIds[i], now, 1000), passed))
                    Remove(secondIds[i]);
            }
            lastSecondTick = now;
        }
        if (now >= lastMilliSecondTick && milliSecondHandlers.Count > 0)
        {
            Snapshot(milliSecondHandlers, milliIds, milliEntries, lastOldId);
            float passed = (float)(now - lastMilliSecondTick);
            for (int i = 0; i < milliIds.Count; i++)
            {
                if (milliEntries[i].Add(milliIds[i], Remaining(milliIds[i], now, 1), passed))
                    Remove(milliIds[i]);
            }
            lastMilliSecondTick = now;
        }
        if (now - lastMinuteTick >= 60000.0)
        {
            var ids = new List<int>();
            var entries = new List<EveryHandleData>();
            Snapshot(minuteHandlers, ids, entries, lastOldId);
            float passed = (float)((now - lastMinuteTick) / 60000.0);
            for (int i = 0; i < ids.Count; i++)
            {
                if (entries[i].Add(ids[i], Remaining(ids[i], now, 60000), passed))
                    Remove(ids[i]);
            }
            lastMinuteTick = now;
        }
    }

    private void CheckComplete(double now)
    {
        if (endCallbacks.Count == 0)
            return;
        // A pass started from inside a callback takes a snapshot of its own.
        bool nested = checkingComplete;
        List<KeyValuePair<int, IntCallback?>> pairs = nested ? new(endCallbacks) : endSnapshot;
        if (!nested)
        {
            pairs.AddRange(endCallbacks);
            checkingComplete = true;
        }
        try
        {
            CheckComplete(now, pairs);
        }
        finally
        {
            if (!nested)
            {
                pairs.Clear();
                checkingComplete = false;
            }
        }
    }

    private void CheckComplete(double now, List<KeyValuePair<int, IntCallback?>> pairs)
    {
        List<int>? done = null;
        foreach ((int id, IntCallback? callback) in pairs)
        {
            if (callback == null || !deadlines.TryGetValue(id, out double deadline))
                continue;
            if (!(now > deadline))
                continue;
            if (!isTargetDestroyed(callback))
            {
                try
                {
                    callback(id);
                }
                catch (Exception e)
                {
                    EngineLog.LogError("CheckComplete error=" + e.Message);
                }
            }
            (done ??= []).Add(id);
        }
        if (done == null)
            return;
        foreach (int id in done)
            Remove(id);
    }

    private int Remaining(int id, double now, int unit) =>
        deadlines.TryGetValue(id, out double deadline) ? (int)(deadline - now) / unit : 0;

    private int AddHandler(Dictionary<int, EveryHandleData> table, ref double lastTick, int id, TimerCallback callback, int interval)
    {
        // The first handler of an empty table measures from the moment it was added; later ones join the running cadence.
        if (table.Count == 0)
            lastTick = clock();
        table[id] = new EveryHandleData(callback, interval);
        return id;
    }

    private static void Snapshot(Dictionary<int, EveryHandleData> table, List<int> ids, List<EveryHandleData> entries, int lastId)
    {
        ids.Clear();
        entries.Clear();
        foreach ((int id, EveryHandleData entry) in table)
        {
            if (id > lastId)
                continue;
            ids.Add(id);
            entries.Add(entry);
        }
    }
}
