/*
 * Tests the text field by clicking and typing into it as a user would, then reading its text,
 * caret, label and callbacks. MakeField builds a field on the root canvas and hooks its change and
 * end-of-edit events to two lists. Focus clicks it, and Keys and Type queue input on Source and
 * run a Step so that the field handles it. Focusing selects the whole text, so a test that wants
 * to insert rather than replace sends Home, End or a click first.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

/// <summary>
/// Keeps these tests from running in parallel with others of the collection, as they share the
/// static clipboard and input.
/// </summary>
[Collection("Engine")]
public sealed class InputFieldTests : PointerFixture
{
    /// <summary>
    /// Gets the new text once for each change. xUnit creates a new instance of the class per test,
    /// so both lists start empty.
    /// </summary>
    readonly List<string> _changes = [];
    /// <summary>
    /// Gets the final text each time editing ends, whether or not the text was altered.
    /// </summary>
    readonly List<string> _ends = [];

    // A 300x40 field at (100, 100) with a label filling it.
    InputField MakeField(string initial = "")
    {
        Image box = Box(Root.transform, "field", 100, 100, 300, 40);
        var labelObj = new SceneObject("label", box.transform);
        var rt = labelObj.AddComponent<RectTransform>();
        // Anchors at the parent's opposite corners with a zero size delta make the label exactly
        // as large as the field.
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        rt.anchoredPosition = Vector2.zero;
        var label = labelObj.AddComponent<Text>();
        label.fontSize = 20;
        label.alignment = TextAnchor.MiddleLeft;
        // Leaves the field's own image as the graphic that clicks land on.
        label.raycastTarget = false;
        var field = box.sceneObject.AddComponent<InputField>();
        field.textComponent = label;
        // The text is set before the listeners are added, so the initial value does not appear in
        // _changes.
        field.text = initial;
        field.onValueChanged.AddListener(_changes.Add);
        field.onEndEdit.AddListener(_ends.Add);
        Canvas.ForceUpdateCanvases();
        // Starts the pointer well outside the field, which ends at 400,140.
        MoveTo(700, 500);
        return field;
    }

    void Focus(InputField field)
    {
        // The middle of the field. One more Step runs before the focus is checked and before any
        // keys are sent.
        Click(250, 120);
        Step();
        Assert.True(field.isFocused);
    }

    /// <summary>
    /// Takes key names separated by commas, with modifiers joined by plus signs. "LeftShift+Home"
    /// queues Shift down, a tap of Home and Shift up, then runs one Step for the whole chord. An
    /// empty string sends nothing and runs no Step, and a name that is not a KeyCode makes
    /// Enum.Parse throw.
    /// </summary>
    void Keys(string keys)
    {
        foreach (string k in keys.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = k.Split('+');
            // The last part is the key to tap; the parts before it are held down around it.
            KeyCode key = Enum.Parse<KeyCode>(parts[^1]);
            for (int i = 0; i < parts.Length - 1; i++)
                Source.PressKey(Enum.Parse<KeyCode>(parts[i]));
            Source.TapKey(key);
            for (int i = 0; i < parts.Length - 1; i++)
                Source.ReleaseKey(Enum.Parse<KeyCode>(parts[i]));
            Step();
        }
    }

    void Type(string text)
    {
        // The whole string arrives in a single frame, yet the field still handles it character by
        // character.
        Source.Type(text);
        Step();
    }

    [Fact]
    public void AClickFocusesTheFieldAndTypedTextGoesIn()
    {
        InputField field = MakeField();
        Assert.False(field.isFocused);
        Focus(field);
        Type("ab");
        Type("c");
        Assert.Equal("abc", field.text);
        Assert.Equal("abc", field.textComponent!.text);
        // "ab" was typed in one Step but gives two notifications, one per character.
        Assert.Equal(["a", "ab", "abc"], _changes);
        Assert.Equal(3, field.caretPosition);
    }

    /// <summary>
    /// The caret is an index between characters. In the third row it goes from 5 back to 3, and
    /// Backspace removes the character at index 2, giving "helo" with the caret at 2. With a
    /// selection, Backspace or typing replaces all of it and leaves the caret after what was put
    /// in. Backspace at the start and Delete at the end change nothing.
    /// </summary>
    [Theory]
    [InlineData("End,Backspace", "", "hell", 4)]
    [InlineData("Home,Delete", "", "ello", 0)]
    [InlineData("End,LeftArrow,LeftArrow,Backspace", "", "helo", 2)]
    [InlineData("Home,LeftShift+RightArrow,LeftShift+RightArrow,Backspace", "", "llo", 0)]
    [InlineData("End,LeftShift+Home", "X", "X", 1)]
    [InlineData("", "Z", "Z", 1)] // focusing selects everything, so typing replaces it
    [InlineData("Home,LeftControl+A,Delete", "", "", 0)]
    [InlineData("Home,RightArrow,RightArrow", "__", "he__llo", 4)]
    [InlineData("Home,Backspace,End,Delete", "", "hello", 5)]
    public void EditingKeysMoveTheCaretAndChangeTheText(string keys, string typed, string expected, int caret)
    {
        InputField field = MakeField("hello");
        Focus(field);
        Keys(keys);
        if (typed.Length > 0)
            Type(typed);
        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.caretPosition);
    }

    /// <summary>
    /// In the third row the cut takes "he", leaving "llo", and the paste at the end gives "llohe".
    /// Pasted text passes the field's own checks: a single-line field drops the newline and tab,
    /// and an integer field keeps only the digits of "12a3.4". The clipboard itself is not altered
    /// by a paste. A password field neither copies nor cuts, so its text and the clipboard both
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.Standard, "old", "LeftControl+A,LeftControl+C,End,LeftControl+V", "hellohello", "hello")]
    [InlineData(InputField.ContentType.Standard, "old", "LeftControl+A,LeftControl+X", "", "hello")]
    [InlineData(InputField.ContentType.Standard, "old", "Home,LeftShift+RightArrow,LeftShift+RightArrow,LeftControl+X,End,LeftControl+V", "llohe", "he")]
    [InlineData(InputField.ContentType.Standard, "a\nb\tc", "End,LeftControl+V", "helloabc", "a\nb\tc")]
    [InlineData(InputField.ContentType.IntegerNumber, "12a3.4", "LeftControl+V", "1234", "12a3.4")]
    [InlineData(InputField.ContentType.Password, "old", "LeftControl+A,LeftControl+C,LeftControl+X", "hello", "old")]
    public void CopyCutAndPasteGoThroughTheClipboardAndTheFieldsChecks(InputField.ContentType type, string clipboard, string keys, string expected, string clipboardAfter)
    {
        InputField field = MakeField("hello");
        field.contentType = type;
        // Empties the number field, so that the expected text is only what came through the paste.
        if (type == InputField.ContentType.IntegerNumber)
            field.text = "";
        GUIUtility.systemCopyBuffer = clipboard;
        Focus(field);
        Keys(keys);
        Assert.Equal(expected, field.text);
        Assert.Equal(clipboardAfter, GUIUtility.systemCopyBuffer);
    }

    /// <summary>
    /// The part that fits is kept, rather than the whole paste being refused.
    /// </summary>
    [Fact]
    public void APasteStopsAtTheCharacterLimit()
    {
        InputField field = MakeField();
        field.characterLimit = 3;
        GUIUtility.systemCopyBuffer = "abcdef";
        Focus(field);
        Keys("LeftControl+V");
        Assert.Equal("abc", field.text);
    }

    /// <summary>
    /// A press and two repeats arrive in the same frame and each deletes one character, so "hello"
    /// loses three.
    /// </summary>
    [Fact]
    public void AHeldKeyRepeats()
    {
        InputField field = MakeField("hello");
        Focus(field);
        Keys("End");
        Source.PressKey(KeyCode.Backspace).PressKey(KeyCode.Backspace, repeat: true).PressKey(KeyCode.Backspace, repeat: true);
        Step();
        Assert.Equal("he", field.text);
    }

    [Theory]
    [InlineData(InputField.ContentType.Standard, "a b!1", "a b!1")]
    [InlineData(InputField.ContentType.IntegerNumber, "-12a3.4-", "-1234")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3,4", "1.234")]
    [InlineData(InputField.ContentType.Alphanumeric, "a b!c1", "abc1")]
    [InlineData(InputField.ContentType.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentType.EmailAddress, "a..b@c@d.e", "a.b@cd.e")]
    [InlineData(InputField.ContentType.Pin, "12ab34", "1234")]
    public void TheContentTypeChecksEachTypedCharacter(InputField.ContentType type, string typed, string expected)
    {
        InputField field = MakeField();
        field.contentType = type;
        Focus(field);
        foreach (char c in typed)
            Type(c.ToString());
        Assert.Equal(expected, field.text);
    }

    /// <summary>
    /// Only the label is masked, with one asterisk per character; the text property keeps what was
    /// typed. The input type follows from the content type.
    /// </summary>
    [Fact]
    public void APasswordIsShownMasked()
    {
        InputField field = MakeField();
        field.contentType = InputField.ContentType.Password;
        Focus(field);
        Type("s3cret");
        Assert.Equal("s3cret", field.text);
        Assert.Equal("******", field.textComponent!.text);
        Assert.Equal(InputField.InputType.Password, field.inputType);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndForSetText()
    {
        InputField field = MakeField();
        field.characterLimit = 3;
        Focus(field);
        Type("abcdef");
        Assert.Equal("abc", field.text);
        field.text = "123456";
        Assert.Equal("123", field.text);
        // Lowering the limit cuts the existing text at once, without waiting for the next edit.
        field.characterLimit = 2;
        Assert.Equal("12", field.text);
        // Zero means no limit, so all six characters fit.
        field.characterLimit = 0;
        field.text = "123456";
        Assert.Equal("123456", field.text);
    }

    // A character outside the basic plane (an emoji) is two UTF-16 units: the limit takes both or neither, so the
    // text never ends in half of one.
    [Theory]
    [InlineData("type", 3, "ab\U0001F600", "ab")]
    [InlineData("type", 4, "ab\U0001F600c", "ab\U0001F600")]
    [InlineData("type", 3, "a\U0001F600b", "a\U0001F600")]
    [InlineData("set", 3, "ab\U0001F600", "ab")]
    [InlineData("set", 4, "ab\U0001F600c", "ab\U0001F600")]
    [InlineData("limit", 3, "ab\U0001F600", "ab")]
    [InlineData("refuse-high", 0, "a\U0001F600b", "ab")]
    public void TheLimitAndTheValidatorNeverSplitASurrogatePair(string how, int limit, string input, string expected)
    {
        InputField field = MakeField();
        // Refuses only the first half of the pair. The field must then drop the second half too,
        // or a lone low surrogate would be left between a and b.
        if (how == "refuse-high")
            field.onValidateInput = (_, _, c) => char.IsHighSurrogate(c) ? '\0' : c;
        // The "limit" case sets its limit after the text, so that the cut is made by the limit
        // itself and not while the text goes in. With a limit of 3, "ab" plus a pair is 4 units,
        // so the pair goes as a whole.
        if (how != "limit")
            field.characterLimit = limit;
        if (how is "type" or "refuse-high")
        {
            Focus(field);
            Type(input);
        }
        else
        {
            field.text = input;
        }
        if (how == "limit")
            field.characterLimit = limit;
        Assert.Equal(expected, field.text);
    }

    /// <summary>
    /// The validator runs once per character and returns the character to insert, or '\0' to refuse
    /// it. It sees the text as already changed: after a becomes A, x is offered at index 1, and
    /// since x is refused, b is offered at index 1 as well.
    /// </summary>
    [Fact]
    public void TheValidatorSeesTheTextAndPlaceAndMayReplaceOrRefuse()
    {
        InputField field = MakeField();
        var calls = new List<string>();
        field.onValidateInput = (text, index, c) =>
        {
            calls.Add($"{text}|{index}|{c}");
            return c == 'x' ? '\0' : char.ToUpperInvariant(c);
        };
        Focus(field);
        Type("axb");
        Assert.Equal("AB", field.text);
        Assert.Equal(["|0|a", "A|1|x", "A|1|b"], calls);

        // A validator that throws counts as a refusal: the character is lost, the text stays and
        // the exception is logged.
        field.onValidateInput = (_, _, _) => throw new InvalidOperationException("validator broke");
        Type("c");
        Assert.Equal("AB", field.text);
        Assert.Contains(Logged, l => l.Type == LogType.Exception && l.Message.Contains("validator broke"));
        field.onValidateInput = null;
        Type("c");
        Assert.Equal("ABc", field.text);
    }

    /// <summary>
    /// Read-only stops edits, not focus: the field still takes the click and stays focused through
    /// the keys.
    /// </summary>
    [Fact]
    public void AReadOnlyFieldTakesNoEdits()
    {
        InputField field = MakeField("keep");
        field.readOnly = true;
        Focus(field);
        Type("x");
        Keys("End,Backspace,Delete");
        Assert.Equal("keep", field.text);
        Assert.True(field.isFocused);
    }

    [Fact]
    public void ReturnEndsEditingAndEscapeRestoresTheTextFromBefore()
    {
        InputField field = MakeField("old");
        Focus(field);
        Type("new");
        Keys("Return");
        Assert.False(field.isFocused);
        Assert.Equal(["new"], _ends);
        // Runs another frame to show that the Return that ended editing does not also start it
        // again.
        Step();
        Assert.False(field.isFocused);

        Focus(field);
        Type("other");
        // Escape goes back to the text held when this focus began, which is "new" and not the
        // first "old". The end event still fires, with the restored text.
        Keys("Escape");
        Assert.Equal("new", field.text);
        Assert.Equal(["new", "new"], _ends);
    }

    /// <summary>
    /// Nothing lies under the click, which is enough to end editing. The end event comes even
    /// though the text was not changed.
    /// </summary>
    [Fact]
    public void ClickingElsewhereEndsEditing()
    {
        InputField field = MakeField("abc");
        Focus(field);
        Click(700, 500);
        Assert.False(field.isFocused);
        Assert.Equal(["abc"], _ends);
    }

    [Fact]
    public void AMultiLineFieldTakesReturnAsANewLine()
    {
        InputField field = MakeField();
        field.lineType = InputField.LineType.MultiLineNewline;
        Focus(field);
        Type("a");
        Keys("Return");
        Type("b");
        Assert.Equal("a\nb", field.text);
        Assert.True(field.isFocused);
        // Back on a single line, text set from code loses its newline too: "x\ny" becomes "xy".
        field.lineType = InputField.LineType.SingleLine;
        field.text = "x\ny";
        Assert.Equal("xy", field.text);
    }

    [Fact]
    public void TheMousePlacesTheCaretAndDragsTheSelection()
    {
        InputField field = MakeField("abcdefgh");
        Focus(field);
        // The character positions read below come from the label's text generator, so they must be
        // up to date first.
        Canvas.ForceUpdateCanvases();
        Text label = field.textComponent!;
        var chars = label.cachedTextGenerator.characters;
        float scale = 1f / label.pixelsPerUnit;
        // Character positions are measured from the label's centre, which is 100 for the field's
        // left edge plus half its width of 300. The scale turns the generator's pixels into canvas
        // units.
        float XOf(int i) => 100 + 150 + chars[i].cursorPos.x * scale;

        // Pressing just right of the start of character 3 puts the caret before it.
        Click(XOf(3) + 1, 120);
        Assert.Equal(3, field.caretPosition);
        Assert.Equal(3, field.selectionAnchorPosition);

        // With no threshold, the drag starts at the smallest movement instead of being taken for a
        // click.
        System.pixelDragThreshold = 0;
        // Dragging from before character 1 to before character 5 selects indices 1 to 4, "bcde".
        // Typing Z then replaces them.
        Drag(XOf(1) + 1, 120, XOf(5) + 1, 120);
        Assert.Equal(1, field.selectionAnchorPosition);
        Assert.Equal(5, field.selectionFocusPosition);
        Assert.Equal("bcde", field.selectedText);
        Type("Z");
        Assert.Equal("aZfgh", field.text);
    }

    /// <summary>
    /// The integer type brings the number pad with it. Overriding the keyboard makes the type
    /// Custom but leaves the integer validation in force.
    /// </summary>
    [Fact]
    public void SettingTheKeyboardTypeMakesTheContentTypeCustom()
    {
        InputField field = MakeField();
        field.contentType = InputField.ContentType.IntegerNumber;
        Assert.Equal(TouchScreenKeyboardType.NumberPad, field.keyboardType);
        field.keyboardType = TouchScreenKeyboardType.EmailAddress;
        Assert.Equal(InputField.ContentType.Custom, field.contentType);
        Assert.Equal(InputField.CharacterValidation.Integer, field.characterValidation);
    }

    [Fact]
    public void SelectFocusesTheFieldWithoutAClick()
    {
        InputField field = MakeField();
        // Select only makes the field the selection; the focus is checked after the following
        // Step.
        field.Select();
        Step();
        Assert.True(field.isFocused);
        Type("hi");
        Assert.Equal("hi", field.text);
    }

    [Fact]
    public void TheCaretShowsWhereTypingGoesBlinksAndTheSelectionIsHighlighted()
    {
        InputField field = MakeField("abc");
        Focus(field);
        Keys("End");
        Canvas.ForceUpdateCanvases();
        // The field creates the caret as a child of its own, named after its object.
        Transform caretObj = field.transform.Find("field Input Caret")!;
        Assert.NotNull(caretObj);
        var caret = caretObj.GetComponent<Graphic>()!;
        Assert.False(caret.raycastTarget);
        Text label = field.textComponent!;
        // In "abc" the last character has index 2, and the caret after it belongs at that
        // character's right edge, its position plus its width.
        UICharInfo lastChar = label.cachedTextGenerator.characters[2];
        float endX = (lastChar.cursorPos.x + lastChar.charWidth) / label.pixelsPerUnit;
        Assert.Equal(4, caret.meshVertices.Count);
        Assert.Equal(endX, caret.meshVertices.Min(v => v.position.x), 2);

        // Hidden for the second half of each blink (0.85 blinks a second), shown again by the next key.
        Step(0.7);
        Canvas.ForceUpdateCanvases();
        Assert.Empty(caret.meshVertices);
        Type("d");
        Canvas.ForceUpdateCanvases();
        Assert.Equal(4, caret.meshVertices.Count);

        Keys("LeftControl+A");
        Canvas.ForceUpdateCanvases();
        // Again a single quad, but now it is the highlight: it starts at the first character and
        // has the selection colour.
        Assert.Equal(4, caret.meshVertices.Count);
        Assert.Equal(0f, caret.meshVertices.Min(v => v.position.x) - label.cachedTextGenerator.characters[0].cursorPos.x / label.pixelsPerUnit, 2);
        Assert.Equal(field.selectionColor, (Color)caret.meshVertices[0].color, new ColorTolerance());

        Click(700, 500);
        Canvas.ForceUpdateCanvases();
        Assert.Empty(caret.meshVertices);
    }

    /// <summary>
    /// Compares colours channel by channel with a margin of 0.01, since the vertex colour is
    /// converted to Color before the comparison and may be rounded.
    /// </summary>
    sealed class ColorTolerance : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.r - b.r) < 0.01f && MathF.Abs(a.g - b.g) < 0.01f && MathF.Abs(a.b - b.b) < 0.01f && MathF.Abs(a.a - b.a) < 0.01f;

        /// <summary>
        /// Colours within the margin count as equal and must share a hash code, which a hash of
        /// their values could not promise. A constant does.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
