using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using LuaBinding;

namespace Benchmarks.Lua;

/// <summary>
/// Where the fixed cost of one call from Lua into the host goes, a shape at a time, each beside the hand-written C
/// function of the same shape (<see cref="HandBinding"/>): an empty static function (the bare crossing), a static
/// function answering a host object Lua already holds (the object push), an instance property set with a string
/// Lua passes again and again (self check, property lookup, string read from the cache), and the same set with a new
/// string each time (4,096 distinct texts in turn, more than the string cache holds). Figures are a loop of
/// <see cref="N"/> calls.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class LuaCallFloorBenchmarks
{
    private const int Texts = 4_096;

    private LuaState _state = null!;
    private readonly Dictionary<string, LuaFunction> _loops = [];

    [Params(2_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState();
        if (!_state.UsesTrampoline)
            throw new InvalidOperationException("the native trampoline is not in use");
        HandBinding.Register(_state.MainState);
        Lua_Bench_Target.reg(_state.MainState);
        _state.DoString($$"""
            T = Bench.Target obj = T() kept = T.Keep()
            names = {} for i = 1, {{Texts}} do names[i] = 'name ' .. i end
            local function loops(side, nothing, keep, o)
              _G['nothing_' .. side] = function() local f = nothing for i = 1, {{N}} do f() end return true end
              _G['keep_' .. side] = function() local f = keep for i = 1, {{N}} do f() end return true end
              _G['seen_' .. side] = function()
                local o, a, b = o, 'Table 12 - 500', 'Table 14 - 250'
                for i = 1, {{N}} do o.Name = (i % 2 == 0) and a or b end
                return true
              end
              _G['new_' .. side] = function()
                local o, t = o, names
                for i = 1, {{N}} do o.Name = t[i % {{Texts}} + 1] end
                return true
              end
            end
            loops('floor', floor_nothing, floor_keep, fname)
            loops('wrapper', T.Nothing, T.Keep, obj)
            """);
        foreach (string shape in new[] { "nothing", "keep", "seen", "new" })
        {
            foreach (string side in new[] { "floor", "wrapper" })
            {
                string name = shape + "_" + side;
                _loops[name] = LuaCallFixture.Function(_state, name);
                LuaCallFixture.Check(_loops[name], name);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _state.Dispose();
        HandBinding.Release();
    }

    private bool Run(string name) => LuaCallFixture.Run(_loops[name]);

    [BenchmarkCategory("nothing"), Benchmark(Baseline = true, Description = "f(): hand-written C function")]
    public bool NothingFloor() => Run("nothing_floor");

    [BenchmarkCategory("nothing"), Benchmark(Description = "f(): generated wrapper")]
    public bool NothingWrapper() => Run("nothing_wrapper");

    [BenchmarkCategory("keep"), Benchmark(Baseline = true, Description = "f() answering a held object: hand-written C function")]
    public bool KeepFloor() => Run("keep_floor");

    [BenchmarkCategory("keep"), Benchmark(Description = "f() answering a held object: generated wrapper")]
    public bool KeepWrapper() => Run("keep_wrapper");

    [BenchmarkCategory("seen"), Benchmark(Baseline = true, Description = "o.Name = s, s seen before: hand-written __newindex")]
    public bool SeenFloor() => Run("seen_floor");

    [BenchmarkCategory("seen"), Benchmark(Description = "o.Name = s, s seen before: generated wrapper")]
    public bool SeenWrapper() => Run("seen_wrapper");

    [BenchmarkCategory("new"), Benchmark(Baseline = true, Description = "o.Name = s, s new: hand-written __newindex")]
    public bool NewFloor() => Run("new_floor");

    [BenchmarkCategory("new"), Benchmark(Description = "o.Name = s, s new: generated wrapper")]
    public bool NewWrapper() => Run("new_wrapper");
}
