using Client.App;
using Engine;

namespace OrvTimer;

/// <summary>One periodic handler: fires when the time given to it since its last firing reaches its interval.</summary>
public sealed class EveryHandleData
{
    public TimerCallback callback;
    public int interval;
    public float elapsed;

    public EveryHandleData(TimerCallback callback, int interval)
    {
        this.callback = callback;
        this.interval = interval;
    }

    /// <summary>
    /// Adds the time of this pass; at or past the interval the handler is called and the count restarts at 0 (the
    /// excess is dropped). A failure of the handler is logged. True when the script watchdog had to stop the
    /// handler: its timer is then to be removed.
    /// </summary>
    public bool Add(int id, int remaining, float passed)
    {
        elapsed += passed;
        if (elapsed < interval)
            return false;
        long mark = ScriptStops.Mark();
        try
        {
            callback(id, remaining);
        }
        catch (Exception e)
        {
            EngineLog.LogError("EveryHandleData Call error=" + e.Message);
        }
        elapsed = 0;
        return ScriptStops.Stopped(mark, callback, "Timer " + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
