/*
 * Fixes the rotation conventions of Quaternion: left-handed axes, Euler angles in degrees applied
 * Z, then X, then Y, and products that apply the right operand first. Most checks rotate a known
 * vector or compare two rotations through Approx.SameRotation, because one rotation can be written
 * as different Euler triples and as a quaternion or its negative. Three theories take their rows
 * from the static TheoryData properties, and the tests share no mutable state.
 */
namespace Engine.Tests.Math;

public class QuaternionTests
{
    /// <summary>
    /// Angles outside 0 to 360 are wrapped one by one: 725 becomes 5 and -365 becomes 355. The rows
    /// at 89.5 and -89.5 come close to the poles, where the triple is still unique.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> EulerRoundTrips => new()
    {
        // input x, y, z -> expected eulerAngles x, y, z
        { 0, 0, 0, 0, 0, 0 },
        { 10, 20, 30, 10, 20, 30 },
        { 45, 135, 270, 45, 135, 270 },
        { -10, -20, -30, 350, 340, 330 },
        { 370, 725, -365, 10, 5, 355 },
        { 89.5f, 30, 10, 89.5f, 30, 10 },
        { -89.5f, 200, 300, 270.5f, 200, 300 },
        { 300, 0, 180, 300, 0, 180 },
        // X beyond 90 is expressed the other way round: same rotation, other triple.
        { 100, 0, 0, 80, 180, 180 },
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void EulerAnglesComeBackNormalisedToZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 back = Quaternion.Euler(x, y, z).eulerAngles;
        Approx.Equal(ex, back.x, 0.01f);
        Approx.Equal(ey, back.y, 0.01f);
        Approx.Equal(ez, back.z, 0.01f);
        // The upper bound shuts out 360 itself, which a tiny negative angle can turn into when 360
        // is added and the float is rounded.
        Assert.InRange(back.x, 0f, 359.9999f);
        Assert.InRange(back.y, 0f, 359.9999f);
        Assert.InRange(back.z, 0f, 359.9999f);
    }

