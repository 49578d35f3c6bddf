using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// One engine frame with 10,000 active behaviours, each with an empty Update, against the loop a user would write
/// instead: 10,000 virtual Update calls over an array.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private const int Count = 10_000;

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
        for (int i = 0; i < Count; i++)
            new SceneObject("b" + i).AddComponent<EmptyBehaviour>();
        _plain = new Updatable[Count];
        for (int i = 0; i < Count; i++)
            _plain[i] = new EmptyUpdatable();
        // The first frame runs Start for every behaviour; the measured frames are the steady state.
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        Updatable[] items = _plain;
        for (int i = 0; i < items.Length; i++)
            items[i].Update();
    }

    [Benchmark]
    public void EngineFrame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }
}
