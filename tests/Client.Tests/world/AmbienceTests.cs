/*
 * Checks the scene effects that change with time: thunder flashes, fog changes, the environment
 * zone, a turning object and the rain splash mesh. Each test builds its objects, then steps
 * AppScope with a chosen frame length, so durations are counted in frames and do not depend on the
 * real clock. Fog colour is global in RenderSettings, so the fog tests set their own start value.
 */
using Client.Tests.App;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>Scene ambience timings on the manual clock.</summary>
[Collection("Engine")]
public sealed class AmbienceTests : IDisposable
{
    private readonly AppScope _app = new();

    public void Dispose()
    {
        // The colour outlives the scene objects, so it is put back to grey for whichever test runs
        // next.
        RenderSettings.fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        _app.Dispose();
    }

    [Fact]
    public void ThunderFlashesAtItsIntervalAndFadesWithinATenthOfASecond()
    {
        var sky = new SceneObject("storm");
        var r = sky.AddComponent<MeshRenderer>();
        r.sharedMaterials = [new Material(Shader.Find("Diffuse"))];
        sky.AddComponent<Thunder>();
        Material m = r.materials[0]!;
        var alphas = new List<float>();
        // Sixty frames of 0.02 s cover 1.2 s, in which two frames show full alpha. Five frames
        // after the first flash, 0.1 s, the alpha is back to zero.
        for (int i = 0; i < 60; i++)
        {
            _app.Frames(1, 0.02);
            alphas.Add(m.GetColor("_TintColor").a);
        }
        Assert.Equal(2, alphas.Count(a => a == 1f));
        int first = alphas.IndexOf(1f);
        Assert.Equal(0f, alphas[first + 5], 3);
    }

