/*
 * Runs the same scripts with the native trampolines asked for and with them turned off, and
 * expects equal results and error texts. Modes and Failures feed the flag to the theories, and
 * each test body passes it to a TestLua of its own, so no state is shared between modes. Static
 * members of Probe and the count of stopped calls outlive a state, which is why callbacks are
 * stored anew and the count is compared with an earlier reading. Where the native library is
 * absent, both modes use the Lua-side closures and the tests still have to pass.
 */
namespace LuaBinding.Tests;

/// <summary>The same host failures and lookups with the native trampolines and with the Lua-side closures.</summary>
public sealed class LuaTrampolineTests
{
    public static IEnumerable<object[]> Modes() => [[true], [false]];

    /// <summary>
    /// Crosses the ten cases with both modes, which gives 20 rows of mode, chunk and expected text.
    /// A null text marks the cases where the test only looks for "boom" in the message instead of
    /// comparing all of it.
    /// </summary>
    public static IEnumerable<object[]> Failures()
    {
        string[][] cases =
        [
            ["Probe.Int('12')", "arg 1 expect number, got string"],
            ["Probe.Bool()", "arg 1 expect boolean, got no value"],
            ["Probe.Open('a', 1, 2)", "No matched override function Open to call"],
            ["Probe.Pick({})", "No matched override function Pick to call"],
            ["Probe.Enum(true)", "bad argument #1 to 'Enum' (number expected, got boolean)"],
            ["local w = Test.Widget() w.Hello()", "expect self, but get null"],
            ["Test.Widget().Count = 'x'", "arg 2 expect number, got string"],
            ["Test.UI.Button()", "Can't new this object"],
            ["Probe.Throw()", null!],
            ["Probe.ThrowWidget()", null!],
        ];
        foreach (var mode in new[] { true, false })
        {
            foreach (var c in cases)
                yield return [mode, c[0], c[1]];
        }
    }

