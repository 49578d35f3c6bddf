using Engine;
using OrvAppLancher;

namespace Client.App;

/// <summary>
/// The services of later subsystems that start-up calls, each behind a narrow interface. The subsystem that builds a
/// service installs it here; until then a stand-in answers as a missing service would: the launcher loading screen
/// shows nothing, the first-run extraction and the pools report
/// success, and the rest do nothing. The version agent, the in-game loading view and its stage sink are the real ones
/// already.
/// </summary>
public static class AppServices
{
    public static IUpdateServices Update { get; set; } = new MissingUpdate();

    public static IResourceServices Resources { get; set; } = new MissingResources();

    public static IScriptServices Scripts { get; set; } = new MissingScripts();

    public static ISdkServices Sdk { get; set; } = new MissingSdk();

    public static IWorldServices World { get; set; } = new MissingWorld();

    public static IUiServices Ui { get; set; } = new MissingUi();

    public static IConfigTables ConfigTables { get; set; } = new ConfMgrTables();

    /// <summary>Puts every stand-in back.</summary>
    public static void ResetForTests()
    {
        Update = new MissingUpdate();
        Resources = new MissingResources();
        Scripts = new MissingScripts();
        Sdk = new MissingSdk();
        World = new MissingWorld();
        Ui = new MissingUi();
        ConfigTables = new ConfMgrTables();
    }

    internal sealed class MissingUpdate : IUpdateServices
    {
        public void CheckVersion(IUpdateSetting setting, IUpdateListener listener) =>
            OrvAppLancher.Version.OrvVersionAgent.CheckVersion(setting, listener);

        public void LoadingInitilize(string objectName, string appTag, string channel)
        {
        }

        public void LoadingShowProgress(float progress, string tips)
        {
        }

        public void LoadingShowTips(string tips)
        {
        }

        public void LoadingShowWarring(string tips, Action? handle)
        {
        }

        public void LoadingDoContact(Action? handle)
        {
        }

        public void LoadingRelease()
        {
        }

        public void CreateLoadingView() => Client.Update.GameLoadingView.initilize();

        public Client.Foundation.IReportSink? LoadingViewReportSink => Client.Update.LoadingStageProgress.ReportSink;

        public void ReleaseLoadingView() => Client.Update.GameLoadingView.Release();

        public void CheckInternalRes(string packageFile, string rootPath, string archiveName, Action<bool> done) => done(true);
    }

    internal sealed class MissingResources : IResourceServices
    {
        public void OpenPack(string packFile)
        {
        }

        public void InitializePools(string resPath, string manifest, Action<bool> done) => done(true);

        public void ReleasePools()
        {
        }

        public void ReleaseFileSystem()
        {
        }
    }

    internal sealed class MissingScripts : IScriptServices
    {
        public void RegisterEventSink()
        {
        }

        public void Notify(params object?[] values)
        {
        }

        public void ReleaseEventBridge()
        {
        }

        public object? CreateSdkHostAdapter() => null;

        public void ReleaseLuaCallMgr()
        {
        }

        public void SetupAppWidgets()
        {
        }

        public void PauseAppWidgets()
        {
        }

        public void ResumeAppWidgets()
        {
        }

        public void ReleaseAppWidgets()
        {
        }

        public void ReleaseInput()
        {
        }

        public void StartLua() => EngineLog.Log("No script host is installed; the game's scripts are not started.");

        public void ReleaseLua()
        {
        }
    }

    internal sealed class MissingSdk : ISdkServices
    {
        public object? ShareBridge => null;

        public object? PayBridge => null;

        public void RegisterPlugin(object? shareBridge, object? payBridge)
        {
        }

        public void Initialize(object? hostAdapter)
        {
        }

        public void Release()
        {
        }

        public void OnAppPause()
        {
        }

        public void OnAppResume()
        {
        }

        public void SDKExit()
        {
        }

        public string GetAppTag() => PlatformSetting.AppTag;

        public string GetRealChannelId() => "999999";

        public void VoiceInit()
        {
        }

        public void VoiceRelease()
        {
        }
    }

    internal sealed class MissingWorld : IWorldServices
    {
        public void SetupPhysicsLayers()
        {
        }

        public void StartSpawnQueue()
        {
        }

        public void UpdateBloodRootScale()
        {
        }
    }

    internal sealed class MissingUi : IUiServices
    {
        public object? PluginCreator => null;

        public void InstallPluginCreator(object? creator)
        {
        }
    }
}
