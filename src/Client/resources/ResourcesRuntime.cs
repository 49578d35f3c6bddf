/*
 * Resets from the top layer down: pools and their coordinator, then the scheduler, manifest,
 * loader registry and cache, and only then the engine's bundles and the file readers. The last two
 * assignments restore replaceable hooks, with the native size lookup answering -1.
 */
using Engine.Assets;
using OrvBundle;

namespace Client.Resources;

/// <summary>Puts the resources subsystem's static state back to its start, for tests.</summary>
public static class ResourcesRuntime
{
    public static void ResetForTests()
    {
        PoolManager.ResetForTests();
        PoolLoadCoordinator.Release();
        BundleLoadScheduler.Release();
        BundleManifest.Release();
        BundleLoaderRegistry.Release();
        BundleCache.Release();
        AssetThread.ResetForTests();
        AssetBundle.UnloadAllAssetBundles(false);
        VirtualFileSystem.ResetForTests();
        AndroidAssetReader.ResetForTests();
        AndroidBundleFileLoader.NativeFileSize = _ => -1;
        BundleLoadTask.LoaderFactory = BundleLoadTask.PlatformLoader;
    }
}
