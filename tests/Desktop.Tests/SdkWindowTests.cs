using System.Text;
using Client.Tests.Sdk;
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The lobby's store and voice buttons in the window, driven by real clicks through our own scripts: the store panel
/// lists the desktop sandbox store's products with its prices and a clicked product comes back credited by event 940;
/// a voice message is recorded by the desktop recorder, uploaded to a server on 127.0.0.1, downloaded and played,
/// each step shown on the voice panel. Each run's last frame is kept (screenshots/store.png, voice.png,
/// voice-failed.png).
/// </summary>
[Collection("Window")]
public sealed class SdkWindowTests : IDisposable
{
    // Window points (xdotool rows from the top of the 1280x720 window) of the buttons at the lobby's lower left.
    const int StoreButtonX = 140, VoiceButtonX = 320, ButtonsY = 665;

    // The store panel: from x 40 to 480 and engine y 90 up, its six product rows 44 high under a 50-high title.
    const int StorePanelTop = 90 + 50 + 6 * 44 + 50;

    // The voice panel: from x 500, its four step rows 40 high under a 50-high title, each with its marker at the left.
    const int VoicePanelTop = 90 + 50 + 4 * 40 + 10;
    const int StepMarkerX = 500 + 10 + 16;

    readonly LobbyRun _run = new("sdk-run-");

    public void Dispose() => _run.Dispose();

    /// <summary>The engine row (from the bottom) through the middle of the store's product row (1-based).</summary>
    static int ProductRowY(int row) => StorePanelTop - 50 - (row - 1) * 44 - 20;

    /// <summary>The engine row through the marker of the voice panel's step (1-based: record, upload, download, play).</summary>
    static int StepY(int step) => VoicePanelTop - 50 - (step - 1) * 40 - 18;

    static void Click(string window, int x, int y) => TableWindow.Click(window, x, y);

    [Fact]
    public void TheStorePanelListsTheSandboxProductsWithTheirPricesAndAClickedProductIsCreditedByEvent940()
    {
        string products = "";
        Texture2D frame = _run.Run("store", (client, window) =>
        {
            _run.Output.GiveUntilSeen(() => Click(window, StoreButtonX, ButtonsY), "[demo] store opened", client);
            products = _run.Output.Await("[demo] store products", client);
            _run.Output.GiveUntilSeen(() => Click(window, 260, 720 - ProductRowY(3)), "[demo] store buying rylpro_diamond3", client);
            _run.Output.Await("[demo] store credited", client);
        });
        Assert.EndsWith("[demo] store products 6 rylpro_diamond1=₹80.00 rylpro_diamond2=₹160.00 rylpro_diamond3=₹400.00 "
            + "rylpro_diamond4=₹800.00 rylpro_diamond5=₹1,600.00 rylpro_diamond6=₹4,000.00", products);
        IReadOnlyCollection<string> lines = _run.Output.Lines;
        Assert.Single(lines, l => l.EndsWith("[demo] store credited rylpro_diamond3 true", StringComparison.Ordinal));
        // The receipt (the sandbox's order record with its transaction id) reached the scripts but no output line.
        Assert.DoesNotContain(lines, l => l.Contains("TransactionID", StringComparison.Ordinal) || l.Contains("sandbox-", StringComparison.Ordinal));

        // The panel is on screen: the credited row gold, the rows still for sale blue, the panel's dark blue between.
        Color32 credited = frame.GetPixel32(56, ProductRowY(3));
        Assert.True(credited.r > 170 && credited.g > 110 && credited.b < 70, $"credited row pixel {credited}");
        foreach (int row in new[] { 1, 2, 4, 5, 6 })
        {
            Color32 forSale = frame.GetPixel32(56, ProductRowY(row));
            Assert.True(forSale.b > 80 && forSale.b > forSale.r + 40, $"row {row} pixel {forSale}");
        }
        Color32 panel = frame.GetPixel32(44, ProductRowY(3));
        Assert.True(panel.b > 25 && panel.r < 30 && panel.b < 80, $"panel pixel {panel}");
    }

