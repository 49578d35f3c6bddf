/*
 * Calls the Lua-facing table, tween and audio functions through real script text and compares the
 * results with the C# pieces behind them. A piece comes about in steps: a record is queued or
 * spawned, its model load is answered by hand, and only then can the model's materials be checked.
 * TableScope holds the script, the open loads and the sent events for one test. The other cases
 * cover unknown ids, ids too large for a record, colour texts and picking by screen point.
 */
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>The table facade's entity rows and GetHits, and the records, called from Lua.</summary>
[Collection("Engine")]
public sealed class ChessFacadeTests : IDisposable
{
    private readonly TableScope _t = new();

    /// <summary>
    /// Sets up Lua globals used by the tests: V3 as a short name, a made list filled by the onMade
    /// callback, and record to build a ChessData. The pieces join into one chunk, so the space at
    /// the end of the first text keeps the statements apart.
    /// </summary>
    public ChessFacadeTests() =>
        _t.Script.Run("V3 = Engine.Vector3 made = {} function onMade(id) made[#made + 1] = id end "
            + "function record(id, kind, skin) local d = ChessData() d.ID = id d.Type = kind d.SkinId = skin return d end");

    public void Dispose() => _t.Dispose();

    private object? Eval(string expression) => _t.Script.Eval(expression);

    [Fact]
    public void CreateQueuesThePieceAndTheCallbackGetsItsIdOnceTheModelIsIn()
    {
        Assert.Equal(true, Eval("OrvChessCSToLua.create(record(7, 3, 4), onMade)"));
        // The same id is queued twice and both calls answer true, but the made list later holds a
        // single 7: one piece and one callback.
        Assert.Equal(true, Eval("OrvChessCSToLua.create(record(7, 3, 4), onMade)"));
        // Queuing alone makes no entity; it appears once the queue is built.
        Assert.Equal(false, Eval("OrvChessCSToLua.HasEntity(7)"));
        _t.Script.Frames(1);
        ChessEntitySpawnQueue.BuildQueued();
        _t.Answer(0, TableScope.TileModel());

        Assert.Equal("7", Eval("table.concat(made, ',')"));
        Assert.Equal(true, Eval("OrvChessCSToLua.HasEntity(7)"));

        _t.Script.Run("OrvChessCSToLua.Kick(7, V3(1, 0, 2)) OrvChessCSToLua.SetEntityRotate(7, V3(0, 45, 0))");
        Assert.Equal("1,0,2", Eval("(function(v) return string.format('%g,%g,%g', v.x, v.y, v.z) end)(OrvChessCSToLua.GetEntityPos(7))"));
        Assert.Equal(45.0, Convert.ToDouble(Eval("OrvChessCSToLua.GetEntityRotation(7).y")), 3);
        // The target is only 0.05 away from the piece. Turning to it would give a yaw of 0, so the
        // 45 read below shows that so near a point is ignored.
        _t.Script.Run("OrvChessCSToLua.LookAtPos(7, V3(1, 0, 2.05)) OrvChessCSToLua.ChangeCardImage(7, 'mjfac12') "
            + "OrvChessCSToLua.LaiColor(7, '0,255,0,255')");
        Assert.Equal(45.0, Convert.ToDouble(Eval("OrvChessCSToLua.GetEntityRotation(7).y")), 3);
        Material face = TableScope.Registry.GetEntity(7)!.Prefab!.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
        // The face name selects a part of the shared texture by offset. The colour text counts
        // from 0 to 255, so 0,255,0,255 becomes (0, 1, 0, 1).
        Assert.Equal(new Vector2(0.1113f, -0.123f), face.GetTextureOffset("_MainTex"));
        Assert.Equal(new Color(0, 1, 0, 1), face.GetColor("_LaiColor"));

        _t.Script.Run("OrvChessCSToLua.DestoryChess(7)");
        Assert.Equal(false, Eval("OrvChessCSToLua.HasEntity(7)"));
        // Removing the piece sends event 920 once, with the id as a 64-bit number and 3, the same
        // value the record was given as its type.
        Assert.Equal([920, 7L, 3], Assert.Single(_t.Events.Of(920)));
    }

    /// <summary>
    /// Reads on an unknown id answer with fixed values: zero positions, a forward of (0, 0, 1) and
    /// nil for the body. Calls that change something must get through without a script error.
    /// </summary>
    [Fact]
    public void UnknownIdsGiveTheDefaults()
    {
        _t.Script.Run("function xyz(v) return string.format('%g,%g,%g', v.x, v.y, v.z) end");
        object?[] r = _t.Script.Run("return OrvChessCSToLua.HasEntity(404), xyz(OrvChessCSToLua.GetEntityPos(404)), "
            + "xyz(OrvChessCSToLua.GetEntityForward(404)), OrvChessCSToLua.GetEntityBody(404), xyz(OrvChessCSToLua.GetEntityLocalPos(404))");
        Assert.Equal([false, "0,0,0", "0,0,1", null, "0,0,0"], r);
        _t.Script.Run("OrvChessCSToLua.setCutDown(404, 3) OrvChessCSToLua.ChangeCardCorner(404, 'x') OrvChessCSToLua.PlayAnimator(404, 1) "
            + "OrvChessCSToLua.SetIndicatorDir(404, 1) OrvChessCSToLua.MahBgColor(404, '') OrvAudioCSToLua.PlayEntityAudio(404, 'click', 1)");
    }

