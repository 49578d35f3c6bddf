using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A held Lua value (function or table): a registry reference plus the state it belongs to.</summary>
/// <remarks>
/// The reference is released on the main thread: <see cref="Dispose"/> there releases it at once; when the handle is
/// collected its finalizer only queues it, and the state releases queued references at its next entry.
/// </remarks>
public abstract class LuaReference : IDisposable
{
    private int _ref;
    private readonly LuaCallbackTable.Key _key;

    private protected LuaReference(LuaState state, IntPtr L, int idx, LuaCallbackTable.Key key = default)
    {
        State = state;
        _ref = state.NewRef(L, idx);
        _key = key;
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    /// <summary>The registry reference (0 after release).</summary>
    internal int Reference => _ref;

    internal void PushValue(IntPtr L)
    {
        if (_ref == 0 || State.IsClosed)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, _ref);
    }

    /// <summary>Releases the reference now on the main thread; from another thread it is queued for the main thread.</summary>
    public void Dispose()
    {
        if (_ref == 0)
            return;
        if (!State.IsClosed && !State.IsMainThread)
        {
            State.EnqueueRelease(_ref, _key);
        }
        else if (!State.IsClosed)
        {
            State.ReleaseRef(_ref);
            if (_key.Fid != 0)
                State.Callbacks.Forget(_key);
        }
        _ref = 0;
        GC.SuppressFinalize(this);
    }

    /// <summary>Queues the reference for release on the main thread.</summary>
    ~LuaReference()
    {
        if (_ref != 0)
            State.EnqueueRelease(_ref, _key);
    }
}
