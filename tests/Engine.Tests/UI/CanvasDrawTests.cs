/*
 * Checks what a canvas sends to the backend: window positions, batching, order, clipping, tint and
 * texture. Each test builds a small canvas, runs Frame() and reads the recorded mesh commands
 * through Meshes(), so no real window is needed. Canvas units have y up and window pixels y down,
 * which turns a canvas height y into 600 - y in the expected rectangles. Vertex counts show how
 * many images went into a call, at six for a plain image.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class CanvasDrawTests : UITestBase
{
    /// <summary>
    /// Without Recording there would be no commands to look at. The size fixes the numbers expected
    /// below.
    /// </summary>
    private readonly HeadlessBackend _backend = new(800, 600) { Recording = true };

    public CanvasDrawTests()
    {
        EngineLoop.Host = _backend;
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Copies the mesh commands of the last frame into a list of their own and leaves out commands
    /// of other kinds.
    /// </summary>
    private List<DrawCommand> Meshes() => _backend.Commands.Where(c => c.Kind == DrawCommandKind.Mesh).ToList();

    [Fact]
    public void OverlayGraphicsDrawInWindowPixelsWithYDown()
    {
        Canvas canvas = MakeCanvas();
        Image image = Box(canvas.transform, "Box", new Vector2(10f, 20f), new Vector2(100f, 50f));
        image.color = Color.red;

        Frame();

        DrawCommand mesh = Assert.Single(Meshes());
        // An image without a sprite has no texture and is drawn in plain colour.
        Assert.Null(mesh.Texture);
        // Bottom-left (10, 20) in canvas units is 20 pixels above the window's bottom edge.
        Assert.Equal(Rect.MinMaxRect(10f, 530f, 110f, 580f), mesh.Destination);
        // One rectangle sent as two triangles of three corners each.
        Assert.Equal(6, mesh.Vertices!.Length);
        Assert.Equal((Color)new Color32(255, 0, 0, 255), mesh.Color);
        Assert.Equal(0, image.depth);
        Assert.Equal(1, _backend.DrawCallsLastFrame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GraphicsSharingATextureShareADrawCallUnlessAnotherTextureLiesBetween(bool lastOverlapsOther)
    {
        Canvas canvas = MakeCanvas();
        var sheet = new Texture2D(64, 64);
        // Two sprites cut from one sheet: batching goes by texture, so they can share a call
        // although the sprites differ.
        Sprite a = Sprite.Create(sheet, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f))!;
        Sprite b = Sprite.Create(sheet, new Rect(32, 0, 32, 32), new Vector2(0.5f, 0.5f))!;
        Sprite other = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
        for (int i = 0; i < 5; i++)
            Box(canvas.transform, "A" + i, new Vector2(i * 40f, 0f), new Vector2(32f, 32f), i % 2 == 0 ? a : b);
        Box(canvas.transform, "Other", new Vector2(0f, 100f), new Vector2(8f, 8f), other);
        // The other texture's box covers y 100 to 108. At 96 this box reaches up to 128 and covers
        // it; at 200 the two are clear of each other.
        Box(canvas.transform, "Last", new Vector2(0f, lastOverlapsOther ? 96f : 200f), new Vector2(32f, 32f), a);

        Frame();

        List<DrawCommand> meshes = Meshes();
        if (lastOverlapsOther)
        {
            // The last image covers the other texture's image, so it must be drawn after it: three calls.
            Assert.Equal(3, meshes.Count);
            Assert.Same(sheet, meshes[0].Texture);
            // The five boxes in the row, at six vertices each. The last image is missing because
            // it had to wait for the call after the other texture.
            Assert.Equal(5 * 6, meshes[0].Vertices!.Length);
            Assert.Same(other.texture, meshes[1].Texture);
            Assert.Same(sheet, meshes[2].Texture);
        }
        else
        {
            // Nothing overlaps, so every image of the sheet goes into one call.
            Assert.Equal(2, meshes.Count);
            Assert.Same(sheet, meshes[0].Texture);
            Assert.Equal(6 * 6, meshes[0].Vertices!.Length);
            Assert.Same(other.texture, meshes[1].Texture);
        }
        Assert.Equal(meshes.Count, canvas.lastDrawCalls);
        // Five in the row, the other one and the last: the graphic count does not depend on how
        // they are batched.
        Assert.Equal(7, canvas.lastGraphicCount);
    }

    [Fact]
    public void OverlappingGraphicsOfTwoTexturesKeepTheirHierarchyOrder()
    {
        Canvas canvas = MakeCanvas();
        Sprite a = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
        Sprite b = Sprite.Create(new Texture2D(8, 8), new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
        // Rows of a background (a) under a label (b): every row overlaps only itself.
        for (int i = 0; i < 4; i++)
        {
            // Row i covers y from i * 50 to i * 50 + 40 and its label lies within that, so no row
            // touches the next. All backgrounds can then go before all labels without changing the
            // picture.
            Box(canvas.transform, "Back" + i, new Vector2(0f, i * 50f), new Vector2(100f, 40f), a);
            Box(canvas.transform, "Front" + i, new Vector2(10f, i * 50f + 10f), new Vector2(50f, 20f), b);
        }
        // Covers all four rows, labels included, so it cannot join the first call although it has
        // the same texture.
        Box(canvas.transform, "Cover", new Vector2(0f, 0f), new Vector2(100f, 200f), a);

        Frame();

        List<DrawCommand> meshes = Meshes();
        // Backgrounds, labels, cover: nine images in three calls.
        Assert.Equal(3, meshes.Count);
        Assert.Same(a.texture, meshes[0].Texture);
        Assert.Equal(4 * 6, meshes[0].Vertices!.Length);
        Assert.Same(b.texture, meshes[1].Texture);
        Assert.Equal(4 * 6, meshes[1].Vertices!.Length);
        Assert.Same(a.texture, meshes[2].Texture);
        Assert.Equal(6, meshes[2].Vertices!.Length);
    }

    [Fact]
    public void TextDrawsWithTheFontsGlyphTexture()
    {
        Canvas canvas = MakeCanvas();
        Text text = Child<Text>(canvas.transform, "Label");
        text.font = Font.GetDefault();
        text.text = "Hi 你好";
        text.rectTransform.sizeDelta = new Vector2(300f, 40f);

        Frame();

        DrawCommand mesh = Assert.Single(Meshes());
        Assert.Same(text.font!.mainTexture, mesh.Texture);
        // Five characters but four glyphs, since the space draws nothing.
        Assert.Equal(4 * 6, mesh.Vertices!.Length);
        // The glyph texture carries the coverage in alpha, white in colour.
        Texture2D glyphs = text.font.mainTexture;
        // Pixels take four bytes with alpha as the last, hence i * 4 + 3. Some pixel must be more
        // than half covered, or the text would be invisible.
        Assert.Contains(Enumerable.Range(0, glyphs.width * glyphs.height), i => glyphs.rawData[i * 4 + 3] > 128);
    }

    [Fact]
    public void MaskedGraphicsDrawClippedToTheMaskInWindowPixelsAndCulledOnesDoNotDraw()
    {
        Canvas canvas = MakeCanvas();
        RectMask2D viewport = Child<RectMask2D>(canvas.transform, "Viewport");
        RectTransform vp = viewport.rectTransform;
        vp.anchorMin = vp.anchorMax = Vector2.zero;
        vp.pivot = Vector2.zero;
        // The viewport spans x 100 to 300 and y 100 to 200 in canvas units, which is 400 to 500 in
        // window pixels measured down.
        vp.anchoredPosition = new Vector2(100f, 100f);
        vp.sizeDelta = new Vector2(200f, 100f);
        Box(viewport.transform, "Row0", new Vector2(0f, 0f), new Vector2(200f, 60f));
        // Reaches from 60 to 120 in a viewport 100 high, so it is clipped but still drawn. The
        // next one starts at 500, wholly outside, and is dropped.
        Box(viewport.transform, "Row1", new Vector2(0f, 60f), new Vector2(200f, 60f));
        Box(viewport.transform, "Gone", new Vector2(0f, 500f), new Vector2(200f, 60f));
        Box(canvas.transform, "Outside", new Vector2(0f, 0f), new Vector2(10f, 10f));

        Frame();

        List<DrawCommand> meshes = Meshes();
        // The two rows share texture and clip and make one call. The box outside the mask has no
        // clip, so it needs a call of its own.
        Assert.Equal(2, meshes.Count);
        Assert.Equal(Rect.MinMaxRect(100f, 400f, 300f, 500f), meshes[0].Clip);
        Assert.Equal(2 * 6, meshes[0].Vertices!.Length);
        Assert.Null(meshes[1].Clip);
    }

    [Fact]
    public void CanvasGroupAlphaFadesTheVertices()
    {
        Canvas canvas = MakeCanvas();
        RectTransform panel = Child(canvas.transform, "Panel");
        panel.sceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Box(panel, "Box", Vector2.zero, new Vector2(10f, 10f));

        Frame();

        // Half of 255 is 127.5, which is rounded up to 128.
        Assert.All(Assert.Single(Meshes()).Vertices!, v => Assert.Equal(128, v.color.a));
    }

    [Fact]
    public void OverrideSortingCanvasDrawsByItsOrderAfterItsParent()
    {
        Canvas root = MakeCanvas();
        Canvas popup = Child<Canvas>(root.transform, "Popup");
        popup.overrideSorting = true;
        popup.sortingOrder = 10;
        // Created before the green box and in the same place. By hierarchy alone green would cover
        // it; the sorting order of 10 puts blue on top.
        Box(popup.transform, "OnTop", Vector2.zero, new Vector2(10f, 10f)).color = Color.blue;
        Box(root.transform, "Below", Vector2.zero, new Vector2(10f, 10f)).color = Color.green;

        Frame();

        List<DrawCommand> meshes = Meshes();
        Assert.Equal(2, meshes.Count);
        Assert.Equal(Color.green, meshes[0].Color);
        Assert.Equal(Color.blue, meshes[1].Color);
    }

    [Fact]
    public void MaterialColourTintsAndItsMainTextureScaleAndOffsetMoveThePicture()
    {
        Canvas canvas = MakeCanvas();
        Image image = Box(canvas.transform, "Box", Vector2.zero, new Vector2(10f, 10f));
        var material = new Material(Shader.Find("UI/Default")!) { color = new Color(1f, 0f, 0f, 1f) };
        image.material = material;

        Frame();

        // The image is left at its default colour, so the material's red comes through unchanged.
        Assert.All(Assert.Single(Meshes()).Vertices!, v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));

        // The image itself is not touched: changing its material must be enough for the next frame
        // to differ.
        material.mainTextureScale = new Vector2(0.5f, 0.5f);
        material.mainTextureOffset = new Vector2(0.25f, 0f);
        Frame();
        UIVertex[] moved = Assert.Single(Meshes()).Vertices!;
        // Each coordinate becomes uv * scale + offset, so u runs from 0.25 to 0.75 and v from 0 to
        // 0.5.
        Assert.Equal(0.25f, moved.Min(v => v.uv0.x), 4);
        Assert.Equal(0.75f, moved.Max(v => v.uv0.x), 4);
        Assert.Equal(0.5f, moved.Max(v => v.uv0.y), 4);
    }

    [Fact]
    public void CameraCanvasProjectsThroughItsCamera()
    {
        var camObj = new SceneObject("UICamera");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        // An orthographic size is half the visible height, so 300 shows 600 units on 600 pixels.
        // One unit is one pixel, and the box lands where the overlay canvas puts the same box.
        cam.orthographicSize = 300f;
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        Box(canvas.transform, "Box", new Vector2(10f, 20f), new Vector2(100f, 50f));

        Frame();

        DrawCommand mesh = Assert.Single(Meshes());
        Rect d = mesh.Destination;
        // Compared to one decimal, because the corners pass through the camera's projection and
        // may carry rounding errors.
        Assert.Equal(10f, d.xMin, 1);
        Assert.Equal(530f, d.yMin, 1);
        Assert.Equal(110f, d.xMax, 1);
        Assert.Equal(580f, d.yMax, 1);
    }

    [Fact]
    public void RawImageDrawsTheRenderTexturesPicture()
    {
        var target = new RenderTexture(32, 32, 16) { name = "Model view" };
        var red = new Texture2D(2, 2);
        red.SetPixels32([Color.red, Color.red, Color.red, Color.red]);
        red.Apply();
        // Fills the whole 32x32 target from a 2x2 red texture, so the pixel read later in its
        // middle has to be red.
        Graphics.Blit(red, target);
        Canvas canvas = MakeCanvas();
        RawImage raw = Child<RawImage>(canvas.transform, "View");
        raw.texture = target;

        Frame();

        DrawCommand mesh = Assert.Single(Meshes());
        // The command names the render texture and also carries a texture with its pixels, which a
        // backend can read like any other.
        Assert.Same(target, mesh.RenderTexture);
        Assert.NotNull(mesh.Texture);
        Assert.Equal(new Color32(255, 0, 0, 255), mesh.Texture!.GetPixel32(16, 16));
        Assert.Equal(32, mesh.Texture.width);
    }

    [Fact]
    public void TemporaryRenderTexturesAreReusedBySize()
    {
        RenderTexture a = RenderTexture.GetTemporary(128, 64);
        RenderTexture.ReleaseTemporary(a);
        // Asking again for the size just released must give back the same object and not allocate
        // a new one.
        Assert.Same(a, RenderTexture.GetTemporary(128, 64));
    }

    [Fact]
    public void WorldSpaceCanvasDrawsThroughTheMainCamera()
    {
        var camObj = new SceneObject("MainCamera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        // Shows 6 world units on 600 pixels, so one unit is 100 pixels.
        cam.orthographicSize = 3f;
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        var canvas = new SceneObject("Board").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.transform;
        rt.sizeDelta = new Vector2(100f, 100f);
        // Scales the 100 units of the canvas down to one world unit, which this camera shows 100
        // pixels wide.
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        rt.position = new Vector3(0f, 0f, 5f);
        Image image = Child<Image>(canvas.transform, "Face");
        // Anchors at opposite corners and a zero size difference stretch the image over the whole
        // canvas.
        image.rectTransform.anchorMin = Vector2.zero;
        image.rectTransform.anchorMax = Vector2.one;
        image.rectTransform.sizeDelta = Vector2.zero;

        Frame();

        // World canvases must sort before overlays, so that an overlay always ends up on top of
        // them.
        Assert.True(canvas.DrawOrder < Canvas.OverlayDrawOrder);
        Rect d = Assert.Single(Meshes()).Destination;
        // A square of 100 pixels around the window's centre at (400, 300): 350 to 450 across and
        // 250 to 350 down.
        Assert.Equal(350f, d.xMin, 1);
        Assert.Equal(250f, d.yMin, 1);
        Assert.Equal(450f, d.xMax, 1);
        Assert.Equal(350f, d.yMax, 1);
    }

    [Fact]
    public void PixelPerfectCanvasPutsCornersOnWholePixels()
    {
        Canvas canvas = MakeCanvas();
        Box(canvas.transform, "Box", new Vector2(10.3f, 20.6f), new Vector2(50.4f, 30.2f));
        Frame();
        // Some corner must be fractional first, or the check after switching pixelPerfect on would
        // pass without any rounding.
        Assert.Contains(Assert.Single(Meshes()).Vertices!, v => v.position.x != MathF.Round(v.position.x));

        // Nothing but the flag changes here, so setting it must be enough to have the corners
        // worked out again.
        canvas.pixelPerfect = true;
        Frame();
        Assert.All(Assert.Single(Meshes()).Vertices!, v =>
        {
            Assert.Equal(MathF.Round(v.position.x), v.position.x);
            Assert.Equal(MathF.Round(v.position.y), v.position.y);
        });
    }
}
