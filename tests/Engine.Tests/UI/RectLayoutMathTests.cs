/*
 * Checks the plain arithmetic that turns anchors, pivot, anchored position and size delta into a
 * rectangle, with no scene objects involved. LocalRect gives the rectangle around its pivot and
 * LocalPosition gives the pivot's place in the parent, so the tests add the two to compare with a
 * rectangle in the parent's space. The inverse functions are checked by going there and back.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class RectLayoutMathTests
{
    // Parent 200 x 100 with its pivot in the middle: its rect runs from (-100, -50) to (100, 50).
    static readonly Rect Parent = new(-100f, -50f, 200f, 100f);

    /// <summary>
    /// In the third row the anchor is the parent's upper-right corner (100, 50). The anchored
    /// position (-10, -5) puts the pivot at (90, 45), and since the pivot is the child's own
    /// upper-right corner, its 40 x 20 rect starts at (50, 25).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> the rect in the parent's space
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), new(40f, 20f), new Rect(-20f, -10f, 40f, 20f) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(10f, 5f), new(40f, 20f), new Rect(-90f, -45f, 40f, 20f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-10f, -5f), new(40f, 20f), new Rect(50f, 25f, 40f, 20f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(0f, 0f), new(30f, 30f), new Rect(-100f, 20f, 30f, 30f) },
        // stretched: size delta -20 leaves a 10 margin on each side
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(-20f, -20f), new Rect(-90f, -40f, 180f, 80f) },
        // stretched across, fixed height at the bottom
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 4f), new(0f, 10f), new Rect(-100f, -46f, 200f, 10f) },
        // stretched with a pivot off centre: the anchored position moves the pivot
        { new(0f, 0f), new(1f, 1f), new(0f, 1f), new(5f, -5f), new(0f, 0f), new Rect(-95f, -55f, 200f, 100f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizeGiveTheRect(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Rect expected)
    {
        // Needs only the parent's size, because the result is relative to the pivot. The position
        // below needs the whole parent rect, since the parent's own pivot decides where its
        // corners lie.
        var local = RectLayoutMath.LocalRect(Parent.size, anchorMin, anchorMax, sizeDelta, pivot);
        var position = RectLayoutMath.LocalPosition(Parent, anchorMin, anchorMax, anchored, pivot);
        var placed = new Rect(position.x + local.x, position.y + local.y, local.width, local.height);
        Assert.Equal(expected.x, placed.x, 3);
        Assert.Equal(expected.y, placed.y, 3);
        Assert.Equal(expected.width, placed.width, 3);
        Assert.Equal(expected.height, placed.height, 3);
        // The inverse must give back the anchored position from the computed one.
        Assert.Equal(anchored, RectLayoutMath.AnchoredPosition(Parent, anchorMin, anchorMax, position, pivot));
    }

    /// <summary>
    /// With pivot (0, 1), position (-5, 7) and size (12, 8), the offsets are (-5, -1) and (7, 7).
    /// The pivot decides how the size is shared between the two corners.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 10f, 20f, 40f, 30f)]
    [InlineData(0f, 1f, -5f, 7f, 12f, 8f)]
    public void OffsetsAndSizeDeltaConvertBothWays(float px, float py, float ax, float ay, float sx, float sy)
    {
        var pivot = new Vector2(px, py);
        var min = RectLayoutMath.OffsetMin(new Vector2(ax, ay), new Vector2(sx, sy), pivot);
        var max = RectLayoutMath.OffsetMax(new Vector2(ax, ay), new Vector2(sx, sy), pivot);
        Assert.Equal(sx, max.x - min.x, 4);
        RectLayoutMath.FromOffsets(min, max, pivot, out var anchored, out var size);
        Assert.Equal(ax, anchored.x, 4);
        Assert.Equal(ay, anchored.y, 4);
        Assert.Equal(sy, size.y, 4);
    }

    /// <summary>
    /// The size delta is the wanted size less the part of the parent between the anchors. In the
    /// last case that part is 200 * 0.25 = 50, which is already the wanted size, so the delta is 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 0.5f, 0.5f, 100f)]
    [InlineData(100f, 200f, 0f, 1f, -100f)]
    [InlineData(50f, 200f, 0.25f, 0.5f, 0f)]
    public void SizeAlongAnAxisKeepsTheAnchors(float size, float parent, float aMin, float aMax, float delta)
        => Assert.Equal(delta, RectLayoutMath.SizeDeltaFor(size, parent, aMin, aMax), 4);
}
