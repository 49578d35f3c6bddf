/*
 * Checks how a ScrollRect moves its content under dragging, inertia, the wheel, normalized
 * positions and a scrollbar. MakeList builds the same vertical list for each test and leaves the
 * mouse over its middle, so a test can call Press straight away; Y then reads the scroll offset.
 * The content is 1000 high in a view of 200, so the offset runs from 0 to 800, and many expected
 * values come from that 800. Frame lengths matter wherever velocity or settling time is checked.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

[Collection("Engine")]
public sealed class ScrollRectTests : PointerFixture
{
    // A 200x200 view at (100, 100) on screen with a 200x1000 content hung from its top edge: at rest the content's
    // anchored y is 0 (its top at the view's top); scrolled to the bottom it is 800.
    ScrollRect MakeList(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic, bool inertia = true)
    {
        // The view carries an Image because the content has no graphic of its own, and the
        // raycaster needs one to hit for presses and the wheel to reach the ScrollRect.
        Image view = Box(Root.transform, "view", 100, 100, 200, 200);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view.transform).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(200, 1000);
        content.anchoredPosition = Vector2.zero;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        scroll.inertia = inertia;
        // With no threshold the first small move already starts a drag. Tests that need to tell a
        // click from a drag raise it again.
        System.pixelDragThreshold = 0;
        Canvas.ForceUpdateCanvases();
        // The middle of the view, which spans 100 to 300 on both axes.
        MoveTo(200, 200);
        return scroll;
    }

    /// <summary>
    /// Grows as the content moves up, that is, as the list scrolls towards its end.
    /// </summary>
    static float Y(ScrollRect s) => s.content!.anchoredPosition.y;

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped, 100, 100f)]
    [InlineData(ScrollRect.MovementType.Elastic, 100, 100f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, 100, 100f)]
    [InlineData(ScrollRect.MovementType.Clamped, -100, 0f)]
    [InlineData(ScrollRect.MovementType.Unrestricted, -100, -100f)]
    // Elastic past the start: the 100 pulled become (1 - 1 / (100 * 0.55 / 200 + 1)) * 200 = 43.14.
    [InlineData(ScrollRect.MovementType.Elastic, -100, -43.137f)]
    public void ADragMovesTheContentWithThePointerAndTheEndsHoldByMovementType(ScrollRect.MovementType movement, float dy, float expected)
    {
        // Inertia is off so that the offset comes from the drag alone.
        ScrollRect scroll = MakeList(movement, inertia: false);
        Press();
        // The pull is split over two frames, and the expected offsets count all of it from the
        // press point, not from where the drag was recognised.
        MoveTo(200, 200 + dy / 2);
        MoveTo(200, 200 + dy);
        Assert.Equal(expected, Y(scroll), 2);
        Assert.Equal(0f, scroll.content!.anchoredPosition.x);
    }

    [Fact]
    public void AnElasticOverscrollSpringsBackAfterRelease()
    {
        ScrollRect scroll = MakeList(inertia: false);
        Press();
        MoveTo(200, 150);
        MoveTo(200, 100);
        float pulled = Y(scroll);
        // Pulling down by 100 past the start gives about -43.14 with the elastic resistance, so
        // -40 proves a real overscroll with a little margin.
        Assert.True(pulled < -40f, $"pulled to {pulled}");
        Release();
        var seen = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // Thirty frames of 0.02 s cover 0.6 s. The checks below allow 1e-4 of backward
            // movement and 0.001 of overshoot for rounding.
            Step(0.02);
            seen.Add(Y(scroll));
        }
        // Closer to rest every frame, never past it, and settled within 0.6 s (elasticity 0.1 s).
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] >= seen[i - 1] - 1e-4f && seen[i] <= 0.001f, $"frame {i}: {seen[i - 1]} -> {seen[i]}");
        Assert.Equal(0f, seen[^1], 1);
    }

    [Fact]
    public void InertiaCoastsAfterAFastDragAndSlowsDownByTheDecelerationRate()
    {
        ScrollRect scroll = MakeList();
        Press();
        // Moves of 20 per 0.02 s frame are a pointer speed of 1000 units a second; the velocity
        // check below asks only for more than half of that.
        for (int i = 1; i <= 5; i++)
            MoveTo(200, 200 + i * 20);
        Assert.Equal(100f, Y(scroll), 2);
        Release();
        // Release has already run a frame, so this offset includes the first stretch of coasting
        // and lies beyond the 100 that was dragged.
        float atRelease = Y(scroll);
        float v0 = scroll.velocity.y;
        Assert.True(v0 > 500f, $"velocity {v0}");
        Assert.True(atRelease > 100f, "the content coasts from the frame of the release");

        Step(0.1);
        float v1 = scroll.velocity.y;
        // Velocity is multiplied by 0.135 to the power of the elapsed seconds, about 0.82 for 0.1
        // s. The content then moves by the slowed velocity, not the old one: 600 would drop to
        // about 491 and move it by about 49.
        Assert.Equal(v0 * MathF.Pow(0.135f, 0.1f), v1, 1);
        Assert.Equal(atRelease + v1 * 0.1f, Y(scroll), 1);

        // Repeated scaling only approaches zero, so the exact zero checked below means that a
        // small velocity is cut off. The limit of 100 steps ends the loop if it never is.
        for (int i = 0; i < 100 && scroll.velocity.y != 0; i++)
            Step(0.1);
        Assert.Equal(0f, scroll.velocity.y);
        float rest = Y(scroll);
        Step(0.1);
        Assert.Equal(rest, Y(scroll));
        // The coast may not run past the end of the list at 800.
        Assert.InRange(rest, atRelease, 800f);
    }

    [Fact]
    public void WithoutInertiaTheContentStopsAtRelease()
    {
        ScrollRect scroll = MakeList(inertia: false);
        Press();
        for (int i = 1; i <= 5; i++)
            MoveTo(200, 200 + i * 20);
        Release();
        Step(0.1);
        // The frame of the release and another 0.1 s add nothing to the 100 that was dragged.
        Assert.Equal(100f, Y(scroll), 2);
        Assert.Equal(Vector2.zero, scroll.velocity);
    }

    [Fact]
    public void NormalizedPositionsRunFromBottomZeroToTopOne()
    {
        ScrollRect scroll = MakeList();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // Setting the position moves the content at once, with no frame between. The offset is (1
        // - position) * 800, so 0 gives 800 and 0.25 gives 600.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(800f, Y(scroll), 2);
        scroll.normalizedPosition = new Vector2(0f, 0.25f);
        Assert.Equal(600f, Y(scroll), 2);
        Assert.Equal(0.25f, scroll.verticalNormalizedPosition, 3);
        // A content narrower than the view counts as resting at its start.
        Assert.Equal(0f, scroll.horizontalNormalizedPosition);
    }

    [Fact]
    public void TheWheelScrollsBySensitivityAndRaisesTheValueEvent()
    {
        ScrollRect scroll = MakeList(ScrollRect.MovementType.Clamped);
        scroll.scrollSensitivity = 30f;
        var values = new List<Vector2>();
        scroll.onValueChanged.AddListener(values.Add);

        // Two notches down at a sensitivity of 30 move the content by 60, which is a normalized
        // position of 1 - 60 / 800 = 0.925, reported by a single event.
        Source.Scroll(0, -2);
        Step();
        Assert.Equal(60f, Y(scroll), 2);
        Assert.Single(values);
        Assert.Equal(1f - 60f / 800f, values[0].y, 3);

        // Five notches up ask for 150 while only 60 are left, so the clamped list stops at 0.
        Source.Scroll(0, 5);
        Step();
        Assert.Equal(0f, Y(scroll), 2);
    }

    [Fact]
    public void AScrollbarShowsTheViewAndMovesTheContent()
    {
        ScrollRect scroll = MakeList(ScrollRect.MovementType.Clamped);
        Image track = Box(Root.transform, "track", 320, 100, 20, 200);
        var bar = track.sceneObject.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        Image handle = Box(track.transform, "handle", 0, 0, 0, 0);
        handle.rectTransform.sizeDelta = Vector2.zero;
        bar.handleRect = handle.rectTransform;
        scroll.verticalScrollbar = bar;
        Step();
        Step();
        // The size is the visible share of the content, 200 / 1000, and the value is 1 because the
        // list rests at its top.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(1f, bar.value, 3);

        // Setting the value scrolls the content without waiting for a frame: (1 - 0.5) * 800 =
        // 400.
        bar.value = 0.5f;
        Assert.Equal(400f, Y(scroll), 2);

        // Dragging the handle (now in the middle of the track) down by a quarter of the free track.
        Canvas.ForceUpdateCanvases();
        // The handle is 0.2 * 200 = 40 long, which leaves 160 of free track, and at value 0.5 it
        // spans y 180 to 220, so the press lands on its middle. Moving down by 20 lowers the value
        // by 20 / 160 = 0.125, to 0.375.
        MoveTo(330, 200);
        Press();
        MoveTo(330, 180);
        Release();
        Assert.Equal(0.5f - 20f / 160f, bar.value, 3);
        Step();
        Assert.Equal(800f * (1f - bar.value), Y(scroll), 1);
    }

    [Fact]
    public void AButtonInTheListClicksButADragOfTheListDoesNot()
    {
        ScrollRect scroll = MakeList(inertia: false);
        System.pixelDragThreshold = 10;
        // The content's bottom edge is at screen y -700, so the item at 900 spans y 200 to 300,
        // the top half of the view, and the click at (150, 250) hits it.
        Image item = Box(scroll.content!, "item", 0, 900, 200, 100);
        item.sceneObject.AddComponent<Clicks>();
        Canvas.ForceUpdateCanvases();
        Take();

        Click(150, 250);
        Assert.Equal("item down, item up, item click", Take());
        // Each move is 10 long, so the first one reaches the threshold. The item travels along
        // with the pointer and is still under it at the release, so the click is withheld because
        // of the drag, not because the pointer left the item.
        Drag(150, 250, 150, 290);
        Assert.Equal("item down, item up", Take());
        Assert.Equal(40f, Y(scroll), 2);
    }
}
