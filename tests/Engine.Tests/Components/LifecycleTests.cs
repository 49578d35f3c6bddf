/*
 * Checks the order in which a behaviour gets its lifecycle hooks as it is added, enabled,
 * deactivated, destroyed or told that the application quits. Tests build scene objects, step
 * frames by hand through the base class or run the whole loop, then compare the static
 * Recorder.Log with an exact list. Small private behaviours add, throw, disable or quit from
 * inside Update to disturb a frame midway. The log is shared, so tests clear it once setup has
 * written hooks they don't want to compare.
 */
namespace Engine.Tests.Components;

/// <summary>
/// The log and the engine state are static. Sharing one xUnit collection keeps these tests from
/// running in parallel with the others that use them.
/// </summary>
[Collection("Engine")]
public sealed class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// The base constructor has already reset the engine here, so hooks written during that reset
    /// are dropped too.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    /// <summary>
    /// One frame's hooks for a behaviour that is enabled and already started. Start is left out
    /// because it comes only once, before the first of these.
    /// </summary>
    private const string FrameHooks = "Update LateUpdate OnGUI";

    // Each case: actions on a behaviour "b" on object "c" under parent "p", then the hooks it got, in order.
    public static TheoryData<string, string> Sequences => new()
    {
        { "add frame frame", $"Awake OnEnable Start {FrameHooks} {FrameHooks}" },
        { "add disable frame enable frame", $"Awake OnEnable OnDisable OnEnable Start {FrameHooks}" },
        { "add disable frame frame", "Awake OnEnable OnDisable" },
        { "deactivate add frame activate frame", $"Awake OnEnable Start {FrameHooks}" },
        { "deactivateParent add activate frame", "" },
        { "deactivateParent add activateParent frame", $"Awake OnEnable Start {FrameHooks}" },
        { "add frame deactivateParent frame activateParent frame", $"Awake OnEnable Start {FrameHooks} OnDisable OnEnable {FrameHooks}" },
        { "add frame disable frame enable frame", $"Awake OnEnable Start {FrameHooks} OnDisable OnEnable {FrameHooks}" },
        { "add destroy frame frame", $"Awake OnEnable Start {FrameHooks} OnDisable OnDestroy" },
        { "add frame destroyObject frame frame", $"Awake OnEnable Start {FrameHooks} {FrameHooks} OnDisable OnDestroy" },
        { "add frame destroyParent frame frame", $"Awake OnEnable Start {FrameHooks} {FrameHooks} OnDisable OnDestroy" },
        { "add destroyImmediate frame", "Awake OnEnable OnDisable OnDestroy" },
        { "add disable destroyImmediate", "Awake OnEnable OnDisable OnDestroy" },
        { "deactivate add destroyImmediate activate frame", "" },
        { "add frame deactivate destroyObject frame", $"Awake OnEnable Start {FrameHooks} OnDisable OnDestroy" },
        { "add destroyImmediate enable activate frame", "Awake OnEnable OnDisable OnDestroy" },
    };

    /// <summary>
    /// Plays each script word by word. In "add disable frame enable frame" the first frame adds
    /// nothing, and Start waits for the first frame in which the behaviour is enabled. An empty
    /// expected string means that no hook ran, as when c is activated under an inactive parent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void HooksFollowEnableDisableAndDestroy(string actions, string expected)
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.transform);
        // Stays null until "add" runs, so a script must add before it enables or disables.
        Recorder? b = null;
        foreach (string action in actions.Split(' '))
        {
            switch (action)
            {
                case "add": b = c.AddComponent<Recorder>(); break;
                case "frame": Frame(); break;
                case "enable": b!.enabled = true; break;
                case "disable": b!.enabled = false; break;
                case "activate": c.SetActive(true); break;
                case "deactivate": c.SetActive(false); break;
                case "activateParent": p.SetActive(true); break;
                case "deactivateParent": p.SetActive(false); break;
                // Destroy takes effect only after the next frame's hooks: "add destroy frame
                // frame" still logs Start and one full frame, then OnDisable and OnDestroy.
                // DestroyImmediate logs those two before any frame runs.
                case "destroy": SceneObject.Destroy(b); break;
                case "destroyObject": SceneObject.Destroy(c); break;
                case "destroyParent": SceneObject.Destroy(p); break;
                case "destroyImmediate": SceneObject.DestroyImmediate(b); break;
                // A mistyped action fails the case instead of being skipped.
                default: throw new ArgumentException(action);
            }
        }
        Assert.Equal(expected, string.Join(' ', Recorder.Log));
        // Exceptions thrown in hooks are logged, not passed on to the test, so they have to be
        // looked for here.
        Assert.Empty(Errors);
    }

    private sealed class Adder : Behaviour
    {
        private void Update()
        {
            Recorder.Log.Add("Adder.Update");
            // Adds the recorder only once; without the check there would be one more on each
            // frame.
            if (GetComponent<Recorder>() is null)
                gameObject.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void AComponentAddedDuringUpdateWakesAtOnceAndStartsNextFrame()
    {
        new SceneObject("o").AddComponent<Adder>();
        Frame();
        // Awake and OnEnable ran inside AddComponent, but the new component got no Update,
        // LateUpdate or OnGUI in the frame that added it.
        Assert.Equal(["Adder.Update", "Awake", "OnEnable"], Recorder.Log);
        Recorder.Log.Clear();
        Frame();
        // The pending Start runs before any Update, even that of Adder, which was added earlier.
        Assert.Equal(["Start", "Adder.Update", "Update", "LateUpdate", "OnGUI"], Recorder.Log);
    }

    private sealed class Thrower : Behaviour
    {
        private void Start() => throw new InvalidOperationException("start failed");
        private void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void AThrowingHookIsLoggedAndTheOthersStillRun()
    {
        var o = new SceneObject("o");
        // Awake and OnEnable have already run when AddComponent returns, so they are logged
        // without the label; later hooks carry it.
        o.AddComponent<Recorder>().Label = "a";
        // Placed between the two recorders, so that b's entries prove the loop went on after the
        // throw.
        o.AddComponent<Thrower>();
        o.AddComponent<Recorder>().Label = "b";
        Frames(2);
        Assert.Equal(
            ["Awake", "OnEnable", "Awake", "OnEnable", "a.Start", "b.Start",
                "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI",
                "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnGUI", "b.OnGUI"],
            Recorder.Log);
        // One exception from Start and one from Update in each of two frames. A failed Start is
        // not tried again and doesn't stop the later Updates.
        Assert.Equal(3, Logged.Count(l => l.Type == LogType.Exception));
        Assert.Contains(Logged, l => l.Message.Contains("start failed"));
        Assert.Contains(Logged, l => l.Message.Contains("update failed"));
    }

    private sealed class Disabler : Behaviour
    {
        public Behaviour? Other;
        /// <summary>
        /// Keeps Update idle during the first frame, so that Start and the first hooks are over
        /// before the disabling is tested.
        /// </summary>
        public bool Armed;

        private void Update()
        {
            if (!Armed)
                return;
            Recorder.Log.Add("disabler");
            Other!.enabled = false;
        }
    }

    [Fact]
    public void ABehaviourDisabledByAnotherDuringUpdateMissesThatUpdate()
    {
        // Created before the recorder, so its Update runs first and can disable the recorder while
        // that one's Update is still due.
        var disabler = new SceneObject("a").AddComponent<Disabler>();
        disabler.Other = new SceneObject("b").AddComponent<Recorder>();
        Frame();
        Recorder.Log.Clear();
        disabler.Armed = true;
        Frame();
        Assert.Equal(["disabler", "OnDisable"], Recorder.Log);
    }

    [Fact]
    public void IsActiveAndEnabledFollowsTheFlagAndTheHierarchy()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c", p.transform);
        var b = c.AddComponent<Recorder>();
        Assert.True(b.isActiveAndEnabled);
        p.SetActive(false);
        Assert.False(b.isActiveAndEnabled);
        // Deactivating the parent leaves the child's own flag set; only its state in the hierarchy
        // changes.
        Assert.True(c.activeSelf);
        Assert.False(c.activeInHierarchy);
        // The parent is active again, so the false below can come only from the behaviour's own
        // flag.
        p.SetActive(true);
        b.enabled = false;
        Assert.False(b.isActiveAndEnabled);
    }

    [Fact]
    public void ApplicationEventsReachTheBehavioursOfActiveObjects()
    {
        new SceneObject("on").AddComponent<Recorder>().Label = "on";
        var off = new SceneObject("off");
        off.AddComponent<Recorder>().Label = "off";
        off.SetActive(false);
        var disabled = new SceneObject("disabled").AddComponent<Recorder>();
        disabled.Label = "disabled";
        disabled.enabled = false;
        Recorder.Log.Clear();

        Application.SetFocus(false);
        Application.SetPaused(true);
        // A disabled behaviour still gets application events, while one on an inactive object
        // doesn't. No frame has run, so a behaviour needn't have started to get them.
        Assert.Equal(["on.Focus(False)", "disabled.Focus(False)", "on.Pause(True)", "disabled.Pause(True)"], Recorder.Log);
        Assert.False(Application.isFocused);
        Assert.True(Application.isPaused);
    }

    private sealed class Quitter : Behaviour
    {
        private void Update()
        {
            Recorder.Log.Add("Quitter.Update");
            Application.Quit();
        }
    }

    [Fact]
    public void QuitDuringAFrameFinishesTheFrameThenRunsOnApplicationQuitAndStopsTheLoop()
    {
        var o = new SceneObject("o");
        o.AddComponent<Quitter>();
        o.AddComponent<Recorder>();
        int raised = 0;
        // Writes into the same log as the hooks, which shows that the event comes after
        // OnApplicationQuit.
        Application.quitting += () => { Recorder.Log.Add("quitting"); raised++; };
        Recorder.Log.Clear();

        // Returns only because Quitter ends the loop from its first Update.
        EngineLoop.Run();

        Assert.Equal(["Start", "Quitter.Update", "Update", "LateUpdate", "OnGUI", "Quit", "quitting"], Recorder.Log);
        Assert.Equal(1, raised);
        Assert.False(Application.isPlaying);
        int frames = Time.frameCount;
        Frame();
        // A step after the quit doesn't count as a frame.
        Assert.Equal(frames, Time.frameCount);
    }

    private static void QuitOnAnotherThread()
    {
        var worker = new Thread(Application.Quit);
        worker.Start();
        // Join makes sure the request has been made when this returns. It also blocks the test
        // thread, so Quit must not wait for a frame.
        worker.Join();
    }

    [Fact]
    public void QuitFromAnotherThreadOnlyAsksAndTheLoopFinishesItOnItsOwnThreadAtTheEndOfTheFrame()
    {
        new SceneObject("o").AddComponent<Recorder>();
        var quitThreads = new List<int>();
        Application.quitting += () => quitThreads.Add(Environment.CurrentManagedThreadId);
        // Gets Start out of the way, so the frame after the request logs only the regular hooks
        // and Quit.
        Frame();
        Recorder.Log.Clear();

        QuitOnAnotherThread();
        Assert.Empty(Recorder.Log);
        Assert.Empty(quitThreads);
        Assert.True(Application.isPlaying);

        Frame();
        Assert.Equal(["Update", "LateUpdate", "OnGUI", "Quit"], Recorder.Log);
        // Exactly one call, made on the test's thread, which is the one stepping the loop.
        Assert.Equal([Environment.CurrentManagedThreadId], quitThreads);
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void AQuitAskedFromAnotherThreadBeforeTheLoopRunsIsFinishedByTheLoop()
    {
        new SceneObject("o").AddComponent<Recorder>();
        Recorder.Log.Clear();
        QuitOnAnotherThread();
        Assert.True(Application.isPlaying);

        EngineLoop.Run();

        // No Start or Update: a request already pending is finished before any frame runs.
        Assert.Equal(["Quit"], Recorder.Log);
        Assert.False(Application.isPlaying);
    }
}
