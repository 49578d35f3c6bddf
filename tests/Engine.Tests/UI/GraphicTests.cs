/*
 * Checks the meshes that Image and RawImage build, and when graphics rebuild, register with a
 * canvas, and survive cloning or a trip through prefab data. Widget places one graphic of a given
 * size on a new canvas; after Canvas.ForceUpdateCanvases or a frame, Triangles unrolls its mesh so
 * that positions, colours and texture coordinates can be compared. A quad takes six indices, so
 * most expected counts are quads times six. Property changes only mark a graphic dirty, so the
 * mesh has to be read after an update.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class GraphicTests : UITestBase
{
    /// <summary>
    /// Cuts the sprite from the bottom-left corner of a 128x128 texture, so its texture coordinates
    /// end at w / 128 and h / 128. The border is given as left, bottom, right, top.
    /// </summary>
    private static Sprite MakeSprite(int w = 64, int h = 32, Vector4 border = default, float ppu = 100f)
    {
        var texture = new Texture2D(128, 128) { name = "Sheet" };
        return Sprite.Create(texture, new Rect(0f, 0f, w, h), new Vector2(0.5f, 0.5f), ppu, 0, SpriteMeshType.FullRect, border)!;
    }

    /// <summary>
    /// Only the size is set, and the expected positions are local to the rect's centre: a width of
    /// 100 runs from -50 to 50.
    /// </summary>
    private T Widget<T>(Vector2 size) where T : Graphic
    {
        Canvas canvas = MakeCanvas();
        T g = Child<T>(canvas.transform, typeof(T).Name);
        g.rectTransform.sizeDelta = size;
        return g;
    }

    /// <summary>
    /// Lists the vertices in index order, so one shared by two triangles appears twice and a quad
    /// gives six entries. A graphic without a mesh gives an empty list.
    /// </summary>
    private static List<UIVertex> Triangles(Graphic g)
    {
        var list = new List<UIVertex>();
        foreach (int i in g.meshIndices)
            list.Add(g.meshVertices[i]);
        return list;
    }

    [Fact]
    public void PlainGraphicIsOneQuadOverItsRectInItsColour()
    {
        Image image = Widget<Image>(new Vector2(100f, 40f));
        image.color = new Color(1f, 0f, 0f, 0.5f);
        Canvas.ForceUpdateCanvases();

        List<UIVertex> tris = Triangles(image);
        Assert.Equal(6, tris.Count);
        // An alpha of 0.5 becomes 127.5 out of 255 and is rounded up to 128.
        Assert.All(tris, v => Assert.Equal(new Color32(255, 0, 0, 128), v.color));
        // The first vertex is the bottom-left corner and the third the top-right one.
        Assert.Equal(new Vector3(-50f, -20f, 0f), tris[0].position);
        Assert.Equal(new Vector3(50f, 20f, 0f), tris[2].position);
        // Quad order 0,1,2,2,3,0.
        Assert.Equal(tris[2].position, tris[3].position);
        Assert.Equal(tris[0].position, tris[5].position);
    }

    /// <summary>
    /// Quads expected for each type. The number for Tiled is not read, because the test works that
    /// count out itself.
    /// </summary>
    public static TheoryData<Image.Type, int> TypeCases => new()
    {
        { Image.Type.Simple, 1 },
        { Image.Type.Sliced, 9 },
        { Image.Type.Tiled, 0 },
        { Image.Type.Filled, 4 },
    };

    [Theory]
    [MemberData(nameof(TypeCases))]
    public void ImageTypesBuildTheirQuads(Image.Type type, int quads)
    {
        Image image = Widget<Image>(new Vector2(200f, 100f));
        image.sprite = MakeSprite(64, 32, new Vector4(8f, 8f, 8f, 8f));
        image.type = type;
        Canvas.ForceUpdateCanvases();

        List<UIVertex> tris = Triangles(image);
        // Part tiles count as whole quads: 184 / 48 = 3.8 gives 4 columns and 84 / 16 = 5.25 gives
        // 6 rows. That makes 24 + 12 + 8 + 4 = 48 quads, or 288 indices.
        if (type == Image.Type.Tiled)
        {
            // A 48x16 centre tiled over 184x84: 4 columns by 6 rows, plus 2x6 + 2x4 edge tiles and 4 corners.
            Assert.Equal((4 * 6 + 2 * 6 + 2 * 4 + 4) * 6, tris.Count);
        }
        else
        {
            Assert.Equal(quads * 6, tris.Count);
        }
        float minX = tris.Min(v => v.position.x), maxX = tris.Max(v => v.position.x);
        float minY = tris.Min(v => v.position.y), maxY = tris.Max(v => v.position.y);
        // Whatever the type, the mesh must fill the 200x100 rect exactly, so the last tiles are
        // cut at the edge instead of spilling over.
        Assert.Equal(-100f, minX, 3);
        Assert.Equal(100f, maxX, 3);
        Assert.Equal(-50f, minY, 3);
        Assert.Equal(50f, maxY, 3);
        // Sprite covers (0,0)-(64,32) of a 128x128 texture.
        Assert.All(tris, v => Assert.InRange(v.uv0.x, 0f, 0.5f + 1e-4f));
        Assert.All(tris, v => Assert.InRange(v.uv0.y, 0f, 0.25f + 1e-4f));
    }

    [Fact]
    public void SlicedImageKeepsItsCornersAtBorderSize()
    {
        Image image = Widget<Image>(new Vector2(200f, 100f));
        image.sprite = MakeSprite(64, 32, new Vector4(10f, 6f, 12f, 8f));
        image.type = Image.Type.Sliced;
        Canvas.ForceUpdateCanvases();

        // Neighbouring quads repeat the same edges; rounding before Distinct merges values that
        // differ only by float error, which leaves the four grid lines of each axis.
        float[] xs = Triangles(image).Select(v => MathF.Round(v.position.x, 3)).Distinct().OrderBy(x => x).ToArray();
        float[] ys = Triangles(image).Select(v => MathF.Round(v.position.y, 3)).Distinct().OrderBy(x => x).ToArray();
        // The lines sit one border in from each side: -100 + 10 = -90 and 100 - 12 = 88 across,
        // -50 + 6 = -44 and 50 - 8 = 42 upwards. Four different border values would expose any
        // mix-up of sides.
        Assert.Equal(new[] { -100f, -90f, 88f, 100f }, xs);
        Assert.Equal(new[] { -50f, -44f, 42f, 50f }, ys);
        // Its preferred size is its border.
        Assert.Equal(22f, image.preferredWidth, 3);
        // The two borders on each axis added up: 10 + 12 = 22 and 6 + 8 = 14.
        Assert.Equal(14f, image.preferredHeight, 3);

        // Dropping the centre leaves eight of the nine quads.
        image.fillCenter = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(8 * 6, image.meshIndices.Count);
    }

    /// <summary>
    /// A quarter of the 200 width is 50, measured from the left for origin 0 (-100 to -50) and from
    /// the right for origin 1 (50 to 100). Half of the 100 height from the bottom is -50 to 0.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50f, 0f)]
    public void FilledImageShowsItsFillAmount(FillMethod method, int origin, float amount, float from, float to)
    {
        Image image = Widget<Image>(new Vector2(200f, 100f));
        image.sprite = MakeSprite();
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        Canvas.ForceUpdateCanvases();

        List<UIVertex> tris = Triangles(image);
        Assert.Equal(6, tris.Count);
        // Only the axis being filled is compared.
        Func<UIVertex, float> axis = method == FillMethod.Horizontal ? v => v.position.x : v => v.position.y;
        Assert.Equal(from, tris.Min(axis), 3);
        Assert.Equal(to, tris.Max(axis), 3);
    }

    [Fact]
    public void RadialFillGrowsQuarterByQuarter()
    {
        Image image = Widget<Image>(new Vector2(100f, 100f));
        image.sprite = MakeSprite(32, 32);
        image.type = Image.Type.Filled;
        image.fillMethod = FillMethod.Radial360;
        // 0.3 of a turn is one full quarter and a part of the next, so two quads are needed.
        image.fillAmount = 0.3f;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(2 * 6, image.meshIndices.Count);

        // A fill of zero must give no geometry at all, not a quad of zero size.
        image.fillAmount = 0f;
        Canvas.ForceUpdateCanvases();
        Assert.Empty(image.meshIndices);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRect()
    {
        Image image = Widget<Image>(new Vector2(200f, 100f));
        image.sprite = MakeSprite(32, 32);
        // A square sprite in a 200x100 rect is limited by the height, so it is drawn 100x100 in
        // the centre, from -50 to 50 across.
        image.preserveAspect = true;
        Canvas.ForceUpdateCanvases();
        List<UIVertex> tris = Triangles(image);
        Assert.Equal(-50f, tris.Min(v => v.position.x), 3);
        Assert.Equal(50f, tris.Max(v => v.position.x), 3);
        Assert.Equal(-50f, tris.Min(v => v.position.y), 3);
    }

    [Fact]
    public void SetNativeSizeUsesTheSpritesPixelsPerUnit()
    {
        Image image = Widget<Image>(new Vector2(10f, 10f));
        // Stretched anchors would add the parent's size to sizeDelta, so SetNativeSize has to
        // bring anchorMax back to anchorMin for the size to be exact.
        image.rectTransform.anchorMin = Vector2.zero;
        image.rectTransform.anchorMax = Vector2.one;
        image.sprite = MakeSprite(64, 32, default, 50f);
        image.SetNativeSize();
        Assert.Equal(Vector2.zero, image.rectTransform.anchorMax);
        // At 50 pixels per unit against the canvas's 100, each sprite pixel counts double: 64x32
        // becomes 128x64.
        Assert.Equal(new Vector2(128f, 64f), image.rectTransform.sizeDelta);
        Assert.Equal(128f, image.preferredWidth, 3);
    }

    [Fact]
    public void RawImageDrawsItsUvRect()
    {
        RawImage raw = Widget<RawImage>(new Vector2(50f, 50f));
        var texture = new Texture2D(40, 20);
        raw.texture = texture;
        // The rect is x, y, width, height, so u runs from 0.25 to 0.25 + 0.5 = 0.75.
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        Canvas.ForceUpdateCanvases();
        List<UIVertex> tris = Triangles(raw);
        Assert.Equal(0.25f, tris.Min(v => v.uv0.x), 4);
        Assert.Equal(0.75f, tris.Max(v => v.uv0.x), 4);
        Assert.Equal(0.5f, tris.Min(v => v.uv0.y), 4);
        Assert.Same(texture, raw.mainTexture);
        raw.SetNativeSize();
        // The native size counts only the part shown: half of 40 and half of 20.
        Assert.Equal(new Vector2(20f, 10f), raw.rectTransform.sizeDelta);
    }

    /// <summary>
    /// Moves the mesh 1000 to the right, far beyond the 10 wide rect, so a single coordinate shows
    /// whether the modifier ran.
    /// </summary>
    private sealed class Shift : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            var v = new UIVertex();
            for (int i = 0; i < vh.currentVertCount; i++)
            {
                vh.PopulateUIVertex(ref v, i);
                v.position += new Vector3(1000f, 0f, 0f);
                // PopulateUIVertex fills a working vertex, so the change has to be written back to
                // reach the mesh.
                vh.SetUIVertex(v, i);
            }
        }
    }

    [Fact]
    public void MeshModifiersChangeTheBuiltMeshAndRebuildItWhenToggled()
    {
        Image image = Widget<Image>(new Vector2(10f, 10f));
        var shift = image.sceneObject.AddComponent<Shift>();
        Canvas.ForceUpdateCanvases();
        // The left edge at -5 plus the shift of 1000.
        Assert.Equal(995f, image.meshVertices.Min(v => v.position.x), 3);

        // Nothing else marks the image dirty here, so toggling the modifier has to do it, or the
        // shifted mesh would stay.
        shift.enabled = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(-5f, image.meshVertices.Min(v => v.position.x), 3);
    }

    [Fact]
    public void OnlyDirtyGraphicsRebuildAndAnIdleFrameRebuildsNothing()
    {
        Canvas canvas = MakeCanvas();
        Image a = Child<Image>(canvas.transform, "A");
        Image b = Child<Image>(canvas.transform, "B");
        Frame();
        // The first frame builds everything, so the counts are taken after it. The counters only
        // add up, so the checks compare against these values.
        int aBuilt = a.meshBuildCount, bBuilt = b.meshBuildCount;
        long layouts = LayoutRebuilder.rebuildCount;

        Frame();
        Assert.Equal(aBuilt, a.meshBuildCount);
        Assert.Equal(bBuilt, b.meshBuildCount);
        Assert.Equal(layouts, LayoutRebuilder.rebuildCount);

        // Only A changes, so exactly one more build is expected for A and none for B, although
        // they share a canvas.
        a.color = Color.green;
        Frame();
        Assert.Equal(aBuilt + 1, a.meshBuildCount);
        Assert.Equal(bBuilt, b.meshBuildCount);
    }

    [Fact]
    public void AGraphicTakenOutOfTheQueueIsQueuedAgainWhenMarkedDirty()
    {
        // Once rebuilt, taken out by hand, or dropped with the engine's queues, a graphic marked dirty again waits in
        // the queue again and is rebuilt at the next frame.
        Canvas canvas = MakeCanvas();
        Image a = Child<Image>(canvas.transform, "A");
        Frame();
        Assert.Equal(0, CanvasUpdateRegistry.pendingGraphicCount);
        a.SetVerticesDirty();
        // Marking the graphic twice must still leave it in the queue once.
        a.SetVerticesDirty();
        Assert.Equal(1, CanvasUpdateRegistry.pendingGraphicCount);

        // Removes the graphic without rebuilding it. If it went by its own dirty state alone, it
        // would take itself for queued and the colour change below would never reach the screen.
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(a);
        Assert.Equal(0, CanvasUpdateRegistry.pendingGraphicCount);
        int built = a.meshBuildCount;
        a.color = Color.green;
        Assert.Equal(1, CanvasUpdateRegistry.pendingGraphicCount);
        Frame();
        // The queue is empty again and the mesh was built once, however often the graphic had been
        // marked.
        Assert.Equal((0, built + 1), (CanvasUpdateRegistry.pendingGraphicCount, a.meshBuildCount));

        a.SetVerticesDirty();
        // Resetting drops the whole queue without telling the graphics, so the next mark has to
        // queue the graphic again.
        CanvasUpdateRegistry.ResetForTests();
        a.SetVerticesDirty();
        Assert.Equal(1, CanvasUpdateRegistry.pendingGraphicCount);
    }

    [Fact]
    public void GraphicsFindTheirNearestCanvasAndRegisterWithIt()
    {
        Canvas root = MakeCanvas();
        Canvas inner = Child<Canvas>(root.transform, "Inner");
        Image image = Child<Image>(inner.transform, "Image");
        Assert.Same(inner, image.canvas);
        Assert.Same(root, inner.rootCanvas);
        Assert.False(inner.isRootCanvas);
        Assert.Contains(image, GraphicRegistry.GetGraphicsForCanvas(inner));

        // A disabled canvas no longer counts as the nearest one, so the image must move its
        // registration to the root at once, with no frame in between. Registered with both, it
        // could be found twice.
        inner.enabled = false;
        Assert.Same(root, image.canvas);
        Assert.Contains(image, GraphicRegistry.GetGraphicsForCanvas(root));
        Assert.DoesNotContain(image, GraphicRegistry.GetGraphicsForCanvas(inner));

        // An inactive graphic has to leave the registry altogether.
        image.sceneObject.SetActive(false);
        Assert.DoesNotContain(image, GraphicRegistry.GetGraphicsForCanvas(root));
    }

    [Fact]
    public void ClonedImageKeepsItsSpriteColourAndFill()
    {
        Image image = Widget<Image>(new Vector2(10f, 10f));
        image.sprite = MakeSprite();
        image.color = Color.red;
        image.type = Image.Type.Filled;
        image.fillAmount = 0.4f;
        SceneObject copy = EngineObject.Instantiate(image.sceneObject, image.transform.parent);
        var clone = copy.GetComponent<Image>()!;
        // The clone refers to the same sprite object; it does not get a copy.
        Assert.Same(image.sprite, clone.sprite);
        Assert.Equal(Color.red, clone.color);
        Assert.Equal(0.4f, clone.fillAmount);
        Assert.Equal(Image.Type.Filled, clone.type);
    }

    [Fact]
    public void UIComponentsRoundTripThroughPrefabData()
    {
        Canvas canvas = MakeCanvas();
        var panel = Child<VerticalLayoutGroup>(canvas.transform, "Panel");
        // The values set from here on are picked to be recognisable, so a field lost on the way
        // through the data would show up in the checks.
        panel.spacing = 7f;
        panel.padding = new RectOffset(1, 2, 3, 4);
        panel.childAlignment = TextAnchor.MiddleCenter;
        Image image = Child<Image>(panel.transform, "Image");
        image.color = Color.red;
        image.type = Image.Type.Filled;
        image.fillAmount = 0.25f;
        Text text = Child<Text>(panel.transform, "Label");
        text.text = "Hello";
        text.fontSize = 31;
        RawImage raw = Child<RawImage>(panel.transform, "Raw");
        raw.uvRect = new Rect(0.1f, 0.2f, 0.3f, 0.4f);
        Child<LayoutElement>(panel.transform, "Spacer").preferredHeight = 12f;

        // Goes from object to prefab to JSON and back, so whatever is not written into the text is
        // lost in the copy.
        Prefab prefab = Prefab.FromJson(Prefab.FromObject(panel.sceneObject).ToJson());
        SceneObject copy = EngineObject.Instantiate(prefab, canvas.transform);
        // The copy is new and its meshes have to be built before the index check at the end.
        Canvas.ForceUpdateCanvases();

        var group = copy.GetComponent<VerticalLayoutGroup>()!;
        Assert.Equal(7f, group.spacing);
        // RectOffset takes left, right, top, bottom, so the third number is the top.
        Assert.Equal(3, group.padding.top);
        Assert.Equal(TextAnchor.MiddleCenter, group.childAlignment);
        // Children are found by the names given above, so renaming one there breaks its lookup
        // here.
        var img = copy.transform.Find("Image")!.GetComponent<Image>()!;
        Assert.Equal(Color.red, img.color);
        Assert.Equal(0.25f, img.fillAmount);
        Assert.Equal("Hello", copy.transform.Find("Label")!.GetComponent<Text>()!.text);
        Assert.Equal(31, copy.transform.Find("Label")!.GetComponent<Text>()!.fontSize);
        Assert.Equal(new Rect(0.1f, 0.2f, 0.3f, 0.4f), copy.transform.Find("Raw")!.GetComponent<RawImage>()!.uvRect);
        Assert.Equal(12f, copy.transform.Find("Spacer")!.GetComponent<LayoutElement>()!.preferredHeight);
        // The canvas is not carried over in the data; the copy finds it through its new parent.
        Assert.Same(canvas, img.canvas);
        Assert.NotEmpty(img.meshIndices);
    }
}
