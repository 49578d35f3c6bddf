/*
 * Checks how a start-up stage and a fraction within it become one position of the loading bar, a
 * percent text and a tip. Each test builds the scene fixture, initialises the view, reports
 * progress and reads the result back from the fixture's controls. The last test goes in through
 * the installed services and the main component instead of calling the sink directly. The sink and
 * the view are reached through static members, so the class sits in a collection whose tests xUnit
 * runs one after another.
 */
using Client.App;
using Client.Foundation;
using Client.Tests.App;
using Client.Update;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Update;

/// <summary>The stage-weighting sink behind the start-up's progress reports, and the view it drives.</summary>
[Collection("Engine")]
public sealed class LoadingStageProgressTests : IDisposable
{
    private readonly AppScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The expected overall value is 0.2 * stage + 0.2 * fraction: Config at 0.5 gives 0.4 + 0.1 =
    /// 0.5. At zero progress the bar still shows 0.024 while the text stays at 0%, so bar and
    /// overall are separate parameters.
    /// </summary>
    [Theory]
    [InlineData(LoadingStage.Extract, 0f, 0f, 0.024f, "0%")]
    [InlineData(LoadingStage.Extract, 0.5f, 0.1f, 0.1f, "10%")]
    [InlineData(LoadingStage.Manifest, 1f, 0.4f, 0.4f, "40%")]
    [InlineData(LoadingStage.Config, 0.5f, 0.5f, 0.5f, "50%")]
    [InlineData(LoadingStage.LuaState, 1f, 1f, 1f, "100%")]
    public void EachStageFillsItsOwnFifthOfTheBar(int stage, float fraction, float overall, float bar, string percent)
    {
        var scene = new LoadingSceneFixture();
        GameLoadingView.initilize();
        LoadingStageProgress.Report(stage, fraction, "");
        Assert.Equal(overall, LoadingStageProgress.ReportSink.CurrentProgress, 5);
        Assert.Equal(0.2f * stage, LoadingStageProgress.ReportSink.StageBase, 5);
        Assert.Equal((true, bar, percent, ""), scene.Shown);
    }

    [Fact]
    public void TheScriptStageAtHalfShowsNinetyPercentAndLeavesTheTip()
    {
        var scene = new LoadingSceneFixture();
        GameLoadingView.initilize();
        LoadingExtend.setLoadingTip("scripts");
        // The script stage starts at 0.8, so half of it gives 0.8 + 0.1 = 0.9. The null message
        // must not clear the tip set above.
        LoadingExtend.InitLuaStateRefresh(0.5f, null);
        Assert.Equal((true, 0.9f, "90%", "scripts"), (scene.Root.activeSelf, MathF.Round(scene.Slider.value, 5), scene.Percent.text, scene.Tips.text));
    }

    [Fact]
    public void AnEarlierStageMovesTheBarBackAndAnUnknownStageIsIgnored()
    {
        var scene = new LoadingSceneFixture();
        GameLoadingView.initilize();
        var errors = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => errors.Add(m);
        LoadingStageProgress.Report(LoadingStage.Config, 1f, "tables");
        // Manifest at half is 0.2 + 0.1 = 0.3, below the 0.6 that Config had reached. The empty
        // text keeps the earlier tip.
        LoadingStageProgress.Report(LoadingStage.Manifest, 0.5f, "");
        Assert.Equal((true, 0.3f, "30%", "tables"), scene.Shown);
        LoadingStageProgress.Report(5, 1f, "beyond");
        LoadingStageProgress.Report(-1, 1f, "before");
        Assert.Equal((true, 0.3f, "30%", "tables"), scene.Shown);
        Assert.Equal(2, errors.Count(e => e.Contains("unknown stage", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheMainComponentInstallsTheSinkAndTheViewFollowsTheStartUpUntilQuit()
    {
        var services = new RecordingServices();
        services.Install();
        AppServices.Update = new AppServices.UpdateServices();
        // An earlier first run has unpacked the built-in archive, so the start-up does not wait for one.
        Directory.CreateDirectory(_scope.Root + "scripts");
        File.WriteAllText(_scope.Root + "scripts/scripts.text", "");
        var scene = new LoadingSceneFixture();
        new SceneObject("root").AddComponent<AppLauncher>();
        _scope.Frames(3, 0.05);
        Assert.NotNull(AppMain.Instance);
        Assert.Same(LoadingStageProgress.ReportSink, ReportSink.Sink);
        Assert.Equal((true, 0.024f, "0%", ""), scene.Shown);

        FoundationServices.Reports!.Report(ReportSink.StageManifest, 1f, "Loading AssetBundle, please wait!");
        Assert.Equal((true, 0.4f, "40%", "Loading AssetBundle, please wait!"), scene.Shown);

        // The frames stop with the quit, so the loading object is left hidden with its destruction queued.
        Application.Quit();
        Assert.Null(GameLoadingView.Instance);
        Assert.False(scene.Root.activeSelf);
        Assert.False(LoadingExtend.IsActive());
    }
}
