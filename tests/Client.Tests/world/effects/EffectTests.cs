/*
 * Runs effects through the registry, from the record and the model load to the callbacks and the
 * return of the model. A test builds a record with Fx, starts it with Play, supplies the model
 * with Arrive, advances time with Frames and looks at the live effect through Live. Play writes
 * callbacks into one list, so their order can be checked along with their number. Spot stands in
 * for the game entities that effects bind to. The registry, its root object, the show count and
 * the tweens are static, so they are cleared around each case.
 */
using System.Text.Json;
using Client.Resources;
using Client.Tests.App;
using Client.Tests.Resources;
using Client.World;
using Engine;
using Engine.Assets;
using Engine.Rendering;
using Tween;

namespace Client.Tests.World.Effects;

/// <summary>A transform that stands as an effect's caster or target, with the entity values a test gives.</summary>
internal sealed class Spot : ISceneEntity
{
    /// <summary>
    /// Defaults of 1 leave sizes unchanged, so a test names just the factor it is about.
    /// </summary>
    public Spot(string name, Vector3 at, Vector3 forward, float effectScale = 1f, float selectedScale = 1f, float billboard = 1f, long id = 0)
    {
        Prefab = new SceneObject(name);
        Prefab.transform.position = at;
        // The facing is only stored; the transform is not turned. A test can so tell whether an
        // effect's facing came from the entity's Forward or from the parent's rotation.
        Forward = forward;
        EffectScale = effectScale;
        SelectedScale = selectedScale;
        BillBoardHight = billboard;
        ID = id;
    }

    public long ID { get; }

    public bool Initilized => true;

    public Vector3 Forward { get; set; }

    public float EffectScale { get; }

    public float SelectedScale { get; }

    public float BillBoardHight { get; }

    public Transform? Transform => Prefab.transform;

    public SceneObject Prefab { get; }

    /// <summary>
    /// The interface allows null, while the public property doesn't, which spares the tests a null
    /// check.
    /// </summary>
    SceneObject? ISceneEntity.Prefab => Prefab;
}

/// <summary>The effect record, the effect kinds and the registry on the manual clock (frames of 0.02 s).</summary>
[Collection("Engine")]
public sealed class EffectTests : IDisposable
{
    private readonly TableScope _t;
    /// <summary>
    /// Callbacks in the order they came, as "begin 1", "complete 1 obj" or "complete 1 nil".
    /// </summary>
    private readonly List<string> _calls = [];

    public EffectTests()
    {
        Tweens.ResetForTests();
        _t = new TableScope();
        TableScope.Configs(("fx_ring", "effect/fx_ring"), ("fx_hand_Bip01", "effect/fx_hand"));
    }

    public void Dispose()
    {
        // The registry goes before the scope, since its effects still return models and withdraw
        // loads there.
        EffectRegistry.Release();
        _t.Dispose();
        Tweens.ResetForTests();
    }

    /// <summary>
    /// The defaults give a simple effect at bind type 1 with no time limit. The id differs from the
    /// unique key, so mixing the two up would show.
    /// </summary>
    private static EffectData Fx(int uid, int bind = 1, float duration = 0f, int etype = 1, string? bundle = "fx_ring") =>
        new() { uniqueID = uid, id = 100 + uid, etype = etype, bindtype = bind, bundle = bundle, duration = duration };

    private void Play(EffectData data, ISceneEntity? caster = null, ISceneEntity? target = null, Vector3 offset = default) =>
        EffectRegistry.Instance.AddEffect(data, caster, target, false, offset,
            (id, obj) => _calls.Add("complete " + id + (obj == null ? " nil" : " obj")), id => _calls.Add("begin " + id));

    /// <summary>Answers the latest model load with the object.</summary>
    private void Arrive(SceneObject? model) => _t.Answer(_t.Loads.Count - 1, model);

    private void Frames(int n) => _t.Script.Frames(n, 0.02);

