using System.Globalization;
using System.Text;
using Client.App;
using Client.Foundation;
using Engine;
using Engine.Rendering;
using OrvAppLancher;
using OrvEvent;
using OrvTimer;
using TimerCallback = OrvTimer.TimerCallback;

namespace Client.Script;

/// <summary>
/// The general script facade: configuration values, logging and small files, the app event bus, timers and clocks,
/// the user configuration stores, the system and scene calls, and (in the other part of the class) the text, number
/// and position tools and the input hooks. Every member is static and forwards to a host service.
/// </summary>
public sealed partial class OrvOtherCSToLua
{
    // ---------------------------------------------------------------- configuration properties

    public static string Language => AppConfig.Instance.language ?? "";

    public static string LoginUrl => AppConfig.Instance.login_url;

    public static string ServerUrl => AppConfig.Instance.server_url;

    public static string SigninUrl => AppConfig.Instance.signin_url;

    public static string UpdateUrl => AppConfig.Instance.update_url ?? "";

    public static string NoticeUrl => AppConfig.Instance.notice_url;

    public static string UpLogUrl => AppConfig.Instance.uplog_url;

    public static string VerifyUrl => AppConfig.Instance.verify_url;

    public static string ContactUrl => AppConfig.Instance.contact_url;

    public static string ChannelCommonUrl => AppConfig.Instance.channelCommon_url;

    public static string ServerRoot => AppConfig.Instance.server_root;

    public static string LocalServerLst => AppConfig.Instance.localServerLst;

    public static string DevelopTag => AppConfig.Instance.developTag;

    public static string Version => AppConfig.Instance.clientVersion ?? "";

    public static string resVersion => AppConfig.Instance.resVersion ?? "";

    public static bool IsDevelop => AppConfig.Instance.isdevelop;

    public static string BuildFrom => AppSetting.BuildFrom;

    public static string ConfigPath => AppPath.ConfigPath;

    /// <summary>The launcher's script version number; 0 and not kept while there is no launcher.</summary>
    public static int shVersion
    {
        get => AppLauncher.Instance?.getShVer() ?? 0;
        set => AppLauncher.Instance?.setShVer(value);
    }

    // ---------------------------------------------------------------- logging and files

    public static void Log(params object?[] args) => LogFacade.Log(args);

    public static void LogWarnning(params object?[] args) => LogFacade.LogWarnning(args);

    public static void LogError(params object?[] args) => LogFacade.LogError(args);

    /// <summary>Appends a time-stamped line to a file of the log folder; a name that leaves the folder is refused.</summary>
    public static void WirteFile(string fileName, string content) => LogFacade.WirteFile(fileName, content);

