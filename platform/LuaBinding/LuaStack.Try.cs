using System.Globalization;
using System.Runtime.CompilerServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

// Reads that answer false instead of throwing, with the failure answers that go with them.
//
// The JIT does not inline a native call that lands inside a try region: it goes through a stub, which costs more
// than the call itself. A generated wrapper therefore reads self, numbers, booleans, enumerations and host objects
// with these forms before its try region and answers a failed read with the matching *Fail function; only the target
// call and the reads and pushes that may throw run inside the region.
public static unsafe partial class LuaStack
{
    /// <summary>The host object at position 1 as <typeparamref name="T"/>; false when there is none or it is of another class.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySelf<T>(IntPtr L, out T self) where T : class
    {
        if (LuaState.FromPointer(L).Objects.Read(L, 1, out _) is T t)
        {
            self = t;
            return true;
        }
        self = null!;
        return false;
    }

    /// <summary>Answers a failed <see cref="TrySelf{T}"/>: "expect self, but get null", or the failed cast of an object of another class.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int SelfFail<T>(IntPtr L) where T : class
    {
        try
        {
            _ = CheckSelf<T>(L);
            return ReportError(L, new LuaArgumentException("expect self, but get null"));
        }
        catch (Exception e)
        {
            return ReportError(L, e);
        }
    }

    /// <summary>
    /// A host object of class <typeparamref name="T"/> (null for nil or a missing argument); false for any other value,
    /// which <see cref="ObjectFail{T}"/> answers. Inlined into a wrapper, the class test is the exact one of
    /// <typeparamref name="T"/> rather than the shared generic lookup.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryObject<T>(IntPtr L, int idx, out T? v) where T : class
    {
        // Only a userdata of ours gives an object; the kind is looked at only when there is none.
        object? o = LuaState.FromPointer(L).Objects.Read(L, idx, out var status);
        if (o is T t)
        {
            v = t;
            return true;
        }
        v = null;
        return status == LuaObjectTable.ReadStatus.NotUserdata && lua_type(L, idx) <= LUA_TNIL;
    }

    /// <summary>Answers a failed <see cref="TryObject{T}"/> with the text <see cref="CheckObject{T}"/> gives.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int ObjectFail<T>(IntPtr L, int idx) where T : class
    {
        try
        {
            _ = CheckObject<T>(L, idx);
            return ReportError(L, TypeError(idx, typeof(T)));
        }
        catch (Exception e)
        {
            return ReportError(L, e);
        }
    }

    /// <summary>Answers a failed number, boolean or function read: false and "arg {0} expect {1}, got {2}".</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int KindFail(IntPtr L, int idx, string expected)
    {
        // The kind is read before the false lands on the stack (where a missing argument would be). A number that
        // failed a number read lies outside the parameter's range: only the 32-bit read refuses numbers.
        string text = lua_type(L, idx) == LUA_TNUMBER && expected == "number"
            ? Int32RangeText(L, idx)
            : string.Format(CultureInfo.InvariantCulture, "arg {0} expect {1}, got {2}", idx, expected, KindName(L, idx));
        lua_pushboolean(L, 0);
        try
        {
            Push(L, text);
        }
        catch (Exception)
        {
            lua_pushnil(L);
        }
        return 2;
    }

    /// <summary>Answers a failed enumeration read: false and the bad-argument text naming the member.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int EnumFail(IntPtr L, int idx, string member)
    {
        string got = KindName(L, idx);
        lua_pushboolean(L, 0);
        try
        {
            Push(L, string.Format(CultureInfo.InvariantCulture, "bad argument #{0} to '{1}' (number expected, got {2})", idx, member, got));
        }
        catch (Exception)
        {
            lua_pushnil(L);
        }
        return 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TryInteger(IntPtr L, int idx, out long v)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
        {
            v = 0;
            return false;
        }
        int isnum;
        v = lua_tointegerx(L, idx, &isnum);
        // A float that is not integral truncates toward zero, as a C cast would.
        if (isnum == 0)
            v = (long)lua_tonumberx(L, idx, null);
        return true;
    }

    /// <summary>A number as double; false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryDouble(IntPtr L, int idx, out double v)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
        {
            v = 0;
            return false;
        }
        v = lua_tonumberx(L, idx, null);
        return true;
    }

    /// <summary>A number as float; false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySingle(IntPtr L, int idx, out float v)
    {
        bool ok = TryDouble(L, idx, out double d);
        v = (float)d;
        return ok;
    }

    /// <summary>A number as a 64-bit integer (floats truncate toward zero); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt64(IntPtr L, int idx, out long v) => TryInteger(L, idx, out v);

    /// <summary>
    /// A number as a 32-bit integer (floats truncate toward zero); false for any other kind and for a number outside
    /// the 32-bit range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt32(IntPtr L, int idx, out int v)
    {
        if (lua_type(L, idx) != LUA_TNUMBER)
        {
            v = 0;
            return false;
        }
        return ReadInt32(L, idx, out v);
    }

    /// <summary>A number as an unsigned 32-bit integer (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryUInt32(IntPtr L, int idx, out uint v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((uint)l);
        return ok;
    }

    /// <summary>A number as an unsigned 64-bit integer (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryUInt64(IntPtr L, int idx, out ulong v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((ulong)l);
        return ok;
    }

    /// <summary>A number as a 16-bit integer (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryInt16(IntPtr L, int idx, out short v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((short)l);
        return ok;
    }

    /// <summary>A number as an unsigned 16-bit integer (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryUInt16(IntPtr L, int idx, out ushort v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((ushort)l);
        return ok;
    }

    /// <summary>A number as a byte (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryByte(IntPtr L, int idx, out byte v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((byte)l);
        return ok;
    }

    /// <summary>A number as a signed byte (wraps); false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TrySByte(IntPtr L, int idx, out sbyte v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((sbyte)l);
        return ok;
    }

    /// <summary>A number as a character code; false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryChar(IntPtr L, int idx, out char v)
    {
        bool ok = TryInteger(L, idx, out long l);
        v = unchecked((char)l);
        return ok;
    }

    /// <summary>A boolean; false for any other kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryBoolean(IntPtr L, int idx, out bool v)
    {
        if (lua_type(L, idx) != LUA_TBOOLEAN)
        {
            v = false;
            return false;
        }
        v = lua_toboolean(L, idx) != 0;
        return true;
    }

    /// <summary>An enumeration: a number, or a string the interpreter reads as a number; false otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool TryEnum<T>(IntPtr L, int idx, out T v) where T : struct, Enum
    {
        if (TryInteger(L, idx, out long l))
        {
            v = FromInt64<T>(l);
            return true;
        }
        return TryEnumText(L, idx, out v);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool TryEnumText<T>(IntPtr L, int idx, out T v) where T : struct, Enum
    {
        if (lua_type(L, idx) == LUA_TSTRING && TryParseNumber(L, idx, out double d))
        {
            v = FromInt64<T>((long)d);
            return true;
        }
        v = default;
        return false;
    }
}
