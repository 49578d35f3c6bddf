/*
 * Checks that the engine's static random generator repeats for a given seed, stays inside its
 * ranges and can be drawn from by several threads. The generator is reset before and after each
 * test, so that no seed leaks into another one.
 */
namespace Engine.Tests;

[Collection("Engine")]
public sealed class EngineRandomTests : IDisposable
{
    public EngineRandomTests() => EngineRandom.ResetForTests();

    public void Dispose() => EngineRandom.ResetForTests();

    /// <summary>
    /// Seeds anew, then alternates integer and float draws, so both kinds must follow from the
    /// seed.
    /// </summary>
    private static float[] Draw(int seed)
    {
        EngineRandom.InitState(seed);
        var values = new float[20];
        for (int i = 0; i < values.Length; i++)
            values[i] = i % 2 == 0 ? EngineRandom.Range(0, 1000) : EngineRandom.value;
        return values;
    }

    [Fact]
    public void TheSameSeedRepeatsTheSequenceAndAnotherSeedDoesNot()
    {
        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));
        Assert.NotEqual(Draw(0), Draw(1));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeStaysInsideMinToMaxExclusiveAndReachesBothEnds(int min, int max)
    {
        EngineRandom.InitState(7);
        bool sawMin = false, sawTop = false;
        for (int i = 0; i < 5000; i++)
        {
            int v = EngineRandom.Range(min, max);
            // The upper bound is exclusive, so for 7 and 8 the only possible result is 7.
            Assert.InRange(v, min, max - 1);
            sawMin |= v == min;
            sawTop |= v == max - 1;
        }
        // Only narrow ranges can be expected to hit both ends in 5000 draws. The cast is needed
        // because int.MaxValue - int.MinValue wraps to -1 as an int, which would pass as narrow.
        if ((long)max - min <= 10)
            Assert.True(sawMin && sawTop);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void IntRangeGivesMinWhenMaxIsNotAboveIt(int min, int max) => Assert.Equal(min, EngineRandom.Range(min, max));

    [Fact]
    public void FloatValuesStayInTheirRanges()
    {
        EngineRandom.InitState(3);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(EngineRandom.value, 0f, 1f);
            Assert.InRange(EngineRandom.Range(-2f, 3f), -2f, 3f);
            // The slack above 1 allows for float rounding in the magnitude.
            Assert.InRange(EngineRandom.insideUnitCircle.magnitude, 0f, 1.0001f);
            Assert.InRange(EngineRandom.onUnitSphere.magnitude, 0.9999f, 1.0001f);
            Assert.InRange(EngineRandom.insideUnitSphere.magnitude, 0f, 1.0001f);
        }
        Assert.Equal(4f, EngineRandom.Range(4f, 4f));
    }

    [Fact]
    public void ConcurrentDrawsStayInRange()
    {
        Parallel.For(0, 2000, _ => Assert.InRange(EngineRandom.Range(0, 3), 0, 2));
    }
}
