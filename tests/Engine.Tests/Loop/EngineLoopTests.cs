/*
 * Checks the frame loop: the order of its stages, what happens when a system throws, how a host's
 * close request ends Run, and how Time is worked out from the clock. The helper types write a word
 * to the shared Log whenever the loop calls them, and the tests compare that list with the
 * expected sequence. Log is static, so the constructor clears it before each test.
 */
using System.Collections;

namespace Engine.Tests.Loop;

[Collection("Engine")]
public sealed class EngineLoopTests : EngineTestBase
{
    /// <summary>
    /// Static so that the nested systems, host and behaviour can write to it without holding a
    /// reference to the test.
    /// </summary>
    private static readonly List<string> Log = [];

    public EngineLoopTests() => Log.Clear();

    private sealed class Named(string name, bool fail = false) : IFrameSystem
    {
        public void Tick()
        {
            // Logged before the throw, so a failing system still shows that it was called.
            Log.Add(name);
            if (fail)
                throw new InvalidOperationException(name + " failed");
        }
    }

    private sealed class Host : IFrameHost
    {
        public bool CloseRequested { get; set; }
        public void PumpEvents() => Log.Add("pump");
        public void Render() => Log.Add("render");
    }

    private sealed class Staged : Behaviour
    {
        private void Start()
        {
            Log.Add("start");
            StartRoutine(Routine());
            // Destruction is deferred: the object still gets its update, late and gui calls in
            // this frame, and "destroy" comes only after the end-of-frame routine.
            Destroy(gameObject);
        }

        private void Update() => Log.Add("update");
        private void LateUpdate() => Log.Add("late");
        private void OnGUI() => Log.Add("gui");
        private void OnDestroy() => Log.Add("destroy");

        private IEnumerator Routine()
        {
            yield return new WaitForEndOfFrame();
            Log.Add("end-of-frame");
        }
    }

    [Fact]
    public void AFrameRunsItsStagesInTheFixedOrder()
    {
        EngineLoop.Host = new Host();
        // Systems are registered roughly in reverse of the expected order, so the test passes only
        // if the stage decides. Within Input, order 10 is registered first and still runs after
        // the default.
        EngineLoop.Register(new Named("end"), FrameStage.EndOfFrame);
        EngineLoop.Register(new Named("after-late"), FrameStage.AfterLateUpdate);
        EngineLoop.Register(new Named("after-update"), FrameStage.AfterUpdate);
        EngineLoop.Register(new Named("before-update"), FrameStage.BeforeUpdate);
        EngineLoop.Register(new Named("input-late"), FrameStage.Input, order: 10);
        EngineLoop.Register(new Named("input"), FrameStage.Input);
        new SceneObject("o").AddComponent<Staged>();

        Frame();

        Assert.Equal(
            ["pump", "input", "input-late", "start", "before-update", "update", "after-update", "late", "after-late",
                "gui", "render", "end-of-frame", "destroy", "end"],
            Log);
    }

    [Fact]
    public void AThrowingSystemIsLoggedAndTheFrameGoesOn()
    {
        EngineLoop.Register(new Named("bad", fail: true), FrameStage.BeforeUpdate);
        EngineLoop.Register(new Named("good"), FrameStage.BeforeUpdate);
        Frame();
        Assert.Equal(["bad", "good"], Log);
        Assert.Single(Logged, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void TheHostAskingToCloseQuitsTheApplication()
    {
        var host = new Host();
        EngineLoop.Host = host;
        Frame();
        host.CloseRequested = true;
        // Run does one more frame, sees the request and returns, which makes two frames in all.
        EngineLoop.Run();
        Assert.False(Application.isPlaying);
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void TimeFollowsTheClockTheScaleAndTheClamp()
    {
        Frame(0.25);
        Assert.Equal((1, 0.25f, 0.25f, 0.25f, 0.25f), (Time.frameCount, Time.deltaTime, Time.unscaledDeltaTime, Time.time, Time.realtimeSinceStartup));

        Time.timeScale = 0.5f;
        // Scale 0.5 halves the game step to 0.125, so time is 0.25 + 0.125 = 0.375, while unscaled
        // time reaches 0.5.
        Frame(0.25);
        Assert.Equal((2, 0.125f, 0.25f, 0.375f, 0.5f), (Time.frameCount, Time.deltaTime, Time.unscaledDeltaTime, Time.time, Time.unscaledTime));

        Time.timeScale = 1f;
        Time.maximumDeltaTime = 0.5f;
        // Only game time is clamped: 2 s counts as 0.5, giving 0.375 + 0.5 = 0.875, while unscaled
        // time goes to 2.5.
        Frame(2.0);
        Assert.Equal((0.5f, 2f, 0.875f, 2.5f), (Time.deltaTime, Time.unscaledDeltaTime, Time.time, Time.unscaledTime));

        Clock.Advance(1);
        // Real time follows the clock even without a frame: 2.5 + 1 = 3.5.
        Assert.Equal(3.5f, Time.realtimeSinceStartup);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Clock.Advance(-1));
    }
}
