using BenchmarkDotNet.Attributes;
using Engine;
using Tween;

namespace Benchmarks;

/// <summary>
/// Creating and completing N position tweens (each jumps to its end): pooled tweens allocate nothing once the pools
/// have grown; the baseline makes a fresh tween object per move and completes it, as a simple hand-written tween
/// class would.
/// </summary>
[MemoryDiagnoser]
public class TweenLifecycleBenchmark
{
    private Transform[] movers = [];

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        Tweens.AutoUpdate = false;
        Tweens.SetCapacity(1000, 200);
        movers = new Transform[N];
        for (int i = 0; i < N; i++)
        {
            movers[i] = new SceneObject("tweened").transform;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.ResetForTests();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "N hand-written tween objects made and completed")]
    public float NewHandTweenPerMove()
    {
        float sum = 0f;
        for (int i = 0; i < N; i++)
        {
            var h = new HandTween { Target = movers[i], End = new Vector3(i, 1f, 0f), Duration = 1f };
            h.Target.position = h.End;
            sum += h.Duration;
        }

        return sum;
    }

    [Benchmark(Description = "N pooled tweens made and completed")]
    public int PooledTweensCreateAndComplete()
    {
        Transform[] list = movers;
        for (int i = 0; i < list.Length; i++)
        {
            list[i].DOMove(new Vector3(i, 1f, 0f), 1f);
        }

        return Tweens.KillAll(complete: true);
    }

    private sealed class HandTween
    {
        public Transform Target = null!;
        public Vector3 End;
        public float Duration;
    }
}
