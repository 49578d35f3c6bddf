/*
 * Checks widget facades laid over engine UI components by sending real X11 mouse and key events to
 * an open window and comparing what their callbacks record. The constructor opens the window,
 * makes it the engine's host and looks up its X window id, which the pointer moves need. The test
 * builds its widgets first, then alternates input with frames, because xdotool only queues events
 * and they reach the UI when Frames steps the engine. Callbacks write to a shared log, which Take
 * reads and empties.
 */
using System.Diagnostics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Desktop.Tests;

/// <summary>
/// The scripts' widget facades in a real window, driven by xdotool: a button click, a held press that becomes a long
/// press, a drag of a list, a dropdown choice and typing into a field with a validator and a limit. Time runs on a
/// manual clock, one sixtieth of a second per frame; the screenshot is kept beside the test binaries.
/// </summary>
[Collection("Window")]
public sealed class WidgetWindowTests : IDisposable
{
    /// <summary>
    /// No scaler is added to the canvas, so one canvas unit is one window pixel and the layout
    /// numbers below serve as mouse coordinates too.
    /// </summary>
    const int Width = 800, Height = 600;
    readonly string _title = "RylWidgetTest-" + Environment.ProcessId;
    readonly ManualClock _clock = new();
    readonly RaylibWindowBackend _window;
    readonly string _windowId;
    readonly List<string> _log = [];

