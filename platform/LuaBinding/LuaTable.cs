using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A held Lua table: length and raw reads by integer index or key.</summary>
public sealed class LuaTable : LuaReference
{
    internal LuaTable(LuaState state, IntPtr L, int idx) : base(state, L, idx) { }

    /// <summary>The raw length of the table (its border, without metamethods).</summary>
    public int Length
    {
        get
        {
            State.CheckAccess();
            IntPtr L = State.MainState;
            PushValue(L);
            int n = (int)lua_rawlen(L, -1);
            lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>The value at an integer index (raw read), converted as an any-value read.</summary>
    public object? this[int index]
    {
        get
        {
            State.CheckAccess();
            IntPtr L = State.MainState;
            int top = lua_gettop(L);
            PushValue(L);
            lua_rawgeti(L, -1, index);
            var v = LuaStack.ReadAny(L, -1);
            lua_settop(L, top);
            return v;
        }
    }

    /// <summary>The value under a string key (raw read), converted as an any-value read.</summary>
    public object? this[string key]
    {
        get
        {
            State.CheckAccess();
            IntPtr L = State.MainState;
            int top = lua_gettop(L);
            // Pushing the key may run the finalizers of scripts: it is timed like a call.
            State.BeginCall();
            try
            {
                PushValue(L);
                LuaStack.Push(L, key);
                lua_rawget(L, -2);
                return LuaStack.ReadAny(L, -1);
            }
            finally
            {
                lua_settop(L, top);
                State.EndCall();
            }
        }
    }
}
