using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using static LuaBinding.LuaNative;

namespace LuaBinding;

public static unsafe partial class LuaStack
{
    private const double MaxExactInteger = 9007199254740992.0; // 2^53

    private static readonly Dictionary<Type, Action<IntPtr, object>> s_valuePushers = new();

    /// <summary>Pushes true (the leading value of a successful answer that is not <see cref="Results"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushTrue(IntPtr L) => lua_pushboolean(L, 1);

    /// <summary>The bit of a wrapper's answer that says it is the results alone, with no leading true.</summary>
    public const int ResultsOnly = 1 << 28;

    /// <summary>
    /// A wrapper's successful answer of <paramref name="count"/> results on top of the stack, with no leading true to
    /// push (and for the trampoline to test); a failure still answers false and a message (<see cref="ReportError"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Results(int count) => count | ResultsOnly;

    /// <summary>Pushes false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushFalse(IntPtr L) => lua_pushboolean(L, 0);

    /// <summary>Pushes nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNil(IntPtr L) => lua_pushnil(L);

    /// <summary>Pushes a boolean.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, bool value) => lua_pushboolean(L, value ? 1 : 0);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, int value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, long value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, uint value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer (values above the signed range as floats).</summary>
    public static void Push(IntPtr L, ulong value)
    {
        if (value <= long.MaxValue)
            lua_pushinteger(L, (long)value);
        else
            lua_pushnumber(L, value);
    }

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, short value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, ushort value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, byte value) => lua_pushinteger(L, value);

    /// <summary>Pushes an integer kind as a Lua integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, sbyte value) => lua_pushinteger(L, value);

    /// <summary>Pushes a character as its numeric code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, char value) => lua_pushinteger(L, value);

    /// <summary>Pushes a float by the double rule.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, float value) => Push(L, (double)value);

    /// <summary>
    /// Pushes a double: an integral value within ±2^53 (not -0) as a Lua integer, so scripts see "3" and not "3.0"
    /// as they did when every number was a double; any other value as a float.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push(IntPtr L, double value)
    {
        long i = (long)value;
        if (i == value && value is >= -MaxExactInteger and <= MaxExactInteger && (i != 0 || !double.IsNegative(value)))
            lua_pushinteger(L, i);
        else
            lua_pushnumber(L, value);
    }

    /// <summary>Pushes a string as UTF-8; null gives nil.</summary>
    public static void Push(IntPtr L, string? value)
    {
        if (value is null)
        {
            lua_pushnil(L);
            return;
        }
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= 512)
        {
            byte* buf = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(value, new Span<byte>(buf, max));
            lua_pushlstring(L, buf, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(value, rented);
            fixed (byte* p = rented)
                lua_pushlstring(L, p, (nuint)n);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Pushes the Lua value a function or table handle holds; null gives nil.</summary>
    public static void Push(IntPtr L, LuaReference? value)
    {
        if (value is null)
            lua_pushnil(L);
        else
            value.PushValue(L);
    }

    /// <summary>Pushes an enumeration value as its integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushEnum<T>(IntPtr L, T value) where T : struct, Enum => lua_pushinteger(L, ToInt64(value));

    /// <summary>Pushes a host object (userdata with the instance table of its nearest registered class); null and destroyed objects give nil.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushObject(IntPtr L, object? value)
    {
        if (value is null)
            lua_pushnil(L);
        else
            LuaState.FromPointer(L).Objects.Push(L, value);
    }

    /// <summary>Pushes a struct as a host value object (a boxed copy).</summary>
    public static void PushValue<T>(IntPtr L, T value) where T : struct => LuaState.FromPointer(L).Objects.Push(L, value);

    /// <summary>Pushes a value table of a kind with its components.</summary>
    public static void PushValueTable(IntPtr L, LuaValueKind kind, float c0, float c1, float c2 = 0, float c3 = 0)
    {
        int n = kind switch { LuaValueKind.Vector2 => 2, LuaValueKind.Vector3 => 3, _ => 4 };
        lua_createtable(L, n, 0);
        Push(L, (double)c0); lua_rawseti(L, -2, 1);
        Push(L, (double)c1); lua_rawseti(L, -2, 2);
        if (n > 2) { Push(L, (double)c2); lua_rawseti(L, -2, 3); }
        if (n > 3) { Push(L, (double)c3); lua_rawseti(L, -2, 4); }
        lua_rawgeti(L, LUA_REGISTRYINDEX, LuaState.FromPointer(L).KindRef(kind));
        lua_setmetatable(L, -2);
    }

    /// <summary>Pushes the metatable every value table of <paramref name="kind"/> carries (its "methods" and "getters" tables take the kind's members).</summary>
    public static void PushKindMetatable(IntPtr L, LuaValueKind kind) =>
        lua_rawgeti(L, LUA_REGISTRYINDEX, LuaState.FromPointer(L).KindRef(kind));

    /// <summary>Pushes a 2-vector value table.</summary>
    public static void PushVector2(IntPtr L, float x, float y) => PushValueTable(L, LuaValueKind.Vector2, x, y);

    /// <summary>Pushes a 3-vector value table.</summary>
    public static void PushVector3(IntPtr L, float x, float y, float z) => PushValueTable(L, LuaValueKind.Vector3, x, y, z);

    /// <summary>Pushes a 4-vector value table.</summary>
    public static void PushVector4(IntPtr L, float x, float y, float z, float w) => PushValueTable(L, LuaValueKind.Vector4, x, y, z, w);

    /// <summary>Pushes a rotation value table.</summary>
    public static void PushQuaternion(IntPtr L, float x, float y, float z, float w) => PushValueTable(L, LuaValueKind.Quaternion, x, y, z, w);

    /// <summary>Pushes a colour value table.</summary>
    public static void PushColor(IntPtr L, float r, float g, float b, float a) => PushValueTable(L, LuaValueKind.Color, r, g, b, a);

    /// <summary>Teaches <see cref="PushAny"/> how to push a struct kind (for example a vector as a value table).</summary>
    public static void RegisterValuePusher<T>(Action<IntPtr, T> push) where T : struct
    {
        lock (s_valuePushers)
            s_valuePushers[typeof(T)] = (L, o) => push(L, (T)o);
    }

    /// <summary>Pushes any value by its runtime kind: numbers, strings, booleans, enumerations as integers, handles as their Lua values, value kinds as value tables, the rest as host objects.</summary>
    public static void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); return;
            case bool b: Push(L, b); return;
            case string s: Push(L, s); return;
            case int i: lua_pushinteger(L, i); return;
            case long l: lua_pushinteger(L, l); return;
            case double d: Push(L, d); return;
            case float f: Push(L, f); return;
            case short sh: lua_pushinteger(L, sh); return;
            case ushort us: lua_pushinteger(L, us); return;
            case byte by: lua_pushinteger(L, by); return;
            case sbyte sb: lua_pushinteger(L, sb); return;
            case uint ui: lua_pushinteger(L, ui); return;
            case ulong ul: Push(L, ul); return;
            case char c: lua_pushinteger(L, c); return;
            case LuaReference r: r.PushValue(L); return;
            case Enum e: lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); return;
        }
        var t = value.GetType();
        if (t.IsValueType)
        {
            Action<IntPtr, object>? pusher;
            lock (s_valuePushers)
                s_valuePushers.TryGetValue(t, out pusher);
            if (pusher != null)
            {
                pusher(L, value);
                return;
            }
        }
        LuaState.FromPointer(L).Objects.Push(L, value);
    }
}
