/*
 * Passes an event's values on to LuaCallMgr.Call, with their count as the first argument. The
 * overload picked at the call site fixes that count, and the class holds no state. ScriptEventSink
 * and SdkScriptSink inherit these methods, which is how ScriptEventBridge's Notify calls end up in
 * LuaCallMgr.
 */
namespace Client.Script;

/// <summary>Calls the scripts' one handler with 1 to 10 values; the host event sink and the SDK result sink share it.</summary>
public abstract class ScriptHandlerSink
{
    /// <summary>
    /// The count is of arguments, not of non-null values: Dispatch(null, 5) becomes Call(2, null,
    /// 5).
    /// </summary>
    public void Dispatch(object? a1) => LuaCallMgr.Call(1, a1);

    public void Dispatch(object? a1, object? a2) => LuaCallMgr.Call(2, a1, a2);

    public void Dispatch(object? a1, object? a2, object? a3) => LuaCallMgr.Call(3, a1, a2, a3);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4) => LuaCallMgr.Call(4, a1, a2, a3, a4);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5) =>
        LuaCallMgr.Call(5, a1, a2, a3, a4, a5);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6) =>
        LuaCallMgr.Call(6, a1, a2, a3, a4, a5, a6);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7) =>
        LuaCallMgr.Call(7, a1, a2, a3, a4, a5, a6, a7);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8) =>
        LuaCallMgr.Call(8, a1, a2, a3, a4, a5, a6, a7, a8);

    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8,
        object? a9) => LuaCallMgr.Call(9, a1, a2, a3, a4, a5, a6, a7, a8, a9);

    /// <summary>
    /// ScriptEventBridge stops at nine values, so ten arrive only through a direct call on a sink.
    /// </summary>
    public void Dispatch(object? a1, object? a2, object? a3, object? a4, object? a5, object? a6, object? a7, object? a8,
        object? a9, object? a10) => LuaCallMgr.Call(10, a1, a2, a3, a4, a5, a6, a7, a8, a9, a10);
}
