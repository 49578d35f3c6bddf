using Engine;
using Engine.Rendering;

namespace Client.World;

/// <summary>
/// The close-up camera: frames one table piece from in front of and above it and draws only that piece, with a child
/// scene camera drawing the ground and its surroundings blurred behind it. On release the piece goes back to its
/// layer, the shadow comes back and the player camera follows again.
/// </summary>
public sealed class NpcCameraWidget : Behaviour
{
    public static NpcCameraWidget? Instance;

    private Camera? npcCamera;
    private ChessEntity? targetEntity;
    private int targetLease;
    public Vector2 Offize;
    private Vector2 appliedOffize;
    private SceneObject? focusObject;
    private NpcSceneCameraWidget? sceneCamera;

    public ChessEntity? TargetEntity => targetEntity;

    public NpcSceneCameraWidget? SceneCamera => sceneCamera;

    public Camera? NpcCamera => npcCamera;

    private void Awake()
    {
        Instance = this;
        focusObject = new SceneObject("npcTargetFocus");
        DontDestroyOnLoad(focusObject);
        npcCamera = GetComponent<Camera>() ?? sceneObject.AddComponent<Camera>();
        var child = new SceneObject("NPCameraScene", transform);
        Camera scene = child.AddComponent<Camera>();
        scene.clearFlags = CameraClearFlags.Nothing;
        scene.depth = -2f;
        sceneCamera = child.AddComponent<NpcSceneCameraWidget>();
        sceneCamera.Enable(false);
        Enable(false);
    }

    public void Enable(bool on)
    {
        if (npcCamera != null)
            npcCamera.cullingMask = on ? 1 << GameLayers.Npc : 0;
        sceneCamera?.Enable(on);
    }

    /// <summary>Frames the piece: it moves to layer "Npc", the camera stands offset.x in front of it and offset.y above, looking 1 unit above its origin; then the callback.</summary>
    public void moveTo(ChessEntity entity, Action? callback, Vector2 offset)
    {
        targetEntity = entity;
        targetLease = entity.Lease;
        entity.ChangeLayer(GameLayers.Npc);
        if (Application.isEditor)
            Offize = appliedOffize = offset;
        Frame(offset);
        callback?.Invoke();
    }

    private void Frame(Vector2 offset)
    {
        if (targetEntity is not { } e || focusObject == null)
            return;
        Transform focus = focusObject.transform;
        focus.position = e.Position + e.Forward * offset.x + new Vector3(0f, offset.y, 0f);
        focus.LookAt(e.Position + new Vector3(0f, 1f, 0f));
        transform.position = focus.position;
        transform.rotation = focus.rotation;
    }

    private void Update()
    {
        if (Application.isEditor && Offize != appliedOffize && targetEntity is not null)
        {
            appliedOffize = Offize;
            Frame(Offize);
        }
    }

    /// <summary>
    /// Ends the close-up: the shadow on, the piece back on "Role" (when it still exists), the camera off, the player
    /// camera following; then the callback. The framed piece is forgotten, so a second release does nothing and the
    /// callback runs once. Without a framed piece nothing happens.
    /// </summary>
    public void Release(Action? callback)
    {
        if (targetEntity is not { } entity)
            return;
        targetEntity = null;
        if (EngineObject.IsAlive(ShadowWidget.Instance))
            ShadowWidget.Instance.Enable(true);
        // A framed piece disposed since, whose root now serves another piece, is left alone.
        if (EngineObject.IsAlive(entity) && entity.Lease == targetLease)
            entity.ChangeLayer(GameLayers.Role);
        Enable(false);
        if (EngineObject.IsAlive(PlayerCameraWidget.Instance))
            PlayerCameraWidget.Instance.isFollowing = true;
        callback?.Invoke();
    }

    public static void ReleaseRes()
    {
        if (EngineObject.IsAlive(Instance))
        {
            if (Instance.focusObject != null)
                Destroy(Instance.focusObject);
            Destroy(Instance.sceneObject);
        }
        Instance = null;
    }

    private void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}

/// <summary>The close-up's scene camera: the ground and its surroundings, blurred through a mask, behind the framed piece.</summary>
public sealed class NpcSceneCameraWidget : Behaviour
{
    private Camera? cameraComponent;
    public IE_Blur? blur;

    public Camera? CameraComponent => cameraComponent;

    private void Awake()
    {
        cameraComponent = GetComponent<Camera>();
        blur = sceneObject.AddComponent<IE_Blur>();
        blur.enabled = false;
        blur.mask = BuiltinResources.LoadTexture("texture/BlurMask");
    }

    public void Enable(bool on)
    {
        if (cameraComponent != null)
        {
            cameraComponent.depth = on ? -1f : -3f;
            cameraComponent.cullingMask = on ? (1 << GameLayers.Ground) | (1 << GameLayers.BlockCameraMask) | (1 << GameLayers.Default) : 0;
            cameraComponent.clearFlags = on ? CameraClearFlags.Skybox : CameraClearFlags.Nothing;
        }
        if (blur != null)
            blur.enabled = on;
    }
}

