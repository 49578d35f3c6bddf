/*
 * Checks RectTransform on live scene objects: how anchors, pivot, offsets and size give a rect and
 * a local position, and how these hold up when a parent is resized, replaced, cloned or saved.
 * Most tests hang a child under the 400 x 200 object from Parent, set a few values and compare the
 * rest with numbers worked out by hand. The rect is measured from the object's own pivot, while
 * the local position is the pivot's place measured from the parent's pivot. The later tests map
 * screen points onto a rect, with and without a camera.
 */
using Engine.UI;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class RectTransformTests : UITestBase
{
    // Parent: 400x200, pivot in the centre, so its rect runs from (-200, -100) to (200, 100).
    private RectTransform Parent()
    {
        // Has no parent of its own, so its size delta is its size and its local space is also
        // world space.
        var parent = new SceneObject("Parent").AddComponent<RectTransform>();
        parent.sizeDelta = new Vector2(400f, 200f);
        return parent;
    }

    /// <summary>
    /// In the last row the anchors span the full width, so the width is 400 - 10 = 390. The pivot
    /// sits 5 to the right of the parent's left edge, at -195, and the rect starts at 0 because the
    /// pivot is on its left side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, 0f), new(100f, 50f), new Rect(-50f, -25f, 100f, 50f), new(0f, 0f) },
        { new(0f, 0f), new(0f, 0f), new(0f, 0f), new(10f, 20f), new(100f, 50f), new Rect(0f, 0f, 100f, 50f), new(-190f, -80f) },
        { new(1f, 1f), new(1f, 1f), new(1f, 1f), new(-5f, -5f), new(30f, 30f), new Rect(-30f, -30f, 30f, 30f), new(195f, 95f) },
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(0f, 0f), new(80f, 40f), new Rect(0f, -40f, 80f, 40f), new(-200f, 100f) },
        // Stretched over the whole parent, inset by 10 on each side.
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(0f, 0f), new(-20f, -20f), new Rect(-190f, -90f, 380f, 180f), new(0f, 0f) },
        // Stretched across the top half, pivot at the top.
        { new(0f, 0.5f), new(1f, 1f), new(0.5f, 1f), new(0f, 0f), new(0f, 0f), new Rect(-200f, -100f, 400f, 100f), new(0f, 100f) },
        // Stretched horizontally, fixed height, left pivot.
        { new(0f, 0.5f), new(1f, 0.5f), new(0f, 0.5f), new(5f, 0f), new(-10f, 30f), new Rect(0f, -15f, 390f, 30f), new(-195f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizeGiveTheRectAndPlace(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored,
        Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocal)
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.sizeDelta = sizeDelta;
        child.anchoredPosition = anchored;

        AssertRect(expectedRect, child.rect);
        AssertVector(expectedLocal, new Vector2(child.localPosition.x, child.localPosition.y));
        // Reads the value back to show that working out the local position did not disturb it.
        AssertVector(anchored, child.anchoredPosition);
    }

    [Fact]
    public void StretchedChildFollowsItsParentsSizeAndKeepsItsOffsets()
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        child.offsetMin = new Vector2(10f, 20f);
        child.offsetMax = new Vector2(-30f, -40f);
        // The corners lie at (-190, -80) and (170, 60) in the parent's space, which makes 360 x
        // 140. The rect is centred on zero because the pivot is in the middle.
        AssertRect(new Rect(-180f, -70f, 360f, 140f), child.rect);

        parent.sizeDelta = new Vector2(600f, 300f);

        // The offsets still take 40 from the width and 60 from the height: 600 - 40 = 560 and 300
        // - 60 = 240.
        AssertRect(new Rect(-280f, -120f, 560f, 240f), child.rect);
        AssertVector(new Vector2(10f, 20f), child.offsetMin);
        AssertVector(new Vector2(-30f, -40f), child.offsetMax);
        // The centre of the inset rect, in the parent's space.
        AssertVector(new Vector2(-10f, -10f), new Vector2(child.localPosition.x, child.localPosition.y));
    }

    [Fact]
    public void CornerAnchoredChildKeepsItsPlaceFromTheCornerWhenTheParentGrows()
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.anchorMin = child.anchorMax = new Vector2(1f, 1f);
        child.anchoredPosition = new Vector2(-10f, -10f);
        parent.sizeDelta = new Vector2(100f, 100f);
        // The parent's corner has moved in from (200, 100) to (50, 50), and the child stays 10
        // inside it.
        AssertVector(new Vector2(40f, 40f), new Vector2(child.localPosition.x, child.localPosition.y));
        AssertVector(new Vector2(-10f, -10f), child.anchoredPosition);
    }

    [Fact]
    public void LocalPositionWrittenDirectlyIsReadBackIntoTheAnchoredPosition()
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.anchorMin = child.anchorMax = Vector2.zero;
        child.localPosition = new Vector3(-150f, -50f, 7f);
        // Measured from the anchor at the parent's lower-left corner: -150 + 200 = 50 and -50 +
        // 100 = 50. The depth has no anchor and passes through as it is.
        AssertVector(new Vector2(50f, 50f), child.anchoredPosition);
        Assert.Equal(7f, child.anchoredPosition3D.z);

        child.anchoredPosition3D = new Vector3(1f, 2f, 3f);
        // The same sum the other way: -200 + 1 = -199 and -100 + 2 = -98.
        Assert.Equal(new Vector3(-199f, -98f, 3f), child.localPosition);
    }

    /// <summary>
    /// The expected position is written as edge, inset and half the size, because the child's pivot
    /// is in its middle. The left case gives -165 and the right case 165.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 50f, 0f, 0f, -200f + 10f + 25f)]
    [InlineData(RectTransform.Edge.Right, 10f, 50f, 1f, 1f, 200f - 10f - 25f)]
    public void InsetFromAHorizontalEdgeAnchorsToIt(RectTransform.Edge edge, float inset, float size, float anchor, float anchorMax, float expectedX)
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.SetInsetAndSizeFromParentEdge(edge, inset, size);
        // Both anchors must land on the named edge. A child still anchored to the centre would
        // lose its inset when the parent is resized.
        Assert.Equal(anchor, child.anchorMin.x);
        Assert.Equal(anchorMax, child.anchorMax.x);
        Assert.Equal(size, child.rect.width, 3);
        Assert.Equal(expectedX, child.localPosition.x, 3);
    }

    [Fact]
    public void InsetFromTheTopCountsDownFromTheTopEdge()
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.pivot = new Vector2(0.5f, 0.5f);
        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20f, 40f);
        // The top edge is at 100. The inset takes 20, and half of the 40 height takes another 20
        // to reach the pivot, leaving 60.
        Assert.Equal(100f - 20f - 20f, child.localPosition.y, 3);
        Assert.Equal(40f, child.rect.height, 3);
    }

    [Fact]
    public void SizeWithCurrentAnchorsSetsTheSizeDeltaForStretchedAndFixedAxes()
    {
        RectTransform parent = Parent();
        RectTransform child = Child(parent);
        child.anchorMin = new Vector2(0f, 0.5f);
        child.anchorMax = new Vector2(1f, 0.5f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300f);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 70f);
        Assert.Equal(300f, child.rect.width, 3);
        Assert.Equal(70f, child.rect.height, 3);
        // Across, the anchors already span 400, so a width of 300 needs a delta of -100. Upwards,
        // the anchors meet in one point and the delta is the height itself.
        AssertVector(new Vector2(-100f, 70f), child.sizeDelta);
    }

    [Fact]
    public void WorldCornersFollowPositionScaleAndRotation()
    {
        RectTransform rt = new SceneObject("R").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100f, 50f);
        rt.pivot = new Vector2(0f, 0f);
        rt.localPosition = new Vector3(10f, 20f, 0f);
        rt.localScale = new Vector3(2f, 2f, 1f);
        // The caller supplies the array. It is filled from the lower-left corner and goes round by
        // upper-left and upper-right to lower-right.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Assert.Equal(new Vector3(10f, 20f, 0f), corners[0]);
        Assert.Equal(new Vector3(10f, 120f, 0f), corners[1]);
        // The pivot is the lower-left corner, so the scaled size of 200 x 100 is added to the
        // position (10, 20).
        Assert.Equal(new Vector3(210f, 120f, 0f), corners[2]);
        Assert.Equal(new Vector3(210f, 20f, 0f), corners[3]);

        // Back to plain scale, so the turned right edge is 100 long and not 200. The check allows
        // a small error because the rotation is not exact in floats.
        rt.localScale = Vector3.one;
        rt.localRotation = Quaternion.Euler(0f, 0f, 90f);
        rt.GetWorldCorners(corners);
        // Turned a quarter anticlockwise about the pivot: the right edge now points up.
        Assert.True((corners[3] - new Vector3(10f, 120f, 0f)).magnitude < 0.01f, corners[3].ToString());
    }

    [Fact]
    public void ParentingWithoutKeepingTheWorldPoseKeepsTheAnchoredPlace()
    {
        RectTransform small = Parent();
        RectTransform big = new SceneObject("Big").AddComponent<RectTransform>();
        big.sizeDelta = new Vector2(1000f, 1000f);
        RectTransform child = Child(small);
        child.anchorMin = child.anchorMax = new Vector2(0f, 1f);
        child.anchoredPosition = new Vector2(5f, -5f);

        // Passing false keeps the anchored position and lets the world position change. The child
        // now hangs from the upper-left corner of the big parent: (-500 + 5, 500 - 5).
        child.SetParent(big, false);
        AssertVector(new Vector2(5f, -5f), child.anchoredPosition);
        AssertVector(new Vector2(-495f, 495f), new Vector2(child.localPosition.x, child.localPosition.y));

        Vector3 world = child.position;
        // Passing true does the reverse: the world position stays and the anchored position has to
        // give way.
        child.SetParent(small, true);
        Assert.True((child.position - world).magnitude < 0.01f, $"{child.position} vs {world}");
    }

    [Fact]
    public void CloneKeepsRectValuesUnderANewParent()
    {
        RectTransform parent = Parent();
        RectTransform cell = Child(parent, "Cell");
        cell.anchorMin = cell.anchorMax = new Vector2(0f, 1f);
        cell.pivot = new Vector2(0f, 1f);
        cell.sizeDelta = new Vector2(60f, 30f);
        cell.anchoredPosition = new Vector2(4f, -8f);
        RectTransform other = new SceneObject("Other").AddComponent<RectTransform>();
        other.sizeDelta = new Vector2(200f, 100f);

        SceneObject copy = EngineObject.Instantiate(cell.sceneObject, other);
        // The copy's transform is itself a RectTransform, so the cast also checks that the kind of
        // transform was kept.
        var rt = (RectTransform)copy.transform;
        Assert.Equal("Cell(Clone)", copy.name);
        AssertVector(new Vector2(4f, -8f), rt.anchoredPosition);
        AssertRect(new Rect(0f, -30f, 60f, 30f), rt.rect);
        // The new parent's upper-left corner is at (-100, 50), and adding (4, -8) gives (-96, 42).
        // The copy is therefore placed by its anchors and not by the local position it had before.
        AssertVector(new Vector2(-96f, 42f), new Vector2(rt.localPosition.x, rt.localPosition.y));
    }

    [Fact]
    public void AddingARectTransformTakesThePlainPositionAsTheAnchoredPosition()
    {
        RectTransform parent = Parent();
        // Moves the parent's rect to run from (0, 0) to (400, 200), so that the anchor point no
        // longer falls on the parent's origin and the anchored and local positions differ.
        parent.pivot = Vector2.zero;
        var obj = new SceneObject("Plain", parent);
        obj.transform.localPosition = new Vector3(30f, 40f, 5f);
        var rt = obj.AddComponent<RectTransform>();
        // Adding the component replaces the object's transform, so a reference to the plain one
        // taken earlier would not be this one.
        Assert.Same(rt, obj.transform);
        AssertVector(new Vector2(30f, 40f), rt.anchoredPosition);
        // Centred anchors in a 400x200 parent whose pivot is its lower-left corner.
        Assert.Equal(new Vector3(230f, 140f, 5f), rt.localPosition);

        var top = new SceneObject("Top", parent).AddComponent<RectTransform>();
        top.anchorMin = new Vector2(0f, 1f);
        top.anchorMax = new Vector2(1f, 1f);
        top.pivot = new Vector2(0.5f, 1f);
        // The anchors were changed after the component was added, and the anchored position must
        // stay at zero. The child therefore moves to the middle of the parent's top edge, (200,
        // 200).
        AssertVector(Vector2.zero, top.anchoredPosition);
        Assert.Equal(new Vector3(200f, 200f, 0f), top.localPosition);
    }

    [Fact]
    public void OverlayScreenPointMapsToTheLocalPointAndContainment()
    {
        Canvas canvas = MakeCanvas();
        RectTransform button = Child(canvas.transform, "Button");
        button.anchorMin = button.anchorMax = Vector2.zero;
        button.pivot = Vector2.zero;
        button.anchoredPosition = new Vector2(100f, 50f);
        button.sizeDelta = new Vector2(80f, 40f);

        // A null camera means that the canvas is drawn straight onto the screen. The button's
        // pivot is at pixel (100, 50), so the point (110, 60) is 10 in and 10 up.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(110f, 60f), null, out Vector2 local));
        AssertVector(new Vector2(10f, 10f), local);
        // The button covers 100 to 180 across and 50 to 90 up, so the two points lie one pixel
        // inside its corner and one pixel past its right edge.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(179f, 89f), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(button, new Vector2(181f, 60f), null));
    }

    [Fact]
    public void CameraScreenPointMapsThroughTheCamera()
    {
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 3f; // 6 units tall on 600 pixels: 100 pixels per unit.
        // Stands back along z so that the board at the origin lies in front of the camera.
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        RectTransform rt = new SceneObject("Board").AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(2f, 2f);

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, new Vector2(450f, 350f), cam, out Vector2 local));
        // The point is 50 pixels right of and above the middle of the screen, which is half a unit
        // each way at 100 pixels per unit.
        AssertVector(new Vector2(0.5f, 0.5f), local);
        // The board reaches 1 unit from the centre. Pixel 550 is 1.5 units out, while 499 is 0.99
        // and still inside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(550f, 300f), cam));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(499f, 300f), cam));
    }

    [Fact]
    public void PrefabDataKeepsAnchorsPivotSizeAndPlace()
    {
        RectTransform panel = new SceneObject("Panel").AddComponent<RectTransform>();
        panel.sizeDelta = new Vector2(300f, 200f);
        RectTransform corner = Child(panel, "Corner");
        corner.anchorMin = corner.anchorMax = new Vector2(1f, 0f);
        corner.pivot = new Vector2(1f, 0f);
        corner.sizeDelta = new Vector2(40f, 20f);
        corner.anchoredPosition = new Vector2(-5f, 6f);

        // Goes all the way through JSON text, so a value that is not written out or not read back
        // shows up as a wrong rect below.
        string json = Prefab.FromObject(panel.sceneObject).ToJson();
        SceneObject copy = EngineObject.Instantiate(Prefab.FromJson(json));

        var loadedPanel = (RectTransform)copy.transform;
        var loaded = (RectTransform)copy.transform.GetChild(0);
        AssertRect(new Rect(-150f, -100f, 300f, 200f), loadedPanel.rect);
        Assert.Equal(new Vector2(1f, 0f), loaded.anchorMin);
        Assert.Equal(new Vector2(1f, 0f), loaded.pivot);
        AssertVector(new Vector2(-5f, 6f), loaded.anchoredPosition);
        AssertRect(new Rect(-40f, 0f, 40f, 20f), loaded.rect);
        // The loaded panel's lower-right corner is (150, -100), and adding (-5, 6) gives (145,
        // -94). This can only hold if the size of the panel and the anchors of the child both
        // survived.
        AssertVector(new Vector2(145f, -94f), new Vector2(loaded.localPosition.x, loaded.localPosition.y));
    }
}
