namespace Tween.Plugins;

/// <summary>How one kind of value is read, interpolated and written by a tween.</summary>
internal abstract class TweenPlugin
{
    /// <summary>The value kind this plugin animates.</summary>
    public abstract ValueKind Kind { get; }

    /// <summary>Whether a new end or start value of this kind fits the plugin.</summary>
    public virtual bool Accepts(ValueKind kind) => kind == Kind;

    /// <summary>Reads the start value (unless one was given), makes a relative end absolute and works out the change.</summary>
    public virtual bool Startup(Tweener t)
    {
        if (!t.hasStartValue)
        {
            ReadStart(t);
        }

        SetEnd(t, t.isRelative);
        return true;
    }

    /// <summary>Reads the current value as the start value.</summary>
    public abstract void ReadStart(Tweener t);

    /// <summary>A start value given by the caller, in the form the plugin keeps its start in.</summary>
    public virtual TweenValue GivenStart(Tweener t, TweenValue given) => given;

    /// <summary>Works out the change from the start to the end (the end taken relative to the start when asked).</summary>
    public virtual void SetEnd(Tweener t, bool relative)
    {
        if (relative)
        {
            t.endValue = t.startValue + t.endValue;
            t.isRelative = false;
        }

        t.changeValue = t.endValue - t.startValue;
    }

    /// <summary>Writes the value at eased progress <paramref name="e"/> of cycle (<paramref name="increments"/> full changes added).</summary>
    public abstract void Apply(Tweener t, float e, int increments);

    /// <summary>The distance covered by one cycle, for speed-based tweens.</summary>
    public abstract float Distance(Tweener t);

    protected static float Snap(Tweener t, float v) => t.snapping ? MathF.Round(v) : v;
}
