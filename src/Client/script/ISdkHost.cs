namespace Client.Script;

/// <summary>What the SDK agents ask of the host: device and channel, their notices and results, their configuration.</summary>
public interface ISdkHost
{
    string GetDeviceId();

    string GetChannel();

    /// <summary>Sends event 1001 with the values to the scripts.</summary>
    void SendSdkMessage(int a, int b, string text);

    /// <summary>Sends event 1000 with the values to the scripts.</summary>
    void SendSdkResult(int a, int b, string text);

    string GetInternalSdkConfig();
}
