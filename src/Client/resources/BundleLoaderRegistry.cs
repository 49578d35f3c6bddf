using OrvTimer;

namespace Client.Resources;

/// <summary>
/// Keeps the queued bundle load tasks, keyed by (requester, bundle name), and starts them in batches of
/// <see cref="BatchSize"/> on the timer service's fixed step; a batch ends when every task of it has completed or
/// failed. A request for a pending (requester, name) joins that task. Immediate loads start at once.
/// </summary>
public sealed class BundleLoaderRegistry
{
    public const int BatchSize = 10;

    private static BundleLoaderRegistry? s_instance;
    private readonly List<(string Requester, string Name)> _order = [];

    private BundleLoaderRegistry()
    {
        Reset();
    }

    public static BundleLoaderRegistry Instance => s_instance ??= new BundleLoaderRegistry();

    public Dictionary<(string Requester, string Name), BundleLoadTask> Tasks { get; } = [];

    public List<(string Requester, string Name)> Started { get; } = [];

    public int TimerId { get; private set; } = -1;

    public int StartedCount { get; private set; }

    public BundleLoadTask? Current { get; private set; }

    public static void Init() => _ = Instance;

    public static void Release()
    {
        s_instance?.Clear();
        s_instance = null;
    }

    public static string LoadNow(string requester, string name, BundleLoadMode mode, BundleLoadedCallback? loaded,
        BundleFailedCallback? failed, BundleProgressCallback? progress, bool isBuildIn) =>
        Instance.Load(requester, name, false, mode, loaded, failed, progress, isBuildIn);

    public static string LoadQueued(string requester, string name, BundleLoadMode mode, BundleLoadedCallback? loaded,
        BundleFailedCallback? failed, BundleProgressCallback? progress, bool isBuildIn) =>
        Instance.Load(requester, name, true, mode, loaded, failed, progress, isBuildIn);

    /// <summary>Queues or starts a load; gives the id of the handlers, or "null" for an empty name (refused at once).</summary>
    public string Load(string requester, string name, bool queued, BundleLoadMode mode, BundleLoadedCallback? loaded,
        BundleFailedCallback? failed, BundleProgressCallback? progress, bool isBuildIn)
    {
        requester ??= "";
        if (string.IsNullOrEmpty(name))
        {
            failed?.Invoke(requester, name ?? "", "reason: " + name + " not found");
            return "null";
        }

        var key = (requester, name.Replace("\0", "", StringComparison.Ordinal));
        if (queued && Tasks.TryGetValue(key, out var pending))
        {
            return pending.AddCallbacks(loaded, failed, progress);
        }

        var task = new BundleLoadTask(name) { Requester = requester, Mode = mode, Queued = queued, IsBuildIn = isBuildIn };
        var id = task.AddCallbacks(loaded, failed, progress);
        if (queued)
        {
            Tasks[key] = task;
            _order.Add(key);
        }
        else
        {
            task.Start();
            task.Dispose();
        }

        return id;
    }

    /// <summary>
    /// The fixed-step handler: finishes the tasks of the running batch that have completed or failed (each key is
    /// dropped before its handlers run, so a request made from a handler starts a new task); when the batch is over,
    /// starts the next tasks in the order they were queued.
    /// </summary>
    public void Tick(float step)
    {
        if (Tasks.Count == 0)
        {
            return;
        }

        for (var i = 0; i < Started.Count;)
        {
            var key = Started[i];
            if (!Tasks.TryGetValue(key, out var task))
            {
                Started.RemoveAt(i);
                continue;
            }

            Current = task;
            if (task.State == BundleLoadState.Loading)
            {
                i++;
                continue;
            }

            Started.RemoveAt(i);
            Tasks.Remove(key);
            _order.Remove(key);
            task.Finish();
            task.Dispose();
        }

        if (Started.Count != 0)
        {
            return;
        }

        StartedCount = 0;
        foreach (var key in _order.ToArray())
        {
            if (StartedCount >= BatchSize)
            {
                break;
            }

            if (!Tasks.TryGetValue(key, out var task) || Started.Contains(key))
            {
                continue;
            }

            Current = task;
            Started.Add(key);
            StartedCount++;
            task.Start();
        }
    }

    public void Clear()
    {
        if (TimerId >= 0)
        {
            TimerMgr.Remove(TimerId);
        }

        TimerId = -1;
        foreach (var task in Tasks.Values)
        {
            task.Dispose();
        }

        Tasks.Clear();
        _order.Clear();
        Started.Clear();
        StartedCount = 0;
    }

    private void Reset()
    {
        Tasks.Clear();
        _order.Clear();
        if (TimerId != -1)
        {
            TimerMgr.Remove(TimerId);
        }

        Started.Clear();
        StartedCount = 0;
        TimerId = TimerMgr.SetFixTimer(Tick);
    }
}
