/*
 * Builds tweens that move properties of UI targets known only through small interfaces. Each
 * shortcut rejects a null target, has Tweens.OnTarget make a tweener from a plugin for the value
 * kind plus a getter and setter pair, then fills in the end value and options before handing the
 * tweener back. The accessors are shared static delegates that capture nothing and find their
 * object through the tweener's accessTarget, so one pair serves many tweens. Plugin, accessor
 * types and the form of the end value must agree, since the handle stores its setter as a plain
 * Delegate. Handles are pooled, so a caller that outlives the tween should keep a TweenRef.
 */
using Engine;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on UI graphics, texts, images, layouts, and rects (each is its tween's target).</summary>
public static class TargetTweenExtensions
{
    /// <summary>
    /// The casts in these accessors hold only while accessTarget is the object the shortcut was
    /// called on; an object without the interface makes them throw.
    /// </summary>
    private static readonly Func<Tweener, Color> GetColor = static t => ((ITweenColorTarget)t.accessTarget!).color;
    private static readonly Action<Tweener, Color> SetColor = static (t, v) => ((ITweenColorTarget)t.accessTarget!).color = v;
    private static readonly Func<Tweener, float> GetAlpha = static t => ((ITweenColorTarget)t.accessTarget!).color.a;
    /// <summary>
    /// Reads the current colour on each write and replaces only its alpha, so red, green and blue
    /// changed by other code during the fade survive. Writing 0.25 over (1, 0.5, 0, 1) gives (1,
    /// 0.5, 0, 0.25).
    /// </summary>
    private static readonly Action<Tweener, float> SetAlpha = static (t, v) =>
    {
        var g = (ITweenColorTarget)t.accessTarget!;
        Color c = g.color;
        c.a = v;
        g.color = c;
    };

    private static readonly Func<Tweener, string> GetText = static t => ((ITweenTextTarget)t.accessTarget!).text;
    private static readonly Action<Tweener, string> SetText = static (t, v) => ((ITweenTextTarget)t.accessTarget!).text = v;
    private static readonly Func<Tweener, float> GetFill = static t => ((ITweenFillTarget)t.accessTarget!).fillAmount;
    private static readonly Action<Tweener, float> SetFill = static (t, v) => ((ITweenFillTarget)t.accessTarget!).fillAmount = v;
    /// <summary>
    /// Packs the two separate floats into one vector, width in x and height in y, so that a single
    /// tween drives both; SetMinSize unpacks them in the same order.
    /// </summary>
    private static readonly Func<Tweener, Vector2> GetMinSize = static t =>
    {
        var l = (ITweenMinSizeTarget)t.accessTarget!;
        return new Vector2(l.minWidth, l.minHeight);
    };

    private static readonly Action<Tweener, Vector2> SetMinSize = static (t, v) =>
    {
        var l = (ITweenMinSizeTarget)t.accessTarget!;
        l.minWidth = v.x;
        l.minHeight = v.y;
    };

    private static readonly Func<Tweener, Vector2> GetCellSize = static t => ((ITweenCellSizeTarget)t.accessTarget!).cellSize;
    private static readonly Action<Tweener, Vector2> SetCellSize = static (t, v) => ((ITweenCellSizeTarget)t.accessTarget!).cellSize = v;
    private static readonly Func<Tweener, Vector3> GetAnchored = static t => ((ITweenRectTarget)t.accessTarget!).anchoredPosition3D;
    private static readonly Action<Tweener, Vector3> SetAnchored = static (t, v) => ((ITweenRectTarget)t.accessTarget!).anchoredPosition3D = v;
    private static readonly Func<Tweener, Vector2> GetSizeDelta = static t => ((ITweenRectTarget)t.accessTarget!).sizeDelta;
    private static readonly Action<Tweener, Vector2> SetSizeDelta = static (t, v) => ((ITweenRectTarget)t.accessTarget!).sizeDelta = v;

    /// <summary>Tweens the colour (alpha included) to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this ITweenColorTarget target, Color endValue, float duration)
    {
        // An extension method can be called on null, so the check stops the call before a tween is
        // made.
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(ColorPlugin.Instance, target, GetColor, SetColor, duration);
        // All four channels are tweened and written together, so a DOFade running on the same
        // target competes for alpha and the later write in a frame stays.
        t.endValue = new TweenValue(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>Tweens the alpha only to <paramref name="endValue"/>, keeping red, green and blue as they are.</summary>
    public static Tweener DOFade(this ITweenColorTarget target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(FloatPlugin.Instance, target, GetAlpha, SetAlpha, duration);
        t.endValue = new TweenValue(endValue);
        return t;
    }

    /// <summary>
    /// Types <paramref name="endValue"/> into the text over the duration, from empty; with rich text its tags are
    /// written whole and not counted as characters.
    /// </summary>
    public static Tweener DOText(this ITweenTextTarget target, string endValue, float duration, bool richTextEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(endValue);
        Tweener t = Tweens.OnTarget(TextPlugin.Instance, target, GetText, SetText, duration);
        // A string does not fit the numeric TweenValue, so it travels in endObject, and the rich
        // text flag travels boxed in extra.
        t.endObject = endValue;
        t.extra = richTextEnabled;
        return t;
    }

    /// <summary>Tweens the fill amount to <paramref name="endValue"/> (clamped to 0..1 by the image).</summary>
    public static Tweener DOFillAmount(this ITweenFillTarget target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(FloatPlugin.Instance, target, GetFill, SetFill, duration);
        // Clamping the end keeps the motion spread over the full duration: a linear tween from 0
        // to an unclamped 1.5 would pass 1 after two thirds of the time.
        t.endValue = new TweenValue(Math.Clamp(endValue, 0f, 1f));
        return t;
    }

    /// <summary>Tweens the minimum width and height to <paramref name="endValue"/>.</summary>
    public static Tweener DOMinSize(this ITweenMinSizeTarget target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetMinSize, SetMinSize, duration);
        // Both dimensions are written on every step; to move just one, pass the target's current
        // value for the other.
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the grid's cell size to <paramref name="endValue"/>.</summary>
    public static Tweener DOCellSize(this ITweenCellSizeTarget target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetCellSize, SetCellSize, duration);
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the anchored 3D position to <paramref name="endValue"/>.</summary>
    public static Tweener DOAnchorPos3D(this ITweenRectTarget target, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector3Plugin.Instance, target, GetAnchored, SetAnchored, duration);
        // The z component is tweened too, so a caller who wants to keep the depth must pass the
        // current z, not 0.
        t.endValue = new TweenValue(endValue.x, endValue.y, endValue.z);
        t.snapping = snapping;
        return t;
    }

    /// <summary>Tweens the size delta to <paramref name="endValue"/>.</summary>
    public static Tweener DOSizeDelta(this ITweenRectTarget target, Vector2 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(Vector2Plugin.Instance, target, GetSizeDelta, SetSizeDelta, duration);
        // The end value is relative to the anchors, not an absolute size: with anchors 200 apart,
        // a width of 150 needs x = -50.
        t.endValue = new TweenValue(endValue.x, endValue.y);
        t.snapping = snapping;
        return t;
    }
}
