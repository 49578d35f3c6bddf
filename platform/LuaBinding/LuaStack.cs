using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>What wrapper functions use of the stack: argument reads with their error texts, and answers.</summary>
/// <remarks>
/// A failing read throws <see cref="LuaArgumentException"/>; the wrapper catches it and answers false and the
/// message (<see cref="ReportError"/>), and the native trampoline (or, without it, the Lua-side wrapper closure)
/// raises it. Nothing here raises a Lua error.
/// </remarks>
public static unsafe partial class LuaStack
{
    private static readonly string[] s_kindNames =
        ["no value", "nil", "boolean", "userdata", "number", "string", "table", "function", "userdata", "thread"];

    /// <summary>The interpreter's name of the kind of the value at <paramref name="idx"/> ("no value" when absent).</summary>
    public static string KindName(IntPtr L, int idx) => s_kindNames[lua_type(L, idx) + 1];

    /// <summary>Number of values on the stack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int ArgCount(IntPtr L) => lua_gettop(L);

    private static LuaArgumentException KindError(IntPtr L, int idx, string expected) =>
        new(string.Format(CultureInfo.InvariantCulture, "arg {0} expect {1}, got {2}", idx, expected, KindName(L, idx)));

    private static LuaArgumentException TypeError(int idx, Type t) =>
        new(string.Format(CultureInfo.InvariantCulture, "arg {0} is not type of {1}", idx, t.Name));

    // ---------------------------------------------------------------- self and host objects

    /// <summary>The failure of a member called on a host object that has been destroyed.</summary>
    public const string DestroyedSelfMessage = "the object has been destroyed";

    /// <summary>
    /// The host object at position 1 as <typeparamref name="T"/>; "expect self, but get null" without one, and
    /// <see cref="DestroyedSelfMessage"/> when it has been destroyed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T CheckSelf<T>(IntPtr L) where T : class
    {
        object? o = LuaState.FromPointer(L).Objects.Read(L, 1, out var status);
        if (o is null)
            throw SelfError(status);
        return (T)o;
    }

    /// <summary>A struct host value at position 1, by reference into its box so setters change the held value.</summary>
    public static ref T CheckSelfValue<T>(IntPtr L) where T : struct
    {
        object? o = LuaState.FromPointer(L).Objects.Read(L, 1, out var status);
        if (o is null)
            throw SelfError(status);
        return ref Unsafe.Unbox<T>(o);
    }

    private static LuaArgumentException SelfError(LuaObjectTable.ReadStatus status) =>
        new(status == LuaObjectTable.ReadStatus.Destroyed ? DestroyedSelfMessage : "expect self, but get null");

    /// <summary>A host object of class <typeparamref name="T"/>, or null for nil or a missing argument.</summary>
    public static T? CheckObject<T>(IntPtr L, int idx) where T : class
    {
        int kind = lua_type(L, idx);
        if (kind <= LUA_TNIL)
            return null;
        if (kind == LUA_TUSERDATA)
        {
            object? o = LuaState.FromPointer(L).Objects.Read(L, idx, out var status);
            if (o is T t)
                return t;
            if (status == LuaObjectTable.ReadStatus.Stale)
                throw new LuaArgumentException(string.Format(CultureInfo.InvariantCulture, "arg {0} holds a released host object", idx));
            if (status == LuaObjectTable.ReadStatus.Destroyed)
                throw new LuaArgumentException(string.Format(CultureInfo.InvariantCulture, "arg {0} holds a destroyed object", idx));
        }
        if (kind == LUA_TTABLE && typeof(T) == typeof(Type))
            return (T?)(object?)CheckType(L, idx);
        throw TypeError(idx, typeof(T));
    }

    /// <summary>A struct host value (rectangle, byte colour, date-time ...) held by a userdata.</summary>
    public static T CheckValue<T>(IntPtr L, int idx) where T : struct
    {
        if (lua_type(L, idx) == LUA_TUSERDATA && LuaState.FromPointer(L).Objects.Read(L, idx, out _) is T v)
            return v;
        throw TypeError(idx, typeof(T));
    }

    /// <summary>The host class of a registered type table, or null for nil.</summary>
    public static Type? CheckType(IntPtr L, int idx)
    {
        int kind = lua_type(L, idx);
        if (kind <= LUA_TNIL)
            return null;
        if (kind == LUA_TUSERDATA && LuaState.FromPointer(L).Objects.Read(L, idx, out _) is Type direct)
            return direct;
        Type? t = kind == LUA_TTABLE ? TypeOfTable(L, idx) : null;
        return t ?? throw TypeError(idx, typeof(Type));
    }

