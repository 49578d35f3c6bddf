/*
 * Drives the sprite-list animator by calling Step with explicit times, and the two sheet-shader
 * components by running whole frames through the app scope. Results are read back from what is
 * drawn: the sprite on the image or renderer, or the properties on the material. The sheet tests
 * fill in their component on an inactive object, activate it, run one frame and only then ask for
 * the material. Time.targetFrameRate is global, so it is saved for each test and put back on
 * disposal.
 */
using Client.Tests.App;
using Client.World;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.Tests.World.Effects;

/// <summary>The sprite-list and sprite-sheet shader animators.</summary>
[Collection("Engine")]
public sealed class SpriteAnimatorTests : IDisposable
{
    private readonly AppScope _app = new();
    private readonly int _targetFrameRate = Time.targetFrameRate;

    public void Dispose()
    {
        Time.targetFrameRate = _targetFrameRate;
        _app.Dispose();
    }

    private static List<SpriteAssetInfor> Frames(int count)
    {
        // Counting at least one frame keeps the texture four pixels wide when no frames are asked
        // for.
        var texture = new Texture2D(4 * Math.Max(count, 1), 4);
        return [.. Enumerable.Range(0, count).Select(i => new SpriteAssetInfor
        {
            ID = i,
            sprite = Sprite.Create(texture, new Rect(4 * i, 0, 4, 4), new Vector2(0.5f, 0.5f)),
        })];
    }

    private static (SpriteAnimation Animation, Image Image) OnImage(List<SpriteAssetInfor>? frames)
    {
        var obj = new SceneObject("frames");
        var image = obj.AddComponent<Image>();
        // Set before the animation is added: this grey is the colour the animation is expected to
        // give back when disabled.
        image.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        var animation = obj.AddComponent<SpriteAnimation>();
        animation.SpriteFrames = frames;
        return (animation, image);
    }

    /// <summary>
    /// Gives -1 while the image shows none of the frames, which is how a test sees that nothing has
    /// been drawn yet.
    /// </summary>
    private static int Index(SpriteAnimation animation, Image image) =>
        animation.SpriteFrames!.FindIndex(f => f.sprite == image.sprite);

    [Fact]
    public void FramesAdvanceOnceMoreThanAFrameTimeHasPassedAndWrapBothWays()
    {
        (SpriteAnimation animation, Image image) = OnImage(Frames(4));
        var shown = new List<int>();
        // Every second step passes the frame time: 0.02 + 0.02 = 0.04 s. The first advance goes
        // from frame 0 to 1, so frame 0 is not seen until the wrap, and the first entry is -1.
        for (int i = 0; i < 8; i++)
        {
            animation.Step(0.02f);
            shown.Add(Index(animation, image));
        }
        // 30 frames a second: 0.02 s is not more than 1/30, 0.04 is.
        Assert.Equal([-1, 1, 1, 2, 2, 3, 3, 0], shown);

        animation.Rewind();
        // Backwards from frame 0 the four frames wrap to 3, and the next step gives 2.
        animation.Foward = false;
        animation.Step(0.04f);
        Assert.Equal((3, 3), (animation.currentFrame, Index(animation, image)));
        animation.Step(0.04f);
        Assert.Equal(2, Index(animation, image));
    }

    [Fact]
    public void ShowingAFramePastAShortenedListShowsItsLastFrame()
    {
        (SpriteAnimation animation, Image image) = OnImage(Frames(4));
        animation.ShowFrame(3);
        animation.SpriteFrames!.RemoveRange(2, 2);
        // Two frames are left, so asking for 3 is held to the last index, 1.
        animation.ShowFrame(3);
        Assert.Equal(1, Index(animation, image));
        // Stepping treats an index past the end differently from ShowFrame: it goes on to frame 0
        // instead of stopping at the last one.
        animation.currentFrame = 3;
        animation.Step(0.04f);
        Assert.Equal((0, 0), (animation.currentFrame, Index(animation, image)));
    }

