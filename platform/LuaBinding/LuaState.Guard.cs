using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static LuaBinding.LuaNative;

namespace LuaBinding;

// The state's guards: a memory limit kept by its allocator, and a watchdog that stops a call into Lua that does not
// return in time.
//
// A Lua error is a longjmp, which must not cross a managed frame, so neither guard raises from host code:
// - With the native library, its allocator refuses growth past the limit while Lua code runs (a flag the runtime
//   sets around its protected calls and the trampolines clear around host functions), and the Lua memory error
//   is raised in Lua's own frames. Host code may go past the limit while it pushes its results.
// - Without it, the allocator is managed, and every host function reaches Lua through a managed dispatcher that
//   clears the same flag around it. While host code runs the allocator never refuses: what goes past the limit is
//   let through and the stop hook raises "not enough memory" at the next instruction of Lua code. While Lua code
//   runs, past the limit it refuses a request once (Lua then collects in full and asks again); what is still past
//   the limit is let through the same way, and only past the limit and a reserve (a single huge request,
//   string.rep for one) is it refused outright, a memory error raised in Lua's own frames.
// - Finalizers of scripts run with the flag set, whoever set off the collection (a host push, say), so the limit
//   holds for them too.
// - The watchdog, on a timer thread, sets a count hook on the running threads when the outermost call into Lua has
//   not returned after the timeout; the hook raises at every instruction of that call until it returns. With the
//   native library the hook is a C function; without it, the debug library's own hook runs a Lua function of the
//   runtime that raises. Either way the error is raised in Lua's frames, never in a managed one.
public sealed unsafe partial class LuaState
{
    /// <summary>Memory a state may hold by default: 1 GB.</summary>
    public const long DefaultMemoryLimit = 1L << 30;

    /// <summary>How long a call into Lua may run by default: 10 s.</summary>
    public static readonly TimeSpan DefaultCallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The error a stopped call raises in Lua ({0}: the timeout in seconds).</summary>
    public const string TimeoutMessageFormat = "script stopped: a call into Lua ran longer than {0} s";

    /// <summary>What the state and its allocator and stop hook share; the native library has the same layout.</summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct GuardBlock
    {
        public nuint Used;
        public nuint Limit;
        public int Stop;
        public int OnErrorRef;
        public int TraceRef;
        public int StateIndex;
        public fixed byte Message[240];
        public int MainFreed;
        public int HookBusy;
        public void* MainBlock;
        // Managed only, past what the native library reads:
        public int FallbackFlag;
        public void* RefusedBlock;
        public nuint RefusedSize;
    }

    private static long s_stoppedCalls;

    /// <summary>
    /// How many calls into Lua the watchdog has stopped, in every state: a host that calls a script handler over and
    /// over (a timer, a listener) compares it before and after a call to tell a handler that had to be stopped.
    /// </summary>
    public static long StoppedCallCount => Interlocked.Read(ref s_stoppedCalls);

    private GuardBlock* _guard;
    private int* _luaFlag;
    private IntPtr _stopHook;
    private readonly object _hookGate = new();
    private readonly List<(IntPtr Thread, int Ref)> _threads = new();
    private int[] _savedThreads = new int[8];
    private int _callDepth;
    private int _baseRoomTop = -1;
    private long _watch, _seq;
    private volatile bool _stopArmed;
    private bool _stopIsTimeout;
    private TimeSpan _callTimeout = DefaultCallTimeout;
    private Timer? _watchdog;
    private long _tickWatch, _tickStart;

    /// <summary>
    /// What the state may hold, in bytes (<see cref="DefaultMemoryLimit"/> by default): an allocation of Lua code
    /// past it is a Lua memory error ("not enough memory"), which the script may catch or the host logs.
    /// </summary>
    public long MemoryLimit
    {
        get => _guard == null ? 0 : (long)_guard->Limit;
        set
        {
            if (_guard != null)
                _guard->Limit = (nuint)Math.Max(0, value);
        }
    }

    /// <summary>What the state holds now, in bytes.</summary>
    public long MemoryInUse => _guard == null ? 0 : (long)_guard->Used;

    /// <summary>
    /// How long a call from the host into Lua may run (<see cref="DefaultCallTimeout"/> by default); past it the call
    /// is stopped with an error, logged, and the host goes on. <see cref="Timeout.InfiniteTimeSpan"/> turns it off.
    /// </summary>
    public TimeSpan CallTimeout
    {
        get => _callTimeout;
        set
        {
            _callTimeout = value;
            StartWatchdog();
        }
    }

