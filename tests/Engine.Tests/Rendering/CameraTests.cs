using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : EngineTestBase
{
    readonly HeadlessBackend _backend;

    public CameraTests()
    {
        _backend = new HeadlessBackend(200, 100);
        EngineLoop.Host = _backend;
    }

    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
    }

    static Camera NewCamera(string name, string tag = "Untagged", float depth = 0f)
    {
        var obj = new SceneObject(name) { tag = tag };
        Camera camera = obj.AddComponent<Camera>();
        camera.depth = depth;
        return camera;
    }

    [Fact]
    public void TheMainCameraIsTheFirstCreatedEnabledOneTaggedMainCamera()
    {
        Camera first = NewCamera("first", "MainCamera");
        Camera second = NewCamera("second", "MainCamera");
        NewCamera("untagged", depth: -5);
        Assert.Same(first, Camera.main);

        // Enabled again later, the first one still comes first: creation order, not enable order.
        first.enabled = false;
        Assert.Same(second, Camera.main);
        first.enabled = true;
        Assert.Same(first, Camera.main);
        first.sceneObject.SetActive(false);
        Assert.Same(second, Camera.main);
        second.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void CamerasAreListedByDepthThenCreation()
    {
        Camera a = NewCamera("a", depth: 1), b = NewCamera("b", depth: -2), c = NewCamera("c", depth: 1), d = NewCamera("d", depth: 0);
        Assert.Equal([b, d, a, c], Camera.allCameras);
    }

    // A camera at the origin looking along +z on a 200x100 screen: perspective with a 90-degree view (half height
    // = distance) or orthographic with a half height of 5.
    public static TheoryData<bool, Vector3, Vector3> ScreenPoints => new()
    {
        { false, new Vector3(0, 0, 10), new Vector3(100, 50, 10) },
        { false, new Vector3(-10, 0, 10), new Vector3(50, 50, 10) },
        { false, new Vector3(20, 10, 10), new Vector3(200, 100, 10) },
        { false, new Vector3(0, -5, 5), new Vector3(100, 0, 5) },
        { true, new Vector3(-10, 0, 3), new Vector3(0, 50, 3) },
        { true, new Vector3(5, 2.5f, 40), new Vector3(150, 75, 40) },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void WorldAndScreenPointsMapBothWaysAndLeftStaysLeft(bool orthographic, Vector3 world, Vector3 screen)
    {
        Camera camera = NewCamera("eye");
        camera.fieldOfView = 90f;
        camera.orthographic = orthographic;
        camera.orthographicSize = 5f;
        AssertNear(screen, camera.WorldToScreenPoint(world));
        AssertNear(world, camera.ScreenToWorldPoint(screen));
        Vector3 viewport = camera.WorldToViewportPoint(world);
        AssertNear(new Vector3(screen.x / 200f, screen.y / 100f, screen.z), viewport);
        AssertNear(world, camera.ViewportToWorldPoint(viewport));
        AssertNear(viewport, camera.ScreenToViewportPoint(screen));
        AssertNear(screen, camera.ViewportToScreenPoint(viewport));

        // The ray through the point passes through the world point.
        Ray ray = camera.ViewportPointToRay(viewport);
        Vector3 toPoint = world - ray.origin;
        AssertNear(toPoint.normalized, ray.direction);

        // The GL matrices agree: the clip-space x of a point on the left is negative, its view z is in front (-z).
        Vector3 view = camera.worldToCameraMatrix.MultiplyPoint(world);
        Assert.True(view.z < 0f);
        Vector4 clip = camera.projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        Assert.Equal(screen.x / 200f * 2f - 1f, clip.x / clip.w, 3);
        Assert.Equal(screen.y / 100f * 2f - 1f, clip.y / clip.w, 3);
    }

    [Fact]
    public void ATurnedAndMovedCameraMapsThroughItsTransform()
    {
        Camera camera = NewCamera("eye");
        camera.fieldOfView = 90f;
        camera.transform.position = new Vector3(5, 0, 0);
        camera.transform.rotation = Quaternion.Euler(0, 90, 0);
        // Looking along +x now: a point 10 ahead is in the middle, one toward +z is on the left.
        AssertNear(new Vector3(100, 50, 10), camera.WorldToScreenPoint(new Vector3(15, 0, 0)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(15, 0, 5)).x < 100f);
        AssertNear(new Vector3(1, 0, 0), camera.ScreenPointToRay(new Vector3(100, 50, 0)).direction);
    }

    [Fact]
    public void AScaledCameraMapsPointsAsItDrawsThem()
    {
        // The picture ignores the camera's scale (its view matrix is position and rotation only); so do the
        // conversions, or a camera under a scaled parent would pick and place points away from where they are drawn.
        var parent = new SceneObject("scaled");
        parent.transform.localScale = new Vector3(2f, 3f, 0.5f);
        Camera camera = NewCamera("eye");
        camera.transform.SetParent(parent.transform, false);
        camera.transform.position = new Vector3(1, 2, -4);
        camera.fieldOfView = 90f;
        Vector3 world = new(3, 1, 6);
        Vector3 view = camera.worldToCameraMatrix.MultiplyPoint(world);
        Vector4 clip = camera.projectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        var drawn = new Vector3((clip.x / clip.w * 0.5f + 0.5f) * 200f, (clip.y / clip.w * 0.5f + 0.5f) * 100f, -view.z);
        AssertNear(drawn, camera.WorldToScreenPoint(world));
        AssertNear(world, camera.ScreenToWorldPoint(drawn));
        AssertNear((world - camera.transform.position).normalized, camera.ScreenPointToRay(drawn).direction);
    }

    [Fact]
    public void TheAspectIsTheValueSetElseTheTargetsElseTheScreens()
    {
        Camera camera = NewCamera("eye");
        Assert.Equal(2f, camera.aspect);
        camera.targetTexture = new RenderTexture(64, 64, 16);
        Assert.Equal(1f, camera.aspect);
        camera.aspect = 0.5f;
        Assert.Equal(0.5f, camera.aspect);
        camera.ResetAspect();
        camera.targetTexture = null;
        Assert.Equal(2f, camera.aspect);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");
}