    [Theory]
    [InlineData(false, -1)]
    [InlineData(true, 0)]
    public void WithoutFramesNothingIsShownAndDisablingGivesTheColourBack(bool emptyList, int count)
    {
        (SpriteAnimation animation, Image image) = OnImage(emptyList ? [] : null);
        // A sprite from outside the list, so any write by the animation would show.
        Sprite before = Frames(1)[0].sprite!;
        image.sprite = before;
        image.color = Color.red;
        animation.Stop();
        animation.Rewind();
        // One second is far more than a frame time, so an advance is certainly due and must still
        // do nothing.
        animation.Step(1f);
        animation.ShowFrame(0);
        animation.enabled = false;
        Assert.Equal((count, before, new Color(0.5f, 0.5f, 0.5f, 1f)), (animation.FrameCount, image.sprite, image.color));
    }

    [Fact]
    public void TheSpriteListGoesToTheSpriteRendererWithoutAnImage()
    {
        var obj = new SceneObject("frames");
        var sprite = obj.AddComponent<SpriteRenderer>();
        var animation = obj.AddComponent<SpriteAnimation>();
        animation.SpriteFrames = Frames(2);
        animation.Step(0.04f);
        Assert.Same(animation.SpriteFrames[1].sprite, sprite.sprite);
    }

    /// <summary>
    /// The caller adds and fills in its component before activating the object. The delegate looks
    /// the material up when called, because the component may swap it on activation; calling it too
    /// early would return the old one.
    /// </summary>
    private static SceneObject Inactive(bool image, out Func<Material> written)
    {
        var obj = new SceneObject("sheet");
        obj.SetActive(false);
        Image? img = image ? obj.AddComponent<Image>() : null;
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        // Taken before any sheet component exists, as the reference for the renderer being left
        // alone.
        Material spriteShared = sprite.sharedMaterial!;
        written = () =>
        {
            // The image gets the material when there is one; the sprite renderer is then left alone.
            if (img != null)
                Assert.Same(spriteShared, sprite.sharedMaterial);
            return img != null ? img.material : sprite.sharedMaterial!;
        };
        return obj;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneShotSheetStopsAfterItsCellsOverItsSpeedAtTheTargetFrameRate(bool image)
    {
        Time.targetFrameRate = 30;
        SceneObject obj = Inactive(image, out Func<Material> written);
        var sheet = obj.AddComponent<Client.World.SpriteAnimation2>();
        // 8 cells at speed 2, whatever its sign, take 4 s, which is 120 frames at the target rate
        // of 30. The stop is counted in frames, not clock time: 120 frames of 0.02 s are only 2.4
        // s.
        sheet.Cells = 8;
        sheet.Speed = -2f;
        sheet.ImageShader = Shader.Find("UI/Default");
        obj.SetActive(true);
        _app.Frames(1, 0.02);
        Material m = written();
        Assert.Equal((-2f, 8, -1), (m.GetFloat("_Speed"), m.GetInt("_Cells"), m.GetInt("_SetY")));

        sheet.SetSpeed(5f);
        sheet.PlayOnce();
        // PlayOnce goes back to the speed the sheet was set up with, -2, and drops the 5 set just
        // before.
        Assert.Equal((-2f, true), (sheet.GetSpeed(), sheet.isPlayOnce));
        // Frame 119 still runs at full speed; the next one, the 120th, zeroes both the component's
        // speed and the shader's.
        _app.Frames(119, 0.02);
        Assert.Equal(-2f, m.GetFloat("_Speed"));
        _app.Frames(1, 0.02);
        Assert.Equal((0f, 0f, false), (sheet.GetSpeed(), m.GetFloat("_Speed"), sheet.isPlayOnce));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASheetStepWritesItsCellAndStep(bool image)
    {
        SceneObject obj = Inactive(image, out Func<Material> written);
        var step = obj.AddComponent<SpriteStep>();
        step.Cells = 6;
        step.Step = 2f;
        step.ImageShader = Shader.Find("UI/Default");
        obj.SetActive(true);
        _app.Frames(1, 0.02);
        Material m = written();
        Assert.Equal((2f, 6), (m.GetFloat("_Step"), m.GetInt("_Cells")));
        // The new step has to reach the material at once, as no frame runs before the check.
        step.SetStep(4f);
        Assert.Equal((4f, 4f), (step.Step, m.GetFloat("_Step")));
    }
}