    /// <summary>
    /// For keys known to be registered; a missing one gives null in spite of the return type, so
    /// absence is tested through GetEffect.
    /// </summary>
    private static SimpleEffect Live(int uid) => EffectRegistry.Instance.GetEffect(uid)!;

    /// <summary>A model with a mesh renderer on its own object, a mesh child and a particle child (start size 2).</summary>
    private static SceneObject FxModel(float rootScale = 1f)
    {
        var m = new SceneObject("fxmodel");
        // The root scale can differ from 1, to show that an effect multiplies the model's own
        // scale instead of overwriting it.
        m.transform.localScale = Vector3.one * rootScale;
        m.AddComponent<MeshFilter>().sharedMesh = new Mesh { name = "ring" };
        m.AddComponent<MeshRenderer>();
        // Three different factors make a mixed-up or flattened axis visible.
        TableScope.Part(m, "glow", "glow").transform.localScale = new Vector3(1f, 2f, 3f);
        var p = new SceneObject("sparks");
        p.transform.SetParent(m.transform, false);
        p.AddComponent<ParticleSystem>().main.startSizeMultiplier = 2f;
        return m;
    }

    /// <summary>
    /// Allows for float rounding in composed transforms; values that must come back untouched are
    /// compared with Assert.Equal instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The rows follow from the values set in the test. Type 1 is the offset (1, 2, 3) raised by
    /// offset_height 1 and 0.01. Type 3 starts at the target (3, 5, 4), adds 1.01 in y and 2 in z,
    /// and leaves the offset out. Type 11 adds the billboard height instead of the 0.01: 5 + 1.5 +
    /// 1 = 7.5. The facing (0.6, 0, 0.8) is the flattened way from caster to target, (3, 0, 4) / 5.
    /// </summary>
    public static TheoryData<int, Vector3, Vector3, string> Binds => new()
    {
        // bind type, world position, facing, parent ("root", "caster", "target", "none")
        { 1, new Vector3(1f, 3.01f, 3f), Vector3.forward, "root" },
        { 2, new Vector3(1f, 3.01f, 5f), Vector3.right, "caster" },
        { 3, new Vector3(3f, 6.01f, 6f), new Vector3(0.6f, 0f, 0.8f), "target" },
        { 4, new Vector3(2f, 2.01f, 0f), Vector3.right, "root" },
        { 5, new Vector3(9f, 8.01f, 12f), new Vector3(0.6f, 0f, 0.8f), "root" },
        { 10, new Vector3(0f, 2f, 2f), Vector3.right, "caster" },
        { 11, new Vector3(3f, 7.5f, 6f), Vector3.back, "target" },
        { 0, Vector3.zero, Vector3.forward, "none" },
    };

    [Theory]
    [MemberData(nameof(Binds))]
    public void BindTypesPlaceTheEffectAndKeepWorldOrLocalPoses(int bind, Vector3 position, Vector3 facing, string parent)
    {
        // Caster and target differ in place, facing and scale, so a bind type that reads the wrong
        // entity misses its expected row.
        var caster = new Spot("caster", Vector3.zero, Vector3.right, effectScale: 2f);
        var target = new Spot("target", new Vector3(3f, 5f, 4f), Vector3.back, effectScale: 3f, billboard: 1.5f);
        target.Prefab.layer = GameLayers.Role;
        EffectData data = Fx(1, bind);
        data.offset_height = 1f;
        data.offset_forward = 2f;
        Play(data, caster, target, new Vector3(1f, 2f, 3f));
        Arrive(FxModel());

        Transform fx = Live(1).transform;
        Near(position, fx.position);
        Near(facing, fx.forward);
        Transform? expectedParent = parent switch
        {
            "root" => EffectRoot.rootTransform,
            "caster" => caster.Transform,
            "target" => target.Transform,
            _ => null,
        };
        // The parent decides what happens later: under an entity the effect moves and dies with
        // it, under the root it stays where it was put.
        Assert.Same(expectedParent, fx.parent);
        if (bind == 3)
            Assert.Equal(GameLayers.Role, fx.sceneObject.layer);
        // The record has no duration, so complete comes before begin, whatever the bind type.
        Assert.Equal(["complete 1 obj", "begin 1"], _calls);
    }