    private void InitGuard()
    {
        _guard = (GuardBlock*)NativeMemory.AllocZeroed((nuint)sizeof(GuardBlock));
        _guard->Limit = (nuint)DefaultMemoryLimit;
        _guard->StateIndex = _index;
        _luaFlag = UsesTrampoline ? LuaTrampoline.LuaFlag() : &_guard->FallbackFlag;
    }

    private IntPtr NewGuardedState()
    {
        var alloc = UsesTrampoline ? LuaTrampoline.Alloc : &ManagedAlloc;
        IntPtr L = lua_newstate(alloc, _guard);
        if (L != IntPtr.Zero)
            _guard->MainBlock = (byte*)L - sizeof(nint);
        return L;
    }

    /// <summary>After the helpers are loaded: the stop hook, and the error handlers it lets finish.</summary>
    private void FinishGuard(IntPtr L)
    {
        _guard->OnErrorRef = _onErrorRef;
        _guard->TraceRef = _traceRef;
        if (UsesTrampoline)
        {
            _stopHook = LuaTrampoline.StopHook;
        }
        else
        {
            // The helper chunk left the debug library's hook (which runs the runtime's Lua stop function) on the
            // main thread; it is taken from there and turned off until a call is to be stopped.
            _stopHook = lua_gethook(L);
            lua_sethook(L, IntPtr.Zero, 0, 0);
        }
        StartWatchdog();
    }

    private void StartWatchdog()
    {
        if (_guard == null)
            return;
        _watchdog?.Dispose();
        _watchdog = null;
        if (_callTimeout == Timeout.InfiniteTimeSpan || _callTimeout <= TimeSpan.Zero)
            return;
        long period = Math.Clamp((long)(_callTimeout.TotalMilliseconds / 8), 5, 1000);
        _watchdog = new Timer(static s => ((LuaState)s!).WatchdogTick(), this, period, period);
    }

