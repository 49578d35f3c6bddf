/*
 * Checks how UICanvas numbers the canvases and renderers of a window upwards from a base order,
 * and how the scaler and effect helpers follow the screen and the enclosing canvas. The numbering
 * sorts the canvases by order and sibling index, gives each the next number together with the
 * renderers below it, and finally puts the root canvas back to the base. Small windows pin down
 * exact numbers, and random ones are compared with NumberedByHand, a plain version of the same
 * rule. PointerScreen supplies the screen and the frames.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class CanvasSortingTests : IDisposable
{
    private readonly PointerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private static Canvas NestedCanvas(Transform parent, string name, int order)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<RectTransform>();
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        return canvas;
    }

    private static SpriteRenderer Renderer(Transform parent, string name, bool active = true)
    {
        var go = new SceneObject(name, parent);
        // Set before the renderer is added, so an inactive one is never active with its component.
        go.SetActive(active);
        return go.AddComponent<SpriteRenderer>();
    }

    [Fact]
    public void WindowIsRenumberedUpwardsFromItsBase()
    {
        var window = new SceneObject("Window");
        window.AddComponent<RectTransform>();
        window.AddComponent<Canvas>().sortingOrder = -1;
        SpriteRenderer direct = Renderer(window.transform, "Direct");
        Canvas low = NestedCanvas(window.transform, "Low", 0);
        Canvas high = NestedCanvas(window.transform, "High", 5);
        SpriteRenderer inLow = Renderer(low.transform, "InLow");
        SpriteRenderer inHigh = Renderer(high.transform, "InHigh", active: false);
        // Inside "High", a canvas nested once more with the same order as "Low", at a lower sibling index.
        Canvas deep = NestedCanvas(high.transform, "Deep", 0);
        deep.transform.SetSiblingIndex(0);
        SpriteRenderer inDeep = Renderer(deep.transform, "InDeep");
        // Switched off before the numbering: inactive canvases and renderers must be numbered as
        // well, so that they are right when shown later.
        high.sceneObject.SetActive(false);

        UICanvas? ui = UICanvas.Get(window, 100);

        Assert.NotNull(ui);
        Canvas root = window.GetComponent<Canvas>()!;
        // Counting starts at 101 for the root, which sorts first. Its direct renderers keep 101
        // while the canvas itself goes back to 100, so they draw above it, and the nested canvases
        // start at 102.
        Assert.Equal(100, root.sortingOrder);
        Assert.True(root.overrideSorting);
        // Sorted: root (-1), Deep (0, index 0), Low (0, index 1), High (5).
        Assert.Equal((102, 103, 104), (deep.sortingOrder, low.sortingOrder, high.sortingOrder));
        Assert.True(deep.overrideSorting && low.overrideSorting && high.overrideSorting);
        Assert.Equal((101, 103, 104), (direct.sortingOrder, inLow.sortingOrder, inHigh.sortingOrder));
        // Under two canvases, a renderer keeps the number of the one sorted later.
        Assert.Equal(104, inDeep.sortingOrder);
        // Each canvas also gets a raycaster, since a canvas that sorts on its own needs one to
        // receive pointer input.
        Assert.NotNull(high.GetComponent<GraphicRaycaster>());
        Assert.NotNull(window.GetComponent<GraphicRaycaster>());

        // Again with another base: the same order, renumbered from there.
        UICanvas.Get(window, 10);
        Assert.Equal((10, 12, 13, 14), (root.sortingOrder, deep.sortingOrder, low.sortingOrder, high.sortingOrder));
        // The second call reuses the component on the window instead of adding another.
        Assert.Single(window.GetComponents<UICanvas>());
    }

    [Fact]
    public void EveryRendererOfAnObjectIsNumbered()
    {
        // No canvas on the root: what sits above the first canvas keeps its order.
        var window = new SceneObject("Window");
        SpriteRenderer outside = Renderer(window.transform, "Outside");
        outside.sortingOrder = 9;
        Canvas inner = NestedCanvas(window.transform, "Inner", 3);
        SpriteRenderer first = Renderer(inner.transform, "Pair");
        LineRenderer second = first.sceneObject.AddComponent<LineRenderer>();
        SpriteRenderer after = Renderer(inner.transform, "After");

        UICanvas.Get(window, 20);

        // The root has no canvas while the sorting is done, so the inner one is the first and
        // takes 21 instead of 22.
        Assert.Equal(21, inner.sortingOrder);
        // Both renderers on the one object are numbered, not just the first that a lookup would
        // return.
        Assert.Equal((9, 21, 21, 21), (outside.sortingOrder, first.sortingOrder, second.sortingOrder, after.sortingOrder));

        // The object that lost one of its renderers keeps the other numbered; one added since is numbered too. The
        // root has its canvas now, numbered first (31) before it is set back to the base.
        EngineObject.DestroyImmediate(first);
        LineRenderer addedLine = after.sceneObject.AddComponent<LineRenderer>();
        SpriteRenderer addedBelow = Renderer(after.transform, "Below");
        // The components were changed after the first numbering, so this call must not rely on a
        // renderer list kept from then.
        UICanvas.Get(window, 30);
        Assert.Equal((31, 32, 32, 32, 32),
            (outside.sortingOrder, second.sortingOrder, after.sortingOrder, addedLine.sortingOrder, addedBelow.sortingOrder));
    }

    [Fact]
    public void BareRootGetsACanvasAtTheBase()
    {
        var root = new SceneObject("Bare");
        UICanvas.Get(root, 50);
        Canvas canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(50, canvas.sortingOrder);
        Assert.True(canvas.overrideSorting);
        Assert.NotNull(root.GetComponent<GraphicRaycaster>());
        // A missing window is answered with null instead of an exception.
        Assert.Null(UICanvas.Get(null, 5));
    }

    [Fact]
    public void SortingOrderIsTheCanvasOrderAsRenumberedAndMinusOneForAGoneObject()
    {
        var window = new SceneObject("WithCanvas");
        window.AddComponent<Canvas>().sortingOrder = 7;
        Assert.Equal(7, UICanvas.GetSortingOrder(window));
        UICanvas.Get(window, 40);
        Assert.Equal(40, UICanvas.GetSortingOrder(window));
        // The variable still refers to the destroyed object, so the next check covers an object
        // that is gone and not only a null one.
        EngineObject.DestroyImmediate(window);
        Assert.Equal(-1, UICanvas.GetSortingOrder(window));
        Assert.Equal(-1, UICanvas.GetSortingOrder(null));
    }

    /// <summary>
    /// The aspect ratios are about 1.78, 2.17 and 1.33. The first two match the height (1), the
    /// last matches the width (0).
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1024, 768, 0f)]
    public void ScalerMatchesWidthOnNarrowScreens(int width, int height, float match)
    {
        Screen.ReportSize(width, height);
        var go = new SceneObject("Scaled");
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        // Starts halfway, so either result shows that the helper has written the value.
        scaler.matchWidthOrHeight = 0.5f;
        UICanvasScaler.Get(go);
        _screen.Frame(0.02);
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void EffectSortingPutsActiveRenderersIntoTheImagesCanvas()
    {
        Canvas nested = NestedCanvas(_screen.Root.transform, "Popup", 12);
        nested.overrideSorting = true;
        nested.sortingLayerName = "UI";
        Image image = PointerScreen.Box(nested.transform, "Icon", 0, 0, 10, 10);
        SpriteRenderer shown = Renderer(image.transform, "Sparkle");
        SpriteRenderer hidden = Renderer(image.transform, "Idle", active: false);
        hidden.sortingOrder = 3;
        image.sceneObject.AddComponent<UIEffectSorting>();
        _screen.Frame(0.02);

        // The active renderer takes both order and layer from the nearest canvas, while the
        // inactive one keeps its 3 and its default layer.
        Assert.Equal((12, "UI"), (shown.sortingOrder, shown.sortingLayerName));
        Assert.Equal((3, "Default"), (hidden.sortingOrder, hidden.sortingLayerName));
    }

    // The numbering as a window is read by hand: canvases sorted by (order, sibling index), numbered upwards from the
    // base, each one's renderers (its whole branch) set in that order, so the last-numbered canvas above a renderer wins.
    private static (int[] Canvases, int[] Renderers) NumberedByHand(SceneObject window, int baseOrder)
    {
        // Inactive objects are included, as the numbering under test must include them.
        List<Canvas> canvases = [.. window.GetComponentsInChildren<Canvas>(true)];
        // Canvases under different parents can share both order and sibling index. Such ties are
        // left to List.Sort, which is not stable, so the result also depends on the order in which
        // the canvases were collected.
        canvases.Sort((a, b) => a.sortingOrder != b.sortingOrder
            ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.transform.GetSiblingIndex().CompareTo(b.transform.GetSiblingIndex()));
        Renderer[] renderers = window.GetComponentsInChildren<Renderer>(true);
        var numbers = new Dictionary<Canvas, int>();
        // Starting from the present orders leaves a renderer with no canvas above it unchanged.
        var rendererNumbers = renderers.ToDictionary(r => r, r => r.sortingOrder);
        int n = baseOrder;
        foreach (Canvas c in canvases)
        {
            // Raised before use, so the first canvas gets base + 1, and a later canvas overwrites
            // the renderers it shares with an earlier one.
            numbers[c] = ++n;
            foreach (Renderer r in c.GetComponentsInChildren<Renderer>(true))
                rendererNumbers[r] = n;
        }
        Canvas? own = window.GetComponent<Canvas>();
        // Only the root canvas goes back to the base; the renderers keep the number it had while
        // counting.
        if (own is not null)
            numbers[own] = baseOrder;
        // Returned in hierarchy order, not in sorted order, so that the caller can compare them
        // index by index with the components it collected.
        return ([.. window.GetComponentsInChildren<Canvas>(true).Select(c => numbers[c])], [.. renderers.Select(r => rendererNumbers[r])]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ARandomWindowIsNumberedAsTheCanvasesAreReadByHand(int seed)
    {
        // Canvases with clashing orders at many depths, renderers under none, one or several of them, some inactive.
        var random = new Random(seed);
        var window = new SceneObject("Window");
        window.AddComponent<RectTransform>();
        // Even seeds have a canvas on the root from the start; with odd ones the numbering has to
        // add it.
        if (seed % 2 == 0)
            window.AddComponent<Canvas>().sortingOrder = random.Next(-3, 4);
        var parents = new List<Transform> { window.transform };
        for (int i = 0; i < 120; i++)
        {
            Transform parent = parents[random.Next(parents.Count)];
            // Canvases and plain groups become possible parents, so the tree grows deep, while
            // renderers stay leaves.
            int kind = random.Next(3);
            if (kind == 0)
                parents.Add(NestedCanvas(parent, "canvas" + i, random.Next(-3, 4)).transform);
            else if (kind == 1)
                Renderer(parent, "fx" + i, active: random.Next(5) != 0);
            else
                parents.Add(new SceneObject("group" + i, parent).transform);
        }
        // Collected before the call, because on odd seeds the call adds a root canvas that the
        // expected list does not hold. The expected numbers must be worked out first too, since
        // the call overwrites the orders they are derived from.
        Canvas[] before = window.GetComponentsInChildren<Canvas>(true);
        var (canvases, renderers) = NumberedByHand(window, 40);

        UICanvas.Get(window, 40);

        Assert.Equal(canvases, before.Select(c => c.sortingOrder).ToArray());
        Assert.Equal(40, window.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(renderers, window.GetComponentsInChildren<Renderer>(true).Select(r => r.sortingOrder).ToArray());

        // Renumbered again after a change, the window is numbered as read by hand again: unchanged, or with a
        // canvas's order changed, or with a canvas added or taken away (the last numbering no longer holds).
        int change = seed % 4;
        // The root canvas is left out, so a change hits only nested ones. Seeds 1, 2 and 3 change
        // an order, add a canvas and remove one; seed 4 changes nothing.
        Canvas[] nested = before.Where(c => c.sceneObject != window).ToArray();
        // After the first numbering the canvases stand at 40 and above, so -10 moves this one to
        // the very front.
        if (change == 1)
            nested[random.Next(nested.Length)].sortingOrder = -10;
        else if (change == 2)
            Renderer(NestedCanvas(parents[random.Next(parents.Count)], "late", 2).transform, "lateFx");
        else if (change == 3)
            EngineObject.DestroyImmediate(nested[random.Next(nested.Length)]);
        // Collected again, as the root canvas exists by now and a canvas may have been added or
        // destroyed. Destroying one removes just the component, so its renderers fall to the
        // canvases above it.
        Canvas[] again = window.GetComponentsInChildren<Canvas>(true);
        (canvases, renderers) = NumberedByHand(window, 7);

        UICanvas.Get(window, 7);

        Assert.Equal(canvases, again.Select(c => c.sortingOrder).ToArray());
        Assert.Equal(renderers, window.GetComponentsInChildren<Renderer>(true).Select(r => r.sortingOrder).ToArray());
    }
}