    [Fact]
    public void AMissingEntityStopsTheBindingWithAWarningAndTheOtherStepsGoOn()
    {
        // Bind type 3 needs a target and none is given. The effect must still begin and run out,
        // or a script would wait for its end for ever.
        Play(Fx(1, bind: 3, duration: 1f));
        Arrive(FxModel());
        Assert.Contains(_t.Script.Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("bind type 3", StringComparison.Ordinal));
        Assert.Equal(["begin 1"], _calls);
        // 51 frames are 1.02 s, just past the duration of 1 s.
        Frames(51);
        Assert.Equal(["begin 1", "complete 1 obj"], _calls);
        Assert.Null(EffectRegistry.Instance.GetEffect(1));
    }

    /// <summary>
    /// The caster's factor multiplies the root scale, the mesh child's scale and the particle start
    /// size. With factor 2 the root goes from 0.3 to 0.3 x 4 = 1.2, the child doubles, and the
    /// start size goes from 2 to 4.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 2f, 4f)] // the root's own renderer compounds: 2 x 2
    [InlineData(0f, 1f, 1f, 2f)] // a factor of 0 counts as 1
    [InlineData(-3f, 1f, 1f, 2f)]
    public void APooledModelIsScaledAndComesBackExactlyAsItCame(float factor, float rootScale, float childFactor, float size)
    {
        var caster = new Spot("caster", Vector3.zero, Vector3.forward, effectScale: factor);
        Play(Fx(1, bind: 2), caster);
        SceneObject model = FxModel(rootScale: 0.3f);
        // These references are taken before the model is handed over, so the same parts can be
        // read again after its return.
        Transform glow = model.transform.Find("glow")!;
        ParticleSystem sparks = model.GetComponentInChildren<ParticleSystem>()!;
        Arrive(model);

        Near(Vector3.one * 0.3f * rootScale, model.transform.localScale);
        Near(new Vector3(1f, 2f, 3f) * childFactor, glow.localScale);
        Assert.Equal(size, sparks.main.startSizeMultiplier, 5);

        EffectRegistry.Instance.Remove(1);
        Assert.Same(model, Assert.Single(_t.Returned));
        // Exact equality on purpose: a model used again and again would drift if the factor were
        // divided out with a rounding error each time.
        Assert.Equal(Vector3.one * 0.3f, model.transform.localScale);
        Assert.Equal(new Vector3(1f, 2f, 3f), glow.localScale);
        Assert.Equal(2f, sparks.main.startSizeMultiplier);
    }

    [Fact]
    public void ARecordRunsOutAfterItsDurationAndLeavesTheRegistry()
    {
        // Type 7 has no kind of its own here and must fall back to the simple effect.
        Play(Fx(5, duration: 1.5f, etype: 7));
        Assert.IsType<SimpleEffect>(Live(5));
        Arrive(FxModel());
        // 74 frames are 1.48 s, just short of the 1.5 s duration; two more make 1.52 s.
        Frames(74);
        Assert.NotNull(EffectRegistry.Instance.GetEffect(5));
        Frames(2);
        Assert.Null(EffectRegistry.Instance.GetEffect(5));
        Assert.Equal(["begin 5", "complete 5 obj"], _calls);
        Assert.Single(_t.Returned);
    }

    [Fact]
    public void ANewEffectUnderTheSameKeyDisposesTheOldOneWithoutItsCallback()
    {
        Play(Fx(3, duration: 1f));
        SimpleEffect first = Live(3);
        Arrive(FxModel());
        // The same key while the first still runs: the old effect is disposed at once, before the
        // new model has arrived.
        Play(Fx(3, duration: 1f));
        Assert.True(first.getIsDestroy());
        Assert.NotSame(first, Live(3));
        Assert.Single(EffectRegistry.Instance.Effects);
        Arrive(FxModel());
        Frames(55);
        // Two begins but one complete: an effect that is replaced does not report an end, so the
        // script hears only that of its successor.
        Assert.Equal(["begin 3", "begin 3", "complete 3 obj"], _calls);
        // Both models went back, the replaced one's too.
        Assert.Equal(2, _t.Returned.Count);
    }

