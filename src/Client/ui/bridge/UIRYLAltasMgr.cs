using Engine;
using Engine.Rendering;
using OrvJson;

namespace OrvUI;

/// <summary>
/// Turns image ids into atlas sprites: the atlas configuration (id, sprite name, bundle name) read once, one pending
/// load per sprite name (or URL) however many requesters wait, delivery to every live requester, and the built-in
/// default sprite for ids the configuration does not know. Every load goes through the host's UI resource loader.
/// </summary>
public sealed class UIRYLAltasMgr
{
    /// <summary>One entry of the atlas configuration.</summary>
    public sealed class AltasConf
    {
        public string id = "";
        public string spriteName = "";
        public string abName = "";
    }

    /// <summary>One pending load and the requesters waiting for it, in arrival order.</summary>
    public sealed class SpriteTask
    {
        public string id = "";
        public string spriteName = "";
        public string abName = "";
        public readonly List<SpriteCallback> loadList = [];

        /// <summary>Whether the task loads a web image (keyed by its URL) rather than an atlas sprite.</summary>
        internal bool web;

        public void add(SpriteCallback load) => loadList.Add(load);

        /// <summary>Removes the first callback equal to the one given (same owner and operation).</summary>
        public void del(SpriteCallback load)
        {
            int at = loadList.IndexOf(load);
            if (at >= 0)
                loadList.RemoveAt(at);
        }

        public void reset()
        {
            id = "";
            spriteName = "";
            abName = "";
            web = false;
            loadList.Clear();
        }

        /// <summary>
        /// Calls every waiting requester but those bound to a destroyed scene object; a failing callback is logged and
        /// the rest still run. Returns how many were called.
        /// </summary>
        public int execute(string spriteName, Sprite? sp)
        {
            int delivered = 0;
            foreach (var load in loadList.ToArray())
            {
                if (EngineObject.IsDelegateTargetDestroyed(load))
                    continue;
                delivered++;
                try
                {
                    load(spriteName, sp);
                }
                catch (Exception e)
                {
                    EngineLog.LogError("SpriteTask execute error : " + e);
                }
            }

            return delivered;
        }
    }

    private static UIRYLAltasMgr? _instance;

    private readonly Queue<SpriteTask> _loaderCache = new();
    private readonly Dictionary<string, SpriteTask> _loaderPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AltasConf> _config = new(StringComparer.Ordinal);
    private Sprite? _defaultSprite;
    private readonly SpriteCallback _onComplete;

    private UIRYLAltasMgr(string? altasConfFile)
    {
        _onComplete = onLoadSpriteComplete;
        initConf(altasConfFile);
        initDefaultRes();
    }

    /// <summary>The single manager; null until <see cref="initilize"/>.</summary>
    public static UIRYLAltasMgr? Instance => _instance;

    /// <summary>The number of pending loads (tasks), for diagnostics.</summary>
    public int PendingCount => _loaderPool.Count;

    public static void initilize(string? altasConfFile) => _instance ??= new UIRYLAltasMgr(altasConfFile);

    public static void LoadSprite(string? url, SpriteCallback load)
    {
        if (_instance == null)
            load(null, null);
        else
            _instance.addSpriteTask(url, load);
    }

    public static void UnLoadSprite(string? url, SpriteCallback load) => _instance?.removeSpriteTaskHandler(url, load);

    public static void LoadSpriteWWW(string id, SpriteCallback load, bool isLoadWWW = true)
    {
        if (_instance == null)
            load(null, null);
        else
            _instance.addSpriteTaskWWW(id, load, isLoadWWW);
    }

    public static void UnLoadSpriteWWW(string? url, SpriteCallback load)
    {
        if (url != null)
            _instance?.removeTaskHandler(url, load);
    }

    public static void ReleaseSprite(Sprite? sp)
    {
        if (sp != null)
            UISupport.ReleaseSprite(sp.name);
    }

    public static void ReleaseSprite(string spName) => UISupport.ReleaseSprite(spName);

    public static void RemoveCachedSprite(string? id) => _instance?.removeCachedSprite(id);

    public static Sprite? GetDefault() => _instance?._defaultSprite;

    /// <summary>
    /// The name a request for the id is answered with: the configured sprite name, or the lower-cased id when the
    /// configuration does not hold it.
    /// </summary>
    public static string? AnswerNameOf(string? id)
    {
        if (!string.IsNullOrEmpty(id))
            id = id.ToLowerInvariant();
        return _instance?.getAltasConf(id)?.spriteName ?? id;
    }

    public static void Dispose() => _instance?.onDispose();

    /// <summary>Drops the manager, for tests.</summary>
    public static void ResetForTests() => _instance = null;

