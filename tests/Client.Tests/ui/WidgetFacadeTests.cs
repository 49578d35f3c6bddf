/*
 * Checks the OrvUI control facades against engine controls, from buttons, sliders and scroll views
 * to dropdowns and text fields. A test usually builds boxes on its own PointerScreen, binds a
 * facade with Create, then acts on the facade or through injected pointer and key input. Many
 * callbacks write into the screen's log; reading it with Take also empties it, so a check sees
 * what happened since the one before. Canvas.ForceUpdateCanvases runs before the first pointer
 * move, because hit tests need finished rectangles. The second class binds one text field in its
 * constructor and feeds it characters frame by frame.
 */
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>The control facades with and without their engine control, driven by injected pointer input.</summary>
[Collection("Engine")]
public sealed class WidgetFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts on its own screen
    /// with an empty log.
    /// </summary>
    private readonly PointerScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Gives an object with an Image but no control, so a facade created on it has nothing to bind.
    /// </summary>
    private SceneObject Bare(string name = "bare") => PointerScreen.Box(_screen.Root.transform, name, 600, 500, 10, 10).sceneObject;

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            _screen.Frame(0.02);
    }

    [Fact]
    public void FacadesWithoutTheirControlGiveTheirDefaultsAndIgnoreSetters()
    {
        SceneObject go = Bare();
        // Grey differs from the toggle's white default, so reading white below shows that the
        // colour is not taken from this image.
        go.GetComponent<Image>()!.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        OrvButton button = OrvButton.Create(go);
        OrvToggle toggle = OrvToggle.Create(go);
        SliderOverride slider = SliderOverride.Create(go);
        ScrollbarOrv bar = ScrollbarOrv.Create(go);
        ScrollRectOrv scroll = ScrollRectOrv.Create(go);
        OrvLayoutElement element = OrvLayoutElement.Create(go);
        OrvBoxCollider2D box = OrvBoxCollider2D.Create(go);
        OrvInputText input = OrvInputText.Create(go);

        toggle.isOn = true;
        toggle.interactable = true;
        toggle.color = Color.red;
        toggle.addValueChanged(_ => throw new InvalidOperationException());
        slider.Value = 3;
        slider.addChangeEnd(() => throw new InvalidOperationException());
        // Ending a drag runs the change-end callback of a bound slider, so this call would throw
        // if the unbound facade used the one given above.
        slider.OnEndDrag(null);
        bar.Value = 0.5f;
        bar.NumberOfSteps = 4;
        scroll.vertical = true;
        scroll.movementType = 0;
        scroll.OnDrag(new PointerEventData(EventSystem.current!));
        element.minWidth = 10;
        element.ignoreLayout = true;
        box.setSize(2, 3);
        input.setText("x");
        input.characterLimit = 4;
        input.readOnly = true;
        input.Select();
        button.drawType(1);

        // None of the values set above may come back: isOn was set to true and Value to 3, yet
        // they read false and 0.
        Assert.Equal(
            (false, false, Color.white, (Text?)null, 0f, 0f, 0f),
            (toggle.isOn, toggle.interactable, toggle.color, toggle.getTextComponent(), slider.getMax(), slider.getMin(), slider.Value));
        Assert.Null(slider.findNode("Fill"));
        Assert.Equal((0f, 0f, 0), (bar.Value, bar.Size, bar.NumberOfSteps));
        // The defaults are not uniform: the movement type reads 2 although 0 was assigned, and
        // normalizedPosition gives (1, 1) while verticalNormalizedPosition gives 0.
        Assert.Equal(
            ((RectTransform?)null, false, false, 2, 0f, Vector2.one, 0f),
            (scroll.content, scroll.horizontal, scroll.vertical, scroll.movementType, scroll.elasticity, scroll.normalizedPosition, scroll.verticalNormalizedPosition));
        Assert.Equal((0f, 0f, 0f, 0f, false), (element.minWidth, element.minHeight, element.preferredWidth, element.preferredHeight, element.ignoreLayout));
        Assert.Equal((Vector2.zero, Vector2.zero), (box.getSize(), box.getOffSet()));
        Assert.Equal(("", 0, 0, false, false, (InputField?)null), (input.getText(), input.getContentType(), input.characterLimit, input.readOnly, input.isFocused, input.getTextComponent()));
        // The button facade binds the image even without a button.
        Assert.Equal(Image.Type.Sliced, go.GetComponent<Image>()!.type);

        // Members that need their control fail without it.
        Assert.Throws<InvalidOperationException>(() => box.enabled);
        // Create succeeds without a Dropdown; the failure comes with the calls that need the
        // control.
        Dropdownscript dropdown = Dropdownscript.Create(go);
        Assert.Throws<InvalidOperationException>(() => dropdown.getValue());
        Assert.Throws<InvalidOperationException>(() => dropdown.changeContent(["a"]));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("g").AddComponent<OrvGridLayoutGroup>().setMin(0));
    }

    /// <summary>
    /// The facade is added before the Slider exists, so it has to hold the limits itself until
    /// Create finds the control and applies them.
    /// </summary>
    [Fact]
    public void TheSliderAppliesLimitsRememberedBeforeBindingAndEndsItsDragWithTheChangeEndCallback()
    {
        Image box = PointerScreen.Box(_screen.Root.transform, "slider", 100, 100, 200, 40);
        SliderOverride facade = box.sceneObject.AddComponent<SliderOverride>();
        facade.setMax(10);
        facade.setMin(2);
        facade.addChangeEnd(() => _screen.Log.Add("ignored"));
        var slider = box.sceneObject.AddComponent<Slider>();
        slider.targetGraphic = box;
        Image fill = PointerScreen.Box(box.transform, "Fill", 0, 0, 0, 40);
        slider.fillRect = fill.rectTransform;
        // Create returns the component already on the object and binds it to the Slider added
        // since, instead of adding a second facade.
        Assert.Same(facade, SliderOverride.Create(box.sceneObject));
        Assert.Equal((10f, 2f, fill), (facade.getMax(), facade.getMin(), facade.findNode("Fill")));
        facade.activeNode("Fill", false);
        Assert.False(fill.sceneObject.activeSelf);
        facade.activeNode("Fill", true);

        var values = new List<float>();
        facade.addValueChanged(values.Add);
        // The change-end callback is a single slot: the second call replaces the first, so the
        // release logs just "end".
        facade.addChangeEnd(() => _screen.Log.Add("first"));
        facade.addChangeEnd(() => _screen.Log.Add("end"));
        Canvas.ForceUpdateCanvases();
        _screen.MoveTo(110, 120);
        _screen.Press();
        // The last position, x 290, lies 190 along the 200 wide box. That is 0.95 of the range 2
        // to 10, or 9.6, which the check below rounds to 10.
        for (int x = 130; x <= 290; x += 40)
            _screen.MoveTo(x, 120);
        _screen.Release();
        Assert.Equal("end", _screen.Take());
        Assert.NotEmpty(values);
        Assert.Equal(10f, facade.Value, 0);

        facade.Dispose();
        // Dispose cuts the link both ways: setting the facade leaves the slider near 10, and
        // setting the slider to 4 leaves the facade at its default 0.
        facade.Value = 5;
        Assert.Equal(10f, slider.value, 0);
        slider.value = 4;
        Assert.Equal(0f, facade.Value);
        Assert.Equal(0, slider.onValueChanged.listenerCount);
    }

    /// <summary>
    /// One call switches three things together: the image turns black or white, and the button and
    /// the EventListener on the same object go off or on.
    /// </summary>
    [Fact]
    public void TryBtnEnableDrivesTheImageTheButtonAndThePointerListener()
    {
        Image image = PointerScreen.Box(_screen.Root.transform, "ok", 100, 100, 100, 50);
        var button = image.sceneObject.AddComponent<Button>();
        EventListener listener = EventListener.Get(image.sceneObject);
        OrvButton facade = OrvButton.Create(image.sceneObject);

        facade.tryBtnEnable(false);
        Assert.Equal((Color.black, false, false), (image.color, button.enabled, listener.enabled));
        facade.tryBtnEnable(true);
        Assert.Equal((Color.white, true, true), (image.color, button.enabled, listener.enabled));
        facade.setColor(Color.red);
        // The number is an Image.Type value, 3 being Filled; the colour set just before must
        // survive the change.
        facade.drawType(3);
        Assert.Equal((Color.red, Image.Type.Filled), (image.color, image.type));
    }

    [Fact]
    public void AScrollDragRunsTheScriptCallbackBeforeTheScrollRectAndDisposeClearsAllThree()
    {
        Image view = PointerScreen.Box(_screen.Root.transform, "list", 100, 100, 200, 300);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view.transform).AddComponent<RectTransform>();
        // With anchors and pivot at the top left, anchoredPosition.y starts at 0 and grows as the
        // content moves up.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        // Content 1000 high in a view of 300 leaves 700 to scroll, which is the divisor in the
        // normalized position below.
        content.sizeDelta = new Vector2(200, 1000);
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        ScrollRectOrv facade = ScrollRectOrv.Create(view.sceneObject);
        // Each callback records where the content stood when it ran: the begin-drag one before the scroll rect moved it.
        facade.addBeginDrag(_ => _screen.Log.Add("begin " + content.anchoredPosition.y));
        // The next call replaces this callback, so the log has to go from "begin 0" straight to
        // "drag".
        facade.addOnDrag(_ => _screen.Log.Add("first"));
        facade.addOnDrag(_ => _screen.Log.Add("drag"));
        facade.addEndDrag(_ => _screen.Log.Add("end " + content.anchoredPosition.y));
        Canvas.ForceUpdateCanvases();

        _screen.MoveTo(200, 200);
        _screen.Press();
        for (int y = 230; y <= 320; y += 30)
            _screen.MoveTo(200, y);
        _screen.Release();
        Assert.StartsWith("begin 0, drag", _screen.Take());
        // The pointer went from y 200 to 320, so the content follows by 120 and the position falls
        // from 1 to about 0.83. Movement type 2 is Clamped.
        Assert.Equal(120f, content.anchoredPosition.y, 0);
        Assert.Equal((2, 1f - 120f / 700f), (facade.movementType, facade.verticalNormalizedPosition));

        facade.Dispose();
        var again = new PointerEventData(EventSystem.current!) { button = PointerEventData.InputButton.Left };
        // Events go straight to the facade, first unbound and then bound again by Create. Binding
        // again must not bring the old callbacks back.
        facade.OnBeginDrag(again);
        facade.OnEndDrag(again);
        ScrollRectOrv.Create(view.sceneObject);
        facade.OnBeginDrag(again);
        facade.OnDrag(again);
        facade.OnEndDrag(again);
        Assert.Empty(_screen.Log);
    }

    /// <summary>
    /// The facade saves the cell size when it is added, here 200 by 80. The later change to 150 by
    /// 60 makes the saved size tell apart from the current one.
    /// </summary>
    [Fact]
    public void TheGridCollapsesToTheSavedWidthAndExpandsToTheSizeSavedAtBinding()
    {
        var go = new SceneObject("grid", _screen.Root.transform);
        go.AddComponent<RectTransform>();
        var grid = go.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 80);
        var facade = go.AddComponent<OrvGridLayoutGroup>();
        grid.cellSize = new Vector2(150, 60);

        // setMin acts on the next frame, so the cell still reads 150 by 60 at first. The frame
        // then gives the saved width of 200, not the current 150, with no height.
        facade.setMin(0);
        Assert.Equal(new Vector2(150, 60), grid.cellSize);
        Frames(1);
        Assert.Equal(new Vector2(200, 0), grid.cellSize);
        facade.setMax(0);
        Frames(1);
        Assert.Equal(new Vector2(200, 80), grid.cellSize);
    }

    /// <summary>
    /// Toggle listeners add up, unlike the slider's change-end callback, and run for a tap as well
    /// as for a change made through the facade.
    /// </summary>
    [Fact]
    public void TheToggleFindsItsLabelAndItsListenersRunInOrderUntilDispose()
    {
        Image box = PointerScreen.Box(_screen.Root.transform, "sound", 100, 100, 60, 60);
        var toggle = box.sceneObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        Image check = PointerScreen.Box(box.transform, "check", 0, 0, 20, 20);
        toggle.graphic = check;
        Text label = Label(box.transform, "label");
        label.color = Color.green;
        OrvToggle facade = OrvToggle.Create(box.sceneObject);
        facade.addValueChanged(on => _screen.Log.Add("a " + on));
        facade.addValueChanged(on => _screen.Log.Add("b " + on));

        Canvas.ForceUpdateCanvases();
        _screen.MoveTo(130, 130);
        _screen.Tap();
        Assert.Equal("a True, b True", _screen.Take());
        facade.isOn = false;
        Assert.Equal("a False, b False", _screen.Take());
        // The facade's colour is that of the label found among the children, not that of the box
        // or the check mark.
        Assert.Equal((Color.green, label, check.sceneObject), (facade.color, facade.getTextComponent(), facade.getGraphicGo()));

        facade.Dispose();
        toggle.isOn = true;
        Assert.Empty(_screen.Log);
        // After Dispose the colour falls back to the default, while the label reference is kept.
        Assert.Equal(Color.white, facade.color);
        Assert.Same(label, facade.getTextComponent());
    }

    private static Text Label(Transform parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        // Keeps the label out of hit tests, so that the pointer lands on the control's own image.
        text.raycastTarget = false;
        return text;
    }

    // A 200x40 dropdown at (100, 100) whose list opens below it with 30-high rows: row 0 at 70..100, row 1 at 40..70.
    private (Dropdown Dropdown, Text Caption) NewDropdown()
    {
        Image box = PointerScreen.Box(_screen.Root.transform, "choice", 100, 100, 200, 40);
        // Positions count from the parent: 100 - 90 puts the template at y 10 to 100, and the row,
        // 60 up inside it, at y 70 to 100.
        Image template = PointerScreen.Box(box.transform, "template", 0, -90, 200, 90);
        Image row = PointerScreen.Box(template.transform, "item", 0, 60, 200, 30);
        var item = row.sceneObject.AddComponent<DropdownItem>();
        item.toggle = row.sceneObject.AddComponent<Toggle>();
        item.text = Label(row.transform, "itemLabel");
        var dropdown = box.sceneObject.AddComponent<Dropdown>();
        dropdown.template = template.rectTransform;
        Text caption = Label(box.transform, "caption");
        dropdown.captionText = caption;
        // The template is a pattern for the opened list, so it is hidden once it is fully built.
        template.sceneObject.SetActive(false);
        Canvas.ForceUpdateCanvases();
        return (dropdown, caption);
    }

    [Fact]
    public void TheDropdownFillsFromTextsAndASecondInitialisationDoesNotDoubleTheHandler()
    {
        var (dropdown, caption) = NewDropdown();
        Dropdownscript script = Dropdownscript.Create(dropdown.sceneObject);
        script.initlization(["one", "two", "three"], i => _screen.Log.Add("first " + i));
        // The new handler replaces the first one, and neither call reports a choice, so the log
        // later holds just "chosen 2".
        script.initlization(["one", "two", "three"], i => _screen.Log.Add("chosen " + i));
        Assert.Equal((3, "one", 0), (dropdown.options.Count, caption.text, script.getValue()));

        script.changeDropValue(2);
        Assert.Equal(("chosen 2", "three"), (_screen.Take(), caption.text));
        // New content resets the choice to 0 and reports it, so the value moves from 2 to 0 and
        // the caption becomes "x".
        script.changeContent(["x", "y"]);
        Assert.Equal(("chosen 0", "x", 0, 2), (_screen.Take(), caption.text, script.getValue(), dropdown.options.Count));

        // Stored texts only change the caption of a later changeDropValue; a failing call changes nothing.
        script.contentText = ["p", "q"];
        script.handle = null;
        // The caption comes from the stored texts, "q" at index 1, while the dropdown keeps its
        // own two options. A null handler is allowed.
        script.changeDropValue(1);
        Assert.Equal(("q", 2), (caption.text, dropdown.options.Count));
        script.contentText = [];
        // Index 0 is outside the empty texts, and the call fails before it touches the dropdown,
        // whose value stays 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.changeDropValue(0));
        Assert.Equal((1, "q"), (dropdown.value, caption.text));
        script.contentText = ["p", "q"];
        // Empty or null texts are refused before anything is stored, so the handlers passed along
        // are dropped too and handle stays null.
        Assert.Throws<ArgumentException>(() => script.changeContent([]));
        Assert.Throws<ArgumentNullException>(() => script.initlization(null!, i => _screen.Log.Add("lost " + i)));
        Assert.Throws<ArgumentException>(() => script.initlization([], i => _screen.Log.Add("lost " + i)));
        Assert.Equal((2, "q", 1), (dropdown.options.Count, caption.text, dropdown.value));
        Assert.Equal(["p", "q"], script.contentText);
        Assert.Null(script.handle);
        Assert.Empty(_screen.Log);

        script.Dispose();
        Assert.Equal(0, dropdown.onValueChanged.listenerCount);
    }

    [Fact]
    public void ADropdownChosenWithThePointerCallsTheHandler()
    {
        var (dropdown, caption) = NewDropdown();
        Dropdownscript script = Dropdownscript.Create(dropdown.sceneObject);
        script.initlization(["red", "blue"], i => _screen.Log.Add("chosen " + i));

        // The tap at (150, 120) hits the closed box and opens the list; (150, 55) falls in row 1,
        // at y 40 to 70, which chooses index 1 and closes it.
        _screen.MoveTo(150, 120);
        _screen.Tap();
        Assert.True(dropdown.IsExpanded);
        _screen.MoveTo(150, 55);
        _screen.Tap();
        Assert.Equal(("chosen 1", "blue", false), (_screen.Take(), caption.text, dropdown.IsExpanded));
    }
}

