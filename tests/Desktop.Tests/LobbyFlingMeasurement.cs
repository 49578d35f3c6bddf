using System.Diagnostics;
using Bindings;
using Engine;
using Engine.Rendering;
using Engine.UI;
using LuaBinding;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// A window measurement, printed and not asserted on time: the sample lobby script, run in this process over the
/// script bindings (its sound, tween, loading and user-setting calls answered by no-op stand-ins), is flung from its
/// first table to its 1,000th in a real window; each frame's own work (scripts, list recycling, layout, draw
/// submission and the buffer swap) is timed, and the worst frame and the frames per second over the fling printed.
/// </summary>
[Collection("Window")]
public sealed class LobbyFlingMeasurement(ITestOutputHelper output) : IDisposable
{
    const string StandIns = """
        local none = function() end
        OrvTweenCSToLua = { scaleToSp = none, transDOFade = none, localMoveToParamD = none }
        OrvAudioCSToLua = { PlayAudio = function() return 1 end }
        OrvOtherCSToLua = { GetUserConfigByKey = function() return "" end }
        OrvAppUICSToLua = { setTransAlpha = none, CleanChildGo = none }
        LoadingExtend = { InitLuaStateRefresh = none, ShowLoading = none }
        """;

    public void Dispose() => EngineRuntime.ResetForTests();

    static string LobbyScript(string file = "lobby.lua")
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", "scripts", "lobby", file);
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        throw new FileNotFoundException("content/scripts/lobby/" + file + " was not found above the test binaries");
    }

    [Fact]
    public void TheLobbyFlungThroughAThousandTablesPrintsItsWorstFrameAndFrameRate()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        EngineRuntime.ResetForTests();
        using var window = new RaylibWindowBackend(1280, 720, "Lobby fling measurement");
        EngineLoop.Host = window;
        EngineLoop.Clock = new SystemClock();
        using var lua = new LuaState();
        LuaBindLists.Start(lua, null);
        lua.DoString(StandIns);
        // The header's SDK line and button module, as the lobby requires it.
        lua.DoString("package.preload['lobby.sdkheader'] = function() " + LobbyScript("sdkheader.lua") + "\nend", "sdkheader");
        lua.DoString("Lobby = (function() " + LobbyScript() + "\nend)()\nLobby.Open()", "lobby");
        var scroll = (ScrollRect)lua.DoString("return Engine.SceneObject.Find('Tables'):GetComponent(Engine.UI.ScrollRect)")[0]!;
        for (int i = 0; i < 20; i++)
            EngineLoop.Step();

        // One fling: the glide of a drag let go at this speed, slowed by the view's deceleration, passes the end of
        // the list, so the view runs from the first table to the last and settles there.
        RectTransform content = scroll.content!;
        float end = content.sizeDelta.y - ((RectTransform)scroll.transform).sizeDelta.y;
        scroll.velocity = new Vector2(0, 250_000);
        var frames = new List<double>();
        var all = Stopwatch.StartNew();
        var one = new Stopwatch();
        while (frames.Count < 1200 && content.anchoredPosition.y < end - 1)
        {
            one.Restart();
            EngineLoop.Step();
            frames.Add(one.Elapsed.TotalMilliseconds);
        }
        all.Stop();

        frames.Sort();
        string figures = $"lobby fling over 1,000 tables, 1280x720: {frames.Count} frames in {all.Elapsed.TotalMilliseconds:F0} ms, " +
            $"{frames.Count / all.Elapsed.TotalSeconds:F1} fps; frame work median {frames[frames.Count / 2]:F2} ms, " +
            $"95th {frames[(int)(frames.Count * 0.95)]:F2} ms, worst {frames[^1]:F2} ms";
        output.WriteLine(figures);
        Console.WriteLine(figures);
        Assert.True(content.anchoredPosition.y >= end - 1, $"the fling stopped at {content.anchoredPosition.y} of {end}");
    }
}
