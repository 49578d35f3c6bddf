using LuaBinding;
using OrvUI;

namespace Bindings;

// The scroll-rect and scrollbar facades for scripts. Neither can be made from a script: the static Create gets or
// adds the facade on a scene object and binds the engine control there. Members are in registration order.

[LuaType(typeof(ScrollRectOrv), "OrvUI.ScrollRectOrv", Constructible = false,
    Members = ["onEndDrag", "OnEndDrag", "OnBeginDrag", "OnDrag", "addOnDrag", "addBeginDrag", "addEndDrag", "Dispose",
        "Create", "movementType", "content", "elasticity", "horizontal", "vertical", "normalizedPosition",
        "verticalNormalizedPosition"])]
public static partial class Lua_OrvUI_ScrollRectOrv { }

[LuaType(typeof(ScrollbarOrv), "OrvUI.ScrollbarOrv", Constructible = false,
    Members = ["addValueChanged", "setInteractable", "Dispose", "Create", "NumberOfSteps", "Value", "Size"])]
public static partial class Lua_OrvUI_ScrollbarOrv { }
