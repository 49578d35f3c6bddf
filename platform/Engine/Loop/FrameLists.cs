namespace Engine;

/// <summary>
/// The behaviours waiting for Start, and the buckets of those that take Update, FixedUpdate, LateUpdate and OnGUI: one bucket per
/// behaviour type and hook, run in the order the types first joined.
/// </summary>
internal static class FrameLists
{
    private static readonly List<HookBucket> s_update = [];
    private static readonly List<HookBucket> s_lateUpdate = [];
    private static readonly List<HookBucket> s_gui = [];
    private static readonly List<HookBucket> s_fixedUpdate = [];
    private static readonly List<Behaviour> s_startQueue = [];
    private static readonly List<Behaviour> s_starting = [];

    public static List<HookBucket> Listing(HookKind kind) => kind switch
    {
        HookKind.Update => s_update,
        HookKind.LateUpdate => s_lateUpdate,
        HookKind.FixedUpdate => s_fixedUpdate,
        _ => s_gui,
    };

    private static readonly List<HookBucket> s_joinedDuringPass = [];
    private static List<HookBucket>? s_running;

    /// <summary>
    /// Lists a bucket among those of its hook by its execution order (types of the same order in the order they
    /// joined). A bucket that joins while its hook's pass runs is placed after the pass, so the pass's indexes hold.
    /// </summary>
    public static void Join(HookBucket bucket)
    {
        List<HookBucket> list = Listing(bucket.Kind);
        if (ReferenceEquals(list, s_running))
        {
            s_joinedDuringPass.Add(bucket);
            return;
        }
        Insert(list, bucket);
    }

    private static void Insert(List<HookBucket> list, HookBucket bucket)
    {
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > bucket.Order)
            at--;
        list.Insert(at, bucket);
    }

    public static void QueueStart(Behaviour behaviour)
    {
        if (behaviour._startQueued)
            return;
        behaviour._startQueued = true;
        s_startQueue.Add(behaviour);
    }

    public static void Register(Behaviour behaviour)
    {
        LifecycleMethods methods = behaviour._methods;
        methods.Update?.Add(behaviour);
        methods.LateUpdate?.Add(behaviour);
        methods.OnGUI?.Add(behaviour);
        methods.FixedUpdate?.Add(behaviour);
    }

    public static void Unregister(Behaviour behaviour)
    {
        LifecycleMethods methods = behaviour._methods;
        methods.Update?.Remove(behaviour);
        methods.LateUpdate?.Remove(behaviour);
        methods.OnGUI?.Remove(behaviour);
        methods.FixedUpdate?.Remove(behaviour);
    }

    /// <summary>Runs Start for the behaviours queued before this stage began; later ones wait for the next frame.</summary>
    public static void RunStarts()
    {
        if (s_startQueue.Count == 0)
            return;
        s_starting.AddRange(s_startQueue);
        s_startQueue.Clear();
        foreach (Behaviour behaviour in s_starting)
            behaviour.RunStart();
        s_starting.Clear();
    }

    public static void RunUpdate() => Run(s_update);

    public static void RunLateUpdate() => Run(s_lateUpdate);

    public static void RunGui() => Run(s_gui);

    public static void RunFixedUpdate() => Run(s_fixedUpdate);

    // Buckets of types that join during the pass run from the next frame.
    private static void Run(List<HookBucket> buckets)
    {
        List<HookBucket>? outer = s_running;
        s_running = buckets;
        try
        {
            int count = buckets.Count;
            for (int i = 0; i < count; i++)
                buckets[i].Invoke();
        }
        finally
        {
            s_running = outer;
            foreach (HookBucket joined in s_joinedDuringPass)
                Insert(Listing(joined.Kind), joined);
            s_joinedDuringPass.Clear();
        }
    }

    public static void ResetForTests()
    {
        foreach (List<HookBucket> list in new[] { s_update, s_lateUpdate, s_gui, s_fixedUpdate })
        {
            foreach (HookBucket bucket in list)
                bucket.Clear();
            list.Clear();
        }
        s_startQueue.Clear();
        s_starting.Clear();
        s_joinedDuringPass.Clear();
        s_running = null;
    }
}
