/*
 * Takes table pieces through loading, swapping, disposal and reuse, and checks that a model goes
 * back to the pool as it came. TableScope stands between piece and pool: Spawn makes the piece,
 * Loads records each model request in order, and Answer(i, model) completes request i, with null
 * for a failed load. A piece initialises when its model is answered, so tests that touch the
 * model's parts answer first. Returned, Withdrawn and Events then show what was given back, called
 * off or announced. Tests that use the atlas, sound or app services reset that static state in a
 * finally block.
 */
using Client.Resources;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>Pieces through their model life: load, swap, failed swap, disposal before and after the model arrives.</summary>
[Collection("Engine")]
public sealed class PieceLifeTests : IDisposable
{
    private readonly TableScope _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Reads sharedMaterials, which gives the material now on the renderer without making an
    /// instance of it, so its identity can be compared before and after a piece has used the model.
    /// </summary>
    private static Material Face(SceneObject model) => model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;

    private static ParticleSystem Fx(SceneObject model) => model.GetComponentInChildren<ParticleSystem>(true)!;

    [Fact]
    public void ATileLoadsItsModelInitialisesOnceAndGoesBackToThePoolAsItCame()
    {
        var created = new List<long>();
        var tile = (ChessEntity)_t.Spawn(TableScope.Record(11), created.Add);
        Assert.Equal("model/mahjong", Assert.Single(_t.Loads).Path);
        Assert.False(tile.Initilized);

        SceneObject model = TableScope.TileModel();
        // Taken before the answer, because initialising the piece puts other materials on the
        // renderer.
        Material pristine = Face(model);
        _t.Answer(0, model);

        Assert.Equal([11L], created);
        Assert.Same(model, tile.Prefab);
        Assert.Equal(new Vector3(2, 2, 2), model.transform.localScale);
        // The model's particles start at a size of 2 and the record's scale is 2, so 2 * 2 = 4
        // while in use. Disposal must bring this back to 2.
        Assert.Equal(4f, Fx(model).main.startSizeMultiplier);
        Assert.Equal(new Vector3(0.3f, 0.4f, 0.2f), tile.CC!.size);
        Assert.Equal(GameLayers.Role, model.transform.Find("mahjong")!.sceneObject.layer);
        Assert.Contains("HeadAnchor", tile.Anchor.Keys);

        tile.ChangeCardImage("mjfac23");
        // The lowest byte is red: 0xFF0000FF reads as red 255, green 0, blue 0, alpha 255. The
        // value is above int.MaxValue, so the constant needs an unchecked cast.
        tile.LaiColor(unchecked((int)0xFF0000FF));
        Material live = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
        Assert.Equal(new Vector2(0.2226f, -0.248f), live.GetTextureOffset("_MainTex"));
        Assert.Equal(new Color(1, 0, 0, 1), live.GetColor("_LaiColor"));

        tile.Dispose();

        Assert.Equal([920, 11L, 3], Assert.Single(_t.Events.Of(920)));
        Assert.Same(model, Assert.Single(_t.Returned));
        // Handed back clean: the pooled model's materials are its own again, unscaled particles, the corner shown.
        Assert.Same(pristine, Face(model));
        Assert.Equal(Vector2.zero, Face(model).GetTextureOffset("_MainTex"));
        Assert.False(Face(model).HasProperty("_LaiColor"));
        Assert.Equal(2f, Fx(model).main.startSizeMultiplier);
        Assert.True(model.transform.Find("SanJiao_Lai")!.sceneObject.activeSelf);
        Assert.True(tile.IsDispose);
    }

