/*
 * Runs a RoleEffectWidget on a small actor and checks what its effects do to the materials of the
 * actor's body renderer. The constructor builds the actor and writes the dissolve material; a test
 * then adds or plays effects, moves the manual clock on with Seconds and reads the renderer
 * through Shown. Much of the checking is about giving back: the renderer's own material, its
 * render queue and its colours must return however an effect ends. The last tests cover the fading
 * shadow objects and the SceneUtil helpers that work on a role.
 */
using Client.App;
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.World;
using Engine;
using Engine.Rendering;
using Tween;

namespace Client.Tests.World;

/// <summary>Actor material effect queues on the manual clock (frames of 0.05 s).</summary>
[Collection("Engine")]
public sealed class RoleEffectTests : IDisposable
{
    /// <summary>
    /// What _HitColor must read once a hit has ended or been stopped.
    /// </summary>
    private static readonly Color NoHit = new(0f, 0f, 0f, 1f);
    private readonly AppScope _app = new();
    private readonly LogCapture _log = new();
    private readonly RoleEffectWidget _w;
    private readonly MeshRenderer _body;

    public RoleEffectTests()
    {
        // Tween state is static, so it is reset here and again in Dispose; otherwise a tween left
        // running by one test would move on during the frames of the next.
        Tweens.ResetForTests();
        // The file has to exist before a dissolve asks for it. _Amount starts at 0, so a later
        // reading shows how far the dissolve has come.
        _app.WriteResource("mats/Dissolve.mat", "{\"shader\": \"Custom/Dissolve\", \"floats\": {\"_Amount\": 0}}");
        var actor = new SceneObject("actor");
        _body = Part(actor, "body");
        Part(actor, "fx").sceneObject.layer = GameLayers.TransparentFX;
        _w = actor.AddComponent<RoleEffectWidget>();
    }

    public void Dispose()
    {
        _log.Dispose();
        _app.Dispose();
        Tweens.ResetForTests();
    }

