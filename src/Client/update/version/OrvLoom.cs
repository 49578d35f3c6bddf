using Engine;

namespace OrvAppLancher.Version;

/// <summary>
/// The launcher's way back to the main thread and its simple timer, on the object "_OrvLoom": actions queued from any
/// thread run once per frame, delayed actions in the first frame whose game time has reached their due time, and
/// <see cref="RunAsync"/> runs an action on the thread pool with at most <see cref="maxThreads"/> at once. An action
/// that throws is logged and the rest of its batch still runs.
/// </summary>
/// <remarks>
/// The queues are the class's own, so a thread may queue while no dispatcher exists (before the first frame, or right
/// after a <see cref="Release"/>); the dispatcher's object is made only on the thread that runs the frames, which
/// another thread asks for through the frame loop. A worker therefore never touches the scene, and however many queue
/// at once there is one dispatcher and no action is lost.
/// </remarks>
public sealed class OrvLoom : Behaviour
{
    public const string ObjectName = "_OrvLoom";

    public static int maxThreads = 8;

    private static int numThreads;
    private static volatile OrvLoom? _current;
    private static bool initialized;
    // 1 while a request to make the dispatcher on the main thread is on its way.
    private static int s_creationAsked;

    private static readonly List<Action> _actions = [];
    private static readonly List<DelayedQueueItem> _delayed = [];
    private readonly List<Action> _currentActions = [];
    private readonly List<DelayedQueueItem> _currentDelayed = [];

    /// <summary>
    /// The dispatcher, created on first use on the main thread; null while the engine is not playing, and on another
    /// thread until the main thread has made it.
    /// </summary>
    public static OrvLoom? Current
    {
        get
        {
            Initialize();
            return _current;
        }
    }

    /// <summary>Actions running on pool threads now.</summary>
    public static int RunningThreads => Volatile.Read(ref numThreads);

    /// <summary>
    /// Creates "_OrvLoom" with the dispatcher when there is none and the engine is playing; called on another thread,
    /// it asks the main thread to do so at its next frame.
    /// </summary>
    public static void Initialize()
    {
        if (!Application.isPlaying)
            return;
        if (!EngineLoop.IsLoopThread)
        {
            if (_current == null && Interlocked.Exchange(ref s_creationAsked, 1) == 0)
                EngineLoop.Post(CreateAsked);
            return;
        }
        if (initialized)
            return;
        initialized = true;
        var obj = new SceneObject(ObjectName);
        DontDestroyOnLoad(obj);
        _current = obj.AddComponent<OrvLoom>();
    }

    private static void CreateAsked()
    {
        Volatile.Write(ref s_creationAsked, 0);
        Initialize();
    }

    public static void QueueOnMainThread(Action action) => QueueOnMainThread(action, 0f);

    /// <summary>Queues the action for the next frame (time 0) or for the game time now plus the time, in seconds.</summary>
    public static void QueueOnMainThread(Action action, float time)
    {
        if (!Application.isPlaying)
        {
            EngineLog.LogWarning("OrvLoom: no dispatcher while the engine is not playing; an action was dropped.");
            return;
        }
        if (time != 0f)
        {
            lock (_delayed)
                _delayed.Add(new DelayedQueueItem(Time.time + time, action));
        }
        else
        {
            lock (_actions)
                _actions.Add(action);
        }
        Initialize();
    }

    /// <summary>Runs the action on the thread pool, first waiting (1 ms a look) while the cap is reached.</summary>
    public static Thread? RunAsync(Action action)
    {
        Initialize();
        while (Volatile.Read(ref numThreads) >= maxThreads)
            Thread.Sleep(1);
        Interlocked.Increment(ref numThreads);
        ThreadPool.QueueUserWorkItem(RunAction, action);
        return null;
    }

    private static void RunAction(object? action)
    {
        try
        {
            ((Action)action!)();
        }
        catch (Exception e)
        {
            EngineLog.LogError("OrvLoom: a worker action failed: " + e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref numThreads);
        }
    }

    /// <summary>
    /// Destroys the dispatcher's object, dropping the actions still queued; a later use creates a new one. Called on
    /// another thread, it is done on the main thread at its next frame.
    /// </summary>
    public static void Release()
    {
        if (!EngineLoop.IsLoopThread)
        {
            EngineLoop.Post(Release);
            return;
        }
        OrvLoom? loom = _current;
        _current = null;
        initialized = false;
        lock (_actions)
            _actions.Clear();
        lock (_delayed)
            _delayed.Clear();
        if (loom != null && IsAlive(loom))
        {
            loom.gameObject.SetActive(false);
            Destroy(loom.gameObject);
        }
    }

    private void Awake()
    {
        _current = this;
        initialized = true;
    }

    private void OnDisable()
    {
        if (_current == this)
        {
            _current = null;
            initialized = false;
        }
    }

    private void Update()
    {
        lock (_actions)
        {
            _currentActions.Clear();
            _currentActions.AddRange(_actions);
            _actions.Clear();
        }
        foreach (Action action in _currentActions)
            Run(action);
        _currentActions.Clear();
        float now = Time.time;
        lock (_delayed)
        {
            _currentDelayed.Clear();
            foreach (DelayedQueueItem item in _delayed)
            {
                if (item.time <= now)
                    _currentDelayed.Add(item);
            }
            foreach (DelayedQueueItem item in _currentDelayed)
                _delayed.Remove(item);
        }
        foreach (DelayedQueueItem item in _currentDelayed)
            Run(item.action);
        _currentDelayed.Clear();
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            EngineLog.LogError("OrvLoom: a queued action failed: " + e);
        }
    }

    internal static void ResetForTests()
    {
        _current = null;
        initialized = false;
        Volatile.Write(ref s_creationAsked, 0);
        lock (_actions)
            _actions.Clear();
        lock (_delayed)
            _delayed.Clear();
    }
}
