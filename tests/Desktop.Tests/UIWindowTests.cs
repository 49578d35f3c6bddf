/*
 * Builds small canvases in a real 800x600 window, steps the engine with a still clock, and reads
 * colours back from a saved screenshot. Place puts elements at positions counted from the parent's
 * lower-left corner, and frame pixels count from the bottom too, so under the canvas a layout
 * number can be compared directly with a pixel. Solid and Framed make the test pictures, while
 * Near and CountNear judge the result with some tolerance. The screenshots go to a temporary
 * folder that lives as long as the test instance.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>Lays out a small UI screen in a real window, takes a screenshot and checks chosen pixels.</summary>
[Collection("Window")]
public sealed class UIWindowTests : IDisposable
{
    /// <summary>
    /// A fresh name for each instance, so runs side by side cannot overwrite or delete each other's
    /// screenshots.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ui-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The colours lie much further apart than Near's tolerance, so a sampled pixel can match just
    /// one of them.
    /// </summary>
    static readonly Color32 Background = new(20, 20, 40, 255);
    static readonly Color32 Red = new(230, 30, 30, 255);
    static readonly Color32 Blue = new(30, 60, 230, 255);
    static readonly Color32 Green = new(30, 200, 60, 255);
    static readonly Color32 Yellow = new(240, 220, 40, 255);

    public UIWindowTests()
    {
        Directory.CreateDirectory(_folder);
        EngineRuntime.ResetForTests();
    }

    public void Dispose()
    {
        EngineRuntime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        // Four bytes a pixel in the order red, green, blue, alpha, so 4x4 needs 64 bytes.
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = c.r;
            px[i + 1] = c.g;
            px[i + 2] = c.b;
            px[i + 3] = c.a;
        }
        t.SetRawData(px);
        return t;
    }

    // 32x32: an 8-pixel blue frame around a green centre.
    static Texture2D Framed()
    {
        var t = new Texture2D(32, 32);
        // Columns and rows 8 to 23 are green, a 16x16 centre; the outer 8 on every side match the
        // sprite border given in the test.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, x < 8 || y < 8 || x >= 24 || y >= 24 ? Blue : Green);
        t.Apply();
        return t;
    }

    /// <summary>
    /// With anchors and pivot at zero, the position is the lower-left corner and sizeDelta the full
    /// size. The RectTransform is added before T, so the component finds its rectangle in place.
    /// </summary>
    static T Place<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// The upper bounds are excluded, so (20, 480, 380, 560) covers exactly a box of 360x80.
    /// </summary>
    static int CountNear(Texture2D frame, int x0, int y0, int x1, int y1, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(frame.GetPixel32(x, y)))
                    n++;
        return n;
    }

    /// <summary>
    /// Compares channel by channel, up to and including the tolerance, and ignores alpha.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void ScreenOfImagesTextsAndAClippedListShowsTheRightPixels()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 600, "UI window test") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Transform root = canvas.transform;

        Image plain = Place<Image>(root, "Image", 20, 20, 100, 100);
        plain.sprite = Sprite.Create(Solid(4, 4, Red), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));

        // Covers x 150 to 450 and y 20 to 120. The 8-pixel border stays, so the centre must
        // stretch from 16x16 to 284x84.
        Image sliced = Place<Image>(root, "Sliced", 150, 20, 300, 100);
        sliced.sprite = Sprite.Create(Framed(), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(8, 8, 8, 8));
        sliced.type = Image.Type.Sliced;

        Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");
        Text english = Place<Text>(root, "English", 20, 480, 360, 80);
        english.font = font;
        english.fontSize = 56;
        english.text = "Hello UI";
        Text chinese = Place<Text>(root, "Chinese", 420, 480, 360, 80);
        chinese.font = font;
        chinese.fontSize = 56;
        chinese.text = "你好世界";

        RectMask2D viewport = Place<RectMask2D>(root, "Viewport", 500, 150, 200, 115);
        var contentObj = new SceneObject("Content", viewport.transform);
        var content = contentObj.AddComponent<RectTransform>();
        // Hangs the content from the viewport's top edge at full width, 300 high, so it reaches
        // from y = 265 down to -35, far past the viewport's bottom at 150.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = new Vector2(0f, 300f);
        var column = contentObj.AddComponent<VerticalLayoutGroup>();
        column.spacing = 10f;
        // Six rows of 40 and five gaps of 10 make 290 of the 300. Without expansion the spare 10
        // is not shared out, so row k has its top at 265 - 50k, which the checks below rely on.
        column.childForceExpandHeight = false;
        for (int i = 0; i < 6; i++)
        {
            var row = new SceneObject("Row" + i, content);
            row.AddComponent<RectTransform>();
            row.AddComponent<LayoutElement>().preferredHeight = 40f;
            row.AddComponent<Image>().color = Yellow;
        }

        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        string shot = Path.Combine(_folder, "ui.png");
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        // The sampled positions hold only if a screenshot pixel is a window pixel.
        Assert.Equal((800, 600), (frame.width, frame.height));

        // Plain image.
        Assert.True(Near(frame.GetPixel32(70, 70), Red), frame.GetPixel32(70, 70).ToString());
        Assert.True(Near(frame.GetPixel32(10, 10), Background));
        // Sliced image: the 8-pixel frame keeps its width at the corners and edges, the centre stretches.
        Assert.True(Near(frame.GetPixel32(153, 23), Blue), frame.GetPixel32(153, 23).ToString());
        Assert.True(Near(frame.GetPixel32(300, 23), Blue), frame.GetPixel32(300, 23).ToString());
        Assert.True(Near(frame.GetPixel32(300, 70), Green), frame.GetPixel32(300, 70).ToString());
        // Tells slicing from plain stretching: scaled as a whole, the left frame would be 8 / 32 *
        // 300 = 75 wide and this point, 50 in, would be blue.
        Assert.True(Near(frame.GetPixel32(200, 70), Green), frame.GetPixel32(200, 70).ToString());
        Assert.True(Near(frame.GetPixel32(155, 70), Blue), frame.GetPixel32(155, 70).ToString());
        // Four pixels in from the right edge at 450, inside the frame that starts at 442.
        Assert.True(Near(frame.GetPixel32(446, 70), Blue), frame.GetPixel32(446, 70).ToString());
        // Texts: bright glyph pixels inside their boxes, none in a gap between them.
        int englishInk = CountNear(frame, 20, 480, 380, 560, c => c.r > 200 && c.g > 200 && c.b > 200);
        int chineseInk = CountNear(frame, 420, 480, 780, 560, c => c.r > 200 && c.g > 200 && c.b > 200);
        Assert.True(englishInk > 300, $"English text: {englishInk} bright pixels");
        Assert.True(chineseInk > 600, $"Chinese text: {chineseInk} bright pixels");
        // The boxes end at 380 and begin at 420, so ink here would mean that a text ran out of its
        // box.
        Assert.Equal(0, CountNear(frame, 385, 480, 415, 560, c => c.r > 200 && c.g > 200 && c.b > 200));
        // Clipped list (rows of 40 with gaps of 10 from the top of a viewport 150..265): the third row is cut at the
        // viewport's bottom edge, and nothing of the rows shows below it, where they would run on.
        Assert.True(Near(frame.GetPixel32(600, 245), Yellow), frame.GetPixel32(600, 245).ToString());
        // The gap between the first row (225 to 265) and the second (175 to 215).
        Assert.True(Near(frame.GetPixel32(600, 220), Background), frame.GetPixel32(600, 220).ToString());
        Assert.True(Near(frame.GetPixel32(600, 195), Yellow), frame.GetPixel32(600, 195).ToString());
        Assert.True(Near(frame.GetPixel32(600, 155), Yellow), frame.GetPixel32(600, 155).ToString());
        // Belongs to the third row, 125 to 165, but lies below the viewport's edge at 150, so it
        // must be clipped.
        Assert.True(Near(frame.GetPixel32(600, 146), Background), frame.GetPixel32(600, 146).ToString());
        // Unclipped, the rest of the third row, the whole fourth (75 to 115) and the top of the
        // fifth would show in this area.
        Assert.Equal(0, CountNear(frame, 500, 60, 700, 148, c => Near(c, Yellow)));
        // Eight images and two texts are on screen, so the limit is below one draw for each and
        // needs some of them to share.
        Assert.True(window.DrawCallsLastFrame <= 8, $"{window.DrawCallsLastFrame} draw calls");
    }

    [Fact]
    public void RawImageShowsARenderTextureTheRightWayUp()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(800, 600, "UI render texture test") { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();
        // Red, with a blue square in its top-left corner (texture rows count from the bottom).
        var picture = new Texture2D(64, 64);
        // Marking a single corner makes a flip in either direction visible.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                picture.SetPixel(x, y, x < 16 && y >= 48 ? Blue : Red);
        picture.Apply();
        var target = new RenderTexture(64, 64, 16);
        Graphics.Blit(picture, target);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        // Shows the 64x64 target at twice its size, x 600 to 728 and y 400 to 528, so the blue
        // square should fill x 600 to 632 and y 496 to 528.
        RawImage view = Place<RawImage>(canvas.transform, "View", 600, 400, 128, 128);
        view.texture = target;
        // An ordinary image placed after the render texture, to show that drawing carries on
        // correctly behind it.
        Image after = Place<Image>(canvas.transform, "After", 20, 20, 50, 50);
        after.color = Yellow;

        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        string shot = Path.Combine(_folder, "rt.png");
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;

        Assert.True(Near(frame.GetPixel32(610, 518), Blue), frame.GetPixel32(610, 518).ToString());
        Assert.True(Near(frame.GetPixel32(700, 450), Red), frame.GetPixel32(700, 450).ToString());
        // The blue square would be here, and not at (610, 518), if the texture were shown upside
        // down.
        Assert.True(Near(frame.GetPixel32(610, 410), Red), frame.GetPixel32(610, 410).ToString());
        Assert.True(Near(frame.GetPixel32(590, 450), Background), frame.GetPixel32(590, 450).ToString());
        Assert.True(Near(frame.GetPixel32(40, 40), Yellow), frame.GetPixel32(40, 40).ToString());
    }
}
