using Engine;
using Tween.Plugins;

namespace Tween;

// New end and start values. The start value and the elapsed time stay (so the tween heads on from where it is)
// unless snapStartValue takes the current value as the new start; a newDuration above 0 replaces the cycle
// duration. A value of another kind than the tween's is reported and ignored.
public sealed partial class Tweener
{
    /// <summary>Gives a float tween a new end value.</summary>
    public Tweener ChangeEndValue(float value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value), ValueKind.Float, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a 2D vector tween a new end value.</summary>
    public Tweener ChangeEndValue(Vector2 value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value.x, value.y), ValueKind.Vector2, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a 3D vector (position, scale, Euler rotation) tween a new end value.</summary>
    public Tweener ChangeEndValue(Vector3 value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value.x, value.y, value.z), ValueKind.Vector3, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a 4D vector tween a new end value.</summary>
    public Tweener ChangeEndValue(Vector4 value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value.x, value.y, value.z, value.w), ValueKind.Vector4, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a colour tween a new end value.</summary>
    public Tweener ChangeEndValue(Color value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value.r, value.g, value.b, value.a), ValueKind.Color, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a rotation tween a new end rotation.</summary>
    public Tweener ChangeEndValue(Quaternion value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value.x, value.y, value.z, value.w), ValueKind.Quaternion, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a typing tween a new text to type.</summary>
    public Tweener ChangeEndValue(string value, float newDuration = -1f)
    {
        ArgumentNullException.ThrowIfNull(value);
        ChangeEnd(default, ValueKind.Text, value, newDuration, false);
        return this;
    }

    /// <summary>Gives the tween a new end value of its own kind, given as an object (as scripts pass it).</summary>
    public Tweener ChangeEndValue(object? value, float newDuration = -1f, bool snapStartValue = false)
    {
        switch (value)
        {
            case null:
                return this;
            case float f:
                return ChangeEndValue(f, newDuration, snapStartValue);
            case double d:
                return ChangeEndValue((float)d, newDuration, snapStartValue);
            case int i:
                return ChangeEndValue((float)i, newDuration, snapStartValue);
            case long l:
                return ChangeEndValue((float)l, newDuration, snapStartValue);
            case Vector2 v2:
                return ChangeEndValue(v2, newDuration, snapStartValue);
            case Vector3 v3:
                return ChangeEndValue(v3, newDuration, snapStartValue);
            case Vector4 v4:
                return ChangeEndValue(v4, newDuration, snapStartValue);
            case Color c:
                return ChangeEndValue(c, newDuration, snapStartValue);
            case Quaternion q:
                return ChangeEndValue(q, newDuration, snapStartValue);
            case string s:
                return ChangeEndValue(s, newDuration);
            default:
                Tweens.Report(new ArgumentException($"ChangeEndValue: a {value.GetType().Name} is no tween value"));
                return this;
        }
    }

    /// <summary>Gives a float tween the start value it uses instead of the value read when it starts.</summary>
    public Tweener ChangeStartValue(float value)
    {
        ChangeStart(new TweenValue(value), ValueKind.Float);
        return this;
    }

    /// <summary>Gives a 2D vector tween its start value.</summary>
    public Tweener ChangeStartValue(Vector2 value)
    {
        ChangeStart(new TweenValue(value.x, value.y), ValueKind.Vector2);
        return this;
    }

    /// <summary>Gives a 3D vector tween its start value.</summary>
    public Tweener ChangeStartValue(Vector3 value)
    {
        ChangeStart(new TweenValue(value.x, value.y, value.z), ValueKind.Vector3);
        return this;
    }

    /// <summary>Gives a 4D vector tween its start value.</summary>
    public Tweener ChangeStartValue(Vector4 value)
    {
        ChangeStart(new TweenValue(value.x, value.y, value.z, value.w), ValueKind.Vector4);
        return this;
    }

    /// <summary>Gives a colour tween its start value.</summary>
    public Tweener ChangeStartValue(Color value)
    {
        ChangeStart(new TweenValue(value.r, value.g, value.b, value.a), ValueKind.Color);
        return this;
    }
}
