using LuaBinding;
using OrvUI;

namespace Bindings;

// The control facades for scripts: button, toggle, slider, text field and dropdown. None can be made from a script:
// the static Create gets or adds the facade on a scene object and binds the engine control there. Members are listed
// in registration order; the engine's behaviour type above them gives the inherited members.

[LuaType(typeof(OrvButton), "OrvUI.OrvButton", Constructible = false,
    Members = ["Dispose", "setColor", "tryBtnEnable", "drawType", "Create"])]
public static partial class Lua_OrvUI_OrvButton { }

[LuaType(typeof(OrvToggle), "OrvUI.OrvToggle", Constructible = false,
    Members = ["getGraphicGo", "getTextComponent", "Select", "setEnabled", "addValueChanged", "Dispose", "Create",
        "color", "isOn", "interactable"])]
public static partial class Lua_OrvUI_OrvToggle { }

[LuaType(typeof(SliderOverride), "OrvUI.SliderOverride", Constructible = false,
    Members = ["setMax", "getMax", "setMin", "getMin", "findNode", "activeNode", "addValueChanged", "Dispose",
        "addChangeEnd", "OnEndDrag", "Create", "Value"])]
public static partial class Lua_OrvUI_SliderOverride { }

[LuaType(typeof(OrvInputText), "OrvUI.OrvInputText", Constructible = false,
    Members = ["getText", "setText", "setContentType", "getContentType", "setKeyBoardType", "Select", "addEndEdit",
        "addValueChange", "setValidateInput", "interactable", "getTextComponent", "Dispose", "Create", "readOnly",
        "characterLimit", "isFocused"])]
public static partial class Lua_OrvUI_OrvInputText { }

[LuaType(typeof(Dropdownscript), "Dropdownscript", Constructible = false,
    Members = ["initlization", "changeContent", "changeDropValue", "getValue", "Dispose", "Create", "contentText", "handle"])]
public static partial class Lua_Dropdownscript { }
