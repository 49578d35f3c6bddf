/*
 * Puts images on a local update server, asks for them through the UI facade and runs frames until
 * the callbacks have written their answers to _answers. The tests then compare those answers with
 * the server's request log, the facade's use counts and the files in the icon cache folder. The
 * server process is shared and is reset before each test, while the folder name is new for each
 * test, so neither URLs nor cached files carry over.
 */
using Client.App;
using Client.Script;
using Client.Tests.Update;
using Client.Update.Http;
using Engine;
using Engine.Rendering;
using OrvUI;

namespace Client.Tests.Script;

/// <summary>The UI facade's icon sprites fetched from the local update server into the icon cache.</summary>
[Collection("Engine")]
public sealed class IconLoaderTests : IDisposable
{
    private static readonly UpdateServerProcess Server = UpdateServerProcess.Shared;

    private readonly ScriptScope _s = new();
    private readonly List<string> _answers = [];
    /// <summary>
    /// The folder is part of the URL and so of the cache key; an icon left on disk by an earlier
    /// run cannot answer in place of a download and upset the request counts.
    /// </summary>
    private readonly string _folder = "icons-" + Guid.NewGuid().ToString("N")[..8] + "/";

    public IconLoaderTests()
    {
        Server.Reset();
        OrvUICSToLua.initilize();
    }

    public void Dispose()
    {
        _s.Dispose();
        UISupport.ResetForTests();
    }

    private static OrvUICSToLua UI => OrvUICSToLua.Instance!;

    private static byte[] Png(int width, int height) => new Texture2D(width, height).EncodeToPNG();

    private string Put(string name, byte[] bytes) => Server.Put(_folder + name, bytes);

    /// <summary>
    /// Each answer is recorded as the name given back, which the tests expect to be the URL, and
    /// the texture size, such as "=16x8", or "=nil" when there is no sprite.
    /// </summary>
    private void Ask(string url) =>
        UI.LoadSpriteByWWW(url, (name, sprite) => _answers.Add(name + "=" + (sprite == null ? "nil" : sprite.texture!.width + "x" + sprite.texture.height)));

    /// <summary>
    /// Cutting the server's base address off the URL leaves the path without its leading slash,
    /// which "GET /" supplies.
    /// </summary>
    private int Gets(string url) => Server.Requests().Count(r => r.StartsWith("GET /" + url[Server.Url.Length..], StringComparison.Ordinal));

