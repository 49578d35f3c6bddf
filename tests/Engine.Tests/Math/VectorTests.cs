/*
 * Covers the vector structs, float and integer: two kinds of equality, text output, normalising,
 * products and angles, projection and clamping, and the conversions between the types. The
 * expected values are small enough to work out by hand. One test changes the current culture and
 * has to put it back; the others use local values alone.
 */
using System.Globalization;

namespace Engine.Tests.Math;

public class VectorTests
{
    /// <summary>
    /// The == operator tolerates a difference of 5e-6 but not one of 2e-5, while Equals sees any
    /// change in a component. Code that mixes the two will get different answers for nearly equal
    /// vectors.
    /// </summary>
    [Fact]
    public void EqualityIsApproximateWhileEqualsIsExact()
    {
        var a = new Vector3(1, 2, 3);
        var near = new Vector3(1 + 5e-6f, 2, 3);
        var far = new Vector3(1 + 2e-5f, 2, 3);
        Assert.True(a == near);
        Assert.False(a.Equals(near));
        Assert.True(a != far);
        Assert.True(new Vector2(1, 1) == new Vector2(1, 1 + 5e-6f));
        Assert.False(new Vector2(1, 1).Equals(new Vector2(1, 1 + 5e-6f)));
        Assert.True(new Vector4(1, 1, 1, 1) == new Vector4(1, 1, 1, 1 + 5e-6f));
    }

    [Fact]
    public void ToStringIsInvariantWithTwoDecimals()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a comma as the decimal separator, so a ToString that followed the
            // current culture would give 1,00 and fail.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, 2.50, -3.13)", new Vector3(1, 2.5f, -3.126f).ToString());
            Assert.Equal("(1.00, 2.00)", new Vector2(1, 2).ToString());
            Assert.Equal("(1.00, 2.00, 3.00, 4.00)", new Vector4(1, 2, 3, 4).ToString());
            Assert.Equal("(1, -2, 3)", new Vector3Int(1, -2, 3).ToString());
            Assert.Equal("(1.500, 0.000)", new Vector2(1.5f, 0).ToString("F3"));
        }
        finally
        {
            // The culture is restored even when an assertion throws, so that later code on this
            // thread does not inherit the German one.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void NormalizeLeavesTinyVectorsAtZero()
    {
        // A length of 1e-6 is treated as having no direction, which avoids scaling up rounding
        // noise or dividing by zero.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0, 0).normalized);
        Approx.Equal(1f, new Vector3(3, 4, 12).normalized.magnitude);
        var v = new Vector2(0, 5);
        // Normalize changes the vector in place, whereas the normalized property returns its
        // result.
        v.Normalize();
        Assert.Equal(Vector2.up, v);
        Assert.Equal(13f, new Vector3(3, 4, 12).magnitude);
    }

    [Fact]
    public void CrossIsLeftHandedAndAnglesAreSigned()
    {
        // Each axis follows from the other two in a cycle: up x forward = right and right x up =
        // forward. Swapping the operands would flip the sign.
        Assert.Equal(Vector3.right, Vector3.Cross(Vector3.up, Vector3.forward));
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        Approx.Equal(90f, Vector3.Angle(Vector3.forward, Vector3.right));
        Approx.Equal(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up));
        Approx.Equal(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.left, Vector3.up));
        // The angle to a zero vector is undefined and is reported as 0, not NaN.
        Assert.Equal(0f, Vector3.Angle(Vector3.zero, Vector3.right));
        // In 2D the positive sense runs from right to up, that is counter-clockwise.
        Approx.Equal(90f, Vector2.SignedAngle(Vector2.right, Vector2.up));
        Approx.Equal(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right));
        Approx.Equal(180f, Vector3.Angle(Vector3.up, Vector3.down));
    }

    [Fact]
    public void ProjectionReflectionAndClamps()
    {
        var v = new Vector3(3, 4, 5);
        // The length of the second vector must cancel out: 40 / 100 * 10 = 4.
        Assert.Equal(new Vector3(0, 4, 0), Vector3.Project(v, new Vector3(0, 10, 0)));
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Assert.Equal(new Vector3(3, 0, 5), Vector3.ProjectOnPlane(v, Vector3.up));
        // Reflection subtracts twice the part along the normal: -1 - 2 * (-1) = 1 in y.
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        Approx.Equal(2f, Vector3.ClampMagnitude(v, 2f).magnitude);
        // The length of v is about 7.07, already under 100, so it comes back unchanged.
        Assert.Equal(v, Vector3.ClampMagnitude(v, 100f));
        Assert.Equal(new Vector3(1, 0, 0), Vector3.MoveTowards(Vector3.zero, new Vector3(10, 0, 0), 1f));
        // Just 0.5 is left, less than the step of 1, so the move stops on the target.
        Assert.Equal(new Vector3(10, 0, 0), Vector3.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1f));
        Assert.Equal(new Vector3(5, 0, 0), Vector3.Lerp(Vector3.zero, new Vector3(10, 0, 0), 0.5f));
        Assert.Equal(new Vector3(10, 0, 0), Vector3.Lerp(Vector3.zero, new Vector3(10, 0, 0), 2f));
        Assert.Equal(new Vector3(20, 0, 0), Vector3.LerpUnclamped(Vector3.zero, new Vector3(10, 0, 0), 2f));
        Assert.Equal(new Vector3(3, 8, 15), Vector3.Scale(v, new Vector3(1, 2, 3)));
        Assert.Equal(new Vector3(1, 4, 2), Vector3.Min(v, new Vector3(1, 9, 2)));
        Assert.Equal(new Vector3(3, 9, 5), Vector3.Max(v, new Vector3(1, 9, 2)));
    }

    [Fact]
    public void ConversionsAndIndexers()
    {
        Vector3 fromV2 = new Vector2(1, 2);
        Assert.Equal(new Vector3(1, 2, 0), fromV2);
        Vector2 fromV3 = new Vector3(1, 2, 3);
        Assert.Equal(new Vector2(1, 2), fromV3);
        Vector4 fromV3b = new Vector3(1, 2, 3);
        // Widening fills the missing component with 0, so w is 0 and not 1.
        Assert.Equal(new Vector4(1, 2, 3, 0), fromV3b);
        Vector3 fromInt = new Vector3Int(4, 5, 6);
        Assert.Equal(new Vector3(4, 5, 6), fromInt);
        Vector2 fromInt2 = new Vector2Int(7, 8);
        Assert.Equal(new Vector2(7, 8), fromInt2);
        var v = new Vector3(1, 2, 3);
        v[2] = 9;
        Assert.Equal(9f, v.z);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        // Flooring goes towards minus infinity, so -1.5 gives -2, where a cast would give -1.
        Assert.Equal(new Vector2Int(1, -2), Vector2Int.FloorToInt(new Vector2(1.5f, -1.5f)));
        Assert.Equal(new Vector3Int(2, 4, 0), new Vector3Int(1, 2, 0) * 2);
        Assert.Equal(Vector3Int.forward, Vector3Int.zero - Vector3Int.back);
    }
}
