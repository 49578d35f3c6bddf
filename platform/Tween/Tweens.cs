using Engine;
using Tween.Plugins;

namespace Tween;

/// <summary>
/// The tweening library's entry: creates tweens and sequences, runs them once per frame, and kills or completes
/// them by target or id. Main thread only.
/// </summary>
public static partial class Tweens
{
    /// <summary>Tweens made ready in the pool at start-up unless <see cref="SetCapacity"/> says otherwise.</summary>
    public const int DefaultTweenCapacity = 200;

    /// <summary>Sequences made ready in the pool at start-up unless <see cref="SetCapacity"/> says otherwise.</summary>
    public const int DefaultSequenceCapacity = 50;

    /// <summary>The default <see cref="IsTargetAlive"/>, kept so the per-frame check can skip the delegate call.</summary>
    internal static readonly Func<object, bool> EngineObjectCheck = IsEngineObjectAlive;

    // Beyond the capacity the pools grow a block at a time (see HandlePool): tweens by 256 (about 80 KB), sequences,
    // which are fewer and bigger, by 16.
    private static readonly HandlePool<Tweener> tweenerPool = new(static () => new Tweener(), 256);
    private static readonly HandlePool<Sequence> sequencePool = new(static () => new Sequence(), 16);
    private static TweenHandle[] active = new TweenHandle[DefaultTweenCapacity + DefaultSequenceCapacity];
    private static int activeCount;
    private static bool safeMode = true;
    private static Func<object, bool>? isTargetAlive = EngineObjectCheck;
    private static bool updating;
    private static int busy;
    private static bool needsCompaction;
    private static int tweenCapacity = DefaultTweenCapacity;
    private static int sequenceCapacity = DefaultSequenceCapacity;

    /// <summary>
    /// Safe mode: a tween whose target is gone (see <see cref="IsTargetAlive"/>) or whose value access throws is
    /// killed quietly instead of failing the frame. On by default.
    /// </summary>
    public static bool SafeMode
    {
        get => safeMode;
        set
        {
            safeMode = value;
            UpdateTargetCheck();
        }
    }

    /// <summary>Tells, in safe mode, whether a tween's target still exists; null treats every target as alive.</summary>
    public static Func<object, bool>? IsTargetAlive
    {
        get => isTargetAlive;
        set
        {
            isTargetAlive = value;
            UpdateTargetCheck();
        }
    }

    /// <summary>The safe-mode target check that <see cref="SafeMode"/> and <see cref="IsTargetAlive"/> make.</summary>
    internal enum TargetCheckMode
    {
        None,
        EngineObjects,
        Custom,
    }

    /// <summary>The target check of each frame step, worked out when its settings change rather than per tween.</summary>
    internal static TargetCheckMode TargetCheck { get; private set; } = TargetCheckMode.EngineObjects;

    private static void UpdateTargetCheck() =>
        TargetCheck = !safeMode || isTargetAlive is null ? TargetCheckMode.None
            : ReferenceEquals(isTargetAlive, EngineObjectCheck) ? TargetCheckMode.EngineObjects
            : TargetCheckMode.Custom;


    /// <summary>The default safe-mode test: an engine object (a transform, a component) is gone once destroyed.</summary>
    public static bool IsEngineObjectAlive(object target) => target is not EngineObject o || !o.IsDestroyed;

    /// <summary>
    /// Whether the engine loop runs the tweens (on by default): the library registers itself with the loop when the
    /// first tween is made. Off, the host calls <see cref="Update"/> itself.
    /// </summary>
    public static bool AutoUpdate { get; set; } = true;

    /// <summary>The ease of tweens that set none (<see cref="Ease.Unset"/>).</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete.</summary>
    public static bool DefaultAutoKill { get; set; } = true;

    /// <summary>The loop type of new tweens that set a loop count without a type.</summary>
    public static LoopType DefaultLoopType { get; set; } = LoopType.Restart;

    /// <summary>Where a callback's exception or a safe-mode kill is reported; defaults to the engine log.</summary>
    public static Action<Exception>? ExceptionReporter { get; set; }

