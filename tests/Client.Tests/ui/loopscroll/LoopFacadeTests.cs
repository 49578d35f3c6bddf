/*
 * Exercises the vertical loop-scroll facade on a live LoopGrid: lookup by scene object, the
 * unbound state, script callbacks, then release and rebinding. xUnit builds a new instance of the
 * class per test, so every test starts with a fresh grid and an empty _calls list. Bound attaches
 * the facade to the grid's reel and writes its callbacks to _calls as "new" and "show" entries,
 * which the tests read back.
 */
using Client.Tests.Foundation;
using Engine;
using Ext.UI.LoopGrid;
using OrvUI;

namespace Client.Tests.UI.LoopScroll;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters here because the plug-in
/// creator is static state.
/// </summary>
[Collection("Engine")]
public sealed class LoopFacadeTests : IDisposable
{
    private readonly LoopGrid _grid = new();
    private readonly List<string> _calls = [];

    public LoopFacadeTests() => UIPluginFactory.SetCreator(UIPluginCreator.Instance);

    public void Dispose()
    {
        UIPluginFactory.SetCreator(null);
        _grid.Dispose();
    }

    private OrvLoopVScrollRect Bound()
    {
        OrvLoopVScrollRect facade = OrvLoopVScrollRect.Create(_grid.Reel.sceneObject)!;
        facade.Initilize((cell, id) => _calls.Add("new " + id), (id, index) => _calls.Add("show " + index));
        return facade;
    }

    [Fact]
    public void TheFinderAndThePlugInCreatorFindEachKindOnItsOwnObjectOnly()
    {
        SceneObject go = _grid.Reel.sceneObject;
        Assert.Same(_grid.Reel, LoopScrollFinder.FindVertical(go));
        Assert.Null(LoopScrollFinder.FindHorizontal(go));
        Assert.Null(LoopScrollFinder.FindVertical(null));
        Assert.Same(_grid.Reel, UIPluginFactory.GetVerticalLoopScroll(go));
        Assert.Null(UIPluginFactory.GetHorizontalLoopScroll(go));
    }

    [Fact]
    public void CreateWithoutAViewLogsAndLeavesAnUnboundFacadeThatFails()
    {
        using var log = new LogCapture();
        SceneObject go = _grid.Reel.sceneObject;
        // The reel is vertical, so the horizontal facade finds no view and Create returns null.
        // The component stays on the object all the same, which is how the next lines get hold of
        // an unbound facade.
        Assert.Null(LoopHScrollRectOrv.Create(go));
        Assert.Equal(["Not Found ScroolRect"], log.Errors);

        var unbound = go.GetComponent<LoopHScrollRectOrv>()!;
        Assert.Throws<InvalidOperationException>(unbound.MoveTop);
        Assert.Throws<InvalidOperationException>(() => unbound.Initilize(null, null));
        unbound.Dispose();
        Assert.Throws<ArgumentNullException>(() => OrvLoopVScrollRect.Create(null!));
    }

    [Fact]
    public void ScriptCallbacksGetZeroBasedIndexesAndIsEndWaitsForTheLastItem()
    {
        OrvLoopVScrollRect facade = Bound();
        Assert.True(facade.IsEnd());
        facade.UpdateItemCount(10);
        facade.Fill(0);
        _grid.Frames(1);
        Assert.StartsWith("new", _calls[0], StringComparison.Ordinal);
        // One frame renders a single row of three cells, so the last item is still missing and
        // IsEnd is false.
        Assert.Equal(["show 0", "show 1", "show 2"], _calls.Where(c => c.StartsWith("show", StringComparison.Ordinal)));
        Assert.False(facade.IsEnd());
        Assert.False(facade.IsFullFill());

        _grid.Settle();
        // Ten items in three columns make four rows, 200 units in a viewport of 400, so once
        // settled everything is shown.
        Assert.True(facade.IsEnd());
        _calls.Clear();
        facade.Scroll(7);
        // Rendering starts at item 7 itself, not at the start of its row (6). Whatever is rendered
        // after these three is left open.
        Assert.Equal(["show 7", "show 8", "show 9"], _calls.Take(3));
        facade.Clear();
        Assert.True(facade.IsEnd());
        Assert.Equal(0, _grid.Content.childCount);
    }

    [Fact]
    public void CreateAgainGivesTheSameFacadeAndDisposeReleasesTheViewUntilThen()
    {
        OrvLoopVScrollRect facade = Bound();
        facade.UpdateItemCount(100);
        facade.MoveEnd();
        Assert.True(facade.IsEnd());
        Assert.True(_grid.Pool.transform.childCount > 0);

        facade.Dispose();
        facade.Dispose();
        // A frame passes before the children are counted, so that removals put off to the end of a
        // frame are included.
        _grid.Frames(1);
        Assert.Equal(0, _grid.Content.childCount);
        Assert.Equal(0, _grid.Pool.transform.childCount);
        Assert.Null(_grid.Reel.onRenderFunc);
        Assert.Throws<InvalidOperationException>(facade.MoveTop);

        // Bound calls Create and Initilize again, which revives the disposed facade.
        Assert.Same(facade, Bound());
        _calls.Clear();
        facade.UpdateItemCount(5);
        facade.SetMovementType(2);
        facade.Scroll(0);
        Assert.Equal(CellReel.MovementType.Clamped, _grid.Reel.movementType);
        Assert.Contains("show 4", _calls);
    }
}
