/*
 * Checks how sprites reach the screen, and how sprite sheets are cut into frames.
 * SpriteRendererTests puts an orthographic camera in front of a 200x100 headless backend; Add and
 * AddOwn create renderers, and Meshes runs one frame and returns the mesh commands it recorded.
 * Expected positions are window pixels with y growing downward, while texture coordinates start at
 * the bottom left. SpriteSheetTests needs no camera or backend, since it looks only at the
 * rectangles and coordinates that SpriteSheet computes.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class SpriteRendererTests : EngineTestBase
{
    readonly HeadlessBackend _backend;
    readonly Camera _camera;
    readonly Texture2D _texture = new(20, 10) { name = "sheet" };

    public SpriteRendererTests()
    {
        _backend = new HeadlessBackend(200, 100) { Recording = true };
        EngineLoop.Host = _backend;
        var eye = new SceneObject("eye");
        eye.transform.position = new Vector3(0, 0, -10);
        // The orthographic size is half the visible height, so 2 world units cover 100 pixels, or
        // 50 pixels per unit. The tests' expected rectangles depend on this scale and on the
        // camera looking along +z from -10.
        _camera = eye.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 1f;
    }

    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
    }

    // 20x10 pixels at 10 per unit: 2x1 world units, which the camera (2 units tall on 100 pixels) shows as 100x50.
    SpriteRenderer Add(string name, Vector3 position = default)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(_texture, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0.5f), 10f);
        r.sprite!.name = name;
        return r;
    }

    /// <summary>
    /// Each call steps the engine, and the commands hold the latest frame alone, so a test can
    /// change the scene and call this again without clearing anything.
    /// </summary>
    List<DrawCommand> Meshes()
    {
        Frame(0.1);
        return _backend.Commands.Where(c => c.Kind == DrawCommandKind.Mesh).ToList();
    }

    [Fact]
    public void ASpriteIsDrawnWhereTheCameraSeesItTintedByItsColourAndMaterial()
    {
        SpriteRenderer r = Add("a");
        r.color = new Color(1f, 0.5f, 1f, 1f);
        r.material!.color = new Color(0.5f, 1f, 1f, 1f);

        DrawCommand mesh = Assert.Single(Meshes());

        Assert.Same(_texture, mesh.Texture);
        // 100x50 pixels centred in a 200x100 window leaves margins of 50 and 25.
        Assert.Equal(new Rect(50, 25, 100, 50), mesh.Destination);
        // Renderer colour and material colour multiply per channel: 1 * 0.5, 0.5 * 1 and 1 * 1
        // give 128, 128 and 255.
        Assert.Equal(new Color32(128, 128, 255, 255), (Color32)mesh.Color);
        // The first corner is the sprite's bottom left: low on the window, at the texture's origin.
        Assert.Equal((50f, 75f, 0f, 0f), (mesh.Vertices![0].position.x, mesh.Vertices[0].position.y, mesh.Vertices[0].uv0.x, mesh.Vertices[0].uv0.y));
    }

    [Theory]
    [InlineData(false, false, 50f, 75f)]
    [InlineData(true, false, 150f, 75f)]
    [InlineData(false, true, 50f, 25f)]
    [InlineData(true, true, 150f, 25f)]
    public void FlippingMirrorsTheSpriteAboutItsPivot(bool flipX, bool flipY, float x, float y)
    {
        SpriteRenderer r = Add("a");
        r.flipX = flipX;
        r.flipY = flipY;

        // The vertex with texture coordinate zero marks the picture's own corner, so its window
        // position shows where flipping moved it. Unflipped it is at the bottom left, (50, 75);
        // flipX takes it to x 150, and flipY to y 25.
        UIVertex origin = Assert.Single(Meshes()).Vertices!.First(v => v.uv0 == Vector2.zero);

        Assert.Equal((x, y), (origin.position.x, origin.position.y));
    }

    /// <summary>
    /// Commands are told apart by texture name, so tests that use this must create their sprites
    /// with AddOwn; those from Add share one texture and would read alike.
    /// </summary>
    string Drawn() => string.Join(' ', Meshes().Select(m => m.Texture!.name));

    SpriteRenderer AddOwn(string name, Vector3 position = default)
    {
        SpriteRenderer r = Add(name, position);
        r.sprite = Sprite.Create(new Texture2D(20, 10) { name = name }, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0.5f), 10f);
        return r;
    }

    [Fact]
    public void SpritesDrawBySortingLayerThenOrderThenFarthestFirst()
    {
        AddOwn("front").sortingLayerName = "Front";
        AddOwn("high").sortingOrder = 5;
        AddOwn("near", new Vector3(0, 0, -1));
        AddOwn("far", new Vector3(0, 0, 3));
        AddOwn("middle");

        // The layer outranks the order, so "front" with order 0 still comes after "high" with
        // order 5. The other three tie on both and go by distance from the camera at z -10: 13,
        // 10, then 9.
        Assert.Equal("far middle near high front", Drawn());
    }

    [Fact]
    public void OnlyEnabledRenderersWithASpriteOnLayersTheCameraSeesAreDrawn()
    {
        AddOwn("shown");
        AddOwn("disabled").enabled = false;
        AddOwn("empty").sprite = null;
        AddOwn("hidden").sceneObject.layer = 5;
        AddOwn("inactive").sceneObject.SetActive(false);
        AddOwn("behind", new Vector3(0, 0, -20));
        // Clearing bit 5 hides that one layer and leaves the others visible, so "hidden" is
        // dropped for its layer and not for its position.
        _camera.cullingMask = ~(1 << 5);

        Assert.Equal("shown", Drawn());
    }

    [Fact]
    public void EveryScreenCameraDrawsTheSpritesByDepthAndATargetCameraOnlyIntoItsTexture()
    {
        AddOwn("a");
        var second = new SceneObject("second");
        second.transform.position = new Vector3(0, 0, -10);
        Camera overlay = second.AddComponent<Camera>();
        overlay.orthographic = true;
        overlay.orthographicSize = 2f;
        overlay.depth = 1;
        _camera.depth = 2;

        List<DrawCommand> meshes = Meshes();
        // The overlay has the lower depth and draws first. Its view is 4 units tall, so the sprite
        // is 25 pixels high there and 50 in the main camera.
        Assert.Equal([25f, 50f], meshes.Select(m => m.Destination.height));

        // Once the overlay has a target, its draw no longer appears among the screen's commands,
        // and the main camera's sprite is left.
        overlay.targetTexture = new RenderTexture(64, 32, 16);
        Assert.Equal([50f], Meshes().Select(m => m.Destination.height));
    }

    [Fact]
    public void ASpriteSheetMaterialShowsOneFrameOfTheSprite()
    {
        SpriteRenderer r = Add("sheet");
        Material sheet = r.material!;
        sheet.SetInt("_Cells", 4);
        sheet.SetInt("_Column", 2);
        sheet.SetFloat("_Step", 3f);

        UIVertex[] corners = Assert.Single(Meshes()).Vertices!;

        // Frame 3 of a 2x2 grid is the bottom right quarter.
        Assert.Equal(new Vector2(0.5f, 0f), corners[0].uv0);
        // Window y grows downward, so the largest x - y picks the top right corner. Its
        // coordinates and those of the bottom left corner together fix the whole frame: u 0.5 to
        // 1, v 0 to 0.5.
        Assert.Equal(new Vector2(1f, 0.5f), corners.MaxBy(v => v.position.x - v.position.y).uv0);
    }

    [Fact]
    public void TheMaterialIsTheRenderersOwnCopyAndTheSharedOneStaysAsItWas()
    {
        SpriteRenderer r = Add("a");
        Material shared = r.sharedMaterial!;

        // The first read of material makes the renderer's copy and puts it in place of the shared
        // one. Later reads of material and sharedMaterial both return that copy, so the shared
        // material must be fetched before this line.
        Material own = r.material!;
        own.color = Color.red;

        Assert.NotSame(shared, own);
        Assert.Same(own, r.material);
        Assert.Same(own, r.sharedMaterial);
        Assert.Equal(Color.white, SpriteRenderer.DefaultMaterial.color);
        Assert.Equal("Sprites/Default", shared.shader.name);

        // A clone keeps the same sprite but gets its own material, which starts with the red
        // already set on the source.
        var clone = EngineObject.Instantiate(r.gameObject).GetComponent<SpriteRenderer>()!;
        Assert.Same(r.sprite, clone.sprite);
        Assert.NotSame(own, clone.material);
        Assert.Equal(Color.red, clone.material!.color);
    }
}

[Collection("Engine")]
public sealed class SpriteSheetTests : EngineTestBase
{
    [Fact]
    public void AGridIsCutIntoFramesFromTheTopLeft()
    {
        var texture = new Texture2D(30, 20) { name = "coin" };

        SpriteSheet sheet = SpriteSheet.Slice(texture, 3, 2, count: 5)!;

        Assert.Equal(5, sheet.frameCount);
        // Cells are 10x10. Frame 0 is in the top row, which is y 10 because rectangles count from
        // the bottom; frame 4 is column 1 of the second row, at (10, 0).
        Assert.Equal(new Rect(0, 10, 10, 10), sheet.GetFrame(0).rect);
        Assert.Equal(new Rect(10, 0, 10, 10), sheet.GetFrame(4).rect);
        // Index -1 reaches the last of the five frames.
        Assert.Equal("coin_4", sheet.GetFrame(-1).name);
    }

    /// <summary>
    /// Zero columns or rows give no cell size, and 31 columns over 30 pixels would leave less than
    /// one pixel each.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(31, 1)]
    [InlineData(2, 0)]
    public void AGridThatDoesNotFitIsRefused(int columns, int rows)
    {
        Assert.Null(SpriteSheet.Slice(new Texture2D(30, 20), columns, rows));
        Assert.Single(Errors);
    }

    /// <summary>
    /// Columns 0 means one row, so frame 3 of 8 spans 3/8 to 4/8. With 6 cells in 3 columns, frame
    /// 4 is column 1 of the lower row, and -1 is read as frame 5. Five cells in 2 columns need 3
    /// rows, so frame 4 starts the bottom one and is a third high.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 3, 0.375f, 0f, 0.5f, 1f)]
    [InlineData(6, 3, 4, 0.3333f, 0f, 0.6667f, 0.5f)]
    [InlineData(6, 3, -1, 0.6667f, 0f, 1f, 0.5f)]
    [InlineData(5, 2, 4, 0f, 0f, 0.5f, 0.3333f)]
    public void ACellsCoordinatesFollowTheGrid(int cells, int columns, int frame, float x0, float y0, float x1, float y1)
    {
        Vector4 uv = SpriteSheet.CellUV(new Vector4(0, 0, 1, 1), cells, columns, frame);

        Assert.Equal(x0, uv.x, 3);
        Assert.Equal(y0, uv.y, 3);
        Assert.Equal(x1, uv.z, 3);
        Assert.Equal(y1, uv.w, 3);
    }
}
