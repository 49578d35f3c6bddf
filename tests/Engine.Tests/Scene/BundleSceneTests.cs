/*
 * Tests opening scenes from asset bundles, both at once and across frames. Each bundle is written
 * by the Bundle helper from JSON scene texts plus a Table prefab; a scene is then opened by name
 * through SceneManager, and the tests look at its objects, the SceneWaker counters and the
 * recorded load events. The counters are static, because the engine itself creates the components
 * from the prefab text, so the constructor sets them to zero for each test.
 */
using Engine.Assets;
using Engine.Tests.Assets;

namespace Engine.Tests.Scene;

/// <summary>Counts the wake-ups and destructions of the objects made from scene descriptions.</summary>
public sealed class SceneWaker : Behaviour
{
    public static int Awoken;
    public static int Destroyed;

    void Awake() => Awoken++;

    void OnDestroy() => Destroyed++;
}

[Collection("Engine")]
public sealed class BundleSceneTests : EngineTestBase
{
    readonly BundleFixture _files = new();
    readonly List<string> _events = [];

    public BundleSceneTests()
    {
        SceneWaker.Awoken = SceneWaker.Destroyed = 0;
        SceneManager.sceneLoaded += s => _events.Add("loaded " + s.name);
        SceneManager.sceneUnloaded += s => _events.Add("unloaded " + s.name);
    }

    public override void Dispose()
    {
        _files.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The component is given by its full type name, so moving or renaming SceneWaker must be
    /// matched here. Only the root carries it, so one Table adds one to Awoken.
    /// </summary>
    const string Table = "{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"Table\",\"components\":[{\"type\":\"Engine.Tests.Scene.SceneWaker\"}],\"children\":[{\"name\":\"Leg\"}]}}";

    static string Scene(params string[] objects) => "{\"format\":\"scene\",\"version\":1,\"objects\":[" + string.Join(",", objects) + "]}";

    /// <summary>
    /// Packs the Table prefab beside the given scenes, so that their texts can refer to it by the
    /// short name Table.
    /// </summary>
    AssetBundle Bundle(string file, params (string Name, string Text)[] scenes)
    {
        var writer = new AssetBundleWriter().AddText("prefabs/Table.prefab", AssetKind.Prefab, Table);
        foreach (var (name, text) in scenes)
            writer.AddText("scenes/" + name + ".scene", AssetKind.Scene, text);
        return AssetBundle.LoadFromFile(_files.Write(file, writer))!;
    }

    [Fact]
    public void AScenePlacesItsInstancesAndASwitchKeepsTheSurvivors()
    {
        var bundle = Bundle("rooms.bundle",
            ("room1", Scene("{\"prefab\":\"Table\",\"position\":[1,2,3],\"rotation\":[0,90,0]}",
                "{\"template\":{\"format\":\"prefab\",\"version\":1,\"root\":{\"name\":\"Lamp\"}},\"name\":\"Lamp2\",\"active\":false}")),
            ("room2", Scene("{\"prefab\":\"Table\",\"name\":\"Other\"}")));
        Assert.True(bundle.isStreamedSceneAssetBundle);
        Assert.Equal(["scenes/room1.scene", "scenes/room2.scene"], bundle.GetAllScenePaths());
        Assert.DoesNotContain("scenes/room1.scene", bundle.GetAllAssetNames());
        var survivor = new SceneObject("_assetThread");
        EngineObject.DontDestroyOnLoad(survivor);

        var room1 = SceneManager.LoadScene("room1")!;
        Assert.Same(room1, SceneManager.GetActiveScene());
        var roots = room1.GetRootObjects();
        Assert.Equal(["Table", "Lamp2"], roots.Select(r => r.name));
        Assert.Equal(new Vector3(1, 2, 3), roots[0].transform.position);
        Assert.Equal(90f, roots[0].transform.localEulerAngles.y, 3);
        Assert.Equal("Leg", roots[0].transform.GetChild(0).name);
        Assert.False(roots[1].activeSelf);
        Assert.Equal(1, SceneWaker.Awoken);

        var room2 = SceneManager.LoadScene("room2")!;
        // The switch is complete when LoadScene returns: no frame runs before the old instance is
        // seen destroyed.
        Assert.True(roots[0].IsDestroyed);
        Assert.Equal(1, SceneWaker.Destroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Equal(["Other"], room2.GetRootObjects().Select(r => r.name));
        // The scene open at the start is called Untitled, and each switch reports the old scene as
        // unloaded before the new one as loaded.
        Assert.Equal(["unloaded Untitled", "loaded room1", "unloaded room1", "loaded room2"], _events);
    }

    [Fact]
    public void AsyncOpenMakesObjectsAcrossFramesAndSwitchesOnActivation()
    {
        Bundle("async.bundle", ("hall", Scene(Enumerable.Repeat("{\"prefab\":\"Table\"}", 5).ToArray())));
        SceneManager.objectsPerFrame = 2;
        // A budget this large keeps elapsed time from cutting a frame's work short, so the limit
        // of 2 objects sets the pace.
        SceneManager.loadBudgetMilliseconds = 60_000;
        var before = new SceneObject("before");

        var operation = SceneManager.LoadSceneAsync("hall");
        operation.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Frame();
            progress.Add(operation.progress);
        }
        // Making the objects accounts for the first 0.9 of progress: 2 of 5 give 0.36, 4 of 5 give
        // 0.72 and all 5 give 0.9, where it holds until activation is allowed.
        Assert.Equal([0.36f, 0.72f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 2)));
        Assert.False(operation.isDone);
        Assert.Equal(0, SceneWaker.Awoken);
        Assert.False(before.IsDestroyed);

        operation.allowSceneActivation = true;
        Frame();
        Assert.True(operation.isDone);
        Assert.Equal(1f, operation.progress);
        Assert.Equal("hall", SceneManager.GetActiveScene().name);
        Assert.Same(operation.scene, SceneManager.GetActiveScene());
        Assert.Equal(5, SceneWaker.Awoken);
        Assert.True(before.IsDestroyed);
    }

