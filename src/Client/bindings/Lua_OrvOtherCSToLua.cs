using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>
/// The general facade for scripts at "OrvOtherCSToLua": 87 static functions, then 19 static properties, in
/// registration order.
/// </summary>
[LuaType(typeof(OrvOtherCSToLua), "OrvOtherCSToLua",
    Members = ["Log", "LogWarnning", "LogError", "Obj2String", "SetDeadLine", "SetCountDown", "SetCountDownbyStep",
        "SetEveryMillSecond", "SetEverySecond", "SetEveryMinute", "SetFixTimer", "Remove", "RemoveFixTimer", "GetNowTime",
        "GetTime", "GetServerTime", "LoadSceneByName", "LoadSceneAni", "SetQuality", "SetFrameRate", "GetUserConfigByKey",
        "SetUserConfig", "SaveUserConfig", "DelChatConfig", "RefreshAll", "Refresh", "SaveUserSocialityConfig",
        "SetUserSocialityConfig", "GetUserSocialityConfig", "AddListener", "RemoveListener", "RemoveAllListener",
        "Dispatch", "TextLocalize", "GetFormat", "LoadAppCfgFile", "LoadShareFile", "LoadFile", "ParseStrToJson",
        "encodeXx", "decodeXx", "encodeHmacSHA256", "AddKeyUpListener", "AddKeyHoldListener", "AddKeyDownListener",
        "RemoveKeyUpListener", "RemoveKeyHoldListener", "RemoveKeyDownListener", "AddClickListener",
        "RemoveClickListener", "AddTouchBeginListener", "RemoveTouchBeginListener", "AddTouchMoveHandle",
        "RemoveTouchMoveListener", "AddTouchEndListener", "RemoveTouchEndListener", "IsClickUI", "ActiveInput",
        "SetInitServerTime", "ByteToLeft", "ByteToRight", "ByteOrByte", "GetUniqueID", "GetString", "GetRandomPos",
        "GetRandomPosByAngle", "GetPatrolPoint", "Vector3Equal", "GetSamplePoint2", "getSceneSize", "getUICamera",
        "getUIHit", "ValidateStr", "CheckStrIsLegal", "GetStrLen", "WirteFile", "StrReplace", "ReplaceHtmlTag",
        "PropStrReplace", "StrContain", "StrFullReplace", "QuitGame", "SkipUrl", "IsNull", "ReverseStr",
        "ReverseStrOneLine", "GetKeyboardHeight",
        "DevelopTag", "IsDevelop", "ContactUrl", "UpdateUrl", "LoginUrl", "ServerRoot", "SigninUrl", "UpLogUrl",
        "NoticeUrl", "VerifyUrl", "ChannelCommonUrl", "Version", "resVersion", "shVersion", "BuildFrom", "ServerUrl",
        "LocalServerLst", "Language", "ConfigPath"])]
public static partial class Lua_OrvOtherCSToLua
{
}
