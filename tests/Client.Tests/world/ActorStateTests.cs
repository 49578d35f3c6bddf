/*
 * Drives FSMWidget and AnimatorWidget on scene objects and checks what their states and animator
 * parameters show afterwards. The state tests build a machine from Probe states that write into
 * one shared log, so the order of callbacks is compared as a list of texts. The animator tests
 * load a small controller from JSON and step frames through AppScope, because speed changes over
 * time while the action is set at once. The log belongs to the test instance, and disposing the
 * scope ends each test.
 */
using Client.App;
using Client.Foundation;
using Client.Tests.App;
using Client.World;
using Engine;

namespace Client.Tests.World;

/// <summary>The actor state machine's transitions and the animator parameters, on the manual clock.</summary>
[Collection("Engine")]
public sealed class ActorStateTests : IDisposable
{
    /// <summary>
    /// Holds the parameters that the animator tests read back. The type text of "action" is
    /// replaced in one test, so its spelling and spacing here must match the search text there.
    /// </summary>
    private const string IntAction = """
        {"parameters": [{"name": "action", "type": "int"}, {"name": "speed", "type": "float"},
                        {"name": "jump", "type": "trigger"}, {"name": "dead", "type": "trigger"}],
         "clips": [{"name": "idle", "length": 1.0, "loop": true}],
         "states": [{"name": "Idle", "clip": "idle"}]}
        """;

    private readonly AppScope _app = new();
    private readonly List<string> _log = [];

    public void Dispose() => _app.Dispose();

    /// <summary>A state that writes what happens to it and refuses the names it is given.</summary>
    private sealed class Probe(string name, List<string> log, params string[] refuses) : FsmStateRecord(name)
    {
        /// <summary>
        /// Entries read like "Idle.enter". Two probes of the same name write the same text, so a
        /// test that replaces a state must tell them apart by other means.
        /// </summary>
        private void Note(string what) => log.Add(Name + "." + what);

        /// <summary>
        /// The current state is asked about its target, so the refusal list belongs to the state
        /// being left: a probe named Idle that refuses Dead blocks only Idle to Dead.
        /// </summary>
        public override bool CanChangeTo(FsmStateRecord target, ArgPackAlt? args) => !refuses.Contains(target.Name);

        public override void OnEnter(ArgPackAlt? args) => Note("enter");

        public override void OnExit() => Note("exit");

        public override void OnPause() => Note("pause");

        public override void OnResume() => Note("resume");

        public override void OnAttackEvent(AnimationEvent animationEvent) => Note("attack");

        public override void OnAttackBackEvent(AnimationEvent animationEvent) => Note("attackBack");

        public override void OnUpEvent(AnimationEvent animationEvent) => Note("up");

        public override void OnResetEvent(AnimationEvent animationEvent) => Note("reset");

        public override void Release() => Note("release");

        /// <summary>
        /// The empty overrides from here on leave no entry, so the log comparisons say nothing
        /// about these callbacks.
        /// </summary>
        public override void OnJumpEnd() { }

        public override void OnJumpStart() { }

        public override void OnMoveEnd(bool arrived) { }

        public override void OnMoveStop() { }

        public override void OnFrameEvent(AnimationEvent animationEvent) { }

        public override void OnMoved() { }

        public override void OnMoveStart() { }
    }

    /// <summary>
    /// States are added but none is entered: the machine has no current state until a test calls
    /// ChangeState. Called without states it gives an empty machine, which the copy test fills.
    /// </summary>
    private FSMWidget Machine(params FsmStateRecord[] states)
    {
        var fsm = new SceneObject("actor").AddComponent<FSMWidget>();
        // Set before the states are added; a test later reads 42 back from a state.
        fsm.OwnerID = 42;
        foreach (FsmStateRecord s in states)
            fsm.AddState(s);
        return fsm;
    }

