/*
 * Checks how the static Screen state answers size reports from a backend and requests made through
 * its own members. Tests change a value, read the properties back and count the errors collected
 * by AppScope. Because the state is static, the starting size of 1280 by 720 only holds when
 * nothing from an earlier test is left over.
 */
namespace Engine.Tests.App;

[Collection("Engine")]
public sealed class ScreenTests : IDisposable
{
    readonly AppScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void SizeStartsAt1280x720AndFollowsTheBackendReports()
    {
        Assert.Equal((1280, 720), (Screen.width, Screen.height));

        Screen.ReportSize(800, 600);
        Assert.Equal((800, 600), (Screen.width, Screen.height));

        // A minimised window reports nothing usable: the last real size stays.
        Screen.ReportSize(0, 0);
        Assert.Equal((800, 600), (Screen.width, Screen.height));
    }

    [Fact]
    public void SetResolutionKeepsTheRequestAndTellsEveryHandlerEvenPastAThrowingOne()
    {
        var seen = new List<(int, int, bool)>();
        // The throwing handler is subscribed first on purpose. A plain event call would stop at
        // it, so the second handler is reached only if handlers are called one by one and each
        // failure is caught and logged.
        Screen.ResolutionRequested += (_, _, _) => throw new InvalidOperationException("backend broke");
        Screen.ResolutionRequested += (w, h, f) => seen.Add((w, h, f));

        Screen.SetResolution(1024, 768, true);

        Assert.Equal([(1024, 768, true)], seen);
        Assert.Equal((1024, 768, true), (Screen.width, Screen.height, Screen.fullScreen));
        Assert.Single(_scope.Errors);

        // Setting the property raises the same event with the current size, so the newest entry is
        // 1024 by 768 with false.
        Screen.fullScreen = false;
        Assert.Equal((1024, 768, false), seen[^1]);
    }

    /// <summary>
    /// One side is bad in each row, zero in the first and negative in the second, so both sides
    /// need their own check. A refused request leaves the size alone and reaches no handler.
    /// </summary>
    [Theory]
    [InlineData(0, 600)]
    [InlineData(800, -1)]
    public void SetResolutionRefusesSizesThatAreNotPositive(int width, int height)
    {
        var raised = false;
        Screen.ResolutionRequested += (_, _, _) => raised = true;

        Screen.SetResolution(width, height, false);

        Assert.False(raised);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.Single(_scope.Errors);
    }

    [Fact]
    public void SleepAndOrientationSettingsAreKeptAsSet()
    {
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);
        Assert.Equal((-1, -2), (SleepTimeout.NeverSleep, SleepTimeout.SystemSetting));

        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.orientation = ScreenOrientation.AutoRotation;
        Screen.autorotateToPortrait = false;
        Screen.autorotateToPortraitUpsideDown = false;
        Screen.autorotateToLandscapeLeft = true;
        Screen.autorotateToLandscapeRight = true;

        // Values are read back only after all of them are set, so a setter that overwrites another
        // setting would show.
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(ScreenOrientation.AutoRotation, Screen.orientation);
        Assert.False(Screen.autorotateToPortrait);
        Assert.False(Screen.autorotateToPortraitUpsideDown);
        Assert.True(Screen.autorotateToLandscapeLeft);
        Assert.True(Screen.autorotateToLandscapeRight);
    }
}
