using System.Collections.Concurrent;

namespace Engine.Assets;

/// <summary>
/// Work that other threads hand to the frame loop: each frame, before Update, runs what was queued before the drain
/// began, in order. A callback that throws is logged and the drain goes on.
/// </summary>
internal sealed class MainThreadQueue : IFrameSystem
{
    static readonly MainThreadQueue s_instance = new();
    readonly ConcurrentQueue<Action> _work = new();

    /// <summary>Registers the queue with the loop; call on the loop's thread before work can be posted.</summary>
    internal static void Ensure()
    {
        if (!EngineLoop.IsRegistered(s_instance))
            EngineLoop.Register(s_instance, FrameStage.BeforeUpdate, -100);
    }

    /// <summary>Queues work for the next frame; safe from any thread.</summary>
    internal static void Post(Action work) => s_instance._work.Enqueue(work);

    /// <inheritdoc/>
    public void Tick()
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    internal static void ResetForTests() => s_instance._work.Clear();
}
