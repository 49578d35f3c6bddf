using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Script;

/// <summary>
/// The table facade's camera rows: the player camera made and steered, the close-up of one piece and back, the
/// shared projected shadow, and the grey screen. A row that needs the player camera does nothing when there is none;
/// a row that needs the desk does nothing without one; a nil callback is never called.
/// </summary>
public sealed partial class OrvChessCSToLua
{
    /// <summary>The shadow's offset from a piece.</summary>
    public static readonly Vector3 ShadowOffset = new(-7f, 100f, 4.2f);

    private static PlayerCameraWidget? PlayerCamera => EngineObject.IsAlive(PlayerCameraWidget.Instance) ? PlayerCameraWidget.Instance : null;

    private static ChessBase? LiveDesk => Live(Registry.GetDesk());

    /// <summary>
    /// The table camera: the scene's "MainCamera" object (given the player camera widget when it lacks one), or a new
    /// one with its overlay camera "Camera2D" for the layer "MainRole"; either way the camera is steered by the
    /// scripts only (no player turning or zooming, obstacles on "BlockCameraMask").
    /// </summary>
    public static void CreateMainCamera(float distance, float orthographicSize)
    {
        PlayerCameraWidget widget;
        if (SceneObject.Find("MainCamera") is { } existing)
        {
            widget = existing.GetComponent<PlayerCameraWidget>() ?? NewWidget(existing, distance);
        }
        else
        {
            var go = new SceneObject("MainCamera") { tag = "MainCamera" };
            Camera camera = go.AddComponent<Camera>();
            camera.cullingMask = -1 & ~((1 << GameLayers.NoMainCamera) | (1 << GameLayers.UI) | (1 << GameLayers.MainRole));
            camera.fieldOfView = 16.3f;
            camera.depth = -1f;
            camera.useOcclusionCulling = false;
            camera.nearClipPlane = 0.1f;
            camera.farClipPlane = 1500f;
            widget = NewWidget(go, distance);
            if (SceneObject.Find("Camera2D") is null)
            {
                var overlay = new SceneObject("Camera2D", go.transform) { tag = "MainCamera" };
                Camera c2 = overlay.AddComponent<Camera>();
                c2.cullingMask = 1 << GameLayers.MainRole;
                c2.depth = 0f;
                c2.clearFlags = CameraClearFlags.Nothing;
                c2.orthographic = true;
                c2.orthographicSize = orthographicSize;
                c2.useOcclusionCulling = false;
            }
        }
        widget.collisionLayers = 1 << GameLayers.BlockCameraMask;
        widget.allowRotation = false;
        widget.allowZoom = false;
        widget.relativeOffset = false;
    }

    private static PlayerCameraWidget NewWidget(SceneObject on, float distance)
    {
        PlayerCameraWidget widget = on.AddComponent<PlayerCameraWidget>();
        widget.initilize();
        widget.distance = distance;
        return widget;
    }

    /// <summary>Turns the camera to the angles (yaw, pitch) and, unless 0, the distance, and re-aims at once.</summary>
    public static void SetCameraAngle(Vector2 angles, float distance)
    {
        if (LiveDesk is null || PlayerCamera is not { } camera)
            return;
        Aim(camera, angles.x, angles.y, distance);
        camera.LookAtTargetImm();
    }

    private static void Aim(PlayerCameraWidget camera, float yaw, float pitch, float distance)
    {
        camera.UpdateAngle(new Vector2(yaw, pitch));
        if (distance != 0f)
            camera.setDistance(distance);
    }

    private static float DeskYaw(ChessBase desk, float yaw, bool useModelYaw) =>
        useModelYaw && desk.Prefab is { } model ? model.transform.localEulerAngles.y : yaw;

    public static void LookAtPlayerBack(float yaw, float pitch, float distance, bool useModelYaw)
    {
        if (LiveDesk is not { } desk || PlayerCamera is not { } camera)
            return;
        Aim(camera, DeskYaw(desk, yaw, useModelYaw), pitch, distance);
        camera.LookAtTargetImm();
    }

    /// <summary>As <see cref="LookAtPlayerBack"/> without the immediate re-aim: the camera turns there at the smoothing rate.</summary>
    public static void LookAtPlayerBackAni(float yaw, float pitch, float distance, float rotationSmoothing, bool useModelYaw)
    {
        if (LiveDesk is not { } desk || PlayerCamera is not { } camera)
            return;
        camera.rotationSmoothing = rotationSmoothing;
        Aim(camera, DeskYaw(desk, yaw, useModelYaw), pitch, distance);
    }

    public static void SetCameraDir(float yaw, float rotationSmoothing)
    {
        if (LiveDesk is null || PlayerCamera is not { } camera)
            return;
        camera.rotationSmoothing = rotationSmoothing;
        camera.UpdateAngle(new Vector2(yaw, camera.Angle.y));
        camera.autoDisable();
    }