    [Fact]
    public void ARoutineWaitsForTheAsyncOpen()
    {
        Bundle("wait.bundle", ("hall", Scene("{\"prefab\":\"Table\"}")));
        var host = new SceneObject("host");
        // Opening hall destroys the objects of the old scene, and a routine dies with its
        // behaviour, so the host must outlive the switch for Opened to be set.
        EngineObject.DontDestroyOnLoad(host);
        var probe = host.AddComponent<Waiter>();
        probe.StartRoutine(probe.Open("hall"));
        Frames(3);
        Assert.Equal("hall", probe.Opened);
    }

    sealed class Waiter : Behaviour
    {
        public string? Opened;

        public System.Collections.IEnumerator Open(string name)
        {
            var operation = SceneManager.LoadSceneAsync(name);
            yield return operation;
            Opened = operation.scene?.name;
        }
    }

    /// <summary>
    /// A null text means that no bundle is written. In the last row Table can be found but Chair
    /// cannot, so Awoken staying 0 shows that the good first object does not wake either.
    /// </summary>
    [Theory]
    [InlineData("nowhere", null, "no loaded AssetBundle holds it")]
    [InlineData("broken", "{\"format\":\"scene\",\"version\":1,\"objects\":[", "bad.bundle")]
    [InlineData("later", "{\"format\":\"scene\",\"version\":2,\"objects\":[]}", "unknown version")]
    [InlineData("lost", "{\"format\":\"scene\",\"version\":1,\"objects\":[{\"prefab\":\"Table\"},{\"prefab\":\"Chair\"}]}", "\"Chair\"")]
    public void ASceneThatCannotBeOpenedChangesNothing(string name, string? text, string reason)
    {
        if (text != null)
            Bundle("bad.bundle", (name, text));
        var kept = new SceneObject("kept");
        Assert.Null(SceneManager.LoadScene(name));
        var operation = SceneManager.LoadSceneAsync(name);
        // A failed async open hands back an operation that is already done, before any frame runs.
        Assert.True(operation.isDone);
        Assert.Null(operation.scene);
        Frame();
        Assert.False(kept.IsDestroyed);
        Assert.Equal(0, SceneWaker.Awoken);
        Assert.Contains(Errors, e => e.Contains(name) && e.Contains(reason));
    }
}
