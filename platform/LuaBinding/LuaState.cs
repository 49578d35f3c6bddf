using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static LuaBinding.LuaNative;

namespace LuaBinding;

/// <summary>A Lua 5.4 state with the binding runtime installed: host types, objects, callbacks and chunk loading.</summary>
/// <remarks>
/// One object owns one native state and keeps it alive until <see cref="Dispose"/>. It is used from the thread that
/// made it; host code reaching it from another thread or after it was closed gets a <see cref="LuaException"/>.
/// </remarks>
public sealed unsafe partial class LuaState : IDisposable
{
    /// <summary>Logged and raised when the state is reached from another thread.</summary>
    public const string BackgroundThreadMessage = "Can't access lua in bg thread";

    /// <summary>Logged and raised when the state is reached after it was closed.</summary>
    public const string DestroyedMessage = "LuaState had been destroyed, can't used yet";

    private static readonly object s_gate = new();
    private static LuaState?[] s_states = new LuaState?[4];

    private readonly int _index;
    private readonly int _mainThreadId;
    private readonly ConcurrentQueue<(int Ref, LuaCallbackTable.Key Key)> _releases = new();
    private volatile bool _releasesPending;
    private int _helperRef, _openRef, _funcRef, _propRef, _closeRef, _enumRef, _onErrorRef, _traceRef;
    private readonly int[] _kindRefs = new int[5];
    private int _liveRefs;

    internal readonly LuaObjectTable Objects;
    internal readonly LuaTypeRegistry Types = new();
    internal readonly LuaCallbackTable Callbacks;
    internal readonly LuaStringCache Strings = new();
    internal int CacheRef, FidsRef, RootRecordRef;

    /// <summary>Makes a state with the standard libraries and the runtime's helpers.</summary>
    public LuaState()
        : this(LuaTrampoline.DefaultEnabled)
    {
    }

    /// <summary>A state that uses the native trampolines when asked and available, else the Lua-side closures.</summary>
    internal LuaState(bool nativeTrampoline)
    {
        UsesTrampoline = nativeTrampoline && LuaTrampoline.Available;
        _mainThreadId = Environment.CurrentManagedThreadId;
        Objects = new LuaObjectTable(this);
        Callbacks = new LuaCallbackTable(this);
        lock (s_gate)
        {
            int i = Array.IndexOf(s_states, null);
            if (i < 0)
            {
                i = s_states.Length;
                Array.Resize(ref s_states, i * 2);
            }
            s_states[i] = this;
            _index = i;
        }
        InitGuard();
        MainState = NewGuardedState();
        if (MainState == IntPtr.Zero)
        {
            lock (s_gate)
                s_states[_index] = null;
            FreeGuard();
            throw new LuaException("Lua state could not be created");
        }
        ExtraSpace(MainState) = _index + 1;
        luaL_openlibs(MainState);
        LoadHelpers();
        FinishGuard(MainState);
        LuaRegister.RegisterBuiltins(this);
    }

    /// <summary>The main thread's native state pointer (what wrapper functions receive).</summary>
    public IntPtr MainState { get; }

    /// <summary>Whether host functions are C trampolines that raise their failures (else Lua closures raise).</summary>
    internal bool UsesTrampoline { get; }

    /// <summary>Whether the state was closed.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Where the runtime writes its errors (a Lua error in a host callback, a wrong thread, ...).</summary>
    public Action<string>? ErrorLog { get; set; }

    /// <summary>Told every traceback of a Lua error raised inside a host callback, after it was logged.</summary>
    public Action<string>? ErrorListener { get; set; }

    /// <summary>Gives the bytes of a script for a module name passed to <c>require</c>, or null when there is none.</summary>
    public Func<string, byte[]?>? ScriptLoader { get; set; }

    /// <summary>Tells destroyed host objects (engine objects): they reach scripts as nil.</summary>
    public Func<object, bool>? IsDestroyed { get; set; }

