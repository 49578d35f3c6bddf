namespace LuaBinding.Tests;

/// <summary>Scripts cannot end, crash, hang or escape the host: the attacks a fault probe found, each in a child process.</summary>
public sealed class LuaSandboxTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("luasandbox").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    // (script, what the probe's report must hold). Each used to crash the process, end it, reach the system or hang.
    private static readonly string[][] s_attacks =
    [
        // the debug library reached the runtime's upvalues and registry
        ["debug.setupvalue(Probe.Void, 1, 'x') Probe.Void()", "RESULT error", "field 'setupvalue'"],
        ["local w = Test.Widget() debug.setupvalue(getmetatable(w).__index, 1, 42) return w.Count", "RESULT error", "field 'setupvalue'"],
        ["local r = debug.getregistry() for k in pairs(r) do r[k] = 1 end return Test.Widget().Id", "RESULT error", "field 'getregistry'"],
        ["debug.sethook(function() error('hooked') end, '', 1)", "RESULT error", "field 'sethook'"],
        ["local n = 0 for k in pairs(debug) do n = n + 1 end return n, type(debug.traceback), package.loaded.debug == debug", "RESULT ok 1 function true"],
        // a host type's metatable is a stand-in that only names the type
        ["local mt = getmetatable(Test.Widget()) mt.__index = 1 mt.__gc = 1 return Test.Widget().Id, mt.__name, getmetatable(Test.Widget)",
            "RESULT ok 7 Test.Widget false"],
        // binary chunks
        ["local _, raw = debug.getupvalue(load, 2) return raw(string.dump(function() return 1 end), 'x', 'b')()", "RESULT error", "field 'getupvalue'"],
        ["return string.dump, load('\\27Lua\\84', 'x', 'b')", "RESULT ok nil nil attempt to load a binary chunk"],
        // native libraries, commands, the process
        ["return package.loadlib('libc.so.6', 'abort')()", "RESULT error", "field 'loadlib'"],
        ["return os.execute, io.popen, os.tmpname, io.tmpfile, package.searchpath, io.stdin", "RESULT ok nil nil nil nil nil nil"],
        ["os.exit(3) return 'after'", "QUIT 3", "RESULT ok after"],
        ["os.exit(false) os.exit() return 'after'", "QUIT 1", "QUIT 0", "RESULT ok after"],
        ["setmetatable({}, { __gc = function() os.exit(4) end }) collectgarbage() return 'after'", "QUIT 4", "RESULT ok after"],
        ["return io.open('/etc/hostname', 'r')", "RESULT ok nil /etc/hostname: outside the storage folders"],
        ["return io.read()", "RESULT error", "standard input is not available to scripts"],
        // the host's environment may hold secrets
        ["return os.getenv('PATH'), os.getenv('HOME'), type(os.getenv)", "RESULT ok nil nil function"],
        // time
        ["while true do end", "RESULT error script stopped: a call into Lua ran longer than 0.3 s", "LOG Lua call stopped after 0.3 s"],
        ["while true do pcall(function() while true do end end) end", "RESULT error script stopped"],
        ["coroutine.wrap(function() while true do end end)()", "RESULT error script stopped"],
        ["local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end", "RESULT error script stopped"],
        ["xpcall(function() while true do end end, function() while true do end end)", "RESULT error script stopped"],
        ["setmetatable({}, { __gc = function() while true do end end }) return 'made'", "RESULT ok made", "LOG error in __gc: script stopped"],
        // closing a coroutine runs its pending __close handlers in it, which the stop reached nowhere
        ["local co = coroutine.create(function() local x <close> = setmetatable({}, { __close = function() while true do end end }) "
            + "coroutine.yield() end) coroutine.resume(co) return coroutine.close(co)", "RESULT error script stopped"],
        ["coroutine.wrap(function() local x <close> = setmetatable({}, { __close = function() while true do end end }) error('e') end)()",
            "RESULT error script stopped"],
        // a __gc put on the metatable every vector shares ran, unguarded, for the next vector the host pushed
        ["local mt = getmetatable(Probe.MakeVec(1, 2, 3)) mt.__gc = function() while true do end end "
            + "for i = 1, 1000 do Probe.MakeVec(1, 2, 3) end collectgarbage() return getmetatable(Probe.MakeVec(1, 2, 3)).__name, Probe.MakeVec(1, 2, 3).y",
            "RESULT ok Vector3 2"],
        ["Probe.Hold(function() while true do end end)", "CALLBACK returned", "LOG Lua call stopped after 0.3 s"],
        // memory
        ["local t = {} while true do t[#t + 1] = ('x'):rep(1 << 20) .. #t end", "RESULT error not enough memory"],
        ["return #string.rep('x', 1 << 28)", "RESULT error not enough memory"],
        // a callback the host calls, growing past the limit: logged, and the host and the state go on
        ["Probe.Hold(function() local t = {} while true do t[#t + 1] = ('x'):rep(1 << 20) .. #t end end)", "CALLBACK returned",
            "LOG Lua call failed: not enough memory"],
        // a finalizer that the host's own collection (closing the state) set off grew past the limit
        ["setmetatable({}, { __gc = function() local t = {} while true do t[#t + 1] = ('x'):rep(1 << 22) .. #t end end }) return 'made'",
            "RESULT ok made", "LOG error in __gc: not enough memory"],
        // host code past the limit: with the native library the host's push goes through; without it the next
        // instruction raises the memory error
        ["local t = {} pcall(function() while true do t[#t + 1] = {} end end) return pcall(Probe.Make, 'm') ~= nil", "RESULT "],
        // a host push far past the limit (a joined text twice the state's limit): without the native library it was
        // refused inside the host function, a memory error across its managed frames, and the next host exception
        // ended the process
        ["local s = ('x'):rep(4 << 20) local ok = pcall(Probe.Join, { s, s, s, s, s, s, s, s }) local _, e = pcall(Probe.Throw) "
            + "return type(ok), e", "RESULT "],
        // destroyed host objects
        ["local w = Probe.Make('a') w.Name = 'destroyed' return w.Name", "RESULT error", "the object has been destroyed"],
        ["local w = Probe.Make('a') w.Name = 'destroyed' return Probe.Obj(w)", "RESULT error", "arg 1 holds a destroyed object"],
    ];

    public static IEnumerable<object[]> Attacks()
    {
        foreach (var native in new[] { true, false })
        {
            foreach (var a in s_attacks)
                yield return [native, a[0], a[1..]];
        }
    }

    [Theory]
    [MemberData(nameof(Attacks))]
    public void AnAttackIsAnErrorAndTheHostGoesOn(bool native, string script, string[] expected)
    {
        var outcome = ProbeProcess.Run(
            [native ? "native" : "closures", "--timeout-ms", "300", "--memory", (16 << 20).ToString(), "--storage", _dir],
            script, TimeSpan.FromSeconds(60), _dir);
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("ALIVE 2 5 7", outcome.Output);
        Assert.Contains("CLOSED", outcome.Output);
        foreach (var text in expected)
            Assert.True(outcome.Output.Contains(text, StringComparison.Ordinal), "missing \"" + text + "\" in:\n" + outcome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFinalizerThatNeverEndsDoesNotHoldUpClosing(bool native)
    {
        var outcome = ProbeProcess.Run([native ? "native" : "closures", "--timeout-ms", "300"],
            "local keep = setmetatable({}, { __gc = function() while true do end end }) held = keep", TimeSpan.FromSeconds(60), _dir);
        Assert.True(outcome.ExitCode == 0, outcome.ToString());
        Assert.Contains("CLOSED", outcome.Output);
        Assert.Contains("LOG error in __gc: script stopped", outcome.Output);
    }

    // Names a script may give io and os, with the storage folder at "S": what opening it for writing answers.
    [Theory]
    [InlineData("a.txt", "S/a.txt")]
    [InlineData("sub/b.txt", "S/sub/b.txt")]
    [InlineData("S/c.txt", "S/c.txt")]
    [InlineData("/etc/hostname", "outside the storage folders")]
    [InlineData("S-other/x.txt", "outside the storage folders")]
    [InlineData("../x.txt", "a '..' segment is not allowed")]
    [InlineData("sub/../../x.txt", "a '..' segment is not allowed")]
    [InlineData("S/../x.txt", "a '..' segment is not allowed")]
    [InlineData("a\\0b", "the name holds a NUL character")]
    public void FileNamesStayInsideTheStorageFolders(string name, string expected)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "sub"));
        using var lua = new TestLua();
        lua.State.StorageFolders = () => [_dir];
        string luaName = name.Replace("S", _dir, StringComparison.Ordinal);
        var r = lua.Run($$"""
            local name = "{{luaName}}"
            local f, err = io.open(name, "w")
            if not f then return err end
            f:write("x") f:close()
            return "written"
            """);
        if (expected.StartsWith('S'))
        {
            Assert.Equal("written", r[0]);
            Assert.Equal("x", File.ReadAllText(expected.Replace("S", _dir, StringComparison.Ordinal)));
        }
        else
        {
            Assert.Contains(expected, (string)r[0]!);
        }
    }

    [Fact]
    public void FilesInsideTheStorageFoldersReadRenameRemoveAndLoad()
    {
        using var lua = new TestLua();
        Assert.Contains("scripts have no storage folder", lua.Run("return select(2, io.open('a.txt', 'w'))")[0] as string);
        lua.State.StorageFolders = () => [_dir];
        var r = lua.Run("""
            local f = assert(io.open("m.lua", "w")) f:write("return 40 + 2") f:close()
            local loaded = dofile("m.lua")
            assert(os.rename("m.lua", "n.lua"))
            local lines = {} for l in io.lines("n.lua") do lines[#lines + 1] = l end
            local refused = select(2, os.rename("n.lua", "/tmp/escaped.lua"))
            assert(os.remove("n.lua"))
            return loaded, lines[1], refused, io.open("n.lua") == nil, select(2, loadfile("/etc/hostname"))
            """);
        Assert.Equal(42.0, r[0]);
        Assert.Equal("return 40 + 2", r[1]);
        Assert.Contains("outside the storage folders", (string)r[2]!);
        Assert.Equal(true, r[3]);
        Assert.Contains("outside the storage folders", (string)r[4]!);
        Assert.False(File.Exists("/tmp/escaped.lua"));
    }

    // A link inside the storage folder that leads out of it: every file function refuses it, reading and writing,
    // whether its target exists or not; a link that stays inside is followed.
    [Theory]
    [InlineData("return io.open('out/secret.txt', 'r')")]
    [InlineData("return io.open('out/new.txt', 'w')")]
    [InlineData("return io.open('dangling', 'w')")]
    [InlineData("return io.open('file-link', 'r')")]
    [InlineData("return loadfile('out/code.lua')")]
    [InlineData("return pcall(dofile, 'out/code.lua')")]
    [InlineData("return os.remove('out/secret.txt')")]
    [InlineData("return os.rename('out/secret.txt', 'taken.txt')")]
    [InlineData("return os.rename('mine.txt', 'out/placed.txt')")]
    [InlineData("return pcall(io.lines, 'out/secret.txt')")]
    public void ALinkOutOfTheStorageFolderIsRefused(string script)
    {
        string outside = Directory.CreateTempSubdirectory("luaoutside").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
            File.WriteAllText(Path.Combine(outside, "code.lua"), "return 'escaped'");
            File.WriteAllText(Path.Combine(_dir, "mine.txt"), "mine");
            Directory.CreateSymbolicLink(Path.Combine(_dir, "out"), outside);
            File.CreateSymbolicLink(Path.Combine(_dir, "dangling"), Path.Combine(outside, "made.txt"));
            File.CreateSymbolicLink(Path.Combine(_dir, "file-link"), Path.Combine(outside, "secret.txt"));
            Directory.CreateDirectory(Path.Combine(_dir, "real"));
            File.WriteAllText(Path.Combine(_dir, "real", "in.txt"), "inside");
            Directory.CreateSymbolicLink(Path.Combine(_dir, "inner"), Path.Combine(_dir, "real"));
            using var lua = new TestLua();
            lua.State.StorageFolders = () => [_dir];
            var r = lua.Run(script);
            Assert.True(r.Length >= 2 && (r[0] is null or false), "the script reached the file: " + string.Join(", ", r));
            Assert.Contains("outside the storage folders", r[1] as string ?? "");
            Assert.Equal(["code.lua", "secret.txt"], Directory.GetFiles(outside).Select(Path.GetFileName).Order());
            Assert.Equal("secret", File.ReadAllText(Path.Combine(outside, "secret.txt")));
            Assert.True(File.Exists(Path.Combine(_dir, "mine.txt")));
            Assert.Equal("inside", lua.Run("local f = assert(io.open('inner/in.txt')) local t = f:read('a') f:close() return t")[0]);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void TheGuardsHaveTheirDefaultsAndCanBeSet()
    {
        using var lua = new TestLua();
        Assert.Equal(1L << 30, lua.State.MemoryLimit);
        Assert.Equal(TimeSpan.FromSeconds(10), lua.State.CallTimeout);
        long before = lua.State.MemoryInUse;
        lua.Run("held = {} for i = 1, 1000 do held[i] = ('x'):rep(1000) .. i end");
        Assert.InRange(lua.State.MemoryInUse - before, 1_000_000, 4_000_000);
        lua.State.MemoryLimit = lua.State.MemoryInUse + (1 << 20);
        Assert.Contains("not enough memory", lua.ErrorOf("local t = {} for i = 1, 1e6 do t[i] = ('y'):rep(100) .. i end"));
        lua.Run("held = nil collectgarbage()");
        Assert.Equal(3.0, lua.Run("local t = {} for i = 1, 1000 do t[i] = ('y'):rep(100) .. i end return 3")[0]);
    }
}
