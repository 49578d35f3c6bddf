/*
 * Plays a sample figure through OrvAnimationSpine and checks which callbacks fire, and in what
 * order, on binding, playing, pausing, disposing, releasing and destruction. The constructor
 * installs the plug-in creator that the facade needs; Hooked then binds a scene object and routes
 * the start, end, dispose and complete callbacks into one list. Tests advance time in 0.25 s
 * frames, or update the animation state by hand, and compare the joined list. The creator is
 * static state, so it is reset after a test.
 */
using Engine;
using OrvUI;
using Skeleton;

namespace Client.Tests.UI;

/// <summary>The skeletal-animation facade, its plug-in and the component beside the skeleton graphic.</summary>
[Collection("Engine")]
public sealed class SkeletonWidgetTests : IDisposable
{
    private readonly UiScope _scope = new();
    /// <summary>
    /// Callback lines in the order they arrive; the tests assert on this order, not only on the
    /// content.
    /// </summary>
    private readonly List<string> _calls = [];

    public SkeletonWidgetTests() => UIPluginFactory.SetCreator(UIPluginCreator.Instance);

    public void Dispose()
    {
        UIPluginFactory.ResetForTests();
        _scope.Dispose();
    }

    /// <summary>
    /// Binds the facade to the object and records four kinds of event. The object needs no
    /// skeleton: the callbacks are then simply never called.
    /// </summary>
    private OrvAnimationSpine Hooked(SceneObject go)
    {
        OrvAnimationSpine spine = OrvAnimationSpine.Create(go);
        spine.AddStartHand(n => _calls.Add("start " + n));
        spine.AddEndHand(n => _calls.Add("end " + n));
        spine.AddDisposeHand(n => _calls.Add("dispose " + n));
        spine.AddCompleteHand(n => _calls.Add("complete " + n));
        return spine;
    }

    private string Calls() => string.Join(", ", _calls);

    [Fact]
    public void AQueuedAnimationFollowsTheLoopAfterItsDelayAndEveryEventReachesItsCallbackOnce()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        OrvAnimationSpine spine = Hooked(figure.sceneObject);
        // Binding again (a second Create, init) must not hook the events twice.
        OrvAnimationSpine.Create(figure.sceneObject);
        spine.init();

        spine.SetAnimation(0, "idle", true);
        spine.AddAnimation(0, "wave", false, 0.5f);
        // Eight frames are 2.0 s, just past 1.7 + 0.2 = 1.9 s, when the fade lets "idle" go.
        // "wave" is then only 0.3 s in, so it has not completed.
        _scope.Frames(8, 0.25);
        // "idle" completes at 1.2 s; "wave" takes over at 1.2 + 0.5 s and "idle" is let go once the 0.2 s fade is over.
        Assert.Equal("start idle, complete idle, end idle, start wave, dispose idle", Calls());
        // One more second puts "wave" at 1.3 s, beyond its 1 s length. It does not loop, so it
        // completes once and stays the current animation.
        _scope.Frames(4, 0.25);
        Assert.EndsWith("dispose idle, complete wave", Calls());
        Assert.Equal("wave", figure.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void PauseFreezesAndProceedRunsAtNormalSpeed()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        OrvAnimationSpine spine = Hooked(figure.sceneObject);
        spine.SetAnimation(0, "wave", false);
        // A speed other than 1 shows that proceed sets normal speed and does not bring back the
        // speed from before the pause.
        figure.AnimationState!.TimeScale = 3f;
        spine.pause();
        // 2.5 s would finish the 1 s "wave" even at normal speed, so a missing "complete" means
        // that time stood still.
        _scope.Frames(10, 0.25);
        Assert.Equal("start wave", Calls());
        spine.proceed();
        Assert.Equal(1f, figure.AnimationState.TimeScale);
        // Three frames reach 0.75 s and the fourth exactly 1.0 s. Had the speed of 3 survived,
        // "wave" would have completed in the second frame.
        _scope.Frames(3, 0.25);
        Assert.Equal("start wave", Calls());
        _scope.Frames(1, 0.25);
        Assert.Equal("start wave, complete wave", Calls());
    }

