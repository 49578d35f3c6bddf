using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using LuaBinding;
using static LuaBinding.LuaNative;

namespace Benchmarks.Lua;

/// <summary>
/// The floor of every call shape: what a user binding <see cref="LuaBenchTarget"/> by hand with the raw Lua API would
/// write. C functions reached through function pointers, no argument checks, objects as userdata holding a GC handle
/// with a metatable of methods (or of a property's get and set), the same userdata pushed again for the same object,
/// strings read through the runtime's string cache, and callbacks called through a registry reference with the raw
/// protected call. Each function calls the same
/// target member the generated wrapper calls, so both sides do the same work.
/// </summary>
internal static unsafe class HandBinding
{
    private static readonly Dictionary<object, int> s_userdata = new(ReferenceEqualityComparer.Instance);
    private static readonly List<GCHandle> s_handles = [];
    private static int s_methodsMetatable, s_propertyMetatable, s_nameMetatable;

    /// <summary>
    /// Registers the global functions floor_add2 and floor_add, and the objects fobj and fobj2 (methods Size, AddI,
    /// Swap) and fprop (property Count); for the breakdown of a call, floor_nothing, floor_keep (the object
    /// <see cref="LuaBenchTarget.Kept"/>, which it makes) and fname (property Name, a string).
    /// </summary>
    public static void Register(IntPtr L)
    {
        SetGlobal(L, "floor_add2", &Add2);
        SetGlobal(L, "floor_add", &Add);
        SetGlobal(L, "floor_nothing", &Nothing);
        SetGlobal(L, "floor_keep", &Keep);

        lua_createtable(L, 0, 1);
        lua_createtable(L, 0, 3);
        SetField(L, "Size", &Size);
        SetField(L, "AddI", &AddI);
        SetField(L, "Swap", &Swap);
        LuaStack.Push(L, "__index");
        lua_rotate(L, -2, 1);
        lua_rawset(L, -3);
        s_methodsMetatable = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_createtable(L, 0, 2);
        SetField(L, "__index", &GetCount);
        SetField(L, "__newindex", &SetCount);
        s_propertyMetatable = luaL_ref(L, LUA_REGISTRYINDEX);

        PushNewObject(L, new LuaBenchTarget(), s_methodsMetatable);
        SetGlobalFromTop(L, "fobj");
        PushNewObject(L, new LuaBenchTarget(), s_methodsMetatable);
        SetGlobalFromTop(L, "fobj2");
        PushNewObject(L, new LuaBenchTarget(), s_propertyMetatable);
        SetGlobalFromTop(L, "fprop");

        lua_createtable(L, 0, 1);
        SetField(L, "__newindex", &SetName);
        s_nameMetatable = luaL_ref(L, LUA_REGISTRYINDEX);
        PushNewObject(L, new LuaBenchTarget(), s_nameMetatable);
        SetGlobalFromTop(L, "fname");
        LuaBenchTarget.Kept ??= new LuaBenchTarget();
        PushNewObject(L, LuaBenchTarget.Kept, s_methodsMetatable);
        lua_pop(L, 1);
    }

