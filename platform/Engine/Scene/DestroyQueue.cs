namespace Engine;

/// <summary>Objects waiting to be destroyed at the end of a frame, now or after a delay of scaled time.</summary>
internal static class DestroyQueue
{
    private readonly struct Delayed(EngineObject target, double due)
    {
        public readonly EngineObject Target = target;
        public readonly double Due = due;
    }

    private static readonly List<EngineObject> s_pending = [];
    private static readonly List<EngineObject> s_draining = [];
    private static readonly List<Delayed> s_delayed = [];

    public static int Count => s_pending.Count + s_delayed.Count;

    public static void Enqueue(EngineObject target, float delaySeconds)
    {
        if (delaySeconds > 0f)
            s_delayed.Add(new Delayed(target, Time.timeAsDouble + delaySeconds));
        else
            s_pending.Add(target);
    }

    /// <summary>
    /// The deferred-destruction stage: destroys what was queued before it began and the delayed objects now due;
    /// objects queued by the OnDestroy hooks that run here wait for the next frame.
    /// </summary>
    public static void Drain()
    {
        if (s_delayed.Count > 0)
        {
            double now = Time.timeAsDouble;
            int write = 0;
            for (int read = 0; read < s_delayed.Count; read++)
            {
                Delayed d = s_delayed[read];
                if (d.Due <= now)
                    s_pending.Add(d.Target);
                else if (!d.Target._destroyed)
                    s_delayed[write++] = d;
            }
            s_delayed.RemoveRange(write, s_delayed.Count - write);
        }
        if (s_pending.Count == 0)
            return;
        s_draining.AddRange(s_pending);
        s_pending.Clear();
        foreach (EngineObject target in s_draining)
        {
            if (target._destroyed)
                continue;
            try
            {
                target.DestroyNow();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        s_draining.Clear();
    }

    public static void ResetForTests()
    {
        s_pending.Clear();
        s_draining.Clear();
        s_delayed.Clear();
    }
}