    [Fact]
    public void DisposeTakesEveryCallbackOffAndASecondDisposeFails()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        OrvAnimationSpine spine = Hooked(figure.sceneObject);
        spine.SetAnimation(0, "idle", true);
        spine.Dispose();
        // "idle" ends a loop at 1.2 s and at 2.4 s within these 2.5 s, and neither may be
        // recorded.
        _scope.Frames(10, 0.25);
        figure.AnimationState!.SetAnimation(0, "wave", false);
        // Playing through a disposed facade is ignored without an exception: the "wave" set
        // directly on the state stays current.
        spine.SetAnimation(0, "idle", true);
        Assert.Equal("start idle", Calls());
        Assert.Equal("wave", figure.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Throws<InvalidOperationException>(spine.Dispose);

        // Binding again after a dispose hooks the events once more, once; the old "idle" was still fading out.
        spine.init();
        spine.SetAnimation(0, "idle", true);
        // The callbacks added in Hooked outlive the dispose: init only connects them again, so
        // they need not be added a second time.
        Assert.Equal("start idle, end wave, dispose idle, start idle", Calls());
    }

    [Fact]
    public void ReleaseDestroysTheComponentAndLaterCallsFailWhileTheGraphicStays()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        OrvAnimationSpine spine = Hooked(figure.sceneObject);
        spine.SetAnimation(0, "idle", true);
        spine.release();
        // 1.5 s gives the destruction time to take effect and passes the end of the first "idle"
        // loop, which must go unrecorded.
        _scope.Frames(6, 0.25);
        Assert.Null(figure.GetComponent<MYSpineScript>());
        Assert.False(figure.IsDestroyed);
        Assert.Equal("start idle", Calls());
        Assert.Throws<InvalidOperationException>(() => spine.SetAnimation(0, "wave", false));
        Assert.Throws<InvalidOperationException>(spine.pause);
        // Unlike Dispose, a repeated release is accepted.
        spine.release();

        // init after a release makes the facade usable again on the same object, because the
        // graphic was left in place.
        spine.init();
        spine.SetAnimation(0, "wave", false);
        Assert.Equal("wave", figure.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void ADestroyedScreensCallbacksStop()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        var screen = new SceneObject("screen");
        figure.transform.SetParent(screen.transform, false);
        OrvAnimationSpine spine = Hooked(figure.sceneObject);
        spine.SetAnimation(0, "idle", true);
        // Kept in a local because the figure goes down with its parent screen. Driving the state
        // by hand afterwards shows that its events no longer reach the callbacks.
        AnimationState state = figure.AnimationState!;
        EngineObject.Destroy(screen);
        _scope.Frames(1);
        // Five seconds cover four full "idle" loops, and the "wave" that follows would raise start
        // and end events.
        state.Update(5f);
        state.SetAnimation(0, "wave", false);
        Assert.Equal("start idle", Calls());
    }

    [Fact]
    public void WithoutASkeletonPlayingDoesNothingAndDisposeAndEnabledFail()
    {
        OrvAnimationSpine spine = Hooked(new SceneObject("plain"));
        spine.SetAnimation(0, "idle", true);
        spine.AddAnimation(0, "wave", false, 0f);
        spine.pause();
        spine.proceed();
        Assert.Throws<InvalidOperationException>(spine.Dispose);
        var script = Assert.IsType<SkeletonAnimationAdapter>(spine.Plugin).Script!;
        Assert.Throws<InvalidOperationException>(() => script.enabled);
        Assert.Empty(_calls);
        Assert.DoesNotContain(_scope.Logs, l => l.StartsWith("Error", StringComparison.Ordinal));

        // With no creator init leaves the plug-in null, and then Dispose and release both pass
        // quietly. With a plug-in but no skeleton, Dispose threw above.
        UIPluginFactory.ResetForTests();
        spine.init();
        Assert.Null(spine.Plugin);
        spine.Dispose();
        spine.release();
    }

    [Fact]
    public void TheEnabledFlagIsTheGraphicsAndAThrowingCallbackIsLogged()
    {
        SkeletonGraphic figure = SkeletonSample.Figure();
        OrvAnimationSpine spine = OrvAnimationSpine.Create(figure.sceneObject);
        MYSpineScript script = figure.GetComponent<MYSpineScript>()!;
        script.enabled = false;
        Assert.False(figure.enabled);
        // The script's own enabled hides the one from Behaviour and forwards to the graphic. The
        // cast reaches the component's own flag, which must stay true.
        Assert.True(((Behaviour)script).enabled);

        spine.AddStartHand(_ => throw new InvalidOperationException("script failed"));
        spine.AddCompleteHand(n => _calls.Add("first " + n));
        spine.AddCompleteHand(n => _calls.Add("second " + n));
        spine.SetAnimation(0, "wave", false);
        // One second is the full length of "wave". The throwing start callback does not keep
        // complete from arriving, and only "second" is recorded because a later AddCompleteHand
        // replaces the earlier callback.
        figure.AnimationState!.Update(1f);
        Assert.Equal("second wave", Calls());
        Assert.Contains(_scope.Logs, l => l.Contains("script failed", StringComparison.Ordinal));
    }
}
