using System.Diagnostics;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// A window run of the client to its lobby in a data folder of its own: the test's action drives the window (real
/// input through xdotool), the run ends by its frame count and must end cleanly, and its last frame is kept as
/// screenshots/NAME.png beside the test binaries.
/// </summary>
internal sealed class LobbyRun : IDisposable
{
    public LobbyRun(string prefix)
    {
        Folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The run's temporary folder (the data folder and the screenshot are inside it).</summary>
    public string Folder { get; }

    /// <summary>The client's storage folder, given to it with --data.</summary>
    public string Data => Path.Combine(Folder, "data");

    public ClientOutput Output { get; } = new();

    /// <summary>
    /// Writes the user configuration the scripts read (key and value pairs) before the client starts; ':' is escaped
    /// in that store.
    /// </summary>
    public void SetUserConfig(params (string Key, string Value)[] values)
    {
        string store = Path.Combine(Data, "UserData", "Cfg", "User", "user_auth_config.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, string.Concat(values.Select(v => v.Key + ":" + v.Value.Replace(":", "\\:", StringComparison.Ordinal) + ",")));
    }

    /// <summary>
    /// Runs the client to the lobby, lets the action drive its window (it gets the process and the window id), waits
    /// for the run to end and checks it ended cleanly with no script error but the sample's deliberate one; the last
    /// frame is kept as screenshots/<paramref name="name"/>.png and returned.
    /// </summary>
    public Texture2D Run(string name, Action<Process, string> drive, int frames = 900)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string shot = Path.Combine(Folder, name + ".png");
        using Process client = DesktopProcess.Start("--frames", frames.ToString(), "--screenshot", shot, "--data", Data);
        Output.Read(client);
        try
        {
            Output.Await("[demo] lobby shown 1000", client);
            string window = XDo.Run("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
            drive(client, window);
        }
        finally
        {
            TableWindow.AwaitExit(client, 60_000);
        }

        Assert.Equal(0, client.ExitCode);
        Output.AssertNoScriptErrors();
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, true);
        return Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
    }

    public void Dispose() => Directory.Delete(Folder, true);
}
