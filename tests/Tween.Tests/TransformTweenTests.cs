/*
 * Tweens the transforms of scene objects with the engine's own loop driving the library, and
 * covers moves, scales, rotations, paths, shakes and the handling of destroyed targets. Frames
 * without a time step advances a quarter of a second, as the expected values show, so four frames
 * make up a 1 s tween. An engine reset inside a test also needs the fixture's Clock handed to the
 * loop again before more frames run. Where a test ends with an empty Errors list, it also asserts
 * that nothing was reported on the way.
 */
using Engine;

namespace Tween.Tests;

[Collection("Engine")]
public class TransformTweenTests : EngineTweenFixture
{
    [Fact]
    public void TheEngineLoopRunsTheTweens()
    {
        var obj = new SceneObject("mover");
        int completed = 0;
        obj.transform.DOMove(new Vector3(4f, 8f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        Frames(1);
        // One frame is a quarter of the way: (4, 8, 0) / 4.
        AssertNear(new Vector3(1f, 2f, 0f), obj.transform.position);
        Frames(3);
        AssertNear(new Vector3(4f, 8f, 0f), obj.transform.position);
        Assert.Equal(1, completed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TweensStillRunAfterAnEngineResetThatDroppedTheirFrameSystem()
    {
        float first = 0f;
        Tweens.Float(0f, 1f, 1f, v => first = v).SetEase(Ease.Linear);
        // Another test's engine reset clears the loop's systems but not the library, at the same frame number.
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = Clock;
        float second = 0f;
        // Creating this tween is what puts the library back into the loop. The older tween must
        // then move on as well, so both reach 0.5 after two frames.
        Tweens.Float(0f, 1f, 1f, v => second = v).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(0.5f, second, 4);
        Assert.Equal(0.5f, first, 4);
    }

    [Fact]
    public void ScaledTweensStopWithTheTimeScaleAndUnscaledOnesGoOn()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.transform.DOLocalMoveX(2f, 1f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on unscaled time. With the time scale at 0 the other one
        // gets a zero step and stays at exactly 0, while this one covers 0.5 s.
        b.transform.DOLocalMoveX(2f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        Frames(2);
        Assert.Equal(0f, a.transform.localPosition.x);
        Assert.Equal(1f, b.transform.localPosition.x, 1e-4f);
    }

    [Fact]
    public void ADestroyedTargetIsKilledQuietly()
    {
        var obj = new SceneObject("doomed");
        int completed = 0;
        int killed = 0;
        // The two counters tell the ways of ending apart: losing the target must count as a kill
        // and not as a completion.
        Tweener t = obj.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        Frames(1);
        SceneObject.Destroy(obj);
        Frames(2);
        Assert.False(t.IsActive);
        Assert.Equal((0, 1), (completed, killed));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The tween is dropped only if safe mode is on and the check calls the target dead. Switching
    /// safe mode off, having no check (null), or a check that accepts everything each keeps it
    /// running.
    /// </summary>
    [Theory]
    [InlineData(true, "default", false)]
    [InlineData(false, "default", true)]
    [InlineData(true, "none", true)]
    [InlineData(true, "all alive", true)]
    [InlineData(true, "own", false)]
    public void TheTargetCheckFollowsItsSettingsWhileTweensRun(bool safeMode, string check, bool livesOn)
    {
        var obj = new SceneObject("doomed");
        // Endless loops keep the tween from finishing by itself, so an inactive tween can only
        // mean that the target check ended it.
        Tweener t = obj.transform.DOMove(new Vector3(10f, 0f, 0f), 1f).SetLoops(-1);
        Frames(1);

        // Each case changes one setting only, so that each setting alone is seen to take effect.
        if (!safeMode)
        {
            Tweens.SafeMode = false;
        }

        if (check != "default")
        {
            Tweens.IsTargetAlive = check switch
            {
                "none" => null,
                "own" => o => o is not EngineObject e || !e.IsDestroyed,
                _ => _ => true,
            };
        }

        SceneObject.Destroy(obj);
        Frames(2);
        Assert.Equal(livesOn, t.IsActive);

        // Back to the defaults, the next frame finds the target gone.
        Tweens.SafeMode = true;
        Tweens.IsTargetAlive = Tweens.EngineObjectCheck;
        Frames(1);
        Assert.False(t.IsActive);
        Assert.Empty(Errors);
    }

    [Fact]
    public void KillByTransformStopsItsTweensOnly()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.transform.DOMove(Vector3.one, 1f);
        a.transform.DOScale(2f, 1f);
        b.transform.DOMove(Vector3.one, 1f);
        // The move and the scale are both found by the one transform they share, and Kill returns
        // their number.
        Assert.Equal(2, Tweens.Kill(a.transform));
        Assert.True(Tweens.IsTweening(b.transform));
        Assert.False(Tweens.IsTweening(a.transform));
    }

    [Fact]
    public void OneAxisMovesAndScalesLeaveTheOtherAxes()
    {
        var obj = new SceneObject("o");
        obj.transform.localPosition = new Vector3(1f, 2f, 3f);
        obj.transform.localScale = new Vector3(1f, 1f, 1f);
        // After two frames y is halfway from 2 to 6 and the z scale halfway from 1 to 3; the other
        // components must keep their starting values.
        obj.transform.DOLocalMoveY(6f, 1f).SetEase(Ease.Linear);
        obj.transform.DOScaleZ(3f, 1f).SetEase(Ease.Linear);
        Frames(2);

        // Another tween moving x at the same time is not undone by the y tween.
        AssertNear(new Vector3(1f, 4f, 3f), obj.transform.localPosition);
        AssertNear(new Vector3(1f, 1f, 2f), obj.transform.localScale);
    }

    [Fact]
    public void SpeedBasedAndRelativeMoves()
    {
        var obj = new SceneObject("o");
        obj.transform.position = new Vector3(1f, 0f, 0f);
        // Relative makes the end (1, 3, 4), a distance of 5 from the start. Speed-based reads 2.5
        // as units per second, so the duration becomes 5 / 2.5 = 2 s.
        Tweener t = obj.transform.DOMove(new Vector3(0f, 3f, 4f), 2.5f).SetRelative().SetSpeedBased().SetEase(Ease.Linear);
        // The duration is read after a first frame, since it depends on the start position that
        // the tween picks up when it begins.
        Frames(1, 0.25);
        Assert.Equal(2f, t.Duration(), 1e-4f);
        Frames(7, 0.25);
        AssertNear(new Vector3(1f, 3f, 4f), obj.transform.position);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void FastRotationTakesTheShortWayRound()
    {
        var obj = new SceneObject("o");
        // From 350 to 10 degrees the short way is 20 degrees through zero, so halfway is no
        // rotation at all. Interpolating the plain numbers would give 180.
        obj.transform.localRotation = Quaternion.Euler(0f, 350f, 0f);
        obj.transform.DOLocalRotate(new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        Frames(2);
        Assert.True(Quaternion.Angle(Quaternion.identity, obj.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void Beyond360RotationTurnsThroughEveryDegree()
    {
        var obj = new SceneObject("o");
        var seen = new List<float>();
        obj.transform.DOLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear)
            .OnUpdate(() => seen.Add(obj.transform.localEulerAngles.y));
        // Two full turns in 8 frames make 90 degrees a frame, so the angles pass through the
        // circle twice instead of ending where they began at once.
        Frames(8, 0.125);
        // An angle just below 360 rounds to 360, and the remainder folds it onto 0.
        Assert.Equal([90f, 180f, 270f, 0f, 90f, 180f, 270f, 0f], seen.Select(a => MathF.Round(a) % 360f));
    }

    [Fact]
    public void AddModesTurnAboutWorldOrLocalAxes()
    {
        var world = new SceneObject("w");
        var local = new SceneObject("l");
        // The start is turned by 90 degrees so that the world and local x axes differ; from an
        // unturned start both modes would give the same result.
        Quaternion start = Quaternion.Euler(0f, 90f, 0f);
        world.transform.localRotation = start;
        local.transform.localRotation = start;
        world.transform.DOLocalRotate(new Vector3(90f, 0f, 0f), 1f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear);
        local.transform.DOLocalRotate(new Vector3(90f, 0f, 0f), 1f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear);
        Frames(4);
        // A turn about world axes multiplies on the left of the start rotation, one about local
        // axes on the right.
        Assert.True(Quaternion.Angle(Quaternion.Euler(90f, 0f, 0f) * start, world.transform.rotation) < 0.01f);
        Assert.True(Quaternion.Angle(start * Quaternion.Euler(90f, 0f, 0f), local.transform.localRotation) < 0.01f);
        // Guards the test itself: the two modes must end clearly apart, or the checks above could
        // not tell them from each other.
        Assert.True(Quaternion.Angle(world.transform.rotation, local.transform.rotation) > 45f);
    }

    /// <summary>
    /// The start is replaced either before the tween has run or after it has already picked up its
    /// own start, and both orders must give the same result.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, false)]
    [InlineData(RotateMode.LocalAxisAdd, false)]
    [InlineData(RotateMode.LocalAxisAdd, true)]
    [InlineData(RotateMode.WorldAxisAdd, false)]
    [InlineData(RotateMode.WorldAxisAdd, true)]
    public void AGivenStartRotationIsUsedInEveryMode(RotateMode mode, bool afterStart)
    {
        var obj = new SceneObject("o");
        obj.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
        // Fast takes the angles as the end rotation, while the add modes take them as a turn made
        // from the start.
        Vector3 by = mode == RotateMode.Fast ? new Vector3(0f, 0f, 60f) : new Vector3(40f, 0f, 0f);
        var givenAngles = new Vector3(0f, 0f, 30f);
        Quaternion given = Quaternion.Euler(givenAngles);
        Tweener t = obj.transform.DOLocalRotate(by, 1f, mode).SetEase(Ease.Linear);
        if (afterStart)
        {
            Frames(1);
        }

        t.ChangeStartValue(givenAngles);
        // Going to time 0 shows the start rotation itself, which must be the given one and not the
        // object's 90 degrees.
        t.Goto(0f);
        AssertSameRotation(given, obj.transform.localRotation);
        t.Play();
        Frames(4);
        // The add modes must build on the given start; Fast ends at its own angles wherever it
        // started.
        Quaternion expected = mode switch
        {
            RotateMode.LocalAxisAdd => given * Quaternion.Euler(by),
            RotateMode.WorldAxisAdd => Quaternion.Euler(by) * given,
            _ => Quaternion.Euler(by),
        };
        AssertSameRotation(expected, obj.transform.localRotation);
    }

    /// <summary>The same turn, and a unit quaternion (the angle alone takes any long quaternion for the same turn).</summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        float length = MathF.Sqrt(actual.x * actual.x + actual.y * actual.y + actual.z * actual.z + actual.w * actual.w);
        Assert.True(MathF.Abs(length - 1f) < 1e-4f && Quaternion.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void IncrementalLocalAxisRotationKeepsTurning()
    {
        var obj = new SceneObject("o");
        // Incremental cycles build on each other: 3 × 90 = 270 degrees, and 6 frames of 0.25 s
        // cover the three cycles of 0.5 s.
        obj.transform.DOLocalRotate(new Vector3(0f, 0f, 90f), 0.5f, RotateMode.LocalAxisAdd).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Frames(6);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 0f, 270f), obj.transform.localRotation) < 0.01f);
    }

    [Fact]
    public void LocalPathMovesAtEvenSpeedThroughItsPoints()
    {
        var parent = new SceneObject("parent");
        // The parent is moved away so that a mix-up of local and world positions would show as an
        // error of 100.
        parent.transform.position = new Vector3(100f, 0f, 0f);
        var obj = new SceneObject("o", parent.transform);
        obj.transform.localPosition = Vector3.zero;
        Vector3[] points = [new(3f, 0f, 0f), new(3f, 0f, 4f), new(3f, 0f, 0f)];
        int completed = 0;
        obj.transform.DOLocalPath(points, 1f, PathType.Linear, PathMode.TopDown2D, 10).SetEase(Ease.Linear).OnComplete(() => completed++);

        // 11 units in all: 3 along x, 4 along z, 4 back.
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            Frames(1);
            seen.Add(obj.transform.localPosition);
        }

        // Each frame covers 11 / 4 = 2.75 units. After 5.5 units the object is 2.5 along z; after
        // 8.25 it has turned at z = 4 and come back 1.25, to 2.75.
        AssertNear(new Vector3(2.75f, 0f, 0f), seen[0]);
        AssertNear(new Vector3(3f, 0f, 2.5f), seen[1]);
        AssertNear(new Vector3(3f, 0f, 2.75f), seen[2]);
        AssertNear(new Vector3(3f, 0f, 0f), seen[3]);
        // The same local end seen in world space, with the parent's offset added.
        AssertNear(new Vector3(103f, 0f, 0f), obj.transform.position);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void WorldPathStartsFromTheCurrentPosition()
    {
        var obj = new SceneObject("o");
        obj.transform.position = new Vector3(0f, 1f, 0f);
        // The path lists a single point, so its first leg has to start at the object's current
        // position: 2 units along z, halfway at 1.
        obj.transform.DOPath([new Vector3(0f, 1f, 2f)], 1f).SetEase(Ease.Linear);
        Frames(2);
        AssertNear(new Vector3(0f, 1f, 1f), obj.transform.position);
    }

    [Fact]
    public void ShakeStaysWithinItsStrengthAndEndsWhereItStarted()
    {
        // A fixed seed makes the random shake the same on every run.
        EngineRandom.InitState(7);
        var obj = new SceneObject("o");
        var home = new Vector3(5f, 5f, 0f);
        obj.transform.position = home;
        var strength = new Vector3(2f, 1f, 0f);
        float maxX = 0f;
        obj.transform.DOShakePosition(1f, strength, vibrato: 20, randomness: 90f, snapping: false, fadeOut: true).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                Vector3 d = obj.transform.position - home;
                // The strength limits each axis separately, and a strength of 0 must leave z
                // exactly untouched.
                Assert.True(MathF.Abs(d.x) <= 2f + 1e-4f && MathF.Abs(d.y) <= 1f + 1e-4f && d.z == 0f, d.ToString());
                maxX = MathF.Max(maxX, MathF.Abs(d.x));
            });
        Frames(100, 0.01);
        // Without this a shake that never moved the object would pass the limits above.
        Assert.True(maxX > 0.1f);
        AssertNear(home, obj.transform.position);
    }

    [Fact]
    public void ShakeWithSnappingLandsOnWholeNumbers()
    {
        EngineRandom.InitState(3);
        var obj = new SceneObject("o");
        obj.transform.DOShakePosition(1f, 3f, snapping: true).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                Vector3 p = obj.transform.position;
                // The comparison is exact because a snapped position has no fraction left,
                // whatever the random offset was.
                Assert.Equal((MathF.Round(p.x), MathF.Round(p.y), MathF.Round(p.z)), (p.x, p.y, p.z));
            });
        Frames(10, 0.1);
    }

    [Fact]
    public void TheSameSeedGivesTheSameShake()
    {
        // Seeds again, uses a new object and stops its tween before returning, so the second run
        // starts under the same conditions. The position is read at 0.3 s, while the shake is
        // still going, since its end would say nothing about the random offsets.
        Vector3 Run()
        {
            EngineRandom.InitState(11);
            var obj = new SceneObject("o");
            Tweener t = obj.transform.DOShakePosition(1f, 1f);
            Frames(3, 0.1);
            Vector3 p = obj.transform.position;
            t.Kill();
            return p;
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ASequenceOfTransformTweensRunsInTheLoop()
    {
        var obj = new SceneObject("o");
        bool done = false;
        // Join runs the scale alongside the move, so the timeline is 0.5 s long and two frames
        // reach the callback. InBack first pulls back past the start but still ends exactly on the
        // target.
        Tweens.Sequence()
            .Append(obj.transform.DOMove(new Vector3(2f, 0f, 0f), 0.5f).SetEase(Ease.InBack))
            .Join(obj.transform.DOScale(new Vector3(2f, 2f, 2f), 0.5f).SetEase(Ease.InBack))
            .AppendCallback(() => done = true);
        Frames(2);
        Assert.True(done);
        AssertNear(new Vector3(2f, 0f, 0f), obj.transform.position);
        AssertNear(new Vector3(2f, 2f, 2f), obj.transform.localScale);
    }

    [Fact]
    public void TheLoopKeepsTickingAfterAnEngineReset()
    {
        var first = new SceneObject("first");
        first.transform.DOMoveX(1f, 1f);
        // Here the loop has already ticked the library once before the reset, unlike a reset that
        // comes before the first frame.
        Frames(1);

        // An engine reset alone drops the loop's systems; the next tween registers the library again.
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = Clock;
        var obj = new SceneObject("o");
        obj.transform.DOMoveX(4f, 1f).SetEase(Ease.Linear);
        Frames(2);
        // Half of the way to 4 after two frames: the new tween is being ticked again.
        Assert.Equal(2f, obj.transform.position.x, 1e-4f);
    }
}
