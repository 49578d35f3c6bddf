/*
 * Runs captures and the gallery picker through the script interface, with a HeadlessBackend as the
 * screen and a DesktopGallery rooted in the test's own storage folder. Captures need several
 * frames to finish; afterwards the tests compare the file in the share folder, the gallery copy
 * and the picture carried by event 930 (screen) or 942 (camera). Picks are fed to the gallery
 * beforehand and reach the Lua function onPicked one frame later, which notes them in the table
 * picked. Other tests call TextureCut directly to check its rounding.
 */
using System.Diagnostics;
using Client.Sdk;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>
/// Screen and camera captures into the share folder and the gallery, with their events, and the gallery picker, on
/// a headless screen of 64 x 48 pixels cleared to one colour.
/// </summary>
[Collection("Engine")]
public sealed class ScreenshotGalleryTests : IDisposable
{
    private readonly SdkScope _sdk = new();
    /// <summary>
    /// Clearing to pure blue gives screen captures a known colour, distinct from the red and green
    /// used for the share camera.
    /// </summary>
    private readonly HeadlessBackend _screen = new(64, 48) { ClearColor = new Color(0f, 0f, 1f, 1f) };
    private readonly DesktopGallery _gallery = new();

    public ScreenshotGalleryTests()
    {
        EngineLoop.Host = _screen;
        _gallery.Root = Path.Combine(Application.persistentDataPath, "Gallery");
        SdkServices.Gallery = _gallery;
        // Each pick is stored as one line of four fields split by spaces: format, base64 length,
        // width x height, and pivot x,y. A 30 x 10 picture gives "png", its length, "30x10" and
        // "15,5".
        _sdk.S.Run("""
            picked = {}
            function onPicked(format, base64, sprite)
              picked[#picked + 1] = format .. ' ' .. #base64 .. ' ' .. sprite.texture.width .. 'x' .. sprite.texture.height
                .. ' ' .. tostring(sprite.pivot.x) .. ',' .. tostring(sprite.pivot.y)
            end
            """);
    }

    public void Dispose()
    {
        // The loop lets go of the host before the backend is disposed, so no later frame can draw
        // on a disposed screen.
        EngineLoop.Host = null;
        _screen.Dispose();
        _sdk.Dispose();
    }

    private static string Share(string relative) => Path.Combine(Application.persistentDataPath, "shareImg", relative);

    /// <summary>
    /// The "i " after the code closes the number, so a longer code with the same beginning would
    /// not match.
    /// </summary>
    private string[] Events(string code) => [.. _sdk.Calls().Where(c => c.StartsWith(code + "i ", StringComparison.Ordinal))];

    private static Texture2D Picture(string base64) => Texture2D.FromImageBytes(Convert.FromBase64String(base64))!;

    /// <summary>
    /// JPEG is lossy, so each channel may differ by 8. The limits are clamped to the byte range: an
    /// expected 0 accepts 0 to 8, and 255 accepts 247 to 255. Alpha is not compared.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual)
    {
        Assert.InRange(actual.r, Math.Max(0, expected.r - 8), Math.Min(255, expected.r + 8));
        Assert.InRange(actual.g, Math.Max(0, expected.g - 8), Math.Min(255, expected.g + 8));
        Assert.InRange(actual.b, Math.Max(0, expected.b - 8), Math.Min(255, expected.b + 8));
    }

    [Fact]
    public void AScreenCaptureForTheSocialNetworkSavesTheFrameAndSendsItWithItsPath()
    {
        // The last argument chooses the target: 3 leads to event 930 here, whereas 12 in the next
        // test leads to the WhatsApp call.
        _sdk.S.Run("OrvSDKCSToLua.StartScreen('result', '', 'round1', 3)");
        _sdk.Frames(4);
        string path = ScreenshotGalleryHelper.ShareRoot + "/result/round1.jpg";
        Texture2D file = Texture2D.FromImageBytes(File.ReadAllBytes(path))!;
        Assert.Equal((64, 48), (file.width, file.height));
        AssertNear(new Color32(0, 0, 255, 255), file.GetPixel32(10, 10));
        Assert.True(File.Exists(Path.Combine(_gallery.Root, "RylTeenPatti", "round1.jpg")));
        // The event splits into its code, the base64 picture and the path, so parts[2] is the path
        // in the share folder. Event 942 has the same layout but carries the gallery path.
        string[] parts = Assert.Single(Events("930")).Split(' ');
        Assert.Equal(path, parts[2]);
        AssertNear(new Color32(0, 0, 255, 255), Picture(parts[1]).GetPixel32(60, 40));
        Assert.Contains(_sdk.S.Log.Lines, l => l.Message == "Media save result: True " + Path.Combine(_gallery.Root, "RylTeenPatti", "round1.jpg"));
    }

