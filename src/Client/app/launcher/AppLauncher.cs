using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using Client.App;
using Client.Foundation;
using Engine;
using OrvAppLancher.Loading;
using OrvAppLancher.SDK;
using OrvAppLancher.Setting;
using LauncherPlatformSetting = OrvAppLancher.Setting.PlatformSetting;

namespace OrvAppLancher;

/// <summary>
/// The launcher host on the start-up scene's root object "_App": prepares the launcher settings, opens the launcher
/// loading screen, shows a short simulated progress, runs the version check as the agent's settings provider and
/// listener, and hands over to the game's main component when the client is up to date.
/// </summary>
public sealed class AppLauncher : Behaviour, IUpdateSetting, IUpdateListener
{
    public const string ModuleFile = "dll/pubrok.bytes";
    public const string SimulationTips = "Loading resources, please wait!";

    internal static AppLauncher? _instance;

    internal SceneObject? _obj;
    internal LoadingSimulation? _simulation;
    private int _mShVer;

    public static AppLauncher? Instance => _instance;

    private void Awake()
    {
        _instance = this;
        _obj = gameObject;
        DontDestroyOnLoad(_obj);
        LaunchSetting.Initilize();
        if (LaunchSetting.Instance._mBaseCfg == null)
        {
            StopWithoutCoreCfg();
            return;
        }
        _obj.name = LoadingSceneNames.App;
        RunLog.Start(Path.GetDirectoryName(LaunchSetting.Instance.ClientTrace) ?? "");
        AppTween.SetUpForLauncher();
        UpdateSetting.Initilize();
        LauncherPlatformSetting.initilize();
        AppServices.Update.LoadingInitilize(LoadingSceneNames.LoadingScene, LaunchSetting.Instance.AppTag, LauncherPlatformSetting.Channel);
    }

    /// <summary>
    /// Without the core configuration there are no storage paths, so nothing after it can run: the launcher logs why
    /// (a missing configuration was logged by the launch settings already) and stays disabled, leaving the window as
    /// it is.
    /// </summary>
    private void StopWithoutCoreCfg()
    {
        if (BuiltinResources.LoadText(LaunchSetting.CoreCfgResource) != null)
            EngineLog.LogError("The core configuration \"" + LaunchSetting.CoreCfgResource + "\" could not be read; start-up stops");
        enabled = false;
    }

    private void Start()
    {
        if (UpdateSetting.Instance.Isdevelop)
        {
            DebugTool.CreateInstance();
            DebugTool.SetDebug(true);
            gameObject.AddComponent<TraceFrame>();
        }
        _simulation = new LoadingSimulation();
        _simulation.Start(this, 1.0f, null, onSimulationProgress);
        AppServices.Update.CheckVersion(this, this);
    }

    public void onSimulationProgress(float progress) => AppServices.Update.LoadingShowProgress(progress, SimulationTips);

    public void closeSimulationLoading()
    {
        _simulation?.Dispose();
        _simulation = null;
    }

    /// <summary>The direct hand-over through the start-up hook.</summary>
    public void LaunchGame() =>
        OrvGameLaucher.Run(_obj, AppServices.Ui.PluginCreator, AppServices.Sdk.ShareBridge, AppServices.Sdk.PayBridge);

    public void reload()
    {
        UpdateSetting.Reload();
        LauncherPlatformSetting.Reload();
    }

    public int getShVer() => _mShVer;

    // ---- IUpdateSetting ----

    public string getAppTag() => LaunchSetting.Instance.AppTag;

    public string getChannelId() => LauncherPlatformSetting.Channel;

    public string getDeviceID() => LauncherPlatformSetting.DeviceId;

    public string getStoragePath() => LaunchSetting.Instance.RootPath;

    public string getInstallFile() => LaunchSetting.Instance.InstallFlagFile;

    public string getCurVersionUrl() => UpdateSetting.Instance.CurUpdateUrl ?? "";

    public string getCurClientVersion() => UpdateSetting.Instance.CurClientVer ?? "";

    public string getCurResVersion() => UpdateSetting.Instance.CurResVer ?? "";

    public string getInsideVersionUr() => UpdateSetting.Instance.InsideUpdateUrl ?? "";

    public string getInsideClientVersion() => UpdateSetting.Instance.InsideClientVer ?? "";

    public string getInsideResVersion() => UpdateSetting.Instance.InsideResVer ?? "";

    public bool IsNeedUpdate() => UpdateSetting.Instance.NeedUpdate;

    public string getContactUrl() => UpdateSetting.Instance.ContactUrl;

    // ---- IUpdateListener ----

    public void onPatchedProgresss(float progress, string tips)
    {
        closeSimulationLoading();
        AppServices.Update.LoadingShowProgress(progress, tips);
    }

    public void onPatchedTips(string tips) => AppServices.Update.LoadingShowTips(tips);

    public void onPatchedWarning(string tips, Action? handle) => AppServices.Update.LoadingShowWarring(tips, handle);

    public void onContactUs(Action? handle) => AppServices.Update.LoadingDoContact(handle);

    public void onPatched(string clientVersion, string resVersion) =>
        UpdateSetting.Instance.ChangeUpdateSetting(clientVersion, resVersion);

    public void onFinish(string clientVersion, string resVersion)
    {
        UpdateSetting.Instance.ChangeUpdateSetting(clientVersion, resVersion);
        closeSimulationLoading();
        AppServices.Update.LoadingRelease();
        LaunchGame();
    }

