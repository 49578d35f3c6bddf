/*
 * Builds each kind of tween twice, on two transforms under one parent, and feeds both to the same
 * Tweens.Update calls. After every frame the pair must agree in position, scale, activity and
 * completions, and at the end in the positions seen by OnUpdate. A second test destroys a target
 * between two updates. Automatic updating is turned off in both, so time moves only by the values
 * the tests pass in.
 */
using Engine;

namespace Tween.Tests;

/// <summary>
/// The frame pass's plain step for running vector tweens against the general step: each case runs a tween that takes
/// it beside the same tween with a step-complete callback (which sends it down the general step), frame by frame.
/// </summary>
[Collection("Engine")]
public class PlainStepTests : EngineTweenFixture
{
    /// <summary>
    /// The keys are repeated in the InlineData of the theory, so a new kind runs only when it is
    /// added there too. Each entry is a function because one case needs two separate tweens.
    /// </summary>
    private static readonly Dictionary<string, Func<Transform, Tweener>> Kinds = new()
    {
        ["endless yoyo, out quad"] = t => t.DOMove(new Vector3(3f, -2f, 5f), 0.35f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutQuad),
        ["three restarts, in-out sine, completing on a frame"] = t => t.DOMove(new Vector3(1f, 4f, -1f), 0.25f).SetLoops(3, LoopType.Restart).SetEase(Ease.InOutSine),
        ["incremental loops, linear"] = t => t.DOMove(new Vector3(2f, 0.5f, 1f), 0.3f).SetLoops(4, LoopType.Incremental).SetEase(Ease.Linear),
        ["a delay that elapses mid-frame, out back with overshoot"] = t => t.DOMove(new Vector3(-4f, 2f, 0f), 0.6f).SetDelay(0.25f).SetEase(Ease.OutBack, 2.5f),
        ["one cycle ending inside a frame, the default ease"] = t => t.DOMove(new Vector3(6f, 6f, 6f), 0.55f),
        ["a local move under a moved parent, elastic"] = t => t.DOLocalMove(new Vector3(1f, 2f, 3f), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutElastic),
        ["a scale ignoring the time scale"] = t => t.DOScale(new Vector3(2f, 3f, 0.5f), 0.4f).SetLoops(2, LoopType.Yoyo).SetUpdate(true).SetEase(Ease.InCubic),
    };

    [Theory]
    [InlineData("endless yoyo, out quad")]
    [InlineData("three restarts, in-out sine, completing on a frame")]
    [InlineData("incremental loops, linear")]
    [InlineData("a delay that elapses mid-frame, out back with overshoot")]
    [InlineData("one cycle ending inside a frame, the default ease")]
    [InlineData("a local move under a moved parent, elastic")]
    [InlineData("a scale ignoring the time scale")]
    public void ThePlainStepShowsWhatTheGeneralStepShows(string kind)
    {
        Tweens.AutoUpdate = false;
        var parent = new SceneObject("parent").transform;
        // Moving and scaling the parent makes local and world positions differ: the local start
        // (0.5, 1, -1) is (11, -1, 0) in the world. A step that mixed up the two spaces would
        // show.
        parent.position = new Vector3(10f, -3f, 2f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        Transform plain = new SceneObject("plain").transform;
        Transform general = new SceneObject("general").transform;
        plain.SetParent(parent, false);
        general.SetParent(parent, false);
        plain.localPosition = general.localPosition = new Vector3(0.5f, 1f, -1f);

        var seenPlain = new List<Vector3>();
        var seenGeneral = new List<Vector3>();
        int plainCompleted = 0;
        int generalCompleted = 0;
        Tweener a = Kinds[kind](plain).OnUpdate(() => seenPlain.Add(plain.position)).OnComplete(() => plainCompleted++);
        Tweener b = Kinds[kind](general).OnUpdate(() => seenGeneral.Add(general.position)).OnComplete(() => generalCompleted++)
            .OnStepComplete(() => { });

        bool tookPlainStep = false;
        // 40 frames cover 4 s scaled and 2.5 s unscaled, longer than every finite kind, so the
        // comparison also spans completion and the frames after it.
        for (int frame = 0; frame < 40; frame++)
        {
            // Scaled and unscaled time differ, so a tween reading the wrong one drifts apart.
            float dt = 0.1f;
            float unscaled = 0.0625f;
            // The choice of step depends on the time a frame will reach, so that time is worked
            // out before Update moves elapsed on.
            double next = a.elapsed + (a.ignoreTimeScale ? unscaled : dt);
            tookPlainStep |= a.isActive && a.IsPlainlyRunning && a.TakesPlainStep(next);
            Assert.False(b.isActive && b.TakesPlainStep(next));
            Tweens.Update(dt, unscaled);

            // Compared without a tolerance: both steps have to produce the same floats.
            Assert.Equal(general.position, plain.position);
            Assert.Equal(general.localScale, plain.localScale);
            Assert.Equal(b.IsActive, a.IsActive);
            Assert.Equal(generalCompleted, plainCompleted);
        }

        // Without this the test would also pass if both tweens took the general step throughout.
        Assert.True(tookPlainStep);
        Assert.Equal(seenGeneral, seenPlain);
        Assert.Empty(Errors);
    }

    [Fact]
    public void APlainStepOnADestroyedTargetKillsTheTweenAndThePassGoesOn()
    {
        Tweens.AutoUpdate = false;
        var gone = new SceneObject("gone");
        var stays = new SceneObject("stays");
        int killed = 0;
        Tweener a = gone.transform.DOMove(new Vector3(1f, 1f, 1f), 1f).SetEase(Ease.Linear).OnKill(() => killed++);
        stays.transform.DOMove(new Vector3(1f, 1f, 1f), 1f).SetEase(Ease.Linear);
        Tweens.Update(0.25f, 0.25f);
        // 0.5 is the elapsed time the next update will reach, which shows that the frame with the
        // destroyed target would be a plain step.
        Assert.True(a.TakesPlainStep(0.5d));

        SceneObject.DestroyImmediate(gone);
        Tweens.Update(0.25f, 0.25f);
        Assert.False(a.IsActive);
        Assert.Equal(1, killed);
        // This tween was created after the killed one, so reaching 0.5 shows the pass went on.
        AssertNear(new Vector3(0.5f, 0.5f, 0.5f), stays.transform.position);
    }
}
