using Client.App;
using Client.Script;

namespace Client.Sdk;

/// <summary>What start-up needs of the SDK bridges: the bridges, the facade's lifecycle, the app tag and the channel.</summary>
public sealed class SdkAppServices : ISdkServices
{
    /// <summary>The host application bridge, set up on first use.</summary>
    public object? ShareBridge => OrvShareScript.Instance;

    /// <summary>The pay bridge, set up on first use with its purchase controller.</summary>
    public object? PayBridge => OrvPayUtilScript.Instance;

    public void RegisterPlugin(object? shareBridge, object? payBridge) =>
        OrvSDKCSToLua.RegisterPlugin(shareBridge as ISdkBridge, payBridge as ISdkBridge);

    public void Initialize(object? hostAdapter) => OrvSDKCSToLua.Initialize(hostAdapter as ISdkHost);

    public void Release() => OrvSDKCSToLua.Release();

    public void OnAppPause() => OrvSDKCSToLua.OnAppPause();

    public void OnAppResume() => OrvSDKCSToLua.OnAppResume();

    public void SDKExit() => OrvSDKCSToLua.SDKExit();

    public string GetAppTag() => OrvSDKCSToLua.GetAppTag();

    public string GetRealChannelId() => OrvSDKCSToLua.GetRealChannelId();

    public void VoiceInit() => YVoice.OrvYVReVoiceCSToLua.init();

    public void VoiceRelease() => YVoice.OrvYVReVoiceCSToLua.Release();

    /// <summary>Forgets the bridges, the agents, the sink and the bridge's set-up.</summary>
    public static void ResetForTests()
    {
        OrvSDKCSToLua.ResetForTests();
        SdkAgentHub.ResetForTests();
        DeviceInfoProvider.ResetForTests();
        BaseSDKUtil.ResetSinkForTests();
        OrvShareScript.ResetForTests();
        OrvPayUtilScript.ResetForTests();
        PushMessagingHandler.ResetForTests();
        YVoice.YVoiceAgent.ResetForTests();
        global::Sdk.SdkServices.ResetForTests();
    }
}
