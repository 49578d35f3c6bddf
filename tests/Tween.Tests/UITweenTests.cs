/*
 * Checks tweens on UI components by stepping the engine loop with Frames and comparing the
 * component's state. A test typically builds components with Make, sets their start values, starts
 * tweens through the DO shortcuts and advances time. A default frame counts as 0.25 s, so two
 * frames put a one-second tween at its midpoint and four end it; Ease.Linear keeps the expected
 * values plain fractions. The later tests cover completion callbacks, Kill by target, destroyed
 * targets and rejected end values.
 */
using Engine;
using Engine.UI;

namespace Tween.Tests;

/// <summary>Tweens on the engine's UI components, run frame by frame through the engine loop.</summary>
[Collection("Engine")]
public class UITweenTests : EngineTweenFixture
{
    /// <summary>
    /// Adds the RectTransform first, so the object's transform is one by the time T is attached;
    /// KillByComponentLeavesTheRectTweensOfTheSameObject relies on that when it casts
    /// image.transform.
    /// </summary>
    private static T Make<T>(string name = "ui") where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Compares channel by channel within 1e-4, because interpolated floats need not match to the
    /// last bit.
    /// </summary>
    private static void AssertColor((float R, float G, float B, float A) expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.R - actual.r) < 1e-4f && MathF.Abs(expected.G - actual.g) < 1e-4f
            && MathF.Abs(expected.B - actual.b) < 1e-4f && MathF.Abs(expected.A - actual.a) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void GraphicColourAndFadeMoveAnImageAndAText()
    {
        var image = Make<Image>("image");
        var text = Make<Text>("text");
        image.color = new Color(1f, 0.5f, 0.25f, 1f);
        text.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.DOColor(new Color(0f, 0.5f, 0.75f, 0f), 1f).SetEase(Ease.Linear);
        text.DOFade(0f, 1f).SetEase(Ease.Linear);

        Frames(2);
        AssertColor((0.5f, 0.5f, 0.5f, 0.5f), image.color);
        AssertColor((0.2f, 0.4f, 0.6f, 0.5f), text.color);

        Frames(2);
        AssertColor((0f, 0.5f, 0.75f, 0f), image.color);
        AssertColor((0.2f, 0.4f, 0.6f, 0f), text.color);
        Assert.False(Tweens.IsTweening(image));
        Assert.Empty(Errors);
    }

