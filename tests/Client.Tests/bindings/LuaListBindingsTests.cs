/*
 * Drives the sort list, the limited list and the grids from Lua over a real scroll view. The
 * constructor binds the lists, defines recording callbacks and hands the screen's content and
 * template objects to Lua as globals. The callbacks write into the global tables made and calls,
 * which later chunks read or clear, so the order of chunks within a test matters. Layout results
 * are then checked on the host's own rectangles.
 */
using Bindings;
using Client.Tests.UI.Lists;
using Engine;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Bindings;

/// <summary>The list controller and grid bindings driven from Lua chunks over a real scroll view.</summary>
[Collection("Engine")]
public sealed class LuaListBindingsTests : IDisposable
{
    private readonly ListScreen _screen = new(horizontal: false, new Vector2(200, 300), new Vector2(200, 100));
    private readonly LuaState _lua = new();

    public LuaListBindingsTests()
    {
        LuaBindLists.Start(_lua, null);
        // Updates are recorded as slot:row:object name, and try turns a script error into a
        // returned flag. The setup function exists because the content and template are host
        // objects that a chunk cannot name.
        _lua.DoString("""
            calls = {}
            made = {}
            function onInit(go) made[#made + 1] = go.name end
            function onUpdate(slot, row, go) calls[#calls + 1] = slot .. ':' .. row .. ':' .. go.name end
            function try(f) local ok, e = pcall(f) return ok, e end
            function setup(c, t) content, template = c, t end
            """);
        _lua.GetFunction("setup")!.Invoke(_screen.Content.sceneObject, _screen.Template.sceneObject);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _screen.Dispose();
    }

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    /// <summary>
    /// These types are visible to scripts, but calling them like a constructor raises; the other
    /// tests obtain them through Create.
    /// </summary>
    [Theory]
    [InlineData("OrvUI.SortScrollControl")]
    [InlineData("OrvUI.LimitScrollControl")]
    [InlineData("OrvUI.OrvBaseGrid")]
    [InlineData("OrvUI.OrvVerticalGrid")]
    [InlineData("OrvUI.OrvHorizontalGrid")]
    public void NoListOrGridCanBeMadeFromAScript(string type)
    {
        var r = Run("return try(function() return " + type + "() end)");
        Assert.Equal(false, r[0]);
        Assert.EndsWith("Can't new this object", (string)r[1]!);
    }

    [Fact]
    public void TheSortListGivesTheScriptOneBasedSlotsAndRows()
    {
        // The count taken before refresh shows that Initilize makes the five items without
        // updating them. OnUpdateItem(6, 9, ...) is reported as 7:10, so host indices counted from
        // 0 reach the script counted from 1. Create and Destory both tolerate nil here.
        var r = Run("""
            local list = OrvUI.SortScrollControl.Create(content)
            list:Initilize(template, 5, onInit, onUpdate)
            local before = #calls
            list:refresh()
            local out = list:getOutPosition()
            list:OnUpdateItem(6, 9, template)
            return table.concat(made, ','), before, table.concat(calls, ' '), out.x, out.y,
              OrvUI.SortScrollControl.Create(nil), try(function() OrvUI.SortScrollControl.Destory(nil) end)
            """);
        Assert.Equal("0,1,2,3,4", r[0]);
        Assert.Equal(0L, Convert.ToInt64(r[1]));
        Assert.Equal("1:1:0 2:2:1 3:3:2 4:4:3 5:5:4 7:10:Template", r[2]);
        Assert.Equal(1000000.0, Convert.ToDouble(r[3]));
        Assert.Equal(0.0, Convert.ToDouble(r[4]));
        Assert.Null(r[5]);
        Assert.Equal(true, r[6]);
    }

