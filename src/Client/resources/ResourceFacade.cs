namespace Client.Resources;

/// <summary>The static entry through which the client starts, uses and releases the bundle machinery.</summary>
public static class ResourceFacade
{
    /// <summary>Makes the scheduler (with the asset thread, the loader registry and the bundle cache) and loads the manifest.</summary>
    public static void Init(string resourceFolder, string manifestName, Action<bool> completion) =>
        BundleLoadScheduler.Instance.Init(resourceFolder, manifestName, completion);

    public static void Release() => BundleLoadScheduler.Release();

    /// <summary>Asks for a bundle; nothing happens before <see cref="Init"/>. The record (or null) arrives through onLoaded.</summary>
    public static void LoadBundle(string name, BundleRequestLoaded? onLoaded, BundleRequestFailed? onFailed,
        BundleRequestProgress? onProgress, bool isAsync, bool isBuildIn, bool isPriority) =>
        BundleLoadScheduler.Load(name, onLoaded, onFailed, onProgress, isAsync, isBuildIn, isPriority);

    public static BundleRecord? GetBundle(string name) => BundleCache.Get(name);

    public static void UnloadUnused() => BundleCache.RecycleNow();

    public static void TouchDependencies(string storedName) => BundleCache.TouchDependencies(storedName);

    /// <summary>Callers report that they no longer need a bundle; bundles are freed only by the cache's recycling.</summary>
    public static void ReleaseBundle(string name, bool flag)
    {
    }
}
