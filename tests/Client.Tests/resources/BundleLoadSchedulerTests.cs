/*
 * Checks the way of a bundle request from ResourceFacade or BundleLoaderRegistry to its handlers:
 * queueing, batches, shared requests, priority, dependencies and failures. Nothing moves by
 * itself: world.Frames runs the scheduler, and with Loader.Hold set a started load stays in
 * Loader.Pending until CompleteAll ends it. Loader.Started records which bundles were really
 * loaded and in what order. World.Init has to come before requests that expect an answer, and the
 * bundles have to be added before Init.
 */
using Client.Resources;
using Client.Tests.Foundation;
using Engine;

namespace Client.Tests.Resources;

[Collection("Engine")]
public sealed class BundleLoadSchedulerTests
{
    /// <summary>
    /// A component, so that its method used as a handler has an engine object as target, one that
    /// can be destroyed while the request is waiting.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Seen { get; } = [];

        public void OnLoaded(string name, BundleRecord? record) => Seen.Add(name);
    }

    [Fact]
    public void TwelveQueuedTasksStartTenOnOneTickAndTheRestOnceAllTenHaveFinished()
    {
        using var world = new BundleWorld();
        for (var i = 0; i < 12; i++)
        {
            world.AddPrefabBundle("model/m" + i);
        }

        Assert.True(world.Init());
        // Loads now start but do not finish on their own, which lets the test look at the state
        // between the two.
        world.Loader.Hold = true;
        var loaded = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            BundleLoaderRegistry.LoadQueued("req", "model/m" + i, BundleLoadMode.WWW, (_, n, _) => loaded.Add(n), null, null,
                false);
        }

        world.Frames();
        Assert.Equal(10, world.Loader.Started.Count);
        // One load is taken out of the pending list, so CompleteAll finishes nine of the ten.
        var last = world.Loader.Pending[^1];
        world.Loader.Pending.RemoveAt(world.Loader.Pending.Count - 1);
        world.Loader.CompleteAll();
        world.Frames(3);
        Assert.Equal(9, loaded.Count);
        // Nine free places start nothing, even after three frames: the next batch waits for the
        // last load of the current one.
        Assert.Equal(10, world.Loader.Started.Count);

        // Putting the load back lets the batch end, and the two remaining tasks start on the next
        // frame.
        world.Loader.Pending.Add(last);
        world.Loader.CompleteAll();
        world.Frames();
        Assert.Equal(12, world.Loader.Started.Count);
        world.Loader.CompleteAll();
        world.Frames();
        Assert.Equal(12, loaded.Count);
    }

    [Fact]
    public void SharedRequestsLoadOnceAndAPriorityRequestGoesBeforeAnEarlierOne()
    {
        using var world = new BundleWorld();
        foreach (var name in new[] { "ui/a", "ui/b", "ui/c" })
        {
            world.AddPrefabBundle(name);
        }

        Assert.True(world.Init());
        world.Loader.Hold = true;
        var calls = new List<string>();
        // This request and the next differ only in case, so they share one load and are both
        // answered under the lower-case name, in the order they were made.
        ResourceFacade.LoadBundle("UI/A", (n, r) => calls.Add("1 " + n + " " + (r != null)), null, null, true, false, false);
        ResourceFacade.LoadBundle("ui/a", (n, r) => calls.Add("2 " + n), null, null, true, false, false);
        ResourceFacade.LoadBundle("ui/b", (n, r) => calls.Add("b " + n), null, null, true, false, false);
        // The last argument marks priority. The request passes ui/b, which is still waiting, but
        // not ui/a, which was asked for first.
        ResourceFacade.LoadBundle("ui/c", (n, r) => calls.Add("c " + n), null, null, true, false, true);
        // Each pass starts what is due and then finishes it, with passes to spare for the three
        // loads in turn.
        for (var i = 0; i < 6; i++)
        {
            world.Frames();
            world.Loader.CompleteAll();
        }

        Assert.Equal(["1 ui/a True", "2 ui/a", "c ui/c", "b ui/b"], calls);
        Assert.Equal(["ui/a", "ui/c", "ui/b"], world.Loader.Started);
        // After completion the records are unlocked and kept until used again.
        var record = ResourceFacade.GetBundle("UI/A")!;
        Assert.False(record.Locked);
        Assert.Equal(double.MaxValue, record.LastUse);
    }

    [Fact]
    public void PartsCountEachDependencyOnceAndAFailedPartIsCountedButNotReported()
    {
        using var world = new BundleWorld();
        // The dependencies name font/main twice and model/gone, for which no bundle exists. The
        // total is 3: the desk itself and two different dependencies.
        world.AddPrefabBundle("table/desk", "font/main", "model/gone", "font/main");
        world.AddPrefabBundle("font/main");
        Assert.True(world.Init());
        var progress = new List<(string, int, int)>();
        BundleRecord? result = null;
        var done = 0;
        using var log = new LogCapture();
        ResourceFacade.LoadBundle("table/desk", (_, r) => { result = r; done++; }, null, (n, d, t) => progress.Add((n, d, t)),
            true, false, false);
        world.Frames(4);

        // The failed dependency neither holds back the answer nor causes a second one, and the
        // requested bundle itself still arrives.
        Assert.Equal(1, done);
        Assert.NotNull(result);
        // No third report comes, because the part that failed is model/gone; progress therefore
        // ends at 2 of 3 although the request is complete.
        Assert.Equal([("table/desk", 1, 3), ("font/main", 2, 3)], progress);
        Assert.Contains(log.Errors, e => e.StartsWith("loadAsync Fail url = model/gone count = 2", StringComparison.Ordinal));
    }

    [Fact]
    public void ATaskThatFailsToStartEndsItsRequestAndLaterRequestsGoOn()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("ui/bad");
        world.AddPrefabBundle("ui/good");
        Assert.True(world.Init());
        // The loader throws when the load of ui/bad is started, which is a different path from a
        // load that starts and then fails.
        world.Loader.Throw = n => n == "ui/bad" ? new IOException("disk gone") : null;
        var calls = new List<string>();
        using var log = new LogCapture();
        ResourceFacade.LoadBundle("ui/bad", (n, r) => calls.Add(n + " " + (r != null)), null, null, true, false, false);
        ResourceFacade.LoadBundle("ui/good", (n, r) => calls.Add(n + " " + (r != null)), null, null, true, false, false);
        world.Frames(5);
        // The failed request is still answered, with a null record, and the queue goes on to the
        // next one.
        Assert.Equal(["ui/bad False", "ui/good True"], calls);
        Assert.Contains(log.Errors, e => e.Contains("disk gone", StringComparison.Ordinal) && e.Contains("ui/bad", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlersBoundToADestroyedObjectAreSkippedAndOthersAreCalled()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("ui/a");
        Assert.True(world.Init());
        var gone = new SceneObject("gone").AddComponent<Listener>();
        var alive = new SceneObject("alive").AddComponent<Listener>();
        var captured = new List<string>();
        // The list is static and outlives a test, so it is emptied before use.
        s_staticSeen.Clear();
        ResourceFacade.LoadBundle("ui/a", gone.OnLoaded, null, null, true, false, false);
        ResourceFacade.LoadBundle("ui/a", alive.OnLoaded, null, null, true, false, false);
        // The delegate's target here is the object holding the captured list, not an engine
        // object, so a check for destroyed targets must let it through.
        ResourceFacade.LoadBundle("ui/a", Record(captured), null, null, true, false, false);
        ResourceFacade.LoadBundle("ui/a", OnLoadedStatic, null, null, true, false, false);
        // Destroyed after the request was made but before any frame ran, so the target is already
        // gone when the handlers are called.
        EngineObject.DestroyImmediate(gone.gameObject);
        world.Frames(3);
        Assert.Empty(gone.Seen);
        Assert.Equal(["ui/a"], alive.Seen);
        Assert.Equal(["ui/a"], captured);
        Assert.Equal(["ui/a"], s_staticSeen);
    }

    private static readonly List<string> s_staticSeen = [];

    // A handler with no target at all, as a static method gives.
    private static void OnLoadedStatic(string name, BundleRecord? record) => s_staticSeen.Add(name);

    private static BundleRequestLoaded Record(List<string> into) => (n, _) => into.Add(n);

    [Fact]
    public void TaskKeysArePairsAndARepeatedRequestJoinsThePendingTask()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("bc");
        world.AddPrefabBundle("c");
        Assert.True(world.Init());
        world.Loader.Hold = true;
        var seen = new List<string>();
        // Request ab with bundle c and request a with bundle bc would both give abc if the two
        // names were simply joined; kept as pairs they are two tasks.
        BundleLoaderRegistry.LoadQueued("ab", "c", BundleLoadMode.WWW, (r, n, _) => seen.Add(r + "|" + n), null, null, false);
        BundleLoaderRegistry.LoadQueued("a", "bc", BundleLoadMode.WWW, (r, n, _) => seen.Add(r + "|" + n), null, null, false);
        // Same pair as the line before: it adds its handler to the waiting task, so the count
        // stays at 2 and bc is loaded once.
        BundleLoaderRegistry.LoadQueued("a", "bc", BundleLoadMode.WWW, (r, n, _) => seen.Add("again " + n), null, null, false);
        Assert.Equal(2, BundleLoaderRegistry.Instance.Tasks.Count);
        world.Frames();
        world.Loader.CompleteAll();
        world.Frames();
        Assert.Equal(["ab|c", "a|bc", "again bc"], seen);
        Assert.Equal(["c", "bc"], world.Loader.Started);
    }

    [Fact]
    public void BeforeInitNoHandlerIsEverCalledAndWithoutAManifestInitFails()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("ui/a");
        var called = false;
        // Made before Init, the request is dropped without an answer, not even a null record.
        ResourceFacade.LoadBundle("ui/a", (_, _) => called = true, null, null, true, false, false);
        world.Frames(3);
        Assert.False(called);

        using var log = new LogCapture();
        bool? ok = null;
        ResourceFacade.Init(world.ResPath, "res", r => ok = r);
        // Init reports its result before it returns, as no frame runs in between. The value starts
        // as null, so a callback that never came would fail here too.
        Assert.False(ok);
        Assert.Contains(log.Errors, e => e.Contains("res.txt", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEngineLoadsABundleFileAsynchronouslyOnTheAssetThread()
    {
        using var world = new BundleWorld();
        // Uses the platform's loader in place of the test loader, so the bundle is read from disk
        // by the engine and Loader.Hold has no part in it.
        BundleLoadTask.LoaderFactory = BundleLoadTask.PlatformLoader;
        world.AddPrefabBundle("model/chair");
        Assert.True(world.Init());
        BundleRecord? record = null;
        var done = false;
        ResourceFacade.LoadBundle("model/chair", (_, r) => { record = r; done = true; }, null, null, true, false, false);
        // The engine reads the file on a worker; frames are run until the request is back, with a bound.
        for (var i = 0; i < 200_000 && !done; i++)
        {
            world.Frames();
        }

        Assert.True(done);
        Assert.IsType<Prefab>(record!.GetMainAsset());
        Assert.Equal("chair", ((Prefab)record.GetMainAsset()!).name);
    }

    [Fact]
    public void ANonAsyncRequestForADownloadedBundleCompletesAndTheNextRequestStillRuns()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("model/dep");
        world.AddPrefabBundle("model/table", "model/dep");
        world.AddPrefabBundle("model/next");
        Assert.True(world.Init());
        var seen = new List<string>();
        // The fifth argument is false here: a request that is not asynchronous. The one after it
        // is asynchronous and must not be left waiting behind it.
        ResourceFacade.LoadBundle("model/table", (n, r) => seen.Add(n + (r == null ? " none" : " loaded")), null, null, false, false, false);
        ResourceFacade.LoadBundle("model/next", (n, r) => seen.Add(n + (r == null ? " none" : " loaded")), null, null, true, false, false);
        world.Frames(6);

        Assert.Equal(["model/table loaded", "model/next loaded"], seen);
        // The dependency went through the loader, so such a request fetches its dependencies as
        // well.
        Assert.Contains("model/dep", world.Loader.Started);
    }

    [Fact]
    public void ARepeatRequestMadeFromInsideAHandlerIsAnsweredAndLoadsNothingTwice()
    {
        using var world = new BundleWorld();
        world.AddPrefabBundle("ui/a");
        Assert.True(world.Init());
        var seen = new List<string>();
        ResourceFacade.LoadBundle("ui/a", (n, r) =>
        {
            seen.Add("first " + (r != null));
            // Asked while the handlers of the first request are being called, so the new request
            // must neither be lost with the finished one nor disturb the calls in progress.
            ResourceFacade.LoadBundle("ui/a", (_, again) => seen.Add("again " + (again != null)), null, null, true, false, false);
        }, null, null, true, false, false);
        world.Frames(6);

        Assert.Equal(["first True", "again True"], seen);
        // The bundle was started once, so the second answer came from the record already loaded.
        Assert.Single(world.Loader.Started, s => s == "ui/a");
    }
}
