/*
 * Binds the Lua C API as static P/Invoke declarations plus a few inlined helpers that stand in for
 * C macros. Callers pass a state pointer and work on its value stack: they push operands, make a
 * call that consumes them, then read or pop the results, so every push must be balanced. Negative
 * indices count from the top, and the registry is reached through a pseudo-index. The object
 * table, references and type registration all build on these calls, and the constants must match
 * the loaded native library.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace LuaBinding;

/// <summary>Direct calls into the Lua 5.4 native library that KeraLua ships ("lua54").</summary>
/// <remarks>
/// Calls marked <see cref="SuppressGCTransitionAttribute"/> neither allocate Lua memory nor run Lua code, so they can
/// never reach a finalizer or a host function; every other call goes through the normal transition.
/// None of the calls here raises a Lua error except on memory exhaustion: managed code only uses raw table access
/// and protected calls.
/// </remarks>
internal static unsafe class LuaNative
{
    private const string Lib = "lua54";

    /// <summary>
    /// Evaluates to -1001000, below any real stack index, so it can be passed wherever a table
    /// index is expected without the registry being pushed.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -1000000 - 1000;
    public const int LUA_RIDX_MAINTHREAD = 1;
    public const int LUA_RIDX_GLOBALS = 2;
    /// <summary>
    /// As a result count for a protected call it keeps all results, so the caller must compare
    /// stack tops to learn how many arrived.
    /// </summary>
    public const int LUA_MULTRET = -1;
    public const int LUA_OK = 0;
    public const int LUA_ERRRUN = 2;
    public const int LUA_ERRMEM = 4;
    public const int LUA_ERRERR = 5;
    public const int LUA_MASKCALL = 1;
    /// <summary>
    /// Hook masks are bit flags: this one is 8 and can be combined with the call mask as 1 | 8 = 9.
    /// </summary>
    public const int LUA_MASKCOUNT = 1 << 3;
    public const int LUA_GCCOLLECT = 2;
    public const int LUA_GCCOUNT = 3;
    /// <summary>
    /// Gives the remainder of the kilobyte count: a count of 3 with a remainder of 512 means 3 *
    /// 1024 + 512 = 3584 bytes.
    /// </summary>
    public const int LUA_GCCOUNTB = 4;

    /// <summary>
    /// Reported for an index that holds no value, such as a missing argument, which is distinct
    /// from an explicit nil.
    /// </summary>
    public const int LUA_TNONE = -1;
    public const int LUA_TNIL = 0;
    public const int LUA_TBOOLEAN = 1;
    public const int LUA_TLIGHTUSERDATA = 2;
    public const int LUA_TNUMBER = 3;
    public const int LUA_TSTRING = 4;
    public const int LUA_TTABLE = 5;
    public const int LUA_TFUNCTION = 6;
    /// <summary>
    /// Full userdata only. The object table compares against this value, so a light userdata (2) is
    /// not taken for one of its blocks.
    /// </summary>
    public const int LUA_TUSERDATA = 7;
    public const int LUA_TTHREAD = 8;

    // ---- no allocation, no Lua code: the GC transition is suppressed ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr L);

    /// <summary>
    /// A negative index keeps everything up to and including that position: -2 drops one value, -3
    /// drops two.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_settop(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr L, int idx);

    /// <summary>
    /// Turns the values from idx to the top by n places towards the top. With a table below a
    /// userdata, idx -2 and n 1 swap them, and a following settop of -2 drops the table and leaves
    /// the userdata.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr L, int idx, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_type(IntPtr L, int idx);

    /// <summary>
    /// Tests the stored subtype, not the value: 3 answers 1, while 3.0 answers 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr L, int idx);

    /// <summary>
    /// Converts where an exact integer exists: 3.0 gives 3, but 3.5 gives 0 with isnum set to 0.
    /// Only isnum separates that failure from a real 0.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr L, int idx, int* isnum);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    /// <summary>
    /// Only false, nil and an absent value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr L, int idx);

    /// <summary>
    /// Answers for both full and light userdata, and null for other types, so callers must check
    /// the block's size before reading through the pointer.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr L, int b);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr L, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr L, double n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr L, void* p);

    /// <summary>
    /// Pushes exactly one value, nil when the entry is absent, and returns its type. A caller that
    /// rejects the type must still pop it.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr L, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr L, int idx, void* p);

    /// <summary>
    /// Replaces the key on top with the value found, so the stack height stays the same.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr L, int idx);

    /// <summary>
    /// Returns 0 and pushes nothing when the value has no metatable, so pop only after a nonzero
    /// result.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr L, int idx);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr L, int idx);

    /// <summary>Only for values already known to be strings: a number would be converted in place (allocating).</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);

    // ---- may allocate (and so run a collection step with finalizers): normal transition ----
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern IntPtr lua_newstate(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> f, void* ud);

    /// <summary>Safe from any thread at any time (it only sets the thread's hook fields); no allocation.</summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_sethook(IntPtr L, IntPtr f, int mask, int count);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true), SuppressGCTransition]
    public static extern IntPtr lua_gethook(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void luaL_openlibs(IntPtr L);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_close(IntPtr L);

    /// <summary>
    /// Returns 0 instead of raising when the stack cannot grow. Pushes do not check for room
    /// themselves, so reserve slots before pushing many values.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int lua_checkstack(IntPtr L, int n);

    /// <summary>
    /// Lua makes its own copy of the bytes, so the buffer need only stay pinned during the call;
    /// the explicit length permits embedded zeros.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern byte* lua_pushlstring(IntPtr L, byte* s, nuint len);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_createtable(IntPtr L, int narr, int nrec);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void* lua_newuserdatauv(IntPtr L, nuint size, int nuvalue);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_rawset(IntPtr L, int idx);

    /// <summary>
    /// Pops the value, but idx is resolved before the pop: with table, value, value on the stack,
    /// -3 names the table.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_rawseti(IntPtr L, int idx, long n);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void lua_rawsetp(IntPtr L, int idx, void* p);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int lua_setmetatable(IntPtr L, int idx);

    /// <summary>
    /// Pops the function and its arguments. Success leaves the results; failure leaves a single
    /// error object and returns a nonzero status.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int lua_pcallk(IntPtr L, int nargs, int nresults, int errfunc, IntPtr ctx, IntPtr k);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>
    /// Pops the top value and returns the integer key it is stored under, which keeps the value
    /// alive until that key is released.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int luaL_ref(IntPtr L, int t);

    /// <summary>
    /// Frees the key for reuse by a later luaL_ref, so releasing it twice could drop a value that
    /// someone else now holds.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern void luaL_unref(IntPtr L, int t, int r);

    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int lua_gc(IntPtr L, int what, int data);

    /// <summary>
    /// Returns the string's size including its terminator, so "10" gives 3; on failure it returns 0
    /// and pushes nothing.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern nuint lua_stringtonumber(IntPtr L, byte* s);

    /// <summary>
    /// Pops a key and pushes the next key and value; at the end it returns 0 and pushes nothing.
    /// Start with nil, and pop only the value between steps.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern int lua_next(IntPtr L, int idx);

    /// <summary>
    /// The new thread is also pushed on L and is subject to collection, so it must stay referenced
    /// while its pointer is in use.
    /// </summary>
    [DllImport(Lib, CallingConvention = CallingConvention.Cdecl, ExactSpelling = true)]
    public static extern IntPtr lua_newthread(IntPtr L);

    /// <summary>
    /// Popping 1 becomes settop(-2), and popping 0 becomes settop(-1), which changes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    /// <summary>
    /// Passes no continuation, so a coroutine cannot yield across this call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) =>
        lua_pcallk(L, nargs, nresults, errfunc, IntPtr.Zero, IntPtr.Zero);

    /// <summary>
    /// Reads the globals from their fixed registry slot and leaves one value on the stack.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pushglobaltable(IntPtr L) => lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);

    /// <summary>The pointer-sized block Lua keeps before every thread of a state (copied into new coroutines).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref nint ExtraSpace(IntPtr L) => ref *(nint*)((byte*)L - sizeof(nint));
}