    /// <summary>
    /// Whether <see cref="IsDestroyed"/> turns true for an object only before a call of
    /// <see cref="NoteObjectsDestroyed"/> (the host calls it after every destroy): an object it answered alive for is
    /// then taken as alive, without asking again, until the next call.
    /// </summary>
    public bool DestroyedObjectsNoted { get; set; }

    private static long s_destroyEpoch = 1;

    /// <summary>The number of <see cref="NoteObjectsDestroyed"/> calls, plus one (never 0).</summary>
    internal static long DestroyEpoch => Volatile.Read(ref s_destroyEpoch);

    /// <summary>Tells every state that host objects were destroyed: see <see cref="DestroyedObjectsNoted"/>. Any thread.</summary>
    public static void NoteObjectsDestroyed() => Interlocked.Increment(ref s_destroyEpoch);

    /// <summary>Number of registry references held by live function and table handles.</summary>
    public int LiveReferenceCount => _liveRefs;

    /// <summary>Number of host objects currently held by scripts.</summary>
    public int HeldObjectCount => Objects.Count;

    /// <summary>The runtime of a native state (also of its coroutines).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState FromPointer(IntPtr L) => s_states[ExtraSpace(L) - 1]!;

    /// <summary>Throws (and logs) when the caller is not on the main thread or the state is closed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CheckAccess()
    {
        if (IsClosed || Environment.CurrentManagedThreadId != _mainThreadId)
            AccessFailed();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void AccessFailed()
    {
        if (IsClosed)
        {
            Log(DestroyedMessage);
            throw new LuaException(DestroyedMessage);
        }
        if (Environment.CurrentManagedThreadId != _mainThreadId)
        {
            Log(BackgroundThreadMessage);
            throw new LuaException(BackgroundThreadMessage);
        }
    }

    /// <summary>Runs a text chunk; returns its results. Lua errors and load errors throw <see cref="LuaScriptException"/>.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk") => DoBuffer(Encoding.UTF8.GetBytes(chunk), chunkName);

    /// <summary>Runs a chunk given as UTF-8 text; a precompiled chunk is refused.</summary>
    public object?[] DoBuffer(ReadOnlySpan<byte> chunk, string chunkName)
    {
        CheckAccess();
        ProcessReleases();
        IntPtr L = MainState;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _traceRef);
        int handler = top + 1;
        BeginCall();
        try
        {
            int status = LoadText(L, chunk, "@" + chunkName);
            if (status != LUA_OK)
                throw new LuaScriptException(LuaStack.ToText(L, -1) ?? "load error");
            if (ProtectedCall(L, 0, LUA_MULTRET, handler) != LUA_OK)
                throw new LuaScriptException(LuaStack.ToText(L, -1) ?? "error");
            int n = lua_gettop(L) - handler;
            var results = new object?[n];
            for (int i = 0; i < n; i++)
                results[i] = LuaStack.ReadAny(L, handler + 1 + i);
            return results;
        }
        finally
        {
            lua_settop(L, top);
            EndCall();
        }
    }

    /// <summary>The global function of that name (a dotted path walks tables), or null.</summary>
    public LuaFunction? GetFunction(string path)
    {
        CheckAccess();
        IntPtr L = MainState;
        int top = lua_gettop(L);
        // What it pushes may run the finalizers of scripts: it is timed like a call.
        BeginCall();
        try
        {
            lua_pushglobaltable(L);
            foreach (var part in path.Split('.'))
            {
                if (lua_type(L, -1) != LUA_TTABLE)
                    return null;
                LuaStack.Push(L, part);
                lua_rawget(L, -2);
            }
            return lua_type(L, -1) == LUA_TFUNCTION ? new LuaFunction(this, L, -1) : null;
        }
        finally
        {
            lua_settop(L, top);
            EndCall();
        }
    }

