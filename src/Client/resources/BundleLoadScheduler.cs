using Client.Foundation;
using Engine;
using OrvBundle;

namespace Client.Resources;

/// <summary>
/// Loads one bundle request at a time: the bundle and everything it depends on (from the manifest) as parts
/// through the loader registry; when the last part is in, every caller that asked for the same bundle gets its
/// record and the next waiting request starts. It also starts and ends the bundle machinery.
/// </summary>
public sealed class BundleLoadScheduler
{
    private static BundleLoadScheduler? s_instance;

    private BundleLoadScheduler()
    {
    }

    public enum SchedulerState
    {
        Loading = 0,
        Idle = 1,
    }

    public static BundleLoadScheduler Instance
    {
        get
        {
            Create();
            return s_instance!;
        }
    }

    /// <summary>Whether the scheduler exists (without making it).</summary>
    public static bool Exists => s_instance != null;

    public BundleManifest? Manifest { get; private set; }

    public string RootPath { get; private set; } = "";

    public SchedulerState State { get; private set; } = SchedulerState.Idle;

    public List<string> LoadedNames { get; } = [];

    public LoadItem? _loaderCandidateItem { get; private set; }

    public List<LoadItem> Waiting { get; } = [];

    public List<LoadItem> Listeners { get; } = [];

    public static void Create()
    {
        if (s_instance != null)
        {
            return;
        }

        s_instance = new BundleLoadScheduler();
        s_instance.Restart();
    }

    public void Restart()
    {
        AssetThread.initilize();
        BundleLoaderRegistry.Init();
        BundleCache.Init();
    }

    public static void Release()
    {
        s_instance?.Dispose();
        s_instance = null;
    }

    public void Dispose()
    {
        BundleManifest.Release();
        Manifest = null;
        Waiting.Clear();
        Listeners.Clear();
        _loaderCandidateItem = null;
        State = SchedulerState.Idle;
        BundleLoaderRegistry.Release();
        BundleCache.Release();
        AssetThread.Release();
    }

    /// <summary>Loads the manifest from the root folder; the completion gets false when it is missing or unusable.</summary>
    public void Init(string root, string manifestName, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        RootPath = root ?? "";
        if (!ManifestExists(manifestName))
        {
            EngineLog.LogError("The bundle manifest " + FileHelper.CombinePath(RootPath, BundleManifest.FileName(manifestName))
                + " is missing");
            completion(false);
            return;
        }

        BundleManifest.Load(RootPath, manifestName, (manifest, ok) =>
        {
            Manifest = ok ? manifest : null;
            completion(ok);
        });
    }

    /// <summary>Whether the manifest lies where its load looks for it (loose, under its phone-cased file name).</summary>
    public bool ManifestExists(string manifestName) => BundleManifest.Exists(RootPath, manifestName);

    public static void Load(string name, BundleRequestLoaded? onLoaded, BundleRequestFailed? onFailed,
        BundleRequestProgress? onProgress, bool async, bool isBuildIn, bool priority) =>
        s_instance?.LoadBundle(name, onLoaded, onFailed, onProgress, async, isBuildIn, priority);

    public void LoadBundle(string name, BundleRequestLoaded? onLoaded, BundleRequestFailed? onFailed,
        BundleRequestProgress? onProgress, bool async, bool isBuildIn, bool priority) =>
        Enqueue(name, onLoaded, onFailed, onProgress, BundleLoadMode.WWW, async, isBuildIn, priority);

    public void LoadCached(string name, BundleRequestLoaded? onLoaded, BundleRequestFailed? onFailed,
        BundleRequestProgress? onProgress, bool async, bool isBuildIn) =>
        Enqueue(name, onLoaded, onFailed, onProgress, BundleLoadMode.DownloadOrCache, async, isBuildIn, false);

    public void Enqueue(string name, BundleRequestLoaded? onLoaded, BundleRequestFailed? onFailed,
        BundleRequestProgress? onProgress, BundleLoadMode mode, bool async, bool isBuildIn, bool priority) =>
        Load(new LoadItem
        {
            Name = (name ?? "").ToLowerInvariant(),
            OnLoaded = onLoaded,
            OnFailed = onFailed,
            OnProgress = onProgress,
            Mode = mode,
            Async = async,
            IsBuildIn = isBuildIn,
            Priority = priority,
        });

