/*
 * Drives a vertical CellReel with simulated mouse and wheel input and checks how its content
 * moves: dragging, coasting, clamping and normalized positions. Filled gives a settled list at
 * item 0, and Drag moves the pointer with the button held, leaving the release to the caller.
 * Tests then run frames or Settle and read the anchored position, the velocity or the leading
 * item. Several also compare the live cells with a consecutive range, which fails on a gap, a
 * repeat or a wrong order.
 */
using Engine;
using Ext.UI.LoopGrid;

namespace Client.Tests.UI.LoopScroll;

[Collection("Engine")]
public sealed class LoopMotionTests
{
    /// <summary>
    /// With the default single column an item is a row of 50 units, so a scroll offset divided by
    /// 50 gives the leading item. Settling before the return lets tests start from rest.
    /// </summary>
    private static LoopGrid Filled(int total = 100, int columns = 1)
    {
        var grid = new LoopGrid(columns: columns);
        grid.Reel.SetItemCount(total);
        grid.Reel.ReFill(0);
        grid.Settle();
        return grid;
    }

    // Presses inside the viewport, moves the mouse by `dy` in steps of one frame each and returns the content's
    // anchored y while the button is still down.
    private static float Drag(LoopGrid grid, float dy, int steps = 10, double frame = 1.0 / 60)
    {
        grid.Screen.MoveTo(250, 300);
        grid.Screen.Press();
        for (int i = 1; i <= steps; i++)
        {
            // Each position is worked out from the starting point, so the last step lands exactly
            // on 300 + dy. Screen y grows upwards: a positive dy pushes the content up, towards
            // later items.
            grid.Screen.Source.MoveMouse(250, 300 + dy * i / steps);
            grid.Screen.Frame(frame);
        }
        return grid.Content.anchoredPosition.y;
    }

    // A drag of 200 down at the top of the list: the content stays (clamped), follows the pointer (unrestricted) or
    // follows it with resistance (elastic); on release it comes back to the top unless unrestricted.
    [Theory]
    [InlineData(CellReel.MovementType.Elastic, 20, 180)]
    [InlineData(CellReel.MovementType.Clamped, 0, 0)]
    [InlineData(CellReel.MovementType.Unrestricted, 195, 200)]
    public void DraggingPastTheTopStretchesStopsOrGoesOn(CellReel.MovementType type, float least, float most)
    {
        using LoopGrid grid = Filled();
        grid.Reel.movementType = type;
        // Without inertia, movement after the release can come only from the return to the top,
        // not from the drag's speed.
        grid.Reel.inertia = false;

        // Dragging down makes the anchored y negative; the sign is turned so that the bounds read
        // as a distance.
        float held = -Drag(grid, -200);
        grid.Screen.Release();
        grid.Settle();

        Assert.InRange(held, least, most);
        Assert.Equal(type == CellReel.MovementType.Unrestricted ? -held : 0, grid.Content.anchoredPosition.y, 1f);
        Assert.Equal(Enumerable.Range(grid.Reel.itemTypeStart, grid.Content.childCount), grid.LiveIndexes());
    }

    [Fact]
    public void DraggingUpMovesTheListWithThePointer()
    {
        using LoopGrid grid = Filled();
        grid.Reel.inertia = false;
        Drag(grid, 200);
        grid.Screen.Release();
        grid.Settle();
        // 200 units over rows of 50 bring item 4 to the leading edge.
        Assert.Equal(4, grid.Leading());
    }

    [Fact]
    public void AFlingCoastsOnUnscaledTimeAndSlowsToAStop()
    {
        using LoopGrid grid = Filled(total: 10000, columns: 3);
        // Scaled time stands still from here on, so a fling that used it would not coast.
        Time.timeScale = 0;
        // 150 units in three frames of 1/60 second is 3000 units per second, well above the 1000
        // asked for below even if the reel smooths its speed.
        Drag(grid, 150, steps: 3);
        grid.Screen.Release();
        int released = grid.Leading();
        Assert.True(grid.Reel.velocity.y > 1000, $"the drag's speed is kept: {grid.Reel.velocity}");

        grid.Frames(10);
        // Six items are two rows of three, thus at least 100 units in ten frames.
        Assert.True(grid.Leading() >= released + 6, $"coasting on from {released} to {grid.Leading()}");
        grid.Settle();
        Assert.Equal(Vector2.zero, grid.Reel.velocity);
        // The drag alone covers three rows, which ends at item 9; going past 12 needs the
        // coasting. With three columns a row begins at a multiple of 3.
        Assert.True(grid.Leading() > 12);
        Assert.Equal(0, grid.Leading() % 3);
    }

