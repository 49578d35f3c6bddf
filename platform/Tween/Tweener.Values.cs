using Tween.Plugins;

namespace Tween;

public sealed partial class Tweener
{
    /// <summary>
    /// Gives a float tween a new end value. The start value and the elapsed time stay (so it heads on from where it
    /// is) unless <paramref name="snapStartValue"/> takes the current value as the new start; a
    /// <paramref name="newDuration"/> above 0 replaces the cycle duration.
    /// </summary>
    public Tweener ChangeEndValue(float value, float newDuration = -1f, bool snapStartValue = false)
    {
        ChangeEnd(new TweenValue(value), ValueKind.Float, null, newDuration, snapStartValue);
        return this;
    }

    /// <summary>Gives a float tween the start value it uses instead of the value read when it starts.</summary>
    public Tweener ChangeStartValue(float value)
    {
        ChangeStart(new TweenValue(value), ValueKind.Float);
        return this;
    }
}
