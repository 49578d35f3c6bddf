using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>Registration of script types: open a type table, add functions and properties, close the type.</summary>
/// <remarks>
/// A wrapper class's <c>reg</c> calls <see cref="BeginType"/>, then <see cref="AddFunction"/> and
/// <see cref="AddProperty"/> for its members, then <see cref="EndType"/>, which leaves the stack as it found it.
/// </remarks>
public static unsafe class LuaRegister
{
    [ThreadStatic] private static List<(string Name, long Value)>? t_enumValues;
    [ThreadStatic] private static string? t_enumPath;

    /// <summary>Opens (or reuses) the tables along the dotted path and prepares a new type record.</summary>
    public static void BeginType(IntPtr L, string path)
    {
        var st = LuaState.FromPointer(L);
        st.PushHelper(L, "open");
        LuaStack.Push(L, path);
        st.CallHelper(L, 1, 1);
    }

    /// <summary>Adds a wrapper function: a name ending in "_s" is static and registered without the suffix.</summary>
    /// <remarks>
    /// The Lua closure that raises the wrapper's failures passes every argument on by default. With
    /// <paramref name="arity"/> of 0 or more it takes exactly that many (self included), which a call costs less; a
    /// wrapper may ask for it only when it never looks at the argument count and reads a missing argument exactly
    /// as nil (strings, objects, callbacks, handles, arrays, host values): a number or boolean read names the kind
    /// "no value" for a missing argument, which a closure of fixed arity would turn into "nil". With the native
    /// trampolines the function is a C closure that passes every argument on, and the arity is not used.
    /// </remarks>
    public static void AddFunction(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn, LuaResultShape shape, int arity = -1)
    {
        var st = LuaState.FromPointer(L);
        int rec = lua_gettop(L);
        bool isStatic = name.EndsWith("_s", StringComparison.Ordinal);
        st.PushHelper(L, "func");
        lua_pushvalue(L, rec);
        LuaStack.Push(L, isStatic ? name[..^2] : name);
        if (st.UsesTrampoline)
            LuaTrampoline.Push(L, fn, shape);
        else
            st.PushHostFunction(L, fn);
        lua_pushinteger(L, (int)shape);
        lua_pushboolean(L, isStatic ? 1 : 0);
        lua_pushinteger(L, shape == LuaResultShape.Any ? -1 : arity);
        st.CallHelper(L, 6, 0);
    }

    /// <summary>Adds a property entry with its getter and setter wrappers (either may be missing).</summary>
    public static void AddProperty(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> getter,
        delegate* unmanaged[Cdecl]<IntPtr, int> setter, bool isStatic)
    {
        var st = LuaState.FromPointer(L);
        int rec = lua_gettop(L);
        st.PushHelper(L, "prop");
        lua_pushvalue(L, rec);
        LuaStack.Push(L, name);
        if (getter != null) st.PushEntryPoint(L, getter); else lua_pushnil(L);
        if (setter != null) st.PushEntryPoint(L, setter); else lua_pushnil(L);
        lua_pushboolean(L, isStatic ? 1 : 0);
        // For the native lookups: the entry points themselves, which they call directly.
        if (st.UsesTrampoline && getter != null) lua_pushlightuserdata(L, getter); else lua_pushnil(L);
        if (st.UsesTrampoline && setter != null) lua_pushlightuserdata(L, setter); else lua_pushnil(L);
        st.CallHelper(L, 7, 0);
    }

    /// <summary>
    /// Completes the type: the constructor (or the "Can't new this object" replacement), the parent (the nearest
    /// registered class from <paramref name="baseType"/> up, else the root object type), the instance table that
    /// every host object of <paramref name="hostType"/> carries, and the type table's entry.
    /// </summary>
    public static void EndType(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> constructor, Type hostType, Type? baseType)
    {
        var st = LuaState.FromPointer(L);
        int rec = lua_gettop(L);
        int typeId = st.Types.NextTypeId;
        bool isRoot = hostType == typeof(object);
        st.PushHelper(L, "close");
        lua_pushvalue(L, rec);
        if (constructor == null)
            lua_pushnil(L);
        else if (st.UsesTrampoline)
            LuaTrampoline.Push(L, constructor, LuaResultShape.One);
        else
            st.PushHostFunction(L, constructor);
        var parent = isRoot ? null : st.Types.NearestRegistered(baseType);
        if (parent != null)
            lua_rawgeti(L, LUA_REGISTRYINDEX, parent.RecordRef);
        else if (!isRoot && st.RootRecordRef != 0)
            lua_rawgeti(L, LUA_REGISTRYINDEX, st.RootRecordRef);
        else
            lua_pushnil(L);
        lua_pushinteger(L, typeId);
        st.CallHelper(L, 4, 1);
        int mtRef = luaL_ref(L, LUA_REGISTRYINDEX);
        // type table -> type id, for type-table arguments (component look-ups by type)
        lua_rawgeti(L, LUA_REGISTRYINDEX, st.Types.TypeTablesRef);
        LuaStack.Push(L, "T");
        lua_rawget(L, rec);
        lua_pushinteger(L, typeId);
        lua_rawset(L, -3);
        lua_settop(L, rec);
        int recRef = luaL_ref(L, LUA_REGISTRYINDEX); // pops the record
        st.Types.Add(L, new LuaTypeRegistry.Entry { HostType = hostType, TypeId = typeId, RecordRef = recRef, MetatableRef = mtRef });
        if (isRoot)
        {
            st.RootRecordRef = recRef;
            st.Types.RootMetatableRef = mtRef;
        }
    }

