/*
 * Checks the close-up and follow cameras directly, and the camera, shadow and grey functions
 * offered to Lua by running script lines against them. TableScope holds the script host and the
 * pending model loads; the constructor adds short Lua names and a recorder, note, whose entries
 * Calls reads back in order. Tile and Desk spawn an entity and answer its model load, which a test
 * does before its script refers to the id. Frames are stepped by hand, so a callback seen before a
 * step ran inside the call.
 */
using Client.Script;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>The close-up camera, the follow camera and the table facade's camera, shadow and grey rows from Lua.</summary>
[Collection("Engine")]
public sealed class CloseUpAndFacadeCameraTests : IDisposable
{
    private readonly TableScope _t = new();

    /// <summary>
    /// note(s) returns a function that appends s when it is called, so a script can pass note('x')
    /// as a callback and the order of real invocations can be compared.
    /// </summary>
    public CloseUpAndFacadeCameraTests() =>
        _t.Script.Run("V2 = Engine.Vector2 V3 = Engine.Vector3 calls = {} function note(s) return function() calls[#calls + 1] = s end end");

    public void Dispose() => _t.Dispose();

    private string Calls() => (string)_t.Script.Eval("table.concat(calls, ',')")!;

    /// <summary>
    /// Answers the newest load, at index Loads.Count - 1, so nothing may start another load between
    /// the spawn and the answer.
    /// </summary>
    private ChessEntity Tile(int id = 7)
    {
        var tile = (ChessEntity)_t.Spawn(TableScope.Record(id));
        _t.Answer(_t.Loads.Count - 1, TableScope.TileModel());
        return tile;
    }

    private MahDesk Desk()
    {
        var desk = (MahDesk)_t.Spawn(TableScope.Record(90, type: 1, skin: 1));
        _t.Answer(_t.Loads.Count - 1, TableScope.DeskModel());
        return desk;
    }

    [Fact]
    public void MoveToFramesThePieceInFrontAndAboveAndReleaseRunsItsCallbackOnce()
    {
        ChessEntity tile = Tile();
        tile.Kick(new Vector3(1f, 0f, 2f));
        var close = new SceneObject("npc").AddComponent<NpcCameraWidget>();
        int released = 0;
        close.moveTo(tile, null, new Vector2(3f, 2f));
        // The offset's x is the distance along the piece's forward and its y the height, so (3, 2)
        // puts the camera 3 in front and 2 up.
        Vector3 expected = tile.Position + tile.Forward * 3f + new Vector3(0f, 2f, 0f);
        Assert.True(Vector3.Distance(expected, close.transform.position) < 1e-4f);
        // The camera aims one unit above the piece's position, not at the position itself.
        Assert.True(Vector3.Distance((tile.Position + Vector3.up - expected).normalized, close.transform.forward) < 1e-4f);
        Assert.Equal(GameLayers.Npc, tile.Transform!.sceneObject.layer);

        close.Release(() => released++);
        // The second release finds nothing framed and does not run its callback, so the count
        // stays at 1.
        close.Release(() => released++);
        Assert.Equal(1, released);
        Assert.Equal(GameLayers.Role, tile.Transform!.sceneObject.layer);
        Assert.Equal(0, close.NpcCamera!.cullingMask);
        Assert.Equal(0, close.SceneCamera!.CameraComponent!.cullingMask);
        Assert.False(close.SceneCamera.blur!.enabled);
        Assert.Null(close.TargetEntity);
    }

    [Fact]
    public void AFramedPieceDestroyedBeforeReleaseIsSafe()
    {
        ChessEntity tile = Tile();
        var close = new SceneObject("npc").AddComponent<NpcCameraWidget>();
        close.moveTo(tile, null, new Vector2(3f, 2f));
        // Both the engine object and the entity are gone at once, so Release has no piece whose
        // layer it could restore, yet must still call back.
        EngineObject.DestroyImmediate(tile.Transform!.sceneObject);
        EngineObject.DestroyImmediate(tile);
        bool called = false;
        close.Release(() => called = true);
        Assert.True(called);
    }

