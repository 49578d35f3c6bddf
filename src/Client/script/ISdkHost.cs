namespace Client.Script;

/// <summary>What the SDK agents ask of the host: device and channel, their notices and results, their configuration.</summary>
public interface ISdkHost
{
    string GetDeviceId();

    string GetChannel();

    void OnSdkNotice(int a, int b, string text);

    void OnSdkResult(int a, int b, string text);

    string GetInternalSdkConfig();
}
