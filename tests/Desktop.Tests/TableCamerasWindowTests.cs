using System.Diagnostics;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The table cameras through the client's own table script: the key C steps from the script's camera to the player
/// camera (made by CreateMainCamera, following the desk, turned by LookAtPlayerBackAni) with the projected shadow on
/// the desk, then to the close-up of a tile with the desk blurred behind it, back with the grey screen on, and the
/// grey screen off with the scene wave. One run per view; each keeps its last frame as screenshots/cameras-N.png.
/// </summary>
[Collection("Window")]
public sealed class TableCamerasWindowTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "cameras-run-" + Guid.NewGuid().ToString("N"));
    readonly ClientOutput _output = new();

    public TableCamerasWindowTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(1, "[demo] camera step 1")]
    [InlineData(2, "[demo] tile framed")]
    [InlineData(3, "[demo] close-up over")]
    [InlineData(4, "[demo] scene wave")]
    public void TheKeyStepsThroughTheTableCameras(int steps, string said)
    {
        string shot = Path.Combine(_folder, $"cameras-{steps}.png");
        using Process client = DesktopProcess.Start("--frames", "6000", "--screenshot", shot, "--data", Path.Combine(_folder, "data"));
        _output.Read(client);
        try
        {
            string window = TableWindow.Open(client, _output);
            for (int i = 0; i < steps; i++)
            {
                _output.GiveUntilSeen(() => XDo.Run("key", "--window", window, "c"), "[demo] input key down 99", client);
                XDo.Run("sleep", "1.5");
            }
            _output.Await(said, client);
            // The view settles, then the key Q of our table-shots script ends the run a second later, however
            // slowly the frames come (the close-up's blur is slow under a software renderer).
            XDo.Run("sleep", "2");
            XDo.Run("key", "--window", window, "q");
            _output.Await("[demo] quitting run", client);
        }
        finally
        {
            // The close-up's blur costs most frames under the software renderer: its run takes longer.
            TableWindow.AwaitExit(client, 150_000);
        }

        Keep(client, shot);
    }

    // Keeps the run's log and last frame beside the tests as screenshots/NAME, after checking the run ended well.
    void Keep(Process client, string shot)
    {
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", Path.GetFileName(shot));
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.WriteAllLines(Path.ChangeExtension(kept, ".log"), _output.Lines);
        Assert.Equal(0, client.ExitCode);
        _output.AssertNoScriptErrors();
        File.Copy(shot, kept, true);
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        Assert.True(frame.width > 0);
    }

    /// <summary>
    /// The scene transition and the projected shadow caught in pictures: the key C brings the player camera with the
    /// shadow, then a key of our demo's table-shots script (W: the scene wave; S: the shadow's light moved low, so the
    /// pieces' shadows fall long on the desk) and the run ends one second later, so its last frame, kept as
    /// screenshots/cameras-NAME.png, shows it.
    /// </summary>
    [Theory]
    [InlineData("w", "wave", "[demo] scene wave started")]
    [InlineData("s", "shadow", "[demo] low shadow light")]
    public void AKeyOfTheTableShotsScriptIsCaughtInTheRunsLastFrame(string key, string name, string said)
    {
        string shot = Path.Combine(_folder, $"cameras-{name}.png");
        using Process client = DesktopProcess.Start("--frames", "6000", "--screenshot", shot, "--data", Path.Combine(_folder, "data"));
        _output.Read(client);
        try
        {
            string window = TableWindow.Open(client, _output);
            XDo.Run("key", "--window", window, "c");
            _output.Await("[demo] camera step 1", client);
            // The camera's turn to the player's back takes two seconds.
            XDo.Run("sleep", "2.5");
            XDo.Run("key", "--window", window, key);
            _output.Await("[demo] quitting " + name, client);
        }
        finally
        {
            TableWindow.AwaitExit(client, 150_000);
        }

        Keep(client, shot);
        Assert.Contains(_output.Lines, l => l.Contains(said, StringComparison.Ordinal));
    }
}
