/*
 * Moves an object to a point, or makes it jump, through one tween sequence at a time, and reports
 * start and end to an optional agent. MoveTo, JumpTo and Jump build a tween and hand it to Run,
 * which kills the sequence before it and calls the agent back on completion. Update turns the
 * object towards the goal on its own, independently of the sequence.
 */
using Engine;
using Tween;

namespace Client.World;

/// <summary>Moves or jumps its object to a point with a tween sequence, optionally looking at the goal every frame.</summary>
public class SimpleMoveWidget : Behaviour, IMoveWidget
{
    private Vector3 m_goal;
    private IMoveAgent? m_agent;
    private bool m_faceGoal;
    private Sequence? m_sequence;
    private float m_speed;

    public Vector3 Goal => m_goal;

    public void SetAgent(IMoveAgent? agent) => m_agent = agent;

    public void SetSpeed(float speed) => m_speed = speed;

    public void MoveTo(Vector3 point, float speed, bool faceMove, bool smoothTurn)
    {
        // An unusable speed is refused before any state changes, so a running move goes on and the
        // agent hears nothing.
        if (!MoveSpeed.Usable(speed, "SimpleMoveWidget"))
            return;
        m_goal = point;
        m_faceGoal = faceMove;
        m_speed = speed;
        // The duration is distance over speed: 10 units at speed 5 take 2 seconds. The agent is
        // looked up on completion, so one set during the move gets the end call.
        Run(transform.DOMove(point, Vector3.Distance(transform.position, point) / speed), () => m_agent?.OnMoveEnd(true));
        m_agent?.OnMoveStart();
    }

    /// <summary>
    /// Reads the target's position once; the goal does not follow it afterwards.
    /// </summary>
    public void MoveTo(Transform target, float speed, bool faceMove, bool smoothTurn) => MoveTo(target.position, speed, faceMove, smoothTurn);

    public void MoveTo(IMoveTarget target, float speed, bool faceMove) =>
        throw new NotImplementedException("SimpleMoveWidget does not follow a move target");

    public void JumpTo(Vector3 point, float height, float speed, bool faceMove, float speedScale)
    {
        if (!MoveSpeed.Usable(speed, "SimpleMoveWidget"))
            return;
        m_goal = point;
        m_faceGoal = faceMove;
        m_speed = speed;
        Run(transform.DOJump(point, height, 1, Vector3.Distance(transform.position, point) / speed), () => m_agent?.OnJumpEnd());
        m_agent?.OnJumpStart();
    }

    /// <summary>
    /// Jumps on the spot and leaves the goal and the facing flag as they were. A negative duration
    /// counts as 0.
    /// </summary>
    public void Jump(float height, float duration)
    {
        Run(transform.DOJump(transform.position, height, 1, MathF.Max(duration, 0f)), () => m_agent?.OnJumpEnd());
        m_agent?.OnJumpStart();
    }

    public void StopMove()
    {
        m_sequence?.Kill();
        m_sequence = null;
    }

    public void RotateTo(float angle, float turnSpeed)
    {
    }

    public void RotateToImme(float angle)
    {
    }

    public void RotateToImme(Vector3 direction)
    {
    }

    public void StopRotate()
    {
    }

    private void Update()
    {
        // The flag outlives the move: the object keeps facing the last goal until a MoveTo or
        // JumpTo passes false.
        if (m_faceGoal)
            transform.LookAt(m_goal);
    }

    private void Run(TweenHandle tween, Action done)
    {
        m_sequence?.Kill();
        Sequence sequence = Tweens.Sequence().Append(tween);
        sequence.OnComplete(() =>
        {
            // The field is cleared before the callback, because the agent may start a new move
            // from it and that move's sequence must stay in the field.
            if (ReferenceEquals(m_sequence, sequence))
                m_sequence = null;
            done();
        });
        m_sequence = sequence;
    }

}
