/*
 * Routes a pool request one of three ways: a pool that already exists answers at once, a pending
 * request for the same name takes the caller as one more waiter, and otherwise a new request is
 * registered and its bundle load started. The bundle result comes back through Deliver, which
 * takes the request out of Pending and hands it the record. The static entry points forward to a
 * shared instance, so Initialize, or a first read of Instance, must come before them. Names are
 * lower-cased on entry because Pending compares keys ordinally.
 */
using Engine;

namespace Client.Resources;

/// <summary>
/// Answers a pool request from the existing pool, joins it to the pending load of the same resource, or starts the
/// bundle load with a new load request, so each resource is loaded once however many ask for it at once.
/// </summary>
public sealed class PoolLoadCoordinator
{
    private static PoolLoadCoordinator? s_instance;

    public static PoolLoadCoordinator Instance => s_instance ??= new PoolLoadCoordinator();

    /// <summary>The pending requests by lower-case name; also the lock of the coordinator.</summary>
    public Dictionary<string, PoolLoadRequest> Pending { get; } = new(StringComparer.Ordinal);

    public static void Initialize() => _ = Instance;

    public static void Release()
    {
        // Tests the field, not Instance, since reading the property would create a coordinator
        // just to release it.
        if (s_instance == null)
        {
            return;
        }

        lock (s_instance.Pending)
        {
            // A bundle result that arrives after this finds no request, so Deliver returns without
            // calling the waiters.
            s_instance.Pending.Clear();
        }

        s_instance = null;
    }

    /// <summary>
    /// Before Initialize or after Release this does nothing, and the callback is not invoked.
    /// </summary>
    public static void Load(string name, PoolObjectCallback? callback, bool createOnly, PoolPolicy policy, PoolResKind kind,
        int keepMinutes, int initCount, bool isBuildIn) =>
        s_instance?.LoadObject(name, callback, createOnly, policy, kind, keepMinutes, initCount, isBuildIn);

    public static void LoadAsset(string name, string assetName, PoolAssetCallback? callback, bool createOnly,
        PoolPolicy policy, PoolResKind kind, int keepMinutes, int initCount, bool isBuildIn) =>
        s_instance?.LoadAssetOf(name, assetName, callback, createOnly, policy, kind, keepMinutes, initCount, isBuildIn);

    /// <summary>
    /// Works only while the load is pending; after delivery the request is gone from Pending and
    /// the call has no effect.
    /// </summary>
    public static void UnLoad(string name, PoolObjectCallback? callback) =>
        s_instance?.GetRequest(name?.ToLowerInvariant() ?? "")?.RemoveCallback(callback);

    public static void UnLoad(string name, PoolAssetCallback? callback) =>
        s_instance?.GetRequest(name?.ToLowerInvariant() ?? "")?.RemoveCallback(callback);

    public void LoadObject(string name, PoolObjectCallback? callback, bool createOnly, PoolPolicy policy, PoolResKind kind,
        int keepMinutes, int initCount, bool isBuildIn)
    {
        name = (name ?? "").ToLowerInvariant();
        if (PoolManager.HasPool(name))
        {
            // Runs before this method returns. With createOnly the caller gets success with a null
            // object, so null alone does not mean failure.
            callback?.Invoke(name, true, createOnly ? null : PoolManager.Spawn(name));
            return;
        }

        if (GetRequest(name) is { } pending)
        {
            // The first caller's kind, keepMinutes, initCount and isBuildIn stand; a joining
            // caller adds only its policy, callback and createOnly.
            pending.AddCallback(policy, callback, createOnly);
            return;
        }

        var request = CreateRequest(name, policy, keepMinutes, kind, initCount);
        if (request == null)
        {
            callback?.Invoke(name, false, null);
            return;
        }

        // The waiter is attached before the load starts, so it is in place however early the
        // result arrives.
        request.AddCallback(policy, callback, createOnly);
        Start(request, name, isBuildIn, kind == PoolResKind.UI);
    }

    public void LoadAssetOf(string name, string assetName, PoolAssetCallback? callback, bool createOnly, PoolPolicy policy,
        PoolResKind kind, int keepMinutes, int initCount, bool isBuildIn)
    {
        name = (name ?? "").ToLowerInvariant();
        if (PoolManager.HasPool(name))
        {
            callback?.Invoke(name, true, createOnly ? null : PoolManager.GetAsset(name, assetName));
            return;
        }

        if (GetRequest(name) is { } pending)
        {
            pending.AddCallback(policy, assetName, callback, createOnly);
            return;
        }

        var request = CreateRequest(name, policy, keepMinutes, kind, initCount);
        if (request == null)
        {
            callback?.Invoke(name, false, null);
            return;
        }

        request.AddCallback(policy, assetName, callback, createOnly);
        // Asset requests never ask for priority, whatever their kind; LoadObject asks for it when
        // the kind is UI.
        Start(request, name, isBuildIn, false);
    }

    private void Start(PoolLoadRequest request, string name, bool isBuildIn, bool priority)
    {
        // Registered before the load begins, because Deliver drops a result whose name is not in
        // Pending.
        AddRequest(request);
        ResourceFacade.LoadBundle(name, OnBundleLoaded, OnBundleFailed, null, true, isBuildIn, priority);
    }

    /// <summary>
    /// Looks the name up as given, so callers pass it already lower-cased.
    /// </summary>
    public bool IsPending(string name)
    {
        lock (Pending)
        {
            return Pending.ContainsKey(name);
        }
    }

    public PoolLoadRequest? GetRequest(string name)
    {
        lock (Pending)
        {
            return Pending.GetValueOrDefault(name);
        }
    }

    public void AddRequest(PoolLoadRequest request)
    {
        lock (Pending)
        {
            Pending.TryAdd(request.Name, request);
        }
    }

    public void RemoveRequest(string name)
    {
        lock (Pending)
        {
            Pending.Remove(name);
        }
    }

    /// <summary>The request class of the kind; a kind outside 0 to 5 is refused (logged) with null.</summary>
    public PoolLoadRequest? CreateRequest(string name, PoolPolicy policy, int keepMinutes, PoolResKind kind, int initCount)
    {
        switch (kind)
        {
            // None shares the scene-object request with Model, UI and Effect.
            case PoolResKind.None or PoolResKind.Model or PoolResKind.UI or PoolResKind.Effect:
                return new PooledSceneObjectLoadRequest(name, policy, keepMinutes, kind, initCount);
            case PoolResKind.Atlas or PoolResKind.Audio:
                return new PooledAssetLoadRequest(name, policy, keepMinutes, kind, initCount);
            default:
                EngineLog.LogError("Pool load of " + name + " refused: unknown resource kind " + (int)kind);
                // The load methods turn this null into a callback with success false, and nothing
                // is added to Pending.
                return null;
        }
    }

    /// <summary>
    /// A null record is how a failed load shows here, so it is delivered as success false.
    /// </summary>
    public void OnBundleLoaded(string name, BundleRecord? record) => Deliver(name, record != null, record);

    public void OnBundleFailed(string name) => Deliver(name, false, null);

    public void Deliver(string name, bool success, BundleRecord? record)
    {
        var request = GetRequest(name);
        if (request == null)
        {
            return;
        }

        // Dropped before the waiters run, so a waiter that asks again starts a new load instead of joining this one.
        RemoveRequest(name);
        // Called outside the lock on Pending, so waiters do not hold up other threads' lookups.
        request.OnLoaded(name, success, record);
    }
}
