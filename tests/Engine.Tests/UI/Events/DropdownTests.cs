/*
 * Tests a dropdown from its options and caption through to opening the list, choosing a row and
 * closing it again. MakeDropdown builds the box, caption and row template by hand, and clicks at
 * fixed screen positions then open the list and pick from it. Changes reported by the dropdown
 * collect in _values, which shows both that a choice notifies and that clearing, repeating or
 * cancelling does not. Other tests cover very long option texts and a template that lacks a row.
 */
using Engine.UI;

namespace Engine.Tests.UI.Events;

[Collection("Engine")]
public sealed class DropdownTests : PointerFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this starts empty every time.
    /// </summary>
    readonly List<int> _values = [];

    // The dropdown: 200x30 at (100, 300). Its template hangs below it (100..300 x 210..300 on screen) with one
    // 30-high row at its top; the open list stacks the rows downwards.
    Dropdown MakeDropdown()
    {
        Image box = Box(Root.transform, "dropdown", 100, 300, 200, 30);
        var captionObj = new SceneObject("caption", box.transform);
        captionObj.AddComponent<RectTransform>();
        var captionText = captionObj.AddComponent<Text>();
        // The caption lies over the box, so it is taken out of hit testing and a click there lands
        // on the dropdown itself.
        captionText.raycastTarget = false;

        Image template = Box(box.transform, "template", 0, -90, 200, 90);
        Image row = Box(template.transform, "item", 0, 60, 200, 30);
        var toggle = row.sceneObject.AddComponent<Toggle>();
        var item = row.sceneObject.AddComponent<DropdownItem>();
        var labelObj = new SceneObject("item-label", row.transform);
        labelObj.AddComponent<RectTransform>();
        var label = labelObj.AddComponent<Text>();
        label.raycastTarget = false;
        item.text = label;
        item.toggle = toggle;

        var dropdown = box.sceneObject.AddComponent<Dropdown>();
        dropdown.template = template.rectTransform;
        dropdown.captionText = captionText;
        // The template is hidden only after it is wired up, so it neither shows nor catches clicks
        // while the list is closed.
        template.sceneObject.SetActive(false);
        dropdown.onValueChanged.AddListener(_values.Add);
        Canvas.ForceUpdateCanvases();
        // Parks the pointer away from the dropdown, so a test starts with nothing hovered.
        MoveTo(700, 500);
        return dropdown;
    }

    [Fact]
    public void OptionsShowTheChosenOneInTheCaption()
    {
        Dropdown d = MakeDropdown();
        d.AddOptions(["red", "green", "blue"]);
        Assert.Equal("red", d.captionText!.text);
        d.value = 2;
        Assert.Equal("blue", d.captionText.text);
        d.value = 2;
        // Past the last index, so it is held at 2. Like the repeated 2 before it, it changes
        // nothing and is not reported.
        d.value = 9;
        Assert.Equal(2, d.value);
        Assert.Equal([2], _values);

        // Clearing moves the value from 2 back to 0 without a notification, and with no options
        // left a later 1 is held at 0 as well.
        d.ClearOptions();
        Assert.Equal(0, d.value);
        Assert.Equal("", d.captionText.text);
        d.value = 1;
        Assert.Equal(0, d.value);
        Assert.Equal([2], _values);
    }

    [Fact]
    public void OptionsOfAMegabyteOpenWithEachRowLaidOutUpToTheTextCap()
    {
        Dropdown d = MakeDropdown();
        string huge = new string('W', 1 << 20);
        // Repeat hands out the same string a hundred times, so the options share one text of
        // 1,048,576 characters.
        d.AddOptions(Enumerable.Repeat(huge, 100).ToList());
        Click(200, 315);
        Canvas.ForceUpdateCanvases();
        Assert.True(d.IsExpanded);
        var rows = SceneObject.Find("Dropdown List")!.GetComponentsInChildren<DropdownItem>();
        Assert.Equal(100, rows.Count(r => r.sceneObject.activeSelf));
        Assert.All(rows, r => Assert.InRange(r.text!.cachedTextGenerator.characters.Count, 0, TextGenerator.MaxTextLength));
        // The cap applies to the characters laid out for drawing; the option keeps its full text.
        Assert.Equal(huge, d.options[99].text);
        Assert.Equal(TextGenerator.MaxTextLength, d.captionText!.cachedTextGenerator.characters.Count);

        // A cut never splits a character drawn from two units.
        var settings = d.captionText.GetGenerationSettings(new Vector2(200, 30));
        var generator = new TextGenerator();
        // The emoji takes two UTF-16 units, and here the first would be the last one under the
        // cap. The cut must fall before it, which leaves one character fewer than the maximum.
        generator.Populate(new string('W', TextGenerator.MaxTextLength - 1) + "\U0001F600 tail", settings);
        Assert.Equal(TextGenerator.MaxTextLength - 1, generator.characters.Count);
    }

    [Fact]
    public void AClickOpensTheListAndChoosingARowSetsTheValue()
    {
        Dropdown d = MakeDropdown();
        d.AddOptions(["red", "green", "blue"]);
        Click(200, 315);
        Assert.True(d.IsExpanded);
        SceneObject list = SceneObject.Find("Dropdown List")!;
        // Only active children are compared, in hierarchy order, so an inactive child of the list
        // would not upset the names.
        string[] rows = list.transform.Cast<Transform>().Where(t => t.sceneObject.activeSelf).Select(t => t.name).ToArray();
        Assert.Equal(["Item 0: red", "Item 1: green", "Item 2: blue"], rows);
        Assert.True(list.transform.Find("Item 0: red")!.GetComponent<Toggle>()!.isOn);
        Assert.Equal("green", list.transform.Find("Item 1: green")!.GetComponent<DropdownItem>()!.text!.text);

        // Row 1 lies 30 below row 0, at 240..270 on screen.
        Click(200, 255);
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.value);
        Assert.Equal("green", d.captionText!.text);
        Assert.Equal([1], _values);
        // The dropdown counts as closed immediately, but the list object is only required to be
        // gone after a further step.
        Step();
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void AClickOutsideTheOpenListClosesItWithoutAChange()
    {
        Dropdown d = MakeDropdown();
        d.AddOptions(["red", "green"]);
        Click(200, 315);
        Assert.True(d.IsExpanded);
        // This point is clear of both the box and the list, which lie between x = 100 and 300.
        Click(700, 50);
        Assert.False(d.IsExpanded);
        Assert.Equal(0, d.value);
        Assert.Empty(_values);
    }

    [Fact]
    public void ATemplateWithoutARowIsRefusedWithAnError()
    {
        Image box = Box(Root.transform, "dropdown", 100, 300, 200, 30);
        var d = box.sceneObject.AddComponent<Dropdown>();
        // The template is a bare box with no DropdownItem below it, so Show has nothing to copy
        // for the options. It must log an error and stay closed rather than throw.
        d.template = Box(box.transform, "template", 0, -90, 200, 90).rectTransform;
        d.AddOptions(["a"]);
        d.Show();
        Assert.False(d.IsExpanded);
        Assert.Contains(Errors, e => e.Contains("DropdownItem"));
    }
}
