using Engine;
using Tween.Plugins;

namespace Tween;

public static partial class Tweens
{
    /// <summary>Creates a tween of a 2D vector read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(Vector2Plugin.Instance, duration);
        t.SetAccess(null, Vector2Plugin.UserGet, Vector2Plugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        return t;
    }

    /// <summary>Creates a tween of a 3D vector read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(Vector3Plugin.Instance, duration);
        t.SetAccess(null, Vector3Plugin.UserGet, Vector3Plugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z);
        return t;
    }

    /// <summary>Creates a tween of a 4D vector read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(Vector4Plugin.Instance, duration);
        t.SetAccess(null, Vector4Plugin.UserGet, Vector4Plugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z, endValue.w);
        return t;
    }

    /// <summary>Creates a tween of a colour read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(ColorPlugin.Instance, duration);
        t.SetAccess(null, ColorPlugin.UserGet, ColorPlugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>Creates a tween of a rotation (shortest arc) read by <paramref name="getter"/> and written by <paramref name="setter"/>.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Tweener t = NewTweener(QuaternionPlugin.Instance, duration);
        t.SetAccess(null, QuaternionPlugin.UserGet, QuaternionPlugin.UserSet, getter, setter);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z, endValue.w);
        return t;
    }

    /// <summary>
    /// A tween on <paramref name="target"/> through static accessors (no closure per tween); the target is also
    /// the tween's target for kill by target and the safe-mode check.
    /// </summary>
    internal static Tweener OnTarget<TValue>(TweenPlugin plugin, object target, Func<Tweener, TValue> getter, Action<Tweener, TValue> setter, float duration)
    {
        Tweener t = NewTweener(plugin, duration);
        t.SetAccess(target, getter, setter, null, null);
        t.SetTargetValue(target);
        return t;
    }
}
