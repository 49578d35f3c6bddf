using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Tweens a rotation by Euler angles in one of the four rotate modes.</summary>
/// <remarks>
/// Fast and beyond-360 modes keep the start angles and the change per axis; the add modes keep the start rotation
/// (as a quaternion) and the angles to add, about the parent's axes or the object's own.
/// </remarks>
internal sealed class EulerRotationPlugin : TweenPlugin
{
    public static readonly EulerRotationPlugin Instance = new();

    public override ValueKind Kind => ValueKind.Vector3;

    public override void ReadStart(Tweener t)
    {
        Quaternion q = Unsafe.As<Func<Tweener, Quaternion>>(t.getter!)(t);
        if (t.rotateMode is RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd)
        {
            t.startValue = new TweenValue(q.x, q.y, q.z, q.w);
        }
        else
        {
            Vector3 e = q.eulerAngles;
            t.startValue = new TweenValue(e.x, e.y, e.z);
        }
    }

    /// <summary>A given start is Euler angles; the add modes keep their start as the rotation those angles make.</summary>
    public override TweenValue GivenStart(Tweener t, TweenValue given)
    {
        if (t.rotateMode is not (RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd))
        {
            return given;
        }

        Quaternion q = Quaternion.Euler(given.x, given.y, given.z);
        return new TweenValue(q.x, q.y, q.z, q.w);
    }

    public override void SetEnd(Tweener t, bool relative)
    {
        TweenValue s = t.startValue;
        TweenValue end = t.endValue;
        switch (t.rotateMode)
        {
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                t.changeValue = new TweenValue(end.x, end.y, end.z);
                break;
            case RotateMode.FastBeyond360:
                t.changeValue = relative ? new TweenValue(end.x, end.y, end.z) : new TweenValue(end.x - s.x, end.y - s.y, end.z - s.z);
                break;
            default:
                t.changeValue = relative
                    ? new TweenValue(end.x, end.y, end.z)
                    : new TweenValue(DeltaAngle(s.x, end.x), DeltaAngle(s.y, end.y), DeltaAngle(s.z, end.z));
                break;
        }

        if (relative)
        {
            t.isRelative = false;
        }
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        float k = e + increments;
        TweenValue c = t.changeValue;
        var angles = new Vector3(c.x * k, c.y * k, c.z * k);
        Quaternion q;
        switch (t.rotateMode)
        {
            case RotateMode.WorldAxisAdd:
                q = Quaternion.Euler(Snap(t, angles)) * QuaternionPlugin.ToQuaternion(t.startValue);
                break;
            case RotateMode.LocalAxisAdd:
                q = QuaternionPlugin.ToQuaternion(t.startValue) * Quaternion.Euler(Snap(t, angles));
                break;
            default:
                TweenValue s = t.startValue;
                q = Quaternion.Euler(Snap(t, new Vector3(s.x + angles.x, s.y + angles.y, s.z + angles.z)));
                break;
        }

        Unsafe.As<Action<Tweener, Quaternion>>(t.setter!)(t, q);
    }

    public override float Distance(Tweener t)
    {
        TweenValue c = t.changeValue;
        return MathF.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z);
    }

    private static Vector3 Snap(Tweener t, Vector3 v) => t.snapping ? new Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z)) : v;

    /// <summary>The shortest signed turn from one angle to another, in -180..180 degrees.</summary>
    internal static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}
