using LuaBinding;
using OrvUI;

namespace Bindings;

// The animated widgets of the UI framework for scripts, under "OrvUI.*": the frame flipper, the sprite-sheet
// animation facade and the skeletal-animation facade, and the scrolling line (under "UILineRender"). None can be made
// from a script: the frame flipper comes from the engine's component look-up, the others from their static create /
// Create. The members are listed in registration order; the engine's behaviour type above them gives the inherited
// members.

[LuaType(typeof(OrvFrame), "OrvUI.OrvFrame", Constructible = false,
    Members = ["Play", "fSep", "showerWidth", "showerHeight", "fillAmount", "FrameCount"])]
public static partial class Lua_OrvUI_OrvFrame { }

[LuaType(typeof(OrvSpriteAmination), "OrvUI.OrvSpriteAmination", Constructible = false,
    Members = ["init", "SetSpeed", "Stop", "PlayOnce", "release", "create"])]
public static partial class Lua_OrvUI_OrvSpriteAmination { }

[LuaType(typeof(OrvAnimationSpine), "OrvUI.OrvAnimationSpine", Constructible = false,
    Members = ["init", "AddStartHand", "AddEndHand", "AddDisposeHand", "AddCompleteHand", "SetAnimation", "AddAnimation",
        "pause", "proceed", "Dispose", "release", "Create"])]
public static partial class Lua_OrvUI_OrvAnimationSpine { }


[LuaType(typeof(UILineRender), "UILineRender", Constructible = false,
    Members = ["SetTiling", "SetOffset", "SetSpeed", "SetWidth", "SetOrderInLayer", "SetPositions", "InitCricleData",
        "ShowLineRender", "Dispose", "Create"])]
public static partial class Lua_UILineRender { }

// The sprite-sheet animation component itself, which the UI facade's look-up by the name "SpriteAnimation3" gives.
[LuaType(typeof(SpriteAnimation3), "SpriteAnimation3", Constructible = false,
    Members = ["Cells", "Column", "Speed", "max", "ImageShader", "deta", "isPlayOnce", "PlayOnce", "Stop", "SetSpeed"])]
public static partial class Lua_SpriteAnimation3 { }
