using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Client.Script;
using Engine;
using Engine.UI;
using static LuaBinding.LuaNative;

namespace Benchmarks.Lua;

/// <summary>
/// The floor of the UI facade's text set from Lua: the facade lookup and the text property written by hand with the
/// raw Lua API, as <see cref="HandBinding"/> does for the call shapes (C functions through function pointers, no
/// argument checks, userdata holding a GC handle, the same userdata pushed again for the same object, a metatable
/// whose __newindex sets "text", the text read through the runtime's string cache): the lean floor. Both calls reach
/// the same host members the generated wrappers reach.
/// </summary>
internal static unsafe class HandUiBinding
{
    private static int s_plainMetatable, s_textMetatable;

    /// <summary>Registers hand_getChildText and the row as the global hand_row; <see cref="HandBinding.Release"/> frees their handles.</summary>
    public static void Register(IntPtr L, Transform row)
    {
        lua_createtable(L, 0, 0);
        s_plainMetatable = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_createtable(L, 0, 1);
        LuaBinding.LuaStack.Push(L, "__newindex");
        lua_pushcclosure(L, &SetText, 0);
        lua_rawset(L, -3);
        s_textMetatable = luaL_ref(L, LUA_REGISTRYINDEX);

        lua_pushglobaltable(L);
        LuaBinding.LuaStack.Push(L, "hand_getChildText");
        lua_pushcclosure(L, &GetChildText, 0);
        lua_rawset(L, -3);
        LuaBinding.LuaStack.Push(L, "hand_row");
        PushObject(L, row, s_plainMetatable);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }

    private static void PushObject(IntPtr L, object o, int metatable)
    {
        if (!HandBinding.TryPushKept(L, o))
            HandBinding.PushNewObject(L, o, metatable);
    }

    private static T Self<T>(IntPtr L, int idx) => (T)GCHandle.FromIntPtr(*(IntPtr*)lua_touserdata(L, idx)).Target!;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GetChildText(IntPtr L)
    {
        Text? text = OrvAppUICSToLua.getChildText(Self<Transform>(L, 1));
        if (text is null)
            lua_pushnil(L);
        else
            PushObject(L, text, s_textMetatable);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SetText(IntPtr L)
    {
        nuint length;
        byte* key = lua_tolstring(L, 2, &length);
        if (new ReadOnlySpan<byte>(key, (int)length).SequenceEqual("text"u8))
        {
            Self<Text>(L, 1).text = HandBinding.ReadString(L, 3);
        }
        return 0;
    }
}
