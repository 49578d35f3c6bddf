/*
 * Tests when a press turns into a drag, which object receives it, and what data the drag events
 * carry. BuildScene sets up a draggable list holding a clickable item, and a separate drop target.
 * The tests move a mouse or a finger over them and compare the log returned by Take, whose order
 * of entries is part of what is checked. A small probe component records positions and deltas
 * instead.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

[Collection("Engine")]
public sealed class DragTests : PointerFixture
{
    // list (0,0 400x400, drags) > item (50,50 100x100, clicks); target (500,0 200x200, drops).
    void BuildScene()
    {
        Image list = Box(Root.transform, "list", 0, 0, 400, 400);
        list.sceneObject.AddComponent<Drags>();
        // The item handles clicks but not drags, so a drag that starts on it goes to the list, its
        // parent.
        Box(list.transform, "item", 50, 50, 100, 100).sceneObject.AddComponent<Clicks>();
        Box(Root.transform, "target", 500, 0, 200, 200).sceneObject.AddComponent<Drags>();
        Canvas.ForceUpdateCanvases();
    }

    /// <summary>
    /// The drag begins when the straight-line distance from the press reaches the threshold: 9 of
    /// 10 remains a click, 10 of 10 drags. For threshold 5, (103, 103) is about 4.24 away and (104,
    /// 104) about 5.66. Beginning a drag sends the item its up early, so no click follows, and the
    /// same move also delivers the first drag event.
    /// </summary>
    [Theory]
    // threshold, moves from the press at (100, 100) -> what the item and the list hear
    [InlineData(10, "105,100;109,100;100,100", "item down, item up, item click")]
    [InlineData(10, "105,100;110,100", "item down, list begin-drag, item up, list drag, list drop, list end-drag")]
    [InlineData(10, "100,107;100,115;120,115", "item down, list begin-drag, item up, list drag, list drag, list drop, list end-drag")]
    [InlineData(0, "101,100", "item down, list begin-drag, item up, list drag, list drop, list end-drag")]
    [InlineData(5, "103,103;104,104", "item down, list begin-drag, item up, list drag, list drop, list end-drag")]
    public void ADragBeginsOncePastTheThresholdAndThenThePressMakesNoClick(int threshold, string moves, string expected)
    {
        BuildScene();
        System.pixelDragThreshold = threshold;
        MoveTo(100, 100);
        Press();
        foreach (string m in moves.Split(';'))
        {
            string[] xy = m.Split(',');
            MoveTo(float.Parse(xy[0]), float.Parse(xy[1]));
        }
        Release();
        Assert.Equal(expected, Take());
    }

    [Fact]
    public void ADragReleasedOverAnotherObjectIsDroppedThere()
    {
        BuildScene();
        // Two steps pass through x = 350, still over the list, and end at 600 inside the target.
        // The drop reaches the target before the list hears that its drag ended.
        Drag(100, 100, 600, 100, steps: 2);
        Assert.Equal("item down, list begin-drag, item up, list drag, list drag, target drop, list end-drag", Take());
    }

    [Fact]
    public void TheDragEventsCarryPositionsAndDeltas()
    {
        Image list = Box(Root.transform, "list", 0, 0, 400, 400);
        var probe = list.sceneObject.AddComponent<DragProbe>();
        Canvas.ForceUpdateCanvases();
        Drag(100, 100, 140, 130, steps: 2);
        // Each of the two moves covers half of (40, 30). The first one raises begin and drag with
        // the same data, and the end has a zero delta because the release involves no movement.
        Assert.Equal(["begin 120,115 d20,15 press 100,100", "drag 120,115 d20,15 press 100,100", "drag 140,130 d20,15 press 100,100",
            "end 140,130 d0,0 press 100,100"], probe.Seen);
    }

    sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = [];

        void Add(string what, PointerEventData e) =>
            Seen.Add($"{what} {e.position.x},{e.position.y} d{e.delta.x},{e.delta.y} press {e.pressPosition.x},{e.pressPosition.y}");

        public void OnBeginDrag(PointerEventData e) => Add("begin", e);
        public void OnDrag(PointerEventData e) => Add("drag", e);
        public void OnEndDrag(PointerEventData e) => Add("end", e);
    }

    [Fact]
    public void ATouchDragsByItsFinger()
    {
        BuildScene();
        // The same id is given for every phase, which ties the three touches into one gesture.
        // Each phase gets its own step, and the touch ends where it last moved, so only one drag
        // event appears.
        Source.Touch(7, TouchPhase.Began, 100, 100);
        Step();
        Source.Touch(7, TouchPhase.Moved, 130, 100);
        Step();
        Source.Touch(7, TouchPhase.Ended, 130, 100);
        Step();
        Assert.Equal("item down, list begin-drag, item up, list drag, list drop, list end-drag", Take());
    }
}