    /// <summary>
    /// Returns at once if enough answers are already there. The limit is measured in real time,
    /// because the download runs outside the manual clock.
    /// </summary>
    private void PumpUntilAnswers(int count)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (_answers.Count < count)
        {
            if (watch.Elapsed.TotalSeconds > 30)
                throw new TimeoutException("No answer from the icon loader");
            // Replies of the download thread reach the main-thread queue; wait for one, bounded, then run a frame.
            if (MainThreadQueue.Current.PendingCount == 0)
                SpinWait.SpinUntil(() => MainThreadQueue.Current.PendingCount > 0, 5);
            _s.Frames(1);
        }
    }

    [Fact]
    public void MergedRequestsDownloadOnceCountEveryCallerAndTheCacheOutlivesASweep()
    {
        string url = Put("avatar.png", Png(16, 8));
        Ask(url);
        Ask(url);
        PumpUntilAnswers(2);
        Assert.Equal([url + "=16x8", url + "=16x8"], _answers);
        // Both calls were made before any frame ran, so the second joined the download of the
        // first.
        Assert.Equal(1, Gets(url));
        Assert.Equal(2, UI.IconUses(url));

        // The file is named by the digest of the whole URL.
        string file = Path.Combine(AppPath.RootPath, AppConfig.Instance.absIconPath, OrvUICSToLua.IconKey(url));
        Assert.True(File.Exists(file));

        // a further requester of an answer counts one use by the URL, and nothing else is downloaded
        UISupport.AddSpriteUse(url);
        Assert.Equal((3, 1), (UI.IconUses(url), Gets(url)));
        // Uses are added by URL but released by icon key. Two releases take the count from 3 to 1,
        // which is enough for the sweep to keep the sprite.
        UISupport.ReleaseSprite(OrvUICSToLua.IconKey(url));
        UISupport.ReleaseSprite(OrvUICSToLua.IconKey(url));
        UI.Sweep();
        Assert.Equal(1, UI.IconUses(url));
        UISupport.ReleaseSprite(OrvUICSToLua.IconKey(url));
        // One release more than there are uses: the count stops at 0 and does not go negative.
        UISupport.ReleaseSprite(OrvUICSToLua.IconKey(url));
        Assert.Equal(0, UI.IconUses(url));
        UI.Sweep();
        Assert.Equal(-1, UI.IconUses(url));

        // Swept, it comes back from the file at once, without a download.
        Ask(url);
        // No frame is run in between, so the callback was called inside Ask.
        Assert.Equal(url + "=16x8", _answers[^1]);
        Assert.Equal(1, Gets(url));
    }

    [Fact]
    public void TwoUrlsThatDifferOnlyInPunctuationKeepTheirOwnFiles()
    {
        // The images differ in size, so if both URLs mapped to one cache file, an answer would
        // show the wrong dimensions.
        string a = Put("a-1.png", Png(4, 4));
        string b = Put("a_1.png", Png(8, 8));
        Ask(a);
        Ask(b);
        PumpUntilAnswers(2);
        Assert.Contains(a + "=4x4", _answers);
        Assert.Contains(b + "=8x8", _answers);
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("truncated")]
    [InlineData("header only")]
    [InlineData("bytes")]
    [InlineData("bytes without a length")]
    [InlineData("pixels")]
    [InlineData("missing")]
    public void ABadIconAnswersEveryWaiterWithNilOnceAndLaterCallsAtOnce(string kind)
    {
        // The low caps make small inputs fail: 20,000 bytes exceed 4096, and a width of 65 is one
        // pixel over 64. The other kinds stay under the caps and fail as broken images or a
        // missing file.
        OrvUICSToLua.IconMaxBytes = 4096;
        OrvUICSToLua.IconMaxDimension = 64;
        string url = kind switch
        {
            "corrupt" => Put("bad.png", "\x89PNG not really a picture"u8.ToArray()),
            "truncated" => Put("cut.png", Png(32, 32)[..^40]),
            "header only" => Put("head.png", Png(32, 32)[..20]),
            "bytes" => Put("big.bin", new byte[20_000]),
            "bytes without a length" => Put("stream.bin", new byte[20_000]),
            "pixels" => Put("wide.png", Png(65, 2)),
            _ => Server.Url + _folder + "nothing.png",
        };
        // Without a declared length the size cannot be refused up front; the loader has to notice
        // the cap while the bytes come in, which the logged error below confirms.
        if (kind == "bytes without a length")
            Server.Fault("no-length", null, "/" + _folder);
        Ask(url);
        Ask(url);
        PumpUntilAnswers(2);
        Assert.Equal([url + "=nil", url + "=nil"], _answers);
        // The transfer stopped at the cap: nothing of the icon stays in the cache folder.
        string cached = Path.Combine(AppPath.RootPath, AppConfig.Instance.absIconPath, OrvUICSToLua.IconKey(url));
        Assert.False(File.Exists(cached) || File.Exists(cached + ".tmp"));
        if (kind == "bytes without a length")
            Assert.Contains(_s.Log.Errors, e => e.Contains("longer than 4096 bytes", StringComparison.Ordinal));
        // The third call is answered without a frame and without a second GET, so the failure is
        // remembered.
        Ask(url);
        Assert.Equal(url + "=nil", _answers[^1]);
        Assert.Equal(1, Gets(url));
        Assert.Equal(-1, UI.IconUses(url));
        Assert.NotEmpty(_s.Log.Errors);
    }
}
