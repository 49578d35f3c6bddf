using System.Diagnostics;
using System.Runtime.InteropServices;

namespace LuaBinding;

/// <summary>The runtime's native trampolines: C functions that call a host entry point and raise its failure.</summary>
/// <remarks>
/// A host entry point answers false and a message instead of raising (a Lua error is a longjmp, which must not
/// cross a managed frame). Without the native library the Lua-side wrapper closures of the helper chunk raise;
/// with it a C function takes their place and raises itself, so a call saves the hop through a Lua closure and
/// the longjmp still crosses only C frames. The library sits next to this assembly; when it is missing, fails to
/// load, or the environment variable <see cref="DisableVariable"/> is "0", states use the closures.
/// </remarks>
internal static unsafe class LuaTrampoline
{
    /// <summary>Set to "0" to make every state use the Lua-side wrapper closures.</summary>
    public const string DisableVariable = "LUABINDING_TRAMPOLINE";

    private const string FileName = "libLuaBindingTrampoline.so";

    private static readonly object s_gate = new();
    private static bool s_tried, s_available;
    private static IntPtr s_callNone, s_callOne, s_callAny, s_callAnswer, s_makeIndex, s_makeNewIndex, s_makeStaticIndex;
    private static IntPtr s_alloc, s_luaFlag, s_stopHook, s_pushCached, s_block, s_begin;

    /// <summary>Whether new states use the trampolines by default (the library loaded and is not disabled).</summary>
    public static bool DefaultEnabled => Environment.GetEnvironmentVariable(DisableVariable) != "0" && Available;

    /// <summary>Whether the native library is loaded and initialised.</summary>
    public static bool Available
    {
        get
        {
            lock (s_gate)
            {
                if (!s_tried)
                {
                    s_tried = true;
                    s_available = TryLoad(out string? why);
                    if (!s_available)
                        Trace.WriteLine("LuaBinding: native trampoline not used (" + why + "); Lua closures raise host errors", "Debug");
                }
                return s_available;
            }
        }
    }

