using Engine;
using Engine.Rendering;
using Tween.Plugins;

namespace Tween;

/// <summary>Tween shortcuts on materials: the main colour or a colour property by name (the material is the target).</summary>
public static class MaterialTweenExtensions
{
    private static readonly Func<Tweener, Color> GetMain = static t => ((Material)t.accessTarget!).color;
    private static readonly Action<Tweener, Color> SetMain = static (t, v) => ((Material)t.accessTarget!).color = v;
    private static readonly Func<Tweener, Color> GetNamed = static t => ((Material)t.accessTarget!).GetColor((string)t.extra!);
    private static readonly Action<Tweener, Color> SetNamed = static (t, v) => ((Material)t.accessTarget!).SetColor((string)t.extra!, v);

    /// <summary>Tweens the material's main colour to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this Material material, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        Tweener t = Tweens.OnTarget(ColorPlugin.Instance, material, GetMain, SetMain, duration);
        t.endValue = new TweenValue(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    /// <summary>Tweens the material's colour property <paramref name="property"/> to <paramref name="endValue"/>.</summary>
    public static Tweener DOColor(this Material material, Color endValue, string property, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        ArgumentNullException.ThrowIfNull(property);
        Tweener t = Tweens.OnTarget(ColorPlugin.Instance, material, GetNamed, SetNamed, duration);
        t.extra = property;
        t.endValue = new TweenValue(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }
}
