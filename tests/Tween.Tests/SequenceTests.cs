/*
 * Plays sequences of tweens, intervals and callbacks and checks what their timeline shows at
 * chosen times. A test builds the timeline, steps it with Frames, which calls Tweens.Update
 * directly, then compares the Box values and the names gathered in log. Expected values are plain
 * fractions because Box.To sets a linear ease. The library's state is static, so the fixture
 * resets it around each test, and the shared xUnit collection keeps these classes from running in
 * parallel.
 */
namespace Tween.Tests;

[Collection("Engine")]
public class SequenceTests : TweenFixture
{
    private readonly List<string> log = new();

    /// <summary>
    /// Returns a closure, so a name enters the log when the callback fires, not when the sequence
    /// is built. The log therefore shows firing order.
    /// </summary>
    private Action Note(string what) => () => log.Add(what);

    [Fact]
    public void AppendRunsTweensOneAfterTheOther()
    {
        var box = new Box();
        Sequence s = Tweens.Sequence()
            .Append(box.To(10f, 1f).OnComplete(Note("a")))
            .Append(box.To(0f, 2f).OnStart(Note("b start")))
            .OnComplete(Note("seq"));
        Assert.Equal(3f, s.Duration());
        Frames(1, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
        Frames(1, 0.5f);
        Assert.Equal(10f, box.Value, 1e-4f);
        // At exactly 1 s the first tween ends and the second starts within the same update, so
        // both names are already there.
        Assert.Equal(["a", "b start"], log);
        Frames(1, 1f);
        // The second tween must read its start when its turn comes: from 10 to 0 over 2 s gives 5
        // after 1 s. A start read while building would have been 0.
        Assert.Equal(5f, box.Value, 1e-4f);
        Frames(1, 1f);
        Assert.Equal(0f, box.Value);
        Assert.Equal(["a", "b start", "seq"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void JoinAndInsertStartAtTheirTimes()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // Join shares the start of the tween appended before it (0 s), while Insert takes an
        // absolute time. At 1.5 s, a is at 3/4 of its way (3), b has ended (4) and c is 0.5 s into
        // its 2 s (1).
        Tweens.Sequence()
            .Append(a.To(4f, 2f))
            .Join(b.To(4f, 1f))
            .Insert(1f, c.To(4f, 2f));
        Frames(1, 0.5f);
        Assert.Equal((1f, 2f, 0f), (a.Value, b.Value, c.Value));
        Frames(1, 1f);
        Assert.Equal((3f, 4f, 1f), (a.Value, b.Value, c.Value));
        // The inserted tween runs from 1 s to 3 s and so stretches the timeline past the 2 s of
        // the appended one.
        Frames(1, 1.5f);
        Assert.Equal((4f, 4f, 4f), (a.Value, b.Value, c.Value));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void IntervalsAndCallbacksFireAtExactTimes()
    {
        var box = new Box();
        // The timeline is: "zero" at 0, "after prepend" at 0.5, the tween from 0.5 to 1.5, "two"
        // at 2 and "end" at 2.5. The inserted callbacks go by time, not by the order of these
        // calls, and do not lengthen the sequence.
        Sequence s = Tweens.Sequence()
            .PrependInterval(0.5f)
            .AppendCallback(Note("after prepend"))
            .Append(box.To(1f, 1f))
            .AppendInterval(1f)
            .AppendCallback(Note("end"))
            .InsertCallback(0f, Note("zero"))
            .InsertCallback(2f, Note("two"));
        Assert.Equal(2.5f, s.Duration());
        Frames(1, 0.25f);
        // A callback at time 0 must fire on the first update, although time only moves away from
        // it.
        Assert.Equal(["zero"], log);
        Frames(1, 0.25f);
        Assert.Equal(["zero", "after prepend"], log);
        Assert.Equal(0f, box.Value);
        Frames(2, 0.5f);
        Assert.Equal(1f, box.Value);
        Assert.Equal(["zero", "after prepend"], log);
        Frames(1, 0.5f);
        Assert.Equal(["zero", "after prepend", "two"], log);
        Frames(1, 0.5f);
        Assert.Equal(["zero", "after prepend", "two", "end"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void NestedTweensStartAndStopWithTheSequence()
    {
        var box = new Box();
        // The delay counts as part of the nested tween's length: 0.5 + 1 = 1.5 s.
        Tweener inner = box.To(10f, 1f).SetDelay(0.5f);
        Sequence s = Tweens.Sequence().Append(inner);
        Assert.Equal(1.5f, s.Duration());
        s.Pause();
        Frames(4, 0.5f);
        Assert.Equal(0f, box.Value);

        // A nested tween is driven by its sequence only.
        inner.Play();
        inner.Kill();
        Assert.True(inner.IsActive);

        s.Play();
        // One second into the sequence, 0.5 s went to the delay, so the tween is halfway.
        Frames(2, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
        // Killing the parent ends the nested tween too and leaves the value where it was, with no
        // jump to the end.
        s.Kill();
        Assert.False(inner.IsActive);
        Frames(2, 0.5f);
        Assert.Equal(5f, box.Value, 1e-4f);
    }

    [Fact]
    public void RestartLoopsResetTheNestedTweens()
    {
        var a = new Box();
        var b = new Box();
        int steps = 0;
        Tweens.Sequence().Append(a.To(2f, 1f)).Append(b.To(2f, 1f)).SetLoops(2, LoopType.Restart).OnStepComplete(() => steps++);
        Frames(4, 0.5f);
        // At exactly 2 s the finished cycle still shows its end values; the reset is seen only
        // once time moves into the next cycle.
        Assert.Equal((2f, 2f), (a.Value, b.Value));
        Frames(1, 0.5f);
        // Half a second into the second cycle b must be back at 0, although its own tween has not
        // begun again.
        Assert.Equal((1f, 0f), (a.Value, b.Value));
        Frames(3, 0.5f);
        Assert.Equal((2f, 2f), (a.Value, b.Value));
        Assert.Equal(2, steps);
    }

    [Fact]
    public void YoyoLoopsPlayTheTimelineBackwards()
    {
        var a = new Box();
        var b = new Box();
        Tweens.Sequence().Append(a.To(2f, 1f)).Append(b.To(2f, 1f)).AppendCallback(Note("end"))
            .InsertCallback(0f, Note("start")).SetLoops(2, LoopType.Yoyo);
        Frames(4, 0.5f);
        Assert.Equal(["start", "end"], log);
        // At 2.5 s the timeline is read at 4 - 2.5 = 1.5 s, so b is halfway back while a still
        // holds its end.
        Frames(1, 0.5f);
        Assert.Equal((2f, 1f), (a.Value, b.Value));
        Frames(2, 0.5f);
        Assert.Equal((1f, 0f), (a.Value, b.Value));
        Frames(1, 0.5f);
        Assert.Equal((0f, 0f), (a.Value, b.Value));
        // The backward pass fires "start" again on reaching 0, but the turning point at 2 s fires
        // "end" only once.
        Assert.Equal(["start", "end", "start"], log);
    }

    [Fact]
    public void CompletingASequenceCompletesEverything()
    {
        var a = new Box();
        var b = new Box();
        Sequence s = Tweens.Sequence()
            .Append(a.To(3f, 1f).OnComplete(Note("a")))
            .Append(b.To(3f, 1f).OnComplete(Note("b")))
            .AppendCallback(Note("cb"))
            .OnComplete(Note("seq"));
        // Completing runs the skipped callbacks in timeline order, and the sequence's own
        // OnComplete comes last.
        s.Complete();
        Assert.Equal((3f, 3f), (a.Value, b.Value));
        Assert.Equal(["a", "b", "cb", "seq"], log);
    }

    [Fact]
    public void KillingASequenceSkipsItsCallbacksUnlessCompleting()
    {
        var box = new Box();
        Sequence s = Tweens.Sequence().Append(box.To(3f, 1f).OnKill(Note("inner kill"))).AppendCallback(Note("cb")).OnKill(Note("kill"));
        Frames(1, 0.5f);
        s.Kill();
        // The sequence reports its kill before its nested tween does. "cb" sits at 1 s, was not
        // reached, and stays silent.
        Assert.Equal(["kill", "inner kill"], log);

        log.Clear();
        var other = new Box();
        Tweens.Sequence().Append(other.To(3f, 1f)).AppendCallback(Note("cb")).OnComplete(Note("done")).SetId(7);
        // With complete set, the kill by id first plays the rest of the timeline, so "cb" and
        // "done" both run and the value reaches its end.
        Tweens.Kill(7, complete: true);
        Assert.Equal(["cb", "done"], log);
        Assert.Equal(3f, other.Value);
    }

    [Fact]
    public void ARunningTweenCannotJoinASequence()
    {
        var box = new Box();
        Tweener t = box.To(3f, 1f);
        Frames(1, 0.5f);
        // The tween has already run on its own, so Append refuses it: no child is added, one
        // exception goes to the reporter instead of being thrown, and the tween plays on alone.
        Sequence s = Tweens.Sequence().Append(t);
        Assert.Equal(0, s.ChildCount);
        Assert.Single(Reported);
        Assert.True(t.IsPlaying());
    }

    [Fact]
    public void NestedSequencesRunInsideTheirParent()
    {
        var a = new Box();
        var b = new Box();
        Sequence inner = Tweens.Sequence().Append(a.To(1f, 1f)).Append(b.To(1f, 1f));
        Tweens.Sequence().AppendInterval(1f).Append(inner).OnComplete(Note("outer"));
        // At 1.5 s the inner sequence is 0.5 s into its own time, after the 1 s interval.
        Frames(3, 0.5f);
        Assert.Equal((0.5f, 0f), (a.Value, b.Value));
        Frames(3, 0.5f);
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.Equal(["outer"], log);
    }

    [Fact]
    public void SequenceRestartReplaysFromTheStart()
    {
        var box = new Box();
        // Without auto-kill the finished sequence stays alive, so it can be restarted below.
        Sequence s = Tweens.Sequence().Append(box.To(4f, 1f)).AppendCallback(Note("cb")).SetAutoKill(false);
        Frames(2, 0.5f);
        Assert.Equal(["cb"], log);
        s.Restart();
        // Restart rewinds the nested value at once, before another frame runs.
        Assert.Equal(0f, box.Value);
        Frames(1, 0.5f);
        Assert.Equal(2f, box.Value, 1e-4f);
        Frames(1, 0.5f);
        Assert.Equal(["cb", "cb"], log);
    }

    [Fact]
    public void ANestedLoopingTweenPlaysAllItsCycles()
    {
        var a = new Box();
        var b = new Box();
        // Both yoyo cycles count towards the length: 2 × 1 + 1 = 3 s. At 1.5 s, a is halfway back
        // down, and b starts at 2 s.
        Sequence s = Tweens.Sequence().Append(a.To(10f, 1f).SetLoops(2, LoopType.Yoyo)).Append(b.To(1f, 1f));
        Assert.Equal(3f, s.Duration());
        Frames(3, 0.5f);
        Assert.Equal((5f, 0f), (a.Value, b.Value));
        Frames(2, 0.5f);
        Assert.Equal(0f, a.Value, 1e-4f);
        Assert.Equal(0.5f, b.Value, 1e-4f);
    }

    [Fact]
    public void GotoShowsTheTimelineWithoutCallbacks()
    {
        var a = new Box();
        var b = new Box();
        Sequence s = Tweens.Sequence().Append(a.To(2f, 1f).OnComplete(Note("a"))).AppendCallback(Note("cb")).Append(b.To(2f, 1f));
        s.Goto(1.5f);
        Assert.Equal((2f, 1f), (a.Value, b.Value));
        Assert.Empty(log);
        s.Goto(0.5f);
        Assert.Equal((1f, 0f), (a.Value, b.Value));
        // Goto passed 1 s earlier without a callback and then went back to 0.5 s. Playing from
        // there to 1.5 s crosses 1 s for real, so both callbacks fire now.
        s.Play();
        Frames(1, 1f);
        Assert.Equal((2f, 1f), (a.Value, b.Value));
        Assert.Equal(["a", "cb"], log);
    }

    [Fact]
    public void SequenceDelayAndEaseShapeItsTimeline()
    {
        var box = new Box();
        // The sequence's ease bends its whole time while the nested tween stays linear: halfway
        // gives 0.5² = 0.25, and 0.25 × 4 = 1.
        Tweens.Sequence().Append(box.To(4f, 1f)).SetDelay(0.5f).SetEase(Ease.InQuad);
        Frames(1, 0.5f);
        Assert.Equal(0f, box.Value);
        Frames(1, 0.5f);
        Assert.Equal(1f, box.Value, 1e-4f);
    }

    [Fact]
    public void ASequenceOfCallbacksOnlyRunsThemOnce()
    {
        // Both callbacks sit at time 0, so their append order decides, and later frames must not
        // repeat them.
        Sequence s = Tweens.Sequence().AppendCallback(Note("one")).AppendCallback(Note("two"));
        Assert.Equal(0f, s.Duration());
        Frames(3, 0.1f);
        Assert.Equal(["one", "two"], log);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void CompletingAnEndlessSequenceEndsItsCurrentCycle()
    {
        var box = new Box();
        Sequence s = Tweens.Sequence().Append(box.To(4f, 1f)).SetLoops(-1, LoopType.Yoyo).OnComplete(Note("done"));
        Frames(3, 0.5f);
        Assert.Equal(2f, box.Value, 1e-4f);
        // At 1.5 s the second, backward cycle is running, and its end is 0. Completing goes there
        // rather than to 4, since an endless sequence has no last cycle.
        s.Complete();
        Assert.Equal(0f, box.Value, 1e-4f);
        Assert.Equal(["done"], log);
        Assert.False(s.IsActive);
    }
}
