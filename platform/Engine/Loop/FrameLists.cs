namespace Engine;

/// <summary>The behaviours waiting for Start and the lists of those that take Update, LateUpdate and OnGUI.</summary>
internal static class FrameLists
{
    public static readonly BehaviourList Update = new(BehaviourList.Kind.Update);
    public static readonly BehaviourList LateUpdate = new(BehaviourList.Kind.LateUpdate);
    public static readonly BehaviourList Gui = new(BehaviourList.Kind.OnGUI);
    private static readonly List<Behaviour> s_startQueue = [];
    private static readonly List<Behaviour> s_starting = [];

    public static void QueueStart(Behaviour behaviour)
    {
        if (behaviour._startQueued)
            return;
        behaviour._startQueued = true;
        s_startQueue.Add(behaviour);
    }

    public static void Register(Behaviour behaviour)
    {
        if (behaviour._update is { } update)
            Update.Add(behaviour, update);
        if (behaviour._lateUpdate is { } late)
            LateUpdate.Add(behaviour, late);
        if (behaviour._onGUI is { } gui)
            Gui.Add(behaviour, gui);
    }

    public static void Unregister(Behaviour behaviour)
    {
        Update.Remove(behaviour);
        LateUpdate.Remove(behaviour);
        Gui.Remove(behaviour);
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

    public static void ResetForTests()
    {
        Update.Clear();
        LateUpdate.Clear();
        Gui.Clear();
        s_startQueue.Clear();
        s_starting.Clear();
    }
}
