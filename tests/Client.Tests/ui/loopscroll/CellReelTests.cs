/*
 * Checks a looping scroll view that keeps cells only for the items near its viewport and reuses
 * them as the content moves. LoopGrid builds the grid and its reel; a test sets an item count,
 * fills or jumps to an index, runs frames where needed, and reads which indexes the content's
 * children show. Live cells cover the range from itemTypeStart up to but not including
 * itemTypeEnd, while Rendered and Created record drawings and new cells. SetItemCount draws
 * nothing by itself: cells follow from a fill, jump, refresh or later frame.
 */
using System.Globalization;
using Client.Tests.Foundation;
using Engine;
using Ext.UI.LoopGrid;

namespace Client.Tests.UI.LoopScroll;

[Collection("Engine")]
public sealed class CellReelTests
{
    // Runs the steps (each followed by frames until the content rests) on a list of `total` items, then checks that
    // the live cells are the content's children showing consecutive indexes, that the viewport is covered without
    // a gap, and that only the cells near the viewport exist. `leading` is the item expected on the viewport's
    // leading edge (top or left), `last` the item expected to end at its far edge (−1: not checked).
    [Theory]
    [InlineData(true, 1, 10000, "fill 0", 0, -1)]
    [InlineData(true, 1, 10000, "scroll 5000", 5000, -1)]
    [InlineData(true, 1, 10000, "end; scroll 3", 3, -1)]
    [InlineData(true, 1, 10000, "scroll 9998", -1, 9999)]
    [InlineData(true, 3, 10000, "fill 0", 0, -1)]
    [InlineData(true, 3, 10000, "scroll 5000", -1, -1)]
    [InlineData(true, 3, 10000, "scroll 5000; fill 0", 0, -1)]
    [InlineData(true, 3, 10000, "scroll 9998", -1, 9999)]
    [InlineData(true, 3, 10000, "end", -1, 9999)]
    [InlineData(true, 3, 10000, "fill 9990", -1, 9999)]
    [InlineData(true, 3, 10000, "fill 0; fling 3000", -1, -1)]
    [InlineData(true, 3, 10000, "fill 0; fling 3000; fling -6000", 0, -1)]
    [InlineData(true, 3, 10000, "end; fling -2500; fling 2500; fling 2500", -1, 9999)]
    [InlineData(true, 3, 10000, "scroll 5001; fling -1500; fling 2500", -1, -1)]
    [InlineData(true, 3, 7, "fill 0", 0, -1)]
    [InlineData(true, 3, 7, "end", 0, -1)]
    [InlineData(false, 1, 10000, "scroll 600", 600, -1)]
    [InlineData(false, 3, 10000, "fill 0", 0, -1)]
    [InlineData(false, 1, 10000, "end", -1, 9999)]
    [InlineData(false, 3, 10000, "fill 0; fling -3000; fling 6000", 0, -1)]
    public void CellsFollowJumpsAndFlings(bool vertical, int columns, int total, string steps, int leading, int last)
    {
        using var grid = new LoopGrid(vertical, columns);
        grid.Reel.SetItemCount(total);
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] part = step.Split(' ');
            // "end" carries no number, so its argument falls back to 0 and is not used.
            int arg = part.Length > 1 ? int.Parse(part[1], CultureInfo.InvariantCulture) : 0;
            switch (part[0])
            {
                case "fill": grid.Reel.ReFill(arg); break;
                case "scroll": grid.Reel.GotoIndex(arg); break;
                case "end": grid.Reel.GotoBottom(); break;
                // The speed goes to the axis that scrolls, with its sign turned for a horizontal
                // grid: "fling 3000" is y = 3000 there when vertical and x = -3000 when
                // horizontal.
                case "fling": grid.Reel.velocity = vertical ? new Vector2(0, arg) : new Vector2(-arg, 0); break;
            }
            grid.Settle();
            grid.Settle();

