using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>
/// The UI facade for scripts at "OrvUICSToLua": 11 instance methods (the UI resource loader, localiser and link
/// handler), then 17 static functions.
/// </summary>
[LuaType(typeof(OrvUICSToLua), "OrvUICSToLua", Constructible = false,
    Members = ["onLink", "Get", "TextLocalize", "LoadSprite", "RemoveCacheSprite", "LoadSpriteByWWW", "ReleaseSprite",
        "LoadModel", "UnLoadModel", "ReleaseModel", "LoadFile", "initilize", "LoadUI", "ReleaseUI", "Release",
        "GetTransAlpha", "setTransAlpha", "AddChild", "SetChild", "SetMainCameraEnable", "SetGridHeight", "getUiCamera",
        "getScenePrefix", "getFixPosition", "getFixPosotionAuto", "V3Multiplication", "CleanChildGo", "getUICamera"])]
public static partial class Lua_OrvUICSToLua
{
}

/// <summary>The app UI facade for scripts at "OrvAppUICSToLua": 34 static functions; calling the type makes an empty object.</summary>
[LuaType(typeof(OrvAppUICSToLua), "OrvAppUICSToLua",
    Members = ["Release", "GetComponent", "GetComponentInChildren", "GetTransAlpha", "setTransAlpha", "AddChild", "SetChild",
        "SetMainCameraEnable", "SetGridHeight", "getScenePrefix", "getFixPosition", "getFixPosotionAuto",
        "V3Multiplication", "CleanChildGo", "ColorToHex", "HexToColor", "findChildsByName", "getChildText", "ChangeLayer",
        "PropsReplace", "hasFaceCount", "IsHasFace", "IsHasUILink", "IsHasVoice", "isRedPacket", "IsFullFace",
        "IsFullPorps", "IsHasNewline", "getStrLen", "getSubstring", "getVoiceStr", "insertTextReturnFlag",
        "insertReturnFlag", "FormatText"])]
public static partial class Lua_OrvAppUICSToLua
{
}