    /// <summary>Starts the request when idle; else joins the running one of the same name or waits.</summary>
    public void Load(LoadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (State == SchedulerState.Loading)
        {
            if (_loaderCandidateItem != null && item.Name == _loaderCandidateItem.Name)
            {
                Listeners.Add(item);
            }
            else if (item.Priority)
            {
                Waiting.Insert(0, item);
            }
            else
            {
                Waiting.Add(item);
            }

            return;
        }

        State = SchedulerState.Loading;
        LoadedNames.Clear();
        _loaderCandidateItem = item;
        Listeners.Add(item);
        item.Parts = BuildPartList(item.Name, item.IsBuildIn);
        item.ResourceTotal = item.Parts.Count;
        foreach (var part in item.Parts.ToArray())
        {
            // A part that completes at once may end the request (and start the next one) inside this loop.
            if (!ReferenceEquals(_loaderCandidateItem, item))
            {
                break;
            }

            try
            {
                if (BundleCache.Get(part) is { } record)
                {
                    record.Touch();
                    record.Locked = true;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogException(e);
            }

            try
            {
                if (item.Async)
                {
                    loadAsync(part, item);
                }
                else
                {
                    loadSync(part, item);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>The bundle, then (unless built-in) its dependencies, each name once.</summary>
    public List<string> BuildPartList(string name, bool isBuildIn)
    {
        var parts = new List<string> { name };
        if (isBuildIn)
        {
            return parts;
        }

        foreach (var dependency in GetDependencies(name))
        {
            if (!parts.Contains(dependency))
            {
                parts.Add(dependency);
            }
        }

        return parts;
    }

    /// <summary>The manifest's dependencies of the bundle, decoded, in the manifest's order; empty without any.</summary>
    public List<string> GetDependencies(string name)
    {
        if (Manifest == null)
        {
            return [];
        }

        var stored = Manifest.GetAllDependencies(AssetNameCodec.EncodePath(name.ToLowerInvariant()));
        var names = new List<string>(stored.Count);
        foreach (var dependency in stored)
        {
            names.Add(AssetNameCodec.DecodePath(dependency));
        }

        return names;
    }

    public void loadAsync(string part, LoadItem item) =>
        BundleLoaderRegistry.LoadQueued(item.Name, part, item.Mode, PartLoaded(item), PartFailed(item, "loadAsync"), null,
            item.IsBuildIn);

    /// <summary>
    /// Starts a built-in part at once. A part that is a bundle file goes through the queue as well: an immediate
    /// task drops its handlers once started, so the request would never complete and hold every later one.
    /// </summary>
    public void loadSync(string part, LoadItem item)
    {
        if (!item.IsBuildIn)
        {
            BundleLoaderRegistry.LoadQueued(item.Name, part, item.Mode, PartLoaded(item), PartFailed(item, "loadSync"), null,
                false);
            return;
        }

        BundleLoaderRegistry.LoadNow(item.Name, part, item.Mode, PartLoaded(item), PartFailed(item, "loadSync"), null, true);
    }

    private BundleLoadedCallback PartLoaded(LoadItem item) => (_, part, _) =>
    {
        if (!ReferenceEquals(_loaderCandidateItem, item))
        {
            return;
        }

        LoadedNames.Add(part);
        item.LoadedCount++;
        if (item.OnProgress != null)
        {
            try
            {
                item.OnProgress(part, item.LoadedCount, item.ResourceTotal);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogException(e);
            }
        }

        if (item.LoadedCount == item.ResourceTotal)
        {
            OnItemDone();
        }
    };

    private BundleFailedCallback PartFailed(LoadItem item, string kind) => (_, part, reason) =>
    {
        if (!ReferenceEquals(_loaderCandidateItem, item))
        {
            return;
        }

        EngineLog.LogError(kind + " Fail url = " + part + " count = " + item.LoadedCount
            + " _loaderCandidateItem.ResourceTotal = " + item.ResourceTotal + " reason = " + reason);
        item.LoadedCount++;
        if (item.LoadedCount == item.ResourceTotal)
        {
            OnItemDone();
        }
    };

    /// <summary>Unlocks and keeps the request's records, calls every listener, and starts the next waiting request.</summary>
    public void OnItemDone()
    {
        var item = _loaderCandidateItem!;
        foreach (var part in item.Parts)
        {
            if (BundleCache.Get(part) is { } record)
            {
                record.Locked = false;
                record.KeepAlive();
            }
        }

        for (var i = 0; i < Listeners.Count; i++)
        {
            var listener = Listeners[i];
            if (listener.OnLoaded == null || EngineObject.IsDelegateTargetDestroyed(listener.OnLoaded))
            {
                continue;
            }

            try
            {
                listener.OnLoaded(item.Name, BundleCache.Get(item.Name));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogException(e);
            }
        }

        Listeners.Clear();
        _loaderCandidateItem = null;
        State = SchedulerState.Idle;
        if (Waiting.Count != 0)
        {
            var next = Waiting[0];
            Waiting.RemoveAt(0);
            Load(next);
        }
    }
}
