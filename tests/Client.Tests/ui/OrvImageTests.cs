/*
 * Checks how OrvImage loads sprites by name or URL into the Image beside it, and how it handles
 * hiding, tint and materials. A fake loader records each call and, while Deferred is set, holds
 * its answers until a test calls Answer, which lets a test act in the middle of a load. The usual
 * path is Create, a request that hides the image, then an answer that sets the sprite and restores
 * the wanted shown state. Use counts in the loader show whether replaced, withdrawn and destroyed
 * sprites are given back.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI;

/// <summary>
/// xUnit builds a new instance for each test case, so the loader, its call log and the image start
/// fresh, while the shared collection keeps these tests from running beside others that use the
/// engine.
/// </summary>
[Collection("Engine")]
public sealed class OrvImageTests : IDisposable
{
    /// <summary>
    /// The ids "gold" and "1001" lead to the same sprite in the same atlas, which lets tests ask
    /// for one sprite under two ids.
    /// </summary>
    private const string Config = """
        [
          {"id": "gold", "spriteName": "gold", "abName": "altas/coins"},
          {"id": "1001", "spriteName": "gold", "abName": "altas/coins"},
          {"id": "gem", "spriteName": "gem", "abName": "altas/coins"},
          {"id": "icon_a", "spriteName": "icon_a", "abName": "altas/icons"}
        ]
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is already started with the
    /// config when the constructor fills the loader.
    /// </summary>
    private readonly UiScope _scope = new UiScope(Config).Start();
    private readonly SceneObject _go;
    private readonly Image _image;

    public OrvImageTests()
    {
        foreach (var name in new[] { "gold", "gem", "icon_a" })
            _scope.Loader.Add(name);
        // Answers wait for Answer by default; tests that set this to false get the sprite within
        // the request itself.
        _scope.Loader.Deferred = true;
        _go = new SceneObject("icon");
        _go.AddComponent<RectTransform>();
        _image = _go.AddComponent<Image>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The space after the name keeps a longer name that begins the same way out of the count.
    /// </summary>
    private int Loads(string name) => _scope.Loader.Calls.Count(c => c.StartsWith("LoadSprite " + name + " ", StringComparison.Ordinal));

    [Fact]
    public void RequestsBeforeCreateRunAtCreateAndTheRememberedAlphaLandsWithTheFirstLoad()
    {
        // Adding the component directly, without Create, leaves the requests waiting. The
        // mixed-case "Icon_A" must later load as "icon_a".
        var widget = _go.AddComponent<OrvImage>();
        widget.setImageByName("Icon_A");
        widget.SetAlpha(0.5f);
        Assert.Equal(0, Loads("icon_a"));
        // Create takes over the component already on the object instead of adding a second one,
        // and starts the waiting load.
        Assert.Same(widget, OrvImage.Create(_go));
        Assert.Equal(1, Loads("icon_a"));
        Assert.False(_image.enabled);
        _scope.Loader.Answer();
        Assert.Same(_scope.Loader.Sprites["icon_a"], _image.sprite);
        Assert.True(_image.enabled);
        Assert.Equal(0.5f, _image.color.a);
        Assert.Equal("icon_a", widget.SpriteName);
    }

    [Fact]
    public void TheSameNameLoadsOnceTheForcedVariantAgainAndAnIdWhoseSpriteHasAnotherNameIsShown()
    {
        var widget = OrvImage.Create(_go);
        widget.setImageByName("1001");
        widget.setImageByName("1001");
        Assert.Equal(1, Loads("gold"));
        // A plain repeat of the name starts no second load, but the forced one does even though
        // the first is still pending.
        widget.setImageByNameForce("1001");
        Assert.Equal(2, Loads("gold"));
        _scope.Loader.Answer();
        Assert.Same(_scope.Loader.Sprites["gold"], _image.sprite);
        Assert.True(_image.enabled);
        // The withdrawn first request's late answer gives its use back, so only the shown sprite holds one.
        Assert.Equal(1, _scope.Loader.UsesOf("gold"));
    }

    [Fact]
    public void ReplacingASpriteReleasesAndUncachesOnlyThePreviousOne()
    {
        var widget = OrvImage.Create(_go);
        _scope.Loader.Deferred = false;
        widget.setImageByName("gold");
        widget.setImageByName("gem");
        Assert.Equal(0, _scope.Loader.UsesOf("gold"));
        Assert.Equal(1, _scope.Loader.UsesOf("gem"));
        Assert.Equal(["RemoveCacheSprite gold altas/coins"], _scope.Loader.Calls.Where(c => c.StartsWith("Remove", StringComparison.Ordinal)));

        // Showing the same sprite again (by another id) keeps its cache entry: it is the one about to be shown.
        widget.setImageByName("gold");
        widget.setImageByName("1001");
        Assert.Single(_scope.Loader.Calls, c => c == "RemoveCacheSprite gem altas/coins");
        // Skips the log up to and including gem's removal, so the earlier removal of "gold"
        // doesn't count and a later one would fail the check.
        Assert.DoesNotContain(_scope.Loader.Calls.SkipWhile(c => c != "RemoveCacheSprite gem altas/coins").Skip(1),
            c => c.StartsWith("RemoveCacheSprite", StringComparison.Ordinal));
        Assert.Equal(1, _scope.Loader.UsesOf("gold"));

        // Destroying the object must give back the last use too, or the sprite would stay held
        // with nothing showing it.
        EngineObject.DestroyImmediate(_go);
        Assert.Equal(0, _scope.Loader.UsesOf("gold"));
    }

    [Fact]
    public void TheShownStateFollowsWhatScriptsSetAcrossLoads()
    {
        var widget = OrvImage.Create(_go);
        widget.setImageByName("gold");
        _scope.Loader.Answer();
        Assert.True(_image.enabled);

        // Disabling through the widget is remembered as the wanted state, so the load that follows
        // ends with the image still hidden.
        widget.enabled = false;
        widget.setImageByName("gem");
        _scope.Loader.Answer();
        Assert.False(_image.enabled);

        // Set during a load, the state is what the image shows when the answer comes.
        widget.setImageByName("icon_a");
        widget.enabled = true;
        // During a load the two differ: the widget reports the wanted state at once, while the
        // image stays hidden until the answer.
        Assert.False(_image.enabled);
        Assert.True(widget.enabled);
        _scope.Loader.Answer();
        Assert.True(_image.enabled);
    }

    [Fact]
    public void AFailedOrCancelledLoadKeepsTheOldSpriteAndRestoresTheShownState()
    {
        var widget = OrvImage.Create(_go);
        _scope.Loader.Deferred = false;
        widget.setImageByName("gold");
        // With "gem" gone from the loader, its request is answered without a sprite, and "gold"
        // must stay on show.
        _scope.Loader.Sprites.Remove("gem");
        widget.SetNativeSize();
        _scope.Loader.Deferred = true;
        widget.setImageByName("gem");
        _scope.Loader.Answer();
        Assert.Same(_scope.Loader.Sprites["gold"], _image.sprite);
        Assert.True(_image.enabled);

        widget.setImageByName("icon_a");
        // Withdrawing the load shows the image again at once, without waiting for the answer, and
        // the late answer must not replace "gold".
        widget.unLoadSprite();
        Assert.True(_image.enabled);
        _scope.Loader.Answer();
        Assert.Same(_scope.Loader.Sprites["gold"], _image.sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedLoadOnAnImageWithNoSpriteLeavesItHidden(bool web)
    {
        // A missing atlas (or picture) answers without a sprite; with none to keep, a shown image would be a blank
        // box of its colour.
        var widget = OrvImage.Create(_go);
        // Nothing has been shown yet, so unlike the case above there is no old sprite to fall back
        // on.
        _scope.Loader.Sprites.Remove("gem");
        if (web)
            widget.setImageByWeb("http://127.0.0.1/missing.png");
        else
            widget.setImageByName("gem");
        _scope.Loader.Answer();
        Assert.Null(_image.sprite);
        Assert.False(_image.enabled);
        Assert.False(widget.enabled);

        // The next load that brings a sprite shows it as the scripts wanted.
        widget.setImageByName("gold");
        _scope.Loader.Answer();
        Assert.Same(_scope.Loader.Sprites["gold"], _image.sprite);
        Assert.True(_image.enabled);
    }

    [Fact]
    public void NativeSizeRequestedDuringALoadSizesThatLoadAndEveryLaterOne()
    {
        var widget = OrvImage.Create(_go);
        widget.setImageByName("gold");
        widget.SetNativeSize();
        // The false size of 40 by 40 proves that the answer does the resizing, down to the
        // sprite's 4 by 4. It is set again before the second load, which must resize without a new
        // SetNativeSize call.
        _image.rectTransform.sizeDelta = new Vector2(40, 40);
        _scope.Loader.Answer();
        Assert.Equal(new Vector2(4, 4), _image.rectTransform.sizeDelta);
        _image.rectTransform.sizeDelta = new Vector2(40, 40);
        widget.setImageByName("gem");
        _scope.Loader.Answer();
        Assert.Equal(new Vector2(4, 4), _image.rectTransform.sizeDelta);
    }

    [Fact]
    public void AnEmptyUrlShowsTheDefaultSpriteAndAWebAnswerIsTakenOnlyForTheCurrentUrl()
    {
        var widget = OrvImage.Create(_go);
        widget.setImageByWeb("");
        Assert.Same(UIRYLAltasMgr.GetDefault(), _image.sprite);
        Assert.Null(widget.Url);

        const string first = "http://127.0.0.1/a.png", second = "http://127.0.0.1/b.png";
        _scope.Loader.Add(first);
        _scope.Loader.Add(second);
        // The second URL overtakes the first, so the first answer arrives for a URL no longer
        // wanted and the default sprite must stay.
        widget.setImageByWebForce(first);
        Assert.False(_image.enabled);
        widget.setImageByWeb(second);
        _scope.Loader.Answer(first);
        Assert.Same(UIRYLAltasMgr.GetDefault(), _image.sprite);
        _scope.Loader.Answer(second);
        Assert.Same(_scope.Loader.Sprites[second], _image.sprite);
        Assert.True(_image.enabled);
        Assert.Equal(second, widget.Url);
    }

    [Fact]
    public void TheTintFadesTowardsItsTargetForFiveSecondsOrIsSetAtOnce()
    {
        var widget = OrvImage.Create(_go);
        widget.setColor("255,0,0,255", true);
        // Before setBreathing the image still uses the default material, so the tint is dropped;
        // writing it there would colour other images that share the material.
        Assert.Same(_image.defaultMaterial, _image.material);
        Assert.Equal(new Color(1, 1, 1, 1), _image.defaultMaterial.GetColor("_Color"));

        widget.setBreathing(true);
        var material = _image.material;
        Assert.Equal("UI/UI-Icon", material.shader.name);
        widget.setColor("255,0,0,255", true);
        _scope.Frames(10, 0.1);
        // After 1 s green has fallen from 1 to between 0.3 and 0.4; a steady five-second fade
        // would still be at 0.8, so the fade must start fast.
        float g = material.GetColor("_Color").g;
        Assert.InRange(g, 0.3f, 0.4f);
        _scope.Frames(60, 0.1);
        // By now 7 s have passed, beyond the five-second limit. Green stops just short of 0 and
        // further frames leave it unchanged.
        float stopped = material.GetColor("_Color").g;
        Assert.InRange(stopped, 0.0001f, 0.01f);
        _scope.Frames(10, 0.1);
        Assert.Equal(stopped, material.GetColor("_Color").g);

        widget.setColor("0, 0, 255, 128", false);
        Assert.Equal((Color)new Color32(0, 0, 255, 128), material.GetColor("_Color"));
        // A channel above 255 and a missing fourth channel both throw, and the check below shows
        // that neither call touches the colour already set.
        Assert.Throws<FormatException>(() => widget.setColor("0,0,300,1", false));
        Assert.Throws<FormatException>(() => widget.setColor("1,2,3", false));
        Assert.Equal((Color)new Color32(0, 0, 255, 128), material.GetColor("_Color"));
    }

    [Fact]
    public void HideEffectSetsTheMaterialAsideAndPutsItBack()
    {
        var widget = OrvImage.Create(_go);
        // With nothing set aside, putting back must leave the default material in place.
        widget.HideEffect(false);
        Assert.Same(_image.defaultMaterial, _image.material);
        widget.setBreathing(false);
        var own = _image.material;
        widget.HideEffect(true);
        Assert.Same(_image.defaultMaterial, _image.material);
        widget.HideEffect(false);
        Assert.Same(own, _image.material);
        Assert.Equal(0.1f, widget.getSumsehi());
        Assert.Equal(0.1f, new SceneObject("bare").AddComponent<OrvImage>().getSumsehi());
    }

    [Fact]
    public void WithoutAnImageTheShowingRequestsFailAndTheRestDoNothing()
    {
        var bare = new SceneObject("bare");
        var widget = OrvImage.Create(bare);
        Assert.Throws<InvalidOperationException>(() => widget.setImageByName("gold"));
        Assert.Throws<InvalidOperationException>(() => widget.setBreathing(true));
        Assert.Throws<InvalidOperationException>(() => widget.fillAmount);
        Assert.Throws<InvalidOperationException>(() => widget.depth);
        // From here on the calls must pass quietly: setting the fill amount is ignored although
        // reading it throws, and an empty URL is accepted although a sprite name is not.
        widget.fillAmount = 0.5f;
        widget.SetAlpha(0.3f);
        widget.HideEffect(true);
        widget.SetNativeSize();
        widget.clearSprite();
        widget.setImageByWeb("");
        widget.Dispose();
        Assert.Null(widget.Image);
    }
}
