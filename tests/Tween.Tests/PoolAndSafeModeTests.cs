/*
 * Covers how tween objects are pooled and reused, and how failures are confined to one tween. The
 * pool tests compare counters on Tweens (created, pooled, active) around SetCapacity, KillAll and
 * Clear. The others replace Tweens.IsTargetAlive or use a setter that throws, then run frames and
 * check that only the affected tween or sequence ends. Since a killed tween's object is handed out
 * again, a kept Tweener may later stand for another tween, which TweenRef can detect.
 */
namespace Tween.Tests;

[Collection("Engine")]
public class PoolAndSafeModeTests : TweenFixture
{
    [Fact]
    public void CapacityFillsThePoolsAndTheyGrowBeyondIt()
    {
        Tweens.SetCapacity(1000, 200);
        Assert.Equal(1000, Tweens.PooledTweens);
        Assert.Equal(200, Tweens.PooledSequences);
        // Read after the fill, so it already includes the 1000 pooled tweens, and the difference
        // below is growth alone.
        int created = Tweens.TweenersCreated;

        var box = new Box();
        for (int i = 0; i < 1200; i++)
        {
            box.To(1f, 1f);
        }

        // 1000 of the 1200 come from the pool, so only 200 are new.
        Assert.Equal(created + 200, Tweens.TweenersCreated);
        Tweens.KillAll();
        // The extra 200 go back as well: the pool keeps its grown size and is not cut to the
        // capacity, so the second batch creates nothing.
        Assert.Equal(1200, Tweens.PooledTweens);

        for (int i = 0; i < 1200; i++)
        {
            box.To(1f, 1f);
        }

        Assert.Equal(created + 200, Tweens.TweenersCreated);
    }

    /// <summary>
    /// Growth beyond the capacity makes objects a block at a time, but the counts show only those in use or pooled,
    /// across block ends, a later capacity fill (which takes the unused rest of a block first) and a clear.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 256)]
    [InlineData(0, 257)]
    [InlineData(10, 600)]
    public void GrowthCountsOnlyTheTweensHandedOut(int capacity, int running)
    {
        Tweens.SetCapacity(capacity, 0);
        var box = new Box();
        var seen = new HashSet<Tweener>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < running; i++)
        {
            // Compared by reference, this fails if an object is handed out again while its tween
            // is still running.
            Assert.True(seen.Add(box.To(1f, 1f)));
        }

        // With capacity 10 and 600 running, 600 are made and 10 - 10 = 0 stay pooled. The counts
        // hold only if the unused rest of a block is left out.
        int made = Math.Max(capacity, running);
        Assert.Equal(made, Tweens.TweenersCreated);
        Assert.Equal(capacity - Math.Min(capacity, running), Tweens.PooledTweens);
        Tweens.KillAll();
        Assert.Equal(made, Tweens.PooledTweens);

        // Nothing is running now, so the fill has to add exactly 100.
        Tweens.SetCapacity(made + 100, 0);
        Assert.Equal(made + 100, Tweens.TweenersCreated);
        Assert.Equal(made + 100, Tweens.PooledTweens);

