/*
 * Drives scene switches through SceneSwitcher, and once through SceneLoader directly, and checks
 * the active scene, the pools and the events the scripts received. A test first writes its
 * bundles, then calls StartPools, then switches and runs frames, because loading spreads over
 * frames. Events land in the RecordingServices that the constructor installs as
 * AppServices.Scripts: a notification's first element is its code, and for Code921 the second is a
 * progress fraction and the third a text. Switcher, loader and script services are reached through
 * statics, so the class sits in the "Engine" collection, whose tests xUnit does not run in
 * parallel with one another.
 */
using Client.App;
using Client.Resources;
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.Tests.Resources;
using Client.Update;
using Engine;
using Engine.Assets;

namespace Client.Tests.Update;

/// <summary>Scene switches over real scene bundles, with the scripts' events recorded.</summary>
[Collection("Engine")]
public sealed class SceneSwitcherTests : IDisposable
{
    private readonly BundleWorld _world = new();
    private readonly RecordingServices _scripts = new();

    public SceneSwitcherTests() => AppServices.Scripts = _scripts;

    public void Dispose() => _world.Dispose();

    private const string Chair = "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"Chair\"}}";

    /// <summary>
    /// The name goes into the JSON unescaped, so it must hold no quotes or backslashes. It is the
    /// name SceneObject.Find looks up once the scene is open.
    /// </summary>
    private static string Scene(string objectName) =>
        "{\"format\":\"scene\",\"version\":1,\"objects\":[{\"template\":{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\""
        + objectName + "\"}}}]}";

    /// <summary>Writes the bundle "scenemap/{name}/{name}" holding the scene, and starts the bundle machinery.</summary>
    private void AddRoom(string name, params string[] dependencies)
    {
        // Each dependency becomes a bundle of its own that the scene's bundle lists, so a room
        // with three dependencies loads in four parts.
        foreach (string dependency in dependencies)
            _world.AddPrefabBundle(dependency);
        _world.AddBundle(SceneLoader.BundleOf(name),
            new AssetBundleWriter().AddText("scenes/" + name + ".scene", AssetKind.Scene, Scene(name + "-table")), dependencies);
    }

    /// <summary>
    /// The codes in the order received, read afresh on each access; the unboxing needs an int as
    /// each notification's first element.
    /// </summary>
    private List<int> Events => [.. _scripts.Notified.Select(n => (int)n[0]!)];

