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
        OrvOtherCSToLua = { GetUserConfigByKey = function() return "" end, AddKeyDownListener = none, QuitGame = none }
        OrvAppUICSToLua = { setTransAlpha = none, CleanChildGo = none }
        LoadingExtend = { InitLuaStateRefresh = none, ShowLoading = none }
        """;

    public void Dispose() => EngineRuntime.ResetForTests();

    static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", "scripts", name);
            if (File.Exists(path))
                return File.ReadAllText(path);
        }
        throw new FileNotFoundException($"content/scripts/{name} was not found above the test binaries");
    }

    /// <summary>Opens the sample lobby in the state, its shared UI helpers given to require as the client gives them.</summary>
    static void OpenLobby(LuaState lua)
    {
        LuaBindLists.Start(lua, null);
        lua.DoString(StandIns);
        lua.DoString("package.preload['common.ui'] = function() " + Script("common/ui.lua") + "\nend", "ui");
        // The lobby's SDK modules (the header's line and button, the capture, store and voice buttons), as it requires them.
        foreach (string module in new[] { "sdkheader", "capture", "panels", "store", "voice" })
            lua.DoString($"package.preload['lobby.{module}'] = function() " + Script($"lobby/{module}.lua") + "\nend", module);
        lua.DoString("Lobby = (function() " + Script("lobby/lobby.lua") + "\nend)()\nLobby.Open()", "lobby");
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
        OpenLobby(lua);
        var scroll = (ScrollRect)lua.DoString("return Engine.SceneObject.Find('Tables'):GetComponent(Engine.UI.ScrollRect)")[0]!;
        for (int i = 0; i < 20; i++)
            EngineLoop.Step();

        // One fling: the glide of a drag let go at this speed, slowed by the view's deceleration, passes the end of
        // the list, so the view runs from the first table to the last and settles there.
        RectTransform content = scroll.content!;
        float end = content.sizeDelta.y - ((RectTransform)scroll.transform).rect.height;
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

    /// <summary>The CPU time this thread has used, in seconds (Linux; clock ticks of 10 ms).</summary>
    static double ThreadCpuSeconds()
    {
        string stat = File.ReadAllText("/proc/thread-self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11]) + long.Parse(fields[12])) / 100.0;
    }

    /// <summary>
    /// The settled lobby (nothing moving, no input) in a real window and with the headless backend: the window's
    /// frame time and the main thread's CPU per frame (scripts, layout, draw submission and the wait in the buffer
    /// swap for the software renderer, whose own threads draw the frame), and the client's own managed frame work,
    /// with no renderer behind it. Printed, not asserted on time.
    /// </summary>
    [Fact]
    public void TheSettledLobbyPrintsWhereItsFrameTimeGoes()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        const int Frames = 300;
        string figures;
        EngineRuntime.ResetForTests();
        using (var window = new RaylibWindowBackend(1280, 720, "Lobby settled measurement"))
        {
            EngineLoop.Host = window;
            EngineLoop.Clock = new SystemClock();
            using var lua = new LuaState();
            OpenLobby(lua);
            for (int i = 0; i < 60; i++)
                EngineLoop.Step();
            double cpu = ThreadCpuSeconds();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++)
                EngineLoop.Step();
            double frameMs = wall.Elapsed.TotalMilliseconds / Frames, cpuMs = (ThreadCpuSeconds() - cpu) * 1000 / Frames;
            figures = $"settled lobby, 1280x720 window: frame {frameMs:F2} ms back to back, main thread CPU {cpuMs:F2} ms a frame, " +
                $"{window.DrawCallsLastFrame} draw calls a frame";
            EngineLoop.Host = null;
        }
        EngineRuntime.ResetForTests();
        using (var headless = new HeadlessBackend(1280, 720))
        {
            EngineLoop.Host = headless;
            EngineLoop.Clock = new SystemClock();
            using var lua = new LuaState();
            OpenLobby(lua);
            for (int i = 0; i < 60; i++)
                EngineLoop.Step();
            var wall = Stopwatch.StartNew();
            for (int i = 0; i < Frames * 3; i++)
                EngineLoop.Step();
            figures += $"; the client's own frame work (headless backend) {wall.Elapsed.TotalMilliseconds / (Frames * 3):F3} ms a frame";
            EngineLoop.Host = null;
        }
        output.WriteLine(figures);
        Console.WriteLine(figures);
    }
}