/// <summary>The text field facade with the window's typed characters: the validator, the limit and the callbacks.</summary>
[Collection("Engine")]
public sealed class InputTextTests : IDisposable
{
    private readonly PointerScreen _screen = new();
    private readonly InputField _field;
    private readonly OrvInputText _input;

    public InputTextTests()
    {
        Image box = PointerScreen.Box(_screen.Root.transform, "name", 100, 100, 300, 40);
        var labelObj = new SceneObject("label", box.transform);
        labelObj.AddComponent<RectTransform>();
        var label = labelObj.AddComponent<Text>();
        label.raycastTarget = false;
        _field = box.sceneObject.AddComponent<InputField>();
        _field.textComponent = label;
        // The InputField is added first, so that Create finds it and the facade is bound from the
        // start.
        _input = OrvInputText.Create(box.sceneObject);
        Canvas.ForceUpdateCanvases();
    }

    public void Dispose() => _screen.Dispose();

    /// <summary>
    /// Taps inside the box, which covers x 100 to 400 and y 100 to 140, then runs a frame of zero
    /// length so that the field takes the focus without time passing.
    /// </summary>
    private void Focus()
    {
        _screen.MoveTo(200, 120);
        _screen.Tap();
        _screen.Frame(0);
    }

    private void Type(string text)
    {
        _screen.Source.Type(text);
        _screen.Frame(0);
    }