    private static Type? TypeOfTable(IntPtr L, int idx)
    {
        var st = LuaState.FromPointer(L);
        idx = lua_absindex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, st.Types.TypeTablesRef);
        lua_pushvalue(L, idx);
        lua_rawget(L, -2);
        long id = lua_type(L, -1) == LUA_TNUMBER ? lua_tointegerx(L, -1, null) : 0;
        lua_settop(L, -3);
        return st.Types.ById(id);
    }

    // ---------------------------------------------------------------- numbers

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CheckInteger(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
            throw KindError(L, idx, "number");
        int isnum;
        long v = lua_tointegerx(L, idx, &isnum);
        // A float that is not integral truncates toward zero, as a C cast would.
        return isnum != 0 ? v : (long)lua_tonumberx(L, idx, null);
    }

    /// <summary>A number read as double; any other kind (a numeric string too) fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double CheckDouble(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
            throw KindError(L, idx, "number");
        return lua_tonumberx(L, idx, null);
    }

    /// <summary>A number read as float.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float CheckSingle(IntPtr L, int idx) => (float)CheckDouble(L, idx);

    /// <summary>A number read as a 64-bit integer (floats truncate toward zero).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long CheckInt64(IntPtr L, int idx) => CheckInteger(L, idx);

    /// <summary>
    /// A number read as a 32-bit integer: floats truncate toward zero; a number outside the 32-bit range (NaN too)
    /// fails rather than wrapping into some other value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int CheckInt32(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
            throw KindError(L, idx, "number");
        return ReadInt32(L, idx, out int v) ? v : throw Int32RangeError(L, idx);
    }

    /// <summary>The number at the index as a 32-bit integer (floats truncated); false when it lies outside the range.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ReadInt32(IntPtr L, int idx, out int v)
    {
        int isnum;
        long l = lua_tointegerx(L, idx, &isnum);
        if (isnum != 0)
        {
            v = unchecked((int)l);
            return l is >= int.MinValue and <= int.MaxValue;
        }
        double d = lua_tonumberx(L, idx, null);
        // Written so that NaN fails both comparisons.
        bool inRange = d > int.MinValue - 1.0 && d < int.MaxValue + 1.0;
        v = inRange ? (int)d : 0;
        return inRange;
    }

    private static LuaArgumentException Int32RangeError(IntPtr L, int idx) => new(Int32RangeText(L, idx));

    private static string Int32RangeText(IntPtr L, int idx)
    {
        int isnum;
        long l = lua_tointegerx(L, idx, &isnum);
        string shown = isnum != 0
            ? l.ToString(CultureInfo.InvariantCulture)
            : lua_tonumberx(L, idx, null).ToString("R", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "arg {0} expect a 32-bit integer, got {1}", idx, shown);
    }

    /// <summary>A number read as an unsigned 32-bit integer (wraps).</summary>
    public static uint CheckUInt32(IntPtr L, int idx) => unchecked((uint)CheckInteger(L, idx));

    /// <summary>A number read as an unsigned 64-bit integer (wraps).</summary>
    public static ulong CheckUInt64(IntPtr L, int idx) => unchecked((ulong)CheckInteger(L, idx));

    /// <summary>A number read as a 16-bit integer (wraps).</summary>
    public static short CheckInt16(IntPtr L, int idx) => unchecked((short)CheckInteger(L, idx));

    /// <summary>A number read as an unsigned 16-bit integer (wraps).</summary>
    public static ushort CheckUInt16(IntPtr L, int idx) => unchecked((ushort)CheckInteger(L, idx));

    /// <summary>A number read as a byte (wraps).</summary>
    public static byte CheckByte(IntPtr L, int idx) => unchecked((byte)CheckInteger(L, idx));

    /// <summary>A number read as a signed byte (wraps).</summary>
    public static sbyte CheckSByte(IntPtr L, int idx) => unchecked((sbyte)CheckInteger(L, idx));

    /// <summary>A number read as a character code.</summary>
    public static char CheckChar(IntPtr L, int idx) => unchecked((char)CheckInteger(L, idx));

    /// <summary>An enumeration: a number, or a string the interpreter reads as a number; truncated, no range check.</summary>
    public static T CheckEnum<T>(IntPtr L, int idx) where T : struct, Enum => CheckEnum<T>(L, idx, "?");

    /// <summary>As <see cref="CheckEnum{T}(IntPtr,int)"/>, naming the member in the bad-argument text.</summary>
    public static T CheckEnum<T>(IntPtr L, int idx, string member) where T : struct, Enum
    {
        long v;
        int kind = lua_type(L, idx);
        if (kind == LUA_TNUMBER)
        {
            v = CheckInteger(L, idx);
        }
        else if (kind == LUA_TSTRING && TryParseNumber(L, idx, out double d))
        {
            v = (long)d;
        }
        else
        {
            string got = kind == LUA_TSTRING ? "string" : KindName(L, idx);
            throw new LuaArgumentException(string.Format(CultureInfo.InvariantCulture,
                "bad argument #{0} to '{1}' (number expected, got {2})", idx, member, got));
        }
        return FromInt64<T>(v);
    }

    private static bool TryParseNumber(IntPtr L, int idx, out double d)
    {
        nuint len;
        byte* s = lua_tolstring(L, idx, &len);
        // The interpreter's own reading of a numeric text (hex, exponents, surrounding blanks).
        int top = lua_gettop(L);
        nuint used = lua_stringtonumber(L, s);
        if (used == 0 || used != len + 1)
        {
            lua_settop(L, top);
            d = 0;
            return false;
        }
        int isnum;
        long i = lua_tointegerx(L, -1, &isnum);
        d = isnum != 0 ? i : lua_tonumberx(L, -1, null);
        lua_settop(L, top);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T FromInt64<T>(long v) where T : struct, Enum
    {
        switch (Unsafe.SizeOf<T>())
        {
            case 1: { byte b = unchecked((byte)v); return Unsafe.As<byte, T>(ref b); }
            case 2: { short s = unchecked((short)v); return Unsafe.As<short, T>(ref s); }
            case 4: { int i = unchecked((int)v); return Unsafe.As<int, T>(ref i); }
            default: return Unsafe.As<long, T>(ref v);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long ToInt64<T>(T value) where T : struct, Enum
    {
        var t = Enum.GetUnderlyingType(typeof(T));
        switch (Unsafe.SizeOf<T>())
        {
            case 1: return t == typeof(sbyte) ? Unsafe.As<T, sbyte>(ref value) : Unsafe.As<T, byte>(ref value);
            case 2: return t == typeof(short) ? Unsafe.As<T, short>(ref value) : Unsafe.As<T, ushort>(ref value);
            case 4: return t == typeof(int) ? Unsafe.As<T, int>(ref value) : Unsafe.As<T, uint>(ref value);
            default: return Unsafe.As<T, long>(ref value);
        }
    }

    // ---------------------------------------------------------------- booleans and strings

    /// <summary>A boolean; any other kind fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CheckBoolean(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != LUA_TBOOLEAN)
            throw KindError(L, idx, "boolean");
        return lua_toboolean(L, idx) != 0;
    }

    /// <summary>The text of a string or number ("%.14g" for floats); a host string; otherwise null, never an error.</summary>
    /// <remarks>Not inlined: wrappers call it inside their try region, where inlined native calls would go through a stub.</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static string? CheckString(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TSTRING:
                return StringText(L, idx);
            case LUA_TNUMBER:
                int isnum;
                long i = lua_tointegerx(L, idx, &isnum);
                if (isnum != 0 && lua_isinteger(L, idx) != 0)
                    return i.ToString(CultureInfo.InvariantCulture);
                return FormatNumber(lua_tonumberx(L, idx, null));
            case LUA_TUSERDATA:
                return LuaState.FromPointer(L).Objects.Read(L, idx, out _) as string;
            default:
                return null;
        }
    }

    /// <summary>The UTF-8 text of a string value (no conversion of other kinds), or null.</summary>
    public static string? ToText(IntPtr L, int idx) => lua_type(L, idx) == LUA_TSTRING ? StringText(L, idx) : null;

    /// <summary>The text of a value known to be a string.</summary>
    private static string StringText(IntPtr L, int idx)
    {
        nuint len;
        byte* s = lua_tolstring(L, idx, &len);
        return LuaState.FromPointer(L).Strings.Get(s, checked((int)len));
    }

    /// <summary>The text C's "%.14g" gives for a number, culture-invariant ("12", "0.1", "1e+20").</summary>
    public static string FormatNumber(double d)
    {
        if (double.IsNaN(d))
            return double.IsNegative(d) ? "-nan" : "nan";
        if (double.IsInfinity(d))
            return d > 0 ? "inf" : "-inf";
        string s = d.ToString("G14", CultureInfo.InvariantCulture);
        return s.Contains('E') ? s.Replace('E', 'e') : s;
    }

    // ---------------------------------------------------------------- any value, functions, tables

    /// <summary>Any value by its kind: number as double, string, boolean, table and function handles, host object, nil as null.</summary>
    public static object? ReadAny(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNUMBER: return lua_tonumberx(L, idx, null);
            case LUA_TSTRING: return ToText(L, idx);
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TTABLE: return new LuaTable(LuaState.FromPointer(L), L, idx);
            case LUA_TFUNCTION: return new LuaFunction(LuaState.FromPointer(L), L, idx);
            case LUA_TUSERDATA: return LuaState.FromPointer(L).Objects.Read(L, idx, out _);
            default: return null;
        }
    }

    /// <summary>A held handle to a Lua function, or null for nil; any other kind fails.</summary>
    public static LuaFunction? CheckLuaFunction(IntPtr L, int idx)
    {
        int kind = lua_type(L, idx);
        if (kind == LUA_TFUNCTION)
            return new LuaFunction(LuaState.FromPointer(L), L, idx);
        if (kind <= LUA_TNIL)
            return null;
        throw KindError(L, idx, "function");
    }

    /// <summary>A held handle to a Lua table, or null for nil; any other kind fails.</summary>
    public static LuaTable? CheckLuaTable(IntPtr L, int idx)
    {
        int kind = lua_type(L, idx);
        if (kind == LUA_TTABLE)
            return new LuaTable(LuaState.FromPointer(L), L, idx);
        if (kind <= LUA_TNIL)
            return null;
        throw KindError(L, idx, "table");
    }

    // ---------------------------------------------------------------- arrays and variable arguments

    /// <summary>A new array from a table's elements 1..length (each read with <paramref name="read"/>), a host array, or null for nil.</summary>
    public static T[]? CheckArray<T>(IntPtr L, int idx, delegate*<IntPtr, int, T> read)
    {
        int kind = lua_type(L, idx);
        if (kind <= LUA_TNIL)
            return null;
        if (kind == LUA_TTABLE)
        {
            idx = lua_absindex(L, idx);
            int n = checked((int)lua_rawlen(L, idx));
            var result = new T[n];
            int top = lua_gettop(L);
            for (int i = 0; i < n; i++)
            {
                lua_rawgeti(L, idx, i + 1);
                result[i] = read(L, top + 1);
                lua_settop(L, top);
            }
            return result;
        }
        if (kind == LUA_TUSERDATA && LuaState.FromPointer(L).Objects.Read(L, idx, out _) is T[] array)
            return array;
        throw TypeError(idx, typeof(T[]));
    }

    /// <summary>All values from <paramref name="first"/> to the top, each read with <paramref name="read"/>.</summary>
    public static T[] CheckParams<T>(IntPtr L, int first, delegate*<IntPtr, int, T> read)
    {
        int n = Math.Max(0, lua_gettop(L) - first + 1);
        if (n == 0)
            return [];
        var result = new T[n];
        for (int i = 0; i < n; i++)
            result[i] = read(L, first + i);
        return result;
    }

    // ---------------------------------------------------------------- value tables

    /// <summary>Reads a value table of <paramref name="kind"/>; false when the value is not one.</summary>
    public static bool TryReadValueTable(IntPtr L, int idx, LuaValueKind kind, Span<float> components)
    {
        if (lua_type(L, idx) != LUA_TTABLE || lua_getmetatable(L, idx) == 0)
            return false;
        idx = lua_absindex(L, idx);
        lua_rawgeti(L, LUA_REGISTRYINDEX, LuaState.FromPointer(L).KindRef(kind));
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_settop(L, -3);
        if (!same)
            return false;
        for (int i = 0; i < components.Length; i++)
        {
            int t = lua_rawgeti(L, idx, i + 1);
            components[i] = (float)lua_tonumberx(L, -1, null);
            lua_settop(L, -2);
            if (t != LUA_TNUMBER)
                return false;
        }
        return true;
    }

    private static LuaArgumentException InvalidValue(string kind, int idx) =>
        new(string.Format(CultureInfo.InvariantCulture, "Invalid {0} argument at {1}", kind, idx));

    /// <summary>Components of a 2-vector value table; "Invalid vector2 argument at {0}" otherwise.</summary>
    public static void CheckVector2(IntPtr L, int idx, out float x, out float y)
    {
        Span<float> c = stackalloc float[2];
        if (!TryReadValueTable(L, idx, LuaValueKind.Vector2, c))
            throw InvalidValue("vector2", idx);
        x = c[0]; y = c[1];
    }

    /// <summary>Components of a 3-vector value table; "Invalid vector3 argument at {0}" otherwise.</summary>
    public static void CheckVector3(IntPtr L, int idx, out float x, out float y, out float z)
    {
        Span<float> c = stackalloc float[3];
        if (!TryReadValueTable(L, idx, LuaValueKind.Vector3, c))
            throw InvalidValue("vector3", idx);
        x = c[0]; y = c[1]; z = c[2];
    }

    /// <summary>Components of a 4-vector value table; "Invalid vector4 argument at {0}" otherwise.</summary>
    public static void CheckVector4(IntPtr L, int idx, out float x, out float y, out float z, out float w)
    {
        Span<float> c = stackalloc float[4];
        if (!TryReadValueTable(L, idx, LuaValueKind.Vector4, c))
            throw InvalidValue("vector4", idx);
        x = c[0]; y = c[1]; z = c[2]; w = c[3];
    }

    /// <summary>Components of a rotation value table; "Invalid quaternion argument at {0}" otherwise.</summary>
    public static void CheckQuaternion(IntPtr L, int idx, out float x, out float y, out float z, out float w)
    {
        Span<float> c = stackalloc float[4];
        if (!TryReadValueTable(L, idx, LuaValueKind.Quaternion, c))
            throw InvalidValue("quaternion", idx);
        x = c[0]; y = c[1]; z = c[2]; w = c[3];
    }

    /// <summary>Components of a colour value table; "Invalid color argument at {0}" otherwise.</summary>
    public static void CheckColor(IntPtr L, int idx, out float r, out float g, out float b, out float a)
    {
        Span<float> c = stackalloc float[4];
        if (!TryReadValueTable(L, idx, LuaValueKind.Color, c))
            throw InvalidValue("color", idx);
        r = c[0]; g = c[1]; b = c[2]; a = c[3];
    }

    // ---------------------------------------------------------------- callbacks

    /// <summary>A callback argument: the table form passes its element 2, the operation code is ignored.</summary>
    public static D? CheckCallback<D>(IntPtr L, int idx) where D : Delegate => CheckDelegate<D>(L, idx, out _);

    /// <summary>
    /// A callback value: nil (assign, none), a host callback, a Lua function (its callback for <typeparamref name="D"/>),
    /// or an operation table of two elements, "+=" (add) or "-=" (remove) and one of those; "expect valid Delegate"
    /// otherwise, so that a mistyped marker or a table of another shape is an error rather than a silent remove.
    /// </summary>
    public static D? CheckDelegate<D>(IntPtr L, int idx, out int op) where D : Delegate
    {
        op = 0;
        int kind = lua_type(L, idx);
        if (kind == LUA_TTABLE)
        {
            idx = lua_absindex(L, idx);
            op = OperationMarker(L, idx);
            if (op == 0 || lua_rawlen(L, idx) > 2)
                throw new LuaArgumentException(InvalidDelegateMessage);
            int top = lua_gettop(L);
            lua_rawgeti(L, idx, 2);
            try
            {
                return DelegateValue<D>(L, top + 1, lua_type(L, top + 1), idx);
            }
            finally
            {
                lua_settop(L, top);
            }
        }
        return DelegateValue<D>(L, idx, kind, idx);
    }

    /// <summary>The text of every callback value that is not one.</summary>
    public const string InvalidDelegateMessage = "expect valid Delegate";

    /// <summary>Element 1 of an operation table: 1 for "+=", 2 for "-=", 0 for anything else.</summary>
    private static int OperationMarker(IntPtr L, int table)
    {
        int op = 0;
        if (lua_rawgeti(L, table, 1) == LUA_TSTRING)
        {
            nuint len;
            byte* s = lua_tolstring(L, -1, &len);
            if (len == 2 && s[1] == (byte)'=')
                op = s[0] == (byte)'+' ? 1 : s[0] == (byte)'-' ? 2 : 0;
        }
        lua_settop(L, -2);
        return op;
    }

    private static D? DelegateValue<D>(IntPtr L, int idx, int kind, int argPos) where D : Delegate
    {
        switch (kind)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return null;
            case LUA_TFUNCTION:
                return (D)LuaState.FromPointer(L).Callbacks.GetDelegate(L, idx, typeof(D));
            case LUA_TUSERDATA:
                object? o = LuaState.FromPointer(L).Objects.Read(L, idx, out _);
                if (o is null)
                    throw new LuaArgumentException(InvalidDelegateMessage);
                return (D)o;
            default:
                throw new LuaArgumentException(InvalidDelegateMessage);
        }
    }

    /// <summary>Applies a callback-field operation: 0 assigns, 1 adds after the current ones, 2 removes the last occurrence.</summary>
    public static D? Combine<D>(D? current, D? value, int op) where D : Delegate => op switch
    {
        1 => (D?)Delegate.Combine(current, value),
        2 => (D?)Delegate.Remove(current, value),
        _ => value,
    };

    // ---------------------------------------------------------------- overload matching

    /// <summary>Whether the stack holds exactly first + n - 1 values, each matching its parameter type.</summary>
    public static bool MatchTypes(IntPtr L, int count, int first, Type[] types)
    {
        if (count != first + types.Length - 1)
            return false;
        for (int i = 0; i < types.Length; i++)
        {
            if (!MatchType(L, first + i, types[i]))
                return false;
        }
        return true;
    }

    /// <summary>The matching rule of one value against one parameter type.</summary>
    public static bool MatchType(IntPtr L, int idx, Type t)
    {
        if (t == typeof(object))
            return true;
        int kind = lua_type(L, idx);
        if (t == typeof(Type))
            return kind <= LUA_TNIL || (kind == LUA_TTABLE && TypeOfTable(L, idx) != null)
                || (kind == LUA_TUSERDATA && LuaState.FromPointer(L).Objects.Read(L, idx, out _) is Type);
        if (t == typeof(byte[]) || t == typeof(char[]))
            return kind == LUA_TSTRING || kind == LUA_TUSERDATA;
        switch (kind)
        {
            case LUA_TNONE:
            case LUA_TNIL:
                return !t.IsValueType;
            case LUA_TNUMBER:
                return t.IsPrimitive || t.IsEnum;
            case LUA_TSTRING:
                return t == typeof(string);
            case LUA_TBOOLEAN:
                return t == typeof(bool);
            case LUA_TTABLE:
                return t == typeof(LuaTable) || t.IsArray || (t.IsValueType && !t.IsPrimitive && !t.IsEnum);
            case LUA_TFUNCTION:
                return t == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(t);
            case LUA_TUSERDATA:
                return t.IsInstanceOfType(LuaState.FromPointer(L).Objects.Read(L, idx, out _));
            default:
                return false;
        }
    }

    // ---------------------------------------------------------------- failures

    /// <summary>Answers false and the error's text (the message alone for the runtime's own checks); returns 2.</summary>
    public static int ReportError(IntPtr L, Exception e)
    {
        lua_pushboolean(L, 0);
        try
        {
            Push(L, e is LuaException ? e.Message : ErrorText(e));
        }
        catch (Exception)
        {
            lua_pushnil(L);
        }
        return 2;
    }

    /// <summary>
    /// The text a host error reaches a script with: its kind and message, those of the errors it wraps, and the
    /// member that raised it, on one line ("System.InvalidOperationException: boom (at Probe.Throw)"); the host's
    /// stack trace stays on the host side.
    /// </summary>
    public static string ErrorText(Exception e)
    {
        var sb = new StringBuilder().Append(e.GetType().FullName).Append(": ").Append(e.Message);
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
            sb.Append(" ---> ").Append(inner.GetType().FullName).Append(": ").Append(inner.Message);
        if (e.TargetSite is { DeclaringType: { } t } site)
            sb.Append(" (at ").Append(t.Name).Append('.').Append(site.Name).Append(')');
        return sb.ToString();
    }

    /// <summary>Answers false and "No matched override function {name} to call"; returns 2.</summary>
    public static int NoOverload(IntPtr L, string name)
    {
        lua_pushboolean(L, 0);
        Push(L, "No matched override function " + name + " to call");
        return 2;
    }
}
