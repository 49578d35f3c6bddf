using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.Assets;

namespace Benchmarks.Assets;

/// <summary>A component on every object of the benchmark scene, so opening it wakes behaviours.</summary>
public sealed class BenchCell : Behaviour
{
    public int wakes;

    void Awake() => wakes++;
}

/// <summary>
/// The frames of opening a scene of 500 prefab instances from a bundle. The asynchronous open spreads the making of
/// the objects over frames (a loading frame) and switches in one frame (the activation frame, its longest); the
/// baseline is what a user would do instead: open the scene synchronously within one frame. Each iteration measures
/// one frame, and the Max column gives the longest.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 40)]
[MaxColumn]
public class SceneOpenBenchmark
{
    const int Objects = 500;

    readonly ManualClock _clock = new();
    string _folder = "";
    SceneLoadOperation? _operation;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        EngineLog.Sink = (_, _) => { };
        EngineLoop.Clock = _clock;
        _folder = Path.Combine(Path.GetTempPath(), "ryl-bench-scene-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        const string prefab = "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"Cell\",\"components\":[{\"type\":\"Benchmarks.Assets.BenchCell\"}],"
            + "\"children\":[{\"name\":\"Face\"},{\"name\":\"Back\"}]}}";
        var objects = string.Join(",", Enumerable.Range(0, Objects).Select(i => $"{{\"prefab\":\"Cell\",\"position\":[{i},0,0]}}"));
        var path = Path.Combine(_folder, "hall.bundle");
        new AssetBundleWriter()
            .AddText("Cell.prefab", AssetKind.Prefab, prefab)
            .AddText("hall.scene", AssetKind.Scene, "{\"format\":\"scene\",\"version\":1,\"objects\":[" + objects + "]}")
            .WriteFile(path);
        AssetBundle.LoadFromFile(path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    void Frame()
    {
        _clock.Advance(1.0 / 60);
        EngineLoop.Step();
    }

    [IterationSetup(Target = nameof(AsyncLoadingFrame))]
    public void StartAsync() => _operation = SceneManager.LoadSceneAsync("hall");

    [IterationCleanup(Target = nameof(AsyncLoadingFrame))]
    public void FinishAsync()
    {
        while (!_operation!.isDone)
            Frame();
    }

    [IterationSetup(Target = nameof(AsyncActivationFrame))]
    public void StageAsync()
    {
        _operation = SceneManager.LoadSceneAsync("hall");
        _operation.allowSceneActivation = false;
        while (_operation.progress < 0.9f)
            Frame();
    }

    [Benchmark(Baseline = true)]
    public void SyncOpenFrame()
    {
        SceneManager.LoadScene("hall");
        Frame();
    }

    [Benchmark]
    public void AsyncLoadingFrame() => Frame();

    [Benchmark]
    public void AsyncActivationFrame()
    {
        _operation!.allowSceneActivation = true;
        Frame();
    }
}
