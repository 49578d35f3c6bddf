/*
 * Exercises Lua functions turned into C# delegates: how they combine in a field, when two are the
 * same object, how their errors surface and when their references are let go. A script hands a
 * function to a widget's onTick field or to Probe; the test then invokes the resulting delegate
 * from C# and reads a Lua global to see what ran. The release tests compare counts taken before
 * and after many callbacks are dropped, which only works once both the .NET and the Lua
 * collections have run.
 */
namespace LuaBinding.Tests;

/// <summary>Lua functions as host callbacks: fields, identity, adapters, errors, release.</summary>
public sealed class LuaCallbackTests : IDisposable
{
    private readonly TestLua _lua = new();

    public LuaCallbackTests()
    {
        // Probe's fields are static and outlive the test instance, so a delegate kept by an
        // earlier test would still belong to that test's Lua state.
        Probe.Stored = null;
        Probe.StoredDone = null;
    }

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void CallbackFieldsAssignAddRemoveAndClear()
    {
        // f adds its second argument and g a flat 100, so the total tells which of them ran and
        // how often.
        _lua.Run("""
            hits = 0
            w = Test.Widget()
            f = function(id, v) hits = hits + v end
            g = function(id, v) hits = hits + 100 end
            """);
        var w = (Widget)_lua.Run("return w")[0]!;
        void Fire() => w.onTick?.Invoke(1, 1);
        double Hits() => (double)_lua.Run("return hits")[0]!;

        _lua.Run("w.onTick = f");
        Fire();
        Assert.Equal(1, Hits());
        // The list grows from f to f, f, g, so the next call adds 1 + 1 + 100 to the 1 already
        // there.
        _lua.Run("w.onTick = {'+=', f} w.onTick = {'+=', g}");
        Assert.Equal(3, w.onTick!.GetInvocationList().Length);
        Fire();
        Assert.Equal(1 + 2 + 100, Hits());
        // Removal takes out one f, not both, and it finds f only because the same Lua function
        // yields an equal delegate each time.
        _lua.Run("w.onTick = {'-=', f}");
        Assert.Equal(2, w.onTick!.GetInvocationList().Length);
        _lua.Run("w.onTick = {'-=', g} w.onTick = {'-=', f}");
        Assert.Null(w.onTick);
        _lua.Run("w.onTick = f w.onTick = nil");
        Assert.Null(w.onTick);
        Assert.Equal("expect valid Delegate", _lua.ErrorOf("w.onTick = 5"));
        Assert.Equal("expect valid Delegate", _lua.ErrorOf("w.onTick = {'+=', 'x'}"));
    }

    /// <summary>
    /// Each text departs from the {operator, function} form: an unknown operator, a missing, extra
    /// or wrapped element, or the operator under a named key, which puts f at index 1.
    /// </summary>
    [Theory]
    [InlineData("{'+', f}")]
    [InlineData("{'=-', f}")]
    [InlineData("{'+=='}")]
    [InlineData("{f}")]
    [InlineData("{}")]
    [InlineData("{1, f}")]
    [InlineData("{'-=', f, f}")]
    [InlineData("{'+=', {f}}")]
    [InlineData("{op = '-=', f}")]
    public void AnOperationTableOfAnotherShapeIsAnErrorAndLeavesTheFieldAlone(string table)
    {
        _lua.Run("w = Test.Widget() f = function(id, v) end w.onTick = f");
        var w = (Widget)_lua.Run("return w")[0]!;
        var before = w.onTick;
        Assert.Equal("expect valid Delegate", _lua.ErrorOf("w.onTick = " + table));
        // Delegates are immutable, so an add or remove that took effect would leave another
        // object, or null, in the field.
        Assert.Same(before, w.onTick);
        Assert.Equal("expect valid Delegate", _lua.ErrorOf("Probe.Fire(" + table + ")"));
    }

    [Fact]
    public void TheRegistryDoesNotGrowOverTenThousandCallsThatPassAndDropCallbacks()
    {
        // Each round sends a new function through a held argument and a field add and remove, and
        // a second one through a call that does not keep it.
        _lua.Run("""
            w = Test.Widget()
            function churn(n)
              for i = 1, n do
                local f = function(id, v) end
                Probe.Hold(f)
                w.onTick = { '+=', f }
                w.onTick = { '-=', f }
                Probe.Fire(function(id) end)
              end
            end
            """);
        using var churn = _lua.State.GetFunction("churn")!;
        (int Live, int Functions, int Records) Settle(int calls)
        {
            // The order matters: finalizers of dropped delegates must have finished before the
            // state collects, or the counts could include references still waiting for release.
            churn.Call(calls);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            _lua.State.Collect();
            return (CountValues(LuaNative.LUA_REGISTRYINDEX), CountValues(_lua.State.FidsRef), _lua.State.Callbacks.RecordCount);
        }

        // The first thousand calls set the baseline, caches included. After nine thousand more,
        // one leaked reference per call would show as a surplus of 9000.
        var first = Settle(1000);
        for (int i = 0; i < 9; i++)
            Settle(1000);
        Assert.Equal(first, Settle(0));
        Assert.Single(Probe.Stored!.GetInvocationList());
        Assert.Null(((Widget)_lua.Run("return w")[0]!).onTick);
    }

