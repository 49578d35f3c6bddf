using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Desktop.Tests;

/// <summary>
/// One hand of each game, played by the client's own table scripts with real input. Teen Patti (an even lobby row):
/// the ante flies to the pot and three cards are dealt to each seat; a click on one of the player's cards squeezes
/// them open and the key S shows the hands: the winner gets the skill effect and the close-up camera, the pot goes
/// to them, and S again leaves the close-up. Mahjong (an odd row): the dealt hand draws a tile and marks its discard
/// candidates; the drawn tile is raised by a click and discarded with the key D, and the tiles the hand then waits for
/// are laid out. Each run keeps its last frame in screenshots/; the Teen Patti runs also print the worst frame of the
/// client's own work during the hand (timed by the client's --frame-times; printed, not asserted).
/// </summary>
[Collection("Window")]
public sealed class HandsWindowTests(ITestOutputHelper log) : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "hands-run-" + Guid.NewGuid().ToString("N"));
    readonly ClientOutput _output = new();

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, true);
    }

    static Color32 At(Texture2D frame, int x, int yFromTop) => frame.GetPixel32(x, frame.height - 1 - yFromTop);

    static int Count(Texture2D frame, int left, int top, int right, int bottom, Func<Color32, bool> wanted)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (wanted(At(frame, x, y)))
                    n++;
            }
        }
        return n;
    }

    static bool Blue(Color32 p) => p.b > p.r + 40 && p.b > p.g + 30;

    static bool White(Color32 p) => p.r > 200 && p.g > 200 && p.b > 190;

    Texture2D Keep(string shot, string name)
    {
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, true);
        File.WriteAllLines(Path.ChangeExtension(kept, ".log"), _output.Lines);
        return Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
    }

    static int FrameOf(string line) => int.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("close-up")]
    [InlineData("table")]
    public void ATeenPattiHandDealsSqueezesShowsAndFramesTheWinner(string end)
    {
        Directory.CreateDirectory(_folder);
        string shot = Path.Combine(_folder, "teenpatti.png"), times = Path.Combine(_folder, "frames.txt");
        // The close-up's blur costs most frames under the software renderer: that run has fewer frames after the hand.
        string frameCount = end == "close-up" ? "1000" : "1500";
        using Process client = DesktopProcess.Start("--frames", frameCount, "--screenshot", shot, "--frame-times", times,
            "--data", Path.Combine(_folder, "data"));
        _output.Read(client);
        string began, over;
        try
        {
            // The lobby's second row is a Teen Patti table.
            string window = TableWindow.OpenRow(client, _output, 274);
            _output.Await("[demo] teen patti table ready 17", client);
            began = _output.Await("[demo] teen patti hand began frame", client);
            _output.Await("[demo] teen patti cards dealt 12", client);
            // The player's middle card, at the near edge of the desk.
            _output.GiveUntilSeen(() => TableWindow.Click(window, 640, 590), "[demo] input click 640", client);
            _output.Await("[demo] teen patti cards squeezed You", client);
            _output.GiveUntilSeen(() => XDo.Run("key", "--window", window, "s"), "[demo] input key down 115", client);
            // Table 2's deal: Kabir, on the right, wins with the best high card.
            _output.Await("[demo] teen patti winner 4 Kabir high card", client);
            _output.Await("[demo] teen patti winner framed 4", client);
            over = _output.Await("[demo] teen patti hand over frame", client);
            if (end == "table")
            {
                _output.GiveUntilSeen(() => XDo.Run("key", "--window", window, "s"), "[demo] input key down 115", client);
                _output.Await("[demo] teen patti close-up over", client);
            }
        }
        finally
        {
            TableWindow.AwaitExit(client, 240_000);
        }
        Assert.Equal(0, client.ExitCode);
        _output.AssertNoScriptErrors();
        Assert.DoesNotContain(_output.Lines, l => l.Contains("不存在", StringComparison.Ordinal));
        Texture2D frame = Keep(shot, "teenpatti-" + end);

        if (end == "close-up")
        {
            // The winner fills the middle of the window: his blue shirt where the desk's felt was.
            int shirt = Count(frame, 560, 300, 720, 450, Blue);
            Assert.True(shirt > 12_000, $"only {shirt} pixels of the winner's shirt in the close-up");
        }
        else
        {
            // Back at the table, every card lies face up: white faces, far more white than the dotted backs show.
            int faces = Count(frame, 320, 230, 960, 680, White);
            Assert.True(faces > 60_000, $"only {faces} white pixels of card faces on the desk");
        }

        // The worst frame of the client's own work from the ante to the pot reaching the winner.
        int from = FrameOf(began), to = FrameOf(over);
        var frames = File.ReadAllLines(times).Select(l => l.Split(' '))
            .Select(p => (Frame: int.Parse(p[0], CultureInfo.InvariantCulture), Ms: double.Parse(p[1], CultureInfo.InvariantCulture)))
            .Where(f => f.Frame >= from && f.Frame <= to).ToArray();
        Assert.NotEmpty(frames);
        var worst = frames.MaxBy(f => f.Ms);
        double[] sorted = [.. frames.Select(f => f.Ms).Order()];
        string summary = string.Create(CultureInfo.InvariantCulture,
            $"teen patti hand, frames {from} to {to}: worst {worst.Ms:0.0} ms (frame {worst.Frame}), median {sorted[sorted.Length / 2]:0.0} ms, " +
            $"{frames.Count(f => f.Ms > 16)} of {frames.Length} frames over 16 ms");
        log.WriteLine(summary);
        File.WriteAllLines(Path.Combine(AppContext.BaseDirectory, "screenshots", $"teenpatti-{end}-frames.txt"),
            [summary, .. frames.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Frame} {f.Ms:0.000}"))]);
    }

    [Fact]
    public void AMahjongHandMarksItsDiscardsAndADiscardArcsAwayAndShowsTheWaitingTiles()
    {
        Directory.CreateDirectory(_folder);
        string shot = Path.Combine(_folder, "mahjong-hand.png");
        using Process client = DesktopProcess.Start("--frames", "1800", "--screenshot", shot, "--data", Path.Combine(_folder, "data"));
        _output.Read(client);
        try
        {
            string window = TableWindow.Open(client, _output);
            // Dots 5 is drawn; the analysis of the fourteen tiles lists dots 1, 2, 4 and 5 as discards.
            _output.Await("[demo] mahjong discard candidates 11 12 14 15", client);
            // The drawn tile stands a little apart at the right end of the hand.
            _output.GiveUntilSeen(() => TableWindow.Click(window, 860, 529), "[demo] input click 860", client);
            _output.Await("[demo] tile raised 9114", client);
            _output.GiveUntilSeen(() => XDo.Run("key", "--window", window, "d"), "[demo] input key down 100", client);
            _output.Await("[demo] mahjong discarded 15", client);
            _output.Await("[demo] mahjong waiting 11 14", client);
        }
        finally
        {
            TableWindow.AwaitExit(client, 150_000);
        }
        Assert.Equal(0, client.ExitCode);
        _output.AssertNoScriptErrors();
        Texture2D frame = Keep(shot, "mahjong-hand");

        static bool Ivory(Color32 p) => p.r > 170 && p.g > 170 && p.b > 150;
        // The discard lies face up left of the table screen's cards, the two waiting tiles right of them, where only
        // felt was before.
        int discard = Count(frame, 400, 415, 460, 470, Ivory);
        int waiting = Count(frame, 815, 415, 890, 470, Ivory);
        Assert.True(discard > 400, $"only {discard} pixels of the discarded tile");
        Assert.True(waiting > 800, $"only {waiting} pixels of the waiting tiles");
        // The hand closed up: nothing stands where the drawn tile was.
        int gap = Count(frame, 850, 505, 875, 545, Ivory);
        Assert.True(gap < 60, $"{gap} tile pixels are left where the drawn tile stood");
    }
}
