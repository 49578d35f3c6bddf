using Engine;

namespace Client.Resources;

/// <summary>
/// Loads one bundle: from the bundle cache when it is there, else through the platform's loader (or, for a
/// built-in resource, the engine's built-in resources); registers its record and reports to every caller once. A
/// task whose start fails ends in <see cref="BundleLoadState.Fail"/> with the error as its message.
/// </summary>
public sealed class BundleLoadTask
{
    private readonly Dictionary<string, BundleTaskCallbacks> _callbacks = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];

    public BundleLoadTask(string name)
    {
        Name = (name ?? "").Replace("\0", "", StringComparison.Ordinal);
        Loader = LoaderFactory();
    }

    /// <summary>Makes the loader of each new task: the Android one on Android, else the plain file loader.</summary>
    public static Func<IBundleLoader> LoaderFactory { get; set; } = PlatformLoader;

    public static IBundleLoader PlatformLoader() =>
        Application.platform == RuntimePlatform.Android ? new AndroidBundleFileLoader() : new BaseABLoad();

    public string Requester { get; set; } = "";

    public string Name { get; }

    public string LoadMessage { get; private set; } = "";

    public IReadOnlyDictionary<string, BundleTaskCallbacks> Callbacks => _callbacks;

    public bool Queued { get; set; }

    public BundleLoadMode Mode { get; set; }

    public bool IsBuildIn { get; set; }

    public BundleLoadState State { get; set; }

    public IBundleLoader Loader { get; set; }

    public BundleRecord? Record { get; private set; }

    /// <summary>Stores the three handlers under a new id and returns it.</summary>
    public string AddCallbacks(BundleLoadedCallback? loaded, BundleFailedCallback? failed, BundleProgressCallback? progress)
    {
        var id = Guid.NewGuid().ToString();
        _callbacks[id] = new BundleTaskCallbacks(loaded, progress, failed);
        _order.Add(id);
        return id;
    }

    public void RemoveCallbacks(string id)
    {
        if (_callbacks.Remove(id))
        {
            _order.Remove(id);
        }
    }

    public void Start()
    {
        var cached = BundleCache.Instance.Find(Name);
        if (cached != null)
        {
            Record = cached;
            State = BundleLoadState.Complete;
            if (IsBuildIn)
            {
                FireCallbacks(cached);
            }

            return;
        }

        State = BundleLoadState.Loading;
        try
        {
            if (!IsBuildIn)
            {
                var fileName = AssetNameCodec.EncodePath(Name);
                var path = Client.Foundation.FileHelper.CombinePath(BundleLoadScheduler.Instance.RootPath, fileName);
                Loader.Load(fileName, path, OnLoaded);
                return;
            }

            var asset = BuiltinResources.Load(Name);
            if (asset == null)
            {
                Fail("reason: " + Name + " not found");
                FireCallbacks(null);
                return;
            }

            var record = new BundleRecord(Name, asset);
            BundleCache.Instance.Add(record);
            Record = record;
            State = BundleLoadState.Complete;
            FireCallbacks(record);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("reason: " + Name + " error=" + e.Message);
            if (IsBuildIn)
            {
                FireCallbacks(null);
            }
        }
    }

    private void Fail(string message)
    {
        EngineLog.LogError("The bundle " + Name + " did not start loading: " + message);
        LoadMessage = message;
        State = BundleLoadState.Fail;
    }

    /// <summary>The loader's result: a record is made and cached for a bundle; the state becomes Complete or Fail.</summary>
    public void OnLoaded(Engine.Assets.AssetBundle? bundle, string message)
    {
        if (bundle != null)
        {
            var record = new BundleRecord(Name, bundle) { LoadMessage = message ?? "" };
            BundleCache.Instance.Add(record);
            // When a record of that name was cached meanwhile, that one serves and the new bundle is closed again.
            Record = BundleCache.Instance.Find(Name) ?? record;
            if (!ReferenceEquals(Record, record))
            {
                bundle.Unload(false);
            }
        }

        LoadMessage = message ?? "";
        State = bundle != null ? BundleLoadState.Complete : BundleLoadState.Fail;
    }

    /// <summary>Calls every caller's loaded (with a record) or failed handler once, then forgets them.</summary>
    public void FireCallbacks(BundleRecord? record)
    {
        var ids = _order.ToArray();
        _order.Clear();
        var callbacks = new List<BundleTaskCallbacks>(ids.Length);
        foreach (var id in ids)
        {
            if (_callbacks.TryGetValue(id, out var entry))
            {
                callbacks.Add(entry);
            }
        }

        _callbacks.Clear();
        foreach (var entry in callbacks)
        {
            try
            {
                if (record != null)
                {
                    if (entry.Loaded != null && !EngineObject.IsDelegateTargetDestroyed(entry.Loaded))
                    {
                        entry.Loaded(Requester, Name, record);
                    }
                }
                else if (entry.Failed != null && !EngineObject.IsDelegateTargetDestroyed(entry.Failed))
                {
                    entry.Failed(Requester, Name, LoadMessage);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogError("A handler of the bundle load " + Name + " failed: " + e);
            }
        }
    }

    public void Finish() => FireCallbacks(Record);

    public void Dispose()
    {
        Record = null;
        _callbacks.Clear();
        _order.Clear();
    }

    public bool IsDone() => State == BundleLoadState.Complete;
}
