using Client.Script;
using Engine;
using OrvCommon.HTTP;

namespace Client.Sdk;

/// <summary>
/// The base of the platform bridges: every bridge operation with a harmless default ("" for texts, 0 for numbers,
/// 1.0 for the battery, nothing for actions), and the one script sink all bridges report through. The sink is
/// class-wide, so registering it with one bridge makes it the sink of every bridge.
/// </summary>
public class BaseSDKUtil : Behaviour, ISdkBridge
{
    private static ISdkScriptSink? s_sink;

    /// <summary>The sink every bridge reports through; null until a bridge's <see cref="Register"/>.</summary>
    public static ISdkScriptSink? Sink => s_sink;

    /// <summary>Forgets the sink.</summary>
    internal static void ResetSinkForTests() => s_sink = null;

    /// <summary>Reports an event with its values through the sink; without a sink the result is dropped.</summary>
    protected static void Report(int code, object? a2) => s_sink?.Dispatch(code, a2);

    /// <inheritdoc cref="Report(int, object?)"/>
    protected static void Report(int code, object? a2, object? a3) => s_sink?.Dispatch(code, a2, a3);

    public virtual void Register(ISdkScriptSink sink) => s_sink = sink;

    public virtual void OnWeChatLogin(int platformType)
    {
    }

    public virtual void OnWeChatImgShare(int platformType, string? ImagePath)
    {
    }

    public virtual void OnWeChatWebShare(int platformType, string? title, string? text, string? url, string? ImagePath)
    {
    }

    public virtual void WechatScreenShare()
    {
    }

    public virtual void MomScreenShare()
    {
    }

    public virtual void startLocation()
    {
    }

    public virtual void endLocation()
    {
    }

    public virtual void IOSLog(string? str)
    {
    }

    public virtual void CopyToDevlop(string? str)
    {
    }

    public virtual string getTextFromClipboard() => "";

    public virtual float getBatteryValue() => 1.0f;

    public virtual void OnShareInit()
    {
    }

    public virtual void Initialize()
    {
    }

    public virtual void OnWechatTextShare(int platformType, string? title, string? text)
    {
    }

    public virtual void StartLocation()
    {
    }

    public virtual void BuyDiamondInApp(string? url)
    {
    }

    public virtual void BuyDiamondByStore(string? commodityID)
    {
    }

    public virtual void StartScreen(string? folderName, string? retainFolder, string? fileName, int platformType)
    {
    }

    public virtual void StartBackScreen(string? folderName, string? retainFolder, string? fileName)
    {
    }

    public virtual void StartBackScreenToCamera(string? folderName, string? retainFolder, string? fileName)
    {
    }

    public virtual void ShareScreenByNameWect(string? folderName, string? fileName, int sharePlatform)
    {
    }

    public virtual void ShareScreenByNameMom(string? folderName, string? fileName)
    {
    }

    public virtual void GetURLString()
    {
    }

    public virtual void ClearUrl()
    {
    }

    public virtual void OpenApp(string? url)
    {
    }

    public virtual void OpenApp(string? scheme, string? url)
    {
    }

    public virtual string GetRegistrationId() => "";

    public virtual int LocationStatus() => 0;

    public virtual int CheckVoiceStatus() => 0;

    public virtual void QuitGame()
    {
    }

    public virtual void SkipSetting()
    {
    }

    public virtual int NotificationStatus() => 0;

    public virtual int AudioStatus() => 0;

    public virtual void OpenAlbum(int maxSize, GetImageHandler? handler)
    {
    }

    public virtual void VibrateMobile()
    {
    }

    public virtual void TriggerSDKLogEvent(string? eventName, string?[]? keys, string?[]? values)
    {
    }

    public virtual void GetFacebookHeadIcon(int maxSize, GetImageHandler? handler)
    {
    }

    public virtual void LogOutPlatformAuth(int platform)
    {
    }

    public virtual void GetFacebookFriend()
    {
    }

    public virtual string GetAFDeepLinkUrl() => "";

    public virtual string GetFireBasePushId() => "";

    public virtual string GetgetAppsFlyerId() => "";

    public virtual string GetgetAAId() => "";

    public virtual string GetAFCallBackData() => "";

    public virtual string GetBranchCallBackData() => "";

    public virtual int IsEmulator() => 0;

    public virtual string GetMoInfo() => "";

    public virtual void GetFbUserInfo()
    {
    }

    public virtual string GetAFAttributionData() => "";

    public virtual void GenerateAFDeepLink(string?[]? keys, string?[]? values)
    {
    }

    public virtual string GetProductList() => "";
}
