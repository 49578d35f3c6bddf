using System.Runtime.CompilerServices;
using Engine;
using Tween.Plugins;

namespace Tween;

/// <summary>A tween of one value (a float, a vector, a colour, a rotation, a path, a shake or a text) to an end value.</summary>
public sealed partial class Tweener : TweenHandle
{
    // The plugin, the setter, the access target, the start value and the change sit in TweenHandle beside the
    // clock (see there); the end value and what else a frame step seldom reads sit in its seldom-read part.

    // Value access: getter is a Func<Tweener, T> like the setter, usually a static lambda over accessTarget; user
    // delegates of a getter/setter pair sit in userGetter/userSetter.
    internal Delegate? getter;
    internal Delegate? userSetter;

    // Plugin options.
    internal bool snapping;
    internal AxisConstraint axis;
    internal RotateMode rotateMode;

    internal ref TweenValue endValue => ref Rare.endValue;

    internal bool hasStartValue { get => Rare.hasStartValue; set => Rare.hasStartValue = value; }

    internal Delegate? userGetter { get => Rare.userGetter; set => Rare.userGetter = value; }

    internal object? extra { get => Rare.extra; set => Rare.extra = value; }

    internal object? endObject { get => Rare.endObject; set => Rare.endObject = value; }

    internal PathData? path { get => Rare.path; set => Rare.path = value; }

    internal int lastTextLength { get => Rare.lastTextLength; set => Rare.lastTextLength = value; }

    internal Tweener()
    {
    }

    /// <summary>Whether values are rounded to whole numbers.</summary>
    public bool Snapping => snapping;

    internal void SetAccess(object? accessTarget, Delegate getter, Delegate setter, Delegate? userGetter, Delegate? userSetter)
    {
        this.accessTarget = accessTarget;
        this.getter = getter;
        this.setter = setter;
        this.userGetter = userGetter;
        this.userSetter = userSetter;
    }

    internal override bool Startup()
    {
        if (!plugin.Startup(this))
        {
            return false;
        }

        if (isSpeedBased)
        {
            float speed = duration;
            float distance = plugin.Distance(this);
            duration = speed > 0f ? distance / speed : 0f;
        }

        return true;
    }

    internal override void Evaluate(int loopIndex, float pos, double previousElapsed, bool fireCallbacks)
    {
        float eased = EasedAt(loopIndex, pos, out int increments);
        plugin.Apply(this, eased, increments);
    }

    /// <summary>
    /// The eased progress at <paramref name="pos"/> seconds into cycle <paramref name="loopIndex"/> (a yoyo's odd
    /// cycles backwards), and the whole cycles that an incremental loop adds to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float EasedAt(int loopIndex, float pos, out int increments)
    {
        float fraction = duration > 0f ? pos / duration : 1f;
        increments = 0;
        if (loopType == LoopType.Yoyo)
        {
            if ((loopIndex & 1) == 1)
            {
                fraction = 1f - fraction;
            }
        }
        else if (loopType == LoopType.Incremental)
        {
            increments = loopIndex;
        }

        Ease e = ease == Ease.Unset ? Tweens.DefaultEase : ease;
        if (e == Ease.OutQuad)
        {
            // The default ease, without the call through the table of eases.
            float f = fraction <= 0f ? 0f : fraction >= 1f ? 1f : fraction;
            return f * (2f - f);
        }

        return EaseAt(fraction, Tweens.DefaultEase);
    }

    /// <summary>
    /// The frame step of the common plain case, taken by the frame pass for a plainly running tween (see
    /// <see cref="TweenHandle.IsPlainlyRunning"/>): a 3D vector tween of all axes, unrounded, without a step-complete
    /// callback, inside its length. It works out the cycle and the ease as <see cref="Evaluate"/> does and the vector
    /// with the plugin's arithmetic, and writes it (a world position straight into its transform, without the
    /// delegate call), so the values are those of the general step. Returns false, having done nothing, for every other tween, which then takes
    /// <see cref="TweenHandle.RunTo"/>.
    /// </summary>
    internal bool StepPlain(double time)
    {
        if (!TakesPlainStep(time))
        {
            return false;
        }

        if (TargetIsGone())
        {
            Tweens.KillQuietly(this);
            return true;
        }

        elapsed = time;
        Split(time, out int loopIndex, out float pos);
        float k = EasedAt(loopIndex, pos, out int increments) + increments;
        ref TweenValue s = ref startValue;
        ref TweenValue c = ref changeValue;
        Vector3 v = new(s.x + c.x * k, s.y + c.y * k, s.z + c.z * k);
        if (ReferenceEquals(setter, TransformTweenExtensions.SetPosition))
        {
            Unsafe.As<Transform>(accessTarget!).position = v;
        }
        else
        {
            Unsafe.As<Action<Tweener, Vector3>>(setter!)(this, v);
        }

        if (onUpdate is not null && isActive)
        {
            Tweens.Invoke(onUpdate);
        }

        return true;
    }

    /// <summary>Whether a step of a plainly running tween to <paramref name="time"/> takes <see cref="StepPlain"/>.</summary>
    internal bool TakesPlainStep(double time)
    {
        float d = duration;
        return ReferenceEquals(plugin, Vector3Plugin.Instance) && onStepComplete is null && !snapping && axis == AxisConstraint.None
            && d > 0f && time > 0d && (loops < 0 || time < (double)d * loops);
    }

    internal override void ShowStart() => plugin.Apply(this, EaseAt(0f, Tweens.DefaultEase), 0);

    /// <summary>Gives the tween a new end value of its kind; see <see cref="ChangeEndValue(float, float, bool)"/>.</summary>
    internal void ChangeEnd(TweenValue value, ValueKind kind, object? endObject, float newDuration, bool snapStartValue)
    {
        if (!isActive)
        {
            return;
        }

        if (!plugin.Accepts(kind))
        {
            Tweens.Report(new ArgumentException($"ChangeEndValue: a {kind} end value does not fit a tween of {plugin.Kind}"));
            return;
        }

        if (newDuration > 0f)
        {
            duration = newDuration;
        }

        endValue = value;
        if (endObject is not null)
        {
            this.endObject = endObject;
        }

        if (!isStarted)
        {
            return;
        }

        if (snapStartValue)
        {
            plugin.ReadStart(this);
        }

        plugin.SetEnd(this, isRelative);
        // Show the new course now; a tween that a shorter duration put past its end completes on its next update.
        if (!isComplete && elapsed < FullDuration)
        {
            GotoTotal(elapsed, fireCallbacks: false, forceComplete: false);
        }
    }

    /// <summary>Gives the tween a new start value; it is used when the tween starts (or at once if it has started).</summary>
    internal void ChangeStart(TweenValue value, ValueKind kind)
    {
        if (!isActive)
        {
            return;
        }

        if (!plugin.Accepts(kind))
        {
            Tweens.Report(new ArgumentException($"ChangeStartValue: a {kind} start value does not fit a tween of {plugin.Kind}"));
            return;
        }

        startValue = plugin.GivenStart(this, value);
        hasStartValue = true;
        if (isStarted)
        {
            plugin.SetEnd(this, false);
        }
    }

    internal override void Reset()
    {
        base.Reset();
        plugin = FloatPlugin.Instance;
        startValue = default;
        changeValue = default;
        getter = null;
        setter = null;
        accessTarget = null;
        userSetter = null;
        snapping = false;
        axis = AxisConstraint.None;
        rotateMode = RotateMode.Fast;
    }
}