    [Fact]
    public void TheShowCountFollowsCountedEffectsNeverGoesBelowZeroAndStartsAgainOnRelease()
    {
        EffectData counted = Fx(1, duration: 1f);
        // Only effects with this show type are expected in the count; it rises when the effect is
        // added, before any model arrives.
        counted.showType = 1;
        Play(counted);
        Assert.Equal(1, EffectRegistry.GetShowEffectCount());
        Live(1).Dispose();
        // The second Dispose must not count down again. The lookup still finds the effect, so
        // Dispose alone doesn't take it out of the registry at once.
        Live(1).Dispose();
        Assert.Equal(0, EffectRegistry.GetShowEffectCount());
        // The count stops at 0 and keeps no debt: the next counted effect brings it to 1, not to
        // -4.
        EffectRegistry.AddShowCount(-5);
        Assert.Equal(0, EffectRegistry.GetShowEffectCount());

        EffectData other = Fx(2);
        other.showType = 1;
        Play(other);
        Assert.Equal(1, EffectRegistry.GetShowEffectCount());
        EffectRegistry.Release();
        Assert.Equal(0, EffectRegistry.GetShowEffectCount());
    }

    [Fact]
    public void ReleaseDisposesEveryEffectDestroysTheRootAndTheNextInstanceMakesANewOne()
    {
        Play(Fx(1));
        Arrive(FxModel());
        // Without a bundle this effect is ready at once and has no pooled model, which is why a
        // single return is expected after the release.
        Play(Fx(2, bundle: null));
        Transform root = EffectRoot.rootTransform!;
        SimpleEffect a = Live(1), b = Live(2);
        EffectRegistry.Release();
        // Destroyed objects are checked after a frame has passed, when the destruction has taken
        // effect.
        Frames(1);
        Assert.True(a.IsDestroyed && b.IsDestroyed && root.IsDestroyed);
        Assert.Single(_t.Returned);
        // Without a duration the complete callback comes at arrival, before the begin callback.
        Assert.Equal(["complete 1 obj", "begin 1", "complete 2 obj", "begin 2"], _calls);
        // Reading Instance is enough to create a new registry and, with it, a new root.
        _ = EffectRegistry.Instance;
        Assert.NotSame(root, EffectRoot.rootTransform);
        Assert.NotNull(SceneObject.Find(EffectRoot.ObjectName));
    }

    [Fact]
    public void AModelArrivingAfterDisposalGoesBackAndAPendingLoadIsWithdrawn()
    {
        Play(Fx(1));
        Play(Fx(2));
        EffectRegistry.Instance.Remove(1);
        var late = new SceneObject("late");
        // The load was withdrawn, but its answer comes all the same, as it can when it is already
        // under way. The model must go back and not revive the effect.
        _t.Answer(0, late);
        Assert.Same(late, Assert.Single(_t.Returned));
        Assert.Single(_t.Withdrawn);
        Assert.Same(_t.Loads[0].Callback, _t.Withdrawn[0].Callback);
        Assert.Empty(_calls);
    }

