/*
 * Drives the image and text widgets from Lua and checks the outcome both in what a chunk returns
 * and on the scene's components. The constructor starts the scope, registers the bindings and
 * defines two Lua helpers. Run hands back a chunk's return values in the order of its return
 * statement, which the indexes in the asserts follow. Globals set in one Run last to the next
 * within a test.
 */
using Bindings;
using Client.Tests.UI;
using Engine;
using Engine.UI;
using LuaBinding;
using OrvUI;

namespace Client.Tests.Bindings;

/// <summary>The image and text widget bindings driven from Lua chunks.</summary>
[Collection("Engine")]
public sealed class LuaUIWidgetBindingsTests : IDisposable
{
    private readonly UiScope _scope = new("[]");
    private readonly LuaState _lua = new();

    public LuaUIWidgetBindingsTests()
    {
        _scope.Start();
        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        LuaBindLists.Start(_lua, null);
        // ui without a kind gives an object with only a RectTransform, for widgets that have no
        // Image or Text to work on. try hands back pcall's flag first, then the error.
        _lua.DoString("""
            function ui(name, kind)
              local go = Engine.SceneObject(name)
              go:AddComponent(Engine.RectTransform)
              if kind then go:AddComponent(kind) end
              return go
            end
            function try(f) local ok, e = pcall(f) return ok, e end
            """);
    }

    public void Dispose()
    {
        _lua.Dispose();
        _scope.Dispose();
    }

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    /// <summary>
    /// The name is pasted in as a constructor call. EndsWith is used because try leaves in place
    /// whatever precedes the message.
    /// </summary>
    [Theory]
    [InlineData("OrvUI.OrvImage")]
    [InlineData("OrvUI.OrvText")]
    [InlineData("OrvUI.OrvLocalize")]
    [InlineData("OrvUI.OrvHindiGlyph")]
    [InlineData("OrvUI.OrvRichTextTool")]
    [InlineData("OrvUI.OrvFrame")]
    [InlineData("OrvUI.OrvSpriteAmination")]
    [InlineData("OrvUI.OrvAnimationSpine")]
    public void NoWidgetTypeCanBeMadeFromAScript(string type)
    {
        var r = Run("return try(function() return " + type + "() end)");
        Assert.Equal(false, r[0]);
        Assert.EndsWith("Can't new this object", (string)r[1]!);
    }

    [Fact]
    public void TheImageWidgetKeepsItsIdentityReportsItsFailuresAndWrapsTheImagesEnabledFlag()
    {
        // '255,0,0' has three parts where setColor wants four, so that call has to fail.
        var r = Run("""
            local go = ui('icon', Engine.UI.Image)
            local a = OrvUI.OrvImage.Create(go)
            local b = OrvUI.OrvImage.Create(go)
            local okNil = try(function() OrvUI.OrvImage.Create(nil) end)
            local okColor, colorError = try(function() a:setColor('255,0,0', true) end)
            a.enabled = false
            local image = go:GetComponent(Engine.UI.Image)
            return rawequal(a, b), okNil, okColor, colorError, a.enabled, image.enabled, a:getSumsehi(), a.rectTransform ~= nil
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Equal(false, r[2]);
        Assert.Contains("four comma-separated bytes", (string)r[3]!);
        // A float from Lua's side is not exactly 0.1: 0.1f is about 0.1000000015 as a double, and
        // rounding to five places makes the two equal.
        Assert.Equal(new object?[] { false, false, 0.1, true }, r[4..].Select(v => v is float f ? Math.Round(f, 5) : v is double d ? Math.Round(d, 5) : v).ToArray());
        // The enabled flag went to the Image, so the widget component itself stays enabled.
        var widget = SceneObject.Find("icon")!.GetComponent<OrvImage>()!;
        Assert.True(widget.isActiveAndEnabled);
    }

    [Fact]
    public void TheTextWidgetShapesAndGivesItsDefaultsWithoutAText()
    {
        // The escapes are Lua's, since a C# raw string leaves them alone. The two code points 09A4
        // and 09CD come back as the one character E26F.
        var r = Run("""
            local t = OrvUI.OrvText.Create(ui('label', Engine.UI.Text))
            t:SetText('\u{09A4}\u{09CD}', 'bn')
            local bare = OrvUI.OrvText.Create(ui('bare'))
            local c = bare.color
            local ok = try(function() bare:SetText('x', 'en') end)
            return t.text, bare.alignment, c.r, c.g, c.b, c.a, ok, bare:getTextComponent()
            """);
        Assert.Equal("\uE26F", r[0]);
        Assert.Equal(4L, Convert.ToInt64(r[1]));
        Assert.All(r[2..6], v => Assert.Equal(1.0, Convert.ToDouble(v)));
        Assert.Equal(false, r[6]);
        Assert.Null(r[7]);
    }

    [Fact]
    public void AKeySetByAScriptShowsOnlyAtTheNextApply()
    {
        Run("""
            label = ui('title', Engine.UI.Text)
            label:GetComponent(Engine.UI.Text).text = 'first'
            loc = OrvUI.OrvLocalize.Get(label)
            """);
        // This frame passes before the recording localizer is installed, so what loc does on
        // starting leaves no entry in calls.
        _scope.Frames(1);
        var calls = new List<string>();
        UISupport.initilize(new Localizer(calls), null, null, _scope.Loader);
        var r = Run("loc:SetKey('k1') loc.key = 'k2' return loc.key");
        Assert.Equal("k2", r[0]);
        Assert.Empty(calls);
        // Turning loc off and on applies the key once: k2, the last one set, and nothing for k1.
        Run("loc.enabled = false loc.enabled = true loc.value = 'Shown'");
        Assert.Equal(["title:k2"], calls);
        Assert.Equal("Shown", SceneObject.Find("title")!.GetComponent<Text>()!.text);
    }

    /// <summary>
    /// Records the call without writing to the target, so 'Shown' in the Text comes from loc.value.
    /// </summary>
    private sealed class Localizer(List<string> calls) : IUILocalizer
    {
        public string Get(string key) => key;

        public void TextLocalize(string key, Transform target) => calls.Add(target.sceneObject.name + ":" + key);
    }

    [Fact]
    public void TheRichTextLinkCallbackIsReplacedClearedAndTextFailsAfterRelease()
    {
        // The second release stands outside try, so it must pass without an error; only the later
        // read of text may fail. The glyph widget turns 0917 followed by 093F into F30C followed
        // by 0917, so the sign ends up ahead of its letter.
        var r = Run("""
            local w = OrvUI.OrvRichTextTool.create(ui('chat', Engine.UI.Text))
            w.text = 'hello'
            w:setSize(300, 40)
            local width, height = w:getWidth(), w:getHeight()
            w:registerLinkHandle(function(l) error('first ' .. l) end)
            w:registerLinkHandle(nil)
            w:release()
            w:release()
            local ok = try(function() return w.text end)
            local glyph = ui('hindi', Engine.UI.Text):AddComponent(OrvUI.OrvHindiGlyph)
            glyph:change(Engine.SceneObject.Find('hindi'), '\u{0917}\u{093F}')
            return width, height, ok, glyph.hindiText.text
            """);
        Assert.Equal(300.0, Convert.ToDouble(r[0]));
        Assert.Equal(40.0, Convert.ToDouble(r[1]));
        Assert.Equal(false, r[2]);
        Assert.Equal("\uF30C\u0917", r[3]);
    }
}
