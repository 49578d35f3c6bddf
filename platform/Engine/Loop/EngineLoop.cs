using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in this fixed order: work posted from other threads; the host
/// pumps its events; input systems;
/// Start of new behaviours; the fixed steps due (FixedUpdate, zero or more times); the physics step (trigger messages); before-update systems; Update; after-update systems;
/// routines; LateUpdate; after-late-update systems; rendering (the OnGUI pass, then the host draws); end-of-frame
/// routines; deferred destruction; end-of-frame systems. <see cref="Run"/> repeats frames until the application quits.
/// </summary>
public static class EngineLoop
{
    // A class, so the list of entries runs the runtime's shared (precompiled) list code.
    private sealed class SystemEntry(IFrameSystem system, FrameStage stage, int order, long sequence)
    {
        public readonly IFrameSystem System = system;
        public readonly FrameStage Stage = stage;
        public readonly int Order = order;
        public readonly long Sequence = sequence;
    }

    private const int StageCount = 5;

    private static readonly List<SystemEntry> s_systems = [];
    private static IFrameSystem[][] s_byStage = EmptyStages();
    private static long s_sequence;
    private static bool s_inFrame;
    private static bool s_running;
    // The thread that runs the frames: the one of the last frame, or the one that reset the engine.
    private static volatile int s_loopThreadId = Environment.CurrentManagedThreadId;
    private static readonly ConcurrentQueue<Action> s_posted = new();

    /// <summary>The window (or headless stand-in) the loop pumps and renders; null runs the scene alone.</summary>
    public static IFrameHost? Host { get; set; }

