/*
 * Supplies the version agent's two collaborators for tests: the settings it reads and the listener
 * it reports to. A test fills in the settings' fields, lets the agent run, then inspects what the
 * listener recorded. Warnings wait for the test to call Press, which stands for the user's click.
 * Reports are only recorded, so nothing is installed, cleared or fetched here.
 */
using OrvAppLancher;

namespace Client.Tests.Update;

/// <summary>The launcher's settings as the version agent reads them, held in fields a test sets.</summary>
internal sealed class FakeUpdateSetting : IUpdateSetting
{
    /// <summary>
    /// The getters read these fields at call time, so a test can change a version between two
    /// checks, or from OnPatchedHook.
    /// </summary>
    public string Storage = "";
    public string InstallFile = "";
    public string VersionUrl = "";
    public string InsideVersionUrl = "";
    public string ClientVersion = "1.0.0";
    public string ResVersion = "1.0.0";
    public string InsideClientVersion = "1.0.0";
    public string InsideResVersion = "1.0.0";
    public string DeviceId = "device-secret-42";
    public bool NeedUpdate = true;

    public string getAppTag() => "app";

    public string getChannelId() => "777";

    public string getDeviceID() => DeviceId;

    public string getStoragePath() => Storage;

    public string getCurVersionUrl() => VersionUrl;

    public string getCurClientVersion() => ClientVersion;

    public string getCurResVersion() => ResVersion;

    public string getInsideVersionUr() => InsideVersionUrl;

    public string getInsideClientVersion() => InsideClientVersion;

    public string getInsideResVersion() => InsideResVersion;

    public string getInstallFile() => InstallFile;

    public bool IsNeedUpdate() => NeedUpdate;

    public string getContactUrl() => "https://example.invalid/contact";
}

/// <summary>Records what the version agent tells the launcher, and keeps the last warning's button.</summary>
internal sealed class RecordingUpdateListener : IUpdateListener
{
    /// <summary>
    /// One line per report, in call order, starting with a short verb. Progress is kept apart, so
    /// expected lists do not depend on how often it is reported.
    /// </summary>
    public List<string> Events { get; } = [];

    public List<(float Progress, string Tips)> Progress { get; } = [];

    public Action? Button { get; private set; }

    public string? Warning { get; private set; }

    /// <summary>
    /// Null until the agent finishes; Forget does not clear it.
    /// </summary>
    public (string Client, string Res)? Finished { get; private set; }

    /// <summary>
    /// Runs inside onPatched, after the event is recorded and before the agent gets control back.
    /// </summary>
    public Action<string, string>? OnPatchedHook { get; set; }

    /// <summary>Forgets the warning shown, as a new check does.</summary>
    public void Forget()
    {
        // Events, Progress and Finished stay, so the history runs on across checks.
        Button = null;
        Warning = null;
    }

    /// <summary>
    /// Clears the warning before running its action, because the action may raise a new warning at
    /// once, which clearing afterwards would wipe out. Throws when no warning is shown, and also
    /// when the warning came without an action.
    /// </summary>
    public void Press()
    {
        Action button = Button ?? throw new InvalidOperationException("No warning is shown.");
        Button = null;
        Warning = null;
        button();
    }

    public void onPatchedProgresss(float progress, string tips) => Progress.Add((progress, tips));

    public void onPatchedTips(string tips) => Events.Add("tips " + tips);

    public void onPatchedWarning(string tips, Action? handle)
    {
        Events.Add("warning " + tips);
        // A newer warning replaces the earlier one together with its button.
        Warning = tips;
        Button = handle;
    }

    /// <summary>
    /// The handler is dropped, so a test cannot trigger it from here.
    /// </summary>
    public void onContactUs(Action? handle) => Events.Add("contact");

    public void onPatched(string clientVersion, string resVersion)
    {
        Events.Add("patched " + clientVersion + " " + resVersion);
        OnPatchedHook?.Invoke(clientVersion, resVersion);
    }

    public void onFinish(string clientVersion, string resVersion)
    {
        Events.Add("finish " + clientVersion + " " + resVersion);
        Finished = (clientVersion, resVersion);
    }

    public void installApk(string appFile) => Events.Add("install " + appFile);

    public void onClearAppCache() => Events.Add("clear");

    /// <summary>
    /// The handler is never called, so whoever waits for this request gets no answer.
    /// </summary>
    public void getWWWData(string url, Action<bool, int, string>? handle) => Events.Add("www " + url);

    public void setShVer(int ver) => Events.Add("shver " + ver);
}
