using Client.Script;

namespace Client.Sdk;

/// <summary>The agent of every platform here: the channel comes from the host, and a share succeeds at once (event 1000 with 1, 1, "").</summary>
public class DesktopSdkAgent : DefaultSdkAgent
{
    /// <summary>The host's channel; without a host (it is only ever given the game's host) the hub's fallback.</summary>
    public override string GetRealChannelId() => sdkHost?.GetChannel() ?? SdkAgentHub.NoChannel;

    public override void Share(string? info) => sdkHost?.SendSdkResult(1, 1, "");
}
