/*
 * Pins down how scene objects live, die, are found and are arranged in a hierarchy. Destroy only
 * queues, so those tests check the state before and after Frame(), while DestroyImmediate needs no
 * frame. Refused operations are expected to log an error and leave the state alone, which is read
 * back through Errors, except for a bad layer or a component made with new, which throw. Lifecycle
 * order is read from the static Recorder.Log, and the lookup tests share the small hierarchy that
 * Tree() builds.
 */
using Engine.Rendering;
using Engine.Tests.Components;

namespace Engine.Tests.Scene;

[Collection("Engine")]
public sealed class SceneObjectTests : EngineTestBase
{
    /// <summary>
    /// The log is static and outlives a test, so the exact sequences asserted below need it emptied
    /// first.
    /// </summary>
    public SceneObjectTests() => Recorder.Log.Clear();

    private interface IMarker;

    /// <summary>
    /// Receives messages through private and public methods, with and without an argument. Its Boom
    /// throws, to show what one failing receiver does to the others.
    /// </summary>
    private sealed class Marked : Behaviour, IMarker
    {
        public readonly List<object?> Received = [];
        private void OnCell(int index) => Received.Add(index);
        public void OnText(string text) => Received.Add(text);
        private void Ping() => Received.Add("ping");
        private void Boom() => throw new InvalidOperationException("receiver failed");
    }

    /// <summary>
    /// Shares Ping and Boom with Marked but has no OnCell or OnText, so a message can reach one
    /// component and pass over the other.
    /// </summary>
    private sealed class Plain : Behaviour
    {
        public readonly List<object?> Received = [];
        private void Ping() => Received.Add("plain-ping");
        private void Boom() => Received.Add("plain-boom");
    }

