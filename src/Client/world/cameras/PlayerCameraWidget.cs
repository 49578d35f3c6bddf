using Client.App;
using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// The table scene's one third-person camera: it orbits a focal point that follows a target piece, keeps a distance
/// the player changes by pinching or the wheel, tilts or turns on drags, pulls in before obstacles and smooths
/// rotation and distance. The behaviour of each mode sits in a handler.
/// </summary>
/// <remarks>
/// For scripts: the distance is clamped to [<see cref="minDistance"/>, <see cref="maxDistance"/>] on every input pass,
/// also while zooming is off, so a distance set outside the range is pulled into it on the next frame;
/// <see cref="autoDisable"/> switches following on (its countdown is never armed). A target or focal point destroyed
/// without being disposed first (a scene change) is dropped on the next frame, and the camera stands still.
/// </remarks>
[DefaultExecutionOrder(PlacementOrder)]
public sealed class PlayerCameraWidget : Behaviour
{
    /// <summary>The late-frame order of the camera's placement; the shake runs after it.</summary>
    public const int PlacementOrder = 100;

    public static PlayerCameraWidget? Instance;
    public static bool defaultFocalOffset;
    public const float AutoDisableSeconds = 2f;

    private Transform? cameraTransform;
    public CameraHandlerType HandlerType = CameraHandlerType.Free;
    public CameraFollowType followType = CameraFollowType.Smooth;
    public ICameraTarget? target;
    private int targetLease;
    public int collisionLayers = 1 << GameLayers.BlockCameraMask;
    public int occlusionLayers = 1 << GameLayers.OcclusionMask;
    public Vector2 originRotation = new(0f, 45f);
    public Vector2 originLookAtRotation = new(0f, 45f);
    public float originLookAtDistance = 9f;
    public Vector3 targetOffset = new(0f, -0.422f, 0f);
    public bool allowRotation = true;
    public bool allowZoom = true;
    public float touchSensitivity = 0.7f;
    public float mobileRotationDelay;
    public Vector2 rotationSensitivity = new(5f, 5f);
    public float minAngle = 10f;
    public Vector2 Angle = new(0f, 45f);
    public float maxAngle = 50f;
    public float zoomSmoothing = 5f;
    public float mobileZoomSpeed = 0.5f;
    public float mobileZoomDeadzone = 7f;
    public float minDistance = 13f;
    public float distance = 19f;
    public float maxDistance = 25f;
    public float minZoomAngle = 30f;
    public float rotationSmoothing = 15f;
    public bool relativeOffset = true;
    public bool smoothOffset = true;
    public float smoothOffsetSpeed = 5f;
    public bool shakeLock;
    private Camera? cameraComponent;
    private int cullingMask = -1;
    private readonly Dictionary<CameraHandlerType, CameraHandlerBase> handlers = [];
    private Transform? focalPoint;
    public bool isFollowing;
    private bool autoDisableArmed;
    private float autoDisableTimer;
    private float aspect;
    private float focalHeight;

    public Camera? CameraComponent => cameraComponent;

    public int CullingMask => cullingMask;

    public float FocalHeight => focalHeight;

    /// <summary>The handler of the active mode, or null before <see cref="initilize"/>.</summary>
    public CameraHandlerBase? ActiveHandler => handlers.GetValueOrDefault(HandlerType);

    public void initilize()
    {
        Instance = this;
        aspect = ScreenAspect();
        isFollowing = true;
        cameraTransform = transform;
        cameraComponent = GetComponent<Camera>();
        cullingMask = cameraComponent?.cullingMask ?? -1;
        handlers[CameraHandlerType.Free] = new FreeOrbitCameraHandler(this);
        handlers[CameraHandlerType.Fixed] = new HorizontalOrbitCameraHandler(this);
        ActiveHandler?.Init();
        focalHeight = defaultFocalOffset ? 1f : 0f;
    }

    private static float ScreenAspect() => Screen.height > 0 ? (float)Screen.width / Screen.height : AppSetting.SCREEN_RATIO;

    public static void Release()
    {
        if (EngineObject.IsAlive(Instance))
        {
            if (Instance.focalPoint is { } focal)
                Destroy(focal.sceneObject);
            Instance.focalPoint = null;
            Destroy(Instance.sceneObject);
        }
        Instance = null;
    }

    public void UpdateAngle(Vector2 angle) => ActiveHandler?.ApplyAngle(angle);

    public void LookAtTargetImm()
    {
        if (target is null)
            return;
        UpdateFocalPointImm(Vector3.zero);
        ActiveHandler?.SnapToFocalPoint();
    }

    public void LookAtTargetImm(ICameraTarget newTarget)
    {
        target = newTarget;
        targetLease = newTarget is ChessBase piece ? piece.Lease : 0;
        FocalPoint.position = newTarget.Position + newTarget.Rotation * targetOffset;
        ActiveHandler?.SnapToFocalPoint();
    }