    /// <summary>The number of tweens and sequences alive (running, paused or waiting), nested ones not counted.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < activeCount; i++)
            {
                TweenHandle h = active[i];
                if (h.isActive && h.parent is null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>The tween capacity: tweens kept ready in the pool; more are made when needed.</summary>
    public static int TweenCapacity => tweenCapacity;

    /// <summary>The sequence capacity: sequences kept ready in the pool; more are made when needed.</summary>
    public static int SequenceCapacity => sequenceCapacity;

    /// <summary>Tweens waiting in the pool.</summary>
    public static int PooledTweens => tweenerPool.Count;

    /// <summary>Sequences waiting in the pool.</summary>
    public static int PooledSequences => sequencePool.Count;

    /// <summary>
    /// Sets the capacities and fills the pools up to them now, so that that many tweens and sequences run without
    /// allocating; beyond them the pools grow.
    /// </summary>
    public static void SetCapacity(int tweens, int sequences)
    {
        tweenCapacity = Math.Max(0, tweens);
        sequenceCapacity = Math.Max(0, sequences);
        tweenerPool.FillTo(tweenCapacity - AliveTweeners());
        sequencePool.FillTo(sequenceCapacity - AliveSequences());

        int want = tweenCapacity + sequenceCapacity;
        if (active.Length < want)
        {
            Array.Resize(ref active, want);
        }
    }

    /// <summary>
    /// Runs every playing tween by one frame: <paramref name="deltaTime"/> for scaled tweens,
    /// <paramref name="unscaledDeltaTime"/> for those set to ignore the time scale.
    /// </summary>
    public static void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
        {
            return;
        }

        updating = true;
        busy++;
        try
        {
            RunPass(deltaTime, unscaledDeltaTime);
        }
        finally
        {
            updating = false;
            busy--;
        }

        CompactUnlessBusy();
    }

    /// <summary>
    /// Runs each playing top-level tween of the running list by one frame. A tween that throws is reported and
    /// killed and the pass goes on with the next one; the handler sits around the whole loop rather than around each
    /// tween, so that the loop itself keeps its values in registers.
    /// </summary>
    private static void RunPass(float deltaTime, float unscaledDeltaTime)
    {
        TweenHandle[] list = active;
        int n = activeCount;
        int i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    TweenHandle h = list[i];
                    if (h.IsPlainlyRunning)
                    {
                        double time = h.elapsed + (h.ignoreTimeScale ? unscaledDeltaTime : deltaTime);
                        if (h is not Tweener t || !t.StepPlain(time))
                        {
                            h.RunTo(time);
                        }

                        continue;
                    }

                    if (!h.isActive || !h.isPlaying || h.parent is not null)
                    {
                        continue;
                    }

                    float dt = h.ignoreTimeScale ? unscaledDeltaTime : deltaTime;
                    if (h.isStarted && h.playFired && h.delayElapsed >= h.delay)
                    {
                        // Running already (its start callback still to come, or complete): straight to the next time.
                        h.GotoTotal(h.elapsed + dt, fireCallbacks: true, forceComplete: false);
                    }
                    else
                    {
                        h.Advance(dt);
                    }
                }
            }
            catch (Exception e)
            {
                Report(e);
                KillQuietly(list[i]);
                i++;
            }
        }
    }

    /// <summary>Kills every tween and sequence, completing each first (with callbacks) when asked; returns how many.</summary>
    public static int KillAll(bool complete = false) =>
        ForEachRoot(complete, static (h, complete) =>
        {
            h.Kill(complete);
            return true;
        });

    /// <summary>
    /// Kills every tween whose target or id equals <paramref name="targetOrId"/>, completing each first when asked;
    /// returns how many.
    /// </summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachRoot((targetOrId, complete), static (h, s) =>
        {
            if (!Matches(h, s.targetOrId))
            {
                return false;
            }

            h.Kill(s.complete);
            return true;
        });
    }

    /// <summary>
    /// Completes every tween whose target or id equals <paramref name="targetOrId"/> (running its callbacks when
    /// asked); returns how many.
    /// </summary>
    public static int Complete(object targetOrId, bool withCallbacks = true)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return ForEachRoot((targetOrId, withCallbacks), static (h, s) =>
        {
            if (h.isComplete || !Matches(h, s.targetOrId))
            {
                return false;
            }

            h.Complete(s.withCallbacks);
            return true;
        });
    }

    /// <summary>
    /// Offers each live top-level tween that was running when the call began to <paramref name="visit"/>, which acts
    /// on it and tells whether it counted; the set is compacted once no pass is left. Returns how many counted.
    /// </summary>
    private static int ForEachRoot<TState>(TState state, Func<TweenHandle, TState, bool> visit)
    {
        int counted = 0;
        busy++;
        try
        {
            int n = activeCount;
            for (int i = 0; i < n; i++)
            {
                TweenHandle h = active[i];
                if (h.isActive && h.parent is null && visit(h, state))
                {
                    counted++;
                }
            }
        }
        finally
        {
            busy--;
        }

        CompactUnlessBusy();
        return counted;
    }

    /// <summary>Whether a live tween has this target or id (when <paramref name="playingOnly"/>, a playing one).</summary>
    public static bool IsTweening(object targetOrId, bool playingOnly = false)
    {
        for (int i = 0; i < activeCount; i++)
        {
            TweenHandle h = active[i];
            if (h.isActive && h.parent is null && Matches(h, targetOrId) && (!playingOnly || h.isPlaying))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Kills every tween without completing it and empties the pools; with <paramref name="destroy"/> the
    /// capacities also go back to their defaults (as at quit). The library stays usable: pools refill on demand.
    /// </summary>
    public static void Clear(bool destroy = false)
    {
        KillAll(false);
        if (busy == 0)
        {
            Compact();
        }

        tweenerPool.Clear();
        sequencePool.Clear();
        if (destroy)
        {
            tweenCapacity = DefaultTweenCapacity;
            sequenceCapacity = DefaultSequenceCapacity;
            if (busy == 0)
            {
                active = new TweenHandle[DefaultTweenCapacity + DefaultSequenceCapacity];
            }
        }
    }

    /// <summary>Creates a tween of a float read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(FloatPlugin.Instance, duration);
        t.SetAccess(null, FloatPlugin.UserGet, FloatPlugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue);
        return t;
    }

    /// <summary>A tween of a float from <paramref name="from"/> to <paramref name="to"/> that calls <paramref name="onValue"/> with each value.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        Tweener t = NewTweener(FloatPlugin.Instance, duration);
        t.SetAccess(null, FloatPlugin.NoGet, FloatPlugin.UserSet, null, onValue);
        t.startValue = new TweenValue(from);
        t.hasStartValue = true;
        t.endValue = new TweenValue(to);
        return t;
    }

    /// <summary>Creates an empty sequence, playing; fill it in the same frame.</summary>
    public static Sequence Sequence()
    {
        if (AutoUpdate)
        {
            TweenFrameSystem.Instance.EnsureRegistered();
        }

        Sequence s = sequencePool.Take();
        s.Reset();
        s.isActive = true;
        s.isPlaying = true;
        s.ease = Ease.Unset;
        AddActive(s);
        return s;
    }

    /// <summary>A tween made from the pool and added to the running set, playing (starts on the next update).</summary>
    internal static Tweener NewTweener(TweenPlugin plugin, float duration)
    {
        if (AutoUpdate)
        {
            TweenFrameSystem.Instance.EnsureRegistered();
        }

        Tweener t = tweenerPool.Take();
        t.Reset();
        t.plugin = plugin;
        t.duration = duration < 0f || float.IsNaN(duration) ? 0f : duration;
        t.isActive = true;
        t.isPlaying = true;
        AddActive(t);
        return t;
    }

    internal static void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    internal static void Report(Exception e)
    {
        Action<Exception>? reporter = ExceptionReporter;
        if (reporter is not null)
        {
            try
            {
                reporter(e);
                return;
            }
            catch (Exception)
            {
                // A failing reporter falls back to the engine log.
            }
        }

        LogException(e);
    }

    /// <summary>Kills a tween whose value access failed under safe mode, reporting why.</summary>
    internal static void ReportSafeModeKill(TweenHandle h, Exception e)
    {
        Report(e);
        KillQuietly(h);
    }

    /// <summary>Kills a tween (the root of its sequence when nested) with its kill callback.</summary>
    internal static void KillQuietly(TweenHandle h)
    {
        while (h.parent is not null)
        {
            h = h.parent;
        }

        KillInternal(h);
    }

    internal static void KillInternal(TweenHandle h)
    {
        if (!h.isActive)
        {
            return;
        }

        h.isActive = false;
        h.isPlaying = false;
        needsCompaction = true;
        Invoke(h.onKill);
        if (h is Sequence s)
        {
            s.KillChildren();
        }

        CompactUnlessBusy();
    }

    /// <summary>Returns a killed nested tween to its pool (called by its sequence when the sequence is recycled).</summary>
    internal static void Recycle(TweenHandle h)
    {
        h.generation++;
        h.Reset();
        if (h is Tweener t)
        {
            tweenerPool.Return(t);
        }
        else if (h is Sequence s)
        {
            sequencePool.Return(s);
        }
    }

    /// <summary>Marks that nested tweens left the running list (they now run inside a sequence).</summary>
    internal static void NestedTweenAdded() => needsCompaction = true;

    /// <summary>
    /// Resets the library for tests: kills everything, empties the pools, restores the defaults and leaves the
    /// engine loop (call it beside the engine's reset).
    /// </summary>
    public static void ResetForTests()
    {
        TweenFrameSystem.Instance.Forget();
        IsTargetAlive = EngineObjectCheck;
        AutoUpdate = true;
        updating = false;
        busy = 0;
        Clear(true);
        needsCompaction = false;
        activeCount = 0;
        SafeMode = true;
        DefaultEase = Ease.OutQuad;
        DefaultAutoKill = true;
        DefaultLoopType = LoopType.Restart;
        ExceptionReporter = null;
        tweenerPool.ResetCount();
        sequencePool.ResetCount();
    }

    /// <summary>Tween objects ever created (pool growth included), for tests and benchmarks.</summary>
    internal static int TweenersCreated => tweenerPool.Created;

    /// <summary>Sequence objects ever created (pool growth included), for tests and benchmarks.</summary>
    internal static int SequencesCreated => sequencePool.Created;

    private static bool Matches(TweenHandle h, object targetOrId)
    {
        object? t = h.target;
        if (t is not null && (ReferenceEquals(t, targetOrId) || t.Equals(targetOrId)))
        {
            return true;
        }

        object? i = h.id;
        return i is not null && (ReferenceEquals(i, targetOrId) || i.Equals(targetOrId));
    }

    private static int AliveTweeners()
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            if (active[i] is Tweener)
            {
                n++;
            }
        }

        return n;
    }

    private static int AliveSequences()
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            if (active[i] is Sequence)
            {
                n++;
            }
        }

        return n;
    }

    private static void AddActive(TweenHandle h)
    {
        if (activeCount == active.Length)
        {
            Array.Resize(ref active, Math.Max(16, active.Length * 2));
        }

        active[activeCount++] = h;
    }

    private static void CompactUnlessBusy()
    {
        if (busy == 0 && needsCompaction)
        {
            Compact();
        }
    }

    /// <summary>Drops killed and nested tweens from the running list, keeping the order; killed ones go to the pools.</summary>
    private static void Compact()
    {
        needsCompaction = false;
        int write = 0;
        TweenHandle[] list = active;
        int n = activeCount;
        for (int read = 0; read < n; read++)
        {
            TweenHandle h = list[read];
            if (h.parent is not null)
            {
                continue;
            }

            if (!h.isActive)
            {
                Recycle(h);
                continue;
            }

            list[write++] = h;
        }

        Array.Clear(list, write, n - write);
        activeCount = write;
    }
}
