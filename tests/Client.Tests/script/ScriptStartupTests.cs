using Client.App;
using Client.Script;
using Client.Tests.App;
using Client.Tests.Foundation;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Script;

/// <summary>The real start-up brings the scripts up: the entry script registers its handler and gets host events.</summary>
[Collection("Engine")]
public sealed class ScriptStartupTests
{
    [Fact]
    public void AfterTheConfigurationTablesTheEntryScriptRunsAndGetsHostEvents()
    {
        using var scope = new AppScope();
        using var log = new LogCapture();
        Client.Tests.Resources.ShippedContent.Install();
        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        // The first run unpacks the built-in archive and the tables load over frames before the scripts start; the
        // shipped entry script registers its handler in its "main" and logs each host event with its arguments.
        Client.Tests.Update.FrameWait.Until(scope, () => log.Lines.Any(l => l.Message == LuaBoot.StartMessage));
        Assert.True(AppMain.Instance!.IsInitComplete);
        Assert.Contains(log.Lines, l => l.Message == "[demo] main started");

        ScriptEventBridge.Notify(CodeConstants.Code910);
        ScriptEventBridge.Notify(CodeConstants.Code931, false, -1);
        Assert.Equal(
            ["[demo] host event 910 ()", "[demo] host event 931 (false,-1)"],
            log.Lines.Select(l => l.Message).Where(m => m.StartsWith("[demo] host event", StringComparison.Ordinal)));
        Application.Quit();
        scope.Frames(1, 0.05);
        Assert.Null(LuaBoot.Server);
    }
}
