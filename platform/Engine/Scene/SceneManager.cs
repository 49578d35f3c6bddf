namespace Engine;

/// <summary>
/// The loaded scenes: the active one (where new objects go), scenes created empty, and scenes loaded by name from
/// builders registered in code. Loading a scene replaces the loaded ones; objects marked to survive live on in the
/// "DontDestroyOnLoad" scene.
/// </summary>
public static class SceneManager
{
    /// <summary>The name of the scene that holds the objects marked to survive scene loads.</summary>
    public const string DontDestroyOnLoadSceneName = "DontDestroyOnLoad";

    private const string DefaultSceneName = "Untitled";

    private static readonly List<Scene> s_loaded = [];
    private static readonly Dictionary<string, Action<Scene>> s_builders = new(StringComparer.Ordinal);
    private static Scene? s_active;
    private static Scene? s_survivors;

    /// <summary>Raised after a scene was loaded by name and its builder ran.</summary>
    public static event Action<Scene>? sceneLoaded;

    /// <summary>The number of loaded scenes (the survivors' scene is not counted).</summary>
    public static int sceneCount => s_loaded.Count;

    /// <summary>The scene new objects go to; an empty "Untitled" scene is made when none is loaded.</summary>
    public static Scene GetActiveScene()
    {
        if (s_active is null)
        {
            s_active = new Scene(DefaultSceneName);
            s_loaded.Add(s_active);
            UI.CanvasChanges.TouchStructure();
        }
        return s_active;
    }

