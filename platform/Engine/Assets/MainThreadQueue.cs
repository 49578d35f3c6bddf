using System.Collections.Concurrent;

namespace Engine.Assets;

/// <summary>
/// Work that other threads hand to the frame loop: each frame, before Update, runs what was queued before the drain
/// began, in order. A callback that throws is logged and the drain goes on.
/// </summary>
internal sealed class MainThreadQueue : IFrameSystem
{
    static readonly MainThreadQueue s_instance = new();
    static int s_generation;
    readonly ConcurrentQueue<(int Generation, Action Work, Action? Stale)> _work = new();

    /// <summary>Changes when the engine is reset; work started before a reset is not run after it.</summary>
    internal static int Generation => Volatile.Read(ref s_generation);

    /// <summary>Registers the queue with the loop; call on the loop's thread before work can be posted.</summary>
    internal static void Ensure()
    {
        if (!EngineLoop.IsRegistered(s_instance))
            EngineLoop.Register(s_instance, FrameStage.BeforeUpdate, -100);
    }

    /// <summary>
    /// Queues work for the next frame; safe from any thread. <paramref name="generation"/> is the
    /// <see cref="Generation"/> read when the work was started: after an engine reset in between, the work is dropped
    /// and <paramref name="stale"/> runs instead (to release what the work held).
    /// </summary>
    internal static void Post(int generation, Action work, Action? stale = null)
    {
        if (generation != Generation)
        {
            stale?.Invoke();
            return;
        }
        s_instance._work.Enqueue((generation, work, stale));
    }

    /// <inheritdoc/>
    public void Tick()
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var item); i++)
        {
            try
            {
                if (item.Generation == Generation)
                    item.Work();
                else
                    item.Stale?.Invoke();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    internal static void ResetForTests()
    {
        Interlocked.Increment(ref s_generation);
        while (s_instance._work.TryDequeue(out var item))
            item.Stale?.Invoke();
    }
}
