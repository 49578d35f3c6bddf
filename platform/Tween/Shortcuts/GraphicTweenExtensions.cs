using Engine;
using Engine.UI;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on UI graphics: colour and alpha of any graphic, typing into a text, an image's fill.</summary>
public static class GraphicTweenExtensions
{
    private static readonly Func<Tweener, Color> GetColor = static t => ((Graphic)t.accessTarget!).color;
    private static readonly Action<Tweener, Color> SetColor = static (t, v) => ((Graphic)t.accessTarget!).color = v;
    private static readonly Func<Tweener, float> GetAlpha = static t => ((Graphic)t.accessTarget!).color.a;
    private static readonly Action<Tweener, float> SetAlpha = static (t, v) =>
    {
        var g = (Graphic)t.accessTarget!;
        Color c = g.color;
        c.a = v;
        g.color = c;
    };

    private static readonly Func<Tweener, string> GetText = static t => ((Text)t.accessTarget!).text;
    private static readonly Action<Tweener, string> SetText = static (t, v) => ((Text)t.accessTarget!).text = v;
    private static readonly Func<Tweener, float> GetFill = static t => ((Image)t.accessTarget!).fillAmount;
    private static readonly Action<Tweener, float> SetFill = static (t, v) => ((Image)t.accessTarget!).fillAmount = v;

    /// <summary>Tweens the graphic's colour (alpha included) to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this Graphic target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(ColorPlugin.Instance, target, GetColor, SetColor, duration);
        t.endValue = new TweenValue(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>Tweens the graphic's alpha only to <paramref name="endValue"/>, keeping red, green and blue as they are.</summary>
    public static Tweener DOFade(this Graphic target, float endValue, float duration)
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
    public static Tweener DOText(this Text target, string endValue, float duration, bool richTextEnabled = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(endValue);
        Tweener t = Tweens.OnTarget(TextPlugin.Instance, target, GetText, SetText, duration);
        t.endObject = endValue;
        t.extra = richTextEnabled;
        return t;
    }

    /// <summary>Tweens the image's fill amount to <paramref name="endValue"/> (clamped to 0..1).</summary>
    public static Tweener DOFillAmount(this Image target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        Tweener t = Tweens.OnTarget(FloatPlugin.Instance, target, GetFill, SetFill, duration);
        t.endValue = new TweenValue(Math.Clamp(endValue, 0f, 1f));
        return t;
    }
}