    /// <summary>Calls a Lua function held by reference with three arguments, as a hand-written callback would.</summary>
    public static void CallBack(IntPtr L, int functionRef, int a, double b, bool c)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);
        lua_pushinteger(L, a);
        lua_pushnumber(L, b);
        lua_pushboolean(L, c ? 1 : 0);
        if (lua_pcall(L, 3, 0, 0) != LUA_OK)
            lua_pop(L, 1);
    }

    /// <summary>Takes a reference to the global function <paramref name="name"/>.</summary>
    public static int RefGlobal(IntPtr L, string name)
    {
        lua_pushglobaltable(L);
        LuaStack.Push(L, name);
        lua_rawget(L, -2);
        int r = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_pop(L, 1);
        return r;
    }

    /// <summary>Frees the objects' handles.</summary>
    public static void Release()
    {
        foreach (GCHandle h in s_handles)
            h.Free();
        s_handles.Clear();
        s_userdata.Clear();
    }

    /// <summary>Pushes the userdata kept for <paramref name="target"/> by <see cref="PushNewObject"/>; false when there is none.</summary>
    public static bool TryPushKept(IntPtr L, object target)
    {
        if (!s_userdata.TryGetValue(target, out int r))
            return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
        return true;
    }

    /// <summary>Pushes a new userdata holding a GC handle to <paramref name="target"/>, with the metatable referenced by <paramref name="metatable"/>, and keeps it.</summary>
    public static void PushNewObject(IntPtr L, object target, int metatable)
    {
        GCHandle handle = GCHandle.Alloc(target);
        s_handles.Add(handle);
        *(IntPtr*)lua_newuserdatauv(L, (nuint)sizeof(IntPtr), 0) = GCHandle.ToIntPtr(handle);
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        lua_setmetatable(L, -2);
        lua_pushvalue(L, -1);
        s_userdata[target] = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    private static void SetGlobal(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushcclosure(L, fn, 0);
        SetGlobalFromTop(L, name);
    }

    private static void SetGlobalFromTop(IntPtr L, string name)
    {
        lua_pushglobaltable(L);
        lua_rotate(L, -2, 1);
        LuaStack.Push(L, name);
        lua_rotate(L, -2, 1);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    private static void SetField(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        LuaStack.Push(L, name);
        lua_pushcclosure(L, fn, 0);
        lua_rawset(L, -3);
    }

    private static LuaBenchTarget Self(IntPtr L, int idx) =>
        (LuaBenchTarget)GCHandle.FromIntPtr(*(IntPtr*)lua_touserdata(L, idx)).Target!;

    /// <summary>
    /// The string at <paramref name="idx"/> read through the runtime's string cache, as a lean hand-written binding
    /// would: a text Lua passes again costs no allocation on either side, so the rows compare the binding alone.
    /// </summary>
    public static string ReadString(IntPtr L, int idx)
    {
        nuint length;
        byte* bytes = lua_tolstring(L, idx, &length);
        return LuaState.FromPointer(L).Strings.Get(bytes, (int)length);
    }

    private static bool IsCount(IntPtr L, int idx) => IsKey(L, idx, "Count"u8);

    private static bool IsKey(IntPtr L, int idx, ReadOnlySpan<byte> key)
    {
        nuint length;
        byte* bytes = lua_tolstring(L, idx, &length);
        return new ReadOnlySpan<byte>(bytes, (int)length).SequenceEqual(key);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Nothing(IntPtr L)
    {
        LuaBenchTarget.Nothing();
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Keep(IntPtr L)
    {
        LuaBenchTarget? kept = LuaBenchTarget.Keep();
        if (kept is null)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, s_userdata[kept]);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetName(IntPtr L)
    {
        if (IsKey(L, 2, "Name"u8))
            Self(L, 1).Name = ReadString(L, 3);
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add2(IntPtr L)
    {
        lua_pushnumber(L, LuaBenchTarget.Add2(lua_tonumberx(L, 1, null), lua_tonumberx(L, 2, null)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr L)
    {
        lua_pushnumber(L, LuaBenchTarget.Add(lua_tonumberx(L, 1, null), lua_tonumberx(L, 2, null), ReadString(L, 3)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Size(IntPtr L)
    {
        lua_pushinteger(L, Self(L, 1).Size());
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int AddI(IntPtr L)
    {
        lua_pushnumber(L, Self(L, 1).AddI(lua_tonumberx(L, 2, null), lua_tonumberx(L, 3, null), ReadString(L, 4)));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Swap(IntPtr L)
    {
        LuaBenchTarget? other = lua_type(L, 2) == LUA_TUSERDATA ? Self(L, 2) : null;
        LuaBenchTarget? result = Self(L, 1).Swap(other);
        if (result is null)
            lua_pushnil(L);
        else
            lua_rawgeti(L, LUA_REGISTRYINDEX, s_userdata[result]);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetCount(IntPtr L)
    {
        if (IsCount(L, 2))
            lua_pushinteger(L, Self(L, 1).Count);
        else
            lua_pushnil(L);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetCount(IntPtr L)
    {
        if (IsCount(L, 2))
            Self(L, 1).Count = (int)lua_tointegerx(L, 3, null);
        return 0;
    }
}
