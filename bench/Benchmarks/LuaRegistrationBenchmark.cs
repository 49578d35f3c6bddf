using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Bindings;
using LuaBinding;

namespace Benchmarks;

/// <summary>
/// Lua start-up: a state that runs the four registration lists (the engine list with the engine UI types, the engine
/// UI list, the advertising list and the app list), against the floor, a state of the same runtime started with no
/// lists. The difference is what registering the script types costs the client's start. The "cold" job measures the
/// first start in a fresh process, where the registration functions are compiled on their first run; the default
/// job the steady cost.
/// </summary>
[MemoryDiagnoser]
[SimpleJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, id: "cold")]
public class LuaRegistrationBenchmark
{
    [Benchmark(Baseline = true, Description = "start a state, no lists")]
    public int NoLists()
    {
        using var state = new LuaState();
        state.Start([], null);
        return state.HeldObjectCount;
    }

    [Benchmark(Description = "start a state, all four lists")]
    public int AllLists()
    {
        using var state = new LuaState();
        LuaBindLists.Start(state, null);
        return state.HeldObjectCount;
    }
}
