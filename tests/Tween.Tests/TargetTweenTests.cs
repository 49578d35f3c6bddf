/*
 * Runs the property shortcuts (colour, text, fill, sizes, anchored position) on an in-memory
 * graphic, and also tweens material colours and getter/setter pairs of several value types. A test
 * starts a tween with a linear ease, moves it by Frames or by Goto, and reads the property back,
 * so halfway values are plain averages of start and end. Problems the library reports rather than
 * throws end up in the fixture's Reported list.
 */
using Engine;
using Engine.Rendering;

namespace Tween.Tests;

[Collection("Engine")]
public class TargetTweenTests : TweenFixture
{
    /// <summary>
    /// One object implements all the target interfaces, so tweens of different properties can run
    /// on it side by side. The starting values are part of the expected results: changing them
    /// changes the sums in the tests.
    /// </summary>
    private sealed class FakeGraphic : ITweenColorTarget, ITweenTextTarget, ITweenFillTarget, ITweenMinSizeTarget, ITweenCellSizeTarget, ITweenRectTarget
    {
        public Color color { get; set; } = new(1f, 0.5f, 0.25f, 1f);

        public string text { get; set; } = "old";

        public float fillAmount { get; set; }

        public float minWidth { get; set; }

        public float minHeight { get; set; }

        public Vector2 cellSize { get; set; } = new(100f, 50f);

        public Vector3 anchoredPosition3D { get; set; }

        public Vector2 sizeDelta { get; set; }
    }

