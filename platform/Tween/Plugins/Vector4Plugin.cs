/*
 * Moves four components linearly from the start by a multiple of the change, using the inherited
 * Startup and SetEnd to prepare both before Apply. The stored delegates must be of the Vector4
 * types cast to here, as Unsafe.As does not check.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a 4D vector.</summary>
internal sealed class Vector4Plugin : TweenPlugin
{
    public static readonly Vector4Plugin Instance = new();

    public static readonly Func<Tweener, Vector4> UserGet = static t => Unsafe.As<Func<Vector4>>(t.userGetter!)();

    public static readonly Action<Tweener, Vector4> UserSet = static (t, v) => Unsafe.As<Action<Vector4>>(t.userSetter!)(v);

    public override ValueKind Kind => ValueKind.Vector4;

    public override void ReadStart(Tweener t)
    {
        Vector4 v = Unsafe.As<Func<Tweener, Vector4>>(t.getter!)(t);
        t.startValue = new TweenValue(v.x, v.y, v.z, v.w);
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        float k = e + increments;
        TweenValue s = t.startValue;
        TweenValue c = t.changeValue;
        // Each component is snapped after the increments are added: start 1, change 3, e 0.5 and
        // increments 1 give 5.5, written as 6 when snapping.
        var v = new Vector4(Snap(t, s.x + c.x * k), Snap(t, s.y + c.y * k), Snap(t, s.z + c.z * k), Snap(t, s.w + c.w * k));
        Unsafe.As<Action<Tweener, Vector4>>(t.setter!)(t, v);
    }

    public override float Distance(Tweener t)
    {
        TweenValue c = t.changeValue;
        return MathF.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z + c.w * c.w);
    }
}
