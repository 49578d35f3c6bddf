using Engine;
using OrvBundle;
using OrvTimer;

namespace Client.Resources;

/// <summary>
/// The single owner of every pool, by name, under "_PoolMgr" (at depth 100000, kept across scene changes). It hands
/// out and takes back instances and disposes pools by their policy: idle time-kept pools on a minute tick, level
/// pools after a scene load, any pool on request or at release.
/// </summary>
public sealed class PoolManager
{
    public const string RootName = "_PoolMgr";

    private static PoolManager? s_instance;
    private readonly List<string> _scratch = [];

    private PoolManager()
    {
        var root = SceneObject.Find(RootName) ?? new SceneObject(RootName);
        Root = root;
        root.transform.position = new Vector3(0, 0, 100000);
        EngineObject.DontDestroyOnLoad(root);
        if (RecycleTimerId >= 0)
        {
            TimerMgr.Remove(RecycleTimerId);
        }

        RecycleTimerId = TimerMgr.SetEveryMinute(OnRecycleTick, RecycleMinutes);
    }

    public static PoolManager Instance => s_instance ??= new PoolManager();

    public static bool Exists => s_instance != null;

    public SceneObject Root { get; }

    public static Transform? RootTransform => s_instance?.Root.transform;

    public int RecycleTimerId { get; private set; } = -1;

    public int RecycleMinutes { get; } = 1;

    public Dictionary<string, PoolObject> Pools { get; } = new(StringComparer.Ordinal);

    public static void Initialize() => _ = Instance;

    public static bool HasPool(string name) => s_instance != null && s_instance.HasPoolNamed(name?.ToLowerInvariant());

    public bool HasPoolNamed(string? name) => !string.IsNullOrEmpty(name) && Pools.ContainsKey(name);

    public static SceneObject? Spawn(string name) => s_instance?.SpawnFrom(name?.ToLowerInvariant());

    public SceneObject? SpawnFrom(string? name) =>
        name != null && Pools.TryGetValue(name, out var pool) ? pool.Spawn() : null;

    public static object? GetAsset(string poolName, string assetName) =>
        s_instance != null && poolName != null && s_instance.Pools.TryGetValue(poolName, out var pool)
            ? pool.LoadAsset(assetName)
            : null;

    public static void AddPool(PoolObject pool) => s_instance?.Register(pool);

    /// <summary>Registers the pool; an empty or taken name is reported and the pool is not registered.</summary>
    public void Register(PoolObject pool)
    {
        ArgumentNullException.ThrowIfNull(pool);
        if (string.IsNullOrEmpty(pool.ResId) || Pools.ContainsKey(pool.ResId))
        {
            EngineLog.LogError("has the pool Name:" + pool.ResId);
            return;
        }

        Pools[pool.ResId] = pool;
    }

    public static void Recycle(SceneObject? obj) => s_instance?.TakeBack(obj);

    /// <summary>
    /// Takes an instance back into its pool; an object of no existing pool (policy None, a disposed pool, no
    /// marker) is destroyed after 0.3 s, and a UI one reports its bundle as no longer needed.
    /// </summary>
    public void TakeBack(SceneObject? obj)
    {
        if (!EngineObject.IsAlive(obj))
        {
            return;
        }

        var marker = obj.GetComponent<PoolObj>();
        if (marker != null && marker.PType != PoolPolicy.None && Pools.TryGetValue(marker.ResId, out var pool))
        {
            pool.Recycle(obj);
            return;
        }

        if (marker != null && marker.PUType == PoolResKind.UI)
        {
            ResourceFacade.ReleaseBundle(marker.ResId, true);
        }

        EngineObject.Destroy(obj, 0.3f);
    }

    public static void DestroyPool(string name) => s_instance?.DisposePool(name);

    public void DisposePool(string name)
    {
        if (name != null && Pools.Remove(name, out var pool))
        {
            pool.Dispose();
        }
    }

    public static void ClearLevelPools() => s_instance?.DisposeWhere(p => p.Policy == PoolPolicy.Level);

    public static void Release()
    {
        var manager = s_instance;
        s_instance = null;
        manager?.ReleaseAll();
    }

    private void ReleaseAll()
    {
        TimerMgr.Remove(RecycleTimerId);
        RecycleTimerId = -1;
        DisposeWhere(_ => true);
        if (EngineObject.IsAlive(Root))
        {
            EngineObject.DestroyImmediate(Root);
        }
    }

    /// <summary>The minute tick: disposes every time-kept pool idle for its keep time or longer.</summary>
    private void OnRecycleTick(int id, int remaining)
    {
        if (id == RecycleTimerId)
        {
            DisposeWhere(p => p.Policy == PoolPolicy.UseTime && !p.IsWithinKeepTime());
        }
    }

    internal void RecycleTick() => OnRecycleTick(RecycleTimerId, 0);

    private void DisposeWhere(Func<PoolObject, bool> match)
    {
        _scratch.Clear();
        foreach (var (name, pool) in Pools)
        {
            if (match(pool))
            {
                _scratch.Add(name);
            }
        }

        foreach (var name in _scratch)
        {
            DisposePool(name);
        }

        _scratch.Clear();
    }

    internal static void ResetForTests() => s_instance = null;
}
