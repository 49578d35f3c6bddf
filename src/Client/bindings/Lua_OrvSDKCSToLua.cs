using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Script;
using Client.Sdk;
using LuaBinding;

namespace Bindings;

/// <summary>
/// The SDK facade for scripts at "OrvSDKCSToLua": 87 static functions in registration order, `OpenApp` serving both
/// overloads by argument count. A script may not drop the bridges or the agent's host: `RegisterPlugin` needs both
/// bridges and `Initialize` a host, else the call fails with a script error and nothing changes.
/// </summary>
[LuaType(typeof(OrvSDKCSToLua), "OrvSDKCSToLua",
    Members = ["RegisterPlugin", "Initialize", "Release", "InstallAPK", "OnAppPause", "OnAppResume", "SDKExit",
        "GetPlatformlicence", "GetStrMd5", "GetUrlEncode", "GetBase64Encode", "GetBase64Decode", "GetResReal",
        "IsSupportSDKAgent", "GetSDKTag", "GetMobilePlatformTag", "isMobilePlatform", "GetAppTag", "GetChannelId",
        "GetRealChannelId", "GetCustomParam", "GetDeviceID", "GetCurBatteryPercent", "GetNetWorkStatus", "HttpGetReq",
        "HttpPosReq", "PrintToConsole", "Login", "Logout", "IsLogined", "GetUserID", "EnterPlatform", "ShowToolBar",
        "StartPush", "ClosePush", "SetAlias", "DelAlias", "SetTags", "DelTags", "Share", "IOSLog", "Copy2Local",
        "CopyFromLocal", "getBattery", "StartScreen", "StartBackScreen", "StartBackScreenToCamera", "ShareInit",
        "WechatLogin", "WechatImageShare", "WechatScreenShare", "WechatMonScreenShare", "WeChatWebShare",
        "WeChatTextShare", "StartLocation", "BuyDiamondInApp", "BuyDiamondByStore", "ShareScreenByNameWect",
        "ShareScreenByNameMom", "GetURLString", "ClearUrl", "OpenApp", "GetRegistrationId", "LocationStatus",
        "CheckVoiceStatus", "QuitGame", "SkipSetting", "NotificationStatus", "AudioStatus", "OpenAlbum",
        "VibrateMobile", "TriggerSDKLogEvent", "GetFacebookHeadIcon", "LogOutPlatformAuth", "GetFacebookFriend",
        "GetAFDeepLinkUrl", "GetFireBasePushId", "GetgetAppsFlyerId", "IsEmulator", "GetMoInfo", "GetgetAAId",
        "GetAFCallBackData", "GetBranchCallBackData", "GetFbUserInfo", "GetAFAttributionData", "GenerateAFDeepLink",
        "GetProductList"])]
public static unsafe partial class Lua_OrvSDKCSToLua
{
    /// <summary>RegisterPlugin(share, pay): both host objects of a bridge kind; nil for either would drop the bridges and is refused.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int RegisterPlugin_s(IntPtr L)
    {
        try
        {
            var share = LuaStack.CheckObject<ISdkBridge>(L, 1);
            var pay = LuaStack.CheckObject<ISdkBridge>(L, 2);
            if (share == null || pay == null)
                throw new ArgumentException("RegisterPlugin needs both bridges; nil would drop them");
            OrvSDKCSToLua.RegisterPlugin(share, pay);
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }

    /// <summary>Initialize(host): a host object of the SDK host kind; nil would leave the agent without a host and is refused.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Initialize_s(IntPtr L)
    {
        try
        {
            var host = LuaStack.CheckObject<ISdkHost>(L, 1)
                ?? throw new ArgumentException("Initialize needs an SDK host; nil would leave the agent without one");
            OrvSDKCSToLua.Initialize(host);
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }
}
