using LuaBinding;
using OrvUI;

namespace Bindings;

// The image and text widgets of the UI framework for scripts, under "OrvUI.*". None can be made from a script: the
// static Create / Get / create functions get or add the component on a scene object. The members are listed in
// registration order; the engine's behaviour type above them gives the inherited members.

[LuaType(typeof(OrvImage), "OrvUI.OrvImage", Constructible = false,
    Members = ["SetImageSprite", "getSumsehi", "setImageByName", "setImageByNameForce", "clearSprite", "setImage",
        "setImageByWeb", "setImageByWebForce", "unLoadImage", "SetNativeSize", "SetAlpha", "setColor", "HideEffect",
        "Dispose", "unLoadSprite", "setBreathing", "Create", "rectTransform", "fillAmount", "color", "enabled", "depth"])]
public static partial class Lua_OrvUI_OrvImage { }

[LuaType(typeof(OrvText), "OrvUI.OrvText", Constructible = false,
    Members = ["getTextComponent", "Dispose", "SetText", "Create", "text", "fontSize", "fontStyle", "supportRichText",
        "alignment", "font", "preferredWidth", "preferredHeight", "horizontalOverflow", "verticalOverflow", "color"])]
public static partial class Lua_OrvUI_OrvText { }

[LuaType(typeof(OrvLocalize), "OrvUI.OrvLocalize", Constructible = false, Members = ["SetKey", "Get", "key", "value"])]
public static partial class Lua_OrvUI_OrvLocalize { }

[LuaType(typeof(OrvHindiGlyph), "OrvUI.OrvHindiGlyph", Constructible = false, Members = ["change", "hindiText"])]
public static partial class Lua_OrvUI_OrvHindiGlyph { }

[LuaType(typeof(OrvRichTextTool), "OrvUI.OrvRichTextTool", Constructible = false,
    Members = ["init", "getPreferredHeight", "getPreferredWidth", "getWidth", "getHeight", "setSize", "setAlignment",
        "registerLinkHandle", "release", "setIsFaceMat", "setIsStaticeMat", "SetHorizontalWrapMode",
        "SetVerticalWrapMode", "create", "text"])]
public static partial class Lua_OrvUI_OrvRichTextTool { }
