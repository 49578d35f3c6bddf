/*
 * Calls OrvOtherCSToLua from Lua chunks and compares exact results, covering text and number
 * tools, timers, named events, ground positions, file access and version properties. Eval yields
 * the value of one expression, Run executes a chunk, and Fails returns the text of the error a
 * chunk must raise. Timers and events move only when a test advances the scope's frames, so each
 * test sets up first, steps the clock and then reads Lua globals back. File tests build their own
 * folders and files before the scripts try to read them.
 */
using Client.App;
using Client.Script;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Script;

/// <summary>The general facade called from Lua: exact answers, overload choice and error texts.</summary>
[Collection("Engine")]
public sealed class OrvOtherCSToLuaTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// GetFormat drops placeholders left without a value, so {b} with no partner vanishes, and
    /// turns a typed backslash-n into a line break. StrFullReplace takes a one-based position: 1 in
    /// a{x}b{y}c gives aZbc, while 3 is past the end and appends Z. PropStrReplace takes its text
    /// from the fourth argument and moves a line break inside a placeholder in front of it.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so it must travel as a 64-bit
    /// integer. The HMAC rows are known RFC 4231 vectors.
    /// </summary>
    [Theory]
    [InlineData("OrvOtherCSToLua.GetFormat('Hello {name}\\\\n', '{name}', 'Bob')", "Hello Bob\n")]
    [InlineData("OrvOtherCSToLua.GetFormat('Hello {name}\\\\n', 'name', 'Bob')", "Hello \n")]
    [InlineData("OrvOtherCSToLua.GetFormat('{a}{b}', '{a}', 1, '{b}')", "1")]
    [InlineData("OrvOtherCSToLua.GetFormat('', '{a}', 1)", "")]
    [InlineData("OrvOtherCSToLua.StrFullReplace('a{x}b{y}c', 'Z', 1)", "aZbc")]
    [InlineData("OrvOtherCSToLua.StrFullReplace('a{x}b{y}c', 'Z', 3)", "a{x}b{y}cZ")]
    [InlineData("OrvOtherCSToLua.StrFullReplace('plain', 'Z', 1)", "plainZ")]
    [InlineData("OrvOtherCSToLua.StrFullReplace('{x}-{x}-{y}', 'Z', 1)", "Z-Z-")]
    [InlineData("OrvOtherCSToLua.StrFullReplace('{x}{y}{z}{y}', 'Z', 2)", "Z{y}")]
    [InlineData("OrvOtherCSToLua.PropStrReplace('Gold {1}', '{1}', 'unused', '100')", "Gold 100")]
    [InlineData("OrvOtherCSToLua.PropStrReplace('Gold {1\\n2}', '{12}', '', '100')", "Gold \n100")]
    [InlineData("OrvOtherCSToLua.PropStrReplace('Gold {3}', '{1}', '', '100')", "Gold {3}")]
    [InlineData("OrvOtherCSToLua.StrReplace('a.b.c', '.', '-')", "a-b-c")]
    [InlineData("OrvOtherCSToLua.StrReplace(nil, '.', '-')", "")]
    [InlineData("OrvOtherCSToLua.ReplaceHtmlTag('<b>Hi</b>&amp;!')", "Hi!")]
    [InlineData("OrvOtherCSToLua.ReverseStrOneLine('abc')", "abc")]
    [InlineData("OrvOtherCSToLua.ReverseStrOneLine('אב 12')", " 12בא")]
    [InlineData("OrvOtherCSToLua.ReverseStr('אב\\nab')", "בא\nab")]
    [InlineData("OrvOtherCSToLua.Obj2String(1, nil, 'x')", "1  ,  null  ,  x")]
    [InlineData("OrvOtherCSToLua.Obj2String()", "")]
    [InlineData("OrvOtherCSToLua.GetString(9007199254740993)", "9007199254740993")]
    [InlineData("OrvOtherCSToLua.GetString(-12)", "-12")]
    [InlineData("OrvOtherCSToLua.encodeHmacSHA256('Hi There', '\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b\\x0b')",
        "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7")]
    [InlineData("OrvOtherCSToLua.encodeHmacSHA256('what do ya want for nothing?', 'Jefe')",
        "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843")]
    [InlineData("OrvOtherCSToLua.decodeXx(OrvOtherCSToLua.encodeXx('token-1'))", "token-1")]
    public void TextToolsAnswerExactly(string call, string expected) => Assert.Equal(expected, _s.Eval(call));

    /// <summary>
    /// A wide character counts as two, so ab中 is 4. Shifts follow C# 32-bit rules: a count of 33 is
    /// masked to 1, giving 2, and a right shift keeps the sign, so -8 becomes -4.
    /// </summary>
    [Theory]
    [InlineData("OrvOtherCSToLua.GetStrLen('ab中')", 4.0)]
    [InlineData("OrvOtherCSToLua.GetStrLen('')", 0.0)]
    [InlineData("OrvOtherCSToLua.ByteToLeft(1, 33)", 2.0)]
    [InlineData("OrvOtherCSToLua.ByteToRight(-8, 1)", -4.0)]
    [InlineData("OrvOtherCSToLua.ByteOrByte(5, 2)", 7.0)]
    [InlineData("OrvOtherCSToLua.GetServerTime()", 0.0)]
    public void NumberToolsAnswerExactly(string call, double expected) => Assert.Equal(expected, _s.Eval(call));

    /// <summary>
    /// The length limit lies at 16 characters: the first row has exactly 16 and the second 17. The
    /// ValidateStr rows agree with GetStrLen's widths, as abc is 3, adding code 65 makes 4, and
    /// adding 20013 (中) makes 5, over the 4 given. Vector3Equal accepts a difference of 0.05 per
    /// axis but not 0.2.
    /// </summary>
    [Theory]
    [InlineData("OrvOtherCSToLua.CheckStrIsLegal('abcdefghij_-1234')", true)]
    [InlineData("OrvOtherCSToLua.CheckStrIsLegal('abcdefghij_-12345')", false)]
    [InlineData("OrvOtherCSToLua.CheckStrIsLegal('a b')", false)]
    [InlineData("OrvOtherCSToLua.CheckStrIsLegal('a.b')", false)]
    [InlineData("OrvOtherCSToLua.CheckStrIsLegal('玩家_1')", true)]
    [InlineData("OrvOtherCSToLua.ValidateStr('abc', 65, 4)", true)]
    [InlineData("OrvOtherCSToLua.ValidateStr('abc', 20013, 4)", false)]
    [InlineData("OrvOtherCSToLua.StrContain('hello', 'ell')", true)]
    [InlineData("OrvOtherCSToLua.IsNull(nil)", true)]
    [InlineData("OrvOtherCSToLua.Vector3Equal(Engine.Vector3(1, 2, 3), Engine.Vector3(1.05, 2, 2.95))", true)]
    [InlineData("OrvOtherCSToLua.Vector3Equal(Engine.Vector3(1, 2, 3), Engine.Vector3(1.2, 2, 3))", false)]
    public void TestsAnswerExactly(string call, bool expected) => Assert.Equal(expected, _s.Eval(call));

    /// <summary>
    /// An error ends the chunk, so the row with two calls passes on the first of them that raises.
    /// The string '1' is refused as a number, although Lua arithmetic would convert it.
    /// </summary>
    [Theory]
    [InlineData("OrvOtherCSToLua.GetTime(1, 2)", "No matched override function GetTime to call")]
    [InlineData("OrvOtherCSToLua.Remove()", "No matched override function Remove to call")]
    [InlineData("OrvOtherCSToLua.Remove(1, 2)", "No matched override function Remove to call")]
    [InlineData("OrvOtherCSToLua.GetStrLen(nil) OrvOtherCSToLua.CheckStrIsLegal(nil)", "ArgumentNullException")]
    [InlineData("OrvOtherCSToLua.ByteToLeft('1', 2)", "arg 1 expect number, got string")]
    [InlineData("OrvOtherCSToLua.SetCountDown(3, 5, nil)", "expect valid Delegate")]
    public void WrongCallsRaiseTheirTexts(string chunk, string text) => Assert.Contains(text, _s.Fails(chunk));

    [Fact]
    public void ACountdownEndsOnTheManualClockAndRemoveByNumberCancelsATimer()
    {
        // The repeating timer adds 100 per call and is removed before any frame runs, so a single
        // call would push ticks out of the 1 to 99 range checked below. A countdown without an end
        // handler is not started and answers -1.
        _s.Run("""
            ended, ticks = nil, 0
            id = OrvOtherCSToLua.SetCountDown(1, function(t) ended = t end, function(t, left) ticks = ticks + 1 end)
            other = OrvOtherCSToLua.SetEveryMillSecond(function() ticks = ticks + 100 end, 100)
            OrvOtherCSToLua.Remove(other)
            none = OrvOtherCSToLua.SetCountDown(3, nil, nil)
            """);
        Assert.Equal(-1.0, _s.Eval("none"));
        // Thirty frames of 0.05 seconds make 1.5, enough to pass the one-second countdown.
        _s.Frames(30, 0.05);
        // The end handler receives the id that SetCountDown returned, so a script can tell its
        // timers apart.
        Assert.Equal(_s.Eval("id"), _s.Eval("ended"));
        Assert.InRange((double)_s.Eval("ticks")!, 1, 99);
        Assert.Equal(true, _s.Eval("math.type(OrvOtherCSToLua.GetTime()) == 'integer'"));
    }

    [Fact]
    public void ATimerOrListenerWhoseHandlerTheWatchdogStoppedIsRemovedAndNotCalledAgain()
    {
        // Three handlers loop forever, and each holds the test until this limit stops it, so a
        // short limit keeps the total near 0.6 seconds.
        _s.Lua.CallTimeout = TimeSpan.FromMilliseconds(200);
        _s.Run("""
            calls = { every = 0, fixed = 0, event = 0, fine = 0 }
            OrvOtherCSToLua.SetEveryMillSecond(function() calls.every = calls.every + 1 while true do end end, 10)
            OrvOtherCSToLua.SetFixTimer(function() calls.fixed = calls.fixed + 1 while true do end end)
            OrvOtherCSToLua.SetEveryMillSecond(function() calls.fine = calls.fine + 1 end, 10)
            OrvOtherCSToLua.AddListener('spin', function() calls.event = calls.event + 1 while true do end end)
            """);
        for (int i = 0; i < 4; i++)
        {
            // The event is dispatched before the frame because listeners are called from a later
            // frame, not from inside Dispatch.
            _s.Run("OrvOtherCSToLua.Dispatch('spin')");
            _s.Frames(1, 0.05);
        }
        // The endless handlers stay at one call each. The healthy 10 ms timer reaches 4 in four
        // frames of 50 ms, so it is called once per frame and does not catch up on the intervals
        // it missed.
        Assert.Equal("1 1 1 4", _s.Eval("calls.every .. ' ' .. calls.fixed .. ' ' .. calls.event .. ' ' .. calls.fine"));
        // One removal is logged for each stopped handler: the interval timer, the fixed timer and
        // the listener.
        Assert.Equal(3, _s.Log.Errors.Count(e => e.Contains("removed: the script watchdog had to stop its handler", StringComparison.Ordinal)));
    }

    [Fact]
    public void NamedEventsRunOnALaterFrameOnceAndRemoveByNameDropsThem()
    {
        // The same function is added twice, yet the single entry in got shows it is called once
        // per event. Length counts the values after the name, here 5 and 'x'.
        _s.Run("""
            got = {}
            local function on(e) got[#got + 1] = e.EventName .. '=' .. e:GetData(0) .. '/' .. e.Length end
            OrvOtherCSToLua.AddListener('gold', on)
            OrvOtherCSToLua.AddListener('gold', on)
            OrvOtherCSToLua.Dispatch('gold', 5, 'x')
            """);
        Assert.Equal(0.0, _s.Eval("#got"));
        _s.Frames(1);
        Assert.Equal("gold=5/2", _s.Eval("table.concat(got, ',')"));
        // Given a string, Remove drops the listeners of that event name, where a number cancels a
        // timer. The count staying at 1 shows the second dispatch found nobody.
        _s.Run("OrvOtherCSToLua.Remove('gold') OrvOtherCSToLua.Dispatch('gold', 1)");
        _s.Frames(1);
        Assert.Equal(1.0, _s.Eval("#got"));
    }

    [Fact]
    public void RandomPositionsSpreadAroundThePointOnTheGround()
    {
        // The ground: a "GroundMask" surface whose top is at height 2.
        var ground = new SceneObject("ground") { layer = Client.World.GameLayers.GroundMask };
        // The box is 1 high and centred at 1.5, so its top lies at 1.5 + 0.5 = 2, the height every
        // returned point must have.
        ground.transform.position = new Vector3(10, 1.5f, 10);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var seen = new HashSet<(bool, bool)>();
        // If directions are even, the chance that 64 points miss some quadrant is about 4 ×
        // 0.75^64, or 4 in 100 million, so the check on all four below is steady despite the
        // randomness.
        for (int i = 0; i < 64; i++)
        {
            var r = _s.Run("local p = OrvOtherCSToLua.GetRandomPos(Engine.Vector3(10, 2, 10), 3) return p.x, p.y, p.z");
            var p = new Vector3((float)(double)r[0]!, (float)(double)r[1]!, (float)(double)r[2]!);
            Assert.Equal(2f, p.y);
            // Centre and point share height 2, so this is the horizontal distance: points lie on
            // the circle of radius 3, not somewhere inside it.
            Assert.InRange(Vector3.Distance(p, new Vector3(10, 2, 10)), 2.99f, 3.01f);
            seen.Add((p.x < 10, p.z < 10));
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void FilesFromScriptsStayInTheirFolders()
    {
        Directory.CreateDirectory(AppPath.RootPath);
        File.WriteAllText(Path.Combine(AppPath.RootPath, "a.txt"), "inside");
        Directory.CreateDirectory(AppPath.UserCfgPath);
        File.WriteAllText(Path.Combine(AppPath.UserCfgPath, "app.json"), "{}");
        string outside = _s.App.Temp["outside.txt"];
        File.WriteAllText(outside, "secret");
        Assert.Equal("inside", _s.Eval("OrvOtherCSToLua.LoadFile('a.txt')"));
        Assert.Equal("inside", _s.Eval($"OrvOtherCSToLua.LoadFile('{Path.Combine(AppPath.RootPath, "a.txt")}')"));
        Assert.Equal("{}", _s.Eval("OrvOtherCSToLua.LoadAppCfgFile('app.json')"));
        // A missing file gives the same empty answer as a refused one, but adds no Refused line to
        // the log.
        Assert.Equal("", _s.Eval("OrvOtherCSToLua.LoadFile('missing.txt')"));
        Assert.Equal("", _s.Eval($"OrvOtherCSToLua.LoadFile('{outside}')"));
        Assert.Equal("", _s.Eval("OrvOtherCSToLua.LoadFile('../outside.txt')"));
        Assert.Equal("", _s.Eval("OrvOtherCSToLua.LoadAppCfgFile('../outside.txt')"));
        // The three refusals are the absolute path outside and the two names that climb with '..'.
        Assert.Equal(3, _s.Log.Errors.Count(e => e.StartsWith("Refused", StringComparison.Ordinal)));
    }

    [Fact]
    public void NamesThatALinkTakesOutOrThatHoldANulGiveTheFailureAnswer()
    {
        string outside = Path.GetDirectoryName(_s.App.Temp["outside/secret.txt"])!;
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(outside, "code.lua"), "return 'escaped'");
        foreach (var folder in new[] { AppPath.RootPath, AppPath.UserCfgPath, AppPath.ScriptPath })
        {
            Directory.CreateDirectory(folder);
            // The path out/secret.txt looks as if it stays inside the folder, so only a check that
            // follows the link can notice where it leads.
            Directory.CreateSymbolicLink(Path.Combine(folder, "out"), outside);
        }
        File.WriteAllText(Path.Combine(AppPath.ScriptPath, "mine.lua"), "return 'mine'");
        // This wires require to the host's module lookup without starting the whole host, so the
        // script folder's link is tested as well.
        _s.Lua.ScriptLoader = name => LuaBoot.LoadModule(name, out _);
        // The \0 reaches Lua as written and becomes a NUL character there. pcall keeps the failed
        // require from ending the chunk, and select(2, ...) takes its error message; not being
        // last in the list, it yields exactly one value.
        var r = _s.Run($$"""
            return OrvOtherCSToLua.LoadFile('out/secret.txt'),
                OrvOtherCSToLua.LoadFile('{{Path.Combine(AppPath.RootPath, "out", "secret.txt")}}'),
                OrvOtherCSToLua.LoadAppCfgFile('out/secret.txt'),
                OrvOtherCSToLua.LoadFile('x\0.lua'),
                OrvOtherCSToLua.LoadFile('{{AppPath.RootPath}}x\0.lua'),
                OrvOtherCSToLua.LoadAppCfgFile('x\0.json'),
                select(2, pcall(require, 'out.code')),
                require('mine'),
                Engine.UI.Font.FromFile('{{Path.Combine(outside, "secret.txt")}}')
            """);
        Assert.Equal(["", "", "", "", "", ""], r[..6]);
        // code.lua does exist behind the link, so this failure comes from the refusal, while
        // loading 'mine' shows that the loader itself works.
        Assert.Contains("module 'out.code' not found", (string)r[6]!);
        Assert.Equal("mine", r[7]);
        // The length is checked before r[8] because a font that could not be loaded must come back
        // as an explicit nil, not as a missing result.
        Assert.Equal(9, r.Length);
        Assert.Null(r[8]);
        Assert.Contains(_s.Log.Errors, e => e.Contains("outside the storage folders", StringComparison.Ordinal));
    }

    [Fact]
    public void ConfigurationPropertiesAreReadOnlyButTheScriptVersionIsKeptByTheLauncher()
    {
        AppConfig.Instance.clientVersion = "1.2.3";
        Assert.Equal("1.2.3", _s.Eval("OrvOtherCSToLua.Version"));
        Assert.Contains("property Version is read only", _s.Fails("OrvOtherCSToLua.Version = '9'"));

        // without the launcher there is nowhere to keep it
        _s.Run("OrvOtherCSToLua.shVersion = 5");
        // The assignment raised no error but was dropped, so the property reads 0.
        Assert.Equal(0.0, _s.Eval("OrvOtherCSToLua.shVersion"));

        var launcher = new SceneObject("launcher").AddComponent<AppLauncher>();
        _s.Run("OrvOtherCSToLua.shVersion = 7");
        Assert.Equal(7.0, _s.Eval("OrvOtherCSToLua.shVersion"));
        Assert.Equal(7, launcher.getShVer());
        // A change made on the launcher shows up in the script property, so the facade reads the
        // launcher each time and keeps no copy of its own.
        launcher.setShVer(3);
        Assert.Equal(3.0, _s.Eval("OrvOtherCSToLua.shVersion"));
    }
}
