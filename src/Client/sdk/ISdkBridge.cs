/*
 * Lists the platform operations that OrvSDKCSToLua forwards for the scripts: purchases, the
 * product list and OpenApp go to the pay bridge, the others to the share bridge. Direct answers
 * are return values, while later results travel as numbered events through the registered sink or,
 * for pictures, through a GetImageHandler.
 */
using Client.Script;
using OrvCommon.HTTP;

/// <summary>
/// A platform bridge (the share bridge or the pay bridge) that the start-up hook registers with the SDK facade. Each
/// operation has a harmless default in <see cref="Client.Sdk.BaseSDKUtil"/>; a bridge overrides what its platform offers.
/// </summary>
public interface ISdkBridge
{
    /// <summary>
    /// RegisterPlugin calls this on the share bridge alone; the pay bridge's event 928 still
    /// arrives because BaseSDKUtil holds the sink in a static field.
    /// </summary>
    void Register(ISdkScriptSink sink);

    void OnWeChatLogin(int platformType);

    void OnWeChatImgShare(int platformType, string? ImagePath);

    void OnWeChatWebShare(int platformType, string? title, string? text, string? url, string? ImagePath);

    void WechatScreenShare();

    void MomScreenShare();

    void startLocation();

    void endLocation();

    void IOSLog(string? str);

    void CopyToDevlop(string? str);

    string getTextFromClipboard();

    float getBatteryValue();

    void OnShareInit();

    void Initialize();

    void OnWechatTextShare(int platformType, string? title, string? text);

    void StartLocation();

    void BuyDiamondInApp(string? url);

    void BuyDiamondByStore(string? commodityID);

    void StartScreen(string? folderName, string? retainFolder, string? fileName, int platformType);

    void StartBackScreen(string? folderName, string? retainFolder, string? fileName);

    void StartBackScreenToCamera(string? folderName, string? retainFolder, string? fileName);

    void ShareScreenByNameWect(string? folderName, string? fileName, int sharePlatform);

    void ShareScreenByNameMom(string? folderName, string? fileName);

    void GetURLString();

    void ClearUrl();

    void OpenApp(string? url);

    void OpenApp(string? scheme, string? url);

    string GetRegistrationId();

    int LocationStatus();

    int CheckVoiceStatus();

    void QuitGame();

    void SkipSetting();

    int NotificationStatus();

    int AudioStatus();

    void OpenAlbum(int maxSize, GetImageHandler? handler);

    void VibrateMobile();

    /// <summary>
    /// Keys and values pair by index; FacebookBridge.LogEvent, which takes the same arrays, stops
    /// at the shorter one, so three keys with two values record two.
    /// </summary>
    void TriggerSDKLogEvent(string? eventName, string?[]? keys, string?[]? values);

    /// <summary>
    /// FacebookBridge.GetPicture scales by maxSize over the longer side, so 512 by 256 with maxSize
    /// 128 gives a factor of 0.25; on an error reply its handler is not called.
    /// </summary>
    void GetFacebookHeadIcon(int maxSize, GetImageHandler? handler);

    void LogOutPlatformAuth(int platform);

    void GetFacebookFriend();

    string GetAFDeepLinkUrl();

    string GetFireBasePushId();

    string GetgetAppsFlyerId();

    string GetgetAAId();

    string GetAFCallBackData();

    string GetBranchCallBackData();

    int IsEmulator();

    string GetMoInfo();

    void GetFbUserInfo();

    string GetAFAttributionData();

    void GenerateAFDeepLink(string?[]? keys, string?[]? values);

    /// <summary>
    /// The pay bridge returns an empty text, not an empty JSON array, while it has no products, so
    /// check before parsing.
    /// </summary>
    string GetProductList();
}
