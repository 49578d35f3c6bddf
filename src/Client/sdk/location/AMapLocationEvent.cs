using Sdk;

namespace AMapLocationHelper;

/// <summary>
/// The location SDK's listener: its callback comes on a thread of the SDK's choosing and is posted to the main
/// thread, where <see cref="locationChanged"/> is raised with the location object (the scripts' sink may only be
/// called there).
/// </summary>
public sealed class AMapLocationEvent : AndroidJavaProxy
{
    public const string ListenerInterface = "com.amap.api.location.AMapLocationListener";

    public AMapLocationEvent() : base(ListenerInterface)
    {
    }

    public event Action<AndroidJavaObject?>? locationChanged;

    /// <summary>Called by the SDK.</summary>
    public void onLocationChanged(AndroidJavaObject? amapLocation) =>
        MainThreadContext.Run(() => locationChanged?.Invoke(amapLocation));
}
