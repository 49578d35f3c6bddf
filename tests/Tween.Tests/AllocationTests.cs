using Engine;
using Engine.UI;

namespace Tween.Tests;

[Collection("Engine")]
public class AllocationTests : EngineTweenFixture
{
    private static RectTransform Mover() => new SceneObject("mover").AddComponent<RectTransform>();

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
            movers[i].DOAnchorPos3D(new Vector3(i, 1f, 2f), 100f).SetLoops(-1, LoopType.Yoyo);
        }

        Updates(2, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Updates(10, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void CreatingAndCompletingAllocatesNothingOnceThePoolsHaveGrown()
    {
        Tweens.SetCapacity(1000, 200);
        var movers = new RectTransform[3000];
        for (int i = 0; i < movers.Length; i++)
        {
            movers[i] = Mover();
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
