namespace Engine;

/// <summary>
/// The engine's shared random source: seedable (InitState) so that runs and tests repeat, and safe to use from
/// any thread.
/// </summary>
public static class EngineRandom
{
    private static readonly object Gate = new();
    private static uint s0, s1, s2, s3;

    static EngineRandom() => Seed(Environment.TickCount ^ System.Random.Shared.Next());

    /// <summary>Restarts the sequence from the given seed; the same seed gives the same values.</summary>
    public static void InitState(int seed)
    {
        lock (Gate)
            Seed(seed);
    }

    /// <summary>A whole number in [min, maxExclusive); min when maxExclusive is not above min.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)((long)maxExclusive - min);
        lock (Gate)
            return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>A number in [min, maxInclusive].</summary>
    public static float Range(float min, float maxInclusive) => min + (maxInclusive - min) * value;

    /// <summary>A number in [0, 1], both ends included.</summary>
    public static float value
    {
        get
        {
            lock (Gate)
                return (float)(NextUInt() / (double)uint.MaxValue);
        }
    }

    /// <summary>A point inside or on the circle of radius 1, evenly spread over its area.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = value * 2f * MathF.PI;
            float radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point on the sphere of radius 1, evenly spread.</summary>
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = value * 2f * MathF.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside or on the sphere of radius 1, evenly spread over its volume.</summary>
    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>Starts a fixed sequence again, as a fresh run would.</summary>
    internal static void ResetForTests() => InitState(0);

    private static void Seed(int seed)
    {
        // SplitMix32-style scrambling spreads a small seed over the whole xorshift state (never all zero).
        uint z = (uint)seed;
        s0 = Mix(ref z);
        s1 = Mix(ref z);
        s2 = Mix(ref z);
        s3 = Mix(ref z);
        if ((s0 | s1 | s2 | s3) == 0)
            s0 = 1;
    }

    private static uint Mix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint r = z;
        r = (r ^ (r >> 16)) * 0x85EBCA6Bu;
        r = (r ^ (r >> 13)) * 0xC2B2AE35u;
        return r ^ (r >> 16);
    }

    // xorshift128: small, fast and of good enough quality for gameplay.
    private static uint NextUInt()
    {
        uint t = s0 ^ (s0 << 11);
        s0 = s1;
        s1 = s2;
        s2 = s3;
        s3 = s3 ^ (s3 >> 19) ^ t ^ (t >> 8);
        return s3;
    }
}
