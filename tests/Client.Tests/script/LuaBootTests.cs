/*
 * Runs the script host through LuaBoot's static entry points against real Lua files that Script
 * writes under AppPath.ScriptPath before anything loads them. A ScriptScope supplies the platform,
 * the manual clock and the captured log, while results are read back by running small chunks on
 * LuaBoot.Server. LuaBoot keeps its state in statics, so Dispose releases the host before closing
 * the scope and the next test starts without it.
 */
using Client.App;
using Client.Script;
using Engine;

namespace Client.Tests.Script;

/// <summary>The script host's start-up over real script files in the script folder, on the manual clock.</summary>
[Collection("Engine")]
public sealed class LuaBootTests : IDisposable
{
    private ScriptScope _s = new();

    public void Dispose()
    {
        LuaBoot.Release();
        _s.Dispose();
    }

    private void Script(string relative, string text)
    {
        string path = Path.Combine(AppPath.ScriptPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Common.Util", "common/util.lua", 10)]
    [InlineData(RuntimePlatform.LinuxPlayer, "Common.Util", "Common/Util.lua", 5)]
    [InlineData(RuntimePlatform.LinuxPlayer, "main", "main.lua", 5)]
    public void ModuleNamesMapToFilesUnderTheScriptFolder(RuntimePlatform platform, string module, string file, int minutes)
    {
        // The default scope is closed before its replacement opens, so two never overlap, and
        // Dispose later closes whichever one the field holds.
        _s.Dispose();
        _s = new ScriptScope(platform);
        Script(file, "return 1");
        Assert.NotNull(LuaBoot.LoadModule(module, out string abs));
        Assert.Equal(file, abs);
        Assert.Equal(minutes, LuaBoot.Instance.GcPeriodMinutes);
    }

    [Fact]
    public void StartRunsTheEntryAndItsMainOnceAndScriptErrorsNeverStopTheHost()
    {
        AppSetting.initilize();
        // The counters start from nil, so a second run of the file or of main would give 2. The
        // handler is registered before game.broken is required, so the error that ends main leaves
        // it in place for the event sent below.
        Script("main.lua", """
            local util = require('game.util')
            runs = (runs or 0) + 1
            function main()
              mains = (mains or 0) + 1
              LuaCallMgr.RegisterHandle(function(id) last = id end)
              require('game.broken')
            end
            """);
        Script("game/util.lua", "return {}");
        Script("game/broken.lua", "error('broken on purpose')");
        Assert.Equal("main", AppSetting.EntryFile);
        LuaBoot.initilize();
        // The repeated start must only log SecondStartMessage; the counters below still read 1.
        LuaBoot.initilize();
        var lua = LuaBoot.Server!;
        Assert.Equal(new object?[] { 1.0, 1.0 }, lua.DoString("return runs, mains"));
        Assert.Contains(_s.Log.Lines, l => l.Message == LuaBoot.StartMessage);
        Assert.Contains(_s.Log.Lines, l => l.Message == LuaBoot.SecondStartMessage);
        string error = Assert.Single(_s.Log.Errors, e => e.Contains("broken on purpose"));
        Assert.Contains("stack traceback", error);
        ScriptEventBridge.Register(new ScriptEventSink());
        ScriptEventBridge.Notify(910);
        Assert.Equal(910.0, lua.DoString("return last")[0]);
    }

    [Fact]
    public void AMissingEntryIsLoggedAndTheScriptsCannotReachTheSystem()
    {
        // No main.lua is written here, so the entry lookup fails, yet Server must still exist and
        // run chunks.
        AppSetting.initilize();
        LuaBoot.initilize();
        Assert.Contains(_s.Log.Errors, e => e.Contains("no script 'main'"));
        Assert.Equal(new object?[] { null, null }, LuaBoot.Server!.DoString("return debug.getregistry, io.popen"));
    }

    [Fact]
    public void TheFirstCollectionComesFiveMinutesAfterStartUpAndReleaseRemovesItsTimer()
    {
        LuaBoot.initilize();
        var lua = LuaBoot.Server!;
        // Automatic collection is stopped and the table is unreachable at once, so its finalizer
        // can run only when the host's own timer collects.
        lua.DoString("collectgarbage('stop') setmetatable({}, { __gc = function() collected = true end })");
        // Four frames of 60 seconds make 240, still under the five-minute period; the single frame
        // after them reaches 300.
        _s.Frames(4, 60);
        Assert.Null(lua.DoString("return collected")[0]);
        _s.Frames(1, 60);
        Assert.Equal(true, lua.DoString("return collected")[0]);
        int timer = LuaBoot.Instance.GcTimerId;
        Assert.True(timer > 0);
        LuaBoot.Release();
        LuaBoot.Release();
        Assert.True(lua.IsClosed);
        Assert.Null(LuaBoot.Server);
    }
}