    private void initConf(string? file)
    {
        if (string.IsNullOrEmpty(file))
            return;
        string? text = UISupport.LoadFile(file);
        AltasConf[]? entries = null;
        if (text != null)
        {
            try
            {
                entries = Json.ToObject<AltasConf[]>(text);
            }
            catch (Exception e)
            {
                EngineLog.LogError("Atlas configuration " + file + " cannot be read: " + e.Message);
            }
        }

        if (entries == null)
        {
            EngineLog.LogError("Atlas configuration " + file + " is missing or not a JSON array; every id shows the default sprite");
            return;
        }

        foreach (var entry in entries)
        {
            if (entry != null)
                _config.TryAdd(entry.id ?? "", entry);
        }
    }

    private void initDefaultRes() => _defaultSprite = BuiltinResources.Load<Sprite>("sprite/default");

    private AltasConf? getAltasConf(string? id) =>
        id != null && _config.TryGetValue(id, out var conf) ? conf : null;

    private SpriteTask? getLoadTask(string spriteName) => _loaderPool.GetValueOrDefault(spriteName);

    private void addTask(SpriteTask task) => _loaderPool.TryAdd(task.spriteName, task);

    private void recycleTask(string spriteName)
    {
        if (!_loaderPool.Remove(spriteName, out var task))
            return;
        task.reset();
        _loaderCache.Enqueue(task);
    }

    private SpriteTask getCahceTask() => _loaderCache.Count > 0 ? _loaderCache.Dequeue() : new SpriteTask();

    private void addSpriteTask(string? id, SpriteCallback load)
    {
        if (!string.IsNullOrEmpty(id))
            id = id.ToLowerInvariant();
        var conf = getAltasConf(id);
        if (conf == null)
        {
            load(id, _defaultSprite);
            return;
        }

        if (getLoadTask(conf.spriteName) is { } pending)
        {
            pending.add(load);
            return;
        }

        var task = getCahceTask();
        task.id = id!;
        task.spriteName = conf.spriteName;
        task.abName = conf.abName;
        addTask(task);
        task.add(load);
        UISupport.LoadSprite(conf.spriteName, conf.abName, _onComplete);
    }

    private void addSpriteTaskWWW(string url, SpriteCallback load, bool isLoadWWW)
    {
        _ = isLoadWWW;
        if (getLoadTask(url) is { } pending)
        {
            pending.add(load);
            return;
        }

        var task = getCahceTask();
        task.id = url;
        task.spriteName = url;
        task.abName = url;
        task.web = true;
        addTask(task);
        task.add(load);
        UISupport.LoadSpriteByWWW(url, _onComplete);
    }

    private void removeSpriteTaskHandler(string? id, SpriteCallback load)
    {
        if (!string.IsNullOrEmpty(id))
            id = id.ToLowerInvariant();
        if (getAltasConf(id) is { } conf)
            removeTaskHandler(conf.spriteName, load);
    }

    private void removeTaskHandler(string spriteName, SpriteCallback load)
    {
        if (getLoadTask(spriteName) is not { } task)
            return;
        task.del(load);
        if (task.loadList.Count == 0)
            recycleTask(spriteName);
    }

    private void removeCachedSprite(string? id)
    {
        if (!string.IsNullOrEmpty(id))
            id = id.ToLowerInvariant();
        if (getAltasConf(id) is { } conf)
            UISupport.RemoveCacheSprite(conf.spriteName, conf.abName);
    }

    private void onLoadSpriteComplete(string? spriteName, Sprite? sp)
    {
        if (spriteName == null)
            return;
        if (getLoadTask(spriteName) is not { } task)
        {
            // Every requester cancelled: the use the loader counted for this answer is nobody's.
            if (sp != null)
                UISupport.ReleaseSprite(spriteName);
            return;
        }

        // The task leaves the pending map before its requesters run: one that asks for the same sprite again (a
        // list refreshing from its answer) starts a task of its own instead of joining this one, which is reset
        // right after and would drop it unanswered.
        _loaderPool.Remove(spriteName);
        int delivered = task.execute(spriteName, sp);
        task.reset();
        _loaderCache.Enqueue(task);
        if (sp == null)
            return;

        // The loader counted one use for its one answer, but every requester that took the sprite releases it once
        // later: a skipped (destroyed) crowd gives the use back, and each further requester counts its own, told to
        // the loader explicitly (asking it to load again would start a second load where it keeps no bundle).
        if (delivered == 0)
            UISupport.ReleaseSprite(spriteName);
        for (int i = 1; i < delivered; i++)
            UISupport.AddSpriteUse(spriteName);
    }

    private void onDispose()
    {
        _config.Clear();
        _loaderCache.Clear();
        _loaderPool.Clear();
        _defaultSprite = null;
    }
}
