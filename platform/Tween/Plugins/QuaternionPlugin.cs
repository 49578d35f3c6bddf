/*
 * Stores quaternions in TweenValue components and slerps from start to end on each Apply. Startup,
 * inherited from the base, reads the start if none was given and then calls SetEnd, which makes a
 * relative end absolute. Apply works from the start and end themselves, not from changeValue.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a rotation along the shortest arc from its start to its end.</summary>
internal sealed class QuaternionPlugin : TweenPlugin
{
    public static readonly QuaternionPlugin Instance = new();

    public static readonly Func<Tweener, Quaternion> UserGet = static t => Unsafe.As<Func<Quaternion>>(t.userGetter!)();

    public static readonly Action<Tweener, Quaternion> UserSet = static (t, v) => Unsafe.As<Action<Quaternion>>(t.userSetter!)(v);

    public override ValueKind Kind => ValueKind.Quaternion;

    public override void ReadStart(Tweener t)
    {
        Quaternion q = Unsafe.As<Func<Tweener, Quaternion>>(t.getter!)(t);
        t.startValue = new TweenValue(q.x, q.y, q.z, q.w);
    }

    public override void SetEnd(Tweener t, bool relative)
    {
        if (relative)
        {
            // The relative rotation is multiplied on the right, so it turns about the start's own
            // axes; swapping the operands would change the result.
            Quaternion r = ToQuaternion(t.startValue) * ToQuaternion(t.endValue);
            t.endValue = new TweenValue(r.x, r.y, r.z, r.w);
            t.isRelative = false;
        }

        t.changeValue = t.endValue;
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        // Increments play no part here, so incremental cycles repeat the same arc.
        Quaternion q = Slerp(t.startValue, t.endValue, e);
        Unsafe.As<Action<Tweener, Quaternion>>(t.setter!)(t, q);
    }

    public override float Distance(Tweener t)
    {
        TweenValue a = t.startValue;
        TweenValue b = t.endValue;
        // q and -q are the same rotation, so the absolute value measures the shorter arc.
        float dot = MathF.Abs(a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w);
        // The dot is the cosine of half the turn: for 90 degrees it is about 0.707, Acos gives 45
        // degrees, and doubling restores 90. Min keeps rounding above 1 from making Acos return
        // NaN.
        return 2f * MathF.Acos(Math.Min(1f, dot)) * (180f / MathF.PI);
    }

    internal static Quaternion ToQuaternion(TweenValue v) => new(v.x, v.y, v.z, v.w);

    /// <summary>Spherical interpolation, not clamped (so back and elastic eases overshoot the rotation too).</summary>
    internal static Quaternion Slerp(TweenValue a, TweenValue b, float t)
    {
        float dot = a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
        if (dot < 0f)
        {
            // Negating the end keeps its rotation but makes the blend take the shorter way round.
            dot = -dot;
            b = new TweenValue(-b.x, -b.y, -b.z, -b.w);
        }

        float wa;
        float wb;
        // Close to parallel, sin(theta) nears zero and the division below would break down, so
        // linear weights are used and the normalising step restores unit length.
        if (dot > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(dot);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }

        float x = a.x * wa + b.x * wb;
        float y = a.y * wa + b.y * wb;
        float z = a.z * wa + b.z * wb;
        float w = a.w * wa + b.w * wb;
        float len = MathF.Sqrt(x * x + y * y + z * z + w * w);
        if (len > 0f)
        {
            x /= len;
            y /= len;
            z /= len;
            w /= len;
        }

        return new Quaternion(x, y, z, w);
    }
}