    /// <summary>Values of a table that are not free-list links (numbers): live registry references, or live entries.</summary>
    private unsafe int CountValues(int tableRef)
    {
        IntPtr L = _lua.State.MainState;
        int top = LuaNative.lua_gettop(L);
        // Either branch leaves the table at index top + 1, where the loop below expects it.
        if (tableRef == LuaNative.LUA_REGISTRYINDEX)
            LuaNative.lua_pushvalue(L, LuaNative.LUA_REGISTRYINDEX);
        else
            LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, tableRef);
        int n = 0;
        // A nil key starts the traversal; lua_next then swaps the key for the next pair, and
        // pushes nothing once the table is exhausted.
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, top + 1) != 0)
        {
            // Numbers are skipped in the registry only; in the other table each value counts.
            if (LuaNative.lua_type(L, -1) != LuaNative.LUA_TNUMBER || tableRef != LuaNative.LUA_REGISTRYINDEX)
                n++;
            // Drops the value but keeps the key, which the next lua_next call needs.
            LuaNative.lua_settop(L, -2);
        }
        LuaNative.lua_settop(L, top);
        return n;
    }

    [Fact]
    public void TheSameFunctionGivesTheSameCallbackPerCallbackType()
    {
        _lua.Run("f = function(id) last = id end Probe.Hold(f)");
        var first = Probe.Stored;
        _lua.Run("Probe.Hold(f)");
        Assert.Same(first, Probe.Stored);
        // The same function also becomes a delegate of a second type. The distinct arguments 9 and
        // 4 show that each delegate reaches it.
        _lua.Run("Probe.HoldDone(f)");
        Assert.NotNull(Probe.StoredDone);
        Probe.StoredDone!(9);
        Assert.Equal(9.0, _lua.Run("return last")[0]);
        Probe.Stored!(4, 0);
        Assert.Equal(4.0, _lua.Run("return last")[0]);
    }

    [Fact]
    public void ACallbackArgumentTakesElementTwoOfTheTableForm()
    {
        _lua.Run("Probe.Fire({'+=', function(id) got = id end})");
        Assert.Equal(5.0, _lua.Run("return got")[0]);
    }

    [Fact]
    public void ARaisingCallbackLogsItsTracebackOnceAndKeepsWorking()
    {
        // n goes up before the error is raised, so it counts the failing call as well.
        _lua.Run("n = 0 Probe.HoldDone(function(id) n = n + 1 if id == 1 then error('click failed') end end)");
        var listened = new List<string>();
        _lua.State.ErrorListener = listened.Add;
        // The Lua error must not come out of this call: it is logged, and an exception here would
        // fail the test.
        Probe.StoredDone!(1);
        Assert.Single(_lua.Errors);
        Assert.Contains("click failed", _lua.Errors[0]);
        Assert.Contains("stack traceback:", _lua.Errors[0]);
        // The script's traceback only: the host's own stack tells the script's author nothing and made every line long.
        Assert.DoesNotContain("host stack", _lua.Errors[0]);
        Assert.DoesNotContain("LuaBinding.LuaFunction", _lua.Errors[0]);
        Assert.Equal(_lua.Errors, listened);
        Probe.StoredDone!(2);
        Assert.Single(_lua.Errors);
        Assert.Equal(2.0, _lua.Run("return n")[0]);
    }

    [Fact]
    public void AMissingResultFailsTheHostCallAndRestoresTheStack()
    {
        int top = LuaStack.ArgCount(_lua.State.MainState);
        // The comparer returns nothing where the sort needs a number. With no result to hand back,
        // the failure leaves through the host call instead of only being logged.
        var e = Assert.Throws<LuaScriptException>(() => _lua.Run("Probe.Sort({3, 1, 2}, function(a, b) end)"));
        Assert.Contains("expect number, got no value", e.Message);
        Assert.Equal(top, LuaStack.ArgCount(_lua.State.MainState));
        Assert.Equal(new object?[] { 1.0 }, _lua.Run("return Probe.Sort({3, 1, 2}, function(a, b) return a - b end):getItem(0)"));
    }

    [Fact]
    public void ACallbackOffTheMainThreadOrAfterCloseIsAHostError()
    {
        _lua.Run("Probe.HoldDone(function(id) end)");
        var done = Probe.StoredDone!;
        Exception? off = null;
        // The exception is caught inside the thread, because one left unhandled there would end
        // the test process.
        var t = new Thread(() => off = Record(() => done(1)));
        t.Start();
        t.Join();
        Assert.Equal(LuaState.BackgroundThreadMessage, Assert.IsType<LuaException>(off).Message);
        Assert.Contains(LuaState.BackgroundThreadMessage, _lua.Errors);
        // The delegate outlives its state, and calling it must give a managed exception, not a
        // call into a closed Lua state.
        _lua.State.Dispose();
        Assert.Equal(LuaState.DestroyedMessage, Assert.Throws<LuaException>(() => done(1)).Message);
        Assert.Contains(LuaState.DestroyedMessage, _lua.Errors);
    }

    private static Exception? Record(Action a)
    {
        try
        {
            a();
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    [Fact]
    public void DroppedCallbacksReleaseTheirReferencesAfterCollection()
    {
        // Collecting first keeps garbage from start-up out of the baseline.
        _lua.State.Collect();
        int refs = _lua.State.LiveReferenceCount;
        long functions = CountRegistryFunctions();
        // Capturing i makes each of the 100000 functions a distinct closure.
        _lua.Run("for i = 1, 100000 do Probe.Keep(function(id, v) return i end) end");
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        _lua.State.Collect();
        Assert.Equal(refs, _lua.State.LiveReferenceCount);
        Assert.Equal(functions, CountRegistryFunctions());
    }

    private long CountRegistryFunctions() => _lua.CountRegistryFunctions();

    [Fact]
    public void ACallbackWhoseFunctionIsGoneIsAnInvalidFunction()
    {
        var f = (LuaFunction)_lua.Run("return function() end")[0]!;
        f.Dispose();
        Assert.Equal(LuaFunction.InvalidFunctionMessage, Assert.Throws<LuaException>(() => f.Call()).Message);
    }
}
