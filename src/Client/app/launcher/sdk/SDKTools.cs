using Client.Sdk;
using Engine;
using Sdk;

namespace OrvAppLancher.SDK;

/// <summary>
/// The launcher's device tool over the host application's Android class, and a device-information source (nothing
/// installs it as one). Off Android there is no such class: the CPU text is "" and the other answers are empty.
/// </summary>
public sealed class SDKTools : ISdkTools, IDeviceInfoSource
{
    public const string GetCpuInfo = "getCpuInfo";

    private static AndroidJavaClass? _RYLApplication;

    /// <summary>The host application's class handle on Android, made on first use; null elsewhere (there is no Java side on the desktop).</summary>
    public static AndroidJavaClass? RYLApplication()
    {
        if (Application.platform != RuntimePlatform.Android)
            return null;
        return _RYLApplication ??= new AndroidJavaClass(OrvShareScript.HostClassName(OrvShareScript.HostClass));
    }

    public string getDeviceID() => "";

    public string getSubChannelId() => "";

    /// <summary>The Android install operation, which does nothing.</summary>
    public void installApk(string path)
    {
    }

    public int getCurBatteryPercent() => 0;

    float IDeviceInfoSource.getCurBatteryPercent() => getCurBatteryPercent();

    public string getCpuInfo()
    {
        try
        {
            AndroidJavaClass host = RYLApplication()
                ?? throw new InvalidOperationException("The host application's class RYLApplication is not available.");
            return host.CallStatic<string>(GetCpuInfo) ?? "";
        }
        catch (Exception e)
        {
            EngineLog.LogError("getCpuInfo  error" + e.StackTrace);
            return "";
        }
    }

    public void release() => _RYLApplication = null;
}