    [Fact]
    public void CameraLookAtEntityFramesThePieceThenCallsBackAndTheReturnRestoresEverythingOnce()
    {
        ChessEntity tile = Tile();
        _t.Script.Run("OrvChessCSToLua.CreateMainCamera(19, 5) OrvChessCSToLua.CreateShadow(7)");
        _t.Script.Frames(1);
        PlayerCameraWidget player = PlayerCameraWidget.Instance!;
        _t.Script.Run("OrvChessCSToLua.CameraLookAtEntity(7, V2(3, 2), note('framed'))");
        Assert.Equal("framed", Calls());
        Assert.False(player.isFollowing);
        Assert.Equal(1 << GameLayers.CGRole, ShadowWidget.Instance!.ShadowCamera!.cullingMask);
        Assert.Equal(1 << GameLayers.Npc, NpcCameraWidget.Instance!.NpcCamera!.cullingMask);
        Assert.Equal(GameLayers.Npc, tile.Transform!.sceneObject.layer);
        Assert.True(NpcCameraWidget.Instance.SceneCamera!.blur!.enabled);

        // Unlike NpcCameraWidget.Release, the facade calls back on a repeated return too, so
        // 'again' is recorded although there is nothing left to restore.
        _t.Script.Run("OrvChessCSToLua.UnCameraLookAtEntity(note('back')) OrvChessCSToLua.UnCameraLookAtEntity(note('again'))");
        Assert.Equal("framed,back,again", Calls());
        Assert.True(player.isFollowing);
        Assert.Equal((1 << GameLayers.MainRole) | (1 << GameLayers.Role), ShadowWidget.Instance.ShadowCamera.cullingMask);
        Assert.Equal(0, NpcCameraWidget.Instance.NpcCamera.cullingMask);
        Assert.Equal(GameLayers.Role, tile.Transform!.sceneObject.layer);
    }

    [Fact]
    public void AnUnknownPieceOnlyCallsBackAndANilCallbackIsNeverCalled()
    {
        // Id 404 has no entity: a given callback still runs, and no close-up camera is created.
        _t.Script.Run("OrvChessCSToLua.CameraLookAtEntity(404, V2(3, 2), note('none')) OrvChessCSToLua.CameraLookAtEntity(404, V2(3, 2), nil) "
            + "OrvChessCSToLua.UnCameraLookAtEntity(nil)");
        Assert.Equal("none", Calls());
        Assert.False(EngineObject.IsAlive(NpcCameraWidget.Instance));
    }

    [Fact]
    public void RowsThatNeedThePlayerCameraDoNothingWithoutOne()
    {
        // The desk and piece 7 exist, so the player camera is what these calls lack.
        Desk();
        Tile();
        _t.Script.Run("OrvChessCSToLua.SetCameraAngle(V2(10, 30), 19) OrvChessCSToLua.LookAtPlayerBack(0, 30, 19, true) "
            + "OrvChessCSToLua.LookAtPlayerBackAni(0, 30, 19, 3, false) OrvChessCSToLua.SetCameraDir(90, 2) "
            + "OrvChessCSToLua.CreateFollowCamera(7) OrvChessCSToLua.SetChessParentAsCamera(7, true, true) "
            + "OrvChessCSToLua.setCameraGray(true) OrvChessCSToLua.SetActiveShadow(false)");
        Assert.False(EngineObject.IsAlive(PlayerCameraWidget.Instance));
    }

