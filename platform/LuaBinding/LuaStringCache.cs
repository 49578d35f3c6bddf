using System.Text;

namespace LuaBinding;

/// <summary>The host strings of recently read short Lua strings, so a script passing the same text again costs no allocation.</summary>
/// <remarks>
/// Keyed by the address of the Lua string's bytes (short strings are interned, so equal texts share it) and checked
/// against a copy of the bytes, since a collected string's address may be reused by another text. Main thread only,
/// like every read.
/// </remarks>
internal sealed unsafe class LuaStringCache
{
    private const int Slots = 256;
    private const int MaxBytes = 64;

    private readonly nint[] _keys = new nint[Slots];
    private readonly int[] _lengths = new int[Slots];
    private readonly string?[] _values = new string?[Slots];
    private readonly byte[] _bytes = new byte[Slots * MaxBytes];

    public string Get(byte* s, int len)
    {
        if (len == 0)
            return string.Empty;
        if (len > MaxBytes)
            return Encoding.UTF8.GetString(s, len);
        nint key = (nint)s;
        int slot = (int)(((nuint)key >> 4) ^ ((nuint)key >> 12)) & (Slots - 1);
        var text = new ReadOnlySpan<byte>(s, len);
        var copy = new Span<byte>(_bytes, slot * MaxBytes, len);
        string? value = _values[slot];
        if (value != null && _keys[slot] == key && _lengths[slot] == len && text.SequenceEqual(copy))
            return value;
        value = Encoding.UTF8.GetString(s, len);
        text.CopyTo(copy);
        _keys[slot] = key;
        _lengths[slot] = len;
        _values[slot] = value;
        return value;
    }
}
