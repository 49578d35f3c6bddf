using System.Diagnostics;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// A table chosen in the lobby opens the 3D mahjong table through the client's own scripts and the table facade:
/// the desk with its countdown, seat indicator and play-detail plate, a hand of thirteen tiles with faces set by the
/// facade, a rolling die and a squeezed card, seen by a camera the script makes. xdotool clicks a tile, which the
/// script finds with GetHits and raises with the tween facade. The last frame is kept as screenshots/mahjong.png.
/// </summary>
[Collection("Window")]
public sealed class MahjongTableWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "mahjong-run-" + Guid.NewGuid().ToString("N"));
    readonly ClientOutput _output = new();

    public MahjongTableWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    // The camera the script makes (at (0, 5.5, -3.2), pitched 60 degrees, 45 degrees of view) sees the hand's tiles
    // at z -1.35 on the lower part of the 1280 x 720 window: tile i (1 to 13) at x 640 + (i - 7) * 29.6, y 529.
    static (int X, int Y) TileOnScreen(int i) => ((int)Math.Round(640 + (i - 7) * 0.19 / 4.112 * 640), 529);

    [Fact]
    public void AChosenTableSpawnsTheDeskAHandADieAndASqueezedCardAndAClickedTileRises()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string shot = Path.Combine(_folder, "mahjong.png");
        using Process client = DesktopProcess.Start("--frames", "1100", "--screenshot", shot, "--data", Path.Combine(_folder, "data"));
        _output.Read(client);
        try
        {
            _output.Await("[demo] lobby shown 1000", client);
            string window = XDo.Run("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
            XDo.Run("mousemove", "--window", window, "640", "400");
            XDo.Run("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            _output.Await("[demo] mahjong table ready 16", client);
            _output.Await("[demo] card squeezed", client);
            XDo.Run("sleep", "1.5");
            (int x, int y) = TileOnScreen(10);
            XDo.Run("mousemove", "--window", window, x.ToString(), y.ToString());
            XDo.Run("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            _output.Await("[demo] tile raised 9110", client);
        }
        finally
        {
            if (!client.WaitForExit(60_000))
                client.Kill(entireProcessTree: true);
            client.WaitForExit();
        }

        Assert.Equal(0, client.ExitCode);
        _output.AssertNoScriptErrors();
        Assert.DoesNotContain(_output.Lines, l => l.Contains("不存在", StringComparison.Ordinal) || l.Contains("Capsule", StringComparison.Ordinal));
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", "mahjong.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, true);
        File.WriteAllLines(Path.ChangeExtension(kept, ".log"), _output.Lines);

        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        // The countdown's yellow digits (two minutes, still running) stand on the desk's middle, above the dealt cards.
        int digits = 0;
        for (int py = 250; py < 340; py++)
        {
            for (int px = 560; px < 720; px++)
            {
                Color32 p = frame.GetPixel32(px, frame.height - 1 - py);
                if (p.r > 200 && p.g > 170 && p.b < 120)
                    digits++;
            }
        }
        Assert.True(digits > 40, $"only {digits} countdown pixels on the desk");
        // The raised tile stands higher than its neighbour: ivory reaches further up above tile 10 than above tile 11.
        Assert.True(TopOfIvory(frame, TileOnScreen(10).X) < TopOfIvory(frame, TileOnScreen(11).X) - 3,
            $"tile 10's top {TopOfIvory(frame, TileOnScreen(10).X)} is not above tile 11's {TopOfIvory(frame, TileOnScreen(11).X)}");
    }

    // The highest window row (from the top) in the column where a tile's light body shows, below the lobby's dealt
    // cards (which end at row 490).
    static int TopOfIvory(Texture2D frame, int x)
    {
        for (int y = 492; y < 600; y++)
        {
            Color32 p = frame.GetPixel32(x, frame.height - 1 - y);
            if (p.r > 150 && p.g > 140 && p.b > 110)
                return y;
        }
        return 600;
    }
}
