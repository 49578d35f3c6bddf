/*
 * Startup turns the stored points into a measured path, and Apply maps eased progress to a
 * distance along it and writes the point found there. Both share the tween's PathData, so Startup
 * must have returned true before Apply, which does not check the path for null.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>Moves a position along a path through points, at an even speed along its length.</summary>
internal sealed class PathPlugin : TweenPlugin
{
    public static readonly PathPlugin Instance = new();

    public override ValueKind Kind => ValueKind.Path;

    public override void ReadStart(Tweener t)
    {
        Vector3 v = Unsafe.As<Func<Tweener, Vector3>>(t.getter!)(t);
        t.startValue = new TweenValue(v.x, v.y, v.z);
    }

    public override bool Startup(Tweener t)
    {
        PathData? p = t.path;
        // Slot 0 is taken by the start position, so a path needs at least one further point.
        if (p is null || p.Count < 2)
        {
            return false;
        }

        ReadStart(t);
        var start = new Vector3(t.startValue.x, t.startValue.y, t.startValue.z);
        p.Points[0] = start;
        if (t.isRelative)
        {
            for (int i = 1; i < p.Count; i++)
            {
                Vector3 q = p.Points[i];
                p.Points[i] = new Vector3(q.x + start.x, q.y + start.y, q.z + start.z);
            }

            // Cleared so that another Startup does not add the start to points that are already
            // absolute.
            t.isRelative = false;
        }

        p.Measure();
        Vector3 last = p.Points[p.Count - 1];
        t.endValue = new TweenValue(last.x, last.y, last.z);
        t.changeValue = t.endValue - t.startValue;
        return true;
    }

    public override void SetEnd(Tweener t, bool relative)
    {
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        PathData p = t.path!;
        // Overshooting eases are held at the path's ends: with a length of 10, e = 1.2 gives 10,
        // not 12.
        float d = e <= 0f ? 0f : e >= 1f ? p.TotalLength : e * p.TotalLength;
        Vector3 v = p.PointAtDistance(d);
        if (increments != 0)
        {
            // Each increment shifts the path by its start-to-last-point vector, which is zero for
            // a closed path.
            TweenValue c = t.changeValue;
            v = new Vector3(v.x + c.x * increments, v.y + c.y * increments, v.z + c.z * increments);
        }

        if (t.snapping)
        {
            v = new Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));
        }

        Unsafe.As<Action<Tweener, Vector3>>(t.setter!)(t, v);
    }

    public override float Distance(Tweener t) => t.path?.TotalLength ?? 0f;
}
