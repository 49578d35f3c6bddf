/*
 * Draws small generated textures through an orthographic camera in a real window, then reads
 * pixels back to prove where the sprites landed. Each test sets the static EngineLoop.Host and
 * Clock, places a camera and sprites in the scene, steps the loop and saves a screenshot into a
 * temporary folder. The screenshot is reloaded as a texture and probed at points worked out from
 * the camera's scale. One test covers position, order and flipping on screen, the other a camera
 * whose output goes to a RenderTexture. The engine is reset before and after each test because the
 * loop's state is static.
 */
using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>Draws sprite renderers through a camera in a real window and checks the screenshot's pixels.</summary>
[Collection("Window")]
public sealed class SpriteWindowTests : IDisposable
{
    /// <summary>
    /// A fresh GUID for each test instance keeps one run's screenshots from being mistaken for
    /// another's, and lets Dispose delete the whole folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "sprite-window-" + Guid.NewGuid().ToString("N"));

    static readonly Color32 Background = new(20, 20, 40, 255);
    static readonly Color32 Red = new(230, 30, 30, 255);
    static readonly Color32 Blue = new(30, 60, 230, 255);

    public SpriteWindowTests()
    {
        Directory.CreateDirectory(_folder);
        EngineRuntime.ResetForTests();
    }

    public void Dispose()
    {
        EngineRuntime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Compares red, green and blue only, each within the tolerance inclusive; alpha is ignored. At
    /// 24, Background and black still differ, but only through blue: 40 against 0.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    /// <summary>
    /// The pivot at the middle makes position the sprite's centre, and 16 pixels a unit sets its
    /// size: a 32x16 texture spans 2x1 units, a 4x4 one a quarter unit each way.
    /// </summary>
    static SpriteRenderer Add(string name, Texture2D texture, Vector3 position, int order)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 16f);
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void SpritesShowWhereTheCameraSeesThemInSortingOrderAndFlipped()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 600, "Sprite window test") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();
        var eye = new SceneObject("Main Camera");
        eye.transform.position = new Vector3(0, 0, -10);
        Camera camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        // Half the view's height in units: 6 units over 600 rows gives 100 window pixels a unit,
        // with the world origin at pixel (400, 300).
        camera.orthographicSize = 3f;

        // 32x16: red on the left half, blue on the right; 16 pixels a unit, 100 window pixels a unit.
        var halves = new Texture2D(32, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
                halves.SetPixel(x, y, x < 16 ? Red : Blue);
        halves.Apply();
        var solid = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                solid.SetPixel(x, y, Red);
        solid.Apply();

        Add("halves", halves, new Vector3(-1.5f, 0, 0), 0);
        Add("flipped", halves, new Vector3(1.5f, 0, 0), 0).flipX = true;
        // Order 1 against 0 decides the overlap, as all three sprites share z 0.
        Add("patch", solid, new Vector3(1f, 0, 0), 1);

        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        string shot = Path.Combine(_folder, "sprites.png");
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        // "halves" covers x 150..350 and y 250..350 (window pixels, bottom-left origin): red, then blue.
        Assert.True(Near(frame.GetPixel32(200, 300), Red), frame.GetPixel32(200, 300).ToString());
        Assert.True(Near(frame.GetPixel32(300, 300), Blue), frame.GetPixel32(300, 300).ToString());
        Assert.True(Near(frame.GetPixel32(100, 300), Background), frame.GetPixel32(100, 300).ToString());
        // "flipped" covers x 450..650 blue then red; the 25-pixel red "patch" sorts in front of its blue half.
        Assert.True(Near(frame.GetPixel32(470, 300), Blue), frame.GetPixel32(470, 300).ToString());
        Assert.True(Near(frame.GetPixel32(620, 300), Red), frame.GetPixel32(620, 300).ToString());
        Assert.True(Near(frame.GetPixel32(500, 300), Red), frame.GetPixel32(500, 300).ToString());
        // Same column as the probe before it, but the patch spans only y 287.5 to 312.5, so row
        // 320 shows the flipped sprite's blue half again.
        Assert.True(Near(frame.GetPixel32(500, 320), Blue), frame.GetPixel32(500, 320).ToString());
        Assert.True(Near(frame.GetPixel32(550, 400), Background), frame.GetPixel32(550, 400).ToString());
    }

    [Fact]
    public void ACameraWithATargetTextureRendersItsSpritesThereAndNotOnTheScreen()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 600, "Sprite target test") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();
        var eye = new SceneObject("Offscreen");
        eye.transform.position = new Vector3(0, 0, -10);
        Camera camera = eye.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 3f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Black rather than the window's ClearColor, so an empty corner of the target shows that
        // this camera's own clear ran.
        camera.backgroundColor = Color.black;
        var target = new RenderTexture(400, 300, 24);
        camera.targetTexture = target;
        var solid = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                solid.SetPixel(x, y, Red);
        solid.Apply();
        Add("patch", solid, Vector3.zero, 0).transform.localScale = new Vector3(8f, 8f, 1f);

        EngineLoop.Step();
        camera.Render();
        // ReadPixels is given no source and reads the active target, so this must come before it;
        // it is set back to null once the pixels are copied.
        RenderTexture.active = target;
        var pixels = new Texture2D(400, 300);
        pixels.ReadPixels(new Rect(0, 0, 400, 300), 0, 0);
        RenderTexture.active = null;
        string shot = Path.Combine(_folder, "screen.png");
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        // The 2-unit patch is 200 window pixels wide, drawn at half size into the 400x300 target.
        Assert.True(Near(pixels.GetPixel32(200, 150), Red), pixels.GetPixel32(200, 150).ToString());
        // At 50 pixels a unit the patch covers x 150 to 250 and y 100 to 200 of the target,
        // leaving this corner to the clear colour.
        Assert.True(Near(pixels.GetPixel32(20, 20), new Color32(0, 0, 0, 255)), pixels.GetPixel32(20, 20).ToString());
        // A patch drawn on screen would cover the window's centre in red, so Background here shows
        // it went to the target alone.
        Assert.True(Near(frame.GetPixel32(400, 300), Background), frame.GetPixel32(400, 300).ToString());
    }
}
