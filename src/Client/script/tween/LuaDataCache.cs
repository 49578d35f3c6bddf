using Engine;

namespace Client.Script;

/// <summary>A process-wide store of host objects by text key, shared between scripts and the tween facade.</summary>
public sealed class LuaDataCache
{
    private static LuaDataCache? s_instance;

    private readonly Dictionary<string, object?> _data = new(StringComparer.Ordinal);

    public static LuaDataCache Instance => s_instance ??= new LuaDataCache();

    /// <summary>The object stored under the key, or null.</summary>
    public object? Get(string key) => key != null && _data.TryGetValue(key, out object? value) ? value : null;

    public void Remove(string key)
    {
        if (key != null)
            _data.Remove(key);
    }

    /// <summary>Stores the object; a present key is replaced only when <paramref name="replace"/> is set.</summary>
    public void cacheDataForLua(string key, object? value, bool replace)
    {
        if (key == null)
            return;
        if (_data.ContainsKey(key) && !replace)
        {
            EngineLog.LogError("cacheDataForLua   已经存在这个数据，而且是不可替换");
            return;
        }
        _data[key] = value;
    }

    public void Clear() => _data.Clear();
}