    [Fact]
    public void ASwapCollectsTheNewModelAgainAndUndoesOnlyWhatWasApplied()
    {
        var tile = (ChessEntity)_t.Spawn(TableScope.Record(12));
        SceneObject first = TableScope.TileModel("first");
        _t.Answer(0, first);
        // Set before the swap, to show that the hidden state belongs to the piece and is put on
        // the renderers of a model that arrives later.
        tile.Visible = false;

        tile.ChangeModel(7, null);
        Assert.Equal("model/other", _t.Loads[1].Path);
        SceneObject second = TableScope.TileModel("second");
        // Only the second model has this anchor, so finding it later proves that the anchors were
        // collected again from the new model.
        new SceneObject("HandAnchor").transform.SetParent(second.transform, false);
        _t.Answer(1, second);

        Assert.Equal([917, 12L, true], Assert.Single(_t.Events.Of(917)));
        Assert.Same(first, Assert.Single(_t.Returned));
        Assert.Equal(2f, Fx(first).main.startSizeMultiplier);
        Assert.Same(second, tile.Prefab);
        // The record's row scale (2) applies to the new model, its parts are the new model's, hidden as asked.
        Assert.Equal(new Vector3(2, 2, 2), second.transform.localScale);
        Assert.Equal(4f, Fx(second).main.startSizeMultiplier);
        Assert.Contains("HandAnchor", tile.Anchor.Keys);
        Assert.All(second.GetComponentsInChildren<Renderer>(), r => Assert.False(r.enabled));
        Assert.Equal(GameLayers.Role, second.transform.Find("mahjong")!.sceneObject.layer);
        tile.ChangeCardImage("mjfac31");
        Assert.Equal(new Vector2(0f, 0.002f), second.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!.GetTextureOffset("_MainTex"));

        // A failed swap keeps the model and says so.
        tile.ChangeModel(4, null);
        // A null answer stands for a failed load. The third request has index 2, after the first
        // model and the first swap.
        _t.Answer(2, null);
        Assert.Equal([917, 12L, false], _t.Events.Of(917).Last());
        Assert.Same(second, tile.Prefab);

        // The scale undone at disposal is the one applied, not the row read again (it may have changed or gone).
        tile.Data!.Model!.Scale = 5f;
        // The size is 4 from the scale of 2, so undoing it gives 4 / 2 = 2. Dividing by the row's
        // new value would give 4 / 5 = 0.8 and leave the pooled model changed.
        tile.Dispose();
        Assert.Equal(2f, Fx(second).main.startSizeMultiplier);
    }

    [Fact]
    public void DisposingBeforeTheModelArrivesReleasesThePieceAndALateModelGoesBackToThePool()
    {
        ChessBase tile = _t.Spawn(TableScope.Record(13));
        // Held from before the disposal, so that the root can still be checked once the piece has
        // let go of it.
        SceneObject root = tile.Transform!.sceneObject;

        tile.Dispose();

        Assert.True(tile.IsDispose);
        Assert.Equal([920, 13L, 3], Assert.Single(_t.Events.Of(920)));
        Assert.Equal("model/mahjong", Assert.Single(_t.Withdrawn).Path);
        // The root is checked one frame after the disposal, while IsDispose and the event are
        // already true when Dispose returns.
        _t.Script.Frames(1);
        Assert.True(root.IsDestroyed);

        // The pool answers anyway (a load in flight is not always withdrawn in time): straight back, never shown.
        SceneObject late = TableScope.TileModel();
        _t.Answer(0, late);
        Assert.Same(late, Assert.Single(_t.Returned));
        Assert.Null(tile.Prefab);
    }

    [Fact]
    public void ADisposedPiecesRootAndMaterialsServeTheNextPieceOfItsKindAsNew()
    {
        var first = (ChessEntity)_t.Spawn(TableScope.Record(25));
        SceneObject model = TableScope.TileModel();
        _t.Answer(0, model);
        Material used = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
        first.LaiColor(unchecked((int)0xFF0000FF));
        first.ChangeCardImage("mjfac23");
        SceneObject root = first.Transform!.sceneObject;
        // Something else hung on the root. It must be gone before the root serves again, or the
        // next piece would start with a foreign child.
        var stray = new SceneObject("effect");
        stray.transform.SetParent(root.transform, false);
        // The component is reused, so a reference to the old piece and one to the new are the same
        // object. The lease number is what tells the two uses apart.
        int lease = first.Lease;

        TableScope.Registry.RemoveEntity(25);
        _t.Script.Frames(1);

        Assert.True(first.IsDispose);
        Assert.False(root.IsDestroyed);
        Assert.False(root.activeSelf);
        Assert.True(stray.IsDestroyed);

        // The next tile takes the same root and component, started afresh; a desk does not take a tile's root.
        var created = new List<long>();
        // The desk's model request takes index 1 in Loads, after the first tile's 0, which is why
        // the second tile's request is answered as number 2.
        ChessBase desk = _t.Spawn(TableScope.Record(1, type: 1));
        Assert.NotSame(root, desk.Transform!.sceneObject);
        var second = (ChessEntity)_t.Spawn(TableScope.Record(26), created.Add);
        Assert.Same(first, second);
        Assert.Same(root, second.Transform!.sceneObject);
        Assert.Equal("26", root.name);
        Assert.True(root.activeSelf);
        Assert.Equal(0, root.transform.childCount);
        Assert.False(second.IsDispose);
        Assert.False(second.Initilized);
        Assert.NotEqual(lease, second.Lease);

        // The pool hands the same model back: its material instance is the one made before, reset to the pooled material.
        _t.Answer(2, model);
        Assert.Equal([26L], created);
        Material again = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;
        // The same instance comes back, so colour and face offset from its last use would show on
        // the new tile unless they were reset. The next two asserts check both.
        Assert.Same(used, again);
        Assert.False(again.HasProperty("_LaiColor"));
        Assert.Equal(Vector2.zero, again.GetTextureOffset("_MainTex"));
        Assert.Equal(ChessEntity.NoCorner, second.CornerSpriteName);
        Assert.Equal(GameLayers.Role, model.transform.Find("mahjong")!.sceneObject.layer);
    }

