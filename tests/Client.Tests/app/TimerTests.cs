/*
 * Checks the timer service, its scheduler, the fixed-step list and the server clock. Tests through
 * TimerMgr advance time with the scope's frames, given in seconds, while tests of TimeScheduler
 * and FixedStepTimerList pass in a clock of their own in milliseconds and call Pass directly.
 * Together they pin when a deadline counts as reached, in which order kinds of timers run, and how
 * timers added or removed by a callback affect the current pass. TimerMgr creates its service on
 * first use, so most tests set a timer without initialising it.
 */
using Client.App;
using Engine;
using OrvTimer;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class TimerTests
{
    [Fact]
    public void CountDownTicksWholeSecondsLeftThenEndsOnceAndDropsItsTick()
    {
        using var scope = new AppScope();
        var ticks = new List<int>();
        var ends = new List<int>();
        int id = TimerMgr.SetCountDown(3, ends.Add, (_, left) => ticks.Add(left));
        Assert.True(id > 0);
        // Eight half-second frames make 4 s, one more than the countdown needs.
        for (int i = 0; i < 8; i++)
            scope.Frames(1, 0.5);
        // Passes at 1, 2 and 3 s: 2, 1 and 0 whole seconds left; the end comes once the clock is past 3 s.
        Assert.Equal([2, 1, 0], ticks);
        Assert.Equal([id], ends);
        // Two more seconds show that the finished timer is really gone.
        scope.Frames(4, 0.5);
        Assert.Single(ends);
    }

    [Fact]
    public void DeadlineEqualToNowFiresOnlyOnceTheClockIsPastIt()
    {
        using var scope = new AppScope();
        int fired = 0;
        TimerMgr.Initilize();
        // Times are in milliseconds, so the 0.1 s frame below lands exactly on the deadline.
        // Equality does not fire; one more millisecond does.
        double deadline = TimerMgr.GetNowTime() + 100;
        TimerMgr.SetDeadLine(deadline, _ => fired++);
        scope.Frames(1, 0.1);
        Assert.Equal(0, fired);
        scope.Frames(1, 0.001);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void MillisecondHandlerDropsTheExcessSoA100msHandlerFiresEveryFourth33msFrame()
    {
        using var scope = new AppScope();
        var frames = new List<int>();
        int frame = 0;
        // Passes come at 33, 66, 99 and 132 ms. The handler fires at 132 and counts its next 100
        // ms from there, so it is due again at frame 8 (264 ms). If the extra 32 ms were carried
        // over, it would fire at frames 4, 7 and 10.
        TimerMgr.SetEveryMillSecond((_, left) => frames.Add(frame), 100);
        // The loop uses the outer variable, so the handler records the number of the frame in
        // which it runs.
        for (frame = 1; frame <= 12; frame++)
            scope.Frames(1, 0.033);
        Assert.Equal([4, 8, 12], frames);
    }

    [Fact]
    public void FailingCallbacksAreLoggedAndTheOthersStillRun()
    {
        using var scope = new AppScope();
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        int second = 0;
        // The failing countdown is set first, so the second one only fires if the scheduler goes
        // on after an exception.
        TimerMgr.SetCountDown(0.1, _ => throw new InvalidOperationException("boom"));
        TimerMgr.SetCountDown(0.1, _ => second++);
        TimerMgr.SetEveryMillSecond((_, _) => throw new InvalidOperationException("tick"), 0);
        scope.Frames(2, 0.2);
        Assert.Equal(1, second);
        Assert.Contains("CheckComplete error=boom", errors);
        Assert.Contains("EveryHandleData Call error=tick", errors);
    }

    [Fact]
    public void RemoveTakesAnyKindOfTimerAndIgnoresUnknownIds()
    {
        using var scope = new AppScope();
        int calls = 0;
        int a = TimerMgr.SetCountDown(0.1, _ => calls++);
        int b = TimerMgr.SetEverySecond((_, _) => calls++, 1);
        int c = TimerMgr.SetFixTimer(_ => calls++);
        TimerMgr.Remove(a);
        TimerMgr.Remove(b);
        TimerMgr.Remove(c);
        // Zero, negative and unused ids must be ignored without an exception.
        TimerMgr.Remove(0);
        TimerMgr.Remove(-1);
        TimerMgr.Remove(999999);
        scope.Frames(5, 1);
        Assert.Equal(0, calls);
        // Without a callback no timer is made, and -1 is returned in place of an id.
        Assert.Equal(-1, TimerMgr.SetCountDown(1, null));
        Assert.Equal(-1, TimerMgr.SetEveryMinute(null, 1));
    }

    [Fact]
    public void AWallClockJumpNeitherStallsNorRushesTimers()
    {
        using var scope = new AppScope();
        DateTime wall = new(2024, 1, 2, 3, 4, 5);
        ClockUtil.UseSources(null, () => wall);
        int ends = 0;
        TimerMgr.SetCountDown(2, _ => ends++);
        double before = TimerMgr.GetNowTime();
        // The wall clock jumps back five hours and later ahead three days, while the frames add
        // 1.0, 0.5 and 0.6 s. The 2 s countdown is still open at 1.5 s and ends at 2.1 s, so only
        // frame time counts.
        wall = wall.AddHours(-5);
        scope.Frames(1, 1.0);
        wall = wall.AddDays(3);
        scope.Frames(1, 0.5);
        Assert.Equal(0, ends);
        scope.Frames(1, 0.6);
        Assert.Equal(1, ends);
        Assert.Equal(2100, TimerMgr.GetNowTime() - before, 3);
    }

    [Fact]
    public void FixedHandlersTakeTurnsWithinTheBudget()
    {
        double now = 0;
        var list = new FixedStepTimerList(() => now);
        var order = new List<string>();
        // Each handler uses up the whole 16 ms budget, so one runs per frame, in turn.
        list.Add(_ => { order.Add("A"); now += 16; });
        list.Add(_ => { order.Add("B"); now += 16; });
        list.Add(_ => { order.Add("C"); now += 16; });
        // Each pass has to resume after the handler that ran last; if it started from the front
        // again, A would use up the budget each time and B and C would never run.
        for (int i = 0; i < 6; i++)
            list.Pass(0.016f);
        Assert.Equal(["A", "B", "C", "A", "B", "C"], order);
    }

    /// <summary>
    /// A positive rate gives 1000 divided by the rate in whole milliseconds, so 30 gives 33. Zero
    /// and negative rates give 16.
    /// </summary>
    [Theory]
    [InlineData(20f, 50)]
    [InlineData(0f, 16)]
    [InlineData(-3f, 16)]
    [InlineData(30f, 33)]
    public void FrameRateSetsTheBudget(float rate, int budget)
    {
        var list = new FixedStepTimerList(() => 0);
        list.SetFrameRate(rate);
        Assert.Equal(budget, list.Budget);
    }

    [Fact]
    public void RemovingAHandlerDuringAPassLeavesItInThatPass()
    {
        double now = 0;
        var scheduler = new TimeScheduler(() => now, _ => false);
        var fired = new List<string>();
        int second = 0;
        // The variable is captured, not its value, so the callback sees the id assigned on the
        // next line. At 20 ms both handlers are due and the second still fires after its removal;
        // at 40 ms only the first is left.
        scheduler.SetEveryMillSecond((_, _) => { fired.Add("first"); scheduler.Remove(second); }, 10);
        second = scheduler.SetEveryMillSecond((_, _) => fired.Add("second"), 10);
        now = 20;
        scheduler.Pass();
        now = 40;
        scheduler.Pass();
        Assert.Equal(["first", "second", "first"], fired);
    }

    [Fact]
    public void TimersAddedDuringAPassAreFirstConsideredInTheNextPass()
    {
        double now = 0;
        var scheduler = new TimeScheduler(() => now, _ => false);
        var fired = new List<string>();
        // An interval of 0 makes the handler due in each pass.
        scheduler.SetEveryMillSecond((_, _) => fired.Add("running"), 0);
        scheduler.SetCountDown(0.01, _ =>
        {
            fired.Add("end");
            scheduler.SetEveryMillSecond((_, _) => fired.Add("added by end"), 0);
            scheduler.SetCountDown(0, _ => fired.Add("countdown added by end"), null);
        }, null);
        scheduler.SetEverySecond((_, _) =>
        {
            fired.Add("second");
            scheduler.SetEveryMillSecond((_, _) => fired.Add("added by second"), 0);
        }, 1);
        now = 1000;
        scheduler.Pass();
        // Countdowns run first, then second timers, then millisecond timers, although the
        // millisecond one was set first. Those added by the first two wait, even though their own
        // kind had not yet run in this pass.
        Assert.Equal(["end", "second", "running"], fired);
        fired.Clear();
        now = 1001;
        scheduler.Pass();
        // The countdown of zero length was set at 1000 and is past due at 1001. The second timer
        // is absent because its next second has only begun.
        Assert.Equal(["countdown added by end", "running", "added by end", "added by second"], fired);
    }

    [Fact]
    public void EndCallbackOfADestroyedObjectIsNotCalledButTheTimerEnds()
    {
        using var scope = new AppScope();
        var obj = new SceneObject("holder");
        var holder = obj.AddComponent<CallbackHolder>();
        // The callback is bound to the component, which is how the service can tell that its
        // target has been destroyed.
        int id = TimerMgr.SetCountDown(0.1, holder.End);
        SceneObject.DestroyImmediate(obj);
        scope.Frames(1, 0.2);
        Assert.Equal(0, holder.Calls);
        Assert.False(TimerMgr.Instance!.scheduler!.deadlines.ContainsKey(id));
    }

    [Fact]
    public void IdsAreUniqueAcrossThreads()
    {
        using var scope = new AppScope();
        var ids = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 4, _ =>
        {
            for (int i = 0; i < 1000; i++)
                ids.Add(ClockUtil.NextId());
        });
        // Four threads drawing 1000 ids each must give exactly 1 to 4000, with no gap or repeat.
        // This also needs the counter to start afresh in the scope, with no id drawn earlier.
        Assert.Equal(Enumerable.Range(1, 4000), ids.Order());
    }

    /// <summary>
    /// The count starts at 08:00 on 1 January 1970, so that moment gives 0 and 1.5 s later gives
    /// 1500.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1500, 1500)]
    public void MsSinceEpochCountsFrom1970At8(int addMs, double expected) =>
        Assert.Equal(expected, ClockUtil.MsSinceEpoch(new DateTime(1970, 1, 1, 8, 0, 0).AddMilliseconds(addMs)));

    [Fact]
    public void ServerClockAddsWhole100msStepsOfMonotonicTime()
    {
        using var scope = new AppScope();
        // Without a clock the time is 0, and it is 0 again after Release.
        Assert.Equal(0, ServerClock.GetTime());
        ServerClock.Create();
        ServerClock.SetServerTime(5000);
        Assert.Equal(5000, ServerClock.GetTime());
        scope.Clock.Advance(0.099);
        Assert.Equal(5000, ServerClock.GetTime());
        scope.Clock.Advance(0.252);
        // 99 ms and 252 ms add up to 351 ms, which is three whole steps: 5000 + 300. The clock was
        // advanced without running a frame, so the time is worked out when it is asked for.
        Assert.Equal(5300, ServerClock.GetTime());
        ServerClock.SetServerTime(9000);
        // A new server time restarts the count, so the steps already passed are not added to 9000.
        Assert.Equal(9000, ServerClock.GetTime());
        scope.Clock.Advance(0.1);
        Assert.Equal(9100, ServerClock.GetTime());
        ServerClock.Release();
        Assert.Equal(0, ServerClock.GetTime());
    }

    [Fact]
    public void ATimerSetInTheFrameOfAReleaseGetsAServiceThatLives()
    {
        using var scope = new AppScope();
        TimerMgr.Initilize();
        TimerMgr.Release();
        var ends = new List<int>();
        // Set in the same frame as the release, so it must go to a new service and not to the one
        // being torn down.
        int id = TimerMgr.SetCountDown(1, ends.Add);
        scope.Frames(4, 0.5);
        Assert.Equal([id], ends);
        Assert.NotNull(TimerMgr.Instance);
        // A destroyed component can still be a non-null reference, so being alive is checked
        // separately.
        Assert.True(SceneObject.IsAlive(TimerMgr.Instance));
    }

    private sealed class CallbackHolder : Behaviour
    {
        public int Calls;

        public void End(int id) => Calls++;
    }
}
