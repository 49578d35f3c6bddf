/*
 * Turns player input into a camera angle and distance, and places the camera behind a focal point.
 * Each handler is one camera mode; the target angle and distance live on the shared
 * PlayerCameraWidget, while the handler keeps the smoothed values actually shown. UpdateInput
 * reads the gesture, lets the mode change the targets in HandleInput and moves the focal point;
 * PlaceCamera then eases the camera towards those targets. Snapping skips the easing.
 */
using Engine;

namespace Client.World;

/// <summary>One mode of the player camera: how input turns it, where it snaps, how it is placed each frame.</summary>
public interface ICameraHandler
{
    void ApplyAngle(Vector2 angle);

    void PlaceCamera();

    void Init();

    Quaternion Rotation { get; set; }

    void SnapToFocalPoint();

    float CurrentDistance { get; set; }

    void SetFarView(bool far);

    void UpdateInput();

    void LookAtPoints(Vector3 a, Vector3 b, Vector3 c);

    void OnModeEnter();
}

/// <summary>
/// What the camera modes share: the input pass (gesture, the mode's drag, the zoom step, the focal point follow) and
/// the placement behind the focal point, smoothed and pulled in by obstacles.
/// </summary>
public abstract class CameraHandlerBase : ICameraHandler
{
    /// <summary>
    /// Degrees turned in one frame by a full drag; drag input is clamped to -1..1 before it is
    /// multiplied by this.
    /// </summary>
    public static float RotationStep = 8f;

    protected ICameraInput? input;
    protected readonly PlayerCameraWidget owner;
    protected readonly Transform cameraTransform;
    /// <summary>
    /// Written by SetFarView(true) and read back by SetFarView(false), so the calls belong in
    /// pairs; a second true in a row would save the maximum distance instead.
    /// </summary>
    protected float savedDistance;
    protected CameraGesture gesture;
    protected float pinchStartDistance;
    protected float zoomStep;
    protected Vector3 offsetBase;
    protected float currentDistance;
    protected Quaternion currentRotation = Quaternion.identity;
    protected readonly List<RaycastHit> occluders = [];

    protected CameraHandlerBase(PlayerCameraWidget owner)
    {
        this.owner = owner;
        cameraTransform = owner.transform;
    }

    protected Transform FocalPoint => owner.FocalPoint;

    public float CurrentDistance { get => currentDistance; set => currentDistance = value; }

    public Quaternion Rotation { get => currentRotation; set => currentRotation = value; }

    /// <summary>
    /// Each mode has to override this, as it does SnapToFocalPoint.
    /// </summary>
    public virtual void Init() => throw new NotImplementedException();

    public virtual void LookAtPoints(Vector3 a, Vector3 b, Vector3 c)
    {
    }

    public virtual void ApplyAngle(Vector2 angle)
    {
    }

    public virtual void SnapToFocalPoint() => throw new NotImplementedException();

    public virtual void OnModeEnter()
    {
    }

    protected virtual void HandleInput()
    {
    }

    public virtual void UpdateInput()
    {
        // Without an input source the focal point is not updated either.
        if (input is null)
            return;
        // Must be read before HandleInput, which decides by this field whether to turn or zoom.
        gesture = input.GetGesture();
        HandleInput();
        owner.UpdateFocalPoint(offsetBase);
    }

    public virtual void SetFarView(bool far)
    {
        if (far)
        {
            savedDistance = owner.distance;
            owner.distance = owner.maxDistance;
        }
        else
        {
            owner.distance = savedDistance;
        }
    }

    /// <summary>
    /// The angle holds yaw in x and pitch in y, so the two swap places for Euler, which takes the
    /// turn about the x axis first.
    /// </summary>
    public static Quaternion RotationOf(Vector2 angle) => Quaternion.Euler(angle.y, angle.x, 0f);

    public virtual void PlaceCamera()
    {
        if (owner.target is null || owner.FocalPointOrNull is not { } focal)
            return;
        float dt = Time.deltaTime;
        // Each frame covers a share of the remaining turn: 0.02 seconds at a smoothing of 5 gives
        // a tenth. The clamp keeps a long frame from overshooting.
        currentRotation = Quaternion.Slerp(currentRotation, RotationOf(owner.Angle), Mathf.Clamp01(dt * owner.rotationSmoothing));
        float t = Mathf.Clamp01(dt * owner.zoomSmoothing);
        Vector3 centre = focal.position;
        Vector3 forward = currentRotation * Vector3.forward;
        Vector3 wanted = centre - forward * owner.distance;
        bool blocked = Physics.Linecast(centre, wanted, out RaycastHit hit, owner.collisionLayers);
        // Pulling in behind an obstacle is immediate, moving back out is eased. With a target of
        // 10, a current distance of 4 and t of 0.1, d is 4.6; an obstacle at 3 cuts it to 3, and
        // the next clear frame gives 3.7.
        float d = currentDistance + (owner.distance - currentDistance) * t;
        if (blocked)
        {
            float toHit = Vector3.Distance(centre, hit.point);
            if (d > toHit)
                d = toHit;
        }
        occluders.Clear();
        // currentDistance still holds the previous placement here, so the ray covers the stretch
        // up to where the camera last stood.
        if (currentDistance > 0f)
            occluders.AddRange(Physics.RaycastAll(centre, -forward, currentDistance, owner.occlusionLayers));
        currentDistance = d;
        Stand(centre, forward, d);
    }

