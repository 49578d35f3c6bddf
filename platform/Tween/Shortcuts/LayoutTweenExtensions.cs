/*
 * Builds two-component tweens for layout sizes. Each shortcut rejects a null target, obtains a
 * tweener from Tweens.OnTarget with a getter and setter pair, then sets the end value and snapping
 * before returning it for further configuration. The delegates capture nothing and find their
 * object through the tweener's accessTarget, so one static pair serves all tweens of that
 * property.
 */
using Engine;
using Engine.UI;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on UI layout: a layout element's minimum size, a grid layout's cell size.</summary>
public static class LayoutTweenExtensions
{
    /// <summary>
    /// Packs width into x and height into y; SetMinSize and the end value in DOMinSize must keep
    /// the same order.
    /// </summary>
    private static readonly Func<Tweener, Vector2> GetMinSize = static t =>
    {
        var l = (LayoutElement)t.accessTarget!;
        return new Vector2(l.minWidth, l.minHeight);
    };

    private static readonly Action<Tweener, Vector2> SetMinSize = static (t, v) =>
    {
        var l = (LayoutElement)t.accessTarget!;
        l.minWidth = v.x;
        l.minHeight = v.y;
    };

    /// <summary>
    /// The cast relies on DOCellSize being the place that pairs this getter with a GridLayoutGroup
    /// target.
    /// </summary>
    private static readonly Func<Tweener, Vector2> GetCellSize = static t => ((GridLayoutGroup)t.accessTarget!).cellSize;
    private static readonly Action<Tweener, Vector2> SetCellSize = static (t, v) => ((GridLayoutGroup)t.accessTarget!).cellSize = v;

    /// <summary>Tweens the minimum width and height to <paramref name="endValue"/>.</summary>
    public static Tweener DOMinSize(this LayoutElement target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetMinSize, SetMinSize, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the grid's cell size to <paramref name="endValue"/>.</summary>
    public static Tweener DOCellSize(this GridLayoutGroup target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetCellSize, SetCellSize, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }
}
