namespace Client.App;

/// <summary>What start-up needs of the platform SDK bridges subsystem.</summary>
public interface ISdkServices
{
    /// <summary>The share bridge (the host-application bridge).</summary>
    object? ShareBridge { get; }

    /// <summary>The pay bridge.</summary>
    object? PayBridge { get; }

    void RegisterPlugin(object? shareBridge, object? payBridge);

    void Initialize(object? hostAdapter);

    void Release();

    void OnAppPause();

    void OnAppResume();

    void SDKExit();

    string GetAppTag();

    /// <summary>The configured channel id of the SDK agent holder ("999999" without an agent).</summary>
    string GetRealChannelId();

    void VoiceInit();

    void VoiceRelease();
}