        Tweens.Clear();
        Assert.Equal(0, Tweens.PooledTweens);
        box.To(2f, 1f);
        // Clear drops the pooled objects but does not reset the created count: made + 100 from
        // before, plus the one just started.
        Assert.Equal(made + 101, Tweens.TweenersCreated);
        Assert.Equal(0, Tweens.PooledTweens);
    }

    [Fact]
    public void ClearEmptiesThePoolsWithoutCompleting()
    {
        Tweens.SetCapacity(10, 5);
        var box = new Box();
        int completed = 0;
        box.To(5f, 1f).OnComplete(() => completed++);
        Tweens.Clear(destroy: true);
        Assert.Equal(0, Tweens.PooledTweens);
        Assert.Equal(0, Tweens.PooledSequences);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, completed);
        Assert.Equal(0f, box.Value);

        // The library stays usable afterwards.
        box.To(5f, 1f);
        Frames(1, 1f);
        Assert.Equal(5f, box.Value);
    }

    /// <summary>A reused tween object keeps nothing of the tween before it: id, callbacks, given start or end value.</summary>
    [Fact]
    public void AReusedTweenObjectStartsClean()
    {
        var box = new Box();
        var fired = new List<string>();
        // Gives the first tween an id, a start value and callbacks, so there is something to leak
        // into its successor.
        Tweener first = box.To(9f, 1f).SetId("old").ChangeStartValue(5f)
            .OnStart(() => fired.Add("start")).OnPlay(() => fired.Add("play")).OnComplete(() => fired.Add("complete"));
        first.OnKill(() => fired.Add("kill"));
        // No frame has run yet, so neither OnPlay nor OnStart has been called and only the kill is
        // recorded.
        first.Kill();
        Assert.Equal(["kill"], fired);
        fired.Clear();

        box.Value = 1f;
        Tweener second = box.To(3f, 1f);
        Assert.Same(first, second);
        Assert.Null(second.Id);
        Assert.False(Tweens.IsTweening("old"));
        Frames(1, 0.5f);
        // Half way from the current value 1 to 3. A start value of 5 left over from the first
        // tween would give 4.
        Assert.Equal(2f, box.Value);
        Frames(1, 0.5f);
        Assert.Equal(3f, box.Value);
        Assert.Empty(fired);
    }

    [Fact]
    public void ARefNoticesThatItsTweenObjectWasReused()
    {
        var box = new Box();
        Tweener first = box.To(1f, 1f);
        var handle = new TweenRef(first);
        Assert.Same(first, handle.Handle);
        first.Kill();
        Tweener second = box.To(2f, 1f);
        Assert.Same(first, second);
        // The object is the same one and is active again, so the ref has to tell its uses apart
        // and cannot rely on the reference.
        Assert.False(handle.IsValid);
        Assert.Null(handle.Handle);
        Assert.True(new TweenRef(second).IsValid);
    }

    [Fact]
    public void ATweenOnADeadTargetIsKilledQuietly()
    {
        var dead = new HashSet<object>();
        // The function looks into the set on each call, so adding owner later makes the target
        // dead from then on.
        Tweens.IsTargetAlive = o => !dead.Contains(o);
        var owner = new object();
        var box = new Box();
        int completed = 0;
        int killed = 0;
        Tweener t = box.To(10f, 1f).SetTarget(owner).OnComplete(() => completed++).OnKill(() => killed++);
        Frames(1, 0.5f);
        dead.Add(owner);
        Frames(1, 0.25f);
        Assert.False(t.IsActive);
        // The value stays where the last live frame left it: the target is checked before the
        // setter would write 7.5.
        Assert.Equal(5f, box.Value, 1e-4f);
        Assert.Equal((0, 1), (completed, killed));
        Assert.Empty(Reported);
    }

    [Fact]
    public void ADeadTargetInASequenceKillsTheSequence()
    {
        var dead = new HashSet<object>();
        Tweens.IsTargetAlive = o => !dead.Contains(o);
        var owner = new object();
        var box = new Box();
        var other = new Box();
        Sequence s = Tweens.Sequence().Append(other.To(1f, 1f)).Append(box.To(10f, 1f).SetTarget(owner));
        dead.Add(owner);
        // The owner is dead from the start, yet the first child still runs to its end at 1 s. The
        // third frame, at 1.5 s, reaches the child on the dead target, and the whole sequence ends
        // before box is written.
        Frames(3, 0.5f);
        Assert.False(s.IsActive);
        Assert.Equal(1f, other.Value);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void AThrowingSetterKillsTheTweenInSafeMode()
    {
        int calls = 0;
        Tweener bad = Tweens.To(() => 0f, _ => { calls++; throw new ObjectDisposedException("target"); }, 1f, 1f);
        var box = new Box();
        box.To(1f, 1f);
        Frames(2, 0.25f);
        // Two frames ran but the setter was called once, so the tween was dropped at its first
        // failure.
        Assert.Equal(1, calls);
        Assert.False(bad.IsActive);
        Assert.Single(Reported);
        Assert.Equal(0.5f, box.Value, 1e-4f);
    }

    [Fact]
    public void WithoutSafeModeAThrowingSetterIsStillContainedToItsTween()
    {
        // Turning safe mode off does not let the exception out of the frame: the tween created
        // after the failing one still reaches 0.5.
        Tweens.SafeMode = false;
        Tweener bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("x"), 1f, 1f);
        var box = new Box();
        box.To(1f, 1f);
        Frames(1, 0.5f);
        Assert.False(bad.IsActive);
        Assert.Equal(0.5f, box.Value, 1e-4f);
    }
}
