using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Bindings;

// The scroll-rect and scrollbar facades for scripts. Neither can be made from a script: the static Create gets or
// adds the facade on a scene object and binds the engine control there. Members are in registration order.

[LuaType(typeof(ScrollRectOrv), "OrvUI.ScrollRectOrv", Constructible = false,
    Members = ["onEndDrag", "OnEndDrag", "OnBeginDrag", "OnDrag", "addOnDrag", "addBeginDrag", "addEndDrag", "Dispose",
        "Create", "movementType", "content", "elasticity", "horizontal", "vertical", "normalizedPosition",
        "verticalNormalizedPosition"])]
public static unsafe partial class Lua_OrvUI_ScrollRectOrv
{
    /// <summary>
    /// movementType = code: read as the engine's enumerations are, so a numeric text counts as its number and any
    /// other value fails with the interpreter's bad-argument text.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int set_movementType(IntPtr L)
    {
        if (!LuaStack.TrySelf<ScrollRectOrv>(L, out var self))
            return LuaStack.SelfFail<ScrollRectOrv>(L);
        try
        {
            self.movementType = (int)LuaStack.CheckEnum<ScrollRect.MovementType>(L, 2, "movementType");
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
        LuaStack.PushTrue(L);
        return 1;
    }
}

[LuaType(typeof(ScrollbarOrv), "OrvUI.ScrollbarOrv", Constructible = false,
    Members = ["addValueChanged", "setInteractable", "Dispose", "Create", "NumberOfSteps", "Value", "Size"])]
public static partial class Lua_OrvUI_ScrollbarOrv { }
