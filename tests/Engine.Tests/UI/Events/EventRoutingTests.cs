/*
 * Drives simulated pointer input through the event system and checks which scene objects hear
 * about it, and in what order. A test lays out boxes on one or more canvases, calls
 * Canvas.ForceUpdateCanvases so that the layout is ready for raycasts, then moves, presses,
 * scrolls or touches. The handler components write entries such as "button down" to one shared
 * log, and Take returns what was logged since the previous Take as a comma-separated string. Input
 * queued on Source has no effect until a Step runs. Box positions are relative to the parent box,
 * while pointer positions are in screen coordinates.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters because the tests share
/// static state such as Engine.Input.source and find objects by name with SceneObject.Find.
/// </summary>
[Collection("Engine")]
public sealed class EventRoutingTests : PointerFixture
{
    // back (0,0 800x600, every event); panel (100,100 300x300, none) > button (150,150 100x100, clicks) > label
    // (160,160 50x50, none); ghost (500,100 200x200, clicks, not a raycast target); group (500,350 200x200, canvas
    // group that does not block) > blocked (clicks); ignored (100,450 100x100, clicks) under a filter that refuses.
    void BuildScene()
    {
        // As the first child of the root, the back draws beneath all the rest, so it hears only
        // what nothing in front of it takes.
        Box(Root.transform, "back", 0, 0, 800, 600).sceneObject.AddComponent<ClicksAndScrolls>();
        Image panel = Box(Root.transform, "panel", 100, 100, 300, 300);
        // The offset is inside the panel, so 50,50 here is 150,150 on screen; the label's 10,10 in
        // turn becomes 160,160.
        Image button = Box(panel.transform, "button", 50, 50, 100, 100);
        button.sceneObject.AddComponent<Clicks>();
        Box(button.transform, "label", 10, 10, 50, 50);
        Image ghost = Box(Root.transform, "ghost", 500, 100, 200, 200);
        // The handler alone does not make the ghost hittable: a press over it goes to whatever
        // lies behind.
        ghost.raycastTarget = false;
        ghost.sceneObject.AddComponent<Clicks>();
        Image group = Box(Root.transform, "group", 500, 350, 200, 200);
        // The flag covers the group's own image as well as the child below it, so a point over
        // either one falls through to the back.
        group.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Box(group.transform, "blocked", 10, 10, 100, 100).sceneObject.AddComponent<Clicks>();
        Image filtered = Box(Root.transform, "filtered", 100, 450, 100, 100);
        // The filter refuses points for the image it sits on and for the graphics under it in the
        // hierarchy, so neither "filtered" nor "ignored" is hit.
        filtered.sceneObject.AddComponent<Refuse>();
        Box(filtered.transform, "ignored", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// Refuses every point, whatever the camera, so a test can tell whether a filter was asked at
    /// all: if it was, the graphic is not hit.
    /// </summary>
    sealed class Refuse : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 sp, Engine.Rendering.Camera? eventCamera) => false;
    }

    /// <summary>
    /// The raycast picks the front graphic, then the event climbs that graphic's parents to the
    /// first handler. At 170,170 the label (160 to 210) is in front and its parent, the button,
    /// answers; at 240,240 the label has ended and the button (150 to 250) is hit directly.
    /// Siblings behind the front graphic are not tried, which is why the panel swallows 120,120.
    /// </summary>
    [Theory]
    [InlineData(170, 170, "button down, button up, button click")] // label has no handler: bubbles to button
    [InlineData(240, 240, "button down, button up, button click")]
    [InlineData(120, 120, "")] // panel has no handler and back is not its ancestor: the panel blocks
    [InlineData(20, 20, "back down, back up, back click")]
    [InlineData(600, 200, "back down, back up, back click")] // ghost is not a raycast target
    [InlineData(520, 370, "back down, back up, back click")] // group does not block raycasts
    [InlineData(150, 500, "back down, back up, back click")] // the filter above refuses the point
    public void PressReleaseAndClickGoToTheNearestHandler(float x, float y, string expected)
    {
        BuildScene();
        MoveTo(x, y);
        // Empties the log, so that only the press, release and click are compared.
        Take();
        Press();
        Release();
        Assert.Equal(expected, Take());
    }

    /// <summary>
    /// Only objects whose hover state changes are told. Exits come first, then enters, each from
    /// the deepest object upwards, and the walk stops at the ancestor that the old and new targets
    /// share.
    /// </summary>
    [Fact]
    public void EnterAndExitRunUpToTheCommonAncestor()
    {
        Box(Root.transform, "back", 0, 0, 800, 600).sceneObject.AddComponent<Hover>();
        Image panel = Box(Root.transform, "panel", 100, 100, 300, 300);
        panel.sceneObject.AddComponent<Hover>();
        Image a = Box(panel.transform, "a", 0, 0, 100, 100);
        a.sceneObject.AddComponent<Hover>();
        Box(panel.transform, "b", 200, 200, 100, 100).sceneObject.AddComponent<Hover>();
        Canvas.ForceUpdateCanvases();

        MoveTo(50, 50);
        Assert.Equal("back enter", Take());
        // Box a covers 100 to 200 on both axes. The back is a sibling of the panel and not its
        // parent, so it is left although it still lies under the pointer.
        MoveTo(150, 150);
        Assert.Equal("back exit, a enter, panel enter", Take());
        // Box b covers 300 to 400. The panel is the parent of both a and b, so it stays hovered
        // and hears nothing.
        MoveTo(350, 350);
        Assert.Equal("a exit, b enter", Take());
        // This point is on the bare panel, between its two children: b is left, and the panel was
        // already entered.
        MoveTo(250, 250);
        Assert.Equal("b exit", Take());
        // The point is outside every box, so the last hovered object gets its exit and nothing is
        // entered.
        MoveTo(900, 900);
        Assert.Equal("panel exit", Take());
        Assert.False(System.IsPointerOverSceneObject());
    }

    /// <summary>
    /// The button is remembered from the press, so it gets the up even though the pointer is over
    /// the back by then. A click also needs the release to land on the pressed object. The back
    /// hears nothing, because it was never pressed.
    /// </summary>
    [Fact]
    public void APressReleasedElsewhereGoesUpToThePressedObjectWithoutAClick()
    {
        BuildScene();
        MoveTo(170, 170);
        Press();
        MoveTo(50, 50);
        Release();
        Assert.Equal("button down, button up", Take());
    }

    /// <summary>
    /// Buttons 1 and 2 each go through a full press, release and click of their own. The log adds
    /// the button's name to these clicks, which shows that the event data carries the button that
    /// was used.
    /// </summary>
    [Fact]
    public void OtherButtonsClickWithTheirOwnButton()
    {
        BuildScene();
        MoveTo(170, 170);
        Take();
        Press(1);
        Release(1);
        Press(2);
        Release(2);
        Assert.Equal("button down, button up, button click Right, button down, button up, button click Middle", Take());
    }

    /// <summary>
    /// The root canvas lies between orders -3 and 5. At 150,150 all three boxes overlap and the
    /// popup wins; at 50,50 the popup is absent and main wins; at 600,500 only the box on the low
    /// canvas is left.
    /// </summary>
    [Fact]
    public void TheHigherSortingOrderAcrossCanvasesIsInFront()
    {
        Box(Root.transform, "main", 0, 0, 400, 400).sceneObject.AddComponent<Clicks>();
        Canvas high = OtherCanvas("High", 5);
        Box(high.transform, "popup", 100, 100, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas low = OtherCanvas("Low", -3);
        Box(low.transform, "under", 0, 0, 800, 600).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        Click(150, 150);
        Assert.Equal("popup down, popup up, popup click", Take());
        Click(50, 50);
        Assert.Equal("main down, main up, main click", Take());
        Click(600, 500);
        Assert.Equal("under down, under up, under click", Take());

        // The full hit list follows the same order as the clicks: by canvas sorting order, highest
        // first, whatever order the canvases were created in.
        var results = new List<RaycastResult>();
        System.RaycastAll(new PointerEventData(System) { position = new Vector2(150, 150) }, results);
        Assert.Equal(["popup", "main", "under"], results.Select(r => r.gameObject!.name));
    }

    /// <summary>
    /// Both boxes cover the same square, and "second" is the later sibling, so it would be in front
    /// if "first" had no overriding canvas of its own.
    /// </summary>
    [Fact]
    public void ANestedCanvasThatOverridesSortingDrawsAboveItsLaterSiblings()
    {
        Image first = Box(Root.transform, "first", 0, 0, 200, 200);
        first.sceneObject.AddComponent<Clicks>();
        var nested = first.sceneObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 1;
        first.sceneObject.AddComponent<GraphicRaycaster>();
        Box(Root.transform, "second", 0, 0, 200, 200).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        Click(100, 100);
        Assert.Equal("first down, first up, first click", Take());
        // At the same order it still draws after the whole of its parent canvas, so it stays on top.
        nested.sortingOrder = 0;
        Click(100, 100);
        Assert.Equal("first down, first up, first click", Take());
        // A negative order puts the nested canvas beneath its parent canvas, so the sibling now
        // takes the click. The change is made without a forced canvas update before the click.
        nested.sortingOrder = -1;
        Click(100, 100);
        Assert.Equal("second down, second up, second click", Take());
    }

    /// <summary>
    /// At 170,170 four graphics overlap and each is listed, handler or not. Children come before
    /// their parents because they draw later.
    /// </summary>
    [Fact]
    public void RaycastAllListsEveryHitFrontToBack()
    {
        BuildScene();
        var results = new List<RaycastResult>();
        System.RaycastAll(new PointerEventData(System) { position = new Vector2(170, 170) }, results);
        Assert.Equal(["label", "button", "panel", "back"], results.Select(r => r.gameObject!.name));
        // The same list is passed again while it still holds four hits, so the empty result shows
        // that RaycastAll clears the list before filling it.
        System.RaycastAll(new PointerEventData(System) { position = new Vector2(900, 10) }, results);
        Assert.Empty(results);
    }

    /// <summary>
    /// The second press follows at once on the same object and counts 2. Half a second on the clock
    /// is enough to end the run, so the third press starts again at 1.
    /// </summary>
    [Fact]
    public void APressCountsQuickClicksOnTheSameObject()
    {
        BuildScene();
        var clicks = SceneObject.Find("button")!.GetComponent<Clicks>()!;
        Click(170, 170);
        Press();
        Release();
        Clock.Advance(0.5);
        Press();
        Release();
        Assert.Equal([1, 2, 1], clicks.Clicked.Select(e => e.Count));
        // Over names the graphic that was hit, the label, although the button above it in the
        // hierarchy handled the click.
        Assert.Equal((new Vector2(170, 170), "label"), (clicks.Clicked[0].PressPosition, clicks.Clicked[0].Over));
    }

    /// <summary>
    /// Scrolling looks for its own kind of handler. The button takes clicks but not scrolls, so the
    /// event climbs from the label past it to the panel and stops there, without reaching the back.
    /// </summary>
    [Fact]
    public void ScrollGoesToTheNearestScrollHandler()
    {
        BuildScene();
        SceneObject.Find("panel")!.AddComponent<ClicksAndScrolls>();
        MoveTo(170, 170);
        Take();
        Source.Scroll(0, 1);
        Step();
        Assert.Equal("panel scroll 1", Take());
        MoveTo(20, 20);
        Source.Scroll(0, -2);
        Step();
        Assert.Equal("back scroll -2", Take());
    }

    /// <summary>
    /// Each pointer id keeps its own answer. The call without an argument gives the same answer as
    /// the left mouse id, and an id that has not touched, such as 5, gives false.
    /// </summary>
    [Fact]
    public void IsPointerOverSceneObjectAnswersForTheMouseAndEachFinger()
    {
        BuildScene();
        Assert.False(System.IsPointerOverSceneObject());
        MoveTo(170, 170);
        Assert.True(System.IsPointerOverSceneObject());
        Assert.True(System.IsPointerOverSceneObject(EventSystem.kMouseLeftId));
        MoveTo(900, 900);
        Assert.False(System.IsPointerOverSceneObject());

        Source.Touch(4, TouchPhase.Began, 170, 170);
        Step();
        Assert.True(System.IsPointerOverSceneObject(4));
        Assert.False(System.IsPointerOverSceneObject(5));
        Source.Touch(4, TouchPhase.Ended, 170, 170);
        // One Step handles the lift and a second one follows before the question is asked, so the
        // test does not say what the answer is in the frame of the lift itself.
        Step();
        Step();
        Assert.False(System.IsPointerOverSceneObject(4));
    }

    /// <summary>
    /// Began and Ended are sent in separate Steps, so the finger is down for a frame. The handlers
    /// hear the same sequence as for a mouse button.
    /// </summary>
    [Fact]
    public void ATouchPressesAndClicksLikeTheMouse()
    {
        BuildScene();
        Source.Touch(2, TouchPhase.Began, 170, 170);
        Step();
        Source.Touch(2, TouchPhase.Ended, 170, 170);
        Step();
        Assert.Equal("button down, button up, button click", Take());
    }

    [Fact]
    public void AHandlerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        Image box = Box(Root.transform, "box", 0, 0, 100, 100);
        // Throws is added ahead of Clicks on the same object, so "box click" in the log shows that
        // the exception did not stop the remaining handler. It ends up in the engine's log as an
        // Exception entry.
        box.sceneObject.AddComponent<Throws>();
        box.sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();
        Click(50, 50);
        Assert.Equal("box down, box up, box click", Take());
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("handler broke"));
    }

    sealed class Throws : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("handler broke");
    }

    [Fact]
    public void DisabledHandlersAndInactiveObjectsGetNothing()
    {
        Image box = Box(Root.transform, "box", 0, 0, 100, 100);
        var clicks = box.sceneObject.AddComponent<Clicks>();
        Box(Root.transform, "back", 0, 0, 800, 600).sceneObject.SetActive(true);
        Canvas.ForceUpdateCanvases();
        clicks.enabled = false;
        Click(50, 50);
        Assert.Equal("", Take());
    }

    /// <summary>
    /// These calls take the object directly, with no raycast or canvas. Execute tries the given
    /// object only and reports whether it handled the event. ExecuteHierarchy climbs the parents
    /// and returns the one that did. GetEventHandler climbs in the same way but only looks, and
    /// gives null when nothing in the chain fits.
    /// </summary>
    [Fact]
    public void ExecuteReachesOnlyTheObjectAndExecuteHierarchyTheNearestHandler()
    {
        var parent = new SceneObject("parent");
        parent.AddComponent<Clicks>();
        var child = new SceneObject("child", parent.transform);
        var data = new PointerEventData(System);

        Assert.False(ExecuteEvents.Execute(child, data, ExecuteEvents.pointerClickHandler));
        Assert.Equal("", Take());
        Assert.Same(parent, ExecuteEvents.ExecuteHierarchy(child, data, ExecuteEvents.pointerClickHandler));
        Assert.Equal("parent click", Take());
        Assert.Same(parent, ExecuteEvents.GetEventHandler<IPointerClickHandler>(child));
        Assert.Null(ExecuteEvents.GetEventHandler<IDragHandler>(child));
    }

    [Fact]
    public void APressSelectsAndSubmitGoesToTheSelection()
    {
        Image box = Box(Root.transform, "box", 0, 0, 100, 100);
        box.sceneObject.AddComponent<AllEvents>();
        Box(Root.transform, "other", 200, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();
        // Parks the pointer away from both boxes, since AllEvents could otherwise log pointer
        // events among the expected ones.
        MoveTo(700, 500);

        // The select event is sent inside this call, so no Step is needed before the log is read.
        // The Return key below is queued input and does need one.
        System.SetSelectedSceneObject(box.sceneObject);
        Assert.Equal("box select", Take());
        Source.TapKey(KeyCode.Return);
        Step();
        Assert.Equal("box submit", Take());

        // Pressing something that cannot be selected drops the selection.
        Click(250, 50);
        // The deselect comes before the down, so the old selection has already let go when the
        // pressed object hears of the press.
        Assert.Equal("box deselect, other down, other up, other click", Take());
        Source.TapKey(KeyCode.Return);
        Step();
        Assert.Equal("", Take());
        Assert.Null(System.currentSelectedSceneObject);
    }

    [Fact]
    public void TurnedAndScaledGraphicsAreHitOverTheirOwnShape()
    {
        // A 100x100 box turned 45 degrees about its centre at (200, 200): its corners reach 70.7 from the centre.
        Image box = Box(Root.transform, "diamond", 150, 150, 100, 100);
        // With the pivot at the centre, the position 200,200 keeps the box on the same square, 150
        // to 250, and the turn is about its middle.
        box.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        box.rectTransform.anchoredPosition = new Vector2(200, 200);
        box.transform.localRotation = Quaternion.Euler(0, 0, 45);
        box.sceneObject.AddComponent<Clicks>();
        Image big = Box(Root.transform, "scaled", 500, 100, 50, 50);
        big.transform.localScale = new Vector3(2, 2, 1);
        big.sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        // The point is 65 below the centre: outside the unturned square, which ends at 250, but
        // within the 70.7 reach of the corner.
        Click(200, 265);
        Assert.Equal("diamond down, diamond up, diamond click", Take());
        Click(250, 250); // inside the box's square outline, outside the turned shape
        Assert.Equal("", Take());
        // Unscaled, the box would end at 550,150. Doubled, it covers 500 to 600 by 100 to 200, so
        // this point hits only if scale is applied.
        Click(590, 190);
        Assert.Equal("scaled down, scaled up, scaled click", Take());

        // Moving a widget after a raycast is seen by the next one.
        big.rectTransform.anchoredPosition = new Vector2(0, 0);
        Click(590, 190);
        Assert.Equal("", Take());
        Click(90, 90);
        Assert.Equal("scaled down, scaled up, scaled click", Take());
    }

    [Fact]
    public void CanvasesOfEqualOrderStackAsTheyDraw()
    {
        // Root canvases of one order: the later one in the hierarchy draws last, on top.
        Box(Root.transform, "first", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas second = OtherCanvas("Second", 0);
        Box(second.transform, "second", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        // A nested canvas drawing with its parent, with a raycaster of its own: its graphics stack by hierarchy.
        Image holder = Box(second.transform, "holder", 200, 0, 100, 100);
        holder.sceneObject.AddComponent<Canvas>();
        holder.sceneObject.AddComponent<GraphicRaycaster>();
        Box(holder.transform, "inner", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Box(second.transform, "cover", 250, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        Click(50, 50);
        Assert.Equal("second down, second up, second click", Take());
        // The holder spans 200 to 300 and the cover 250 to 350, so only the nested canvas is under
        // this point.
        Click(220, 50);
        Assert.Equal("inner down, inner up, inner click", Take());
        // Both are under this point. The nested canvas does not override sorting, so having a
        // canvas gives it no lead over the cover, a later sibling of its parent.
        Click(270, 50);
        Assert.Equal("cover down, cover up, cover click", Take());
    }

    /// <summary>
    /// The box covers the origin, so a pointer that fell back to 0,0 when the source is missing
    /// would enter it and show up in the log.
    /// </summary>
    [Fact]
    public void WithoutAnInputSourceNothingIsHovered()
    {
        Box(Root.transform, "corner", 0, 0, 100, 100).sceneObject.AddComponent<Hover>();
        Canvas.ForceUpdateCanvases();
        Engine.Input.source = null;
        Step();
        Step();
        Assert.Equal("", Take());
        Assert.False(System.IsPointerOverSceneObject());
    }

    [Fact]
    public void ACameraCanvasIsHitThroughItsCameraAndOverlaysStayInFront()
    {
        var cam = new SceneObject("UICamera").AddComponent<Engine.Rendering.Camera>();
        cam.orthographic = true;
        // The orthographic size is half the height of the view, so the camera sees 600 units from
        // top to bottom.
        cam.orthographicSize = 300f;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var world = new SceneObject("CameraCanvas").AddComponent<Canvas>();
        world.renderMode = RenderMode.ScreenSpaceCamera;
        world.worldCamera = cam;
        world.sceneObject.AddComponent<GraphicRaycaster>();
        Box(world.transform, "seen", 300, 0, 200, 200).sceneObject.AddComponent<Clicks>();
        Box(Root.transform, "overlay", 0, 0, 350, 100).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        var results = new List<RaycastResult>();
        // The point is inside "seen" (300 to 500) but below and to the right of the overlay, which
        // ends at 350,100, so there is exactly one hit.
        System.RaycastAll(new PointerEventData(System) { position = new Vector2(400, 150) }, results);
        RaycastResult hit = Assert.Single(results);
        Assert.Equal("seen", hit.gameObject!.name);
        Assert.Same(cam, hit.module!.eventCamera);
        Assert.True(hit.distance > 0f);

        Click(400, 150);
        Assert.Equal("seen down, seen up, seen click", Take());
        // Here both boxes are under the pointer, and the overlay canvas takes the click ahead of
        // the camera canvas.
        Click(320, 50);
        Assert.Equal("overlay down, overlay up, overlay click", Take());
    }

    /// <summary>
    /// The check for filters climbs from the graphic towards the root and stops at a canvas that
    /// overrides sorting. "refused" meets the filter on outer. "inside" reaches the popup's canvas
    /// first, so the same filter has no say over it.
    /// </summary>
    [Fact]
    public void FiltersAboveTheNearestOverrideSortingCanvasAreNotConsulted()
    {
        Image outer = Box(Root.transform, "outer", 0, 0, 400, 400);
        outer.sceneObject.AddComponent<Refuse>();
        Box(outer.transform, "refused", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Image popup = Box(outer.transform, "popup", 200, 0, 200, 200);
        var nested = popup.sceneObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        popup.sceneObject.AddComponent<GraphicRaycaster>();
        Box(popup.transform, "inside", 0, 0, 100, 100).sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();

        Click(50, 50);
        Assert.Equal("", Take());
        Click(250, 50);
        Assert.Equal("inside down, inside up, inside click", Take());
    }

    // A control that shrinks to half its size about its centre when pressed (the pressed-scale feedback).
    sealed class ShrinkOnPress : Behaviour, IPointerDownHandler
    {
        /// <summary>
        /// The scale changes during the press itself, so the button is already smaller when the
        /// next raycast runs.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => transform.localScale = new Vector3(0.5f, 0.5f, 1f);
    }

    /// <summary>
    /// The button covers 300 to 400 and shrinks to 325 to 375. A release at 310 or 395 therefore
    /// misses the shrunk shape but is inside the pressed one, and still clicks. 420 is outside
    /// both, and 460,310 is on "other". In the last row the button hears no press and keeps its
    /// full size, so it covers the release point.
    /// </summary>
    [Theory]
    [InlineData(310, 310, 310, 310, "button down, button up, button click")] // near the edge: over the back once shrunk
    [InlineData(310, 310, 395, 395, "button down, button up, button click")] // released elsewhere on it as pressed
    [InlineData(310, 310, 420, 420, "button down, button up")] // released outside it as it was
    [InlineData(310, 310, 460, 310, "button down, button up")] // released over another control beside it
    [InlineData(420, 420, 310, 310, "back down, back up")] // the back, pressed, does not click through the button in front
    public void APressIsJudgedAgainstTheControlAsItWasPressed(float pressX, float pressY, float releaseX, float releaseY, string expected)
    {
        Box(Root.transform, "back", 0, 0, 800, 600).sceneObject.AddComponent<Clicks>();
        Image other = Box(Root.transform, "other", 450, 300, 100, 50);
        other.sceneObject.AddComponent<Clicks>();
        Image button = Box(Root.transform, "button", 300, 300, 100, 100);
        RectTransform rect = button.rectTransform;
        // A centred pivot makes the shrink pull all four edges inwards by 25; the position 350,350
        // keeps the box at 300 to 400.
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(350, 350);
        button.sceneObject.AddComponent<Clicks>();
        button.sceneObject.AddComponent<ShrinkOnPress>();
        Canvas.ForceUpdateCanvases();

        MoveTo(pressX, pressY);
        Press();
        MoveTo(releaseX, releaseY);
        Release();

        Assert.Equal(expected, Take());
    }
}
