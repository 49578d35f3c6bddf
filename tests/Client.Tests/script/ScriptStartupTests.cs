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
        string main = Path.Combine(scope.Root, "scripts", "main.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(main)!);
        File.WriteAllText(main, """
            got = {}
            function main()
              LuaCallMgr.RegisterHandle(function(id, ...) got[#got + 1] = id .. ':' .. select('#', ...) end)
            end
            """);
        var app = new SceneObject("root");
        app.AddComponent<AppLauncher>();
        // The first run unpacks the built-in archive and the tables load over frames before the scripts start.
        Client.Tests.Update.FrameWait.Until(scope, () => log.Lines.Any(l => l.Message == LuaBoot.StartMessage));
        Assert.True(AppMain.Instance!.IsInitComplete);

        ScriptEventBridge.Notify(CodeConstants.Code910);
        ScriptEventBridge.Notify(CodeConstants.Code931, false, -1);
        Assert.Equal("910:0,931:2", LuaBoot.Server!.DoString("return table.concat(got, ',')")[0]);
        Application.Quit();
        scope.Frames(1, 0.05);
        Assert.Null(LuaBoot.Server);
    }
}
