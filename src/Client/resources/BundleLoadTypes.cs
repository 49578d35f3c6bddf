namespace Client.Resources;

/// <summary>The state of a bundle load task.</summary>
public enum BundleLoadState
{
    Fail = 0,
    Loading = 1,
    Complete = 2,
}

/// <summary>How a bundle was asked for; carried by requests and tasks, not acted on.</summary>
public enum BundleLoadMode
{
    WWW = 0,
    DownloadOrCache = 1,
}

/// <summary>A part of a load arrived: the requester, the bundle name and its record.</summary>
public delegate void BundleLoadedCallback(string requester, string name, BundleRecord record);

/// <summary>Progress of a part (never called by the tasks).</summary>
public delegate void BundleProgressCallback(string requester, string name, float progress);

/// <summary>A part failed: the requester, the bundle name and the reason.</summary>
public delegate void BundleFailedCallback(string requester, string name, string reason);

/// <summary>A loader's result: the engine bundle or null, and a message.</summary>
public delegate void BundleLoadedHandler(Engine.Assets.AssetBundle? bundle, string message);

/// <summary>The three handlers of one caller of a task.</summary>
public readonly record struct BundleTaskCallbacks(
    BundleLoadedCallback? Loaded, BundleProgressCallback? Progress, BundleFailedCallback? Failed);
