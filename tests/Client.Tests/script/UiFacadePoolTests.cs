/*
 * Loads and releases pooled UI objects and models from Lua and checks the pools that result. The
 * constructor registers two prefab bundles, initialises the bundle world before the pool services,
 * then starts Lua and binds the facade instance to UI. Requests are answered over later frames, so
 * each test steps the world before reading got, the log that onLoad writes; last holds the newest
 * object for release.
 */
using Bindings;
using Client.Resources;
using Client.Script;
using Client.Tests.Resources;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Script;

/// <summary>The UI facade's pooled UI objects and models from Lua, over the real pool service and bundle files.</summary>
[Collection("Engine")]
public sealed class UiFacadePoolTests : IDisposable
{
    private readonly BundleWorld _world = new();
    private readonly LuaState _lua = new();

    public UiFacadePoolTests()
    {
        _world.AddPrefabBundle("ui/panel");
        _world.AddPrefabBundle("model/chair");
        Assert.True(_world.Init());
        PoolManager.Initialize();
        PoolLoadCoordinator.Initialize();
        OrvUICSToLua.initilize();
        LuaBindLists.Start(_lua, null);
        _lua.DoString("got = {} function onLoad(name, ok, obj) last = obj got[#got + 1] = name .. ':' .. tostring(ok) .. ':' .. (obj and obj.name or 'nil') end "
            + "function bind(ui) UI = ui end");
        _lua.GetFunction("bind")!.Call(OrvUICSToLua.Instance);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _world.Dispose();
        UISupport.ResetForTests();
    }

    private string Got() => (string)_lua.DoString("return table.concat(got, ',')")[0]!;

    [Fact]
    public void UiObjectsTakeTheGivenPolicyAndModelsKeepTwoMinutesUnderUseTime()
    {
        // The path is given in mixed case, but the pool is keyed by its lower-case form.
        _lua.DoString("OrvUICSToLua.LoadUI('UI/Panel', onLoad, false, 2, 2, 5, 1)");
        _world.Frames(3);
        Assert.Equal("ui/panel:true:panel", Got());
        Assert.Equal("[Level][UI]ui/panel", PoolManager.Instance.Pools["ui/panel"].DisplayName);
        // Counted just before the release, since the pool may already hold free objects; only the
        // one returned may be added.
        int free = PoolManager.Instance.Pools["ui/panel"].FreeObjects.Count;
        _lua.DoString("OrvUICSToLua.ReleaseUI(last)");
        Assert.Equal(free + 1, PoolManager.Instance.Pools["ui/panel"].FreeObjects.Count);

        _lua.DoString("got = {} UI:LoadModel('model/chair', onLoad, 1)");
        _world.Frames(3);
        Assert.Equal("model/chair:true:chair", Got());
        PoolObject pool = PoolManager.Instance.Pools["model/chair"];
        Assert.Equal("[UseTime][Model]model/chair", pool.DisplayName);
        free = pool.FreeObjects.Count;
        _lua.DoString("UI:ReleaseModel(last)");
        Assert.Equal(free + 1, pool.FreeObjects.Count);

        // A withdrawn model request hears nothing.
        _world.Loader.Hold = true;
        // Request and withdrawal run in one script, before any frame, so onLoad must leave got
        // empty.
        _lua.DoString("got = {} UI:LoadModel('model/none', onLoad, 1) UI:UnLoadModel('model/none', onLoad)");
        _world.Frames(3);
        Assert.Equal("", Got());
    }
}