    [Fact]
    public void ThePlayerCameraStopsFollowingADisposedPieceWhoseRootServesAnother()
    {
        ChessBase first = _t.Spawn(TableScope.Record(28));
        _t.Answer(0, TableScope.TileModel());
        var go = new SceneObject("MainCamera");
        go.AddComponent<Camera>();
        PlayerCameraWidget camera = go.AddComponent<PlayerCameraWidget>();
        camera.initilize();
        camera.LookAtTargetImm(first);

        // The camera still holds the first piece here. Since the next spawn reuses that very
        // component, the camera's reference stays alive and would follow the wrong piece if it
        // were not dropped.
        TableScope.Registry.RemoveEntity(28);
        ChessBase second = _t.Spawn(TableScope.Record(29));
        _t.Script.Frames(2);

        Assert.Same(first, second);
        Assert.Null(camera.target);
    }

    [Fact]
    public void ADieRollsThroughTheAnimatorOfItsModelAndGoesBackToThePoolAtRest()
    {
        ChessBase die = _t.Spawn(TableScope.Record(27, type: 2));
        SceneObject model = TableScope.TileModel("dice");
        var animator = model.AddComponent<Animator>();
        // The one way into Roll is the transition from any state when action equals 1, with no
        // blend time. Reaching Roll therefore shows that PlayAnimation(1) wrote 1 to that
        // parameter.
        animator.runtimeAnimatorController = RuntimeAnimatorController.Load("dice_anim", """
            {"parameters": [{"name": "action", "type": "int"}],
             "clips": [{"name": "idle", "length": 1.0, "loop": true}, {"name": "roll", "length": 1.0}],
             "states": [{"name": "Idle", "clip": "idle"}, {"name": "Roll", "clip": "roll"}],
             "anyState": [{"to": "Roll", "duration": 0, "conditions": [{"parameter": "action", "mode": "equals", "threshold": 1}]}]}
            """);
        _t.Answer(0, model);

        die.PlayAnimation(1);
        _t.Script.Frames(2);

        Assert.IsType<MahDice>(die);
        Assert.Equal(Animator.StringToHash("Roll"), animator.GetCurrentAnimatorStateInfo(0).shortNameHash);
        die.Dispose();
        // Left at 1, the parameter would send the next die that gets this pooled model straight
        // into Roll.
        Assert.Equal(0, animator.GetInteger("action"));
    }

    [Fact]
    public void APieceWithoutAModelRowGetsAColliderlessCapsuleWithADefaultBoxAndInitialisesOnce()
    {
        int created = 0;
        var piece = (ChessEntity)_t.Spawn(TableScope.Record(14, skin: 55), _ => created++);

        // The callback has already run when Spawn returns: with no model row nothing is requested,
        // so there is no answer to wait for.
        Assert.Equal(1, created);
        Assert.Empty(_t.Loads);
        Assert.Contains(_t.Script.Log.Errors, e => e == "模型配置(ModelInfo)不存在,ID55");
        Assert.Equal("Capsule", piece.Prefab!.name);
        Assert.Null(piece.Prefab.GetComponent<CapsuleCollider>());
        Assert.Equal(ChessEntity.PlaceholderColliderSize, piece.CC!.size);
        Assert.NotNull(piece.Prefab.GetComponent<MeshFilter>()!.sharedMesh);

        piece.Dispose();
        // The capsule was made by the piece and did not come from the pool, so it must not be
        // handed to it.
        Assert.Empty(_t.Returned);
    }

