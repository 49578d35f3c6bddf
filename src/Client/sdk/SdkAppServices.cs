using Client.App;
using Client.Script;

namespace Client.Sdk;

/// <summary>What start-up needs of the SDK bridges: the bridges, the facade's lifecycle, the app tag and the channel.</summary>
public sealed class SdkAppServices : ISdkServices
{
    /// <summary>The host application bridge, set up on first use.</summary>
    public object? ShareBridge => OrvShareScript.Instance;

    private static BaseSDKUtil? s_payBridge;

    /// <summary>
    /// The pay bridge's place: until the store bridge exists, a bare bridge on "SDKobj" whose purchase operations
    /// answer the base defaults (nothing, and "" for the product list), as a platform without the store does.
    /// </summary>
    public object? PayBridge
    {
        get
        {
            if (s_payBridge == null || s_payBridge.IsDestroyed)
                s_payBridge = OrvShareScript.Instance?.gameObject.AddComponent<BaseSDKUtil>();
            return s_payBridge;
        }
    }

    public void RegisterPlugin(object? shareBridge, object? payBridge) =>
        OrvSDKCSToLua.RegisterPlugin(shareBridge as ISdkBridge, payBridge as ISdkBridge);

    public void Initialize(object? hostAdapter) => OrvSDKCSToLua.Initialize(hostAdapter as ISdkHost);

    public void Release() => OrvSDKCSToLua.Release();

    public void OnAppPause() => OrvSDKCSToLua.OnAppPause();

    public void OnAppResume() => OrvSDKCSToLua.OnAppResume();

    public void SDKExit() => OrvSDKCSToLua.SDKExit();

    public string GetAppTag() => OrvSDKCSToLua.GetAppTag();

    public string GetRealChannelId() => OrvSDKCSToLua.GetRealChannelId();

    public void VoiceInit()
    {
    }

    public void VoiceRelease()
    {
    }

    /// <summary>Forgets the bridges, the agents, the sink and the bridge's set-up.</summary>
    public static void ResetForTests()
    {
        OrvSDKCSToLua.ResetForTests();
        SdkAgentHub.ResetForTests();
        DeviceInfoProvider.ResetForTests();
        BaseSDKUtil.ResetSinkForTests();
        OrvShareScript.ResetForTests();
        s_payBridge = null;
        global::Sdk.SdkServices.ResetForTests();
    }
}