    /// <summary>
    /// The distance for the screen's current shape: a distance chosen for 16:9 scaled so the table fills the same
    /// width. A window without height keeps 16:9.
    /// </summary>
    public void setDistance(float d)
    {
        aspect = ScreenAspect();
        distance = AppSetting.SCREEN_RATIO * d / aspect;
    }

    /// <summary>Switches the mode, handing the current distance and rotation over; a mode without a handler is ignored.</summary>
    public void ChangeMode(CameraHandlerType type)
    {
        if (!handlers.TryGetValue(type, out CameraHandlerBase? next))
        {
            EngineLog.LogWarning("PlayerCameraWidget.ChangeMode: no camera handler for mode " + type + "; the mode stays " + HandlerType);
            return;
        }
        float d = ActiveHandler?.CurrentDistance ?? distance;
        Quaternion r = ActiveHandler?.Rotation ?? Quaternion.identity;
        HandlerType = type;
        next.CurrentDistance = d;
        next.Rotation = r;
        next.OnModeEnter();
    }

    public void autoDisable() => isFollowing = true;

    public void SetEnable(bool on) => isFollowing = on;

    public void RemoveLookAt() => target = null;

    public void cullingLayer(int layer, bool hide)
    {
        if (hide)
            cullingMask &= ~(1 << layer);
        else
            cullingMask |= 1 << layer;
        if (isFollowing && cameraComponent != null)
            cameraComponent.cullingMask = cullingMask;
    }

    public static void SetDefaultFocalOffset(bool on)
    {
        defaultFocalOffset = on;
        if (EngineObject.IsAlive(Instance))
            Instance.focalHeight = on ? 1f : 0f;
    }

    public void UpdateFocalDistance(bool on) => focalHeight = on ? 1f : 0f;

    private bool Following([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ICameraTarget? t)
    {
        t = target;
        return t is not null && !t.IsDispose && focalPoint != null;
    }

    private Vector3 OffsetFor(ICameraTarget t) => relativeOffset ? t.Rotation * targetOffset : targetOffset;

    public void UpdateFocalPoint(Vector3 previousOffset)
    {
        if (!Following(out ICameraTarget? t))
            return;
        Vector3 offset = OffsetFor(t);
        if (smoothOffset)
            offset = previousOffset + (offset - previousOffset) * Mathf.Clamp01(smoothOffsetSpeed * Time.deltaTime);
        Vector3 wanted = t.Position + offset + new Vector3(0f, focalHeight, 0f);
        Transform focal = focalPoint!;
        focal.position = followType == CameraFollowType.Fixed
            ? wanted
            : focal.position + (wanted - focal.position) * Mathf.Clamp01(4f * Time.deltaTime);
        focal.rotation = t.Rotation;
    }

    public void UpdateFocalPointImm(Vector3 ignored)
    {
        if (!Following(out ICameraTarget? t))
            return;
        focalPoint!.position = t.Position + OffsetFor(t) + new Vector3(0f, focalHeight, 0f);
        focalPoint.rotation = t.Rotation;
    }

    /// <summary>The focal point, created at the scene root on first use (at the target when there is one).</summary>
    public Transform FocalPoint
    {
        get
        {
            if (focalPoint == null)
            {
                focalPoint = new SceneObject("focalPoint").transform;
                if (target is { IsDispose: false } t)
                    focalPoint.position = t.Position + t.Rotation * targetOffset;
            }
            return focalPoint;
        }
    }

    internal Transform? FocalPointOrNull => focalPoint;

    public float getAngleCameraWithTarget()
    {
        if (target is null)
            return 0f;
        Vector3 a = transform.forward, b = target.Forward;
        float lengths = a.magnitude * b.magnitude;
        if (lengths < 1e-15f)
            return 0f;
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
    }

    // A target that is an engine object destroyed without Dispose, or a focal point destroyed with its scene, is dropped.
    private void DropDestroyed()
    {
        if (target is EngineObject o && !EngineObject.IsAlive(o))
            target = null;
        // A disposed piece's root and component serve a later piece: that one is not followed.
        if (target is ChessBase piece && piece.Lease != targetLease)
            target = null;
        if (focalPoint is not null && !EngineObject.IsAlive(focalPoint))
            focalPoint = null;
    }

    private void CountDown()
    {
        if (!autoDisableArmed)
            return;
        autoDisableTimer += Time.deltaTime;
        if (autoDisableTimer >= AutoDisableSeconds)
        {
            autoDisableTimer = 0f;
            isFollowing = false;
            autoDisableArmed = false;
        }
    }

    private void Update()
    {
        DropDestroyed();
        CountDown();
        if (isFollowing)
            ActiveHandler?.UpdateInput();
    }

    private void LateUpdate()
    {
        DropDestroyed();
        CountDown();
        if (isFollowing)
            ActiveHandler?.PlaceCamera();
    }

    private void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