    /// <summary>The clock frames are timed by; setting it restarts real time since start-up from now.</summary>
    public static IClock Clock
    {
        get => Time.clock;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Time.UseClock(value);
        }
    }

    /// <summary>
    /// Whether <see cref="Run"/> sleeps away the rest of each frame to keep <see cref="Time.targetFrameRate"/> (on by
    /// default). A host turns it off while its start-up steps run one frame after another, so that each frame starts
    /// as soon as the one before is drawn.
    /// </summary>
    public static bool PaceFrames { get; set; } = true;

    /// <summary>True while a frame is being run.</summary>
    public static bool IsInFrame => s_inFrame;

    /// <summary>True while <see cref="Run"/> is looping.</summary>
    public static bool IsRunning => s_running;

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsLoopThread => Environment.CurrentManagedThreadId == s_loopThreadId;

    /// <summary>
    /// Queues work for the thread that runs the frames; safe from any thread. It runs at the start of the next frame,
    /// before input, in the order posted; work posted while that runs waits for the frame after. Work that throws is
    /// logged and the rest still runs.
    /// </summary>
    public static void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        s_posted.Enqueue(work);
    }

    private static void RunPosted()
    {
        int count = s_posted.Count;
        for (int i = 0; i < count && s_posted.TryDequeue(out Action? work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    /// <summary>
    /// Registers a service to tick once per frame at <paramref name="stage"/>; within a stage, lower
    /// <paramref name="order"/> runs first, then registration order. Registering the same service again moves it.
    /// </summary>
    public static void Register(IFrameSystem system, FrameStage stage, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(system);
        if ((uint)stage >= StageCount)
            throw new ArgumentOutOfRangeException(nameof(stage));
        RemoveEntry(system);
        s_systems.Add(new SystemEntry(system, stage, order, s_sequence++));
        RebuildStages();
    }

    /// <summary>Removes a registered service; false when it was not registered.</summary>
    public static bool Unregister(IFrameSystem system)
    {
        if (!RemoveEntry(system))
            return false;
        RebuildStages();
        return true;
    }

    // A service is listed at most once, as registering it again moves it.
    private static bool RemoveEntry(IFrameSystem system)
    {
        for (int i = 0; i < s_systems.Count; i++)
        {
            if (ReferenceEquals(s_systems[i].System, system))
            {
                s_systems.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>True when the service is registered (at any stage).</summary>
    public static bool IsRegistered(IFrameSystem system)
    {
        for (int i = 0; i < s_systems.Count; i++)
        {
            if (ReferenceEquals(s_systems[i].System, system))
                return true;
        }
        return false;
    }

    private static IFrameSystem[][] EmptyStages()
    {
        var stages = new IFrameSystem[StageCount][];
        for (int i = 0; i < StageCount; i++)
            stages[i] = [];
        return stages;
    }

    // Per stage, by order and then by registration: a stable insertion into each stage's slice. Plain loops rather than
    // queries, as the host registers its systems before the first frame and each query's code would be compiled then.
    private static void RebuildStages()
    {
        var counts = new int[StageCount];
        foreach (SystemEntry e in s_systems)
            counts[(int)e.Stage]++;
        var entries = new SystemEntry[StageCount][];
        for (int i = 0; i < StageCount; i++)
            entries[i] = new SystemEntry[counts[i]];
        var filled = new int[StageCount];
        foreach (SystemEntry e in s_systems)
        {
            SystemEntry[] stage = entries[(int)e.Stage];
            int at = filled[(int)e.Stage]++;
            while (at > 0 && Before(e, stage[at - 1]))
            {
                stage[at] = stage[at - 1];
                at--;
            }
            stage[at] = e;
        }
        var stages = new IFrameSystem[StageCount][];
        for (int i = 0; i < StageCount; i++)
        {
            stages[i] = new IFrameSystem[counts[i]];
            for (int j = 0; j < counts[i]; j++)
                stages[i][j] = entries[i][j].System;
        }
        s_byStage = stages;
    }

    private static bool Before(SystemEntry a, SystemEntry b) =>
        a.Order < b.Order || a.Order == b.Order && a.Sequence < b.Sequence;

    /// <summary>Runs one frame. After the application has quit it does nothing.</summary>
    public static void Step()
    {
        if (Application.HasQuit)
            return;
        if (s_inFrame)
            throw new InvalidOperationException("EngineLoop.Step cannot run inside a frame.");
        s_loopThreadId = Environment.CurrentManagedThreadId;
        s_inFrame = true;
        try
        {
            Time.BeginFrame();
            RunPosted();
            IFrameHost? host = Host;
            if (host is not null)
            {
                try
                {
                    host.PumpEvents();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
            Tick(FrameStage.Input);
            FrameLists.RunStarts();
            RunFixedSteps();
            try
            {
                Physics.RunFrameStep();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
            Tick(FrameStage.BeforeUpdate);
            FrameLists.RunUpdate();
            Tick(FrameStage.AfterUpdate);
            RoutineScheduler.RunFrameStage();
            FrameLists.RunLateUpdate();
            Tick(FrameStage.AfterLateUpdate);
            GUIState.BeginPass();
            try
            {
                FrameLists.RunGui();
            }
            finally
            {
                GUIState.EndPass();
            }
            if (host is not null)
            {
                try
                {
                    host.Render();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
            RoutineScheduler.RunEndOfFrameStage();
            DestroyQueue.Drain();
            Tick(FrameStage.EndOfFrame);
        }
        finally
        {
            s_inFrame = false;
        }
        if (Host is { CloseRequested: true })
            Application.Quit();
        Application.FinishQuitIfRequested();
    }

    /// <summary>
    /// Runs frames until the application quits (or the host asks to close), sleeping away the rest of each frame when
    /// <see cref="Time.targetFrameRate"/> is above 0 and <see cref="PaceFrames"/> is on.
    /// </summary>
    public static void Run()
    {
        if (s_running)
            throw new InvalidOperationException("The loop is already running.");
        s_running = true;
        s_loopThreadId = Environment.CurrentManagedThreadId;
        try
        {
            while (!Application.IsQuitRequested)
            {
                long start = Stopwatch.GetTimestamp();
                Step();
                int target = Time.targetFrameRate;
                if (target > 0 && PaceFrames && !Application.IsQuitRequested)
                {
                    TimeSpan budget = TimeSpan.FromSeconds(1.0 / target);
                    TimeSpan left = budget - Stopwatch.GetElapsedTime(start);
                    if (left > TimeSpan.Zero)
                        Thread.Sleep(left);
                }
            }
            // A quit asked from another thread between frames ends the loop here; it is finished on this thread.
            Application.FinishQuitIfRequested();
        }
        finally
        {
            s_running = false;
        }
    }

    // FixedUpdate once per fixed step that game time has reached since the last frame.
    private static void RunFixedSteps()
    {
        while (Time.BeginFixedStep())
        {
            try
            {
                FrameLists.RunFixedUpdate();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    private static void Tick(FrameStage stage)
    {
        IFrameSystem[] systems = s_byStage[(int)stage];
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Tick();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    internal static void ResetForTests()
    {
        s_systems.Clear();
        s_byStage = EmptyStages();
        s_sequence = 0;
        s_inFrame = false;
        s_loopThreadId = Environment.CurrentManagedThreadId;
        s_posted.Clear();
        Host = null;
        PaceFrames = true;
        FrameLists.ResetForTests();
        RoutineScheduler.ResetForTests();
        DestroyQueue.ResetForTests();
    }
}