    /// <summary>Shown on the desktop when the new client's package is downloaded; {0} is its folder.</summary>
    public const string TipsPackageDownloaded = "The new version is downloaded to {0}. Install it from there, then start the game again.";

    /// <summary>Shows a folder in the file manager; what a test puts here.</summary>
    internal static Action<string> FolderOpener { get; set; } = Application.OpenFolder;

    /// <summary>
    /// Installs a downloaded client package: on Android through the host application; on the desktop installing is
    /// the system's step, so the player is told where the package is and its folder is opened (never the package).
    /// </summary>
    public void installApk(string appFile)
    {
        if (Application.platform == RuntimePlatform.Android)
        {
            new SDKTools().installApk(appFile);
            return;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(appFile)) ?? "";
        AppServices.Update.LoadingShowTips(string.Format(CultureInfo.InvariantCulture, TipsPackageDownloaded, folder));
        FolderOpener(folder);
    }

    public void onClearAppCache()
    {
        LaunchSetting setting = LaunchSetting.Instance;
        setting.ClearCacheData();
        // The clear deletes the script, resource and module folders and creates them again empty, so whatever is
        // still in one of them is what a failed delete left behind.
        foreach (string folder in new[] { setting.ScriptPath, setting.ResPath, setting.DllPath })
        {
            if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
                EngineLog.LogError("ClearCacheData could not delete the folder \"" + folder + "\"; its files stay");
        }
        reload();
    }

    public void getWWWData(string url, Action<bool, int, string>? handle) => StartRoutine(FetchText(url, handle));

    public void setShVer(int ver) => _mShVer = ver;

    private IEnumerator FetchText(string url, Action<bool, int, string>? handle)
    {
        WebFetch fetch = WebFetch.Start(url);
        while (!fetch.IsDone)
            yield return null;
        if (fetch.Error.Length == 0)
            handle?.Invoke(true, 3, fetch.Text);
        else
            handle?.Invoke(false, 4, fetch.Error);
    }

    // ---- module hand-over ----

    /// <summary>
    /// The module hand-over: loads "dll/pubrok.bytes" (local storage first, then the shipped files) as a code module
    /// and calls its OrvGameLaucher.Run, but only when the module's SHA-256 digest is one that the launch settings
    /// trust (<see cref="LaunchSetting.TrustedModuleDigests"/>, none by default); any other module is refused with a
    /// logged error.
    /// </summary>
    public void DllLaunchGame(object? uiFactory, object? shareUtil, object? payUtil)
    {
        string location = ModuleLocation();
        StartRoutine(LoadModule(location, uiFactory, shareUtil, payUtil));
    }

    internal static string ModuleLocation()
    {
        string path = FileHelper.CombinePath(LaunchSetting.Instance.RootPath, ModuleFile);
        RuntimePlatform p = Application.platform;
        bool desktopOrIphone = p is RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer or RuntimePlatform.LinuxPlayer
            or RuntimePlatform.OSXEditor or RuntimePlatform.OSXPlayer or RuntimePlatform.IPhonePlayer;
        if (File.Exists(path))
            return desktopOrIphone || p == RuntimePlatform.Android ? "file://" + path : path;
        path = FileHelper.CombinePath(Application.streamingAssetsPath, ModuleFile);
        return desktopOrIphone ? "file://" + path : path;
    }

    private IEnumerator LoadModule(string location, object? uiFactory, object? shareUtil, object? payUtil)
    {
        byte[]? bytes;
        if (AppPlatform.IsWindowsEditorOrPlayer)
        {
            string path = location.StartsWith("file://", StringComparison.Ordinal) ? location["file://".Length..] : location;
            if (!File.Exists(path))
                yield break;
            bytes = File.ReadAllBytes(path);
            yield return new WaitForEndOfFrame();
        }
        else
        {
            WebFetch fetch = WebFetch.Start(location);
            while (!fetch.IsDone)
                yield return null;
            if (fetch.Error.Length != 0)
                yield break;
            bytes = fetch.Bytes;
        }
        RunModule(bytes, _obj, uiFactory, shareUtil, payUtil);
    }

    /// <summary>Loads the bytes as a code module when trusted and calls its "OrvGameLaucher.Run"; false when nothing ran.</summary>
    internal static bool RunModule(byte[]? bytes, SceneObject? root, object? uiFactory, object? shareUtil, object? payUtil)
    {
        if (bytes == null)
            return false;
        string digest = Convert.ToHexString(SHA256.HashData(bytes));
        if (!LaunchSetting.Instance.TrustedModuleDigests.Contains(digest))
        {
            EngineLog.LogError("Refused to load the code module \"" + ModuleFile + "\": its SHA-256 digest " + digest + " is not one the launch settings trust.");
            return false;
        }
        Assembly module;
        try
        {
            module = Assembly.Load(bytes);
        }
        catch (Exception e)
        {
            EngineLog.LogError("The code module \"" + ModuleFile + "\" could not be loaded: " + e.Message);
            return false;
        }
        Type? type = module.GetTypes().FirstOrDefault(t => t.Name == "OrvGameLaucher");
        MethodInfo? run = type?.GetMethod("Run", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (run == null)
            return false;
        run.Invoke(null, [root, uiFactory, shareUtil, payUtil]);
        return true;
    }

    private void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }
}
