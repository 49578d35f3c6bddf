using LuaBinding;
using OrvUI;

namespace Bindings;

// The loop scroll facades for scripts, under "OrvUI.*": the shared facade with its members, and the vertical and
// horizontal kinds with their Create. None can be made from a script; item indexes reach the script from 0.

[LuaType(typeof(LoopOrvScrollRect), "OrvUI.LoopOrvScrollRect", Constructible = false,
    Members = ["Initilize", "IsEnd", "IsFullFill", "MoveTop", "MoveEnd", "Scroll", "UpdateItemCount", "Refresh", "Fill",
        "Clear", "SetMovementType", "Dispose"])]
public static partial class Lua_OrvUI_LoopOrvScrollRect { }

[LuaType(typeof(OrvLoopVScrollRect), "OrvUI.OrvLoopVScrollRect", Constructible = false, Members = ["Create"])]
public static partial class Lua_OrvUI_OrvLoopVScrollRect { }

[LuaType(typeof(LoopHScrollRectOrv), "OrvUI.LoopHScrollRectOrv", Constructible = false, Members = ["Create"])]
public static partial class Lua_OrvUI_LoopHScrollRectOrv { }
