/*
 * Runs Lua functions as host callbacks: each adapter takes the function handle first, then the
 * callback's own arguments. The path is the same throughout: BeginPCall opens the call, the
 * arguments are pushed in parameter order, PCall runs the function with their count, and EndPCall
 * closes it in a finally, so a throwing push cannot leave the call open.
 */
using LuaBinding;
using OrvEvent;

namespace Bindings;

/// <summary>
/// Adapters for the script host's own callback shapes: timer ticks and fixed steps, event-bus listeners, touches and
/// HTTP replies. Key and end callbacks (one int) use the standard one-int adapter.
/// </summary>
public static partial class LuaDelegation
{
    public static void Lua_OrvTimer_TimerCallback(LuaFunction ld, int id, int remaining)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, id);
            LuaStack.Push(L, remaining);
            // The count must equal the pushes above: id 7 with 3 remaining runs f(7, 3). The
            // result of PCall is not read, so the caller gets no answer.
            ld.PCall(2, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_OrvTimer_FixedTimerHandler(LuaFunction ld, float deltaTime)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, deltaTime);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_OrvEvent_AppEventHandler(LuaFunction ld, TriggerEventArgs args)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            // The script receives the event as one host object, not as separate values.
            LuaStack.PushObject(L, args);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_OrvInput_TouchHandler(LuaFunction ld, float x, float y)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, x);
            LuaStack.Push(L, y);
            ld.PCall(2, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_OrvNet_HttpResult(LuaFunction ld, bool success, int code, string text)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, success);
            LuaStack.Push(L, code);
            LuaStack.Push(L, text);
            ld.PCall(3, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }
}