    /// <summary>Brackets a call (or a collection) that runs Lua code; only the outermost one is timed.</summary>
    /// <remarks>Inlined into every call from the host; what is seldom needed stays out of line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void BeginCall()
    {
        int d = _callDepth++;
        int[] saved = _savedThreads;
        if ((uint)d >= (uint)saved.Length)
            saved = GrowSavedThreads(d);
        saved[d] = _threads.Count;
        if (d == 0)
        {
            if (_stopArmed)
                Disarm();
            Volatile.Write(ref _watch, (++_seq << 1) | 1);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int[] GrowSavedThreads(int depth)
    {
        Array.Resize(ref _savedThreads, Math.Max(8, depth * 2));
        return _savedThreads;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndCall()
    {
        if (_callDepth == 0)
            return;
        int d = --_callDepth;
        // Threads the call entered and did not leave (it was stopped or failed on the way) are forgotten.
        if (_threads.Count > _savedThreads[d])
            TrimThreads(_savedThreads[d]);
        if (d != 0)
            return;
        // A plain store: the watchdog's process-wide barrier in Arm orders it before the read of _stopArmed below,
        // so this path, taken at the end of every call, needs no fence of its own.
        Volatile.Write(ref _watch, _seq << 1);
        if (_stopArmed)
            StoppedCallEnded();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StoppedCallEnded()
    {
        bool timedOut = _stopIsTimeout;
        Disarm();
        if (timedOut)
        {
            Interlocked.Increment(ref s_stoppedCalls);
            Log("Lua call stopped after " + FormatSeconds(_callTimeout) + " s without returning; the host goes on");
        }
    }

    /// <summary>A protected call of Lua code: the allocator's limit holds while it runs.</summary>
    /// <remarks>
    /// Never inlined: its callers make the call inside try blocks, where the JIT does not inline a P/Invoke and
    /// routes it through a marshalling stub whose GC transition costs more than the rest of a short callback. Here
    /// the transition is inlined, as in a hand-written call.
    /// </remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal int ProtectedCall(IntPtr L, int nargs, int nresults, int errfunc) => ProtectedCallInlined(L, nargs, nresults, errfunc);

    /// <summary><see cref="ProtectedCall"/> inlined, for callers outside any try block (the call's P/Invoke lands in their frame).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int ProtectedCallInlined(IntPtr L, int nargs, int nresults, int errfunc)
    {
        int* flag = _luaFlag;
        int saved = *flag;
        *flag = 1;
        int status = lua_pcall(L, nargs, nresults, errfunc);
        *flag = saved;
        return status;
    }

    /// <summary>Stack room made for a call from the host: the handler, the function and the arguments an adapter pushes.</summary>
    internal const int CallSlots = 24;

    /// <summary>
    /// Makes room for a call from the host at stack top <paramref name="top"/>. Outside any call into Lua the host
    /// is in the main thread's base frame, and the interpreter never lowers a frame's top nor shrinks the stack below
    /// the tops of its frames: once that frame was given room at some top, every top up to it has that room too, so
    /// the check is made only above the highest top seen. Inside a call the frame is another's, checked each time.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnsureCallRoom(IntPtr L, int top)
    {
        if (_callDepth != 0 || top > _baseRoomTop)
            GrowCallRoom(L, top);
    }

    /// <summary>The "Lua code runs" flag of the state's own thread; with the native library, its address tells that thread.</summary>
    internal int* LuaFlagAddress => _luaFlag;

    /// <summary>
    /// The highest top known to have room for a call from the host without a check: in the base frame, the highest
    /// top checked; inside a call into Lua, none (-1).
    /// </summary>
    internal int CallRoomTop
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _callDepth == 0 ? _baseRoomTop : -1;
    }

    private void GrowCallRoom(IntPtr L, int top)
    {
        if (lua_checkstack(L, CallSlots) != 0 && _callDepth == 0)
            _baseRoomTop = top;
    }

    /// <summary>Saves the "Lua runs" flag and clears it, for a host function of the runtime called by Lua directly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int EnterHost()
    {
        int saved = *_luaFlag;
        *_luaFlag = 0;
        return saved;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void LeaveHost(int saved) => *_luaFlag = saved;

    private void WatchdogTick()
    {
        try
        {
            long w = Volatile.Read(ref _watch);
            if ((w & 1) == 0 || w != _tickWatch)
            {
                _tickWatch = w;
                _tickStart = Stopwatch.GetTimestamp();
                return;
            }
            if (_stopArmed || Stopwatch.GetElapsedTime(_tickStart) < _callTimeout)
                return;
            Arm(w, string.Format(System.Globalization.CultureInfo.InvariantCulture, TimeoutMessageFormat, FormatSeconds(_callTimeout)), timeout: true);
        }
        catch (Exception e)
        {
            Trace.WriteLine("LuaBinding: watchdog failed: " + e.Message);
        }
    }

    private static string FormatSeconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets the stop flag and the hook on the running threads. From the watchdog, only while the call it timed is
    /// still the one running (<paramref name="watch"/>); from the allocator (0), for the call in progress.
    /// </summary>
    private void Arm(long watch, string message, bool timeout)
    {
        lock (_hookGate)
        {
            if (_stopArmed || IsClosed || Volatile.Read(ref _guard->MainFreed) != 0)
                return;
            if (watch != 0 && Volatile.Read(ref _watch) != watch)
                return;
            var bytes = Encoding.UTF8.GetBytes(message);
            int n = Math.Min(bytes.Length, 239);
            for (int i = 0; i < n; i++)
                _guard->Message[i] = bytes[i];
            _guard->Message[n] = 0;
            Volatile.Write(ref _guard->Stop, 1);
            _stopIsTimeout = timeout;
            _stopArmed = true;
            // Either the call's end sees the flag (and disarms), or this sees that the call ended. The end of a call
            // writes _watch and reads _stopArmed with no fence; this barrier flushes the store buffers of every
            // processor, which serves as that fence on the main thread too (an arm is rare, a call's end is not).
            Interlocked.MemoryBarrierProcessWide();
            if (watch != 0 && Volatile.Read(ref _watch) != watch)
            {
                Volatile.Write(ref _guard->Stop, 0);
                _stopArmed = false;
                return;
            }
            // The state may be closing on the main thread meanwhile: its last free waits while this is busy.
            Interlocked.Exchange(ref _guard->HookBusy, 1);
            try
            {
                if (Volatile.Read(ref _guard->MainFreed) != 0)
                    return;
                lua_sethook(MainState, _stopHook, LUA_MASKCOUNT, 1);
                // Coroutines are freed only by a collection, and those listed are held by a reference.
                foreach (var (thread, _) in _threads)
                    lua_sethook(thread, _stopHook, LUA_MASKCOUNT, 1);
            }
            finally
            {
                Volatile.Write(ref _guard->HookBusy, 0);
            }
        }
    }

    /// <summary>Clears the stop flag; the main thread's hook goes now, a coroutine's when it next fires.</summary>
    private void Disarm()
    {
        lock (_hookGate)
        {
            Volatile.Write(ref _guard->Stop, 0);
            _stopArmed = false;
            if (!IsClosed && Volatile.Read(ref _guard->MainFreed) == 0)
                lua_sethook(MainState, IntPtr.Zero, 0, 0);
        }
    }

    private void TrimThreads(int count)
    {
        List<int>? refs = null;
        lock (_hookGate)
        {
            for (int i = _threads.Count - 1; i >= count; i--)
            {
                (refs ??= new()).Add(_threads[i].Ref);
                _threads.RemoveAt(i);
            }
        }
        if (refs != null && !IsClosed)
        {
            foreach (int r in refs)
                luaL_unref(MainState, LUA_REGISTRYINDEX, r);
        }
    }

    private void FreeGuard()
    {
        if (_watchdog != null)
        {
            using var done = new ManualResetEvent(false);
            if (_watchdog.Dispose(done))
                done.WaitOne();
            _watchdog = null;
        }
        lock (_hookGate)
        {
            _threads.Clear();
            NativeMemory.Free(_guard);
            _guard = null;
        }
    }

    // ---- host functions of the coroutine wrappers and the fallback stop hook

    /// <summary>(co): the coroutine about to be resumed joins the running threads, hooked at once when a stop is set.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int EnterThread(IntPtr L)
    {
        var st = FromPointer(L);
        int saved = st.EnterHost();
        try
        {
            IntPtr co = lua_tothread(L, 1);
            if (co != IntPtr.Zero)
            {
                lua_settop(L, 1);
                int r = luaL_ref(L, LUA_REGISTRYINDEX);
                lock (st._hookGate)
                {
                    st._threads.Add((co, r));
                    if (st._stopArmed)
                        lua_sethook(co, st._stopHook, LUA_MASKCOUNT, 1);
                }
            }
        }
        catch (Exception e)
        {
            st.Log("coroutine tracking failed: " + e.Message);
        }
        finally
        {
            st.LeaveHost(saved);
        }
        return 0;
    }

    /// <summary>(...): the resumed coroutine has come back; answers its arguments as they are.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int LeaveThread(IntPtr L)
    {
        var st = FromPointer(L);
        int depth = st._callDepth;
        int floor = depth > 0 ? st._savedThreads[depth - 1] : 0;
        if (st._threads.Count > floor)
            st.TrimThreads(st._threads.Count - 1);
        return lua_gettop(L);
    }

    /// <summary>
    /// Pushes a host entry point as Lua calls it: with the native library, a C function of its own (which the
    /// trampolines clear the "Lua runs" flag around); without it, the managed dispatcher <see cref="HostCall"/>
    /// with the entry point as its upvalue, so the allocator knows host code from Lua code either way.
    /// </summary>
    internal void PushHostFunction(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        if (UsesTrampoline)
        {
            lua_pushcclosure(L, fn, 0);
            return;
        }
        lua_pushlightuserdata(L, fn);
        lua_pushcclosure(L, &HostCall, 1);
    }

    /// <summary>
    /// Pushes a wrapper entry point for the runtime's Lua-side lookups, which read every answer as true and the
    /// results, or false and a message: a results-only answer (<see cref="LuaStack.Results"/>) gets its leading true.
    /// </summary>
    internal void PushEntryPoint(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        if (UsesTrampoline)
            LuaTrampoline.PushAnswering(L, fn);
        else
            PushHostFunction(L, fn);
    }

    /// <summary>
    /// Without the native library: calls the entry point in upvalue 1 with the "Lua runs" flag cleared; a
    /// results-only answer gets its leading true, as the Lua-side wrapper closures read it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int HostCall(IntPtr L)
    {
        var fn = (delegate* unmanaged[Cdecl]<IntPtr, int>)lua_touserdata(L, LUA_REGISTRYINDEX - 1);
        var st = FromPointer(L);
        int saved = st.EnterHost();
        int n = fn(L);
        st.LeaveHost(saved);
        if ((n & LuaStack.ResultsOnly) == 0)
            return n;
        int r = n & ~LuaStack.ResultsOnly;
        lua_pushboolean(L, 1);
        lua_rotate(L, -(r + 1), 1);
        return r + 1;
    }

    /// <summary>
    /// (f, ...): calls f with the "Lua runs" flag set, timed like a call, whoever runs it (a finalizer a host push set
    /// off, say, which would otherwise run as host code, past the memory limit and the watchdog); answers true and
    /// f's first two results, or false and the error, as pcall does.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int StrictCall(IntPtr L)
    {
        var st = FromPointer(L);
        int status;
        st.BeginCall();
        try
        {
            status = st.ProtectedCall(L, lua_gettop(L) - 1, 2, 0);
        }
        finally
        {
            st.EndCall();
        }
        lua_pushboolean(L, status == LUA_OK ? 1 : 0);
        lua_rotate(L, 1, 1);
        return lua_gettop(L);
    }

    /// <summary>Without the native library, the Lua stop function asks here: the message, or nothing (and the hook goes).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int StopReason(IntPtr L)
    {
        var st = FromPointer(L);
        if (st._guard == null || Volatile.Read(ref st._guard->Stop) == 0)
        {
            lua_sethook(L, IntPtr.Zero, 0, 0);
            return 0;
        }
        int saved = st.EnterHost();
        if (!st._stopIsTimeout)
        {
            // What host code let past the limit may be garbage by now: as the native allocator's refusal would, a
            // full collection comes first, and the memory error only when the state still holds too much.
            lua_gc(L, LUA_GCCOLLECT, 0);
            if (st._guard->Used <= st._guard->Limit)
            {
                st.LeaveHost(saved);
                st.Disarm();
                return 0;
            }
        }
        byte* m = st._guard->Message;
        int n = 0;
        while (n < 239 && m[n] != 0)
            n++;
        lua_pushlstring(L, m, (nuint)n);
        st.LeaveHost(saved);
        // A memory error is raised once, as the allocator would have: the script may catch it and go on.
        if (!st._stopIsTimeout)
            st.Disarm();
        return 1;
    }

    /// <summary>(): whether a stop is on.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Stopping(IntPtr L)
    {
        var st = FromPointer(L);
        lua_pushboolean(L, st._guard != null && Volatile.Read(ref st._guard->Stop) != 0 ? 1 : 0);
        return 1;
    }

    /// <summary>The allocator of a state without the native library (user data: its guard block).</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* ManagedAlloc(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var g = (GuardBlock*)ud;
        nuint old = ptr != null ? osize : 0;
        if (nsize == 0)
        {
            if (ptr == g->MainBlock)
                FreeingMain(g);
            NativeMemory.Free(ptr);
            g->Used -= old;
            return null;
        }
        if (nsize > old)
        {
            nuint after = g->Used + (nsize - old);
            if (after > g->Limit && g->FallbackFlag == 0)
            {
                // Host code: a refusal would be a Lua error raised across its managed frames.
                OverLimit(g);
            }
            else if (after > g->Limit)
            {
                nuint reserve = Math.Max(g->Limit / 8, (nuint)(16 << 20));
                nuint cap = g->Limit + reserve < g->Limit ? nuint.MaxValue : g->Limit + reserve;
                if (after > cap || after < g->Used)
                    return null;
                // Refused once, Lua collects in full and asks again: what is still past the limit then is let
                // through, and the stop hook raises the memory error at the next instruction.
                if (g->RefusedBlock != ptr || g->RefusedSize != nsize)
                {
                    g->RefusedBlock = ptr;
                    g->RefusedSize = nsize;
                    return null;
                }
                g->RefusedBlock = null;
                g->RefusedSize = 0;
                OverLimit(g);
            }
        }
        void* p = NativeMemory.Realloc(ptr, nsize);
        if (p == null)
            return null;
        g->Used = g->Used - old + nsize;
        return p;
    }

    private static void FreeingMain(GuardBlock* g)
    {
        // The watchdog may be setting a hook on the main thread: it either sees the flag or is waited for.
        Interlocked.Exchange(ref g->MainFreed, 1);
        while (Volatile.Read(ref g->HookBusy) != 0)
            Thread.SpinWait(1);
    }

    private static void OverLimit(GuardBlock* g)
    {
        try
        {
            var st = s_states[g->StateIndex];
            if (st != null && st._callDepth > 0 && !st._stopArmed)
                st.Arm(0, "not enough memory", timeout: false);
        }
        catch (Exception)
        {
            // An allocator must not fail on its own account.
        }
    }
}
