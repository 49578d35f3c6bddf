/*
 * Drives a PageScrollControl through its life: building items, refreshing, dragging, snapping to a
 * page and being destroyed. The control sits on the content of a ListScreen, takes its drags from
 * a listener on the view above, and answers through callbacks that the tests collect in fields. A
 * drag moves the content at once, while the snap after it needs frames to pass. During the snap
 * the drag callback is detached, and the page is reported when the snap ends.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using OrvUI;
using Tween;

namespace Client.Tests.UI.Lists;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because ListScreen
/// replaces the static EngineLog.Sink.
/// </summary>
[Collection("Engine")]
public sealed class PageScrollTests : IDisposable
{
    private const float Width = 300f;

    private readonly ListScreen _screen = new(horizontal: true, new Vector2(Width, 200), new Vector2(Width, 200));
    private readonly List<(int Count, int Page)> _changes = [];
    private readonly Dictionary<int, int> _pages = [];
    private readonly List<string> _made = [];

    public PageScrollTests()
    {
        // With anchors and pivot at the top left, page p shows when the content is at -300 * (p -
        // 1), so page 3 means -600.
        foreach (RectTransform rt in new[] { _screen.Content, _screen.Template })
        {
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 1);
            rt.anchoredPosition = Vector2.zero;
        }
    }

    public void Dispose() => _screen.Dispose();

    private PageScrollControl Make(int items = 3)
    {
        PageScrollControl pager = PageScrollControl.Create(_screen.Content.sceneObject);
        pager.Initilize(_screen.Template.sceneObject, items, (go, i) => _made.Add(go.name + "=" + i),
            (item, page) => _pages[item] = page, (count, page) => _changes.Add((count, page)));
        return pager;
    }

    private DragEventListener Listener => _screen.View.sceneObject.GetComponent<DragEventListener>()!;

    private float ContentX => _screen.Content.anchoredPosition.x;

    /// <summary>
    /// Calls the listener's callbacks directly, with no frame in between. They can be null, for
    /// instance during a snap, and the step then does nothing.
    /// </summary>
    private void Drag(params float[] deltas)
    {
        var data = new PointerEventData(null);
        Listener.onBeginDrag?.Invoke(data);
        foreach (float d in deltas)
        {
            data.delta = new Vector2(d, 0);
            Listener.onDrag?.Invoke(data);
        }
        Listener.onEndDrag?.Invoke(data);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _screen.Frame();
    }

    /// <summary>Every item stands where the page it was last given lies.</summary>
    private void AssertItemsMatchTheirPages(PageScrollControl pager)
    {
        foreach (RectTransform item in pager.Items)
            Assert.Equal(Width * (_pages[int.Parse(item.sceneObject.name, CultureInfo.InvariantCulture)] - 1), item.anchoredPosition.x);
    }

    /// <summary>
    /// Requests are brought into range: page 0 of 2 is reported as page 1, and a count of 0 as one
    /// page.
    /// </summary>
    [Theory]
    [InlineData(5, 3, -600f, 5, 3, true)]
    [InlineData(2, 0, 0f, 2, 1, true)]
    [InlineData(1, 1, 0f, 1, 1, false)]
    [InlineData(0, 0, 0f, 1, 1, false)]
    public void RefreshShowsThePageAndReportsIt(int count, int page, float x, int reportedCount, int reportedPage, bool draggable)
    {
        PageScrollControl pager = Make();
        Assert.Equal(["1=1", "2=2", "3=3"], _made);
        pager.refresh(count, page);
        Assert.Equal(x, ContentX);
        Assert.Equal([(reportedCount, reportedPage)], _changes);
        AssertItemsMatchTheirPages(pager);

        // No pages to move through means no dragging at all.
        Drag(-50);
        Assert.Equal(draggable ? x - 50 : x, ContentX);
        Assert.Equal(draggable, pager.IsSnapping);
    }

    // Deltas of one drag; the content after the drag's accepted steps; the page (1-based) the snap lands on.
    [Theory]
    [InlineData(1, "-50", -50f, 2)]
    [InlineData(2, "40", -260f, 1)]
    [InlineData(1, "50 -10", 40f, 2)]
    [InlineData(1, "100", 0f, 1)]
    [InlineData(5, "-100 -50", -1250f, 5)]
    [InlineData(3, "-200 80 -10", -730f, 4)]
    [InlineData(3, "-200 80 -10 5", -725f, 3)]
    public void ADragSnapsToAWholePage(int start, string deltas, float dragged, int landed)
    {
        PageScrollControl pager = Make();
        pager.refresh(5, start);
        _changes.Clear();
        Drag(deltas.Split(' ').Select(d => float.Parse(d, CultureInfo.InvariantCulture)).ToArray());
        // A refused step leaves the content alone: from page 5 at -1200, the step of -100 is
        // dropped and -50 gives -1250. The last step's direction decides the page: -730 after a
        // step left lands on 4, -725 after a step right on 3.
        Assert.Equal(dragged, ContentX);
        Assert.Null(Listener.onDrag);

        // Twenty frames are a third of a second, too short for the snap to end; forty are enough.
        Frames(20);
        Assert.Empty(_changes);
        Frames(20);
        Assert.Equal(-Width * (landed - 1), ContentX, 3);
        Assert.Equal([(5, landed)], _changes);
        Assert.NotNull(Listener.onDrag);
        AssertItemsMatchTheirPages(pager);
    }

    // A snap killed before its first frame or half way gives the drags back (without reporting a page).
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void AKilledSnapGivesTheDragsBack(int framesFirst)
    {
        PageScrollControl pager = Make();
        pager.refresh(5, 2);
        _changes.Clear();
        Drag(-40);
        Frames(framesFirst);
        Assert.Null(Listener.onDrag);
        // The content is the target of the snap's tween, so killing by that target stops it.
        Tweens.Kill(_screen.Content);
        Assert.False(pager.IsSnapping);
        Assert.NotNull(Listener.onDrag);
        Frames(40);
        Assert.Empty(_changes);
    }

    [Fact]
    public void AFarJumpRecyclesTheItemsOntoThePagesAroundIt()
    {
        PageScrollControl pager = Make();
        pager.refresh(1000, 500);
        AssertItemsMatchTheirPages(pager);
        // Three items serve 1000 pages, so one must have been moved to page 500, at 300 * 499.
        Assert.Contains(Width * 499, pager.Items.Select(i => i.anchoredPosition.x));
        pager.refresh(1000, 2);
        AssertItemsMatchTheirPages(pager);
        Assert.Contains(Width, pager.Items.Select(i => i.anchoredPosition.x));
    }

    /// <summary>
    /// The stride is the page width plus the spacing, and both rows make it 0: 0 + 0 and 300 - 300.
    /// One refresh and two drag steps may log a single error between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(300f, -300)]
    public void APageStrideOfZeroOrLessIsLoggedAndNeverLoops(float width, int spacing)
    {
        _screen.Template.sizeDelta = new Vector2(width, 200);
        PageScrollControl pager = PageScrollControl.Create(_screen.Content.sceneObject);
        pager.setSpaceing(spacing);
        pager.Initilize(_screen.Template.sceneObject, 3, null, (item, page) => _pages[item] = page, (c, p) => _changes.Add((c, p)));
        pager.refresh(10, 5);
        Drag(-50, -50);
        Assert.Single(_screen.Errors, e => e.Contains("stride", StringComparison.Ordinal));
        Assert.Equal([(10, 5)], _changes);
        Assert.False(pager.IsSnapping);
    }

    [Fact]
    public void AMouseDragOnAPageReachesThePagerOnItsParent()
    {
        // The Image lets the pointer hit an item, and it must be on the template before Make
        // copies it.
        _screen.Template.sceneObject.AddComponent<Image>();
        PageScrollControl pager = Make();
        pager.refresh(5, 1);
        _changes.Clear();
        PointerScreen mouse = _screen.Screen;
        mouse.MoveTo(400, 300);
        mouse.Press();
        for (float x = 390; x >= 340; x -= 10)
            mouse.MoveTo(x, 300);
        mouse.Release();
        Assert.True(pager.IsSnapping);
        mouse.Wait(600);
        Assert.Equal([(5, 2)], _changes);
        Assert.Equal(-Width, ContentX, 3);
    }

    [Fact]
    public void DestoryLetsGoOfTheDragsForGoodEvenDuringASnap()
    {
        PageScrollControl pager = Make();
        pager.refresh(5, 1);
        _changes.Clear();
        Drag(-60);
        // Called in the middle of a snap, so the frames that follow would reveal a tween still
        // reporting its page.
        PageScrollControl.Destory(_screen.Content.sceneObject);
        Frames(40);
        Assert.Null(Listener.onDrag);
        Assert.Null(Listener.onEndDrag);
        Assert.Empty(_changes);
        Assert.Empty(pager.Items);
        Assert.Null(_screen.Content.sceneObject.GetComponent<PageScrollControl>());
        // The template and its three copies stay: Destory removes the control, not the objects it
        // made.
        Assert.Equal(4, _screen.Content.transform.childCount);
    }
}