    /// <summary>Runs the registration lists by ascending order, then the completion.</summary>
    public void Start(IEnumerable<ILuaBindList> lists, Action? onDone = null)
    {
        CheckAccess();
        foreach (var list in lists.OrderBy(l => l.Order))
        {
            foreach (var reg in list.GetBindList())
                reg(MainState);
        }
        onDone?.Invoke();
    }

    /// <summary>Sets the class whose static adapters turn Lua functions into host callbacks (first match by signature).</summary>
    public void SetDelegateAdapters(Type adapterClass) => Callbacks.SetAdapters(adapterClass);

    /// <summary>Releases the references of collected handles, then runs a full Lua collection.</summary>
    public void Collect()
    {
        CheckAccess();
        ProcessReleases();
        // Finalizers of scripts run here: the collection is timed like a call.
        BeginCall();
        try
        {
            lua_gc(MainState, LUA_GCCOLLECT, 0);
        }
        finally
        {
            EndCall();
        }
    }

    /// <summary>Releases, on the main thread, the Lua references of handles whose host objects were collected.</summary>
    public void ProcessReleases()
    {
        // Called at every entry: the flag spares the queue's own checks while nothing waits (almost always).
        if (!_releasesPending || IsClosed || Environment.CurrentManagedThreadId != _mainThreadId)
            return;
        _releasesPending = false;
        while (_releases.TryDequeue(out var item))
        {
            ReleaseRef(item.Ref);
            if (item.Key.Fid != 0)
                Callbacks.Forget(item.Key);
        }
    }

    /// <summary>Closes the state; later use gets <see cref="DestroyedMessage"/>.</summary>
    public void Dispose()
    {
        if (IsClosed)
            return;
        CheckAccess();
        if (_callDepth > 0)
            throw new LuaException("LuaState can't be closed inside a call into Lua");
        // Closing runs the finalizers of scripts: it is timed like a call.
        TrimThreads(0);
        BeginCall();
        try
        {
            lua_close(MainState);
        }
        finally
        {
            IsClosed = true;
            EndCall();
        }
        _releases.Clear();
        lock (s_gate)
            s_states[_index] = null;
        FreeGuard();
    }

    internal void Log(string text)
    {
        try
        {
            if (ErrorLog != null)
                ErrorLog(text);
            else
                Console.Error.WriteLine(text);
        }
        catch (Exception)
        {
            // A failing log sink must not break the caller.
        }
    }

