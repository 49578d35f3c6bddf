using Engine;
using Tween;

namespace Client.World;

/// <summary>The kinds of projectile flight.</summary>
public enum BulletMoveType
{
    None = 0,
    Line = 1,
    Track = 2,
    Parabola = 3,
}

/// <summary>
/// A projectile: flies straight to a point (Line), homes on a target (Track) or follows a jump arc (Parabola), with a
/// countdown of the expected flight time beside the tween. A speed of 0 or less is refused. A tracked table entity is
/// looked up in the registry each frame; when it has gone the flight ends there, reported as not arrived.
/// </summary>
public class BulletMoveWidget : Behaviour, IMoveWidget
{
    private bool m_finished;
    private long m_targetId;
    private Vector3 m_goal;
    private IMoveTarget? m_target;
    private Vector3 m_lastTargetPos;
    private IMoveAgent? m_agent;
    private float m_speed;
    private bool m_faceGoal;
    private Tweener? m_tween;
    private Sequence? m_jump;
    private float m_remainTime;
    private BulletMoveType m_moveType;

    public Vector3 Goal => m_goal;

    public BulletMoveType MoveType => m_moveType;

    public float Speed => m_speed;

    public float RemainTime => m_remainTime;

    protected IMoveTarget? Target => m_target;

    public void SetAgent(IMoveAgent? agent) => m_agent = agent;

    public void SetSpeed(float speed) => m_speed = speed;

    public void MoveTo(Vector3 point, float speed, bool faceMove, bool smoothTurn)
    {
        if (!MoveSpeed.Usable(speed, "BulletMoveWidget"))
            return;
        m_finished = false;
        m_goal = point;
        m_speed = speed;
        m_moveType = BulletMoveType.Line;
        m_faceGoal = faceMove;
        m_remainTime = Vector3.Distance(transform.position, point) / speed;
        Fly(m_remainTime, () => End(true));
        m_agent?.OnMoveStart();
    }

    public void MoveTo(Transform target, float speed, bool faceMove, bool smoothTurn)
    {
    }

    public virtual void MoveTo(IMoveTarget target, float speed, bool faceMove) => StartTrack(target, speed, faceMove, 0.2f);

    /// <summary>Starts a Track flight aiming <paramref name="shortBy"/> before the target on the projectile's side.</summary>
    protected void StartTrack(IMoveTarget target, float speed, bool faceMove, float shortBy)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!MoveSpeed.Usable(speed, "BulletMoveWidget"))
            return;
        m_finished = false;
        m_moveType = BulletMoveType.Track;
        m_target = target;
        m_targetId = target is ChessEntity entity ? entity.ID : 0;
        m_lastTargetPos = target.Position;
        Vector3 dir = GameMath.PlaneDirection(transform.position, target.Position);
        m_goal = target.Position + Vector3.up * target.AimHeight - dir * shortBy;
        m_speed = speed;
        m_faceGoal = faceMove;
        m_remainTime = Vector3.Distance(transform.position, m_goal) / speed;
        Fly(m_remainTime, () => End(true));
    }

    public void JumpTo(Vector3 point, float height, float speed, bool faceMove, float speedScale)
    {
        if (!MoveSpeed.Usable(speed, "BulletMoveWidget"))
            return;
        m_goal = point;
        m_faceGoal = faceMove;
        m_moveType = BulletMoveType.Parabola;
        m_speed = speed;
        m_jump?.Kill();
        m_jump = transform.DOJump(point, height, 1, Vector3.Distance(transform.position, point) / speed);
        m_jump.OnComplete(() =>
        {
            m_jump = null;
            EngineLog.Log("OnComplete");
            // Cleared before the report, so that a jump the agent starts from it keeps its kind.
            m_moveType = BulletMoveType.None;
            m_agent?.OnJumpEnd();
        });
        m_agent?.OnJumpStart();
    }

    public void Jump(float height, float duration) => throw new NotSupportedException("Unuse Function");

    /// <summary>Stops the flight where it is, a jump arc included; no callback.</summary>
    public void StopMove()
    {
        m_tween?.Kill();
        m_tween = null;
        m_jump?.Kill();
        m_jump = null;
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

    private void Update() => onUpdate();

    protected virtual void onUpdate()
    {
        if (!Countdown())
            return;
        if (m_moveType != BulletMoveType.Track || m_target == null)
            return;
        if (!TargetStays())
            return;
        Vector3 position = m_target.Position;
        if ((position - m_lastTargetPos).sqrMagnitude < 1e-10f)
            return;
        m_lastTargetPos = position;
        Vector3 dir = GameMath.PlaneDirection(transform.position, position);
        ReAim(position + Vector3.up * m_target.AimHeight + dir * m_target.AimOffset);
    }

    /// <summary>Runs the countdown and the facing; false when the step ends here.</summary>
    protected bool Countdown()
    {
        if (m_finished || m_moveType == BulletMoveType.None)
            return false;
        m_remainTime -= Time.deltaTime;
        if (m_remainTime < 0f)
        {
            m_finished = true;
            CompleteTween();
            return false;
        }
        if (m_faceGoal)
            transform.LookAt(m_goal);
        return true;
    }

    /// <summary>
    /// Whether the tracked table entity is still in the registry; a target that is not a table entity is not looked
    /// up. A lost one ends the flight where it is, reported as not arrived.
    /// </summary>
    protected bool TargetStays()
    {
        if (m_target is not ChessEntity || ChessEntitySpawnQueue.Registry.GetEntity(m_targetId) != null)
            return true;
        m_remainTime = 0f;
        m_finished = true;
        m_tween?.Kill();
        m_tween = null;
        End(false);
        return false;
    }

    /// <summary>Heads for the new goal from where the projectile is, timed by the distance to that goal.</summary>
    protected void ReAim(Vector3 goal)
    {
        m_goal = goal;
        m_remainTime = Vector3.Distance(transform.position, goal) / m_speed;
        if (m_tween is { IsActive: true })
        {
            m_tween.ChangeEndValue(goal, m_remainTime, true);
            m_tween.Restart();
        }
    }

    protected void Accelerate(float by) => m_speed += by;

    private void Fly(float seconds, Action done)
    {
        m_tween?.Kill();
        Tweener tween = transform.DOMove(m_goal, seconds).SetEase(Ease.Linear);
        uint run = tween.Generation;
        tween.OnComplete(() =>
        {
            if (ReferenceEquals(m_tween, tween) && tween.Generation == run)
                m_tween = null;
            done();
        });
        m_tween = tween;
    }

    private void CompleteTween()
    {
        Tweener? tween = m_tween;
        m_tween = null;
        if (tween is not { IsActive: true })
            return;
        // The completion may start a new flight on a recycled tween object: only this run is killed.
        uint run = tween.Generation;
        tween.Complete();
        if (tween.IsActive && tween.Generation == run)
            tween.Kill();
    }

    private void End(bool arrived)
    {
        m_moveType = BulletMoveType.None;
        m_agent?.OnMoveEnd(arrived);
    }

}

/// <summary>A projectile for collected items: homes on its target, re-aims every frame and speeds up as it flies.</summary>
public class PickUpMoveWidget : BulletMoveWidget
{
    private const float Acceleration = 6f;

    public override void MoveTo(IMoveTarget target, float speed, bool faceMove) => StartTrack(target, speed, faceMove, 0f);

    protected override void onUpdate()
    {
        if (!Countdown() || Target is not { } target || !TargetStays())
            return;
        Accelerate(Time.deltaTime * Acceleration);
        ReAim(target.Position + Vector3.up * target.AimHeight);
    }
}
