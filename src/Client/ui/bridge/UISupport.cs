using Client.Resources;
using Engine;
using Engine.Rendering;

namespace OrvUI;

/// <summary>
/// The UI framework's bridge to the host: the localiser, link handler and resource loader handed over at start-up,
/// with a fixed fall-back for each when it is missing, and the framework's millisecond clock.
/// </summary>
public static class UISupport
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static DateTime s_lastReading;
    private static IUILocalizer? s_localizer;
    private static IUILinkHandler? s_linkHandler;
    private static IUIResLoader? s_loader;

    // The clock reads the local time once and then advances on the engine's monotonic clock, so click gaps and long
    // presses measured as differences never jump when the device's wall clock is changed.
    private static IClock? s_anchorClock;
    private static double s_anchorSeconds;
    private static double s_anchorMs;

    /// <summary>The local time the latest <see cref="GetNowTime"/> stood for.</summary>
    public static DateTime LastReading => s_lastReading;

    public static IUILocalizer? Localizer => s_localizer;

    public static IUIResLoader? Loader => s_loader;

    /// <summary>Stores the host objects (replacing earlier ones) and starts the atlas sprite manager once.</summary>
    public static void initilize(IUILocalizer? localizer, IUILinkHandler? linkHandler, string? altasConfFile,
        IUIResLoader? loader)
    {
        s_localizer = localizer;
        s_linkHandler = linkHandler;
        s_loader = loader;
        UIRYLAltasMgr.initilize(altasConfFile);
    }

    public static string Get(string key) => s_localizer != null ? s_localizer.Get(key) : key;

    public static void TextLocalize(string key, Transform target) => s_localizer?.TextLocalize(key, target);

    public static void onLink(string link) => s_linkHandler?.onLink(link);

    /// <summary>The file's text through the loader; null (logged) when no loader is registered.</summary>
    public static string? LoadFile(string file)
    {
        if (s_loader == null)
        {
            EngineLog.LogError("UISupport.LoadFile without a resource loader: " + file);
            return null;
        }

        return s_loader.LoadFile(file);
    }

    public static void LoadSprite(string spriteName, string altasSrouce, SpriteCallback onComplete)
    {
        if (s_loader == null)
            onComplete(spriteName, null);
        else
            s_loader.LoadSprite(spriteName, altasSrouce, onComplete);
    }

    /// <summary>Asks the atlas sprite manager for the sprite of an id.</summary>
    public static void LoadSprite(string name, SpriteCallback onComplete) => UIRYLAltasMgr.LoadSprite(name, onComplete);

    public static void LoadSpriteByWWW(string url, SpriteCallback onComplete)
    {
        if (s_loader == null)
            onComplete(url, null);
        else
            s_loader.LoadSpriteByWWW(url, onComplete);
    }

    public static void ReleaseSprite(string spriteName) => s_loader?.ReleaseSprite(spriteName);

    /// <summary>One more use of a sprite the loader has just handed out, for a further requester of that answer.</summary>
    public static void AddSpriteUse(string name) => s_loader?.AddSpriteUse(name);

    public static void ReleaseSprite(Sprite? sprite) => s_loader?.ReleaseSprite(sprite);

    public static void RemoveCacheSprite(string spriteName, string altasSrouce) =>
        s_loader?.RemoveCacheSprite(spriteName, altasSrouce);

    public static void LoadModel(string modelPath, PoolObjectCallback onComplete, int utype)
    {
        if (s_loader == null)
            onComplete(modelPath, false, null);
        else
            s_loader.LoadModel(modelPath, onComplete, utype);
    }

    public static void UnLoadModel(string modelPath, PoolObjectCallback onComplete) =>
        s_loader?.UnLoadModel(modelPath, onComplete);

    /// <summary>Hands a model back to the loader; without one the object is destroyed.</summary>
    public static void ReleaseModel(SceneObject? go)
    {
        if (go is null)
            return;
        if (s_loader != null)
            s_loader.ReleaseModel(go);
        else
            EngineObject.Destroy(go);
    }

    /// <summary>Milliseconds from 1970-01-01 00:00 to the local time now (local, not UTC); use it for differences.</summary>
    public static double GetNowTime()
    {
        var clock = EngineLoop.Clock;
        double seconds = clock.Seconds;
        if (!ReferenceEquals(clock, s_anchorClock))
        {
            s_anchorClock = clock;
            s_anchorSeconds = seconds;
            s_anchorMs = GetTime(Client.App.AppServices.WallClock());
        }

        double now = s_anchorMs + (seconds - s_anchorSeconds) * 1000.0;
        s_lastReading = Epoch.AddMilliseconds(now);
        return now;
    }

    /// <summary>Milliseconds from 1970-01-01 00:00 to the date-time given, its kind ignored.</summary>
    public static double GetTime(DateTime time) =>
        (DateTime.SpecifyKind(time, DateTimeKind.Unspecified) - Epoch).TotalMilliseconds;

    public static T? GetComponentInParent<T>(SceneObject? go) where T : class =>
        go is null ? null : go.GetComponentInParent<T>(true);

    public static T? GetComponentInParent<T>(Transform? target) where T : class =>
        target is null ? null : target.sceneObject.GetComponentInParent<T>(true);

    /// <summary>Forgets the host objects and the clock's anchor, for tests.</summary>
    public static void ResetForTests()
    {
        s_localizer = null;
        s_linkHandler = null;
        s_loader = null;
        s_anchorClock = null;
    }
}
