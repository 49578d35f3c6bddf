using System.Reflection;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>Host callbacks made from Lua functions: one per (Lua function, callback type), bound to an adapter.</summary>
/// <remarks>
/// A weak-keyed Lua table gives every function a number; the host side maps (number, callback type) to a weak
/// reference of the callback, so the same function passed again for the same type yields the same callback (which
/// is what lets "-=" remove what "+=" added) and one function can serve two callback types.
/// </remarks>
internal sealed unsafe class LuaCallbackTable
{
    internal readonly record struct Key(long Fid, Type? DelegateType);

    private readonly LuaState _state;
    private readonly Dictionary<Key, WeakReference<Delegate>> _records = new();
    private readonly Dictionary<Type, MethodInfo?> _adapterByType = new();
    private MethodInfo[] _adapters = [];
    private long _nextFid;

    public LuaCallbackTable(LuaState state) => _state = state;

    public int RecordCount => _records.Count;

    public void SetAdapters(Type adapterClass)
    {
        _adapters = adapterClass.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)
            .Where(m => m.GetParameters() is { Length: > 0 } p && p[0].ParameterType == typeof(LuaFunction))
            .OrderBy(m => m.MetadataToken)
            .ToArray();
        _adapterByType.Clear();
    }

    public Delegate GetDelegate(IntPtr L, int idx, Type delegateType)
    {
        idx = lua_absindex(L, idx);
        var key = new Key(FidOf(L, idx), delegateType);
        if (_records.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
            return existing;
        _state.ProcessReleases();
        var adapter = AdapterFor(delegateType)
            ?? throw new LuaException("No Lua adapter for callback type " + delegateType.FullName);
        var fn = new LuaFunction(_state, L, idx, key);
        var made = Delegate.CreateDelegate(delegateType, fn, adapter);
        _records[key] = new WeakReference<Delegate>(made);
        return made;
    }

    /// <summary>Drops the record of a released callback unless a newer callback took its place.</summary>
    public void Forget(Key key)
    {
        if (_records.TryGetValue(key, out var weak) && !weak.TryGetTarget(out _))
            _records.Remove(key);
    }

    private long FidOf(IntPtr L, int idx)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _state.FidsRef);
        lua_pushvalue(L, idx);
        long fid;
        if (lua_rawget(L, -2) == LUA_TNUMBER)
        {
            fid = lua_tointegerx(L, -1, null);
            lua_settop(L, -3);
            return fid;
        }
        lua_settop(L, -2);
        fid = ++_nextFid;
        lua_pushvalue(L, idx);
        lua_pushinteger(L, fid);
        lua_rawset(L, -3);
        lua_settop(L, -2);
        return fid;
    }

    private MethodInfo? AdapterFor(Type delegateType)
    {
        if (_adapterByType.TryGetValue(delegateType, out var m))
            return m;
        var invoke = delegateType.GetMethod("Invoke")!;
        var want = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        m = _adapters.FirstOrDefault(a =>
        {
            var p = a.GetParameters();
            if (a.ReturnType != invoke.ReturnType || p.Length != want.Length + 1)
                return false;
            for (int i = 0; i < want.Length; i++)
            {
                if (p[i + 1].ParameterType != want[i])
                    return false;
            }
            return true;
        });
        _adapterByType[delegateType] = m;
        return m;
    }
}
