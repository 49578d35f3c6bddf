/*
 * Checks that the horizontal and vertical grids put their visible direct children end to end from
 * the origin and fit their own size to them along that one axis. Create does the first layout;
 * children added later count only after refresh. When the parent has a ScrollRect, the grid clamps
 * it while the content fits the view and gives back its former movement type once the content is
 * larger.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class SimpleGridTests : IDisposable
{
    private readonly PointerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private static RectTransform Rect(Transform? parent, string name, float w, float h)
    {
        var go = new SceneObject(name, parent);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    // Children given as "width x height", a leading "-" for a hidden one; the result lists each child's anchored
    // position (hidden ones untouched, at 0,0) and then the grid's size.
    [Theory]
    [InlineData(true, "100x10 50x20 30x30", "0,0 100,0 150,0 | 180,40")]
    [InlineData(true, "100x10 -50x20 30x30", "0,0 0,0 100,0 | 130,40")]
    [InlineData(false, "10x100 20x50 30x30", "0,0 0,-100 0,-150 | 60,180")]
    [InlineData(false, "-10x100 20x50", "0,0 0,0 | 60,50")]
    [InlineData(false, "", " | 60,0")]
    public void ChildrenTouchFromTheOrigin(bool horizontal, string children, string expected)
    {
        // The grid changes only the side it lays out along. Across, widths 100, 50 and 30 start at
        // 0, 100 and 150 and make the width 180, while the height stays 40. Down, positions turn
        // negative, and without children the height becomes 0.
        RectTransform content = Rect(null, "Content", 60, 40);
        var kids = new List<RectTransform>();
        // Dropping empty entries makes the empty case a grid without children, not one child with
        // an unreadable size.
        foreach (string spec in children.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] wh = spec.TrimStart('-').Split('x');
            RectTransform kid = Rect(content, "Item" + kids.Count, float.Parse(wh[0], CultureInfo.InvariantCulture),
                float.Parse(wh[1], CultureInfo.InvariantCulture));
            // Hidden before the grid is created, so the first layout already skips this child and
            // gives it no room.
            kid.sceneObject.SetActive(!spec.StartsWith('-'));
            kids.Add(kid);
        }
        // A grandchild is not an item of the grid.
        if (kids.Count > 0)
            Rect(kids[0], "Grandchild", 500, 500);

        if (horizontal)
            OrvHorizontalGrid.Create(content.sceneObject);
        else
            OrvVerticalGrid.Create(content.sceneObject);

        static string V(Vector2 v) => $"{v.x.ToString(CultureInfo.InvariantCulture)},{v.y.ToString(CultureInfo.InvariantCulture)}";
        string actual = string.Join(" ", kids.Select(k => V(k.anchoredPosition))) + " | " + V(content.sizeDelta);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ScrollViewIsClampedWhileTheContentFits()
    {
        RectTransform view = Rect(null, "View", 100, 100);
        ScrollRect scroll = view.sceneObject.AddComponent<ScrollRect>();
        // Set explicitly so that the change to Clamped and the later return to Elastic can both be
        // seen.
        scroll.movementType = ScrollRect.MovementType.Elastic;
        RectTransform content = Rect(view, "Content", 100, 0);
        Rect(content, "A", 100, 40);

        OrvVerticalGrid grid = OrvVerticalGrid.Create(content.sceneObject);
        Assert.Equal(ScrollRect.MovementType.Clamped, scroll.movementType);

        Rect(content, "B", 100, 80);
        // A second Create returns the existing grid and does not lay out again: the height stays
        // 40 although B is there. After refresh it is 40 + 80 = 120, more than the view's 100, so
        // scrolling is released.
        Assert.Same(grid, OrvVerticalGrid.Create(content.sceneObject));
        Assert.Equal(40f, content.sizeDelta.y);
        grid.refresh();
        Assert.Equal(120f, content.sizeDelta.y);
        Assert.Equal(ScrollRect.MovementType.Elastic, scroll.movementType);
        Assert.Same(scroll, grid.scrollRect);
    }

    [Fact]
    public void GridWithoutScrollViewLeavesScrollingAlone()
    {
        // The parent has no ScrollRect, so scrollRect stays null, yet Parent is still set and the
        // width still follows the one child.
        RectTransform parent = Rect(null, "Plain", 10, 10);
        RectTransform content = Rect(parent, "Content", 0, 10);
        Rect(content, "A", 30, 10);
        OrvHorizontalGrid grid = OrvHorizontalGrid.Create(content.sceneObject);
        Assert.Null(grid.scrollRect);
        Assert.Same(parent, grid.Parent);
        Assert.Equal(30f, content.sizeDelta.x);
    }
}
