/*
 * Checks the quads that TextMesh builds from a string, and that a frame draws them. TextMeshTests
 * reads the geometry directly: Make creates a label at a fixed font size, and expected distances
 * are worked out from the same font's metrics, scaled by UnitsPerPixel. Each visible glyph is four
 * vertices, so vertex 4 * n begins quad n. TextMeshDrawTests adds a camera and a recording backend
 * to see the mesh arrive there and change with the text.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class TextMeshTests : EngineTestBase
{
    const int Size = 20;

    static TextMesh Make(string text, Action<TextMesh>? setUp = null)
    {
        var tm = new SceneObject("label").AddComponent<TextMesh>();
        tm.fontSize = Size;
        tm.text = text;
        setUp?.Invoke(tm);
        return tm;
    }

    static Font Font => Font.GetDefault()!;

    /// <summary>
    /// The glyph has to be requested at this size before its metrics can be looked up. The result
    /// is in world units, so it can be compared with vertex positions.
    /// </summary>
    static float Advance(char c)
    {
        Font.RequestCharactersInTexture(c.ToString(), Size);
        Assert.True(Font.GetCharacterInfo(c, out CharacterInfo info, Size));
        return info.advanceExact * TextMesh.UnitsPerPixel;
    }

    public static TheoryData<TextAnchor> Anchors => new(Enum.GetValues<TextAnchor>());

    [Theory]
    [MemberData(nameof(Anchors))]
    public void TheAnchorPutsThatPointOfTheBlockAtTheOrigin(TextAnchor anchor)
    {
        Bounds upperLeft = Make("HH").bounds;
        Bounds b = Make("HH", t => t.anchor = anchor).bounds;

        float width = 2 * Advance('H');
        float height = (Font.GetAscent(Size) + Font.GetDescent(Size)) * TextMesh.UnitsPerPixel;
        // Anchor values run row by row from the upper left. Value 4, the middle centre, gives
        // column 1 and row 1, which moves the block left by half its width and up by half its
        // height.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        Vector3 shift = b.center - upperLeft.center;
        Assert.Equal(-column * width / 2f, shift.x, 4);
        Assert.Equal(row * height / 2f, shift.y, 4);
        Assert.Equal(upperLeft.size, b.size);
    }

    /// <summary>
    /// The block is four advances wide and the second line one, leaving three spare: none of it
    /// goes before a left-aligned line, half before a centred one and all before a right-aligned
    /// one.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 1.5f)]
    [InlineData(TextAlignment.Right, 3f)]
    public void ShorterLinesLineUpInsideTheBlockAndEachLineSitsOneLineStepLower(TextAlignment alignment, float advancesIn)
    {
        TextMesh tm = Make("HHHH\nH", t => { t.alignment = alignment; t.lineSpacing = 1.5f; });

        ReadOnlySpan<Vector3> v = tm.Vertices;
        Assert.Equal(5, tm.QuadCount);
        // The first line fills vertices 0 to 15, so 16 is the first corner of the H on the second
        // line.
        Assert.Equal(advancesIn * Advance('H'), v[16].x - v[0].x, 4);
        Assert.Equal(-Font.GetLineHeight(Size) * 1.5f * TextMesh.UnitsPerPixel, v[16].y - v[0].y, 4);
    }

    [Fact]
    public void CharacterSizeScalesTheWholeTextAndColourAndGlyphPlacesComeThrough()
    {
        TextMesh one = Make("Ab 1");
        TextMesh two = Make("Ab 1", t => { t.characterSize = 2f; t.color = new Color(1f, 0f, 0f, 0.5f); });

        // The space has no picture: three quads.
        Assert.Equal(3, two.QuadCount);
        for (int i = 0; i < 12; i++)
            Assert.Equal(one.Vertices[i] * 2f, two.Vertices[i]);
        Assert.All(two.Colors.ToArray(), c => Assert.Equal(new Color32(255, 0, 0, 128), c));
        Font.GetCharacterInfo('b', out CharacterInfo b, Size);
        // 'b' is the second quad, vertices 4 to 7. Corner 0 of a quad is its bottom left and
        // corner 2 its top right, hence indices 4 and 6.
        Assert.Equal((b.uvBottomLeft, b.uvTopRight), (two.UV[4], two.UV[6]));
        Assert.Equal([0, 3, 2, 2, 1, 0, 4, 7, 6, 6, 5, 4], two.Triangles[..12].ToArray());
    }

    [Fact]
    public void GlyphPlacesFollowTheFontPictureWhenItGrows()
    {
        // A font of its own, so the shared default font's picture stays as other tests expect it.
        Font own = Font.FromFile(Path.Combine(Font.fontsFolder!, "DroidSansFallbackFull.ttf"))!;
        TextMesh tm = Make("\u4E2D", t => t.font = own);
        // The version is read before the font grows, because the test relies on it changing
        // without the text or any setting being touched.
        int before = tm.GeometryVersion;
        int width = own.mainTexture.width;

        // Many large glyphs make the font's picture grow, which moves every glyph's normalised place.
        own.RequestCharactersInTexture(new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray()), 48);
        Assert.NotEqual(width, own.mainTexture.width);

        Assert.NotEqual(before, tm.GeometryVersion);
        own.GetCharacterInfo(0x4E2D, out CharacterInfo q, Size);
        Assert.Equal(q.uvTopRight, tm.UV[2]);
    }

    /// <summary>
    /// Line breaks alone are kept in the text but have no picture, so they give no quads. A null
    /// text reads back as the empty string.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("\n\n")]
    public void NoVisibleTextGivesNoQuads(string? text)
    {
        TextMesh tm = Make("x");
        tm.text = text!;

        Assert.Equal(0, tm.QuadCount);
        Assert.Equal(text ?? "", tm.text);
        Assert.Equal(Vector3.zero, tm.bounds.size);
    }
}

[Collection("Engine")]
public sealed class TextMeshDrawTests : EngineTestBase
{
    [Fact]
    public void AMeshRendererDrawsTheGlyphQuadsWithTheFontsPictureAndFollowsTextChanges()
    {
        using var backend = new HeadlessBackend(200, 100) { Recording = true };
        EngineLoop.Host = backend;
        var eye = new SceneObject("eye") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>();
        var label = new SceneObject("label");
        var tm = label.AddComponent<TextMesh>();
        tm.text = "15";
        tm.anchor = TextAnchor.MiddleCenter;

        Frame(0.1);
        DrawCommand draw = Assert.Single(backend.Commands, c => c.Kind == DrawCommandKind.WorldMesh);
        // The test adds no MeshRenderer, so the one found here came with the TextMesh.
        Assert.Same(label.GetComponent<MeshRenderer>(), draw.Renderer);
        // Two digits make 8 vertices. After the change to "120" the frame must carry 12, which
        // shows that the mesh was rebuilt.
        Assert.Equal(8, draw.Mesh!.vertexCount);
        Assert.Same(tm.usedFont!.mainTexture, draw.Material!.mainTexture);

        tm.text = "120";
        Frame(0.1);
        Assert.Equal(12, backend.Commands.Single(c => c.Kind == DrawCommandKind.WorldMesh).Mesh!.vertexCount);
    }
}
