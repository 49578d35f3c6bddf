using Engine;

namespace OrvEvent;

/// <summary>
/// The main-thread event trigger on the object "OrvEventObj": queued listener calls (from any thread) run from its
/// frame update, in queue order, at most once every 10 ms.
/// </summary>
public sealed class OrvEventTrigger : Behaviour
{
    public const string ObjectName = "OrvEventObj";

    private static OrvEventTrigger? s_instance;
    private static EventTriggerQueue s_queue = new();

    /// <summary>The trigger, set up on first use.</summary>
    public static OrvEventTrigger Instance
    {
        get
        {
            if (s_instance == null)
                Initilize();
            return s_instance!;
        }
    }

    internal static bool Exists => s_instance != null;

    /// <summary>Finds or creates "OrvEventObj" with the trigger, kept across scene changes; nothing when it exists.</summary>
    public static void Initilize()
    {
        if (s_instance != null)
            return;
        SceneObject obj = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        OrvEventTrigger trigger = obj.GetOrAddComponent<OrvEventTrigger>();
        DontDestroyOnLoad(obj);
        s_queue.ResetGate();
        s_instance = trigger;
    }

    /// <summary>Queues a call of the chain with the record; safe from any thread.</summary>
    public static void TriggerDelegate(AppEventHandler handler, TriggerEventArgs args) => s_queue.Enqueue(handler, args);

    /// <summary>Drops every pending call, destroys the trigger's object and forgets it.</summary>
    public static void Release()
    {
        OrvEventTrigger? trigger = s_instance;
        s_instance = null;
        s_queue.Clear();
        if (trigger != null && IsAlive(trigger))
        {
            // Destruction waits for the end of the frame; hidden now, the object is not found again by an
            // Initilize in this frame, which would take the dying trigger and leave no trigger once it is gone.
            trigger.gameObject.SetActive(false);
            Destroy(trigger.gameObject);
        }
    }

    internal static int PendingCount => s_queue.Count;

    private void Update()
    {
        if (s_instance == this)
            s_queue.Drain();
    }

    private void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        s_queue = new EventTriggerQueue();
    }
}
