/*
 * Builds the launcher's loading screen from a resource in a temporary content folder and drives it
 * through the LoadingAgent statics. A test installs a resource, calls Initilize with the object
 * name, the app tag and the channel, then reads the result back from the scene with Shown, Screen
 * and Warning, which find the parts by their paths. Nothing is drawn to a window or read from a
 * real mouse: presses invoke the button directly or come from an injected input source. The last
 * tests cover the hand-over of the screen to GameLoadingView and the material that
 * SpriteAnimation2 drives.
 */
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.Update;
using Engine;
using Engine.Rendering;
using Engine.UI;
using OrvAppLancher.Loading;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>The launcher loading screen built from the built-in loading resource and driven through its statics.</summary>
[Collection("Engine")]
public sealed class LoadingAgentTests : IDisposable
{
    private readonly AppScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static string Shipped(string file) => Path.Combine(AppScope.RepoRoot(), "content", "games", "default", file);

    /// <summary>Puts the repository's loading resource and background at a lookup path of the resource folder.</summary>
    private void InstallShipped(string folder = "games/default")
    {
        Directory.CreateDirectory(Path.Combine(_scope.Content, folder));
        // File.Copy does not overwrite, so a test can install into a given folder only once.
        File.Copy(Shipped("update.prefab"), Path.Combine(_scope.Content, folder, "update.prefab"));
        File.Copy(Shipped("loading.png"), Path.Combine(_scope.Content, folder, "loading.png"));
    }

    /// <summary>A loading resource whose tip line starts with a text telling where it came from.</summary>
    private void InstallTagged(string folder)
    {
        var fixture = new LoadingSceneFixture("update");
        // The tag is the folder itself, so the tip read from a loaded copy names the path that won
        // the lookup.
        fixture.Tips.text = folder;
        _scope.WriteResource(folder + "/update.prefab", PrefabJson.Write(fixture.Root));
        // Only the written resource may remain; the fixture's own object must not be left in the
        // scene.
        EngineObject.DestroyImmediate(fixture.Root);
    }

    private static SceneObject Screen() => SceneObject.Find(LoadingAgent.Loading_Name)!;

    private static (bool, float, string, string) Shown()
    {
        // Searches the root objects and returns the active flag, so a hidden screen can be read as
        // well as a visible one.
        SceneObject? obj = SceneManager.GetAllRootObjects().FirstOrDefault(o => o.name == LoadingAgent.Loading_Name);
        Assert.NotNull(obj);
        Transform t = obj.transform;
        return (obj.activeSelf, t.Find("Loading/Slider")!.sceneObject.GetComponent<Slider>()!.value,
            t.Find("Loading/Slider/percentageLbl")!.sceneObject.GetComponent<Text>()!.text,
            t.Find("Loading/Slider/Tips")!.sceneObject.GetComponent<Text>()!.text);
    }

    private static SceneObject Warning() => Screen().transform.Find("Loading/warning")!.sceneObject;

    /// <summary>
    /// Invokes the button's event without any pointer handling, so it also works while the panel is
    /// hidden.
    /// </summary>
    private static void PressWarningButton() =>
        Warning().transform.Find("bg/btnGrid/wBtn")!.sceneObject.GetComponent<Button>()!.onClick.Invoke();

    [Fact]
    public void TheShippedScreenOpensNamedResetShownAndSurvivingSceneChanges()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");