    [Fact]
    public void ChangesEnterLeaveRefuseAndReEnter()
    {
        var idle = new Probe("Idle", _log, "Dead");
        var run = new Probe("Run", _log);
        FSMWidget fsm = Machine(idle, run, new Probe("Dead", _log));

        // The array is evaluated from left to right, so each call starts where the last one ended:
        // Fly is unknown, Idle is entered from nothing, Idle refuses Dead, then Run is entered,
        // and entered again from itself.
        Assert.Equal(
            [StateChangeResult.Invalid, StateChangeResult.Success, StateChangeResult.Fail, StateChangeResult.Success, StateChangeResult.Success],
            new[] { fsm.ChangeState("Fly"), fsm.ChangeState("Idle"), fsm.ChangeState("Dead"), fsm.ChangeState("Run"), fsm.ChangeState("Run") });
        // A change from Run to Run calls enter a second time with no exit between. The invalid and
        // refused requests leave no trace.
        Assert.Equal(["Idle.enter", "Idle.exit", "Run.enter", "Run.enter"], _log);
        Assert.Same(run, fsm.CurrentState);
        Assert.Equal("Run", fsm.CurrentStateFlag);
        Assert.Equal(42, run.OwnerId);
        // A state asks the machine itself through the handler it was given.
        Assert.Equal(StateChangeResult.Success, run.ChangeHandler!("Idle", null));
        Assert.Same(idle, fsm.CurrentState);
    }

    [Fact]
    public void WhilePausedEveryChangeAnswersPauseAndOnlyTheLastIsAppliedOnResume()
    {
        FSMWidget fsm = Machine(new Probe("Idle", _log, "Dead"), new Probe("Run", _log), new Probe("Dead", _log));
        fsm.ChangeState("Idle");
        fsm.Pause();

        // Idle would refuse Dead, yet the answer is Pause: the refusal is not consulted while
        // paused. Run then takes the place of Dead as the waiting request.
        Assert.Equal(StateChangeResult.Pause, fsm.ChangeState("Dead"));
        Assert.Equal(StateChangeResult.Pause, fsm.ChangeState("Run"));
        // An unknown name is still Invalid during a pause and does not displace the waiting Run,
        // which is the state entered on resume.
        Assert.Equal(StateChangeResult.Invalid, fsm.ChangeState("Fly"));
        fsm.Resume();
        // The second pause and resume show that the waiting request was used up: Run is paused and
        // resumed but not entered again.
        fsm.Pause();
        fsm.Resume();

        Assert.Equal(["Idle.enter", "Idle.pause", "Idle.resume", "Idle.exit", "Run.enter", "Run.pause", "Run.resume"], _log);
    }

    [Fact]
    public void AStateReplacingTheCurrentOneBecomesCurrent()
    {
        // Only the first Idle refuses Run, so the later success proves that the replacement is the
        // one being asked.
        var first = new Probe("Idle", _log, "Run");
        FSMWidget fsm = Machine(first, new Probe("Run", _log));
        fsm.ChangeState("Idle");

        var second = new Probe("Idle", _log);
        fsm.AddState(second);

        Assert.Same(second, fsm.CurrentState);
        Assert.Equal(StateChangeResult.Success, fsm.ChangeState("Run"));
        // Replacing releases the old state without an exit, and the new one takes over without an
        // enter. The exit then comes from the second probe when the machine leaves for Run.
        Assert.Equal(["Idle.enter", "Idle.release", "Idle.exit", "Run.enter"], _log);
    }

    /// <summary>
    /// The attack event passes only in the Attack row and the attack-back event only in the
    /// SkillAttack row, while Run gets neither. Up and reset do reach Run.
    /// </summary>
    [Theory]
    [InlineData("Run", "enterAttackEvent", "")]
    [InlineData("Attack", "enterAttackEvent", "attack")]
    [InlineData("SkillAttack", "onEnterAttackBackEvent", "attackBack")]
    [InlineData("Run", "onEnterAttackBackEvent", "")]
    [InlineData("Run", "enterUpEvent", "up")]
    [InlineData("Run", "resetEvent", "reset")]
    public void AnimationEventsReachTheCurrentStateByName(string state, string function, string expected)
    {
        FSMWidget fsm = Machine(new Probe(state, _log));
        // Sent while no state is current. Clearing the log below drops whatever came before, the
        // enter entry included, so just the second message is compared.
        fsm.sceneObject.SendMessage(function, new AnimationEvent());
        fsm.ChangeState(state);
        _log.Clear();

        fsm.sceneObject.SendMessage(function, new AnimationEvent());

        Assert.Equal(expected.Length == 0 ? [] : [state + "." + expected], _log);
    }