    /// <summary>The trampoline of a result shape, for a C closure whose upvalue 1 is the entry point.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> Call(LuaResultShape shape) => (delegate* unmanaged[Cdecl]<IntPtr, int>)(shape switch
    {
        LuaResultShape.None => s_callNone,
        LuaResultShape.One => s_callOne,
        _ => s_callAny,
    });

    /// <summary>Lua function (methods, getters, fallback) answering an instance __index over them.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> MakeIndex => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_makeIndex;

    /// <summary>Lua function (getters, fallback) answering a type table's __index over them.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> MakeStaticIndex => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_makeStaticIndex;

    /// <summary>Lua function (setters, fallback) answering an instance or type table __newindex over them.</summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, int> MakeNewIndex => (delegate* unmanaged[Cdecl]<IntPtr, int>)s_makeNewIndex;

    /// <summary>The allocator of the library (user data: the state's guard block), which refuses growth past the limit while Lua runs.</summary>
    public static delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> Alloc => (delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)s_alloc;

    /// <summary>The count hook that raises the guard block's message while its stop flag is set.</summary>
    public static IntPtr StopHook => s_stopHook;

    /// <summary>
    /// Pushes element <c>slot</c> of the registry table <c>cache</c> when it is a userdata (answers 1); else leaves
    /// the stack as it was (answers 0). It neither allocates nor runs Lua code, so the GC transition is suppressed.
    /// </summary>
    public static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int> PushCached =>
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int>)s_pushCached;

    /// <summary>
    /// The block of the full userdata of exactly the given size at an index, else null. It neither allocates nor runs
    /// Lua code, so the GC transition is suppressed.
    /// </summary>
    public static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, ulong, void*> Block =>
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, ulong, void*>)s_block;

    /// <summary>
    /// The start of a call from the host (L, function reference, room top, the owner thread's <see cref="LuaFlag"/>):
    /// pushes a message handler of the library's own (a C function that runs the state's error handler on an error)
    /// and the function and answers the top before them; -1 (nothing left pushed) when the reference holds no
    /// function, -2 (nothing pushed) when the top lies above the room top, -3 (nothing pushed) on another thread than
    /// the owner. It neither allocates nor runs Lua code (a light C function and a raw registry read), so the GC
    /// transition is suppressed.
    /// </summary>
    public static delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int*, int> Begin =>
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, int*, int>)s_begin;

    /// <summary>The calling thread's "Lua code runs" flag, which the trampolines clear around host functions.</summary>
    public static int* LuaFlag() => ((delegate* unmanaged[Cdecl]<int*>)s_luaFlag)();

    /// <summary>
    /// Pushes a C closure calling <paramref name="fn"/> that answers as the runtime's Lua-side lookups read it: true
    /// and the results (a results-only answer gets its true here), or false and a message.
    /// </summary>
    public static void PushAnswering(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        LuaNative.lua_pushlightuserdata(L, fn);
        LuaNative.lua_pushcclosure(L, (delegate* unmanaged[Cdecl]<IntPtr, int>)s_callAnswer, 1);
    }

    /// <summary>Pushes a C closure calling <paramref name="fn"/> that raises its failures.</summary>
    public static void Push(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, LuaResultShape shape)
    {
        LuaNative.lua_pushlightuserdata(L, fn);
        LuaNative.lua_pushcclosure(L, Call(shape), 1);
    }

    // The interpreter entry points the library calls, in the order of its table.
    private static readonly string[] s_entries =
    [
        "lua_gettop", "lua_settop", "lua_pushvalue", "lua_rotate", "lua_copy", "lua_toboolean", "lua_touserdata", "lua_rawget",
        "lua_pushnil", "lua_pushcclosure", "lua_callk", "lua_error", "lua_pushstring", "lua_getallocf", "lua_sethook",
        "lua_getinfo", "lua_rawgeti", "lua_rawequal", "lua_rawlen", "lua_pushboolean", "lua_topointer", "lua_next",
        "lua_newuserdatauv", "lua_type", "lua_pushinteger",
    ];

    private static bool TryLoad(out string? why)
    {
        why = null;
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                why = "not built for this system";
                return false;
            }
            string? dir = Path.GetDirectoryName(typeof(LuaTrampoline).Assembly.Location);
            if (string.IsNullOrEmpty(dir))
                dir = AppContext.BaseDirectory;
            string path = Path.Combine(dir, FileName);
            if (!File.Exists(path))
            {
                why = FileName + " not found";
                return false;
            }
            if (!NativeLibrary.TryLoad(path, out IntPtr lib))
            {
                why = FileName + " failed to load";
                return false;
            }
            // The interpreter library the runtime's own calls bind (KeraLua's "lua54"), found the same way.
            IntPtr lua = NativeLibrary.Load("lua54", typeof(LuaNative).Assembly, null);
            var table = new IntPtr[s_entries.Length];
            for (int i = 0; i < s_entries.Length; i++)
            {
                if (!NativeLibrary.TryGetExport(lua, s_entries[i], out table[i]))
                {
                    why = "lua54 lacks " + s_entries[i];
                    return false;
                }
            }
            var init = (delegate* unmanaged[Cdecl]<IntPtr*, int, int>)NativeLibrary.GetExport(lib, "rb_init");
            fixed (IntPtr* p = table)
            {
                if (init(p, table.Length * sizeof(IntPtr)) != 1)
                {
                    why = FileName + " refused the entry point table";
                    return false;
                }
            }
            s_callNone = NativeLibrary.GetExport(lib, "rb_call_none");
            s_callOne = NativeLibrary.GetExport(lib, "rb_call_one");
            s_callAny = NativeLibrary.GetExport(lib, "rb_call_any");
            s_callAnswer = NativeLibrary.GetExport(lib, "rb_call_answer");
            s_makeIndex = NativeLibrary.GetExport(lib, "rb_make_index");
            s_makeNewIndex = NativeLibrary.GetExport(lib, "rb_make_newindex");
            s_makeStaticIndex = NativeLibrary.GetExport(lib, "rb_make_static_index");
            s_alloc = NativeLibrary.GetExport(lib, "rb_alloc");
            s_luaFlag = NativeLibrary.GetExport(lib, "rb_lua_flag");
            s_stopHook = NativeLibrary.GetExport(lib, "rb_stop_hook");
            s_pushCached = NativeLibrary.GetExport(lib, "rb_push_cached");
            s_block = NativeLibrary.GetExport(lib, "rb_block");
            s_begin = NativeLibrary.GetExport(lib, "rb_begin");
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException)
        {
            why = e.Message;
            return false;
        }
    }
}