    /// <summary>The texts of the values joined by "  ,  "; a null value is written "null".</summary>
    public static string Obj2String(params object?[] args)
    {
        if (args == null || args.Length == 0)
            return "";
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                sb.Append("  ,  ");
            sb.Append(args[i] == null ? "null" : PlaceholderFormatter.Text(args[i]));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The whole text of a file of the client's storage; "" when missing. A relative name is taken under the storage
    /// root; a rooted one must lie inside it; a ".." segment is refused.
    /// </summary>
    public static string LoadFile(string path) => StoragePath(path) is { } full ? ReadText(full) : "";

    /// <summary>The text of a file of the user settings folder; "" when missing or when the name leaves the folder.</summary>
    public static string LoadAppCfgFile(string name) =>
        ScriptPaths.Under(AppPath.UserCfgPath, name) is { } full ? ReadText(full) : "";

    /// <summary>
    /// The path of the sharing picture "share/" + name as a JPEG file under the resource folder, written from the
    /// built-in texture when missing; "" when there is no such texture or the name leaves the folder.
    /// </summary>
    public static string LoadShareFile(string name)
    {
        if (name == null || ScriptPaths.Under(AppPath.ResPath, "share/" + name + ".jpg") is not { } path)
            return "";
        if (BuiltinResources.LoadTexture("share/" + name) is not { } texture)
            return "";
        if (!FileHelper.FileExists(path))
            FileHelper.WriteBytes(path, texture.EncodeToJPG());
        return path;
    }

    // ---------------------------------------------------------------- named events

    public static void AddListener(string name, AppEventHandler? handler)
    {
        if (name != null && handler != null)
            GlobalEventDispatcher.Instance.AddListener(name, handler);
    }

    public static void RemoveListener(string name, AppEventHandler? handler)
    {
        if (name != null && handler != null)
            GlobalEventDispatcher.Instance.RemoveListener(name, handler);
    }

    public static void RemoveAllListener(string name)
    {
        if (name != null)
            GlobalEventDispatcher.Instance.Remove(name);
    }

    /// <summary>Raises the event; its handlers run on a later frame.</summary>
    public static void Dispatch(string name, params object?[] args)
    {
        if (name != null)
            GlobalEventDispatcher.Instance.Dispatch(name, args);
    }

    // ---------------------------------------------------------------- timers and clocks

    public static int SetCountDown(double seconds, IntCallback? end, TimerCallback? tick) =>
        TimerMgr.SetCountDown(seconds, end, tick);

    public static int SetCountDownbyStep(double seconds, double step, IntCallback? end, TimerCallback? tick) =>
        TimerMgr.SetCountDownbyStep(seconds, step, end, tick);

    public static int SetDeadLine(double deadline, IntCallback? end, TimerCallback? tick) =>
        TimerMgr.SetDeadLine(deadline, end, tick);

    public static int SetEverySecond(TimerCallback? callback, int seconds) => TimerMgr.SetEverySecond(callback, seconds);

    public static int SetEveryMinute(TimerCallback? callback, int minutes) => TimerMgr.SetEveryMinute(callback, minutes);

    public static int SetEveryMillSecond(TimerCallback? callback, int milliseconds) =>
        TimerMgr.SetEveryMillSecond(callback, milliseconds);

    public static int SetFixTimer(FixedTimerHandler? handler) => TimerMgr.SetFixTimer(handler);

    public static void RemoveFixTimer(FixedTimerHandler? handler) => TimerMgr.RemoveFixTimer(handler);

    /// <summary>Cancels a timer by id.</summary>
    public static void Remove(int id) => TimerMgr.Remove(id);

    /// <summary>Drops every handler of an event name.</summary>
    public static void Remove(string name) => RemoveAllListener(name);

    public static double GetNowTime() => TimerMgr.GetNowTime();

    /// <summary>The server time in ms.</summary>
    public static long GetTime() => ServerClock.GetTime();

    /// <summary>Ms from the timer clock's epoch to the date-time.</summary>
    public static double GetTime(DateTime time) => TimerMgr.GetTime(time);

    public static void SetInitServerTime(long time) => ServerClock.SetServerTime(time);

    /// <summary>Always 0.</summary>
    public static double GetServerTime() => 0;

    // ---------------------------------------------------------------- user configuration

    public static string GetUserConfigByKey(string key) => key == null ? "" : UserAuthConfig.Instance.GetValue(key);

    public static void SetUserConfig(string key, string value)
    {
        if (key != null)
            UserAuthConfig.Instance.SetValue(key, value ?? "");
    }

    /// <summary>Writes the auth store, then refreshes every per-user settings file for the user it names.</summary>
    public static void SaveUserConfig()
    {
        UserAuthConfig.Instance.Save();
        UserConfigRegistry.Instance.RefreshAll();
    }

    /// <summary>
    /// Removes prefix + "1" to prefix + count from the auth store, in memory. The keys that exist are looked at,
    /// not the count, so a huge count from a script costs no more than a small one.
    /// </summary>
    public static void DelChatConfig(string prefix, int count)
    {
        prefix ??= "";
        var store = UserAuthConfig.Instance;
        foreach (var key in store.Keys.ToArray())
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && n >= 1 && n <= count && key[prefix.Length..] == n.ToString(CultureInfo.InvariantCulture))
            {
                store.RemoveKey(key);
            }
        }
    }

    public static string GetUserSocialityConfig(string name, string key) =>
        name == null || key == null ? "" : UserConfigRegistry.Instance.Get(name).GetValue(key);

    public static void SetUserSocialityConfig(string name, string key, string value)
    {
        if (name != null && key != null)
            UserConfigRegistry.Instance.Get(name).SetValue(key, value ?? "");
    }

    public static void SaveUserSocialityConfig(string name)
    {
        if (name != null)
            UserConfigRegistry.Instance.Get(name).Save();
    }

    public static void Refresh(string name)
    {
        if (name != null)
            UserConfigRegistry.Instance.Get(name).RefreshForUser();
    }

    public static void RefreshAll() => UserConfigRegistry.Instance.RefreshAll();

    // ---------------------------------------------------------------- system and scenes

    public static void QuitGame() => Application.Quit();

    /// <summary>Opens an http or https address with the system's browser (no shell); anything else is refused.</summary>
    public static void SkipUrl(string url) => Application.OpenURL(url ?? "");

    public static void SetFrameRate(int frame) => AppSetting.SetFrameRate(frame);

    public static void SetQuality(int level) => ScreenConfig.modifyScreen(level);

    public static void LoadSceneByName(string sceneName) => AppServices.Update.SwitchScene(sceneName ?? "");

    public static void LoadSceneAni(Action? done) => AppServices.World.SceneTransition(done);

    /// <summary>The on-screen keyboard's height; 0 where no Android view can be asked.</summary>
    public static int GetKeyboardHeight() => 0;

    /// <summary>True for null and for a destroyed engine object.</summary>
    public static bool IsNull(EngineObject? obj) => obj == null || obj.IsDestroyed;

    public static Camera? getUICamera() => AppServices.Ui.GetUICamera();

    public static Vector2 getSceneSize() => AppServices.Ui.GetSceneSize();

    public static string getUIHit(Vector2 a, Vector2 b) => AppServices.World.GetUIHit(a, b);

    private static string ReadText(string path)
    {
        try
        {
            return FileHelper.LoadFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("LoadFile could not read " + path + ": " + e.Message);
            return "";
        }
    }

    /// <summary>The full path of a script-given name inside the storage root, or null (logged).</summary>
    internal static string? StoragePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return null;
        string root = AppPath.RootPath;
        if (!Path.IsPathRooted(path))
            return ScriptPaths.Under(root, path);
        // A NUL has no place in a file name: the failure answer, not the framework's ArgumentException.
        if (path.Contains('\0'))
        {
            EngineLog.LogError("Refused a file name that holds a NUL character");
            return null;
        }
        string full = Path.GetFullPath(path);
        string fullRoot = root.Length == 0 ? "" : Path.GetFullPath(root);
        bool inside = fullRoot.Length > 0 && !path.Replace('\\', '/').Split('/').Contains("..")
            && full.StartsWith(Path.TrimEndingDirectorySeparator(fullRoot) + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            && ConfinedPath.IsInsideAny(full, [fullRoot]);
        if (!inside)
        {
            EngineLog.LogError("Refused a path outside the client's storage: \"" + path + "\"");
            return null;
        }
        return full;
    }
}
