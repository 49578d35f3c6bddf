/*
 * Feeds simulated mouse input through the UI event system and records, as text, which handlers ran
 * and in what order. The constructor installs the input source and builds a canvas with a
 * raycaster and an event system; helpers such as MoveTo and Press change the source and then run a
 * frame, which is when the event system sees the change. The recorder components append "name
 * event" entries to the static EventLog, and Take hands them back as one string and empties the
 * log. Since the log and Engine.Input.source are static, tests built on this must not run in
 * parallel with each other.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

/// <summary>
/// An 800x600 overlay canvas with an event system, a graphic raycaster and an injected input source, with helpers
/// that place images by screen rectangle and drive the mouse and fingers frame by frame.
/// </summary>
public abstract class PointerFixture : UITestBase
{
    /// <summary>
    /// The same list the recorders write to, not a copy, so clearing it here empties the log for
    /// them too.
    /// </summary>
    protected static List<string> Events => EventLog.Entries;
    protected readonly InjectedInputSource Source = new();
    protected readonly Canvas Root;
    protected readonly EventSystem System;

    protected PointerFixture()
    {
        // xUnit creates a new instance for each test while the log is static, so entries left by
        // an earlier test have to be dropped here.
        Events.Clear();
        // The field initializer has already run, so the source exists by now. It has to be in
        // place before the first frame reads any input.
        Engine.Input.source = Source;
        Root = MakeCanvas();
        Root.sceneObject.AddComponent<GraphicRaycaster>();
        System = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An image at a screen rectangle (given relative to the parent's bottom-left corner).</summary>
    protected static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent);
        var rt = obj.AddComponent<RectTransform>();
        // With both anchors and the pivot at zero, anchoredPosition is the offset between the two
        // bottom-left corners and sizeDelta is the full size. Box(parent, "a", 100, 100, 200, 200)
        // therefore spans 100 to 300 on both axes of its parent.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return obj.AddComponent<Image>();
    }

    /// <summary>A second root overlay canvas with its own raycaster.</summary>
    protected Canvas OtherCanvas(string name, int sortingOrder)
    {
        Canvas c = MakeCanvas(name);
        c.sortingOrder = sortingOrder;
        c.sceneObject.AddComponent<GraphicRaycaster>();
        // Applies the new canvas and its sorting order at once, without running a frame that would
        // also process input.
        Canvas.ForceUpdateCanvases();
        return c;
    }

    /// <summary>
    /// Runs one frame of the given length. Checks on speed or settling time depend on this value,
    /// 0.02 s unless the caller passes another.
    /// </summary>
    protected void Step(double seconds = 0.02) => Frame(seconds);

    protected void MoveTo(float x, float y)
    {
        // Moving the source alone raises nothing; the frame that follows turns the new position
        // into events.
        Source.MoveMouse(x, y);
        Step();
    }

    protected void Press(int button = 0)
    {
        // Press and release each get a frame of their own, so the event system sees the button
        // held in between.
        Source.PressMouse(button);
        Step();
    }

    protected void Release(int button = 0)
    {
        Source.ReleaseMouse(button);
        Step();
    }

    protected void Click(float x, float y, int button = 0)
    {
        // Takes three frames: the pointer arrives, goes down, then comes up at the same point, so
        // no drag lies in between.
        MoveTo(x, y);
        Press(button);
        Release(button);
    }

    protected void Drag(float fromX, float fromY, float toX, float toY, int steps = 4)
    {
        MoveTo(fromX, fromY);
        Press();
        // Starting at 1 makes the first move leave the start point and the last one land exactly
        // on the target. Drag(150, 250, 150, 290) with 4 steps visits y = 260, 270, 280 and 290,
        // and takes 7 frames with the first move, the press and the release.
        for (int i = 1; i <= steps; i++)
            MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
        Release();
    }

    protected static string Take()
    {
        // Joined before clearing, because Events is the live list. Each call returns only what was
        // logged since the previous one, or an empty string if nothing was.
        string s = string.Join(", ", Events);
        Events.Clear();
        return s;
    }
}

/// <summary>Records every pointer event its object receives.</summary>
public sealed class AllEvents : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    /// <summary>
    /// Entries start with the object's name, so objects in one test need different names to be told
    /// apart in the log.
    /// </summary>
    void Log(string what) => EventLog.Add($"{name} {what}");

    public void OnPointerEnter(PointerEventData e) => Log("enter");
    public void OnPointerExit(PointerEventData e) => Log("exit");
    public void OnPointerDown(PointerEventData e) => Log("down");
    public void OnPointerUp(PointerEventData e) => Log("up");
    public void OnPointerClick(PointerEventData e) => Log("click");
    public void OnInitializePotentialDrag(PointerEventData e) => Log("init-drag");
    public void OnBeginDrag(PointerEventData e) => Log("begin-drag");
    public void OnDrag(PointerEventData e) => Log("drag");
    public void OnEndDrag(PointerEventData e) => Log("end-drag");
    public void OnDrop(PointerEventData e) => Log("drop");
    public void OnScroll(PointerEventData e) => Log("scroll");
    public void OnSelect(BaseEventData e) => Log("select");
    public void OnDeselect(BaseEventData e) => Log("deselect");
    public void OnSubmit(BaseEventData e) => Log("submit");
}

/// <summary>Records presses, releases and clicks only.</summary>
public sealed class Clicks : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Keeps the details of each click that the text log leaves out. Over is null when the current
    /// raycast holds no object.
    /// </summary>
    public readonly List<(int Count, Vector2 PressPosition, string? Over)> Clicked = [];

    public void OnPointerDown(PointerEventData e) => EventLog.Add($"{name} down");
    public void OnPointerUp(PointerEventData e) => EventLog.Add($"{name} up");

    public void OnPointerClick(PointerEventData e)
    {
        // The left button logs a plain "click"; another button's name follows after a space, so a
        // test can tell which one clicked.
        EventLog.Add($"{name} click{(e.button == PointerEventData.InputButton.Left ? "" : " " + e.button)}");
        Clicked.Add((e.clickCount, e.pressPosition, e.pointerCurrentRaycast.gameObject?.name));
    }
}

/// <summary>Records the drag events only.</summary>
public sealed class Drags : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public void OnBeginDrag(PointerEventData e) => EventLog.Add($"{name} begin-drag");
    public void OnDrag(PointerEventData e) => EventLog.Add($"{name} drag");
    public void OnEndDrag(PointerEventData e) => EventLog.Add($"{name} end-drag");
    public void OnDrop(PointerEventData e) => EventLog.Add($"{name} drop");
}

/// <summary>Records presses, releases, clicks and the wheel.</summary>
public sealed class ClicksAndScrolls : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IScrollHandler
{
    public void OnPointerDown(PointerEventData e) => EventLog.Add($"{name} down");
    public void OnPointerUp(PointerEventData e) => EventLog.Add($"{name} up");
    public void OnPointerClick(PointerEventData e) => EventLog.Add($"{name} click");
    /// <summary>
    /// Logs only the vertical part of the wheel movement.
    /// </summary>
    public void OnScroll(PointerEventData e) => EventLog.Add($"{name} scroll {e.scrollDelta.y}");
}

/// <summary>Records enter and exit only.</summary>
public sealed class Hover : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) => EventLog.Add($"{name} enter");
    public void OnPointerExit(PointerEventData e) => EventLog.Add($"{name} exit");
}

/// <summary>What the recorders heard, in order.</summary>
public static class EventLog
{
    /// <summary>
    /// Only the reference is readonly. Entries pile up until Take or the fixture's constructor
    /// clears them.
    /// </summary>
    public static readonly List<string> Entries = [];

    public static void Add(string entry) => Entries.Add(entry);
}
