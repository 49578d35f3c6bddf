/*
 * Checks the immediate-mode GUI by running real frames against a recording headless backend with
 * injected mouse input. A Gui behaviour calls a test's delegate from OnGUI, and the controls in it
 * leave commands in GUIState.Commands, which the tests read once the frame is over. Those commands
 * describe the latest frame only. One test looks at the backend's own draw list instead, and the
 * last one calls the glyph clipping directly.
 */
using Engine.Rendering;

namespace Engine.Tests.GUI;

using GUI = Engine.GUI;
using Input = Engine.Input;

[Collection("Engine")]
public sealed class GUITests : EngineTestBase
{
    const int Width = 800, Height = 600;

    readonly HeadlessBackend _backend;
    readonly InjectedInputSource _input = new();

    // The backend reports its size to the screen, so it is made after the engine's reset.
    public GUITests()
    {
        _backend = new HeadlessBackend(Width, Height) { Recording = true };
        // Makes frames draw into this backend, whose recorded commands can then be read.
        EngineLoop.Host = _backend;
        Input.source = _input;
    }

    public override void Dispose()
    {
        base.Dispose();
        _backend.Dispose();
    }

    sealed class Gui : Behaviour
    {
        /// <summary>
        /// Set by Add right after the component is created. OnGUI comes only with a frame, so the
        /// delegate is in place by then.
        /// </summary>
        public Action? Draw;

        void OnGUI() => Draw?.Invoke();
    }

    static Gui Add(string name, Action draw)
    {
        var gui = new SceneObject(name).AddComponent<Gui>();
        gui.Draw = draw;
        return gui;
    }

    /// <summary>
    /// Single fails if the text is missing or drawn twice, so a test must give each text it looks
    /// up its own wording.
    /// </summary>
    static GUICommand TextOf(string text) => GUIState.Commands.Single(c => c.kind == GUICommand.Kind.Text && c.text == text);

    // Input positions are from the bottom-left; GUI positions from the top-left.
    void MouseAt(float x, float y) => _input.MoveMouse(x, Height - y);

    [Fact]
    public void LayoutLabelsStackDownwardsAndEveryOnGuiStartsAtTheTopInWhite()
    {
        Add("a", () =>
        {
            GUI.color = Color.green;
            GUILayout.Label("one");
            GUILayout.Label("two");
        });
        Add("b", () => GUILayout.Label("three"));

        Frame();

        GUICommand one = TextOf("one"), two = TextOf("two"), three = TextOf("three");
        Assert.Equal(Color.green, one.color);
        Assert.True(two.rect.y >= one.rect.yMax, $"two at {two.rect.y}, one ends at {one.rect.yMax}");
        Assert.Equal(one.rect.x, two.rect.x);
        // The second behaviour's layout starts where the first one's did, and the green set there
        // doesn't carry over.
        Assert.Equal(one.rect.position, three.rect.position);
        Assert.Equal(Color.white, three.color);
    }

    [Fact]
    public void AHorizontalGroupPutsControlsSideBySideAndTheNextControlGoesBelowTheRow()
    {
        Add("a", () =>
        {
            GUILayout.BeginHorizontal();
            GUILayout.Label("left");
            GUILayout.Label("right");
            GUILayout.EndHorizontal();
            GUILayout.Label("below");
        });

        Frame();

        GUICommand left = TextOf("left"), right = TextOf("right"), below = TextOf("below");
        Assert.Equal(left.rect.y, right.rect.y);
        Assert.True(right.rect.x > left.rect.x + 10, $"right at {right.rect.x}, left at {left.rect.x}");
        // After the row ends, the next control is back at the left edge, not to the right of the
        // last one.
        Assert.Equal(left.rect.x, below.rect.x);
        Assert.True(below.rect.y > left.rect.y);
    }

    public static TheoryData<float, float, float, float, bool, bool> Presses => new()
    {
        // press x, y, release x, y, released in the press frame, clicked
        { 50, 50, 60, 55, false, true },
        { 50, 50, 50, 50, true, true },
        { 10, 10, 60, 55, false, false },
        { 50, 50, 300, 300, false, false },
    };

