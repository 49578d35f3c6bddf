using Client.App;
using Client.Foundation;
using Client.Resources;
using Client.World;
using Engine;
using OrvTimer;

namespace Client.Script;

/// <summary>
/// The clips of every player: each name is loaded once from the bundle the model table gives it, shared, counted
/// per user and dropped by a once-a-minute pass when no user is left. Main thread only.
/// </summary>
public sealed class AudioClipCache
{
    private sealed class PendingClipLoad(string name, string path)
    {
        public readonly string Name = name;
        public readonly string Path = path;

        /// <summary>One entry per requester; a null entry is a preload, which takes no user.</summary>
        public readonly List<Action<AudioClip?>?> Requesters = [];
    }

    private sealed class CachedClip(string name, string path, BundleRecord? record)
    {
        public readonly string Name = name;
        public readonly string Path = path;
        public BundleRecord? Record = record;
        public int Count;
    }

    private static AudioClipCache? s_instance;

    private readonly Dictionary<string, PendingClipLoad> pending = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CachedClip> cached = new(StringComparer.Ordinal);

    // Clips given out, back to their key: asset names need not match the names they were asked by.
    private readonly Dictionary<AudioClip, string> keys = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> scratch = [];
    private int unloadTimerId = -1;
    private const int UnloadPeriod = 1;

    private static AudioClipCache Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new AudioClipCache();
                s_instance.unloadTimerId = TimerMgr.SetEveryMinute((_, _) => s_instance?.UnloadPass(), UnloadPeriod);
            }

            return s_instance;
        }
    }

    /// <summary>Gives the clip of the name to the callback (null when there is none), counting one user when it is given.</summary>
    public static void Load(string name, Action<AudioClip?>? callback) => Instance.Request(name, callback ?? (_ => { }));

    /// <summary>Loads the clip into the cache without taking a user; the next unload pass drops it unless someone plays it.</summary>
    public static void Preload(string name) => Instance.Request(name, null);

    /// <summary>One user less of the clip, and its bundle given back.</summary>
    public static void ReleaseClip(AudioClip? clip)
    {
        if (clip == null || s_instance == null || !s_instance.keys.TryGetValue(clip, out string? key))
            return;
        if (!s_instance.cached.TryGetValue(key, out CachedClip? entry) || entry.Count <= 0)
            return;
        entry.Count--;
        AppServices.FacadeBundles.ReleaseSoundBundle(entry.Path);
    }

    public static void StopUnloadTimer()
    {
        if (s_instance is { unloadTimerId: >= 0 } cache)
        {
            TimerMgr.Remove(cache.unloadTimerId);
            cache.unloadTimerId = -1;
        }
    }

    /// <summary>The users counted for a name; -1 when it is not cached.</summary>
    internal static int UsersOf(string name) =>
        s_instance != null && s_instance.cached.TryGetValue(name.ToLowerInvariant(), out CachedClip? c) ? c.Count : -1;

    /// <summary>Runs the unload pass now, as the minute timer does.</summary>
    internal static void UnloadNow() => s_instance?.UnloadPass();

    internal static void ResetForTests()
    {
        StopUnloadTimer();
        s_instance = null;
    }

    private void Request(string name, Action<AudioClip?>? callback)
    {
        name = (name ?? "").ToLowerInvariant();
        if (cached.TryGetValue(name, out CachedClip? entry))
        {
            if (entry.Record?.GetMainAsset() is AudioClip clip)
            {
                if (callback != null)
                {
                    entry.Count++;
                    Call(callback, clip);
                }

                return;
            }

            entry.Count = 0;
            entry.Record = null;
            cached.Remove(name);
        }

        string? path = AppServices.FacadeBundles.SoundBundleOf(name);
        if (string.IsNullOrEmpty(path))
        {
            if (callback != null)
                Call(callback, null);
            return;
        }

        if (pending.TryGetValue(path, out PendingClipLoad? waiting))
        {
            waiting.Requesters.Add(callback);
            return;
        }

        var load = new PendingClipLoad(name, path);
        load.Requesters.Add(callback);
        pending[path] = load;
        AppServices.FacadeBundles.LoadSoundBundle(path, (_, record) => Loaded(load, record), _ => Failed(load));
    }

    private void Loaded(PendingClipLoad load, BundleRecord? record)
    {
        AudioClip? clip = record?.GetMainAsset() as AudioClip;
        if (clip == null)
        {
            Failed(load);
            return;
        }

        if (!pending.TryGetValue(load.Path, out PendingClipLoad? current) || current != load)
            return;
        pending.Remove(load.Path);
        var entry = new CachedClip(load.Name, load.Path, record);
        cached[load.Name] = entry;
        keys[clip] = load.Name;
        foreach (Action<AudioClip?>? requester in load.Requesters)
        {
            if (requester == null)
                continue;
            entry.Count++;
            Call(requester, clip);
        }
    }

    private void Failed(PendingClipLoad load)
    {
        if (!pending.TryGetValue(load.Path, out PendingClipLoad? current) || current != load)
            return;
        pending.Remove(load.Path);
        foreach (Action<AudioClip?>? requester in load.Requesters)
        {
            if (requester != null)
                Call(requester, null);
        }
    }

    private void UnloadPass()
    {
        if (cached.Count == 0)
            return;
        scratch.Clear();
        foreach (CachedClip entry in cached.Values)
        {
            if (entry.Count <= 0)
            {
                entry.Record = null;
                scratch.Add(entry.Name);
            }
        }

        foreach (string name in scratch)
            cached.Remove(name);
        if (scratch.Count == 0)
            return;
        foreach (AudioClip clip in keys.Where(kv => scratch.Contains(kv.Value)).Select(kv => kv.Key).ToList())
            keys.Remove(clip);
        scratch.Clear();
        BuiltinResources.UnloadUnusedAssets();
    }

    // A requester that throws disturbs neither the cache nor the other requesters.
    private static void Call(Action<AudioClip?> callback, AudioClip? clip)
    {
        try
        {
            callback(clip);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

}
