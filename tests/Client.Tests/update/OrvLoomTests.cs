/*
 * Exercises a dispatcher that carries actions from any thread to the main thread and runs
 * background actions under a cap. Queued actions do nothing until the scope pumps frames, so each
 * test queues first, then advances a chosen number of frames of known length and looks at what
 * ran. The dispatcher is a single static instance that Release drops and later use creates again,
 * so tests that depend on a fresh one call Release first.
 */
using Engine;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>The main-thread dispatcher: queued and delayed actions by frame and game time, failures, release, the worker cap.</summary>
[Collection("Engine")]
public sealed class OrvLoomTests : IDisposable
{
    private readonly UpdateScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void DelayedActionsRunOnceInTheFirstFrameAtOrAfterTheirDueTimeAfterThePlainActions()
    {
        var ran = new List<string>();
        _scope.Frames(1, 0.25);
        OrvLoom.QueueOnMainThread(() => ran.Add("delayed"), 1f);
        OrvLoom.QueueOnMainThread(() => ran.Add("negative"), -1f);
        // Queued last but expected first: a frame runs its plain actions before the delayed ones
        // that are due, even one whose negative delay made it due at once.
        OrvLoom.QueueOnMainThread(() =>
        {
            ran.Add("plain");
            // An action queued while a batch is running belongs to the next frame, so an action
            // that keeps requeueing itself cannot hold up the current one.
            OrvLoom.QueueOnMainThread(() => ran.Add("queued by an action"));
        });

        _scope.Frames(1, 0.25);
        Assert.Equal(["plain", "negative"], ran);
        _scope.Frames(1, 0.25);
        Assert.Equal(["plain", "negative", "queued by an action"], ran);
        // This third frame brings the time since queueing to 0.75 s, still short of the 1 s delay;
        // the fourth reaches 1.0 s exactly, which counts as due.
        _scope.Frames(1, 0.25);
        Assert.DoesNotContain("delayed", ran);
        _scope.Frames(1, 0.25);
        Assert.Equal("delayed", ran[^1]);
        _scope.Frames(4, 0.25);
        Assert.Single(ran, r => r == "delayed");
        Assert.Equal(OrvLoom.ObjectName, OrvLoom.Current!.gameObject.name);
    }

    [Fact]
    public void AThrowingActionIsLoggedAndTheRestOfItsBatchRuns()
    {
        var ran = new List<int>();
        OrvLoom.QueueOnMainThread(() => ran.Add(1));
        OrvLoom.QueueOnMainThread(() => throw new InvalidOperationException("boom"));
        OrvLoom.QueueOnMainThread(() => ran.Add(3));
        // The second throw is among the delayed actions, so the plain and the delayed batch are
        // each shown to survive a failure in their midst.
        OrvLoom.QueueOnMainThread(() => throw new InvalidOperationException("late boom"), -1f);
        OrvLoom.QueueOnMainThread(() => ran.Add(4), -1f);
        _scope.Frames(1);
        Assert.Equal([1, 3, 4], ran);
        Assert.True(_scope.LoggedAny(LogType.Error, "boom"));
    }

    [Fact]
    public void AReleasedDispatcherDropsItsActionsAndIsCreatedAgainOnNextUse()
    {
        OrvLoom.Release();
        var ran = new List<string>();
        OrvLoom first = OrvLoom.Current!;
        OrvLoom.QueueOnMainThread(() => ran.Add("dropped"));
        OrvLoom.Release();
        // Queued when no dispatcher exists: this action must be held and run by the new one, while
        // the action queued before the release is lost with the old one.
        OrvLoom.QueueOnMainThread(() => ran.Add("kept"));
        _scope.Frames(2);
        Assert.Equal(["kept"], ran);
        Assert.NotSame(first, OrvLoom.Current);
        Assert.Single(SceneManager.GetAllRootObjects(), o => o.name == OrvLoom.ObjectName);
    }

    [Fact]
    public void ANinthWorkerActionWaitsUntilOneOfTheEightRunningEnds()
    {
        using var release = new ManualResetEventSlim();
        using var started = new CountdownEvent(OrvLoom.maxThreads);
        for (int i = 0; i < OrvLoom.maxThreads; i++)
            OrvLoom.RunAsync(() =>
            {
                started.Signal();
                release.Wait(TimeSpan.FromSeconds(20));
            });
        // All the slots must be taken before the ninth action is offered, otherwise it could start
        // at once and the test would prove nothing.
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        using var ninthRan = new ManualResetEventSlim();
        using var returned = new ManualResetEventSlim();
        // RunAsync blocks its caller while the cap is reached, so the ninth call is made on a
        // thread of its own; on the test thread it would wait for a release that comes only later.
        new Thread(() =>
        {
            OrvLoom.RunAsync(ninthRan.Set);
            returned.Set();
        })
        { IsBackground = true }.Start();
        Assert.False(returned.Wait(200));
        Assert.Equal(OrvLoom.maxThreads, OrvLoom.RunningThreads);
        release.Set();
        Assert.True(returned.Wait(TimeSpan.FromSeconds(20)));
        Assert.True(ninthRan.Wait(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void WorkersQueueingRightAfterAReleaseLoseNothingAndMakeOneDispatcherOnTheMainThread()
    {
        const int Workers = 8;
        int mainThread = Environment.CurrentManagedThreadId;
        // The race depends on timing, so it is repeated.
        for (int round = 0; round < 20; round++)
        {
            // Reading Current makes sure a dispatcher exists, so that the Release below has one to
            // drop in each round.
            OrvLoom.Current!.ToString();
            OrvLoom.Release();
            var ran = new System.Collections.Concurrent.ConcurrentBag<(int Worker, int Thread)>();
            using var gate = new Barrier(Workers);
            var threads = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
            {
                // The barrier lets the workers go together, so that their first uses after the
                // release collide as closely as possible.
                gate.SignalAndWait();
                OrvLoom.QueueOnMainThread(() => ran.Add((w, Environment.CurrentManagedThreadId)));
                _ = OrvLoom.Current;
            })
            { IsBackground = true }).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(20))));
            _scope.Frames(2);
            // Sorting removes the arrival order, which is not fixed; a lost action would leave a
            // gap and one run twice would add a number.
            Assert.Equal(Enumerable.Range(0, Workers), ran.Select(r => r.Worker).Order());
            Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
            Assert.Single(SceneManager.GetAllRootObjects(), o => o.name == OrvLoom.ObjectName && !o.IsDestroyed);
        }
    }

    [Fact]
    public void ADelayedActionQueuedFromAWorkerBeforeAnyDispatcherExistsRunsWhenDue()
    {
        OrvLoom.Release();
        var ran = new List<string>();
        var worker = new Thread(() => OrvLoom.QueueOnMainThread(() => ran.Add("late"), 0.5f)) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)));
        // Two frames of 0.2 s make 0.4 s, less than the 0.5 s delay; the next two pass it at 0.6
        // s.
        _scope.Frames(2, 0.2);
        Assert.Empty(ran);
        _scope.Frames(2, 0.2);
        Assert.Equal(["late"], ran);
    }
}
