/*
 * Follows single tweens through their life: reading the start, waiting out a delay, easing,
 * looping, completing and being killed. Most tests tween a Box, whose To method sets a linear
 * ease, and step time with Frames, so values can be worked out by hand. Callback counters show how
 * often an event fired, which the value alone cannot.
 */
namespace Tween.Tests;

[Collection("Engine")]
public class TweenerTests : TweenFixture
{
    [Fact]
    public void TweenMovesFromTheCurrentValueFrameByFrame()
    {
        var box = new Box { Value = 10f };
        int completed = 0;
        int killed = 0;
        Tweener t = box.To(20f, 1f).OnComplete(() => completed++).OnKill(() => killed++);

        // Creating the tween changes nothing; the value first moves on an update.
        Assert.Equal(10f, box.Value);
        Frames(1, 0.25f);
        Assert.Equal(12.5f, box.Value, 1e-4f);
        Frames(2, 0.25f);
        Assert.Equal(17.5f, box.Value, 1e-4f);
        Assert.True(t.IsPlaying());
        Frames(1, 0.25f);
        // The end is compared exactly: the last step must set the end value itself, not a sum that
        // comes close.
        Assert.Equal(20f, box.Value);
        Assert.Equal(1, completed);
        Assert.Equal(1, killed);
        Assert.False(t.IsActive);
        // More frames after the end must not complete the tween a second time.
        Frames(4, 0.25f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void DelayHoldsTheTweenAndPassesOnTheRemainder()
    {
        var box = new Box();
        int started = 0;
        box.To(1f, 1f).SetDelay(0.5f).OnStart(() => started++);
        Frames(1, 0.3f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(0, started);
        // The delay ends 0.1 s before this frame does, and that remainder is played at once
        // instead of being lost.
        Frames(1, 0.3f);
        Assert.Equal(1, started);
        Assert.Equal(0.1f, box.Value, 1e-4f);
    }

    [Fact]
    public void DefaultEaseAppliesWhenUnset()
    {
        var box = new Box();
        // Built without Box.To, which would set a linear ease. The default eases out: halfway
        // gives 1 - 0.5² = 0.75.
        Tweens.To(() => box.Value, v => box.Value = v, 1f, 1f);
        Frames(1, 0.5f);
        Assert.Equal(0.75f, box.Value, 1e-5f);
    }

    /// <summary>
    /// Samples on a whole second show the end of the cycle just finished, so Restart gives 10 there
    /// and not 0. Incremental starts each cycle from the last end.
    /// </summary>
    public static TheoryData<LoopType, float[]> LoopCases => new()
    {
        // Samples every 0.5 s of a 1 s tween from 0 to 10, three cycles.
        { LoopType.Restart, [5f, 10f, 5f, 10f, 5f, 10f] },
        { LoopType.Yoyo, [5f, 10f, 5f, 0f, 5f, 10f] },
        { LoopType.Incremental, [5f, 10f, 15f, 20f, 25f, 30f] },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void LoopsRepeatByTheirType(LoopType type, float[] samples)
    {
        var box = new Box();
        int steps = 0;
        int completed = 0;
        box.To(10f, 1f).SetLoops(3, type).OnStepComplete(() => steps++).OnComplete(() => completed++);
        for (int i = 0; i < samples.Length; i++)
        {
            Frames(1, 0.5f);
            Assert.Equal(samples[i], box.Value, 1e-4f);
            // Integer division counts the finished cycles: samples 0 to 5 give 0, 1, 1, 2, 2, 3.
            Assert.Equal((i + 1) / 2, steps);
        }

        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void EndlessLoopsNeverComplete()
    {
        var box = new Box();
        int completed = 0;
        int steps = 0;
        Tweener t = box.To(4f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++).OnStepComplete(() => steps++);
        // 25.25 s hold 50 full cycles of 0.5 s and half of another. After an even number of cycles
        // the yoyo runs forwards, so the value is 2.
        Frames(101, 0.25f);
        Assert.Equal(0, completed);
        Assert.Equal(50, steps);
        Assert.Equal(2f, box.Value, 1e-3f);
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void ALargeStepCrossesSeveralCyclesAtOnce()
    {
        var box = new Box();
        int steps = 0;
        box.To(10f, 1f).SetLoops(5, LoopType.Incremental).OnStepComplete(() => steps++);
        // One step of 3.5 s ends three cycles, and the step callback fires for each of them. The
        // value is 3 × 10 plus half a cycle, 35.
        Frames(1, 3.5f);
        Assert.Equal(3, steps);
        Assert.Equal(35f, box.Value, 1e-4f);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStart()
    {
        var box = new Box { Value = 3f };
        box.To(2f, 1f).SetRelative();
        Frames(4, 0.25f);
        Assert.Equal(5f, box.Value, 1e-5f);
    }

    [Fact]
    public void SpeedBasedDurationFollowsFromTheDistance()
    {
        var box = new Box { Value = 2f };
        // With speed-based timing the 5 is units per second: a distance of 10 takes 2 s. The
        // duration is read after a frame, once the start is known.
        Tweener t = box.To(12f, 5f).SetSpeedBased();
        Frames(1, 1f);
        Assert.Equal(2f, t.Duration(), 1e-5f);
        Assert.Equal(7f, box.Value, 1e-4f);
        Frames(1, 1f);
        Assert.Equal(12f, box.Value);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void SnappingRoundsToWholeNumbers()
    {
        var box = new Box();
        box.To(10f, 1f).SetSnapping();
        Frames(1, 0.33f);
        Assert.Equal(3f, box.Value);
    }

    [Fact]
    public void UnscaledTweensUseTheUnscaledDelta()
    {
        var scaled = new Box();
        var unscaled = new Box();
        scaled.To(1f, 1f);
        unscaled.To(1f, 1f).SetUpdate(true);
        // Calls Update directly because Frames passes the same step for both times.
        Tweens.Update(0f, 0.5f);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 1e-5f);
    }

    [Fact]
    public void ZeroDurationTweenSetsTheEndOnTheNextUpdate()
    {
        var box = new Box();
        int completed = 0;
        box.To(7f, 0f).OnComplete(() => completed++);
        Frames(1, 0.016f);
        Assert.Equal(7f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void FloatFromToCallsTheSetter()
    {
        var seen = new List<float>();
        Tweens.Float(10f, 0f, 1f, seen.Add).SetEase(Ease.Linear);
        Frames(2, 0.5f);
        // The start value is given, not read, and the setter runs only on updates: 10 never
        // reaches the list.
        Assert.Equal([5f, 0f], seen);
    }
}
