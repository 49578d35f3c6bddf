namespace Engine.Tests.Loop;

/// <summary>FixedUpdate: as many fixed steps per frame as game time has reached, before Update, with the step as frame time.</summary>
[Collection("Engine")]
public sealed class FixedStepTests : EngineTestBase
{
    private sealed class Stepper : Behaviour
    {
        public readonly List<string> Calls = [];

        private void FixedUpdate() => Calls.Add("fixed " + Time.deltaTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
            + (Time.inFixedTimeStep ? "" : " outside"));

        private void Update() => Calls.Add("update " + Time.deltaTime.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    // frame seconds, frames, fixed steps expected in all (fixed step 0.02 s)
    [InlineData(0.02, 5, 5)]
    [InlineData(0.05, 4, 10)]
    [InlineData(0.01, 6, 3)]
    [InlineData(1.0, 1, 16)] // a stall is clamped to the maximum frame time (1/3 s) first
    public void FixedStepsFollowGameTime(double frame, int frames, int expected)
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        Frames(frames, frame);
        Assert.Equal(expected, s.Calls.Count(c => c.StartsWith("fixed", StringComparison.Ordinal)));
        Assert.All(s.Calls.Where(c => c.StartsWith("fixed", StringComparison.Ordinal)), c => Assert.Equal("fixed 0.02", c));
    }

    [Fact]
    public void FixedStepsRunBeforeUpdateWithTheirOwnFrameTime()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        Frame(0.04);
        Assert.Equal(["fixed 0.02", "fixed 0.02", "update 0.04"], s.Calls);
        Assert.False(Time.inFixedTimeStep);
    }

    [Fact]
    public void NoFixedStepsWhileTimeStandsStillOrTheBehaviourIsDisabled()
    {
        var s = new SceneObject("s").AddComponent<Stepper>();
        Time.timeScale = 0f;
        Frames(3, 0.05);
        Assert.DoesNotContain(s.Calls, c => c.StartsWith("fixed", StringComparison.Ordinal));
        Time.timeScale = 1f;
        s.Calls.Clear();
        s.enabled = false;
        Frames(3, 0.05);
        Assert.Empty(s.Calls);
        s.enabled = true;
        Frame(0.02);
        Assert.Equal(["fixed 0.02", "update 0.02"], s.Calls);
    }
}
