/*
 * Tests how a canvas gets its size and scale, how nested canvases and canvas groups pass state
 * down the hierarchy, and when layout is rebuilt. Most tests build a small object tree, change one
 * setting, then bring layout up to date with Frame, Canvas.ForceUpdateCanvases or
 * ForceRebuildLayoutImmediate before reading rects. The expected numbers assume a screen of
 * 800x600 unless a test reports another size first. The private Watcher joins the layout pass
 * itself and records what it sees at each stage.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Screen size, the canvas update registry and the rebuild counter are reached through static
/// members, so these tests share state. xUnit runs the classes of one collection one after another,
/// which keeps them from disturbing each other.
/// </summary>
[Collection("Engine")]
public class CanvasTests : UITestBase
{
    [Fact]
    public void OverlayCanvasCoversTheScreenAndFollowsItsSize()
    {
        Canvas canvas = MakeCanvas();
        var rt = (RectTransform)canvas.transform;
        // The rect is measured from the pivot, here the centre, so an 800x600 screen gives a
        // minimum corner of (-400, -300) while the position is the screen's middle in pixels.
        Assert.Equal(new Rect(-400f, -300f, 800f, 600f), rt.rect);
        Assert.Equal(new Vector3(400f, 300f, 0f), rt.position);

        Screen.ReportSize(1024, 768);
        Frame();
        Assert.Equal(new Rect(-512f, -384f, 1024f, 768f), rt.rect);
    }

    /// <summary>
    /// The reference is 800x600. Match 0 uses only the width ratio, 1600/800 = 2, and match 1 only
    /// the height ratio, 600/600 = 1. Between them the blend is geometric: at 1600x900 the ratios
    /// are 2 and 1.5, and a match of 0.5 gives sqrt(2 * 1.5) = 1.7320508, not the plain average
    /// 1.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 800, 600, 1f)]
    [InlineData(0f, 1600, 600, 2f)]
    [InlineData(1f, 1600, 600, 1f)]
    [InlineData(0.5f, 1600, 900, 1.7320508f)]
    public void ScalerMatchesWidthOrHeight(float match, int width, int height, float expected) =>
        AssertScale(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, match, width, height, expected);

    /// <summary>
    /// At 1600x900 the ratios are 2 and 1.5. Expand takes the smaller, so the canvas is never less
    /// than the reference on either axis (about 1066.67x600); Shrink takes the larger, so it never
    /// exceeds it (800x450).
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1600, 900, 1.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 1600, 900, 2f)]
    public void ScalerExpandsOrShrinksToTheReference(CanvasScaler.ScreenMatchMode mode, int width, int height, float expected) =>
        AssertScale(mode, 0f, width, height, expected);

    /// <summary>
    /// Sets the screen size first, then forces an update so the scaler's settings reach the canvas.
    /// The rect is in canvas units, pixels divided by the scale, and localScale multiplies it back
    /// to pixels: 1600 wide at scale 2 gives a rect 800 wide.
    /// </summary>
    private void AssertScale(CanvasScaler.ScreenMatchMode mode, float match, int width, int height, float expected)
    {
        Screen.ReportSize(width, height);
        Canvas canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800f, 600f);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Canvas.ForceUpdateCanvases();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        var rt = (RectTransform)canvas.transform;
        Assert.Equal(width / expected, rt.rect.width, 2);
        Assert.Equal(height / expected, rt.rect.height, 2);
        Assert.Equal(expected, rt.localScale.x, 4);
    }

    [Fact]
    public void NestedCanvasTakesItsRootsScaleAndDrawsWithItUnlessItOverridesSorting()
    {
        Canvas root = MakeCanvas();
        root.scaleFactor = 2f;
        Canvas inner = Child<Canvas>(root.transform, "Popup");
        // The scale was set on the root alone, so reading 2 here proves that the nested canvas
        // takes it from there.
        Assert.Equal(2f, inner.scaleFactor);
        Assert.False(inner.drawsItself);
        inner.overrideSorting = true;
        inner.sortingOrder = 5;
        Assert.True(inner.drawsItself);
        // The search goes up from the object and stops at the nearest canvas, so it yields the
        // popup and not the root.
        Assert.Same(inner, Canvas.FindCanvas(Child(inner.transform, "Deep")));
    }

    /// <summary>
    /// Alpha is the product up the tree, 0.5 * 0.5 = 0.25. Once the inner group ignores its parents
    /// the walk ends there and only its own 0.5 counts; the same flag decides whether the outer
    /// group's interactable setting reaches the leaf.
    /// </summary>
    [Fact]
    public void CanvasGroupsMultiplyAlphaAndStopAtOneIgnoringItsParents()
    {
        Canvas canvas = MakeCanvas();
        CanvasGroup outer = canvas.sceneObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        RectTransform panel = Child(canvas.transform, "Panel");
        CanvasGroup inner = panel.sceneObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        RectTransform leaf = Child(panel, "Leaf");
        Assert.Equal(0.25f, CanvasGroup.GetInheritedAlpha(leaf), 4);
        inner.ignoreParentGroups = true;
        Assert.Equal(0.5f, CanvasGroup.GetInheritedAlpha(leaf), 4);

        outer.interactable = false;
        Assert.True(CanvasGroup.IsInteractableInHierarchy(leaf));
        inner.ignoreParentGroups = false;
        Assert.False(CanvasGroup.IsInteractableInHierarchy(leaf));
        outer.blocksRaycasts = false;
        Assert.False(CanvasGroup.BlocksRaycastsInHierarchy(leaf));
    }

    [Fact]
    public void GraphicRaycastHonoursCanvasGroups()
    {
        Canvas canvas = MakeCanvas();
        Image image = Child<Image>(canvas.transform, "Image");
        // The point is the middle of the 800x600 screen. The camera argument is null because an
        // overlay canvas is not seen through a camera.
        Assert.True(image.Raycast(new Vector2(400f, 300f), null));
        canvas.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Assert.False(image.Raycast(new Vector2(400f, 300f), null));
    }

    [Fact]
    public void PostLayoutRebuildRunsAfterTheLayoutOfTheFrame()
    {
        Canvas canvas = MakeCanvas();
        RectTransform content = Child(canvas.transform, "Content");
        var fitter = content.sceneObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        content.sceneObject.AddComponent<VerticalLayoutGroup>();
        // Three rows of 20 make the preferred height of 60 that the fitter must have applied by
        // the time the watcher looks.
        for (int i = 0; i < 3; i++)
            Child<LayoutElement>(content, "Row").preferredHeight = 20f;
        var watcher = new Watcher(content);
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(watcher);

        Frame();

        // A single registration yields one call per layout stage, in this order, and one
        // completion call.
        Assert.Equal([CanvasUpdate.Prelayout, CanvasUpdate.Layout, CanvasUpdate.PostLayout], watcher.Stages);
        Assert.Equal(60f, watcher.HeightSeenAfterLayout, 2);
        Assert.True(watcher.SawRebuildRunning);
        Assert.False(CanvasUpdateRegistry.IsRebuildingLayout());
        Assert.Equal(1, watcher.Completed);
    }

    /// <summary>
    /// A plain object, not a scene component, that stands in the layout queue beside real elements.
    /// It borrows the transform of the content it watches.
    /// </summary>
    private sealed class Watcher(RectTransform content) : ICanvasElement
    {
        public readonly List<CanvasUpdate> Stages = [];
        public float HeightSeenAfterLayout;
        public bool SawRebuildRunning;
        public int Completed;

        public Transform transform => content;

        public void Rebuild(CanvasUpdate executing)
        {
            Stages.Add(executing);
            // The |= keeps a true from any stage, so one sighting of a running rebuild is enough.
            SawRebuildRunning |= CanvasUpdateRegistry.IsRebuildingLayout();
            // The height is read only at PostLayout, because before the Layout stage has run the
            // fitter may not have sized the content yet.
            if (executing == CanvasUpdate.PostLayout)
                HeightSeenAfterLayout = content.rect.height;
        }

        public void LayoutComplete() => Completed++;

        public void GraphicUpdateComplete()
        {
        }

        public bool IsDestroyed() => false;
    }

    [Fact]
    public void OnlyTheDirtyLayoutRootIsRebuiltAndAnIdleFrameRebuildsNothing()
    {
        Canvas canvas = MakeCanvas();
        RectTransform left = Child(canvas.transform, "Left");
        // Without forced expansion the item gets its preferred height, so the 33 set below can be
        // read back exactly.
        left.sceneObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
        LayoutElement leftItem = Child<LayoutElement>(left, "Item");
        RectTransform right = Child(canvas.transform, "Right");
        right.sceneObject.AddComponent<VerticalLayoutGroup>();
        Child<LayoutElement>(right, "Item");
        // Building the tree marks layouts dirty, so these frames work that off before the counter
        // is taken as a baseline.
        Frame();
        Frame();
        long settled = LayoutRebuilder.rebuildCount;

        Frame();
        Assert.Equal(settled, LayoutRebuilder.rebuildCount);

        leftItem.preferredHeight = 33f;
        Frame();
        // Exactly one more rebuild means that the left group was laid out again and the right one
        // was left alone.
        Assert.Equal(settled + 1, LayoutRebuilder.rebuildCount);
        Assert.Equal(33f, leftItem.rectTransform.rect.height, 2);
        Frame();
        Assert.Equal(settled + 1, LayoutRebuilder.rebuildCount);
    }

    [Fact]
    public void ForceRebuildLayoutImmediateLaysOutAtOnce()
    {
        Canvas canvas = MakeCanvas();
        RectTransform row = Child(canvas.transform, "Row");
        row.sizeDelta = new Vector2(100f, 20f);
        var group = row.sceneObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = true;
        RectTransform a = Child(row, "A");
        RectTransform b = Child(row, "B");
        // No frame runs in this test, so the widths can only come from this call. The forced
        // expansion splits the row's 100 evenly, 50 for each child.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(50f, a.rect.width, 2);
        Assert.Equal(50f, b.rect.width, 2);
    }

    [Fact]
    public void CameraCanvasFillsThePerspectiveViewAndMapsScreenPointsLikeAnOverlay()
    {
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Engine.Rendering.Camera>();
        cam.fieldOfView = 60f;
        camObj.transform.position = new Vector3(5f, 2f, -30f);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        // The plane lies 50 in front of the camera, at z = -30 + 50 = 20. With a 60 degree field
        // of view the visible height there is 2 * 50 * tan(30°), about 57.7 world units, which the
        // canvas's 600 units must fill.
        canvas.planeDistance = 50f;
        RectTransform button = Child(canvas.transform, "Button");
        // Anchors and pivot at zero put the button's own origin at (100, 50) from the canvas's
        // bottom left, so the screen point (110, 60) must map to (10, 10) inside it.
        button.anchorMin = button.anchorMax = Vector2.zero;
        button.pivot = Vector2.zero;
        button.anchoredPosition = new Vector2(100f, 50f);
        button.sizeDelta = new Vector2(80f, 40f);
        Canvas.ForceUpdateCanvases();

        var rt = (RectTransform)canvas.transform;
        Assert.Equal(new Rect(-400f, -300f, 800f, 600f), rt.rect);
        Assert.True((rt.position - new Vector3(5f, 2f, 20f)).magnitude < 0.01f, rt.position.ToString());
        // The canvas's corners land on the screen's corners.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Vector3 topRight = cam.WorldToScreenPoint(corners[2]);
        Assert.Equal(800f, topRight.x, 1);
        Assert.Equal(600f, topRight.y, 1);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(button, new Vector2(110f, 60f), cam, out Vector2 local));
        AssertVector(new Vector2(10f, 10f), local, 0.05f);
    }
}
