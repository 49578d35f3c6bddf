using System.Globalization;
using System.Text;

namespace LuaBinding.Probe;

/// <summary>Random scripts made of the shapes of attacks on the host: each piece runs in a pcall, in random order.</summary>
public static class FuzzScripts
{
    // "$V" is replaced by a random value, "$N" by a random number, "$S" by a random string literal.
    private static readonly string[] s_pieces =
    [
        // the debug library and the runtime's internals
        "debug.setupvalue(Probe.Void, 1, $V) Probe.Void()",
        "local w = Test.Widget() debug.setupvalue(getmetatable(w).__index, 1, $V) return w.Count",
        "local r = debug.getregistry() for k, v in pairs(r) do r[k] = $V end Test.Widget()",
        "debug.sethook(function() error('x') end, '', 1)",
        "local mt = getmetatable(Test.Widget()) mt.__index = $V mt.__gc = $V return Test.Widget().Count",
        "for k, v in pairs(getmetatable(Test.Widget())) do getmetatable(Test.Widget())[k] = $V end",
        "setmetatable(Test.Widget, { __index = $V })",
        "local m = getmetatable(Test.Widget()) local f = m and m.__index if type(f) == 'function' then f($V, $V) end",
        "local f = Test.Widget().Hello f($V) f($V, $V)",
        "Probe.Obj($V) Probe.Int($V) Probe.Str($V) Probe.Any($V) Probe.Sum($V, $V)",
        "local w = Test.Widget() w.Count = $V w.Name = $V return w.Count, w.Name",
        "Test.Widget().Hello($V)",
        "for k, v in pairs(package.loaded) do if type(v) == 'table' then for k2 in pairs(v) do v[k2] = $V end end end",
        "Probe.Hold($V) Probe.Fire($V) Probe.Sort({3, 2, 1}, $V)",
        // binary chunks and loaders
        "local _, raw = debug.getupvalue(load, 2) return raw(string.dump(function() return 1 end), 'x', 'b')()",
        "return load('\\27Lua' .. $S, 'x', 'b')",
        "return load(function() return '\\27Lua' end)",
        "return require($S)",
        "package.searchers[#package.searchers + 1] = function() return load($S) end return require('x' .. $N)",
        "return package.loadlib('libc.so.6', 'abort')()",
        "return loadfile($S), dofile($S)",
        "return loadfile()",
        // the process and the file system
        "os.exit($N)",
        "setmetatable({}, { __gc = function() os.exit($N) end }) collectgarbage()",
        "return os.execute('true'), io.popen('true')",
        "return io.open('/etc/passwd'), io.open($S, 'w'), io.open('../../x', 'w')",
        "return os.remove($S), os.rename($S, $S), os.tmpname()",
        "return io.lines('/etc/hostname')()",
        "return io.read()",
        "io.output($S) io.write($S) io.close()",
        "return io.input('/etc/passwd')",
        // time and memory
        "while true do end",
        "while true do pcall(function() while true do end end) end",
        "coroutine.wrap(function() while true do end end)()",
        "local co = coroutine.create(function() while true do coroutine.yield() end end) while true do coroutine.resume(co) end",
        "xpcall(function() while true do end end, function() while true do end end)",
        "setmetatable({}, { __gc = function() while true do end end })",
        "local t = {} while true do t[#t + 1] = ('x'):rep(4096) .. #t end",
        "local t = {} pcall(function() while true do t[#t + 1] = {} end end) return Probe.Make('m' .. #t)",
        "return #string.rep('x', 2 ^ $N)",
        "local s = 'x' for i = 1, 40 do s = s .. s end return #s",
        "local t = {} setmetatable(t, { __index = function(t, k) return t[k .. 'x'] end }) return t.a",
        "local function f() return f() + 1 end return f()",
        "return string.rep('a', 16):find(('.-'):rep(3) .. 'b')",
        "collectgarbage('stop') local t = {} for i = 1, 1e6 do t[i] = {} end",
        // destroyed objects
        "local w = Probe.Make('a') w.Name = 'destroyed' return w.Name, w:Hello()",
        "local w = Probe.Make('a') w.Name = 'destroyed' return Probe.Obj(w)",
    ];

    private static readonly string[] s_values =
    [
        "nil", "true", "false", "0", "-1", "42", "1e308", "-0.0", "0/0", "math.huge", "math.mininteger", "'x'", "''",
        "{}", "print", "io.stdout", "Test.Widget()", "Test.Widget", "Probe", "coroutine.create(print)",
        "setmetatable({}, { __index = function() error('i') end })", "string.rep('z', 100)", "_G", "getmetatable('')",
    ];

    /// <summary>One script: one to four pieces, each in a pcall.</summary>
    public static string Make(Random random)
    {
        var sb = new StringBuilder();
        int n = random.Next(1, 5);
        for (int i = 0; i < n; i++)
        {
            string piece = s_pieces[random.Next(s_pieces.Length)];
            piece = Fill(piece, "$V", () => s_values[random.Next(s_values.Length)]);
            piece = Fill(piece, "$N", () => random.Next(-3, 80).ToString(CultureInfo.InvariantCulture));
            piece = Fill(piece, "$S", () => "'" + RandomText(random) + "'");
            sb.Append("pcall(function() ").Append(piece).Append(" end)\n");
        }
        return sb.ToString();
    }

    private static string Fill(string piece, string hole, Func<string> value)
    {
        int at;
        while ((at = piece.IndexOf(hole, StringComparison.Ordinal)) >= 0)
            piece = piece[..at] + value() + piece[(at + hole.Length)..];
        return piece;
    }

    private static string RandomText(Random random)
    {
        string[] names = ["a.txt", "/tmp/x", "../up", "sub/../../x", "/etc/passwd", "", "a\\\\..\\\\b", "\\0", "x/y/z", "."];
        if (random.Next(2) == 0)
            return names[random.Next(names.Length)];
        var sb = new StringBuilder();
        int len = random.Next(0, 12);
        for (int i = 0; i < len; i++)
            sb.Append((char)random.Next('a', 'z' + 1));
        return sb.ToString();
    }
}