    // Behind the focal point at the distance, half a unit up, looking at it.
    protected void Stand(Vector3 centre, Vector3 forward, float d)
    {
        cameraTransform.position = centre - forward * d + new Vector3(0f, 0.5f, 0f);
        cameraTransform.LookAt(centre, Vector3.up);
    }

    /// <summary>
    /// Places the camera at once, with neither smoothing nor an obstacle test. It uses
    /// currentDistance, so callers set that first.
    /// </summary>
    protected void Snap()
    {
        currentRotation = RotationOf(owner.Angle);
        Stand(FocalPoint.position, currentRotation * Vector3.forward, currentDistance);
    }

    /// <summary>atan2 of a minus b in degrees, plus 180.</summary>
    public static float AngleBetween(Vector2 a, Vector2 b) => MathF.Atan2(a.y - b.y, a.x - b.x) * Mathf.Rad2Deg + 180f;

    public static Vector2 NormalizeAngles(Vector2 angles) => new(Wrap(angles.x), Wrap(angles.y));

    public static Vector3 NormalizeAngles(Vector3 angles) => new(Wrap(angles.x), Wrap(angles.y), Wrap(angles.z));

    /// <summary>
    /// Corrects by a single turn: 190 becomes -170, but 600 only 240. That is enough for an angle
    /// already in range plus one drag step.
    /// </summary>
    private static float Wrap(float a) => a < -180f ? a + 360f : a > 180f ? a - 360f : a;

    // The drag of one axis (x for the yaw, y for the pitch) this frame, 0 while the hold delay runs or nothing moves.
    protected bool ReadDrag(ref float holdTime, out Vector2 delta)
    {
        // False means there is no valid touch, and both callers then leave HandleInput without a
        // zoom step.
        delta = default;
        if (!Application.isMobilePlatform)
        {
            delta = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
            return true;
        }
        TouchRecord active = input!.GetActiveTouch();
        if (!active.isValid)
            return false;
        switch (active.touch.phase)
        {
            case TouchPhase.Began:
                holdTime = 0f;
                return true;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // With a delay of 0.1 and frames of 0.05 seconds, the first two frames after the
                // press give no drag and the third does. This keeps a short tap from turning the
                // camera.
                if (holdTime < owner.mobileRotationDelay)
                {
                    holdTime += Time.deltaTime;
                    return true;
                }
                delta = active.touch.deltaPosition * owner.touchSensitivity;
                return true;
            default:
                return true;
        }
    }

    /// <summary>The pinch or wheel step; the distance is clamped to its range on every pass, with zoom allowed or not.</summary>
    protected void ZoomStep()
    {
        float z = 0f;
        if (owner.allowZoom)
        {
            if (Application.isMobilePlatform && gesture == CameraGesture.Zoom && Input.touchCount == 2)
            {
                zoomStep = owner.mobileZoomSpeed;
                Touch a = Input.GetTouch(0), b = Input.GetTouch(1);
                float spread = Vector2.Distance(a.position, b.position);
                // A new finger, or both resting, makes the present spread the reference that later
                // movement is measured against.
                if (a.phase == TouchPhase.Began || b.phase == TouchPhase.Began
                    || (a.phase == TouchPhase.Stationary && b.phase == TouchPhase.Stationary))
                {
                    pinchStartDistance = spread;
                }
                else if (a.phase == TouchPhase.Moved || b.phase == TouchPhase.Moved)
                {
                    // Measured from the reference, not from the last frame, so the step repeats on
                    // each moving frame while the spread stays outside the dead zone.
                    z = spread - pinchStartDistance;
                    if (MathF.Abs(z) < owner.mobileZoomDeadzone)
                        z = 0f;
                }
            }
            else
            {
                z = Input.GetAxis("Mouse ScrollWheel");
                zoomStep = 1f;
            }
        }
        // Only the sign of z counts, not its size. Fingers spreading from 200 to 230 give z = 30
        // and bring the camera one step nearer; a negative z moves it one step away.
        float change = z == 0f ? 0f : z < 0f ? zoomStep : -zoomStep;
        owner.distance = Mathf.Clamp(owner.distance + change, owner.minDistance, owner.maxDistance);
    }

