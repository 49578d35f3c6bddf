/*
 * Gives every ISdkAgent operation a working answer, so that a channel's agent overrides only what
 * its SDK offers, as DesktopSdkAgent does for the channel and the share. The sub-channel, the
 * battery level and APK installs go to DeviceInfoProvider. The host is only stored here, for
 * subclasses to read and report through.
 */
using Client.Script;

namespace Client.Sdk;

/// <summary>The agent that does nothing: it answers from its host and from the device-information provider.</summary>
public class DefaultSdkAgent : ISdkAgent
{
    /// <summary>
    /// Null until Initialize or SetHost passes a host, so subclasses must allow for null.
    /// </summary>
    protected ISdkHost? sdkHost;

    public virtual void Logout()
    {
    }

    public virtual void SetHost(ISdkHost? host) => sdkHost = host;

    public virtual void ClosePush()
    {
    }

    public virtual string GetRealChannelId() => SdkAgentHub.NoChannel;

    public virtual void OnAppPause()
    {
    }

    public virtual void OnAppResume()
    {
    }

    public virtual void Login(string? info)
    {
    }

    /// <summary>
    /// Goes through the virtual SetHost, so an override of that also sees this host.
    /// </summary>
    public virtual void Initialize(ISdkHost? host) => SetHost(host);

    public virtual void Share(string? info)
    {
    }

    public virtual void DelTags(string? info)
    {
    }

    public virtual void EnterPlatform()
    {
    }

    public virtual void ShowToolBar(int align)
    {
    }

    public virtual string GetUserID() => "";

    public virtual string GetChannelId() => DeviceInfoProvider.GetSubChannelId();

    public virtual void Release()
    {
    }

    public virtual void SetTags(string? info)
    {
    }

    public virtual bool IsLogined() => true;

    public virtual float GetCurBatteryPercent() => DeviceInfoProvider.GetCurBatteryPercent();

    public virtual bool SDKExit() => false;

    public virtual void SetAlias(string? alias)
    {
    }

    public virtual void InstallAPK(string? path) => DeviceInfoProvider.InstallApk(path);

    public virtual void DelAlias(string? alias)
    {
    }

    public virtual void StartPush()
    {
    }

    public virtual string GetCustomParam() => "";
}
