/*
 * Checks how a RectMask2D hands its rectangle to the images below it and marks those wholly
 * outside as culled. Each test builds a small tree under a canvas, runs a canvas update or a
 * frame, and only then reads clipRect, culled and parentMask, since these are worked out during
 * the update. The cases cover one mask, nested masks, content that scrolls away and a mask that is
 * switched off.
 */
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class RectMask2DTests : UITestBase
{
    [Fact]
    public void ChildrenGetTheMasksRectInCanvasSpaceAndThoseOutsideAreCulled()
    {
        Canvas canvas = MakeCanvas();
        RectMask2D viewport = Child<RectMask2D>(canvas.transform, "Viewport");
        viewport.rectTransform.sizeDelta = new Vector2(200f, 100f);
        viewport.rectTransform.anchoredPosition = new Vector2(50f, 0f);
        Image inside = Child<Image>(viewport.transform, "Inside");
        inside.rectTransform.sizeDelta = new Vector2(40f, 40f);
        Image partly = Child<Image>(viewport.transform, "Partly");
        // Centred on the viewport's right edge, 100 from its centre, so half of it stays visible
        // and it must not be culled.
        partly.rectTransform.anchoredPosition = new Vector2(100f, 0f);
        Image outside = Child<Image>(viewport.transform, "Outside");
        // Spans 280 to 320 above the viewport's centre, far past its top edge at 50.
        outside.rectTransform.anchoredPosition = new Vector2(0f, 300f);
        outside.rectTransform.sizeDelta = new Vector2(40f, 40f);

        Canvas.ForceUpdateCanvases();

        // In canvas space the viewport is centred on (50, 0), so its left edge is 50 - 100 = -50
        // and its bottom edge is -50.
        var expected = new Rect(-50f, -50f, 200f, 100f);
        Assert.Equal(expected, viewport.clipRect);
        Assert.True(inside.hasClipRect);
        Assert.Equal(expected, inside.clipRect);
        Assert.False(inside.culled);
        Assert.False(partly.culled);
        Assert.True(outside.culled);
        Assert.Same(viewport, inside.parentMask);
    }

    [Fact]
    public void NestedMasksClipToTheirOverlap()
    {
        Canvas canvas = MakeCanvas();
        RectMask2D outer = Child<RectMask2D>(canvas.transform, "Outer");
        outer.rectTransform.sizeDelta = new Vector2(200f, 200f);
        RectMask2D inner = Child<RectMask2D>(outer.transform, "Inner");
        inner.rectTransform.sizeDelta = new Vector2(100f, 400f);
        inner.rectTransform.anchoredPosition = new Vector2(80f, 0f);
        Image image = Child<Image>(inner.transform, "Image");

        Canvas.ForceUpdateCanvases();

        // The nearest mask is the parent, but the clip rect takes in the outer one too. Across,
        // the inner mask runs from 30 to 130 and the outer ends at 100. Upwards, the outer limits
        // it to -100 and 100.
        Assert.Same(inner, image.parentMask);
        Assert.Equal(Rect.MinMaxRect(30f, -100f, 100f, 100f), image.clipRect);
    }

    [Fact]
    public void ScrolledContentIsCulledOnceItLeavesTheViewport()
    {
        Canvas canvas = MakeCanvas();
        RectMask2D viewport = Child<RectMask2D>(canvas.transform, "Viewport");
        viewport.rectTransform.sizeDelta = new Vector2(100f, 100f);
        RectTransform content = Child(viewport.transform, "Content");
        Image row = Child<Image>(content, "Row");
        row.rectTransform.sizeDelta = new Vector2(100f, 20f);
        Frame();
        Assert.False(row.culled);

        // Moves the row's parent and not the row itself, so culling has to follow a change higher
        // up. The row ends up between 190 and 210, above the viewport's top at 50.
        content.anchoredPosition = new Vector2(0f, 200f);
        Frame();
        Assert.True(row.culled);
    }

    [Fact]
    public void DisablingTheMaskReleasesItsChildren()
    {
        Canvas canvas = MakeCanvas();
        RectMask2D viewport = Child<RectMask2D>(canvas.transform, "Viewport");
        Image image = Child<Image>(viewport.transform, "Image");
        image.rectTransform.anchoredPosition = new Vector2(0f, 500f);
        Canvas.ForceUpdateCanvases();
        // Confirms that the image is culled first, so that the checks after disabling show a real
        // release.
        Assert.True(image.culled);

        viewport.enabled = false;
        // The release is read after another update. The image has not moved, so only the loss of
        // its mask can make it visible again.
        Canvas.ForceUpdateCanvases();
        Assert.False(image.culled);
        Assert.False(image.hasClipRect);
        Assert.Null(image.parentMask);
    }
}
