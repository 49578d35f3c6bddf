using Bindings;
using Client.Tests.Foundation;
using Client.Tests.UI.LoopScroll;
using Engine;
using Engine.UI;
using Ext.UI.LoopGrid;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Bindings;

/// <summary>The loop scroll facade bindings driven from Lua chunks, on a vertical 3-column loop grid named "List".</summary>
[Collection("Engine")]
public sealed class LuaLoopScrollBindingsTests : IDisposable
{
    private readonly LoopGrid _grid = new();
    private readonly LuaState _lua = new();

    public LuaLoopScrollBindingsTests()
    {
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        LuaBindLists.Start(_lua, null);
        _lua.DoString("""
            function try(f) local ok, e = pcall(f) return ok, e end
            list = Engine.SceneObject.Find('List')
            """);
    }

    public void Dispose()
    {
        _lua.Dispose();
        UIPluginFactory.SetCreator(null);
        _grid.Dispose();
    }

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    [Theory]
    [InlineData("OrvUI.LoopOrvScrollRect")]
    [InlineData("OrvUI.OrvLoopVScrollRect")]
    [InlineData("OrvUI.LoopHScrollRectOrv")]
    public void NoLoopFacadeCanBeMadeFromAScript(string type)
    {
        var r = Run("return try(function() return " + type + "() end)");
        Assert.Equal(false, r[0]);
        Assert.EndsWith("Can't new this object", (string)r[1]!);
    }

    [Fact]
    public void AScriptKeepsCellsByKeyAndSeesZeroBasedItems()
    {
        var r = Run("""
            local v = OrvUI.OrvLoopVScrollRect.Create(list)
            cells, shown = {}, {}
            v:Initilize(function(cell, key) cells[key] = cell end,
                        function(key, index) shown[#shown + 1] = index .. (cells[key] and '' or '?') end)
            v:UpdateItemCount(100)
            v:Scroll(95)
            return rawequal(v, OrvUI.OrvLoopVScrollRect.Create(list)), table.concat(shown, ','), v:IsEnd(), v:IsFullFill()
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal("95,96,97,98,99,94,93,92", r[1]);
        Assert.Equal(true, r[2]);
        Assert.Equal(false, r[3]);

        r = Run("""
            local v = OrvUI.OrvLoopVScrollRect.Create(list)
            shown = {}
            v:UpdateItemCount(5)
            local before = #shown
            v:Fill(0)
            v:SetMovementType(2)
            return before, table.concat(shown, ',')
            """);
        Assert.Equal(0L, Convert.ToInt64(r[0]));
        Assert.Equal("0,1,2,3,4", r[1]);
        Assert.Equal(CellReel.MovementType.Clamped, _grid.Reel.movementType);
    }

    [Fact]
    public void TheWrongKindGivesNilAndAnUnboundOrDisposedFacadeRaises()
    {
        using var log = new LogCapture();
        var r = Run("""
            local h = OrvUI.LoopHScrollRectOrv.Create(list)
            local unbound = list:GetComponent(OrvUI.LoopHScrollRectOrv)
            local okTop, topError = try(function() unbound:MoveTop() end)
            local v = OrvUI.OrvLoopVScrollRect.Create(list)
            v:Dispose()
            v:Dispose()
            local okFill = try(function() v:Fill(0) end)
            local okNil = try(function() OrvUI.OrvLoopVScrollRect.Create(nil) end)
            return h, unbound ~= nil, okTop, topError, okFill, okNil
            """);
        Assert.Null(r[0]);
        Assert.Equal(true, r[1]);
        Assert.Equal(false, r[2]);
        Assert.Contains("no view", (string)r[3]!);
        Assert.Equal(false, r[4]);
        Assert.Equal(false, r[5]);
        Assert.Contains("Not Found ScroolRect", log.Errors);
    }

    [Fact]
    public void AFailingRenderCallbackIsLoggedAndTheViewGoesOn()
    {
        Run("""
            local v = OrvUI.OrvLoopVScrollRect.Create(list)
            v:Initilize(nil, function(key, index) if index == 1 then error('bad cell') end end)
            v:UpdateItemCount(10)
            v:Fill(0)
            """);
        using var log = new LogCapture();
        _grid.Settle();
        Assert.Equal(10, _grid.Content.childCount);
        Assert.Contains(log.Errors, e => e.Contains("bad cell", StringComparison.Ordinal));
    }
}
