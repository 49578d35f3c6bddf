using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using LuaBinding;
using OrvUI;
using OrvUI.Raycast;

namespace Bindings;

// The pointer listeners and the two raycast plug-in holders for scripts. The listeners are components that scripts
// get from their static Get only; the holders are plain objects scripts may make with no arguments. Members are in
// registration order.

[LuaType(typeof(EventListener), "OrvUI.EventListener", Constructible = false,
    Members = ["setCooldown", "enableClickAni", "setAudioName", "Dispose", "Get", "onClick", "onDown", "onEnter",
        "onExit", "onUp", "onRepeat", "intValue", "floatValue", "stringValue", "eventData"])]
public static unsafe partial class Lua_OrvUI_EventListener
{
    /// <summary>Get(go, intValue, floatValue, stringValue): the two numbers must be given; a missing string is nil.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Get_s(IntPtr L) => ListenerTags.Get(L, EventListener.Get);
}

[LuaType(typeof(LongPressEventListener), "OrvUI.LongPressEventListener", Constructible = false,
    Members = ["setCooldown", "setPressMoveDistance", "enableClickAni", "Get", "onDrag", "onClick", "onDown", "onEnter",
        "onExit", "onUp", "intValue", "floatValue", "stringValue", "eventData", "durationThreshold", "onLongPress",
        "onLongPressEnd", "onLongPressMove"])]
public static unsafe partial class Lua_OrvUI_LongPressEventListener
{
    /// <summary>Get(go, intValue, floatValue, stringValue), read as the pointer listener's.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Get_s(IntPtr L) => ListenerTags.Get(L, LongPressEventListener.Get);
}

[LuaType(typeof(DragEventListener), "OrvUI.DragEventListener", Constructible = false,
    Members = ["Get", "onDrag", "onBeginDrag", "onEndDrag", "onDrop", "intValue", "floatValue", "stringValue"])]
public static unsafe partial class Lua_OrvUI_DragEventListener
{
    /// <summary>Get(go, intValue, floatValue, stringValue), read as the pointer listener's.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static int Get_s(IntPtr L) => ListenerTags.Get(L, DragEventListener.Get);
}

[LuaType(typeof(OrvIgnoreRaycast), "OrvUI.Raycast.OrvIgnoreRaycast", Members = ["Release", "Get", "_raycast"])]
public static partial class Lua_OrvUI_Raycast_OrvIgnoreRaycast { }

[LuaType(typeof(OrvCanDragAndClick), "OrvUI.Raycast.OrvCanDragAndClick", Members = ["Release", "Get"])]
public static partial class Lua_OrvUI_Raycast_OrvCanDragAndClick { }

/// <summary>
/// The arguments of a listener's Get: the object, then the integer and number tags, which are not optional (a
/// missing one fails as a wrong kind), then the string tag, nil when missing. The object's own check is the
/// listener's: nil fails there.
/// </summary>
internal static class ListenerTags
{
    public static int Get(IntPtr L, Func<SceneObject, long, float, string?, object> get)
    {
        try
        {
            var go = LuaStack.CheckObject<SceneObject>(L, 1);
            long intValue = LuaStack.CheckInt64(L, 2);
            float floatValue = LuaStack.CheckSingle(L, 3);
            string? stringValue = LuaStack.CheckString(L, 4);
            object listener = get(go!, intValue, floatValue, stringValue);
            LuaStack.PushTrue(L);
            LuaStack.PushObject(L, listener);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }
}
