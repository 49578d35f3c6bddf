using Engine;

namespace Client.Resources;

/// <summary>One waiter of a pool load: an object or an asset callback, whether it only wants the pool made, and which asset.</summary>
public sealed class LoadRequestCallbacks
{
    public PoolObjectCallback? OnObject { get; init; }

    public bool CreateOnly { get; init; }

    public PoolAssetCallback? OnAsset { get; init; }

    public string AssetName { get; init; } = "";
}

/// <summary>
/// Everybody who waits for one pooled resource while its bundle loads. When the bundle arrives the request makes
/// the pool, registers it and hands each waiter its object or asset. A waiter bound to a destroyed scene object is
/// skipped; one that throws is logged and the next is called.
/// </summary>
public abstract class PoolLoadRequest
{
    private readonly List<int> _order = [];

    protected PoolLoadRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
    {
        Name = name;
        Policy = policy;
        KeepMinutes = keepMinutes;
        Kind = kind;
        InitCount = initCount;
    }

    public string Name { get; private set; }

    public PoolPolicy Policy { get; private set; }

    public int KeepMinutes { get; }

    public int InitCount { get; }

    public PoolResKind Kind { get; }

    public int NextCallbackId { get; private set; }

    public Dictionary<int, LoadRequestCallbacks> Callbacks { get; } = [];

    /// <summary>The waiters in the order they were added.</summary>
    protected IEnumerable<LoadRequestCallbacks> Waiters()
    {
        foreach (var id in _order.ToArray())
        {
            if (Callbacks.TryGetValue(id, out var waiter))
            {
                yield return waiter;
            }
        }
    }

    public abstract void OnLoaded(string name, bool success, BundleRecord? record);

    public virtual void AddCallback(PoolPolicy policy, PoolObjectCallback? callback, bool createOnly)
    {
        if (callback == null)
        {
            return;
        }

        RaisePolicy(policy);
        Store(new LoadRequestCallbacks { OnObject = callback, CreateOnly = createOnly });
    }

    public virtual void RaisePolicy(PoolPolicy policy)
    {
        if (policy > Policy)
        {
            Policy = policy;
        }
    }

    public virtual void AddCallback(PoolPolicy policy, string assetName, PoolAssetCallback? callback, bool createOnly)
    {
        if (callback == null)
        {
            return;
        }

        RaisePolicy(policy);
        Store(new LoadRequestCallbacks { OnAsset = callback, CreateOnly = createOnly, AssetName = assetName ?? "" });
    }

    public virtual void RemoveCallback(PoolObjectCallback? callback) =>
        RemoveFirst(callback == null ? null : w => w.OnObject == callback);

    /// <summary>Makes the pool class of the kind, initialises it with the record and registers it.</summary>
    public virtual PoolObject MakePool(BundleRecord record)
    {
        PoolObject pool = Kind switch
        {
            PoolResKind.Model => new AnimatedPoolObject(),
            PoolResKind.UI => new UIPoolObject(),
            PoolResKind.Effect => new EffectPoolObject(),
            PoolResKind.Atlas => Client.App.AppServices.Ui.NewAtlasPool(),
            PoolResKind.Audio => new AudioPoolObject(),
            _ => new PoolObject(),
        };
        pool.Init(record, PoolManager.RootTransform, Policy, Kind, KeepMinutes, InitCount);
        PoolManager.AddPool(pool);
        return pool;
    }

    public virtual void RemoveCallback(PoolAssetCallback? callback) =>
        RemoveFirst(callback == null ? null : w => w.OnAsset == callback);

    public int NextId() => NextCallbackId++;

    public void Clear()
    {
        Callbacks.Clear();
        _order.Clear();
        NextCallbackId = 0;
        Name = "";
    }

    /// <summary>True when the callback may be called: it is not bound to a destroyed engine object.</summary>
    protected static bool Callable(Delegate? callback) =>
        callback != null && !EngineObject.IsDelegateTargetDestroyed(callback);

    private void Store(LoadRequestCallbacks waiter)
    {
        var id = NextId();
        Callbacks[id] = waiter;
        _order.Add(id);
    }

    private void RemoveFirst(Func<LoadRequestCallbacks, bool>? match)
    {
        if (match == null)
        {
            return;
        }

        foreach (var id in _order)
        {
            if (match(Callbacks[id]))
            {
                Callbacks.Remove(id);
                _order.Remove(id);
                return;
            }
        }
    }
}

