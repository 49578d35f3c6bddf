using BenchmarkDotNet.Attributes;
using Engine;
using Tween;

namespace Benchmarks;

/// <summary>
/// Creating and completing 10,000 position tweens: pooled tweens allocate nothing once the pools have grown;
/// the baseline makes a fresh tween object per move, as a simple hand-written tween class would.
/// </summary>
[MemoryDiagnoser]
public class TweenLifecycleBenchmark
{
    private const int Count = 10_000;

    private Transform[] movers = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        Tweens.AutoUpdate = false;
        Tweens.SetCapacity(1000, 200);
        movers = new Transform[Count];
        for (int i = 0; i < Count; i++)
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

    [Benchmark(Baseline = true)]
    public float NewObjectPerMove()
    {
        float sum = 0f;
        for (int i = 0; i < Count; i++)
        {
            var h = new HandTween { Target = movers[i], End = new Vector3(i, 1f, 0f), Duration = 1f };
            h.Target.position = h.End;
            sum += h.Duration;
        }

        return sum;
    }

    [Benchmark]
    public int CreateAndComplete()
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