    [Fact]
    public void TheNativeLibraryLoadsWhenTheBuildMadeIt()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "libLuaBindingTrampoline.so");
        // Both sides are computed at run time, so the test also holds where no library was built:
        // there it expects Available to be false and the state that asked for trampolines to go
        // without them.
        Assert.Equal(OperatingSystem.IsLinux() && File.Exists(path), LuaTrampoline.Available);
        using var on = new TestLua(nativeTrampoline: true);
        using var off = new TestLua(nativeTrampoline: false);
        Assert.Equal(LuaTrampoline.Available, on.State.UsesTrampoline);
        Assert.False(off.State.UsesTrampoline);
    }

    [Theory]
    [InlineData("local function inner(id) local t = nil return t.x + id end function failing(id) return inner(id) + 1 end")]
    [InlineData("local function check(id) error('bad id ' .. id, 2) end function failing(id) check(id) end")]
    [InlineData("function failing(id) error(setmetatable({}, { __tostring = function() return 'custom ' .. id end })) end")]
    public void ACallbackErrorLogsTheSameTracebackWithAndWithoutTheNativeLibrary(string chunk)
    {
        var logged = new List<string>();
        foreach (bool native in new[] { true, false })
        {
            using var lua = new TestLua(native);
            lua.Run(chunk);
            // The depth is read before the callback is stored and compared after the two failing
            // calls, so an error path that leaves a value on the main stack shows up here.
            int top = LuaStack.ArgCount(lua.State.MainState);
            lua.Run("Probe.HoldDone(failing)");
            // The first call from the host finds the stack's room not known yet and starts the managed way.
            Probe.StoredDone!(3);
            Probe.StoredDone!(3);
            Assert.Equal(top, LuaStack.ArgCount(lua.State.MainState));
            // Both calls return normally to the host, and each failure lands in Errors instead,
            // one entry a call.
            Assert.Equal(2, lua.Errors.Count);
            logged.AddRange(lua.Errors);
        }
        Assert.Contains("stack traceback:", logged[0]);
        Assert.Contains("in function 'failing'", logged[0]);
        // Four texts are compared, two calls in each of two modes. All have to equal the first, so
        // neither the mode nor the way a call starts may add or drop a traceback line.
        Assert.All(logged, text => Assert.Equal(logged[0], text));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void ACallbackPastItsTimeOrPastTheMemoryLimitIsStoppedAndLoggedEachTime(bool native)
    {
        using var lua = new TestLua(native);
        lua.State.CallTimeout = TimeSpan.FromMilliseconds(200);
        // The limit is set relative to what the state already uses, leaving 16 << 20 = 16777216
        // bytes of room. The script keeps strings of a little over 1 << 20 bytes each in a table,
        // so no more than about fifteen fit before an allocation is refused.
        lua.State.MemoryLimit = lua.State.MemoryInUse + (16 << 20);
        int top = LuaStack.ArgCount(lua.State.MainState);
        lua.Run("Probe.HoldDone(function(id) if id == 1 then while true do end end "
            + "local t = {} while true do t[#t + 1] = ('x'):rep(1 << 20) .. #t end end)");
        // The counter is static and other tests may have raised it, so only the difference counts:
        // two calls with id 1 must add exactly 2.
        long stopped = LuaState.StoppedCallCount;
        // Twice each: the first call from the host starts the managed way, the next through the native start.
        Probe.StoredDone!(1);
        Probe.StoredDone!(1);
        Assert.Equal(stopped + 2, LuaState.StoppedCallCount);
        Assert.Equal(2, lua.Errors.Count(e => e.Contains("script stopped") && e.Contains("stack traceback:")));
        Probe.StoredDone!(2);
        Probe.StoredDone!(2);
        // Calls with id 2 end by memory instead of time. The strings of the first have to be
        // collectable once it fails, since t was local to it.
        Assert.Equal(2, lua.Errors.Count(e => e.Contains("not enough memory")));
        Assert.Equal(top, LuaStack.ArgCount(lua.State.MainState));
        Assert.Equal(2.0, lua.Run("return 1 + 1")[0]);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AHostFailureIsAnOrdinaryLuaErrorWithTheSameText(bool native, string chunk, string? text)
    {
        using var lua = new TestLua(native);
        string error = lua.ErrorOf(chunk)!;
        if (text == null)
            Assert.Contains("boom", error);
        else
            Assert.Equal(text, error);
        // The state goes on working after the error.
        Assert.Equal(5.0, lua.Run("local w = Test.Widget() w.Count = 5 return w.Count")[0]);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void ATypeWithoutGettersReachesItsMethodsItsBaseMethodsAndItsSetters(bool native)
    {
        using var lua = new TestLua(native);
        var r = lua.Run("""
            local s, t = Test.Stamp(), Test.TimeStamp()
            t.Prefix = '@'
            return s:Mark(1), t:Mark(2), t:Clock(), Test.Stamp.Mark(t, 3), getmetatable(t).__name
            """);
        Assert.Equal(new object?[] { "#1", "@2", "12:00", "@3", "Test.TimeStamp" }, r);
        // The dot call puts 5 where self belongs, so the self check fails. In the colon call
        // below, self counts as argument 1, which makes 'x' argument 2.
        Assert.Equal("expect self, but get null", lua.ErrorOf("Test.Stamp().Mark(5)"));
        Assert.Equal("arg 2 expect number, got string", lua.ErrorOf("Test.Stamp():Mark('x')"));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void LookupErrorsKeepTheirTextAndTheHelperPosition(bool native)
    {
        using var lua = new TestLua(native);
        foreach (var (chunk, text) in new[]
        {
            ("Test.Widget().Id = 1", "property Id is read only"),
            ("local x = Test.Widget().onTick", "property onTick is write only"),
            ("local x = Test.Widget().nope", "Can not find nope"),
            ("Test.Widget().nope = 1", "can not find nope"),
            // Keys that are not strings miss the setters found by key and reach the lookup for its text.
            ("Test.Widget()[1] = 1", "can not find 1"),
            ("Test.Widget()[true] = 1", "can not find true"),
            ("local x = Probe.MakeButton('b').nope", "Can not find nope"),
            ("Probe.Version = 1", "property Version is read only"),
            ("local x = Probe.Nope", "Can not find Nope"),
            ("Probe.Nope = 1", "can not find Nope"),
            // A type without getters finds its methods in a plain table; its misses keep the same texts.
            ("local x = Test.Stamp().nope", "Can not find nope"),
            ("local x = Test.TimeStamp().Prefix", "property Prefix is write only"),
            ("Test.Stamp().Mark = 1", "can not find Mark"),
            ("Test.TimeStamp().nope = 1", "can not find nope"),
        })
        {
            string error = lua.ErrorOf(chunk)!;
            // The position names the helper chunk, not the calling script. Only the start and the
            // end are compared, so line numbers inside the helper may change while the wording may
            // not. A failed read says "Can not", a failed write "can not".
            Assert.StartsWith("LuaBinding:", error);
            Assert.EndsWith(": " + text, error);
        }
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void StaticFunctionsCannotBeReplacedAndStaticPropertiesStayWritable(bool native)
    {
        using var lua = new TestLua(native);
        // The last chunk first puts a raw key of its own into Probe, to show that the table taking
        // one raw field does not open the way to replacing Int.
        foreach (var chunk in new[] { "Probe.Int = 1", "Probe.Int = nil", "Probe.Int = function() return 0 end", "rawset(Probe, 'x', 1) Probe.Int = 1" })
        {
            string error = lua.ErrorOf(chunk)!;
            Assert.StartsWith("LuaBinding:", error);
            Assert.EndsWith(": can not find Int", error);
        }
        // rawget finds no Int in the table itself, although Probe.Int is a function. That matters
        // for the refusals above: Lua calls __newindex only for keys absent from the raw table, so
        // a raw Int could be overwritten unnoticed.
        var r = lua.Run("Probe.Level = 9 return Probe.Int(4), Probe.Level, type(Probe.Int), rawget(Probe, 'Int')");
        Assert.Equal(new object?[] { 4.0, 9.0, "function", null }, r);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void CallsPropertiesAndInheritedMembersAnswerAlike(bool native)
    {
        using var lua = new TestLua(native);
        // select('#', ...) counts results, so 0 shows that Void returns nothing at all, not a nil.
        // Two gets a third argument it does not use and still answers "1:y".
        var r = lua.Run("""
            local b = Probe.MakeButton('b1')
            b.Count = 3
            local n = select('#', Probe.Void())
            Probe.Level = 4
            return b:Hello(), b:Press(), b.Count, b.Id, b.Name, Probe.Open('x', 2), n, Probe.Two(1, 'y', 'extra'),
              Probe.Level, Probe.Version
            """);
        Assert.Equal(new object?[] { "button", "pressed b1", 3.0, 7.0, "b1", "two:x2", 0.0, "1:y", 4.0, 3.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void AFailureInsideACoroutineIsCaughtThere(bool native)
    {
        using var lua = new TestLua(native);
        // The first co() runs to the yield and hands out the message caught by pcall. The second
        // resumes after it, fails a lookup inside a Lua function and returns false and true, so
        // catching works on both sides of a yield.
        var r = lua.Run("""
            local co = coroutine.wrap(function()
              local ok, e = pcall(Probe.Int, 'x')
              coroutine.yield(e)
              local ok2, e2 = pcall(function() return Test.Widget().nope end)
              return ok2, e2:match('Can not find nope') ~= nil
            end)
            local first = co()
            return first, co()
            """);
        Assert.Equal(new object?[] { "arg 1 expect number, got string", false, true }, r);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void EverySetterOfATypeAndItsBaseReachesItsOwnMember(bool native)
    {
        using var lua = new TestLua(native);
        // Name, Count and onTick are set on a button, Prefix on a Test.TimeStamp and Level on the
        // static table. onTick cannot be read back, so its assignment is covered only by not
        // failing; the rest are checked by value or through a method, as "pressed renamed" shows
        // the new Name.
        var r = lua.Run("""
            local b, n = Probe.MakeButton('b'), 0
            b.Name = 'renamed'
            b.Count = 5
            b.onTick = function(id, v) n = n + id end
            local s = Test.TimeStamp()
            s.Prefix = '@'
            Probe.Level = 6
            return b.Name, b.Count, b:Press(), s:Mark(1), Probe.Level
            """);
        Assert.Equal(new object?[] { "renamed", 5.0, "pressed renamed", "@1", 6.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void AHostObjectHandedOverAgainIsItsKeptUserdataOrANewOneOnceThatWasCollected(bool native)
    {
        using var lua = new TestLua(native);
        // Only the host holds the widget (Probe.Got); each read hands it over again while garbage piles up, so
        // most reads find its userdata kept and some find it collected and make a new one.
        var r = lua.Run("""
            Probe.Obj(Probe.Make('k'))
            local function check()
              local w = Probe.Got
              return w.Name == 'k' and rawequal(w, Probe.Got)
            end
            local same, bad = rawequal(Probe.Got, Probe.Got), 0
            for i = 1, 20000 do
              if not check() then bad = bad + 1 end
              local junk = { i, tostring(i), {} }
            end
            return same, bad
            """);
        Assert.Equal(new object?[] { true, 0.0 }, r);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void MissingArgumentsOfMembersWithObjectOrStringResultsReadAsNil(bool native)
    {
        using var lua = new TestLua(native);
        // Lua turns an empty result into nil in a comparison, so the first three checks accept
        // both no value and nil. Opt is given only 'a', and the text "a7False" shows 7 and False
        // in place of the arguments left out.
        var r = lua.Run("return Probe.Any() == nil, Probe.Obj() == nil, Probe.Obj(nil) == nil, Probe.Opt('a')");
        Assert.Equal(new object?[] { true, true, true, "a7False" }, r);
    }
}
