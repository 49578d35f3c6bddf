using Client.App;
using Client.Foundation;
using Engine;

namespace OrvAppLancher.Setting;

/// <summary>The launcher's storage paths from the core configuration "Cfg/CoreCfg".</summary>
public sealed class LaunchSetting
{
    /// <summary>The core configuration record; keys absent from the text keep these defaults.</summary>
    public sealed class LaunchCfg
    {
        public string absRootPath = "";
        public string absCfgPath = "";
        public string absScriptPath = "";
        public string absResourcePath = "";
        public string entryCfg = "";
        public string platformCfg = "";
        public string absServerLstPath = "";
        public string installCfg = "";
        public string appTag = "";
        public string sdkTag = "";
        public string absDllPath = "dll/";
        public string absClientTrace = "log/clienttrace.txt";

        /// <summary>SHA-256 digests (hexadecimal, comma-separated) of code modules the module hand-over may load; none by default.</summary>
        public string moduleSha256 = "";
    }

    public const string CoreCfgResource = "Cfg/CoreCfg";

    private static LaunchSetting? _instance;

    internal LaunchCfg? _mBaseCfg;
    internal string _mRootPath = "";
    internal string _mScriptPath = "";
    internal string _mResPath = "";
    internal string _mDllPath = "";
    internal string _mUserCfgPath = "";
    internal string _mClientTrace = "";
    internal string _internalAppCfg = "";
    internal string _internalPlatformCfg = "";
    internal string _internalServerLstCfg = "";
    internal string _installFlag = "";

    private LaunchSetting()
    {
    }

    public static LaunchSetting Instance
    {
        get
        {
            Initilize();
            return _instance!;
        }
    }

    /// <summary>Creates the instance once; later calls do nothing.</summary>
    public static void Initilize()
    {
        if (_instance != null)
            return;
        _instance = new LaunchSetting();
        _instance.Init();
    }

    public string PlatformCfg => _mBaseCfg?.platformCfg ?? "";
    public string AppTag => _mBaseCfg?.appTag ?? "";
    public string SdkTag => _mBaseCfg?.sdkTag ?? "";
    public string ServerLstCfg => _mBaseCfg?.absServerLstPath ?? "";
    public string AppCfg => _mBaseCfg?.entryCfg ?? "";
    public string AbsCfgPath => _mBaseCfg?.absCfgPath ?? "";
    public string AbsUserPath => _mBaseCfg?.absCfgPath ?? "";
    public string RootPath => _mRootPath;
    public string ScriptPath => _mScriptPath;
    public string ResPath => _mResPath;
    public string DllPath => _mDllPath;
    public string UserCfgPath => _mUserCfgPath;
    public string ClientTrace => _mClientTrace;
    public string InternalAppCfg => _internalAppCfg;
    public string InternalPlatformCfg => _internalPlatformCfg;
    public string InternalServerLstCfg => _internalServerLstCfg;
    public string InstallFlagFile => _installFlag;

    /// <summary>The code-module digests the launch settings trust (upper-case hexadecimal); empty by default.</summary>
    public IReadOnlySet<string> TrustedModuleDigests =>
        new HashSet<string>((_mBaseCfg?.moduleSha256 ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            StringComparer.OrdinalIgnoreCase);

    private void Init()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        string? text = BuiltinResources.LoadText(CoreCfgResource);
        if (text == null)
        {
            EngineLog.LogError("CoreCfg is not find");
            return;
        }
        _mBaseCfg = LauncherJson.ToObject<LaunchCfg>(text);
        if (_mBaseCfg == null)
            return;
        LaunchCfg cfg = _mBaseCfg;
        string basePath = AppPaths.BaseFolder();
        _mRootPath = FileHelper.CombinePath(basePath, cfg.absRootPath);
        _mScriptPath = FileHelper.CombinePath(_mRootPath, cfg.absScriptPath);
        _mResPath = FileHelper.CombinePath(_mRootPath, cfg.absResourcePath);
        _mDllPath = FileHelper.CombinePath(_mRootPath, cfg.absDllPath);
        _mUserCfgPath = FileHelper.CombinePath(_mRootPath, cfg.absCfgPath);
        _mClientTrace = FileHelper.CombinePath(_mRootPath, cfg.absClientTrace);
        _internalAppCfg = AppPaths.ResourceName(cfg.absCfgPath, cfg.entryCfg);
        _internalPlatformCfg = AppPaths.ResourceName(cfg.absCfgPath, cfg.platformCfg);
        _internalServerLstCfg = AppPaths.ResourceName(cfg.absCfgPath, cfg.absServerLstPath);
        _installFlag = FileHelper.CombinePath(_mUserCfgPath, cfg.installCfg);
        try
        {
            CreateFolders();
        }
        catch (Exception e)
        {
            EngineLog.LogError("初始化失败 " + e);
        }
    }

    private void CreateFolders()
    {
        foreach (string folder in new[] { _mRootPath, _mScriptPath, _mResPath, _mDllPath, _mUserCfgPath })
            StoredConfigFile.EnsureFolder(folder);
    }

    /// <summary>
    /// Deletes the script, resource and module folders and the two stored configuration files, then creates the
    /// folders again. A failure is logged; what was deleted before it stays deleted.
    /// </summary>
    public void ClearCacheData()
    {
        try
        {
            FileHelper.DeleteDirectory(_mScriptPath);
            FileHelper.DeleteDirectory(_mResPath);
            FileHelper.DeleteDirectory(_mDllPath);
            if (_mBaseCfg != null)
            {
                FileHelper.DeleteFile(FileHelper.CombinePath(_mUserCfgPath, _mBaseCfg.entryCfg));
                FileHelper.DeleteFile(FileHelper.CombinePath(_mUserCfgPath, _mBaseCfg.platformCfg));
            }
            CreateFolders();
        }
        catch (Exception e)
        {
            EngineLog.LogError("初始化失败 " + e);
        }
    }

    internal static void ResetForTests() => _instance = null;
}
