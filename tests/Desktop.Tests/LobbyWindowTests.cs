using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The desktop client with no update server goes from the launcher to the lobby its own scripts build (a recycling
/// list of 1,000 tables, the player's photo fetched from a server on 127.0.0.1); xdotool scrolls the list with the wheel
/// and a drag, clicks a table and clicks back. A second run, with no photo configured, ends on an opened table. Each
/// run's last frame is kept as a screenshot beside the test binaries (screenshots/lobby.png, screenshots/table.png).
/// </summary>
[Collection("Window")]
public sealed class LobbyWindowTests : IDisposable
{
    readonly LobbyRun _run = new("lobby-run-");

    string _folder => _run.Folder;

    ClientOutput _output => _run.Output;

    IReadOnlyCollection<string> _lines => _output.Lines;

    public void Dispose() => _run.Dispose();

    static string XDoTool(params string[] args) => XDo.Run(args);

    string WaitForLine(string text, Process client) => _output.Await(text, client);

    /// <summary>
    /// Runs the client to the lobby (with the photo's address in the user configuration when given), lets the action
    /// drive its window and checks it ended cleanly; the last frame is kept as screenshots/<paramref name="name"/>.png
    /// and returned.
    /// </summary>
    Texture2D RunLobby(string name, Action<Process, string> drive, string? avatarUrl = null)
    {
        if (avatarUrl != null)
            _run.SetUserConfig(("avatar_url", avatarUrl));
        return _run.Run(name, drive);
    }

    /// <summary>The table number the client logged on opening a table.</summary>
    int OpenedTable(Process client)
    {
        string opened = WaitForLine("[demo] table opened", client);
        return int.Parse(opened[(opened.LastIndexOf(' ') + 1)..]);
    }

    /// <summary>A server on 127.0.0.1 that answers every request with an 80x80 PNG of one colour.</summary>
    sealed class PhotoServer : IDisposable
    {
        readonly HttpListener _listener = new();

        public PhotoServer(Color32 colour)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Url = $"http://127.0.0.1:{port}/photo/asha.png";
            var picture = new Texture2D(80, 80);
            picture.SetPixels32(Enumerable.Repeat(colour, 80 * 80).ToArray());
            byte[] png = picture.EncodeToPNG();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            _listener.Start();
            _ = Task.Run(async () =>
            {
                while (_listener.IsListening)
                {
                    HttpListenerContext context;
                    try { context = await _listener.GetContextAsync(); }
                    catch (HttpListenerException) { return; }
                    catch (ObjectDisposedException) { return; }
                    context.Response.ContentType = "image/png";
                    context.Response.ContentLength64 = png.Length;
                    await context.Response.OutputStream.WriteAsync(png);
                    context.Response.Close();
                }
            });
        }

        public string Url { get; }

        public void Dispose() => _listener.Close();
    }

    [Fact]
    public void TheLobbyScrollsWithWheelAndDragOpensATableAndComesBack()
    {
        int table = 0;
        var magenta = new Color32(220, 20, 200, 255);
        using var photos = new PhotoServer(magenta);
        Texture2D frame = RunLobby("lobby", (client, window) =>
        {
            WaitForLine("[demo] avatar shown", client);
            // Real input over the list: the wheel, a slow drag upwards, then a press and release held apart for the
            // real-time client, once the drag's glide has settled.
            XDoTool("mousemove", "--window", window, "640", "400");
            for (int i = 0; i < 6; i++)
                XDoTool("click", "5", "sleep", "0.05");
            XDoTool("mousedown", "1");
            for (int y = 380; y >= 20; y -= 40)
                XDoTool("mousemove", "--window", window, "640", y.ToString(), "sleep", "0.03");
            XDoTool("sleep", "0.3", "mouseup", "1", "sleep", "1.5");
            XDoTool("mousemove", "--window", window, "640", "400");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            table = OpenedTable(client);

            XDoTool("mousemove", "--window", window, "110", "55");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            WaitForLine("[demo] back to lobby", client);
        }, photos.Url);
        // Unscrolled, the row under y 400 is the third; the wheel alone brings about the sixth there, the drag of
        // 360 pixels nearly four rows more.
        Assert.True(table > 7, $"the wheel and drag did not scroll the list far enough: table {table}");

        // The lobby is on screen: the fetched photo over the avatar's place, the header's blue band across the top and
        // the table rows' green below it.
        Color32 photo = frame.GetPixel32(30, frame.height - 30);
        Assert.True(photo.r > 180 && photo.b > 160 && photo.g < 80, $"avatar pixel {photo}");
        Color32 header = frame.GetPixel32(800, frame.height - 20);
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

    [Fact]
    public void TheCaptureButtonShowsInTheLobbyThePictureThatEvent942BringsBack()
    {
        Texture2D frame = RunLobby("capture", (client, window) =>
        {
            XDoTool("mousemove", "--window", window, "1140", "665");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            WaitForLine("[demo] capture shown", client);
        });
        Assert.Contains(_lines, l => l.EndsWith("[demo] capture shown 1280 720 true", StringComparison.Ordinal));
        string data = Path.Combine(_folder, "data");
        string file = Assert.Single(Directory.GetFiles(data, "capture.jpg", SearchOption.AllDirectories), f => f.Contains("shareImg", StringComparison.Ordinal));
        Texture2D captured = Texture2D.FromImageBytes(File.ReadAllBytes(file))!;
        Assert.Equal((1280, 720), (captured.width, captured.height));
        Assert.Single(Directory.GetFiles(data, "capture.jpg", SearchOption.AllDirectories), f => f.Contains("RylTeenPatti", StringComparison.Ordinal));

        // The preview (210 x 120 at the lower right, from x 1035 and y 95 up) shows the lobby small: its blue header
        // band along the top, between the invite button and the coins.
        Color32 band = frame.GetPixel32(1035 + 136, 95 + 120 - 10);
        Assert.True(band.b > 60 && band.b > band.g, $"preview header pixel {band}");
        Color32 lobbyBand = frame.GetPixel32(800, frame.height - 20);
        Assert.True(Math.Abs(band.b - lobbyBand.b) < 40, $"preview header {band} against the lobby's {lobbyBand}");
    }

    [Fact]
    public void AnOpenedTableDealsItsCardsOnTheTableScreen()
    {
        int table = 0;
        Texture2D frame = RunLobby("table", (client, window) =>
        {
            XDoTool("mousemove", "--window", window, "640", "400");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            table = OpenedTable(client);
        });
        Assert.Equal(3, table);
        Assert.Contains(_lines, l => l.Contains("[demo] avatar placeholder", StringComparison.Ordinal));

        // The run ended on the table screen: its red back button at the top left, light cards on the green felt.
        Color32 back = frame.GetPixel32(40, frame.height - 40);
        Assert.True(back.r > 100 && back.r > back.g + 50, $"back button pixel {back}");
        int cardPixels = 0;
        for (int y = 0; y < frame.height; y += 2)
        {
            for (int x = 0; x < frame.width; x += 2)
            {
                Color32 p = frame.GetPixel32(x, y);
                if (p.r > 200 && p.g > 200 && p.b > 190)
                    cardPixels++;
            }
        }
        Assert.True(cardPixels > 2000, $"only {cardPixels} card pixels on the table screen");
    }

    [Fact]
    public void AQuickPressOnAChipsEdgeOpensATableEscapeComesBackAndQuitEndsTheResizedClient()
    {
        int table = 0;
        var watch = new Stopwatch();
        Texture2D frame = RunLobby("quit", (client, window) =>
        {
            // The left edge of the first row's chip icon: the row shrinks under the pointer while held.
            XDoTool("mousemove", "--window", window, "68", "178");
            XDoTool("mousedown", "1", "sleep", "0.3", "mouseup", "1");
            table = OpenedTable(client);
            XDoTool("key", "--window", window, "Escape");
            WaitForLine("[demo] back to lobby", client);

            // A smaller window: the canvas keeps 720 units of height, so one unit is 600 / 720 pixels.
            XDoTool("windowsize", window, "900", "600");
            XDoTool("sleep", "0.5", "key", "--window", window, "Escape");
            WaitForLine("[demo] quit asked", client);
            XDoTool("sleep", "0.5", "mousemove", "--window", window, ((int)(450 - 100 * 600 / 720f)).ToString(), ((int)(300 + 61 * 600 / 720f)).ToString());
            XDoTool("click", "1");
            WaitForLine("[demo] quit", client);
            watch.Start();
        });
        Assert.Equal(1, table);
        // The client ended at the quit, long before its 900 frames.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the client went on for {watch.Elapsed} after the quit");
        Assert.Equal((900, 600), (frame.width, frame.height));
        // The list still fills the window under the header: row green near the right edge, low down.
        Color32 row = frame.GetPixel32(900 - 60, 120);
        Assert.True(row.g > 90 && row.g > row.r && row.g > row.b, $"row pixel {row}");
    }

    [Fact]
    public void WithTheUpdateServerDownTheWarningsOkButtonStartsTheVersionCheckAgain()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        string data = Path.Combine(_folder, "data");
        // The first start writes the update settings; then they point at a port where nothing listens, as the README's
        // hot-update steps do while no update server runs.
        Assert.Equal(0, DesktopProcess.Run("--headless", "--frames", "3", "--data", data).ExitCode);
        string settings = Path.Combine(data, "UserData", "Cfg", "AppCfg.json");
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settings))!.AsObject();
        config["update_url"] = "http://127.0.0.1:9/version";
        config["needUpdate"] = true;
        config["resVersion"] = "1.0.0";
        File.WriteAllText(settings, config.ToJsonString());
        string shot = Path.Combine(_folder, "warning.png");

        using Process client = DesktopProcess.Start("--frames", "900", "--screenshot", shot, "--data", data);
        _output.Read(client);
        try
        {
            WaitForLine("Connection failed. Please check out the network _SendVersionReq", client);
            int firstTries = _lines.Count(l => l.Contains("_SendVersionReq _CurReqServer=", StringComparison.Ordinal));
            string window = XDoTool("search", "--sync", "--pid", client.Id.ToString(), "--name", "RylTeenPatti").Trim().Split('\n')[0];
            // The OK button sits below the message in the middle of the 1280x720 window.
            XDoTool("mousemove", "--window", window, "640", "454");
            XDoTool("mousedown", "1", "sleep", "0.1", "mouseup", "1");
            var watch = Stopwatch.StartNew();
            while (_lines.Count(l => l.Contains("_SendVersionReq _CurReqServer=0", StringComparison.Ordinal)) < 2 && watch.Elapsed < TimeSpan.FromSeconds(30) && !client.HasExited)
                client.WaitForExit(20);
            Assert.True(_lines.Count(l => l.Contains("_SendVersionReq _CurReqServer=0", StringComparison.Ordinal)) == 2,
                $"OK did not start the check again after {firstTries} tries: {string.Join('\n', _lines)}");
        }
        finally
        {
            if (!client.WaitForExit(60_000))
                client.Kill(entireProcessTree: true);
            client.WaitForExit();
        }
        Assert.Equal(0, client.ExitCode);
        string kept = Path.Combine(AppContext.BaseDirectory, "screenshots", "warning.png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(shot, kept, true);
    }

    /// <summary>
    /// Through the SDK facade: the header's line gives the platform tag, channel and device id; a click on the invite
    /// button copies the invite, reads it back from the window's clipboard and shares it, which the channel agent
    /// answers with host event 1000 (screenshots/sdk.png).
    /// </summary>
    [Fact]
    public void TheHeaderShowsTheSdkLineAndTheInviteButtonCopiesReadsBackAndShares()
    {
        string header = "";
        Texture2D frame = RunLobby("sdk", (client, window) =>
        {
            header = WaitForLine("[demo] sdk header", client);
            XDoTool("mousemove", "--window", window, "640", "44");
            XDoTool("mousedown", "1", "sleep", "0.15", "mouseup", "1");
            WaitForLine("[demo] invite copied", client);
            WaitForLine("[demo] host event 1000", client);
        });
        Assert.Matches(@"\[demo\] sdk header pc \| channel \S+ \| device [0-9a-f]{32}$", header);
        Assert.Contains(_lines, l => l.EndsWith("[demo] invite copied Join my Teen Patti table: https://invite.example/t/4411", StringComparison.Ordinal));
        Assert.Contains(_lines, l => l.EndsWith("[demo] host event 1000 (1,1,)", StringComparison.Ordinal));

        // The invite button's orange in the middle of the header band, the band's blue beside it.
        Color32 button = frame.GetPixel32(540, frame.height - 20);
        Assert.True(button.r > 180 && button.g > 80 && button.g < 160 && button.b < 60, $"invite button pixel {button}");
        Color32 band = frame.GetPixel32(800, frame.height - 20);
        Assert.True(band.b > 60 && band.b > band.r, $"header pixel {band}");
    }
}
