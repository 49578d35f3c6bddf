using Engine;

namespace Client.Update.Http;

/// <summary>
/// Brings the completions of HTTP requests back to the thread that runs the frames: any thread posts an action, and
/// the frame loop runs every action posted before the frame began, in order, before the behaviours' Update. An action
/// that throws is logged and the rest still run.
/// </summary>
internal sealed class MainThreadQueue : IFrameSystem
{
    private static MainThreadQueue s_current = new();

    private readonly Queue<Action> _pending = new();
    private readonly List<Action> _batch = [];

    /// <summary>The queue of this run; a reset for tests starts a new one, so late posts of old requests go nowhere.</summary>
    public static MainThreadQueue Current => s_current;

    /// <summary>Registers the queue with the frame loop when it is not yet; called on the main thread.</summary>
    public void EnsureRegistered()
    {
        if (!EngineLoop.IsRegistered(this))
            EngineLoop.Register(this, FrameStage.BeforeUpdate);
    }

    /// <summary>Queues an action for the next frame; safe from any thread.</summary>
    public void Post(Action action)
    {
        lock (_pending)
            _pending.Enqueue(action);
    }

    /// <summary>Actions waiting for a frame.</summary>
    public int PendingCount
    {
        get
        {
            lock (_pending)
                return _pending.Count;
        }
    }

    public void Tick()
    {
        lock (_pending)
        {
            while (_pending.Count > 0)
                _batch.Add(_pending.Dequeue());
        }
        try
        {
            foreach (Action action in _batch)
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    EngineLog.LogError("An HTTP completion failed: " + e);
                }
            }
        }
        finally
        {
            _batch.Clear();
        }
    }

    internal static void ResetForTests()
    {
        EngineLoop.Unregister(s_current);
        s_current = new MainThreadQueue();
    }
}
