namespace Tween.Tests;

/// <summary>The per-frame pass over running tweens: failures, callbacks that change the running set, and later cycles.</summary>
[Collection("Engine")]
public class FramePassTests : TweenFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailureWhileRunningKillsOnlyThatTweenAndThePassGoesOn(bool safeMode)
    {
        Tweens.SafeMode = safeMode;
        var before = new Box();
        var after = new Box();
        int calls = 0;
        int killed = 0;
        before.To(1f, 1f);
        Tweener bad = Tweens.To(() => 0f, v =>
        {
            // Fails on its third write, once it runs frame by frame.
            if (++calls == 3)
            {
                throw new InvalidOperationException("setter");
            }
        }, 1f, 1f).SetEase(Ease.Linear).OnKill(() => killed++);
        after.To(1f, 1f);

        Frames(4, 0.125f);
        Assert.Equal(3, calls);
        Assert.False(bad.IsActive);
        Assert.Equal(1, killed);
        Assert.IsType<InvalidOperationException>(Assert.Single(Reported));
        Assert.Equal(0.5f, before.Value);
        Assert.Equal(0.5f, after.Value);
    }

    [Fact]
    public void AnUpdateCallbackThatKillsALaterTweenAndStartsANewOne()
    {
        var first = new Box();
        var later = new Box();
        var started = new Box();
        Tweener? made = null;
        Tweener tl = later.To(1f, 1f);
        Frames(1, 0.25f);
        first.To(1f, 1f).OnUpdate(() =>
        {
            if (made is null && first.Value >= 0.5f)
            {
                tl.Kill();
                made = started.To(1f, 1f);
            }
        });

        // The list runs in creation order: the later tween runs before the one whose callback kills it.
        Frames(2, 0.25f);
        Assert.False(tl.IsActive);
        Assert.Equal(0.75f, later.Value);
        Assert.NotNull(made);
        Assert.Equal(0f, started.Value);

        // A tween made during the pass runs from the next frame on.
        Frames(1, 0.25f);
        Assert.Equal(0.25f, started.Value);
        Assert.Equal(0.75f, first.Value);
    }

    [Fact]
    public void CallbacksKeepTheirOrderAcrossTheRunningFrames()
    {
        var box = new Box();
        var events = new List<string>();
        box.To(1f, 1f).SetLoops(2)
            .OnPlay(() => events.Add("play"))
            .OnStart(() => events.Add("start"))
            .OnUpdate(() => events.Add("update " + box.Value))
            .OnComplete(() => events.Add("complete"))
            .OnKill(() => events.Add("kill"));
        Frames(6, 0.5f);
        Assert.Equal(
            ["play", "start", "update 0.5", "update 1", "update 0.5", "update 1", "complete", "kill"],
            events);
    }

    /// <summary>The value of a fresh endless linear tween of 0 to 1 at <paramref name="time"/>.</summary>
    private static float FreshValueAt(float duration, LoopType type, float time)
    {
        var box = new Box();
        Tweener t = box.To(1f, duration).SetLoops(-1, type);
        t.Goto(time);
        t.Kill();
        return box.Value;
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void LaterCyclesShowWhatAFreshTweenShowsAtTheSameTime(LoopType type)
    {
        // Jumps back and forth, onto cycle ends and just beside them, so that the cycle found last time is wrong.
        float[] times = [2.6f, 2.625f, 3f, 2.9999998f, 3.0000002f, 1.5f, 4.5f, 4.25f, 3.75f, 1000.25f, 999.75f, 1000f, 0.75f, 2.25f];
        var box = new Box();
        Tweener warm = box.To(1f, 0.75f).SetLoops(-1, type);
        foreach (float time in times)
        {
            warm.Goto(time);
            Assert.Equal(FreshValueAt(0.75f, type, time), box.Value);
        }

        // A new cycle duration is not split with the cycles of the old one.
        warm.Goto(2.6f);
        warm.Goto(0.25f);
        warm.ChangeEndValue(1f, 0.5f);
        warm.Goto(2.4f);
        Assert.Equal(FreshValueAt(0.5f, type, 2.4f), box.Value);
    }

    [Fact]
    public void FramesOverManyCyclesMatchAFreshTweenAtEachTime()
    {
        var box = new Box();
        box.To(1f, 0.75f).SetLoops(-1, LoopType.Yoyo);
        for (int frame = 1; frame <= 40; frame++)
        {
            Frames(1, 0.125f);
            Assert.Equal(FreshValueAt(0.75f, LoopType.Yoyo, frame * 0.125f), box.Value);
        }
    }
}
