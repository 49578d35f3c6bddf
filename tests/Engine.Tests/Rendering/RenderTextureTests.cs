/*
 * Checks drawing into textures: the pool of temporary targets, cameras with a target, image
 * effects, blits, pixel read-back and debug lines. The constructor installs a recording headless
 * backend as the loop's host, and Dispose releases it after the base clean-up. Expected pixels
 * follow from solid colours or tiny textures, so the headless backend needs no real graphics
 * device. RenderTexture.active is shared static state that decides where ReadPixels reads from.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class RenderTextureTests : EngineTestBase
{
    readonly HeadlessBackend _backend;

    public RenderTextureTests()
    {
        _backend = new HeadlessBackend(320, 240) { Recording = true };
        EngineLoop.Host = _backend;
    }

    public override void Dispose()
    {
        // The base class cleans up first, while the backend that serves as the loop's host has not
        // yet been disposed.
        base.Dispose();
        _backend.Dispose();
    }

    static Camera NewCamera(Color background)
    {
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = background;
        return camera;
    }

    [Fact]
    public void TemporariesComeBackFromThePoolByTheirSizeAndAreGivenBackOnce()
    {
        RenderTexture a = RenderTexture.GetTemporary(64, 32, 32, RenderTextureFormat.ARGB32);
        RenderTexture.active = a;
        RenderTexture.ReleaseTemporary(a);
        // A second release must have no effect. If it put the texture into the pool twice, b and c
        // would both receive it and draw over each other. The first release also clears
        // RenderTexture.active, which still pointed at a.
        RenderTexture.ReleaseTemporary(a);
        Assert.Null(RenderTexture.active);

        RenderTexture b = RenderTexture.GetTemporary(64, 32, 32, RenderTextureFormat.ARGB32);
        RenderTexture c = RenderTexture.GetTemporary(64, 32, 32, RenderTextureFormat.ARGB32);
        RenderTexture d = RenderTexture.GetTemporary(64, 32, 0, RenderTextureFormat.ARGB32);

        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.NotSame(a, d);
        Assert.Equal((64, 32, 32), (c.width, c.height, c.depth));
    }

    [Fact]
    public void ACameraRendersOnceIntoItsTargetAndTheActiveTargetIsReadBackIntoATexture()
    {
        Camera camera = NewCamera(new Color(1f, 0f, 0f, 1f));
        var target = new RenderTexture(8, 4, 24);
        camera.targetTexture = target;

        camera.Render();

        RenderTexture.active = target;
        var picture = new Texture2D(10, 10, TextureFormat.ARGB32, false);
        // The rect covers columns 6 to 9 and rows 2 to 5 of an 8 by 4 target, so only columns 6
        // and 7 and rows 2 and 3 exist. They land on pixels (1, 1) to (2, 2) of the picture, and
        // everything around them stays transparent black.
        picture.ReadPixels(new Rect(6, 2, 4, 4), 1, 1);
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(1, 1));
        Assert.Equal(new Color32(255, 0, 0, 255), picture.GetPixel32(2, 2));
        // Only the part of the rect inside the render texture is copied.
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(3, 1));
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(1, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(0, 0));
    }

    [Fact]
    public void ReadingPixelsWithoutAnActiveRenderTextureBeforeAnyFrameIsALoggedError()
    {
        var picture = new Texture2D(2, 2);
        // Two separate failures are covered: a host that has not shown a frame yet, then no host
        // at all. Each logs one error and must not throw.
        picture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Single(Errors);
        EngineLoop.Host = null;
        picture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void ReadingPixelsWithoutAnActiveRenderTextureReadsTheLastShownFrame()
    {
        _backend.ClearColor = new Color(0f, 1f, 0f, 1f);
        _backend.Render();
        var picture = new Texture2D(4, 4, TextureFormat.ARGB32, false);
        // Starting at (318, 238) in a 320 by 240 frame leaves a 2 by 2 overlap, so pixel (2, 2)
        // stays untouched.
        picture.ReadPixels(new Rect(318, 238, 4, 4), 0, 0);
        Assert.Equal(new Color32(0, 255, 0, 255), picture.GetPixel32(0, 0));
        Assert.Equal(new Color32(0, 255, 0, 255), picture.GetPixel32(1, 1));
        // Only the part of the rect inside the 320x240 frame is copied.
        Assert.Equal(new Color32(0, 0, 0, 0), picture.GetPixel32(2, 2));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// An image effect that halves the brightness by blitting with a grey material, and counts its
    /// calls so that a test can see it ran once per render.
    /// </summary>
    sealed class HalfBright : Behaviour
    {
        public int Calls;

        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            Calls++;
            Graphics.Blit(source, destination, new Material(Shader.Register("test/half")) { color = new Color(0.5f, 0.5f, 0.5f, 1f) });
        }
    }

    [Fact]
    public void AnImageEffectOnTheCameraTurnsTheRenderedPictureIntoTheTarget()
    {
        Camera camera = NewCamera(new Color(1f, 1f, 1f, 1f));
        var effect = camera.sceneObject.AddComponent<HalfBright>();
        var target = new RenderTexture(4, 4, 0);
        camera.targetTexture = target;

        camera.Render();

        Assert.Equal(1, effect.Calls);
        // White times 0.5 is 127.5, rounded to 128, while alpha stays full. Once the effect is
        // disabled, the same camera writes plain white into the target again.
        Assert.Equal(new Color32(128, 128, 128, 255), target.ColorBuffer.GetPixel32(3, 3));
        effect.enabled = false;
        camera.Render();
        Assert.Equal(new Color32(255, 255, 255, 255), target.ColorBuffer.GetPixel32(3, 3));
    }

    [Fact]
    public void ABlitStretchesTheSourceOverTheDestination()
    {
        var source = new Texture2D(2, 2);
        source.SetPixel(0, 0, Color.red);
        source.SetPixel(1, 1, Color.blue);
        var dest = new RenderTexture(4, 4, 0);

        Graphics.Blit(source, dest);
        // A null destination has to be accepted without an exception; the assertions look only at
        // dest.
        Graphics.Blit(source, null);

        Texture2D pixels = dest.ColorBuffer;
        // Each source pixel fills a 2 by 2 block without blending, so (1, 1) is still red and (2,
        // 2) already blue. Pixel (3, 0) comes from source pixel (1, 0), which was never set.
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel32(1, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel32(2, 2));
        Assert.Equal(new Color32(0, 0, 0, 0), pixels.GetPixel32(3, 0));
    }

    [Fact]
    public void DebugLinesAreDrawnThroughTheMainCameraForTheirDuration()
    {
        Camera camera = NewCamera(Color.black);
        camera.sceneObject.tag = "MainCamera";
        camera.orthographic = true;
        camera.transform.position = new Vector3(0, 0, -10);
        // A duration of 0.3 s spans the first two frames of 0.25 s and is over by the third. The
        // second line has no duration and shows for one frame only.
        DebugDraw.DrawLine(new Vector3(-1, 0, 0), new Vector3(1, 0, 0), Color.green, 0.3f);
        DebugDraw.DrawLine(new Vector3(0, -1, 0), new Vector3(0, 1, 0));

        Frame(0.25);
        var lines = _backend.Commands.Where(c => c.Kind == DrawCommandKind.Texture).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Equal(Color.green, lines[0].Color);
        Assert.Equal(0f, lines[0].Rotation, 3);
        // The sign depends on which way the line is measured, so only the size of the angle is
        // checked.
        Assert.Equal(90f, Mathf.Abs(lines[1].Rotation), 3);
        // Destination plus origin gives the line's middle. The line passes through the point the
        // camera looks at, so that is half of the 240-pixel height.
        Assert.Equal(120f, lines[0].Destination.y + lines[0].Origin.y, 3);

        Frame(0.25);
        Assert.Single(_backend.Commands, c => c.Kind == DrawCommandKind.Texture);
        Frame(0.25);
        Assert.DoesNotContain(_backend.Commands, c => c.Kind == DrawCommandKind.Texture);
    }
}
