/*
 * Sets the contract between the game and a channel's SDK, with DefaultSdkAgent as the base
 * implementation. Text arguments may be null but returned texts may not, and an outcome is
 * reported through the host, as DesktopSdkAgent's Share does with SendSdkResult.
 */
using Client.Script;

namespace Client.Sdk;

/// <summary>A channel SDK's agent: account, push and platform-centre operations, in the interface's order.</summary>
public interface ISdkAgent
{
    void Logout();

    void SetHost(ISdkHost? host);

    void ClosePush();

    string GetRealChannelId();

    void OnAppPause();

    void OnAppResume();

    void Login(string? info);

    void Initialize(ISdkHost? host);

    void Share(string? info);

    void DelTags(string? info);

    void EnterPlatform();

    void ShowToolBar(int align);

    string GetUserID();

    string GetChannelId();

    void Release();

    void SetTags(string? info);

    bool IsLogined();

    float GetCurBatteryPercent();

    bool SDKExit();

    void SetAlias(string? alias);

    void InstallAPK(string? path);

    void DelAlias(string? alias);

    void StartPush();

    string GetCustomParam();
}