/// <summary>Delivers scene objects: a spawn of the new pool, or with policy None a fresh copy per waiter.</summary>
public class SceneObjectLoadRequest : PoolLoadRequest
{
    public SceneObjectLoadRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
        : base(name, policy, keepMinutes, kind, initCount)
    {
    }

    public override void OnLoaded(string name, bool success, BundleRecord? record)
    {
        PoolObject? pool = null;
        SceneObject? template = null;
        Prefab? prefab = null;
        var delivered = false;
        if (success && record != null)
        {
            if (Policy != PoolPolicy.None)
            {
                pool = MakePool(record);
                delivered = EngineObject.IsAlive(pool.Template);
                if (!delivered && PoolManager.Instance.Pools.TryGetValue(pool.ResId, out var registered)
                    && ReferenceEquals(registered, pool))
                {
                    // A bundle without a scene object gives no instances: the pool is not kept to answer later loads.
                    PoolManager.DestroyPool(pool.ResId);
                }
            }
            else
            {
                switch (record.GetMainAsset())
                {
                    case Prefab p:
                        prefab = p;
                        break;
                    case SceneObject s:
                        template = s;
                        break;
                }

                delivered = prefab != null || EngineObject.IsAlive(template);
            }
        }

        foreach (var waiter in Waiters())
        {
            if (!Callable(waiter.OnObject))
            {
                continue;
            }

            try
            {
                if (!success)
                {
                    waiter.OnObject!(name, false, null);
                }
                else if (pool != null)
                {
                    waiter.OnObject!(name, delivered, delivered && !waiter.CreateOnly ? pool.Spawn() : null);
                }
                else if (delivered)
                {
                    waiter.OnObject!(name, true, Copy(name, prefab, template));
                }
                else
                {
                    waiter.OnObject!(name, false, null);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                LogFailure(e);
            }
        }

        AfterDelivery(record);
    }

    protected virtual void LogFailure(Exception e) => EngineLog.LogError(e.StackTrace ?? e.ToString());

    protected virtual void AfterDelivery(BundleRecord? record)
    {
    }

    private SceneObject Copy(string name, Prefab? prefab, SceneObject? template)
    {
        var copy = prefab != null ? EngineObject.Instantiate(prefab) : EngineObject.Instantiate(template!);
        var marker = copy.GetOrAddComponent<OrvBundle.PoolObj>();
        marker.ResId = name;
        marker.Trans = copy.transform;
        marker.PType = PoolPolicy.None;
        marker.PUType = Kind;
        return copy;
    }
}

/// <summary>The scene-object request of the coordinator: logs a failing waiter in full and touches the record at the end.</summary>
public sealed class PooledSceneObjectLoadRequest : SceneObjectLoadRequest
{
    public PooledSceneObjectLoadRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
        : base(name, policy, keepMinutes, kind, initCount)
    {
    }

    protected override void LogFailure(Exception e) => EngineLog.LogError(e.Message + "\n" + e.StackTrace);

    protected override void AfterDelivery(BundleRecord? record) => record?.Touch();
}

/// <summary>Delivers assets of the new pool (policy None becomes UseTime).</summary>
public class AssetLoadRequest : PoolLoadRequest
{
    public AssetLoadRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
        : base(name, policy, keepMinutes, kind, initCount)
    {
    }

    public override void OnLoaded(string name, bool success, BundleRecord? record)
    {
        PoolObject? pool = null;
        if (success && record != null)
        {
            RaisePolicy(PoolPolicy.UseTime);
            pool = MakePool(record);
        }

        var delivered = pool != null;
        foreach (var waiter in Waiters())
        {
            if (!Callable(waiter.OnAsset))
            {
                continue;
            }

            try
            {
                if (!success)
                {
                    waiter.OnAsset!(name, false, null);
                }
                else
                {
                    waiter.OnAsset!(name, delivered, delivered && !waiter.CreateOnly ? pool!.LoadAsset(waiter.AssetName) : null);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogError(e.ToString());
            }
        }
    }
}

/// <summary>The asset request of the coordinator; it behaves as <see cref="AssetLoadRequest"/>.</summary>
public sealed class PooledAssetLoadRequest : AssetLoadRequest
{
    public PooledAssetLoadRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
        : base(name, policy, keepMinutes, kind, initCount)
    {
    }
}
