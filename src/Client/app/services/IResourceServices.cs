namespace Client.App;

/// <summary>What start-up needs of the resources and virtual file system subsystem.</summary>
public interface IResourceServices
{
    /// <summary>Opens the pack file in the virtual file system; false when a pack is there but cannot be used.</summary>
    bool OpenPack(string packFile);

    /// <summary>Starts the pool manager, the pool-load coordinator and the resource facade (bundle manifest).</summary>
    void InitializePools(string resPath, string manifest, Action<bool> done);

    void ReleasePools();

    void ReleaseFileSystem();
}
