/*
 * Moves both components linearly from the start by a multiple of the change, relying on the
 * inherited Startup and SetEnd to fill those values before Apply. Unsafe.As skips type checks, so
 * the stored delegates must be of the Vector2 types cast to here.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a 2D vector.</summary>
internal sealed class Vector2Plugin : TweenPlugin
{
    public static readonly Vector2Plugin Instance = new();

    public static readonly Func<Tweener, Vector2> UserGet = static t => Unsafe.As<Func<Vector2>>(t.userGetter!)();

    public static readonly Action<Tweener, Vector2> UserSet = static (t, v) => Unsafe.As<Action<Vector2>>(t.userSetter!)(v);

    public override ValueKind Kind => ValueKind.Vector2;

    public override void ReadStart(Tweener t)
    {
        Vector2 v = Unsafe.As<Func<Tweener, Vector2>>(t.getter!)(t);
        t.startValue = new TweenValue(v.x, v.y);
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        float k = e + increments;
        float x = t.startValue.x + t.changeValue.x * k;
        float y = t.startValue.y + t.changeValue.y * k;
        if (t.snapping)
        {
            // Rounds the final value, not the progress, so the steps fall on whole numbers;
            // midpoints go to the even one, so 2.5 becomes 2.
            x = MathF.Round(x);
            y = MathF.Round(y);
        }

        Unsafe.As<Action<Tweener, Vector2>>(t.setter!)(t, new Vector2(x, y));
    }

    public override float Distance(Tweener t)
    {
        TweenValue c = t.changeValue;
        return MathF.Sqrt(c.x * c.x + c.y * c.y);
    }
}
