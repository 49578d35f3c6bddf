using System.Globalization;
using Engine;
using Ext.Monitor.UI;
using OrvEvent;
using OrvTimer;

namespace Client.App;

/// <summary>
/// The game's main component on "_App". It builds the game's environment in a fixed order, brings the file system,
/// the resources and the configuration tables up one after the other (each step starts the next from its completion
/// callback), starts the services and the scripts, forwards pause, focus and the back key, and on quit releases the
/// services in a fixed order. Completion callbacks that arrive after quit began do nothing.
/// </summary>
public sealed class AppMain : Behaviour
{
    public const string FileSystemFailed = "<color=#e20003ff>Failed to initialize the file system,please restart~~</color>";
    /// <summary>The file-system failure when the first run's unpacking found the disk full.</summary>
    public const string DiskFullFailed = "<color=#e20003ff>Failed to initialize the file system: the disk is full. Free some space and restart~~</color>";
    public const string ResourcesFailed = "<color=#e20003ff>Failed to initialize game resources,please restart~~</color>";

    public static AppMain? Instance;
    public static float TimeStamp;

    public bool IsInitComplete;
    public float dormantTime;
    private bool quitStarted;

    /// <summary>
    /// Whether the back key went down this frame: by default the engine's Escape key, which the window reports for
    /// Escape and for a keyboard's back key.
    /// </summary>
    public static Func<bool> BackKeyDown { get; set; } = EscapeKeyDown;

    private void Awake()
    {
        TimeStamp = Time.realtimeSinceStartup;
        Instance = this;
        IsInitComplete = false;

        AppSetting.initilize();
        FoundationAdapters.Install();
        PlatformSetting.initilize();
        AppServices.Scripts.RegisterEventSink();
        ReportSink.Set(AppServices.Update.LoadingViewReportSink);
        AppServices.Sdk.Initialize(AppServices.Scripts.CreateSdkHostAdapter());
        AppServices.Sdk.VoiceInit();
        AppServices.Update.CreateLoadingView();
        AppSetting.SetFrameRate(30);
        DontDestroyOnLoad(gameObject);

        // The trigger must exist before the first dispatch, so that the loading view's listener gets it.
        OrvEventTrigger.Initilize();
        GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LoadingOnProgress, 0, "");
    }

    private void Start() => FristStartCheck();

    public void FristStartCheck()
    {
        AppConfig.initilize();
        ScreenConfig.initilize();
        AppConfig config = AppConfig.Instance;
        string version = string.Format(CultureInfo.InvariantCulture, "{0}.{1}_{2}", config.clientVersion, config.resVersion, AppSetting.BuildFrom);
        ClientLogger.Init(config.clientlog_url, AppServices.Sdk.GetAppTag(), version, config.isdevelop, config.log, AppPath.ClientTrace);
        LogFacade.SetSink(ClientLogger.Sink);
        if (config.isdevelop)
        {
            UIMonitor.CreateInstance();
            DebugTool.CreateInstance();
            DebugTool.SetDebug(true);
            gameObject.AddComponent<TraceFrame>();
            LogFacade.AddLogCallback(TraceFrame.LogCallback);
        }
        string package = Client.Foundation.FileHelper.CombinePath(AppPath.ScriptPath, AppSetting.PkgFile);
        AppServices.Update.CheckInternalRes(package, AppPath.RootPath, AppSetting.InternalRes, onInitLDFS);
    }

    public void onInitLDFS(bool isInit)
    {
        if (quitStarted)
            return;
        if (!isInit)
        {
            string message = Client.Update.InternalResMgr.LastFailureWasDiskFull ? DiskFullFailed : FileSystemFailed;
            GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LoadingOnProgress, 1, message);
            return;
        }
        if (!AppServices.Resources.OpenPack(Client.Foundation.FileHelper.CombinePath(AppPath.ScriptPath, AppSetting.PkgFile)))
        {
            GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LoadingOnProgress, 1, FileSystemFailed);
            return;
        }

        AppServices.Resources.InitializePools(AppPath.ResPath, AppSetting.ResMainfest, onInitComplete);
    }

    public void onInitComplete(bool isInit)
    {
        if (quitStarted)
            return;
        LogFacade.LogError(string.Format(CultureInfo.InvariantCulture, "AppMain onInitComplete isInit={0}", isInit));
        if (!isInit)
        {
            GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LoadingOnProgress, 1, ResourcesFailed);
            return;
        }
        IsInitComplete = true;
        AppServices.ConfigTables.Create(onConfigComplete);
    }

    public void onConfigComplete()
    {
        if (quitStarted)
            return;
        AppServices.World.SetupPhysicsLayers();
        AppServices.Scripts.SetupAppWidgets();
        ServerClock.Create();
        AppServices.World.StartSpawnQueue();
        AppServices.Scripts.StartLua();
    }

    private void Update()
    {
        if (BackKeyDown())
            AppServices.Sdk.SDKExit();
    }

    /// <summary>The host application's focus message: "true" (exactly) is a return, anything else a loss of focus.</summary>
    public void OnAndroidFocus(string focusStatus)
    {
        if (focusStatus == "true")
        {
            AppServices.Sdk.OnAppResume();
            AppServices.Scripts.ResumeAppWidgets();
            AppServices.Scripts.Notify(CodeConstants.Code931, true, Time.realtimeSinceStartup - dormantTime);
        }
        else
        {
            AppServices.Scripts.Notify(CodeConstants.Code931, false, -1);
            dormantTime = Time.realtimeSinceStartup;
        }
    }

    private void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus)
            return;
        AppServices.Sdk.OnAppPause();
        AppServices.Scripts.PauseAppWidgets();
    }

    private void OnApplicationQuit() => onQuit();

    public void Release() => onQuit();

    public void CheckAppRes()
    {
    }

    private void onQuit()
    {
        if (quitStarted)
            return;
        quitStarted = true;
        Step(LogFacade.Release);
        Step(AppTween.KillAllAndClear);
        Step(AppServices.Scripts.ReleaseEventBridge);
        Step(AppServices.Scripts.ReleaseLuaCallMgr);
        Step(AppSetting.Release);
        Step(AppServices.ConfigTables.Release);
        Step(ServerClock.Release);
        Step(AppServices.Scripts.ReleaseAppWidgets);
        Step(AppServices.Resources.ReleasePools);
        Step(AppServices.Update.ReleaseLoadingView);
        Step(AppServices.Sdk.Release);
        Step(AppServices.Sdk.VoiceRelease);
        Step(TimerMgr.Release);
        Step(OrvEventTrigger.Release);
        Step(AppServices.Scripts.ReleaseInput);
        Step(GlobalEventDispatcher.Release);
        Step(AppServices.Scripts.ReleaseLua);
        Step(AppServices.Resources.ReleaseFileSystem);
    }

    private static void Step(Action release)
    {
        try
        {
            release();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        TimeStamp = 0;
        BackKeyDown = EscapeKeyDown;
    }

    private static bool EscapeKeyDown() => Input.GetKeyDown(KeyCode.Escape);
}
