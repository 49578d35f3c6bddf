/*
 * Moves an actor in two stages: MoveTo, Jump and RotateTo record a path, a take-off speed and end
 * time, or a target yaw, and Update consumes that state frame by frame. Within a frame the order
 * is path step, landing check, gravity, one controller move, turn, end report, so the agent hears
 * of a landing before an arrival and of an arrival after the last step. Walking and jumping share
 * the same fields and can overlap, which is how JumpTo works. Without an agent the movement still
 * runs, but nothing is reported and no model turns.
 */
using Engine;

namespace Client.World;

/// <summary>
/// Walks its object along waypoints with the character controller, jumps in parabolas under gravity, puts the actor
/// back on the ground when a jump ends and turns the agent's model toward the movement or a requested yaw. Gravity is
/// added once a frame while walking or jumping (both at once count once); a mover starts stopped, so an actor that
/// never moved reports no end.
/// </summary>
public class MoveWidget : Behaviour, IMoveWidget
{
    /// <summary>The shortest timed jump: a smaller duration would scale gravity without bound.</summary>
    public const float MinJumpSeconds = 0.05f;

    private Transform m_transform = null!;
    private IMoveAgent? m_agent;
    private CharacterController? m_controller;
    private float m_horizontalSpeed;
    /// <summary>
    /// Scales both the gravity added and the distance moved per frame, so a timed jump runs faster
    /// or slower along the same arc; 1 is normal time.
    /// </summary>
    private float m_gravityScale = 1f;
    private float m_verticalSpeed;
    private bool m_faceMove;
    private bool m_rotating;
    private Quaternion m_targetRotation;
    private float m_targetAngle;
    /// <summary>
    /// Time.time at which the jump lands; 0 means no jump is under way.
    /// </summary>
    private float m_parablicEndTime;
    private int m_pathIndex;
    private Vector3[]? m_path;
    /// <summary>
    /// Guards the end report: cleared by MoveTo, set by StopMove or by the report itself, so one
    /// walk ends once.
    /// </summary>
    private bool m_stopped = true;
    private Quaternion m_lookRotation;
    private bool m_smoothTurn;
    private bool m_arrived;
    private float m_stepDistance;
    // The path of a walk to one point, reused so that a walk per leg allocates nothing.
    private readonly Vector3[] m_onePoint = new Vector3[1];

    public bool CheckCollision { get; set; }

    /// <summary>
    /// Horizontal unit vector toward the waypoint, or zero. Update overwrites it while there is a
    /// path; without one the step length is 0, so a value set from outside cannot move the actor.
    /// </summary>
    public Vector3 MoveDirection { get; set; }

    /// <summary>
    /// Refreshed in Update, so just after MoveTo it still holds the earlier value; InvalidPoint
    /// once the walk has ended or been stopped.
    /// </summary>
    public Vector3 Goal { get; private set; } = GameMath.InvalidPoint;

    public bool UseGravity { get; set; } = true;

    public bool CheckGround { get; set; } = true;

    public bool Freeze { get; set; }

    /// <summary>The vertical speed, units per second (positive is up).</summary>
    public float VerticalSpeed => m_verticalSpeed;

    private void Awake()
    {
        m_transform = transform;
        m_controller = sceneObject.GetComponent<CharacterController>();
        CheckCollision = false;
        m_lookRotation = new Quaternion(0f, 0f, 0f, 0f);
    }

    public void SetAgent(IMoveAgent? agent) => m_agent = agent;

    public void SetSpeed(float speed) => m_horizontalSpeed = speed;

    public void MoveTo(Vector3 point, float speed, bool faceMove, bool smoothTurn)
    {
        m_onePoint[0] = point;
        MoveTo(m_onePoint, speed, faceMove, smoothTurn);
    }

    /// <summary>
    /// Keeps the caller's array, so later changes to it alter the walk. It needs at least one
    /// point, because Update reads the first without checking the length.
    /// </summary>
    public void MoveTo(Vector3[] path, float speed, bool faceMove, bool smoothTurn)
    {
        m_path = path;
        m_smoothTurn = smoothTurn;
        m_pathIndex = 0;
        m_horizontalSpeed = speed;
        m_faceMove = faceMove;
        m_stopped = false;
        m_agent?.OnMoveStart();
    }