    /// <summary>
    /// With X at 90 or -90 degrees, Y and Z turn about the same line, so just their combination is
    /// defined. The triple that comes back may differ from the input, and the test therefore
    /// compares rotations and not angles.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(90, 40, 25)]
    [InlineData(-90, 10, 70)]
    [InlineData(89.999f, 123, 45)]
    [InlineData(270, 300, 0)]
    public void AtGimbalLockTheEulerAnglesStillGiveTheSameRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // The tolerance is wider than in the other tests, since angles taken near a pole lose
        // precision.
        Approx.SameRotation(q, Quaternion.Euler(e), 0.05f);
    }

    public static TheoryData<Vector3, Vector3, Vector3> Rotations => new()
    {
        // euler, vector, expected rotated vector (left-handed, Y up)
        { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        { new Vector3(0, 90, 0), Vector3.right, Vector3.back },
        { new Vector3(0, -90, 0), Vector3.forward, Vector3.left },
        { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },
        { new Vector3(90, 0, 0), Vector3.up, Vector3.forward },
        { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
        { new Vector3(0, 0, 90), Vector3.up, Vector3.left },
        // Z first, then X, then Y: right -> up (Z) -> forward (X) -> right (Y).
        { new Vector3(90, 90, 90), Vector3.right, Vector3.right },
        { new Vector3(90, 90, 90), Vector3.forward, Vector3.down },
        { new Vector3(0, 180, 0), Vector3.forward, Vector3.back },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void EulerRotatesLeftHandedInZXYOrder(Vector3 euler, Vector3 v, Vector3 expected)
    {
        Approx.Equal(expected, Quaternion.Euler(euler) * v);
        // The same rotation taken through a matrix must agree, which keeps the two types on one
        // handedness and one order.
        Vector3 viaMatrix = Matrix4x4.Rotate(Quaternion.Euler(euler)).MultiplyVector(v);
        Approx.Equal(expected, viaMatrix);
    }

    [Fact]
    public void ComposingAppliesTheRightOperandFirst()
    {
        Quaternion yaw = Quaternion.Euler(0, 90, 0), pitch = Quaternion.Euler(90, 0, 0);
        // The product is evaluated from the left, so this rotates by the combined quaternion.
        // Pitch takes forward to down, and yaw leaves down alone; with the operands swapped the
        // answer would be right instead.
        Approx.Equal(Vector3.down, yaw * pitch * Vector3.forward);
        Approx.Equal(yaw * (pitch * Vector3.forward), (yaw * pitch) * Vector3.forward);
        // Euler applies X before Y, so it equals yaw * pitch and not the reverse.
        Approx.SameRotation(Quaternion.Euler(90, 90, 0), yaw * pitch);
    }

    /// <summary>
    /// The directions need not have unit length, and up need not be at a right angle to them. In
    /// the last two rows the direction is parallel to up, so up gives no hint about the roll.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.forward, Vector3.up },
        { Vector3.right, Vector3.up },
        { new Vector3(1, 2, 3), Vector3.up },
        { new Vector3(-4, 0.5f, -2), new Vector3(0.3f, 1, 0) },
        { Vector3.up, Vector3.up },
        { Vector3.down, Vector3.up },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardAlongTheDirectionWithUpLeaningUp(Vector3 dir, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(dir, up);
        Approx.Equal(dir.normalized, q * Vector3.forward);
        Vector3 right = q * Vector3.right;
        // A right axis perpendicular to up means the result has no roll, and this must hold even
        // when the direction is parallel to up.
        Approx.Equal(0f, Vector3.Dot(right, up), 1e-4f);
        // When the direction is parallel to up, the rotated up axis is perpendicular to up and the
        // dot product is 0, so the check would fail for a correct result.
        if (Vector3.Cross(up, dir).sqrMagnitude > 1e-6f)
            Assert.True(Vector3.Dot(q * Vector3.up, up) > 0f);
    }

    [Fact]
    public void LookRotationMatchesEulerYaw()
    {
        Approx.SameRotation(Quaternion.Euler(0, 90, 0), Quaternion.LookRotation(Vector3.right));
        // A zero vector has no direction to look along, and identity is the expected answer.
        Approx.SameRotation(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));
    }

    [Fact]
    public void SlerpHalfwayIsHalfTheAngleAndTakesTheShortArc()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0, 90, 0);
        Approx.SameRotation(Quaternion.Euler(0, 45, 0), Quaternion.Slerp(a, b, 0.5f));
        // Slerp clamps t, so 2 ends at b; the unclamped version below carries on to 1.5 * 90 = 135
        // degrees.
        Approx.SameRotation(b, Quaternion.Slerp(a, b, 2f));
        Approx.SameRotation(Quaternion.Euler(0, 135, 0), Quaternion.SlerpUnclamped(a, b, 1.5f));
        // -b is the same rotation; the path must not go the long way round.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        Approx.SameRotation(Quaternion.Euler(0, 45, 0), Quaternion.Slerp(a, negB, 0.5f));
        // Lerp generally moves at a different pace from Slerp, but halfway the two agree by
        // symmetry, so the same expected value serves here.
        Approx.SameRotation(Quaternion.Euler(0, 45, 0), Quaternion.Lerp(a, negB, 0.5f));
    }

    /// <summary>
    /// The second and third rows are exact opposites. Their cross product is zero and gives no
    /// axis, so the method has to pick a perpendicular one; the test accepts whichever it picks, as
    /// it looks just at where the direction ends up.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 1, 0)]
    [InlineData(1, 0, 0, -1, 0, 0)]
    [InlineData(0, 1, 0, 0, -1, 0)]
    [InlineData(1, 2, 3, -3, 0.5f, 2)]
    public void FromToRotationTurnsOneDirectionOntoTheOther(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Approx.Equal(to.normalized, Quaternion.FromToRotation(from, to) * from.normalized);
    }

    [Fact]
    public void AngleAxisToAngleAxisAndInverseAgree()
    {
        // The axis has length 2 on purpose: it must be normalised first, or the angle would not
        // come back as 70.
        Quaternion q = Quaternion.AngleAxis(70f, new Vector3(0, 2, 0));
        Approx.SameRotation(Quaternion.Euler(0, 70, 0), q);
        q.ToAngleAxis(out float angle, out Vector3 axis);
        Approx.Equal(70f, angle, 1e-3f);
        Approx.Equal(Vector3.up, axis);
        Approx.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
        // Angle is measured between two rotations, so against identity it equals the angle of q
        // itself.
        Approx.Equal(70f, Quaternion.Angle(Quaternion.identity, q), 1e-2f);
    }

    [Fact]
    public void RotateTowardsStopsAtTheMaximumStepAndNeverOvershoots()
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0, 90, 0);
        Approx.SameRotation(Quaternion.Euler(0, 30, 0), Quaternion.RotateTowards(from, to, 30f));
        // The whole turn is 90 degrees, so a limit of 500 lands on the target and does not run
        // past it.
        Approx.SameRotation(to, Quaternion.RotateTowards(from, to, 500f));
    }

    [Fact]
    public void EqualityIsApproximateButEqualsIsExact()
    {
        Quaternion a = Quaternion.Euler(10, 20, 30);
        // The x component is about 0.13, where neighbouring floats are some 1.5e-8 apart, so
        // adding 1e-7 really changes it.
        var b = new Quaternion(a.x + 1e-7f, a.y, a.z, a.w);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        // The negated quaternion is the same rotation but not == (the dot product is -1).
        Assert.False(a == new Quaternion(-a.x, -a.y, -a.z, -a.w));
    }

    [Fact]
    public void SettingEulerAnglesRebuildsTheRotation()
    {
        Quaternion q = Quaternion.identity;
        q.eulerAngles = new Vector3(0, 90, 0);
        Approx.Equal(Vector3.right, q * Vector3.forward);
    }
}