    /// <summary>
    /// Copying hands over the same state objects, not new ones, so their handler and owner id
    /// change to those of the receiving machine.
    /// </summary>
    [Fact]
    public void ACopyTakesTheStatesAndTheirRequestsComeToIt()
    {
        var idle = new Probe("Idle", _log);
        FSMWidget a = Machine(idle, new Probe("Run", _log));
        a.ChangeState("Idle");
        FSMWidget b = Machine();
        b.OwnerID = 7;

        b.Copy(a);
        // The handler is read after the copy, so the request moves b to Run while a stays at Idle.
        idle.ChangeHandler!("Run", null);

        Assert.Equal("Run", b.CurrentStateFlag);
        Assert.Equal("Idle", a.CurrentStateFlag);
        Assert.Equal(7, idle.OwnerId);

        // Destroying the copy's object releases the states it took over, even though they were
        // first added to the other machine.
        EngineObject.DestroyImmediate(b.sceneObject);
        Assert.Contains("Run.release", _log);
    }

    /// <summary>
    /// The Animator gets its controller before AnimatorWidget is added, so the widget finds a ready
    /// animator on the object instead of having to add one.
    /// </summary>
    private AnimatorWidget Animated(string controller)
    {
        var go = new SceneObject("actor");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = RuntimeAnimatorController.Load("actor", controller);
        return go.AddComponent<AnimatorWidget>();
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    public void TheFixedActionsFollowTheControllersActionType(string type)
    {
        AnimatorWidget w = Animated(IntAction.Replace("\"action\", \"type\": \"int\"", "\"action\", \"type\": \"" + type + "\""));
        Animator a = w.Animator!;
        // Reads the parameter through the getter that fits its type, so one list of expected
        // numbers serves both rows.
        float Action() => type == "int" ? a.GetInteger("action") : a.GetFloat("action");

        // Zero asks for the default sit action, 2030; another number such as 5 is passed on as it
        // is.
        w.ToSit(0);
        Assert.Equal(2030, Action());
        w.ToSit(5);
        Assert.Equal(5, Action());
        w.PlayRevive();
        Assert.Equal(4020, Action());
        w.ForceToStand();
        Assert.Equal(8080, Action());
        w.PlayDead();
        Assert.Equal(0, Action());
    }

    [Fact]
    public void RunningDampsSpeedEachFrameAndNothingMovesWhilePaused()
    {
        AnimatorWidget w = Animated(IntAction);
        Animator a = w.Animator!;
        w.Pause();
        // A request made during the pause leaves both parameters at zero, and the paused animator
        // is disabled. The test asks again after resuming.
        w.PlayRunning();
        _app.Frames(5, 0.05);
        Assert.Equal((0, 0f), (a.GetInteger("action"), a.GetFloat("speed")));
        Assert.False(a.enabled);

        w.Resume();
        w.PlayRunning();
        // The action is there before a frame has passed; only speed needs time.
        Assert.Equal(8080, a.GetInteger("action"));
        _app.Frames(1, 0.05);
        float early = a.GetFloat("speed");
        _app.Frames(20, 0.05);
        // One frame of 0.05 s must leave speed on its way, neither still at 0 nor already at 1.
        // Twenty more frames, one second, bring it close to 1.
        Assert.InRange(early, 0.05f, 0.9f);
        Assert.InRange(a.GetFloat("speed"), 0.95f, 1.01f);

        w.PlayIdle();
        _app.Frames(30, 0.05);
        Assert.Equal(0, a.GetInteger("action"));
        Assert.InRange(a.GetFloat("speed"), -0.01f, 0.05f);

        // A direct setting ends the damping.
        w.PlayAnimation("speed", 0.5f);
        _app.Frames(5, 0.05);
        // Compared exactly: if the damping towards 0 from PlayIdle were still running, five frames
        // would have moved it off 0.5.
        Assert.Equal(0.5f, a.GetFloat("speed"));
    }

    /// <summary>
    /// The added animator has no controller, so the jump and the dispose must get through without
    /// one.
    /// </summary>
    [Fact]
    public void AnAnimatorIsAddedWhenTheObjectHasNone()
    {
        var w = new SceneObject("bare").AddComponent<AnimatorWidget>();
        Assert.NotNull(w.Animator);
        Assert.False(w.Animator!.logWarnings);
        w.PlayJump();
        w.Dispose();
    }
}