    [Fact]
    public void AnEffectDestroyedWithoutDisposeLeavesTheCountReportsItsEndAndLeavesTheRegistry()
    {
        var target = new Spot("target", Vector3.zero, Vector3.forward);
        EffectData data = Fx(4, bind: 3);
        data.showType = 1;
        // One spot serves as caster and target, so destroying its object takes the effects
        // parented under it away without their Dispose being called.
        Play(data, target, target);
        Arrive(FxModel());
        Assert.Equal(["complete 4 obj", "begin 4"], _calls);
        // Effect 4 has already completed on arrival. Clearing the list lets the later check show
        // that it isn't reported a second time, while the timed effect 6 is.
        _calls.Clear();
        EffectData timed = Fx(6, bind: 3, duration: 5f);
        timed.showType = 1;
        Play(timed, target, target);
        Arrive(FxModel());
        Assert.Equal(2, EffectRegistry.GetShowEffectCount());

        EngineObject.Destroy(target.Prefab);
        Frames(1);
        // Both left the count through their destruction alone: 2 goes to 0.
        Assert.Equal(0, EffectRegistry.GetShowEffectCount());
        Assert.Equal(["begin 6", "complete 6 obj"], _calls);
        Assert.Empty(EffectRegistry.Instance.Effects);
    }

