using System.Globalization;
using Engine;
using OrvTimer;

namespace Client.Resources;

/// <summary>
/// Every loaded bundle's record by name. A repeating timer unloads the records nobody has used for their keep time
/// (resident ones never), and then the engine's unused assets.
/// </summary>
public sealed class BundleCache
{
    private static BundleCache? s_instance;

    private BundleCache()
    {
        StartTimer();
    }

    public Dictionary<string, BundleRecord> Records { get; } = new(StringComparer.Ordinal);

    public List<BundleRecord> Expired { get; } = [];

    public int RecycleTimerId { get; private set; } = -1;

    public int RecycleMinutes { get; private set; }

    public static BundleCache Instance => s_instance ??= new BundleCache();

    /// <summary>Whether a cache exists (without making one).</summary>
    public static bool Exists => s_instance != null;

    public static void Init() => _ = Instance;

    public static void Release()
    {
        if (s_instance == null)
        {
            return;
        }

        s_instance.StopTimers();
        s_instance.UnloadAll();
        s_instance = null;
    }

    /// <summary>The record of the lower-cased name; null without a cache.</summary>
    public static BundleRecord? Get(string name) => s_instance?.Find(name);

    public BundleRecord? Find(string name) =>
        name != null && Records.TryGetValue(name.ToLowerInvariant(), out var record) ? record : null;

    /// <summary>Stores the record under its name unless that name is stored already.</summary>
    public void Add(BundleRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Records.TryAdd(record.Name, record);
    }

    /// <summary>Touches the cached records of every bundle the bundle depends on.</summary>
    public static void TouchDependencies(string storedName) => s_instance?.TouchDependenciesOf(storedName);

    public void TouchDependenciesOf(string storedName)
    {
        var closure = BundleManifest.DependencyClosure(storedName);
        if (closure == null)
        {
            return;
        }

        foreach (var name in closure)
        {
            if (Records.TryGetValue(name, out var record))
            {
                record.Touch();
            }
        }
    }

    public static void RecycleNow() => s_instance?.RecycleAndUnload();

    public void RecycleAndUnload()
    {
        if (Records.Count == 0)
        {
            return;
        }

        Recycle();
        UnloadUnusedAssets();
    }

    /// <summary>Unloads and removes every record that is not resident and no longer alive.</summary>
    public void Recycle()
    {
        Expired.Clear();
        foreach (var record in Records.Values)
        {
            if (record != null && !record.Resident && !record.IsAlive())
            {
                Expired.Add(record);
            }
        }

        foreach (var record in Expired)
        {
            if (Records.Remove(record.Name))
            {
                record.Unload();
            }
        }

        Expired.Clear();
    }

    /// <summary>The engine's unloading of assets that nothing uses any more.</summary>
    public static void UnloadUnusedAssets() => BuiltinResources.UnloadUnusedAssets();

    public void UnloadAll()
    {
        foreach (var record in Records.Values)
        {
            record.Unload();
        }

        Records.Clear();
        UnloadUnusedAssets();
    }

    private void StopTimers()
    {
        if (RecycleTimerId >= 0)
        {
            TimerMgr.Remove(RecycleTimerId);
        }

        RecycleTimerId = -1;
    }

    private void StartTimer()
    {
        StopTimers();
        var memoryMb = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
        EngineLog.Log("memSize = " + memoryMb.ToString(CultureInfo.InvariantCulture) + " - " + Application.platform);
        RecycleMinutes = Application.platform switch
        {
            RuntimePlatform.Android => 10,
            RuntimePlatform.IPhonePlayer => 5,
            _ => 1,
        };
        RecycleTimerId = TimerMgr.SetEveryMinute(OnRecycleTimer, RecycleMinutes);
    }

    private void OnRecycleTimer(int id, int remaining)
    {
        if (id != RecycleTimerId)
        {
            return;
        }

        EngineLog.Log("DO GC RECYCLE RES");
        if (Records.Count != 0)
        {
            Recycle();
        }

        UnloadUnusedAssets();
    }
}
