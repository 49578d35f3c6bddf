using OrvAppLancher;

namespace Client.App;

/// <summary>What start-up needs of the network, download and hot-update subsystem.</summary>
public interface IUpdateServices
{
    /// <summary>Starts the version check; the agent drives the launcher through the listener from then on.</summary>
    void CheckVersion(IUpdateSetting setting, IUpdateListener listener);

    /// <summary>Opens the launcher loading screen on the object of that name.</summary>
    void LoadingInitilize(string objectName, string appTag, string channel);

    void LoadingShowProgress(float progress, string tips);

    void LoadingShowTips(string tips);

    void LoadingShowWarring(string tips, Action? handle);

    void LoadingDoContact(Action? handle);

    /// <summary>Releases the launcher loading screen.</summary>
    void LoadingRelease();

    /// <summary>Creates the in-game loading view, which starts listening to the loading events.</summary>
    void CreateLoadingView();

    /// <summary>The in-game loading view's stage-progress sink, or null.</summary>
    Client.Foundation.IReportSink? LoadingViewReportSink { get; }

    void ReleaseLoadingView();

    /// <summary>First-run extraction of the built-in resources; the callback comes on the main thread.</summary>
    void CheckInternalRes(string packageFile, string rootPath, string archiveName, Action<bool> done);

    /// <summary>Switches to the named scene; without the scene switcher it is logged and nothing changes.</summary>
    void SwitchScene(string sceneName) => Engine.EngineLog.LogWarning("No scene switcher is installed; scene " + sceneName + " is not loaded.");
}
