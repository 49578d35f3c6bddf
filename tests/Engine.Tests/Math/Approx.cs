/*
 * Assertions that compare floats, vectors, matrices and rotations within a tolerance instead of
 * exactly. Vectors are judged by the length of their difference and matrices entry by entry, while
 * SameRotation measures an angle in degrees through AngleBetween.
 */
namespace Engine.Tests.Math;

internal static class Approx
{
    /// <summary>
    /// NaN on either side fails, because a comparison with NaN is false.
    /// </summary>
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>Same rotation (q and -q are the same rotation).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Assert.True(AngleBetween(expected, actual) <= degrees, $"expected {expected}, got {actual}");

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // Relative rotation conj(a) * b in double; its angle from the vector part is well conditioned near zero.
        double ax = -a.x, ay = -a.y, az = -a.z, aw = a.w;
        double rx = aw * b.x + ax * b.w + ay * b.z - az * b.y;
        double ry = aw * b.y + ay * b.w + az * b.x - ax * b.z;
        double rz = aw * b.z + az * b.w + ax * b.y - ay * b.x;
        double rw = aw * b.w - ax * b.x - ay * b.y - az * b.z;
        // The length of the vector part is the sine of half the angle, for unit quaternions.
        double v = System.Math.Sqrt(rx * rx + ry * ry + rz * rz);
        // Abs folds q and -q together and keeps the result within 0 to 180 degrees: v = 0 with rw
        // = -1 gives 0, and v = 1 with rw = 0 gives 180.
        return (float)(2.0 * System.Math.Atan2(v, System.Math.Abs(rw)) * 180.0 / System.Math.PI);
    }

    public static void Equal(Matrix4x4 expected, Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int i = 0; i < 16; i++)
            Assert.True(MathF.Abs(expected[i] - actual[i]) <= tolerance, $"entry {i}: expected\n{expected}got\n{actual}");
    }
}
