using System.Runtime.CompilerServices;
using Engine;
using LuaBinding;

namespace Client.App;

/// <summary>
/// Handlers called over and over (timers, event listeners) whose call the script watchdog had to stop: such a
/// handler would hold up every frame it runs in for the watchdog's whole time, so it is removed, with a log line, and
/// never called again.
/// </summary>
public static class ScriptStops
{
    private static readonly ConditionalWeakTable<Delegate, object> s_stopped = new();
    private static readonly object s_mark = new();
    private static volatile bool s_any;

    /// <summary>Whether any handler was ever stopped (the cheap test before looking one up).</summary>
    public static bool Any => s_any;

    /// <summary>Taken before a handler's call, for <see cref="Stopped"/> after it.</summary>
    public static long Mark() => LuaState.StoppedCallCount;

    /// <summary>
    /// After a handler's call: whether the watchdog stopped a script call since the mark. If so the handler is
    /// marked, so that it is not called again, and "{what}" is logged as removed.
    /// </summary>
    public static bool Stopped(long mark, Delegate handler, string what)
    {
        if (LuaState.StoppedCallCount == mark)
            return false;
        s_stopped.AddOrUpdate(handler, s_mark);
        s_any = true;
        EngineLog.LogError(what + " removed: the script watchdog had to stop its handler, which is not called again");
        return true;
    }

    /// <summary>Whether the handler was stopped once (and is not to be called).</summary>
    public static bool IsStopped(Delegate handler) => s_any && s_stopped.TryGetValue(handler, out _);
}
