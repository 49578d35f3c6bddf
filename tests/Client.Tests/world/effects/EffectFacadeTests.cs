/*
 * Drives the effect facade through Lua source, so that argument conversion, Lua callbacks and the
 * registry behind the facade are tested together. The constructor defines Lua helpers that build
 * records and write each callback into a global list, which Calls joins into one string for
 * comparison. Model loads wait until a test answers them by index, which lets it choose when, and
 * with what, a load ends. The registry and the tweens are static, so each case clears them.
 */
using Client.World;
using Engine;
using Tween;

namespace Client.Tests.World.Effects;

/// <summary>The effect facade and the EffectData record, called from Lua (frames of 0.02 s).</summary>
[Collection("Engine")]
public sealed class EffectFacadeTests : IDisposable
{
    /// <summary>
    /// Holds the script host and the model loader: Loads lists requests in order, Answer completes
    /// one, and Returned lists models handed back.
    /// </summary>
    private readonly TableScope _t;

    public EffectFacadeTests()
    {
        Tweens.ResetForTests();
        _t = new TableScope();
        TableScope.Configs(("fx_ring", "effect/fx_ring"));
        // note counts its arguments with select('#'), so a trailing nil is still written:
        // note('no_such', false, nil) becomes "no_such false nil". Objects become 'obj', as their
        // text would differ between runs. fx sets id to 900 + uid, which keeps it apart from the
        // unique key in log messages.
        _t.Script.Run("""
            V3 = Engine.Vector3 calls = {}
            function note(...) local p = {} for i = 1, select('#', ...) do local v = select(i, ...)
              p[i] = type(v) == 'userdata' and 'obj' or tostring(v) end calls[#calls + 1] = table.concat(p, ' ') end
            function done(id, obj) note('complete', id, obj) end
            function began(id) note('begin', id) end
            function fx(uid, duration, bundle) local d = EffectData() d.uniqueID = uid d.id = 900 + uid d.bindtype = 1
              d.duration = duration d.bundle = bundle return d end
            """);
    }

    public void Dispose()
    {
        // Release comes first, because disposing live effects hands their models back through the
        // scope, which must still be there.
        EffectRegistry.Release();
        _t.Dispose();
        Tweens.ResetForTests();
    }

    private string Calls() => (string)_t.Script.Eval("table.concat(calls, ';')")!;

