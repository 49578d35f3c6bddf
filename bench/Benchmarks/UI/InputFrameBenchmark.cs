using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A frame of input with the pointer resting over the 2,000-widget screen (input read, the pointer raycast, enter,
/// exit, press and drag checks), against the same frame loop with no input source and no event system.
/// </summary>
[MemoryDiagnoser]
public class InputFrameBenchmark
{
    readonly ManualClock _clock = new();
    readonly InjectedInputSource _source = new();
    EventSystem _system = null!;

    [GlobalSetup(Target = nameof(FrameWithPointerAtRest))]
    public void SetupWithInput()
    {
        _system = UIScreen.Build(_source);
        EngineLoop.Clock = _clock;
        _source.MoveMouse(617.5f, 368.5f);
        for (int i = 0; i < 3; i++)
            Frame();
        if (!_system.IsPointerOverSceneObject())
            throw new InvalidOperationException("the pointer should rest over a widget");
    }

    [GlobalSetup(Target = nameof(BareFrame))]
    public void SetupBare()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => EngineRuntime.ResetForTests();

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => Frame();

    [Benchmark]
    public void FrameWithPointerAtRest() => Frame();
}
