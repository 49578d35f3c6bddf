using LuaBinding;
using OrvUI;

namespace Bindings;

// Layout, canvas and collider facades for scripts. None can be made from a script. The grid-layout facade has no
// static function: scripts reach it through the scene object's component look-up with the type table. Members are in
// registration order; `enabled` of the collider facade is the collider's own flag.

[LuaType(typeof(OrvGridLayoutGroup), "OrvUI.OrvGridLayoutGroup", Constructible = false, Members = ["setMax", "setMin"])]
public static partial class Lua_OrvUI_OrvGridLayoutGroup { }

[LuaType(typeof(OrvLayoutElement), "OrvUI.OrvLayoutElement", Constructible = false,
    Members = ["Dispose", "Create", "ignoreLayout", "minHeight", "minWidth", "preferredHeight", "preferredWidth"])]
public static partial class Lua_OrvUI_OrvLayoutElement { }

[LuaType(typeof(UICanvas), "OrvUI.UICanvas", Constructible = false, Members = ["GetSortingOrder", "Get"])]
public static partial class Lua_OrvUI_UICanvas { }

[LuaType(typeof(UICanvasScaler), "OrvUI.UICanvasScaler", Constructible = false, Members = ["Get"])]
public static partial class Lua_OrvUI_UICanvasScaler { }

[LuaType(typeof(OrvBoxCollider2D), "OrvUI.OrvBoxCollider2D", Constructible = false,
    Members = ["setOffSet", "getOffSet", "setSize", "getSize", "Dispose", "Create", "enabled"])]
public static partial class Lua_OrvUI_OrvBoxCollider2D { }
