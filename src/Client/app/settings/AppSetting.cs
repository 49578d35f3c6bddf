/*
 * Reads the built-in core configuration once and turns its relative pieces into absolute storage
 * paths and built-in resource names. initilize creates the single instance and runs Init, which
 * fills the record, publishes the paths to AppPath and creates the main folders. The static
 * properties then read through that instance and give "" while there is no instance or no record.
 * AppConfig and PlatformSetting build their file and resource names from these values, so this
 * must be initialised before them.
 */
using Client.Foundation;
using Engine;
using OrvJson;

namespace Client.App;

/// <summary>The game's core configuration "Cfg/CoreCfg" and the storage paths it gives (published in <see cref="AppPath"/>).</summary>
public sealed class AppSetting
{
    /// <summary>The core configuration record; keys absent from the text keep these defaults.</summary>
    public sealed class CoreCfg
    {
        /// <summary>
        /// Init joins the path pieces by plain concatenation, so a folder value has to carry its
        /// own trailing "/". A piece left at "" gives the parent folder itself: with an empty
        /// absLogPath, LogPath equals RootPath.
        /// </summary>
        public string absRootPath = "";
        public string absScriptPath = "";
        public string absLogPath = "";
        public string absResourcePath = "";
        public string absCfgPath = "";
        public string absConfigPath = "";
        public string zipFile = "scripts.ryl";
        public string pkgFile = "scripts.text";
        public string mainfest = "";
        public string entryCfg = "";
        public string entryFile = "";
        public string altasConfFile = "";
        public string mapCfgPah = "";
        public string mapAreaCfgPath = "";
        public string absServerLstPath = "";
        public string platformCfg = "";
        public string installCfg = "";
        public string buildFrom = "";
        public string appTag = "";
        public string sdkTag = "";
        public string sdkCfg = "";
        public string absDllPath = "dll/";
        public string absClientTrace = "log/clienttrace.txt";
    }

    /// <summary>
    /// 16 / 9 as a float.
    /// </summary>
    public const float SCREEN_RATIO = 1.7777778f;
    public const float CAM_FOV = 60f;

    private static AppSetting? _instance;

    /// <summary>
    /// Stays null when the built-in text is missing or parses to nothing; the static properties
    /// over it then give "".
    /// </summary>
    internal CoreCfg? _mBaseCfg;
    internal string _mRootPath = "";
    internal string _mScriptPath = "";
    internal string _mLogPath = "";
    internal string _mResPath = "";
    internal string _mUserCfgPath = "";
    internal string _internalAppCfg = "";
    internal string _internalPlatformCfg = "";
    internal string _internalSDKCfg = "";
    internal string _mClientTrace = "";

    private AppSetting()
    {
    }

    internal static AppSetting? Instance => _instance;

    /// <summary>Creates the instance when there is none.</summary>
    public static void initilize()
    {
        if (_instance != null)
            return;
        // Assigned before Init runs, so the instance exists even when loading fails; a later call
        // returns early and does not try again until Release has dropped it.
        _instance = new AppSetting();
        _instance.Init();
    }

    /// <summary>Drops the instance; the <see cref="AppPath"/> entries keep their values.</summary>
    public static void Release() => _instance = null;

    /// <summary>Sets the engine's target frame rate.</summary>
    public static void SetFrameRate(int frame) => Time.targetFrameRate = frame;

    /// <summary>Writes the text and a line end as the whole install-flag file; a failed write is logged.</summary>
    public static void InstallApp(string text)
    {
        string file = FileHelper.CombinePath(AppPath.UserCfgPath, InstallFile);
        // Only I/O and access failures are logged and swallowed; other exceptions reach the
        // caller.
        try
        {
            FileHelper.WriteText(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The install flag could not be written to \"" + file + "\": " + e.Message);
        }
    }

    /// <summary>
    /// Goes through the instance on each read, so after Release the properties fall back to ""
    /// although AppPath still holds its paths.
    /// </summary>
    private static CoreCfg? Cfg => _instance?._mBaseCfg;

