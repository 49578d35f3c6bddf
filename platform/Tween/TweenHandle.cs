using System.Runtime.CompilerServices;
using Engine;

namespace Tween;

/// <summary>A running tween or sequence: its settings, its clock and the operations scripts call on it.</summary>
/// <remarks>
/// Handles are pooled: after a tween is killed its object is reused for a later tween. Code that keeps a handle
/// beyond completion should keep a <see cref="TweenRef"/>, which notices the reuse.
/// </remarks>
public abstract class TweenHandle
{
    // The fields are declared so that the ones a running tween reads each frame lie together: the runtime lays out
    // references first, then numbers, then structs, each group in the order declared, and a tweener's own fields
    // after these. So the value access that the frame step of a tweener uses sits here too (sequences leave it
    // unused). The identifier, the callbacks that a frame seldom reads and a tweener's values that the frame step
    // does not read sit in an object of their own (see Seldom), so that the object the frame pass reads stays small.

    // Ownership, per-frame callbacks and value access.
    internal Sequence? parent;

    // The target when it is an engine object, kept beside it so that the per-frame safe-mode check needs no type test.
    internal EngineObject? targetObject;
    internal Action? onUpdate;
    internal Action? onStepComplete;

    // A tweener's value kind and its writer: setter is an Action<Tweener, T>, usually a static lambda over
    // accessTarget (a transform, a graphic); see Tweener for the rest of the value access.
    internal Plugins.TweenPlugin plugin = Plugins.FloatPlugin.Instance;
    internal Delegate? setter;
    internal object? accessTarget;
    internal object? target;

    // Clock and settings.
    internal double elapsed;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal float delay;
    internal float delayElapsed;
    internal Ease ease;
    internal uint generation;
    internal float sequenceStart;
    internal float easeOvershoot = float.NaN;
    internal float easePeriod = float.NaN;
    internal bool isSpeedBased;
    internal bool isRelative;

    // The flags the frame pass reads for every tween, kept together so that it tells a plainly running tween by one
    // read (see IsPlainlyRunning).
    internal Flags flags = new() { autoKill = true };

    // A tweener's start value and its change to the end value.
    internal TweenValue startValue;
    internal TweenValue changeValue;

    // The cycle that the last split of a time past the first cycle found (see Split): its index, its start time, the
    // cycle duration it was worked out with and the margin at its ends within which it is worked out again.
    private int cycleIndex;
    private float cycleDuration;
    private double cycleStart;
    private double cycleMargin;

    // The identifier, the callbacks that run at most a few times in a tween's life and a tweener's values that the
    // frame step does not read. The pools make it together with the tween (see HandlePool), but apart in memory.
    private Seldom? seldom;

    /// <summary>The seldom-read part (made on first use if the pool has not made it).</summary>
    internal Seldom Rare => seldom ??= new Seldom();

    internal object? id { get => Rare.id; set => Rare.id = value; }

    internal Action? onStart { get => Rare.onStart; set => Rare.onStart = value; }

    internal Action? onPlay { get => Rare.onPlay; set => Rare.onPlay = value; }

    internal Action? onPause { get => Rare.onPause; set => Rare.onPause = value; }

    internal Action? onComplete { get => Rare.onComplete; set => Rare.onComplete = value; }

    internal Action? onKill { get => Rare.onKill; set => Rare.onKill = value; }

    /// <summary>Makes the seldom-read part now (the pools call it so that a pooled tween allocates nothing later).</summary>
    internal void MakeRare() => seldom ??= new Seldom();

    internal bool isActive { get => flags.isActive; set => flags.isActive = value; }

    internal bool isPlaying { get => flags.isPlaying; set => flags.isPlaying = value; }

    internal bool isComplete { get => flags.isComplete; set => flags.isComplete = value; }

    internal bool isStarted { get => flags.isStarted; set => flags.isStarted = value; }

    internal bool startFired { get => flags.startFired; set => flags.startFired = value; }

    internal bool playFired { get => flags.playFired; set => flags.playFired = value; }

    internal bool ignoreTimeScale { get => flags.ignoreTimeScale; set => flags.ignoreTimeScale = value; }

    internal bool autoKill { get => flags.autoKill; set => flags.autoKill = value; }

