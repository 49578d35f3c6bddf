/*
 * Checks when routines started on a Behaviour run, wait, end and die, by comparing log entries
 * with exact frame numbers. The hooks and iterators of Host, and RenderHost, write to one static
 * Log, so the order of entries shows the stage in which a routine resumed. Tests step the engine
 * with Frame and Frames, and entries carry Time.frameCount, so the frames run before StartRoutine
 * shift the expected values.
 */
using System.Collections;

namespace Engine.Tests.Routines;

[Collection("Engine")]
public sealed class RoutineTests : EngineTestBase
{
    /// <summary>
    /// Static so that the nested classes can write to it; the constructor empties it because xUnit
    /// builds a new instance for each test while the list lives on.
    /// </summary>
    private static readonly List<string> Log = [];

    public RoutineTests() => Log.Clear();

    private sealed class Host : Behaviour
    {
        private void Update() => Log.Add($"Update@{Time.frameCount}");
        private void LateUpdate() => Log.Add($"LateUpdate@{Time.frameCount}");

        /// <summary>
        /// Logs once on start and once after each wait, handing out the same wait object each time.
        /// With times 2 it logs begin, resume, resume, and ends in the step of the last resume.
        /// </summary>
        public IEnumerator Yielding(object? wait, int times = 1)
        {
            Log.Add($"begin@{Time.frameCount}");
            for (int i = 0; i < times; i++)
            {
                yield return wait;
                Log.Add($"resume@{Time.frameCount}");
            }
        }

        /// <summary>
        /// Does not end by itself, so its entries cease only when it is stopped. Tests start it by
        /// name, so a rename must also change their string literals.
        /// </summary>
        private IEnumerator doProgress(string tag)
        {
            while (true)
            {
                Log.Add($"{tag}@{Time.frameCount}");
                yield return null;
            }
        }