    public static string BuildFrom => Cfg?.buildFrom ?? "";
    public static string AppTag => Cfg?.appTag ?? "";
    public static string SdkTag => Cfg?.sdkTag ?? "";
    public static string PlatformCfg => Cfg?.platformCfg ?? "";
    public static string ServerLstCfg => Cfg?.absServerLstPath ?? "";
    public static string AppServerLst => Cfg?.absServerLstPath ?? "";
    public static string AppCfg => Cfg?.entryCfg ?? "";
    public static string InstallFile => Cfg?.installCfg ?? "";
    public static string AbsCfgPath => Cfg?.absCfgPath ?? "";
    public static string AbsUserPath => Cfg?.absCfgPath ?? "";
    public static string InternalRes => Cfg?.zipFile ?? "";
    public static string ResMainfest => Cfg?.mainfest ?? "";
    public static string AbsConfigPath => Cfg?.absConfigPath ?? "";
    public static string EntryFile => Cfg?.entryFile ?? "";
    public static string PkgFile => Cfg?.pkgFile ?? "";
    public static string AltasConfFile => Cfg?.altasConfFile ?? "";
    /// <summary>
    /// Relative to the base folder: only the root and log pieces are joined, whereas
    /// AppPath.LogPath also has the base folder in front.
    /// </summary>
    public static string AbsLogPath => (Cfg?.absRootPath ?? "") + (Cfg?.absLogPath ?? "");
    public static string InternalAppCfg => _instance?._internalAppCfg ?? "";
    public static string InternalPlatformCfg => _instance?._internalPlatformCfg ?? "";
    public static string InternalSDKCfg => _instance?._internalSDKCfg ?? "";

    private void Init()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        string? text = BuiltinResources.LoadText("Cfg/CoreCfg");
        if (text == null)
        {
            EngineLog.LogError("CoreCfg is not find");
            // Leaves every AppPath entry and internal resource name as it was, and creates no
            // folders.
            return;
        }
        _mBaseCfg = Json.ToObject<CoreCfg>(text);
        if (_mBaseCfg == null)
            return;
        CoreCfg cfg = _mBaseCfg;
        string basePath = AppPaths.BaseFolder();
        // Each path builds on the one before, so the root must come first. With base folder
        // "C:/Game/", absRootPath "data/" and absScriptPath "script/", RootPath is "C:/Game/data/"
        // and ScriptPath "C:/Game/data/script/".
        AppPath.RootPath = _mRootPath = basePath + cfg.absRootPath;
        AppPath.ScriptPath = _mScriptPath = _mRootPath + cfg.absScriptPath;
        AppPath.LogPath = _mLogPath = _mRootPath + cfg.absLogPath;
        AppPath.ResPath = _mResPath = _mRootPath + cfg.absResourcePath;
        AppPath.UserCfgPath = _mUserCfgPath = _mRootPath + cfg.absCfgPath;
        AppPath.ClientTrace = _mClientTrace = _mRootPath + cfg.absClientTrace;
        // The configuration and map paths hang under the script folder, not directly under the
        // root like those above.
        AppPath.ConfigPath = _mScriptPath + cfg.absConfigPath;
        AppPath.MapNavConfigPath = _mScriptPath + cfg.mapCfgPah;
        AppPath.MapAreaConfigPath = _mScriptPath + cfg.mapAreaCfgPath;
        // Built-in resources are named without an extension: absCfgPath "cfg/" and entryCfg
        // "app.json" give "cfg/app".
        _internalAppCfg = AppPaths.ResourceName(cfg.absCfgPath, cfg.entryCfg);
        _internalPlatformCfg = AppPaths.ResourceName(cfg.absCfgPath, cfg.platformCfg);
        // The tag is appended after the extension is cut, so "cfg/sdk.json" with appTag "a"
        // becomes "cfg/sdk_a".
        _internalSDKCfg = string.Format("{0}_{1}", AppPaths.ResourceName(cfg.absCfgPath, cfg.sdkCfg), cfg.appTag);
        // The paths are already published here, so a failure leaves them set. The first folder
        // that fails ends the loop, and the ones after it are not attempted.
        try
        {
            foreach (string folder in new[] { _mRootPath, _mScriptPath, _mLogPath, _mResPath, _mUserCfgPath })
                StoredConfigFile.EnsureFolder(folder);
        }
        catch (Exception e)
        {
            EngineLog.LogError("初始化失败 " + e);
        }
    }

    internal static void ResetForTests() => _instance = null;
}