    internal int NewRef(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        _liveRefs++;
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    internal void ReleaseRef(int r)
    {
        if (IsClosed)
            return;
        luaL_unref(MainState, LUA_REGISTRYINDEX, r);
        _liveRefs--;
    }

    /// <summary>Called by finalizers: only queues the reference for the main thread.</summary>
    internal void EnqueueRelease(int r, LuaCallbackTable.Key key)
    {
        if (!IsClosed)
        {
            _releases.Enqueue((r, key));
            // Set after the item is queued: the main thread that sees it also sees the item.
            _releasesPending = true;
        }
    }

    internal bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal int OnErrorRef => _onErrorRef;

    internal int KindRef(LuaValueKind kind) => _kindRefs[(int)kind];

    internal void PushHelper(IntPtr L, string which)
    {
        int r = which switch
        {
            "open" => _openRef,
            "func" => _funcRef,
            "prop" => _propRef,
            "close" => _closeRef,
            "enum" => _enumRef,
            _ => throw new ArgumentOutOfRangeException(nameof(which)),
        };
        lua_rawgeti(L, LUA_REGISTRYINDEX, r);
    }

    /// <summary>Protected call of the function below <paramref name="nargs"/> arguments; throws the Lua error text.</summary>
    internal void CallHelper(IntPtr L, int nargs, int nresults)
    {
        int status;
        BeginCall();
        try
        {
            status = ProtectedCall(L, nargs, nresults, 0);
        }
        finally
        {
            EndCall();
        }
        if (status != LUA_OK)
        {
            string msg = LuaStack.ToText(L, -1) ?? "error";
            lua_settop(L, -2);
            throw new LuaException(msg);
        }
    }

    internal static int LoadText(IntPtr L, ReadOnlySpan<byte> chunk, string chunkName)
    {
        Span<byte> name = stackalloc byte[Encoding.UTF8.GetMaxByteCount(chunkName.Length) + 1];
        int n = Encoding.UTF8.GetBytes(chunkName, name);
        name[n] = 0;
        byte* mode = stackalloc byte[2] { (byte)'t', 0 };
        fixed (byte* p = chunk)
        fixed (byte* pn = name)
            return luaL_loadbufferx(L, p, (nuint)chunk.Length, pn, mode);
    }

    private void LoadHelpers()
    {
        IntPtr L = MainState;
        if (LoadText(L, Encoding.UTF8.GetBytes(LuaHelperChunk.Source), LuaHelperChunk.Name) != LUA_OK)
            throw new LuaException(LuaStack.ToText(L, -1) ?? "helper chunk");
        lua_pushcclosure(L, &GcObject, 0);
        lua_pushcclosure(L, &LogError, 0);
        lua_pushlightuserdata(L, LuaObjectTable.Marker);
        lua_pushcclosure(L, &HostLoad, 0);
        if (UsesTrampoline)
        {
            lua_pushcclosure(L, LuaTrampoline.MakeIndex, 0);
            lua_pushcclosure(L, LuaTrampoline.MakeNewIndex, 0);
            lua_pushcclosure(L, LuaTrampoline.MakeStaticIndex, 0);
        }
        else
        {
            lua_pushnil(L);
            lua_pushnil(L);
            lua_pushnil(L);
        }
        PushSandboxFunctions(L);
        CallHelper(L, 8, 1);
        _helperRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _helperRef);
        int m = lua_gettop(L);
        _openRef = FieldRef(L, m, "open");
        _funcRef = FieldRef(L, m, "func");
        _propRef = FieldRef(L, m, "prop");
        _closeRef = FieldRef(L, m, "close");
        _enumRef = FieldRef(L, m, "enum");
        _onErrorRef = FieldRef(L, m, "onerror");
        _traceRef = FieldRef(L, m, "trace");
        FidsRef = FieldRef(L, m, "fids");
        CacheRef = FieldRef(L, m, "cache");
        LuaStack.Push(L, "kinds");
        lua_rawget(L, m);
        for (int i = 0; i < _kindRefs.Length; i++)
        {
            lua_rawgeti(L, -1, i + 1);
            _kindRefs[i] = luaL_ref(L, LUA_REGISTRYINDEX);
        }
        lua_createtable(L, 0, 0);
        Types.TypeTablesRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, m - 1);
    }

    private static int FieldRef(IntPtr L, int table, string name)
    {
        LuaStack.Push(L, name);
        lua_rawget(L, table);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int GcObject(IntPtr L)
    {
        try
        {
            FromPointer(L).Objects.Release(L, 1);
        }
        catch (Exception)
        {
            // A finalizer of a userdata must never fail.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LogError(IntPtr L)
    {
        var st = FromPointer(L);
        int saved = st.EnterHost();
        try
        {
            string text = LuaStack.ToText(L, 1) ?? "";
            st.Log(text);
            st.ErrorListener?.Invoke(text);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
        }
        finally
        {
            st.LeaveHost(saved);
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HostLoad(IntPtr L)
    {
        int saved = FromPointer(L).EnterHost();
        try
        {
            var st = FromPointer(L);
            string? name = LuaStack.ToText(L, 1);
            byte[]? bytes = name == null ? null : st.ScriptLoader?.Invoke(name);
            if (bytes == null)
            {
                lua_pushnil(L);
            }
            else
            {
                fixed (byte* p = bytes)
                    lua_pushlstring(L, p, (nuint)bytes.Length);
            }
        }
        catch (Exception e)
        {
            FromPointer(L).Log("script loader failed: " + e);
            lua_pushnil(L);
        }
        finally
        {
            FromPointer(L).LeaveHost(saved);
        }
        return 1;
    }
}
