using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks.UI;

/// <summary>
/// A frame of the 2,000-widget screen with nothing dirty (no layout, no mesh building; the canvas update only checks
/// the screen and clips), with and without drawing to the headless backend (batching and vertex mapping), against an
/// engine frame of an empty scene.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmarks
{
    private HeadlessBackend? _backend;
    private long _layoutsBefore;

    [GlobalSetup(Targets = [nameof(IdleFrame), nameof(IdleFrameDrawn)])]
    public void SetupScreen()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        _backend = new HeadlessBackend(1280, 720);
        UIBenchScreen.Build();
        EngineLoop.Host = _backend;
        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        _layoutsBefore = LayoutRebuilder.rebuildCount;
        EngineLoop.Host = null;
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (LayoutRebuilder.rebuildCount != _layoutsBefore && _backend is not null)
            Console.WriteLine($"// idle frames ran {LayoutRebuilder.rebuildCount - _layoutsBefore} layout rebuilds");
        EngineLoop.Host = null;
        _backend?.Dispose();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => EngineLoop.Step();

    [Benchmark]
    public void IdleFrame() => EngineLoop.Step();

    [Benchmark]
    public void IdleFrameDrawn()
    {
        EngineLoop.Host = _backend;
        EngineLoop.Step();
        EngineLoop.Host = null;
    }
}
