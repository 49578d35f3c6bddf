/*
 * Drives an Animator through a small JSON controller and checks how its states, transitions,
 * parameters, speed and clip events respond to time. xUnit builds a new instance for each test, so
 * the constructor gives each one a fresh object with an Animator and a Receiver. A test sets
 * parameters or asks for a state, moves time with Frame, Frames or Animator.Update, then reads
 * Current, CurrentName or the calls the Receiver recorded. State changes wait for the next step,
 * even one of zero seconds, so a step has to come between a request and its assertion.
 */
namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// RuntimeAnimatorControllerTests loads this text too, so its order, counts and times are
    /// expectations of both classes. Idle is the default state because it is listed first and no
    /// defaultState is given. Run plays a 0.5 s clip at speed 2, so one pass takes 0.25 s. The
    /// transition to Run blends over 0.2, while those without a duration switch at once.
    /// </summary>
    internal const string Actor = """
        {
          "parameters": [
            {"name": "action", "type": "int"}, {"name": "speed", "type": "float"},
            {"name": "jump", "type": "trigger"}, {"name": "dead", "type": "trigger"}, {"name": "grounded", "type": "bool", "default": true}
          ],
          "clips": [
            {"name": "idle", "length": 1.0, "loop": true, "events": [{"time": 0.5, "function": "resetEvent"}]},
            {"name": "run", "length": 0.5, "loop": true},
            {"name": "jump", "length": 0.8, "events": [
              {"time": 0.0, "function": "onStart"},
              {"time": 0.4, "function": "enterUpEvent", "int": 7},
              {"time": 0.8, "function": "onLand", "string": "ground"}]},
            {"name": "dead", "length": 1.0}
          ],
          "states": [
            {"name": "Idle", "clip": "idle", "transitions": [
              {"to": "Run", "conditions": [{"parameter": "speed", "mode": "greater", "threshold": 0.1}], "duration": 0.2},
              {"to": "Jump", "conditions": [{"parameter": "jump", "mode": "if"}]},
              {"to": "Sit", "conditions": [{"parameter": "action", "mode": "equals", "threshold": 2030}]}]},
            {"name": "Run", "clip": "run", "speed": 2, "transitions": [
              {"to": "Idle", "conditions": [{"parameter": "speed", "mode": "less", "threshold": 0.1}]}]},
            {"name": "Jump", "clip": "jump", "tag": "air", "transitions": [{"to": "Idle", "exitTime": 1.0}]},
            {"name": "Dead", "clip": "dead"},
            {"name": "Sit"}
          ],
          "anyState": [{"to": "Dead", "conditions": [{"parameter": "dead", "mode": "if"}]}]
        }
        """;

    /// <summary>
    /// Clip events reach these methods by the function names in the Actor text, so renaming one
    /// breaks the link. The signatures cover four ways to take an event: the whole AnimationEvent,
    /// no argument, its int or its string. onLand is reached although it is private.
    /// </summary>
    internal sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        public void resetEvent(AnimationEvent e) => Calls.Add($"reset@{e.time}");

        public void onStart() => Calls.Add("start");

        public void enterUpEvent(int value) => Calls.Add($"up {value}");

        private void onLand(string where) => Calls.Add($"land {where}");
    }

    readonly Animator _animator;
    readonly Receiver _receiver;

    public AnimatorTests()
    {
        var obj = new SceneObject("actor");
        _animator = obj.AddComponent<Animator>();
        _receiver = obj.AddComponent<Receiver>();
        _animator.runtimeAnimatorController = RuntimeAnimatorController.Load("actor", Actor);
    }

    AnimatorStateInfo Current => _animator.GetCurrentAnimatorStateInfo(0);

    /// <summary>
    /// State info is matched by name through IsName, so the known names are tried in turn; a state
    /// outside the list gives "?".
    /// </summary>
    string CurrentName => new[] { "Idle", "Run", "Jump", "Dead", "Sit" }.FirstOrDefault(Current.IsName) ?? "?";

    [Fact]
    public void TheDefaultStatePlaysWithItsHashesAndANormalizedTimeThatCountsPasses()
    {
        // Ten frames of 0.25 s make 2.5 s of a 1 s looping clip, so the normalized time is 2.5:
        // two whole passes and half of the third. The event at 0.5 is raised at 0.5, 1.5 and 2.5
        // s, the last exactly at the end of a step, and reports its time within the clip.
        Frames(10, 0.25);

        Assert.Equal(Animator.StringToHash("Idle"), Current.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), Current.fullPathHash);
        Assert.True(Current.IsName("Idle") && Current.IsName("Base Layer.Idle") && Current.loop);
        Assert.Equal(2.5f, Current.normalizedTime, 4);
        Assert.Equal(1f, Current.length);
        Assert.Equal(["reset@0.5", "reset@0.5", "reset@0.5"], _receiver.Calls);
    }

    [Fact]
    public void ParametersKeepTheirValuesByNameAndByHash()
    {
        Assert.True(_animator.GetBool("grounded"));
        // Writing by name and reading by hash, and the other way round, shows that both keys lead
        // to the same value.
        _animator.SetInteger("action", 8080);
        _animator.SetFloat(Animator.StringToHash("speed"), 0.05f);
        _animator.SetBool("grounded", false);

        Assert.Equal(8080, _animator.GetInteger(Animator.StringToHash("action")));
        Assert.Equal(0.05f, _animator.GetFloat("speed"));
        Assert.False(_animator.GetBool("grounded"));
        Assert.Equal(5, _animator.parameterCount);
        Assert.Empty(Logged);
    }

    [Theory]
    [InlineData("missing", true)]
    [InlineData("action", true)]
    [InlineData("missing", false)]
    public void AMissingOrMistypedParameterIsWarnedAboutUnlessWarningsAreOff(string name, bool warnings)
    {
        _animator.logWarnings = warnings;

        // "action" exists but is an int, so a float write to it is refused just like one to a
        // missing name: the float reads back as 0 and the int stays 0.
        _animator.SetFloat(name, 3f);

        Assert.Equal(0f, _animator.GetFloat(name));
        Assert.Equal(0, _animator.GetInteger("action"));
        Assert.Equal(warnings, Logged.Any(l => l.Type == LogType.Warning));
    }

    [Fact]
    public void ATriggerTakesItsTransitionOnceAndTheExitTimeBringsTheStateBack()
    {
        _animator.SetTrigger("jump");
        // The frame that switches leaves Jump at time 0. Three frames of 0.25 s then bring it to
        // 0.75 s, short of the 0.8 s clip, and the next 0.1 s passes the exit time of 1.0, a full
        // pass.
        Frame(0.1);
        Assert.Equal("Jump", CurrentName);
        Assert.True(Current.IsTag("air"));

        Frames(3, 0.25);
        Assert.Equal("Jump", CurrentName);
        Frame(0.1);
        Assert.Equal("Idle", CurrentName);
        // Another second in Idle shows that the trigger was used up by its transition; if it were
        // still set, Jump would start again. The landing event at 0.8 s, the clip's very end, is
        // still raised before the state is left.
        Frames(4, 0.25);
        Assert.Equal("Idle", CurrentName);
        Assert.Equal(["start", "up 7", "land ground"], _receiver.Calls.Where(c => !c.StartsWith("reset")));
    }

    [Fact]
    public void AFloatConditionBlendsIntoTheNextStateOverTheTransitionsDuration()
    {
        _animator.SetFloat("speed", 1f);
        Frame(0.1);

        // During a blend the state being left stays the current one, and the target is read as the
        // next state.
        Assert.True(_animator.IsInTransition(0));
        Assert.Equal("Idle", CurrentName);
        Assert.True(_animator.GetNextAnimatorStateInfo(0).IsName("Run"));

        Frame(0.25);
        Assert.False(_animator.IsInTransition(0));
        Assert.Equal("Run", CurrentName);
        Assert.Equal(2f, Current.speed);
        // The 0.25 s frame outlasts the 0.2 blend, and Run has advanced by that frame alone. It is
        // 0.25 s times the state's speed 2, divided by the 0.5 s length (the second factor 2),
        // which gives 1.0.
        Assert.Equal(0.25 * 2 * 2, Current.normalizedTime, 4);

        _animator.SetFloat("speed", 0f);
        Frame(0.1);
        Assert.Equal("Idle", CurrentName);
    }

    [Fact]
    public void AnIntegerActionAndAnAnyStateTriggerLeadToTheirStates()
    {
        _animator.SetInteger("action", 2030);
        Frame(0.1);
        Assert.Equal("Sit", CurrentName);

        _animator.SetTrigger("dead");
        Frame(0.1);
        Assert.Equal("Dead", CurrentName);
        // A second frame tells a used trigger from one that keeps restarting Dead: the time
        // reaches 0.1 because the first frame only entered the state.
        Frame(0.1);
        Assert.Equal("Dead", CurrentName);
        Assert.Equal(0.1f, Current.normalizedTime, 4);
    }

    [Fact]
    public void PlayGoesToAStateAtTheNextUpdateByNameOrHash()
    {
        _animator.Play("Dead");
        Assert.Equal("Idle", CurrentName);
        // A step of zero seconds carries out the waiting Play without moving the clip.
        _animator.Update(0f);
        Assert.Equal("Dead", CurrentName);

        Frames(2, 0.25);
        // Without a start time, playing the state that is already current does not restart it, so
        // it stays at the 0.5 reached by two frames. The explicit time 0 in the next call does
        // restart it.
        _animator.Play("Dead");
        _animator.Update(0f);
        Assert.Equal(0.5f, Current.normalizedTime, 4);

        _animator.Play(Animator.StringToHash("Base Layer.Dead"), 0, 0f);
        _animator.Update(0f);
        Assert.Equal(0f, Current.normalizedTime);

        // Layer -1 leaves the layer open, and the state is found by its hash.
        _animator.Play(Animator.StringToHash("Idle"), -1, 0.25f);
        _animator.Update(0f);
        Assert.Equal("Idle", CurrentName);
        Assert.Equal(0.25f, Current.normalizedTime, 4);
    }

    [Fact]
    public void PlayingAStateTheControllerLacksChangesNothingAndWarns()
    {
        _animator.Play("Fly");
        _animator.Update(0.1f);

        Assert.Equal("Idle", CurrentName);
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message.Contains("could not be found"));
        Assert.False(_animator.HasState(0, Animator.StringToHash("Fly")));
        Assert.True(_animator.HasState(0, Animator.StringToHash("Run")));
    }

    [Fact]
    public void CrossFadeBlendsOverAFractionOfThePlayingStatesLength()
    {
        // The fade length is a fraction of the playing state, so 0.5 of Idle's 1 s is 0.5 s. After
        // 0.25 s it is still running, and after 0.55 s it is over. Dead has been moving since the
        // fade began, hence its time of 0.55.
        _animator.CrossFade("Dead", 0.5f);
        Frame(0.25);
        Assert.True(_animator.IsInTransition(0));

        Frame(0.3);
        Assert.Equal("Dead", CurrentName);
        Assert.Equal(0.55f, Current.normalizedTime, 4);

        _animator.CrossFadeInFixedTime("Idle", 0.2f);
        Frame(0.1);
        Assert.True(_animator.GetNextAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void SpeedAndEnabledGovernFrameTimeButUpdateStillMovesADisabledAnimator()
    {
        _animator.speed = 2f;
        Frame(0.25);
        Assert.Equal(0.5f, Current.normalizedTime, 4);

        _animator.speed = 0f;
        Frame(0.25);
        Assert.Equal(0.5f, Current.normalizedTime, 4);

        _animator.speed = 1f;
        _animator.enabled = false;
        Frame(0.25);
        Assert.Equal(0.5f, Current.normalizedTime, 4);
        // A disabled animator is skipped by the frame loop only; a direct Update still adds its
        // 0.25 s to the 0.5 already played.
        _animator.Update(0.25f);
        Assert.Equal(0.75f, Current.normalizedTime, 4);
    }

    [Fact]
    public void ALongStepRaisesALoopingClipsEventOncePerPass()
    {
        // One step of 3.6 s crosses the event at 0.5, 1.5, 2.5 and 3.5 s, so it must be raised
        // four times and not once per step.
        _animator.Update(3.6f);

        Assert.Equal(4, _receiver.Calls.Count(c => c.StartsWith("reset")));
    }

    [Fact]
    public void AnEventWithoutAReceiverIsAnErrorNamingIt()
    {
        EngineObject.DestroyImmediate(_receiver);

        // Three frames of 0.2 s reach 0.6 s, just past the event at 0.5.
        Frames(3, 0.2);

        Assert.Contains(Errors, e => e.Contains("'resetEvent'") && e.Contains("'idle'") && e.Contains("no receiver"));
    }

    /// <summary>
    /// Changes the animator from inside one of its own events, while Update is still working
    /// through the step.
    /// </summary>
    sealed class Swapper : Behaviour
    {
        public RuntimeAnimatorController? Next;
        public bool DestroyInstead;

        public void resetEvent()
        {
            if (DestroyInstead)
                EngineObject.DestroyImmediate(gameObject);
            else
                GetComponent<Animator>()!.runtimeAnimatorController = Next;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReceiverThatSwapsTheControllerOrDestroysTheObjectEndsTheStep(bool destroy)
    {
        var swapper = _animator.gameObject.AddComponent<Swapper>();
        swapper.DestroyInstead = destroy;
        swapper.Next = RuntimeAnimatorController.Load("other", """{"states": [{"name": "Other"}]}""");
        _animator.SetTrigger("jump");

        // The 0.6 s step crosses Idle's event at 0.5 while the jump trigger is waiting. Once the
        // receiver has acted, the rest of the step must be dropped, including that transition.
        // Other therefore starts at 0 and shows only the 0.1 s of the following frame; having no
        // clip, it counts time as if it were 1 s long.
        _animator.Update(0.6f);
        Frame(0.1);

        Assert.Empty(Errors);
        if (!destroy)
        {
            Assert.True(Current.IsName("Other"));
            Assert.Equal(0.1f, Current.normalizedTime, 4);
        }
    }

    [Fact]
    public void ADampedFloatApproachesItsTargetOverTheDampTime()
    {
        float previous = 0f;
        for (int i = 0; i < 30; i++)
        {
            // Thirty calls of 0.02 s cover 0.6 s, five times the damp time of 0.12. The value may
            // never fall back or overshoot the target, and must end above 0.9.
            _animator.SetFloat("speed", 1f, 0.12f, 0.02f);
            float now = _animator.GetFloat("speed");
            Assert.True(now >= previous && now <= 1f);
            previous = now;
        }

        Assert.True(previous > 0.9f);
    }

    [Fact]
    public void AClonePlaysTheSameControllerFromItsDefaultStateAndSharesTheAudioClip()
    {
        var source = _animator.gameObject.AddComponent<AudioSource>();
        source.clip = Audio.AudioFixtures.Clip(0.5);
        // Moves the source to Sit first, so that a clone copying the running state or parameter
        // values would be told apart from one starting afresh in Idle with action 0.
        _animator.SetInteger("action", 2030);
        Frame(0.1);

        SceneObject clone = EngineObject.Instantiate(_animator.gameObject);
        var copy = clone.GetComponent<Animator>()!;

        Assert.Same(_animator.runtimeAnimatorController, copy.runtimeAnimatorController);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(0, copy.GetInteger("action"));
        Assert.Same(source.clip, clone.GetComponent<AudioSource>()!.clip);
    }

    [Fact]
    public void WithoutAControllerTheAnimatorDoesNothing()
    {
        var bare = new SceneObject("bare").AddComponent<Animator>();
        // With warnings off, requests for a parameter and a state that do not exist leave the log
        // empty.
        bare.logWarnings = false;

        bare.SetTrigger("jump");
        bare.Play("Idle");
        bare.Update(1f);

        Assert.Equal(default, bare.GetCurrentAnimatorStateInfo(0));
        Assert.Equal(0, bare.layerCount);
        Assert.Empty(Logged);
    }
}