        public IEnumerator Outer()
        {
            Log.Add($"outer@{Time.frameCount}");
            yield return Inner();
            Log.Add($"outer-end@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            yield return null;
            Log.Add($"inner@{Time.frameCount}");
            yield return null;
            Log.Add($"inner-end@{Time.frameCount}");
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    private sealed class RenderHost : IFrameHost
    {
        public bool CloseRequested => false;
        public void PumpEvents() { }
        public void Render() => Log.Add($"Render@{Time.frameCount}");
    }

    private static Host NewHost() => new SceneObject("host").AddComponent<Host>();

    private static string[] Resumes() => Log.Where(l => l.StartsWith("resume")).ToArray();

    [Fact]
    public void YieldNullRunsToTheFirstYieldAtOnceThenResumesAfterUpdateEachFrame()
    {
        Host host = NewHost();
        Frame();
        Log.Clear();
        host.StartRoutine(host.Yielding(null, 2));
        Frames(2);
        Assert.Equal(["begin@1", "Update@2", "resume@2", "LateUpdate@2", "Update@3", "resume@3", "LateUpdate@3"], Log);
    }

    /// <summary>
    /// Each row holds a kind, a wait in seconds and the expected entry. At normal speed 1 s takes
    /// four frames of 0.25 s, so frame 1 leads to 5; at half speed 0.5 s of game time takes four
    /// steps of 0.125 s and also gives 5. Real time ignores the scale: 0.5 s is two frames (3) and
    /// 0.75 s is three (4), even with game time stopped. A zero wait still costs one frame.
    /// </summary>
    public static TheoryData<string, float, string> TimedWaits => new()
    {
        // Started in frame 1 at game time 0.25; frames are 0.25 s apart.
        { "scaled", 1f, "resume@5" },
        { "scaled-zero", 0f, "resume@2" },
        { "scaled-half-speed", 0.5f, "resume@5" },
        { "realtime-half-speed", 0.5f, "resume@3" },
        { "realtime-stopped", 0.75f, "resume@4" },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWaitsResumeInTheFirstFrameTheirTimeHasPassed(string kind, float seconds, string expected)
    {
        Host host = NewHost();
        if (kind.EndsWith("half-speed"))
            Time.timeScale = 0.5f;
        if (kind.EndsWith("stopped"))
            Time.timeScale = 0f;
        Frame();
        object wait = kind.StartsWith("realtime") ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(kind == "scaled-half-speed" ? 0.5f : seconds);
        host.StartRoutine(host.Yielding(wait));
        Frames(6);
        Assert.Equal([expected], Resumes());
    }

    [Fact]
    public void EndOfFrameResumesAfterRenderingInTheSameFrame()
    {
        EngineLoop.Host = new RenderHost();
        Host host = NewHost();
        Frame();
        Log.Clear();
        host.StartRoutine(host.Yielding(new WaitForEndOfFrame(), 2));
        Frames(2);
        Assert.Equal(["begin@1", "Update@2", "LateUpdate@2", "Render@2", "resume@2", "Update@3", "LateUpdate@3", "Render@3", "resume@3"], Log);
    }

    private sealed class Operation : AsyncOperation
    {
        public void Finish() => Complete();
        public void Report(float value) => SetProgress(value);
    }

    [Fact]
    public void AnAsyncOperationIsWaitedUntilItIsDone()
    {
        Host host = NewHost();
        var operation = new Operation();
        AsyncOperation? seen = null;
        operation.completed += op => seen = op;
        host.StartRoutine(host.Yielding(operation));
        Frames(3);
        // Progress alone must not resume the routine. Finish, called between frames 3 and 4, lets
        // it go on in frame 4, and progress then reads 1 though 0.5 was last reported.
        operation.Report(0.5f);
        Assert.Equal(0.5f, operation.progress);
        Assert.Empty(Resumes());
        operation.Finish();
        Frame();
        Assert.Equal(["resume@4"], Resumes());
        Assert.Same(operation, seen);
        Assert.Equal(1f, operation.progress);
    }

    [Fact]
    public void ANestedIteratorRunsInsideAndTheOuterGoesOnWhenItEnds()
    {
        Host host = NewHost();
        Frame();
        Routine routine = host.StartRoutine(host.Outer());
        Frames(3);
        // Inner logs nothing before its first yield, but inner@2 shows that it had already reached
        // that yield in frame 1. Its end and the continuation of Outer share frame 3, so nesting
        // costs no extra frame. The filter drops LateUpdate entries too, as they contain the same
        // word.
        Assert.Equal(["outer@1", "inner@2", "inner-end@3", "outer-end@3"], Log.Where(l => !l.Contains("Update")).ToArray());
        Assert.True(routine.isDone);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherRoutine()
    {
        Host host = NewHost();
        Frame();
        Routine inner = host.StartRoutine(host.Yielding(null, 2));
        host.StartRoutine(host.Yielding(inner));
        Frames(4);
        // The waiting routine comes after the one it waits for, so it goes on in the stage where that one ends.
        Assert.Equal(["resume@2", "resume@3", "resume@3"], Resumes());
    }

    [Fact]
    public void RoutinesStopByHandleByNameOrAll()
    {
        Host host = NewHost();
        Routine byHandle = host.StartRoutine(host.Yielding(null, 100));
        host.StartRoutine("doProgress", "a");
        host.StartRoutine("doProgress", "b");
        Frame();
        host.StopRoutine(byHandle);
        // One call by name ends both routines started under it, a and b.
        host.StopRoutine("doProgress");
        Log.Clear();
        Frames(2);
        Assert.True(byHandle.isDone);
        Assert.DoesNotContain(Log, l => l.StartsWith("resume") || l.StartsWith("a@") || l.StartsWith("b@"));

        host.StartRoutine("doProgress", "c");
        host.StartRoutine(host.Yielding(null, 100));
        host.StopAllRoutines();
        Log.Clear();
        Frame();
        Assert.DoesNotContain(Log, l => l.StartsWith("resume") || l.StartsWith("c@"));
    }

    public static TheoryData<string, bool> Deaths => new()
    {
        { "destroy-behaviour", false },
        { "destroy-object", false },
        { "deactivate-object", false },
        { "deactivate-parent", false },
        { "disable-behaviour", true },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void ARoutineDiesWithItsBehaviourButNotWhenTheBehaviourIsOnlyDisabled(string what, bool keepsRunning)
    {
        var parent = new SceneObject("parent");
        Host host = new SceneObject("host", parent.transform).AddComponent<Host>();
        Routine routine = host.StartRoutine(host.Yielding(null, 100));
        Frame();
        switch (what)
        {
            case "destroy-behaviour": SceneObject.Destroy(host); break;
            case "destroy-object": SceneObject.Destroy(host.sceneObject); break;
            case "deactivate-object": host.sceneObject.SetActive(false); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "disable-behaviour": host.enabled = false; break;
        }
        // Lets the change take effect before the log is cleared, so the two frames counted below
        // lie wholly after it. A survivor resumes once in each, and 100 repeats keep it from
        // finishing by itself.
        Frame();
        Log.Clear();
        Frames(2);
        Assert.Equal(keepsRunning, Resumes().Length == 2);
        Assert.Equal(!keepsRunning, routine.isDone);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAnErrorAndGivesAFinishedHandle()
    {
        Host host = NewHost();
        host.sceneObject.SetActive(false);
        Routine routine = host.StartRoutine(host.Yielding(null));
        Assert.True(routine.isDone);
        Assert.Single(Errors);
        // Not even begin was logged, so the iterator was not advanced at all.
        Assert.Empty(Log);
    }

    [Fact]
    public void AnUnknownRoutineNameLogsAnError()
    {
        Host host = NewHost();
        Assert.True(host.StartRoutine("noSuchMethod").isDone);
        Assert.Contains(Errors, e => e.Contains("noSuchMethod"));
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndEnds()
    {
        Host host = NewHost();
        Routine failing = host.StartRoutine(host.Failing());
        Routine other = host.StartRoutine(host.Yielding(null, 3));
        // Failing throws when it is resumed in frame 1; the other routine still resumes in frames
        // 1, 2 and 3 and finishes with the third.
        Frames(3);
        Assert.True(failing.isDone);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("routine failed"));
        Assert.Equal(3, Resumes().Length);
        Assert.True(other.isDone);
    }
}
