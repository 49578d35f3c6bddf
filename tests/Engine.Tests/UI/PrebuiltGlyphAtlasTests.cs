/*
 * Tests fonts whose glyphs come from a ready-made picture and a JSON table of metrics instead of a
 * font file. Picture and Metrics together describe a tiny font of design size 8, which the tests
 * load from memory or from a temporary folder. They ask for glyphs at other sizes, use the atlas
 * as a fallback of an ordinary font, and feed in broken data that must give null. The last test
 * draws from the default font, which has to cover the shaped glyphs too.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public sealed class PrebuiltGlyphAtlasTests : EngineTestBase
{
    // A 4x4 picture whose top half is ink: U+E001 is the top half, U+E002 the (blank) bottom half.
    static byte[] Picture()
    {
        var tex = new Texture2D(4, 4);
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
                tex.SetPixel(x, y, y >= 2 ? Color.white : Color.black); // y counts from the bottom
        return tex.EncodeToPNG();
    }

    /// <summary>
    /// Code points 57345 and 57346 are U+E001 and U+E002, and 32 is the space. Here y counts from
    /// the top of the picture, so the inked half is at y 0 although Picture sets those pixels at y
    /// 2 and 3. The second glyph has a negative left and no advance, and the space has an advance
    /// but no area.
    /// </summary>
    const string Metrics = """
        {"name":"Tiny","size":8,"ascent":6,"descent":2,"lineGap":1,"image":"tiny.png","glyphs":[
          {"codePoint":57345,"x":0,"y":0,"width":4,"height":2,"left":1,"top":6,"advance":6},
          {"codePoint":57346,"x":0,"y":2,"width":4,"height":2,"left":-5,"top":0,"advance":0},
          {"codePoint":32,"x":0,"y":0,"width":0,"height":0,"left":0,"top":0,"advance":3}]}
        """;

    [Fact]
    public void GlyphsAreScaledToTheSizeATextAsksFor()
    {
        var font = Font.FromGlyphAtlas(null, Metrics, Picture())!;
        Assert.Equal("Tiny", font.name);
        Assert.True(font.HasCharacter(0xE001));
        Assert.False(font.HasCharacter('A'));
        // Size 16 is twice the design size, so every metric doubles. The line height is ascent,
        // descent and gap together: (6 + 2 + 1) * 2 = 18.
        Assert.Equal(18f, font.GetLineHeight(16), 3);
        Assert.Equal(12f, font.GetAscent(16), 3);
        Assert.Equal(4f, font.GetDescent(16), 3);

        font.RequestCharactersInTexture("\uE001\uE002 ", 16);
        Assert.True(font.GetCharacterInfo(0xE001, out var g, 16));
        // From the first glyph's entry, doubled: advance 6 gives 12, left 1 gives minX 2, left
        // plus width 5 gives maxX 10, top 6 gives maxY 12, and top less height 4 gives minY 8.
        Assert.Equal((12, 2, 10, 8, 12), (g.advance, g.minX, g.maxX, g.minY, g.maxY));
        Assert.True(font.TryGetGlyph(0xE001, 16, FontStyle.Normal, out var glyph));
        var atlas = font.Atlas;
        // Reads one coverage byte inside the glyph's own rectangle. The atlas is stored row by
        // row, so the row is multiplied by the width of the whole atlas, not of the glyph.
        byte Cov(int x, int y) => atlas.Pixels[(glyph.AtlasY + y) * atlas.Width + glyph.AtlasX + x];
        // A pixel well inside the enlarged ink is fully covered, while the corner is only partly
        // covered because enlarging blends the edge.
        Assert.Equal(255, Cov(4, 2));
        Assert.InRange(Cov(0, 0), (byte)1, (byte)254);

        // The bottom half of the picture is blank: the glyph keeps its advance and draws nothing.
        Assert.True(font.TryGetGlyph(0xE002, 16, FontStyle.Normal, out var blank));
        Assert.Equal(0, blank.Width);
        Assert.True(font.GetCharacterInfo(' ', out var space, 16));
        Assert.Equal(6, space.advance);

        // A size past the largest glyphs are made at is drawn at that largest size.
        font.RequestCharactersInTexture("\uE001", 100_000);
        Assert.True(font.GetCharacterInfo(0xE001, out var huge, 100_000));
        // The advance is 6 at size 8, three quarters of the size, and that ratio must hold at the
        // capped size. The reported size is the cap too, not the 100,000 asked for.
        Assert.Equal((Font.MaxSize, Font.MaxSize * 3 / 4), (huge.size, huge.advance));
    }

    [Fact]
    public void AnAtlasFallbackDrawsTheCodePointsItsFontLacks()
    {
        var font = Font.FromBytes("Latin", File.ReadAllBytes(Path.Combine(Font.fontsFolder!, "NotoSans-Regular.ttf")))!;
        // The main font has no glyph for U+E001, so only this fallback can supply it.
        font.fallbackFonts.Add(Font.FromGlyphAtlas("Tiny", Metrics, Picture())!);
        var settings = new TextGenerationSettings
        {
            font = font,
            fontSize = 16,
            generationExtents = new Vector2(200, 50),
            scaleFactor = 1,
            lineSpacing = 1,
            color = Color.white,
            horizontalOverflow = HorizontalWrapMode.Overflow,
            verticalOverflow = VerticalWrapMode.Overflow,
        };
        var generator = new TextGenerator();
        Assert.True(generator.Populate("A\uE001", settings));
        // Two characters at four vertices each. A count of 4 would mean that the fallback's glyph
        // was dropped.
        Assert.Equal(8, generator.vertexCount);
        // The question goes to the main font, yet the answer is the fallback's advance, 6 doubled
        // to 12.
        Assert.True(font.GetCharacterInfo(0xE001, out var g, 16));
        Assert.Equal(12, g.advance);
    }

    /// <summary>
    /// The cases in order: text that is not JSON, no glyph list, a size of zero, a glyph running
    /// past the picture's right edge (2 + 4 = 6 on a width of 4), a negative code point, and a
    /// glyph with most of its fields left out.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"size\":8,\"ascent\":6,\"descent\":2,\"lineGap\":0}")]
    [InlineData("{\"size\":0,\"ascent\":6,\"descent\":2,\"lineGap\":0,\"glyphs\":[]}")]
    [InlineData("{\"size\":8,\"ascent\":6,\"descent\":2,\"lineGap\":0,\"glyphs\":[{\"codePoint\":65,\"x\":2,\"y\":0,\"width\":4,\"height\":2,\"left\":0,\"top\":2,\"advance\":4}]}")]
    [InlineData("{\"size\":8,\"ascent\":6,\"descent\":2,\"lineGap\":0,\"glyphs\":[{\"codePoint\":-1,\"x\":0,\"y\":0,\"width\":1,\"height\":1,\"left\":0,\"top\":1,\"advance\":1}]}")]
    [InlineData("{\"size\":8,\"ascent\":6,\"descent\":2,\"lineGap\":0,\"glyphs\":[{\"codePoint\":65,\"x\":0}]}")]
    public void MalformedMetricsGiveNullAndOneError(string json)
    {
        Assert.Null(Font.FromGlyphAtlas("bad", json, Picture()));
        // Here the metrics are good and the bytes are not a picture, so either half can fail the
        // load. The count of 2 below is one error for each of the two calls.
        Assert.Null(Font.FromGlyphAtlas("bad", Metrics, [1, 2, 3]));
        Assert.Equal(2, Logged.Count(l => l.Type == LogType.Error && l.Message.StartsWith("Font: cannot read glyph atlas", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The picture's name must not lead out of the folder or be empty, and the JSON must be an
    /// object, not an array.
    /// </summary>
    [Theory]
    [InlineData("{\"image\":\"../outside.png\"}")]
    [InlineData("{\"image\":\"\"}")]
    [InlineData("[]")]
    public void AnAtlasFileNamesOnlyAPictureBesideIt(string json)
    {
        // A fresh folder for each run keeps parallel or repeated runs from seeing each other's
        // files.
        string dir = Path.Combine(Path.GetTempPath(), "atlas-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), json);
            Assert.Null(Font.FromGlyphAtlasFile(Path.Combine(dir, "a.json")));
            // A valid pair in the same folder must load, with the picture found through the
            // "image" entry of the metrics. This shows that the null above comes from the JSON and
            // not from the folder.
            File.WriteAllText(Path.Combine(dir, "tiny.json"), Metrics);
            File.WriteAllBytes(Path.Combine(dir, "tiny.png"), Picture());
            Assert.True(Font.FromGlyphAtlasFile(Path.Combine(dir, "tiny.json"))!.HasCharacter(0xE001));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheDefaultFontDrawsTheShippedShapedAtlases()
    {
        var font = Font.GetDefault()!;
        // Covers the Bengali and Devanagari letter KA along with private-use code points, which
        // stand for shapes that have no code point of their own. The message names the missing
        // one.
        foreach (int cp in new[] { 0x0995, 0xE03F, 0xE26F, 0x0915, 0xF33A, 0xF5A2 })
            Assert.True(font.HasCharacter(cp), $"U+{cp:X4}");
        font.RequestCharactersInTexture("\u0995\uE07D\u0915\uF337", 30);
        Assert.True(font.GetCharacterInfo(0xE07D, out var conjunct, 30));
        // Only asks for a visible glyph of sensible width, so the test does not depend on exact
        // shapes.
        Assert.True(conjunct.glyphWidth > 5 && conjunct.advance > 5);
    }
}
