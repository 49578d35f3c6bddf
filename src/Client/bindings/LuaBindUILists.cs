using LuaBinding;
using OrvUI;

namespace Bindings;

// The list controllers and simple grids of the UI framework for scripts, under "OrvUI.*". None can be made from a
// script: Create adds the component to a scene object (the controllers also their list). The controllers hand the
// script 1-based item and row indexes. The base grid comes before the two grids, which name it as their parent type.

[LuaType(typeof(SortScrollControl), "OrvUI.SortScrollControl", Constructible = false,
    Members = ["init", "OnPostSetupItems", "Initilize", "MoveByStep", "getOutPosition", "refresh", "refreshAll",
        "OnUpdateItem", "OnInitItem", "Create", "Destory"])]
public static partial class Lua_OrvUI_SortScrollControl { }

[LuaType(typeof(LimitScrollControl), "OrvUI.LimitScrollControl", Constructible = false,
    Members = ["init", "OnPostSetupItems", "Initilize", "MoveByStep", "setSpaceing", "refresh", "getOutPosition",
        "OnUpdateItem", "OnInitItem", "Create", "Destory", "Max"])]
public static partial class Lua_OrvUI_LimitScrollControl { }

[LuaType(typeof(OrvBaseGrid), "OrvUI.OrvBaseGrid", Constructible = false, Members = ["refresh", "Parent", "scrollRect", "Trans"])]
public static partial class Lua_OrvUI_OrvBaseGrid { }

[LuaType(typeof(OrvVerticalGrid), "OrvUI.OrvVerticalGrid", Constructible = false, Members = ["refresh", "Create"])]
public static partial class Lua_OrvUI_OrvVerticalGrid { }

[LuaType(typeof(OrvHorizontalGrid), "OrvUI.OrvHorizontalGrid", Constructible = false, Members = ["refresh", "Create"])]
public static partial class Lua_OrvUI_OrvHorizontalGrid { }
