using Client.Foundation;
using Client.Resources;
using Engine;
using OrvBundle;

namespace Client.App;

/// <summary>
/// The resources subsystem as start-up drives it: the pack in the virtual file system (which then serves the
/// foundation's file reads), the pools with the resource facade and the bundle manifest, and their release.
/// </summary>
internal sealed class ResourceServices : IResourceServices
{
    /// <summary>Opens the pack in storage, where the first-run extraction put it. False when a pack is there but refused.</summary>
    public bool OpenPack(string packFile)
    {
        FoundationServices.FileSystem = new VirtualFileSystemService();
        var path = packFile;
        VirtualFileSystem.Load(path);
        if (VirtualFileSystem.Pack == null && File.Exists(path))
        {
            return false;
        }

        if (VirtualFileSystem.Pack == null)
        {
            EngineLog.LogWarning("No pack file at " + packFile + "; only loose and shipped files are read.");
        }

        return true;
    }

    public void InitializePools(string resPath, string manifest, Action<bool> done)
    {
        PoolService.Initialize(resPath, manifest, done);
        FoundationServices.AssetThread = AssetThread.Instance;
    }

    public void ReleasePools()
    {
        PoolService.Release();
        FoundationServices.AssetThread = null;
    }

    public void ReleaseFileSystem()
    {
        VirtualFileSystem.Release();
        FoundationServices.FileSystem = null;
    }
}