    [Fact]
    public void AScreenCaptureForWhatsAppSharesTheFileAndSendsNoEvent()
    {
        using var java = new FakeJavaVm();
        // The fake Java class has to answer whatsAppShareImage before the capture runs; the first
        // recorded argument is then the path of the saved file.
        java.Class(OrvShareScript.HostClassName(OrvShareScript.HostClass)).Returns("whatsAppShareImage", null);
        _sdk.S.Run("OrvSDKCSToLua.StartScreen('result', '', 'round2', 12)");
        _sdk.Frames(4);
        Assert.Equal(ScreenshotGalleryHelper.ShareRoot + "/result/round2.jpg", Assert.Single(java.CallsOf("whatsAppShareImage")).Args[0]);
        Assert.Empty(Events("930"));
    }

    /// <summary>
    /// The camera is found by its name. Without uiSize the object gets no RectTransform, a
    /// difference that StartBackScreenToCamera depends on.
    /// </summary>
    private static Camera ShareCamera(Color background, Vector2? uiSize = null)
    {
        var go = new SceneObject(OrvShareScript.ShareCameraName);
        if (uiSize is Vector2 size)
            go.AddComponent<RectTransform>().sizeDelta = size;
        var camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return camera;
    }

    /// <summary>
    /// The same camera is captured in two sizes: StartBackScreen takes the screen's 64 x 48, while
    /// StartBackScreenToCamera takes the 20 x 10 of the RectTransform.
    /// </summary>
    [Theory]
    [InlineData("StartBackScreen", 64, 48)]
    [InlineData("StartBackScreenToCamera", 20, 10)]
    public void ACameraCaptureSendsTheCameraPictureWithItsGalleryPath(string operation, int width, int height)
    {
        ShareCamera(new Color(1f, 0f, 0f, 1f), new Vector2(20, 10));
        _sdk.S.Run($"OrvSDKCSToLua.{operation}('cam', '', 'seat')");
        _sdk.Frames(4);
        string[] parts = Assert.Single(Events("942")).Split(' ');
        Assert.Equal(Path.Combine(_gallery.Root, "RylTeenPatti", "seat.jpg"), parts[2]);
        Texture2D sent = Picture(parts[1]);
        Assert.Equal((width, height), (sent.width, sent.height));
        AssertNear(new Color32(255, 0, 0, 255), sent.GetPixel32(width / 2, height / 2));
        // The event and the file must hold the same bytes, so the picture is not encoded
        // differently for the two.
        Assert.Equal(Convert.FromBase64String(parts[1]), File.ReadAllBytes(ScreenshotGalleryHelper.ShareRoot + "/cam/seat.jpg"));
        // The capture draws into a render texture and must not leave it active, or later drawing
        // and pixel reads would use the wrong target.
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void WithoutTheShareCameraOrItsUiTransformACameraCaptureDoesNothing()
    {
        // The first call finds no camera at all; the second finds one without a RectTransform.
        // Neither may send an event or even create the share folder.
        _sdk.S.Run("OrvSDKCSToLua.StartBackScreen('cam', '', 'a')");
        ShareCamera(new Color(1f, 0f, 0f, 1f));
        _sdk.S.Run("OrvSDKCSToLua.StartBackScreenToCamera('cam', '', 'b')");
        _sdk.Frames(4);
        Assert.Empty(Events("942"));
        Assert.False(Directory.Exists(ScreenshotGalleryHelper.ShareRoot));
    }

    [Fact]
    public void AFailedGallerySaveStillSendsTheEventWithAnEmptyPath()
    {
        // A plain file where the gallery folder should be makes saving fail, while the capture
        // itself still works.
        File.WriteAllText(Path.Combine(Application.persistentDataPath, "not-a-folder"), "");
        _gallery.Root = Path.Combine(Application.persistentDataPath, "not-a-folder");
        ShareCamera(new Color(1f, 0f, 0f, 1f));
        _sdk.S.Run("OrvSDKCSToLua.StartBackScreen('cam', '', 'seat')");
        _sdk.Frames(4);
        // The trailing space is the separator before the empty path, so scripts still receive
        // three fields.
        Assert.EndsWith(" ", Assert.Single(Events("942")), StringComparison.Ordinal);
        Assert.Contains(_sdk.S.Log.Lines, l => l.Message == "Media save result: False ");
    }

    /// <summary>
    /// The cases cover parent steps, nested names, a backslash and empty names, for the folder as
    /// well as the file.
    /// </summary>
    [Theory]
    [InlineData("..", "x")]
    [InlineData("../outside", "x")]
    [InlineData("a/b", "x")]
    [InlineData("", "x")]
    [InlineData("cam", "../../escaped")]
    [InlineData("cam", "a\\b")]
    [InlineData("cam", "")]
    public void NamesThatAreNotSingleNamesUnderTheShareFolderAreRefused(string folder, string file)
    {
        // A valid new folder name would have led to this old content being cleaned away. Its
        // survival shows that the names are checked before anything is deleted.
        Directory.CreateDirectory(Share("old"));
        File.WriteAllText(Share("old/keep.jpg"), "x");
        ShareCamera(new Color(1f, 0f, 0f, 1f));
        // Backslashes are doubled because the names are placed in Lua string literals; otherwise
        // Lua would read the \b in a\b as an escape and the test would try another name.
        string args = $"'{folder.Replace("\\", "\\\\", StringComparison.Ordinal)}', '', '{file.Replace("\\", "\\\\", StringComparison.Ordinal)}'";
        _sdk.S.Run($"OrvSDKCSToLua.StartBackScreen({args}) OrvSDKCSToLua.StartScreen({args}, 3)");
        _sdk.Frames(4);
        Assert.Empty(Events("942"));
        Assert.Empty(Events("930"));
        Assert.True(File.Exists(Share("old/keep.jpg")));
        // Searches the entire storage folder, gallery included, so a picture written outside the
        // share folder under one of these names would be noticed too.
        Assert.DoesNotContain(Directory.GetFiles(Application.persistentDataPath, "*.jpg", SearchOption.AllDirectories)
, f => !f.StartsWith(Share("old"), StringComparison.Ordinal));
        Assert.Contains(_sdk.S.Log.Errors, e => e.StartsWith("Capture refused", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewCaptureFolderCleansTheShareFolderButTheRetainedFolderAndNeverFollowsALink()
    {
        // The share folder gets a nested folder, a folder to retain, a loose file and a link to a
        // folder outside. After the capture into "new", only "kept" and "new" may remain, and the
        // link must be gone while the file behind it still exists.
        string outside = Path.Combine(Application.persistentDataPath, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "precious.txt"), "x");
        Directory.CreateDirectory(Share("old/deep"));
        File.WriteAllText(Share("old/deep/a.jpg"), "x");
        Directory.CreateDirectory(Share("kept"));
        File.WriteAllText(Share("kept/b.jpg"), "x");
        File.WriteAllText(Share("loose.jpg"), "x");
        Directory.CreateSymbolicLink(Share("link"), outside);
        ShareCamera(new Color(1f, 0f, 0f, 1f));

        _sdk.S.Run("OrvSDKCSToLua.StartBackScreen('new', 'kept', 'one')");
        _sdk.Frames(4);
        Assert.Equal(["kept", "new"], Directory.GetFileSystemEntries(ScreenshotGalleryHelper.ShareRoot).Select(p => Path.GetFileName(p)!).Order().ToArray());
        Assert.True(File.Exists(Share("kept/b.jpg")));
        Assert.True(File.Exists(Path.Combine(outside, "precious.txt")));

        // The same folder again: nothing is cleaned and a file of the same name is replaced.
        File.WriteAllText(Share("new/other.jpg"), "x");
        byte[] first = File.ReadAllBytes(Share("new/one.jpg"));
        _sdk.Frames(1);
        // Destroy takes effect with a frame, so one is run before a second camera of the same name
        // is made; otherwise the lookup by name could still find the red one.
        EngineObject.Destroy(SceneObject.Find(OrvShareScript.ShareCameraName));
        _sdk.Frames(1);
        ShareCamera(new Color(0f, 1f, 0f, 1f));
        _sdk.S.Run("OrvSDKCSToLua.StartBackScreen('new', 'kept', 'one')");
        _sdk.Frames(4);
        Assert.True(File.Exists(Share("new/other.jpg")));
        // The second capture is green, so unequal bytes show that the file was really replaced and
        // not left from the first capture.
        Assert.NotEqual(first, File.ReadAllBytes(Share("new/one.jpg")));
        Assert.Equal(2, Events("942").Length);
    }

    /// <summary>
    /// Each side is multiplied by the factor and cut to a whole number, but is at least 1. So 4 x 2
    /// at 0.5 gives 2 x 1, 4 x 2 at 0.01 gives 1 x 1, and 3 x 1 just below 1 gives 2 x 1.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 0.5f, 2, 1)]
    [InlineData(4, 2, 0.01f, 1, 1)]
    [InlineData(41, 20, 256f / 41, 255, 124)]
    [InlineData(3, 3, 1f, 3, 3)]
    [InlineData(3, 1, 0.9999999f, 2, 1)]
    public void TextureCutPicksNearestSourcePixelsInsideThePicture(int width, int height, float factor, int cutWidth, int cutHeight)
    {
        var source = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            // Red holds the column number, so a pixel in the result tells which source column it
            // was taken from. The source alpha of 0.25 lets the later check show that the cut is
            // opaque.
            for (int x = 0; x < width; x++)
                source.SetPixel(x, y, new Color(x / 255f, y / 255f, 0.5f, 0.25f));
        }
        Texture2D cut = OrvShareScript.TextureCut(source, factor)!;
        Assert.NotSame(source, cut);
        Assert.Equal((cutWidth, cutHeight), (cut.width, cut.height));
        Color32 last = cut.GetPixel32(cutWidth - 1, cutHeight - 1);
        // The source column is the target column divided by the factor, rounded down. At 0.5,
        // target column 1 reads column 2; at 256/41, target column 254 reads column 40, the last
        // one of 41.
        Assert.Equal((int)((cutWidth - 1) * (1f / factor)), last.r);
        Assert.Equal(255, last.a);
        if (width == 4 && factor == 0.5f)
            Assert.Equal([0, 2], new[] { cut.GetPixel32(0, 0).r, cut.GetPixel32(1, 0).r }.Select(v => (int)v));
    }

    /// <summary>
    /// No texture gives null, but a factor of zero or less returns the source object itself, so a
    /// caller must not assume that it owns a new texture.
    /// </summary>
    [Fact]
    public void TextureCutOfNoTextureOrAFactorOfZeroOrLessCutsNothing()
    {
        var source = new Texture2D(2, 2);
        Assert.Null(OrvShareScript.TextureCut(null, 2f));
        Assert.Same(source, OrvShareScript.TextureCut(source, 0f));
        Assert.Same(source, OrvShareScript.TextureCut(source, -1f));
    }

    /// <summary>
    /// The content is PNG whatever the name says, so the AVATAR.JPG and .bmp cases show that
    /// decoding goes by the bytes.
    /// </summary>
    private string PictureFile(string name, int width, int height)
    {
        string path = Path.Combine(Application.persistentDataPath, name);
        File.WriteAllBytes(path, new Texture2D(width, height).EncodeToPNG());
        return path;
    }

    /// <summary>
    /// The longer side is fitted to the limit: 300 x 150 at 256 becomes 256 x 128, and 100 x 50 at
    /// 64 becomes 64 x 32. The extension is matched without regard to case, and the result is PNG
    /// for each of these names.
    /// </summary>
    [Theory]
    [InlineData("avatar.png", 256, 41, 20, "png 255x124")]
    [InlineData("AVATAR.JPG", 256, 300, 150, "png 256x128")]
    [InlineData("avatar.Heic.bmp", 64, 100, 50, "png 64x32")]
    [InlineData("avatar.png", 512, 30, 10, "png 30x10")]
    public void APickedPictureReachesTheHandlerScaledAsPngAndSprite(string name, int maxSize, int width, int height, string expected)
    {
        _gallery.Feed(PictureFile(name, width, height));
        _sdk.S.Run($"OrvSDKCSToLua.OpenAlbum({maxSize}, onPicked)");
        _sdk.Frames(1);
        string[] answer = ((string)_sdk.S.Eval("picked[1]")!).Split(' ');
        Assert.Equal(expected, answer[0] + " " + answer[2]);
        // The pivot sits at the centre (the sprite gives it in pixels).
        string[] size = answer[2].Split('x');
        // Half of 255x124 is "127.5,62". The invariant culture keeps the decimal point, matching
        // Lua's output on machines whose locale writes a comma.
        Assert.Equal(string.Join(',', size.Select(v => (int.Parse(v) / 2.0).ToString(System.Globalization.CultureInfo.InvariantCulture))), answer[3]);
        Assert.Equal("image/*", _gallery.LastMimeType);
    }

    /// <summary>
    /// Null stands for a cancelled pick. The .gif and the name without extension hold valid PNG
    /// bytes, so they are turned down by name, whereas broken.png fails on its content and
    /// missing.png does not exist.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("picture.gif")]
    [InlineData("picture")]
    [InlineData("broken.png")]
    [InlineData("missing.png")]
    public void ACancelledPickOrAFileThatIsNoPictureEndsSilently(string? name)
    {
        string? path = name == null ? null : Path.Combine(Application.persistentDataPath, name);
        if (name is "picture.gif" or "picture")
            File.WriteAllBytes(path!, new Texture2D(4, 4).EncodeToPNG());
        if (name == "broken.png")
            File.WriteAllText(path!, "not a picture");
        _gallery.Feed(path);
        _sdk.S.Run("OrvSDKCSToLua.OpenAlbum(256, onPicked)");
        _sdk.Frames(1);
        Assert.Equal(0L, Convert.ToInt64(_sdk.S.Eval("#picked")));
        // The path is logged before it is judged, and a null path adds nothing to the text, so a
        // cancelled pick logs the bare prefix.
        Assert.Contains(_sdk.S.Log.Lines, l => l.Message == "Image path: " + path);
    }

    [Fact]
    public void APickAnsweredOnAnotherThreadReachesTheHandlerOnTheMainThread()
    {
        var slow = new ThreadedGallery(_gallery);
        SdkServices.Gallery = slow;
        _gallery.Feed(PictureFile("late.png", 8, 8));
        _sdk.S.Run("OrvSDKCSToLua.OpenAlbum(8, onPicked)");
        // Joining proves that the picker has already answered; the table is still empty because
        // the answer waits for a frame on the main thread.
        slow.Worker!.Join();
        Assert.Equal(0L, Convert.ToInt64(_sdk.S.Eval("#picked")));
        _sdk.Frames(1);
        Assert.StartsWith("png ", (string)_sdk.S.Eval("picked[1]")!, StringComparison.Ordinal);
    }

    /// <summary>A gallery whose picker answers from a worker thread.</summary>
    private sealed class ThreadedGallery(DesktopGallery inner) : IGallery
    {
        /// <summary>
        /// Null until PickImage has been called; the test joins this thread to know that the answer
        /// was given.
        /// </summary>
        public Thread? Worker { get; private set; }

        public void PickImage(string title, string mimeType, Action<string?> onPicked)
        {
            Worker = new Thread(() => inner.PickImage(title, mimeType, onPicked));
            Worker.Start();
        }

        /// <summary>
        /// Loading and saving stay on the caller's thread; the pick alone is moved to a worker.
        /// </summary>
        public Texture2D? LoadImageAtPath(string path, int maxSize) => inner.LoadImageAtPath(path, maxSize);

        public void SaveImageToGallery(Texture2D texture, string album, string fileName, Action<bool, string> onSaved) =>
            inner.SaveImageToGallery(texture, album, fileName, onSaved);
    }
}
