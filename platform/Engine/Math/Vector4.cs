/*
 * Holds four floats as a mutable value type, with the arithmetic, interpolation and comparison
 * that go with them. Lengths, normalizing, projection and the approximate == all come down to Dot,
 * which counts w like the other three components, so a w of 1 on a homogeneous point adds to its
 * length. The void instance methods and the indexer's setter change the value in place, while the
 * static methods and operators return a new one. Equality comes in two kinds: == allows a
 * tolerance, and Equals with GetHashCode is exact, which is what hashed collections use.
 */
using System.Globalization;

namespace Engine;

/// <summary>A four-component vector (shader parameters, homogeneous points, colours as vectors).</summary>
public struct Vector4 : IEquatable<Vector4>, IFormattable
{
    /// <summary>The tolerance behind the approximate == and Normalize.</summary>
    public const float kEpsilon = 0.00001f;

    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>
    /// Leaves w at 0, the homogeneous form of a direction; a point that a matrix should translate
    /// needs w = 1 passed explicitly.
    /// </summary>
    public Vector4(float x, float y, float z)
        : this(x, y, z, 0f)
    {
    }

    public Vector4(float x, float y)
        : this(x, y, 0f, 0f)
    {
    }

    public static Vector4 zero => new(0f, 0f, 0f, 0f);
    public static Vector4 one => new(1f, 1f, 1f, 1f);
    public static Vector4 positiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector4 negativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    /// <summary>
    /// Indices 0 to 3 map to x, y, z, w; any other index, negative ones included, throws on both
    /// read and write.
    /// </summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Vector4 index!"),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Vector4 index!");
            }
        }
    }

    /// <summary>
    /// For (1, 2, 2, 4) the sum of squares is 25, so the length is 5.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(Dot(this, this));
    /// <summary>
    /// Skips the square root, so compare it with a squared limit, as MoveTowards and == do.
    /// </summary>
    public readonly float sqrMagnitude => Dot(this, this);

    /// <summary>This vector with length 1, or zero when it is too short to have a direction.</summary>
    public readonly Vector4 normalized => Normalize(this);

    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>Makes this vector length 1, or zero when it is too short to have a direction.</summary>
    public void Normalize() => this = Normalize(this);

    public static Vector4 Normalize(Vector4 a)
    {
        float mag = a.magnitude;
        // A NaN length also fails this test and gives zero.
        return mag > kEpsilon ? a / mag : zero;
    }

    public void Scale(Vector4 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
        w *= scale.w;
    }

    /// <summary>
    /// The way to multiply two vectors component by component, since operator * here takes only a
    /// float on one side.
    /// </summary>
    public static Vector4 Scale(Vector4 a, Vector4 b) => new(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w);
    public static float Dot(Vector4 a, Vector4 b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static float Distance(Vector4 a, Vector4 b) => (a - b).magnitude;
    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 2 to 6 with t = 1.5 gives 2 + 4 * 1.5 = 8.
    /// </summary>
    public static Vector4 LerpUnclamped(Vector4 a, Vector4 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t);

    /// <summary>Moves current toward target by at most maxDistanceDelta, never overshooting.</summary>
    public static Vector4 MoveTowards(Vector4 current, Vector4 target, float maxDistanceDelta)
    {
        Vector4 d = target - current;
        float sqDist = d.sqrMagnitude;
        // The zero test keeps the division below from dividing by zero. The sign test is needed
        // because squaring would hide a negative step.
        if (sqDist == 0f || (maxDistanceDelta >= 0f && sqDist <= maxDistanceDelta * maxDistanceDelta))
            return target;
        // From zero toward (10, 0, 0, 0), a step of 3 gives (3, 0, 0, 0); a step of -3 moves away,
        // to (-3, 0, 0, 0).
        return current + d / MathF.Sqrt(sqDist) * maxDistanceDelta;
    }

    /// <summary>The part of a along b (zero when b is zero).</summary>
    public static Vector4 Project(Vector4 a, Vector4 b)
    {
        float sqr = b.sqrMagnitude;
        // Dividing by the squared length means b need not be unit length: a = (3, 4, 0, 0) on b =
        // (2, 0, 0, 0) gives b * (6 / 4) = (3, 0, 0, 0).
        return sqr < Mathf.Epsilon ? zero : b * (Dot(a, b) / sqr);
    }

    /// <summary>
    /// Works per component, so the result can mix both inputs and equal neither.
    /// </summary>
    public static Vector4 Min(Vector4 a, Vector4 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z), MathF.Min(a.w, b.w));
    public static Vector4 Max(Vector4 a, Vector4 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z), MathF.Max(a.w, b.w));

    public static Vector4 operator +(Vector4 a, Vector4 b) => new(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w);
    public static Vector4 operator -(Vector4 a, Vector4 b) => new(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w);
    public static Vector4 operator -(Vector4 a) => new(-a.x, -a.y, -a.z, -a.w);
    public static Vector4 operator *(Vector4 a, float d) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator *(float d, Vector4 a) => new(a.x * d, a.y * d, a.z * d, a.w * d);
    public static Vector4 operator /(Vector4 a, float d) => new(a.x / d, a.y / d, a.z / d, a.w / d);

    /// <summary>True when the two vectors are closer than 1e-5 (compared on squared distance).</summary>
    public static bool operator ==(Vector4 lhs, Vector4 rhs) => (lhs - rhs).sqrMagnitude < kEpsilon * kEpsilon;
    public static bool operator !=(Vector4 lhs, Vector4 rhs) => !(lhs == rhs);

    /// <summary>Exact, component by component (unlike ==).</summary>
    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);
    /// <summary>
    /// Hashes the exact components to agree with Equals; two vectors that are only == may hash
    /// differently.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        format ??= "F2";
        // The invariant culture keeps the decimal mark a point, so commas only separate
        // components: (1.50, 0.00, -2.00, 0.25).
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)}, {w.ToString(format, formatProvider)})";
    }
}