    /// <summary>
    /// Each part gets a material of its own at render queue 2000, the value the tests expect to
    /// find again after an effect.
    /// </summary>
    private static MeshRenderer Part(SceneObject actor, string name)
    {
        var part = new SceneObject(name);
        part.transform.SetParent(actor.transform, false);
        var r = part.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material(Shader.Find("Diffuse")) { name = name, renderQueue = 2000 }];
        return r;
    }

    /// <summary>
    /// Read afresh on each use, so it gives whatever the renderer holds at that moment, be it the
    /// effect's material or its own.
    /// </summary>
    private Material Shown => _body.sharedMaterials[0]!;

    /// <summary>
    /// Rounding matters: 0.15 / 0.05 comes out just under 3 in doubles, and a plain cast would run
    /// 2 frames instead of 3.
    /// </summary>
    private void Seconds(double s) => _app.Frames((int)Math.Round(s / 0.05), 0.05);

    private static ArgPack Args(params object?[] items) => new(items);

    [Fact]
    public void AHitFlashesItsColourUntilItsDurationThenClears()
    {
        _w.AddEffect(RoleEffectType.Hit, Args(0.2f, new Color32(255, 0, 0, 255), 1));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Shown.GetColor("_HitColor"));
        // Three frames make 0.15 s, short of the 0.2 s duration. The next three reach 0.3 s, past
        // its end.
        Seconds(0.15);
        Assert.NotNull(_w.CurrentEffect);
        Seconds(0.15);
        Assert.Null(_w.CurrentEffect);
        Assert.Equal(NoHit, Shown.GetColor("_HitColor"));
    }

    [Fact]
    public void ADissolveReplacesTheMaterialsForItsDurationAndGivesThemBack()
    {
        // Taken before the effect starts, because the end of the test asks for this very object
        // back, not for an equal copy.
        Material own = _body.materials[0]!;
        _w.AddEffect(RoleEffectType.Dissolve, Args(1.6f));
        Assert.NotSame(own, Shown);
        Seconds(1);
        // The amount runs ahead of plain elapsed time: a straight ramp from 0 to 1 would give 1 /
        // 1.6 = 0.625 here, which rounds to 0.6 and not 0.8.
        Assert.Equal(0.8f, Shown.GetFloat("_Amount"), 1);
        Seconds(1.1);
        Assert.Null(_w.CurrentEffect);
        Assert.Same(own, Shown);
    }

    [Fact]
    public void AFadeOutStoppedHalfwayLeavesFullAlphaAndTheOldQueues()
    {
        _w.PlayEffect(RoleEffectType.FadeOut, Args(1f));
        // The queue goes from 2000 to 3001 as soon as the effect is played, before any frame has
        // run.
        Assert.Equal(3001, Shown.renderQueue);
        Seconds(0.5);
        Assert.InRange(Shown.GetFloat("_Alpha"), 0.3f, 0.7f);
        // Disposing in mid-fade must not freeze the half-faded state: alpha goes to 1 and the
        // queue returns to 2000.
        _w.Dispose();
        Assert.Equal((1f, 2000), (Shown.GetFloat("_Alpha"), Shown.renderQueue));
    }

    [Fact]
    public void TheQueueKeepsOneOfEachKindAndSkipsKindsThatMakeNoEffect()
    {
        _w.AddEffect(RoleEffectType.Hit, Args(0.1f, new Color32(0, 255, 0, 255), 0));
        _w.AddEffect(RoleEffectType.Hit, Args(5f, new Color32(0, 0, 255, 255), 0));
        _w.AddEffect(RoleEffectType.Dissolve, Args(0.4f));
        _w.AddEffect(RoleEffectType.Gray, Args());
        _w.AddEffect(RoleEffectType.FadeIn, Args(0.2f));
        _w.AddEffect(RoleEffectType.Dissolve, Args(0.8f));
        // The first hit started at once, so it is not in the queue. The 5 s hit was dropped, since
        // 0.2 s later the fade-in is already running. The second dissolve took the place of the
        // first but went to the end, behind the fade-in.
        Assert.Equal([RoleEffectType.Gray, RoleEffectType.FadeIn, RoleEffectType.Dissolve], _w.Queue);

        Seconds(0.2);
        // Gray made nothing: the fade-in came next without waiting for another effect.
        Assert.Equal(RoleEffectType.FadeIn, _w.CurrentEffect?.Type);
        Seconds(0.3);
        Assert.Equal(RoleEffectType.Dissolve, _w.CurrentEffect?.Type);
    }

    [Theory]
    [InlineData(RoleEffectType.Hit, "0.2", null)] // a duration given as text
    [InlineData(RoleEffectType.Hit, 0.2f, "red")] // a colour given as text
    [InlineData(RoleEffectType.FadeOut, 1, null)] // a whole number where a float is read
    public void AnArgumentOfTheWrongTypeMakesNoEffectAndLeavesTheMaterials(RoleEffectType kind, object? first, object? second)
    {
        Material own = _body.materials[0]!;
        _w.PlayEffect(kind, Args(first, second));
        Assert.Null(_w.CurrentEffect);
        Assert.Same(own, Shown);
        // A fade-out that had begun would have moved the queue to 3001, and a stopped one would
        // have left _Alpha at 1. So 2000 and 0 together show that the effect never touched the
        // material.
        Assert.Equal((2000, 0f), (Shown.renderQueue, Shown.GetFloat("_Alpha")));
        Assert.Contains(_log.Errors, e => e.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingDissolveMaterialIsFoundBeforeStarting()
    {
        // Deleted before an effect has asked for it, so the load made by PlayEffect itself must
        // fail. The error names the path without its extension.
        File.Delete(Path.Combine(_app.Content, "mats", "Dissolve.mat"));
        Material own = _body.materials[0]!;
        _w.PlayEffect(RoleEffectType.Dissolve, Args(1f));
        Assert.Null(_w.CurrentEffect);
        Assert.Same(own, Shown);
        Assert.Contains(_log.Errors, e => e.Contains("mats/Dissolve", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoDissolvesOnTheSameMaterialsGiveTheOriginalsBackInEitherOrder(bool currentEndsFirst)
    {
        // The second dissolve starts while the first one's material is on the renderer. If it
        // saved what it found there as the original, it would later hand back a dissolve material
        // instead of this one.
        Material own = _body.materials[0]!;
        _w.PlayEffect(RoleEffectType.Dissolve, Args(currentEndsFirst ? 0.4f : 2f));
        _w.PlayEffectImm(RoleEffectType.Dissolve, Args(currentEndsFirst ? 2f : 0.4f));
        Seconds(1);
        // At 1 s the 0.4 s dissolve is over and the 2 s one still runs, so the first to end must
        // not put the original back yet. By 3.5 s both are done.
        Assert.NotSame(own, Shown);
        Seconds(2.5);
        Assert.Null(_w.CurrentEffect);
        Assert.Null(_w.ConcurrentEffect);
        Assert.Same(own, Shown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EffectsRunningWhenTheActorGoesRestoreItsMaterials(bool destroyed)
    {
        Material own = _body.materials[0]!;
        // The hit colours the actor's own material, then the dissolve takes that material off the
        // renderer. Both changes have to be undone.
        _w.PlayEffectImm(RoleEffectType.Hit, Args(5f, new Color32(255, 0, 0, 255), 0));
        _w.PlayEffect(RoleEffectType.Dissolve, Args(5f));
        if (destroyed)
            EngineObject.DestroyImmediate(_w.sceneObject);
        else
            _w.sceneObject.SetActive(false);
        // No frame runs in between, so the restoring must happen inside the destroy or deactivate
        // call. This holds for the destroyed case too, where the renderer object can still be
        // read.
        Assert.Same(own, _body.sharedMaterials[0]);
        Assert.Equal(NoHit, own.GetColor("_HitColor"));
    }

    [Fact]
    public void RoleFadeFadesColour1AndRemovesItsObjectOrLogsWithoutIt()
    {
        var shadow = new SceneObject("shadow");
        var r = shadow.AddComponent<MeshRenderer>();
        var m = new Material(Shader.Find("Diffuse"));
        m.SetColor("_Color1", new Color(1f, 1f, 1f, 0.5f));
        r.sharedMaterials = [m];
        shadow.AddComponent<RoleFade>();
        // The alpha starts at 0.5, so a value between 0.1 and 0.4 after 0.45 s shows a fade under
        // way. After 1.05 s in all, the object must be gone.
        Seconds(0.45);
        Assert.InRange(r.material!.GetColor("_Color1").a, 0.1f, 0.4f);
        Seconds(0.6);
        Assert.True(shadow.IsDestroyed);

        // Without a renderer there is nothing to fade: the object stays and an error is logged.
        var bare = new SceneObject("bare");
        bare.AddComponent<RoleFade>();
        Seconds(1);
        Assert.False(bare.IsDestroyed);
        Assert.Contains(_log.Errors, e => e.Contains("RoleFade", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEventReceiverIsAddedOnce()
    {
        var obj = new SceneObject("role");
        SceneUtil.EnsureActionFrameEvent(obj);
        SceneUtil.EnsureActionFrameEvent(obj);
        // A null object must be accepted without an exception.
        SceneUtil.EnsureActionFrameEvent(null);
        Assert.Single(obj.GetComponents<ActionFrameEvent>());
    }

    [Fact]
    public void AShadowModeCopyHoldsThePoseInItsMaterialAndFadesAway()
    {
        Shader.Register(SceneUtil.ShadowModeShader);
        var role = new SceneObject("role");
        var skinned = role.AddComponent<SkinnedMeshRenderer>();
        skinned.sharedMesh = new Mesh { vertices = [Vector3.zero, Vector3.up, Vector3.right], triangles = [0, 1, 2] };
        var texture = new Texture2D(2, 2);
        skinned.sharedMaterial = new Material(Shader.Find("Diffuse")) { mainTexture = texture };

        SceneObject copy = SceneUtil.BakeShadowModeCopy(skinned)!;
        Assert.Equal("Baker", copy.name);
        Material m = copy.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal((texture, new Color(1f, 0f, 0f, 1f)), (m.GetTexture("_MainTex"), m.GetColor("_Color1")));
        Assert.Equal(3, copy.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        // The copy has to remove itself; nothing here destroys it.
        Seconds(1);
        Assert.True(copy.IsDestroyed);

        // A source material without a texture gives no copy: the result is null and the error log
        // says so.
        skinned.sharedMaterial = new Material(Shader.Find("Diffuse"));
        Assert.Null(SceneUtil.BakeShadowModeCopy(skinned));
        Assert.Contains(_log.Errors, e => e.Contains("BakeShadowModeCopy", StringComparison.Ordinal));
    }
}