    /// <summary>Makes a loaded scene the active one; false for a scene that is not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.isLoaded || !s_loaded.Contains(scene))
            return false;
        s_active = scene;
        return true;
    }

    /// <summary>The loaded scene at the index.</summary>
    public static Scene GetSceneAt(int index) => s_loaded[index];

    /// <summary>The loaded scene with the name, or null.</summary>
    public static Scene? GetSceneByName(string name) => s_loaded.Find(s => s.name == name);

    /// <summary>Creates an empty loaded scene beside the others (it does not become active).</summary>
    public static Scene CreateScene(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (GetSceneByName(name) is not null || name == DontDestroyOnLoadSceneName)
            throw new ArgumentException($"A scene named '{name}' is already loaded.", nameof(name));
        var scene = new Scene(name);
        s_loaded.Add(scene);
        UI.CanvasChanges.TouchStructure();
        s_active ??= scene;
        return scene;
    }

    /// <summary>Registers the code that fills the scene <paramref name="name"/> when it is loaded (replacing an earlier one).</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_builders[name] = build;
    }

    /// <summary>True when a builder is registered under the name.</summary>
    public static bool IsSceneRegistered(string name) => s_builders.ContainsKey(name);

    /// <summary>Raised after a loaded scene was unloaded because another scene was loaded in its place.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Objects the asynchronous loads make per frame at most (default 50).</summary>
    public static int objectsPerFrame { get; set; } = 50;

    /// <summary>Milliseconds of a frame the asynchronous loads may spend making objects (default 4; at least one object a frame is made).</summary>
    public static double loadBudgetMilliseconds { get; set; } = 4;

    /// <summary>
    /// Loads the scene <paramref name="name"/> now: a scene registered in code, or else a scene description held by a
    /// loaded asset bundle. Every loaded scene is unloaded and its objects destroyed (OnDisable and OnDestroy run,
    /// then <see cref="sceneUnloaded"/>), except the survivors; then the new scene becomes active, its objects are made
    /// and <see cref="sceneLoaded"/> is raised. An unknown name or a scene that cannot be opened logs an error,
    /// changes nothing and gives null.
    /// </summary>
    public static Scene? LoadScene(string name)
    {
        if (name is not null && s_builders.TryGetValue(name, out Action<Scene>? build))
            return Activate(name, build);
        var description = ReadBundleScene(name);
        if (description is null)
            return null;
        var staged = description.Instances.Select(SceneDescription.Stage).ToList();
        return Activate(name!, scene => Place(scene, staged));
    }

    /// <summary>
    /// Starts opening the scene <paramref name="name"/> (registered or in a loaded bundle) over the next frames; see
    /// <see cref="SceneLoadOperation"/>. Loads run one after another in the order they were asked for. An unknown
    /// name or a scene that cannot be opened logs an error and gives an operation that is already done, without a
    /// scene, and changes nothing.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name ?? "");
        if (name is not null && s_builders.TryGetValue(name, out Action<Scene>? build))
        {
            operation.Build = build;
        }
        else
        {
            operation.Description = ReadBundleScene(name);
            if (operation.Description is null)
            {
                operation.Finish(null);
                return operation;
            }
        }
        s_pending.Enqueue(operation);
        if (!EngineLoop.IsRegistered(s_loader))
            EngineLoop.Register(s_loader, FrameStage.AfterUpdate, 100);
        return operation;
    }

    private static readonly Queue<SceneLoadOperation> s_pending = new();
    private static readonly SceneLoader s_loader = new();

    /// <summary>Advances the oldest asynchronous load each frame.</summary>
    private sealed class SceneLoader : IFrameSystem
    {
        public void Tick()
        {
            if (!s_pending.TryPeek(out var operation))
                return;
            var description = operation.Description;
            if (description is not null && operation.Staged.Count < description.Instances.Count)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                int made = 0;
                while (operation.Staged.Count < description.Instances.Count && made < Math.Max(1, objectsPerFrame)
                    && (made == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < loadBudgetMilliseconds))
                {
                    try
                    {
                        operation.Staged.Add(SceneDescription.Stage(description.Instances[operation.Staged.Count]));
                    }
                    catch (ArgumentException e)
                    {
                        // The bundle of a prefab was unloaded with its objects while the scene was being made.
                        EngineLog.LogError($"Scene '{operation.sceneName}' couldn't be loaded: {e.Message}");
                        s_pending.Dequeue();
                        operation.Finish(null);
                        return;
                    }
                    made++;
                }
                operation.Report((float)operation.Staged.Count / description.Instances.Count);
                return;
            }
            operation.Report(1f);
            if (!operation.allowSceneActivation)
                return;
            s_pending.Dequeue();
            var staged = operation.Staged;
            var scene = Activate(operation.sceneName, operation.Build ?? (s => Place(s, staged)));
            operation.Finish(scene);
        }
    }

    private static SceneDescription? ReadBundleScene(string? name)
    {
        var bundle = string.IsNullOrEmpty(name) ? null : SceneDescription.FindBundle(name);
        if (bundle is null)
        {
            EngineLog.LogError($"Scene '{name}' couldn't be loaded because it has not been registered and no loaded AssetBundle holds it.");
            return null;
        }
        return SceneDescription.Read(bundle, name!);
    }

    private static void Place(Scene scene, List<SceneObject> staged)
    {
        foreach (var obj in staged)
        {
            scene.AddRoot(obj);
            obj.RefreshActiveInHierarchy();
        }
    }

    private static Scene Activate(string name, Action<Scene> build)
    {
        foreach (Scene old in s_loaded.ToArray())
        {
            Unload(old);
            Raise(sceneUnloaded, old);
        }
        s_active = null;
        var scene = new Scene(name);
        s_loaded.Add(scene);
        UI.CanvasChanges.TouchStructure();
        s_active = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        Raise(sceneLoaded, scene);
        return scene;
    }

    private static void Raise(Action<Scene>? handlers, Scene scene)
    {
        if (handlers is null)
            return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Scene>)handler)(scene);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static void Unload(Scene scene)
    {
        foreach (SceneObject root in scene._roots.ToArray())
            root.DestroyNow();
        scene._roots.Clear();
        UI.CanvasChanges.TouchStructure();
        scene.isLoaded = false;
        s_loaded.Remove(scene);
        UI.CanvasChanges.TouchStructure();
        if (ReferenceEquals(s_active, scene))
            s_active = null;
    }

    /// <summary>Every root object of every loaded scene, then those of the survivors' scene.</summary>
    public static IEnumerable<SceneObject> GetAllRootObjects()
    {
        for (int s = 0; s < s_loaded.Count; s++)
        {
            List<SceneObject> roots = s_loaded[s]._roots;
            for (int i = 0; i < roots.Count; i++)
                yield return roots[i];
        }
        if (s_survivors is not null)
        {
            List<SceneObject> roots = s_survivors._roots;
            for (int i = 0; i < roots.Count; i++)
                yield return roots[i];
        }
    }

    /// <summary>The survivors' scene, made when the first object is marked to survive.</summary>
    internal static Scene DontDestroyOnLoadScene => s_survivors ??= new Scene(DontDestroyOnLoadSceneName);

    internal static void MoveToDontDestroyOnLoad(SceneObject root)
    {
        Scene? from = root._rootScene;
        if (from is null || ReferenceEquals(from, s_survivors))
            return;
        from.RemoveRoot(root);
        DontDestroyOnLoadScene.AddRoot(root);
    }

    /// <summary>The behaviours of every object active in hierarchy, across all scenes (a snapshot).</summary>
    internal static List<Behaviour> CollectActiveBehaviours()
    {
        var result = new List<Behaviour>();
        foreach (SceneObject root in GetAllRootObjects().ToArray())
            Collect(root, result);
        return result;
    }

    private static void Collect(SceneObject obj, List<Behaviour> into)
    {
        if (!obj._activeInHierarchy)
            return;
        foreach (Component c in obj._components)
        {
            if (c is Behaviour b)
                into.Add(b);
        }
        foreach (Transform child in obj._transform._children)
            Collect(child.sceneObject, into);
    }

    internal static void ResetForTests()
    {
        foreach (Scene scene in s_loaded)
            MarkDead(scene);
        if (s_survivors is not null)
            MarkDead(s_survivors);
        s_loaded.Clear();
        UI.CanvasChanges.TouchStructure();
        s_builders.Clear();
        s_active = null;
        s_survivors = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        s_pending.Clear();
        objectsPerFrame = 50;
        loadBudgetMilliseconds = 4;
    }

    // Tests leave objects behind: they are marked dead without running their hooks again.
    private static void MarkDead(Scene scene)
    {
        foreach (SceneObject root in scene._roots)
            MarkDead(root);
        EngineObject.NotifyDestroyed();
        scene._roots.Clear();
        UI.CanvasChanges.TouchStructure();
        scene.isLoaded = false;
    }

    private static void MarkDead(SceneObject obj)
    {
        foreach (Transform child in obj._transform._children)
            MarkDead(child.sceneObject);
        foreach (Component c in obj._components)
            c._destroyed = true;
        obj._activeInHierarchy = false;
        obj._destroyed = true;
    }
}
