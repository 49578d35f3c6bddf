using Engine;
using OrvAppLancher;

namespace Client.App;

/// <summary>
/// The services of the other subsystems that start-up calls, each behind a narrow interface, and the seams tests
/// set: the version agent, the launcher loading screen, the first-run extraction, the in-game loading view with its
/// stage sink, the resources (pack, pools, bundles), the configuration tables, the script host, the SDK bridges, the
/// table world and the UI plug-in creator. Where a part of a service is not built yet, it says so once in the log.
/// </summary>
public static class AppServices
{
    public static IUpdateServices Update { get; set; } = new UpdateServices();

    public static IResourceServices Resources { get; set; } = new ResourceServices();

    public static IScriptServices Scripts { get; set; } = new Client.Script.ScriptServices();

    public static ISdkServices Sdk { get; set; } = new Client.Sdk.SdkAppServices();

    public static IWorldServices World { get; set; } = new Client.World.WorldServices();

    public static IUiServices Ui { get; set; } = new OrvUI.UiServices();

    public static IConfigTables ConfigTables { get; set; } = new ConfMgrTables();

    // ---- what the script facades and the UI framework reach outside themselves; tests put their own here

    /// <summary>The sound and atlas bundles of the audio player and the UI facade.</summary>
    public static IFacadeBundles FacadeBundles { get; set; } = new ResourceFacadeBundles();

    /// <summary>The HTTP client of the scripts' network facade: the game's HTTP text client.</summary>
    public static Client.Script.IScriptHttpClient ScriptHttp { get; set; } = new Client.Update.Http.ScriptHttpClient();

    /// <summary>The local date-time the UI framework's clock starts from.</summary>
    public static Func<DateTime> WallClock { get; set; } = () => DateTime.Now;

    /// <summary>Puts every stand-in back.</summary>
    public static void ResetForTests()
    {
        Update = new UpdateServices();
        Resources = new ResourceServices();
        Client.Script.ScriptServices.ResetForTests();
        Scripts = new Client.Script.ScriptServices();
        Client.Sdk.SdkAppServices.ResetForTests();
        Sdk = new Client.Sdk.SdkAppServices();
        World = new Client.World.WorldServices();
        Ui = new OrvUI.UiServices();
        ConfigTables = new ConfMgrTables();
        FacadeBundles = new ResourceFacadeBundles();
        ScriptHttp = new Client.Update.Http.ScriptHttpClient();
        WallClock = () => DateTime.Now;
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
}
