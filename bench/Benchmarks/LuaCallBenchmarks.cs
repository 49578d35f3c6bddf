/*
 * Measures what a call costs between Lua and the host in both directions, on two LuaState
 * instances, one KeraLua state and one NLua state. Setup builds all four and defines the loops as
 * Lua functions; each Lua-to-host benchmark then enters a ready loop once, which spreads the entry
 * cost over N iterations. The callback benchmarks run the other way, with the loop in C#.
 * MakeState gives both LuaState instances the same script, so their rows differ only in how the
 * state was constructed.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using LuaBinding;
using static LuaBinding.LuaNative;

namespace Benchmarks;

/// <summary>What scripts call: a static function, a property, and what a user would write instead.</summary>
public class LuaBenchTarget
{
    public int Count { get; set; }
    public static double Add(double a, double b, string s) => a + b;
    public static double Add2(double a, double b) => a + b;
    /// <summary>
    /// The string is accepted but not used, here and in Add, so what it adds to a row is the cost
    /// of passing it.
    /// </summary>
    public double AddI(double a, double b, string s) => a + b;
    public LuaBenchTarget? Peer;
    /// <summary>
    /// Hands back its argument, so one call reads an object and returns one without creating a host
    /// object.
    /// </summary>
    public LuaBenchTarget? Swap(LuaBenchTarget? other) => other;
    public int Size() => 3;
    /// <summary>
    /// One slot shared by the whole process: each script that calls T.Hold replaces the delegate
    /// the previous one left.
    /// </summary>
    public static LuaBenchCallback? Held;
    public static void Hold(LuaBenchCallback cb) => Held = cb;
}

/// <summary>A host callback with three arguments.</summary>
public delegate void LuaBenchCallback(int a, double b, bool c);

/// <summary>The adapter of the benchmark's callback type.</summary>
public static class LuaBenchAdapters
{
    /// <summary>
    /// Carries a host call of the delegate into the Lua function ld. The arguments are pushed
    /// between BeginPCall and PCall in parameter order, and the 3 given to PCall must equal the
    /// number of pushes.
    /// </summary>
    public static void Lua_Benchmarks_LuaBenchCallback(LuaFunction ld, int a, double b, bool c)
    {
        IntPtr L = ld.BeginPCall(out int e);
        try
        {
            LuaStack.Push(L, a);
            LuaStack.Push(L, b);
            LuaStack.Push(L, c);
            ld.PCall(3, e);
        }
        finally
        {
            // In a finally block so that the call opened by BeginPCall is closed even when a push
            // or the call throws.
            ld.EndPCall(e);
        }
    }
}

[LuaType(typeof(LuaBenchTarget), "Bench.Target")]
public static partial class Lua_Bench_Target { }

/// <summary>
/// Lua loops of 1000 calls (per-call figures): the generated wrapper against the floor (a hand-written C function
/// through a function pointer), a hand-registered KeraLua delegate and NLua's reflection calls; a few cases again
/// on a state without the native trampolines, whose wrappers raise through Lua-side closures.
/// </summary>
[MemoryDiagnoser]
public unsafe class LuaCallBenchmarks
{
    /// <summary>
    /// A constant because attribute arguments require one. It is both the iteration count in the
    /// loops and OperationsPerInvoke, so the two agree: an invocation of 50 microseconds is
    /// reported as 50 ns per call.
    /// </summary>
    private const int N = 1000;
    private LuaState _state = null!, _closures = null!;
    private KeraLua.Lua _kera = null!;
    /// <summary>
    /// Held in a field so the garbage collector can't reclaim the delegate while native Lua still
    /// has its function pointer.
    /// </summary>
    private KeraLua.LuaFunction _keraAdd = null!;
    private NLua.Lua _nlua = null!;
    private LuaFunction _closureWrapper2Loop = null!, _closureSizeLoop = null!, _closurePropertyLoop = null!;
    private LuaFunction _wrapperLoop = null!, _wrapper2Loop = null!, _floorLoop = null!, _propertyLoop = null!, _objectLoop = null!, _sizeLoop = null!;
    private NLua.LuaFunction _nluaLoop = null!, _nluaPropertyLoop = null!, _nluaCallback = null!;
    private LuaBenchCallback _callback = null!;

    [GlobalSetup]
    public void Setup()
    {
        _state = MakeState(new LuaState());
        Console.WriteLine("// native trampoline in use: " + _state.UsesTrampoline);
        _wrapperLoop = _state.GetFunction("wrapper_loop")!;
        _floorLoop = _state.GetFunction("floor_loop")!;
        _wrapper2Loop = _state.GetFunction("wrapper2_loop")!;
        _propertyLoop = _state.GetFunction("property_loop")!;
        _objectLoop = _state.GetFunction("object_loop")!;
        _sizeLoop = _state.GetFunction("size_loop")!;
        // Must be read before the second MakeState, whose script calls T.Hold again and would
        // leave a callback belonging to the other state.
        _callback = LuaBenchTarget.Held!;

        // The same wrappers raising their failures through the Lua-side closures (no native trampoline).
        _closures = MakeState(new LuaState(nativeTrampoline: false));
        _closureWrapper2Loop = _closures.GetFunction("wrapper2_loop")!;
        _closureSizeLoop = _closures.GetFunction("size_loop")!;
        _closurePropertyLoop = _closures.GetFunction("property_loop")!;

        _kera = new KeraLua.Lua();
        _keraAdd = KeraAdd;
        _kera.Register("kera_add", _keraAdd);
        _kera.DoString($"function kera_loop() local add = kera_add local s = 0 for i = 1, {N} do s = add(i, 2) end return s end function kera_cb(a, b, c) end");

        _nlua = new NLua.Lua();
        _nlua["target"] = new LuaBenchTarget();
        // Both loops capture t as an upvalue, so no iteration pays for a global lookup of the
        // target.
        _nlua.DoString($"local t = target function nlua_loop() local s = 0 for i = 1, {N} do s = t:AddI(i, 2, 's') end return s end " +
            $"function nlua_property_loop() for i = 1, {N} do t.Count = t.Count + 1 end end function nlua_cb(a, b, c) end");
        _nluaLoop = _nlua.GetFunction("nlua_loop");
        _nluaPropertyLoop = _nlua.GetFunction("nlua_property_loop");
        _nluaCallback = _nlua.GetFunction("nlua_cb");
    }

    /// <summary>
    /// Order matters: the adapters and Bench.Target are registered before the script runs, because
    /// the script creates objects of that type and passes a Lua function to T.Hold.
    /// </summary>
    private static LuaState MakeState(LuaState state)
    {
        state.SetDelegateAdapters(typeof(LuaBenchAdapters));
        IntPtr L = state.MainState;
        Lua_Bench_Target.reg(L);
        // Stores FloorAdd as the global floor_add. The stack goes from [f] to [f, G], is rotated
        // to [G, f], then becomes [G, name, f] after the name is pushed and rotated below f;
        // lua_rawset at -3 then pops name and f into G.
        lua_pushcclosure(L, &FloorAdd, 0);
        lua_pushglobaltable(L);
        lua_rotate(L, -2, 1);
        LuaStack.Push(L, "floor_add");
        lua_rotate(L, -2, 1);
        lua_rawset(L, -3);
        lua_settop(L, 0);
        // Functions and objects are copied into locals before each loop, so the iterations measure
        // the call and not global lookups.
        state.DoString($$"""
            local T = Bench.Target
            function wrapper_loop() local add = T.Add local s = 0 for i = 1, {{N}} do s = add(i, 2, "s") end return s end
            function wrapper2_loop() local add = T.Add2 local s = 0 for i = 1, {{N}} do s = add(i, 2) end return s end
            function floor_loop() local add = floor_add local s = 0 for i = 1, {{N}} do s = add(i, 2) end return s end
            obj = T()
            obj2 = T()
            function object_loop() local o, p = obj, obj2 local s for i = 1, {{N}} do s = o:Swap(p) end return s end
            function size_loop() local o = obj local s for i = 1, {{N}} do s = o:Size() end return s end
            function property_loop() local o = obj for i = 1, {{N}} do o.Count = o.Count + 1 end end
            T.Hold(function(a, b, c) end)
            """);
        return state;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        _closures.Dispose();
        _kera.Dispose();
        _nlua.Dispose();
    }

    /// <summary>
    /// The attribute lets &amp;FloorAdd be taken as a cdecl function pointer without a delegate.
    /// Managed code can't call the method directly, and no exception may leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FloorAdd(IntPtr L)
    {
        // The null skips the report on whether the conversion worked; a value that isn't
        // convertible counts as 0.
        lua_pushnumber(L, lua_tonumberx(L, 1, null) + lua_tonumberx(L, 2, null));
        // Tells Lua how many values on top of the stack are results.
        return 1;
    }

    private static int KeraAdd(IntPtr p)
    {
        var l = KeraLua.Lua.FromIntPtr(p);
        l.PushNumber(l.ToNumber(1) + l.ToNumber(2));
        return 1;
    }

    /// <summary>
    /// The e from BeginPCall has to reach both PCall and EndPCall, in this order.
    /// </summary>
    private void RunLoop(LuaFunction f)
    {
        f.BeginPCall(out int e);
        f.PCall(0, e);
        f.EndPCall(e);
    }

    [Benchmark(OperationsPerInvoke = N, Description = "static call: generated wrapper (2 numbers, string)")]
    public void WrapperStaticCall() => RunLoop(_wrapperLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "static call: generated wrapper (2 numbers)")]
    public void WrapperStaticCallNumbers() => RunLoop(_wrapper2Loop);

    [Benchmark(OperationsPerInvoke = N, Description = "static call: generated wrapper (2 numbers), Lua closures")]
    public void ClosureStaticCallNumbers() => RunLoop(_closureWrapper2Loop);

    [Benchmark(OperationsPerInvoke = N, Description = "static call: floor, hand-written C function (2 numbers)")]
    public void FloorStaticCall() => RunLoop(_floorLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "static call: KeraLua delegate (2 numbers)")]
    public void KeraLuaDelegateCall()
    {
        // Pushes the loop, which PCall then consumes; with 0 results requested, the returned sum
        // is dropped.
        _kera.GetGlobal("kera_loop");
        _kera.PCall(0, 0, 0);
    }

    /// <summary>
    /// The only baseline in the class, so the ratios of all rows are relative to it.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N, Description = "static call: NLua (2 numbers, string)")]
    public void NLuaCall() => _nluaLoop.Call();

    [Benchmark(OperationsPerInvoke = N, Description = "instance call: generated wrapper (no argument, number result)")]
    public void WrapperInstanceCall() => RunLoop(_sizeLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "instance call: generated wrapper (no argument), Lua closures")]
    public void ClosureInstanceCall() => RunLoop(_closureSizeLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "instance call: generated wrapper (object argument and result)")]
    public void WrapperInstanceCallObject() => RunLoop(_objectLoop);

    /// <summary>
    /// One operation is a read plus a write, so the 1000 operations cover 2000 property accesses.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N, Description = "property get + set: generated wrapper")]
    public void WrapperPropertyGetSet() => RunLoop(_propertyLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "property get + set: generated wrapper, Lua closures")]
    public void ClosurePropertyGetSet() => RunLoop(_closurePropertyLoop);

    [Benchmark(OperationsPerInvoke = N, Description = "property get + set: NLua")]
    public void NLuaPropertyGetSet() => _nluaPropertyLoop.Call();

    [Benchmark(OperationsPerInvoke = N, Description = "host calls Lua callback (3 args): adapter")]
    public void AdapterCallback()
    {
        var cb = _callback;
        for (int i = 0; i < N; i++)
            cb(i, 0.5, true);
    }

    [Benchmark(OperationsPerInvoke = N, Description = "host calls Lua callback (3 args): KeraLua by hand")]
    public void KeraLuaCallback()
    {
        var l = _kera;
        for (int i = 0; i < N; i++)
        {
            // The function must lie below its three arguments when PCall runs. It is fetched by
            // name on every iteration, so that lookup is part of this row.
            l.GetGlobal("kera_cb");
            l.PushInteger(i);
            l.PushNumber(0.5);
            l.PushBoolean(true);
            l.PCall(3, 0, 0);
        }
    }

    [Benchmark(OperationsPerInvoke = N, Description = "host calls Lua callback (3 args): NLua")]
    public void NLuaCallback()
    {
        var f = _nluaCallback;
        // Call takes an object array, so each iteration allocates one and boxes the three values.
        for (int i = 0; i < N; i++)
            f.Call(i, 0.5, true);
    }
}