    /// <summary>
    /// The click list holds frame numbers, so it shows both whether and when the button fired: in
    /// frame 1 if press and release came together, otherwise in frame 2 with the release. The third
    /// frame shows that the click isn't repeated.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void AButtonIsClickedWhenPressedAndReleasedOverIt(float px, float py, float rx, float ry, bool sameFrame, bool clicked)
    {
        var clicks = new List<int>();
        int frame = 0;
        Add("a", () =>
        {
            if (GUI.Button(new Rect(40, 40, 100, 30), "ok"))
                clicks.Add(frame);
        });

        MouseAt(px, py);
        _input.PressMouse();
        if (sameFrame)
            _input.ReleaseMouse();
        frame = 1;
        Frame();
        if (!sameFrame)
        {
            MouseAt(rx, ry);
            _input.ReleaseMouse();
        }
        frame = 2;
        Frame();
        frame = 3;
        Frame();

        Assert.Equal(clicked ? [sameFrame ? 1 : 2] : Array.Empty<int>(), clicks);
    }

    [Fact]
    public void AWindowDrawsItsContentFromItsCornerCutToItselfAndGivesBackItsRect()
    {
        var window = new Rect(100, 50, 200, 150);
        Rect returned = default;
        bool clicked = false;
        Add("a", () =>
        {
            GUI.backgroundColor = Color.red;
            returned = GUI.Window(0, window, id =>
            {
                // Reaches from 140 to 180 in a window 150 high, so its lower part must be clipped.
                GUI.Label(new Rect(10, 140, 100, 40), "low");
                clicked |= GUI.Button(new Rect(10, 30, 50, 20), "hit");
            }, "title");
        });

        // The button at (10, 30) inside the window lies at (110, 80) on screen and is 50 by 20, so
        // this point hits it only if the window's corner has been added.
        MouseAt(115, 85);
        _input.PressMouse().ReleaseMouse();
        Frame();

        Assert.Equal(window, returned);
        Assert.True(clicked);
        // The window's background is drawn before its content and takes the red tint.
        GUICommand background = GUIState.Commands[0];
        Assert.Equal(GUICommand.Kind.Rect, background.kind);
        Assert.Equal(window, background.rect);
        Assert.Equal(0f, background.color.g);
        Assert.True(background.color.r > 0.5f);
        Assert.Equal(new Rect(100, 50, 200, 150), TextOf("low").clip);
        // The window's x of 100 plus the label's 10, then the padding.
        Assert.Equal(110 + GUI.LabelPadding, TextOf("low").rect.x);
        Assert.Equal(window.y, TextOf("title").rect.y - 1f);
    }

    [Fact]
    public void AScrollViewKeepsItsPositionMovesWithTheWheelWithinItsContentAndShowsTheBarWhenAsked()
    {
        var position = new Rect(10, 10, 200, 100);
        var content = new Rect(0, 0, 150, 300);
        Vector2 scroll = Vector2.zero;
        Add("a", () =>
        {
            // The caller owns the scroll position: it passes in the last value and stores the one
            // returned. Position and content are captured variables, so changing them outside
            // affects the next frame.
            scroll = GUI.BeginScrollView(position, scroll, content, false, true);
            GUI.Label(new Rect(0, 150, 100, 20), "deep");
            GUI.EndScrollView();
        });

        MouseAt(50, 50);
        _input.Scroll(0, -3);
        Frame();
        // A negative wheel value scrolls down, by one WheelStep per notch.
        Assert.Equal(new Vector2(0, 3 * GUI.WheelStep), scroll);
        // The view's top plus the label's place in the content, less the amount scrolled, plus
        // padding.
        Assert.Equal(10 + 150 - scroll.y + GUI.LabelPadding, TextOf("deep").rect.y);
        // The visible area gives up the width of the vertical bar.
        Assert.Equal(new Rect(10, 10, 200 - GUI.ScrollBarSize, 100), TextOf("deep").clip);
        Assert.Contains(GUIState.Commands, c => c.kind == GUICommand.Kind.Rect && c.rect.x == 10 + 200 - GUI.ScrollBarSize);

        // No new wheel input here: a scroll counts for one frame and the position then stays.
        Frame();
        Assert.Equal(3 * GUI.WheelStep, scroll.y);

        _input.Scroll(0, -100);
        Frame();
        // The limit is the content height less the view height, 300 - 100, however far the wheel
        // turns.
        Assert.Equal(200f, scroll.y);

        // Content that fits still shows the bar when it is asked for always, and none otherwise.
        content = new Rect(0, 0, 150, 50);
        Frame();
        // Content of 50 fits into the view of 100, so the old position is pulled back to zero.
        Assert.Equal(0f, scroll.y);
        Assert.Contains(GUIState.Commands, c => c.kind == GUICommand.Kind.Rect && c.rect.x == 10 + 200 - GUI.ScrollBarSize);
    }