    /// <summary>
    /// A voice server on 127.0.0.1: an upload to /service/upload is stored as /files/voice-1.wav (or refused with a
    /// 500 when <paramref name="refuseUploads"/>), a GET of that file gives back what was uploaded.
    /// </summary>
    static VoiceHttpServer VoiceServer(bool refuseUploads)
    {
        var server = new VoiceHttpServer();
        string fileUrl = server.Url + "files/voice-1.wav";
        server.Answer = line =>
        {
            if (line.StartsWith("POST /service/upload", StringComparison.Ordinal))
                return refuseUploads ? (500, []) : (200, Encoding.UTF8.GetBytes("{\"code\":0,\"data\":{\"file_url\":\"" + fileUrl + "\"}}"));
            if (line.StartsWith("GET /files/voice-1.wav ", StringComparison.Ordinal))
                return (200, server.Received().First(r => r.Line.StartsWith("POST ", StringComparison.Ordinal)).Body);
            return (404, []);
        };
        return server;
    }

    /// <summary>Runs the lobby with the voice server configured, clicks Voice and waits for the line that ends the steps.</summary>
    Texture2D RunVoice(string name, VoiceHttpServer server, string end)
    {
        _run.SetUserConfig(("voice_url", server.Url + "service/upload"));
        return _run.Run(name, (client, window) =>
        {
            _run.Output.GiveUntilSeen(() => Click(window, VoiceButtonX, ButtonsY), "[demo] voice recording", client);
            _run.Output.Await(end, client);
        });
    }

    [Fact]
    public void AVoiceMessageIsRecordedUploadedDownloadedAndPlayedWithEachStepShown()
    {
        using VoiceHttpServer server = VoiceServer(refuseUploads: false);
        Texture2D frame = RunVoice("voice", server, "[demo] voice played true");

        (string Line, byte[] Body)[] requests = server.Received();
        Assert.Equal(["POST /service/upload?dataType=byte HTTP/1.1", "GET /files/voice-1.wav HTTP/1.1"], requests.Select(r => r.Line));
        // The stand-in's recording: a 16-bit mono WAV at 8 kHz, about the second the script recorded.
        byte[] wav = requests[0].Body;
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        double seconds = (wav.Length - 44) / (8000 * 2.0);
        Assert.InRange(seconds, 0.9, 2.5);
        string uploaded = Assert.Single(_run.Output.Lines, l => l.Contains("[demo] voice uploaded ", StringComparison.Ordinal));
        Assert.EndsWith(" " + server.Url + "files/voice-1.wav", uploaded);
        string[] words = uploaded[(uploaded.IndexOf("uploaded ", StringComparison.Ordinal) + 9)..].Split(' ');
        Assert.InRange(int.Parse(words[0]), 900, 2500);
        Assert.Contains(_run.Output.Lines, l => l.EndsWith("[demo] voice downloaded true", StringComparison.Ordinal));
        string kept = Assert.Single(Directory.GetFiles(_run.Data, "*", SearchOption.AllDirectories), f => f.Contains("voice/download/", StringComparison.Ordinal));
        Assert.Equal(wav, File.ReadAllBytes(kept));

        // Every step's marker on the panel is green.
        for (int step = 1; step <= 4; step++)
        {
            Color32 marker = frame.GetPixel32(StepMarkerX, StepY(step));
            Assert.True(marker.g > 120 && marker.g > marker.r + 60 && marker.g > marker.b + 60, $"step {step} marker {marker}");
        }
    }

    [Fact]
    public void ARefusedUploadIsShownRedAndNothingIsDownloaded()
    {
        using VoiceHttpServer server = VoiceServer(refuseUploads: true);
        Texture2D frame = RunVoice("voice-failed", server, "[demo] voice upload failed");

        Assert.Equal(["POST /service/upload?dataType=byte HTTP/1.1"], server.Received().Select(r => r.Line));
        Assert.DoesNotContain(_run.Output.Lines, l => l.Contains("[demo] voice downloaded", StringComparison.Ordinal));
        // The recording's marker green, the upload's red, the two steps after it still grey.
        Color32 record = frame.GetPixel32(StepMarkerX, StepY(1));
        Assert.True(record.g > 120 && record.g > record.r + 60, $"record marker {record}");
        Color32 upload = frame.GetPixel32(StepMarkerX, StepY(2));
        Assert.True(upload.r > 140 && upload.r > upload.g + 80, $"upload marker {upload}");
        foreach (int step in new[] { 3, 4 })
        {
            Color32 waiting = frame.GetPixel32(StepMarkerX, StepY(step));
            Assert.True(Math.Abs(waiting.r - waiting.g) < 20 && waiting.r > 50 && waiting.r < 110, $"step {step} marker {waiting}");
        }
    }
}
