using Engine;
using LuaBinding;

namespace Bindings;

/// <summary>
/// Adapters that run a Lua function as a host callback. The runtime picks, for a callback type, the first adapter
/// here (in declaration order) whose parameters after the function handle and whose result match the callback's;
/// the name tells which callback type an adapter was written for. Adapters for the app's own callback types join
/// this class with the subsystems that declare them.
/// </summary>
public static partial class LuaDelegation
{
    // ---- standard callback shapes

    public static void Lua_System_Action(LuaFunction ld)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            ld.PCall(0, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_string(LuaFunction ld, string param0)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_int(LuaFunction ld, int param0)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_long(LuaFunction ld, long param0)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_byte(LuaFunction ld, byte param0)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_Vector3(LuaFunction ld, Vector3 param0)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaEngineValues.PushVector3(L, param0);
            ld.PCall(1, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_string_int(LuaFunction ld, string param0, int param1)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            LuaStack.Push(L, param1);
            ld.PCall(2, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_int_bool(LuaFunction ld, int param0, bool param1)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            LuaStack.Push(L, param1);
            ld.PCall(2, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_int_string(LuaFunction ld, int param0, string param1)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            LuaStack.Push(L, param1);
            ld.PCall(2, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static void Lua_System_Action_string_string_int_bool(LuaFunction ld, string param0, string param1, int param2, bool param3)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, param0);
            LuaStack.Push(L, param1);
            LuaStack.Push(L, param2);
            LuaStack.Push(L, param3);
            ld.PCall(4, e);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static int Lua_System_Func_int(LuaFunction ld)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            ld.PCall(0, e);
            return LuaStack.CheckInt32(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    // ---- list callbacks: sort comparisons and predicates of the list element kinds

    public static int Lua_System_Comparison_int(LuaFunction ld, int x, int y) => Compare(ld, x, y);

    public static int Lua_System_Comparison_long(LuaFunction ld, long x, long y)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, x);
            LuaStack.Push(L, y);
            ld.PCall(2, e);
            return LuaStack.CheckInt32(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static int Lua_System_Comparison_byte(LuaFunction ld, byte x, byte y) => Compare(ld, x, y);

    public static int Lua_System_Comparison_Vector3(LuaFunction ld, Vector3 x, Vector3 y)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaEngineValues.PushVector3(L, x);
            LuaEngineValues.PushVector3(L, y);
            ld.PCall(2, e);
            return LuaStack.CheckInt32(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    public static bool Lua_System_Predicate_int(LuaFunction ld, int obj) => Test(ld, obj);

    public static bool Lua_System_Predicate_long(LuaFunction ld, long obj) => Test(ld, obj);

    public static bool Lua_System_Predicate_byte(LuaFunction ld, byte obj) => Test(ld, obj);

    public static bool Lua_System_Predicate_Vector3(LuaFunction ld, Vector3 obj)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaEngineValues.PushVector3(L, obj);
            ld.PCall(1, e);
            return LuaStack.CheckBoolean(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    // ---- shared bodies (not adapters: their first parameter is not a function handle of the callback shape)

    private static int Compare(LuaFunction ld, long x, long y)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, x);
            LuaStack.Push(L, y);
            ld.PCall(2, e);
            return LuaStack.CheckInt32(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }

    private static bool Test(LuaFunction ld, long value)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, value);
            ld.PCall(1, e);
            return LuaStack.CheckBoolean(L, e + 1);
        }
        finally
        {
            ld.EndPCall(e);
        }
    }
}