    [Fact]
    public void TextColourGoesThroughTheGraphicShortcut()
    {
        var text = Make<Text>();
        text.color = new Color(1f, 1f, 1f, 1f);
        int completed = 0;
        text.DOColor(new Color(1f, 0f, 0f, 1f), 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Frames(1);
        AssertColor((1f, 0.5f, 0.5f, 1f), text.color);
        Frames(1);
        AssertColor((1f, 0f, 0f, 1f), text.color);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void TypingIntoATextKeepsRichTextTagsWholeFrameByFrame()
    {
        var text = Make<Text>();
        text.text = "old";
        var seen = new List<string>();
        // Four visible characters over 1 s give one more per 0.25 s frame. Tags take no time and
        // are present from the first frame, closing tags included, so the markup stays balanced.
        // OnUpdate runs after the text is set, so the first entry already holds "a".
        text.DOText("<color=#ff0000ff>ab</color><b>cd</b>", 1f).SetEase(Ease.Linear).OnUpdate(() => seen.Add(text.text));
        Frames(4);
        Assert.Equal(
            [
                "<color=#ff0000ff>a</color><b></b>",
                "<color=#ff0000ff>ab</color><b></b>",
                "<color=#ff0000ff>ab</color><b>c</b>",
                "<color=#ff0000ff>ab</color><b>cd</b>",
            ],
            seen);
    }

    /// <summary>
    /// The fraction applies to the countable characters: 3 x 0.34 = 1.02 shows one, plus the empty
    /// size pair. With rich off, tags count as text, so 0.5 gives the first 4 of 8 characters. An
    /// unrecognised tag counts as text even with rich on: 15 x 0.4 = 6 characters.
    /// </summary>
    [Theory]
    [InlineData("abcd", true, 0f, "")]
    [InlineData("abcd", true, 0.25f, "a")]
    [InlineData("abcd", true, 1f, "abcd")]
    [InlineData("<b>x</b>", false, 0.5f, "<b>x")]
    [InlineData("a<size=20>bc</size>", true, 0.34f, "a<size=20></size>")]
    [InlineData("1 < 2 <unknown>", true, 0.4f, "1 < 2 ")]
    public void TypingAtPoints(string end, bool rich, float at, string expected)
    {
        var text = Make<Text>();
        text.DOText(end, 1f, rich).SetEase(Ease.Linear).Goto(at);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void ImageFillAmountTweensAndClampsItsEnd()
    {
        var image = Make<Image>();
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;
        // The end 2 is clamped to 1 before interpolating: the midpoint is 0.5, whereas an
        // unclamped end would already give 1 there.
        image.DOFillAmount(2f, 1f).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(0.5f, image.fillAmount, 1e-5f);
        Frames(2);
        Assert.Equal(1f, image.fillAmount);
    }

    [Fact]
    public void LayoutElementMinSizeAndGridCellSizeTween()
    {
        var element = Make<LayoutElement>("element");
        var grid = Make<GridLayoutGroup>("grid");
        grid.cellSize = new Vector2(100f, 50f);
        element.minWidth = 0f;
        element.minHeight = 0f;
        element.DOMinSize(new Vector2(10f, 20f), 1f).SetEase(Ease.Linear);
        grid.DOCellSize(new Vector2(100f, 0f), 1f).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal((5f, 10f), (element.minWidth, element.minHeight));
        Assert.Equal(new Vector2(100f, 25f), grid.cellSize);
        Frames(2);
        Assert.Equal((10f, 20f), (element.minWidth, element.minHeight));
        Assert.Equal(new Vector2(100f, 0f), grid.cellSize);
    }

    [Fact]
    public void AZeroDurationCellSizeChangesOnTheNextFrame()
    {
        var grid = Make<GridLayoutGroup>();
        grid.cellSize = new Vector2(100f, 50f);
        // A zero duration writes nothing inside the call; the start size stays until the next
        // frame, however short (0.02 s here). OutBack overshoots on its way, yet the result must
        // be the exact end.
        grid.DOCellSize(new Vector2(100f, 0f), 0f).SetEase(Ease.OutBack);
        Assert.Equal(new Vector2(100f, 50f), grid.cellSize);
        Frames(1, 0.02);
        Assert.Equal(new Vector2(100f, 0f), grid.cellSize);
    }

    [Fact]
    public void RectAnchoredPositionsAndSizeDeltaTween()
    {
        var flat = Make<RectTransform>("flat");
        var deep = Make<RectTransform>("deep");
        // The z of 7 shows that the two-dimensional DOAnchorPos leaves depth alone.
        flat.anchoredPosition3D = new Vector3(0f, 0f, 7f);
        flat.sizeDelta = new Vector2(100f, 100f);
        flat.DOAnchorPos(new Vector2(40f, -20f), 1f).SetEase(Ease.Linear);
        // Snapping rounds to whole units: the midpoint width 101.5 becomes 102, while the height
        // is 75 already.
        flat.DOSizeDelta(new Vector2(103f, 50f), 1f, snapping: true).SetEase(Ease.Linear);
        deep.DOAnchorPos3D(new Vector3(4f, 8f, 2f), 1f).SetEase(Ease.Linear);
        Frames(2);
        AssertNear(new Vector3(20f, -10f, 7f), flat.anchoredPosition3D);
        Assert.Equal(new Vector2(102f, 75f), flat.sizeDelta);
        Assert.Equal(75f, flat.rect.height, 1e-4f);
        AssertNear(new Vector3(2f, 4f, 1f), deep.anchoredPosition3D);
        Frames(2);
        AssertNear(new Vector3(40f, -20f, 7f), flat.anchoredPosition3D);
        Assert.Equal(new Vector2(103f, 50f), flat.sizeDelta);
        AssertNear(new Vector3(4f, 8f, 2f), deep.anchoredPosition3D);
    }

    [Fact]
    public void APageSnapCompletesOnTimeWithItsParameter()
    {
        // A snap as the pager makes it: anchored 3D position, 0.5 s, linear, a completion carrying the page.
        var content = Make<RectTransform>("content");
        content.anchoredPosition3D = new Vector3(-130f, 0f, 0f);
        var pages = new List<int>();
        int page = 2;
        // The half-second snap takes two frames: -165 after the first with no callback yet, -200
        // after the second with page 2 recorded. Two more frames must not record it again.
        content.DOAnchorPos3D(new Vector3(-200f, 0f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(() => pages.Add(page));
        Frames(1);
        AssertNear(new Vector3(-165f, 0f, 0f), content.anchoredPosition3D);
        Assert.Empty(pages);
        Frames(1);
        AssertNear(new Vector3(-200f, 0f, 0f), content.anchoredPosition3D);
        Assert.Equal([2], pages);
        Frames(2);
        Assert.Equal([2], pages);
    }

    [Fact]
    public void KillByComponentLeavesTheRectTweensOfTheSameObject()
    {
        var image = Make<Image>();
        var rect = (RectTransform)image.transform;
        image.DOFade(0f, 1f);
        image.DOColor(new Color(0f, 0f, 0f, 1f), 1f);
        rect.DOAnchorPos(new Vector2(10f, 0f), 1f);
        rect.DOMove(new Vector3(0f, 5f, 0f), 1f);
        // Kill matches the component given, not its object: the fade and colour tweens belong to
        // the image, the anchor and move tweens to the rect, so each call counts two.
        Assert.Equal(2, Tweens.Kill(image));
        Assert.True(Tweens.IsTweening(rect));
        Assert.Equal(2, Tweens.Kill(rect));
    }

    public static TheoryData<string> Destructions => new() { "object", "component" };

    [Theory]
    [MemberData(nameof(Destructions))]
    public void ADestroyedGraphicKillsItsTweenQuietly(string destroyed)
    {
        var image = Make<Image>();
        var text = Make<Text>();
        int completed = 0;
        int killed = 0;
        Tweener fade = image.DOFade(0f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Tweener typing = text.DOText("hello", 1f);
        // The text's colour tween sits inside a sequence, so losing the text must end the sequence
        // too, without running its OnComplete.
        Sequence s = Tweens.Sequence().Append(text.DOColor(new Color(0f, 0f, 0f, 1f), 1f)).OnComplete(() => completed++);
        Frames(1);
        EngineObject.Destroy(destroyed == "object" ? image.sceneObject : image);
        EngineObject.Destroy(destroyed == "object" ? text.sceneObject : text);
        // With the frame before, this reaches 1.25 s, past the 1 s durations, so a tween that
        // outlived its target would have completed by now.
        Frames(4);
        Assert.False(fade.IsActive);
        Assert.False(typing.IsActive);
        Assert.False(s.IsActive);
        Assert.Equal((0, 1), (completed, killed));
        Assert.Empty(Errors);
    }

    [Fact]
    public void ANewEndValueOfAnotherKindIsReportedAndIgnored()
    {
        var reported = new List<Exception>();
        Tweens.ExceptionReporter = reported.Add;
        var image = Make<Image>();
        Tweener t = image.DOFade(0f, 1f).SetEase(Ease.Linear);
        // A fade interpolates a float, so a Vector3 end goes to ExceptionReporter instead of being
        // thrown, and the tween stays usable.
        t.ChangeEndValue(new Vector3(1f, 2f, 3f));
        Assert.Single(reported);
        // A boxed double is converted to the tween's float, so alpha finishes at 0.5 rather than
        // 0.
        t.ChangeEndValue((object)0.5);
        Frames(4);
        Assert.Equal(0.5f, image.color.a, 1e-5f);
    }
}
