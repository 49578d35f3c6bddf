/*
 * Checks the rich text widget and the update progress panel inside a UiScope, which supplies the
 * captured logs and the content folder. The widget tests set values through OrvRichTextTool and
 * read them back from it or from the Text on the same object. The panel is loaded from a prefab in
 * the content folder, so its tests write that file before asking for the instance, then find its
 * texts and fill image by path. The plugin factory and the panel instance are static, which is why
 * the constructor installs the creator before each test.
 */
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class RichTextAndPanelTests : IDisposable
{
    private readonly UiScope _scope = new();

    /// <summary>
    /// Runs before each test, so the test that clears the factory does not leave the next one
    /// without a creator.
    /// </summary>
    public RichTextAndPanelTests() => UIPluginFactory.SetCreator(UIPluginCreator.Instance);

    public void Dispose() => _scope.Dispose();

    private static SceneObject TextObject(string name, Transform? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>();
        return go;
    }

    [Fact]
    public void TheRichTextWidgetDrivesTheTextThroughTheAdapterUntilReleased()
    {
        var widget = OrvRichTextTool.create(TextObject("chat"));
        widget.text = "<b>hi</b> <unknown>there";
        // An unknown tag is kept as written and not stripped.
        Assert.Equal("<b>hi</b> <unknown>there", widget.gameObject.GetComponent<Text>()!.text);
        widget.setSize(300, 40);
        Assert.Equal((300f, 40f), (widget.getWidth(), widget.getHeight()));
        // The widget takes plain numbers: alignment 2 must arrive as UpperRight, and wrap mode 1
        // as Overflow in both directions.
        widget.setAlignment(2);
        widget.SetHorizontalWrapMode(1);
        widget.SetVerticalWrapMode(1);
        var label = widget.gameObject.GetComponent<Text>()!;
        Assert.Equal((TextAnchor.UpperRight, HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow),
            (label.alignment, label.horizontalOverflow, label.verticalOverflow));
        widget.setIsFaceMat(true);
        widget.setIsStaticeMat(true);

        widget.release();
        // A second release must do nothing, while reading the text after release must throw.
        widget.release();
        Assert.Throws<InvalidOperationException>(() => widget.text);
    }

    [Fact]
    public void AnObjectWithoutATextLogsOnceAndGivesEmptyAnswers()
    {
        // The object has no Text, yet create still returns a widget: it logs the object's name,
        // ignores the setter and answers with "" and zeros.
        var widget = OrvRichTextTool.create(new SceneObject("plain"));
        Assert.Single(_scope.Logs, l => l == "Error can't have HyperText obj Name=plain");
        widget.text = "x";
        Assert.Equal(("", 0f, 0f, 0f), (widget.text, widget.getWidth(), widget.getHeight(), widget.getPreferredWidth()));
    }

    [Fact]
    public void TheLinkCallbackRegisteredAtClickTimeIsCalledAndItsErrorsAreLogged()
    {
        // Added directly and not through create, the widget is not initialised yet, so setSize
        // throws. The link callback can already be registered and must survive init.
        var widget = new SceneObject("w").AddComponent<OrvRichTextTool>();
        Assert.Throws<InvalidOperationException>(() => widget.setSize(1, 1));
        var links = new List<string>();
        widget.registerLinkHandle(links.Add);
        widget.gameObject.AddComponent<RectTransform>();
        widget.gameObject.AddComponent<Text>();
        widget.init();
        widget.RaiseLink("user:7");
        // The new callback replaces the old one, so links keeps only "user:7". Its exception must
        // end in the log and not leave RaiseLink.
        widget.registerLinkHandle(_ => throw new InvalidOperationException("bad link"));
        widget.RaiseLink("user:8");
        Assert.Equal(["user:7"], links);
        Assert.Contains(_scope.Logs, l => l.Contains("bad link", StringComparison.Ordinal));

        UIPluginFactory.ResetForTests();
        Assert.Throws<InvalidOperationException>(() => widget.init());
    }

    private void WritePanelTemplate()
    {
        // Builds the object tree, saves it as the prefab the panel loads, and destroys the source
        // so that only the loaded copy exists. The object names form the paths the tests look up,
        // such as Loading/Slider/Tips.
        var root = new SceneObject("update");
        var slider = new SceneObject("Slider", new SceneObject("Loading", root.transform).transform);
        var fill = new SceneObject("Fill1", new SceneObject("Fill Area", slider.transform).transform);
        fill.AddComponent<RectTransform>();
        fill.AddComponent<Image>();
        TextObject("Tips", slider.transform).GetComponent<Text>()!.text = "Checking";
        TextObject("percentageLbl", slider.transform);
        string path = Path.Combine(_scope.App.Content, "platform/ui/update.prefab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Prefab.FromObject(root).ToJson());
        EngineObject.DestroyImmediate(root);
    }

    /// <summary>
    /// The label is cut, not rounded: 0.755 gives 75 and 0.999 gives 99. The floats 0.53f and 0.29f
    /// are stored slightly low, near 0.52999997 and 0.28999999, so cutting the exact product would
    /// give 52 and 28; the label must still read 53 and 29.
    /// </summary>
    [Theory]
    [InlineData(0.755f, "75%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0.53f, "53%")]
    [InlineData(0.29f, "29%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(float.NaN, "0%")]
    public void TheProgressShowsItsTruncatedWholePercentage(float progress, string label)
    {
        WritePanelTemplate();
        var panel = UpdateProgressPanel.Instance;
        var percentage = panel.Panel!.transform.Find("Loading/Slider/percentageLbl")!.sceneObject.GetComponent<Text>()!;
        Assert.Equal("0%", percentage.text);
        panel.SetProgress("Downloading", 3, progress);
        Assert.Equal(label, percentage.text);
        // A progress of no number (0 of 0 bytes) shows as none at all.
        Assert.Equal(float.IsNaN(progress) ? 0f : progress,
            panel.Panel.transform.Find("Loading/Slider/Fill Area/Fill1")!.sceneObject.GetComponent<Image>()!.fillAmount);
        Assert.Equal("Downloading", panel.Panel.transform.Find("Loading/Slider/Tips")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void OneInstanceOnePanelAndNothingAfterCloseOrWithoutTheTemplate()
    {
        // No template has been written yet, so the instance has no panel; its calls must do
        // nothing and the missing file must be logged.
        var missing = UpdateProgressPanel.Instance;
        missing.SetProgress("x", 0.5f);
        missing.SetVisible(false);
        Assert.Null(missing.Panel);
        Assert.Contains(_scope.Logs, l => l.Contains("platform/ui/update is missing", StringComparison.Ordinal));

        // The instance is cached, so it has to be dropped before the newly written template can be
        // loaded.
        UpdateProgressPanel.ResetForTests();
        WritePanelTemplate();
        var panel = UpdateProgressPanel.Instance;
        Assert.Same(panel, UpdateProgressPanel.Instance);
        var shown = panel.Panel!;
        panel.SetVisible(false);
        Assert.False(shown.activeSelf);
        panel.SetVisible(true);
        panel.Close();
        // Calls after Close must be ignored. The frame that follows lets the destruction finish,
        // and asking for the instance again must not rebuild the panel.
        panel.SetTips("after");
        panel.SetProgress("after", 0.5f);
        _scope.Frames(1);
        Assert.True(shown.IsDestroyed);
        Assert.Same(panel, UpdateProgressPanel.Instance);
        Assert.Null(panel.Panel);
    }
}
