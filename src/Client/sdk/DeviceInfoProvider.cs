using Client.Script;

namespace Client.Sdk;

/// <summary>The device information the agents read: from the installed source, fallbacks without one (none is installed here).</summary>
public static class DeviceInfoProvider
{
    private static IDeviceInfoSource? infoSource;

    public static void SetSource(IDeviceInfoSource? source)
    {
        infoSource?.release();
        infoSource = source;
    }

    public static string GetSubChannelId() => infoSource?.getSubChannelId() ?? "";

    public static float GetCurBatteryPercent() => infoSource?.getCurBatteryPercent() ?? 1f;

    public static void InstallApk(string? path)
    {
        if (infoSource != null)
            infoSource.installApk(path ?? "");
    }

    internal static void ResetForTests() => infoSource = null;
}