    [Fact]
    public void CreateMainCameraMakesOneCameraAndGivesAnExistingOneTheWidget()
    {
        var existing = new SceneObject("MainCamera");
        existing.AddComponent<Camera>();
        // The second call finds the widget in place and leaves it alone: the distance remains 19
        // rather than 21.
        _t.Script.Run("OrvChessCSToLua.CreateMainCamera(19, 5) OrvChessCSToLua.CreateMainCamera(21, 5)");
        PlayerCameraWidget widget = Assert.Single(existing.GetComponents<PlayerCameraWidget>());
        Assert.Same(widget, PlayerCameraWidget.Instance);
        Assert.Equal(19f, widget.distance);
        Assert.False(widget.allowRotation || widget.allowZoom || widget.relativeOffset);
        Assert.Equal(1 << GameLayers.BlockCameraMask, widget.collisionLayers);
    }

    [Fact]
    public void ANewMainCameraHasItsOverlayAndTheAnglesComeFromTheScripts()
    {
        Desk();
        Tile();
        _t.Script.Run("OrvChessCSToLua.CreateMainCamera(19, 5) OrvChessCSToLua.CreateFollowCamera(7) "
            + "OrvChessCSToLua.SetCameraAngle(V2(20, 40), 0)");
        PlayerCameraWidget camera = PlayerCameraWidget.Instance!;
        Camera main = camera.GetComponent<Camera>()!;
        Assert.Equal(16.3f, main.fieldOfView, 3);
        // The two cameras split the layers: the main one leaves out MainRole and the overlay draws
        // nothing else.
        Assert.Equal(0, main.cullingMask & (1 << GameLayers.MainRole));
        Camera overlay = camera.transform.Find("Camera2D")!.GetComponent<Camera>()!;
        Assert.True(overlay.orthographic);
        Assert.Equal(1 << GameLayers.MainRole, overlay.cullingMask);
        Assert.Equal(new Vector2(20f, 40f), camera.Angle);
        // Angle holds yaw in x and pitch in y, while Euler takes pitch first, hence the swapped 40
        // and 20.
        Assert.True(Quaternion.Angle(Quaternion.Euler(40f, 20f, 0f), camera.ActiveHandler!.Rotation) < 0.01f);

        _t.Script.Run("OrvChessCSToLua.LookAtPlayerBackAni(-30, 20, 19, 3, false)");
        Assert.Equal(3f, camera.rotationSmoothing);
        // The animated turn changes nothing until a frame runs, so the old rotation still holds
        // right after the call.
        Assert.True(Quaternion.Angle(Quaternion.Euler(40f, 20f, 0f), camera.ActiveHandler!.Rotation) < 0.01f);
        _t.Script.Frames(1);
        float first = Quaternion.Angle(Quaternion.Euler(20f, -30f, 0f), camera.ActiveHandler!.Rotation);
        // The start and goal rotations lie about 53.6 degrees apart (the half-angle's cosine is
        // cos 25 * cos 10), so a remainder of 45 to 52 shows a turn that has begun without
        // jumping.
        Assert.InRange(first, 45f, 52f);
        _t.Script.Frames(120);
        Assert.True(Quaternion.Angle(Quaternion.Euler(20f, -30f, 0f), camera.ActiveHandler!.Rotation) < 0.1f);

        _t.Script.Run("OrvChessCSToLua.SetChessParentAsCamera(7, true, true)");
        Assert.Same(camera.transform, TableScope.Registry.GetEntity(7)!.Transform!.parent);
        Assert.Equal(GameLayers.MainRole, TableScope.Registry.GetEntity(7)!.Transform!.sceneObject.layer);
    }

