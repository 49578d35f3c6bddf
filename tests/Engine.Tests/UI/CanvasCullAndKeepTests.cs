/*
 * Checks two savings in canvas drawing against the full work they stand in for. Every test draws
 * frames into a recording headless backend and turns its mesh commands into text with Sent(), so
 * two frames can be compared as lists. The culling tests place boxes in and around an 800x600
 * window. The keeping tests let a screen settle, change one thing, and compare the next frame with
 * one that CanvasChanges.TouchStructure() forced to gather everything again.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The canvas leaves out graphics wholly outside the window, and sends the calls of its last draw again while nothing
/// that draws has changed: what reaches the backend is what a full gathering would send.
/// </summary>
[Collection("Engine")]
public class CanvasCullAndKeepTests : UITestBase
{
    private readonly HeadlessBackend _backend = new(800, 600) { Recording = true };
    /// <summary>
    /// Two sprites on separate textures, so their images cannot share a draw call and the order of
    /// calls becomes visible.
    /// </summary>
    private readonly Sprite _a, _b;

    public CanvasCullAndKeepTests()
    {
        // Frames draw to the engine loop's host, so the recording backend has to be in place
        // before the first Frame().
        EngineLoop.Host = _backend;
        // The texture names matter: Sent() prints them, and the order test looks for "A " and "B "
        // at the start of a call.
        _a = Sprite.Create(new Texture2D(8, 8) { name = "A" }, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
        _b = Sprite.Create(new Texture2D(8, 8) { name = "B" }, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f))!;
    }

    public override void Dispose()
    {
        _backend.Dispose();
        base.Dispose();
    }

    // Each mesh call as text: its texture, clip and the window-pixel corners it sends.
    private List<string> Sent() => _backend.Commands.Where(c => c.Kind == DrawCommandKind.Mesh).Select(c =>
        $"{c.Texture?.name ?? "white"} clip {c.Clip?.ToString() ?? "none"} "
        + string.Join(" ", c.Vertices!.Select(v => $"({v.position.x:0.##},{v.position.y:0.##} {v.color.r},{v.color.g},{v.color.b},{v.color.a})")))
        .ToList();

    // A frame's calls, then the calls of a frame that had to gather everything again.
    private (List<string> Kept, List<string> Gathered) KeptAndGathered()
    {
        Frame();
        // Taken as finished text before the next frame is drawn, because both frames are read from
        // the same backend.
        List<string> kept = Sent();
        // Reports a structural change although nothing changed, so the next frame cannot send the
        // kept calls again.
        CanvasChanges.TouchStructure();
        Frame();
        return (kept, Sent());
    }

    public static TheoryData<Vector2, Vector2, bool> WindowCases => new()
    {
        // bottom-left corner and size in canvas units (y up, window 800x600) -> drawn
        { new Vector2(10f, 20f), new Vector2(100f, 50f), true },      // inside
        { new Vector2(-50f, 20f), new Vector2(100f, 50f), true },     // partly past the left edge
        { new Vector2(10f, -40f), new Vector2(100f, 50f), true },     // partly below the bottom edge
        { new Vector2(780f, 590f), new Vector2(100f, 50f), true },    // partly past the top right corner
        { new Vector2(-150f, 20f), new Vector2(100f, 50f), false },   // wholly left of the window
        { new Vector2(900f, 20f), new Vector2(100f, 50f), false },    // wholly right of it
        { new Vector2(10f, -500f), new Vector2(100f, 50f), false },   // wholly below it
        { new Vector2(10f, 700f), new Vector2(100f, 50f), false },    // wholly above it
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void AGraphicIsDrawnWhenAnyPartOfItLiesInTheWindow(Vector2 position, Vector2 size, bool drawn)
    {
        Canvas canvas = MakeCanvas();
        Image image = Box(canvas.transform, "Box", position, size);

        Frame();

        Assert.Equal(drawn ? 1 : 0, Sent().Count);
        // The count covers graphics that are really drawn, so one left out is missing here too.
        Assert.Equal(drawn ? 1 : 0, canvas.lastGraphicCount);
        // Left out or not, it keeps its place in the drawing order, which the raycasts sort by.
        Assert.Equal(0, image.depth);
    }

    [Fact]
    public void AGraphicMovedOutAndBackIntoTheWindowIsDrawnAgain()
    {
        Canvas canvas = MakeCanvas();
        Image image = Box(canvas.transform, "Box", new Vector2(10f, 20f), new Vector2(100f, 50f));
        Frame();
        // Kept to show that the returning image sends exactly the same corners and colours as
        // before it left.
        List<string> before = Sent();

        // The box is 50 high, so its top edge lies near -1950, far below the window.
        image.rectTransform.anchoredPosition = new Vector2(10f, -2000f);
        Frame();
        Assert.Empty(Sent());

        image.rectTransform.anchoredPosition = new Vector2(10f, 20f);
        Frame();
        Assert.Equal(before, Sent());
    }

    [Fact]
    public void GraphicsLeftOutBelowTheWindowChangeNothingInTheOrderOfThoseDrawn()
    {
        // Two textures stacked in one place (a, b, a) must stay three calls in that order, with or without a long
        // column of both textures below the window between them.
        List<string> Draw(bool withColumn)
        {
            // Both variants run inside one test, so the second must not find the first one's
            // canvas. The reset comes first, and the screen size and host are then set again for
            // the new run.
            EngineRuntime.ResetForTests();
            Screen.ReportSize(800, 600);
            EngineLoop.Host = _backend;
            Canvas canvas = MakeCanvas();
            Box(canvas.transform, "A0", new Vector2(0f, 0f), new Vector2(40f, 40f), _a);
            if (withColumn)
            {
                // Fills 20 columns and 10 rows under the window. The first row spans y -100 to -60
                // and the last, for i from 180 to 199, starts at -460, so none reaches the bottom
                // edge at 0. The integer division i / 20 gives the row. Textures alternate, so if
                // these boxes took part in batching they could disturb the calls around them.
                for (int i = 0; i < 200; i++)
                    Box(canvas.transform, "Below" + i, new Vector2(i % 20 * 40f, -100f - i / 20 * 40f), new Vector2(40f, 40f), i % 2 == 0 ? _a : _b);
            }
            Box(canvas.transform, "B", new Vector2(10f, 10f), new Vector2(40f, 40f), _b);
            Box(canvas.transform, "A1", new Vector2(20f, 20f), new Vector2(40f, 40f), _a);
            Frame();
            return Sent();
        }

        List<string> plain = Draw(withColumn: false);
        List<string> withColumn = Draw(withColumn: true);

        // Each box overlaps the one before it by 30 units both ways, so merging A1 into the first
        // call would put it under B.
        Assert.Equal(3, plain.Count);
        Assert.StartsWith("A ", plain[0]);
        Assert.StartsWith("B ", plain[1]);
        Assert.StartsWith("A ", plain[2]);
        Assert.Equal(plain, withColumn);
    }

    [Fact]
    public void ASettledFrameSendsTheSameCallsAsTheFrameBefore()
    {
        Canvas canvas = MakeCanvas();
        // Neighbouring boxes overlap and use both textures, so the frame has several calls whose
        // order could go wrong.
        for (int i = 0; i < 6; i++)
            Box(canvas.transform, "Box" + i, new Vector2(i * 30f, i * 10f), new Vector2(40f, 40f), i % 3 == 0 ? _b : _a);
        Frame();
        List<string> first = Sent();
        int calls = canvas.lastDrawCalls, graphics = canvas.lastGraphicCount;

        Frame();

        Assert.Equal(first, Sent());
        Assert.Equal(calls, canvas.lastDrawCalls);
        Assert.Equal(graphics, canvas.lastGraphicCount);
        // Kept calls are still sent to the backend and counted there; only the gathering is saved.
        Assert.Equal(calls, _backend.DrawCallsLastFrame);
    }

    /// <summary>A screen of a group of three images, a masked panel of two and a loose image, to change in one way.</summary>
    private sealed class Fixture
    {
        public required Canvas Canvas;
        public required RectTransform Group;
        public required CanvasGroup Alpha;
        public required Image[] Images;
        public required RectMask2D Mask;
        public required Image Masked;
        public required Material Material;
        public required Canvas Top;
    }

    /// <summary>
    /// Builds the screen that every case of Change alters, with each part placed so that its change
    /// shows in what is sent.
    /// </summary>
    private Fixture Build()
    {
        Canvas canvas = MakeCanvas();
        RectTransform group = Child(canvas.transform, "Group");
        // With anchors and pivot at zero, the group's position is its bottom-left corner measured
        // from that of the canvas.
        group.anchorMin = group.anchorMax = Vector2.zero;
        group.pivot = Vector2.zero;
        group.sizeDelta = new Vector2(300f, 100f);
        CanvasGroup alpha = group.sceneObject.AddComponent<CanvasGroup>();
        var images = new Image[3];
        // Images are 40 wide and 20 apart, so each overlaps the next, and the middle one has the
        // other texture. Reordering or hiding one therefore alters the calls.
        for (int i = 0; i < images.Length; i++)
            images[i] = Box(group, "Image" + i, new Vector2(i * 20f, 0f), new Vector2(40f, 40f), i == 1 ? _b : _a);
        var maskObj = Box(canvas.transform, "Mask", new Vector2(400f, 300f), new Vector2(100f, 100f));
        RectMask2D mask = maskObj.sceneObject.AddComponent<RectMask2D>();
        // Reaches from 50 to 150 inside a panel of 100, so the mask really clips it and moving the
        // mask matters.
        Image masked = Box(maskObj.transform, "Masked", new Vector2(50f, 50f), new Vector2(100f, 100f), _b);
        var material = new Material(Shader.Find("UI/Default")!) { name = "Tinted" };
        Image loose = Box(canvas.transform, "Loose", new Vector2(600f, 10f), new Vector2(50f, 50f), _a);
        // Only this image uses the material, so the two material cases change it without touching
        // any graphic.
        loose.material = material;
        // A second root canvas of the same order over the first: the order they are met in decides which is on top.
        Canvas top = new SceneObject("Top").AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        Box(top.transform, "Over", new Vector2(10f, 10f), new Vector2(40f, 40f), _b);
        return new Fixture { Canvas = canvas, Group = group, Alpha = alpha, Images = images, Mask = mask, Masked = masked, Material = material, Top = top };
    }

    /// <summary>
    /// Each name is a case in Change; one without a case there throws instead of passing untested.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "colour", "moved", "resized", "parent moved", "hidden", "disabled", "sibling order", "group alpha",
        "material colour", "material offset", "sprite", "scrolled out", "mask moved", "screen resized", "destroyed",
        "added", "reparented", "pixel perfect", "canvas disabled", "canvas hidden", "canvases reordered",
        "canvas added", "canvas destroyed", "nested canvas sorts itself",
    };

    /// <summary>
    /// Makes one change through the public members. Two cases draw a frame halfway, so that the
    /// last step alone is what the compared frame has to notice.
    /// </summary>
    private void Change(Fixture f, string change)
    {
        Image first = f.Images[0];
        switch (change)
        {
            case "colour": first.color = Color.red; break;
            case "moved": first.rectTransform.anchoredPosition += new Vector2(5f, 3f); break;
            case "resized": first.rectTransform.sizeDelta = new Vector2(60f, 20f); break;
            case "parent moved": f.Group.anchoredPosition = new Vector2(30f, 40f); break;
            case "hidden": first.sceneObject.SetActive(false); break;
            case "disabled": first.enabled = false; break;
            case "sibling order": f.Images[2].transform.SetAsFirstSibling(); break;
            case "group alpha": f.Alpha.alpha = 0.5f; break;
            case "material colour": f.Material.color = Color.green; break;
            case "material offset": f.Material.mainTextureOffset = new Vector2(0.25f, 0f); break;
            case "sprite": first.sprite = _b; break;
            case "scrolled out": f.Group.anchoredPosition = new Vector2(0f, -1000f); break;
            case "mask moved": f.Mask.rectTransform.anchoredPosition = new Vector2(420f, 330f); break;
            // Goes through the backend, the way a resized window would reach the engine, not
            // through a canvas.
            case "screen resized": _backend.SetSize(640, 480); break;
            case "destroyed": EngineObject.DestroyImmediate(first.sceneObject); break;
            case "added": Box(f.Group, "New", new Vector2(200f, 50f), new Vector2(30f, 30f), _b); break;
            case "reparented": first.transform.SetParent(f.Mask.transform, false); break;
            case "pixel perfect":
                // Puts the corners off whole pixels first; on whole pixels, switching pixelPerfect
                // on would move nothing and the case would prove nothing.
                f.Group.anchoredPosition = new Vector2(0.6f, 0.3f);
                Frame();
                f.Canvas.pixelPerfect = true;
                break;
            case "canvas disabled": f.Top.enabled = false; break;
            case "canvas hidden": f.Top.sceneObject.SetActive(false); break;
            case "canvases reordered": f.Top.transform.SetAsFirstSibling(); break;
            case "canvas added":
                Canvas extra = new SceneObject("Extra").AddComponent<Canvas>();
                Box(extra.transform, "Box", new Vector2(100f, 100f), new Vector2(30f, 30f), _a);
                break;
            case "canvas destroyed": EngineObject.DestroyImmediate(f.Top.sceneObject); break;
            case "nested canvas sorts itself":
                Canvas nested = f.Images[1].sceneObject.AddComponent<Canvas>();
                // Lets the added canvas settle, so that the change under test is the sorting and
                // not the new component.
                Frame();
                nested.overrideSorting = true;
                nested.sortingOrder = 5;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(change), change, null);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AFrameAfterAChangeSendsWhatAFullGatheringSends(string change)
    {
        Fixture f = Build();
        // Two frames, so that the change meets a screen whose calls are already being kept.
        Frame();
        Frame();
        List<string> settled = Sent();

        Change(f, change);
        var (kept, gathered) = KeptAndGathered();

        // Guards the case itself: a change that alters nothing sent would make the next comparison
        // pass even if it went unnoticed.
        Assert.NotEqual(settled, gathered);
        // The real check: the first frame after the change must already equal the full gathering.
        // A kept frame that missed the change would still show the old calls.
        Assert.Equal(gathered, kept);
    }
}
