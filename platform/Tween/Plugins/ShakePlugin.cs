using System.Runtime.CompilerServices;
using Engine;

namespace Tween.Plugins;

/// <summary>
/// Shakes a position: it jumps between random offsets (each turned back from the last by up to the randomness
/// angle, shrinking towards the end when fading out) and returns to the start at the end.
/// </summary>
internal sealed class ShakePlugin : TweenPlugin
{
    public static readonly ShakePlugin Instance = new();

    public override ValueKind Kind => ValueKind.Vector3;

    public override bool Accepts(ValueKind kind) => false;

    public override void ReadStart(Tweener t)
    {
        Vector3 v = Unsafe.As<Func<Tweener, Vector3>>(t.getter!)(t);
        t.startValue = new TweenValue(v.x, v.y, v.z);
    }

    public override bool Startup(Tweener t)
    {
        PathData? p = t.path;
        if (p is null)
        {
            return false;
        }

        ReadStart(t);
        t.endValue = t.startValue;
        t.changeValue = default;
        int steps = Math.Max(2, (int)MathF.Round(Math.Max(0, p.Vibrato) * t.duration));
        p.EnsureCapacity(steps + 1);
        p.Count = steps + 1;
        p.Points[0] = default;
        Vector3 dir = RandomDirection(p.Strength);
        for (int i = 1; i < steps; i++)
        {
            float decay = p.FadeOut ? 1f - (i - 1) / (float)(steps - 1) : 1f;
            if (i > 1)
            {
                dir = Turn(new Vector3(-dir.x, -dir.y, -dir.z), p.Randomness, p.Strength);
            }

            p.Points[i] = new Vector3(dir.x * p.Strength.x * decay, dir.y * p.Strength.y * decay, dir.z * p.Strength.z * decay);
        }

        p.Points[steps] = default;
        return true;
    }

    public override void SetEnd(Tweener t, bool relative)
    {
    }

    public override void Apply(Tweener t, float e, int increments)
    {
        PathData p = t.path!;
        int segments = p.Count - 1;
        float x = Math.Clamp(e, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        Vector3 a = p.Points[i];
        Vector3 b = p.Points[i + 1];
        TweenValue s = t.startValue;
        var v = new Vector3(s.x + a.x + (b.x - a.x) * f, s.y + a.y + (b.y - a.y) * f, s.z + a.z + (b.z - a.z) * f);
        if (t.snapping)
        {
            v = new Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z));
        }

        Unsafe.As<Action<Tweener, Vector3>>(t.setter!)(t, v);
    }

    public override float Distance(Tweener t) => 0f;

    /// <summary>A random unit direction, in the plane of the non-zero strength axes.</summary>
    private static Vector3 RandomDirection(Vector3 strength)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            float x = strength.x != 0f ? EngineRandom.Range(-1f, 1f) : 0f;
            float y = strength.y != 0f ? EngineRandom.Range(-1f, 1f) : 0f;
            float z = strength.z != 0f ? EngineRandom.Range(-1f, 1f) : 0f;
            float len = MathF.Sqrt(x * x + y * y + z * z);
            if (len > 1e-3f)
            {
                return new Vector3(x / len, y / len, z / len);
            }
        }

        return strength.x != 0f ? new Vector3(1f, 0f, 0f) : strength.y != 0f ? new Vector3(0f, 1f, 0f) : new Vector3(0f, 0f, 1f);
    }

    /// <summary>Turns a unit direction by a random angle up to <paramref name="maxDegrees"/> about a random perpendicular axis.</summary>
    private static Vector3 Turn(Vector3 d, float maxDegrees, Vector3 strength)
    {
        float angle = EngineRandom.Range(-maxDegrees, maxDegrees) * (MathF.PI / 180f);
        int zeros = (strength.x == 0f ? 1 : 0) + (strength.y == 0f ? 1 : 0) + (strength.z == 0f ? 1 : 0);
        if (angle == 0f || zeros >= 2)
        {
            return d;
        }

        // A random axis made perpendicular to the direction; for a shake in a plane, the plane's normal.
        Vector3 r = zeros == 1
            ? new Vector3(strength.x == 0f ? 1f : 0f, strength.y == 0f ? 1f : 0f, strength.z == 0f ? 1f : 0f)
            : RandomDirection(new Vector3(1f, 1f, 1f));
        float dot = r.x * d.x + r.y * d.y + r.z * d.z;
        var axis = new Vector3(r.x - d.x * dot, r.y - d.y * dot, r.z - d.z * dot);
        float len = MathF.Sqrt(axis.x * axis.x + axis.y * axis.y + axis.z * axis.z);
        if (len < 1e-4f)
        {
            return d;
        }

        axis = new Vector3(axis.x / len, axis.y / len, axis.z / len);

        // Rodrigues' rotation with the axis perpendicular to d: d cos a + (axis x d) sin a.
        float cx = axis.y * d.z - axis.z * d.y;
        float cy = axis.z * d.x - axis.x * d.z;
        float cz = axis.x * d.y - axis.y * d.x;
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return new Vector3(d.x * cos + cx * sin, d.y * cos + cy * sin, d.z * cos + cz * sin);
    }
}
