namespace Engine;

/// <summary>How the device reaches the internet: not at all, through a carrier's data network, or a local network.</summary>
public enum NetworkReachability
{
    /// <summary>No network is available.</summary>
    NotReachable = 0,

    /// <summary>Reachable through a mobile carrier's data network.</summary>
    ViaCarrier = 1,

    /// <summary>Reachable through a local network (Wi-Fi or cable).</summary>
    ViaLocalArea = 2,
}