    public void MoveTo(Transform target, float speed, bool faceMove, bool smoothTurn) =>
        MoveTo(target.position, speed, faceMove, smoothTurn);

    public void MoveTo(IMoveTarget target, float speed, bool faceMove) =>
        throw new NotImplementedException("MoveWidget does not follow a move target");

    /// <summary>
    /// A walk and a jump started together: the agent gets OnMoveStart, then OnJumpStart. If no
    /// ground is found, Jump returns early and only the walk remains.
    /// </summary>
    public void JumpTo(Vector3 point, float height, float speed, bool faceMove, float speedScale)
    {
        MoveTo(point, speed * speedScale, faceMove, false);
        Jump(height, 0f);
    }

    /// <summary>
    /// The height counts from the ground, not from the actor: at 2 above ground, a height of 3
    /// rises 1 and then falls 3. A height of 0 means the current height, so there is no rise. A
    /// positive duration replaces the computed flight time.
    /// </summary>
    public void Jump(float height, float duration)
    {
        Vector3 ground = SceneUtil.GetGroundPoint(m_transform.position);
        if ((ground - GameMath.InvalidPoint).sqrMagnitude < 1e-10f)
            return;
        float above = m_transform.position.y - ground.y;
        if (height == 0f)
            height = above;
        float rise = MathF.Max(height - above, 0f);
        float g = GameMath.Gravity;
        m_verticalSpeed = GameMath.JumpSpeed(rise, g);
        float total = GameMath.RiseTime(m_verticalSpeed, g) + GameMath.FallTime(height, g);
        if (duration > 0f)
        {
            duration = MathF.Max(duration, MinJumpSeconds);
            // A natural flight of 1 s asked to last 0.5 s gives 2: vertical movement and gravity
            // both double, which halves the time and keeps the peak.
            m_gravityScale = total / duration;
            m_parablicEndTime = Time.time + duration;
            EngineLog.Log("m_parablicEndTime = " + m_parablicEndTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            m_parablicEndTime = Time.time + total;
        }
        m_agent?.OnJumpStart();
    }

    /// <summary>
    /// Reports OnMoveStop instead of OnMoveEnd: m_stopped is set, so Update sends no end. The agent
    /// is called last, so a walk it starts from the callback is not wiped.
    /// </summary>
    public void StopMove()
    {
        m_smoothTurn = false;
        m_stopped = true;
        MoveDirection = Vector3.zero;
        m_pathIndex = 0;
        m_verticalSpeed = 0f;
        Goal = GameMath.InvalidPoint;
        m_path = null;
        m_horizontalSpeed = 0f;
        m_gravityScale = 1f;
        m_agent?.OnMoveStop();
    }

    public void RotateTo(float angle, float turnSpeed)
    {
        m_targetAngle = angle;
        m_targetRotation = Quaternion.AngleAxis(angle, Vector3.up);
        m_rotating = true;
    }

    public void RotateToImme(float angle)
    {
        if (m_agent?.Model is { } model)
            model.transform.rotation = Quaternion.Euler(0f, angle, 0f);
    }

    public void RotateToImme(Vector3 direction)
    {
        if (direction.sqrMagnitude < 1e-10f)
            return;
        RotateToImme(Quaternion.LookRotation(direction).eulerAngles.y);
    }

    public void StopRotate() => m_rotating = false;

    public bool Move(Vector3 motion, bool flag)
    {
        if (m_controller != null && m_controller.enabled)
            m_controller.Move(motion);
        return true;
    }

    public void SetEnable(bool enable) => enabled = enable;

    private void Update()
    {
        if (Freeze)
            return;
        float dt = Time.deltaTime;
        m_arrived = false;
        m_stepDistance = 0f;
        bool gravity = false;
        if (m_path != null)
        {
            Goal = m_path[m_pathIndex];
            Vector3 position = m_transform.position;
            var d = new Vector3(Goal.x - position.x, 0f, Goal.z - position.z);
            float length = d.magnitude;
            m_stepDistance = length;
            MoveDirection = length > 0.00001f ? d / length : Vector3.zero;
            // The waypoint is within this frame's reach. At speed 5 and 0.02 s the reach is 0.1;
            // from 0.06 away the step stays 0.06, so the actor does not overshoot.
            if (length < m_horizontalSpeed * dt)
            {
                if (m_pathIndex == m_path.Length - 1)
                {
                    // Zero speed is the signal the end check below reads, after the final step has
                    // been made.
                    m_horizontalSpeed = 0f;
                    m_path = null;
                    m_arrived = true;
                }
                else
                {
                    m_pathIndex++;
                }
            }
            else
            {
                m_stepDistance = m_horizontalSpeed * dt;
                gravity = true;
            }
        }
        if (m_parablicEndTime > 0f)
        {
            if (m_parablicEndTime <= Time.time)
            {
                // Cleared before OnJumpEnd, so a jump the agent starts there keeps its own end
                // time and scale.
                m_parablicEndTime = 0f;
                m_gravityScale = 1f;
                gravity = false;
                Vector3 ground = SceneUtil.GetGroundPoint(m_transform.position);
                if (CheckGround && !GameMath.IsInvalid(ground))
                    m_transform.position = ground + Vector3.up * 0.1f;
                m_agent?.OnJumpEnd();
            }
            else
            {
                gravity = true;
            }
        }
        if (gravity && UseGravity)
            m_verticalSpeed += GameMath.Gravity * m_gravityScale * dt;
        if (m_controller != null && m_controller.enabled)
        {
            Vector3 motion = MoveDirection * m_stepDistance + new Vector3(0f, m_verticalSpeed * dt * m_gravityScale, 0f);
            if (motion.sqrMagnitude >= 1e-10f)
            {
                m_controller.Move(motion);
                m_agent?.OnMoved();
            }
        }
        Turn();
        // Also true when SetSpeed(0) is called during a walk; m_arrived is then false and the
        // agent learns that the goal was not reached.
        if (m_horizontalSpeed == 0f && !m_stopped)
        {
            m_faceMove = false;
            m_smoothTurn = false;
            m_stopped = true;
            MoveDirection = Vector3.zero;
            Goal = GameMath.InvalidPoint;
            m_agent?.OnMoveEnd(m_arrived);
        }
    }

    private void Turn()
    {
        if (m_agent?.Model is not { } model)
            return;
        Transform turned = model.transform;
        // Facing the movement wins over a requested yaw, which waits until the walk no longer
        // turns the model. A zero direction is skipped because it has no heading.
        if (m_faceMove && MoveDirection.sqrMagnitude >= 1e-10f)
        {
            m_lookRotation = Quaternion.LookRotation(new Vector3(MoveDirection.x, 0f, MoveDirection.z), Vector3.up);
            turned.rotation = m_smoothTurn ? Quaternion.Slerp(turned.rotation, m_lookRotation, 0.25f) : m_lookRotation;
        }
        else if (m_rotating)
        {
            // Brings the yaw into 0 to 360, so -90 becomes 270.
            float yaw = ((m_transform.eulerAngles.y % 360f) + 360f) % 360f;
            if (MathF.Abs(yaw - m_targetAngle) < 0.1f)
                m_rotating = false;
            // Covers a quarter of the remaining turn per frame: 90 degrees left becomes 67.5, then
            // about 50.6.
            turned.rotation = Quaternion.Slerp(turned.rotation, m_targetRotation, 0.25f);
        }
    }

    /// <summary>The signed angle in degrees from one vector to another about an axis.</summary>
    public static float AngleAroundAxis(Vector3 from, Vector3 to, Vector3 axis)
    {
        float axisSq = axis.sqrMagnitude;
        if (axisSq >= float.Epsilon)
        {
            // Drops the parts along the axis, so only the turn around it is measured.
            from -= axis * (Vector3.Dot(from, axis) / axisSq);
            to -= axis * (Vector3.Dot(to, axis) / axisSq);
        }
        float m = MathF.Sqrt(from.sqrMagnitude * to.sqrMagnitude);
        if (m < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past 1, where Acos gives NaN, hence the clamp.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / m, -1f, 1f)) * 57.29578f;
        // The cross product gives the sign: about up, forward to right is +90 and right to forward
        // is -90.
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }
}
