using Engine;
using OrvAppLancher;

namespace Client.App;

/// <summary>
/// The services of later subsystems that start-up calls, each behind a narrow interface. The subsystem that builds a
/// service installs it here; until then a stand-in answers as a missing service would (the SDK and the table world
/// do nothing). The version agent, the launcher loading screen, the first-run extraction, the in-game loading view
/// with its stage sink, the resources (pack, pools, bundles), the configuration tables, the script host and the UI
/// plug-in creator are the real ones already.
/// </summary>
public static class AppServices
{
    public static IUpdateServices Update { get; set; } = new UpdateServices();

    public static IResourceServices Resources { get; set; } = new ResourceServices();

    public static IScriptServices Scripts { get; set; } = new Client.Script.ScriptServices();

    public static ISdkServices Sdk { get; set; } = new MissingSdk();

    public static IWorldServices World { get; set; } = new Client.World.WorldServices();

    public static IUiServices Ui { get; set; } = new OrvUI.UiServices();

    public static IConfigTables ConfigTables { get; set; } = new ConfMgrTables();

    /// <summary>Puts every stand-in back.</summary>
    public static void ResetForTests()
    {
        Update = new UpdateServices();
        Resources = new ResourceServices();
        Client.Script.ScriptServices.ResetForTests();
        Scripts = new Client.Script.ScriptServices();
        Sdk = new MissingSdk();
        World = new Client.World.WorldServices();
        Ui = new OrvUI.UiServices();
        ConfigTables = new ConfMgrTables();
    }

    internal sealed class UpdateServices : IUpdateServices
    {
        public void CheckVersion(IUpdateSetting setting, IUpdateListener listener) =>
            OrvAppLancher.Version.OrvVersionAgent.CheckVersion(setting, listener);

        public void LoadingInitilize(string objectName, string appTag, string channel) =>
            OrvAppLancher.Loading.LoadingAgent.Initilize(objectName, appTag, channel);

        public void LoadingShowProgress(float progress, string tips) => OrvAppLancher.Loading.LoadingAgent.ShowProgress(progress, tips);

        public void LoadingShowTips(string tips) => OrvAppLancher.Loading.LoadingAgent.ShowTips(tips);

        public void LoadingShowWarring(string tips, Action? handle) => OrvAppLancher.Loading.LoadingAgent.ShowWarring(tips, handle);

        public void LoadingDoContact(Action? handle) => OrvAppLancher.Loading.LoadingAgent.doContact(handle);

        public void LoadingRelease() => OrvAppLancher.Loading.LoadingAgent.Release();

        public void CreateLoadingView() => Client.Update.GameLoadingView.initilize();

        public Client.Foundation.IReportSink? LoadingViewReportSink => Client.Update.LoadingStageProgress.ReportSink;

        public void ReleaseLoadingView() => Client.Update.GameLoadingView.Release();

        public void CheckInternalRes(string packageFile, string rootPath, string archiveName, Action<bool> done) =>
            Client.Update.InternalResMgr.Instance.Check(packageFile, rootPath, archiveName, done);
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
}
