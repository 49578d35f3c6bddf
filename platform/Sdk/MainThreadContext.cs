using System.Collections.Concurrent;
using Engine;

namespace Sdk;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread (Java callbacks, SDK answers) runs on the
/// frame loop's thread, before Update of the next frame, in the order posted. Each frame runs only what was queued
/// before the drain began; work that throws is logged and the rest runs.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext, IFrameSystem
{
    private static readonly MainThreadContext s_instance = new();
    private readonly ConcurrentQueue<(SendOrPostCallback Work, object? State)> _work = new();

    private MainThreadContext()
    {
    }

    /// <summary>The one context.</summary>
    public static MainThreadContext Instance => s_instance;

    /// <summary>Work waiting for the next frame.</summary>
    public static int Pending => s_instance._work.Count;

    /// <summary>Registers the context with the frame loop; call it on the loop's thread before work can arrive.</summary>
    public static void Ensure()
    {
        if (!EngineLoop.IsRegistered(s_instance))
            EngineLoop.Register(s_instance, FrameStage.BeforeUpdate, -90);
    }

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_instance.Post(_ => action(), null);
    }

    /// <inheritdoc/>
    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _work.Enqueue((d, state));
    }

    /// <summary>Not offered: waiting on the main thread from another thread could hang both.</summary>
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Post to the main thread; it cannot be waited for.");

    /// <inheritdoc/>
    public override SynchronizationContext CreateCopy() => this;

    /// <inheritdoc/>
    public void Tick()
    {
        int count = _work.Count;
        for (int i = 0; i < count && _work.TryDequeue(out var item); i++)
        {
            try
            {
                item.Work(item.State);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>Drops queued work.</summary>
    public static void ResetForTests() => s_instance._work.Clear();
}
