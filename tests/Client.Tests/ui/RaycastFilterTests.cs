/*
 * Checks which UI objects hear a pointer event when components that change raycasting lie above
 * others. The pointer tests stack boxes on one spot, attach Recorders that share the log of the
 * PointerScreen, tap or drag there, and compare the drained log with the expected order of events.
 * A sibling made later lies in front of an earlier one, so the order of creation is the stacking
 * order. The last test instead checks what the Get and Release methods of such components add and
 * remove.
 */
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>
/// The engine state is static, so these tests share a collection, which xUnit runs one test after
/// another.
/// </summary>
[Collection("Engine")]
public sealed class RaycastFilterTests : IDisposable
{
    private readonly PointerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// The box covers 50 to 150 on both axes, which puts the tap point 100, 100 in its middle.
    /// Without a parent it goes directly under the canvas.
    /// </summary>
    private Image Box(string name, Transform? parent = null) =>
        PointerScreen.Box(parent ?? _screen.Root.transform, name, 50, 50, 100, 100);

    private Recorder Record(Graphic g)
    {
        Recorder r = g.sceneObject.AddComponent<Recorder>();
        // Swaps the recorder's own list for the screen's, so events of several objects land in one
        // list in the order they happen.
        r.Log = _screen.Log;
        return r;
    }

    private void TapAtBoxes()
    {
        // The layout is brought up to date first, so that the new boxes are in place when the
        // pointer arrives. The Take after the move drops whatever was logged before the tap.
        Canvas.ForceUpdateCanvases();
        _screen.MoveTo(100, 100);
        _screen.Take();
        _screen.Tap();
    }

    [Fact]
    public void IgnoreRaycastLetsTheObjectAndItsChildrenBeTouchedThrough()
    {
        Record(Box("Back"));
        Image front = Box("Front");
        Record(front);
        // Placed at 0, 0 inside Front with the same size, the child covers the tap point too and
        // would be hit first if only Front itself were skipped.
        Image child = PointerScreen.Box(front.transform, "FrontChild", 0, 0, 100, 100);
        Record(child);
        IgnoreRaycast.Get(front.sceneObject);

        TapAtBoxes();
        Assert.Equal("Back down, Back up, Back click", _screen.Take());
    }

    [Fact]
    public void NoDrawingRayCastBlocksTouchesWithoutAMesh()
    {
        Record(Box("Back"));
        Box("Blank").sceneObject.SetActive(false);
        // Built by hand because Box would add an Image, and the blank graphic has to take the
        // touch alone.
        var blocker = new SceneObject("Blocker", _screen.Root.transform);
        RectTransform rt = blocker.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(50, 50);
        rt.sizeDelta = new Vector2(100, 100);
        NoDrawingRayCast blank = blocker.AddComponent<NoDrawingRayCast>();
        Record(blank);

        TapAtBoxes();
        Assert.Equal("Blocker down, Blocker up, Blocker click", _screen.Take());
        Assert.Equal(0, blank.meshBuildCount);
    }

    [Fact]
    public void InfiltrationReachesEachNamedObjectBeneathOnce()
    {
        // Front to back: the overlay (named like the target, so it would hear its own event twice), a button and a
        // submit-only receiver that share the target's name, and an unnamed object.
        Record(Box("Other"));
        Box("Target").sceneObject.AddComponent<SubmitReceiver>().Log = _screen.Log;
        Button button = Box("Target").sceneObject.AddComponent<Button>();
        int pressed = 0;
        button.onClick.AddListener(() => pressed++);
        Image overlay = Box("Target");
        Record(overlay);
        RaycastInfiltration infiltration = overlay.sceneObject.AddComponent<RaycastInfiltration>();
        // The listed transform belongs to a separate object outside the canvas that only shares
        // the name, so a match by reference would reach nothing.
        infiltration.InfiltrationTargets = [new SceneObject("Target").transform];

        TapAtBoxes();
        Assert.Equal(1, pressed);
        // The first three entries are the overlay's own and appear once although its name matches
        // the target. The button's press shows in the counter, not in the log, and Other stays
        // silent.
        Assert.Equal("Target down, Target up, Target click, Target submit", _screen.Take());
    }

    [Fact]
    public void InfiltrationPassesDragsAndNothingWithoutTargets()
    {
        Record(Box("Under"));
        Image overlay = Box("Overlay");
        RaycastInfiltration infiltration = overlay.sceneObject.AddComponent<RaycastInfiltration>();
        Canvas.ForceUpdateCanvases();
        _screen.MoveTo(100, 100);
        _screen.Press();
        _screen.MoveTo(130, 100);
        _screen.Release();
        // Without targets the overlay still takes the touch, so Under hears nothing.
        Assert.Equal("", _screen.Take());

        infiltration.InfiltrationTargets = [overlay.transform.parent!.Find("Under")];
        _screen.MoveTo(100, 100);
        _screen.Press();
        // The 30 units are enough to start a drag but stay inside the box, so the release also
        // gives a click.
        _screen.MoveTo(130, 100);
        _screen.Release();
        Assert.Equal("Under down, Under begin-drag, Under drag, Under up, Under click, Under end-drag", _screen.Take());
    }

    [Fact]
    public void PluginGettersAddOnceAndReleaseOnlyWhatTheyAdded()
    {
        var authored = new SceneObject("Authored");
        IgnoreRaycast placed = authored.AddComponent<IgnoreRaycast>();
        Assert.Same(placed, IgnoreRaycast.Get(authored));
        // This component was placed by hand, not added by Get, so Release must leave it on the
        // object.
        placed.Release();
        Assert.Same(placed, authored.GetComponent<IgnoreRaycast>());

        var bare = new SceneObject("Bare");
        IgnoreRaycast first = IgnoreRaycast.Get(bare);
        Assert.Same(first, IgnoreRaycast.Get(bare));
        first.Release();
        // A frame passes first, so that a removal put off until the end of the frame has taken
        // place.
        _screen.Frame(0);
        Assert.Null(bare.GetComponent<IgnoreRaycast>());
        Assert.NotSame(first, IgnoreRaycast.Get(bare));

        var grouped = new SceneObject("Grouped");
        grouped.AddComponent<CanvasGroup>();
        CanDragAndClick drag = CanDragAndClick.Get(grouped);
        CanDragAndClick.Get(grouped);
        Assert.Single(grouped.GetComponents<CanvasGroup>());
        // The group was there before Get, so Release takes away only the CanDragAndClick.
        drag.Release();
        _screen.Frame(0);
        Assert.Null(grouped.GetComponent<CanDragAndClick>());
        Assert.NotNull(grouped.GetComponent<CanvasGroup>());
    }

    /// <summary>Records the submits its object hears; it handles no pointer event.</summary>
    private sealed class SubmitReceiver : Behaviour, ISubmitHandler
    {
        public List<string> Log = [];

        public void OnSubmit(BaseEventData e) => Log.Add(name + " submit");
    }

    /// <summary>Records the pointer events and submits its object hears.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log = [];

        private void Add(string what) => Log.Add(name + " " + what);

        public void OnPointerDown(PointerEventData e) => Add("down");
        public void OnPointerUp(PointerEventData e) => Add("up");
        public void OnPointerClick(PointerEventData e) => Add("click");
        public void OnSubmit(BaseEventData e) => Add("submit");
        public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
        public void OnDrag(PointerEventData e) => Add("drag");
        public void OnEndDrag(PointerEventData e) => Add("end-drag");
    }
}
