using BenchmarkDotNet.Attributes;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// What every call-shape class shares: a Lua loop of <see cref="N"/> calls per row (the figure is the whole loop;
/// per call is the mean over N), the states of <see cref="LuaCallFixture"/>, and the hand-written floor of the same
/// shape as the baseline, so every ratio reads "times the hand-written C function".
/// </summary>
[MemoryDiagnoser]
public abstract class LuaCallShapeBenchmarks
{
    private LuaCallFixture _fixture = null!;
    private LuaFunction _floor = null!, _wrapper = null!;
    private LuaFunction? _closures;
    private NLua.LuaFunction _nlua = null!;

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    /// <summary>The shape's loop name in <see cref="LuaCallFixture"/>.</summary>
    protected abstract string Shape { get; }

    private protected LuaCallFixture Fixture => _fixture;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new LuaCallFixture(N);
        _floor = LuaCallFixture.Function(_fixture.State, Shape + "_floor");
        _wrapper = LuaCallFixture.Function(_fixture.State, Shape + "_wrapper");
        _closures = _fixture.Closures.GetFunction(Shape + "_wrapper");
        _nlua = _fixture.NLua.GetFunction(Shape + "_nlua");
        LuaCallFixture.Check(_floor, Shape + "_floor");
        LuaCallFixture.Check(_wrapper, Shape + "_wrapper");
        LuaCallFixture.Check(_closures, Shape + "_wrapper (closures)");
        _nlua.Call();
        if (!_fixture.RunKera("add2_kera"))
            throw new InvalidOperationException("add2_kera raised an error");
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    protected bool RunFloor() => LuaCallFixture.Run(_floor);

    protected bool RunWrapper() => LuaCallFixture.Run(_wrapper);

    protected bool RunClosures() => LuaCallFixture.Run(_closures!);

    protected void RunNLua() => _nlua.Call();
}

/// <summary>A static function, two numbers in and a number out: <c>f(i, 2)</c>.</summary>
public class LuaStaticCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "add2";

    [Benchmark(Baseline = true, Description = "f(i, 2): hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "f(i, 2): generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "f(i, 2): generated wrapper, Lua-side error closures")]
    public bool GeneratedWrapperLuaClosures() => RunClosures();

    [Benchmark(Description = "f(i, 2): KeraLua delegate")]
    public bool KeraLuaDelegate() => Fixture.RunKera("add2_kera");

    [Benchmark(Description = "f(i, 2): NLua registered method")]
    public void NLuaRegisteredMethod() => RunNLua();
}

/// <summary>A static function, two numbers and a string in, a number out: <c>f(i, 2, 's')</c>.</summary>
public class LuaStaticStringCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "add";

    [Benchmark(Baseline = true, Description = "f(i, 2, 's'): hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "f(i, 2, 's'): generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "f(i, 2, 's'): NLua registered method")]
    public void NLuaRegisteredMethod() => RunNLua();
}

/// <summary>An instance method with no argument and a number result: <c>o:Size()</c>.</summary>
public class LuaInstanceCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "size";

    [Benchmark(Baseline = true, Description = "o:Size(): hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "o:Size(): generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "o:Size(): generated wrapper, Lua-side error closures")]
    public bool GeneratedWrapperLuaClosures() => RunClosures();

    [Benchmark(Description = "o:Size(): NLua")]
    public void NLuaInstanceCall() => RunNLua();
}

/// <summary>
/// The same method on a type with no property or field (<see cref="LuaBenchPlainTarget"/>), whose instances find their
/// methods in a plain table: <c>o:Size()</c>.
/// </summary>
public class LuaPlainInstanceCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "psize";

    [Benchmark(Baseline = true, Description = "o:Size(), no getters: hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "o:Size(), no getters: generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "o:Size(), no getters: generated wrapper, Lua-side error closures")]
    public bool GeneratedWrapperLuaClosures() => RunClosures();
}

/// <summary>An instance method with two numbers and a string in, a number out: <c>o:AddI(i, 2, 's')</c>.</summary>
public class LuaInstanceStringCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "addi";

    [Benchmark(Baseline = true, Description = "o:AddI(i, 2, 's'): hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "o:AddI(i, 2, 's'): generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "o:AddI(i, 2, 's'): NLua")]
    public void NLuaInstanceCall() => RunNLua();
}

/// <summary>An instance method with an object argument and an object result: <c>o:Swap(p)</c>.</summary>
public class LuaInstanceObjectCallBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "swap";

    [Benchmark(Baseline = true, Description = "o:Swap(p): hand-written C function")]
    public bool HandWrittenCFunction() => RunFloor();

    [Benchmark(Description = "o:Swap(p): generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "o:Swap(p): NLua")]
    public void NLuaInstanceCall() => RunNLua();
}

/// <summary>A property read and written: <c>o.Count = o.Count + 1</c>.</summary>
public class LuaPropertyBenchmarks : LuaCallShapeBenchmarks
{
    protected override string Shape => "count";

    [Benchmark(Baseline = true, Description = "o.Count = o.Count + 1: hand-written __index and __newindex")]
    public bool HandWrittenMetamethods() => RunFloor();

    [Benchmark(Description = "o.Count = o.Count + 1: generated wrapper")]
    public bool GeneratedWrapper() => RunWrapper();

    [Benchmark(Description = "o.Count = o.Count + 1: generated wrapper, Lua-side error closures")]
    public bool GeneratedWrapperLuaClosures() => RunClosures();

    [Benchmark(Description = "o.Count = o.Count + 1: NLua")]
    public void NLuaProperty() => RunNLua();
}

/// <summary>
/// The host calling a Lua function N times with three arguments (an integer, a number, a boolean), against the
/// raw protected call through a registry reference.
/// </summary>
[MemoryDiagnoser]
public class LuaCallbackBenchmarks
{
    private LuaCallFixture _fixture = null!;

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup() => _fixture = new LuaCallFixture(N);

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Baseline = true, Description = "callback(i, 0.5, true): raw API through a registry reference")]
    public void RawApiCall() => _fixture.FloorCallbacks(N);

    [Benchmark(Description = "callback(i, 0.5, true): generated adapter (delegate)")]
    public void GeneratedAdapter()
    {
        LuaBenchCallback cb = _fixture.Adapter;
        for (int i = 0; i < N; i++)
            cb(i, 0.5, true);
    }

    [Benchmark(Description = "callback(i, 0.5, true): KeraLua API through a registry reference")]
    public void KeraLuaApiCall() => _fixture.KeraCallbacks(N);

    [Benchmark(Description = "callback(i, 0.5, true): NLua LuaFunction.Call")]
    public void NLuaFunctionCall()
    {
        NLua.LuaFunction f = _fixture.NLuaCallback;
        for (int i = 0; i < N; i++)
            f.Call(i, 0.5, true);
    }
}
