/*
 * Requires that creating, running and completing tweens allocates no managed memory once the pools
 * are filled. Each test does its setup and warm-up first, then compares
 * GC.GetAllocatedBytesForCurrentThread before and after the measured calls. That counter covers
 * one thread, so the measured work has to stay on the test's own thread.
 */
using Engine;
using Engine.UI;

namespace Tween.Tests;

[Collection("Engine")]
public class AllocationTests : EngineTweenFixture
{
    private static RectTransform Mover() => new SceneObject("mover").AddComponent<RectTransform>();

    private static RectTransform[] Movers(int count)
    {
        var movers = new RectTransform[count];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = Mover();
        }

        return movers;
    }

    /// <summary>Runs the tweens alone (not the whole engine frame), as the allocation checks measure only them.</summary>
    private static void Updates(int frames, float dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Tweens.Update(dt, dt);
        }
    }

    [Fact]
    public void RunningFramesAllocateNothing()
    {
        var movers = new RectTransform[2000];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = Mover();
            // Endless loops of 100 s keep the tweens running: the 12 frames cover only 0.192 s, so
            // no cycle ends in the measurement.
            movers[i].DOAnchorPos3D(new Vector3(i, 1f, 2f), 100f).SetLoops(-1, LoopType.Yoyo);
        }

        // Two frames before the first reading keep the work of starting the tweens out of the
        // count.
        Updates(2, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Updates(10, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The capacity's tweens and sequences are ready whole: their first use, with an id, allocates nothing.</summary>
    [Fact]
    public void TheFirstUseOfTheCapacityAllocatesNothing()
    {
        Tweens.SetCapacity(300, 20);
        RectTransform[] movers = Movers(300);

        // One tween and sequence first, for what the first use of the library makes once (its frame registration).
        object id = new();
        movers[0].DOAnchorPos3D(Vector3.one, 1f).SetId(id);
        Tweens.Sequence().SetId(id);
        // Returns the warm-up pair, so the full 300 tweens and 20 sequences are free again.
        Tweens.Kill(id);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i].DOAnchorPos3D(new Vector3(i, 1f, 0f), 1f).SetId(id);
        }

        for (int i = 0; i < 20; i++)
        {
            Tweens.Sequence().SetId(id);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 300 tweens plus 20 sequences; the killed warm-up pair no longer counts.
        Assert.Equal(320, Tweens.Kill(id));
    }

    [Fact]
    public void CreatingAndCompletingAllocatesNothingOnceThePoolsHaveGrown()
    {
        Tweens.SetCapacity(1000, 200);
        RectTransform[] movers = Movers(3000);

        // Called directly and never made a delegate, so capturing movers puts no closure on the
        // heap.
        void Round()
        {
            for (int i = 0; i < movers.Length; i++)
            {
                movers[i].DOAnchorPos3D(new Vector3(i, 1f, 0f), 1f);
            }

            Tweens.KillAll(complete: true);
        }

        // 3000 tweens against a capacity of 1000: this round pays for the growth, and the next two
        // reuse the objects.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(2999f, 1f, 0f), movers[2999].anchoredPosition3D);
    }
}
