/*
 * Tests toggles, toggle groups, sliders, scrollbars, buttons and the UIEvent type that carries
 * their notifications. Each control test builds its control from boxes under the fixture's Root,
 * updates the canvases so the rects are valid for hit testing, and then drives it with pointer
 * moves, presses and key taps at screen positions. Results are read from the control's value, from
 * the graphics it tints or moves, and from lists filled by listeners. The last two tests use
 * UIEvent on its own, without a scene.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

[Collection("Engine")]
public sealed class ControlTests : PointerFixture
{
    /// <summary>
    /// Builds a 50x50 toggle with its check mark as a child. The on state is set before the toggle
    /// joins the group, so the group meets a toggle that already has its state.
    /// </summary>
    Toggle MakeToggle(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        Image box = Box(Root.transform, name, x, 0, 50, 50);
        Image check = Box(box.transform, name + "-check", 10, 10, 30, 30);
        var toggle = box.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = on;
        toggle.group = group;
        return toggle;
    }

    [Fact]
    public void AClickFlipsAToggleAndShowsItsCheckMark()
    {
        Toggle t = MakeToggle("t", 0);
        // Without a transition the check mark's alpha jumps straight to 1 or 0, so it can be
        // checked right after the click.
        t.toggleTransition = Toggle.ToggleTransition.None;
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        Canvas.ForceUpdateCanvases();

        Click(25, 25);
        Assert.True(t.isOn);
        Assert.Equal(1f, t.graphic!.crossFadeColor.a);
        Click(25, 25);
        Assert.False(t.isOn);
        Assert.Equal(0f, t.graphic.crossFadeColor.a);
        Assert.Equal([true, false], seen);

        // The state changes but the list does not grow. The click after interactable is cleared
        // must then leave the toggle on.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal([true, false], seen);
        t.interactable = false;
        Click(25, 25);
        Assert.True(t.isOn);
    }

    [Fact]
    public void ACheckMarkFadesOverATenthOfASecond()
    {
        Toggle t = MakeToggle("t", 0);
        Canvas.ForceUpdateCanvases();
        t.isOn = true;
        // Half of the 0.1 second fade gives alpha 0.5, and the second half completes it.
        Step(0.05);
        Assert.Equal(0.5f, t.graphic!.crossFadeColor.a, 2);
        Step(0.05);
        Assert.Equal(1f, t.graphic.crossFadeColor.a, 2);
        Step(0.05);
        // Looks at the mesh as well, since the fade must reach the vertex colours that are drawn
        // and not just the stored colour.
        Assert.Contains(t.graphic.meshVertices, v => v.color.a == 255);
    }

    [Theory]
    // allowSwitchOff, clicks (toggle indexes) -> states after each click
    [InlineData(false, "1;2;2", "010;001;001")]
    [InlineData(true, "1;1;0", "010;000;100")]
    public void AGroupKeepsItsTogglesExclusive(bool allowSwitchOff, string clicks, string states)
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        group.allowSwitchOff = allowSwitchOff;
        // Toggle a starts on only when the group forbids switching off. In that case a second
        // click on c leaves 001, whereas with switching off allowed a second click on b gives 000.
        Toggle[] toggles = [MakeToggle("a", 0, group, on: !allowSwitchOff), MakeToggle("b", 100, group), MakeToggle("c", 200, group)];
        Canvas.ForceUpdateCanvases();
        Step();
        string[] expected = states.Split(';');
        string[] order = clicks.Split(';');
        for (int i = 0; i < order.Length; i++)
        {
            // The toggles are 100 apart and 50 wide, so index 2 gives x = 225, the middle of the
            // third.
            Click(int.Parse(order[i]) * 100 + 25, 25);
            Assert.Equal(expected[i], string.Concat(toggles.Select(t => t.isOn ? "1" : "0")));
        }
    }

    [Fact]
    public void AGroupWithoutSwitchOffTurnsOneOnAndSetAllOffTurnsAllOff()
    {
        var group = new SceneObject("group").AddComponent<ToggleGroup>();
        Toggle a = MakeToggle("a", 0, group), b = MakeToggle("b", 100, group);
        // Neither toggle was turned on. The group does it during this step and picks the first.
        Step();
        Assert.True(a.isOn);
        Assert.False(b.isOn);
        Assert.Same(a, group.GetFirstActiveToggle());

        var seen = new List<string>();
        a.onValueChanged.AddListener(v => seen.Add("a " + v));
        b.onValueChanged.AddListener(v => seen.Add("b " + v));
        b.isOn = true;
        // The order matters: the toggle that loses its place reports False before the new one
        // reports True.
        Assert.Equal(["a False", "b True"], seen);
        // Turning everything off works although the group forbids switching off by click, and it
        // leaves that setting as it was.
        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
        Assert.False(group.allowSwitchOff);
    }

    Slider MakeSlider(Slider.Direction direction = Slider.Direction.LeftToRight)
    {
        // A 200x20 track at (100, 100) with a fill area and a handle area spanning it.
        Image track = Box(Root.transform, "slider", 100, 100, 200, 20);
        var fillArea = Child(track.transform, "fill-area");
        fillArea.anchorMin = Vector2.zero;
        fillArea.anchorMax = Vector2.one;
        fillArea.sizeDelta = Vector2.zero;
        fillArea.anchoredPosition = Vector2.zero;
        Image fill = Box(fillArea, "fill", 0, 0, 0, 0);
        // With no size of its own the fill takes its extent from its anchors, which the slider
        // moves to show the value.
        fill.rectTransform.sizeDelta = Vector2.zero;
        var handleArea = Child(track.transform, "handle-area");
        handleArea.anchorMin = Vector2.zero;
        handleArea.anchorMax = Vector2.one;
        handleArea.sizeDelta = Vector2.zero;
        handleArea.anchoredPosition = Vector2.zero;
        Image handle = Box(handleArea, "handle", 0, 0, 10, 0);
        // A centred pivot puts the middle of the handle, not its edge, at the value's place on the
        // track.
        handle.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        handle.rectTransform.anchoredPosition = Vector2.zero;
        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        slider.direction = direction;
        Canvas.ForceUpdateCanvases();
        return slider;
    }

    /// <summary>
    /// The track runs from x = 100 to 300. A press at 150 is a quarter along, so 0..10 gives 2.5,
    /// or 7.5 when reversed; 160 gives 3; and 299 is 0.995 along, so -1..1 gives -1 + 0.995 * 2 =
    /// 0.99.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 0f, 10f, false, 150f, 2.5f)]
    [InlineData(Slider.Direction.RightToLeft, 0f, 10f, false, 150f, 7.5f)]
    [InlineData(Slider.Direction.LeftToRight, 0f, 10f, true, 160f, 3f)]
    [InlineData(Slider.Direction.LeftToRight, -1f, 1f, false, 299f, 0.99f)]
    public void PressingTheTrackSetsTheValueAtThatPlace(Slider.Direction direction, float min, float max, bool whole, float x, float expected)
    {
        Slider slider = MakeSlider(direction);
        slider.minValue = min;
        slider.maxValue = max;
        slider.wholeNumbers = whole;
        var seen = new List<float>();
        // Added after the range is set, so the list holds only what the press itself reports, and
        // that must be a single change.
        slider.onValueChanged.AddListener(seen.Add);
        MoveTo(x, 110);
        Press();
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal([expected], seen);
        Release();
    }

    [Fact]
    public void DraggingTheSliderFollowsThePointerAndMovesFillAndHandle()
    {
        Slider slider = MakeSlider();
        slider.value = 0.5f;
        Canvas.ForceUpdateCanvases();
        // Take the handle (at x 200) slightly off its centre; the value keeps that offset while dragging.
        MoveTo(203, 110);
        Press();
        Assert.Equal(0.5f, slider.value, 3);
        // The handle was taken 3 to the right of its centre, so the pointer at 243 puts the centre
        // at 240, which is 140/200 = 0.7.
        MoveTo(243, 110);
        Assert.Equal(0.7f, slider.value, 3);
        // Far beyond the track's end at 300, so the value is held at the maximum.
        MoveTo(500, 110);
        Assert.Equal(1f, slider.value);
        Release();
        Assert.Equal(new Vector2(1f, 1f), slider.fillRect!.anchorMax);
        Assert.Equal(new Vector2(1f, 0f), slider.handleRect!.anchorMin);
    }

    [Fact]
    public void AScrollbarStepsAndPressingItsTrackPagesTowardsThePointer()
    {
        Image track = Box(Root.transform, "bar", 100, 100, 200, 20);
        Image handle = Box(track.transform, "handle", 0, 0, 0, 0);
        handle.rectTransform.sizeDelta = Vector2.zero;
        var bar = track.sceneObject.AddComponent<Scrollbar>();
        bar.handleRect = handle.rectTransform;
        bar.size = 0.25f;
        bar.numberOfSteps = 5;
        // Five steps allow 0, 0.25, 0.5, 0.75 and 1, and 0.3 snaps to the nearest, 0.25.
        bar.value = 0.3f;
        Assert.Equal(0.25f, bar.value);
        Canvas.ForceUpdateCanvases();
        // The handle covers a quarter of the track and travels over the remaining 0.75, so its
        // start is 0.25 * 0.75 = 0.1875.
        Assert.Equal(new Vector2(0.1875f, 0f), handle.rectTransform.anchorMin);

        bar.numberOfSteps = 0;
        bar.value = 0f;
        Canvas.ForceUpdateCanvases();
        // At value 0 the handle spans x = 100 to 150, so 280 hits the bare track. The button is
        // held through a step so that paging can happen before the release.
        MoveTo(280, 110);
        Press();
        Step();
        Release();
        Assert.True(bar.value >= 0.25f, $"value {bar.value}");
    }

    [Fact]
    public void AButtonClicksOnlyWhileInteractableAndTintsByState()
    {
        Image image = Box(Root.transform, "button", 0, 0, 100, 50);
        var button = image.sceneObject.AddComponent<Button>();
        ColorBlock colors = button.colors;
        // With no fade the tint reaches its target at once, so each state's colour can be compared
        // directly after the event that causes it.
        colors.fadeDuration = 0f;
        button.colors = colors;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Canvas.ForceUpdateCanvases();
        // Takes the pointer off the button first, so that the next move is a real entry.
        MoveTo(500, 500);

        MoveTo(50, 25);
        Assert.Equal(colors.highlightedColor, image.crossFadeColor);
        Press();
        Assert.Equal(colors.pressedColor, image.crossFadeColor);
        Assert.Same(image.sceneObject, System.currentSelectedSceneObject);
        Release();
        Assert.Equal(1, clicks);
        // The pointer is still over the button, yet the selected colour wins over the highlighted
        // one.
        Assert.Equal(colors.selectedColor, image.crossFadeColor);

        button.interactable = false;
        Assert.Equal(colors.disabledColor, image.crossFadeColor);
        Assert.Null(System.currentSelectedSceneObject);
        Click(50, 25);
        Assert.Equal(1, clicks);

        // Disabling dropped the selection and enabling does not bring it back, so Return does
        // nothing until Select is called.
        button.interactable = true;
        Source.TapKey(KeyCode.Return);
        Step();
        Assert.Equal(1, clicks);
        button.Select();
        Source.TapKey(KeyCode.Return);
        Step();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ACanvasGroupThatIsNotInteractableDisablesTheControlsUnderIt()
    {
        Image image = Box(Root.transform, "button", 0, 0, 100, 50);
        var button = image.sceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The group sits on the canvas above the button, whose own interactable flag is never
        // touched; IsInteractable must take both into account.
        var group = Root.sceneObject.AddComponent<CanvasGroup>();
        Canvas.ForceUpdateCanvases();
        group.interactable = false;
        Assert.False(button.IsInteractable());
        Click(50, 25);
        Assert.Equal(0, clicks);
        group.interactable = true;
        Assert.True(button.IsInteractable());
        Click(50, 25);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The throwing listener comes first, so the values from the other two prove that the event
    /// carries on after a failure. After keep is removed, only the multiplying listener adds to the
    /// list: 3 * 10 = 30.
    /// </summary>
    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheRestRun()
    {
        var e = new UIEvent<int>();
        var seen = new List<int>();
        Action<int> keep = seen.Add;
        e.AddListener(_ => throw new InvalidOperationException("listener broke"));
        e.AddListener(keep);
        e.AddListener(v => seen.Add(v * 10));
        e.Invoke(2);
        Assert.Equal([2, 20], seen);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("listener broke"));

        e.RemoveListener(keep);
        e.Invoke(3);
        Assert.Equal([2, 20, 30], seen);
        e.RemoveAllListeners();
        e.Invoke(4);
        Assert.Equal(0, e.listenerCount);
        Assert.Equal([2, 20, 30], seen);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringAnEventTakeEffectNextTime()
    {
        var e = new UIEvent();
        var seen = new List<string>();
        Action late = () => seen.Add("late");
        // Declared before the first listener because that lambda captures the variable, not its
        // present value. It must be assigned before Invoke runs.
        Action? second = null;
        e.AddListener(() =>
        {
            seen.Add("first");
            e.AddListener(late);
            e.RemoveListener(second!);
        });
        second = () => seen.Add("second");
        e.AddListener(second);
        e.Invoke();
        // The first listener removes the second before its turn and adds another, yet this call
        // still runs the listeners it began with.
        Assert.Equal(["first", "second"], seen);
        seen.Clear();
        e.Invoke();
        Assert.Equal(["first", "late"], seen);
    }
}
