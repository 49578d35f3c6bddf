using BenchmarkDotNet.Attributes;
using Engine;
using Tween;

namespace Benchmarks;

/// <summary>
/// 10,000 running position tweens updated for one frame, against the hand-written loop a user would write instead
/// (start, end and elapsed per object, a linear blend and a write of the position).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmark
{
    private const int Count = 10_000;
    private const float Frame = 1f / 60f;

    private Mover[] movers = [];
    private HandTween[] hand = [];

    [GlobalSetup]
    public void Setup()
    {
        Tweens.Clear(destroy: true);
        Tweens.SetCapacity(1000, 200);
        movers = new Mover[Count];
        hand = new HandTween[Count];
        for (int i = 0; i < Count; i++)
        {
            movers[i] = new Mover();
            movers[i].DOAnchorPos3D(new Vector3(i, 2f * i, 3f), 1000f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutQuad);
            hand[i] = new HandTween { Target = new Mover(), End = new Vector3(i, 2f * i, 3f), Duration = 1000f };
        }

        // Let every tween start (read its start value) before measuring.
        Tweens.Update(Frame, Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => Tweens.Clear(destroy: true);

    [Benchmark(Baseline = true)]
    public void HandWrittenLoopFrame()
    {
        HandTween[] list = hand;
        for (int i = 0; i < list.Length; i++)
        {
            HandTween h = list[i];
            h.Elapsed += Frame;
            float t = h.Elapsed / h.Duration;
            t = t * (2f - t);
            Vector3 s = h.Start;
            Vector3 e = h.End;
            h.Target.anchoredPosition3D = new Vector3(s.x + (e.x - s.x) * t, s.y + (e.y - s.y) * t, s.z + (e.z - s.z) * t);
        }
    }

    [Benchmark]
    public void TweensFrame() => Tweens.Update(Frame, Frame);

    /// <summary>A position holder standing for a transform.</summary>
    private sealed class Mover : ITweenRectTarget
    {
        public Vector3 anchoredPosition3D { get; set; }

        public Vector2 sizeDelta { get; set; }
    }

    private sealed class HandTween
    {
        public Mover Target = null!;
        public Vector3 Start;
        public Vector3 End;
        public float Elapsed;
        public float Duration;
    }
}
