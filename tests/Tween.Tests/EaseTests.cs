/*
 * Checks EaseFunctions.Evaluate against fixed numbers, and the Ease enum against fixed codes.
 * Table supplies one row per curve to the theory, while the other tests cover the fallback for
 * Ease.Unset and the optional shape arguments. Those arguments are shared between eases: the third
 * is the number of flashes for Flash, the overshoot for InBack and the amplitude for OutElastic,
 * whose period comes fourth.
 */
namespace Tween.Tests;

public class EaseTests
{
    // Expected values from the standard curve formulas (back overshoot 1.70158, elastic amplitude 1 and period 0.3
    // or 0.45 in-out, bounce 7.5625/2.75); the flashes go start-end-start-end in three legs.
    public static TheoryData<Ease, float, float, float, float, float> Table => new()
    {
        { Ease.Linear, 0f, 0.25f, 0.5f, 0.75f, 1f },
        { Ease.InSine, 0f, 0.07612047f, 0.2928932f, 0.6173166f, 1f },
        { Ease.OutSine, 0f, 0.3826834f, 0.7071068f, 0.9238795f, 1f },
        { Ease.InOutSine, 0f, 0.1464466f, 0.5f, 0.8535534f, 1f },
        { Ease.InQuad, 0f, 0.0625f, 0.25f, 0.5625f, 1f },
        { Ease.OutQuad, 0f, 0.4375f, 0.75f, 0.9375f, 1f },
        { Ease.InOutQuad, 0f, 0.125f, 0.5f, 0.875f, 1f },
        { Ease.InCubic, 0f, 0.015625f, 0.125f, 0.421875f, 1f },
        { Ease.OutCubic, 0f, 0.578125f, 0.875f, 0.984375f, 1f },
        { Ease.InOutCubic, 0f, 0.0625f, 0.5f, 0.9375f, 1f },
        { Ease.InQuart, 0f, 0.00390625f, 0.0625f, 0.3164062f, 1f },
        { Ease.OutQuart, 0f, 0.6835938f, 0.9375f, 0.9960938f, 1f },
        { Ease.InOutQuart, 0f, 0.03125f, 0.5f, 0.96875f, 1f },
        { Ease.InQuint, 0f, 0.0009765625f, 0.03125f, 0.2373047f, 1f },
        { Ease.OutQuint, 0f, 0.7626953f, 0.96875f, 0.9990234f, 1f },
        { Ease.InOutQuint, 0f, 0.015625f, 0.5f, 0.984375f, 1f },
        { Ease.InExpo, 0f, 0.005524272f, 0.03125f, 0.1767767f, 1f },
        { Ease.OutExpo, 0f, 0.8232233f, 0.96875f, 0.9944757f, 1f },
        { Ease.InOutExpo, 0f, 0.015625f, 0.5f, 0.984375f, 1f },
        { Ease.InCirc, 0f, 0.03175416f, 0.1339746f, 0.3385622f, 1f },
        { Ease.OutCirc, 0f, 0.6614378f, 0.8660254f, 0.9682458f, 1f },
        { Ease.InOutCirc, 0f, 0.0669873f, 0.5f, 0.9330127f, 1f },
        { Ease.InElastic, 0f, -0.005524272f, -0.015625f, 0.08838835f, 1f },
        { Ease.OutElastic, 0f, 0.9116117f, 1.015625f, 1.005524f, 1f },
        { Ease.InOutElastic, 0f, 0.01196944f, 0.5f, 0.9880306f, 1f },
        { Ease.InBack, 0f, -0.06413656f, -0.0876975f, 0.1825903f, 1f },
        { Ease.OutBack, 0f, 0.8174097f, 1.087697f, 1.064137f, 1f },
        { Ease.InOutBack, 0f, -0.09968184f, 0.5f, 1.099682f, 1f },
        { Ease.InBounce, 0f, 0.02734375f, 0.234375f, 0.5273438f, 1f },
        { Ease.OutBounce, 0f, 0.4726562f, 0.765625f, 0.9726562f, 1f },
        { Ease.InOutBounce, 0f, 0.1171875f, 0.5f, 0.8828125f, 1f },
        { Ease.Flash, 0f, 0.75f, 0.5f, 0.25f, 1f },
        { Ease.InFlash, 0f, 0.1875f, 0.75f, 0.3125f, 1f },
        { Ease.OutFlash, 0f, 0.6875f, 0.25f, 0.8125f, 1f },
        { Ease.InOutFlash, 0f, 0.375f, 0.5f, 0.625f, 1f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void EachEaseFollowsItsFormula(Ease ease, float at0, float at25, float at50, float at75, float at100)
    {
        // The quarter points matter for the in-out curves: 0.25 lies in the first half and 0.75 in
        // the second, while 0.5 alone would only show where the halves meet.
        float[] times = [0f, 0.25f, 0.5f, 0.75f, 1f];
        float[] expected = [at0, at25, at50, at75, at100];
        for (int i = 0; i < times.Length; i++)
        {
            // The table holds about seven significant digits, so the comparison allows 1e-5
            // instead of asking for equal floats.
            Assert.Equal(expected[i], EaseFunctions.Evaluate(ease, times[i]), 1e-5f);
        }
    }

    [Fact]
    public void EveryCodeFromZeroToThirtyFiveHasAName()
    {
        for (int code = 0; code <= 35; code++)
        {
            Assert.True(Enum.IsDefined((Ease)code));
        }

        // IsDefined would not notice two swapped names, so some codes are pinned. Each equals the
        // one-based row of that ease in Table: OutQuad is row 6 and InOutFlash row 35. Inserting
        // or moving an enum member would change what a cast number means.
        Assert.Equal(Ease.OutQuad, (Ease)6);
        Assert.Equal(Ease.InOutCirc, (Ease)22);
        Assert.Equal(Ease.InBack, (Ease)26);
        Assert.Equal(Ease.OutBack, (Ease)27);
        Assert.Equal(Ease.InOutFlash, (Ease)35);
    }

    [Fact]
    public void UnsetUsesTheDefaultEase()
    {
        Assert.Equal(EaseFunctions.Evaluate(Ease.OutQuad, 0.3f), EaseFunctions.Evaluate(Ease.Unset, 0.3f));
        // The two defaults lie far apart at 0.3: OutQuad gives 1 - 0.7² = 0.51 and InCubic 0.3³ =
        // 0.027, so an ignored defaultEase fails here.
        Assert.Equal(EaseFunctions.Evaluate(Ease.InCubic, 0.3f), EaseFunctions.Evaluate(Ease.Unset, 0.3f, defaultEase: Ease.InCubic));
    }

    /// <summary>
    /// Time is cut into as many equal legs as there are flashes, rising and falling in turn. With 2
    /// flashes, 0.75 is 1.5 legs, half way down the second, so 0.5. An even count therefore ends at
    /// 0 and an odd one at 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f, 0.6f)]
    [InlineData(2f, 0.75f, 0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(5f, 1f, 1f)]
    public void FlashCountSetsTheLegs(float flashes, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(Ease.Flash, t, flashes), 1e-5f);
    }

    [Fact]
    public void BackOvershootAndElasticPeriodCanBeGiven()
    {
        // In-back with overshoot 0 is a plain cubic.
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 0f), 1e-6f);

        // A longer elastic period swings more slowly: the value differs from the default at the same time.
        Assert.NotEqual(EaseFunctions.Evaluate(Ease.OutElastic, 0.3f), EaseFunctions.Evaluate(Ease.OutElastic, 0.3f, 1f, 0.6f));
    }
}
