/*
 * Steps a manual clock and compares what three animated widgets show after each step. OrvFrame
 * copies child images onto a display, ImageAnimation plays a list of sliced sprites, and
 * OrvSpriteAmination drives a SpriteAnimation3 through a player it gets from UIPluginFactory. Most
 * checks collect one value per step and compare the whole run, so a change of timing shows as a
 * shifted sequence. The factory's creator is static state, set before each test and reset after
 * it.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>The frame flipper, the frame-asset image and the sprite-sheet facade, on the manual clock.</summary>
[Collection("Engine")]
public sealed class FrameAnimationTests : IDisposable
{
    private readonly UiScope _scope = new();

    /// <summary>
    /// The sprite-sheet facade finds its player through this static creator, so it must be set
    /// before a widget is created; Dispose resets it so that it doesn't leak into other test
    /// classes.
    /// </summary>
    public FrameAnimationTests() => UIPluginFactory.SetCreator(UIPluginCreator.Instance);

    public void Dispose()
    {
        UIPluginFactory.ResetForTests();
        _scope.Dispose();
    }

    private static Sprite Named(string name, int size = 4)
    {
        var sprite = Sprite.Create(new Texture2D(size, size), new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f))!;
        sprite.name = name;
        return sprite;
    }

    private static Image ImageOn(SceneObject go, string sprite, int size = 4)
    {
        var image = go.AddComponent<Image>();
        image.sprite = Named(sprite, size);
        return image;
    }

    /// <summary>A display showing "d" over two frame images "a" (8 px) and "b" (12 px), and an inactive "hidden".</summary>
    private static OrvFrame Flipper()
    {
        // OrvFrame is added last, when the display and its children already exist. The sizes
        // differ so that a test can tell from the width which frame is shown.
        var go = new SceneObject("frame");
        ImageOn(go, "d");
        foreach (var (name, size) in new[] { ("a", 8), ("b", 12) })
        {
            var child = new SceneObject(name);
            child.transform.SetParent(go.transform, false);
            ImageOn(child, name, size);
        }
        var hidden = new SceneObject("hidden");
        hidden.transform.SetParent(go.transform, false);
        ImageOn(hidden, "hidden");
        hidden.SetActive(false);
        return go.AddComponent<OrvFrame>();
    }

    [Fact]
    public void TheDisplayAdvancesOneFramePerIntervalAndFrameZeroKeepsTheLastSprite()
    {
        OrvFrame frame = Flipper();
        Image display = frame.GetComponent<Image>()!;
        // Three frames are the display's own "d" plus "a" and "b"; the inactive "hidden" is not
        // counted. The frame children are switched off, since their sprites are shown through the
        // display.
        Assert.Equal(3, frame.FrameCount);
        Assert.All(frame.transform.Cast<Transform>(), c => Assert.False(c.sceneObject.activeSelf));

        var shown = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            // Steps 3 and 6 bring "a" and "b". Step 9 is the turn of frame zero, which leaves "b"
            // in place, so "b" lasts six steps until "a" returns at step 12.
            _scope.Frames(1, 0.02);
            shown.Add(display.sprite!.name);
        }
        // 0.06 s is the first sum past the 0.05 s interval, so the display changes every third frame.
        Assert.Equal("d d a a a b b b b b b a", string.Join(" ", shown));
        // The run ends on "a", whose sprite is 8 pixels wide.
        Assert.Equal(8f, frame.showerWidth);
    }

    [Theory]
    [InlineData(1, "a")]
    [InlineData(2, "b")]
    [InlineData(3, "d")]
    [InlineData(99, "d")]
    public void PlayShowsTheFrameOrFrameZeroPastTheCount(int n, string sprite)
    {
        OrvFrame frame = Flipper();
        // With three frames the valid indexes are 0 to 2, so 3 and 99 both fall back to frame zero
        // and its sprite "d".
        frame.Play(n);
        Assert.Equal(sprite, frame.GetComponent<Image>()!.sprite!.name);
    }

    [Fact]
    public void WithoutADisplayPlayAndTheFillAmountFailButTheFramesRunQuietly()
    {
        var go = new SceneObject("bare");
        var child = new SceneObject("c");
        child.transform.SetParent(go.transform, false);
        ImageOn(child, "c");
        OrvFrame frame = go.AddComponent<OrvFrame>();
        // Without an Image on the object itself, reading the fill amount throws while setting it
        // is ignored, and the width reads as 0.
        Assert.Throws<InvalidOperationException>(() => frame.Play(0));
        Assert.Throws<InvalidOperationException>(() => frame.fillAmount);
        frame.fillAmount = 0.5f;
        Assert.Equal(0f, frame.showerWidth);
        // A negative index is refused even when there is a display, unlike one past the count,
        // which falls back to frame zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Flipper().Play(-1));
        _scope.Frames(10, 0.02);
        Assert.DoesNotContain(_scope.Logs, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFrameImagePausesResumesAndRewinds()
    {
        // A 16 by 4 texture cut into 4 columns and 1 row gives four 4-pixel sprites, whose
        // "sheet_" prefix is stripped from the recorded names below.
        var texture = new Texture2D(16, 4) { name = "sheet" };
        var frames = SpriteSheet.Slice(texture, 4, 1)!.frames
            .Select((s, i) => new SpriteAssetInfor { ID = i, name = s.name, sprite = s, rect = s.rect }).ToList();
        var go = new SceneObject("anim");
        var image = go.AddComponent<ImageAnimation>();
        image.FPS = 8;
        image.Assets = new UGUISpriteAsset { texSource = texture, listSpriteAssetInfor = frames };

        var shown = new List<string>();
        void Run(int count)
        {
            for (int i = 0; i < count; i++)
            {
                // By call, the record splits into "- - 0 0 1", four held 1s while paused, "1 2"
                // after resuming, "2 0 0 1" after the rewind and four held 1s after the stop.
                // Rewind therefore keeps the old picture until the next change is due.
                _scope.Frames(1, 0.0625);
                shown.Add(image.sprite?.name.Replace("sheet_", "", StringComparison.Ordinal) ?? "-");
            }
        }
        Run(5);
        image.Pause();
        Run(4);
        image.Resume();
        Run(2);
        image.Rewind();
        Run(4);
        image.Stop();
        Run(4);
        // A frame every 0.125 s (two frames) after the first frame; paused it holds, resumed it goes on, rewound it starts at 0.
        Assert.Equal("- - 0 0 1 1 1 1 1 1 2 2 0 0 1 1 1 1 1", string.Join(" ", shown));
    }

    [Fact]
    public void TheFrameImageWithNoFramesLogsOnceAndStops()
    {
        var image = new SceneObject("empty").AddComponent<ImageAnimation>();
        image.FPS = 20;
        image.Assets = new UGUISpriteAsset();
        // Ten steps of 0.05 s give ten chances to advance at 20 FPS, so a message repeated per
        // frame would fail the Single check.
        _scope.Frames(10, 0.05);
        Assert.Single(_scope.Logs, l => l.Contains("has no frames", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSpriteSheetFacadeDrivesTheAnimatorBelowItsObject()
    {
        var go = new SceneObject("fx");
        var child = new SceneObject("sheet");
        child.transform.SetParent(go.transform, false);
        Image image = ImageOn(child, "s");
        var animation = child.AddComponent<SpriteAnimation3>();
        // The last step is 5 and the sheet has 6 cells, so the run below climbs to 5 and holds
        // there, as PlayOnce must not wrap round.
        animation.max = 5;
        animation.Cells = 6;

        OrvSpriteAmination widget = OrvSpriteAmination.create(go);
        var player = Assert.IsType<SpriteAnimation3Player>(widget.Player);
        Assert.True(player.HasAnimation);
        widget.PlayOnce();
        var steps = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _scope.Frames(1, 0.1);
            steps.Add(image.material.GetFloat("_Step"));
        }
        Assert.Equal([1, 2, 3, 4, 5, 5, 5, 5], steps);
        Assert.Equal(6, image.material.GetInt("_Cells"));

        widget.SetSpeed(2);
        Assert.Equal(2, animation.Speed);
        widget.Stop();
        Assert.Equal(0, animation.Speed);
        widget.release();
        // The frame gives a deferred destruction time to happen, so the check doesn't demand that
        // release destroys the animator at once.
        _scope.Frames(1);
        Assert.True(animation.IsDestroyed);
        // Calls after release must not throw, although the animator they would drive is gone.
        widget.SetSpeed(3);
        widget.PlayOnce();
    }

    [Fact]
    public void TheSpriteSheetFacadeDoesNothingWithoutAnAnimatorOrACreator()
    {
        OrvSpriteAmination widget = OrvSpriteAmination.create(new SceneObject("plain"));
        Assert.False(((SpriteAnimation3Player)widget.Player!).HasAnimation);
        widget.SetSpeed(4);
        widget.Stop();
        widget.PlayOnce();
        widget.release();

        // With the creator gone, init leaves the player null, and Stop must cope with that.
        UIPluginFactory.ResetForTests();
        widget.init();
        Assert.Null(widget.Player);
        widget.Stop();
    }
}
