using Engine;

namespace Tween.Tests;

[Collection("Engine")]
public class AllocationTests : TweenFixture
{
    private sealed class Mover : ITweenRectTarget
    {
        public Vector3 anchoredPosition3D { get; set; }

        public Vector2 sizeDelta { get; set; }
    }

    [Fact]
    public void RunningFramesAllocateNothing()
    {
        var movers = new Mover[2000];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = new Mover();
            movers[i].DOAnchorPos3D(new Vector3(i, 1f, 2f), 100f).SetLoops(-1, LoopType.Yoyo);
        }

        Frames(2, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(10, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CreatingAndCompletingAllocatesNothingOnceThePoolsHaveGrown()
    {
        Tweens.SetCapacity(1000, 200);
        var movers = new Mover[3000];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = new Mover();
        }

        void Round()
        {
            for (int i = 0; i < movers.Length; i++)
            {
                movers[i].DOAnchorPos3D(new Vector3(i, 1f, 0f), 1f);
            }

            Tweens.KillAll(complete: true);
        }

        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(2999f, 1f, 0f), movers[2999].anchoredPosition3D);
    }
}
