/*
 * Drives the static pool that lends out cameras rendering UI models into textures, from hand-out
 * through recycling to destruction. A test takes cameras with getCamera, changes or recycles them,
 * and then checks the same objects again. Ids and positions are compared as absolute numbers, so
 * the pool's counters have to start afresh for every test. Destruction tests run a frame before
 * checking that the scene objects are gone.
 */
using Engine;
using OrvUI;

namespace Client.Tests.UI.Models;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the pool is
/// static and shared.
/// </summary>
[Collection("Engine")]
public sealed class RenderTextureCameraPoolTests : IDisposable
{
    private readonly ModelScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Positions step by 100 on all three axes: 2100 for the first camera, 2200 for the second.
    /// </summary>
    [Fact]
    public void CamerasAreMadeFarApartHandedOutWithNewIdsAndReusedOnceFree()
    {
        RenderTextureCamera first = RenderTextureCameraPool.getCamera();
        RenderTextureCamera second = RenderTextureCameraPool.getCamera();
        Assert.Equal((1, 2), (first.GUID, second.GUID));
        Assert.Equal(new Vector3(2100, 2100, 2100), first.transform.position);
        Assert.Equal(new Vector3(2200, 2200, 2200), second.transform.position);
        Assert.Equal("UIModelCamera", first.name);
        Assert.NotNull(first.Root);
        Assert.Equal(new Vector3(0, 0, 10), first.Root!.localPosition);
        Assert.Same(first.RTexture, first.TargetCamera!.targetTexture);
        Assert.Equal((512, 512, 16), (first.RTexture!.width, first.RTexture.height, first.RTexture.depth));
        Assert.Equal(-10f, first.TargetCamera.depth);
        Assert.Equal(new Color(0, 0, 0, 0), first.TargetCamera.backgroundColor);

        // Recycling keeps the camera object but marks it free with id -1 and stops it rendering.
        RenderTextureCameraPool.recycle(first);
        Assert.Equal(-1, first.GUID);
        Assert.False(first.TargetCamera.enabled);
        // The free camera is preferred over making a new one. Its id is 3, not 1, because ids
        // count hand-outs rather than cameras, so an old id cannot match a later borrower.
        RenderTextureCamera again = RenderTextureCameraPool.getCamera();
        Assert.Same(first, again);
        Assert.Equal(3, again.GUID);
        Assert.True(again.TargetCamera!.enabled);
    }

    [Fact]
    public void QualitySwitchesTheTextureSizeOnceAndResetPutsACameraBackToItsFreeState()
    {
        RenderTextureCamera camera = RenderTextureCameraPool.getCamera();
        var low = camera.RTexture;
        // A new camera already has the low texture, so asking for low quality must not allocate
        // another.
        camera.setQuality(false);
        Assert.Same(low, camera.RTexture);
        camera.setQuality(true);
        var high = camera.RTexture;
        camera.setQuality(true);
        Assert.Same(high, camera.RTexture);
        Assert.Equal(1024, high!.width);
        // The camera has to be pointed at the new texture too, or it would go on drawing into the
        // old one.
        Assert.Same(high, camera.TargetCamera!.targetTexture);

        // Sizes of zero or below are ignored, so the projection stays in perspective until the 3
        // arrives.
        camera.setOrthographic(0f);
        camera.setOrthographic(-2f);
        Assert.False(camera.TargetCamera.orthographic);
        camera.setOrthographic(3f);
        Assert.True(camera.TargetCamera.orthographic);
        Assert.Equal(3f, camera.TargetCamera.orthographicSize);

        // Reset undoes quality, projection and enabling together, so the next borrower inherits
        // none of them.
        camera.reset();
        Assert.False(camera.TargetCamera.orthographic);
        Assert.False(camera.TargetCamera.enabled);
        Assert.Equal(512, camera.RTexture!.width);
        Assert.Same(camera.RTexture, camera.TargetCamera.targetTexture);
    }

    [Fact]
    public void ResetOfACameraNeverMadeOrthographicLeavesTheProjectionAlone()
    {
        RenderTextureCamera camera = RenderTextureCameraPool.getCamera();
        // Set directly on the camera, not through setOrthographic, so reset has nothing of its own
        // to undo and must leave it.
        camera.TargetCamera!.orthographic = true;
        camera.reset();
        Assert.True(camera.TargetCamera.orthographic);
    }

    // Cameras are made in order 0, 1, 2; "held" lists those still in use when the idle ones are destroyed.
    [Theory]
    [InlineData(1, "", "0")]
    [InlineData(1, "0", "0")]
    [InlineData(3, "", "2")]
    [InlineData(3, "0", "0")]
    [InlineData(3, "1", "1")]
    [InlineData(3, "0,2", "0,2")]
    public void DestroyingIdleCamerasKeepsTheHeldOnesAndAtLeastOne(int count, string held, string survivors)
    {
        var cameras = Enumerable.Range(0, count).Select(_ => RenderTextureCameraPool.getCamera()).ToArray();
        // Dropping empty entries turns "" into an empty set; int.Parse would throw on it
        // otherwise.
        var keep = held.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        for (int i = 0; i < count; i++)
        {
            if (!keep.Contains(i))
                RenderTextureCameraPool.recycle(cameras[i]);
        }

        // A held camera counts as the one to keep: with three cameras and 0 held, 1 and 2 both go.
        // With none held, the last one made, 2, stays.
        RenderTextureCameraPool.destroyIdleCameras();
        _scope.App.Frames(1, 0.02);

        string left = string.Join(",", Enumerable.Range(0, count).Where(i => RenderTextureCameraPool.Cameras.Contains(cameras[i])));
        Assert.Equal(survivors, left);
        // Pool membership and object life must agree: a camera dropped from the list is destroyed,
        // and one still listed is alive.
        Assert.All(Enumerable.Range(0, count), i => Assert.Equal(left.Split(',').Contains(i.ToString()), EngineObject.IsAlive(cameras[i].sceneObject)));
    }

    [Fact]
    public void TheUISweepDestroysIdleCameras()
    {
        Client.Script.OrvUICSToLua.initilize();
        RenderTextureCamera held = RenderTextureCameraPool.getCamera();
        RenderTextureCamera idle = RenderTextureCameraPool.getCamera();
        RenderTextureCameraPool.recycle(idle);

        Client.Script.OrvUICSToLua.Instance!.Sweep();

        // No frame has run since the sweep, so the idle camera must leave the list at once, not
        // when its object dies.
        Assert.Equal([held], RenderTextureCameraPool.Cameras);
    }

    [Fact]
    public void ACameraDestroyedFromOutsideLeavesThePoolAndFreesItsTexture()
    {
        RenderTextureCamera camera = RenderTextureCameraPool.getCamera();
        var texture = camera.RTexture!;
        // Allocates the texture now, so that IsCreated turning false later proves it was freed.
        texture.Create();
        RenderTextureCameraPool.recycle(camera);

        EngineObject.Destroy(camera.sceneObject);
        _scope.App.Frames(1, 0.02);

        Assert.Empty(RenderTextureCameraPool.Cameras);
        Assert.False(texture.IsCreated());
        RenderTextureCamera next = RenderTextureCameraPool.getCamera();
        Assert.NotSame(camera, next);
        // Position 2200 shows that the counter is not wound back when a camera dies, although the
        // pool is empty.
        Assert.Equal(new Vector3(2200, 2200, 2200), next.transform.position);
        // Recycling the dead camera must not touch the live one, which keeps id 2.
        RenderTextureCameraPool.recycle(camera);
        Assert.Equal(2, next.GUID);
    }
}
