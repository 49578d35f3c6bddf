namespace Client.Resources;

/// <summary>A bundle request is complete: its name and the record, null when the bundle could not be loaded.</summary>
public delegate void BundleRequestLoaded(string name, BundleRecord? record);

/// <summary>A part of a bundle request has loaded: done parts of total.</summary>
public delegate void BundleRequestProgress(string name, int done, int total);

/// <summary>Kept with a request; no path of the scheduler calls it (failures arrive as a null record).</summary>
public delegate void BundleRequestFailed(string name);

/// <summary>One request of the load scheduler: a bundle with its dependencies as parts, and its handlers.</summary>
public sealed class LoadItem
{
    public string Name { get; init; } = "";

    public BundleLoadMode Mode { get; init; }

    public bool Async { get; init; }

    public bool IsBuildIn { get; init; }

    public bool Priority { get; init; }

    public BundleRequestLoaded? OnLoaded { get; init; }

    public BundleRequestProgress? OnProgress { get; init; }

    public BundleRequestFailed? OnFailed { get; init; }

    public int LoadedCount { get; set; }

    public int ResourceTotal { get; set; }

    public List<string> Parts { get; set; } = [];
}