public enum CameraLookMode
{
    None = 0,
    Point = 1,
}

/// <summary>
/// A follow camera: keeps an offset from a target with critically damped smoothing, can look at a point, shake, and
/// blend in a temporary change of its offset.
/// </summary>
public sealed class GameCameraWidget : Behaviour
{
    public static Vector3 DefaultTargetOffset = new(5.27f, 6.8f, 4.13f);
    public static Vector3 DefaultRotaion = new(45.648f, 231.63f, 0f);
    public const float DefaultSmoothTime = 0.3f;
    public static GameCameraWidget? Instance;

    private Vector3 followVelocity;
    private Transform? cameraTransform;
    private float force;
    private float smoothTime;
    public Vector3 m_targetOffset;
    private Vector3 offsetChange;
    private float changeElapsed;
    private float changeDuration;
    private Vector3 currentOffset;
    private ShakeDirection direction;
    private float elapsed;
    private float frequency;
    private float duration;
    private Vector3 followGoal;
    private Vector3 lookPoint;
    private float changeHold;
    public Transform? m_targetObj;
    private CameraLookMode lookMode;
    private Vector3 basePosition;

    public Vector3 CurrentOffset => currentOffset;

    private void Awake() => Init();

    public void Init()
    {
        Instance = this;
        lookMode = CameraLookMode.None;
        cameraTransform = transform;
        m_targetOffset = currentOffset = DefaultTargetOffset;
        smoothTime = DefaultSmoothTime;
    }

    /// <summary>Follows the target at the offset (the follow takes the new offset at once); snap moves the camera there now.</summary>
    public void SetTargetObj(Transform? target, Vector3 rotation, Vector3 offset, bool snap)
    {
        m_targetOffset = currentOffset = offset;
        m_targetObj = target;
        smoothTime = DefaultSmoothTime;
        if (snap && target != null)
        {
            cameraTransform!.position = target.position + m_targetOffset;
            cameraTransform.eulerAngles = rotation;
        }
    }

    public void SetLookAt(Vector3 position, Vector3 rotation, Vector3 offset)
    {
        m_targetOffset = currentOffset = offset;
        cameraTransform!.position = position + offset;
        cameraTransform.eulerAngles = rotation;
    }

    public void FaceTo(Vector3 point, Vector3 offset, Vector3 rotation)
    {
        m_targetOffset = currentOffset = offset;
        lookPoint = point;
        lookMode = CameraLookMode.Point;
        cameraTransform!.eulerAngles = rotation;
    }

    public void PlayChangeOffset(Vector3 change, float blendTime, float endTime)
    {
        offsetChange = change;
        changeDuration = blendTime;
        changeHold = endTime;
        changeElapsed = 0f;
    }

    public void PlayChangeOffsetImm(Vector3 change) => offsetChange = change;

    public void PlayCameraShake(ShakeDirection direction, float force, float frequency, float duration)
    {
        this.direction = direction;
        this.force = force;
        this.frequency = frequency;
        this.duration = duration;
        elapsed = 0f;
    }

    public void ShakeY()
    {
        basePosition = transform.position;
        PlayCameraShake(ShakeDirection.e_shakedir_any, 0.2f, 0.1f, 0.1f);
    }

    public void ShaleAny(float duration)
    {
        basePosition = transform.position;
        PlayCameraShake(ShakeDirection.e_shakedir_any, 0.1f, 0.1f, duration);
    }

    public void Show() => sceneObject.SetActive(true);

    public void Hide() => sceneObject.SetActive(false);

    private void LateUpdate()
    {
        if (m_targetObj is { } target && EngineObject.IsAlive(target))
        {
            followGoal = target.position + currentOffset;
            if (duration > 0f)
            {
                Vector3 offset = Vector3.zero;
                if (Time.timeScale > 0f)
                {
                    elapsed += Time.deltaTime;
                    offset = transform.rotation * ShakeOffset.Local(direction, force, frequency, elapsed);
                    if (elapsed > duration)
                        duration = 0f;
                    transform.position = followGoal + offset;
                }
                else
                {
                    transform.position = basePosition;
                }
            }
            else
            {
                transform.position = Vector3.SmoothDamp(transform.position, followGoal, ref followVelocity, smoothTime, Mathf.Infinity, Time.deltaTime);
                if (lookMode == CameraLookMode.Point)
                    transform.LookAt(lookPoint);
            }
        }
        UpdateOffsetChange();
    }

    private void UpdateOffsetChange()
    {
        if (changeHold <= 0f)
            return;
        changeElapsed += Time.deltaTime;
        if (changeDuration >= changeElapsed)
            currentOffset = m_targetOffset + offsetChange * Mathf.Clamp01(changeDuration > 0f ? changeElapsed / changeDuration : 1f);
        else if (changeElapsed > changeHold)
        {
            changeHold = 0f;
            currentOffset = m_targetOffset;
        }
    }

    private void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }
}