    [Theory]
    [InlineData("OrvChessCSToLua.ChangeCardImage(4294967303, 'mjfac12')")]
    [InlineData("OrvChessCSToLua.setCutDown(4294967296 + 90, 3)")]
    [InlineData("record(4294967303, 3, 4)")]
    public void IdsThatDoNotFitTheRecordAreAScriptErrorNotAnotherPiece(string call)
    {
        // The ids are 2^32 + 7 and 2^32 + 90. Cut to 32 bits they would be 7 and 90, so both
        // pieces are spawned here to make a silent cut hit a real one.
        _t.Spawn(TableScope.Record(7));
        _t.Spawn(TableScope.Record(90, type: 1, skin: 1));
        Assert.Contains("32 bits", _t.Script.Fails(call), StringComparison.Ordinal);
    }

    [Fact]
    public void AColourTextOfTwoPartsFailsAndAnEmptyOneIsWhite()
    {
        var desk = (MahDesk)_t.Spawn(TableScope.Record(90, type: 1, skin: 1));
        _t.Answer(0, TableScope.DeskModel());
        // Two parts are too few for a colour and raise a script error, while the empty text is
        // accepted and means white.
        _t.Script.Fails("OrvChessCSToLua.ChangeDeskColor(90, '255,0')");
        _t.Script.Run("OrvChessCSToLua.ChangeDeskColor(90, '')");
        Assert.Equal(Color.white, desk.Prefab!.transform.Find("strip")!.GetComponent<MeshRenderer>()!.material!.GetColor("_MainColor"));
    }

    [Fact]
    public void RecordsStartAtZeroAndChooseTheirModelRow()
    {
        // The last entry of the joined text is "true" because a new record has no model row until
        // ChangModel picks one.
        Assert.Equal("0,0,0,0,0,0,true", Eval(
            "(function() local d = ChessData() return table.concat({ d.ID, d.Type, d.SkinId, d.OwnerPos, d.Color, d.Value, tostring(d.Model == nil) }, ',') end)()"));
        Assert.Equal(true, Eval("(function() local d = ChessData() d:ChangModel(4) return d.Model ~= nil end)()"));
    }

    /// <summary>
    /// Placed 10 units back on z and left unturned, so the origin lies straight ahead and projects
    /// to the middle of the screen.
    /// </summary>
    private Camera MainCamera()
    {
        var camera = new SceneObject("MainCamera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        return camera;
    }

    [Fact]
    public void GetHitsNamesTheEntityTheParentlessObjectOrNothing()
    {
        // Asked before a camera exists: the answer is nil, not an error.
        Assert.Null(Eval("OrvChessCSToLua.GetHits(10, 10, 100, -1)"));

        Camera camera = MainCamera();
        Vector3 centre = camera.WorldToScreenPoint(Vector3.zero);
        // The coordinates go into Lua source, so they need a decimal point. A culture that writes
        // a comma would turn one number into two arguments.
        string at = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}, {1}", centre.x, centre.y);

        // A hit object without a parent answers with its own name.
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.1f);
        Assert.Equal("wall", Eval($"OrvChessCSToLua.GetHits({at}, 100, -1)"));
        // Removed at once, because the next ray goes through the same point and would otherwise
        // meet the wall.
        EngineObject.DestroyImmediate(wall);

        // A tile: the collider sits on the model, whose parent is the root named with the id.
        ChessBase tile = _t.Spawn(TableScope.Record(123));
        _t.Answer(0, TableScope.TileModel());
        // Puts the tile at the origin, where the ray passes.
        tile.Kick(Vector3.zero);
        Assert.Equal("123", Eval($"OrvChessCSToLua.GetHits({at}, 100, -1)"));
        // The last argument is a layer mask: -1 takes in all layers and 0 none, so the same ray
        // finds nothing. The point near the corner misses the tile.
        Assert.Null(Eval($"OrvChessCSToLua.GetHits({at}, 100, 0)"));
        Assert.Null(Eval("OrvChessCSToLua.GetHits(1, 1, 100, -1)"));
    }

    [Fact]
    public void TheTweenFacadesEntityRowsReachThePieceAndItsDyeSkipsParticleRenderers()
    {
        ChessBase tile = _t.Spawn(TableScope.Record(31));
        SceneObject model = TableScope.TileModel();
        var fx = model.transform.Find("fx")!.sceneObject.AddComponent<ParticleSystemRenderer>();
        fx.sharedMaterial = new Material(Shader.Find("Particles/Additive"));
        _t.Answer(0, model);

        _t.Script.Run("OrvTweenCSToLua.moveChessLocalTo(31, V3(0, 2, 0), 1, false) OrvTweenCSToLua.modelColorTo(31, Engine.Color(1, 0, 0, 1), 1)");
        // Twelve frames of 0.1 s are 1.2 s, enough for both one-second tweens to reach their end
        // values.
        _t.Script.Frames(12, 0.1);

        Assert.Equal(new Vector3(0, 2, 0), tile.Transform!.localPosition);
        Assert.Equal(new Color(1, 0, 0, 1), model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!.GetColor("_Dyeing_R"));
        // The dye colour is written to the tile's mesh renderer only; the particle material must
        // not gain the property.
        Assert.False(fx.sharedMaterial!.HasProperty("_Dyeing_R"));
    }
}
