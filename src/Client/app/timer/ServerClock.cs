namespace Client.App;

/// <summary>
/// The game server's time once the scripts have told it: the value set plus the whole 100 ms steps of monotonic time
/// elapsed since it was set. Readable from any thread; it never drifts, since the steps are counted rather than slept.
/// </summary>
public sealed class ServerClock
{
    private static readonly object Gate = new();
    private static ServerClock? s_instance;

    private readonly int step;
    private bool running;
    private long serverTime;
    private double setAtMs;

    private ServerClock(int step) => this.step = step;

    /// <summary>The clock, or null before <see cref="Create"/> and after <see cref="Release"/>.</summary>
    public static ServerClock? Instance
    {
        get
        {
            lock (Gate)
                return s_instance;
        }
    }

    /// <summary>Creates the clock (steps of 100 ms) when there is none; it runs once a server time is set.</summary>
    public static void Create()
    {
        lock (Gate)
            s_instance ??= new ServerClock(100);
    }

    /// <summary>Sets the server time in ms; later calls only replace the value. Does nothing without a clock.</summary>
    public static void SetServerTime(long time)
    {
        lock (Gate)
        {
            if (s_instance == null)
                return;
            s_instance.serverTime = time;
            s_instance.setAtMs = ClockUtil.MonotonicMs();
            s_instance.running = true;
        }
    }

    /// <summary>The server time in ms: the value set plus the whole steps since; 0 without a clock or before a set.</summary>
    public static long GetTime()
    {
        lock (Gate)
        {
            ServerClock? clock = s_instance;
            if (clock == null || !clock.running)
                return clock?.serverTime ?? 0;
            double elapsed = ClockUtil.MonotonicMs() - clock.setAtMs;
            long steps = elapsed <= 0 ? 0 : (long)Math.Floor(elapsed / clock.step);
            return clock.serverTime + steps * clock.step;
        }
    }

    /// <summary>True once a server time was set.</summary>
    public static bool IsRunning
    {
        get
        {
            lock (Gate)
                return s_instance?.running ?? false;
        }
    }

    /// <summary>Stops the clock and drops it.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (s_instance != null)
                s_instance.running = false;
            s_instance = null;
        }
    }
}