    // A stalled clock gives frames that take no time; the drag speed is learnt per second, so such frames must
    // teach it nothing rather than a division by zero that would send the content to NaN once released.
    [Fact]
    public void FramesThatTakeNoTimeTeachTheDragNoSpeed()
    {
        using LoopGrid grid = Filled(total: 1000);
        float held = Drag(grid, 150, steps: 3, frame: 0);
        grid.Screen.Release();
        grid.Frames(3);

        Assert.True(held > 50, "the drag still moves the content: " + held);
        // Checked before and after settling, because a NaN speed would carry over into the
        // content's position.
        Assert.True(float.IsFinite(grid.Reel.velocity.y), "the speed after release: " + grid.Reel.velocity);
        grid.Settle();
        Assert.True(float.IsFinite(grid.Content.anchoredPosition.y), "the content at " + grid.Content.anchoredPosition);
        Assert.Equal(Enumerable.Range(grid.Reel.itemTypeStart, grid.Content.childCount), grid.LiveIndexes());
    }

    [Theory]
    [InlineData(0.9f, true, 0)]
    [InlineData(600f, true, 1)]
    [InlineData(600f, false, 0)]
    public void ACoastingSpeedBelowOneStopsAtOnceAndNoInertiaStopsAny(float speed, bool inertia, int moves)
    {
        using LoopGrid grid = Filled(total: 1000);
        // Unrestricted movement has no edge to stop at or spring back from, so the speed set below
        // is the only thing that can move the content.
        grid.Reel.movementType = CellReel.MovementType.Unrestricted;
        grid.Reel.inertia = inertia;
        float y = grid.Content.anchoredPosition.y;
        grid.Reel.velocity = new Vector2(0, speed);
        grid.Frames(1);
        Assert.Equal(moves == 1, grid.Content.anchoredPosition.y > y);
        Assert.Equal(moves == 1, grid.Reel.velocity != Vector2.zero);
    }

    [Fact]
    public void AnEmptyListNeitherCoastsNorReports()
    {
        using var grid = new LoopGrid();
        int reports = 0;
        grid.Reel.onValueChanged.AddListener(_ => reports++);
        // The speed is set by hand because there is nothing to drag; with no items it must move
        // nothing and raise no event.
        grid.Reel.velocity = new Vector2(0, 500);
        grid.Frames(20);
        Assert.Equal(Vector2.zero, grid.Content.anchoredPosition);
        Assert.Equal(0, reports);
        // With nothing to scroll, both axes report the middle.
        Assert.Equal(new Vector2(0.5f, 0.5f), grid.Reel.normalizedPosition);
    }

    [Fact]
    public void TheWheelScrollsDownAndAClampedViewStopsAtTheTop()
    {
        using LoopGrid grid = Filled(total: 1000);
        grid.Reel.movementType = CellReel.MovementType.Clamped;
        grid.Reel.scrollSensitivity = 40;
        grid.Screen.MoveTo(250, 300);
        // Wheeling up at the top must leave the content at 0, while the negative amount further
        // down moves it on.
        grid.Screen.Source.Scroll(0, 2);
        grid.Screen.Frame(1.0 / 60);
        Assert.Equal(0, grid.Content.anchoredPosition.y, 0.01f);

        grid.Screen.Source.Scroll(0, -3);
        grid.Screen.Frame(1.0 / 60);
        Assert.True(grid.Content.anchoredPosition.y > 0);
        grid.Settle();
        Assert.Equal(Enumerable.Range(grid.Reel.itemTypeStart, grid.Content.childCount), grid.LiveIndexes());
    }

    [Fact]
    public void NormalizedPositionsCountAllItemsAndASmallSetChangesNothing()
    {
        using LoopGrid grid = Filled(total: 100);
        Assert.Equal(0, grid.Reel.verticalNormalizedPosition, 0.01f);
        // This speed is a marker: a set that takes effect clears the velocity, as the second one
        // does. 0.000001 of the 4600 hidden units is under 0.005 units, so it is ignored and the
        // marker survives. No frame may run in between, since a speed below one would be stopped.
        grid.Reel.velocity = new Vector2(0, 0.5f);
        grid.Reel.verticalNormalizedPosition = 0.000001f;
        Assert.Equal(new Vector2(0, 0.5f), grid.Reel.velocity);

        grid.Reel.movementType = CellReel.MovementType.Unrestricted;
        grid.Reel.verticalNormalizedPosition = 0.1f;
        Assert.Equal(Vector2.zero, grid.Reel.velocity);
        grid.Settle();
        // 100 items of 50 in a 400-unit viewport: 0.1 of the 4600 hidden units is 460, item 9 at the top.
        Assert.Equal(9, grid.Leading());
        Assert.Equal(0.1f, grid.Reel.verticalNormalizedPosition, 0.01f);
    }
}