            List<int> live = grid.LiveIndexes();
            // Consecutive indexes from itemTypeStart in child order rule out gaps, duplicates and
            // cells left in the wrong place after reuse.
            Assert.Equal(Enumerable.Range(grid.Reel.itemTypeStart, live.Count), live);
            Assert.Equal(grid.Reel.itemTypeEnd - grid.Reel.itemTypeStart, live.Count);
            Assert.All(live, i => Assert.InRange(i, 0, total - 1));
            // Rows of 50 units: the 400-unit viewport, the give-back threshold of 100 on each side and the row
            // being added at each end.
            Assert.InRange(live.Count, 1, columns * (8 + 4 + 2));
            var visible = grid.Visible().ToList();
            // A short list cannot fill the viewport: 7 items in 3 columns make 3 rows, so only 150
            // of the 400 units must be covered.
            float covered = Math.Min(LoopGrid.View, (float)Math.Ceiling(total / (double)columns) * LoopGrid.Cell);
            // From and To are distances from the viewport's leading edge, and half a unit is
            // allowed for the content coming to rest slightly off.
            Assert.True(visible.Min(c => c.From) <= 0.5f, step + ": a gap at the leading edge");
            Assert.True(visible.Max(c => c.To) >= covered - 0.5f, step + ": a gap at the far edge");
        }
        if (leading >= 0)
            Assert.Equal(leading, grid.Leading());
        if (last >= 0)
        {
            var end = grid.Visible().Single(c => c.Index == last);
            Assert.Equal(LoopGrid.View, end.To, 0.5f);
        }
        // The margin of 8 allows for cells resting in the pool. After a jump across thousands of
        // items, making new cells for the rows passed would go far beyond it.
        Assert.True(grid.Created.Count <= grid.Content.childCount + 8, "cells are reused, not made anew");
    }

    [Fact]
    public void EveryRenderedIndexIsZeroBasedAndEveryNewCellIsAnnouncedOnce()
    {
        using var grid = new LoopGrid();
        grid.Reel.SetItemCount(100);
        grid.Reel.ReFill(0);
        grid.Settle();

        Assert.Equal(0, grid.Rendered[0].Index);
        // A cell announced again on reuse would appear twice in Created and make the two counts
        // differ.
        Assert.Equal(grid.Created.Distinct().Count(), grid.Created.Count);
        Assert.All(grid.Rendered, r => Assert.Contains(r.Cell, grid.Created));
        Assert.Equal(Enumerable.Range(0, grid.Content.childCount), grid.LiveIndexes());
    }

    [Fact]
    public void ACountOfZeroMakesNoCellsAndSetItemCountWaitsForTheNextFill()
    {
        using var grid = new LoopGrid();
        // The count has not been set yet, and neither the fill nor 30 frames may make a cell.
        grid.Reel.ReFill(0);
        grid.Frames(30);
        Assert.Equal(0, grid.Content.childCount);
        Assert.Empty(grid.Created);

        grid.Reel.SetItemCount(100);
        grid.Reel.ReFill(0);
        grid.Settle();
        int cells = grid.Content.childCount;
        // Cleared so that the following checks see only what the new count and the refresh draw.
        grid.Rendered.Clear();
        grid.Reel.SetItemCount(5);
        Assert.Empty(grid.Rendered);
        Assert.Equal(cells, grid.Content.childCount);

        // The refresh applies the new count: items 0 to 4 are drawn again and the surplus cells
        // leave the content.
        grid.Reel.RefreshLoopRect(true);
        Assert.Equal([0, 1, 2, 3, 4], grid.Rendered.Select(r => r.Index));
        Assert.Equal(5, grid.Content.childCount);
    }

    [Fact]
    public void ScrollNearTheEndFillsForwardThenBackward()
    {
        using var grid = new LoopGrid(columns: 1);
        grid.Reel.SetItemCount(100);
        grid.Reel.GotoIndex(95);
        // Items 95 to 99 fill only 250 of the 400 units, so 94, 93 and 92 are added before them: 8
        // cells of 50 fill the view exactly. No frame is run, so GotoIndex does all this before it
        // returns.
        Assert.Equal([95, 96, 97, 98, 99, 94, 93, 92], grid.Rendered.Select(r => r.Index));
        Assert.Equal((92, 100), (grid.Reel.itemTypeStart, grid.Reel.itemTypeEnd));
    }

    [Fact]
    public void AThreeColumnGridCompletesAPartialLastRowAtTheNextEndAddition()
    {
        using var grid = new LoopGrid();
        grid.Reel.SetItemCount(7);
        grid.Reel.ReFill(0);
        grid.Settle();
        Assert.Equal(7, grid.Content.childCount);

        grid.Reel.SetItemCount(100);
        // Seven items leave one cell in the third row. A single frame with the larger count adds
        // just 7 and 8, completing that row before any new one is begun.
        grid.Screen.Frame(0);

        Assert.Equal(9, grid.Content.childCount);
        Assert.Equal([7, 8], grid.Rendered.TakeLast(2).Select(r => r.Index));
    }

    [Fact]
    public void ARowLargerThanTheThresholdRaisesIt()
    {
        using var grid = new LoopGrid();
        // Less than the 50-unit row. Once rows have been added the threshold stands at 55, above
        // the size of a row, so a row just added is not at once far enough out to be given back.
        grid.Reel.threshold = 20;
        grid.Reel.SetItemCount(100);
        grid.Reel.ReFill(0);
        grid.Screen.Frame(0);
        Assert.Equal(55, grid.Reel.threshold, 3);
    }

    [Fact]
    public void ANegativeCountAddsRowsBothWaysAndAFullRefreshGivesEveryCellBack()
    {
        using var grid = new LoopGrid();
        // A negative count sets no end on either side, so indexes may run below zero.
        grid.Reel.SetItemCount(-1);
        grid.Reel.ReFill(0);
        grid.Settle();
        grid.Reel.velocity = new Vector2(0, -1500);
        grid.Settle();
        Assert.True(grid.Reel.itemTypeStart < 0);
        Assert.Equal(Enumerable.Range(grid.Reel.itemTypeStart, grid.Content.childCount), grid.LiveIndexes());
        // Rows must still begin at multiples of three below zero. The remainder of a negative
        // number is 0 or negative in C#, so a row starting at -4 would give -1 and fail.
        Assert.Equal(0, grid.Leading() % 3);

        grid.Reel.ReFill(0);
        Assert.Equal(Enumerable.Range(0, grid.Content.childCount), grid.LiveIndexes());
        // With a negative count the full refresh redraws nothing and empties the content, unlike
        // the refresh with a count of 5, which draws its five items again.
        grid.Reel.RefreshLoopRect(true);
        Assert.Equal(0, grid.Content.childCount);
        // Without an end there is no bottom to go to, so the content stays empty.
        grid.Reel.GotoBottom();
        Assert.Equal(0, grid.Content.childCount);
    }

    [Fact]
    public void CellMessagesReachComponentsThatAnswerThem()
    {
        using var grid = new LoopGrid(columns: 1);
        // Added before the first fill, because cells are copies of the template and get the
        // component from it.
        grid.Template.AddComponent<MessageCell>();
        // One payload fewer than there are items: index 2 lies past the end of the array and its
        // cell is sent null.
        grid.Reel.objectsToFill = ["a", "b"];
        grid.Reel.SetItemCount(3);
        grid.Reel.GotoIndex(0);
        // Collected before clearing, since the cells then leave the content and could not be found
        // there.
        var cells = Enumerable.Range(0, 3).Select(i => grid.Content.GetChild(i).sceneObject.GetComponent<MessageCell>()!).ToList();
        Assert.Equal(["index 0", "content a"], cells[0].Got);
        Assert.Equal(["index 2", "content null"], cells[2].Got);

        // The return message and the count of 0 are there at once, while the cells are hidden only
        // by the next frame.
        grid.Reel.ClearLoopRect();
        Assert.Equal("return", cells[0].Got[^1]);
        Assert.Equal(0, grid.Reel.GetTotalCount());
        grid.Screen.Frame(0.016);
        Assert.All(cells, c => Assert.False(c.sceneObject.activeSelf));
    }

    [Theory]
    [InlineData("no template")]
    [InlineData("released")]
    [InlineData("pool size 0")]
    public void AMissingTemplateOrSetUpIsALoggedErrorAndNoCell(string fault)
    {
        using var grid = new LoopGrid(withTemplate: fault != "no template");
        // Capturing starts after the grid is built, so only errors logged from here on are
        // counted.
        using var log = new LogCapture();
        if (fault == "released")
            grid.Reel.ReleaseLoopRect();
        if (fault == "pool size 0")
            grid.Reel.poolSize = 0;
        grid.Reel.SetItemCount(100);
        grid.Reel.ReFill(0);
        // Further frames, a jump and a move to the bottom all try again without cells, yet the
        // error must appear only once.
        grid.Frames(10);
        grid.Reel.GotoIndex(10);
        grid.Reel.GotoBottom();

        Assert.Equal(0, grid.Content.childCount);
        Assert.Single(log.Errors, e => e.StartsWith("[CellReel]", StringComparison.Ordinal));
        // Going to the bottom puts both ends at the count of 100, and with no cell to add the
        // range stays empty.
        Assert.Equal((100, 100), (grid.Reel.itemTypeStart, grid.Reel.itemTypeEnd));
    }

    [Fact]
    public void AFlexibleVerticalGridWarnsAndLogsTheSetUpError()
    {
        using var grid = new LoopGrid();
        using var log = new LogCapture();
        grid.Content.sceneObject.GetComponent<Engine.UI.GridLayoutGroup>()!.constraint = Engine.UI.GridLayoutGroup.Constraint.Flexible;
        // Set up again so that the changed constraint is read; the grid was first set up with the
        // one LoopGrid gave it.
        grid.Reel.InitLoopRect();
        grid.Reel.SetItemCount(10);
        grid.Reel.ReFill(0);
        grid.Screen.Frame(0);
        Assert.Single(log.Errors, "[VerticalCellReel] unsupported GridLayoutGroup constraint");
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message == "[CellReel] Flexible not supported yet");
    }

    /// <summary>
    /// Records the messages a cell gets, in order. Its methods are private and no test calls them,
    /// so they are reached by name: renaming one or changing its parameter would stop its messages
    /// from arriving.
    /// </summary>
    private sealed class MessageCell : Behaviour
    {
        public List<string> Got { get; } = [];

        private void ScrollCellIndex(int index) => Got.Add("index " + index);

        private void ScrollCellContent(object? payload) => Got.Add("content " + (payload ?? "null"));

        private void ScrollCellReturn() => Got.Add("return");
    }
}
