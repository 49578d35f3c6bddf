using Engine;

namespace Tween.Plugins;

/// <summary>The points of a path or shake tween and the lengths along them, kept with a pooled tween for reuse.</summary>
internal sealed class PathData
{
    /// <summary>The points; for a path the first is the start, for a shake they are offsets from the start.</summary>
    public Vector3[] Points = new Vector3[8];

    /// <summary>Length of the path from the first point to each point.</summary>
    public float[] Lengths = new float[8];

    public int Count;
    public PathType Type;
    public PathMode Mode;
    public int Resolution = 10;

    // Shake settings.
    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool FadeOut;

    public float TotalLength => Count > 0 ? Lengths[Count - 1] : 0f;

    public void Clear()
    {
        Count = 0;
        Type = PathType.Linear;
        Mode = PathMode.Full3D;
        Resolution = 10;
        Strength = default;
        Vibrato = 0;
        Randomness = 0f;
        FadeOut = false;
    }

    public void EnsureCapacity(int count)
    {
        if (Points.Length < count)
        {
            int size = Math.Max(count, Points.Length * 2);
            Array.Resize(ref Points, size);
            Array.Resize(ref Lengths, size);
        }
    }

    /// <summary>Works out the lengths along the points (straight segments).</summary>
    public void Measure()
    {
        if (Count == 0)
        {
            return;
        }

        Lengths[0] = 0f;
        for (int i = 1; i < Count; i++)
        {
            Vector3 a = Points[i - 1];
            Vector3 b = Points[i];
            float dx = b.x - a.x;
            float dy = b.y - a.y;
            float dz = b.z - a.z;
            Lengths[i] = Lengths[i - 1] + MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }
    }

    /// <summary>The point at a distance along the path (clamped to its ends).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        if (Count == 1 || distance <= 0f)
        {
            return Points[0];
        }

        float total = Lengths[Count - 1];
        if (distance >= total)
        {
            return Points[Count - 1];
        }

        int lo = 1;
        int hi = Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Lengths[mid] < distance)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        float segStart = Lengths[lo - 1];
        float seg = Lengths[lo] - segStart;
        float f = seg > 0f ? (distance - segStart) / seg : 1f;
        Vector3 a = Points[lo - 1];
        Vector3 b = Points[lo];
        return new Vector3(a.x + (b.x - a.x) * f, a.y + (b.y - a.y) * f, a.z + (b.z - a.z) * f);
    }
}
