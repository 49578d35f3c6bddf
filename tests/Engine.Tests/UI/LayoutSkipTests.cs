/*
 * Builds one small layout tree and checks when LayoutRebuilder lays a root out again and when it
 * leaves it alone. Each test starts from Build, which returns a tree that has already been through
 * a canvas update, then forces a rebuild to get a settled state. From there a test either changes
 * nothing and watches the rebuild counter, or makes one named change through Change and compares
 * the snapshots that Places takes before and after. The last test puts an image with its own input
 * calculation into the row and counts how often it is asked.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A layout root rebuilt with nothing changed since its last rebuild is skipped; any change that can move a child
/// lays it out again, to the places a full rebuild gives.
/// </summary>
[Collection("Engine")]
public class LayoutSkipTests : UITestBase
{
    /// <summary>
    /// Holds the parts of the tree that the tests read or change, so that a case in Change can
    /// reach them without searching the hierarchy.
    /// </summary>
    private sealed class Fixture
    {
        public required RectTransform Root;
        public required HorizontalLayoutGroup Row;
        public required LayoutElement[] Items;
        public required RectTransform Column;
        public required Text Label;
    }

    // A row of three items and a column (a vertical group of a label and a box) under a vertical root group.
    private Fixture Build()
    {
        Canvas canvas = MakeCanvas();
        RectTransform root = Child(canvas.transform, "Root");
        root.sizeDelta = new Vector2(400f, 300f);
        var rootGroup = root.sceneObject.AddComponent<VerticalLayoutGroup>();
        // Without forced expansion the children keep their preferred sizes along the group's axis,
        // so a change of preferred size shows up in the places. The row and the column below are
        // set the same way.
        rootGroup.childForceExpandHeight = false;
        RectTransform rowRect = Child(root, "Row");
        var row = rowRect.sceneObject.AddComponent<HorizontalLayoutGroup>();
        row.childForceExpandWidth = false;
        row.spacing = 4f;
        row.padding = new RectOffset(2, 2, 2, 2);
        var items = new LayoutElement[3];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Child<LayoutElement>(rowRect, "Item" + i);
            // Widths are 30, 40 and 50, so no two items are alike and swapping their order moves
            // something.
            items[i].preferredWidth = 30f + i * 10f;
            items[i].preferredHeight = 20f;
        }
        // The third item starts hidden, which gives the "child enabled" and "child shown" cases
        // something to bring into the row.
        items[2].sceneObject.SetActive(false);
        RectTransform column = Child(root, "Column");
        column.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        Text label = Child<Text>(column, "Label");
        label.font = Font.GetDefault();
        label.fontSize = 14;
        label.text = "Hi";
        LayoutElement box = Child<LayoutElement>(column, "Box");
        box.preferredHeight = 25f;
        // Lays the new tree out once, so the tests do not start from sizes that no group has set
        // yet.
        Canvas.ForceUpdateCanvases();
        return new Fixture { Root = root, Row = row, Items = items, Column = column, Label = label };
    }

    /// <summary>
    /// Snapshots position and rect for the root and everything under it. Passing true includes
    /// inactive objects, so hiding or showing an item leaves the list the same length and the
    /// comparison rests on places alone. Adding or destroying a child does change the length.
    /// </summary>
    private static List<(Vector3, Rect)> Places(RectTransform root) =>
        root.sceneObject.GetComponentsInChildren<RectTransform>(true).Select(t => (t.localPosition, t.rect)).ToList();

    [Fact]
    public void ARebuildWithNothingChangedIsSkipped()
    {
        Fixture f = Build();
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);
        // Read after a forced rebuild, so the work of building the tree is already counted. The
        // assertion at the end then fails if either later forced call, or the frame between them,
        // adds to the counter.
        long runs = LayoutRebuilder.rebuildCount;
        List<(Vector3, Rect)> before = Places(f.Root);

        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);
        Frame();
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);

        Assert.Equal(runs, LayoutRebuilder.rebuildCount);
        Assert.Equal(before, Places(f.Root));
    }

    public static TheoryData<string> Changes => new()
    {
        "child preferred size", "child enabled", "child shown", "child hidden", "root resized", "group spacing",
        "padding set", "padding changed in place", "child moved by hand", "child resized by hand", "text changed",
        "sibling order", "child added", "child destroyed", "layout element disabled", "group disabled",
        "layout element added", "child ignores layout",
    };

    /// <summary>
    /// Makes exactly one kind of change, picked by its name in Changes. A name without a case
    /// throws, so an entry added there alone fails its test instead of passing with nothing
    /// changed.
    /// </summary>
    private static void Change(Fixture f, string change)
    {
        switch (change)
        {
            case "child preferred size": f.Items[0].preferredWidth = 70f; break;
            case "child enabled": f.Items[2].sceneObject.SetActive(true); break;
            // Differs from "child enabled" in that the item's width is also set after it is shown,
            // so it enters the row 5 wide rather than 50.
            case "child shown": f.Items[2].sceneObject.SetActive(true); f.Items[2].preferredWidth = 5f; break;
            case "child hidden": f.Items[0].sceneObject.SetActive(false); break;
            case "root resized": f.Root.sizeDelta = new Vector2(300f, 200f); break;
            case "group spacing": f.Row.spacing = 12f; break;
            case "padding set": f.Row.padding = new RectOffset(10, 0, 6, 0); break;
            // Writes into the RectOffset the group already holds, so the group's own padding
            // setter is not called. The change must still be noticed.
            case "padding changed in place": f.Row.padding.left = 15; break;
            case "child moved by hand": f.Items[1].rectTransform.anchoredPosition += new Vector2(33f, 7f); break;
            case "child resized by hand": f.Items[1].rectTransform.sizeDelta = new Vector2(99f, 9f); break;
            // Three lines need more height than one, which pushes the box below the label down.
            case "text changed": f.Label.text = "Three\nlines\nnow"; break;
            case "sibling order": f.Items[1].transform.SetAsFirstSibling(); break;
            case "child added":
                LayoutElement extra = Child<LayoutElement>(f.Row.rectTransform, "Extra");
                extra.preferredWidth = 25f;
                break;
            case "child destroyed": EngineObject.DestroyImmediate(f.Items[0].sceneObject); break;
            case "layout element disabled": f.Items[1].enabled = false; break;
            case "group disabled": f.Row.enabled = false; break;
            // The label is already a layout element through its Text, so this adds a second source
            // of preferred height on the same object.
            case "layout element added": f.Label.sceneObject.AddComponent<LayoutElement>().preferredHeight = 60f; break;
            case "child ignores layout": f.Items[0].ignoreLayout = true; break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeLaysTheRootOutAgainAsAFullRebuildWould(string change)
    {
        Fixture f = Build();
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);
        // The reference state. Hand-made moves must return to it and all other changes must leave
        // it.
        List<(Vector3, Rect)> settled = Places(f.Root);

        Change(f, change);
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);
        List<(Vector3, Rect)> laidOut = Places(f.Root);
        // The places after the change are captured first. Touch then comes between the two
        // rebuilds so that the second one is a full layout, whose result the first must equal.
        CanvasChanges.Touch();
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);

        // A child moved or resized by hand is put back where the group places it; any other change moves something.
        if (change.EndsWith("by hand", StringComparison.Ordinal))
            Assert.Equal(settled, laidOut);
        else
            Assert.NotEqual(settled, laidOut);
        Assert.Equal(Places(f.Root), laidOut);
    }

    /// <summary>An image that sizes itself in its own input calculation, as a subclass may.</summary>
    private sealed class MeasuringImage : Image
    {
        /// <summary>
        /// Counts the calls and also feeds the width, so each calculation gives a different result:
        /// 41 after the first call, 42 after the second.
        /// </summary>
        public int Calculations;
        private float _width;

        public override void CalculateLayoutInputHorizontal()
        {
            Calculations++;
            _width = 40f + Calculations;
        }

        public override float preferredWidth => _width;
    }

    [Fact]
    public void AnElementThatCalculatesItsOwnInputIsAskedEveryRebuild()
    {
        Fixture f = Build();
        MeasuringImage image = Child<MeasuringImage>(f.Row.rectTransform, "Measuring");
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);
        // Taken as a baseline because the number of calls made while the image was added and first
        // laid out is not what is being tested.
        int calculations = image.Calculations;
        float width = image.rectTransform.rect.width;

        // Changing the root's width keeps the next rebuild from being skipped, without touching
        // the image itself.
        f.Root.sizeDelta = new Vector2(380f, 300f);
        LayoutRebuilder.ForceRebuildLayoutImmediate(f.Root);

        Assert.True(calculations >= 1);
        // One more rebuild means exactly one more calculation. The width grows by 1 with it, which
        // shows that the new result was used. The row has room to spare at 380, so the image is
        // not squeezed.
        Assert.Equal(calculations + 1, image.Calculations);
        Assert.Equal(width + 1f, image.rectTransform.rect.width);
    }
}
