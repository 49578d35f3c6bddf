/*
 * Moves all four colour channels linearly from the start by a multiple of the change, both filled
 * in by the inherited Startup before Apply runs. The stored getter and setter must match the
 * delegate types named here, since Unsafe.As does not check them.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a colour (red, green, blue and alpha together).</summary>
internal sealed class ColorPlugin : TweenPlugin
{
    public static readonly ColorPlugin Instance = new();

    public static readonly Func<Tweener, Color> UserGet = static t => Unsafe.As<Func<Color>>(t.userGetter!)();

    public static readonly Action<Tweener, Color> UserSet = static (t, v) => Unsafe.As<Action<Color>>(t.userSetter!)(v);

    public override ValueKind Kind => ValueKind.Color;

    public override void ReadStart(Tweener t)
    {
        Color c = Unsafe.As<Func<Tweener, Color>>(t.getter!)(t);
        t.startValue = new TweenValue(c.r, c.g, c.b, c.a);
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        // Each increment adds one full change: start 0.2, change 0.3, e 0.5 and increments 1 give
        // k = 1.5 and a channel of 0.65.
        float k = e + increments;
        TweenValue s = t.startValue;
        TweenValue c = t.changeValue;
        var v = new Color(s.x + c.x * k, s.y + c.y * k, s.z + c.z * k, s.w + c.w * k);
        Unsafe.As<Action<Tweener, Color>>(t.setter!)(t, v);
    }

    public override float Distance(Tweener t)
    {
        TweenValue c = t.changeValue;
        return MathF.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z + c.w * c.w);
    }
}
