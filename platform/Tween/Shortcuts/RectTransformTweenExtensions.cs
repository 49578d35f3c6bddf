using Engine;
using Engine.UI;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on UI rects: the anchored position (2D or with z) and the size delta.</summary>
public static class RectTransformTweenExtensions
{
    private static readonly Func<Tweener, Vector2> GetAnchored = static t => ((RectTransform)t.accessTarget!).anchoredPosition;
    private static readonly Action<Tweener, Vector2> SetAnchored = static (t, v) => ((RectTransform)t.accessTarget!).anchoredPosition = v;
    private static readonly Func<Tweener, Vector3> GetAnchored3D = static t => ((RectTransform)t.accessTarget!).anchoredPosition3D;
    private static readonly Action<Tweener, Vector3> SetAnchored3D = static (t, v) => ((RectTransform)t.accessTarget!).anchoredPosition3D = v;
    private static readonly Func<Tweener, Vector2> GetSizeDelta = static t => ((RectTransform)t.accessTarget!).sizeDelta;
    private static readonly Action<Tweener, Vector2> SetSizeDelta = static (t, v) => ((RectTransform)t.accessTarget!).sizeDelta = v;

    /// <summary>Tweens the anchored position to <paramref name="endValue"/>, leaving the local z.</summary>
    public static Tweener DOAnchorPos(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetAnchored, SetAnchored, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the anchored 3D position (the anchored position with the local z) to <paramref name="endValue"/>.</summary>
    public static Tweener DOAnchorPos3D(this RectTransform target, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector3Plugin.Instance, target, GetAnchored3D, SetAnchored3D, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the size delta (the size beyond the span of the anchors) to <paramref name="endValue"/>.</summary>
    public static Tweener DOSizeDelta(this RectTransform target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetSizeDelta, SetSizeDelta, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }
}
