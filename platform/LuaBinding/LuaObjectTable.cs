using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>Host objects handed to scripts: a slot per object, userdata holding (slot, generation, cookie).</summary>
/// <remarks>
/// Scripts cannot make userdata or write into one, so a userdata of our size that carries the process cookie was
/// made here; the slot and generation then tell a live object from a released one. Checking the block itself costs
/// two interpreter calls, where looking the marker up in the metatable would cost five.
/// </remarks>
internal sealed unsafe class LuaObjectTable
{
    internal enum ReadStatus { Ok, NotUserdata, Forged, Stale, Destroyed }

    /// <summary>Size of our userdata block: slot index, generation and cookie (no standard userdata has this size).</summary>
    public const int UserdataSize = 12;

    /// <summary>Written into every userdata of ours.</summary>
    private static readonly int s_cookie = Random.Shared.Next(1, int.MaxValue);

    /// <summary>The key under which every metatable of ours holds its type id.</summary>
    public static readonly void* Marker = System.Runtime.InteropServices.NativeMemory.Alloc(1);

    private object?[] _objects = new object?[256];
    private int[] _generations = new int[256];
    // Per slot: the destroy epoch at which the destroyed-object check last answered alive (0: not since the slot was
    // taken). While the epoch is unchanged and the state's checks are noted, the object is alive without a check.
    private long[] _aliveAt = new long[256];
    private int[] _free = new int[256];
    private int _freeCount;
    private int _used = 1; // slot 0 is never handed out
    private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly LuaState _state;

    // The object pushed last and its slot: a script that asks for the same object again and again (a label found
    // anew each frame, a component read in a loop) gets its slot without a dictionary probe. Cleared when the slot
    // is released.
    private object? _lastObject;
    private int _lastSlot;

    public LuaObjectTable(LuaState state) => _state = state;

    /// <summary>Number of live host objects held for scripts.</summary>
    public int Count => _slots.Count;

    public void Push(IntPtr L, object o)
    {
        var dead = _state.IsDestroyed;
        int slot;
        if (ReferenceEquals(o, _lastObject))
        {
            if (dead != null && IsDeadAt(dead, o, _lastSlot))
            {
                lua_pushnil(L);
                return;
            }
            if (PushCached(L, _lastSlot))
                return;
            slot = 0;
        }
        else if (_slots.TryGetValue(o, out slot))
        {
            if (dead != null && IsDeadAt(dead, o, slot))
            {
                lua_pushnil(L);
                return;
            }
            if (PushCached(L, slot))
            {
                _lastObject = o;
                _lastSlot = slot;
                return;
            }
        }
        else if (dead != null && IsDead(dead, o))
        {
            lua_pushnil(L);
            return;
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.CacheRef);
        int mt = _state.Types.MetatableRefFor(o.GetType());
        int* ud = (int*)lua_newuserdatauv(L, UserdataSize, 0); // may run finalizers of collected userdata
        slot = Alloc(o);
        ud[0] = slot;
        ud[1] = _generations[slot];
        ud[2] = s_cookie;
        lua_rawgeti(L, LUA_REGISTRYINDEX, mt);
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, slot);
        lua_rotate(L, -2, 1);
        lua_settop(L, -2);
        _slots[o] = slot;
        _lastObject = o;
        _lastSlot = slot;
    }

    /// <summary>Pushes the userdata still kept for <paramref name="slot"/>; false (stack unchanged) when it was collected.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool PushCached(IntPtr L, int slot)
    {
        if (_state.UsesTrampoline)
            return LuaTrampoline.PushCached(L, _state.CacheRef, slot) != 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.CacheRef);
        if (lua_rawgeti(L, -1, slot) == LUA_TUSERDATA)
        {
            lua_rotate(L, -2, 1);
            lua_settop(L, -2);
            return true;
        }
        lua_settop(L, -3);
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? Read(IntPtr L, int idx, out ReadStatus status)
    {
        int* ud;
        if (_state.UsesTrampoline)
        {
            // Any value but a full userdata of our size answers null here, forged ones included.
            ud = (int*)LuaTrampoline.Block(L, idx, UserdataSize);
            if (ud == null)
            {
                status = ReadStatus.NotUserdata;
                return null;
            }
        }
        else
        {
            ud = (int*)lua_touserdata(L, idx);
            if (ud == null)
            {
                status = ReadStatus.NotUserdata;
                return null;
            }
            // A light userdata has length 0, so its pointer is never read.
            if (lua_rawlen(L, idx) != UserdataSize)
            {
                status = ReadStatus.Forged;
                return null;
            }
        }
        if (ud[2] != s_cookie)
        {
            status = ReadStatus.Forged;
            return null;
        }
        int slot = ud[0];
        if ((uint)slot >= (uint)_used || _generations[slot] != ud[1] || _objects[slot] is not { } o)
        {
            status = ReadStatus.Stale;
            return null;
        }
        // A host object destroyed since it was handed over (an engine object) no longer answers.
        var dead = _state.IsDestroyed;
        if (dead != null && IsDeadAt(dead, o, slot))
        {
            status = ReadStatus.Destroyed;
            return null;
        }
        status = ReadStatus.Ok;
        return o;
    }

    /// <summary>
    /// The destroyed-object check of the object in <paramref name="slot"/>; when the state's checks are noted, an
    /// answer of alive holds until the next destroy, so it is asked once per slot and destroy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsDeadAt(Func<object, bool> dead, object o, int slot)
    {
        if (!_state.DestroyedObjectsNoted)
            return IsDead(dead, o);
        // Read before the check: a destroy that lands during it changes the epoch, so the answer is not kept past it.
        long epoch = LuaState.DestroyEpoch;
        if (_aliveAt[slot] == epoch)
            return false;
        if (IsDead(dead, o))
            return true;
        _aliveAt[slot] = epoch;
        return false;
    }

    // Reads run outside the wrappers' protected regions, where an exception would end the process: a check that
    // throws is logged and its object answers as destroyed.
    [MethodImpl(MethodImplOptions.NoInlining)]
    bool IsDead(Func<object, bool> dead, object o)
    {
        try
        {
            return dead(o);
        }
        catch (Exception e)
        {
            _state.Log("LuaBinding: the destroyed-object check failed on " + o.GetType().Name + ": " + e.Message);
            return true;
        }
    }

    /// <summary>Frees the slot of a collected userdata; a second call for the same userdata does nothing.</summary>
    public void Release(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TUSERDATA || lua_rawlen(L, idx) != UserdataSize)
            return;
        int* ud = (int*)lua_touserdata(L, idx);
        if (ud[2] != s_cookie)
            return;
        int slot = ud[0];
        if ((uint)slot >= (uint)_used || slot == 0 || _generations[slot] != ud[1])
            return;
        ud[0] = 0;
        var o = _objects[slot];
        if (o != null && _slots.TryGetValue(o, out int current) && current == slot)
            _slots.Remove(o);
        _objects[slot] = null;
        _generations[slot]++;
        if (slot == _lastSlot)
            _lastObject = null;
        if (_freeCount == _free.Length)
            Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = slot;
    }

    private int Alloc(object o)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _free[--_freeCount];
        }
        else
        {
            if (_used == _objects.Length)
            {
                Array.Resize(ref _objects, _used * 2);
                Array.Resize(ref _generations, _used * 2);
                Array.Resize(ref _aliveAt, _used * 2);
            }
            slot = _used++;
        }
        _objects[slot] = o;
        _aliveAt[slot] = 0;
        return slot;
    }
}