    [Fact]
    public void TheShadowObjectGetsItsWidgetWhenItHasNoneAndMovesToTheSecondPiece()
    {
        var bare = new SceneObject("Shadow");
        Tile(7);
        Tile(8).Kick(new Vector3(3f, 0f, 0f));
        _t.Script.Run("OrvChessCSToLua.CreateShadow(7) OrvChessCSToLua.CreateShadow(8)");
        ShadowWidget shadow = Assert.Single(bare.GetComponents<ShadowWidget>());
        _t.Script.Frames(1);
        Assert.Same(shadow, ShadowWidget.Instance);
        // The offset (-7, 100, 4.2) is added to piece 8, which was moved to x = 3, giving -7 + 3 =
        // -4.
        Assert.Equal(new Vector3(-4f, 100f, 4.2f), shadow.ShadowCamera!.transform.position);
        // Every bit but Ground is ignored, so the shadow falls on the ground layer alone.
        Assert.Equal(~(1 << GameLayers.Ground), shadow.ProjectIgnoreLayers);
    }

    [Fact]
    public void GreyIsSwitchedOnTheMainCameraAndStaysThere()
    {
        var go = new SceneObject("cam") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        // Switching grey off on a camera without the effect still adds the component, disabled,
        // and later calls reuse it.
        _t.Script.Run("OrvChessCSToLua.setCameraGray(false)");
        Assert.False(go.GetComponent<IE_Gray>()!.enabled);
        _t.Script.Run("OrvChessCSToLua.setCameraGray(true)");
        Assert.True(go.GetComponent<IE_Gray>()!.enabled);
        _t.Script.Run("OrvChessCSToLua.setCameraGray(false)");
        Assert.Single(go.GetComponents<IE_Gray>());
    }

    [Fact]
    public void TheUIFacadesSwitchThePlayerCameraAndTheSceneTransitionRunsItsCallbackFirst()
    {
        _t.Script.Run("OrvChessCSToLua.CreateMainCamera(19, 5) OrvUICSToLua.SetMainCameraEnable(false)");
        Assert.False(PlayerCameraWidget.Instance!.isFollowing);
        _t.Script.Run("OrvAppUICSToLua.SetMainCameraEnable(true)");
        Assert.True(PlayerCameraWidget.Instance!.isFollowing);

        _t.Script.Run("OrvOtherCSToLua.LoadSceneAni(note('changed'))");
        Assert.Equal("changed", Calls());
        SceneObject main = Camera.main!.sceneObject;
        Assert.NotNull(main.GetComponent<IE_Waves2>());
        // At 2.8 s the transition is still there and at 3.2 s it and the waves are gone, which
        // brackets its end.
        _t.Script.Frames(140, 0.02);
        Assert.NotNull(main.GetComponent<SceneTransitionWidget>());
        _t.Script.Frames(20, 0.02);
        Assert.Null(main.GetComponent<IE_Waves2>());
        Assert.Null(main.GetComponent<SceneTransitionWidget>());
    }

    [Fact]
    public void TheFollowCameraBlendsInAnOffsetChangeHoldsItAndDropsIt()
    {
        var go = new SceneObject("follow");
        GameCameraWidget follow = go.AddComponent<GameCameraWidget>();
        var target = new SceneObject("t").transform;
        follow.SetTargetObj(target, Vector3.zero, new Vector3(0f, 5f, 0f), true);
        Assert.Equal(new Vector3(0f, 5f, 0f), follow.CurrentOffset);
        follow.PlayChangeOffset(new Vector3(0f, 2f, 0f), 1f, 3f);
        // Times count from the start of the change: at 0.5 s half of the 1 s blend is in (5 + 1 =
        // 6), at 1.5 s and 2.3 s the full 7 holds, and at 3.1 s, past the length of 3, the offset
        // is 5 again.
        _t.Script.Frames(25, 0.02);
        Assert.Equal(6f, follow.CurrentOffset.y, 3);
        _t.Script.Frames(50, 0.02);
        Assert.Equal(7f, follow.CurrentOffset.y, 3);
        _t.Script.Frames(40, 0.02);
        Assert.Equal(7f, follow.CurrentOffset.y, 3);
        _t.Script.Frames(40, 0.02);
        Assert.Equal(5f, follow.CurrentOffset.y, 3);
        Assert.True(go.transform.position.y > 4.9f);
    }
}
