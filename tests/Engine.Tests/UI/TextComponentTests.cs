/*
 * Checks the Text component inside a live canvas: its preferred sizes, its mesh, and when it
 * rebuilds either. A test builds a label, changes a property, runs a canvas update or a whole
 * frame, and then reads the mesh, the rectangle or the build counters. Expected sizes often come
 * from a separate TextGenerator given matching settings, so the component is compared with the
 * generator it relies on. Mesh and fitted rectangle are read only after an update, while preferred
 * sizes can be read straight after a change.
 */
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class TextComponentTests : UITestBase
{
    /// <summary>
    /// Shared by the tests of this class; if no default font is found, the type initializer throws
    /// and none of them can run.
    /// </summary>
    private static readonly Font TestFont = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");

    /// <summary>
    /// Makes a new canvas on each call, so labels of different tests never share a layout root. The
    /// font is set explicitly so that sizes can be compared with Plain, which uses the same one.
    /// </summary>
    private Text MakeText(string content, Vector2 size, int fontSize = 20)
    {
        Canvas canvas = MakeCanvas();
        Text t = Child<Text>(canvas.transform, "Label");
        t.font = TestFont;
        t.fontSize = fontSize;
        t.text = content;
        t.rectTransform.sizeDelta = size;
        return t;
    }

    /// <summary>
    /// Settings for the independent measurement. The size must match that of the label, and a width
    /// of 0 is passed where only the unwrapped width is asked for.
    /// </summary>
    private static TextGenerationSettings Plain(float width, int size = 20)
    {
        var s = TextGenerationSettings.Default(TestFont);
        s.fontSize = size;
        s.generationExtents = new Vector2(width, 0f);
        s.horizontalOverflow = HorizontalWrapMode.Wrap;
        return s;
    }

    [Fact]
    public void KeptLayoutSizesFollowTheWidthAndTheTextButNotAMove()
    {
        Text t = MakeText("Hello world, this is a long line", new Vector2(100f, 30f));
        t.horizontalOverflow = HorizontalWrapMode.Wrap;
        float width = t.preferredWidth, narrow = t.preferredHeight;

        // A move must leave the kept sizes valid, while the wider rectangle on the next step must
        // discard the wrapped height. The preferred width ignores the rectangle and so stays the
        // same.
        t.rectTransform.anchoredPosition += new Vector2(7f, 3f);
        t.rectTransform.sizeDelta = new Vector2(400f, 60f);

        Assert.Equal(width, t.preferredWidth);
        // A fresh generator holds no earlier result, so an outdated height measured at width 100
        // would show up here.
        Assert.Equal(new TextGenerator().GetPreferredHeight(t.text, Plain(400f)), t.preferredHeight, 2);
        Assert.True(t.preferredHeight < narrow);
        t.text = "Hi";
        Assert.Equal(new TextGenerator().GetPreferredWidth("Hi", Plain(0f)), t.preferredWidth, 2);
        Assert.True(t.preferredWidth < width);
    }

    [Fact]
    public void PreferredWidthIsTheUnwrappedLineAndHeightTheWrappedLines()
    {
        Text t = MakeText("Hello world, this is a long line", new Vector2(100f, 30f));
        float unwrapped = new TextGenerator().GetPreferredWidth(t.text, Plain(0f));
        Assert.Equal(unwrapped, t.preferredWidth, 2);
        Assert.True(t.preferredWidth > 200f);
        float wrapped = new TextGenerator().GetPreferredHeight(t.text, Plain(100f));
        Assert.Equal(wrapped, t.preferredHeight, 2);
        // Over 200 units of text in a 100 unit box needs at least three lines; the 0.01 allows for
        // float rounding.
        Assert.True(t.preferredHeight >= 3 * TestFont.GetLineHeight(20) - 0.01f);

        Assert.Equal(unwrapped, LayoutUtility.GetPreferredWidth(t.rectTransform), 2);
    }

    [Fact]
    public void ChineseTextWrapsBetweenCharactersAndGrowsTheHeight()
    {
        Text t = MakeText("欢迎来到游戏大厅今天", new Vector2(60f, 30f));
        // The box is 30 high and one line at size 20 is already over 20, so truncation would drop
        // the second line and hide the wrap.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        Canvas.ForceUpdateCanvases();
        Assert.True(t.cachedTextGenerator.lineCount >= 2);
        Assert.True(t.preferredHeight > TestFont.GetLineHeight(20) * 1.5f);
        Assert.True(t.preferredWidth > 150f);
    }

    [Fact]
    public void MeshHasOneQuadPerVisibleCharacterInTextOrder()
    {
        Text t = MakeText("<color=#ff0000>ab</color> c", new Vector2(300f, 50f));
        Canvas.ForceUpdateCanvases();
        // Three visible characters (the space has no quad): 12 vertices, 18 indices in the order 0,1,2,2,3,0.
        Assert.Equal(12, t.meshVertices.Count);
        Assert.Equal(18, t.meshIndices.Count);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, t.meshIndices.Take(6).ToArray());
        Assert.Equal(new Color32(255, 0, 0, 255), t.meshVertices[0].color);
        // With four vertices per quad, vertex 8 starts the third visible character, the "c" after
        // the closing tag, which is back to the label's white.
        Assert.Equal(new Color32(255, 255, 255, 255), t.meshVertices[8].color);
        float x0 = t.meshVertices[0].position.x, x1 = t.meshVertices[4].position.x, x2 = t.meshVertices[8].position.x;
        Assert.True(x0 < x1 && x1 < x2);
        Assert.Same(TestFont.mainTexture, t.mainTexture);
    }

    [Fact]
    public void ContentSizeFitterSizesATextToItsPreferredSize()
    {
        Text t = MakeText("Fit me", new Vector2(10f, 10f));
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        var fitter = t.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(t.preferredWidth, t.rectTransform.rect.width, 2);
        Assert.Equal(TestFont.GetLineHeight(20), t.rectTransform.rect.height, 2);

        t.text = "Fit me, a longer text";
        // The fitter changes the rectangle only during an update, so the longer text needs a
        // second one before the width is read.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(t.preferredWidth, t.rectTransform.rect.width, 2);
    }

    [Fact]
    public void ChangingTheTextRebuildsItsMeshAndItsLayout()
    {
        Text t = MakeText("one", new Vector2(300f, 50f));
        var fitter = t.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Frame();
        int built = t.meshBuildCount;
        // The layout counter is static and shared by all layouts, so only its change since this
        // point means anything. The idle frame that follows must leave both counters alone.
        long layouts = LayoutRebuilder.rebuildCount;
        Frame();
        Assert.Equal(built, t.meshBuildCount);
        Assert.Equal(layouts, LayoutRebuilder.rebuildCount);

        t.text = "one two";
        Frame();
        Assert.True(t.meshBuildCount > built);
        Assert.True(LayoutRebuilder.rebuildCount > layouts);
        Assert.Equal(t.preferredWidth, t.rectTransform.rect.width, 2);
    }

    [Fact]
    public void BestFitShrinksTheSizeToFitTheRect()
    {
        Text t = MakeText("A text too large for its box", new Vector2(120f, 30f), fontSize: 40);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 6;
        t.resizeTextMaxSize = 40;
        Canvas.ForceUpdateCanvases();
        int used = t.cachedTextGenerator.fontSizeUsedForBestFit;
        // A line at size 20 is over 20 high, so the 30 high box has no room for two lines at that
        // size, and the requested 40 has to shrink.
        Assert.InRange(used, 6, 20);
    }

    [Fact]
    public void TextsBuiltBeforeTheGlyphPictureGrewAreBuiltAgainWithTheNewCoordinates()
    {
        // A font loaded separately has its own glyph picture, not yet enlarged by other tests, so
        // this test can make it grow.
        Font fresh = Font.FromFile(Path.Combine(Font.fontsFolder!, "DroidSansFallbackFull.ttf"))!;
        Canvas canvas = MakeCanvas();
        Text first = Child<Text>(canvas.transform, "First");
        first.font = fresh;
        first.fontSize = 80;
        first.text = "你";
        first.rectTransform.sizeDelta = new Vector2(200f, 200f);
        Text second = Child<Text>(canvas.transform, "Second");
        second.font = fresh;
        second.fontSize = 80;
        second.text = "欢迎来到游戏大厅今天我们一起玩牌吧好运气朋友们再见明天";
        second.rectTransform.sizeDelta = new Vector2(4000f, 200f);
        second.horizontalOverflow = HorizontalWrapMode.Overflow;
        int widthBefore = fresh.mainTexture.width;

        // Both labels are built in this one call. Texture coordinates are fractions of the picture
        // size, so when the glyphs of the second label enlarge the picture, those already stored
        // in the first become wrong unless it is built again.
        Canvas.ForceUpdateCanvases();

        Assert.True(fresh.mainTexture.width > widthBefore || fresh.mainTexture.height > widthBefore, "the glyph picture did not grow");
        Assert.True(fresh.GetCharacterInfo('你', out CharacterInfo info, 80));
        // The quad's top-left vertex samples the glyph's top-left corner in the picture as it is now.
        Assert.Equal(info.uvTopLeft.x, first.meshVertices[0].uv0.x, 4);
        Assert.Equal(info.uvTopLeft.y, first.meshVertices[0].uv0.y, 4);
    }

    [Fact]
    public void ChangingTheCanvasScaleRebuildsTheTexts()
    {
        Text t = MakeText("Scale", new Vector2(300f, 50f));
        Canvas.ForceUpdateCanvases();
        int built = t.meshBuildCount;
        // The rectangle and the text stay the same here, so the scale alone must trigger the
        // rebuild.
        t.canvas!.scaleFactor = 2f;
        Canvas.ForceUpdateCanvases();
        Assert.True(t.meshBuildCount > built);
        Assert.Equal(2f, t.pixelsPerUnit);
    }

    /// <summary>
    /// Spreads characters apart by working on the flat triangle list, where each quad takes six
    /// entries and no vertex is shared. Entries 0 to 5 move by 0, 6 to 11 by 10 and 12 to 17 by 20
    /// at the default spacing.
    /// </summary>
    private sealed class Spacing : BaseMeshEffect
    {
        public float Extra = 10f;

        public override void ModifyMesh(VertexHelper vh)
        {
            var stream = new List<UIVertex>();
            vh.GetUIVertexStream(stream);
            // Six entries per character quad: move the n-th character right by n times the extra spacing.
            for (int i = 0; i < stream.Count; i++)
            {
                UIVertex v = stream[i];
                v.position += new Vector3(i / 6 * Extra, 0f, 0f);
                stream[i] = v;
            }
            // The old quads must go first, or the moved triangles would be added on top of them.
            vh.Clear();
            vh.AddUIVertexTriangleStream(stream);
        }
    }

    [Fact]
    public void SpacingEffectSeesSixEntriesPerCharacterAndMovesEachCharacter()
    {
        Text plain = MakeText("abc", new Vector2(300f, 50f));
        Canvas.ForceUpdateCanvases();
        float[] before = [plain.meshVertices[0].position.x, plain.meshVertices[4].position.x, plain.meshVertices[8].position.x];

        // Adding the effect must itself mark the label for rebuilding, as nothing else changes
        // before the update.
        plain.sceneObject.AddComponent<Spacing>();
        Canvas.ForceUpdateCanvases();

        // The three quads come back as 3 * 6 = 18 separate vertices instead of 3 * 4 = 12.
        Assert.Equal(18, plain.meshVertices.Count);
        Assert.Equal(18, plain.meshIndices.Count);
        // Triangle-list order 0,1,2,2,3,0 of each quad: entry 0 is the quad's first corner.
        Assert.Equal(before[0], plain.meshVertices[0].position.x, 3);
        // The second character began at vertex 4 in the indexed mesh and begins at entry 6 in the
        // triangle list, so the two indices name the same corner.
        Assert.Equal(before[1] + 10f, plain.meshVertices[6].position.x, 3);
        Assert.Equal(before[2] + 20f, plain.meshVertices[12].position.x, 3);
    }
}
