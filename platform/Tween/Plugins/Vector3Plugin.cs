/*
 * Startup in the base class reads the start and calls SetEnd, which cancels the change on axes
 * outside the constraint before the base works it out. Apply then interpolates, snaps, and puts
 * the live value back on those axes before writing the whole vector. With no constraint set, all
 * three components are driven and the getter is not called during Apply.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a 3D vector, all of it or the constrained axes only.</summary>
internal sealed class Vector3Plugin : TweenPlugin
{
    public static readonly Vector3Plugin Instance = new();

    public static readonly Func<Tweener, Vector3> UserGet = static t => Unsafe.As<Func<Vector3>>(t.userGetter!)();

    public static readonly Action<Tweener, Vector3> UserSet = static (t, v) => Unsafe.As<Action<Vector3>>(t.userSetter!)(v);

    public override ValueKind Kind => ValueKind.Vector3;

    public override void ReadStart(Tweener t)
    {
        Vector3 v = Unsafe.As<Func<Tweener, Vector3>>(t.getter!)(t);
        t.startValue = new TweenValue(v.x, v.y, v.z);
    }

    public override void SetEnd(Tweener t, bool relative)
    {
        if (t.axis != AxisConstraint.None && !relative)
        {
            // A one-axis tween keeps the other axes where they start.
            if ((t.axis & AxisConstraint.X) == 0)
            {
                t.endValue.x = t.startValue.x;
            }

            if ((t.axis & AxisConstraint.Y) == 0)
            {
                t.endValue.y = t.startValue.y;
            }

            if ((t.axis & AxisConstraint.Z) == 0)
            {
                t.endValue.z = t.startValue.z;
            }
        }
        else if (t.axis != AxisConstraint.None)
        {
            // A relative end is an offset, so an unconstrained axis needs 0 here: with a start y
            // of 5, the base makes the end 5 and the change 0.
            if ((t.axis & AxisConstraint.X) == 0)
            {
                t.endValue.x = 0f;
            }

            if ((t.axis & AxisConstraint.Y) == 0)
            {
                t.endValue.y = 0f;
            }

            if ((t.axis & AxisConstraint.Z) == 0)
            {
                t.endValue.z = 0f;
            }
        }

        // Must come last, because the base derives changeValue from the end values adjusted above.
        base.SetEnd(t, relative);
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        float k = e + increments;
        // References avoid copying the two structs on each update; they are only read here.
        ref TweenValue s = ref t.startValue;
        ref TweenValue c = ref t.changeValue;
        float x = s.x + c.x * k;
        float y = s.y + c.y * k;
        float z = s.z + c.z * k;
        if (t.snapping)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
            z = MathF.Round(z);
        }

        // Done after snapping so the other axes are written back unrounded. Reading them now, not
        // from the start value, lets another tween move them at the same time.
        if (t.axis != AxisConstraint.None)
        {
            Vector3 now = Unsafe.As<Func<Tweener, Vector3>>(t.getter!)(t);
            if ((t.axis & AxisConstraint.X) == 0)
            {
                x = now.x;
            }

            if ((t.axis & AxisConstraint.Y) == 0)
            {
                y = now.y;
            }

            if ((t.axis & AxisConstraint.Z) == 0)
            {
                z = now.z;
            }
        }

        Unsafe.As<Action<Tweener, Vector3>>(t.setter!)(t, new Vector3(x, y, z));
    }

    public override float Distance(Tweener t)
    {
        TweenValue c = t.changeValue;
        // Axes masked out in SetEnd have zero change, so they add nothing to the length.
        return MathF.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z);
    }
}
