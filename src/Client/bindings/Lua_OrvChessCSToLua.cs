using Client.Script;
using LuaBinding;

namespace Bindings;

/// <summary>
/// The table facade for scripts at "OrvChessCSToLua": the rows that create, find, remove, move, turn, colour,
/// animate and face pieces, tiles and the desk, and the pick under a screen point.
/// </summary>
[LuaType(typeof(OrvChessCSToLua), "OrvChessCSToLua",
    Members = ["create", "DestoryChess", "SetEntityRotate", "Kick", "KickLocal", "ChangeMaterial", "SelectedColor", "LaiColor",
        "MahBgColor", "GetEntityForward", "GetEntityPos", "GetEntityLocalPos", "GetEntityBody", "GetEntityRotation",
        "LookAtPos", "Selected", "SetActive", "SetMainPos", "HasEntity", "SetIndicatorTextDir", "SetActiveDownText",
        "SetIndicatorDir", "ChangeDeskColor", "PlayMotion", "PlayAnimator", "PlayEffect", "ChangeCardImage",
        "ChangeCardCorner", "ChangeTingCorner", "GetHits", "setCutDown", "UpStrip", "SetPlayDetail", "setLightDir",
        "initLightDir"])]
public static partial class Lua_OrvChessCSToLua
{
}
