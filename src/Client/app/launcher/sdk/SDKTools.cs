using Engine;

namespace OrvAppLancher.SDK;

/// <summary>
/// The launcher's device tool over the host application's Android class. Off Android there is no such class: the
/// CPU text is "" and the other answers are empty.
/// </summary>
public sealed class SDKTools : ISdkTools
{
    public const string GetCpuInfo = "getCpuInfo";

    private static object? _RYLApplication;

    /// <summary>The host application's class handle on Android; null elsewhere (there is no Java side on the desktop).</summary>
    public static object? RYLApplication()
    {
        if (Application.platform != RuntimePlatform.Android)
            return null;
        return _RYLApplication;
    }

    public string getDeviceID() => "";

    public string getSubChannelId() => "";

    /// <summary>The Android install operation, which does nothing.</summary>
    public void installApk(string path)
    {
    }

    public int getCurBatteryPercent() => 0;

    public string getCpuInfo()
    {
        try
        {
            object? host = RYLApplication();
            if (host == null)
                throw new InvalidOperationException("The host application's class RYLApplication is not available.");
            return "";
        }
        catch (Exception e)
        {
            EngineLog.LogError("getCpuInfo  error" + e.StackTrace);
            return "";
        }
    }

    public void release() => _RYLApplication = null;
}