    [Fact]
    public void TheLimitedListSizesItsContentAndRecyclesAsTheScriptScrolls()
    {
        // Moving by -3 from the top stays at 0, and 12.9 loses its fraction. Unlike the sort list,
        // Create(nil) raises an error.
        var r = Run("""
            local list = OrvUI.LimitScrollControl.Create(content)
            list:Initilize(template, 6, 40, onInit, onUpdate)
            local before = #calls
            list:MoveByStep(-3)
            local top = content:GetComponent(Engine.RectTransform).anchoredPosition.y
            list:MoveByStep(12.9)
            return #made, before, list.Max, top, try(function() OrvUI.LimitScrollControl.Create(nil) end)
            """);
        Assert.Equal(new long[] { 6, 0, 40 }, r[..3].Select(Convert.ToInt64));
        Assert.Equal(0.0, Convert.ToDouble(r[3]));
        Assert.Equal(false, r[4]);
        // Rows are 100 high: 40 rows make 4000, and step 12 puts the content at 1200.
        Assert.Equal(4000f, _screen.Content.sizeDelta.y);
        Assert.Equal(1200f, _screen.Content.anchoredPosition.y);

        _screen.Frame();
        // Row 12 at the start of the view: the items moved on hold rows 6 to 15 (given 1-based as 7 to 16); the
        // last six of them are the only ones drawn.
        var after = Run("local t = table.concat(calls, ' ') calls = {} return t");
        // The slot follows from the row: with six items, row 11 falls in slot (11 - 1) % 6 + 1 =
        // 5, held by the object named 4, and row 13 starts again at slot 1. Reading the log also
        // emptied it, so the next chunk counts from zero.
        Assert.Equal("5:11:4 6:12:5 1:13:0 2:14:1 3:15:2 4:16:3", after[0]);
        // Each call of the controller's own set-up adds a subscription: the script hears every update once more.
        var twice = Run("""
            local list = OrvUI.LimitScrollControl.Create(content)
            list.Max = 10
            list:refresh()
            local once = #calls
            calls = {}
            list:OnPostSetupItems()
            list:refresh()
            return once, #calls
            """);
        Assert.Equal(1000f, _screen.Content.sizeDelta.y);
        Assert.Equal(2 * Convert.ToInt64(twice[0]), Convert.ToInt64(twice[1]));
        // Without this check the doubling above would also hold for zero updates.
        Assert.NotEqual(0L, Convert.ToInt64(twice[0]));
    }

    [Fact]
    public void GridsLayOutThroughTheirOwnClassFromTheBaseType()
    {
        // Inactive children are left out of the layout, so the template must be hidden or it would
        // take up space in the grid.
        _screen.Template.sceneObject.SetActive(false);
        _screen.View.sizeDelta = new Vector2(200, 200);
        _screen.Scroll.movementType = ScrollRect.MovementType.Elastic;
        var kids = new List<RectTransform>();
        // The child of height 70 starts inactive, so the first layout covers 40 + 60 + 50 = 150.
        foreach (float h in new[] { 40f, 60f, 70f, 50f })
        {
            var kid = new SceneObject("Kid" + h, _screen.Content).AddComponent<RectTransform>();
            kid.sizeDelta = new Vector2(200, h);
            kid.sceneObject.SetActive(h != 70f);
            kids.Add(kid);
        }
        var r = Run("""
            grid = OrvUI.OrvVerticalGrid.Create(content)
            local first = grid.Trans.sizeDelta.y
            return first, rawequal(grid, OrvUI.OrvVerticalGrid.Create(content)), grid.Parent ~= nil, grid.scrollRect ~= nil,
              try(function() OrvUI.OrvHorizontalGrid.Create(nil) end)
            """);
        Assert.Equal(150.0, Convert.ToDouble(r[0]));
        Assert.Equal(new object?[] { true, true, true, false }, r[1..5]);
        // The inactive third child keeps y = 0, and the fourth follows directly after the second
        // at -(40 + 60) = -100.
        Assert.Equal([0f, -40f, 0f, -100f], kids.Select(k => k.anchoredPosition.y));
        // Content of 150 fits the 200 high view, so the grid clamps scrolling.
        Assert.Equal(ScrollRect.MovementType.Clamped, _screen.Scroll.movementType);

        kids[2].sceneObject.SetActive(true);
        Run("grid:refresh()");
        // With the third child active it takes -100, and the fourth moves down by 70 to -170.
        Assert.Equal([0f, -40f, -100f, -170f], kids.Select(k => k.anchoredPosition.y));
        Assert.Equal(220f, _screen.Content.sizeDelta.y);
        // The content is now 220 high, more than the view's 200, so the elastic movement set at
        // the start is restored.
        Assert.Equal(ScrollRect.MovementType.Elastic, _screen.Scroll.movementType);
    }
}
