namespace Tween;

/// <summary>Chainable settings of tweens and sequences (ease, loops, delay, callbacks, ...).</summary>
public static class TweenSettingsExtensions
{
    /// <summary>Sets the ease by its code; <see cref="Ease.Unset"/> uses the library default.</summary>
    public static T SetEase<T>(this T t, Ease ease)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.ease = ease;
            t.easeOvershoot = float.NaN;
            t.easePeriod = float.NaN;
        }

        return t;
    }

    /// <summary>Sets the ease with the back overshoot, the elastic amplitude or the flash count.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.ease = ease;
            t.easeOvershoot = overshootOrAmplitude;
            t.easePeriod = float.NaN;
        }

        return t;
    }

    /// <summary>Sets the ease with its amplitude (or overshoot) and the elastic period.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.ease = ease;
            t.easeOvershoot = amplitude;
            t.easePeriod = period;
        }

        return t;
    }

    /// <summary>Sets the cycle count (-1 for ever, 0 counts as 1), keeping the loop type.</summary>
    public static T SetLoops<T>(this T t, int loops)
        where T : TweenHandle
    {
        if (t.isActive && !t.isStarted)
        {
            t.loops = NormaliseLoops(t, loops);
        }

        return t;
    }

    /// <summary>Sets the cycle count (-1 for ever, 0 counts as 1) and how each cycle starts.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType)
        where T : TweenHandle
    {
        if (t.isActive && !t.isStarted)
        {
            t.loops = NormaliseLoops(t, loops);
            t.loopType = loopType;
        }

        return t;
    }

    /// <summary>Sets the delay before it starts; once started, it counts from the next restart.</summary>
    public static T SetDelay<T>(this T t, float delay)
        where T : TweenHandle
    {
        t.SetDelayValue(delay);
        return t;
    }

    /// <summary>Makes the end value relative to the start value (the end is start + given value).</summary>
    public static T SetRelative<T>(this T t, bool relative = true)
        where T : TweenHandle
    {
        if (t.isActive && !t.isStarted && t is not Sequence)
        {
            t.isRelative = relative;
        }

        return t;
    }

    /// <summary>Reads the duration as a speed (units per second); the duration follows from the distance at start.</summary>
    public static T SetSpeedBased<T>(this T t, bool speedBased = true)
        where T : TweenHandle
    {
        if (t.isActive && !t.isStarted && t.parent is null && t is not Sequence)
        {
            t.isSpeedBased = speedBased;
        }

        return t;
    }

    /// <summary>Sets whether it is killed when it completes (true by default).</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.autoKill = autoKill;
        }

        return t;
    }

    /// <summary>Sets the identifier used by kill and complete by id.</summary>
    public static T SetId<T>(this T t, object? id)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.id = id;
        }

        return t;
    }

    /// <summary>Sets the target used by kill and complete by target and by the safe-mode check.</summary>
    public static T SetTarget<T>(this T t, object? target)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.SetTargetValue(target);
        }

        return t;
    }

    /// <summary>Chooses unscaled time (true: ignores the time scale) or scaled time (false, the default).</summary>
    public static T SetUpdate<T>(this T t, bool ignoreTimeScale)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.ignoreTimeScale = ignoreTimeScale;
        }

        return t;
    }

    /// <summary>Rounds the animated values to whole numbers.</summary>
    public static Tweener SetSnapping(this Tweener t, bool snapping = true)
    {
        if (t.isActive)
        {
            t.snapping = snapping;
        }

        return t;
    }

    /// <summary>Sets the callback run once when it starts (after its delay).</summary>
    public static T OnStart<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onStart = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run when it starts playing, and each time it is played after a pause.</summary>
    public static T OnPlay<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onPlay = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run when it is paused.</summary>
    public static T OnPause<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onPause = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run after each update of its value.</summary>
    public static T OnUpdate<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onUpdate = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run at the end of each cycle.</summary>
    public static T OnStepComplete<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onStepComplete = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run once when it completes.</summary>
    public static T OnComplete<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onComplete = callback;
        }

        return t;
    }

    /// <summary>Sets the callback run when it is killed (also after an auto-kill on completion).</summary>
    public static T OnKill<T>(this T t, Action? callback)
        where T : TweenHandle
    {
        if (t.isActive)
        {
            t.onKill = callback;
        }

        return t;
    }

    private static int NormaliseLoops(TweenHandle t, int loops)
    {
        if (loops < 0)
        {
            return t.parent is null ? -1 : 1;
        }

        return loops == 0 ? 1 : loops;
    }
}