    [Fact]
    public void RendererCountFollowsRenderersAddedDestroyedAndCloned()
    {
        var obj = new SceneObject("drawn");
        obj.AddComponent<Marked>();
        // Marked is a Behaviour and no renderer, so it must not be counted.
        Assert.Equal(0, obj.rendererCount);
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<LineRenderer>();
        Assert.Equal(2, obj.rendererCount);
        // The clone counts its own two renderers; the source still has two afterwards, as the
        // check after the queued destroy shows.
        Assert.Equal(2, SceneObject.Instantiate(obj).rendererCount);

        // A destroy waits for the end of the frame; a second destroy of the same renderer counts once.
        SceneObject.Destroy(sprite);
        Assert.Equal(2, obj.rendererCount);
        Frame();
        Assert.Equal(1, obj.rendererCount);
        SceneObject.DestroyImmediate(sprite);
        Assert.Equal(1, obj.rendererCount);
        // Removing a component that is no renderer must not lower the count either.
        SceneObject.DestroyImmediate(obj.GetComponent<Marked>()!);
        Assert.Equal(1, obj.rendererCount);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndLeavesStaleReferencesDead()
    {
        var obj = new SceneObject("doomed");
        var child = new SceneObject("child", obj.transform);
        Recorder recorder = child.AddComponent<Recorder>();
        // Bound to the recorder while it lives, so that it can be tested as a stale callback after
        // the destroy.
        Action callback = recorder.StopAllRoutines;
        Transform staleTransform = child.transform;

        SceneObject.Destroy(obj);
        Assert.False(obj.IsDestroyed);
        // Until the frame ends the object still compares as non-null and can still be found by
        // name.
        Assert.True(obj != null);
        Assert.Same(obj, SceneObject.Find("doomed"));

        Frame();
        Assert.True(obj.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The variable still holds a reference; it is the engine's own equality that makes a
        // destroyed object compare equal to null.
        Assert.True(obj == null);
        Assert.True(recorder == null);
        Assert.True(staleTransform.IsDestroyed);
        Assert.False(EngineObject.IsAlive(child));
        // The name stays readable on a dead object, so messages can still say which one it was.
        Assert.Equal("child", child.name);
        Assert.True(EngineObject.IsDelegateTargetDestroyed(callback));
        Assert.Null(SceneObject.Find("doomed"));
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }

    [Fact]
    public void DelegateTargetTestTellsDestroyedFromLiveAndFromNonEngineTargets()
    {
        Recorder live = new SceneObject("live").AddComponent<Recorder>();
        Recorder dead = new SceneObject("dead").AddComponent<Recorder>();
        SceneObject.DestroyImmediate(dead.sceneObject);
        // A combined delegate with a live target first and a dead one last; it must count as
        // destroyed.
        Action both = live.StopAllRoutines;
        both += dead.StopAllRoutines;

        Assert.False(EngineObject.IsDelegateTargetDestroyed(live.StopAllRoutines));
        Assert.True(EngineObject.IsDelegateTargetDestroyed(both));
        // A lambda, a method of a plain list and a null delegate have no engine object behind
        // them, so none counts as destroyed.
        Assert.False(EngineObject.IsDelegateTargetDestroyed(() => { }));
        Assert.False(EngineObject.IsDelegateTargetDestroyed(new List<int>().Clear));
        Assert.False(EngineObject.IsDelegateTargetDestroyed(null));
    }

    [Fact]
    public void DelayedDestructionWaitsForScaledTime()
    {
        var obj = new SceneObject("pooled");
        // After one frame of 0.25 the delay of 0.3 has not run out; after the second, at 0.5, it
        // has.
        SceneObject.Destroy(obj, 0.3f);
        Frame(0.25);
        Assert.False(obj.IsDestroyed);
        Frame(0.25);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void DestroyingAComponentRemovesOnlyIt()
    {
        var obj = new SceneObject("o");
        var marked = obj.AddComponent<Marked>();
        SceneObject.Destroy(marked);
        Assert.Same(marked, obj.GetComponent<Marked>());
        Frame();
        Assert.Null(obj.GetComponent<Marked>());
        Assert.False(obj.IsDestroyed);
        // A scene object cannot lose its transform this way: the request is refused with one
        // logged error and the transform lives on.
        SceneObject.Destroy(obj.transform);
        Frame();
        Assert.False(obj.transform.IsDestroyed);
        Assert.Single(Errors);
    }

    [Fact]
    public void InstanceIdsAreUniqueAndNeverZero()
    {
        // One set takes the ids of objects, transforms and components together, 150 in all, so an
        // id shared between two kinds would fail as well.
        var ids = new HashSet<int>();
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("o" + i);
            Assert.True(ids.Add(obj.GetInstanceID()));
            Assert.True(ids.Add(obj.transform.GetInstanceID()));
            Assert.True(ids.Add(obj.AddComponent<Plain>().GetInstanceID()));
        }
        Assert.DoesNotContain(0, ids);
    }

    [Fact]
    public void LayerOutsideZeroToThirtyOneIsRefused()
    {
        // 31 is the highest layer accepted; 32 and -1 are the nearest values outside the range on
        // either side.
        var obj = new SceneObject("o") { layer = 31 };
        Assert.Equal(31, obj.layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.layer = -1);
        Assert.Equal("Untagged", obj.tag);
        obj.tag = "MainUI";
        Assert.True(obj.CompareTag("MainUI"));
    }

    /// <summary>
    /// Builds the hierarchy the lookup tests share. The inactive Tips comes before the active one,
    /// so a search that skips inactive objects gives the one tagged "second", and one that includes
    /// them gives the first.
    /// </summary>
    private static SceneObject Tree()
    {
        // _App ─ Loading ─ Slider ─ Tips (inactive)
        //      │                  └ Tips
        //      └ EventSystem
        var app = new SceneObject("_App");
        var loading = new SceneObject("Loading", app.transform);
        var slider = new SceneObject("Slider", loading.transform);
        new SceneObject("Tips", slider.transform).SetActive(false);
        new SceneObject("Tips", slider.transform).tag = "second";
        new SceneObject("EventSystem", app.transform);
        return app;
    }

    [Fact]
    public void FindByNameSeesActiveObjectsOnlyAcrossScenes()
    {
        SceneObject app = Tree();
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        SceneObject.DontDestroyOnLoad(new SceneObject("Survivor"));

        Assert.Same(app, SceneObject.Find("_App"));
        Assert.Equal("second", SceneObject.Find("Tips")!.tag);
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.NotNull(SceneObject.Find("Survivor"));
        Assert.Null(SceneObject.Find("Nobody"));
        // A path without a leading slash may start at any depth, as "Loading/Slider" does. With
        // the slash it must start at a root, so "/Loading/Slider" finds nothing.
        Assert.Equal("EventSystem", SceneObject.Find("_App/EventSystem")!.name);
        Assert.Equal("Slider", SceneObject.Find("Loading/Slider")!.name);
        Assert.Equal("Slider", SceneObject.Find("/_App/Loading/Slider")!.name);
        Assert.Null(SceneObject.Find("/Loading/Slider"));
    }

    [Fact]
    public void TransformFindFollowsASlashPathOfChildNamesInactiveIncluded()
    {
        SceneObject app = Tree();
        // Both Tips match this path; the first sibling wins although it is inactive.
        Transform? tips = app.transform.Find("Loading/Slider/Tips");
        Assert.NotNull(tips);
        Assert.False(tips.sceneObject.activeSelf);
        // Each step of the path looks at direct children only: Tips is not directly under Loading,
        // nor Slider directly under _App.
        Assert.Null(app.transform.Find("Loading/Tips"));
        Assert.Null(app.transform.Find("Slider"));
        // An empty path gives the transform itself.
        Assert.Same(app.transform, app.transform.Find(""));
        Assert.Equal("Tips", app.transform.FindDeep("Tips")!.name);
        Assert.False(app.transform.FindDeep("Tips")!.sceneObject.activeSelf);
        Assert.Equal("EventSystem", app.transform.FindDeep("EventSystem")!.name);
        // The deep search covers descendants, not the transform it starts from.
        Assert.Null(app.transform.FindDeep("_App"));
    }

    [Fact]
    public void ComponentLookupsCoverInterfacesChildrenInactiveObjectsAndParents()
    {
        SceneObject app = Tree();
        Transform slider = app.transform.Find("Loading/Slider")!;
        Marked onApp = app.AddComponent<Marked>();
        Marked onHiddenTips = slider.GetChild(0).sceneObject.AddComponent<Marked>();
        Marked onTips = slider.GetChild(1).sceneObject.AddComponent<Marked>();

        Assert.Same(onApp, app.GetComponent<IMarker>());
        Assert.Same(onApp, app.GetComponent(typeof(IMarker)));
        // Results come parents first and then in sibling order, and the component on the inactive
        // Tips is left out unless asked for.
        Assert.Equal([onApp, onTips], app.GetComponentsInChildren<Marked>());
        Assert.Equal([onApp, onHiddenTips, onTips], app.GetComponentsInChildren<IMarker>(includeInactive: true));
        Assert.Same(onTips, slider.sceneObject.GetComponentInChildren<Marked>());
        Assert.Same(onHiddenTips, slider.sceneObject.GetComponentInChildren<Marked>(includeInactive: true));
        Assert.Same(onApp, slider.sceneObject.GetComponentInParent<Marked>());
        // The search upwards starts at the object itself, so its own component wins over the one
        // on _App.
        Assert.Same(onTips, onTips.GetComponentInParent<Marked>());
        Assert.Null(new SceneObject("lonely").GetComponentInParent<Marked>());
        Assert.Same(onApp, app.GetOrAddComponent<Marked>());
        // The transform and the one Marked: GetOrAddComponent returned the existing component and
        // added no second.
        Assert.Equal(2, app.GetComponents<Component>().Length);
    }

    [Fact]
    public void SendMessageCallsEveryComponentThatAnswersWithOrWithoutAnArgument()
    {
        var obj = new SceneObject("cell");
        Marked marked = obj.AddComponent<Marked>();
        Plain plain = obj.AddComponent<Plain>();

        obj.SendMessage("OnCell", 7);
        obj.SendMessage("OnText", "hello");
        obj.SendMessage("Ping");
        // Marked throws here and Plain must still be called. The exception ends up in the log and
        // does not reach the sender.
        obj.SendMessage("Boom");
        // A message without a receiver passes silently by default; only RequireReceiver, used
        // further down, makes it an error.
        obj.SendMessage("Nobody", 1);
        Assert.Equal([7, "hello", "ping"], marked.Received);
        Assert.Equal(["plain-ping", "plain-boom"], plain.Received);
        Assert.Single(Logged, l => l.Type == LogType.Exception && l.Message.Contains("receiver failed"));
        Assert.DoesNotContain(Logged, l => l.Type == LogType.Error);

        obj.SendMessage("Nobody", null, SendMessageOptions.RequireReceiver);
        Assert.Contains(Errors, e => e.Contains("Nobody"));
    }

    [Fact]
    public void DontDestroyOnLoadObjectsSurviveLoadScene()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        SceneManager.RegisterScene("launcher", s => new SceneObject("LauncherRoot").AddComponent<Recorder>().Label = "launcher");
        SceneManager.RegisterScene("game", s => new SceneObject("GameRoot"));

        SceneManager.LoadScene("launcher");
        var survivor = new SceneObject("_App");
        new SceneObject("child", survivor.transform).AddComponent<Recorder>().Label = "survivor";
        // Passing a component of a child keeps the whole tree: its root, _App, moves to the
        // surviving scene.
        SceneObject.DontDestroyOnLoad(survivor.transform.GetChild(0).GetComponent<Recorder>());
        // Drops the entries made while setting up, so that only what the next load causes is
        // compared.
        Recorder.Log.Clear();

        var game = SceneManager.LoadScene("game");

        // The launcher's recorder is disabled and then destroyed, while the survivor's recorder
        // logs nothing at all.
        Assert.Equal(["launcher.OnDisable", "launcher.OnDestroy"], Recorder.Log);
        Assert.Equal(["launcher", "game"], loaded);
        Assert.Same(game, SceneManager.GetActiveScene());
        Assert.NotNull(SceneObject.Find("_App/child"));
        Assert.Null(SceneObject.Find("LauncherRoot"));
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, survivor.scene!.name);
        // Roots of the active scene come first, then the survivors, whose scene is left out of
        // sceneCount.
        Assert.Equal(["GameRoot", "_App"], SceneManager.GetAllRootObjects().Select(o => o.name));
        Assert.Equal(1, SceneManager.sceneCount);

        // An unregistered name gives null and an error, and the current scene stays loaded.
        Assert.Null(SceneManager.LoadScene("missing"));
        Assert.Contains(Errors, e => e.Contains("missing"));
        Assert.Same(game, SceneManager.GetActiveScene());
    }

