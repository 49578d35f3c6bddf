using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client.App;
using Client.Resources;
using Client.Script;
using Engine;
using OrvCommon.HTTP;
using OrvNet;

namespace Client.Sdk;

/// <summary>
/// The SDK facade for scripts: identity and device data, the channel agent's account and push operations, shares,
/// the clipboard, screenshots, location, purchases, attribution, permissions, analytics and two HTTP requests. It
/// answers from the settings and the engine or forwards to the agent hub, the share bridge or the pay bridge;
/// results that come later reach the scripts as numbered events. An operation that needs a bridge fails with an
/// error before <see cref="RegisterPlugin"/> has run.
/// </summary>
public sealed class OrvSDKCSToLua
{
    /// <summary>The separator of the values of a console line.</summary>
    public const string ConsoleSeparator = "  ,  ";

    public static ISdkBridge? OrvShareScript;
    public static ISdkBridge? OrvPayUtilScript;

    private static ISdkBridge ShareBridge => OrvShareScript
        ?? throw new InvalidOperationException("The share bridge is not registered: RegisterPlugin has not run");

    private static ISdkBridge PayBridge => OrvPayUtilScript
        ?? throw new InvalidOperationException("The pay bridge is not registered: RegisterPlugin has not run");

    // ---- start-up and lifecycle

    /// <summary>Keeps both bridges and gives the share bridge a new script sink, which every bridge then reports through.</summary>
    public static void RegisterPlugin(ISdkBridge? shareUtil, ISdkBridge? payUtil)
    {
        OrvShareScript = shareUtil;
        OrvPayUtilScript = payUtil;
        var sink = new SdkScriptSink();
        shareUtil?.Register(sink);
    }

    /// <summary>Replaces the agent: the old one is dropped without Release, a new one is made for the SDK tag with this host.</summary>
    public static void Initialize(ISdkHost? handler) => SdkAgentHub.ResetAgent(GetSDKTag(), handler);

    public static void Release() => SdkAgentHub.ReleaseAgent();

    public static void OnAppPause() => SdkAgentHub.OnAppPause();

    public static void OnAppResume() => SdkAgentHub.OnAppResume();

    public static void SDKExit() => SdkAgentHub.SDKExit();

    public static bool IsSupportSDKAgent(string tag) => SdkAgentHub.HasAgent(tag);

    // ---- identity, configuration and device data

    public static string GetSDKTag() => string.IsNullOrEmpty(PlatformSetting.SDKTag) ? AppSetting.SdkTag : PlatformSetting.SDKTag;

    public static string GetAppTag() => string.IsNullOrEmpty(PlatformSetting.AppTag) ? AppSetting.AppTag : PlatformSetting.AppTag;

    public static string GetChannelId()
    {
        string id = SdkAgentHub.GetChannelId();
        return string.IsNullOrEmpty(id) ? GetRealChannelId() : id;
    }

    public static string GetRealChannelId() => SdkAgentHub.GetRealChannelId();

    public static string GetCustomParam() => SdkAgentHub.GetCustomParam();

    public static string GetDeviceID() => SdkAgentHub.GetDeviceID();

    public static string GetPlatformlicence() => PlatformSetting.Licence;

    public static string GetMobilePlatformTag() => Application.platform switch
    {
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.Android => "android",
        _ => "pc",
    };

    public static bool isMobilePlatform() => Application.platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static int GetNetWorkStatus() => (int)global::Sdk.Device.internetReachability;

    public static float GetCurBatteryPercent() => SdkAgentHub.GetCurBatteryPercent();

    public static float getBattery() => ShareBridge.getBatteryValue();

    public static int IsEmulator() => ShareBridge.IsEmulator();

    public static string GetMoInfo() => ShareBridge.GetMoInfo();

    public static string GetgetAAId() => ShareBridge.GetgetAAId();

    public static string GetRegistrationId() => ShareBridge.GetRegistrationId();

    // ---- text functions and console