    /// <summary>
    /// With limit 2, "1a234" keeps 1, drops a, keeps 2 and refuses the rest, which leaves "12". The
    /// row with a preset text types nothing, since focusing selects the text and typing would
    /// replace it.
    /// </summary>
    public static TheoryData<string, int, string, string, string> Typing => new()
    {
        // validator, limit, preset text, typed, text in the field
        { "none", 0, "", "ab1", "ab1" },
        { "digits", 0, "", "a1b2", "12" },
        { "upper", 0, "", "ab", "AB" },
        { "none", 3, "", "abcd", "abc" },
        { "digits", 2, "", "1a234", "12" },
        // A set text is cut to the limit and passed through the validator, one character at a time.
        { "digits", 3, "9x87654", "", "987" },
        { "index", 0, "", "aaa", "012" },
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void TypedCharactersPassTheValidatorOneByOneAndStopAtTheLimit(string validator, int limit, string preset, string typed, string expected)
    {
        var seen = new List<string>();
        _input.characterLimit = limit;
        // The validator gets the text so far, the position and the new character, and returns the
        // character to insert; '\0' drops it. "index" returns the position as a digit, so three
        // letters become "012", and "none" sets no validator.
        _input.setValidateInput(validator switch
        {
            "digits" => (text, index, c) => { seen.Add(text + "|" + index); return char.IsDigit(c) ? c : '\0'; }
            ,
            "upper" => (_, _, c) => char.ToUpperInvariant(c),
            "index" => (_, index, _) => (char)('0' + index),
            _ => null,
        });
        // The limit and the validator must be in place by now, because setText applies both to the
        // preset text.
        _input.setText(preset);
        Focus();
        Assert.True(_input.isFocused);
        foreach (char c in typed)
            Type(c.ToString());
        Assert.Equal(expected, _input.getText());
        // The first call must see an empty text and position 0: the validator runs before the
        // character is inserted.
        if (validator == "digits" && preset == "")
            Assert.Equal("|0", seen[0]);
    }

    [Fact]
    public void CallbacksRunUntilDisposeAndCreateBindsAFreshFacade()
    {
        var log = new List<string>();
        _input.addEndEdit(t => log.Add("end1 " + t));
        // End-edit callbacks add up instead of replacing each other, so both are expected in the
        // log, in this order.
        _input.addEndEdit(t => log.Add("end2 " + t));
        _input.addValueChange(t => log.Add("value " + t));
        // This listener bypasses the facade and runs after the facade's own. It too must be silent
        // once the facade has been disposed and bound again.
        _field.onValueChanged.AddListener(t => log.Add("engine " + t));
        // A chosen keyboard makes the content custom, as the field itself does.
        _input.setKeyBoardType(4);
        Assert.Equal((9, TouchScreenKeyboardType.NumberPad), (_input.getContentType(), _field.keyboardType));
        _input.setContentType(7);
        Assert.Equal((7, InputField.ContentType.Password), (_input.getContentType(), _field.contentType));
        _input.setContentType(0);
        Focus();
        Type("hi");
        _screen.Source.TapKey(KeyCode.Return);
        _screen.Frame(0);
        Assert.Equal(["value h", "engine h", "value hi", "engine hi", "end1 hi", "end2 hi"], log);

        // This validator drops every character, so if it outlived Dispose the "!" typed later
        // would not appear.
        _input.setValidateInput((_, _, _) => '\0');
        _input.Dispose();
        log.Clear();
        Assert.Equal(("", (InputField?)null), (_input.getText(), _input.getTextComponent()));
        Assert.Null(_field.onValidateInput);
        OrvInputText again = OrvInputText.Create(_field.sceneObject);
        // The same component comes back without its callbacks and validator. The text lives in the
        // engine field, so "hi" is still there to be extended.
        Assert.Same(_input, again);
        Focus();
        // Focusing selects the whole text; End puts the caret after it.
        _screen.Source.TapKey(KeyCode.End);
        Type("!");
        _screen.Source.TapKey(KeyCode.Return);
        _screen.Frame(0);
        Assert.Empty(log);
        Assert.Equal("hi!", again.getText());

        again.readOnly = true;
        again.interactable(false);
        Assert.Equal((true, false), (_field.readOnly, _field.interactable));
    }
}