    public WidgetWindowTests()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        EngineRuntime.ResetForTests();
        _window = new RaylibWindowBackend(Width, Height, _title) { ClearColor = new Color32(30, 30, 40, 255) };
        EngineLoop.Host = _window;
        EngineLoop.Clock = _clock;
        // The window gets a few frames to appear before it is searched for; --sync then waits for
        // a match, and the first line is taken should several ids come back.
        Frames(3);
        _windowId = XDoTool("search", "--sync", "--name", _title).Trim().Split('\n')[0];
    }

    public void Dispose()
    {
        EngineLoop.Host = null;
        _window.Dispose();
        EngineRuntime.ResetForTests();
    }

    static string XDoTool(params string[] args) => XDo.Run(args);

    /// <summary>
    /// The clock moves before each step, so engine time depends on the frame count alone and not on
    /// how long xdotool takes: 40 frames are 0.67 s on any machine.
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
    /// Takes canvas coordinates, with y counted up from the bottom; X11 counts it down from the
    /// top, which is why the height goes along. The frames afterwards let the UI see the pointer
    /// here before a button changes.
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
    /// The button is down for about four frames, some 0.07 s, which stays below the long-press
    /// threshold.
    /// </summary>
    void Click(float x, float y)
    {
        MoveTo(x, y);
        Press();
        Release();
    }

    /// <summary>
    /// Emptying the log on each read means an assertion sees only what was recorded since the one
    /// before, in call order.
    /// </summary>
    string Take()
    {
        string s = string.Join(", ", _log);
        _log.Clear();
        return s;
    }

    /// <summary>
    /// With anchors and pivot all at zero, x and y give the box's bottom left corner measured from
    /// the parent's bottom left corner.
    /// </summary>
    static Image Box(Transform parent, string name, float x, float y, float w, float h, Color color)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        var image = rt.sceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>
    /// Anchors at opposite corners with a zero size delta stretch the text over its whole parent.
    /// It is no raycast target, so the pointer hits the box behind it.
    /// </summary>
    static Text Label(Transform parent, string text)
    {
        var rt = new SceneObject("label", parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        var label = rt.sceneObject.AddComponent<Text>();
        label.color = Color.black;
        label.fontSize = 22;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }

    [Fact]
    public void RealInputDrivesTheWidgetFacades()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Transform root = canvas.transform;
        var light = new Color(0.85f, 0.85f, 0.9f, 1f);

        // A button at (50, 480) 200x70 and a long-press pad at (300, 480).
        Image buttonImage = Box(root, "button", 50, 480, 200, 70, light);
        Label(buttonImage.transform, "Button");
        buttonImage.sceneObject.AddComponent<Button>();
        OrvButton.Create(buttonImage.sceneObject);
        EventListener.Get(buttonImage.sceneObject, 1).onClick = l => _log.Add("click " + l.intValue);

        Image pad = Box(root, "pad", 300, 480, 200, 70, light);
        Label(pad.transform, "Hold");
        LongPressEventListener hold = LongPressEventListener.Get(pad.sceneObject);
        hold.onClick = _ => _log.Add("pad click");
        hold.onLongPress = _ => _log.Add("long");
        hold.onLongPressEnd = _ => _log.Add("long end");
        hold.onUp = _ => _log.Add("up");

        // A 200x300 list at (550, 100) whose 200x1000 content hangs from its top, with a drag callback.
        Image view = Box(root, "list", 550, 100, 200, 300, new Color(0.3f, 0.3f, 0.35f, 1f));
        view.sceneObject.AddComponent<RectMask2D>();
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view.transform).AddComponent<RectTransform>();
        // Anchored by its top left corner, the content has y = 0 when unscrolled, and y grows by
        // the distance scrolled, up to 1000 - 300 = 700.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 1000);
        content.anchoredPosition = Vector2.zero;
        for (int i = 0; i < 10; i++)
            Label(Box(content, "row" + i, 10, 1000 - (i + 1) * 100 + 10, 180, 80, light).transform, "Row " + i);
        scroll.content = content;
        scroll.horizontal = false;
        // Without inertia the content stays where the release leaves it, so the drag distance can
        // be checked.
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ScrollRectOrv list = ScrollRectOrv.Create(view.sceneObject);
        list.addBeginDrag(_ => _log.Add("begin drag"));
        list.addEndDrag(_ => _log.Add("end drag"));

        // A dropdown at (50, 330) 200x40 whose list opens below it in 40-high rows.
        Image drop = Box(root, "dropdown", 50, 330, 200, 40, light);
        Text caption = Label(drop.transform, "");
        // The template hangs right below the dropdown, from 210 to 330 on the canvas, and is just
        // high enough for three 40-high rows.
        Image template = Box(drop.transform, "template", 0, -120, 200, 120, Color.white);
        Image row = Box(template.transform, "item", 0, 80, 200, 40, light);
        var item = row.sceneObject.AddComponent<DropdownItem>();
        item.toggle = row.sceneObject.AddComponent<Toggle>();
        item.text = Label(row.transform, "");
        var dropdown = drop.sceneObject.AddComponent<Dropdown>();
        dropdown.template = template.rectTransform;
        dropdown.captionText = caption;
        template.sceneObject.SetActive(false);
        Dropdownscript choice = Dropdownscript.Create(drop.sceneObject);
        choice.initlization(["Red", "Green", "Blue"], i => _log.Add("chosen " + i));

        // A field at (300, 330) 200x40 that takes digits only, three at most.
        Image fieldBox = Box(root, "field", 300, 330, 200, 40, Color.white);
        var field = fieldBox.sceneObject.AddComponent<InputField>();
        field.textComponent = Label(fieldBox.transform, "");
        OrvInputText input = OrvInputText.Create(fieldBox.sceneObject);
        input.characterLimit = 3;
        input.setValidateInput((_, _, c) => char.IsDigit(c) ? c : '\0');
        input.addEndEdit(t => _log.Add("end edit " + t));
        Canvas.ForceUpdateCanvases();
        Frames(2);

        Click(150, 515);
        Assert.Equal("click 1", Take());

        // Held for 40 frames (0.67 s, past the 0.3 s threshold): a long press and no click.
        MoveTo(400, 515);
        Press();
        Frames(40);
        Release();
        Assert.Equal("long, long end, up", Take());
        Click(400, 515);
        Assert.Equal("up, pad click", Take());

        // The press lands on row 0, which handles no drag itself, so the list gets it. Five moves
        // of 30 go up to y = 500, beyond the list's top edge at 400, and the drag still counts in
        // full.
        MoveTo(650, 350);
        Press();
        for (int i = 1; i <= 5; i++)
            MoveTo(650, 350 + i * 30);
        Release();
        Assert.Equal("begin drag, end drag", Take());
        Assert.Equal(150f, content.anchoredPosition.y, 0);

        Click(150, 350);
        Assert.True(dropdown.IsExpanded);
        // Rows stand at 290..330 (Red), 250..290 (Green) and 210..250 (Blue).
        Click(150, 230);
        Assert.Equal(("chosen 2", "Blue", 2), (Take(), caption.text, choice.getValue()));

        Click(400, 350);
        Frames(2);
        Assert.True(input.isFocused);
        // The letters fail the validator and the 4 exceeds the limit, so a1b2c34 leaves 123.
        XDoTool("type", "--delay", "20", "a1b2c34");
        Frames(4);
        Assert.Equal("123", input.getText());
        // Cut and paste through the desktop's clipboard.
        XDoTool("key", "ctrl+a", "ctrl+x");
        Frames(4);
        Assert.Equal(("", "123"), (input.getText(), GUIUtility.systemCopyBuffer));
        XDoTool("key", "ctrl+v");
        Frames(4);
        Assert.Equal("123", input.getText());
        Frames(2);

        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "widgets.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(_window.SaveScreenshot(shot));

        // Return ends the edit. The log was last emptied after the dropdown choice, so a single
        // entry also shows that neither cut nor paste ended it earlier.
        XDoTool("key", "Return");
        Frames(4);
        Assert.Equal("end edit 123", Take());
    }
}
