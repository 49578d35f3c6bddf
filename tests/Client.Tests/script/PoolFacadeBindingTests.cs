/*
 * Drives OrvPoolCSToLua from a Lua state bound by LuaBindLists, with the pool services and a chair
 * prefab bundle behind it. The constructor adds the bundle before the world initialises, then
 * starts the pool services and the bindings, in that order. Loads answer through the Lua function
 * onLoad, which appends to the global got and keeps the object in last, so tests advance frames
 * before calling Got.
 */
using Bindings;
using Client.Resources;
using Client.Tests.Resources;
using LuaBinding;

namespace Client.Tests.Script;

/// <summary>The pool facade from Lua over the real pool service and bundle files.</summary>
[Collection("Engine")]
public sealed class PoolFacadeBindingTests : IDisposable
{
    private readonly BundleWorld _world = new();
    private readonly LuaState _lua = new();

    public PoolFacadeBindingTests()
    {
        _world.AddPrefabBundle("model/chair");
        Assert.True(_world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
        LuaBindLists.Start(_lua, null);
        _lua.DoString("got = {} function onLoad(name, ok, obj) last = obj got[#got + 1] = name .. ':' .. tostring(ok) .. ':' .. (obj and obj.name or 'nil') end");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
    }

    private string Got() => (string)_lua.DoString("return table.concat(got, ',')")[0]!;

    [Fact]
    public void LoadHandsOutAPooledObjectAndDestroyGivesItBackWithThePolicyNumberPassedOnUnchecked()
    {
        // Load returns nothing to the script; the object comes only through onLoad. The mixed-case
        // name is lowered, so the callback and the pool key both say model/chair.
        Assert.Empty(_lua.DoString("return OrvPoolCSToLua.Load('Model/Chair', onLoad, false, 7, 1, 1, 2)"));
        _world.Frames(3);
        Assert.Equal("model/chair:true:chair", Got());
        var pool = PoolManager.Instance.Pools["model/chair"];
        // The 7 passed by the script appears unchanged in the display name, which shows that the
        // number is not checked on the way.
        Assert.Equal("[7][Model]model/chair", pool.DisplayName);
        // Counted while the script still holds the object, so giving it back must raise the number
        // by exactly one.
        int free = pool.FreeObjects.Count;

        _lua.DoString("OrvPoolCSToLua.Destroy(last)");
        Assert.Equal(free + 1, pool.FreeObjects.Count);

        _lua.DoString("OrvPoolCSToLua.DestroyPool('MODEL/CHAIR')");
        Assert.False(PoolManager.Instance.Pools.ContainsKey("model/chair"));
    }

    [Fact]
    public void AWithdrawnCallbackHearsNothingAndWrongArgumentsAreScriptErrors()
    {
        // Holding the loader keeps the load unfinished, so UnLoad withdraws the callback before
        // any result can arrive.
        _world.Loader.Hold = true;
        _lua.DoString("OrvPoolCSToLua.Load('model/chair', onLoad, false, 1, 1, 1, 1) OrvPoolCSToLua.UnLoad('model/chair', onLoad)");
        _world.Frames(3);
        // Without this check the test could pass simply because nothing had been requested.
        Assert.NotEmpty(_world.Loader.Pending);
        _world.Loader.CompleteAll();
        _world.Frames(3);
        Assert.Equal("", Got());

        Assert.Contains("expect valid Delegate", Assert.Throws<LuaScriptException>(() =>
            _lua.DoString("OrvPoolCSToLua.Load('model/chair', 5, false, 1, 1, 1, 1)")).Message);
        Assert.Contains("arg", Assert.Throws<LuaScriptException>(() =>
            _lua.DoString("OrvPoolCSToLua.Load('model/chair', nil, false, 'x', 1, 1, 1)")).Message);
        // A nil callback is accepted here, unlike the number 5 above, and neither call returns a
        // value.
        Assert.Empty(_lua.DoString("return OrvPoolCSToLua.CreateAssetPool('model/chair', nil, false, 1, 1, 1, 0)"));
        Assert.Empty(_lua.DoString("return OrvPoolCSToLua.UnAssetLoad('model/chair', nil)"));
    }
}