    /// <summary>Starts an enumeration table at the path.</summary>
    public static void BeginEnum(IntPtr L, string path)
    {
        t_enumPath = path;
        (t_enumValues ??= new()).Clear();
    }

    /// <summary>Adds one name and its integer to the enumeration being registered.</summary>
    public static void AddEnumValue(IntPtr L, string name, long value) => (t_enumValues ??= new()).Add((name, value));

    /// <summary>Writes the enumeration table: each value name mapped to its integer.</summary>
    public static void EndEnum(IntPtr L)
    {
        var st = LuaState.FromPointer(L);
        var values = t_enumValues ?? new();
        st.PushHelper(L, "enum");
        LuaStack.Push(L, t_enumPath ?? throw new InvalidOperationException("EndEnum without BeginEnum"));
        lua_createtable(L, values.Count, 0);
        lua_createtable(L, values.Count, 0);
        for (int i = 0; i < values.Count; i++)
        {
            LuaStack.Push(L, values[i].Name);
            lua_rawseti(L, -3, i + 1);
            lua_pushinteger(L, values[i].Value);
            lua_rawseti(L, -2, i + 1);
        }
        st.CallHelper(L, 3, 0);
        values.Clear();
        t_enumPath = null;
    }

    /// <summary>Registers every value of a host enumeration under its name.</summary>
    public static void RegisterEnum<T>(IntPtr L, string path) where T : struct, Enum
    {
        BeginEnum(L, path);
        foreach (var v in Enum.GetValues<T>())
            AddEnumValue(L, v.ToString(), LuaStack.ToInt64(v));
        EndEnum(L);
    }

    /// <summary>The root object type and the host array type, registered when a state starts.</summary>
    internal static void RegisterBuiltins(LuaState st)
    {
        IntPtr L = st.MainState;
        BeginType(L, "System.Object");
        EndType(L, null, typeof(object), null);
        BeginType(L, "System.Array");
        AddProperty(L, "Length", &ArrayLength, null, false);
        AddFunction(L, "getItem", &ArrayGetItem, LuaResultShape.One);
        AddFunction(L, "setItem", &ArraySetItem, LuaResultShape.None);
        EndType(L, null, typeof(Array), null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ArrayLength(IntPtr L)
    {
        try
        {
            var a = LuaStack.CheckSelf<Array>(L);
            LuaStack.PushTrue(L);
            LuaStack.Push(L, a.Length);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }

    // Host arrays keep host indexing: the first element is at 0.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ArrayGetItem(IntPtr L)
    {
        try
        {
            var a = LuaStack.CheckSelf<Array>(L);
            int i = LuaStack.CheckInt32(L, 2);
            var v = a.GetValue(i);
            LuaStack.PushTrue(L);
            LuaStack.PushAny(L, v);
            return 2;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ArraySetItem(IntPtr L)
    {
        try
        {
            var a = LuaStack.CheckSelf<Array>(L);
            int i = LuaStack.CheckInt32(L, 2);
            var element = a.GetType().GetElementType()!;
            object? v = LuaStack.ReadAny(L, 3);
            if (v != null && !element.IsInstanceOfType(v))
                v = Convert.ChangeType(v, element, System.Globalization.CultureInfo.InvariantCulture);
            a.SetValue(v, i);
            LuaStack.PushTrue(L);
            return 1;
        }
        catch (Exception e)
        {
            return LuaStack.ReportError(L, e);
        }
    }
}