    /// <summary>
    /// Whether the tween runs plainly: alive, playing, not nested, started with its play and start callbacks run,
    /// past its delay and not complete. The frame pass takes such a tween straight to <see cref="RunTo"/>.
    /// </summary>
    internal bool IsPlainlyRunning =>
        (Unsafe.As<Flags, ulong>(ref flags) & Flags.PlainMask) == Flags.PlainBits && parent is null && delayElapsed >= delay;

    /// <summary>Whether this tween still exists (not killed, not returned to the pool).</summary>
    public bool IsActive => isActive;

    /// <summary>Whether it is playing (its start delay counts as playing).</summary>
    public bool IsPlaying() => isActive && isPlaying;

    /// <summary>Whether it has reached its end (never for endless loops).</summary>
    public bool IsComplete() => isActive && isComplete;

    /// <summary>Whether it is a part of a sequence (and so driven by that sequence).</summary>
    public bool IsNested => parent is not null;

    /// <summary>The number of this tween's reuse from the pool; a <see cref="TweenRef"/> compares it.</summary>
    public uint Generation => generation;

    /// <summary>The target set by a shortcut or by <c>SetTarget</c>, used to kill and complete by target.</summary>
    public object? Target => target;

    /// <summary>The identifier set by <c>SetId</c>, used to kill and complete by id.</summary>
    public object? Id => id;

    /// <summary>Seconds of one cycle (for a speed-based tween, known once it has started).</summary>
    public float Duration(bool includeLoops = true)
    {
        if (!includeLoops)
        {
            return duration;
        }

        return loops < 0 ? float.PositiveInfinity : duration * loops;
    }

    /// <summary>The loop count (-1 for ever).</summary>
    public int Loops => loops;

    /// <summary>The delay before it starts, in seconds.</summary>
    public float Delay => delay;

    /// <summary>Seconds played since the start (after the delay), over every cycle or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        if (includeLoops)
        {
            return (float)elapsed;
        }

