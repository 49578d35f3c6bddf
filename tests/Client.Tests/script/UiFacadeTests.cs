/*
 * Exercises OrvUICSToLua and OrvAppUICSToLua from Lua: sprite loading with use counts, layout,
 * text, component lookup, cameras and raycast holders. The constructor installs fake bundle
 * functions before initialising the facade, then binds the facade to the Lua global UI. Atlas
 * requests land in _loads and stay open until a test invokes the stored Loaded or Failed callback,
 * while atlases put into _loaded are found at once. Other objects go in through Bind as A, B and
 * C, and results come back through Eval or got. Dispose closes the script scope and resets the
 * static UISupport.
 */
using Client.App;
using Client.Resources;
using Client.Script;
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Client.Tests.Script;

/// <summary>The UI facade and the app UI facade called from Lua, with the facade as the UI framework's loader.</summary>
[Collection("Engine")]
public sealed class UiFacadeTests : IDisposable
{
    private readonly ScriptScope _s = new();
    /// <summary>
    /// Requests in the order they reached the loader. A test answers one by invoking its stored
    /// callback, which makes the moment of success or failure explicit.
    /// </summary>
    private readonly List<(string Name, BundleRequestLoaded Loaded, BundleRequestFailed Failed)> _loads = [];
    /// <summary>
    /// Atlases the facade finds without loading. A name missing here yields null, and the request
    /// then goes to _loads.
    /// </summary>
    private readonly Dictionary<string, BundleRecord> _loaded = [];

    public UiFacadeTests()
    {
        new FakeFacadeBundles
        {
            FindAtlas = name => _loaded.GetValueOrDefault(name),
            LoadAtlas = (name, loaded, failed) => _loads.Add((name, loaded, failed)),
        }.Install();
        OrvUICSToLua.initilize();
        _s.Run("got = {} function onSprite(name, sp) got[#got + 1] = name .. '=' .. (sp and sp.name or 'nil') end "
            + "function releasing(name, sp) UI:ReleaseSprite(name) got[#got + 1] = name end "
            + "function bind(a, b, c) A, B, C = a, b, c end");
        _s.Lua.GetFunction("bind")!.Call(UI);
        // Later Bind calls overwrite A, so the facade is copied to a global of its own that lasts
        // for the whole test.
        _s.Run("UI = A");
    }

    public void Dispose()
    {
        _s.Dispose();
        UISupport.ResetForTests();
    }

    private static OrvUICSToLua UI => OrvUICSToLua.Instance!;

    private void Bind(object? a, object? b = null, object? c = null) => _s.Lua.GetFunction("bind")!.Call(a, b, c);

    private string Got() => (string)_s.Eval("table.concat(got, ',')")!;

    /// <summary>
    /// Takes the first graphic in the subtree, inactive objects included; with none there the index
    /// throws.
    /// </summary>
    internal static float Alpha(Transform t) => t.GetComponentsInChildren<Graphic>(true)[0].color.a;