    /// <summary>The camera follows the piece, snapped to it at once.</summary>
    public static void CreateFollowCamera(long id)
    {
        if (Entity(id) is not { } entity || PlayerCamera is not { } camera)
            return;
        camera.LookAtTargetImm(entity);
        camera.autoDisable();
    }

    /// <summary>
    /// Hands over to the close-up of the piece: the player camera stops following, the shadow goes off, the close-up
    /// camera (made when the scene has none) takes the player camera's pose and frames the piece at the offset (in
    /// front, above), then the callback runs. An unknown piece only runs the callback.
    /// </summary>
    public static void CameraLookAtEntity(long id, Vector2 offset, Action? callback)
    {
        if (Entity(id) is not ChessEntity entity)
        {
            callback?.Invoke();
            return;
        }
        PlayerCameraWidget? player = PlayerCamera;
        if (player is not null)
            player.isFollowing = false;
        if (EngineObject.IsAlive(ShadowWidget.Instance))
            ShadowWidget.Instance.Enable(false);
        NpcCameraWidget close = CloseUpCamera(player);
        close.Enable(true);
        if (player is not null)
        {
            close.transform.position = player.transform.position;
            close.transform.rotation = player.transform.rotation;
        }
        close.moveTo(entity, null, offset);
        callback?.Invoke();
    }

    private static NpcCameraWidget CloseUpCamera(PlayerCameraWidget? player)
    {
        if (EngineObject.IsAlive(NpcCameraWidget.Instance))
            return NpcCameraWidget.Instance;
        var go = new SceneObject("NPCamera");
        Camera camera = go.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Depth;
        camera.depth = 0f;
        if (player?.CameraComponent is { } main)
        {
            camera.fieldOfView = main.fieldOfView;
            camera.nearClipPlane = main.nearClipPlane;
            camera.farClipPlane = main.farClipPlane;
        }
        return go.AddComponent<NpcCameraWidget>();
    }

    /// <summary>
    /// Ends a close-up: the piece back on its layer, and in every case the player camera following, the shadow on and
    /// the close-up camera off; the callback runs once.
    /// </summary>
    public static void UnCameraLookAtEntity(Action? callback)
    {
        NpcCameraWidget? close = EngineObject.IsAlive(NpcCameraWidget.Instance) ? NpcCameraWidget.Instance : null;
        close?.Release(null);
        close?.Enable(false);
        if (PlayerCamera is { } player)
            player.isFollowing = true;
        if (EngineObject.IsAlive(ShadowWidget.Instance))
            ShadowWidget.Instance.Enable(true);
        callback?.Invoke();
    }

    public static void setCameraGray(bool on) => CameraGrayWidget.Transition(on);

    /// <summary>
    /// Points the one shared shadow at the transform: the object "Shadow" (kept across scenes) is made when missing,
    /// and given a shadow widget when it has none; casters "MainRole" and "Role", ground "Ground" only.
    /// </summary>
    public static void CreateShadowByTransform(Transform? target, Vector3 offset)
    {
        SceneObject? go = SceneObject.Find("Shadow");
        if (go is null)
        {
            go = new SceneObject("Shadow");
            EngineObject.DontDestroyOnLoad(go);
        }
        ShadowWidget? shadow = go.GetComponent<ShadowWidget>();
        if (shadow is null)
        {
            shadow = go.AddComponent<ShadowWidget>();
            shadow.ShadowCullingMask = (1 << GameLayers.MainRole) | (1 << GameLayers.Role);
            shadow.UnanbleShadowCullingMask = 1 << GameLayers.CGRole;
            shadow.ProjectIgnoreLayers = ~(1 << GameLayers.Ground);
            shadow.setFadeoutTexture(BuiltinResources.LoadTexture("texture/white"));
        }
        shadow.SetTarget(target, offset, 0f);
    }

    public static void CreateShadow(long id)
    {
        if (Entity(id)?.Transform is { } root)
            CreateShadowByTransform(root, ShadowOffset);
    }

    public static void SetActiveShadow(bool on)
    {
        if (EngineObject.IsAlive(ShadowWidget.Instance))
            ShadowWidget.Instance.Enable(on);
    }

    /// <summary>Puts the tile under the player camera (or back at the scene root) keeping its world placement; optionally onto "MainRole" (or back to "Role").</summary>
    public static void SetChessParentAsCamera(long id, bool toCamera, bool changeLayer)
    {
        if (Entity<MahEntity>(ChessData.ToRecordId(id)) is not { } tile || tile.Transform is not { } root || PlayerCamera is not { } camera)
            return;
        root.SetParent(toCamera ? camera.transform : null, true);
        if (changeLayer)
            GameLayers.SetLayerRecursively(root.sceneObject, toCamera ? GameLayers.MainRole : GameLayers.Role);
    }
}
