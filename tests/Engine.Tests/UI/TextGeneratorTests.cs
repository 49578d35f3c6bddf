/*
 * Checks TextGenerator directly, without a canvas or component: measuring, line breaking, rich
 * text, alignment, overflow and best fit. Settings builds the input, Populate lays the text out,
 * and the tests then read lines, vertices and counts from the same generator. Box widths are
 * mostly derived from measured text rather than written as pixels, so the wrapping cases do not
 * depend on the exact advances of the font. Vertices come four to a visible character, so quad n
 * starts at index 4 * n.
 */
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class TextGeneratorTests
{
    static readonly Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");

    /// <summary>
    /// The pivot at (0, 0) puts the rectangle's bottom-left corner at the origin, so it spans 0 to
    /// width and 0 to height.
    /// </summary>
    static TextGenerationSettings Settings(float width, float height, int size = 20, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var s = TextGenerationSettings.Default(font);
        s.fontSize = size;
        s.generationExtents = new Vector2(width, height);
        s.pivot = new Vector2(0f, 0f);
        s.textAnchor = anchor;
        return s;
    }

    /// <summary>
    /// Measures the text on one line. The zero extents do not wrap it, and a new generator on each
    /// call keeps the measurement apart from the one under test.
    /// </summary>
    static float Width(string text, int size = 20) => new TextGenerator().GetPreferredWidth(text, Settings(0f, 0f, size));

    static int[] LineStarts(TextGenerator g) => g.lines.Select(l => l.startCharIdx).ToArray();

    [Fact]
    public void PreferredWidthIsTheSumOfTheAdvancesAndHeightOneLine()
    {
        // Glyphs are requested at the same size as they are looked up below, so that their metrics
        // are there to be summed.
        font.RequestCharactersInTexture("Hello", 20);
        float sum = 0f;
        foreach (char c in "Hello")
        {
            Assert.True(font.GetCharacterInfo(c, out var info, 20));
            sum += info.advanceExact;
        }
        var g = new TextGenerator();
        Assert.Equal(sum, g.GetPreferredWidth("Hello", Settings(0f, 0f)), 3);
        // The width of 1000 leaves ample room, so the height is that of a single line.
        Assert.Equal(font.GetLineHeight(20), g.GetPreferredHeight("Hello", Settings(1000f, 0f)), 3);
        Assert.True(font.GetLineHeight(20) > 20f && font.GetLineHeight(20) < 32f);
    }

    [Theory]
    [InlineData(0.5f, new[] { 0 })]          // room for "Hello world"
    [InlineData(-1f, new[] { 0, 6 })]        // one pixel short: "world" goes down
    public void LatinWrapsAtTheLastSpaceThatFits(float slack, int[] starts)
    {
        var g = new TextGenerator();
        // The second line starts at 6 because the space at index 5 belongs to neither line's
        // visible text.
        g.Populate("Hello world", Settings(Width("Hello world") + slack, 500f));
        Assert.Equal(starts, LineStarts(g));
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksBetweenCharacters()
    {
        var g = new TextGenerator();
        float w = Width("abcd");
        // Half a pixel is spare room for rounding but too little for a fifth letter. With no space
        // to break at, the line must end after "abcd".
        g.Populate("abcdefgh", Settings(w + 0.5f, 500f));
        Assert.Equal(new[] { 0, 4 }, LineStarts(g));
    }

    [Fact]
    public void SpacesAtAWrapAreDroppedAndTrailingSpacesDoNotWiden()
    {
        var g = new TextGenerator();
        // Trailing spaces add nothing to the width, otherwise a centred or fitted text would be
        // off by blank room.
        Assert.Equal(Width("ab"), g.GetPreferredWidth("ab   ", Settings(0f, 0f)), 3);
        g.Populate("ab   cd", Settings(Width("ab") + 0.5f, 500f));
        // The three spaces at indices 2 to 4 vanish at the wrap, so "cd" starts at 5, and only the
        // four letters count as visible.
        Assert.Equal(new[] { 0, 5 }, LineStarts(g));
        Assert.Equal(4, g.characterCountVisible);
    }

    [Fact]
    public void ChineseBreaksBetweenAnyTwoIdeographsButNotBeforeClosingPunctuation()
    {
        const string text = "中文文本测试换行功能是否正常";
        float five = Width("中文文本测");
        var g = new TextGenerator();
        g.Populate(text, Settings(five + 0.5f, 500f));
        // Five ideographs fit on a line, so the 14 characters split into 5, 5 and 4.
        Assert.Equal(new[] { 0, 5, 10 }, LineStarts(g));
        Assert.Equal(text.Length, g.characterCountVisible);

        // The comma may not start a line: the ideograph before it goes down with it.
        g.Populate("中文文本测，试", Settings(five + 0.5f, 500f));
        Assert.Equal(new[] { 0, 4 }, LineStarts(g));
    }

    [Fact]
    public void ChineseGlyphsComeFromTheFallbackFontAndAreSquare()
    {
        Assert.True(font.HasCharacter('中'));
        Assert.True(font.HasCharacter('\uFEB3')); // an Arabic presentation form
        font.RequestCharactersInTexture("中", 32);
        Assert.True(font.GetCharacterInfo('中', out var info, 32));
        // A square ideograph advances by about the font size, here 32 give or take 2 pixels.
        Assert.InRange(info.advanceExact, 30f, 34f);
        Assert.True(info.glyphWidth > 20 && info.glyphHeight > 20);
    }

    [Fact]
    public void EveryVisibleCharacterGivesOneQuadInTextOrder()
    {
        var g = new TextGenerator();
        g.Populate("Ab c\nde", Settings(500f, 500f));
        // The space and the line break give no quad, which leaves A, b, c, d and e.
        Assert.Equal(5 * 4, g.vertexCount);
        var v = g.verts;
        for (int q = 0; q < 5; q++)
        {
            // Top left, top right, bottom right, bottom left.
            Assert.Equal(v[4 * q].position.y, v[4 * q + 1].position.y);
            Assert.Equal(v[4 * q + 2].position.y, v[4 * q + 3].position.y);
            Assert.True(v[4 * q].position.x < v[4 * q + 1].position.x);
            Assert.True(v[4 * q].position.y > v[4 * q + 3].position.y);
        }
        // A, b and c run left to right on the first line; d starts the second line at the left.
        Assert.True(v[0].position.x < v[4].position.x && v[4].position.x < v[8].position.x);
        Assert.True(v[12].position.x < v[8].position.x);
        // The y axis points up, so a lower line has smaller values. The margin of 10 is there
        // because the tops of "c" and "d" differ even on one line.
        Assert.True(v[12].position.y < v[8].position.y - 10f);
    }

    [Fact]
    public void RichTextTagsStyleTheTextAndAreNotDrawn()
    {
        var g = new TextGenerator();
        var s = Settings(500f, 500f);
        s.color = new Color(1f, 1f, 1f, 0.5f);
        g.Populate("a<color=#ff000080>b</color><b>c</b><size=40>d</size>", s);
        Assert.Equal(4, g.characterCountVisible);
        Color32 baseColor = s.color;
        Assert.Equal(baseColor, g.verts[0].color);
        // The alpha of the tag is multiplied by that of the base colour: with a base alpha of 128,
        // 0x80 gives 128 * 128 / 255 = 64 in whole numbers. The colour channels come from the tag
        // alone.
        Assert.Equal(new Color32(255, 0, 0, (byte)(0x80 * baseColor.a / 255)), g.verts[4].color);
        Assert.Equal(g.verts[0].color, g.verts[8].color);
        float hA = g.verts[0].position.y - g.verts[3].position.y;
        float hD = g.verts[12].position.y - g.verts[15].position.y;
        Assert.True(hD > hA * 1.5f);
        // One larger character raises the height of its whole line.
        Assert.True(g.lines[0].height > font.GetLineHeight(20) * 1.5f);
    }

    [Theory]
    [InlineData("<foo>x</foo>", 12)]
    [InlineData("a</b>", 5)]
    [InlineData("<size=x>a</size>", 16)]
    [InlineData("<b>a", 1)]
    public void UnknownOrUnmatchedTagsAreShownAsText(string text, int quads)
    {
        var g = new TextGenerator();
        g.Populate(text, Settings(2000f, 500f));
        // Unknown names, a closing tag without an opening one and an unreadable size are drawn
        // character by character, as in 5 + 1 + 6 = 12 for the first case. An opening tag that is
        // never closed still counts as a tag, so "<b>a" draws only the "a".
        Assert.Equal(quads, g.characterCountVisible);
    }

    [Fact]
    public void RichTextOffShowsTagsAsText()
    {
        var g = new TextGenerator();
        var s = Settings(2000f, 500f);
        s.richText = false;
        g.Populate("<b>a</b>", s);
        Assert.Equal(8, g.characterCountVisible);
    }

    [Fact]
    public void BoldIsWiderAndItalicLeansRight()
    {
        var g = new TextGenerator();
        var s = Settings(0f, 0f);
        float normal = g.GetPreferredWidth("Hello", s);
        s.fontStyle = FontStyle.Bold;
        Assert.True(g.GetPreferredWidth("Hello", s) > normal);
        // Fresh settings drop the bold style, so that only the italic one acts on the quad.
        s = Settings(500f, 500f);
        s.fontStyle = FontStyle.Italic;
        g.Populate("l", s);
        // Vertex 0 is the top left and vertex 3 the bottom left, so a right lean puts the first
        // further right.
        Assert.True(g.verts[0].position.x > g.verts[3].position.x);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 2)]
    [InlineData(TextAnchor.UpperCenter, 1, 2)]
    [InlineData(TextAnchor.UpperRight, 2, 2)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 0)]
    [InlineData(TextAnchor.LowerCenter, 1, 0)]
    [InlineData(TextAnchor.LowerRight, 2, 0)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAnchor anchor, int column, int row)
    {
        var g = new TextGenerator();
        var s = Settings(300f, 200f, 20, anchor);
        s.pivot = new Vector2(0.5f, 0.5f); // rectangle from (-150, -100) to (150, 100)
        g.Populate("Hi", s);
        var r = g.rectExtents;
        // The extents are measured from the bottom-left corner of the text block, so right and top
        // alignment subtract its size: UpperRight expects x = 150 - width and y = 100 - height.
        // Row 2 is the top because y points up.
        float expectX = column switch { 0 => -150f, 1 => -r.width / 2f, _ => 150f - r.width };
        float expectY = row switch { 2 => 100f - r.height, 1 => -r.height / 2f, _ => -100f };
        Assert.Equal(expectX, r.x, 3);
        Assert.Equal(expectY, r.y, 3);
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 1.5f, 1)]
    [InlineData(VerticalWrapMode.Truncate, 0.5f, 0)]
    [InlineData(VerticalWrapMode.Overflow, 1.5f, 3)]
    public void TruncateDropsLinesThatDoNotFit(VerticalWrapMode mode, float linesOfRoom, int shown)
    {
        var g = new TextGenerator();
        var s = Settings(500f, font.GetLineHeight(20) * linesOfRoom);
        s.verticalOverflow = mode;
        g.Populate("a\nb\nc", s);
        Assert.Equal(shown, g.lineCount);
        // Each line holds one letter, so both counts must agree. Room for 1.5 lines shows one, as
        // a line that fits only in part is dropped whole, and half a line shows none.
        Assert.Equal(shown, g.characterCountVisible);
    }

    [Fact]
    public void HorizontalOverflowKeepsOneLine()
    {
        var g = new TextGenerator();
        var s = Settings(10f, 500f);
        // The 10 pixel box is narrower than either word, so wrapping would certainly give more
        // than one line.
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        g.Populate("Hello world", s);
        Assert.Equal(1, g.lineCount);
    }

    [Fact]
    public void LineSpacingScalesTheHeight()
    {
        var g = new TextGenerator();
        var s = Settings(500f, 500f);
        float one = g.GetPreferredHeight("a\nb", s);
        s.lineSpacing = 2f;
        // The spacing scales the full height, last line included, and not just the gap between the
        // lines.
        Assert.Equal(one * 2f, g.GetPreferredHeight("a\nb", s), 3);
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        const string text = "The quick brown fox jumps over the lazy dog";
        var g = new TextGenerator();
        var s = Settings(120f, 60f);
        s.resizeTextForBestFit = true;
        s.resizeTextMinSize = 6;
        s.resizeTextMaxSize = 60;
        g.Populate(text, s);
        int size = g.fontSizeUsedForBestFit;
        // The range leaves out both limits, 6 and 60, so the result must come from the search and
        // not from a limit.
        Assert.InRange(size, 7, 59);
        var plain = Settings(120f, 60f, size);
        Assert.True(g.GetPreferredHeight(text, plain) <= 60f);
        // The chosen size fits the 60 high box and the next whole size does not, which together
        // make it the largest that fits.
        Assert.True(g.GetPreferredHeight(text, Settings(120f, 60f, size + 1)) > 60f);
        // Best fit must not reach its size by dropping lines, so every character except the spaces
        // has to be visible.
        Assert.Equal(text.Count(c => c != ' '), g.characterCountVisible);
    }

    [Fact]
    public void NoFontGivesNothing()
    {
        var g = new TextGenerator();
        var s = Settings(100f, 100f);
        s.font = null;
        // A missing font is reported by the return value, with no vertices and zero width, and
        // must not throw.
        Assert.False(g.Populate("abc", s));
        Assert.Equal(0, g.vertexCount);
        Assert.Equal(0f, g.GetPreferredWidth("abc", s));
    }
}
