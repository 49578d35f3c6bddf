/*
 * Builds a canvas, a masked viewport and a recycling three-column grid by hand, then drives them
 * through a real window. Two timelines run side by side: xdotool sends mouse events through the
 * display, while engine time moves only when Frames advances the manual clock and steps the loop.
 * Two dictionaries filled by the reel's callbacks record which cell objects were made and which
 * item each one shows. The test reads them after the fling to check recycling and order, then
 * samples a screenshot for coverage and clipping. EngineLoop and EngineRuntime hold static state,
 * so it is reset before and after the test.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Ext.UI.LoopGrid;

namespace Desktop.Tests;

/// <summary>
/// A 3-column loop grid of 10,000 items in a real window, flung upwards with real mouse events from xdotool: the
/// list coasts far down while only the cells around the viewport exist, and the screenshot (kept beside the test
/// binaries) shows the viewport covered with numbered cells and nothing drawn outside it.
/// </summary>
[Collection("Window")]
public sealed class LoopGridWindowTests : IDisposable
{
    const int Width = 800, Height = 600;
    static readonly Color32 Background = new(20, 20, 40, 255);
    static readonly Color32 Even = new(60, 140, 220, 255);
    static readonly Color32 Odd = new(240, 200, 60, 255);
    /// <summary>
    /// The process id keeps the title unique, so the xdotool search by name finds this run's window
    /// and not one of a parallel run.
    /// </summary>
    readonly string _title = "RylLoopGridTest-" + Environment.ProcessId;
    readonly ManualClock _clock = new();

    public LoopGridWindowTests() => EngineRuntime.ResetForTests();

    /// <summary>
    /// The window is a local of the test and is already disposed here, so the loop must drop its
    /// reference before the runtime is reset.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Host = null;
        EngineRuntime.ResetForTests();
    }

    static string XDoTool(params string[] args) => XDo.Run(args);

    /// <summary>
    /// Advances the clock before each step, so every step sees exactly 1/60 s however long xdotool
    /// took in between. Speeds measured by the reel therefore do not depend on the machine.
    /// </summary>
    void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _clock.Advance(1.0 / 60);
            EngineLoop.Step();
        }
    }

    /// <summary>
    /// With anchors and pivot all at zero, x and y place the rectangle's lower left corner,
    /// measured from the parent's lower left corner.
    /// </summary>
    static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Compares each channel on its own, with the tolerance included, and ignores alpha. The
    /// viewport's own grey, about 64 in each channel, matches neither cell colour, so a gap in the
    /// grid is not mistaken for a cell.
    /// </summary>
    static bool Near(Color32 a, Color32 b, int tolerance = 24) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void AMouseFlingCoastsThroughTheGridWithFewCells()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        using var window = new RaylibWindowBackend(Width, Height, _title) { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = _clock;
        Font font = Font.GetDefault() ?? throw new InvalidOperationException("the shipped fonts were not found");

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        // A 300x500 viewport at (250, 50) whose content hangs from its top edge, three 100x50 cells to a row.
        RectTransform view = Place(canvas.transform, "List", 250, 50, 300, 500);
        view.sceneObject.AddComponent<Image>().color = new Color(0.25f, 0.25f, 0.25f, 1f);
        view.sceneObject.AddComponent<RectMask2D>();
        var reel = view.sceneObject.AddComponent<VerticalCellReel>();
        var content = new SceneObject("Content", view).AddComponent<RectTransform>();
        // Anchored and pivoted at the top left, the content keeps its top edge in place while the
        // fitter makes it taller, so rows grow downwards.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(300, 0);
        var grid = content.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 3;
        content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var templates = new SceneObject("Templates");
        // The template hangs under an inactive parent, so it is not drawn itself while the reel
        // copies it.
        templates.SetActive(false);
        var template = new SceneObject("Cell", templates.transform);
        template.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 50);
        template.AddComponent<Image>();
        var label = new SceneObject("Label", template.transform).AddComponent<RectTransform>();
        label.anchorMin = Vector2.zero;
        label.anchorMax = Vector2.one;
        label.sizeDelta = Vector2.zero;
        var text = label.sceneObject.AddComponent<Text>();
        text.font = font;
        text.fontSize = 24;
        text.color = Color.black;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;

        // Both are keyed by the cell's instance id: cells holds each object ever made, shown the
        // item index last rendered into it. A reused cell overwrites its entry in shown and adds
        // none to cells.
        var cells = new Dictionary<int, SceneObject>();
        var shown = new Dictionary<int, int>();
        reel.content = content;
        reel.prefab = template;
        reel.m_cachePool = new SceneObject("CellPool").transform;
        reel.onInstanceFunc = (cell, id) => cells[id] = cell;
        reel.onRenderFunc = (id, index) =>
        {
            shown[id] = index;
            SceneObject cell = cells[id];
            // Colours alternate by row, not by cell: items 0 to 2 are Even, 3 to 5 Odd, 6 to 8
            // Even again.
            cell.GetComponent<Image>()!.color = index / 3 % 2 == 0 ? Even : Odd;
            cell.GetComponentInChildren<Text>()!.text = index.ToString(CultureInfo.InvariantCulture);
        };
        reel.InitLoopRect();
        reel.SetItemCount(10_000);
        reel.ReFill(0);
        Frames(30);
        string windowId = XDoTool("search", "--sync", "--name", _title).Trim().Split('\n')[0];

        // Press in the viewport's lower part and throw the list upwards: 60 pixels a frame for five frames.
        XDoTool("mousemove", "--window", windowId, "400", (Height - 150).ToString(CultureInfo.InvariantCulture));
        Frames(3);
        XDoTool("mousedown", "1");
        Frames(3);
        // One frame per move gives 60 pixels in 1/60 s, about 3600 a second. The pointer goes from
        // y 450 to y 150 counted from the top, and so stays inside the viewport.
        for (int i = 1; i <= 5; i++)
        {
            XDoTool("mousemove", "--window", windowId, "400", (Height - 150 - i * 60).ToString(CultureInfo.InvariantCulture));
            Frames(1);
        }
        XDoTool("mouseup", "1");
        Frames(1);
        Assert.True(reel.velocity.y > 500, "the fling's speed: " + reel.velocity);
        int peakCells = 0;
        // Coasting gets at most 240 frames, four seconds of engine time, and ends early once the
        // velocity is exactly zero.
        for (int i = 0; i < 240 && reel.velocity != Vector2.zero; i++)
        {
            Frames(1);
            peakCells = Math.Max(peakCells, content.childCount);
        }
        Frames(5);

        // Far down the list, with the cells of the live rows only, reused, in order.
        var live = Enumerable.Range(0, content.childCount).Select(i => shown[content.GetChild(i).sceneObject.GetInstanceID()]).ToList();
        // The layout places cells in sibling order, so the indices read from the children must run
        // on from itemTypeStart without a gap or a repeat.
        Assert.Equal(Enumerable.Range(reel.itemTypeStart, live.Count), live);
        // The drag alone moves 300 pixels, six rows or 18 items, so reaching item 30 takes real
        // coasting after the release.
        Assert.True(reel.itemTypeStart >= 30, "the fling reached item " + reel.itemTypeStart);
        // Ten rows of three fill the 500-pixel viewport, hence at least 30 cells; the upper bound
        // of 48 allows six rows more.
        Assert.InRange(peakCells, 30, 3 * (10 + 4 + 2));
        // Counts the cells ever made, not those alive. Without reuse it would grow with the
        // distance scrolled; two spare rows are allowed.
        Assert.True(cells.Count <= peakCells + 6, $"{cells.Count} cells made for at most {peakCells} live");

        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "loop-grid-fling.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(window.SaveScreenshot(shot));
        Texture2D frame = Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
        // The viewport is covered: beside the numbers, every cell column shows a cell colour all the way down.
        for (int y = 52; y < 548; y += 4)
            foreach (int x in new[] { 258, 342, 458, 542 })
            {
                // The x values lie 8 pixels inside the edges of the first and third columns, clear
                // of the centred numbers.
                Color32 p = frame.GetPixel32(x, y);
                Assert.True(Near(p, Even) || Near(p, Odd), $"({x}, {y}) shows {p}");
            }
        // This coarser grid also covers the middle column and the numbers. It takes 58 by 98
        // samples, and 60 percent must be cell-coloured because the black digits hide some.
        int cellPixels = 0;
        for (int y = 55; y < 545; y += 5)
            for (int x = 255; x < 545; x += 5)
                if (Near(frame.GetPixel32(x, y), Even) || Near(frame.GetPixel32(x, y), Odd))
                    cellPixels++;
        Assert.True(cellPixels > 58 * 98 * 0.6, $"only {cellPixels} cell-coloured samples in the viewport");
        // Pixel rows count from the bottom and the viewport spans 50 to 550, so 570 and 30 fall 20
        // pixels outside it, where the mask must have cut the cells off.
        for (int x = 250; x < 550; x += 10)
        {
            Assert.True(Near(frame.GetPixel32(x, 570), Background), "drawn above the viewport at x " + x);
            Assert.True(Near(frame.GetPixel32(x, 30), Background), "drawn below the viewport at x " + x);
        }
    }
}
