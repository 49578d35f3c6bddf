/*
 * Checks a list control that stacks items end to end by their own sizes, leaves parked items out
 * and hands each item its row on a redraw. Make sets up the control on the shared screen and
 * records the row callbacks in _calls; a test then acts on it, runs _screen.Frame() where an
 * effect waits for a frame, and compares calls, positions or scrolling. The layout theory opens a
 * screen of its own, since it varies direction and item size.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI.Lists;

[Collection("Engine")]
public sealed class SortScrollTests : IDisposable
{
    /// <summary>
    /// The view is 300 high and each item 50, so 20 items make 1000 units and can scroll, while 3
    /// items come to 150 and fit.
    /// </summary>
    private readonly ListScreen _screen = new(horizontal: false, new Vector2(200, 300), new Vector2(200, 50));
    /// <summary>
    /// Rows in the order they were given: Item and Row count from 1, while Name is the item
    /// object's own name and counts from 0.
    /// </summary>
    private readonly List<(int Item, int Row, string Name)> _calls = [];

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Each call sets up the same content object, so a second Make in one test replaces the first.
    /// Both report to _calls, which shows whether the earlier subscription still fires.
    /// </summary>
    private SortScrollControl Make(int count, ItemInitHandler? onInit = null)
    {
        SortScrollControl control = SortScrollControl.Create(_screen.Content.sceneObject)!;
        control.Initilize(_screen.Template.sceneObject, count, onInit, (item, row, go) => _calls.Add((item, row, go.name)));
        return control;
    }

    // Sizes given to the items as "w x h" by the item-created callback; a leading "-" parks the item at the out
    // position there. The result: each item's anchored position, then the content's size.
    [Theory]
    [InlineData(false, "200x40 200x60 200x50", "0,0 0,-40 0,-100 | 200,150")]
    [InlineData(false, "200x40 -200x60 200x50", "0,0 1000000,0 0,-40 | 200,90")]
    [InlineData(false, "-200x40 -200x60", "1000000,0 1000000,0 | 200,0")]
    [InlineData(true, "30x300 70x300 -10x300 20x300", "0,0 30,0 0,1000000 100,0 | 120,300")]
    public void ItemsStackWithoutGapsAndParkedOnesTakeNoRoom(bool horizontal, string items, string expected)
    {
        using var screen = new ListScreen(horizontal, new Vector2(200, 300), new Vector2(10, 10));
        string[] specs = items.Split(' ');
        SortScrollControl control = SortScrollControl.Create(screen.Content.sceneObject)!;
        // Gives the n-th created item the n-th spec, which relies on items being created in list
        // order.
        int made = 0;
        control.Initilize(screen.Template.sceneObject, specs.Length, item =>
        {
            string spec = specs[made++];
            string[] wh = spec.TrimStart('-').Split('x');
            var rt = (RectTransform)item.transform;
            // The size has to be set during creation: the positions are read right after Initilize
            // returns, with no refresh or frame in between.
            rt.sizeDelta = new Vector2(float.Parse(wh[0], CultureInfo.InvariantCulture), float.Parse(wh[1], CultureInfo.InvariantCulture));
            if (spec.StartsWith('-'))
                rt.anchoredPosition = control.getOutPosition();
        }, null);

        static string V(Vector2 v) => $"{v.x.ToString(CultureInfo.InvariantCulture)},{v.y.ToString(CultureInfo.InvariantCulture)}";
        // With heights 40, 60 and 50 the second item starts at -40, the third at -100, and the
        // content ends at 150. With the 60 parked, the third moves up to -40 and the content is 40
        // + 50 = 90.
        string actual = string.Join(" ", control.Scroll!.Items.Select(i => V(i.anchoredPosition))) + " | " + V(screen.Content.sizeDelta);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void RefreshGivesEveryItemItsPlaceAsItsRow()
    {
        var made = new List<string>();
        SortScrollControl control = Make(5, item => made.Add(item.name));
        Assert.Equal(["0", "1", "2", "3", "4"], made);
        // Creation alone hands out no rows, so the calls compared below all come from refresh.
        Assert.Empty(_calls);
        control.refresh();
        Assert.Equal(Enumerable.Range(0, 5).Select(k => (k + 1, k + 1, k.ToString(CultureInfo.InvariantCulture))), _calls);
    }

    [Fact]
    public void RefreshAllRedrawsWhileTheViewIsParkedThenShowsTheListFromTheBottom()
    {
        // A position away from zero, so that being put back cannot be mistaken for being reset to
        // the origin.
        _screen.View.anchoredPosition = new Vector2(10, 20);
        SortScrollControl control = Make(20);
        // Starts at the top, so the 0 checked at the end can only come from the list moving to the
        // bottom.
        _screen.Scroll.verticalNormalizedPosition = 1f;
        control.refreshAll();
        // The rows are already given when refreshAll returns, with the view still parked; bringing
        // it back and scrolling down take the following frame.
        Assert.Equal(20, _calls.Count);
        Assert.Equal(new Vector2(1000000, 0), _screen.View.anchoredPosition);
        _screen.Frame();
        Assert.Equal(new Vector2(10, 20), _screen.View.anchoredPosition);
        Assert.Equal(0f, _screen.Scroll.verticalNormalizedPosition, 3);
    }

    // An inactive list cannot run the routine that brings a parked view back: it redraws without parking, and a
    // view parked when the list goes inactive before the frame ends is put back at once.
    [Fact]
    public void RefreshAllNeverLeavesTheViewParked()
    {
        _screen.View.anchoredPosition = new Vector2(10, 20);
        SortScrollControl control = Make(3);
        _screen.Content.sceneObject.SetActive(false);
        control.refreshAll();
        Assert.Equal(3, _calls.Count);
        Assert.Equal(new Vector2(10, 20), _screen.View.anchoredPosition);
        // The frame shows that the redraw on an inactive list left no delayed move of the view
        // behind.
        _screen.Frame();
        Assert.Equal(new Vector2(10, 20), _screen.View.anchoredPosition);

        _screen.Content.sceneObject.SetActive(true);
        control.refreshAll();
        // No frame runs between parking and this call, so deactivation itself has to restore the
        // position.
        _screen.Content.sceneObject.SetActive(false);
        Assert.Equal(new Vector2(10, 20), _screen.View.anchoredPosition);
        // The position checks would pass even if a redraw had logged an error on its way, so the
        // log is checked separately.
        Assert.DoesNotContain(_screen.Logs, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void MoveByStepWaitsAFrameAndDoesNothingOnAnInactiveList()
    {
        SortScrollControl control = Make(20);
        _screen.Scroll.verticalNormalizedPosition = 1f;
        control.MoveByStep(0.5f);
        Assert.Equal(1f, _screen.Scroll.verticalNormalizedPosition, 3);
        _screen.Frame();
        Assert.Equal(0.5f, _screen.Scroll.verticalNormalizedPosition, 3);

        _screen.Scroll.verticalNormalizedPosition = 1f;
        _screen.Content.sceneObject.SetActive(false);
        // A move asked for while inactive is dropped, not kept for later: with the list active
        // again, two frames pass and the position is still 1 instead of 0.25.
        control.MoveByStep(0.25f);
        _screen.Content.sceneObject.SetActive(true);
        _screen.Frame();
        _screen.Frame();
        Assert.Equal(1f, _screen.Scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void ASecondInitilizeReplacesTheItemsAndTheSubscription()
    {
        SortScrollControl control = Make(4);
        Make(3);
        // Children are counted only after a frame, when the four replaced items are gone: three
        // new items and the template make 4.
        _screen.Frame();
        Assert.Equal(4, _screen.Content.transform.childCount);
        control.refresh();
        Assert.Equal([(1, 1, "0"), (2, 2, "1"), (3, 3, "2")], _calls);
        Assert.Equal(150f, _screen.Content.sizeDelta.y);
    }

    [Fact]
    public void CreateAndDestoryTakeNoObjectAndDestoryKeepsTheItems()
    {
        Assert.Null(SortScrollControl.Create(null));
        SortScrollControl.Destory(null);
        // Create was not called on the view, so this covers an object that has nothing to remove.
        SortScrollControl.Destory(_screen.View.sceneObject);
        Make(3);
        SortScrollControl.Destory(_screen.Content.sceneObject);
        _screen.Frame();
        Assert.Null(_screen.Content.sceneObject.GetComponent<SortScrollControl>());
        Assert.Null(_screen.Content.sceneObject.GetComponent<SortScroll>());
        Assert.Equal(4, _screen.Content.transform.childCount);
        Assert.Equal(ScrollRect.MovementType.Elastic, _screen.Scroll.movementType);
    }
}
