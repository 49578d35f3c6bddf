using System.Collections.Concurrent;
using System.Diagnostics;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The desktop client with no update server goes from the launcher to the lobby its own scripts build; xdotool scrolls
/// the table list with the wheel, clicks a table, and clicks back. The lobby's last frame is kept as a screenshot
/// beside the test binaries.
/// </summary>
[Collection("Window")]
public sealed class LobbyWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lobby-run-" + Guid.NewGuid().ToString("N"));
    readonly ConcurrentQueue<string> _lines = new();

    public LobbyWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    static string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {process.StandardError.ReadToEnd()}");
        return output;
    }

    /// <summary>The first client line that holds the text, once the client has written it (bounded).</summary>
    string WaitForLine(string text, Process client)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            string? found = _lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal));
            if (found != null)
                return found;
            Assert.False(client.HasExited, $"the client ended before \"{text}\": {string.Join('\n', _lines)}");
            client.WaitForExit(20);
        }
        Assert.Fail($"the client did not write \"{text}\": {string.Join('\n', _lines)}");
        return "";
    }

    void Read(Process client)
    {
        client.OutputDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        client.ErrorDataReceived += (_, e) => { if (e.Data != null) _lines.Enqueue(e.Data); };
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
    }

    [Fact]
    public void TheLobbyScrollsOpensATableAndComesBack()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string shot = Path.Combine(_folder, "lobby.png");
        using Process client = DesktopProcess.Start("--frames", "900", "--screenshot", shot, "--data", Path.Combine(_folder, "data"));
        Read(client);
        try
        {
            WaitForLine("[demo] lobby shown 1000", client);
            string window = XDoTool("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
            // Real input over the list: the wheel, then a press and release held apart for the real-time client.
            XDoTool("mousemove", "--window", window, "640", "400");
            for (int i = 0; i < 6; i++)
                XDoTool("click", "5", "sleep", "0.05");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            string opened = WaitForLine("[demo] table opened", client);
            // Unscrolled, the row under y 400 would be the third; the wheel moved the list on.
            int table = int.Parse(opened[(opened.LastIndexOf(' ') + 1)..]);
            Assert.True(table > 3, $"the wheel did not scroll the list: {opened}");

            XDoTool("mousemove", "--window", window, "110", "55");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            WaitForLine("[demo] back to lobby", client);
        }
        finally
        {
            if (!client.WaitForExit(60_000))
                client.Kill(entireProcessTree: true);
            client.WaitForExit();
        }

        Assert.Equal(0, client.ExitCode);
        // The only script error is the sample's deliberate one: the lobby raised none.
        Assert.Equal(_lines.Count(l => l.Contains("deliberate script error", StringComparison.Ordinal)),
            _lines.Count(l => l.Contains("stack traceback", StringComparison.Ordinal)));
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", "lobby.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, true);

        // The lobby is on screen: the header's blue band across the top and the table rows' green below it.
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Color32 header = frame.GetPixel32(640, frame.height - 20);
        Assert.True(header.b > 60 && header.b > header.g, $"header pixel {header}");
        int rowPixels = 0;
        for (int y = 30; y < frame.height - 140; y++)
        {
            Color32 p = frame.GetPixel32(900, y);
            if (p.g > 90 && p.g > p.r && p.g > p.b)
                rowPixels++;
        }
        Assert.True(rowPixels > 300, $"only {rowPixels} pixels of table rows down the list");
    }
}
