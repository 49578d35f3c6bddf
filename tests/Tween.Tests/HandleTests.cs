/*
 * Exercises the calls a caller makes on a running tween, such as Kill, Complete, Restart, Goto and
 * ChangeEndValue, and their counterparts on Tweens that select by id or target. The usual pattern
 * is to start a tween on a Box, run frames of a fixed length, make the call, then check the value
 * and the callback counts. The expected values follow a linear curve: 0.25 s of a one-second tween
 * from 0 to 10 gives 2.5.
 */
namespace Tween.Tests;

[Collection("Engine")]
public class HandleTests : TweenFixture
{
    /// <summary>
    /// The counts are summed over every tween passed to Track in a test. xUnit makes a new instance
    /// for each test, so they start at zero.
    /// </summary>
    private int completed;
    private int killed;
    private int updated;

    private Tweener Track(Tweener t) => t.OnComplete(() => completed++).OnKill(() => killed++).OnUpdate(() => updated++);

    [Fact]
    public void KillStopsWithoutCompleting()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f));
        Frames(1, 0.5f);
        t.Kill();
        // Brings the total to 1.5 s, past the tween's end, so a tween still running would show 10
        // and not 5.
        Frames(2, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
        Assert.Equal((0, 1), (completed, killed));
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndFirst()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f));
        Frames(1, 0.5f);
        t.Kill(true);
        Assert.Equal(10f, box.Value);
        // Completing and killing are both asked for here, yet each callback runs just once.
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void CompleteRunsTheCallbacksOnlyWhenAsked()
    {
        var a = new Box();
        var b = new Box();
        Tweener ta = Track(a.To(10f, 1f));
        Tweener tb = Track(b.To(10f, 1f));
        ta.Complete();
        Assert.Equal((1, 1), (completed, killed));
        // Still writes the end value and kills the tween, so killed rises to 2 while completed
        // stays at 1.
        tb.Complete(false);
        Assert.Equal(10f, b.Value);
        Assert.Equal((1, 2), (completed, killed));
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void CompleteBeforeTheFirstFrameReadsTheStartAndSetsTheEnd()
    {
        var box = new Box { Value = 2f };
        Track(box.To(4f, 1f).SetDelay(3f).SetId("late"));
        Assert.Equal(1, Tweens.Complete("late"));
        Assert.Equal(4f, box.Value);
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void CompletingAnEndlessLoopEndsItsCurrentCycle()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f).SetLoops(-1, LoopType.Incremental));
        // 2.5 s is half way through the third cycle. Incremental cycles run 0 to 10, 10 to 20 and
        // 20 to 30, so ending the current one gives 30.
        Frames(5, 0.5f);
        t.Complete();
        Assert.Equal(30f, box.Value, 1e-4f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AutoKillOffKeepsTheTweenForARestart()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f).SetAutoKill(false));
        Frames(3, 0.5f);
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());
        Assert.Equal(0, killed);
        // Overwrites the value so that the 0 below can only come from Restart, which writes the
        // kept start value at once and does not read 99 as a new start.
        box.Value = 99f;
        t.Restart();
        Assert.Equal(0f, box.Value);
        Frames(1, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void PauseAndPlayHoldAndResume()
    {
        var box = new Box();
        int played = 0;
        int paused = 0;
        Tweener t = box.To(10f, 1f).OnPlay(() => played++).OnPause(() => paused++);
        Frames(1, 0.25f);
        t.Pause();
        // A whole second passes while paused. None of it counts, so one more frame after Play
        // reaches 0.5 s and the value 5.
        Frames(4, 0.25f);
        Assert.False(t.IsPlaying());
        Assert.Equal(2.5f, box.Value, 1e-4f);
        t.Play();
        Frames(1, 0.25f);
        Assert.Equal(5f, box.Value, 1e-4f);
        // OnPlay runs at the first start and again on resuming, hence 2.
        Assert.Equal((2, 1), (played, paused));
    }

    [Fact]
    public void RewindGoesBackToTheStartAndPauses()
    {
        var box = new Box { Value = 1f };
        Tweener t = box.To(11f, 1f).SetDelay(0.5f);
        // The first frame is used up by the delay and the second runs 0.5 s of the tween: 1 + 10 ×
        // 0.5 = 6.
        Frames(2, 0.5f);
        Assert.Equal(6f, box.Value, 1e-4f);
        t.Rewind();
        Assert.Equal(1f, box.Value);
        Assert.False(t.IsPlaying());
        t.Play();
        // Rewinding also brings the delay back, so this frame only waits and the value stays at 1.
        Frames(1, 0.5f);
        Assert.Equal(1f, box.Value);
        Frames(1, 0.5f);
        Assert.Equal(6f, box.Value, 1e-4f);
    }

    [Fact]
    public void GotoShowsTheValueAtThatTime()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f).SetLoops(2, LoopType.Yoyo));
        // 1.25 s is 0.25 s into the second cycle, which runs backwards: 10 - 2.5 = 7.5. Elapsed()
        // counts across cycles and Elapsed(false) within the current one. The jump leaves the
        // tween paused and runs no OnUpdate.
        t.Goto(1.25f);
        Assert.Equal(7.5f, box.Value, 1e-4f);
        Assert.False(t.IsPlaying());
        Assert.Equal(1.25f, t.Elapsed(), 1e-5f);
        Assert.Equal(0.25f, t.Elapsed(false), 1e-5f);
        Assert.Equal(1, t.CompletedLoops());
        Assert.Equal(0, updated);
        // Playing on from 0.5 s, one frame reaches 0.75 s in the first cycle, which is 7.5 on the
        // way up.
        t.Goto(0.5f, andPlay: true);
        Frames(1, 0.25f);
        Assert.Equal(7.5f, box.Value, 1e-4f);
    }

    [Fact]
    public void ChangeEndValueKeepsTheStartAndTheTime()
    {
        var box = new Box();
        Tweener t = box.To(10f, 1f);
        Frames(1, 0.5f);
        // The value changes at once, without a frame: half way from 0 to 20 is 10.
        t.ChangeEndValue(20f);
        Assert.Equal(10f, box.Value, 1e-4f);
        Frames(1, 0.5f);
        Assert.Equal(20f, box.Value);
    }

    [Fact]
    public void ChangeEndValueWithDurationAndSnappedStart()
    {
        var box = new Box();
        Tweener t = box.To(10f, 1f).SetAutoKill(false);
        Frames(1, 0.5f);
        // Snapping makes the current value 5 the new start, so the restarted tween runs 5 to 15 in
        // 2 s and shows 10 after 1 s. With the old start of 0 it would show 7.5.
        t.ChangeEndValue(15f, 2f, snapStartValue: true);
        t.Restart();
        Frames(1, 1f);
        Assert.Equal(10f, box.Value, 1e-4f);
    }

    [Fact]
    public void SetDelayBeforeTheStartPostponesIt()
    {
        var box = new Box();
        Tweener t = box.To(10f, 1f);
        t.SetDelay(1f);
        Frames(1, 0.5f);
        Assert.Equal(0f, box.Value);
        // The total is now 1.5 s: 1 s of delay and 0.5 s of running.
        Frames(2, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
        Assert.Equal(1f, t.Delay);
    }

    [Fact]
    public void KillByTargetOrIdAndCompleteByTarget()
    {
        var owner = new object();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        Track(a.To(10f, 1f).SetTarget(owner));
        Track(b.To(10f, 1f).SetId("fade"));
        Track(c.To(10f, 1f).SetTarget(owner));
        Assert.True(Tweens.IsTweening(owner));
        Assert.Equal(1, Tweens.Kill("fade"));
        Assert.Equal((0, 1), (completed, killed));
        // The tween with the id is gone, so the two on owner are left. Completing them also kills
        // them, which moves both counts by 2.
        Assert.Equal(2, Tweens.Complete(owner));
        Assert.Equal(10f, a.Value);
        Assert.Equal(10f, c.Value);
        Assert.Equal((2, 3), (completed, killed));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillAllCompletesEachWhenAsked()
    {
        var a = new Box();
        var b = new Box();
        Track(a.To(10f, 1f));
        Track(b.To(10f, 1f));
        Assert.Equal(2, Tweens.KillAll(true));
        Assert.Equal((2, 2), (completed, killed));
        Assert.Equal(10f, b.Value);

        // Starts from the 10 left by the completed tween. Killed without completing before any
        // frame, it must leave that 10 in place.
        Track(a.To(0f, 1f));
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal((2, 3), (completed, killed));
        Assert.Equal(10f, a.Value);
    }

    [Fact]
    public void CallsOnAKilledTweenAreIgnored()
    {
        var box = new Box();
        Tweener t = box.To(10f, 1f);
        t.Kill();
        // No tween is created after the kill, so the object has not been reused and these calls
        // still meet a dead tween.
        t.Play();
        t.Restart();
        t.Complete();
        t.Goto(0.5f);
        t.ChangeEndValue(3f);
        Assert.Equal(0f, box.Value);
        Assert.False(t.IsPlaying());
        Assert.False(t.IsComplete());
    }

    [Fact]
    public void AThrowingCallbackIsReportedAndOthersRun()
    {
        var a = new Box();
        var b = new Box();
        a.To(1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.To(1f, 0.5f).OnComplete(() => completed++);
        Frames(1, 0.5f);
        Assert.Equal(1, completed);
        Assert.Single(Reported);
        Assert.Equal(1f, b.Value);
    }

    [Fact]
    public void KillingInsideACallbackIsSafe()
    {
        var a = new Box();
        var b = new Box();
        Tweener tb = b.To(10f, 1f);
        // Both tweens are in the same frame's pass when this callback kills the other one, so the
        // running set changes while it is being walked.
        a.To(1f, 0.5f).OnComplete(() => tb.Kill());
        Frames(1, 0.5f);
        Frames(1, 0.5f);
        Assert.False(tb.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void RestartFromTheCompletionCallbackKeepsTheTweenAlive()
    {
        var box = new Box();
        // Declared before the assignment because the callback captures it; it is set by the time a
        // frame can run the callback.
        Tweener? t = null;
        t = box.To(10f, 1f).OnComplete(() =>
        {
            if (++completed == 1)
            {
                t!.Restart();
            }
        });
        // One second ends the first run. The restart inside OnComplete has to win over the
        // automatic kill that would follow, and it puts the value back to 0.
        Frames(2, 0.5f);
        Assert.True(t.IsActive);
        Assert.Equal(0f, box.Value);
        Frames(2, 0.5f);
        Assert.Equal(2, completed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void AShorterDurationPastTheElapsedTimeCompletesOnTheNextUpdate()
    {
        var box = new Box();
        Tweener t = Track(box.To(10f, 2f));
        Frames(3, 0.5f);
        // 1.5 s have elapsed and the new duration is 1 s, so the tween is already past its end.
        // The change itself does not complete it; the next frame does, however short.
        t.ChangeEndValue(20f, 1f);
        Assert.Equal(0, completed);
        Frames(1, 0.1f);
        Assert.Equal(20f, box.Value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void RestartOnADeadTargetKillsItQuietly()
    {
        var owner = new object();
        bool alive = true;
        Tweens.IsTargetAlive = _ => alive;
        var box = new Box();
        Tweener t = Track(box.To(10f, 1f).SetTarget(owner).SetAutoKill(false));
        Frames(1, 0.5f);
        alive = false;
        // The target check happens inside Restart, so the tween is dead before another frame runs.
        // OnKill runs and OnComplete does not.
        t.Restart();
        Assert.False(t.IsActive);
        Assert.Equal((0, 1), (completed, killed));
    }
}
