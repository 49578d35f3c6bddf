using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One engine frame with N active behaviours, each with an empty Update, against the loop a user would write
/// instead: N virtual Update calls over an array. The frame's fixed stages show as the part that does not grow with N.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    private readonly ManualClock _clock = new();
    private Updatable[] _plain = [];

    /// <summary>A behaviour whose Update does nothing.</summary>
    public sealed class EmptyBehaviour : Behaviour
    {
        private void Update()
        {
        }
    }

    /// <summary>The baseline's base type: one virtual Update.</summary>
    public abstract class Updatable
    {
        public abstract void Update();
    }

    /// <summary>The baseline's objects: an empty Update.</summary>
    public sealed class EmptyUpdatable : Updatable
    {
        public override void Update()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        for (int i = 0; i < N; i++)
            new SceneObject("b" + i).AddComponent<EmptyBehaviour>();
        _plain = new Updatable[N];
        for (int i = 0; i < N; i++)
            _plain[i] = new EmptyUpdatable();
        // The first frame runs Start for every behaviour; the measured frames are the steady state.
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true, Description = "N virtual Update calls over an array")]
    public void VirtualUpdateLoop()
    {
        Updatable[] items = _plain;
        for (int i = 0; i < items.Length; i++)
            items[i].Update();
    }

    [Benchmark(Description = "engine frame of N behaviours with an empty Update")]
    public void EngineFrameOfEmptyUpdates()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }
}
