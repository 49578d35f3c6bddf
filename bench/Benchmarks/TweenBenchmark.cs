using BenchmarkDotNet.Attributes;
using Engine;
using Tween;

namespace Benchmarks;

/// <summary>
/// N running position tweens (endless back-and-forth, ease out) updated for one frame, against the hand-written loop a
/// user would write instead: start, end and elapsed per object, the same ease, the same turn at each end and a write
/// of the transform's position.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const float Frame = 1f / 60f;

    private HandTween[] hand = [];

    [Params(500, 2_000, 8_000, 10_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        Tweens.AutoUpdate = false;
        Tweens.SetCapacity(1000, 200);
        hand = new HandTween[N];
        for (int i = 0; i < N; i++)
        {
            new SceneObject("tweened").transform.DOMove(new Vector3(i, 2f * i, 3f), 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutQuad);
            Transform target = new SceneObject("hand").transform;
            hand[i] = new HandTween { Target = target, Start = target.position, End = new Vector3(i, 2f * i, 3f), Duration = 1000f };
        }

        // Let every tween start (read its start value) before measuring.
        Tweens.Update(Frame, Frame);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Tweens.ResetForTests();
        EngineRuntime.ResetForTests();
    }

    [Benchmark(Baseline = true, Description = "one frame of N hand-written back-and-forth moves")]
    public void HandWrittenLoopFrame()
    {
        HandTween[] list = hand;
        for (int i = 0; i < list.Length; i++)
        {
            HandTween h = list[i];
            h.Elapsed += Frame;
            if (h.Elapsed >= h.Duration)
            {
                h.Elapsed -= h.Duration;
                h.Backward = !h.Backward;
            }
            float t = h.Elapsed / h.Duration;
            if (h.Backward)
                t = 1f - t;
            t = t * (2f - t);
            Vector3 s = h.Start;
            Vector3 e = h.End;
            h.Target.position = new Vector3(s.x + (e.x - s.x) * t, s.y + (e.y - s.y) * t, s.z + (e.z - s.z) * t);
        }
    }

    [Benchmark(Description = "one frame of N running position tweens")]
    public void TweensFrame() => Tweens.Update(Frame, Frame);

    private sealed class HandTween
    {
        public Transform Target = null!;
        public Vector3 Start;
        public Vector3 End;
        public float Elapsed;
        public float Duration;
        public bool Backward;
    }
}
