/*
 * Tests the object pools from request to return, on real bundles written by a BundleWorld. A
 * request through PoolService waits for its bundle to load; then a pool is made under the
 * lower-case resource name and the waiters are called, while a request to an existing pool is
 * answered at once. Instances carry a PoolObj marker with their resource, policy and kind, and
 * PoolService.Destroy parks or destroys them. The order of setup matters: add the bundles, call
 * Init, which writes and loads the manifest, then initialize PoolManager and PoolLoadCoordinator.
 * Loads and delayed destruction move on only when the test runs frames or advances the clock.
 */
using Client.Resources;
using Client.Tests.Foundation;
using Engine;
using Engine.Assets;
using OrvBundle;

namespace Client.Tests.Resources;

[Collection("Engine")]
public sealed class PoolTests
{
    /// <summary>
    /// A callback that belongs to a scene component, so a test can destroy the target while its
    /// request is still waiting. Got records each call that reaches it.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public List<SceneObject?> Got { get; } = [];

        public void OnObject(string name, bool ok, SceneObject? obj) => Got.Add(obj);
    }

    [Fact]
    public void AParkedModelIsBackInItsFirstStateWithActionAndSpeedAtZeroAndItsAnimatorOff()
    {
        using var scope = new Client.Tests.App.AppScope();
        var model = new SceneObject("model");
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.Load("actor", """
            {"parameters": [{"name": "action", "type": "float"}, {"name": "speed", "type": "float"}],
             "clips": [{"name": "idle", "length": 1.0, "loop": true}, {"name": "run", "length": 0.5, "loop": true}],
             "states": [{"name": "Idle", "clip": "idle"}, {"name": "Run", "clip": "run"}]}
            """);
        var pool = new AnimatedPoolObject();

        // Taking the model into use puts the PoolObj marker on it, with its animator stored there,
        // and turns the animator's warnings off.
        pool.PrepareForUse(model);
        var marker = model.GetComponent<PoolObj>()!;
        Assert.Same(animator, marker.AnimContorl);
        Assert.True(animator.enabled);
        Assert.False(animator.logWarnings);

        animator.Play("Run");
        // The update lets the animator enter Run, so the return to Idle checked below is the work
        // of Park.
        animator.Update(0.2f);
        animator.SetFloat("action", 3);
        animator.SetFloat("speed", 1.5f);
        pool.Park(model);

        Assert.Equal(Animator.StringToHash("Idle"), animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.Equal((0f, 0f), (animator.GetFloat("action"), animator.GetFloat("speed")));
        Assert.False(animator.enabled);
        pool.PrepareForUse(model);
        Assert.True(animator.enabled);
    }

    [Fact]
    public void AModelWhoseBundleCarriesAControllerComesOutOfThePoolWithItsAnimatorAndRollsOnAction()
    {
        using var world = new BundleWorld();
        // The prefab text names only objects and children, with no animator. The Animator found
        // later must therefore come from the controller stored in the same bundle, and the chip,
        // whose bundle has none, must not get one.
        world.AddBundle("model/dice", new AssetBundleWriter()
            .AddText("dice.prefab", AssetKind.Prefab, BundleWorld.PrefabJson("dice"))
            .AddText("dice_anim.controller", AssetKind.AnimatorData, """
                {"parameters": [{"name": "action", "type": "int"}],
                 "clips": [{"name": "idle", "length": 1.0, "loop": true}, {"name": "roll", "length": 1.0}],
                 "states": [{"name": "Idle", "clip": "idle"}, {"name": "Roll", "clip": "roll"}],
                 "anyState": [{"to": "Idle", "duration": 0, "conditions": [{"parameter": "action", "mode": "equals", "threshold": 0}]},
                              {"to": "Roll", "duration": 0, "conditions": [{"parameter": "action", "mode": "equals", "threshold": 1}]}]}
                """));
        world.AddPrefabBundle("model/chip");
        Assert.True(world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();

        SceneObject die = Assert.Single(Load(world, "model/dice", PoolPolicy.UseTime)).Obj!;
        SceneObject chip = Assert.Single(Load(world, "model/chip", PoolPolicy.UseTime)).Obj!;

        Assert.Null(chip.GetComponent<Animator>());
        var animator = die.GetComponent<Animator>()!;
        Assert.Equal("dice_anim", animator.runtimeAnimatorController!.name);
        Assert.True(animator.enabled);
        // An action of 1 meets the any-state condition that leads to Roll. Its duration is 0, so
        // there is no blend to wait for and two frames are enough.
        animator.SetInteger("action", 1);
        world.Frames(2);
        Assert.Equal(Animator.StringToHash("Roll"), animator.GetCurrentAnimatorStateInfo(0).shortNameHash);

        // The second die from the pool has its own animator, in its first state.
        SceneObject other = Assert.Single(Load(world, "model/dice", PoolPolicy.UseTime)).Obj!;
        Assert.NotSame(animator, other.GetComponent<Animator>());
        Assert.Equal(Animator.StringToHash("Idle"), other.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash);
    }

    private static BundleWorld PoolWorld(params string[] bundles)
    {
        // The caller owns the world and must dispose it. Bundles are added before Init because the
        // manifest is written there, and a bundle added later would be missing from it.
        var world = new BundleWorld();
        foreach (var bundle in bundles)
        {
            world.AddPrefabBundle(bundle);
        }

        Assert.True(world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
        return world;
    }

    private static List<(string Name, bool Ok, SceneObject? Obj)> Load(BundleWorld world, string name, PoolPolicy policy,
        PoolResKind kind = PoolResKind.Model, int keepMinutes = 1, int initCount = 0, int times = 1, bool createOnly = false)
    {
        // Collects the answers in the order they arrive. All requests are made before any frame
        // runs, so with times above 1 they wait together for one load. The three frames let the
        // load finish, provided the loader is not on Hold.
        var got = new List<(string, bool, SceneObject?)>();
        for (var i = 0; i < times; i++)
        {
            if (createOnly)
            {
                // CreatePool makes the pool without handing out an instance, so its callback gets
                // a null object.
                PoolService.CreatePool(name, (n, ok, o) => got.Add((n, ok, o)), false, policy, kind, keepMinutes, initCount);
            }
            else
            {
                PoolService.Load(name, (n, ok, o) => got.Add((n, ok, o)), false, policy, kind, keepMinutes, initCount);
            }
        }

        world.Frames(3);
        return got;
    }

    [Fact]
    public void APoolHandsOutItsPreloadedInstancesOldestFirstThenMakesNewOnes()
    {
        using var world = PoolWorld("model/chair");
        // Three instances are asked for and one goes to the waiter, so two stay free.
        var first = Load(world, "Model/Chair", PoolPolicy.UseTime, initCount: 3);
        var pool = PoolManager.Instance.Pools["model/chair"];
        Assert.Equal("[UseTime][Model]model/chair", pool.DisplayName);
        Assert.Equal(2, pool.FreeObjects.Count);
        var preloaded = pool.FreeObjects.ToArray();

        // The free instances leave in the order they were stored, whatever the letter case of the
        // name.
        Assert.Same(preloaded[0], PoolManager.Spawn("model/chair"));
        Assert.Same(preloaded[1], PoolManager.Spawn("MODEL/CHAIR"));
        // Both free instances are out by now, so this one has to be new. It has the prefab's plain
        // name and no parent.
        var made = PoolManager.Spawn("model/chair")!;
        Assert.DoesNotContain(made, preloaded);
        Assert.NotSame(first[0].Obj, made);
        Assert.Equal("chair", made.name);
        Assert.Null(made.transform.parent);
        var marker = made.GetComponent<PoolObj>()!;
        Assert.Equal(("model/chair", PoolPolicy.UseTime, PoolResKind.Model), (marker.ResId, marker.PType, marker.PUType));
    }

    [Fact]
    public void ARecycledInstanceIsParkedAndReturningItTwiceDestroysIt()
    {
        using var world = PoolWorld("fx/boom");
        var obj = Load(world, "fx/boom", PoolPolicy.Global, PoolResKind.Effect)[0].Obj!;
        Assert.True(obj.activeSelf);
        var pool = PoolManager.Instance.Pools["fx/boom"];
        // The first return switches the object off and hangs it under the pool's root.
        PoolService.Destroy(obj);
        Assert.False(obj.activeSelf);
        Assert.Same(pool.Root!.transform, obj.transform.parent);

        using var log = new LogCapture();
        // The object is already parked. Storing it a second time would let two callers receive the
        // same instance, so it is destroyed with a warning.
        PoolService.Destroy(obj);
        Assert.Contains(log.Lines, l => l.Message == "Pool ResId:fx/boom obj is Recycle Error" && l.Type == LogType.Warning);
        Assert.True(obj.IsDestroyed);
        // The destroyed instance is skipped by the next spawn, which makes a new one.
        var next = PoolManager.Spawn("fx/boom");
        Assert.True(EngineObject.IsAlive(next));
        Assert.True(next.activeSelf);
    }

    [Theory]
    [InlineData(59.0, true)]
    [InlineData(60.0, false)]
    public void ATimeKeptPoolIsDisposedAtTheMinuteTickOnceIdleForItsKeepTime(double idleSeconds, bool survives)
    {
        using var world = PoolWorld("model/chair");
        Load(world, "model/chair", PoolPolicy.UseTime, keepMinutes: 1);
        var pool = PoolManager.Instance.Pools["model/chair"];
        // Spawn and LoadAsset are the last uses of the pool, so the clock advance that follows is
        // idle time.
        PoolManager.Spawn("model/chair");
        pool.LoadAsset("x");
        world.Scope.Clock.Advance(idleSeconds);
        Assert.Equal(survives, pool.IsWithinKeepTime());
        // IsWithinKeepTime only answers the question; the pool is removed by the tick, which the
        // test calls directly so as not to wait for it.
        PoolManager.Instance.RecycleTick();
        Assert.Equal(survives, PoolManager.HasPool("model/chair"));
    }

    [Theory]
    [InlineData(PoolResKind.Model, RuntimePlatform.Android, 5 * 60000)]
    [InlineData(PoolResKind.UI, RuntimePlatform.Android, 20 * 60000)]
    [InlineData(PoolResKind.UI, RuntimePlatform.IPhonePlayer, 10000)]
    [InlineData(PoolResKind.Effect, RuntimePlatform.LinuxPlayer, 5 * 60000)]
    public void KeepTimesFollowTheKindAndPlatform(PoolResKind kind, RuntimePlatform platform, int keepTime)
    {
        using var world = PoolWorld("ui/panel");
        // Set before the load, so that the pool is made under this platform.
        Application.platform = platform;
        Load(world, "ui/panel", PoolPolicy.Global, kind, keepMinutes: 5);
        Assert.Equal(keepTime, PoolManager.Instance.Pools["ui/panel"].KeepTime);
    }

    [Fact]
    public void WithoutAPolicyEveryWaiterGetsItsOwnCopyAndReturningOneDestroysIt()
    {
        using var world = PoolWorld("model/chair");
        // With the policy None no pool is kept, yet each waiter gets a separate object, and its
        // marker records None.
        var got = Load(world, "model/chair", PoolPolicy.None, times: 2);
        Assert.Equal(2, got.Count);
        Assert.All(got, g => Assert.True(g.Ok));
        Assert.NotSame(got[0].Obj, got[1].Obj);
        Assert.False(PoolManager.HasPool("model/chair"));
        Assert.Equal(PoolPolicy.None, got[0].Obj!.GetComponent<PoolObj>()!.PType);

        // With no pool to go back to, the object is destroyed after a delay: it is still there
        // after 0.2 seconds and gone after 0.2 more.
        PoolService.Destroy(got[0].Obj);
        world.Scope.Clock.Advance(0.2);
        world.Frames();
        Assert.False(got[0].Obj!.IsDestroyed);
        world.Scope.Clock.Advance(0.2);
        world.Frames();
        Assert.True(got[0].Obj!.IsDestroyed);
    }

    [Fact]
    public void WaitersOfOnePendingLoadShareOneBundleLoadAndTheHighestPolicy()
    {
        using var world = PoolWorld("model/chair");
        // Holding the loader keeps the load open, so the three requests below overlap on it.
        world.Loader.Hold = true;
        var got = new List<string>();
        PoolService.Load("model/chair", (n, ok, o) => got.Add("a " + (o != null)), false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        PoolService.CreatePool("MODEL/chair", (n, ok, o) => got.Add("create " + ok + " " + (o != null)), false, PoolPolicy.Global,
            PoolResKind.Model, 1, 0);
        PoolService.Load("model/CHAIR", (n, ok, o) => got.Add("b " + (o != null)), false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        // The frame starts the load task, which puts its handler on the loader's pending list.
        // Without it CompleteAll would find nothing to complete.
        world.Frames();
        world.Loader.CompleteAll();
        world.Frames(2);
        // Waiters are called in the order of their requests. The one from CreatePool is told of
        // success but gets no object.
        Assert.Equal(["a True", "create True False", "b True"], got);
        // The three spellings of the name count as one resource, so only one bundle load was
        // started.
        Assert.Equal(["model/chair"], world.Loader.Started);
        // Global wins over UseTime even though it was neither the first nor the last request.
        Assert.Equal(PoolPolicy.Global, PoolManager.Instance.Pools["model/chair"].Policy);

        // An existing pool answers at once, before the call returns.
        var immediate = new List<bool>();
        PoolService.CreatePool("model/chair", (_, ok, o) => immediate.Add(ok && o == null), false, PoolPolicy.UseTime,
            PoolResKind.Model, 1, 0);
        // No frame runs between the call and this check, so the callback must have run inside
        // CreatePool.
        Assert.Equal([true], immediate);

        // After the pool is destroyed, the next load asks for the bundle again (the cache still holds it) and makes a
        // new pool.
        var old = PoolManager.Instance.Pools["model/chair"];
        PoolService.DestroyPool("Model/Chair");
        Assert.Null(old.Root);
        // Released so that any further bundle load finishes by itself during the frames that Load
        // runs.
        world.Loader.Hold = false;
        Assert.True(Assert.Single(Load(world, "model/chair", PoolPolicy.UseTime)).Ok);
        Assert.NotSame(old, PoolManager.Instance.Pools["model/chair"]);
    }

    [Fact]
    public void AThrowingWaiterDoesNotStopTheOthersAndDestroyedTargetsAreSkipped()
    {
        using var world = PoolWorld("model/chair");
        world.Loader.Hold = true;
        var gone = new SceneObject("gone").AddComponent<Waiter>();
        var got = new List<string>();
        // The throwing waiter comes first, so the two after it are reached only if its exception
        // is caught.
        PoolService.Load("model/chair", (_, _, _) => throw new InvalidOperationException("waiter broke"), false,
            PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        PoolService.Load("model/chair", gone.OnObject, false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        PoolService.Load("model/chair", (n, ok, _) => got.Add(n + " " + ok), false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        // The component goes while its request is pending, so its callback must be dropped when
        // the load completes.
        EngineObject.DestroyImmediate(gone.gameObject);
        using var log = new LogCapture();
        world.Frames();
        world.Loader.CompleteAll();
        world.Frames(2);
        Assert.Equal(["model/chair True"], got);
        Assert.Empty(gone.Got);
        // The exception is not lost: its message opens a logged error and is followed by a line
        // break and more text.
        Assert.Contains(log.Errors, e => e.StartsWith("waiter broke\n", StringComparison.Ordinal));
    }

    [Fact]
    public void ARemovedWaiterIsNotCalledButThePoolIsStillMade()
    {
        using var world = PoolWorld("model/chair");
        world.Loader.Hold = true;
        var got = new List<string>();
        // Kept in a variable because UnLoad has to be given the same delegate that was passed to
        // Load.
        PoolObjectCallback first = (n, _, _) => got.Add("first");
        PoolService.Load("model/chair", first, false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        PoolService.Load("model/chair", (n, _, _) => got.Add("second"), false, PoolPolicy.UseTime, PoolResKind.Model, 1, 0);
        PoolService.UnLoad("MODEL/CHAIR", first);
        // Unloading a name that nobody asked for must pass quietly.
        PoolService.UnLoad("model/none", first);
        world.Frames();
        world.Loader.CompleteAll();
        world.Frames(2);
        Assert.Equal(["second"], got);
        Assert.True(PoolManager.HasPool("model/chair"));
    }

    [Fact]
    public void LevelPoolsGoWhenTheLevelIsClearedAndOthersStay()
    {
        using var world = PoolWorld("model/a", "model/b", "model/c");
        Load(world, "model/a", PoolPolicy.Level);
        Load(world, "model/b", PoolPolicy.Global);
        Load(world, "model/c", PoolPolicy.UseTime);
        // The root is fetched now because the pool can no longer be looked up once the level is
        // cleared.
        var root = PoolManager.Instance.Pools["model/a"].Root!;
        PoolService.ClearLevelPools();
        // Sorted first, since a dictionary promises no order for its keys.
        Assert.Equal(["model/b", "model/c"], PoolManager.Instance.Pools.Keys.Order());
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void AnAssetPoolHandsOutTheBundlesAssetsAndAPolicyOfNoneBecomesUseTime()
    {
        using var world = new BundleWorld();
        world.AddBundle("audio/table", new AssetBundleWriter().AddText("deal.txt", AssetKind.Text, "deal"));
        Assert.True(world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
        var got = new List<object?>();
        // This overload asks for a named asset inside the bundle. Here None does not mean "no
        // pool", as it does for scene objects: the pool is made and kept as UseTime.
        PoolService.Load("audio/table", "deal.txt", (_, ok, a) => got.Add(a), false, PoolPolicy.None, PoolResKind.Audio, 1, 0);
        world.Frames(3);
        Assert.Equal("deal", Assert.IsType<TextAsset>(Assert.Single(got)).text);
        Assert.Equal(PoolPolicy.UseTime, PoolManager.Instance.Pools["audio/table"].Policy);
        PoolService.Load("audio/table", "none.txt", (_, ok, a) => got.Add(ok + " " + a), false, PoolPolicy.None, PoolResKind.Audio, 1, 0);
        // The pool exists by now, so the answer comes without a frame. A missing asset still
        // reports true, with a null asset that adds nothing to the text after "True ".
        Assert.Equal("True ", got[^1]);
    }

    [Fact]
    public void AResourceThatDoesNotExistFailsEveryWaiterWithALineNamingIt()
    {
        using var world = PoolWorld();
        using var log = new LogCapture();
        // Both waiters hear of the failure with a null object, so a caller is not left waiting,
        // and no pool is made.
        var got = Load(world, "model/none", PoolPolicy.UseTime, times: 2);
        Assert.Equal([("model/none", false, (SceneObject?)null), ("model/none", false, null)], got);
        Assert.Contains(log.Errors, e => e.Contains("model/none", StringComparison.Ordinal));
        Assert.False(PoolManager.HasPool("model/none"));

        var refused = new List<bool>();
        PoolService.Load("model/x", (_, ok, _) => refused.Add(ok), false, PoolPolicy.UseTime, (PoolResKind)9, 1, 0);
        // A kind of 9 is refused inside the call itself; no frame runs before this check.
        Assert.Equal([false], refused);
    }

    [Fact]
    public void ReturningAnUnpooledObjectDestroysItAfterAShortDelay()
    {
        using var world = PoolWorld();
        var stray = new SceneObject("stray");
        // The object carries no PoolObj marker, so there is no pool to find. It outlives the call
        // and is gone once 0.31 seconds and a frame have passed.
        PoolService.Destroy(stray);
        Assert.False(stray.IsDestroyed);
        world.Scope.Clock.Advance(0.31);
        world.Frames();
        Assert.True(stray.IsDestroyed);
    }

    // A bundle world with the pools started and one UI bundle, "ui/panel": a prefab whose root is a bare rect.
    private static BundleWorld PanelWorld()
    {
        var world = new BundleWorld();
        // The caller's using statement takes over only when the world is returned, so a failure
        // during setup has to dispose it here.
        try
        {
            var prefab = "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"panel\",\"transform\":{\"type\":\"Engine.UI.RectTransform\"}}}";
            world.AddBundle("ui/panel", new AssetBundleWriter().AddText("panel.prefab", AssetKind.Prefab, prefab));
            Assert.True(world.Init());
            PoolManager.Initialize();
            PoolLoadCoordinator.Initialize();
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    [Fact]
    public void AUIInstanceWhosePivotAnchorsAndSizeChangedInUseComesBackWhereItWasMade()
    {
        using var world = PanelWorld();
        var template = Load(world, "ui/panel", PoolPolicy.Global, PoolResKind.UI)[0].Obj!;
        // Sent through the pool once before measuring, so the layout recorded in made is that of
        // an object coming out of the pool.
        PoolService.Destroy(template);
        var obj = PoolManager.Spawn("ui/panel")!;
        var rect = Assert.IsType<Engine.UI.RectTransform>(obj.transform);
        var made = (rect.anchoredPosition3D, rect.offsetMin, rect.offsetMax, rect.anchorMin, rect.anchorMax, rect.sizeDelta, rect.pivot);

        // Each of these changes part of the layout, and the offsets depend on several of them
        // together. Putting back only the position would leave the rect different, so all seven
        // values are compared.
        rect.sizeDelta = new Vector2(200, 120);
        rect.pivot = new Vector2(0f, 1f);
        rect.anchorMin = new Vector2(0.2f, 0.3f);
        rect.anchorMax = new Vector2(0.6f, 0.9f);
        rect.anchoredPosition = new Vector2(15, -25);
        PoolService.Destroy(obj);
        var again = PoolManager.Spawn("ui/panel")!;

        Assert.Same(obj, again);
        Assert.Equal(made, (rect.anchoredPosition3D, rect.offsetMin, rect.offsetMax, rect.anchorMin, rect.anchorMax, rect.sizeDelta, rect.pivot));
    }

    [Fact]
    public void AUIInstanceGetsBackTheLayoutItWasMadeWith()
    {
        using var world = PanelWorld();
        // This object is the first one made and comes straight from the load. Its layout must be
        // known to the pool although it has never been parked.
        var obj = Load(world, "ui/panel", PoolPolicy.Global, PoolResKind.UI)[0].Obj!;
        var rect = Assert.IsType<Engine.UI.RectTransform>(obj.transform);
        var pivot = rect.pivot;
        var size = rect.sizeDelta;
        rect.pivot = new Vector2(0.1f, 0.9f);
        rect.sizeDelta = new Vector2(33, 44);
        // The user switched the object off before returning it. The pool must still take it back,
        // and switch it on again at the next spawn.
        obj.SetActive(false);
        PoolService.Destroy(obj);
        var again = PoolManager.Spawn("ui/panel")!;
        Assert.Same(obj, again);
        Assert.Equal(pivot, rect.pivot);
        Assert.Equal(size, rect.sizeDelta);
        Assert.True(again.activeSelf);
    }
}
