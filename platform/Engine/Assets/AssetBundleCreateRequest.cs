namespace Engine.Assets;

/// <summary>
/// The asynchronous load of a bundle file (<see cref="AssetBundle.LoadFromFileAsync"/>): <see cref="AsyncOperation.progress"/>
/// rises to 0.9 while the file is read on a worker thread, and the request finishes on the main thread, where
/// <see cref="assetBundle"/> is the bundle or null.
/// </summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    Task _read = Task.CompletedTask;

    internal AssetBundleCreateRequest(string path) => this.path = path;

    /// <summary>The path the bundle is loaded from.</summary>
    public string path { get; }

    /// <summary>The loaded bundle once <see cref="AsyncOperation.isDone"/>; null before and when the load failed.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>The worker's part of the load: done once the file has been read, before the request finishes.</summary>
    internal Task ReadTask => _read;

    internal void Start(Task read) => _read = read;

    internal void ReportRead(float fraction) => SetProgress(0.9f * fraction);

    internal void Finish(AssetBundle? bundle, string? error)
    {
        if (error != null)
            EngineLog.LogError(error);
        assetBundle = bundle;
        Complete();
    }
}
