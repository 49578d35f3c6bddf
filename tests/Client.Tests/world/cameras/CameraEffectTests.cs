/*
 * Steps the camera shake, fade, projected shadow and image effects through simulated time and
 * compares positions, material values and callback counts with expected numbers. A test builds a
 * scene object, starts an effect, advances the clock with _s.Frames(count, seconds per frame) and
 * then reads the result. xUnit makes a new instance for each test, so _s is fresh, while
 * Time.timeScale is static and goes back to 1 in Dispose, or a leftover 0 would freeze later
 * tests.
 */
using Client.Tests.Script;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>Shake, fade, the projected shadow and the image effects over time on the manual clock.</summary>
[Collection("Engine")]
public sealed class CameraEffectTests : IDisposable
{
    private readonly ScriptScope _s = new();

    public void Dispose()
    {
        Time.timeScale = 1f;
        _s.Dispose();
    }

    private static SceneObject CameraAt(Vector3 position)
    {
        var go = new SceneObject("MainCamera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        go.transform.position = position;
        return go;
    }

    [Fact]
    public void AShakeOnANewWidgetStartsFromTheCameraNotFromTheOrigin()
    {
        SceneObject go = CameraAt(new Vector3(1f, 2f, 3f));
        CameraShakeWidget shake = CameraShakeWidget.Get(go);
        shake.PlayCameraShake(ShakeDirection.e_shakedir_x, 0.5f, 1f, 1f);
        Assert.Equal(new Vector3(1f, 2f, 3f), shake.BasePosition);
        // Amplitude 0.5 along x at one cycle a second: after 0.25 s the sine is at its peak of 1,
        // so x becomes 1 + 0.5 = 1.5.
        _s.Frames(1, 0.25);
        Assert.Equal(new Vector3(1.5f, 2f, 3f), go.transform.position);
    }

    [Fact]
    public void ShakeYMovesAlongTheCamerasUpAxisThenLeavesTheCameraAndUnlocksInput()
    {
        SceneObject go = CameraAt(new Vector3(0f, 5f, 0f));
        // A quarter turn about z points the camera's up axis along world -x, so a shake along up
        // must show as a change of x with y still 5.
        go.transform.eulerAngles = new Vector3(0f, 0f, 90f);
        PlayerCameraWidget player = go.AddComponent<PlayerCameraWidget>();
        player.initilize();
        CameraShakeWidget shake = CameraShakeWidget.Get(go);
        shake.ShakeY(0.3f);
        Assert.True(player.shakeLock);
        _s.Frames(1, 0.05);
        // The sine has run 0.05 s at 0.1 cycles a second, so s is about 0.3 * 0.0314 = 0.0094.
        float s = 0.3f * MathF.Sin(0.05f * 0.1f * 2f * MathF.PI);
        Assert.True(Vector3.Distance(new Vector3(-s, 5f, 0f), go.transform.position) < 1e-5f);
        // These two frames bring the total to 0.15 s and the shake is over; the spot it ends on is
        // kept to show that the next frame does not move it.
        _s.Frames(2, 0.05);
        Assert.False(shake.IsShaking);
        Vector3 left = go.transform.position;
        _s.Frames(1, 0.05);
        Assert.False(player.shakeLock);
        Assert.Equal(left, go.transform.position);
    }

    [Fact]
    public void TheShakeRunsAfterThePlayerCameraPlacedItselfAndRestsAtItsBaseWhileTimeStands()
    {
        SceneObject go = CameraAt(Vector3.zero);
        // The shake is added first here, so the final check cannot pass merely because the shake
        // was the later component.
        CameraShakeWidget shake = CameraShakeWidget.Get(go);
        PlayerCameraWidget player = go.AddComponent<PlayerCameraWidget>();
        player.initilize();
        player.LookAtTargetImm(TestTarget.At(new Vector3(0f, 0f, 0f)));
        Vector3 placed = go.transform.position;
        shake.PlayCameraShake(ShakeDirection.e_shakedir_z, 1f, 1f, 10f);
        Time.timeScale = 0f;
        _s.Frames(2, 0.1);
        Assert.Equal(placed, go.transform.position);
        Time.timeScale = 1f;
        _s.Frames(1, 0.25);
        // The shake, not the placement, has the last word this frame: the base plus the full sine on the camera's z.
        Vector3 expected = placed + go.transform.rotation * new Vector3(0f, 0f, 1f);
        Assert.True(Vector3.Distance(expected, go.transform.position) < 1e-3f);
    }

    [Fact]
    public void AFadeStartedDuringAnotherKillsItSoNothingCallsBackEarlyOrGoesUnderIt()
    {
        SceneObject go = CameraAt(Vector3.zero);
        var calls = new List<string>();
        CameraFadeWidget.FadeIn(go, 1f, () => calls.Add("in"));
        CameraFadeWidget fade = go.GetComponent<CameraFadeWidget>()!;
        _s.Frames(10, 0.05);
        CameraFadeWidget.FadeOut(go, 1f, () => calls.Add("out"));
        Assert.Equal(1f, fade.Range);
        // The fade-out is now 0.75 s old and the first fade would have reached 1.25 s, past its 1
        // s end, so an empty list shows its callback was dropped.
        _s.Frames(15, 0.05);
        Assert.Empty(calls);
        Assert.True(EngineObject.IsAlive(fade));
        _s.Frames(10, 0.05);
        Assert.Equal(["out"], calls);
        Assert.Equal(0f, fade.Mat!.GetFloat("_Range"));
        Assert.Null(go.GetComponent<CameraFadeWidget>());
    }

    [Fact]
    public void AFadeWhoseCameraGoesStillCallsBackOnce()
    {
        SceneObject go = CameraAt(Vector3.zero);
        int called = 0;
        CameraFadeWidget.FadeOut(go, 1f, () => called++);
        _s.Frames(2, 0.05);
        EngineObject.Destroy(go);
        _s.Frames(40, 0.05);
        Assert.Equal(1, called);
        // With no camera there is nothing to fade, and the callback runs inside the call, before
        // any frame.
        CameraFadeWidget.FadeIn(null, 1f, () => called++);
        Assert.Equal(2, called);
    }

    private static (ShadowWidget shadow, Transform target) Shadow(Vector3 offset)
    {
        var target = new SceneObject("piece").transform;
        ShadowWidget shadow = new SceneObject("Shadow").AddComponent<ShadowWidget>();
        shadow.ShadowCullingMask = (1 << GameLayers.MainRole) | (1 << GameLayers.Role);
        shadow.UnanbleShadowCullingMask = 1 << GameLayers.CGRole;
        shadow.SetTarget(target, offset, 0f);
        return (shadow, target);
    }

    [Theory]
    [InlineData(-7f, 100f, 4.2f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(0f, 6.3f, 0f)]
    public void TheShadowCameraLooksAtThePieceWithAPositiveNearPlane(float x, float y, float z)
    {
        (ShadowWidget shadow, _) = Shadow(new Vector3(x, y, z));
        _s.Frames(2);
        Camera camera = shadow.ShadowCamera!;
        float d = new Vector3(x, y, z).magnitude;
        Assert.Equal(new Vector3(x, y, z), camera.transform.position);
        Assert.True(camera.nearClipPlane > 0f);
        // The depth range spans ViewSize on both sides of the piece, and the floor of 0.01 takes
        // over when the camera is nearer than that; for (-7, 100, 4.2) the distance d is about
        // 100.33.
        Assert.Equal(MathF.Max(0.01f, d - ShadowWidget.ViewSize), camera.nearClipPlane, 3);
        Assert.Equal(d + ShadowWidget.ViewSize, camera.farClipPlane, 3);
        Assert.Equal(d + 3f, shadow.Projector!.farClipPlane, 3);
        Assert.Same(camera.targetTexture, shadow.ProjectorMaterial.GetTexture("_ShadowTex"));
    }

    [Fact]
    public void ANewImageSizeRetargetsCameraAndProjectorTogetherAndDisablingClearsTheImage()
    {
        (ShadowWidget shadow, Transform target) = Shadow(new Vector3(-7f, 100f, 4.2f));
        _s.Frames(2);
        Assert.Equal(1024, shadow.ShadowTexture!.width);
        shadow.ResetRenderTexture(512);
        Assert.Equal(512, shadow.ShadowCamera!.targetTexture!.width);
        Assert.Same(shadow.ShadowCamera.targetTexture, shadow.ProjectorMaterial.GetTexture("_ShadowTex"));

        shadow.enabled = false;
        Assert.Null(shadow.ShadowCamera.targetTexture);
        Assert.Null(shadow.ProjectorMaterial.GetTexture("_ShadowTex"));
        // While disabled, the new size is only remembered: no image exists until the widget is
        // enabled again and a frame has run, and then it is 256 wide.
        shadow.ResetRenderTexture(256);
        Assert.Null(shadow.ShadowTexture);
        shadow.enabled = true;
        _s.Frames(1);
        Assert.Equal(256, shadow.ShadowTexture!.width);

        // Unlike enabled = false, this call makes the shadow camera swap its culling mask for
        // UnanbleShadowCullingMask.
        shadow.Enable(false);
        Assert.Equal(1 << GameLayers.CGRole, shadow.ShadowCamera.cullingMask);
        EngineObject.Destroy(target.sceneObject);
        _s.Frames(2);
        Assert.Empty(_s.Log.Errors);
    }

    /// <summary>
    /// A quarter in whole pixels with a floor of 1: 1920 x 1080 gives 480 x 270, while 3 / 4 is 0
    /// and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 480, 270)]
    [InlineData(3, 2, 1, 1)]
    [InlineData(6, 3, 1, 1)]
    public void TheBlurWorksAtAQuarterOfThePictureAndNeverAtZero(int w, int h, int bw, int bh) =>
        Assert.Equal((bw, bh), IE_Blur.BlurSize(w, h));

    [Fact]
    public void ABlurOverATinyPictureRendersWithoutAZeroSizedImage()
    {
        SceneObject go = CameraAt(Vector3.zero);
        IE_Blur blur = go.AddComponent<IE_Blur>();
        Assert.Equal([0.5f, 1.1f, 1.7f], Enumerable.Range(0, 3).Select(i => MathF.Round(blur.TapDistance(i), 3)));
        var target = new RenderTexture(3, 3, 0);
        go.GetComponent<Camera>()!.targetTexture = target;
        go.GetComponent<Camera>()!.Render();
        Assert.Empty(_s.Log.Errors);
    }

    [Fact]
    public void TheWaveFrontMovesAtItsSpeedAndTheTotalFactorIsAlwaysFive()
    {
        SceneObject go = CameraAt(Vector3.zero);
        var target = new RenderTexture(8, 8, 0);
        Camera camera = go.GetComponent<Camera>()!;
        camera.targetTexture = target;
        IE_Waves2 wave = go.AddComponent<IE_Waves2>();
        // A value that differs from 5, so the later check shows that this setting does not reach
        // the material.
        wave.totalFactor = 99f;
        // Four frames of 0.25 s make one second, in which the front travels 1 unit.
        _s.Frames(4, 0.25);
        camera.Render();
        Assert.Equal(1f, wave.Material!.GetFloat("_curWaveDis"), 3);
        Assert.Equal(5f, wave.Material.GetFloat("_totalFactor"));
    }

    [Fact]
    public void DisablingAnEffectDropsItsMaterialAndAMissingShaderSwitchesItOff()
    {
        SceneObject go = CameraAt(Vector3.zero);
        IE_Gray gray = go.AddComponent<IE_Gray>();
        Assert.NotNull(gray.Material);
        gray.enabled = false;
        Assert.False(gray.HasMaterial);
        // The shader is taken away while the effect is off, so the failure comes on enabling: the
        // effect turns itself off again and logs UnfoundShader.
        gray.shader = null;
        gray.enabled = true;
        Assert.False(gray.enabled);
        Assert.Contains(PostProcessBase.UnfoundShader, _s.Log.Errors);
    }
}
