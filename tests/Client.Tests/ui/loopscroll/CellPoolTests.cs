/*
 * Checks a pool of reusable cells and the manager that keeps pools by template name. Cells are
 * copies that rest under a root object and carry a PoolObject mark; Take hands one out, growing
 * the pool before it would run dry, and Return uses the mark to put it back. The tests compare the
 * counters Available and InUse with the cells reported by the creation callback. Hiding and
 * destroying are checked after a screen frame, so a test that expects them has to run one first.
 */
using Client.Tests.Foundation;
using Engine;
using Ext.UI.LoopGrid;

namespace Client.Tests.UI.LoopScroll;

[Collection("Engine")]
public sealed class CellPoolTests : IDisposable
{
    private readonly PointerScreen _screen = new();
    private readonly SceneObject _template = new("Cell");
    private readonly SceneObject _root = new("Pool");
    private readonly List<SceneObject> _created = [];

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Cells land in _created both when the pool is built and when a later Take makes more, so
    /// tests compare counts before and after or clear the list.
    /// </summary>
    private CellPool Pool(int initialCount, CellPoolGrowth growth = CellPoolGrowth.INCREMENT) =>
        new("Cell", _template, _root, initialCount, growth, _created.Add);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void ANewPoolHoldsOneCellMoreThanAskedAndAtLeastTwo(int initialCount, int cells)
    {
        CellPool pool = Pool(initialCount);
        Assert.Equal(cells, pool.Available);
        Assert.Equal(cells, _created.Count);
        Assert.All(_created, c =>
        {
            Assert.Equal("Cell", c.name);
            Assert.Same(_root.transform, c.transform.parent);
            Assert.True(c.GetComponent<PoolObject>()!.isPooled);
            Assert.Equal("Cell", c.GetComponent<PoolObject>()!.poolName);
        });
    }

    // Resting and handed-out counts before a take, and how many cells the pool makes for it.
    [Theory]
    [InlineData(CellPoolGrowth.INCREMENT, 2, 0, 0)]
    [InlineData(CellPoolGrowth.INCREMENT, 1, 1, 1)]
    [InlineData(CellPoolGrowth.INCREMENT, 1, 4, 1)]
    [InlineData(CellPoolGrowth.DOUBLE, 1, 1, 2)]
    [InlineData(CellPoolGrowth.DOUBLE, 1, 3, 4)]
    public void TakingNeverEmptiesThePool(CellPoolGrowth growth, int resting, int inUse, int made)
    {
        CellPool pool = Pool(1, growth);
        var taken = new List<SceneObject>();
        // Takes cells until both counters match the case. With doubling, (1, 3) is reached from
        // (2, 0) by way of (1, 1) and (2, 2), the second take having made two cells.
        while (pool.InUse < inUse || pool.Available > resting)
            taken.Add(pool.Take(false)!);
        Assert.Equal((resting, inUse), (pool.Available, pool.InUse));
        int before = _created.Count;

        SceneObject cell = pool.Take(true)!;

        // Nothing is made while two cells rest. With one left, INCREMENT makes 1 however many are
        // in use, and DOUBLE makes one more than are in use: 1 + 1 = 2 and 3 + 1 = 4.
        Assert.Equal(made, _created.Count - before);
        Assert.True(pool.Available >= 1);
        Assert.False(cell.GetComponent<PoolObject>()!.isPooled);
        Assert.True(cell.activeSelf);
    }

    [Fact]
    public void AGivenBackCellHidesAtTheEndOfTheFrameUnlessTakenAgainFirst()
    {
        CellPool pool = Pool(3);
        _screen.Frame(0.016);
        Assert.All(_created, c => Assert.False(c.activeSelf));
        SceneObject a = pool.Take(true)!, b = pool.Take(true)!;
        // Moved away from the pool's root, so the parent check after Return proves that the cell
        // was brought back.
        a.transform.SetParent(_screen.Root.transform, false);
        _screen.Frame(0.016);
        Assert.True(a.activeSelf);

        pool.Return(a.GetComponent<PoolObject>()!);
        pool.Return(b.GetComponent<PoolObject>()!);
        Assert.Same(_root.transform, a.transform.parent);
        Assert.True(a.activeSelf);
        // The cell given back last is taken first, as from a stack. Taking b before the frame ends
        // also keeps it from being hidden, while a, still resting, is hidden.
        Assert.Same(b, pool.Take(true));
        _screen.Frame(0.016);

        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
    }

