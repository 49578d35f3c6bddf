/*
 * Replaces the update, resource, script, SDK, world, UI and config table services with one object,
 * so a test can check which of them the startup and shutdown code calls, and in what order.
 * Install puts the object into the AppServices slots; after that nearly every call goes through R,
 * which appends a line of text to Calls. The flags choose whether steps succeed and whether two of
 * the callbacks run at once or are held for the test to fire.
 */
using Client.App;
using Client.Foundation;
using OrvAppLancher;

namespace Client.Tests.App;

/// <summary>Stand-ins for every later service that record each call in one shared list, in order.</summary>
internal sealed class RecordingServices : IUpdateServices, IResourceServices, IScriptServices, ISdkServices, IWorldServices, IUiServices, IConfigTables
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// The three results start as success; a test clears one before the run to send the caller down
    /// its failure path.
    /// </summary>
    public bool ExtractOk = true;
    public bool PoolsOk = true;
    public bool PackOk = true;
    /// <summary>
    /// While set, CheckInternalRes and Create store their callback in the two fields below and
    /// return, and the flow stands still until the test invokes it. Only the latest callback of
    /// each kind is kept.
    /// </summary>
    public bool Deferred;
    public Action<bool>? PendingExtract;
    public Action? PendingTables;
    public List<object?[]> Notified { get; } = [];

    /// <summary>
    /// Call this before the code under test looks up a service. One object in all the slots is what
    /// puts the calls of different services into a single order.
    /// </summary>
    public void Install()
    {
        AppServices.Update = this;
        AppServices.Resources = this;
        AppServices.Scripts = this;
        AppServices.Sdk = this;
        AppServices.World = this;
        AppServices.Ui = this;
        AppServices.ConfigTables = this;
    }

    /// <summary>When set, its text follows each recorded call, so a test sees the state each call met.</summary>
    public Func<string>? Probe;

    /// <summary>
    /// Probe runs at the moment of the call, so its text shows the state before the caller moves
    /// on.
    /// </summary>
    private void R(string call) => Calls.Add(Probe == null ? call : call + " " + Probe());

    /// <summary>
    /// Reports progress and then the finish before returning, so the caller must cope with its
    /// listener being called back from inside this very call.
    /// </summary>
    public void CheckVersion(IUpdateSetting setting, IUpdateListener listener)
    {
        R("CheckVersion");
        listener.onPatchedProgresss(0.5f, "half");
        listener.onFinish("1.2.3", "4");
    }

    public void LoadingInitilize(string objectName, string appTag, string channel) => R("LoadingInitilize " + objectName + " " + appTag + " " + channel);
    public void LoadingShowProgress(float progress, string tips) => R("ShowProgress " + tips);
    public void LoadingShowTips(string tips) => R("ShowTips " + tips);
    /// <summary>
    /// Only records; the handle is not invoked, so whatever waits for the user's answer does not go
    /// on. The same holds for LoadingDoContact.
    /// </summary>
    public void LoadingShowWarring(string tips, Action? handle) => R("ShowWarring");
    public void LoadingDoContact(Action? handle) => R("doContact");
    public void LoadingRelease() => R("LoadingRelease");
    public void CreateLoadingView() => R("CreateLoadingView");
    public IReportSink? LoadingViewReportSink => null;
    public void ReleaseLoadingView() => R("ReleaseLoadingView");

    public void CheckInternalRes(string packageFile, string rootPath, string archiveName, Action<bool> done)
    {
        // Records the file name without its folder, so expected texts do not depend on where the
        // test's temp folder lies.
        R("CheckInternalRes " + Path.GetFileName(packageFile) + " " + archiveName);
        if (Deferred)
            PendingExtract = done;
        else
            done(ExtractOk);
    }

    public bool OpenPack(string packFile)
    {
        R("OpenPack");
        return PackOk;
    }

    /// <summary>
    /// Completes at once even when Deferred is set; PoolsOk decides the outcome.
    /// </summary>
    public void InitializePools(string resPath, string manifest, Action<bool> done)
    {
        R("InitializePools " + manifest);
        done(PoolsOk);
    }

    public void ReleasePools() => R("ReleasePools");
    public void ReleaseFileSystem() => R("ReleaseFileSystem");
    public void RegisterEventSink() => R("RegisterEventSink");
    /// <summary>
    /// Kept apart from Calls, with the raw values, so notifications neither disturb the expected
    /// call order nor lose their types.
    /// </summary>
    public void Notify(params object?[] values) => Notified.Add(values);
    public void ReleaseEventBridge() => R("ReleaseEventBridge");
    public object? CreateSdkHostAdapter()
    {
        R("CreateSdkHostAdapter");
        // A recognisable value: if the caller hands it on to Initialize, the record reads
        // "SdkInitialize adapter". The bridges and the plugin creator below work the same way, as
        // in "RegisterPlugin share pay".
        return "adapter";
    }

    public void ReleaseLuaCallMgr() => R("ReleaseLuaCallMgr");
    public void SetupAppWidgets() => R("SetupAppWidgets");
    public void PauseAppWidgets() => R("PauseAppWidgets");
    public void ResumeAppWidgets() => R("ResumeAppWidgets");
    public void ReleaseAppWidgets() => R("ReleaseAppWidgets");
    public void ReleaseInput() => R("ReleaseInput");
    public void StartLua() => R("StartLua");
    public void ReleaseLua() => R("ReleaseLua");
    public object? ShareBridge => "share";
    public object? PayBridge => "pay";
    public void RegisterPlugin(object? shareBridge, object? payBridge) => R("RegisterPlugin " + shareBridge + " " + payBridge);
    public void Initialize(object? hostAdapter) => R("SdkInitialize " + hostAdapter);
    /// <summary>
    /// The public Release serves the SDK side; the config tables have their own explicit version at
    /// the end of the class, so the two leave different records.
    /// </summary>
    public void Release() => R("SdkRelease");
    public void OnAppPause() => R("OnAppPause");
    public void OnAppResume() => R("OnAppResume");
    public void SDKExit() => R("SDKExit");
    public string GetAppTag() => "ryl";
    public string GetRealChannelId() => "777";
    public void VoiceInit() => R("VoiceInit");
    public void VoiceRelease() => R("VoiceRelease");
    public void SetupPhysicsLayers() => R("SetupPhysicsLayers");
    public void StartSpawnQueue() => R("StartSpawnQueue");
    public void UpdateBloodRootScale() => R("UpdateBloodRootScale");
    public object? PluginCreator => "creator";
    public void InstallPluginCreator(object? creator) => R("InstallPluginCreator " + creator);

    public void Create(Action complete)
    {
        R("ConfigTables");
        // Uses the same flag as the extraction, so a test that defers both has to fire
        // PendingExtract and PendingTables separately.
        if (Deferred)
            PendingTables = complete;
        else
            complete();
    }

    /// <summary>
    /// Explicit, because the public Release has the same signature and would otherwise answer for
    /// this interface too. It is reached only through an IConfigTables reference.
    /// </summary>
    void IConfigTables.Release() => R("ConfigTablesRelease");
}
