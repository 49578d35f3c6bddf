/*
 * Checks the text widgets: script shaping in OrvText and OrvHindiGlyph, key-based refresh in
 * OrvLocalize, and the mesh shift in TextSpacing. The constructor starts the event trigger and
 * hands UISupport a recording localizer, so a label's refresh shows up as a "name:key" line.
 * Shaping tests compare code points written in hex, localization tests step frames or dispatch the
 * language event, and the spacing test calls ModifyMesh on quads it builds itself.
 */
using Client.App;
using Engine;
using Engine.UI;
using OrvEvent;
using OrvUI;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class TextWidgetTests : IDisposable
{
    private readonly UiScope _scope = new();
    private readonly RecordingLocalizer _localizer = new();

    public TextWidgetTests()
    {
        OrvEventTrigger.Initilize();
        UISupport.initilize(_localizer, null, null, _scope.Loader);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Stands in for the host's localizer. TextLocalize only records the call and leaves the
    /// label's text alone, so a test can change that text without a refresh overwriting it.
    /// </summary>
    private sealed class RecordingLocalizer : IUILocalizer
    {
        public List<string> Calls { get; } = [];

        public string Get(string key) => "[" + key + "]";

        public void TextLocalize(string key, Transform target) => Calls.Add(target.sceneObject.name + ":" + key);
    }

    /// <summary>
    /// Builds a label on its own object. The text matters beyond display: OrvLocalize takes it as
    /// the key when the label has one, as "key_a" does below.
    /// </summary>
    private static Text Label(string name, string text, Transform? parent = null)
    {
        var go = new SceneObject(name, parent);
        go.AddComponent<RectTransform>();
        var label = go.AddComponent<Text>();
        label.text = text;
        return label;
    }

    /// <summary>
    /// A null in the second column means the text must come through unchanged. Codes are matched by
    /// exact case, so "BN" shapes nothing, while "bn" turns 0995 09BF into 09BF 0995, with the
    /// vowel sign ahead of its consonant.
    /// </summary>
    [Theory]
    [InlineData("bn", "09BF 0995")]
    [InlineData("in", "093F 0995")]
    [InlineData("urdu", "FEFB")]
    [InlineData("BN", null)]
    [InlineData("IN", null)]
    [InlineData("URDU", null)]
    [InlineData("en", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void SetTextShapesForExactlyThreeLanguageCodes(string? lang, string? shaped)
    {
        // Each input is one that its language would visibly change. Codes without shaping, null
        // and empty included, get the Bengali pair, so shaping by mistake would show.
        string input = lang is "urdu" or "URDU" ? ShaperTests.U("0644 0627") : lang is "in" or "IN"
            ? ShaperTests.U("0995 093F") : ShaperTests.U("0995 09BF");
        var widget = OrvText.Create(Label("l", "").sceneObject);
        widget.SetText(input, lang);
        Assert.Equal(shaped == null ? input : ShaperTests.U(shaped), widget.text);
        // The text setter takes no language and writes straight to the component, so the same
        // input stays unshaped here.
        widget.text = input;
        Assert.Equal(input, widget.getTextComponent()!.text);
    }

    /// <summary>
    /// The cases cover both kinds of break: a high half with no low half after it (D800), at the
    /// end and at the start, and a low half with no high half before it (DC00).
    /// </summary>
    [Theory]
    [InlineData("0644 0627 D800", "urdu")]
    [InlineData("DC00 0995 09BF", "bn")]
    [InlineData("D800 0915 094D 0937", "in")]
    public void ATextWithABrokenSurrogatePairIsShownRawWithALogLine(string input, string lang)
    {
        var widget = OrvText.Create(Label("l", "").sceneObject);
        widget.SetText(ShaperTests.U(input), lang);
        Assert.Equal(ShaperTests.U(input), widget.text);
        Assert.Contains(_scope.Logs, l => l.Contains("unpaired surrogate", StringComparison.Ordinal));
        if (lang == "in")
        {
            // The Hindi glyph component shapes the same way as a label set for "in".
            _scope.Logs.Clear();
            Text glyphLabel = Label("g", "");
            new SceneObject("glyph").AddComponent<OrvHindiGlyph>().change(glyphLabel.sceneObject, ShaperTests.U(input));
            Assert.Equal(ShaperTests.U(input), glyphLabel.text);
            Assert.Contains(_scope.Logs, l => l.Contains("unpaired surrogate", StringComparison.Ordinal));
        }
        // The same widget still shapes after a failure. An intact pair is accepted: the text comes
        // out in visual order, with 0644 0627 joined to FEFB in front and the emoji's two halves
        // kept in order.
        widget.SetText("\U0001F600 " + ShaperTests.U("0644 0627"), "urdu");
        Assert.Equal(ShaperTests.U("FEFB") + " \U0001F600", widget.text);
    }

    [Fact]
    public void WithoutATextComponentTheWidgetGivesItsDefaults()
    {
        var widget = OrvText.Create(new SceneObject("bare"));
        // Without a component the setters are ignored, so the getters below answer fixed defaults:
        // font size 0 and not 30, alignment 4 and not 0.
        widget.text = "x";
        widget.fontSize = 30;
        widget.alignment = 0;
        Assert.Equal(("", 0, 0, false, 4, 0f, 0, 0), (widget.text, widget.fontSize, widget.fontStyle,
            widget.supportRichText, widget.alignment, widget.preferredWidth, widget.horizontalOverflow, widget.verticalOverflow));
        Assert.Equal(new Color(1, 1, 1, 1), widget.color);
        Assert.Null(widget.font);
        // Shaping calls are stricter than the properties: with no text component to write to, they
        // throw.
        Assert.Throws<InvalidOperationException>(() => widget.SetText("x", "bn"));
        Assert.Throws<InvalidOperationException>(() => new SceneObject("g").AddComponent<OrvHindiGlyph>().change(new SceneObject("no"), "x"));

        var label = Label("l", "");
        var glyph = new SceneObject("g2").AddComponent<OrvHindiGlyph>();
        // The vowel sign 093F moves ahead of its consonant and comes out as F30C, a code from the
        // private use area.
        glyph.change(label.sceneObject, ShaperTests.U("0917 093F"));
        Assert.Same(label, glyph.hindiText);
        Assert.Equal(ShaperTests.U("F30C 0917"), label.text);
    }

    [Fact]
    public void ALabelRefreshesOnItsFirstFrameOnReEnableAndOnEveryLanguageChangeWithItsFirstText()
    {
        // Three ways to a key: "a" takes it from its text, "b" has an empty text and is given one,
        // and "bare" has neither text nor key.
        var a = OrvLocalize.Get(Label("a", "key_a").sceneObject);
        var b = OrvLocalize.Get(Label("b", "").sceneObject);
        b.SetKey("key_b");
        var bare = OrvLocalize.Get(new SceneObject("bare"));
        // Switching off and on before the first frame must not refresh early or add a second
        // refresh to the one on that frame.
        a.enabled = false;
        a.enabled = true;
        Assert.Empty(_localizer.Calls);
        _scope.Frames(1);
        Assert.Equal(["a:key_a", "b:key_b"], _localizer.Calls);

        // The key is fixed by the first text, so "Hello" does not become a key. After the first
        // frame, re-enabling refreshes at once, with no frame in between.
        a.GetComponent<Text>()!.text = "Hello";
        a.enabled = false;
        a.enabled = true;
        Assert.Equal("a:key_a", _localizer.Calls[^1]);

        // Destroyed before the event, so the language change must reach only "a"; "bare" has no
        // key and stays out as well.
        EngineObject.DestroyImmediate(b.gameObject);
        _localizer.Calls.Clear();
        GlobalEventDispatcher.Instance.Dispatch(AppEventNames.LanguageChange);
        _scope.Frames(1);
        Assert.Equal(["a:key_a"], _localizer.Calls);
        Assert.Equal("", bare.key);
    }

    [Fact]
    public void AValueGoesIntoTheLabelOrTheInputFieldWhoseTextItIs()
    {
        var label = Label("l", "old");
        var localize = OrvLocalize.Get(label.sceneObject);
        // An empty value is ignored and does not clear the label.
        localize.value = "";
        Assert.Equal("old", label.text);
        localize.value = "new";
        Assert.Equal("new", label.text);

        // An object with an image but no text: the assignment has no effect to check, it only must
        // not throw.
        var imageObject = new SceneObject("i");
        imageObject.AddComponent<RectTransform>();
        imageObject.AddComponent<Image>();
        OrvLocalize.Get(imageObject).value = "ignored";

        var fieldObject = new SceneObject("field");
        fieldObject.AddComponent<RectTransform>();
        var field = fieldObject.AddComponent<InputField>();
        var shown = Label("shown", "", fieldObject.transform);
        // This link makes the label part of the field. The value must then go to the field's own
        // text and not only to the label that displays it.
        field.textComponent = shown;
        OrvLocalize.Get(shown.sceneObject).value = "typed";
        Assert.Equal("typed", field.text);
    }

    /// <summary>
    /// With a spacing of 2, quad number q moves by 2q: 0, 2 and 4 for three quads. The first quad
    /// never moves, so a single one stays put.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0f, 2f, 4f })]
    [InlineData(1, new[] { 0f })]
    public void SpacingMovesEachQuadRightByItsNumberTimesTheSpacing(int quads, float[] offsets)
    {
        var label = Label("l", "");
        var spacing = label.sceneObject.AddComponent<TextSpacing>();
        spacing._textSpacing = 2f;
        var vh = new VertexHelper();
        for (int q = 0; q < quads; q++)
        {
            var quad = new UIVertex[4];
            // Every vertex gets its own x, 10q + k, so a shift applied to the wrong vertex shows.
            // The last vertex of quad 2 starts at 23 and must end at 27.
            for (int k = 0; k < 4; k++)
                quad[k] = new UIVertex(new Vector3(10 * q + k, k, 0), new Color32(255, 255, 255, 255), default);
            vh.AddUIVertexQuad(quad);
        }

        spacing.ModifyMesh(vh);
        for (int q = 0; q < quads; q++)
        {
            for (int k = 0; k < 4; k++)
            {
                var v = new UIVertex();
                vh.PopulateUIVertex(ref v, 4 * q + k);
                Assert.Equal(10 * q + k + offsets[q], v.position.x);
                Assert.Equal(k, v.position.y);
            }
        }
    }
}