        SceneObject screen = Screen();
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, screen.scene!.name);
        // The reset state: the bar rests at 0.024 and not at 0, although the text says 0%.
        Assert.Equal((true, 0.024f, "0%", ""), Shown());
        Assert.False(Warning().activeSelf);
        Sprite? back = screen.transform.Find("Loading/BackImage")!.sceneObject.GetComponent<Image>()!.sprite;
        Assert.NotNull(back);
        Assert.True(LoadingAgent.Instance!.isActive());

        // Loading another scene would destroy ordinary objects, so survival proves the effect of
        // the scene checked above.
        SceneManager.RegisterScene("next", _ => { });
        SceneManager.LoadScene("next");
        Assert.False(screen.IsDestroyed);
    }

    /// <summary>
    /// The lookup goes from the most specific folder to the least: tag and channel, then tag, then
    /// default. In the last row nothing lies under the channel, so games/ryl wins.
    /// </summary>
    [Theory]
    [InlineData("games/default", "games/default")]
    [InlineData("games/ryl/100,games/ryl,games/default", "games/ryl/100")]
    [InlineData("games/ryl,games/default", "games/ryl")]
    public void TheFirstPathHoldingTheResourceWins(string present, string winner)
    {
        foreach (string folder in present.Split(','))
            InstallTagged(folder);
        // The screen resets the tip it builds, so the template is read through the lookup itself.
        var ui = new LoadingAgent.LoadingUI { _mAppTag = "ryl", _mChannelId = "100" };
        Prefab? prefab = ui.getLoadingPrefab();
        Assert.NotNull(prefab);
        SceneObject copy = EngineObject.Instantiate(prefab);
        Assert.Equal(winner, copy.transform.Find("Loading/Slider/Tips")!.sceneObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void ATextureAtTheFirstPathLeavesTheScreenUnbuiltAndEveryCallDoesNothing()
    {
        InstallShipped();
        Directory.CreateDirectory(Path.Combine(_scope.Content, "games", "ryl", "100"));
        // Without its extension this picture has the same resource path as the prefab, so the
        // lookup ends here although a good prefab lies in games/default.
        File.Copy(Shipped("loading.png"), Path.Combine(_scope.Content, "games", "ryl", "100", "update.png"));
        using var log = new LogCapture();

        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        LoadingAgent.ShowProgress(0.5f, "tip");
        LoadingAgent.ShowTips("tip");
        LoadingAgent.ShowWarring("offline", () => { });

        // The agent itself exists; only its screen object is missing, and the statics have to cope
        // with that.
        Assert.NotNull(LoadingAgent.Instance);
        Assert.Null(LoadingAgent.Instance!._UI!._mObj);
        Assert.False(LoadingAgent.Instance.isActive());
        Assert.DoesNotContain(SceneManager.GetAllRootObjects(), o => o.name == "LoadingScene");
        // The warning text still reaches the error log when there is no screen to show it.
        Assert.Contains("错误信息:offline", log.Errors);
    }

    /// <summary>
    /// The bar is kept between 0.024 and 1, while the text follows the given value: 0.01 gives a
    /// bar of 0.024 and "1%", 1.5 a full bar and "150%". The percentage is cut and not rounded, so
    /// 0.999 reads "99%". The second row starts hidden and must be shown by the call.
    /// </summary>
    [Theory]
    [InlineData(true, 0.01f, "", 0.024f, "1%", "")]
    [InlineData(false, 0.5f, "tip", 0.5f, "50%", "tip")]
    [InlineData(true, 0.999f, null, 0.999f, "99%", "")]
    [InlineData(true, 1.5f, "", 1f, "150%", "")]
    public void ProgressShowsTheBarAndTheCutPercentage(bool visible, float p, string? tips, float bar, string percent, string tip)
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        if (!visible)
            LoadingAgent.Instance!.activeUI(false);
        LoadingAgent.ShowProgress(p, tips);
        Assert.Equal((true, bar, percent, tip), Shown());
    }

    [Fact]
    public void AnEmptyTipKeepsTheLineAndATipShowsAHiddenScreenReset()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        LoadingAgent.ShowProgress(0.4f, "checking");
        LoadingAgent.ShowProgress(0.6f, "");
        Assert.Equal((true, 0.6f, "60%", "checking"), Shown());

        LoadingAgent.Instance!.onClose();
        // The pattern accepts a hidden screen as well as a search that finds nothing.
        Assert.False(Screen() is { activeSelf: true });
        LoadingAgent.ShowTips("again");
        // Showing the hidden screen resets the bar from 0.6 to 0.024 before the tip is set.
        Assert.Equal((true, 0.024f, "0%", "again"), Shown());
    }

    [Fact]
    public void OnlyTheLatestWarningActionRunsOnceAndThePressHidesThePanel()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        using var log = new LogCapture();
        var ran = new List<string>();
        LoadingAgent.ShowWarring("first", () => ran.Add("first"));
        LoadingAgent.ShowWarring("second", () => ran.Add("second"));
        Assert.True(Warning().activeSelf);
        Assert.Equal("second", Warning().transform.Find("bg/wTips")!.sceneObject.GetComponent<Text>()!.text);

        // The second press finds no action left, because an action is dropped once it has been
        // used.
        PressWarningButton();
        PressWarningButton();

        Assert.Equal(["second"], ran);
        Assert.False(Warning().activeSelf);
        // Replacing a warning discards its action but not its log entry.
        Assert.Equal(["错误信息:first", "错误信息:second"], log.Errors);
    }

    [Fact]
    public void AClickOnTheWarningButtonRunsItsActionBeforeAnyScriptMadeAnEventSystem()
    {
        InstallShipped();
        var mouse = new InjectedInputSource();
        Engine.Input.source = mouse;
        Engine.Screen.ReportSize(1280, 720);
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        int retries = 0;
        LoadingAgent.ShowWarring(OrvUpdateAgent.MsgSendFailed, () => retries++);
        // Lays the canvas out now, since no frame has run yet and the corners below need final
        // positions.
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)Warning().transform.Find("bg/btnGrid/wBtn")!).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre of the button.
        Vector3 centre = (corners[0] + corners[2]) / 2;

        // Move, press and release each get their own step, so that the event system sees them one
        // after another as a click.
        mouse.MoveMouse(centre.x, centre.y);
        EngineLoop.Step();
        mouse.PressMouse(0);
        EngineLoop.Step();
        mouse.ReleaseMouse(0);
        EngineLoop.Step();

        Assert.Equal(1, retries);
        Assert.False(Warning().activeSelf);
    }

    [Fact]
    public void AWarningActionThatWarnsAgainLeavesTheNewWarningUp()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        int retries = 0;
        // Warns again from inside the action. The panel must be hidden before the action runs;
        // hiding it afterwards would take the new warning away.
        void Retry()
        {
            retries++;
            LoadingAgent.ShowWarring("still offline", Retry);
        }
        LoadingAgent.ShowWarring("offline", Retry);

        PressWarningButton();
        Assert.True(Warning().activeSelf);
        PressWarningButton();

        Assert.Equal(2, retries);
        Assert.True(Warning().activeSelf);
    }

    [Fact]
    public void TheContactActionRunsOnceForTwoClicks()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        int contacts = 0;
        LoadingAgent.doContact(() => contacts++);
        LoadingClickRelay relay = Screen().transform.Find("Loading/contactus")!.sceneObject.GetComponent<LoadingClickRelay>()!;
        // The relay keeps a handler after the first click, so the second call is harmless and must
        // not run the action again.
        relay.onClick!();
        relay.onClick!();
        Assert.Equal(1, contacts);
    }

    [Fact]
    public void AfterReleaseTheStaticsDoNothingAndTheInGameViewTakesTheScreenOver()
    {
        InstallShipped();
        LoadingAgent.Initilize("LoadingScene", "ryl", "100");
        LoadingAgent.ShowProgress(0.7f, "almost");
        int warned = 0;
        LoadingAgent.ShowWarring("w", () => warned++);
        // Release drops the agent and the pending warning action but leaves the screen standing
        // with its last values.
        LoadingAgent.Release();

        LoadingAgent.ShowProgress(0.1f, "later");
        LoadingAgent.ShowTips("later");
        LoadingAgent.doContact(() => { });
        Assert.Null(LoadingAgent.Instance);
        Assert.Equal((true, 0.7f, "70%", "almost"), Shown());
        PressWarningButton();
        Assert.Equal(0, warned);

        // The game view must adopt the object left by the launcher; building its own would make
        // two roots with this name.
        GameLoadingView.initilize();
        Assert.Single(SceneManager.GetAllRootObjects(), o => o.name == "LoadingScene");
        LoadingExtend.RefreshLoading(0.9f, "game");
        Assert.Equal((true, 0.9f, "90%", "game"), Shown());
    }

    /// <summary>
    /// With both components present the Image wins, and the sprite renderer must keep its shared
    /// material.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheSpriteAnimationGivesItsOwnMaterialTheSpeedAndCells(bool image, bool spriteRenderer)
    {
        var obj = new SceneObject("anim");
        // The object stays inactive until the fields are set, so the component already finds them
        // when it wakes.
        obj.SetActive(false);
        Image? img = image ? obj.AddComponent<Image>() : null;
        SpriteRenderer? sprite = spriteRenderer ? obj.AddComponent<SpriteRenderer>() : null;
        Material? spriteShared = sprite?.sharedMaterial;
        var anim = obj.AddComponent<SpriteAnimation2>();
        anim.Cells = 8;
        anim.Speed = 2.5f;
        anim.ImageShader = Shader.Find("UI/Default");
        obj.SetActive(true);
        _scope.Frames(1, 0.02);

        Material own = image ? img!.material : sprite!.sharedMaterial!;
        Assert.Equal((2.5f, 8), (own.GetFloat("_Speed"), own.GetInt("_Cells")));
        Assert.Same(image ? img : null, anim.ImageSource);
        if (image && spriteRenderer)
        {
            Assert.Null(anim.SpriteSource);
            Assert.Same(spriteShared, sprite!.sharedMaterial);
        }
        anim.SetSpeed(4f);
        Assert.Equal(4f, own.GetFloat("_Speed"));
        // A fresh Image has no _Speed, which shows that the values went into a separate material
        // and not into the default one.
        Assert.False(new SceneObject("plain").AddComponent<Image>().material.HasProperty("_Speed"));
    }
}
