/*
 * Checks the event system's contract: Dispatch only queues a call, and handlers run later, when a
 * frame drains the queue on the main thread. Each test that needs the queue opens Scope, which
 * builds an AppScope and starts OrvEventTrigger, then registers handlers, dispatches, and steps
 * time with scope.Frames. Nothing is delivered until such a step, and drains are at least 10 ms
 * apart, so most steps use 0.02 seconds. Listener tables, dispatchers, widgets and the global
 * dispatcher all feed the same trigger queue.
 */
using Client.App;
using Engine;
using OrvEvent;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class EventTests
{
    /// <summary>
    /// The trigger is started after the AppScope exists. The caller owns the returned scope and
    /// must dispose it.
    /// </summary>
    private static AppScope Scope()
    {
        var scope = new AppScope();
        OrvEventTrigger.Initilize();
        return scope;
    }

    [Fact]
    public void SameHandlerTwiceKeepsOneEntryAndRemovingItLeavesNothingToQueue()
    {
        using var scope = Scope();
        var table = new EventListenerTable();
        int calls = 0;
        AppEventHandler handler = _ => calls++;
        table.AddListener("e", handler);
        table.AddListener("e", handler);
        table.Dispatch("e", null);
        // A frame of 20 ms is longer than the 10 ms drain gap, so this single step is enough to
        // deliver.
        scope.Frames(1, 0.02);
        Assert.Equal(1, calls);
        table.RemoveListener("e", handler);
        // The key outlives its last handler, so finding the key does not mean there is somebody to
        // call. Dispatch must still queue nothing, which the pending count of 0 below confirms.
        Assert.True(table.listeners.ContainsKey("e"));
        table.Dispatch("e", null);
        Assert.Equal(0, OrvEventTrigger.PendingCount);
    }

    [Fact]
    public void HandlersRunInOrderWithTheChainRegisteredAtDispatch()
    {
        using var scope = Scope();
        var dispatcher = new EventDispatcher();
        var seen = new List<string>();
        TriggerEventArgs? first = null;
        // Relies on running second: the earlier handler stores its argument object in first, and
        // this one checks that the whole chain shares that same instance.
        AppEventHandler b = a => { seen.Add("b"); Assert.Same(first, a); };
        dispatcher.AddListener("x", a => { seen.Add("a"); first = a; });
        dispatcher.AddListener("x", b);
        dispatcher.Dispatch("x", 1, "two");
        // Both changes fall between the dispatch and the frame that delivers it. The queued call
        // keeps the chain it was dispatched with, so b still runs and "late" does not.
        dispatcher.RemoveListener("x", b);
        dispatcher.AddListener("x", _ => seen.Add("late"));
        scope.Frames(1, 0.02);
        Assert.Equal(["a", "b"], seen);
        Assert.Equal("x", first!.EventName);
        Assert.Equal("two", first.GetData<string>());
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheRestOfTheChainAndQueueStillRun()
    {
        using var scope = Scope();
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var seen = new List<string>();
        var dispatcher = new EventDispatcher();
        // Registered first so that its exception threatens both the second handler of "x" and the
        // "y" call queued behind it.
        dispatcher.AddListener("x", _ => throw new InvalidOperationException("bad"));
        dispatcher.AddListener("x", _ => seen.Add("x2"));
        dispatcher.AddListener("y", _ => seen.Add("y"));
        dispatcher.Dispatch("x");
        dispatcher.Dispatch("y");
        scope.Frames(1, 0.02);
        Assert.Equal(["x2", "y"], seen);
        Assert.Single(errors, e => e.Contains("bad"));
    }

    [Fact]
    public void ADrainTakesOnlyWhatWasQueuedBeforeItBegan()
    {
        using var scope = Scope();
        var dispatcher = new EventDispatcher();
        int again = 0;
        dispatcher.AddListener("again", _ => again++);
        // Dispatches from inside a drain. If the drain also took entries added while it runs, a
        // handler that dispatches its own event could keep one frame busy forever.
        dispatcher.AddListener("start", _ => dispatcher.Dispatch("again"));
        dispatcher.Dispatch("start");
        scope.Frames(1, 0.02);
        Assert.Equal(0, again);
        // The nested call is still waiting, not lost; the next frame delivers it.
        Assert.Equal(1, OrvEventTrigger.PendingCount);
        scope.Frames(1, 0.02);
        Assert.Equal(1, again);
    }

    [Fact]
    public void DrainsAreAtLeast10msApartSoAt120FramesASecondEveryOtherFrameDelivers()
    {
        using var scope = Scope();
        var dispatcher = new EventDispatcher();
        var frames = new List<int>();
        int frame = 0;
        dispatcher.AddListener("tick", _ => frames.Add(frame));
        // Runs one long frame before counting, so the measured frames start from a fresh drain.
        scope.Frames(1, 0.02);
        // The handler captures this same loop variable, so it records the frame of delivery, not
        // of dispatch. A frame lasts about 8.3 ms: after frame 1 the gap is too short, after frame
        // 2 it is about 16.7 ms and both queued ticks arrive. The pattern repeats at 4 and 6.
        for (frame = 1; frame <= 6; frame++)
        {
            dispatcher.Dispatch("tick");
            scope.Frames(1, 1.0 / 120);
        }
        Assert.Equal([2, 2, 4, 4, 6, 6], frames);
    }

    [Fact]
    public void DispatchesFromAWorkerAndTheMainThreadArriveInQueueOrder()
    {
        using var scope = Scope();
        var dispatcher = new EventDispatcher();
        var seen = new List<object?>();
        var threads = new HashSet<int>();
        dispatcher.AddListener("n", a =>
        {
            seen.Add(a.GetData(0));
            threads.Add(Environment.CurrentManagedThreadId);
        });
        dispatcher.Dispatch("n", "main-1");
        var worker = new Thread(() => { for (int i = 0; i < 50; i++) dispatcher.Dispatch("n", i); });
        worker.Start();
        // Joining before the last dispatch fixes the queue order: main-1, then 0 to 49, then
        // main-2.
        worker.Join();
        dispatcher.Dispatch("n", "main-2");
        // Even the main thread's own dispatches are not delivered inline.
        Assert.Empty(seen);
        scope.Frames(1, 0.02);
        // A set with just this thread's id proves that no handler ran on the worker.
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.Equal(52, seen.Count);
        Assert.Equal("main-1", seen[0]);
        Assert.Equal(Enumerable.Range(0, 50).Cast<object?>(), seen.Skip(1).Take(50));
        Assert.Equal("main-2", seen[51]);
    }

    [Fact]
    public void DispatchesFromSeveralThreadsWhileFramesDrainAllArriveInEachThreadsOrder()
    {
        using var scope = Scope();
        var dispatcher = new EventDispatcher();
        var seen = new List<(int thread, int index)>();
        dispatcher.AddListener("n", a => seen.Add(((int)a.GetData(0)!, (int)a.GetData(1)!)));
        var workers = Enumerable.Range(1, 3)
            .Select(t => new Thread(() => { for (int i = 0; i < 2000; i++) dispatcher.Dispatch("n", t, i); }))
            .ToList();
        workers.ForEach(w => w.Start());
        // Keeps draining while the workers are still adding, so enqueueing and draining really
        // overlap.
        while (workers.Exists(w => w.IsAlive))
            scope.Frames(1, 0.02);
        workers.ForEach(w => w.Join());
        // Collects what was queued after the loop's last drain; without it the count could fall
        // short of 6000.
        scope.Frames(2, 0.02);
        Assert.Equal(6000, seen.Count);
        // Order is checked per thread only, because how the three threads interleave is up to the
        // scheduler.
        for (int t = 1; t <= 3; t++)
            Assert.Equal(Enumerable.Range(0, 2000), seen.Where(s => s.thread == t).Select(s => s.index));
    }

    [Fact]
    public void WidgetDispatchSendsItsIdAndTheCallersArray()
    {
        using var scope = Scope();
        var widget = new SceneObject("w").AddComponent<BaseWidget>();
        TriggerEventArgs? got = null;
        widget.AddListener("w", a => got = a);
        widget.Dispatch("w", 1, 2, 3);
        scope.Frames(1, 0.02);
        // Two values, not four: the widget's id comes first and the caller's three arguments stay
        // together as one array at index 1.
        Assert.Equal(2, got!.Length);
        Assert.Equal(widget.WidgetID, got.GetData(0));
        Assert.Equal(new object?[] { 1, 2, 3 }, (object?[])got.GetData(1)!);
    }

    [Fact]
    public void ReleaseDropsPendingCalls()
    {
        using var scope = Scope();
        int calls = 0;
        GlobalEventDispatcher.Instance.AddListener("x", _ => calls++);
        GlobalEventDispatcher.Instance.Dispatch("x");
        // Released before any frame runs, so the call is still queued. Starting the trigger again
        // and stepping two frames shows that the old entry does not carry over.
        OrvEventTrigger.Release();
        OrvEventTrigger.Initilize();
        scope.Frames(2, 0.02);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void ATriggerMadeInTheFrameOfAReleaseKeepsDelivering()
    {
        using var scope = Scope();
        int calls = 0;
        GlobalEventDispatcher.Instance.AddListener("x", _ => calls++);
        OrvEventTrigger.Release();
        OrvEventTrigger.Initilize();
        // No frame passes between the release and the restart, so these frames run whatever the
        // release left for later. The new trigger has to survive them and still deliver the
        // dispatch that follows.
        scope.Frames(2, 0.02);
        GlobalEventDispatcher.Instance.Dispatch("x");
        scope.Frames(2, 0.02);
        Assert.Equal(1, calls);
        Assert.True(OrvEventTrigger.Exists);
    }

    [Fact]
    public void ArgumentRecordsAnswerNullOrDefaultPastTheirEnd()
    {
        var args = new TriggerEventArgs("e", [1, 2.5f, "a", 3]);
        // With two ints in the record, the typed lookup returns the last one, 3, not the 1 at the
        // front.
        Assert.Equal(3, args.GetData<int>());
        Assert.Equal(2.5f, args.GetData<float>());
        // The float is not converted: a type that is absent gives its default value.
        Assert.Equal(0.0, args.GetData<double>());
        Assert.Null(args.GetData(9));
        Assert.Equal(0, new TriggerEventArgs().Length);
        Assert.Null(ArgPack.Create(null).Get(0));
        Assert.Equal(2, ArgPackAlt.Create([1, 2]).Count);
    }
}
