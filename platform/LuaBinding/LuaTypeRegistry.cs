using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>Registered script types: host class to type record, instance table and type id.</summary>
internal sealed class LuaTypeRegistry
{
    internal sealed class Entry
    {
        public required Type HostType;
        public required int TypeId;
        public required int RecordRef;
        public required int MetatableRef;
    }

    private readonly Dictionary<Type, Entry> _byType = new();
    private readonly List<Entry?> _byId = new() { null };
    private readonly Dictionary<Type, int> _metatableCache = new();

    /// <summary>Instance table of the root object type, used for host objects of unregistered classes.</summary>
    public int RootMetatableRef;

    /// <summary>Registry reference of the table that maps type tables to type ids.</summary>
    public int TypeTablesRef;

    public int NextTypeId => _byId.Count;

    public Entry? Find(Type t) => _byType.TryGetValue(t, out var e) ? e : null;

    public Type? ById(long id) => id > 0 && id < _byId.Count ? _byId[(int)id]?.HostType : null;

    public void Add(IntPtr L, Entry e)
    {
        if (_byType.TryGetValue(e.HostType, out var old))
        {
            luaL_unref(L, LUA_REGISTRYINDEX, old.RecordRef);
            luaL_unref(L, LUA_REGISTRYINDEX, old.MetatableRef);
        }
        _byType[e.HostType] = e;
        _byId.Add(e);
        _metatableCache.Clear();
    }

    /// <summary>The nearest registered class in the chain of <paramref name="declared"/>, skipping unregistered ones.</summary>
    public Entry? NearestRegistered(Type? declared)
    {
        for (var t = declared; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (_byType.TryGetValue(t, out var e))
                return e;
        }
        return null;
    }

    public int MetatableRefFor(Type runtimeType)
    {
        if (_metatableCache.TryGetValue(runtimeType, out int mt))
            return mt;
        mt = NearestRegistered(runtimeType)?.MetatableRef ?? RootMetatableRef;
        _metatableCache[runtimeType] = mt;
        return mt;
    }
}