    [Fact]
    public void ANewRecordHasNoValuesAndTheFacadeTypeHasNoMembersOfItsOwn()
    {
        // The colour and vector parts are summed so that one number shows they are zero, and
        // math.type shows that the ids and the count reach Lua as integers, not floats.
        object?[] r = _t.Script.Run("""
            local d = EffectData()
            local c, v = d.color, d.rotate
            return d.audio, d.bundle, d.shaker_repeat, d.arguments, c.r + c.g + c.b + c.a, v.x + v.y + v.z, d.isRandom,
              d.audioLoop, math.type(d.uniqueID) .. d.uniqueID, d.duration, OrvEffectCSToLua() ~= nil,
              math.type(OrvEffectCSToLua.GetShowEffectCount()) .. OrvEffectCSToLua.GetShowEffectCount()
            """);
        // Doubles are written with one decimal, so a float zero reads "0.0" and can't pass for an
        // integer; the invariant culture keeps the point on every machine.
        Assert.Equal("nil nil nil nil 0.0 0.0 false false integer0 0.0 true integer0", string.Join(" ", r.Select(v => v switch
        {
            null => "nil",
            double d => d.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture),
        })));
    }

    [Fact]
    public void TwoSkillEffectsUnderOneKeyLeaveTheSecondAndTheFirstNeverCompletes()
    {
        _t.Script.Run("first = fx(4, 1, 'fx_ring') OrvEffectCSToLua.CreateSkillEffect(first, 404, 405, V3(0, 0, 0), done, began)");
        // Index 0 is the first effect's load. Answering it before the second is created lets the
        // first begin, so it is replaced while running, not while loading.
        _t.Answer(0, new SceneObject("m1"));
        _t.Script.Run("OrvEffectCSToLua.CreateSkillEffect(fx(4, 1, 'fx_ring'), 404, 405, V3(0, 0, 0), done, began)");
        _t.Answer(1, new SceneObject("m2"));
        Assert.Single(EffectRegistry.Instance.Effects);
        // 55 frames are 1.1 s, past the 1 s duration, so a completion from the first effect would
        // have shown up by now.
        _t.Script.Frames(55, 0.02);
        Assert.Equal("begin 4;begin 4;complete 4 obj", Calls());
        // The key has already left the registry on completion, so both calls must find nothing and
        // add no callback.
        _t.Script.Run("OrvEffectCSToLua.RemoveEffect(4) OrvEffectCSToLua.ChangeEffectColor(4, Engine.Color(1, 0, 0, 1))");
        Assert.Equal("begin 4;begin 4;complete 4 obj", Calls());
    }

    [Fact]
    public void AnEffectWithoutDurationCompletesBeforeItBeginsAndStaysUntilRemoved()
    {
        // Without a bundle there is no load to wait for, so both callbacks run inside the create
        // call, complete first because the duration is 0.
        _t.Script.Run("d = fx(7, 0, nil) OrvEffectCSToLua.CreateTransEffect(d, Engine.SceneObject('spot').transform, V3(1, 0, 1), done, began)");
        Assert.Equal("complete 7 obj;begin 7", Calls());
        _t.Script.Run("OrvEffectCSToLua.ChangeEffectRotate(7, V3(0, 90, 0))");
        // The change must reach both the script's record and the live model, so each is read back.
        Assert.Equal(90.0, _t.Script.Eval("d.rotate.y"));
        Assert.Equal(90f, EffectRegistry.Instance.GetEffect(7)!.model!.transform.localEulerAngles.y, 3);
        // Two seconds without a removal: a duration of 0 means no time limit, not an immediate end
        // of the effect.
        _t.Script.Frames(100, 0.02);
        Assert.NotNull(EffectRegistry.Instance.GetEffect(7));
        _t.Script.Run("OrvEffectCSToLua.RemoveEffect(7)");
        Assert.Null(EffectRegistry.Instance.GetEffect(7));
    }

    [Fact]
    public void LoadEffectLooksTheRowUpInLowerCaseAndWithoutARowAnswersFailureOrNothing()
    {
        _t.Script.Run("OrvEffectCSToLua.LoadEffect('FX_Ring', note, false, 1, 5, 2)");
        // 'FX_Ring' finds the row 'fx_ring', and the load asks for the row's path, not for the
        // name.
        Assert.Equal("effect/fx_ring", Assert.Single(_t.Loads).Path);
        var model = new SceneObject("ring");
        _t.Answer(0, model);
        // With no row the callback hears the lower-case name, false and nil at once; without a
        // callback the call passes silently.
        _t.Script.Run("OrvEffectCSToLua.LoadEffect('No_Such', note, false, 1, 5, 2) OrvEffectCSToLua.LoadEffect('No_Such', nil, false, 1, 5, 2)");
        Assert.Equal("effect/fx_ring true obj;no_such false nil", Calls());
        _t.Script.Run("OrvEffectCSToLua.LoadEffect('fx_ring', nil, false, 1, 5, 2)");
        // Nobody takes this model, so it goes straight back on arrival. That is why "unheard"
        // stands before "ring", which is released later.
        _t.Answer(1, new SceneObject("unheard"));
        // A Lua wrapper is needed to pass a C# object in as an argument, since a source string
        // can't hold one.
        _t.Script.Run("function release(o) OrvEffectCSToLua.ReleaseEffect(o) end");
        _t.Script.Lua.GetFunction("release")!.Invoke(model);
        Assert.Equal(["unheard", "ring"], _t.Returned.Select(o => o!.name));
        Assert.Empty(_t.Script.Log.Errors);
    }

    [Fact]
    public void APieceEffectNeedsTheEntityAndPassesItsBeginCallbackOn()
    {
        // Entity 404 does not exist, so the effect is never registered and neither callback runs.
        _t.Script.Run("OrvEffectCSToLua.CreateMWSkillEffect(fx(2, 0, nil), 404, V3(0, 0, 0), done, began)");
        Assert.Equal("", Calls());
        Assert.Empty(EffectRegistry.Instance.Effects);

        ChessBase tile = _t.Spawn(TableScope.Record(12));
        // Index 0 is the tile's own model, as the refused call before it asked for no load.
        _t.Answer(0, TableScope.TileModel());
        _t.Script.Run("OrvEffectCSToLua.CreateMWSkillEffect(fx(2, 0, nil), 12, V3(0, 0, 0), done, began)");
        Assert.Equal("complete 2 obj;begin 2", Calls());
        // Shows that entity 12 became the effect's target.
        Assert.Same(tile.Prefab!.transform, EffectRegistry.Instance.GetEffect(2)!.target!.Transform);
    }

    [Fact]
    public void AFailedModelLoadCompletesWithNilAndLogsTheEffect()
    {
        _t.Script.Run("OrvEffectCSToLua.CreateCGSkillEffect(fx(3, 1, 'missing_row'), 1, 2, V3(0, 0, 0), done, began)");
        // A failed load reports completion with nil and no begin, so a script waiting for the end
        // is not left hanging.
        Assert.Equal("complete 3 nil", Calls());
        // The message ends with the record's id, 900 + 3, not with its unique key 3.
        Assert.Contains("SimpleEffect onRoleSpawned-----Error-----------   missing_row  903", _t.Script.Log.Errors);
        Assert.Empty(EffectRegistry.Instance.Effects);
    }

    [Fact]
    public void ACreatingMemberWithoutARecordRaisesAScriptError() =>
        Assert.Contains("EffectData", _t.Script.Fails("OrvEffectCSToLua.CreateSkillEffect(nil, 1, 2, V3(0, 0, 0), done, began)"));
}