    [Fact]
    public void DraggingTheThumbScrollsInProportion()
    {
        Vector2 scroll = Vector2.zero;
        Add("a", () =>
        {
            scroll = GUI.BeginScrollView(new Rect(0, 0, 200, 100), scroll, new Rect(0, 0, 150, 300), false, true);
            GUI.EndScrollView();
        });
        // The thumb is a third of the track (100 * 100 / 300) and travels the other two thirds.
        MouseAt(192, 5);
        _input.PressMouse();
        Frame();
        // Half of the thumb's travel of about 66.7, so the content moves by half of its 200.
        MouseAt(192, 5 + 100f / 3f);
        Frame();
        Assert.Equal(100f, scroll.y, 2);
        _input.ReleaseMouse();
        Frame();
        // The button is up by now, so moving over the bar must leave the position alone.
        MouseAt(192, 90);
        Frame();
        Assert.Equal(100f, scroll.y, 2);
    }

    [Fact]
    public void TheFrameDrawsTheGuiAfterTheSceneAsGlyphsOfTheFontCutToTheirClip()
    {
        new SceneObject("scene").AddComponent<SceneRect>();
        var area = new Rect(20, 20, 120, 40);
        // Twelve copies are far more than the area can hold, which forces clipping, and the text
        // mixes Latin and other characters.
        Add("a", () => GUI.TextArea(area, string.Join(' ', Enumerable.Repeat("错误 overflowing text", 12))));

        Frame();

        IReadOnlyList<DrawCommand> drawn = _backend.Commands;
        // The draw order is the clear, the scene's rectangle, the text area's background and then
        // its glyphs.
        Assert.Equal(DrawCommandKind.Clear, drawn[0].Kind);
        Assert.Equal(new Rect(0, 0, 1, 1), drawn[1].Destination);
        Assert.Equal(area, drawn[2].Destination);
        var glyphs = drawn.Skip(3).ToList();
        Assert.True(glyphs.Count > 10, $"only {glyphs.Count} glyphs");
        Assert.All(glyphs, g =>
        {
            Assert.Equal(DrawCommandKind.Texture, g.Kind);
            Assert.Same(GUIText.Font!.mainTexture, g.Texture);
            // Right and bottom edges get a small allowance for rounding.
            Assert.True(g.Destination.xMin >= area.xMin && g.Destination.xMax <= area.xMax + 0.01f
                && g.Destination.yMin >= area.yMin && g.Destination.yMax <= area.yMax + 0.01f, $"glyph at {g.Destination}");
        });
    }

    sealed class SceneRect : Behaviour, IDrawable
    {
        public int DrawOrder => 0;

        /// <summary>
        /// The unit rectangle is easy to recognise in the draw list.
        /// </summary>
        public void Draw(IRenderBackend backend) => backend.DrawRect(new Rect(0, 0, 1, 1), Color.white);
    }

    [Fact]
    public void UnbalancedEndsAreReportedOnceAndDrawingGoesOn()
    {
        Add("a", () =>
        {
            GUILayout.EndVertical();
            GUI.EndScrollView();
            GUILayout.EndHorizontal();
            GUILayout.Label("still");
        });

        Frame();
        Frame();

        // Three unmatched ends in each of two frames still log one error, which keeps a faulty
        // OnGUI from flooding the log.
        Assert.Single(Errors);
        Assert.Single(GUIState.Commands, c => c.text == "still");
    }

    public static TheoryData<Rect, Rect, Rect, bool> Cuts => new()
    {
        // clip, dest after, source after (y up), anything left
        { new Rect(0, 0, 100, 100), new Rect(10, 10, 10, 10), new Rect(0, 0, 10, 10), true },
        { new Rect(12, 13, 100, 100), new Rect(12, 13, 8, 7), new Rect(2, 0, 8, 7), true },
        { new Rect(0, 0, 100, 16), new Rect(10, 10, 10, 6), new Rect(0, 4, 10, 6), true },
        { new Rect(30, 0, 10, 10), new Rect(10, 10, 10, 10), new Rect(0, 0, 10, 10), false },
    };

    /// <summary>
    /// Starts from a 10 by 10 glyph at (10, 10). In the second row the clip takes 2 from the left
    /// and 3 from the top. The source runs upwards, so losing the top only shortens it, and its y
    /// stays 0. In the third row 4 are lost at the bottom, so the source starts at y 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void AGlyphIsCutToItsClipWithItsSourceInProportion(Rect clip, Rect dest, Rect source, bool left)
    {
        var d = new Rect(10, 10, 10, 10);
        var s = new Rect(0, 0, 10, 10);
        Assert.Equal(left, GUIText.Cut(ref d, ref s, clip));
        // When nothing is left, only the return value counts and the two rectangles go unchecked.
        if (left)
        {
            Assert.Equal(dest, d);
            Assert.Equal(source, s);
        }
    }
}