    /// <summary>A bundle record whose sprites are made on request, named as asked.</summary>
    private sealed class AtlasRecord(string name) : BundleRecord(name)
    {
        /// <summary>
        /// Each call makes a new sprite and names it as asked, so the Lua callback can show which
        /// request it answers.
        /// </summary>
        public override Sprite? GetSprite(string spriteName)
        {
            Sprite? sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.zero);
            sprite!.name = spriteName;
            return sprite;
        }
    }

    [Fact]
    public void TheFacadeIsTheFrameworksLoaderAndLoadFileFollowsTheFileSystem()
    {
        Assert.Same(UI, UISupport.Loader);
        Assert.Same(UI, UISupport.Localizer);
        Directory.CreateDirectory(AppPath.ScriptPath);
        File.WriteAllText(Path.Combine(AppPath.ScriptPath, "lobby.lua"), "return 1");
        Assert.Equal("return 1", _s.Eval("UI:LoadFile('lobby.lua')"));
        // A missing file and a path that climbs out of the script folder both give an empty string
        // rather than a script error.
        Assert.Equal("", _s.Eval("UI:LoadFile('missing.lua')"));
        Assert.Equal("", _s.Eval("UI:LoadFile('../escape.lua')"));
        Assert.Equal("", UISupport.LoadFile("missing.lua"));
        // With no text stored for it, a key comes back as itself.
        Assert.Equal("key_1", _s.Eval("UI:Get('key_1')"));
        Assert.Contains("Can't new this object", _s.Fails("OrvUICSToLua()"));
        Assert.NotNull(_s.Eval("OrvAppUICSToLua()"));
    }

    [Fact]
    public void AtlasRequestsMergeIntoOneLoadAndAnswerInCallOrderCountingEachUse()
    {
        // The two spellings differ only in case and share one load under the lower-case name.
        // Three requests thus leave one entry in _loads, and no callback runs until it is
        // answered.
        _s.Run("UI:LoadSprite('coin', 'Altas/Lobby', onSprite) UI:LoadSprite('gem', 'altas/lobby', onSprite) "
            + "UI:LoadSprite('coin', 'altas/lobby', onSprite)");
        Assert.Equal("altas/lobby", Assert.Single(_loads).Name);
        Assert.Equal("", Got());
        var record = new AtlasRecord("altas/lobby");
        _loads[0].Loaded("altas/lobby", record);
        Assert.Equal("coin=coin,gem=gem,coin=coin", Got());
        // Uses count per answered request, not per distinct sprite: coin was asked for twice, gem
        // once.
        Assert.Equal(2, UI.AtlasUses("coin"));
        Assert.Equal(1, UI.AtlasUses("gem"));
        // a further requester of an answer counts one use by name; a name never handed out counts none
        UISupport.AddSpriteUse("gem");
        UISupport.AddSpriteUse("never");
        Assert.Equal((2, 0), (UI.AtlasUses("gem"), UI.AtlasUses("never")));
        // Takes gem from 2 back to 1, the starting point for the immediate answer below.
        _s.Run("UI:ReleaseSprite('gem')");

        // A loaded atlas answers before the call returns, the use already counted, so releasing at once balances.
        _loaded["altas/lobby"] = record;
        _s.Run("got = {} UI:LoadSprite('gem', 'altas/lobby', releasing) got[#got + 1] = 'returned'");
        Assert.Equal("gem,returned", Got());
        // Gem went from 1 to 2 before the callback ran, and the release inside the callback
        // brought it back to 1.
        Assert.Equal(1, UI.AtlasUses("gem"));

        _s.Run("UI:ReleaseSprite('coin')");
        Assert.Equal(1, UI.AtlasUses("coin"));
        // Nil is accepted and changes nothing, whereas a missing argument, a number or a surplus
        // argument matches no overload and raises an error.
        _s.Run("UI:ReleaseSprite('coin') UI:ReleaseSprite(nil)");
        Assert.Equal(0, UI.AtlasUses("coin"));
        foreach (string call in new[] { "UI:ReleaseSprite()", "UI:ReleaseSprite(5)", "UI:ReleaseSprite('a', 'b')" })
            Assert.Contains("No matched override function ReleaseSprite to call", _s.Fails(call));
    }

    /// <summary>
    /// Both waiters on the shared load are answered in call order, and since no sprite was handed
    /// out, no use is counted.
    /// </summary>
    [Fact]
    public void AFailedAtlasAnswersEveryWaiterWithNil()
    {
        _s.Run("UI:LoadSprite('coin', 'altas/gone', onSprite) UI:LoadSprite('gem', 'altas/gone', onSprite)");
        _loads[0].Failed("altas/gone");
        Assert.Equal("coin=nil,gem=nil", Got());
        Assert.Equal(0, UI.AtlasUses("coin"));
    }

    /// <summary>
    /// The height is rows × 100 plus (rows − 1) × 10 plus the extra, with rows rounded up. Seven
    /// children in 3 columns make three rows: 300 + 20 + 20 = 340. Without children there is no row
    /// and no negative gap, so just the extra 15 remains.
    /// </summary>
    [Theory]
    // 3 columns, 5 children, cell height 100, spacing 10: two whole rows.
    [InlineData(3, 5, 0, 210f)]
    [InlineData(3, 6, 0, 210f)]
    [InlineData(3, 7, 20, 340f)]
    [InlineData(4, 1, 0, 100f)]
    [InlineData(2, 0, 15, 15f)]
    public void GridHeightCountsWholeRows(int columns, int children, int extra, float height)
    {
        var grid = new SceneObject("grid", typeof(RectTransform)).AddComponent<GridLayoutGroup>();
        grid.constraintCount = columns;
        grid.cellSize = new Vector2(80, 100);
        grid.spacing = new Vector2(5, 10);
        for (int i = 0; i < children; i++)
            new SceneObject("cell" + i, typeof(RectTransform)).transform.SetParent(grid.transform, false);
        Bind(grid, extra);
        _s.Run("OrvUICSToLua.SetGridHeight(A, B)");
        Assert.Equal(height, grid.rectTransform.rect.height, 3);
        // Spoils the height first, so the second facade cannot pass on what the first one left
        // behind.
        grid.rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 1);
        _s.Run("OrvAppUICSToLua.SetGridHeight(A, B)");
        Assert.Equal(height, grid.rectTransform.rect.height, 3);
    }

    [Fact]
    public void ChildrenAlphaAndCamerasThroughBothFacades()
    {
        var parent = new SceneObject("parent") { layer = 5 };
        var template = new SceneObject("row");
        template.AddComponent<Text>();
        template.SetActive(false);
        Bind(parent, template);
        // AddChild copies the template, activates the copy though the template is inactive, and
        // gives it the parent and the parent's layer. SetChild hands back the template itself,
        // even with a nil parent.
        _s.Run("copy = OrvUICSToLua.AddChild(A, B) same = OrvAppUICSToLua.SetChild(nil, B)");
        var copy = (SceneObject)_s.Eval("copy")!;
        Assert.True(copy.activeSelf);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(5, copy.layer);
        Assert.Same(template, _s.Eval("same"));

        // The parent has no graphic, so the value is written to and read back from the copied text
        // below it. A nil transform reads as 0.
        _s.Run("OrvAppUICSToLua.setTransAlpha(A.transform, 0.25)");
        Assert.Equal(0.25, (double)_s.Eval("OrvUICSToLua.GetTransAlpha(A.transform)")!, 4);
        Assert.Equal(0.0, _s.Eval("OrvAppUICSToLua.GetTransAlpha(nil)"));

        Assert.Null(_s.Eval("OrvUICSToLua.getUICamera()"));
        // The camera is looked up by the MainUI tag, so the result is nil until an object with
        // that tag and a Camera exists.
        var ui = new SceneObject("UIRoot") { tag = "MainUI" };
        Camera camera = ui.AddComponent<Camera>();
        Assert.Same(camera, _s.Eval("OrvUICSToLua.getUICamera()"));
        Assert.Same(camera, _s.Eval("OrvUICSToLua.getUiCamera()"));

        _s.Run("OrvAppUICSToLua.CleanChildGo(A)");
        // Destruction waits for the end of the frame, so the child is switched off at once to
        // disappear immediately and is only destroyed after the next step.
        Assert.False(copy.activeSelf);
        _s.Frames(1);
        Assert.True(copy.IsDestroyed);
    }

    /// <summary>
    /// Colour to hex drops alpha, and hex 80 reads back as 128 / 255 = 0.502. PropsReplace gives
    /// values to distinct marks in order, so a repeated mark reuses its value and a mark without
    /// one stays as written. getSubstring takes a zero-based start and a length: 1 and 3 give bcd.
    /// getStrLen counts UTF-16 units, so the emoji adds 2 to ab. Nil text gives an empty string or
    /// false. Booleans pass through Lua's tostring because .NET would print True.
    /// </summary>
    [Theory]
    [InlineData("OrvAppUICSToLua.ColorToHex(Engine.Color32(255, 0, 128, 7))", "FF0080")]
    [InlineData("OrvAppUICSToLua.ColorToHex(Engine.Color32(255, 128, 0, 255))", "FF8000")]
    [InlineData("(function(c) return string.format('%.3f %.3f %.3f %.3f', c.r, c.g, c.b, c.a) end)(OrvAppUICSToLua.HexToColor('FF8000'))", "1.000 0.502 0.000 1.000")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{a} and {b}', {'x'})", "x and {b}")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{a} and {b}', {'x', 'y'})", "x and y")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{a} {a}', {'x', 'y'})", "x x")]
    [InlineData("OrvAppUICSToLua.PropsReplace('no marks', {'x'})", "no marks")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{n} pts', {12})", "12 pts")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{a}/{b}', {1.5, true})", "1.5/true")]
    [InlineData("tostring(OrvAppUICSToLua.IsFullPorps('{金币}与{钻石}', 2))", "true")]
    [InlineData("tostring(OrvAppUICSToLua.IsFullPorps('{ab}与{cd}', 2))", "false")]
    [InlineData("tostring(OrvAppUICSToLua.hasFaceCount('<quad class=\"face_1\"/><QUAD CLASS=\"FACE_2\"/>'))", "2")]
    [InlineData("tostring(OrvAppUICSToLua.IsHasUILink('go AddFriend42'))", "true")]
    [InlineData("tostring(OrvAppUICSToLua.isRedPacket('RedPacketId'))", "false")]
    [InlineData("OrvAppUICSToLua.getVoiceStr('say Voice_abc1 now')", "Voice_abc1")]
    [InlineData("tostring(OrvAppUICSToLua.IsFullFace('[a][b][c][d][e]'))", "false")]
    [InlineData("tostring(OrvAppUICSToLua.IsHasNewline(nil))", "false")]
    [InlineData("tostring(OrvAppUICSToLua.getStrLen('ab😀'))", "4")]
    [InlineData("OrvAppUICSToLua.getSubstring(nil, 5, 9)", "")]
    [InlineData("OrvAppUICSToLua.getSubstring('abcdef', 1, 3)", "bcd")]
    [InlineData("OrvAppUICSToLua.FormatText(nil, 20, 100, '')", "")]
    public void AppUiFacadeAnswers(string expression, string expected) =>
        Assert.Equal(expected, Convert.ToString(_s.Eval(expression), System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// These inputs raise a script error rather than a default: a colour with four digits, one with
    /// non-hex letters, a range past the end of the text, a nil among the values, and an unknown
    /// layer name.
    /// </summary>
    [Theory]
    [InlineData("OrvAppUICSToLua.HexToColor('FF80')")]
    [InlineData("OrvAppUICSToLua.HexToColor('GG8000')")]
    [InlineData("OrvAppUICSToLua.getSubstring('abc', 2, 5)")]
    [InlineData("OrvAppUICSToLua.PropsReplace('{a}', {nil, 'y'})")]
    [InlineData("OrvAppUICSToLua.ChangeLayer(A, 'NoSuchLayer')")]
    public void MalformedInputIsAScriptError(string call)
    {
        Bind(new SceneObject("obj"));
        Assert.NotEmpty(_s.Fails(call));
    }

    [Fact]
    public void ComponentLookupByTypeName()
    {
        var go = new SceneObject("go", typeof(RectTransform));
        go.AddComponent<Text>();
        var child = new SceneObject("child", typeof(RectTransform));
        child.transform.SetParent(go.transform, false);
        child.AddComponent<Camera>();
        child.AddComponent<Image>();
        Bind(go, child);
        // The result is not a plain component search. Slider and BoxCollider2D answer with the
        // object's own transform though neither component exists, Button gives nil, and Camera
        // gives nil even though the child has one.
        Assert.Same(go.transform, _s.Eval("OrvAppUICSToLua.GetComponent(A, 'Slider')"));
        Assert.Null(_s.Eval("OrvAppUICSToLua.GetComponent(A, 'Button')"));
        Assert.Same(go.GetComponent<Text>(), _s.Eval("OrvAppUICSToLua.GetComponent(A, 'Text')"));
        Assert.Equal("child", _s.Eval("OrvAppUICSToLua.GetComponentInChildren(A, 'Image').name"));
        Assert.Null(_s.Eval("OrvAppUICSToLua.GetComponentInChildren(A, 'Camera')"));
        Assert.Same(go.transform, _s.Eval("OrvAppUICSToLua.GetComponentInChildren(A, 'BoxCollider2D')"));
        Assert.Same(child.transform, _s.Eval("OrvAppUICSToLua.findChildsByName(A.transform, 'child')"));
        Assert.Null(_s.Eval("OrvAppUICSToLua.findChildsByName(nil, 'child')"));
        Assert.Null(_s.Eval("OrvAppUICSToLua.GetComponent(nil, 'Text')"));
    }

    /// <summary>
    /// The object starts without the widget, so the first lookup has to add it; the second must
    /// return that same instance instead of stacking another.
    /// </summary>
    [Theory]
    [InlineData("GetComponent")]
    [InlineData("GetComponentInChildren")]
    public void TheSpriteSheetNameGivesTheAnimationWidgetOnTheObject(string lookup)
    {
        var go = new SceneObject("go", typeof(RectTransform));
        Bind(go);
        var widget = _s.Eval($"OrvAppUICSToLua.{lookup}(A, 'SpriteAnimation3')");
        Assert.IsType<OrvSpriteAmination>(widget);
        Assert.Same(go.GetComponent<OrvSpriteAmination>(), widget);
        Assert.Same(widget, _s.Eval($"OrvAppUICSToLua.{lookup}(A, 'SpriteAnimation3')"));
    }

    [Fact]
    public void TheAutomaticFitScalesByTheOverheadBarRootNotTheMainUi()
    {
        // The bar root is half the screen size on both axes, so x and y are halved, 100 to 50 and
        // 50 to 25, while z stays 7. Scaling by the main UI, which matches the screen, would leave
        // the point unchanged.
        ScreenConfig.REAL_SCREEN_WIDTH = 1280;
        ScreenConfig.REAL_SCREEN_HEIGHT = 720;
        var main = new SceneObject("UIRoot", typeof(RectTransform)) { tag = "MainUI" };
        ((RectTransform)main.transform).sizeDelta = new Vector2(1280, 720);
        var bars = new SceneObject("BloodRoot", typeof(RectTransform));
        ((RectTransform)bars.transform).sizeDelta = new Vector2(640, 360);
        // The scale is static; zeroing it here and at the end keeps a value from passing between
        // tests.
        Client.World.SceneUtil.bloodRootScale = Vector3.zero;
        foreach (var facade in new[] { "OrvAppUICSToLua", "OrvUICSToLua" })
        {
            var fit = _s.Run($"local v = {facade}.getFixPosotionAuto(Engine.Vector3(100, 50, 7)) return v.x, v.y, v.z");
            Assert.Equal(new object?[] { 50.0, 25.0, 7.0 }, fit);
        }
        Client.World.SceneUtil.bloodRootScale = Vector3.zero;
    }

    [Fact]
    public void ChatTextWrapsToThePixelWidthWithEmoticonsWhole()
    {
        var text = new SceneObject("chat", typeof(RectTransform)).AddComponent<Text>();
        text.font = Font.GetDefault();
        text.fontSize = 20;
        // The glyph has to be requested at this size before its metrics can be read.
        text.font!.RequestCharactersInTexture("0", 20);
        text.font.GetCharacterInfo('0', out CharacterInfo info, 20);
        int advance = info.advance;
        // Room for ten digits plus half a digit of slack: the eleventh cannot fit, so twelve zeros
        // break into 10 and 2 whatever the default font's digit width.
        Bind(text, advance * 10 + advance / 2);
        Assert.Equal("0000000000\n00", _s.Eval("OrvAppUICSToLua.insertTextReturnFlag(A, 24, B, '000000000000')"));
        // The emoticon code would cross the width after nine digits, so it starts the next line whole.
        Bind(text, advance * 10 + advance / 2, advance * 2);
        // The emoticon counts as two digits wide: nine plus two is 11, above the limit of 10.5, so
        // the break falls before its code and not inside it.
        Assert.Equal("000000000\n[笑脸]0", _s.Eval("OrvAppUICSToLua.insertTextReturnFlag(A, C, B, '000000000[笑脸]0')"));
        // FormatText ends its result with a newline, keeps a bare ampersand and turns a br tag
        // into a line break.
        Assert.Equal("a&b\n", _s.Eval("OrvAppUICSToLua.FormatText(A, 24, 1000, 'a&b')"));
        Assert.Equal("a\nb\n", _s.Eval("OrvAppUICSToLua.FormatText(A, 24, 1000, 'a<br>b')"));
        Assert.Equal("", _s.Eval("OrvAppUICSToLua.insertTextReturnFlag(nil, 24, 100, 'abc')"));
    }

    [Fact]
    public void RaycastHoldersGiveWhatScriptsReleaseAndNothingWithoutACreator()
    {
        var go = new SceneObject("button", typeof(RectTransform));
        go.AddComponent<Image>();
        Bind(go);
        // Without a creator OrvIgnoreRaycast.Get gives nil, while OrvCanDragAndClick.Get must
        // still return something that Release can be called on, or the script would fail.
        UIPluginFactory.SetCreator(null);
        Assert.Null(_s.Eval("OrvUI.Raycast.OrvIgnoreRaycast.Get(A)"));
        _s.Run("OrvUI.Raycast.OrvCanDragAndClick.Get(A):Release()");

        UIPluginFactory.SetCreator(UIPluginCreator.Instance);
        _s.Run("ignore = OrvUI.Raycast.OrvIgnoreRaycast.Get(A) drag = OrvUI.Raycast.OrvCanDragAndClick.Get(A)");
        Assert.IsType<OrvUI.Raycast.OrvIgnoreRaycast>(_s.Eval("ignore"));
        Assert.NotNull(_s.Eval("ignore._raycast"));
        // Counted while the components behind both holders are attached. Removal takes effect at
        // the end of the frame, so a frame is stepped before comparing.
        int added = go.GetComponents<Component>().Length;
        _s.Run("ignore:Release() drag:Release()");
        _s.Frames(1);
        Assert.True(go.GetComponents<Component>().Length < added);
        Assert.NotNull(_s.Eval("OrvUI.Raycast.OrvIgnoreRaycast()"));
    }

    [Fact]
    public void TheMaskedImageBuildsItsMaterialAtStartOrSwitchesOff()
    {
        var mask = new Texture2D(2, 2);
        var go = new SceneObject("masked", typeof(RectTransform));
        Image image = go.AddComponent<Image>();
        var masked = go.AddComponent<OrvImageCSToLua>();
        // The shader and textures must be set before the first frame, because Start builds the
        // material from them.
        masked.shader = Shader.Register("UI/MaskedDistort");
        masked.mask1 = mask;
        masked.distortionMap = mask;
        var bare = new SceneObject("bare", typeof(RectTransform)).AddComponent<OrvImageCSToLua>();
        _s.Frames(1);
        Assert.Same(masked.BuiltMaterial, image.material);
        Assert.Same(mask, image.material.GetTexture("_MaskTex"));
        // Only the first mask was given: it fills _MaskTex, and the slot for the second stays
        // empty.
        Assert.Null(image.material.GetTexture("_MaskTex1"));
        Assert.Same(mask, image.material.GetTexture("_DistortionMap"));
        // With no Image, shader or textures there is nothing to build from, so the component
        // disables itself and leaves BuiltMaterial null.
        Assert.False(bare.enabled);
        Assert.Null(bare.BuiltMaterial);
    }
}
