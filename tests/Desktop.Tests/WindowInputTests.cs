/*
 * Checks that mouse, wheel and key events from the X server travel through the window's input into
 * buttons, lists and text fields. xUnit builds a new instance for each test, so the constructor
 * opens a fresh window and Dispose closes it; the engine loop and the display's pointer are
 * shared, and tests of the Window collection run one after another. Each test lays out its scene,
 * forces a layout, then sends input with xdotool and steps frames, since queued events take effect
 * only while the loop runs.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests;

/// <summary>
/// Real mouse events, sent to a window by xdotool, reach the UI through the window's input: a click presses a
/// button and a drag moves a list.
/// </summary>
[Collection("Window")]
public sealed class WindowInputTests : IDisposable
{
    const int Width = 800, Height = 600;
    readonly string _title = "RylInputTest-" + Environment.ProcessId;
    readonly RaylibWindowBackend _window;
    readonly string _windowId;

    /// <summary>
    /// Order matters: the runtime is reset before the window becomes its host, and frames run
    /// before the search, so that the window is up under its title by then. The id found is what
    /// MoveTo aims at.
    /// </summary>
    public WindowInputTests()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        EngineRuntime.ResetForTests();
        _window = new RaylibWindowBackend(Width, Height, _title);
        EngineLoop.Host = _window;
        Frames(3);
        _windowId = XDoTool("search", "--sync", "--name", _title).Trim().Split('\n')[0];
    }

    /// <summary>
    /// The host is cleared first, so that no step can reach a window already closed.
    /// </summary>
    public void Dispose()
    {
        EngineLoop.Host = null;
        _window.Dispose();
        EngineRuntime.ResetForTests();
    }

    static string XDoTool(params string[] args) => XDo.Run(args);

    static void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            EngineLoop.Step();
    }

    /// <summary>
    /// x and y are canvas coordinates from the bottom left, while X11 counts y from the top, hence
    /// the height. The frames let the pointer's new place reach the UI before a button or the wheel
    /// is used.
    /// </summary>
    void MoveTo(float x, float y)
    {
        XDo.MoveTo(_windowId, Height, x, y);
        Frames(4);
    }

    void Press()
    {
        XDoTool("mousedown", "1");
        Frames(4);
    }

    void Release()
    {
        XDoTool("mouseup", "1");
        Frames(4);
    }

    /// <summary>
    /// Pointer input needs both parts: the raycaster finds the graphic under the pointer and the
    /// event system turns that into clicks, drags and scrolls.
    /// </summary>
    static SceneObject CanvasWithEventSystem()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    /// <summary>
    /// Zero anchors and pivot make x and y the bottom left corner relative to the parent's: a box
    /// at 100, 400 sized 200x80 has its middle at 200, 440.
    /// </summary>
    static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    [Fact]
    public void AClickPressesAButtonAndADragMovesAList()
    {
        SceneObject canvas = CanvasWithEventSystem();

        RectTransform buttonRect = Place(canvas.transform, "button", 100, 400, 200, 80);
        buttonRect.sceneObject.AddComponent<Image>().color = new Color(0.2f, 0.4f, 0.9f, 1f);
        int clicks = 0;
        buttonRect.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicks++);

        // A 200x300 list at (450, 100) whose 200x1000 content hangs from its top edge, with a row button in it.
        RectTransform view = Place(canvas.transform, "list", 450, 100, 200, 300);
        view.sceneObject.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.3f, 1f);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 1000);
        content.anchoredPosition = Vector2.zero;
        // The row fills the content's top 100 units, so on the canvas it spans 300 to 400 and a
        // press at 350 hits its middle.
        RectTransform row = Place(content, "row", 0, 900, 200, 100);
        row.sceneObject.AddComponent<Image>().color = new Color(0.8f, 0.6f, 0.2f, 1f);
        int rowClicks = 0;
        row.sceneObject.AddComponent<Button>().onClick.AddListener(() => rowClicks++);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        Canvas.ForceUpdateCanvases();
        Frames(2);

        MoveTo(200, 440);
        Press();
        Release();
        Assert.Equal(1, clicks);

        // Press on the row button inside the list, drag upwards by 150 in steps, release.
        MoveTo(550, 350);
        Press();
        for (int i = 1; i <= 5; i++)
            MoveTo(550, 350 + i * 30);
        Release();
        // The row has moved along to 450..550 and the pointer, now at 500, is still over it. The
        // release thus happens on the pressed button, and the drag alone must keep it from
        // clicking.
        Assert.Equal(0, rowClicks);
        // Precision 0 compares whole units, which leaves room for rounding.
        Assert.Equal(150f, content.anchoredPosition.y, 0);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TypedKeysEditAFieldAndTheWheelScrollsAList()
    {
        SceneObject canvas = CanvasWithEventSystem();

        RectTransform fieldRect = Place(canvas.transform, "field", 100, 400, 300, 40);
        fieldRect.sceneObject.AddComponent<Image>();
        var labelRect = new SceneObject("label", fieldRect).AddComponent<RectTransform>();
        labelRect.anchorMin = Vector2.zero;
        labelRect.anchorMax = Vector2.one;
        labelRect.sizeDelta = Vector2.zero;
        labelRect.anchoredPosition = Vector2.zero;
        var label = labelRect.sceneObject.AddComponent<Text>();
        label.color = Color.black;
        label.raycastTarget = false;
        var field = fieldRect.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        RectTransform view = Place(canvas.transform, "list", 450, 100, 200, 300);
        view.sceneObject.AddComponent<Image>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 1000);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 20f;
        Canvas.ForceUpdateCanvases();
        Frames(2);

        MoveTo(250, 420);
        Press();
        Release();
        Frames(2);
        Assert.True(field.isFocused);
        // The text goes from hix to hi after BackSpace, then to hiey.
        XDoTool("type", "--delay", "20", "hix");
        Frames(4);
        XDoTool("key", "BackSpace");
        Frames(4);
        XDoTool("type", "--delay", "20", "ey");
        Frames(4);
        Assert.Equal("hiey", field.text);
        // Home puts the caret before the h, so Delete takes the first letter rather than the last.
        XDoTool("key", "Home", "Delete");
        Frames(4);
        Assert.Equal("iey", field.text);
        XDoTool("key", "Return");
        Frames(4);
        Assert.False(field.isFocused);
        // Comparing the whole list also proves that the end event fired just once.
        Assert.Equal(["iey"], ended);

        // Two wheel steps towards the user move the list on by two steps of 20.
        MoveTo(550, 250);
        // The wheel goes to what lies under the pointer, hence the move onto the list before it.
        // Button 5 is the X11 code for a turn towards the user.
        XDoTool("click", "5");
        Frames(3);
        XDoTool("click", "5");
        Frames(3);
        Assert.Equal(40f, content.anchoredPosition.y, 0);
    }

    [Fact]
    public void APressAndItsReleaseBetweenTwoFramesStillClickAndEveryWheelNotchOfAFrameCounts()
    {
        SceneObject canvas = CanvasWithEventSystem();
        RectTransform buttonRect = Place(canvas.transform, "button", 100, 400, 200, 80);
        buttonRect.sceneObject.AddComponent<Image>();
        int clicks = 0;
        buttonRect.sceneObject.AddComponent<Button>().onClick.AddListener(() => clicks++);
        var wheel = new SceneObject("wheel").AddComponent<WheelTotal>();
        Canvas.ForceUpdateCanvases();
        MoveTo(200, 440);

        // No frame runs while xdotool sends: each press and its release (and all the notches) reach one event poll.
        for (int i = 0; i < 5; i++)
        {
            XDoTool("click", "1");
            Frames(2);
        }
        XDoTool("click", "--repeat", "12", "--delay", "1", "5");
        Frames(3);

        Assert.Equal(5, clicks);
        // Each notch towards the user counts -1. The sum would fall short if only the last of
        // several notches in one poll were kept.
        Assert.Equal(-12f, wheel.total);
    }

    /// <summary>Adds up the wheel's turn of every frame.</summary>
    sealed class WheelTotal : Behaviour
    {
        public float total;

        /// <summary>
        /// The delta covers one frame only, so it is added up in every Update to get the turn over
        /// several frames.
        /// </summary>
        void Update() => total += Input.mouseScrollDelta.y;
    }
}
