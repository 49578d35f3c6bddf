/*
 * Pins down the numeric contract of the scalar helpers in Mathf: wrapping, angles, easing towards
 * a target, powers of two and rounding. The tests share no state, so their order does not matter,
 * and theory rows give the inputs first and the expected results after them. Approx.Equal leaves
 * room for float rounding, while Assert.Equal demands the exact value, as for a move that lands on
 * its target.
 */
namespace Engine.Tests.Math;

public class MathfTests
{
    /// <summary>
    /// The range is half open: length itself wraps to 0. Negative input counts back from the top,
    /// so -1 with length 3 gives 2, where the % operator would give -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(4.5f, 3f, 1.5f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(-10f, 360f, 350f)]
    public void RepeatWrapsIntoZeroToLength(float t, float length, float expected) =>
        Approx.Equal(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// A full cycle is twice the length: with length 2, 5.5 wraps by 4 to 1.5 on the way up, while
    /// 3 is on the way down and gives 4 - 3 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float length, float expected) =>
        Approx.Equal(expected, Mathf.PingPong(t, length));

    /// <summary>
    /// From 10 to 350 the raw difference of 340 exceeds half a turn, so 360 comes off and leaves
    /// -20. An exact half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(1080f, -90f, -90f)]
    public void DeltaAngleIsTheShortestSignedTurn(float current, float target, float expected) =>
        Approx.Equal(expected, Mathf.DeltaAngle(current, target));

    /// <summary>
    /// The result is not wrapped afterwards: 350 + 0.5 * 20 stays 360, and 0 to 270 turns by -90,
    /// which gives -45 at the half.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 270f, 0.5f, -45f)]
    public void LerpAngleGoesTheShortWayAndClampsT(float a, float b, float t, float expected) =>
        Approx.Equal(expected, Mathf.LerpAngle(a, b, t));

    /// <summary>
    /// Zero counts as positive here, unlike System.Math.Sign, which returns 0 for it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2.5f, 1f)]
    [InlineData(-0.1f, -1f)]
    public void SignIsOneForZero(float f, float expected) => Assert.Equal(expected, Mathf.Sign(f));

    [Fact]
    public void MoveTowardsAndAngleVariantsNeverOvershoot()
    {
        Assert.Equal(1f, Mathf.MoveTowards(0f, 10f, 1f));
        Assert.Equal(10f, Mathf.MoveTowards(9.5f, 10f, 1f));
        Assert.Equal(-1f, Mathf.MoveTowards(0f, -10f, 1f));
        // The short turn to 350 is -10, so a step of 5 gives -5; adding 360 makes that 355.
        Approx.Equal(355f, Mathf.MoveTowardsAngle(0f, 350f, 5f) + 360f);
        Assert.Equal(350f, Mathf.MoveTowardsAngle(355f, 350f, 10f));
    }

    [Fact]
    public void InverseLerpClampsAndHandlesEqualEnds()
    {
        Approx.Equal(0.25f, Mathf.InverseLerp(10f, 20f, 12.5f));
        Assert.Equal(1f, Mathf.InverseLerp(10f, 20f, 30f));
        // Equal ends would divide 0 by 0, so the expected 0 rules out NaN.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 5f));
        Assert.Equal(20f, Mathf.Lerp(10f, 20f, 3f));
        Assert.Equal(40f, Mathf.LerpUnclamped(10f, 20f, 3f));
        Approx.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f));
    }

    [Fact]
    public void SmoothDampApproachesTheTargetWithoutOvershootAndIgnoresZeroSteps()
    {
        float v = 0f, x = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The ref argument carries the velocity from one step to the next. The 200 steps cover
            // about 3.3 seconds, eleven times the smoothing time of 0.3.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 10f);
        }
        Approx.Equal(10f, x, 1e-2f);
        float before = x, vel = v;
        // A zero time step must return the current value although the target is 10 away, and must
        // not turn the velocity into NaN.
        Assert.Equal(before, Mathf.SmoothDamp(before, 0f, ref vel, 0.3f, 0f));
        Assert.False(float.IsNaN(vel));
        float limited = 0f, lv = 0f;
        // The longer overload takes a speed limit, here 2, before the time step of 0.1, so the
        // move should be around 0.2.
        limited = Mathf.SmoothDamp(limited, 100f, ref lv, 1f, 2f, 0.1f);
        Assert.True(limited < 1f);
    }

    /// <summary>
    /// Ties go up: 3 lies midway between 2 and 4 and gives 4, while 5 is nearer to 4 than to 8.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(1, 1, 1, true)]
    [InlineData(3, 4, 4, false)]
    [InlineData(5, 8, 4, false)]
    [InlineData(6, 8, 8, false)]
    [InlineData(64, 64, 64, true)]
    [InlineData(1000, 1024, 1024, false)]
    public void PowerOfTwoHelpers(int value, int next, int closest, bool isPower)
    {
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
    }

    [Fact]
    public void ApproximatelyIsRelativeToMagnitude()
    {
        Assert.True(Mathf.Approximately(1f, 1f + 5e-7f));
        Assert.False(Mathf.Approximately(1f, 1.0001f));
        // A gap of 0.5 at a million is 5e-7 in relative terms, the same as the first case.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.5f));
        Assert.True(Mathf.Approximately(0f, 0f));
    }

    [Fact]
    public void RoundingHelpersAndMinMax()
    {
        // Halves go to the even neighbour, so 2.5 drops to 2 while 3.5 rises to 4.
        Assert.Equal(2, Mathf.RoundToInt(2.5f));
        Assert.Equal(4, Mathf.RoundToInt(3.5f));
        Assert.Equal(-3, Mathf.FloorToInt(-2.1f));
        Assert.Equal(-2, Mathf.CeilToInt(-2.9f));
        Assert.Equal(-1f, Mathf.Min(3f, -1f, 2f));
        Assert.Equal(3, Mathf.Max(3, -1, 2));
        // An empty array yields 0 instead of an exception.
        Assert.Equal(0f, Mathf.Max(System.Array.Empty<float>()));
    }
}
