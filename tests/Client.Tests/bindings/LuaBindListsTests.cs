/*
 * Checks that the bind lists start in order and that host values, file access, quitting and
 * destroyed objects look right from Lua. The tests make their own LuaState and call
 * LuaBindLists.Start before running a chunk. The storage test adds an AppScope, whose temporary
 * folder and frames it needs.
 */
using Bindings;
using Client.Tests.App;
using Engine;
using LuaBinding;

namespace Client.Tests.Bindings;

[Collection("Engine")]
public sealed class LuaBindListsTests
{
    [Fact]
    public void StartRunsTheListsInOrderThenTheCompletion()
    {
        using var state = new LuaState();
        Assert.Equal(new[] { 0, 1, 2, 3 }, LuaBindLists.All.Select(l => l.Order));
        bool done = false;
        // The flag is read straight after Start, so the completion has to run before Start
        // returns.
        LuaBindLists.Start(state, () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void EngineValueKindsReachScriptsAsValueTables()
    {
        using var state = new LuaState();
        LuaBindLists.Start(state, null);
        // Reads fields and metatable names inside Lua, so the host sees what a script would see.
        // The numbers used are exact in single precision and compare equal as doubles.
        state.DoString("function show(v, c) return v.x, v.z, getmetatable(v).__name, c.g, getmetatable(c).__name end");
        var r = state.GetFunction("show")!.Invoke(new Vector3(1.5f, 2, 3), new Color(0, 0.5f, 1, 1));
        Assert.Equal(new object?[] { 1.5, 3.0, "Vector3", 0.5, "Color" }, r);
    }

    [Fact]
    public void ScriptsQuitTheNormalWayKeepToTheClientsStorageAndFindDestroyedObjectsGone()
    {
        using var scope = new AppScope();
        // Set, never read first: reading the default would make the cache folder in the home folder.
        Application.temporaryCachePath = scope.Temp["cache"];
        using var state = new LuaState();
        LuaBindLists.Start(state, null);
        bool quit = false;
        Application.quitting += () => quit = true;
        // The return after os.exit(0) still runs, so the call ends neither the process nor the
        // chunk. Opening a file outside the storage folders returns nil and a message instead of
        // raising, hence select(2, ...). SetParent is passed to pcall directly, with the destroyed
        // transform as self.
        var r = state.DoString("""
            local f = assert(io.open(Engine.Application.persistentDataPath .. "/note.txt", "w"))
            f:write("kept") f:close()
            local c = assert(io.open(Engine.Application.temporaryCachePath .. "/c.txt", "w")) c:close()
            local go = Engine.SceneObject('a')
            local t = go.transform
            Engine.EngineObject.DestroyImmediate(go)
            os.exit(0)
            return select(2, io.open("/etc/hostname")), select(2, pcall(function() return go.name end)),
                   select(2, pcall(t.SetParent, t, nil))
            """);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(Application.persistentDataPath, "note.txt")));
        Assert.Contains("outside the storage folders", (string)r[0]!);
        Assert.Equal(LuaStack.DestroyedSelfMessage, r[1]);
        Assert.Equal(LuaStack.DestroyedSelfMessage, r[2]);
        // The quit flag is checked after one engine frame has run.
        scope.Frames(1, 0.1);
        Assert.True(quit);
    }
}
