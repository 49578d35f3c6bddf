/*
 * Checks how OrvSDKCSToLua forwards to the agent held by SdkAgentHub, and what it answers when
 * there is none. Initialize creates the agent and its folder under the persistent data path,
 * GetDeviceID writes the device file there, and Release takes the agent away. AppScope supplies
 * the storage folder and LogCapture the errors, while CountingAgent records the calls of its life
 * cycle.
 */
using Client.App;
using Client.Script;
using Client.Sdk;
using Client.Tests.App;
using Client.Tests.Foundation;
using Engine;

namespace Client.Tests.Sdk;

/// <summary>The agent hub: the agent's life, the forwarders' fallbacks, the agent folder and the device id file.</summary>
[Collection("Engine")]
public sealed class SdkAgentHubTests : IDisposable
{
    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
    }

    /// <summary>
    /// Spelled out by hand and not taken from SdkAgentHub, so a change of folder or file name there
    /// fails these tests.
    /// </summary>
    private string DeviceFile => Path.Combine(Application.persistentDataPath, "sdkagent", "device.txt");

    [Fact]
    public void TheAgentFolderIsInTheStorageFolderSoAReadOnlyInstallDoesNotMatter()
    {
        string install = Directory.CreateDirectory(_app.Temp["install"]).FullName;
        // Takes write permission from the install folder, leaving read and enter; on other systems
        // the folder stays writable and the test checks the location alone.
        if (OperatingSystem.IsLinux())
            File.SetUnixFileMode(install, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            OrvSDKCSToLua.Initialize(new SdkHostAdapter());
            string id = OrvSDKCSToLua.GetDeviceID();
            Assert.Equal(Application.persistentDataPath + "/sdkagent/", SdkAgentHub.AgentFolder);
            Assert.Equal(id + Environment.NewLine, File.ReadAllText(DeviceFile));
            Assert.Empty(_log.Errors);
        }
        finally
        {
            // Runs even after a failed assertion, so the folder does not stay write-protected.
            if (OperatingSystem.IsLinux())
                File.SetUnixFileMode(install, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void AFolderThatCannotBeMadeIsLoggedAndTheDeviceIdStillAnswers()
    {
        // A plain file with the folder's name blocks the folder. That yields two logged errors,
        // one for the folder and one for saving the id, but the id itself is still 32 lowercase
        // hex digits.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "sdkagent"), "in the way");
        OrvSDKCSToLua.Initialize(new SdkHostAdapter());
        string id = OrvSDKCSToLua.GetDeviceID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(_log.Errors, m => m.StartsWith("The SDK agent folder ", StringComparison.Ordinal));
        Assert.Contains(_log.Errors, m => m.StartsWith("deviceID=" + id + " save error", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDeviceIdIsEmptyWithoutAnAgentAndTheFileIsWrittenOnceARun()
    {
        Assert.Equal("", OrvSDKCSToLua.GetDeviceID());
        Assert.False(File.Exists(DeviceFile));
        OrvSDKCSToLua.Initialize(new SdkHostAdapter());
        string id = OrvSDKCSToLua.GetDeviceID();
        Assert.True(File.Exists(DeviceFile));
        // Deleting the file between two calls shows that the second one answers the same id from
        // memory and does not write again.
        File.Delete(DeviceFile);
        Assert.Equal(id, OrvSDKCSToLua.GetDeviceID());
        Assert.False(File.Exists(DeviceFile));
    }

    [Fact]
    public void WithoutAnAgentTheForwardersAnswerTheirFallbacks()
    {
        OrvSDKCSToLua.Initialize(new SdkHostAdapter());
        // Releasing after Initialize tests the state in which an agent existed and is gone. The
        // expected values are listed in the order of the calls.
        OrvSDKCSToLua.Release();
        Assert.Equal(("999999", "999999", false, 1f, "", ""), (OrvSDKCSToLua.GetRealChannelId(), OrvSDKCSToLua.GetChannelId(),
            OrvSDKCSToLua.IsLogined(), OrvSDKCSToLua.GetCurBatteryPercent(), OrvSDKCSToLua.GetUserID(), OrvSDKCSToLua.GetCustomParam()));
        // These two return nothing to compare; they pass by not throwing without an agent.
        OrvSDKCSToLua.Share("x");
        OrvSDKCSToLua.SDKExit();
    }

    [Fact]
    public void TheDesktopAgentAnswersTheConfiguredChannelAndIsLoggedIn()
    {
        OrvSDKCSToLua.Initialize(new SdkHostAdapter());
        Assert.Equal(PlatformSetting.Channel, OrvSDKCSToLua.GetChannelId());
        Assert.Equal(PlatformSetting.Channel, OrvSDKCSToLua.GetRealChannelId());
        Assert.True(OrvSDKCSToLua.IsLogined());
        Assert.IsType<DesktopSdkAgent>(SdkAgentHub.CurrentAgent);
    }

    [Fact]
    public void OnAPhoneARegisteredAgentServesItsTagAndResetDropsItWithoutRelease()
    {
        Application.platform = RuntimePlatform.Android;
        var agent = new CountingAgent();
        SdkAgentHub.Register("chan", agent);
        // A second registration under the same tag must not replace the first, which the Same
        // checks below confirm.
        SdkAgentHub.Register("chan", new CountingAgent());
        Assert.True(SdkAgentHub.HasAgent("chan"));
        Assert.False(SdkAgentHub.HasAgent(""));
        Assert.Same(agent, SdkAgentHub.ResetAgent("chan", null));
        Assert.Same(agent, SdkAgentHub.ResetAgent("chan", null));
        // Two resets initialise the agent twice and release it zero times; Released rises to 1
        // only through the explicit ReleaseAgent.
        Assert.Equal((2, 0), (agent.Initialized, agent.Released));
        SdkAgentHub.ReleaseAgent();
        Assert.Equal(1, agent.Released);
        // A tag with no registration falls back to the desktop agent, even with the platform set
        // to Android.
        Assert.IsType<DesktopSdkAgent>(SdkAgentHub.CreateAgent("other", null));
    }

    [Fact]
    public void NoAgentIsRegisteredSoNoTagIsSupported()
    {
        Assert.False(OrvSDKCSToLua.IsSupportSDKAgent("google"));
        // An unknown tag answers false, but null is a caller's error and throws.
        Assert.Throws<ArgumentNullException>(() => OrvSDKCSToLua.IsSupportSDKAgent(null!));
    }

    /// <summary>
    /// Counts the calls; Initialize also runs the base behaviour, while Release replaces it with
    /// the count alone.
    /// </summary>
    private sealed class CountingAgent : DefaultSdkAgent
    {
        public int Initialized;
        public int Released;

        public override void Initialize(ISdkHost? host)
        {
            Initialized++;
            base.Initialize(host);
        }

        public override void Release() => Released++;
    }
}
