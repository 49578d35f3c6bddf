/*
 * Checks where the horizontal, vertical and grid layout groups, ContentSizeFitter and
 * LayoutElement put and size real RectTransforms. A test builds a container under a fresh canvas,
 * adds the group and its children, runs layout through Canvas.ForceUpdateCanvases, Frame or
 * LayoutRebuilder, and then reads the rects. Container and Item set up the inputs, while Placed
 * turns a child's rect into distances from the container's top left corner, so that expected
 * values can be added up from padding, spacing and sizes. The properties have to be set before the
 * layout call, as the asserts read what that call left in the rects.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Shares the xunit collection "Engine" with the other test classes that carry the name, so they do
/// not run in parallel with one another.
/// </summary>
[Collection("Engine")]
public class LayoutGroupTests : UITestBase
{
    private static RectTransform Container(Transform parent, float width, float height)
    {
        RectTransform rt = Child(parent, "Container");
        rt.sizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// A value left at -1 counts as not given by this element. A child with only prefW: 50, for
    /// example, stays 50 wide in a group that does not force expansion, because it asks for no
    /// share of the spare length.
    /// </summary>
    private static LayoutElement Item(Transform parent, string name, float minW = -1, float prefW = -1, float flexW = -1,
        float minH = -1, float prefH = -1, float flexH = -1)
    {
        LayoutElement e = Child<LayoutElement>(parent, name);
        e.minWidth = minW;
        e.preferredWidth = prefW;
        e.flexibleWidth = flexW;
        e.minHeight = minH;
        e.preferredHeight = prefH;
        e.flexibleHeight = flexH;
        return e;
    }

    // The child's rect in the container's space, as (left from the container's left edge, top down from its top edge).
    private static (float left, float top, float width, float height) Placed(RectTransform container, RectTransform child)
    {
        Rect c = container.rect;
        Vector3 p = child.localPosition;
        Rect r = child.rect;
        // localPosition is the child's pivot seen from the container's pivot, and each rect is
        // measured from its own pivot. Adding the child's edge and taking away the container's
        // edge cancels both pivots. The vertical part is turned round because y grows upwards
        // while top is counted downwards.
        return (p.x + r.xMin - c.xMin, c.yMax - (p.y + r.yMax), r.width, r.height);
    }

    /// <summary>
    /// Compares the four numbers within 0.01 to allow for float rounding, and prints both tuples
    /// whole so that a failure shows which of them moved.
    /// </summary>
    private static void AssertPlaced((float, float, float, float) expected, (float, float, float, float) actual)
    {
        var (el, et, ew, eh) = expected;
        var (al, at, aw, ah) = actual;
        Assert.True(MathF.Abs(el - al) < 0.01f && MathF.Abs(et - at) < 0.01f && MathF.Abs(ew - aw) < 0.01f && MathF.Abs(eh - ah) < 0.01f,
            $"expected {expected} but was {actual}");
    }

    /// <summary>
    /// At width 400 the children share 400 - 20 - 10 = 370, and the 170 above the preferred 200
    /// goes to B, giving 270. At 170 they share 140, which is (140 - 80) / (200 - 80) = half of the
    /// way from minimum to preferred: 35, 70, 35. At 50 the minimum sizes stay and the row runs
    /// past the container. At 410 with force expand the spare 180 is split into three.
    /// </summary>
    public static TheoryData<float, bool, TextAnchor, float[]> HorizontalCases => new()
    {
        // container width, force expand width, alignment -> left, width of each of the three children
        // Preferred 50, 100, 50 (min 20, 40, 20; flexible 0, 1, 0) with padding 10 left/right and spacing 5.
        { 400f, false, TextAnchor.UpperLeft, [10f, 50f, 65f, 270f, 340f, 50f] },       // spare goes to the flexible child
        { 230f, false, TextAnchor.UpperLeft, [10f, 50f, 65f, 100f, 170f, 50f] },       // exactly the preferred sizes
        { 170f, false, TextAnchor.UpperLeft, [10f, 35f, 50f, 70f, 125f, 35f] },        // halfway between min and preferred
        { 50f, false, TextAnchor.UpperLeft, [10f, 20f, 35f, 40f, 80f, 20f] },          // below the minimum: minimum sizes
        { 410f, true, TextAnchor.UpperLeft, [10f, 110f, 125f, 160f, 290f, 110f] },     // every child expands by 60
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void HorizontalGroupSharesTheWidth(float width, bool forceExpand, TextAnchor alignment, float[] expected)
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, width, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 5f;
        group.childForceExpandWidth = forceExpand;
        // Without this the children would stretch over the inner height of 90 instead of keeping
        // their preferred 30.
        group.childForceExpandHeight = false;
        group.childAlignment = alignment;
        var a = Item(box, "A", 20, 50, 0, 10, 30, 0);
        var b = Item(box, "B", 40, 100, 1, 10, 30, 0);
        var c = Item(box, "C", 20, 50, 0, 10, 30, 0);

        Canvas.ForceUpdateCanvases();

        int i = 0;
        foreach (LayoutElement e in new[] { a, b, c })
        {
            var (left, top, w, h) = Placed(box, e.rectTransform);
            // The expected array holds left and width in turn for A, B and C, so the two
            // increments must stay in this order.
            Assert.Equal(expected[i++], left, 2);
            Assert.Equal(expected[i++], w, 2);
            Assert.Equal(5f, top, 2);
            Assert.Equal(30f, h, 2);
        }
    }

    /// <summary>
    /// The block is 100 x 20 in 300 x 100, leaving 200 across and 80 down. Left or upper takes none
    /// of that in front of the block, centre takes half (100 and 40), right or lower takes it
    /// whole.
    /// </summary>
    public static TheoryData<TextAnchor, float, float> AlignmentCases => new()
    {
        // alignment -> left of the first child, top of the first child (two 50x20 children, container 300x100)
        { TextAnchor.UpperLeft, 0f, 0f },
        { TextAnchor.MiddleCenter, 100f, 40f },
        { TextAnchor.LowerRight, 200f, 80f },
        { TextAnchor.UpperRight, 200f, 0f },
    };

    [Theory]
    [MemberData(nameof(AlignmentCases))]
    public void ChildAlignmentPlacesABlockThatDoesNotFill(TextAnchor alignment, float left, float top)
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 300f, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.childAlignment = alignment;
        var a = Item(box, "A", prefW: 50, prefH: 20);
        Item(box, "B", prefW: 50, prefH: 20);

        Canvas.ForceUpdateCanvases();

        AssertPlaced((left, top, 50f, 20f), Placed(box, a.rectTransform));
    }

    [Fact]
    public void VerticalGroupStacksDownAndStretchesAcrossWhenChildrenFlex()
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 200f, 300f);
        var group = box.sceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        // The offsets are left 4, right 6, top 8 and bottom 0, so the inner width is 200 - 10 =
        // 190 and A starts 8 from the top.
        group.padding = new RectOffset(4, 6, 8, 0);
        group.childForceExpandHeight = false;
        var a = Item(box, "A", prefW: 50, prefH: 40);
        var b = Item(box, "B", prefW: 50, prefH: 60);

        Canvas.ForceUpdateCanvases();

        // Width: force expand makes both flexible, so they take the inner width of 190.
        AssertPlaced((4f, 8f, 190f, 40f), Placed(box, a.rectTransform));
        // B starts below A and the gap: 8 + 40 + 10 = 58.
        AssertPlaced((4f, 58f, 190f, 60f), Placed(box, b.rectTransform));
        // The preferred size is added up from the children and does not follow the rect: 118 in a
        // container 300 high, and 60 across although the children were stretched to 190.
        Assert.Equal(8f + 40f + 10f + 60f, LayoutUtility.GetPreferredHeight(box), 2);
        Assert.Equal(4f + 50f + 6f, LayoutUtility.GetPreferredWidth(box), 2);
    }

    [Fact]
    public void GroupWithoutSizeControlOnlyPlacesChildren()
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 300f, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // With size control off the group reads the children's own sizeDelta, 30 x 10 and 40 x 20,
        // and leaves it alone. Only positions come from the group, so B starts at 30 + 2 = 32.
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childForceExpandWidth = false;
        group.childForceExpandHeight = false;
        group.spacing = 2f;
        RectTransform a = Child(box, "A");
        a.sizeDelta = new Vector2(30f, 10f);
        RectTransform b = Child(box, "B");
        b.sizeDelta = new Vector2(40f, 20f);

        Canvas.ForceUpdateCanvases();

        AssertPlaced((0f, 0f, 30f, 10f), Placed(box, a));
        AssertPlaced((32f, 0f, 40f, 20f), Placed(box, b));
    }

    [Fact]
    public void IgnoredAndInactiveChildrenAreLeftOut()
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 300f, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = Item(box, "A", prefW: 50);
        var ignored = Item(box, "Ignored", prefW: 50);
        ignored.ignoreLayout = true;
        // A position that the group would not choose, so that the check below shows the ignored
        // child was not moved.
        ignored.rectTransform.anchoredPosition = new Vector2(123f, 0f);
        var hidden = Item(box, "Hidden", prefW: 50);
        hidden.sceneObject.SetActive(false);
        var b = Item(box, "B", prefW: 50);

        Canvas.ForceUpdateCanvases();

        Assert.Equal(0f, Placed(box, a.rectTransform).left, 2);
        // B follows A directly at 50. If the ignored or the hidden child still took a place, B
        // would start at 100 or further.
        Assert.Equal(50f, Placed(box, b.rectTransform).left, 2);
        Assert.Equal(123f, ignored.rectTransform.anchoredPosition.x, 2);
        Assert.Equal(100f, LayoutUtility.GetPreferredWidth(box), 2);
    }

    /// <summary>
    /// In the Flexible row four columns fit, as 4 x 50 + 3 x 10 = 230 is within the 247 left after
    /// the padding, so the fifth child opens a second row and the count of 2 plays no part. With
    /// two fixed columns five children need three rows. From LowerRight the first child then sits
    /// at (1, 2) and the last one alone in the top row at (1, 0).
    /// </summary>
    public static TheoryData<GridLayoutGroup.Constraint, int, GridLayoutGroup.Corner, GridLayoutGroup.Axis, int[]> GridCases => new()
    {
        // constraint, count, start corner, start axis -> (column, row) of each of 5 children in a 250-wide container
        // with 50x30 cells and spacing 10x5: three columns fit.
        { GridLayoutGroup.Constraint.Flexible, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, [0, 0, 1, 0, 2, 0, 3, 0, 0, 1] },
        { GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, [0, 0, 1, 0, 0, 1, 1, 1, 0, 2] },
        { GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, [0, 0, 0, 1, 1, 0, 1, 1, 2, 0] },
        { GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, [1, 2, 0, 2, 1, 1, 0, 1, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void GridPlacesCellsByConstraintCornerAndAxis(GridLayoutGroup.Constraint constraint, int count,
        GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int[] cells)
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 250f, 400f);
        var grid = box.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(50f, 30f);
        grid.spacing = new Vector2(10f, 5f);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.padding = new RectOffset(3, 0, 7, 0);
        var children = new List<RectTransform>();
        for (int i = 0; i < 5; i++)
            children.Add(Child(box, "Cell" + i));

        Canvas.ForceUpdateCanvases();

        for (int i = 0; i < 5; i++)
        {
            var (left, top, w, h) = Placed(box, children[i]);
            Assert.Equal(50f, w, 2);
            Assert.Equal(30f, h, 2);
            // One step is a cell plus its spacing, 50 + 10 = 60 across and 30 + 5 = 35 down,
            // counted from the padding of 3 on the left and 7 at the top.
            Assert.Equal(3f + 60f * cells[2 * i], left, 2);
            Assert.Equal(7f + 35f * cells[2 * i + 1], top, 2);
        }
    }

    [Fact]
    public void GridReportsItsSizeForAContentSizeFitter()
    {
        Canvas canvas = MakeCanvas();
        RectTransform content = Container(canvas.transform, 200f, 10f);
        content.pivot = new Vector2(0.5f, 1f);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(90f, 40f);
        grid.spacing = new Vector2(0f, 10f);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        var fitter = content.sceneObject.AddComponent<ContentSizeFitter>();
        // Only the height is fitted. The width has to stay at the 200 it was given, although two
        // columns of 90 need just 180.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 7; i++)
            Child(content, "Cell" + i);

        Canvas.ForceUpdateCanvases();

        // Four rows of 40 with three gaps of 10.
        Assert.Equal(190f, content.rect.height, 2);
        Assert.Equal(200f, content.rect.width, 2);
    }

    [Fact]
    public void NestedGroupsAndFitterSizeAColumnOfRows()
    {
        Canvas canvas = MakeCanvas();
        RectTransform column = Container(canvas.transform, 100f, 100f);
        var v = column.sceneObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        v.childForceExpandWidth = false;
        var fit = column.sceneObject.AddComponent<ContentSizeFitter>();
        fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int r = 0; r < 2; r++)
        {
            HorizontalLayoutGroup row = Child<HorizontalLayoutGroup>(column, "Row" + r);
            row.childForceExpandWidth = false;
            row.spacing = 4f;
            // Items are 20 wide in the first row and 30 in the second, so the rows prefer 68 and
            // 98 and the column must take the wider one. These sizes have to travel up from items
            // to rows to column before the fitter can use them.
            for (int k = 0; k < 3; k++)
                Item(row.transform, "Item", prefW: 20 + r * 10, prefH: 15);
        }

        Canvas.ForceUpdateCanvases();

        // Widest row: 3 x 30 + 2 x 4 = 98; two rows of 15.
        Assert.Equal(98f, column.rect.width, 2);
        Assert.Equal(30f, column.rect.height, 2);
    }

    [Fact]
    public void LayoutElementOfHigherPriorityWinsOverTheImage()
    {
        Canvas canvas = MakeCanvas();
        Image image = Child<Image>(canvas.transform, "Image");
        // The image has been given no sprite and asks for no width, so any width found later must
        // come from the LayoutElement.
        Assert.Equal(0f, LayoutUtility.GetPreferredWidth(image.rectTransform));
        var e = image.sceneObject.AddComponent<LayoutElement>();
        e.preferredWidth = 77f;
        e.minHeight = 12f;
        Assert.Equal(77f, LayoutUtility.GetPreferredWidth(image.rectTransform));
        // Only a minimum height was set, yet the preferred height is 12, because a preferred size
        // is never reported below the minimum.
        Assert.Equal(12f, LayoutUtility.GetPreferredHeight(image.rectTransform));
        e.enabled = false;
        // A disabled element no longer takes part, and the query falls back to the image at once
        // without a layout pass.
        Assert.Equal(0f, LayoutUtility.GetPreferredWidth(image.rectTransform));
    }

    [Fact]
    public void HidingAnEmptyChildLaysTheGroupOutAgain()
    {
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 300f, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        // The children have no preferred size, so their width comes from the forced expansion
        // alone: 300 shared by two is 150, and by one is 300.
        group.childForceExpandWidth = true;
        RectTransform a = Child(box, "A");
        RectTransform b = Child(box, "B");
        Frame();
        Assert.Equal(150f, a.rect.width, 2);

        // No rebuild is asked for here. The change of the active state has to mark the group for
        // layout by itself, even though the child draws nothing, so that the next frame gives A
        // the whole width.
        b.sceneObject.SetActive(false);
        Frame();
        Assert.Equal(300f, a.rect.width, 2);

        b.sceneObject.SetActive(true);
        Frame();
        Assert.Equal(150f, a.rect.width, 2);
    }

    [Fact]
    public void PlacingOutsideARebuildAsksTheChildrenTheirSizesAgain()
    {
        // A rebuild places the children by the sizes its calculation read; a group placed by hand afterwards reads
        // the sizes as they are now, not as the last rebuild left them.
        Canvas canvas = MakeCanvas();
        RectTransform box = Container(canvas.transform, 300f, 100f);
        var group = box.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        var a = Item(box, "A", 10, 40, 0);
        var b = Item(box, "B", 10, 60, 0);
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal((40f, 60f), (a.rectTransform.rect.width, b.rectTransform.rect.width));

        a.preferredWidth = 70f;
        // Called directly, with no calculation pass before it. The group has to read A's new 70
        // here, where sizes kept from the rebuild above would still give 40.
        group.SetLayoutHorizontal();
        Assert.Equal((70f, 60f), (a.rectTransform.rect.width, b.rectTransform.rect.width));

        b.preferredWidth = 20f;
        // The rebuild in turn has to pick up B's new 20 and not the sizes that the direct call
        // read.
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal((70f, 20f), (a.rectTransform.rect.width, b.rectTransform.rect.width));
    }
}
