/*
 * Forwards each call to one of three static layers and keeps no state itself: loads, pool creation
 * and unloads go to PoolLoadCoordinator, recycling and pool destruction to PoolManager, and bundle
 * work to ResourceFacade. Initialize must run first, because bundle requests do nothing until
 * ResourceFacade is initialised.
 */
using Engine;

namespace Client.Resources;

/// <summary>The one entry for pooled scene objects and assets, and the start and end of the pool machinery.</summary>
public static class PoolService
{
    public static void Initialize(string resourceFolder, string manifestName, Action<bool> completion)
    {
        // Both pool layers are set up before the manifest load starts, so they are ready by the
        // time completion can be called.
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
        ResourceFacade.Init(resourceFolder, manifestName, completion);
    }

    public static void Release()
    {
        // The pool layers are released before the bundle scheduler they sit on.
        PoolManager.Release();
        PoolLoadCoordinator.Release();
        ResourceFacade.Release();
    }

    public static void Load(string name, PoolObjectCallback? callback, bool isBuildIn, PoolPolicy ptype, PoolResKind putype,
        int userInterval, int initCount) =>
        PoolLoadCoordinator.Load(name, callback, false, ptype, putype, userInterval, initCount, isBuildIn);

    /// <summary>
    /// Differs from Load only in the true passed as the coordinator's third argument; the asset
    /// overloads differ in the same way.
    /// </summary>
    public static void CreatePool(string name, PoolObjectCallback? callback, bool isBuildIn, PoolPolicy ptype,
        PoolResKind putype, int userInterval, int initCount) =>
        PoolLoadCoordinator.Load(name, callback, true, ptype, putype, userInterval, initCount, isBuildIn);

    public static void Load(string name, string assetName, PoolAssetCallback? callback, bool isBuildIn, PoolPolicy ptype,
        PoolResKind putype, int userInterval, int initCount) =>
        PoolLoadCoordinator.LoadAsset(name, assetName, callback, false, ptype, putype, userInterval, initCount, isBuildIn);

    public static void CreatePool(string name, string assetName, PoolAssetCallback? callback, bool isBuildIn,
        PoolPolicy ptype, PoolResKind putype, int userInterval, int initCount) =>
        PoolLoadCoordinator.LoadAsset(name, assetName, callback, true, ptype, putype, userInterval, initCount, isBuildIn);

    public static void UnLoad(string name, PoolObjectCallback? callback) => PoolLoadCoordinator.UnLoad(name, callback);

    public static void UnLoad(string name, PoolAssetCallback? callback) => PoolLoadCoordinator.UnLoad(name, callback);

    public static void Destroy(SceneObject? obj) => PoolManager.Recycle(obj);

    /// <summary>
    /// The name is lower-cased with invariant rules and null becomes ""; the load and unload calls
    /// pass their names on unchanged.
    /// </summary>
    public static void DestroyPool(string name) => PoolManager.DestroyPool(name?.ToLowerInvariant() ?? "");

    public static void ClearLevelPools() => PoolManager.ClearLevelPools();

    public static void UnloadUnused() => ResourceFacade.UnloadUnused();
}
