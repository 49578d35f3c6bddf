using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A held Lua function that host code calls: protected calls with the runtime's error handler.</summary>
public sealed unsafe class LuaFunction : LuaReference
{
    internal LuaFunction(LuaState state, IntPtr L, int idx, LuaCallbackTable.Key key = default) : base(state, L, idx, key) { }

    /// <summary>Raised to the caller when the handle no longer holds a function.</summary>
    public const string InvalidFunctionMessage = "Call invalid function.";

    /// <summary>
    /// Starts a call: checks the thread and the state, pushes the error handler (its position is
    /// <paramref name="errorIndex"/>) and the function. Push the arguments, then <see cref="PCall"/>, then always
    /// <see cref="EndPCall"/>; or, where nothing between the two can throw, <see cref="PCallDirect"/> and
    /// <see cref="EndPCallDirect"/> outside any try block.
    /// </summary>
    /// <remarks>Inlined: its native calls have no GC transition, so they cost the caller no frame of their own.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public IntPtr BeginPCall(out int errorIndex)
    {
        LuaState st = State;
        IntPtr L = st.MainState;
        // With the native library one call checks the thread and pushes both; it declines (below 0) on another
        // thread and where the stack's room is not known yet, and the managed start below takes over.
        int top = -3;
        if (st.UsesTrampoline && !st.IsClosed)
        {
            st.ProcessReleases();
            top = LuaTrampoline.Begin(L, Reference, st.CallRoomTop, st.LuaFlagAddress);
        }
        if (top < 0)
            top = BeginPushing(L, top);
        errorIndex = top + 1;
        st.BeginCall();
        return L;
    }

    /// <summary>
    /// The start of a call without the native library's one call, or where it declined: checks the thread and the
    /// state, then pushes the handler and the function; throws for no function.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int BeginPushing(IntPtr L, int declined)
    {
        if (declined == -1)
            throw new LuaException(InvalidFunctionMessage);
        LuaState st = State;
        st.CheckAccess();
        st.ProcessReleases();
        int top = lua_gettop(L);
        st.EnsureCallRoom(L, top);
        lua_rawgeti(L, LUA_REGISTRYINDEX, st.OnErrorRef);
        int r = Reference;
        if (r == 0 || lua_rawgeti(L, LUA_REGISTRYINDEX, r) != LUA_TFUNCTION)
        {
            lua_settop(L, top);
            throw new LuaException(InvalidFunctionMessage);
        }
        return top;
    }

    /// <summary>
    /// Calls the function with the pushed arguments, keeping all results; false when it raised (already logged, as
    /// is a memory error, for which Lua calls no handler).
    /// </summary>
    /// <remarks>For calls inside a try block: the native call runs in a frame of its own (see <see cref="LuaState.ProtectedCall"/>).</remarks>
    public bool PCall(int nargs, int errorIndex)
    {
        int status = State.ProtectedCall(State.MainState, nargs, LUA_MULTRET, errorIndex);
        if (status == LUA_OK)
            return true;
        if (status != LUA_ERRRUN)
            LogFailure(status);
        return false;
    }

    /// <summary>
    /// <see cref="PCall"/> for a caller that makes the call outside any try block. Inlined, so the native call lands
    /// in the caller's frame (one P/Invoke frame for the whole callback, none of this method's own); it never throws.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool PCallDirect(int nargs, int errorIndex)
    {
        LuaState st = State;
        int status = st.ProtectedCallInlined(st.MainState, nargs, LUA_MULTRET, errorIndex);
        if (status == LUA_OK)
            return true;
        if (status != LUA_ERRRUN)
            LogFailure(status);
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void LogFailure(int status)
    {
        try
        {
            State.Log("Lua call failed: " + (LuaStack.ToText(State.MainState, -1) ?? "error " + status));
        }
        catch (Exception)
        {
            // The message could not be read: the caller still gets its false, and the stack is restored by the end.
        }
    }

    /// <summary>Restores the stack as it was before <see cref="BeginPCall"/>.</summary>
    /// <remarks>Not inlined: adapters call it in a finally block, where the JIT would not inline its P/Invoke.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void EndPCall(int errorIndex) => EndPCallDirect(errorIndex);

    /// <summary><see cref="EndPCall"/> for a caller outside any try block (after <see cref="PCallDirect"/>); inlined.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void EndPCallDirect(int errorIndex)
    {
        LuaState st = State;
        lua_settop(st.MainState, errorIndex - 1);
        st.EndCall();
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