    [Theory]
    [InlineData(0.02, 0.02)] // steady 50 frames a second
    [InlineData(0.0, 0.04)] // a zero-time frame at the start, then slower frames
    [InlineData(0.04, 0.01)] // the frame rate rises during the change
    public void AFogChangeReachesItsTargetExactlyAtItsEndAndCallsBackOnce(double first, double rest)
    {
        RenderSettings.fogColor = new Color(0f, 0f, 0f, 1f);
        var host = new SceneObject("fog");
        var change = host.AddComponent<ChangeFog>();
        // This frame sets the frame time that is current when Execute is called; the frames that
        // follow may be longer or shorter.
        _app.Frames(1, first);
        int calls = 0;
        change.Execute(new Color(1f, 0.5f, 0f, 1f), 2f, () => calls++);
        // The component removes itself when done, which ends the loop. Two seconds need about 200
        // frames at the shortest step, so the limit of 2000 only stops a change that never
        // finishes, and the checks below then fail.
        for (int i = 0; i < 2000 && host.GetComponent<ChangeFog>() != null; i++)
        {
            _app.Frames(1, rest);
            // Red runs from 0 to 1, so leaving this range before the callback would mean an
            // overshoot.
            if (calls == 0)
                Assert.InRange(RenderSettings.fogColor.r, 0f, 1f);
        }
        Assert.Equal(1, calls);
        Assert.Null(host.GetComponent<ChangeFog>());
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), RenderSettings.fogColor);
    }

    /// <summary>A trigger zone with an environment change of the timer, and the player standing outside it.</summary>
    private (EnvironmectChange Env, SceneObject Player) ZoneWithPlayerOutside(float timer)
    {
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<Rigidbody>().useGravity = false;
        var env = zone.AddComponent<EnvironmectChange>();
        env.timer = timer;
        var player = new SceneObject("me") { tag = "MainPlayer" };
        player.AddComponent<BoxCollider>();
        player.transform.position = new Vector3(50f, 0f, 0f);
        // Two frames with the player 50 units away make sure that a later move to the origin
        // counts as an entry.
        _app.Frames(2, 0.02);
        return (env, player);
    }

    [Fact]
    public void TheEnvironmentEasesWhileThePlayerIsInsideAndIgnoresAZeroTimer()
    {
        RenderSettings.fogColor = new Color(0f, 0f, 0f, 1f);
        (EnvironmectChange env, SceneObject player) = ZoneWithPlayerOutside(0f);
        env.fogColor = new Color(1f, 1f, 1f, 1f);

        // With a timer of zero the entry starts nothing and the fog stays black.
        player.transform.position = Vector3.zero;
        _app.Frames(5, 0.02);
        Assert.False(env.Running);
        Assert.Equal(0f, RenderSettings.fogColor.r);

        // The player has to leave and enter again, because the new timer is tried out on a fresh
        // entry.
        player.transform.position = new Vector3(50f, 0f, 0f);
        _app.Frames(2, 0.02);
        env.timer = 10f;
        player.transform.position = Vector3.zero;
        _app.Frames(10, 0.02);
        Assert.True(env.Running);
        float reached = RenderSettings.fogColor.r;
        // Ten frames are 0.2 s of a 10 s timer. A straight line would have reached just 0.02,
        // below the lower bound, so the colour must move faster than that at the start.
        Assert.InRange(reached, 0.05f, 0.5f);

        player.transform.position = new Vector3(50f, 0f, 0f);
        _app.Frames(3, 0.02);
        Assert.False(env.Running);
        // Leaving stops the change where it is and does not bring the old colour back. The small
        // allowance covers a step made before the exit is noticed.
        Assert.InRange(RenderSettings.fogColor.r, reached, reached + 0.05f);
    }

    [Fact]
    public void AnEntryOnAZeroTimeFrameStillEndsTheChangeAfterItsTimer()
    {
        (EnvironmectChange env, SceneObject player) = ZoneWithPlayerOutside(1f);

        player.transform.position = Vector3.zero;
        _app.Frames(1, 0.0);
        Assert.True(env.Running);
        // A zero frame time counts as a frame of 1/30 s: one second is 30 frames, the entry frame included.
        _app.Frames(28, 0.02);
        Assert.True(env.Running);
        _app.Frames(1, 0.02);
        Assert.False(env.Running);
    }

    [Fact]
    public void ASceneObjectTurnsFromYawZeroAtItsSpeed()
    {
        var obj = new SceneObject("fan");
        obj.transform.localEulerAngles = new Vector3(10f, 45f, 0f);
        var spin = obj.AddComponent<SceneObjRotate>();
        spin.mExcute = true;
        spin.speed = 90f;
        _app.Frames(50, 0.02);
        // Fifty frames of 0.02 s at 90 degrees a second turn the object by 90, and 270 is minus
        // 90. The starting yaw of 45 is dropped, otherwise the result would be 315; the tilt of 10
        // stays.
        Assert.Equal(270f, obj.transform.localEulerAngles.y, 1);
        Assert.Equal(10f, obj.transform.localEulerAngles.x, 1);
    }

    [Fact]
    public void RainSplashesAreOneFlatMeshSharedByEveryChild()
    {
        var rain = new SceneObject("rain");
        // The children exist before the manager is added, and both must end up with the same mesh
        // object.
        var filters = Enumerable.Range(0, 2).Select(i =>
        {
            var child = new SceneObject("splash" + i);
            child.transform.SetParent(rain.transform, false);
            return child.AddComponent<MeshFilter>();
        }).ToArray();
        rain.AddComponent<RainsplashManager>();
        _app.Frames(1, 0.02);

        Mesh mesh = filters[0].sharedMesh!;
        Assert.Same(mesh, filters[1].sharedMesh);
        // The numbers fit 700 quads, with 4 vertices and 6 triangle indices each.
        Assert.Equal((2800, 4200), (mesh.vertexCount, mesh.triangles.Length));
        Assert.All(mesh.vertices, v => Assert.Equal(0f, v.y, 4));
        Assert.All(mesh.vertices, v => Assert.InRange(MathF.Abs(v.x), 0f, 21f));
    }
}