        Split(elapsed, out _, out float pos);
        return pos;
    }

    /// <summary>The number of cycles completed so far.</summary>
    public int CompletedLoops()
    {
        if (!isStarted)
        {
            return 0;
        }

        if (duration <= 0f)
        {
            return isComplete ? Math.Max(loops, 1) : 0;
        }

        return LoopsAt(elapsed);
    }

    /// <summary>Plays (resumes) it; calls the play callback when it was paused.</summary>
    public void Play()
    {
        if (!isActive || parent is not null || isPlaying || isComplete)
        {
            return;
        }

        isPlaying = true;
        FirePlay();
    }

    /// <summary>Pauses it where it stands.</summary>
    public void Pause()
    {
        if (!isActive || parent is not null || !isPlaying)
        {
            return;
        }

        isPlaying = false;
        Tweens.Invoke(onPause);
    }

    /// <summary>Plays it when paused, pauses it when playing.</summary>
    public void TogglePause()
    {
        if (isPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Goes back to the start (and, when <paramref name="includeDelay"/>, before the delay) and plays.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!isActive || parent is not null)
        {
            return;
        }

        RewindInternal(includeDelay);
        isPlaying = true;
        FirePlay();
    }

    /// <summary>Goes back to the start (and, when <paramref name="includeDelay"/>, before the delay) and pauses.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!isActive || parent is not null)
        {
            return;
        }

        RewindInternal(includeDelay);
        isPlaying = false;
    }

    /// <summary>
    /// Jumps to its end (for endless loops, the end of the current cycle) and completes it; the callbacks run when
    /// <paramref name="withCallbacks"/> is set. An auto-kill tween is then killed.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!isActive || parent is not null || isComplete)
        {
            return;
        }

        delayElapsed = delay;
        if (loops < 0)
        {
            if (!EnsureStarted())
            {
                return;
            }

            double end = 0d;
            if (duration > 0f)
            {
                Split(elapsed, out int loopIndex, out _);
                end = (double)duration * (loopIndex + 1);
            }

            GotoTotal(end, withCallbacks, forceComplete: true);
            return;
        }

        GotoTotal(double.PositiveInfinity, withCallbacks, forceComplete: false);
    }

    /// <summary>Kills it, completing it first (with callbacks) when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive || parent is not null)
        {
            return;
        }

        if (complete)
        {
            Complete(true);
            if (!isActive)
            {
                return;
            }
        }

        Tweens.KillInternal(this);
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds after the start (past the delay, loops included) and applies the
    /// value there; it plays afterwards only when <paramref name="andPlay"/> is set. Callbacks do not run.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (!isActive || parent is not null)
        {
            return;
        }

        delayElapsed = delay;
        if (time < 0f)
        {
            time = 0f;
        }

        GotoTotal(time, fireCallbacks: false, forceComplete: false);
        if (!isActive)
        {
            return;
        }

        if (andPlay && !isComplete)
        {
            isPlaying = true;
        }
        else
        {
            isPlaying = false;
        }
    }

    /// <summary>Sets the start delay; once the tween has started, the delay counts only from its next restart.</summary>
    internal void SetDelayValue(float seconds)
    {
        if (!isActive)
        {
            return;
        }

        delay = seconds < 0f ? 0f : seconds;
        if (!isStarted && delayElapsed > delay)
        {
            delayElapsed = delay;
        }
    }

    internal void FirePlay()
    {
        playFired = true;
        Tweens.Invoke(onPlay);
    }

    internal void RewindInternal(bool includeDelay)
    {
        if (includeDelay)
        {
            delayElapsed = 0f;
        }
        else
        {
            delayElapsed = delay;
        }

        ResetToStart();
        ResetStartFlags();
    }

    /// <summary>Puts a started tween back at its start value without callbacks.</summary>
    internal void ResetToStart()
    {
        if (!isStarted)
        {
            return;
        }

        elapsed = 0d;
        isComplete = false;
        if (TargetIsGone())
        {
            Tweens.KillQuietly(this);
            return;
        }

        try
        {
            ShowStart();
        }
        catch (Exception e) when (Tweens.SafeMode)
        {
            Tweens.ReportSafeModeKill(this, e);
        }
    }

    /// <summary>Lets the start callback run again (after a rewind or restart).</summary>
    internal virtual void ResetStartFlags()
    {
        startFired = false;
    }

    /// <summary>Shows the value at the very start of the first cycle.</summary>
    internal abstract void ShowStart();

    /// <summary>Captures start values and works out speed-based durations; false when the tween cannot run.</summary>
    internal abstract bool Startup();

    /// <summary>Shows the state at <paramref name="pos"/> seconds into cycle <paramref name="loopIndex"/>.</summary>
    internal abstract void Evaluate(int loopIndex, float pos, double previousElapsed, bool fireCallbacks);

    /// <summary>Whether a safe-mode check finds the target gone (the tween is then killed quietly).</summary>
    internal bool TargetIsGone()
    {
        switch (Tweens.TargetCheck)
        {
            case Tweens.TargetCheckMode.EngineObjects:
                // The default check, without the delegate call (this runs for every tween every frame).
                return targetObject is { IsDestroyed: true };
            case Tweens.TargetCheckMode.Custom:
                object? t = target;
                return t is not null && Tweens.IsTargetAlive is { } alive && !alive(t);
            default:
                return false;
        }
    }

    internal bool EnsureStarted()
    {
        if (isStarted)
        {
            return true;
        }

        if (TargetIsGone())
        {
            Tweens.KillQuietly(this);
            return false;
        }

        bool ok;
        try
        {
            ok = Startup();
        }
        catch (Exception e) when (Tweens.SafeMode)
        {
            Tweens.ReportSafeModeKill(this, e);
            return false;
        }

        if (!ok)
        {
            Tweens.KillQuietly(this);
            return false;
        }

        isStarted = true;
        return true;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: the delay first, then the cycles.</summary>
    internal void Advance(float dt)
    {
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay)
            {
                return;
            }

            dt = delayElapsed - delay;
            delayElapsed = delay;
        }

        if (!playFired)
        {
            FirePlay();
            if (!isActive)
            {
                return;
            }
        }

        if (!isStarted && !EnsureStarted())
        {
            return;
        }

        GotoTotal(elapsed + dt, fireCallbacks: true, forceComplete: false);
    }

    /// <summary>
    /// The frame step of a plainly running tween (see <see cref="IsPlainlyRunning"/>) to <paramref name="time"/>
    /// seconds after its start, with callbacks: inside its length and without a step-complete callback, without the
    /// bookkeeping of
    /// <see cref="GotoTotal"/>, which takes every other case. Called by the frame pass only, which reports and kills
    /// a tween whose step throws (what safe mode does with a failing value access, and the pass with any failure).
    /// </summary>
    internal void RunTo(double time)
    {
        if (onStepComplete is not null || !(time > 0d) || time >= FullDuration)
        {
            GotoTotal(time, fireCallbacks: true, forceComplete: false);
            return;
        }

        if (TargetIsGone())
        {
            Tweens.KillQuietly(this);
            return;
        }

        double previous = elapsed;
        elapsed = time;
        Split(time, out int loopIndex, out float pos);
        Evaluate(loopIndex, pos, previous, fireCallbacks: true);
        if (onUpdate is not null && isActive)
        {
            Tweens.Invoke(onUpdate);
        }
    }

    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (duration <= 0f ? 0d : (double)duration * loops);

    /// <summary>Splits a time since the start into a cycle index and a position in it; a cycle's end belongs to it.</summary>
    internal void Split(double time, out int loopIndex, out float pos)
    {
        if (duration <= 0f)
        {
            loopIndex = loops < 0 ? 0 : Math.Max(0, loops - 1);
            pos = 0f;
            return;
        }

        if (time < duration)
        {
            // The first cycle, the common case.
            loopIndex = 0;
            pos = time > 0d ? (float)time : 0f;
            return;
        }

        if (duration == cycleDuration)
        {
            // A frame moves a fraction of a cycle, so the cycle found last time usually still holds: no division. Near
            // either end of it (within a margin far above the rounding error of the division) the split is worked out
            // again, so the result is the same as the division's.
            double inCycle = time - cycleStart;
            if (inCycle > cycleMargin && inCycle < duration - cycleMargin)
            {
                loopIndex = cycleIndex;
                pos = (float)inCycle;
                return;
            }
        }

        double n = Math.Floor(time / duration);
        double p = time - n * duration;
        if (p <= 0d && n > 0d)
        {
            n -= 1d;
            p = duration;
        }

        if (n > int.MaxValue - 1)
        {
            n = int.MaxValue - 1;
        }
        else
        {
            cycleIndex = (int)n;
            cycleDuration = duration;
            cycleStart = n * duration;
            cycleMargin = (cycleStart + duration) * 1e-12;
        }

        loopIndex = (int)n;
        pos = (float)p;
        if (pos > duration)
        {
            pos = duration;
        }
    }

    /// <summary>Cycles completed at a time since the start (at most the loop count).</summary>
    internal int LoopsAt(double time)
    {
        if (duration <= 0f || time <= 0d)
        {
            return 0;
        }

        double n = Math.Floor(time / duration);
        if (loops > 0 && n > loops)
        {
            n = loops;
        }

        return n > int.MaxValue - 1 ? int.MaxValue - 1 : (int)n;
    }

    /// <summary>
    /// Moves the tween to <paramref name="time"/> seconds after its start (clamped to its length) and shows it
    /// there, running the update, step-complete and complete callbacks when <paramref name="fireCallbacks"/> is set.
    /// </summary>
    internal void GotoTotal(double time, bool fireCallbacks, bool forceComplete)
    {
        if (!isStarted && !EnsureStarted())
        {
            return;
        }

        if (TargetIsGone())
        {
            Tweens.KillQuietly(this);
            return;
        }

        double full = FullDuration;
        bool reachedEnd = forceComplete;
        if (time <= 0d || double.IsNaN(time))
        {
            time = 0d;
        }

        if (time >= full)
        {
            time = full;
            reachedEnd = true;
        }

        double previous = elapsed;
        bool wasComplete = isComplete;
        elapsed = time;
        if (!reachedEnd && isComplete)
        {
            isComplete = false;
        }

        if (fireCallbacks && !startFired)
        {
            startFired = true;
            Tweens.Invoke(onStart);
            if (!isActive)
            {
                return;
            }
        }

        int loopIndex;
        float pos;
        if (duration <= 0f)
        {
            loopIndex = loops < 0 ? 0 : Math.Max(0, loops - 1);
            pos = 0f;
        }
        else
        {
            Split(time, out loopIndex, out pos);
        }

        try
        {
            Evaluate(loopIndex, pos, previous, fireCallbacks);
        }
        catch (Exception e) when (Tweens.SafeMode)
        {
            Tweens.ReportSafeModeKill(this, e);
            return;
        }

        if (!isActive)
        {
            return;
        }

        if (fireCallbacks)
        {
            if (onUpdate is not null)
            {
                Tweens.Invoke(onUpdate);
                if (!isActive)
                {
                    return;
                }
            }

            if (onStepComplete is not null)
            {
                int previousLoops = duration <= 0f ? (wasComplete ? Math.Max(loops, 1) : 0) : LoopsAt(previous);
                int nowLoops = duration <= 0f ? (reachedEnd ? Math.Max(loops, 1) : 0) : (reachedEnd && loops > 0 ? loops : LoopsAt(time));
                for (int i = previousLoops; i < nowLoops && isActive; i++)
                {
                    Tweens.Invoke(onStepComplete);
                }

                if (!isActive)
                {
                    return;
                }
            }
        }

        if (reachedEnd && !isComplete)
        {
            isComplete = true;
            isPlaying = false;
            if (fireCallbacks)
            {
                Tweens.Invoke(onComplete);
            }

            // A completion callback may have restarted the tween; then it lives on.
            if (isActive && isComplete && autoKill && parent is null)
            {
                Tweens.KillInternal(this);
            }
        }
    }

    /// <summary>Sets the target used by kill and complete by target and by the safe-mode check.</summary>
    internal void SetTargetValue(object? value)
    {
        target = value;
        targetObject = value as EngineObject;
    }

    /// <summary>Clears every setting, callback and state for reuse from the pool.</summary>
    internal virtual void Reset()
    {
        isActive = false;
        parent = null;
        sequenceStart = 0f;
        duration = 0f;
        loops = 1;
        loopType = Tweens.DefaultLoopType;
        delay = 0f;
        ease = Ease.Unset;
        easeOvershoot = float.NaN;
        easePeriod = float.NaN;
        autoKill = Tweens.DefaultAutoKill;
        ignoreTimeScale = false;
        isSpeedBased = false;
        isRelative = false;
        target = null;
        targetObject = null;
        Rare.Clear();
        onUpdate = null;
        onStepComplete = null;
        isPlaying = false;
        isComplete = false;
        isStarted = false;
        startFired = false;
        playFired = false;
        delayElapsed = 0f;
        elapsed = 0d;
        cycleDuration = 0f;
    }

    /// <summary>The eased progress 0..1 (or beyond, for back and elastic eases) at a fraction of a cycle.</summary>
    internal float EaseAt(float fraction, Ease fallback)
    {
        Ease e = ease == Ease.Unset ? fallback : ease;
        return EaseFunctions.Evaluate(e, fraction, easeOvershoot, easePeriod, Tweens.DefaultEase);
    }

    /// <summary>The identifier, the callbacks and a tweener's values that a frame seldom reads.</summary>
    internal sealed class Seldom
    {
        public object? id;
        public Action? onStart;
        public Action? onPlay;
        public Action? onPause;
        public Action? onComplete;
        public Action? onKill;

        // A tweener's end value, whether its start was given, its user getter and its plugins' options and state
        // that the frame step of a plain tween does not read.
        public TweenValue endValue;
        public bool hasStartValue;
        public Delegate? userGetter;
        public object? extra;
        public object? endObject;
        public Plugins.PathData? path;
        public int lastTextLength = -1;

        /// <summary>Clears it for reuse; the path buffers stay so that a reused tween does not allocate them again.</summary>
        public void Clear()
        {
            id = null;
            onStart = null;
            onPlay = null;
            onPause = null;
            onComplete = null;
            onKill = null;
            endValue = default;
            hasStartValue = false;
            userGetter = null;
            extra = null;
            endObject = null;
            lastTextLength = -1;
            path?.Clear();
        }
    }

    /// <summary>The per-frame flags, eight bytes that the frame pass compares at once.</summary>
    internal struct Flags
    {
        public bool isActive;
        public bool isPlaying;
        public bool isComplete;
        public bool isStarted;
        public bool startFired;
        public bool playFired;
        public bool ignoreTimeScale;
        public bool autoKill;

        /// <summary>The flags that a plainly running tween has, as one word (built from the fields, whatever the byte order).</summary>
        public static readonly ulong PlainBits = AsWord(new Flags { isActive = true, isPlaying = true, isStarted = true, startFired = true, playFired = true });

        /// <summary>The flags that <see cref="PlainBits"/> tells.</summary>
        public static readonly ulong PlainMask = AsWord(new Flags { isActive = true, isPlaying = true, isComplete = true, isStarted = true, startFired = true, playFired = true });

        private static ulong AsWord(Flags f) => Unsafe.As<Flags, ulong>(ref f);
    }
}