    [Fact]
    public void ACellGivenBackTwiceIsStoredOnceButCountedTwice()
    {
        CellPool pool = Pool(3);
        SceneObject cell = pool.Take(true)!;
        int resting = pool.Available;
        var mark = cell.GetComponent<PoolObject>()!;
        pool.Return(mark);
        // Four cells were made and one was out, so 3 rest and 1 is in use. The second Return
        // stores nothing new but still lowers InUse, giving 1 - 2 = -1.
        pool.Return(mark);
        Assert.Equal(resting + 1, pool.Available);
        Assert.Equal(-1, pool.InUse);
    }

    [Fact]
    public void AForeignCellIsRefusedWithTheWrongPoolError()
    {
        using var log = new LogCapture();
        CellPool pool = Pool(1);
        var other = new SceneObject("Other").AddComponent<PoolObject>();
        other.poolName = "Other";

        // Ownership is judged by poolName. A refused cell leaves InUse at 0 and is not moved under
        // the root.
        pool.Return(other);

        Assert.Equal(["Trying to add object to incorrect pool Other Cell"], log.Errors);
        Assert.Equal(0, pool.InUse);
        Assert.Null(other.transform.parent);
    }

    [Fact]
    public void CopiesRepeatTheTopRestingCellAsItLooksNow()
    {
        CellPool pool = Pool(0);
        pool.Take(true);
        // A pool asked for 0 cells starts with two and hands out the later one, so the first one
        // created is the only cell left resting.
        SceneObject bottom = _created[0];
        // The marker goes on the resting cell and not on the template, so finding it on the new
        // cell shows which of the two was copied.
        bottom.AddComponent<Marker>().text = "dirty";
        _created.Clear();

        SceneObject copy = pool.Take(true)!;

        Assert.Same(copy, Assert.Single(_created));
        Assert.Equal("dirty", copy.GetComponent<Marker>()!.text);
        Assert.Equal(1, pool.Available);
    }

    [Fact]
    public void ManagerSharesAPoolByTemplateNameReturnsByMarkAndClearsOnlyRestingCells()
    {
        var manager = new CellPoolManager();
        // Same name as _template but with a marker: the second request finds the existing pool by
        // name, so b is a copy of _template and has none.
        var twin = new SceneObject("Cell");
        twin.AddComponent<Marker>().text = "twin";
        SceneObject a = manager.GetCell(_root, _template, _created.Add, true, 1)!;
        SceneObject b = manager.GetCell(_root, twin, _created.Add, true, 1)!;
        Assert.Null(b.GetComponent<Marker>());
        Assert.Null(manager.GetCell(_root, new SceneObject("Unknown"), null, true, 0));

        // Has no PoolObject, so the manager leaves it under its own parent.
        var stray = new SceneObject("Stray", _screen.Root.transform);
        manager.ReturnCell(stray);
        Assert.Same(_screen.Root.transform, stray.transform.parent);
        manager.ReturnCell(a);
        Assert.Same(_root.transform, a.transform.parent);

        // Fetched before clearing, because the manager then forgets the pool and the lookup gives
        // null.
        CellPool pool = manager["Cell"]!;
        manager.ClearAll();
        _screen.Frame(0);
        Assert.Null(manager["Cell"]);
        Assert.Equal(0, pool.Available);
        Assert.True(a.IsDestroyed);
        Assert.False(b.IsDestroyed);
    }

    [Fact]
    public void AMissingTemplateIsALoggedErrorAndNoCell()
    {
        using var log = new LogCapture();
        var manager = new CellPoolManager();
        Assert.Null(manager.GetCell(_root, null, null, true, 1));
        var empty = new CellPool("x", null, _root, 3, CellPoolGrowth.DOUBLE, null);
        Assert.Null(empty.Take(true));
        Assert.Equal(0, empty.Available);
        // The manager's and the pool's attempts share this log and report one error between them.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Tells otherwise equal objects apart; its text is carried over when a cell is copied.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public string text = "";
    }
}