    protected const float DragEpsilon = 0.00001f;
}

/// <summary>What the two orbit modes share: touch input, the hold before a drag turns, and the last angle a drag gave.</summary>
public abstract class OrbitCameraHandlerBase : CameraHandlerBase
{
    protected float holdTime;
    protected Vector2 lastAngle;

    /// <summary>
    /// Distance, offset and starting angle are taken from the owner here, so they must be set on it
    /// before the handler is made.
    /// </summary>
    protected OrbitCameraHandlerBase(PlayerCameraWidget owner) : base(owner)
    {
        input = new CameraTouchInput();
        currentDistance = owner.distance;
        offsetBase = owner.targetOffset;
        lastAngle = owner.originRotation;
    }

    public Vector2 LastAngle => lastAngle;
}

/// <summary>The free mode: vertical drags tilt the camera between its pitch limits; the yaw comes from the scripts.</summary>
public sealed class FreeOrbitCameraHandler : OrbitCameraHandlerBase
{
    public FreeOrbitCameraHandler(PlayerCameraWidget owner) : base(owner)
    {
    }

    /// <summary>
    /// Sets only the target angle; the camera turns there by the smoothing in PlaceCamera unless a
    /// snap follows.
    /// </summary>
    public override void Init() => owner.Angle = owner.originRotation;

    public override void ApplyAngle(Vector2 angle) => owner.Angle = angle;

    public override void SnapToFocalPoint()
    {
        currentDistance = owner.distance;
        Snap();
    }

    protected override void HandleInput()
    {
        // Blocks turning and zooming during a shake, while UpdateInput still moves the focal
        // point.
        if (owner.shakeLock)
            return;
        if (owner.allowRotation && gesture == CameraGesture.Drag)
        {
            if (!ReadDrag(ref holdTime, out Vector2 d))
                return;
            // A drag frame without movement ends here, before the zoom step.
            if (MathF.Abs(d.x) <= DragEpsilon && MathF.Abs(d.y) <= DragEpsilon)
                return;
            // A positive vertical drag lowers the pitch: from 30, a drag of 0.5 gives 30 - 4 = 26,
            // then held between the limits.
            float pitch = Mathf.Clamp(owner.Angle.y - Mathf.Clamp(d.y, -1f, 1f) * RotationStep, owner.minAngle, owner.maxAngle);
            owner.Angle = NormalizeAngles(new Vector2(owner.Angle.x, pitch));
            lastAngle = owner.Angle;
            owner.rotationSmoothing = 5f;
        }
        ZoomStep();
    }
}

/// <summary>The fixed mode: a set angle and distance; horizontal drags turn the yaw, without limit.</summary>
public sealed class HorizontalOrbitCameraHandler : OrbitCameraHandlerBase
{
    public HorizontalOrbitCameraHandler(PlayerCameraWidget owner) : base(owner)
    {
    }

    public override void Init() => owner.Angle = owner.originLookAtRotation;

    public override void SnapToFocalPoint()
    {
        // Both distances are set, so the next PlaceCamera has nothing to ease back from.
        owner.distance = currentDistance = owner.originLookAtDistance;
        Snap();
    }

    /// <summary>
    /// Sets targets and smoothed values together without moving the camera; the next PlaceCamera
    /// starts from them, so the change of mode is not eased.
    /// </summary>
    public override void OnModeEnter()
    {
        owner.Angle = owner.originLookAtRotation;
        owner.distance = currentDistance = owner.originLookAtDistance;
        currentRotation = RotationOf(owner.Angle);
    }

    protected override void HandleInput()
    {
        if (owner.shakeLock)
            return;
        if (owner.allowRotation && gesture == CameraGesture.Drag)
        {
            if (!ReadDrag(ref holdTime, out Vector2 d))
                return;
            // Only horizontal movement counts; a purely vertical drag is treated as standing
            // still.
            if (MathF.Abs(d.x) <= DragEpsilon)
                return;
            float yaw = owner.Angle.x + Mathf.Clamp(d.x, -1f, 1f) * RotationStep;
            // The yaw wraps instead of stopping: 178 plus a full step of 8 is 186, stored as -174,
            // which is the same direction.
            owner.Angle = NormalizeAngles(new Vector2(yaw, owner.Angle.y));
            lastAngle = owner.Angle;
            owner.rotationSmoothing = 5f;
        }
        ZoomStep();
    }
}