    public static string GetStrMd5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str ?? "")));

    /// <summary>Form-style escaping of the UTF-8 bytes: a space as "+", the reserved and non-printable bytes as "%xx" in lower case.</summary>
    public static string GetUrlEncode(string str)
    {
        var sb = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(str ?? ""))
        {
            if (b == 0x20)
                sb.Append('+');
            else if (b < 0x20 || b > 0x7E || "!\"#$%&'+,/:;<=>?@[\\]^`{|}".Contains((char)b))
                sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else
                sb.Append((char)b);
        }
        return sb.ToString();
    }

    public static string GetBase64Encode(string str) => Convert.ToBase64String(Encoding.UTF8.GetBytes(str ?? ""));

    /// <summary>Decodes Base64 text to UTF-8 text (invalid sequences become U+FFFD); text that is not Base64 fails.</summary>
    public static string GetBase64Decode(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Encoding.UTF8.GetString(Convert.FromBase64String(str));
    }

    public static string GetResReal(string str) => AssetNameCodec.EncodePath(str);

    /// <summary>In a develop build, appends the values' texts (nil as "null", numbers invariant) to the console history.</summary>
    public static void PrintToConsole(params object?[] msg)
    {
        if (!OrvOtherCSToLua.IsDevelop)
            return;
        DebugTool.LogString(ConsoleLine(msg));
    }

    internal static string ConsoleLine(object?[]? msg) =>
        string.Join(ConsoleSeparator, (msg ?? []).Select(v => v == null ? "null" : Convert.ToString(v, CultureInfo.InvariantCulture)));

    public static void IOSLog(string str) => ShareBridge.IOSLog(str);

    // ---- HTTP

    /// <summary>GET; resultCall gets (true, 100003, text) on a successful reply, else (false, code, "") once.</summary>
    public static void HttpGetReq(string url, HttpResult resultCall)
    {
        ArgumentNullException.ThrowIfNull(url);
        CheckUrl(url);
        ServiceHttpClient.HttpGetReq(url, resultCall == null ? null : (ok, code, text) => resultCall(ok, code, text));
    }

    /// <summary>POST of the UTF-8 bytes of paramJson; the same results.</summary>
    public static void HttpPosReq(string url, string paramJson, HttpResult resultCall)
    {
        ArgumentNullException.ThrowIfNull(url);
        CheckUrl(url);
        ServiceHttpClient.HttpPosReq(url, paramJson ?? "", resultCall == null ? null : (ok, code, text) => resultCall(ok, code, text));
    }

    private static void CheckUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UriFormatException("Invalid URI: " + url);
    }

    // ---- channel SDK account

    public static void Login(string info) => SdkAgentHub.Login(info);

    public static void Logout() => SdkAgentHub.Logout();

    public static bool IsLogined() => SdkAgentHub.IsLogined();

    public static string GetUserID() => SdkAgentHub.GetUserID();

    public static void EnterPlatform() => SdkAgentHub.EnterPlatform();

    public static void ShowToolBar(int align) => SdkAgentHub.ShowToolBar(align);

    public static void Share(string info) => SdkAgentHub.Share(info);

    // ---- push

    public static void StartPush() => SdkAgentHub.StartPush();

    public static void ClosePush() => SdkAgentHub.ClosePush();

    public static void SetAlias(string alias) => SdkAgentHub.SetAlias(alias);

    public static void DelAlias(string alias) => SdkAgentHub.DelAlias(alias);

    public static void SetTags(string info) => SdkAgentHub.SetTags(info);

    public static void DelTags(string info) => SdkAgentHub.DelTags(info);

    public static string GetFireBasePushId() => ShareBridge.GetFireBasePushId();

    // ---- social login and friends

    public static void WechatLogin(int platformType) => ShareBridge.OnWeChatLogin(platformType);

    public static void LogOutPlatformAuth(int platform) => ShareBridge.LogOutPlatformAuth(platform);

    public static void GetFacebookFriend() => ShareBridge.GetFacebookFriend();

    public static void GetFbUserInfo() => ShareBridge.GetFbUserInfo();

    public static void GetFacebookHeadIcon(int maxSize, GetImageHandler handler) => ShareBridge.GetFacebookHeadIcon(maxSize, handler);

    // ---- sharing and clipboard

    public static void ShareInit() => ShareBridge.OnShareInit();

    public static void WechatImageShare(int platformType, string ImagePath) => ShareBridge.OnWeChatImgShare(platformType, ImagePath);

    public static void WechatScreenShare() => ShareBridge.WechatScreenShare();

    public static void WechatMonScreenShare() => ShareBridge.MomScreenShare();

    public static void WeChatWebShare(int platformType, string title, string text, string url, string ImagePath) =>
        ShareBridge.OnWeChatWebShare(platformType, title, text, url, ImagePath);

    public static void WeChatTextShare(int platformType, string title, string text) => ShareBridge.OnWechatTextShare(platformType, title, text);

    public static void ShareScreenByNameWect(string folderName, string fileName, int sharePlatform) =>
        ShareBridge.ShareScreenByNameWect(folderName, fileName, sharePlatform);

    public static void ShareScreenByNameMom(string folderName, string fileName) => ShareBridge.ShareScreenByNameMom(folderName, fileName);

    public static void Copy2Local(string str) => ShareBridge.CopyToDevlop(str);

    public static string CopyFromLocal() => ShareBridge.getTextFromClipboard();

    // ---- screenshots and gallery

    public static void StartScreen(string folderName, string retainFolder, string fileName, int platformType) =>
        ShareBridge.StartScreen(folderName, retainFolder, fileName, platformType);

    public static void StartBackScreen(string folderName, string retainFolder, string fileName) =>
        ShareBridge.StartBackScreen(folderName, retainFolder, fileName);

    public static void StartBackScreenToCamera(string folderName, string retainFolder, string fileName) =>
        ShareBridge.StartBackScreenToCamera(folderName, retainFolder, fileName);

    public static void OpenAlbum(int maxSize, GetImageHandler handler) => ShareBridge.OpenAlbum(maxSize, handler);

    // ---- location

    public static void StartLocation() => ShareBridge.StartLocation();

    public static int LocationStatus() => ShareBridge.LocationStatus();

    // ---- purchase and other apps

    public static void BuyDiamondInApp(string url) => PayBridge.BuyDiamondInApp(url);

    public static void BuyDiamondByStore(string commodityID) => PayBridge.BuyDiamondByStore(commodityID);

    public static string GetProductList() => PayBridge.GetProductList();

    public static void OpenApp(string url) => PayBridge.OpenApp(url);

    public static void OpenApp(string scheme, string url) => PayBridge.OpenApp(scheme, url);

    // ---- deep links and attribution

    public static void GetURLString() => ShareBridge.GetURLString();

    public static void ClearUrl() => ShareBridge.ClearUrl();

    public static string GetAFDeepLinkUrl() => ShareBridge.GetAFDeepLinkUrl();

    public static string GetgetAppsFlyerId() => ShareBridge.GetgetAppsFlyerId();

    public static string GetAFCallBackData() => ShareBridge.GetAFCallBackData();

    public static string GetAFAttributionData() => ShareBridge.GetAFAttributionData();

    public static void GenerateAFDeepLink(string[] keys, string[] values) => ShareBridge.GenerateAFDeepLink(keys, values);

    public static string GetBranchCallBackData() => ShareBridge.GetBranchCallBackData();

    // ---- permissions and device actions

    public static int CheckVoiceStatus() => ShareBridge.CheckVoiceStatus();

    public static int NotificationStatus() => ShareBridge.NotificationStatus();

    public static int AudioStatus() => ShareBridge.AudioStatus();

    public static void SkipSetting() => ShareBridge.SkipSetting();

    public static void VibrateMobile() => ShareBridge.VibrateMobile();

    public static void QuitGame() => ShareBridge.QuitGame();

    public static void InstallAPK(string path) => SdkAgentHub.InstallAPK(path);

    // ---- analytics

    public static void TriggerSDKLogEvent(string eventName, string[] keys, string[] values) => ShareBridge.TriggerSDKLogEvent(eventName, keys, values);

    internal static void ResetForTests()
    {
        OrvShareScript = null;
        OrvPayUtilScript = null;
    }
}
