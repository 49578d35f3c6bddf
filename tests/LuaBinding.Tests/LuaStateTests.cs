/*
 * Checks a state's entry points, each test on its own TestLua, because xUnit makes a new instance
 * of the class for each test and disposes it afterwards. Chunks go in through DoBuffer, DoString,
 * Lua's load or the ScriptLoader, and the tests read back the result array or the exception.
 * BinaryChunk serves both the direct load and the require test, so the two routes meet the same
 * bytes. The other tests cover the thread and close guards, the order of bind lists and reads on a
 * table the host holds.
 */
using System.Text;

namespace LuaBinding.Tests;

/// <summary>The state: chunk loading, the script loader, guards, registration lists.</summary>
public sealed class LuaStateTests : IDisposable
{
    private readonly TestLua _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>The start of a precompiled chunk: the interpreter tells one by its first byte.</summary>
    internal static readonly byte[] BinaryChunk = [0x1b, (byte)'L', (byte)'u', (byte)'a', 0x54, 0x00, 0x19, 0x93, 0x0d, 0x0a, 0x1a, 0x0a];

    [Fact]
    public void APrecompiledChunkIsRefusedEveryWay()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.State.DoBuffer(BinaryChunk, "bin"));
        Assert.Contains("attempt to load a binary chunk", e.Message);
        // Mode 'b' asks for binary outright. Lua's load returns nil and the message instead of
        // raising, so the refusal arrives as two results.
        var r = _lua.Run("local f, err = load('\\27Lua\\84\\0', 'x', 'b') return f, err");
        Assert.Null(r[0]);
        Assert.Contains("attempt to load a binary chunk", (string)r[1]!);
        Assert.Equal(5.0, _lua.Run("return load('return 5')()")[0]);
        Assert.Equal(6.0, _lua.Run("local env = {v = 6} return load('return v', 'c', 'bt', env)()")[0]);
    }

    [Fact]
    public void RequireReadsScriptsThroughTheLoaderAsText()
    {
        var asked = new List<string>();
        _lua.State.ScriptLoader = name =>
        {
            asked.Add(name);
            return name switch
            {
                "game.main" => Encoding.UTF8.GetBytes("return { title = '牌' }"),
                "game.bin" => BinaryChunk,
                _ => null,
            };
        };
        Assert.Equal("牌", _lua.Run("return require('game.main').title")[0]);
        Assert.Contains("binary chunk", _lua.ErrorOf("require('game.bin')"));
        Assert.Contains("no script 'game.none'", _lua.ErrorOf("require('game.none')"));
        // The loader is asked once for each name, in call order, even where the answer is refused
        // or null.
        Assert.Equal(new[] { "game.main", "game.bin", "game.none" }, asked);
    }

    [Fact]
    public void ScriptErrorsThrowWithTheirTraceback()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.State.DoString("local x = nil\nx.y = 1", "broken"));
        Assert.Contains("broken:2:", e.Message);
        Assert.Contains("stack traceback:", e.Message);
        Assert.Throws<LuaScriptException>(() => _lua.State.DoString("this is not lua"));
        Assert.Equal(2.0, _lua.Run("return 1 + 1")[0]);
    }

    [Fact]
    public void TheStateRefusesOtherThreadsAndUseAfterClose()
    {
        Exception? off = null;
        var t = new Thread(() =>
        {
            try { _lua.State.DoString("return 1"); }
            catch (Exception e) { off = e; }
        });
        t.Start();
        // Join has to come before the read of off, which the other thread writes.
        t.Join();
        Assert.Equal(LuaState.BackgroundThreadMessage, off?.Message);
        _lua.State.Dispose();
        Assert.True(_lua.State.IsClosed);
        Assert.Equal(LuaState.DestroyedMessage, Assert.Throws<LuaException>(() => _lua.State.DoString("return 1")).Message);
    }

    private sealed class List0(int order, List<string> log) : ILuaBindList
    {
        public int Order => order;
        /// <summary>
        /// Order 2 logs list2a and then list2b, so the log shows the order of lists and of the
        /// actions inside each.
        /// </summary>
        public Action<IntPtr>[] GetBindList() => [_ => log.Add("list" + order + "a"), _ => log.Add("list" + order + "b")];
    }

    [Fact]
    public void RegistrationListsRunByOrderThenTheCompletion()
    {
        var log = new List<string>();
        _lua.State.Start([new List0(3, log), new List0(0, log), new List0(2, log), new List0(1, log)], () => log.Add("done"));
        Assert.Equal(new[] { "list0a", "list0b", "list1a", "list1b", "list2a", "list2b", "list3a", "list3b", "done" }, log);
    }

    [Fact]
    public void TablesHandedToTheHostReadByIndexAndKey()
    {
        var t = (LuaTable)_lua.Run("return { 'a', 'b', name = 'n' }")[0]!;
        // Length leaves out the name key, and indexes start at 1 as in Lua, so t[2] is 'b'.
        Assert.Equal(2, t.Length);
        Assert.Equal("b", t[2]);
        Assert.Equal("n", t["name"]);
        Assert.Null(t[5]);
    }
}
