using Client.App;
using Client.Foundation;
using Client.World;
using Engine;

namespace RylTeenPatti.Tests;

/// <summary>
/// A figure for the world's window tests and benchmarks: the character controller and the mover walk it round a loop
/// of waypoints (jumping on the legs marked so), and its state machine (Idle, Run, Jump) sets the animator's integer
/// "action" as it goes. The next leg starts from the mover's own end reports, once the figure has arrived and is down.
/// </summary>
internal sealed class PatrolFigure : Behaviour, IMoveAgent
{
    public const int IdleAction = 0;
    public const int WalkAction = 1;

    private Vector3[] m_route = [];
    private bool[] m_jumps = [];
    private int m_leg;
    private bool m_walking;
    private bool m_airborne;
    private float m_speed;
    private float m_jumpHeight;

    public MoveWidget Mover { get; private set; } = null!;

    public FSMWidget Machine { get; private set; } = null!;

    public AnimatorWidget Animation { get; private set; } = null!;

    public SceneObject? Model { get; private set; }

    /// <summary>Legs walked (or jumped) to their end.</summary>
    public int Legs { get; private set; }

    /// <summary>Jumps that landed.</summary>
    public int Landings { get; private set; }

    public Vector3 Position => transform.position;

    /// <summary>
    /// A figure standing at the point, its controller 1.6 high; the model (when given) is its child and carries the
    /// animator with the controller.
    /// </summary>
    public static PatrolFigure Create(string name, Vector3 at, SceneObject? model, RuntimeAnimatorController? controller)
    {
        var root = new SceneObject(name) { tag = "MainPlayer" };
        root.transform.position = at;
        var body = root.AddComponent<CharacterController>();
        body.radius = 0.25f;
        body.height = 1.6f;
        body.center = new Vector3(0f, 0.8f, 0f);
        PatrolFigure figure = root.AddComponent<PatrolFigure>();
        figure.Model = model;
        if (model != null)
            model.transform.SetParent(root.transform, false);
        figure.Mover = root.AddComponent<MoveWidget>();
        figure.Mover.SetAgent(figure);
        figure.Animation = (model ?? root).AddComponent<AnimatorWidget>();
        if (controller != null)
            figure.Animation.Animator!.runtimeAnimatorController = controller;
        figure.Machine = root.AddComponent<FSMWidget>();
        figure.Machine.AddState(new FigureState(nameof(ActorStateName.Idle), figure, IdleAction));
        figure.Machine.AddState(new FigureState(nameof(ActorStateName.Run), figure, WalkAction));
        figure.Machine.AddState(new FigureState(nameof(ActorStateName.Jump), figure, WalkAction));
        figure.Machine.ChangeState(nameof(ActorStateName.Idle));
        return figure;
    }

    /// <summary>Walks the loop from its first point on, at the speed, jumping to the height on the marked legs.</summary>
    public void Patrol(Vector3[] route, bool[] jumps, float speed, float jumpHeight)
    {
        m_route = route;
        m_jumps = jumps;
        m_speed = speed;
        m_jumpHeight = jumpHeight;
        m_leg = 0;
        NextLeg();
    }

    /// <summary>Stops where it is and stands.</summary>
    public void Halt()
    {
        m_route = [];
        Mover.StopMove();
        Machine.ChangeState(nameof(ActorStateName.Idle));
    }

    private void NextLeg()
    {
        if (m_route.Length == 0)
            return;
        Vector3 point = m_route[m_leg];
        if (m_jumps[m_leg])
        {
            Machine.ChangeState(nameof(ActorStateName.Jump));
            Mover.JumpTo(point, m_jumpHeight, m_speed, true, 1f);
        }
        else
        {
            Machine.ChangeState(nameof(ActorStateName.Run));
            Mover.MoveTo(point, m_speed, true, false);
        }
    }

    private void Arrive()
    {
        if (m_walking || m_airborne || m_route.Length == 0)
            return;
        Legs++;
        m_leg = (m_leg + 1) % m_route.Length;
        NextLeg();
    }

    private void Play(int action) => Animation.PlayAnimation(nameof(AnimatorParam.action), action);

    public void OnJumpEnd()
    {
        m_airborne = false;
        Landings++;
        Arrive();
    }

    public void OnJumpStart() => m_airborne = true;

    public void OnMoveStop() => m_walking = false;

    public void OnMoved()
    {
    }

    public void OnMoveEnd(bool arrived)
    {
        m_walking = false;
        if (arrived)
            Arrive();
    }

    public void OnMoveStart() => m_walking = true;

    public void PlaceAt(Vector3 position) => transform.position = position;

    /// <summary>A state that sets the animator's action when it is entered and ignores everything else.</summary>
    private sealed class FigureState(string name, PatrolFigure figure, int action) : FsmStateRecord(name)
    {
        public override void OnEnter(ArgPackAlt? args) => figure.Play(action);

        public override void OnAttackEvent(AnimationEvent animationEvent)
        {
        }

        public override void OnPause()
        {
        }

        public override void OnExit()
        {
        }

        public override void OnUpEvent(AnimationEvent animationEvent)
        {
        }

        public override void OnJumpEnd()
        {
        }

        public override void OnJumpStart()
        {
        }

        public override void OnAttackBackEvent(AnimationEvent animationEvent)
        {
        }

        public override void OnMoveEnd(bool arrived)
        {
        }

        public override void OnMoveStop()
        {
        }

        public override void OnFrameEvent(AnimationEvent animationEvent)
        {
        }

        public override void OnMoved()
        {
        }

        public override void OnResume()
        {
        }

        public override void OnMoveStart()
        {
        }

        public override void OnResetEvent(AnimationEvent animationEvent)
        {
        }
    }
}
