using Engine;

namespace Client.App;

/// <summary>
/// The local millisecond clock behind every timer, live time and time stamp, and the process-wide timer id counter.
/// <see cref="NowMs"/> keeps wall-clock values (milliseconds from 1970-01-01 08:00 to the local time) but advances on
/// a monotonic clock: the local time is read once, when the clock is anchored, and the monotonic time elapsed since is
/// added, so a change of the device clock never stalls or rushes an interval.
/// </summary>
public static class ClockUtil
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);
    private static readonly object AnchorLock = new();
    private static readonly object IdLock = new();

    private static Func<double>? s_monotonicSeconds;
    private static IClock? s_anchorClock;
    private static Func<DateTime> s_wallClock = () => DateTime.Now;
    private static bool s_anchored;
    private static double s_anchorMonotonicMs;
    private static double s_anchorWallMs;
    private static DateTime s_lastNow;
    private static int s_idCounter;

    /// <summary>The local date-time that the latest <see cref="NowMs"/> stood for.</summary>
    public static DateTime lastNow
    {
        get
        {
            lock (AnchorLock)
                return s_lastNow;
        }
    }

    /// <summary>Milliseconds (with fraction) from 1970-01-01 08:00 to the local date-time now.</summary>
    public static double NowMs()
    {
        lock (AnchorLock)
        {
            IClock? engineClock = s_monotonicSeconds == null ? EngineLoop.Clock : null;
            double mono = (s_monotonicSeconds?.Invoke() ?? engineClock!.Seconds) * 1000.0;
            if (!s_anchored || !ReferenceEquals(engineClock, s_anchorClock))
            {
                s_anchorClock = engineClock;
                s_anchored = true;
                s_anchorMonotonicMs = mono;
                s_anchorWallMs = MsSinceEpoch(s_wallClock());
            }
            double now = s_anchorWallMs + (mono - s_anchorMonotonicMs);
            s_lastNow = Epoch.AddMilliseconds(now);
            return now;
        }
    }

    /// <summary>Milliseconds from 1970-01-01 08:00 to the date-time given.</summary>
    public static double MsSinceEpoch(DateTime time) =>
        (DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - Epoch).TotalMilliseconds;

    /// <summary>The next id of the shared counter: 1, 2, 3, ... in call order, unique across threads.</summary>
    public static int NextId()
    {
        lock (IdLock)
            return ++s_idCounter;
    }

    /// <summary>The id <see cref="NextId"/> gave last (0 before the first); every later id is greater.</summary>
    internal static int LastId()
    {
        lock (IdLock)
            return s_idCounter;
    }

    /// <summary>Milliseconds on the monotonic clock (an arbitrary fixed start); what intervals are measured on.</summary>
    internal static double MonotonicMs() => (s_monotonicSeconds?.Invoke() ?? EngineLoop.Clock.Seconds) * 1000.0;

    /// <summary>
    /// Replaces the monotonic source (seconds; the engine's clock by default) and the wall clock read at anchoring; the
    /// clock re-anchors on the next read, and also whenever the engine's clock is replaced. Null puts the defaults back.
    /// </summary>
    internal static void UseSources(Func<double>? monotonicSeconds, Func<DateTime>? wallClock)
    {
        lock (AnchorLock)
        {
            s_monotonicSeconds = monotonicSeconds;
            s_wallClock = wallClock ?? (() => DateTime.Now);
            s_anchored = false;
        }
    }

    internal static void ResetForTests()
    {
        UseSources(null, null);
        lock (IdLock)
            s_idCounter = 0;
    }
}
