/*
 * Checks the particle system by running whole frames of fixed length and comparing counts, states
 * and billboard geometry. Make builds a system on an inactive object, applies a test's settings
 * and only then activates it; Frame and Frames from the base class move time forward. At the
 * default rate one frame adds one particle, so expected counts can be worked out by hand. The
 * first class tests the system and its renderer directly, while the second goes through a camera
 * and a recording backend to see what is drawn.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class ParticleSystemTests : EngineTestBase
{
    // Frames of 1/8 s (exact in binary) and 8 particles a second emit one particle a frame.
    const double Step = 0.125;

    /// <summary>
    /// The object stays inactive until setUp has run, so settings such as playOnAwake are in place
    /// when the system wakes. A lifetime of 5 s outlasts the frames these tests run, and zero speed
    /// keeps particles at the emitter; setUp comes after these defaults and can override them.
    /// </summary>
    static ParticleSystem Make(Action<ParticleSystem>? setUp = null, string name = "fx")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ParticleSystem.MainModule main = ps.main;
        main.startLifetime = 5f;
        main.startSpeed = 0f;
        ps.emission.rateOverTime = 8f;
        setUp?.Invoke(ps);
        obj.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Columns are the case name, its settings, then the particle count, isPlaying and isEmitting
    /// after 8 frames of 0.125 s. With a lifetime of 0.3 s, only particles aged 0, 0.125 and 0.25 s
    /// remain: 3. A cycle of 0.5 s emits 4; the system goes on playing while they live and stops
    /// once they are gone. At double speed a frame emits 2 and ages the rest by 0.25 s, so the last
    /// two pairs survive: 4. Disabled or zero-rate emission still reports isEmitting as true.
    /// </summary>
    public static TheoryData<string, Action<ParticleSystem>, int, bool, bool> Runs => new()
    {
        { "looping emits at its rate", _ => { }, 8, true, true },
        { "a full system emits no more", p => p.main.maxParticles = 3, 3, true, true },
        { "short-lived particles die", p => p.main.startLifetime = 0.3f, 3, true, true },
        { "a single cycle ends its emission", p => { p.main.loop = false; p.main.duration = 0.5f; }, 4, true, false },
        { "a single cycle stops when its last particle dies", p => { p.main.loop = false; p.main.duration = 0.5f; p.main.startLifetime = 0.2f; }, 0, false, false },
        { "emission off emits nothing", p => p.emission.enabled = false, 0, true, true },
        { "a zero rate emits nothing", p => p.emission.rateOverTime = 0f, 0, true, true },
        { "not playing on awake stays stopped", p => p.main.playOnAwake = false, 0, false, false },
        { "twice the simulation speed", p => { p.main.simulationSpeed = 2f; p.main.startLifetime = 0.3f; }, 4, true, true },
        { "a random rate between two constants", p => p.emission.rateOverTime = new ParticleSystem.MinMaxCurve(8f, 8f), 8, true, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void OneSecondOfSimulation(string what, Action<ParticleSystem> setUp, int particles, bool playing, bool emitting)
    {
        ParticleSystem ps = Make(setUp);

        Frames(8, Step);

        Assert.True((particles, playing, emitting) == (ps.particleCount, ps.isPlaying, ps.isEmitting), what);
        // Nothing is paused in these runs, so stopped must be the exact opposite of playing.
        Assert.Equal(!playing, ps.isStopped);
    }

    [Fact]
    public void PauseFreezesStopLetsParticlesLiveOutAndClearEmptiesWithoutStopping()
    {
        // A nonzero speed makes the position check below mean something: an unfrozen particle
        // would have moved.
        ParticleSystem ps = Make(p => p.main.startSpeed = 1f);
        Frames(4, Step);
        // Larger than the number of particles alive, so the return value is the full count and not
        // the buffer's size.
        var before = new ParticleSystem.Particle[16];
        int n = ps.GetParticles(before);

        ps.Pause();
        Frames(4, Step);
        var paused = new ParticleSystem.Particle[16];
        Assert.Equal(n, ps.GetParticles(paused));
        Assert.Equal(before[0].position, paused[0].position);
        Assert.True(ps.isPaused && !ps.isPlaying && !ps.isStopped);

        // Half a second passed while paused, worth four particles. Exactly one more after the next
        // frame shows that the lost time is not caught up.
        ps.Play();
        Frame(Step);
        Assert.Equal(n + 1, ps.particleCount);

        // A plain Stop ends emission only. The particles outlive these two frames, so the system
        // is stopped and alive at once.
        ps.Stop();
        Frames(2, Step);
        Assert.Equal(n + 1, ps.particleCount);
        Assert.True(ps.isStopped && ps.IsAlive());

        ps.Play();
        Frame(Step);
        Assert.Equal(n + 2, ps.particleCount);
        // Clear removes the particles but leaves the system playing, so the next frame emits one
        // again.
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Frame(Step);
        Assert.Equal(1, ps.particleCount);

        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void PlayStopAndClearReachTheSystemsBelowUnlessAskedNotTo()
    {
        ParticleSystem parent = Make(p => p.main.playOnAwake = false);
        ParticleSystem child = Make(p => p.main.playOnAwake = false, "child");
        child.transform.SetParent(parent.transform, false);

        // Passing false limits the call to this system. The later Play() must start the child even
        // though the parent is already playing.
        parent.Play(false);
        Assert.True(parent.isPlaying);
        Assert.False(child.isPlaying);
        parent.Play();
        Assert.True(child.isPlaying);
        // Gives the child a particle, without which the check that Clear reached it would prove
        // nothing.
        Frame(Step);
        parent.Clear();
        Assert.Equal(0, child.particleCount);
        parent.Stop();
        Assert.True(child.isStopped);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    public void StartSizeScalesBothConstantsAndDividingGivesThemBack(float min, float max)
    {
        ParticleSystem ps = Make();
        ParticleSystem.MainModule main = ps.main;
        main.startSize = min == max ? new ParticleSystem.MinMaxCurve(max) : new ParticleSystem.MinMaxCurve(min, max);

        // The compound assignment reads the multiplier and writes back three times its value, so
        // the setter has to scale both ends in proportion: 0.5 and 2 become 1.5 and 6. Changing
        // only the upper constant would alter the spread of sizes. Dividing by 3 must restore both
        // ends and keep the curve's mode.
        main.startSizeMultiplier *= 3f;
        Assert.Equal((min * 3f, max * 3f), (main.startSize.constantMin, main.startSize.constantMax));
        main.startSizeMultiplier /= 3f;

        Assert.Equal(min, main.startSize.constantMin, 5);
        Assert.Equal(max, main.startSize.constantMax, 5);
        Assert.Equal(min == max ? ParticleSystemCurveMode.Constant : ParticleSystemCurveMode.TwoConstants, main.startSize.mode);
    }

    [Fact]
    public void NewParticlesTakeTheStartValuesSetSinceOldOnesKeepTheirs()
    {
        ParticleSystem ps = Make(p => p.main.startSize = 2f);
        Frame(Step);
        // Set after the first particle exists, so index 0 must keep size 2 and white while index 1
        // takes the new values. An alpha of 0.5 becomes 127.5 on the byte scale and rounds to 128.
        ps.main.startColor = new Color(1f, 0f, 0f, 0.5f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(4f, 6f);
        Frame(Step);

        var particles = new ParticleSystem.Particle[4];
        Assert.Equal(2, ps.GetParticles(particles));
        Assert.Equal((2f, new Color32(255, 255, 255, 255)), (particles[0].startSize, particles[0].startColor));
        Assert.Equal(new Color32(255, 0, 0, 128), particles[1].startColor);
        Assert.InRange(particles[1].startSize, 4f, 6f);
        Assert.Equal(ParticleSystemGradientMode.Color, ps.main.startColor.mode);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheirObjectWorldOnesStayWhereTheyWereEmitted(ParticleSystemSimulationSpace space, float expectedX)
    {
        ParticleSystem ps = Make(p => p.main.simulationSpace = space);
        ps.sceneObject.AddComponent<ParticleSystemRenderer>();
        Frame(Step);

        // The object moves after emission without another frame running. The billboards must
        // therefore read the current transform for Local space, and ignore it for World space.
        ps.transform.position = new Vector3(10f, 0f, 0f);
        // The arrays are passed by ref and start empty; BuildBillboards supplies ones that are
        // large enough and returns the number of quads.
        Vector3[] v = [];
        Vector2[] uv = [];
        Color32[] c = [];
        int[] t = [];
        Assert.Equal(1, ps.sceneObject.GetComponent<ParticleSystemRenderer>()!.BuildBillboards(new Vector3(0, 0, -10), Vector3.right, Vector3.up, ref v, ref uv, ref c, ref t));

        // Corners 0 and 2 are diagonal, so their midpoint is the particle's centre whatever its
        // size.
        Assert.Equal(expectedX, (v[0].x + v[2].x) / 2f, 4);
    }

    [Fact]
    public void BillboardsFaceTheViewerFarthestFirstTintedByTheMaterial()
    {
        ParticleSystem ps = Make(p => p.main.startSpeed = 4f);
        var r = ps.sceneObject.AddComponent<ParticleSystemRenderer>();
        r.material!.color = new Color(1f, 0.5f, 1f, 1f);
        // Particles leave along +z at speed 4, so three frames put them at three different
        // distances, which the order check needs.
        Frames(3, Step);

        Vector3[] v = [];
        Vector2[] uv = [];
        Color32[] c = [];
        int[] t = [];
        // The viewer stands ahead on the emission axis, so the youngest particle (least travelled) is farthest.
        int n = r.BuildBillboards(new Vector3(0, 0, 100), Vector3.left, Vector3.up, ref v, ref uv, ref c, ref t);

        Assert.Equal(3, n);
        // Quad q owns vertices q * 4 to q * 4 + 3; its centre is the midpoint of the diagonal
        // corners. Transparent quads must be drawn from far to near to blend correctly.
        float[] distances = Enumerable.Range(0, n).Select(q => ((v[q * 4] + v[q * 4 + 2]) / 2f - new Vector3(0, 0, 100)).magnitude).ToArray();
        Assert.Equal(distances.OrderByDescending(d => d), distances);
        // A unit quad spanned by the viewer's right and up, lower left first, two triangles 0,3,2 / 2,1,0 facing the viewer.
        Assert.Equal(Vector3.left, v[1] - v[0]);
        Assert.Equal(Vector3.up, v[3] - v[0]);
        Assert.Equal([0, 3, 2, 2, 1, 0], t[..6]);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 1)), (uv[0], uv[2]));
        // The white start colour is multiplied by the material colour, so green is 0.5 * 255 =
        // 127.5, rounded to 128.
        Assert.Equal(new Color32(255, 128, 255, 255), c[0]);
        Assert.Same(ParticleSystemRenderer.DefaultTexture, r.texture);
    }

    [Fact]
    public void AnInstantiatedSystemKeepsItsSettingsAndStartsEmpty()
    {
        ParticleSystem ps = Make(p =>
        {
            p.main.startSize = new ParticleSystem.MinMaxCurve(0.5f, 1.5f);
            p.main.startColor = Color.red;
            p.main.maxParticles = 7;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        });
        // Puts a particle in the source system, so a count of 0 in the copy shows that settings
        // are copied and live particles are not.
        Frame(Step);

        ParticleSystem copy = EngineObject.Instantiate(ps.sceneObject).GetComponent<ParticleSystem>()!;

        Assert.Equal((0.5f, 1.5f, ParticleSystemCurveMode.TwoConstants), (copy.main.startSize.constantMin, copy.main.startSize.constantMax, copy.main.startSize.mode));
        Assert.Equal((Color.red, 7, ParticleSystemSimulationSpace.World), (copy.main.startColor.color, copy.main.maxParticles, copy.main.simulationSpace));
        Assert.Equal(0, copy.particleCount);
    }

    [Fact]
    public void BadNumbersAreKeptSane()
    {
        ParticleSystem ps = Make();
        ParticleSystem.MainModule main = ps.main;
        // Each bad number has its own outcome: a NaN duration leaves the 5 s already there, while
        // a negative particle limit, an infinite size and a negative speed all become 0. With the
        // limit at 0, running frames emits nothing.
        main.duration = float.NaN;
        main.maxParticles = -4;
        main.startSize = float.PositiveInfinity;
        main.simulationSpeed = -1f;

        Assert.Equal((5f, 0, 0f, 0f), (main.duration, main.maxParticles, main.startSize.constant, main.simulationSpeed));
        Frames(2, Step);
        Assert.Equal(0, ps.particleCount);
    }
}

/// <summary>
/// Follows particles through the whole frame loop, from emission to the draw commands that a
/// recording backend receives from the main camera.
/// </summary>
[Collection("Engine")]
public sealed class ParticleDrawTests : EngineTestBase
{
    [Fact]
    public void TheWorldPassDrawsTheParticlesAsTransparentQuadsFacingTheCameraAfterOpaqueMeshes()
    {
        using var backend = new HeadlessBackend(200, 100) { Recording = true };
        EngineLoop.Host = backend;
        var eye = new SceneObject("eye") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>();
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<MeshFilter>().sharedMesh = new Mesh { vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0)], triangles = [0, 1, 2] };
        wall.AddComponent<MeshRenderer>();
        var fx = new SceneObject("fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.emission.rateOverTime = 8f;
        fx.AddComponent<ParticleSystemRenderer>();

        Frames(3, 0.125);
        // Three frames have run but just two world draws are found, one for each object, so
        // Commands holds the latest frame only.
        List<DrawCommand> draws = backend.Commands.Where(c => c.Kind == DrawCommandKind.WorldMesh).ToList();

        Assert.Equal(["wall", "fx"], draws.Select(d => d.Renderer!.sceneObject.name));
        Mesh quads = draws[1].Mesh!;
        Assert.Equal(3 * 4, quads.vertexCount);
        // The camera looks straight along z and the particles rest at the origin, so quads that
        // face it lie flat in the plane z = 0.
        Assert.All(quads.vertices, v => Assert.Equal(0f, v.z, 4));
        Assert.Same(ParticleSystemRenderer.DefaultTexture, draws[1].Material!.mainTexture);
        // Queue 3000 is the transparent one, which places the quads after the opaque wall.
        Assert.Equal(3000, draws[1].Material!.renderQueue);

        ps.Clear();
        // One millisecond at 8 particles a second is 0.008 of a particle, so nothing new is
        // emitted and the empty system must issue no draw.
        Frame(0.001);
        Assert.DoesNotContain(backend.Commands, c => c.Kind == DrawCommandKind.WorldMesh && c.Renderer is ParticleSystemRenderer);
    }
}