    [Fact]
    public void FadeMovesOnlyTheAlpha()
    {
        var g = new FakeGraphic();
        g.DOFade(0f, 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), g.color);
        // The graphic itself is the tween's target, which is what lets it be looked up by that
        // object.
        Assert.True(Tweens.IsTweening(g));
    }

    [Fact]
    public void ColorMovesAllFourChannels()
    {
        var g = new FakeGraphic();
        // Red goes from 1 to 0, blue from 0.25 to 0.75 and alpha from 1 to 0, while green starts
        // at its end; all four meet at 0.5.
        g.DOColor(new Color(0f, 0.5f, 0.75f, 0f), 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Color c = g.color;
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f), (c.r, c.g, c.b, c.a));
    }

    /// <summary>
    /// Four characters over 1 s: at 0.25 the first is shown, at 0.5 two. The old text is replaced,
    /// not typed over letter by letter.
    /// </summary>
    [Theory]
    [InlineData(0.0f, "")]
    [InlineData(0.25f, "a")]
    [InlineData(0.5f, "ab")]
    [InlineData(1f, "abcd")]
    public void TypingWritesPlainTextCharacterByCharacter(float at, string expected)
    {
        var g = new FakeGraphic();
        Tweener t = g.DOText("abcd", 1f).SetEase(Ease.Linear);
        t.Goto(at);
        Assert.Equal(expected, g.text);
    }

    /// <summary>
    /// Only the letters a to d count as typed characters. Tags are written whole and closed at
    /// every stage, even around nothing: at 0.5 two of four letters are out and the bold pair is
    /// there but empty.
    /// </summary>
    [Theory]
    [InlineData(0.25f, "<color=#ff0000ff>a</color><b></b>")]
    [InlineData(0.5f, "<color=#ff0000ff>ab</color><b></b>")]
    [InlineData(0.75f, "<color=#ff0000ff>ab</color><b>c</b>")]
    [InlineData(1f, "<color=#ff0000ff>ab</color><b>cd</b>")]
    public void TypingKeepsRichTextTagsWhole(float at, string expected)
    {
        var g = new FakeGraphic();
        Tweener t = g.DOText("<color=#ff0000ff>ab</color><b>cd</b>", 1f).SetEase(Ease.Linear);
        t.Goto(at);
        Assert.Equal(expected, g.text);
    }

    [Fact]
    public void TypingWithoutRichTextCountsTagsAsCharacters()
    {
        var g = new FakeGraphic();
        // Tags count here, so the string has 8 characters and half of them is the first 4.
        g.DOText("<b>x</b>", 1f, richTextEnabled: false).SetEase(Ease.Linear).Goto(0.5f);
        Assert.Equal("<b>x", g.text);
    }

    [Fact]
    public void FillMinSizeCellSizeAndRectTween()
    {
        var g = new FakeGraphic();
        g.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        g.DOMinSize(new Vector2(10f, 20f), 1f).SetEase(Ease.Linear);
        g.DOCellSize(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        g.DOAnchorPos3D(new Vector3(4f, 8f, 2f), 1f).SetEase(Ease.Linear);
        // Halfway would be 1.5 on both axes; snapping rounds it to 2.
        g.DOSizeDelta(new Vector2(3f, 3f), 1f, snapping: true).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(0.5f, g.fillAmount, 1e-5f);
        Assert.Equal((5f, 10f), (g.minWidth, g.minHeight));
        // The width starts at its end value of 100 and stays, while the height goes from 50 to 25.
        Assert.Equal(new Vector2(100f, 25f), g.cellSize);
        Assert.Equal(new Vector3(2f, 4f, 1f), g.anchoredPosition3D);
        Assert.Equal(new Vector2(2f, 2f), g.sizeDelta);
    }

    [Fact]
    public void ZeroDurationCellSizeChangesOnTheNextUpdate()
    {
        var g = new FakeGraphic();
        // OutBack overshoots on its way, but with no duration there is no way to travel: one
        // update must land exactly on the end.
        g.DOCellSize(new Vector2(100f, 0f), 0f).SetEase(Ease.OutBack);
        Frames(1, 0.02f);
        Assert.Equal(new Vector2(100f, 0f), g.cellSize);
    }

    [Fact]
    public void MaterialColourTweensByPropertyName()
    {
        var m = new Material(Shader.Register("Test/Dye"));
        m.SetColor("_Dyeing_R", new Color(1f, 1f, 1f, 1f));
        m.color = new Color(0f, 0f, 0f, 1f);
        m.DOColor(new Color(0f, 0f, 0f, 0f), "_Dyeing_R", 1f).SetEase(Ease.Linear);
        // This property was not set before, and the expected half value (0.5, 0, 0, 0.5) means
        // that it starts from all zeros.
        m.DOColor(new Color(1f, 0f, 0f, 1f), "_Dyeing_G", 1f).SetEase(Ease.Linear);
        // Without a property name the tween drives the material's main colour.
        m.DOColor(new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), m.GetColor("_Dyeing_R"));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), m.GetColor("_Dyeing_G"));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), m.color);
        // The three tweens share the material as target, and Kill returns how many it stopped.
        Assert.Equal(3, Tweens.Kill(m));
    }

    [Fact]
    public void GetterSetterPairsOfEachKind()
    {
        Vector2 v2 = default;
        Vector3 v3 = default;
        Vector4 v4 = default;
        Color c = default;
        Quaternion q = Quaternion.identity;
        // The lambdas capture the locals, so the tweens read and write these variables directly.
        Tweens.To(() => v2, v => v2 = v, new Vector2(2f, 4f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v3, v => v3 = v, new Vector3(2f, 4f, 6f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => v4, v => v4 = v, new Vector4(2f, 4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => c, v => c = v, new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Tweens.To(() => q, v => q = v, Quaternion.Euler(0f, 90f, 0f), 1f).SetEase(Ease.Linear);
        Frames(1, 0.5f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Assert.Equal(new Vector3(1f, 2f, 3f), v3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), v4);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), c);
        // The angle is recovered from a quaternion, hence the tolerance where the other kinds are
        // compared exactly.
        Assert.Equal(45f, q.eulerAngles.y, 1e-3f);
    }

    [Fact]
    public void ChangeEndValueOfAnotherKindIsReportedAndIgnored()
    {
        var g = new FakeGraphic();
        Tweener t = g.DOFade(0f, 1f).SetEase(Ease.Linear);
        // A fade tweens a single float, so a vector cannot be its end: the call is reported and
        // the tween keeps running.
        t.ChangeEndValue(new Vector3(1f, 2f, 3f));
        Assert.Single(Reported);
        // A boxed double is accepted and converted, so the alpha ends at 0.5 instead of 0.
        t.ChangeEndValue((object)0.5);
        Frames(1, 1f);
        Assert.Equal(0.5f, g.color.a, 1e-5f);
    }
}
