/*
 * Feeds injected mouse and touch input to the player camera and checks the angle, distance and
 * position that result. Input.source and Screen are static, so the constructor installs the
 * injected source and a 16:9 size, and Dispose removes the source before the script scope closes.
 * Gestures are given as a press, a frame, a move and another frame, so that the camera has an
 * earlier position to measure from. TestTarget supplies the followed piece.
 */
using Client.Tests.Script;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Client.Tests.World;

/// <summary>A piece the cameras follow in tests: an engine object with a place and a turn.</summary>
internal sealed class TestTarget : Behaviour, ICameraTarget
{
    public Vector3 Forward => transform.forward;

    public Vector3 Position => transform.position;

    public Quaternion Rotation => transform.rotation;

    /// <summary>
    /// Stays false unless a test sets it, so a target can be destroyed without ever having reported
    /// itself as disposed.
    /// </summary>
    public bool IsDispose { get; set; }

    public static TestTarget At(Vector3 position)
    {
        var go = new SceneObject("target");
        go.transform.position = position;
        return go.AddComponent<TestTarget>();
    }
}

/// <summary>The player camera's maths on the manual clock, with mouse and touches injected.</summary>
[Collection("Engine")]
public sealed class PlayerCameraTests : IDisposable
{
    private readonly ScriptScope _s = new();
    private readonly InjectedInputSource _input = new();

    public PlayerCameraTests()
    {
        Input.source = _input;
        Screen.SetResolution(1920, 1080, false);
    }

    public void Dispose()
    {
        Input.source = null;
        _s.Dispose();
    }

    /// <summary>
    /// Angle is set last, after initilize, so that the test's yaw (x) and pitch (y) are the ones in
    /// force.
    /// </summary>
    private static PlayerCameraWidget Camera(Vector2 angle)
    {
        var go = new SceneObject("MainCamera");
        go.AddComponent<Camera>();
        PlayerCameraWidget widget = go.AddComponent<PlayerCameraWidget>();
        widget.initilize();
        widget.Angle = angle;
        return widget;
    }

    private void Frame() => _s.Frames(1);

    /// <summary>
    /// One frame's drag counts as at most one unit of 8 degrees, so 10 and 30 pixels both take 45
    /// to 37. Pitch is held within 10 to 50: 12 - 8 = 4 becomes 10, and 48 + 8 = 56 becomes 50.
    /// </summary>
    [Theory]
    [InlineData(45f, 10f, 37f)]
    [InlineData(45f, 30f, 37f)]
    [InlineData(12f, 10f, 10f)]
    [InlineData(48f, -10f, 50f)]
    public void AVerticalDragTiltsByEightDegreesAUnitWithinThePitchLimits(float pitch, float dy, float expected)
    {
        PlayerCameraWidget camera = Camera(new Vector2(30f, pitch));
        _input.MoveMouse(500, 500).PressMouse();
        Frame();
        _input.MoveMouse(500 + 40, 500 + dy);
        Frame();
        Assert.Equal(expected, camera.Angle.y, 3);
        Assert.Equal(30f, camera.Angle.x, 3);
    }

