/*
 * Checks the rules by which table pieces are registered, queued, built and removed, and then the
 * desk, the card squeeze and ground sampling. Most tests spawn a record through TableScope, answer
 * its model load by hand and advance frames on the manual clock. Results are read from the static
 * registry, the recorded events and the captured log. A piece exists as soon as it is built, but
 * the parts of its model can be found only after the load has been answered.
 */
using Client.World;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.Tests.World;

/// <summary>The registry's and the spawn queue's orders, the desk and its countdown, and the card squeeze.</summary>
[Collection("Engine")]
public sealed class TableWorldTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with an empty
    /// registry and its own event list.
    /// </summary>
    private readonly TableScope _t = new();

    public void Dispose() => _t.Dispose();

    private static TableEntityRegistry Registry => TableScope.Registry;

    // ---- registry

    [Fact]
    public void RemovingAllButTheMainSeatKeepsThePlayersOwnPiecesNotAnIdEqualToTheSeat()
    {
        // The main seat is 3, and the piece with id 3 belongs to seat 1. Code that compared ids
        // with the seat would keep the wrong piece.
        ChessEntitySpawnQueue.SetMainPos(3);
        ChessData own = TableScope.Record(100, owner: 3), other = TableScope.Record(3, owner: 1), third = TableScope.Record(101, owner: 2);
        foreach (ChessData d in new[] { own, other, third })
            _t.Spawn(d);

        Registry.RemoveAllButMain();

        Assert.NotNull(Registry.GetEntity(100));
        Assert.Null(Registry.GetEntity(3));
        Assert.Null(Registry.GetEntity(101));
        Assert.Equal([100L], Registry.MainSeatIds);
    }

    [Fact]
    public void RemovingAnEntityDisposesItWhileItsRecordIsStillThereAndTheIdLeavesTheMainSeatList()
    {
        ChessEntitySpawnQueue.SetMainPos(2);
        _t.Spawn(TableScope.Record(30, type: 4, owner: 2));
        _t.Answer(0, TableScope.TileModel());
        // The seat changes after piece 30 has joined the main seat's list. Removal must therefore
        // take the id off the list even though its owner, 2, no longer matches the seat.
        ChessEntitySpawnQueue.SetMainPos(5);

        Registry.RemoveEntity(30);

        // The disposal event carries the record's type: the record was dropped only after.
        Assert.Equal([920, 30L, 4], Assert.Single(_t.Events.Of(920)));
        Assert.Null(Registry.GetData(30));
        Assert.Empty(Registry.MainSeatIds);
    }

    [Fact]
    public void ASecondRecordForAnIdIsIgnoredAndLogged()
    {
        ChessData first = TableScope.Record(40), second = TableScope.Record(40);
        // The first record wins: the second call returns false and leaves the stored record alone.
        Assert.True(Registry.AddData(40, first));
        Assert.False(Registry.AddData(40, second));
        Assert.Same(first, Registry.GetData(40));
        Assert.Contains(_t.Script.Log.Lines, l => l.Message.Contains("already has a record", StringComparison.Ordinal));
    }

    [Fact]
    public void ATypedLookupOfAnotherKindGivesNoneAndOneErrorLine()
    {
        _t.Spawn(TableScope.Record(41));
        // A record of type 3 builds a MahEntity, so asking for it as a MahDesk gives null rather
        // than a cast exception.
        Assert.Null(Registry.GetEntity<MahDesk>(41));
        Assert.Single(_t.Script.Log.Errors, e => e.Contains("not a MahDesk", StringComparison.Ordinal));
        Assert.Null(Registry.GetDesk());
    }

    // ---- spawn queue

    [Fact]
    public void ThreeHundredRequestsAreBuilt108And108And84OverThreeFrameEndsOldestFirst()
    {
        var order = new List<long>();
        for (int i = 1; i <= 300; i++)
            ChessEntitySpawnQueue.EnqueueSpawn(TableScope.Record(i), order.Add);
        // The requests are all queued before the queue is hooked into the frames, so the first
        // frame end already finds 300 waiting.
        ChessEntitySpawnQueue.initilize();

        var built = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            int before = Registry.Entities.Count;
            _t.Script.Frames(1);
            built.Add(Registry.Entities.Count - before);
        }

        // At most 108 are built at one frame end: 108 + 108 + 84 = 300. The fourth frame adds
        // nothing, so no request is handled twice.
        Assert.Equal([108, 108, 84, 0], built);
        Assert.Equal(Enumerable.Range(1, 300).Select(i => (long)i), Registry.Entities.Keys.OrderBy(k => k));
        Assert.Equal("1", Registry.GetEntity(1)!.Transform!.name);
        // A new piece has no place on the table yet; its position reads as invalid until one is
        // set.
        Assert.True(GameMath.IsInvalid(Registry.GetEntity(1)!.Position));
    }

    [Fact]
    public void CancelledRequestsDoNotCountAgainstTheFramesBuilds()
    {
        for (int i = 1; i <= 120; i++)
            ChessEntitySpawnQueue.EnqueueSpawn(TableScope.Record(i), null);
        for (int i = 1; i <= 20; i++)
            ChessEntitySpawnQueue.CancelSpawn(i);

        // The 20 cancelled requests are the oldest and so are met first. If they used up the limit
        // of 108, only 88 pieces would be built instead of the 100 still wanted.
        Assert.Equal(100, ChessEntitySpawnQueue.BuildQueued());
        Assert.Equal(0, ChessEntitySpawnQueue.QueuedCount);
    }

    [Fact]
    public void RecreatingACancelledIdBuildsFromTheNewestRequestAndCallsTheNewestCaller()
    {
        var calls = new List<string>();
        // The two records differ in type, so the class of the built piece shows which one was
        // used.
        ChessData old = TableScope.Record(50, type: 3), fresh = TableScope.Record(50, type: 1, skin: 1);
        ChessEntitySpawnQueue.EnqueueSpawn(old, _ => calls.Add("old"));
        ChessEntitySpawnQueue.CancelSpawn(50);
        ChessEntitySpawnQueue.EnqueueSpawn(fresh, _ => calls.Add("fresh"));
        // No cancel comes before this request, so it does not replace the one waiting: its record
        // is not used and its callback is not called.
        ChessEntitySpawnQueue.EnqueueSpawn(TableScope.Record(50), _ => calls.Add("third"));

        ChessEntitySpawnQueue.BuildQueued();
        _t.Answer(0, TableScope.DeskModel());

        Assert.IsType<MahDesk>(Registry.GetEntity(50));
        Assert.Same(fresh, Registry.GetData(50));
        Assert.Equal(50, Registry.DeskId);
        Assert.Equal(["fresh"], calls);
    }

    [Fact]
    public void ARequestForAnIdThatHasAPieceCallsBackWithThatId()
    {
        _t.Spawn(TableScope.Record(60));
        var calls = new List<long>();
        // The id already has a piece, so nothing new is built. The caller is still told, and the
        // load count stays at one.
        ChessEntitySpawnQueue.EnqueueSpawn(TableScope.Record(60), calls.Add);
        ChessEntitySpawnQueue.BuildQueued();
        Assert.Equal([60L], calls);
        Assert.Single(_t.Loads);
    }

    [Fact]
    public void TheTemplateIsLoadedOnceNotOnEverySpawn()
    {
        _t.Spawn(TableScope.Record(70));
        // With the file gone, the second spawn can succeed only from the template kept by the
        // first.
        File.Delete(Path.Combine(_t.Script.App.Content, "prefab", "roleTemp.prefab"));
        _t.Spawn(TableScope.Record(71));
        Assert.NotNull(Registry.GetEntity(71));
    }

    /// <summary>
    /// Types 3 and 4 lead to the same class; the others each have their own.
    /// </summary>
    [Theory]
    [InlineData(1, typeof(MahDesk))]
    [InlineData(2, typeof(MahDice))]
    [InlineData(3, typeof(MahEntity))]
    [InlineData(4, typeof(MahEntity))]
    [InlineData(5, typeof(AudioEntity))]
    public void TheRecordTypeChoosesThePieceKind(int type, Type kind)
    {
        _t.Spawn(TableScope.Record(80, type: type));
        Assert.IsType(kind, Registry.GetEntity(80));
    }

    // ---- desk

    private MahDesk Desk(SceneObject? model = null)
    {
        var desk = (MahDesk)_t.Spawn(TableScope.Record(90, type: 1, skin: 1));
        // Answers the newest load, so the helper also works after other spawns. The desk has its
        // model when it is returned.
        _t.Answer(_t.Loads.Count - 1, model ?? TableScope.DeskModel());
        return desk;
    }

    [Fact]
    public void TheCountdownShowsTwoDigitsTicksDownAndEndsOnceWith929()
    {
        MahDesk desk = Desk();
        Assert.Equal("00", desk.CountdownText);
        Assert.Equal(GameLayers.Ground, desk.Prefab!.layer);

        desk.setCutDown(3);
        var seen = new List<string> { desk.CountdownText };
        // Eight frames of 0.5 s make 4 s, one more than the countdown needs, so a second end event
        // would have time to appear. Only changes of the text are noted.
        for (int i = 0; i < 8; i++)
        {
            _t.Script.Frames(1, 0.5);
            if (seen[^1] != desk.CountdownText)
                seen.Add(desk.CountdownText);
        }

        Assert.Equal(["03", "02", "01", "00"], seen);
        Assert.Single(_t.Events.Of(929));
    }

    [Fact]
    public void ARestartedCountdownNeverSendsTheOldEndAndAGoneDeskSendsNone()
    {
        MahDesk desk = Desk();
        desk.setCutDown(1);
        _t.Script.Frames(1, 0.5);
        // The first countdown had 0.5 s left. The next 1.5 s pass its end without an event, and
        // only at 2.5 s after the restart, past the new 2 s, does one arrive.
        desk.setCutDown(2);
        _t.Script.Frames(3, 0.5);
        Assert.Empty(_t.Events.Of(929));
        _t.Script.Frames(2, 0.5);
        Assert.Single(_t.Events.Of(929));

        desk.setCutDown(2);
        // The desk goes while a third countdown is running. In the 3 s that follow, the event
        // count must stay at the one already sent.
        EngineObject.Destroy(desk.Transform!.sceneObject);
        _t.Script.Frames(6, 0.5);
        Assert.Single(_t.Events.Of(929));
    }

    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(4, 3)]
    [InlineData(5, -1)]
    public void TheIndicatorOfADirectionIsShownAlone(int direction, int shown)
    {
        MahDesk desk = Desk();
        // Lights an indicator first, so each case has something to switch off. Directions 1 to 4
        // map to indicators 0 to 3; 0 and 5 are out of range and leave all four dark.
        desk.SetIndicatorDir(2);
        desk.SetIndicatorDir(direction);
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == shown, desk.Indicator(i)!.sceneObject.activeSelf);
    }

    [Fact]
    public void ADeskWithoutItsTextOrAnIndicatorChangesNothingAndASwapFindsThePartsAgain()
    {
        SceneObject bare = TableScope.DeskModel(withText: false);
        // This takes away the indicator for direction 3, so the calls below meet both a missing
        // text and a missing arrow and must not throw.
        EngineObject.DestroyImmediate(bare.transform.Find("direction/dir2")!.sceneObject);
        MahDesk desk = Desk(bare);

        desk.setCutDown(2);
        desk.SetIndicatorDir(3);
        desk.setActiveDownText(false);
        Assert.Equal("", desk.CountdownText);
        Assert.Null(desk.Indicator(2));

        desk.ChangeModel(7, null);
        SceneObject full = TableScope.DeskModel();
        // Load 0 was the bare desk; load 1 is the one made by the model change.
        _t.Answer(1, full);
        desk.SetIndicatorDir(3);
        _t.Script.Frames(1, 1.1);

        Assert.Same(full.transform.Find("direction/dir2"), desk.Indicator(2));
        Assert.True(desk.Indicator(2)!.sceneObject.activeSelf);
        Assert.Same(full.transform.Find("container/playDetail")!.GetComponent<SpriteRenderer>(), desk.PlayDetailImage);
        // The countdown of 2 was started on the bare desk and survived the change of model: after
        // 1.1 s the new text shows 01.
        Assert.Equal("01", desk.CountdownText);
    }

    [Fact]
    public void TheStripRisesFromItsRestingLocalPlaceAndARaiseInProgressIsEndedFirst()
    {
        MahDesk desk = Desk();
        // With the desk away from the origin, local and world places differ, so a strip moved in
        // world space would end up wrong.
        desk.Transform!.position = new Vector3(50, 0, 50);
        Transform strip = desk.Prefab!.transform.Find("strip")!;

        desk.UpStrip();
        _t.Script.Frames(5, 0.1);
        // The raise begins below the resting place. Starting another one now is the delicate case:
        // if it took the present low point as the place to return to, the strip would end too
        // deep.
        Assert.True(strip.localPosition.y < -0.1f);
        desk.UpStrip();
        _t.Script.Frames(15, 0.1);

        Assert.Equal(new Vector3(0f, 0.004f, 0f), strip.localPosition);

        // A raise that ended long ago leaves no hold on its pooled tween: a later raise and the desk's end do not
        // kill the tween that reused it.
        var other = new SceneObject("other");
        other.transform.DOMoveX(4f, 1f);
        desk.UpStrip();
        desk.Dispose();
        _t.Script.Frames(12, 0.1);
        Assert.Equal(4f, other.transform.position.x, 3);
    }

    [Fact]
    public void DeskColourReachesOnlyTheWallAndTheStrip()
    {
        MahDesk desk = Desk();
        // The expected colour is opaque red, so the outer FF bytes are red and alpha and the two
        // zero bytes between them are green and blue. The literal is above int.MaxValue, hence the
        // unchecked cast.
        desk.ChangeDeskColor(unchecked((int)0xFF0000FF));
        Transform model = desk.Prefab!.transform;
        Assert.Equal(new Color(1, 0, 0, 1), model.Find("strip")!.GetComponent<MeshRenderer>()!.material!.GetColor("_MainColor"));
        // The base must not even gain the property, let alone the colour.
        Assert.False(model.Find("MJ_Table_Base")!.GetComponent<MeshRenderer>()!.material!.HasProperty("_MainColor"));
    }

    // ---- squeeze

    private static SceneObject Card(int materials)
    {
        var card = new SceneObject("card");
        var renderer = card.AddComponent<SkinnedMeshRenderer>();
        var mesh = new Mesh { vertices = [Vector3.zero, Vector3.right, Vector3.up], triangles = [0, 1, 2] };
        // The squeeze drives blend shape 0, so the mesh needs at least this one.
        mesh.AddBlendShapeFrame("bend", 100f, [Vector3.up, Vector3.up, Vector3.up], null, null);
        renderer.sharedMesh = mesh;
        renderer.sharedMaterials = Enumerable.Range(0, materials).Select(_ => new Material(Shader.Find("Diffuse"))).ToArray();
        return card;
    }

    [Fact]
    public void TheSqueezeBendsBlendShapeZeroAndMovesOnlyTheTwoFaceMaterials()
    {
        SceneObject card = Card(3);
        CuoPaiAnimation squeeze = CuoPaiAnimation.Create(card);
        // A second Create on the same card gives the existing component and does not add another.
        Assert.Same(squeeze, CuoPaiAnimation.Create(card));

        squeeze.SetBlendValue(40f);
        // The first two values are the offset for material 1, the last two for material 2.
        // Material 0 keeps a zero offset.
        squeeze.SetCard(0.25f, 0.5f, 0.75f, 0f);

        var renderer = card.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(40f, renderer.GetBlendShapeWeight(0));
        Material?[] m = renderer.materials;
        Assert.Equal(Vector2.zero, m[0]!.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m[1]!.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(0.75f, 0f), m[2]!.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void ASqueezeNeedsThreeMaterialsAndCallsOnAGoneRendererAreLoggedAndDoNothing()
    {
        SceneObject two = Card(2);
        Assert.Throws<ArgumentException>(() => CuoPaiAnimation.Create(two));
        // The material count has to be checked before the component is added, so a refused card is
        // left without one.
        Assert.Null(two.GetComponent<CuoPaiAnimation>());

        // Added directly and not through Create, so it has never had a renderer. The second
        // squeeze below loses its renderer after binding. Each makes one call, which gives the two
        // log lines counted at the end.
        var unbound = new SceneObject("plain").AddComponent<CuoPaiAnimation>();
        unbound.SetBlendValue(10f);
        SceneObject card = Card(3);
        CuoPaiAnimation squeeze = CuoPaiAnimation.Create(card);
        EngineObject.DestroyImmediate(card.GetComponent<SkinnedMeshRenderer>());
        squeeze.SetCard(1, 1, 1, 1);

        Assert.Equal(2, _t.Script.Log.Errors.Count(e => e.Contains("no card renderer is bound", StringComparison.Ordinal)));
    }

    // ---- ground sampling

    [Theory]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    [InlineData(-3f)]
    [InlineData(1e30f)]
    [InlineData(0.005f)]
    public void SamplingTheGroundWithAnUnusableDistanceGivesTheStart(float distance)
    {
        var start = new Vector3(1, 2, 3);
        Assert.Equal(start, SceneUtil.GetSamplePoint2(start, Vector3.forward, distance));
        // The world service must give the same answer as the static helper.
        Assert.Equal(start, Client.App.AppServices.World.GetSamplePoint2(start, Vector3.forward, distance));
    }
}
