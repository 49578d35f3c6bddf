using Bindings;
using Client.Tests.App;
using Client.Tests.Update;
using Client.Update;
using LuaBinding;

namespace Client.Tests.Bindings;

/// <summary>The loading-view bindings driven from Lua chunks over a taken-over loading object.</summary>
[Collection("Engine")]
public sealed class LuaLoadingExtendBindingsTests : IDisposable
{
    private readonly AppScope _scope = new();
    private readonly LuaState _lua = new();

    public LuaLoadingExtendBindingsTests() => LuaBindLists.Start(_lua, null);

    public void Dispose()
    {
        _lua.Dispose();
        _scope.Dispose();
    }

    private static LoadingSceneFixture View()
    {
        var scene = new LoadingSceneFixture();
        GameLoadingView.initilize();
        return scene;
    }

    [Fact]
    public void RefreshWithoutATipShowsAHiddenViewAtFiftyPercent()
    {
        var scene = View();
        _lua.DoString("LoadingExtend.ShowLoading(false) LoadingExtend.RefreshLoading(0.5, nil)");
        Assert.Equal((true, 0.5f, "50%", ""), scene.Shown);
    }

    [Fact]
    public void RefreshAtZeroKeepsTheBarAtItsLowestValue()
    {
        var scene = View();
        _lua.DoString("LoadingExtend.RefreshLoading(0, '')");
        Assert.Equal((true, 0.024f, "0%", ""), scene.Shown);
    }

    [Fact]
    public void IsActiveFollowsShowLoading()
    {
        View();
        Assert.Equal(new object?[] { true, false }, _lua.DoString(
            "LoadingExtend.ShowLoading(true) local a = LoadingExtend.IsActive() " +
            "LoadingExtend.ShowLoading(false) return a, LoadingExtend.IsActive()"));
    }

    [Fact]
    public void TheScriptStageAndTheTipReachTheView()
    {
        var scene = View();
        _lua.DoString("LoadingExtend.InitLuaStateRefresh(0.5, nil) LoadingExtend.setLoadingTip('下载中')");
        Assert.Equal((true, "90%", "下载中"), (scene.Root.activeSelf, scene.Percent.text, scene.Tips.text));
        _lua.DoString("LoadingExtend.setLoadingTip(12)");
        Assert.Equal("12", scene.Tips.text);
        _lua.DoString("LoadingExtend.setLoadingTip({})");
        Assert.Equal("", scene.Tips.text);
    }

    [Fact]
    public void TheBackgroundNameReachesTheFacade()
    {
        RecordingBackImage? back = null;
        LoadingViewWidgets.BackImageOf = o => back = o.GetOrAddComponent<RecordingBackImage>();
        View();
        _lua.DoString("LoadingExtend.setLoadingBackImg(nil) LoadingExtend.setLoadingBackImg('bg_day')");
        Assert.Equal(["bg_day"], back!.Names);
    }

    [Fact]
    public void WithoutAViewEveryMemberDoesNothingAndIsActiveIsFalse()
    {
        Assert.Equal(new object?[] { false }, _lua.DoString(
            "LoadingExtend.ShowLoading(true) LoadingExtend.RefreshLoading(0.5, 't') LoadingExtend.InitLuaStateRefresh(1, 't') " +
            "LoadingExtend.setLoadingTip('t') LoadingExtend.setLoadingBackImg('b') return LoadingExtend.IsActive()"));
    }

    [Theory]
    [InlineData("LoadingExtend.RefreshLoading('half', nil)", "arg 1 expect number, got string")]
    [InlineData("LoadingExtend.InitLuaStateRefresh(nil)", "arg 1 expect number, got nil")]
    [InlineData("LoadingExtend.ShowLoading(1)", "arg 1 expect boolean, got number")]
    [InlineData("LoadingExtend.ShowLoading()", "arg 1 expect boolean, got no value")]
    public void ArgumentsOfAnotherKindAreScriptErrors(string chunk, string text)
    {
        var scene = View();
        var r = _lua.DoString("local ok, e = pcall(function() " + chunk + " end) return ok, e");
        Assert.Equal(new object?[] { false, text }, r);
        Assert.Equal((true, 0.024f, "0%", ""), scene.Shown);
    }

    [Fact]
    public void ScriptsCannotReplaceTheFacadesFunctions()
    {
        var r = _lua.DoString("local ok, e = pcall(function() LoadingExtend.IsActive = 1 end) return ok, e, LoadingExtend.IsActive()");
        Assert.Equal(false, r[0]);
        Assert.EndsWith(": can not find IsActive", (string)r[1]!);
        Assert.Equal(false, r[2]);
    }

    [Fact]
    public void TheStaticFacadeStillMakesAnEmptyObjectAndIsRegisteredBeforeTheGameEntry()
    {
        Assert.Equal(new object?[] { "userdata", "function" }, _lua.DoString("return type(LoadingExtend()), type(LoadingExtend.IsActive)"));
        Action<IntPtr>[] custom = new BindCustom().GetBindList();
        Assert.True(Array.IndexOf(custom, Lua_LoadingExtend.reg) < Array.IndexOf(custom, Lua_OrvGameLaucher.reg));
    }
}