    [Fact]
    public void ShakeTimesThatAreNotNumbersAreSkippedAndTheLaterOnesStillShake()
    {
        // The shake needs a camera with this tag in the scene before the effect starts.
        var camera = new SceneObject("MainCamera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        EffectData data = Fx(1, duration: 1f);
        data.shaker_type = 1;
        data.shader_amplitude = 0.5f;
        // Of the four entries "soon" does not parse; 0.2, 0.5 and 3 leave the three timer ids
        // checked below.
        data.shaker_repeat = "0.2,soon,0.5,3";
        Play(data);
        Arrive(FxModel());
        Assert.Equal(["begin 1"], _calls);
        Assert.Equal(3, Live(1).timerIds.Count);
        Assert.Contains(_t.Script.Log.Lines, l => l.Message.Contains("\"soon\"", StringComparison.Ordinal));
        CameraShakeWidget shaker = camera.GetComponent<CameraShakeWidget>()!;
        // 11 frames are 0.22 s, just past the first shake time of 0.2 s.
        Frames(11);
        Assert.True(shaker.IsShaking);
    }

    [Fact]
    public void TheLineGrowsByItsDistancePerSecondThenFollowsItAndGivesTheModelItsMeshBack()
    {
        ChessBase desk = _t.Spawn(TableScope.Record(1, type: 1, skin: 1));
        // Index 0 is the desk's model; the effect's load comes after it and is answered by Arrive.
        _t.Answer(0, TableScope.DeskModel());
        desk.Transform!.position = Vector3.zero;
        var target = new Spot("target", new Vector3(0f, 0f, 5f), Vector3.forward);
        Play(Fx(1, etype: 4), (ISceneEntity)desk, target);
        SceneObject model = FxModel();
        // The mesh is remembered because the line puts one of its own on the pooled model and has
        // to give this one back.
        Mesh own = model.GetComponent<MeshFilter>()!.sharedMesh!;
        Arrive(model);
        var line = (LineEffect)Live(1);
        Vector3[] v = model.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        // The line's mesh is 0.5 wide: its first four vertices spread 0.25 to each side in x,
        // while vertices 5 and 6 spread the same way in y.
        Assert.Equal([-0.25f, -0.25f, 0.25f, 0.25f], v[..4].Select(p => p.x));
        Assert.Equal([-0.25f, 0.25f], new[] { v[5].y, v[6].y });

        for (int frame = 1; frame <= 10; frame++)
        {
            Frames(1);
            // The distance of 5 is covered in one second, so a frame of 0.02 s adds 5 x 0.02 =
            // 0.1.
            Assert.Equal(0.1f * frame, line.length, 4);
        }
        // 55 frames in all are 1.1 s, past the second of growth; the length must stop at 5 and not
        // run on to 5.5.
        Frames(45);
        Assert.True(line.reached);
        Assert.Equal(5f, line.length, 5);
        // Once it has reached the target the line no longer grows by time: a move from 5 to 7
        // shows in full after one frame.
        target.Prefab.transform.position = new Vector3(0f, 0f, 7f);
        Frames(1);
        Assert.Equal(7f, line.length, 5);
        Near(Vector3.zero, line.transform.position);
        // Length is made by scaling z alone, so the line keeps its width.
        Near(new Vector3(1f, 1f, 7f), model.transform.localScale);

        EffectRegistry.Instance.Remove(1);
        Assert.Same(own, model.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(Vector3.one, model.transform.localScale);
    }

    /// <summary>
    /// The control point lies one unit above the target, pushed sideways by the flat distance
    /// between start and target. From the origin to (2, 0, 5) that distance is the root of 29; at
    /// 180 degrees it is taken from x, at 90 degrees it is added to z.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, Vector3> Arcs => new()
    {
        // from, to, angle, control point with height 0 (P1 - (0, height, 0))
        { Vector3.zero, new Vector3(2f, 0f, 5f), 180f, new Vector3(2f - MathF.Sqrt(29f), 1f, 5f) },
        { new Vector3(5f, 0f, 1f), Vector3.zero, 90f, new Vector3(0f, 1f, MathF.Sqrt(26f)) },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void APickUpArcsOverAControlPointBesideTheTarget(Vector3 from, Vector3 to, float angle, Vector3 control)
    {
        var target = new Spot("target", to, Vector3.forward);
        Play(Fx(1, etype: 3), null, target, from);
        Arrive(FxModel());
        var pick = (PickUpEffect)Live(1);
        Assert.True(pick.flying);
        Assert.Equal(angle, pick.angle);
        // The height is a whole number from 1 to 5 that the test can't foresee, so it reads the
        // value and adds it to the control point instead of expecting a fixed one.
        Assert.InRange(pick.height, 1f, 5f);
        Assert.Equal(MathF.Floor(pick.height), pick.height);
        // Progress is set by hand to get a point of the curve without waiting for the tween.
        pick.progress = 0.5f;
        // B(0.5) = P0 / 4 + P1 / 2 + P2 / 4
        Vector3 p1 = control + new Vector3(0f, pick.height, 0f);
        // The curve ends one unit above the target's position, hence the added Vector3.up.
        Near(from * 0.25f + p1 * 0.5f + (to + Vector3.up) * 0.25f, pick.getBeserCuv());
    }

    [Fact]
    public void APickUpFollowsAMovingTargetForASecondThenReportsItsEndAndLeavesTheRegistry()
    {
        var target = new Spot("target", new Vector3(0f, 0f, 4f), Vector3.forward);
        Play(Fx(1, etype: 3, duration: 2f), null, target, Vector3.zero);
        Arrive(FxModel());
        var pick = (PickUpEffect)Live(1);
        // The target moves at 0.5 s, half way through the flight; a curve fixed at the start would
        // still head for z 4.
        Frames(25);
        target.Prefab.transform.position = new Vector3(2f, 0f, 6f);
        // 49 frames are 0.98 s, the last moment in the air; two more end the flight at 1.02 s.
        Frames(24);
        Assert.True(pick.flying);
        Near(pick.getBeserCuv(), pick.transform.position);
        Assert.True(pick.transform.position.z > 4.5f);
        Frames(2);
        Assert.False(pick.flying);
        // The end is reported when the flight lands, well before the record's 2 s are over, and
        // with no begin callback.
        Assert.Equal(["complete 1 obj"], _calls);
        Assert.Empty(EffectRegistry.Instance.Effects);
        Assert.True(pick.getIsDestroy());
    }

    [Fact]
    public void APickUpWhoseTargetGoesMidFlightEndsThereAndReportsIt()
    {
        var target = new Spot("target", new Vector3(0f, 0f, 4f), Vector3.forward);
        Play(Fx(1, etype: 3, duration: 2f), null, target, Vector3.zero);
        Arrive(FxModel());
        var pick = (PickUpEffect)Live(1);
        Frames(10);
        EngineObject.Destroy(target.Prefab);
        // The target is destroyed after 0.2 s of flight, and two frames are enough for the effect
        // to notice and finish.
        Frames(2);
        Assert.False(pick.flying);
        Assert.Equal(["complete 1 obj"], _calls);
        Assert.Empty(EffectRegistry.Instance.Effects);
        // A target that goes away is a normal end, so nothing may reach the error log.
        Assert.Empty(_t.Script.Log.Errors);
    }

    [Fact]
    public void APickUpWithoutATargetStartsNoFlight()
    {
        Play(Fx(1, etype: 3, duration: 2f), null, null, new Vector3(1f, 0f, 1f));
        Arrive(FxModel());
        var pick = (PickUpEffect)Live(1);
        // 1.2 s would be enough for a whole flight. The effect still stands at its offset, raised
        // by 0.01.
        Frames(60);
        Assert.False(pick.flying);
        Near(new Vector3(1f, 0.01f, 1f), pick.transform.position);
        // 105 frames are 2.1 s: with no flight to end it, the record's duration of 2 s does.
        Frames(45);
        Assert.Equal(["complete 1 obj"], _calls);
    }

    [Fact]
    public void APathFliesToTheCasterOnItsTwoEasesAndCallsBackWithItsOwnObject()
    {
        // The caster's height of 9 is there to be ignored: the path stays at 0.01 above the
        // ground.
        var caster = new Spot("caster", new Vector3(4f, 9f, -2f), Vector3.forward);
        EffectData data = Fx(1, bind: 1, duration: 1f, etype: 2);
        // The numbers choose the eases of the two axes: x takes 6, ease-out quadratic, and z takes
        // the y entry 1, linear.
        data.arguments = "{\"x\": 6, \"y\": 1}";
        SceneObject? called = null;
        EffectRegistry.Instance.AddEffect(data, caster, null, false, Vector3.zero, (_, obj) => called = obj, null);
        Arrive(FxModel());
        var path = (PathEffect)Live(1);
        Assert.Equal(6, path.getArg("x"));
        // 25 of 50 frames. Ease-out quadratic gives 1 - (1 - 0.5)^2 = 0.75 there, so x is near 3
        // while z is near -1.
        Frames(25);
        Vector3 half = path.transform.position;
        // Halfway: z linear (-1 of -2), x eased out quadratically (0.75 of 4).
        Assert.InRange(half.z, -1.05f, -0.95f);
        Assert.InRange(half.x, 2.9f, 3.1f);
        Assert.Equal(0.01f, half.y, 4);
        Frames(26);
        // The callback gets the effect's own object, not the model under it.
        Assert.Same(path.sceneObject, called);
        Assert.Empty(EffectRegistry.Instance.Effects);
    }

    [Theory]
    // Frame lengths: at 0.05 s the flight's tweens end in the same frame as, and just before, its countdown.
    [InlineData(0.02)]
    [InlineData(0.05)]
    [InlineData(0.3)]
    public void TweensStartedWhenAPathEndsRunToTheirEndAfterThePathIsGone(double frame)
    {
        // The flight's tweens end and go back to the pool just before the callback, whose new tweens reuse their
        // objects: the path's clean-up must not kill them (a table's cards stopped mid-turn that way).
        var caster = new Spot("caster", new Vector3(4f, 0f, -2f), Vector3.forward);
        // Several cards, so that the new tweens are likely to take over each object the flight's
        // tweens gave back.
        var cards = new[] { new SceneObject("card1"), new SceneObject("card2"), new SceneObject("card3") };
        EffectData data = Fx(1, bind: 1, duration: 0.5f, etype: 2);
        data.arguments = "{\"x\": 1, \"y\": 1}";
        EffectRegistry.Instance.AddEffect(data, caster, null, false, Vector3.zero, (_, _) =>
        {
            foreach (SceneObject card in cards)
                card.transform.DOLocalRotate(new Vector3(0f, 0f, 90f), 0.2f);
        }, null);
        Arrive(FxModel());
        // At least one second at each frame length: 52 frames of 0.02 s, 22 of 0.05 s or 5 of 0.3
        // s. The flight and the turn together need 0.7 s.
        _t.Script.Frames((int)(1.0 / frame) + 2, frame);
        Assert.Empty(EffectRegistry.Instance.Effects);
        // A tween killed by the path's clean-up would leave its card short of 90 degrees.
        foreach (SceneObject card in cards)
            Assert.Equal(90f, card.transform.localEulerAngles.z, 2);
    }

    [Fact]
    public void APathOfNoDurationCallsBackAtOnceAndBadArgumentsGiveEaseZeroWithAnError()
    {
        EffectData data = Fx(1, etype: 2);
        data.arguments = "not json";
        // With no duration there is no flight to wait for, so complete comes at arrival, before
        // begin, and the effect stays registered.
        Play(data, new Spot("caster", Vector3.one, Vector3.forward));
        Arrive(FxModel());
        Assert.Equal(["complete 1 obj", "begin 1"], _calls);
        var path = (PathEffect)Live(1);
        // Arguments that can't be parsed give 0 and an error in the log instead of an exception,
        // so the effect still plays.
        Assert.Equal(0, path.getArg("x"));
        Assert.Equal(0, path.getArg("y"));
        Assert.Equal(2, _t.Script.Log.Errors.Count(e => e.StartsWith("PathEffect.getArg", StringComparison.Ordinal)));
    }

    [Fact]
    public void AnOrbitTurnsFourDegreesAFrameAtThirtyFramesForAThreeSecondPeriod()
    {
        Play(Fx(1, etype: 5));
        Arrive(FxModel());
        var orbit = (RevolutionEffect)Live(1);
        Assert.True(orbit.started);
        // The first frame only gets the orbit going. The difference over the next one is measured,
        // so the starting angle doesn't matter.
        _t.Script.Frames(1, 1.0 / 30.0);
        float before = orbit.transform.eulerAngles.y;
        _t.Script.Frames(1, 1.0 / 30.0);
        // 360 degrees in 3 s are 120 a second, or 4 in a frame of 1/30 s.
        Assert.Equal(4f, orbit.transform.eulerAngles.y - before, 2);
    }

    [Theory]
    [InlineData("fx_ring")]
    [InlineData("fx_win")]
    [InlineData("fx_trail")]
    [InlineData("fx_beam")]
    public void AShippedEffectModelHasItsRowAndBundleAndPlaysWithItsEmitters(string name)
    {
        using JsonDocument rows = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppScope.RepoRoot(), "content", "tables", "ModelConfig.json")));
        // Single fails on a missing row and on a doubled one, so the table's key is checked along
        // the way.
        string path = rows.RootElement.EnumerateArray().Single(r => r.GetProperty("Id").GetString() == name).GetProperty("ResPath").GetString()!;
        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(ShippedContent.Install(), AssetNameCodec.EncodePath(path)))!;
        SceneObject model;
        try
        {
            model = EngineObject.Instantiate(bundle.LoadAsset<Prefab>(bundle.GetAllAssetNames()[0])!);
        }
        finally
        {
            // Unloading with false frees the bundle but keeps the loaded assets the model uses. It
            // stands in a finally block so that a failed load doesn't leave the bundle open for
            // the next case.
            bundle.Unload(false);
        }
        // Puts the shipped row into the test's config, so the effect asks for the real path by the
        // real name.
        TableScope.Configs((name, path));
        EffectData data = Fx(1, duration: 1f, bundle: name);
        data.color = new Color(0f, 1f, 0f, 1f);
        Play(data);
        Assert.Equal(path, _t.Loads[^1].Path);
        Arrive(model);
        // 0.2 s gives the emitters time to have live particles while the effect is still running.
        Frames(10);

        ParticleSystem[] emitters = model.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(emitters);
        // The record's colour must reach each emitter in the model, not just the first.
        Assert.All(emitters, e => Assert.True(e.isPlaying && e.particleCount > 0 && e.main.startColor.color == data.color));
        // 55 frames in all are 1.1 s, past the duration, so the model must be back in the pool.
        Frames(45);
        Assert.Same(model, Assert.Single(_t.Returned));
    }
}
