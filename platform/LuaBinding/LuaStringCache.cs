using System.Text;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>The host strings of recently read short Lua strings, so a script passing the same text again costs no allocation.</summary>
/// <remarks>
/// Keyed by the address and length of the Lua string's bytes (short strings are interned, so equal texts share
/// them). An address alone would not do: once a string is collected, its block may hold another text. So every
/// cached string is also held by a table of the state, slot for slot (<see cref="AnchorRef"/>, out of reach of
/// scripts): while a slot's string is held, no other string can live at its address, and since Lua strings never
/// change, a matching address and length is that very string. Replacing a slot lets its old string go. Main thread
/// only, like every read.
/// </remarks>
internal sealed unsafe class LuaStringCache
{
    /// <summary>Number of slots, also the length of the holding table.</summary>
    public const int Slots = 256;

    private const int MaxBytes = 64;

    private readonly nint[] _keys = new nint[Slots];
    private readonly int[] _lengths = new int[Slots];
    private readonly string?[] _values = new string?[Slots];

    /// <summary>Registry reference of the table holding each slot's Lua string (at slot + 1); 0 before the state has one.</summary>
    public int AnchorRef { get; set; }

    /// <summary>The text of the Lua string at <paramref name="idx"/>, whose bytes are <paramref name="s"/>.</summary>
    public string Get(IntPtr L, int idx, byte* s, int len)
    {
        if (len == 0)
            return string.Empty;
        if (len > MaxBytes)
            return Encoding.UTF8.GetString(s, len);
        nint key = (nint)s;
        int slot = (int)(((nuint)key >> 4) ^ ((nuint)key >> 12)) & (Slots - 1);
        string? value = _values[slot];
        if (value != null && _keys[slot] == key && _lengths[slot] == len)
            return value;
        value = Encoding.UTF8.GetString(s, len);
        // Only a string the table holds may be answered from its address later; without room to hold it, not kept.
        if (AnchorRef == 0 || lua_checkstack(L, 2) == 0)
            return value;
        idx = lua_absindex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, AnchorRef);
        lua_pushvalue(L, idx);
        // Within the table's array part: no allocation.
        lua_rawseti(L, -2, slot + 1);
        lua_settop(L, -2);
        _keys[slot] = key;
        _lengths[slot] = len;
        _values[slot] = value;
        return value;
    }
}
