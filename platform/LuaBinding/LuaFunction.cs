using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A held Lua function that host code calls: protected calls with the runtime's error handler.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, IntPtr L, int idx, LuaCallbackTable.Key key = default) : base(state, L, idx, key) { }

    /// <summary>Raised to the caller when the handle no longer holds a function.</summary>
    public const string InvalidFunctionMessage = "Call invalid function.";

    /// <summary>
    /// Starts a call: checks the thread and the state, pushes the error handler (its position is
    /// <paramref name="errorIndex"/>) and the function. Push the arguments, then <see cref="PCall"/>, then always
    /// <see cref="EndPCall"/>.
    /// </summary>
    public IntPtr BeginPCall(out int errorIndex)
    {
        LuaState st = State;
        st.CheckAccess();
        st.ProcessReleases();
        IntPtr L = st.MainState;
        int top = lua_gettop(L);
        st.EnsureCallRoom(L, top);
        errorIndex = top + 1;
        lua_rawgeti(L, LUA_REGISTRYINDEX, st.OnErrorRef);
        int r = Reference;
        if (r == 0 || lua_rawgeti(L, LUA_REGISTRYINDEX, r) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            throw new LuaException(InvalidFunctionMessage);
        }
        st.BeginCall();
        return L;
    }

    /// <summary>
    /// Calls the function with the pushed arguments, keeping all results; false when it raised (already logged, as
    /// is a memory error, for which Lua calls no handler).
    /// </summary>
    public bool PCall(int nargs, int errorIndex)
    {
        int status = State.ProtectedCall(State.MainState, nargs, LUA_MULTRET, errorIndex);
        if (status == LUA_OK)
            return true;
        if (status != LUA_ERRRUN)
            State.Log("Lua call failed: " + (LuaStack.ToText(State.MainState, -1) ?? "error " + status));
        return false;
    }

    /// <summary>Restores the stack as it was before <see cref="BeginPCall"/>.</summary>
    /// <remarks>Not inlined: adapters call it in a finally block, where the JIT would not inline its P/Invoke.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void EndPCall(int errorIndex)
    {
        lua_settop(State.MainState, errorIndex - 1);
        State.EndCall();
    }

    /// <summary>Calls the function with the values (pushed by kind); a Lua error is logged, not thrown.</summary>
    public void Call(params object?[] args)
    {
        IntPtr L = BeginPCall(out int e);
        try
        {
            lua_checkstack(L, args.Length + 4);
            foreach (var a in args)
                LuaStack.PushAny(L, a);
            PCall(args.Length, e);
        }
        finally
        {
            EndPCall(e);
        }
    }

    /// <summary>Calls the function and returns its results read as any values; empty when it raised (logged).</summary>
    public object?[] Invoke(params object?[] args)
    {
        IntPtr L = BeginPCall(out int e);
        try
        {
            lua_checkstack(L, args.Length + 4);
            foreach (var a in args)
                LuaStack.PushAny(L, a);
            if (!PCall(args.Length, e))
                return [];
            int n = lua_gettop(L) - e;
            var results = new object?[n];
            for (int i = 0; i < n; i++)
                results[i] = LuaStack.ReadAny(L, e + 1 + i);
            return results;
        }
        finally
        {
            EndPCall(e);
        }
    }
}