    [Fact]
    public void TwoAnchorsOfOneNameKeepTheFirstAndSaySo()
    {
        ChessBase tile = _t.Spawn(TableScope.Record(15));
        SceneObject model = TableScope.TileModel();
        // Depth first: the one under "mahjong" (the first child) is met before the model's own "HeadAnchor".
        var first = new SceneObject("HeadAnchor").transform;
        first.SetParent(model.transform.Find("mahjong"), false);
        _t.Answer(0, model);

        Assert.Same(first, tile.Anchor["HeadAnchor"]);
        Assert.Contains(_t.Script.Log.Lines, l => l.Message.Contains("second anchor named \"HeadAnchor\"", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownShaderLogsOnceAndKeepsTheMaterials()
    {
        ChessBase tile = _t.Spawn(TableScope.Record(16));
        SceneObject model = TableScope.TileModel();
        // Two snapshots are kept: the pool's own materials, read before the answer, and those the
        // piece put on, read after it. A refused shader must leave the second set, disposal must
        // restore the first.
        Material?[] pooled = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials;
        _t.Answer(0, model);
        Material?[] before = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials;

        tile.ChangeMaterial("No/Such/Shader", -1, -1);
        tile.ChangeMaterial("No/Such/Shader", -1, -1);

        Assert.Equal(before, model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials);
        Assert.Single(_t.Script.Log.Errors, e => e.Contains("No/Such/Shader", StringComparison.Ordinal));

        tile.ChangeMaterial("Unlit/Texture", unchecked((int)0xFF00FF00), -1);
        Material swapped = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!;
        Assert.Equal("Unlit/Texture", swapped.shader.name);
        // 0xFF00FF00 has its second lowest byte set, which is green in the same byte order that
        // LaiColor uses.
        Assert.Equal(new Color(0, 1, 0, 1), swapped.GetColor("_Color1"));
        tile.Dispose();
        Assert.Equal(pooled, model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.sharedMaterials);
    }

    /// <summary>
    /// The piece is first turned to 90, so an ignored direction shows as 90 and not as a default of
    /// 0. (0, 5, 0) is ignored because nothing is left once its height is dropped; (-1, 0, 0) reads
    /// as 270, not -90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 0f, 90f)]
    [InlineData(0f, 5f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    public void FacingADirectionTurnsAboutTheVerticalAxisAndIgnoresOnlyDirectionsWithoutAHorizontalPart(float x, float y, float z, float yaw)
    {
        ChessBase tile = _t.Spawn(TableScope.Record(17));
        _t.Answer(0, TableScope.TileModel());
        tile.LookAt(90f);

        tile.LookAt(new Vector3(x, y, z));

        Assert.Equal(yaw, tile.Rotation.eulerAngles.y, 2);
    }

    [Fact]
    public void PositionSettersIgnoreTheMissingPoint()
    {
        ChessBase tile = _t.Spawn(TableScope.Record(18));
        tile.Kick(new Vector3(1, 2, 3));
        tile.Kick(new Vector3(-10000, -10000, -10000));
        Assert.Equal(new Vector3(1, 2, 3), tile.Position);
        // Only a point with all three parts at -10000 counts as missing. This one matches in two
        // of them and is taken as a real position.
        tile.Kick(new Vector3(-10000, -10000, 0));
        Assert.Equal(new Vector3(-10000, -10000, 0), tile.Position);
    }

    [Fact]
    public void StartingAPieceWithoutARecordFailsWithALogLine()
    {
        var obj = new SceneObject("19");
        var tile = obj.AddComponent<MahEntity>();

        // The component is added by hand with no record registered for 19, so SetData stops before
        // any load. The callback throws if it is reached.
        tile.SetData(19, _ => throw new InvalidOperationException("never created"));

        Assert.False(tile.Initilized);
        Assert.Empty(_t.Loads);
        Assert.Contains(_t.Script.Log.Errors, e => e.Contains("no record is registered for the entity 19", StringComparison.Ordinal));
    }

    /// <summary>
    /// The digits are read at indexes 5 and 6 and what follows them is ignored, as in mjfac23_back.
    /// In mjface23 those places hold e and 2, mjfac2 is one character short, and 00 is accepted as
    /// digits but moves nothing.
    /// </summary>
    [Theory]
    [InlineData("mjfac23", true)]
    [InlineData("mjfac23_back", true)]
    [InlineData("mjf23", false)]
    [InlineData("mjfacXY", false)]
    [InlineData("mjface23", false)]
    [InlineData("mjfac2", false)]
    [InlineData("", false)]
    [InlineData("mjfac00", false)]
    public void OnlyAFaceNameWithTwoDigitsAtItsSixthAndSeventhCharactersMovesTheFace(string name, bool moves)
    {
        var tile = (ChessEntity)_t.Spawn(TableScope.Record(20));
        SceneObject model = TableScope.TileModel();
        _t.Answer(0, model);

        tile.ChangeCardImage(name);

        Vector2 offset = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!.GetTextureOffset("_MainTex");
        Assert.Equal(moves, offset != Vector2.zero);
    }

    /// <summary>
    /// u is (last digit - 1) * 0.1113, so 23 gives 0.2226 and 10 gives -0.1113. v is 0.002 less
    /// 0.125 for each sheet row, and the row is not simply the tens digit: 1 and 31 lie in row 0,
    /// 10 in row 1, 23 in row 2, 49 in row 3 and 99 in row 8.
    /// </summary>
    [Theory]
    [InlineData(1, -0f, 0.002f)]
    [InlineData(10, -0.1113f, -0.123f)]
    [InlineData(23, 0.2226f, -0.248f)]
    [InlineData(31, 0f, 0.002f)]
    [InlineData(49, 0.8904f, -0.373f)]
    [InlineData(99, 0.8904f, -0.998f)]
    public void FaceOffsetsFollowTheSheetRows(int n, float u, float v)
    {
        Vector2 offset = ChessEntity.FaceOffset(n);
        Assert.Equal(u, offset.x, 4);
        Assert.Equal(v, offset.y, 4);
    }

    [Fact]
    public void TheCornerResetRunsBeforeTheCreatedCallbackSoACornerSetThereKeepsItsPicture()
    {
        // The atlas answers at once (its bundle is in), so the sprite arrives inside the created callback.
        var loader = new Client.Tests.UI.RecordingUiLoader();
        loader.Files["altas.json"] = """[{"id": "common_lai", "spriteName": "common_lai", "abName": "ui/table"}]""";
        Sprite lai = loader.Add("common_lai");
        OrvUI.UISupport.initilize(null, null, "altas.json", loader);
        try
        {
            ChessEntity? tile = null;
            // The callback runs at the answer below, after Spawn has returned, so tile is already
            // assigned when it is read. Were the corner reset to run after the callback, it would
            // undo the name and picture set here.
            tile = (ChessEntity)_t.Spawn(TableScope.Record(21), _ => tile!.ChangeCardCorner("common_lai"));
            SceneObject model = TableScope.TileModel();
            _t.Answer(0, model);

            Assert.Equal("common_lai", tile.CornerSpriteName);
            Assert.True(model.transform.Find("SanJiao_Lai")!.sceneObject.activeSelf);
            Assert.Same(lai.texture, model.transform.Find("SanJiao_Lai")!.GetComponent<MeshRenderer>()!.material!.GetTexture("_MainTex"));
        }
        finally
        {
            OrvUI.UIRYLAltasMgr.ResetForTests();
        }
    }

    [Fact]
    public void ChangeLayerMovesTheWholeModel()
    {
        var tile = (ChessEntity)_t.Spawn(TableScope.Record(22));
        SceneObject model = TableScope.TileModel();
        _t.Answer(0, model);

        tile.ChangeLayer(GameLayers.Npc);

        // Inactive children are included, so a hidden part left on its old layer would fail this
        // too.
        Assert.All(model.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.Npc, t.sceneObject.layer));
    }

    [Fact]
    public void SpriteAnswersForANameNoLongerWantedAreDroppedAndDisposalWithdrawsAndGivesBackItsSprites()
    {
        var loader = new Client.Tests.UI.RecordingUiLoader { Deferred = true };
        loader.Files["altas.json"] = """
            [{"id": "lai_a", "spriteName": "lai_a", "abName": "ui/table"}, {"id": "lai_b", "spriteName": "lai_b", "abName": "ui/table"},
             {"id": "ting", "spriteName": "ting", "abName": "ui/table"}]
            """;
        loader.Add("lai_a");
        Sprite b = loader.Add("lai_b");
        loader.Add("ting");
        OrvUI.UISupport.initilize(null, null, "altas.json", loader);
        try
        {
            var tile = (ChessEntity)_t.Spawn(TableScope.Record(23));
            SceneObject model = TableScope.TileModel();
            _t.Answer(0, model);
            // Both materials are held before the disposal, which puts the pooled ones back on the
            // renderers. Asking the renderers afterwards would read the wrong material.
            Material corner = model.transform.Find("SanJiao_Lai")!.GetComponent<MeshRenderer>()!.material!;
            Material face = model.transform.Find("mahjong")!.GetComponent<MeshRenderer>()!.material!;

            tile.ChangeCardCorner("lai_a");
            tile.ChangeCardCorner("lai_b");
            // The answer for lai_a comes after lai_b was asked for, so the name no longer matches
            // the one wanted and the texture stays unset.
            loader.Answer("lai_a");
            Assert.Null(corner.GetTexture("_MainTex"));
            loader.Answer("lai_b");
            Assert.Same(b.texture, corner.GetTexture("_MainTex"));

            tile.ChangeTingCorner("ting");
            tile.Dispose();
            // This answer comes when the piece is already disposed, and must not reach the
            // material it was asked for. lai_b did arrive and was in use, so it is the one
            // released.
            loader.Answer("ting");

            Assert.Null(face.GetTexture("_TingTex"));
            Assert.Contains("ReleaseSprite lai_b", loader.Calls);
        }
        finally
        {
            OrvUI.UIRYLAltasMgr.ResetForTests();
        }
    }

    /// <summary>
    /// Zeros are added up to the width and longer text is not cut. The minus sign counts as a
    /// character like the others, so -5 at width 3 becomes 0-5.
    /// </summary>
    [Theory]
    [InlineData(7, 2, "07")]
    [InlineData(123, 2, "123")]
    [InlineData(-5, 3, "0-5")]
    public void PadNumberPutsZerosInFrontOfTheWholeText(int value, int width, string text) =>
        Assert.Equal(text, GameMath.PadNumber(value, width));

    [Fact]
    public void APiecesSoundsStopWithItAndGiveTheirClipsBack()
    {
        // Keeps each load's callback so that the test decides when the clip arrives. Playing
        // starts only once loads[0] is answered.
        var loads = new List<(string Path, BundleRequestLoaded Loaded)>();
        new Client.Tests.Script.FakeFacadeBundles
        {
            SoundPath = name => "audio/" + name,
            LoadSound = (path, loaded, _) => loads.Add((path, loaded)),
            ReleaseSound = _ => { },
        }.Install();
        try
        {
            ChessBase tile = _t.Spawn(TableScope.Record(24));
            _t.Answer(0, TableScope.TileModel());

            Client.Script.OrvAudioCSToLua.PlayEntityAudio(24, "snd_tile", 1f);
            loads[0].Loaded(loads[0].Path, new BundleRecord(loads[0].Path, Client.Tests.Script.AudioPlayerTests.Clip(2)));
            // Fetched while the piece still has its Transform, so that its count can be read again
            // after the disposal.
            var widget = tile.Transform!.GetComponent<Client.Script.AudioWidget>()!;
            Assert.Equal(1, widget.PlayingCount);
            Assert.Equal(1, Client.Script.AudioClipCache.UsersOf("snd_tile"));

            tile.Dispose();

            Assert.Equal(0, widget.PlayingCount);
            Assert.Equal(0, Client.Script.AudioClipCache.UsersOf("snd_tile"));
            // The end timer went with the piece: running past the clip's length gives nothing back twice.
            _t.Script.Frames(3, 1.0);
            Assert.Equal(0, Client.Script.AudioClipCache.UsersOf("snd_tile"));
            Assert.DoesNotContain(_t.Script.Log.Errors, e => e.Contains("snd_tile", StringComparison.Ordinal));
        }
        finally
        {
            // The clip cache and the installed services are static and outlive the test, so they
            // are reset even when an assert fails.
            Client.Script.AudioClipCache.ResetForTests();
            Client.App.AppServices.ResetForTests();
        }
    }
}
