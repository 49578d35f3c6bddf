/*
 * Compares two ways of rebuilding the same layout tree. Build makes two equal trees on separate
 * canvases, a grid of seven panels with rows of icons and wrapping texts, varied by the Shape
 * flags. One tree goes through LayoutRebuilder.ForceRebuildLayoutImmediate and the other through
 * ForceRebuildLayoutInPassOrder, for three cell sizes in a row. After each step the rects are
 * compared pair by pair through Tree.Rects, which relies on Build adding them in the same order
 * for both trees. With a RowWidthListener in the tree, the widths it saw during the rebuilds must
 * agree too, so the order of the steps is checked as well as their result.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A grid root lays each child's subtree out in turn; these pin that every rect ends where the rebuild that takes each
/// pass over the whole tree puts it, and that a tree with a behaviour of its own hearing rect changes keeps that order.
/// </summary>
[Collection("Engine")]
public class LayoutOrderTests : UITestBase
{
    /// <summary>Records, each time its rect changes, the width of the first row of the panel before its own.</summary>
    private sealed class RowWidthListener : UIBehaviour
    {
        /// <summary>
        /// Null until Build assigns it after adding the component, so rect changes heard before
        /// that are not recorded.
        /// </summary>
        public RectTransform? Watched;
        public readonly List<float> Seen = [];

        protected internal override void OnRectTransformDimensionsChange()
        {
            if (Watched is not null)
                Seen.Add(Watched.rect.width);
        }
    }

    /// <summary>
    /// Changes to the plain tree that can be combined. Apart from FitterOnRoot each one acts on a
    /// fixed panel: the listener on 1, the missing group on 2, inactive on 3 and ignored on 4. No
    /// two of them meet on the same panel.
    /// </summary>
    [Flags]
    public enum Shape
    {
        None = 0,
        FitterOnRoot = 1,
        InactivePanel = 2,
        IgnoredPanel = 4,
        PanelWithoutGroup = 8,
        Listener = 16,
    }

    /// <summary>
    /// Rects lists the panels with their contents in the order they were built and the root last.
    /// Listener is null unless Shape.Listener was asked for.
    /// </summary>
    private sealed record Tree(RectTransform Root, GridLayoutGroup Grid, List<RectTransform> Rects, RowWidthListener? Listener);

    private static Tree Build(Transform canvas, GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, TextAnchor alignment, Shape shape, Font font)
    {
        var rects = new List<RectTransform>();
        RectTransform root = Child(canvas, "Root");
        root.sizeDelta = new Vector2(700f, 500f);
        var grid = root.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(160f, 90f);
        grid.spacing = new Vector2(6f, 4f);
        grid.constraint = constraint;
        // Used by the fixed column and fixed row cases. In the flexible case without a fitter the
        // inner width of 687 has room for 4, 3 and 6 columns at cell widths 160, 210 and 95, so
        // panels also change places between the steps.
        grid.constraintCount = 3;
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.childAlignment = alignment;
        grid.padding = new RectOffset(8, 5, 7, 3);
        if (shape.HasFlag(Shape.FitterOnRoot))
        {
            var fitter = root.sceneObject.AddComponent<ContentSizeFitter>();
            fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.verticalFit = ContentSizeFitter.FitMode.MinSize;
        }
        RowWidthListener? listener = null;
        RectTransform? firstRow = null;
        for (int p = 0; p < 7; p++)
        {
            RectTransform panel = Child(root, "Panel" + p);
            rects.Add(panel);
            if (p == 2 && shape.HasFlag(Shape.PanelWithoutGroup))
            {
                // Not laid out by a group of its own: a stretched text follows the panel's size.
                Text loose = Child<Text>(panel, "Loose");
                loose.font = font;
                loose.text = "stretched across the panel";
                loose.rectTransform.anchorMin = Vector2.zero;
                loose.rectTransform.anchorMax = Vector2.one;
                loose.rectTransform.sizeDelta = new Vector2(-10f, -10f);
                rects.Add(loose.rectTransform);
                // Skips the rows for this panel. The flag checks at the end of the loop are for
                // other panels, so nothing is lost by not reaching them.
                continue;
            }
            var column = panel.sceneObject.AddComponent<VerticalLayoutGroup>();
            column.spacing = 1f;
            column.padding = new RectOffset(2, 3, 2, 1);
            // Even panels stretch their rows over the height and odd ones do not, so both kinds
            // are compared within one tree.
            column.childForceExpandHeight = p % 2 == 0;
            for (int r = 0; r < 3; r++)
            {
                RectTransform row = Child(panel, "Row" + r);
                rects.Add(row);
                // Set once, so it stays the first row of panel 0 for the whole build.
                firstRow ??= row;
                var line = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
                line.spacing = 2f;
                line.childForceExpandWidth = r == 1;
                line.childAlignment = TextAnchor.MiddleCenter;
                for (int i = 0; i < 3; i++)
                {
                    Image icon = Child<Image>(row, "Icon" + i);
                    var element = icon.sceneObject.AddComponent<LayoutElement>();
                    element.preferredWidth = 12f + i;
                    element.preferredHeight = 10f;
                    // Only the middle icon takes spare width; -1 leaves the others without a
                    // flexible width of their own.
                    element.flexibleWidth = i == 1 ? 1f : -1f;
                    rects.Add(icon.rectTransform);
                }
                // A wrapping text: its height depends on the width the row gave it.
                Text label = Child<Text>(row, "Label");
                label.font = font;
                label.fontSize = 12;
                // The rows repeat the phrase 1, 3 and 5 times, so the labels break into different
                // numbers of lines and the heights depend on widths being settled first.
                label.text = "Panel " + p + " row " + r + string.Concat(Enumerable.Repeat(" with a label that wraps", 1 + r * 2));
                label.horizontalOverflow = HorizontalWrapMode.Wrap;
                rects.Add(label.rectTransform);
            }
            if (p == 1 && shape.HasFlag(Shape.Listener))
            {
                // Panel 1 watches a row inside panel 0. If panel 0 were laid out completely before
                // panel 1 got its size, the listener could see a width that whole passes would not
                // have set yet, which makes the order visible.
                listener = panel.sceneObject.AddComponent<RowWidthListener>();
                listener.Watched = firstRow;
            }
            if (p == 3 && shape.HasFlag(Shape.InactivePanel))
                panel.sceneObject.SetActive(false);
            if (p == 4 && shape.HasFlag(Shape.IgnoredPanel))
                panel.sceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        }
        // The root is compared too, because with a fitter its own size is a result of the layout.
        rects.Add(root);
        return new Tree(root, grid, rects, listener);
    }

    public static TheoryData<GridLayoutGroup.Constraint, GridLayoutGroup.Corner, GridLayoutGroup.Axis, TextAnchor, Shape> Cases => new()
    {
        { GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, Shape.None },
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, TextAnchor.MiddleCenter, Shape.PanelWithoutGroup },
        { GridLayoutGroup.Constraint.FixedRowCount, GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, TextAnchor.LowerRight, Shape.FitterOnRoot },
        { GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Vertical, TextAnchor.UpperCenter, Shape.InactivePanel | Shape.IgnoredPanel },
        { GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.MiddleLeft, Shape.FitterOnRoot | Shape.PanelWithoutGroup | Shape.InactivePanel },
        { GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, TextAnchor.UpperLeft, Shape.Listener },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GridChildrenLaidOutInTurnEndWhereWholePassesPutThem(GridLayoutGroup.Constraint constraint,
        GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, TextAnchor alignment, Shape shape)
    {
        Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");
        Tree inTurn = Build(MakeCanvas("InTurn").transform, constraint, corner, axis, alignment, shape, font);
        Tree inPasses = Build(MakeCanvas("InPasses").transform, constraint, corner, axis, alignment, shape, font);

        // The first layout, then cells that grow and shrink (the texts wrap differently in each).
        Vector2[] cells = [new(160f, 90f), new(210f, 120f), new(95f, 70f)];
        foreach (Vector2 cell in cells)
        {
            inTurn.Grid.cellSize = cell;
            inPasses.Grid.cellSize = cell;
            LayoutRebuilder.ForceRebuildLayoutImmediate(inTurn.Root);
            LayoutRebuilder.ForceRebuildLayoutInPassOrder(inPasses.Root);

            for (int i = 0; i < inTurn.Rects.Count; i++)
            {
                RectTransform a = inTurn.Rects[i], b = inPasses.Rects[i];
                string at = $"{a.name} at cell {cell}";
                Assert.True(a.rect == b.rect, $"{at}: rect {a.rect} against {b.rect}");
                // A rect gives size and pivot offset but not where the child sits in its parent,
                // so positions, anchors and size delta are compared separately.
                Assert.True(a.anchoredPosition == b.anchoredPosition, $"{at}: anchored {a.anchoredPosition} against {b.anchoredPosition}");
                Assert.True(a.localPosition == b.localPosition, $"{at}: local {a.localPosition} against {b.localPosition}");
                Assert.True(a.anchorMin == b.anchorMin && a.anchorMax == b.anchorMax, $"{at}: anchors differ");
                Assert.True(a.sizeDelta == b.sizeDelta, $"{at}: size delta {a.sizeDelta} against {b.sizeDelta}");
            }
        }
        if (shape.HasFlag(Shape.Listener))
        {
            // Two empty lists would be equal as well, so this makes sure that the listener really
            // heard changes.
            Assert.NotEmpty(inPasses.Listener!.Seen);
            // Compares the sequences over all three steps, so the number and the order of the
            // notifications have to match, not just the last width.
            Assert.Equal(inPasses.Listener.Seen, inTurn.Listener!.Seen);
        }
    }
}