    [Fact]
    public void SiblingOrderCanBeReadAndChanged()
    {
        var parent = new SceneObject("p");
        Transform a = new SceneObject("a", parent.transform).transform;
        Transform b = new SceneObject("b", parent.transform).transform;
        Transform c = new SceneObject("c", parent.transform).transform;

        // From a, b, c this gives c, a, b. Moving a last gives c, b, a, and index -5 is clamped to
        // 0, which gives b, c, a.
        c.SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], parent.transform.Select(t => t.name));
        a.SetAsLastSibling();
        b.SetSiblingIndex(-5);
        Assert.Equal(["b", "c", "a"], parent.transform.Select(t => t.name));
        Assert.Equal(2, a.GetSiblingIndex());

        var root2 = new SceneObject("root2");
        // Roots have a sibling order too, and the scene lists its roots in that order.
        root2.transform.SetAsFirstSibling();
        Assert.Equal(0, root2.transform.GetSiblingIndex());
        Assert.Equal("root2", SceneManager.GetActiveScene().GetRootObjects()[0].name);
    }

    [Fact]
    public void ParentingUnderItselfOrADescendantIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.transform);
        // Either call would close a loop in the hierarchy. Both are refused with one error each,
        // and the existing parent link stays.
        a.transform.SetParent(b.transform);
        a.transform.SetParent(a.transform);
        Assert.Null(a.transform.parent);
        Assert.Same(a.transform, b.transform.parent);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void MovingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var inactive = new SceneObject("inactive");
        inactive.SetActive(false);
        var obj = new SceneObject("o");
        obj.AddComponent<Recorder>();
        // Adding the recorder logged Awake and OnEnable. Going under the inactive parent adds
        // OnDisable and coming back adds OnEnable, with no second Awake.
        obj.transform.SetParent(inactive.transform);
        obj.transform.SetParent(null);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], Recorder.Log);
        Assert.Contains(obj, SceneManager.GetActiveScene().GetRootObjects());
    }

    /// <summary>
    /// A component needs a scene object to belong to, so the constructor throws when called
    /// directly instead of leaving one without an owner.
    /// </summary>
    [Fact]
    public void ComponentsCannotBeCreatedWithNew() =>
        Assert.Throws<InvalidOperationException>(() => new Plain());
}
