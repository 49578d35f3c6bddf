using BenchmarkDotNet.Attributes;
using Bindings;
using Client.Script;
using LuaBinding;
using OrvTimer;

namespace Benchmarks.Lua;

/// <summary>
/// Calls of the general facade from a Lua loop of <see cref="N"/> calls, beside the generated-wrapper floor of the
/// binding benchmarks (a static function taking numbers and a string, doing next to nothing), and the facade's own
/// work called from C# the same number of times: a facade row should cost at most 1.2x the floor plus its own work.
/// </summary>
[MemoryDiagnoser]
public class ScriptFacadeCallBenchmark
{
    private static readonly IntCallback End = _ => { };

    private LuaState _state = null!;
    private LuaFunction _floor = null!, _text = null!, _timer = null!;

    [Params(2_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        LuaBindLists.Start(_state, null);
        Lua_Bench_Target.reg(_state.MainState);
        _state.DoString($$"""
            function floor() local f = Bench.Target.Add local s = 0 for i = 1, {{N}} do s = f(i, 2, 's') end return s end
            function text() local f = OrvOtherCSToLua.GetStrLen local s = 0 for i = 1, {{N}} do s = f('ab中') end return s end
            function timer()
              local add, remove, cb = OrvOtherCSToLua.SetCountDown, OrvOtherCSToLua.Remove, function() end
              for i = 1, {{N}} do remove(add(60, cb, nil)) end
            end
            """);
        _floor = LuaCallFixture.Function(_state, "floor");
        _text = LuaCallFixture.Function(_state, "text");
        _timer = LuaCallFixture.Function(_state, "timer");
        LuaCallFixture.Check(_floor, "floor");
        LuaCallFixture.Check(_text, "text");
        LuaCallFixture.Check(_timer, "timer");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TimerMgr.Release();
        _state.Dispose();
    }

    [Benchmark(Baseline = true, Description = "f(i, 2, 's'): generated wrapper floor")]
    public bool WrapperFloor() => LuaCallFixture.Run(_floor);

    [Benchmark(Description = "GetStrLen('ab中') from Lua")]
    public bool TextToolFromLua() => LuaCallFixture.Run(_text);

    [Benchmark(Description = "GetStrLen('ab中') from C#: the facade's own work")]
    public int TextToolWork()
    {
        int s = 0;
        for (int i = 0; i < N; i++)
            s += OrvOtherCSToLua.GetStrLen("ab中");
        return s;
    }

    [Benchmark(Description = "SetCountDown then Remove from Lua")]
    public bool TimerFromLua() => LuaCallFixture.Run(_timer);

    [Benchmark(Description = "SetCountDown then Remove from C#: the facade's own work")]
    public void TimerWork()
    {
        for (int i = 0; i < N; i++)
            OrvOtherCSToLua.Remove(OrvOtherCSToLua.SetCountDown(60, End, null));
    }
}