    private void StartPools()
    {
        Assert.True(_world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
    }

    [Fact]
    public void ASwitchLoadsTheScenesBundleOpensItClearsTheLevelPoolsAndTellsTheScripts()
    {
        AddRoom("room1");
        // Cutting six characters removes "model/", so the pool "model/level" holds "level.prefab".
        foreach (string pool in new[] { "model/level", "model/timed", "model/global" })
            _world.AddBundle(pool, new AssetBundleWriter().AddText(pool[6..] + ".prefab", AssetKind.Prefab, Chair));
        StartPools();
        var kept = new Dictionary<string, PoolPolicy> { ["model/level"] = PoolPolicy.Level, ["model/timed"] = PoolPolicy.UseTime, ["model/global"] = PoolPolicy.Global };
        foreach (var (pool, policy) in kept)
            PoolService.CreatePool(pool, (_, _, _) => { }, false, policy, PoolResKind.Model, 1, 0);
        // The pools must exist before the switch; otherwise the later check that the Level pool is
        // gone would prove nothing.
        _world.Frames(3);
        Assert.True(PoolManager.HasPool("model/level"));

        SceneSwitcher switcher = SceneSwitcher.GetInstance();
        Assert.Equal((SceneState.Transitions, (string?)null), (switcher.State, switcher.CurrentScene));
        switcher.SwitchScene("room1");
        _world.Frames(10);

        Assert.Contains("scenemap/room1/room1", _world.Loader.Started);
        Assert.Equal("room1", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("room1-table"));
        Assert.False(PoolManager.HasPool("model/level"));
        Assert.True(PoolManager.HasPool("model/timed"));
        Assert.True(PoolManager.HasPool("model/global"));
        Assert.Equal((SceneState.Gameing, "room1", SceneKind.Other), (switcher.State, switcher.CurrentScene, switcher.Kind));
        // Code910 must be both last and single: it marks completion, so no progress may follow it.
        Assert.Equal(CodeConstants.Code910, Events[^1]);
        Assert.Single(Events, e => e == CodeConstants.Code910);
        Assert.All(_scripts.Notified.Where(n => (int)n[0]! == CodeConstants.Code921),
            n => Assert.Equal(SceneLoader.LoadingText, n[2]));
    }

    [Fact]
    public void TheSameSceneTwiceLoadsOnceAndTheSecondSwitchCompletesAtOnce()
    {
        AddRoom("room1");
        StartPools();
        SceneSwitcher.GetInstance().SwitchScene("room1");
        _world.Frames(10);
        // Dropping the first switch's events lets the exact comparison below speak for the second
        // switch alone. No frame runs after that switch, so its Code910 has to come from inside
        // the call.
        _scripts.Notified.Clear();

        SceneSwitcher.GetInstance().SwitchScene("room1");

        Assert.Equal([CodeConstants.Code910], Events);
        // The loader's record is not cleared in between, so a single entry covers both switches.
        Assert.Single(_world.Loader.Started, s => s == "scenemap/room1/room1");
    }

    [Fact]
    public void ABundleLoadedInFourPartsReportsEachQuarter()
    {
        // Three dependencies and the scene's own bundle make four parts, each worth 0.25.
        AddRoom("room1", "model/a", "model/b", "model/c");
        StartPools();
        SceneSwitcher.GetInstance().SwitchScene("room1");
        _world.Frames(10);

        // Smaller fractions are left out; the rest must match exactly, so a repeated or misordered
        // quarter fails.
        var bundleParts = _scripts.Notified.Where(n => (int)n[0]! == CodeConstants.Code921).Select(n => (float)n[1]!)
            .Where(p => p >= 0.25f).ToList();
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], bundleParts);
    }

    [Fact]
    public void AFailedSceneBundleOpensNoSceneLogsAndStillCompletesTheSwitch()
    {
        StartPools();
        // The lobby is registered in code and needs no bundle, which gives the failed switch an
        // open scene that it must leave alone.
        SceneManager.RegisterScene("lobby", _ => new SceneObject("lobby-desk"));
        SceneManager.LoadScene("lobby");
        using var log = new LogCapture();

        SceneSwitcher.GetInstance().SwitchScene("missing");
        _world.Frames(10);

        Assert.Equal("lobby", SceneManager.GetActiveScene().name);
        Assert.NotNull(SceneObject.Find("lobby-desk"));
        Assert.Contains(log.Errors, e => e.Contains("scenemap/missing/missing", StringComparison.Ordinal));
        Assert.Equal([CodeConstants.Code910], Events);
        Assert.Equal(SceneState.Gameing, SceneSwitcher.GetInstance().State);
    }

    [Fact]
    public void AFailedSwitchLeavesTheCurrentSceneAsItWasAndTheNextSwitchToThatNameLoadsAgain()
    {
        AddRoom("room1");
        StartPools();
        SceneSwitcher switcher = SceneSwitcher.GetInstance();
        switcher.SwitchScene("room1");
        _world.Frames(10);

        switcher.SwitchScene("missing");
        _world.Frames(10);
        // A failed name must not become the current scene. If it did, the repeated switch would
        // complete at once like any switch to the same scene, and the bundle would be started once
        // rather than twice.
        Assert.Equal("room1", switcher.CurrentScene);
        switcher.SwitchScene("missing");
        _world.Frames(10);

        Assert.Equal(2, _world.Loader.Started.Count(s => s == "scenemap/missing/missing"));
        Assert.Equal("room1", switcher.CurrentScene);
        Assert.Equal("room1", SceneManager.GetActiveScene().name);
        _scripts.Notified.Clear();
        // No frames are run here, so an immediate Code910 shows that room1 still counts as current
        // after two failures.
        switcher.SwitchScene("room1");
        Assert.Equal([CodeConstants.Code910], Events);
    }

    [Fact]
    public void ASecondLoadBeforeTheFirstCompletesReplacesTheNameAndTheCallback()
    {
        AddRoom("room1");
        AddRoom("room2");
        StartPools();
        // Holding the loads keeps room1 unfinished when room2 is asked for.
        _world.Loader.Hold = true;
        var done = new List<string>();
        SceneLoader.Instance.Load("room1", () => done.Add("first"));
        SceneLoader.Instance.Load("room2", () => done.Add("second"));
        // Three frames let loads start and CompleteAll then releases them; repeating this covers
        // loads that start only after earlier ones have completed.
        for (int i = 0; i < 4; i++)
        {
            _world.Frames(3);
            _world.Loader.CompleteAll();
        }
        _world.Frames(10);

        Assert.Equal("room2", SceneManager.GetActiveScene().name);
        // The first callback is dropped altogether, not called late.
        Assert.Equal(["second"], done);
    }
}