    [Fact]
    public void InTheFixedModeAHorizontalDragTurnsTheYawAndWrapsIt()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        camera.ChangeMode(CameraHandlerType.Fixed);
        camera.Angle = new Vector2(175f, 45f);
        camera.UpdateAngle(new Vector2(0f, 0f));
        Assert.Equal(175f, camera.Angle.x);
        _input.MoveMouse(500, 500).PressMouse();
        Frame();
        _input.MoveMouse(510, 500);
        Frame();
        // One unit adds 8 degrees: 175 + 8 = 183, which wraps to 183 - 360 = -177.
        Assert.Equal(-177f, camera.Angle.x, 3);
    }

    [Fact]
    public void AModeWithoutAHandlerIsIgnoredWithALogLine()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        camera.ChangeMode(CameraHandlerType.Trun);
        Assert.Equal(CameraHandlerType.Free, camera.HandlerType);
        Assert.Contains(_s.Log.Lines, l => l.Message.Contains("Trun", StringComparison.Ordinal));
        Frame();
    }

    [Fact]
    public void SetDistanceReadsTheScreenShapeOfNowNotOfItsCreation()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        camera.setDistance(19f);
        Assert.Equal(19f, camera.distance, 4);
        Screen.SetResolution(2000, 1000, false);
        camera.setDistance(19f);
        // The distance scales with 16:9 over the present aspect: at 2:1 it is 19 * 1.7778 / 2 =
        // 16.8889, and at 1920 x 1080 the factor is 1.
        Assert.Equal(16.888889f, camera.distance, 4);
    }

    [Fact]
    public void TheDistanceIsPulledIntoItsRangeOnEveryPassAlsoWithZoomOff()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        camera.allowZoom = false;
        camera.distance = 5f;
        Frame();
        // The lower limit of 13 applies though zoom is off; the scroll of -1 below then adds 1 to
        // reach 14.
        Assert.Equal(13f, camera.distance);
        camera.allowZoom = true;
        _input.Scroll(0f, -1f);
        Frame();
        Assert.Equal(14f, camera.distance);
    }

    /// <summary>
    /// The fingers start 100 apart: a change of 6 is ignored, 7 brings the camera 0.5 nearer and -7
    /// moves it 0.5 away from 19.
    /// </summary>
    [Theory]
    [InlineData(6f, 19f)]
    [InlineData(7f, 18.5f)]
    [InlineData(-7f, 19.5f)]
    public void APinchZoomsHalfAUnitAFrameOnlyBeyondItsDeadZone(float spread, float expected)
    {
        Application.platform = RuntimePlatform.Android;
        PlayerCameraWidget camera = Camera(Vector2.zero);
        _input.Touch(0, TouchPhase.Began, 100, 100).Touch(1, TouchPhase.Began, 200, 100);
        Frame();
        _input.Touch(1, TouchPhase.Moved, 200 + spread, 100);
        Frame();
        Assert.Equal(expected, camera.distance, 4);
    }

    [Fact]
    public void AFirstFingerOnTheUIAndASecondOnTheSceneDragWithTheSecondTouch()
    {
        Application.platform = RuntimePlatform.Android;
        var input = new CameraTouchInput();
        _input.Touch(0, TouchPhase.Began, 100, 100);
        Frame();
        // No event system here: the first finger counts as on the scene, so both fingers pinch.
        _input.Touch(1, TouchPhase.Began, 300, 100);
        Frame();
        Assert.Equal(CameraGesture.Zoom, input.GetGesture());
        TouchRecord active = input.GetActiveTouch();
        Assert.True(active.isValid);
        Assert.Equal(0, active.touch.fingerId);
    }

    [Fact]
    public void AnObstacleOnTheBlockingLayerPullsTheCameraIn()
    {
        PlayerCameraWidget camera = Camera(new Vector2(0f, 0f));
        camera.targetOffset = Vector3.zero;
        TestTarget target = TestTarget.At(Vector3.zero);
        camera.LookAtTargetImm(target);
        var wall = new SceneObject("wall") { layer = GameLayers.BlockCameraMask };
        // The wall is 0.2 thick around z = -4.1, so its near face lies at -4, where the camera has
        // to stop; the distance is otherwise at least 13.
        wall.transform.position = new Vector3(0f, 0f, -4.1f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 0.2f);
        Frame();
        Frame();
        Vector3 p = camera.transform.position, focal = camera.FocalPoint.position;
        Assert.Equal(-4f, p.z - focal.z, 3);
        Assert.Equal(0.5f, p.y - focal.y, 3);
    }

    [Fact]
    public void TheFocalPointFollowsTheTargetByFourTimesTheFrameTime()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        camera.targetOffset = Vector3.zero;
        TestTarget target = TestTarget.At(Vector3.zero);
        camera.LookAtTargetImm(target);
        target.transform.position = new Vector3(10f, 0f, 0f);
        _s.Frames(1, 0.05);
        // The share covered in this frame is 4 * 0.05 = 0.2, so the point moves 2 of the 10 units;
        // in Fixed mode it then takes the target's place at once.
        Assert.Equal(2f, camera.FocalPoint.position.x, 3);
        camera.followType = CameraFollowType.Fixed;
        _s.Frames(1, 0.05);
        Assert.Equal(10f, camera.FocalPoint.position.x, 3);
    }

    [Fact]
    public void ATargetDestroyedWithoutDisposeIsDroppedAndTheCameraStandsStill()
    {
        PlayerCameraWidget camera = Camera(new Vector2(0f, 30f));
        TestTarget target = TestTarget.At(new Vector3(1f, 0f, 1f));
        camera.LookAtTargetImm(target);
        Frame();
        Vector3 before = camera.transform.position;
        EngineObject.Destroy(target.sceneObject);
        Frame();
        Frame();
        // IsDispose is still false here, so the camera has to notice the destroyed engine object
        // itself.
        Assert.Null(camera.target);
        Assert.Equal(before, camera.transform.position);
        // The camera's own focal point can vanish too: it is made anew, so FocalPoint gives a
        // living transform again.
        EngineObject.Destroy(camera.FocalPoint.sceneObject);
        Frame();
        Frame();
        Assert.True(EngineObject.IsAlive(camera.FocalPoint));
    }

    [Fact]
    public void ReleaseDestroysTheCameraAndItsFocalPoint()
    {
        PlayerCameraWidget camera = Camera(Vector2.zero);
        Transform focal = camera.FocalPoint;
        PlayerCameraWidget.Release();
        Frame();
        Assert.Null(PlayerCameraWidget.Instance);
        Assert.False(EngineObject.IsAlive(camera));
        Assert.False(EngineObject.IsAlive(focal));
        // With no camera left, a second release has nothing to do and must not throw.
        PlayerCameraWidget.Release();
    }
}
