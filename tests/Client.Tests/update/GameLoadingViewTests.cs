/*
 * Checks the in-game loading view from outside: calls go in through the LoadingExtend facade or as
 * events on the global dispatcher, and the result is read from the widgets of a
 * LoadingSceneFixture. Its Shown value holds visibility, bar, percentage text and tip, in that
 * order. Most tests use TakeOver, which builds the fixture first, because initilize adopts a
 * loading object that already exists. The later ones leave the fixture out, to see the view built
 * from a resource or not at all. View and dispatcher are static state, so each test starts by
 * setting up the event trigger and ends by disposing the scope.
 */
using Client.App;
using Client.Tests.App;
using Client.Update;
using Engine;
using OrvEvent;

namespace Client.Tests.Update;

/// <summary>The in-game loading view over a loading object, driven through its facade and the loading events.</summary>
[Collection("Engine")]
public sealed class GameLoadingViewTests : IDisposable
{
    private readonly AppScope _scope = new();

    public GameLoadingViewTests() => OrvEventTrigger.Initilize();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order matters: the scene object has to exist before initilize looks for it.
    /// </summary>
    private LoadingSceneFixture TakeOver(bool backImage = true)
    {
        var scene = new LoadingSceneFixture(backImage: backImage);
        GameLoadingView.initilize();
        return scene;
    }

    /// <summary>
    /// Runs one frame of 0.02 after the dispatch, so that an effect which needs a frame has also
    /// happened when the caller checks.
    /// </summary>
    private void Send(string name, params object?[] args)
    {
        GlobalEventDispatcher.Instance.Dispatch(name, args);
        _scope.Frames(1, 0.02);
    }

    [Fact]
    public void TheViewTakesOverTheLauncherObjectKeepingItShownAndResettingIt()
    {
        var scene = TakeOver();
        // The untouched fixture shows 0.7, "70%" and "launcher tip", so these values prove a
        // reset. The bar rests at 0.024 although the percentage says 0.
        Assert.Equal((true, 0.024f, "0%", ""), scene.Shown);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, scene.Root.scene!.name);
        Assert.False(scene.Warning.activeSelf);
        Assert.True(LoadingExtend.IsActive());
        Assert.Single(SceneManager.GetAllRootObjects(), o => o.name == "LoadingScene");
    }

    [Fact]
    public void AHiddenLauncherObjectIsTakenOverAndStaysHidden()
    {
        var scene = new LoadingSceneFixture();
        scene.Root.SetActive(false);
        GameLoadingView.initilize();
        Assert.False(LoadingExtend.IsActive());
        Assert.Single(SceneManager.GetAllRootObjects(), o => o.name == "LoadingScene");
        // A refresh brings a hidden view back, with no call to ShowLoading.
        LoadingExtend.RefreshLoading(0.5f, null);
        Assert.Equal((true, 0.5f, "50%", ""), scene.Shown);
    }

    [Fact]
    public void IsActiveIsFalseBeforeTheViewExistsAndAfterItsRelease()
    {
        var scene = new LoadingSceneFixture();
        Assert.False(LoadingExtend.IsActive());
        LoadingExtend.ShowLoading(true);
        LoadingExtend.RefreshLoading(0.5f, "tip");
        // The fixture's own starting values: with no view behind it, the facade has changed
        // nothing, even though a loading object is in the scene.
        Assert.Equal((true, 0.7f, "70%", "launcher tip"), scene.Shown);

        GameLoadingView.initilize();
        Assert.True(LoadingExtend.IsActive());
        GameLoadingView.Release();
        Assert.False(LoadingExtend.IsActive());
        // IsActive is false right after Release, while the destruction of the object is only
        // checked after a frame.
        _scope.Frames(1, 0.02);
        Assert.True(scene.Root.IsDestroyed);
        LoadingExtend.RefreshLoading(0.5f, "tip");
        LoadingExtend.ShowLoading(true);
        Assert.False(LoadingExtend.IsActive());
    }

    /// <summary>
    /// The bar is p held between 0.024 and 1, while the percentage is p times 100 with the fraction
    /// cut off and no upper limit. So 0.01 gives a bar of 0.024 with "1%", 0.999 gives "99%" and
    /// not "100%", and 1.5 gives a full bar with "150%". Each row expects a visible view, also
    /// those that hide it first.
    /// </summary>
    [Theory]
    [InlineData(true, 0.01f, "", 0.024f, "1%", "")]
    [InlineData(false, 0.5f, "tip", 0.5f, "50%", "tip")]
    [InlineData(false, 0.5f, null, 0.5f, "50%", "")]
    [InlineData(true, 0f, "", 0.024f, "0%", "")]
    [InlineData(true, 0.999f, "", 0.999f, "99%", "")]
    [InlineData(true, 1.5f, "", 1f, "150%", "")]
    public void RefreshShowsTheBarNeverBelowItsLowestValueAndTheTruncatedPercentage(bool shown, float p, string? tips, float bar, string percent, string tip)
    {
        var scene = TakeOver();
        LoadingExtend.ShowLoading(shown);
        LoadingExtend.RefreshLoading(p, tips);
        Assert.Equal((true, bar, percent, tip), scene.Shown);
    }

    [Fact]
    public void AnEmptyTipLeavesTheTipLineAsItWas()
    {
        var scene = TakeOver();
        LoadingExtend.setLoadingTip("keep");
        LoadingExtend.RefreshLoading(0.3f, "");
        Assert.Equal((true, 0.3f, "30%", "keep"), scene.Shown);
    }

    [Fact]
    public void ShowingOrHidingResetsBarPercentageAndTip()
    {
        var scene = TakeOver();
        LoadingExtend.RefreshLoading(0.6f, "tip");
        LoadingExtend.ShowLoading(false);
        Assert.Equal((false, 0.024f, "0%", ""), scene.Shown);
        Assert.False(LoadingExtend.IsActive());
        // This refresh has already shown the view again, so the next call resets a view that is
        // visible, not one that is just appearing.
        LoadingExtend.RefreshLoading(0.6f, "tip");
        LoadingExtend.ShowLoading(true);
        Assert.Equal((true, 0.024f, "0%", ""), scene.Shown);
    }

    /// <summary>
    /// The facade's tip setter differs here from RefreshLoading and from the OnTips event, which
    /// both make a hidden view visible.
    /// </summary>
    [Fact]
    public void ATipIsSetWithoutShowingAHiddenView()
    {
        var scene = TakeOver();
        LoadingExtend.ShowLoading(false);
        LoadingExtend.setLoadingTip("quiet");
        Assert.Equal((false, 0.024f, "0%", "quiet"), scene.Shown);
    }

    /// <summary>
    /// The arguments are told apart by type, and a later one replaces an earlier one of the same
    /// type: 0.6 wins over 0.3, "second" over "first".
    /// </summary>
    [Fact]
    public void TheProgressEventReadsTheLastFloatAndTheLastText()
    {
        var scene = TakeOver();
        Send(LoadingEventNames.OnProgress, 0.3f, "first", 0.6f, "second");
        Assert.Equal((true, 0.6f, "60%", "second"), scene.Shown);
    }

    /// <summary>
    /// The 1 is an int, not a float, so it does not count as full progress: the percentage stays at
    /// "0%" and only the text is taken over.
    /// </summary>
    [Fact]
    public void AnIntegerIsNotReadAsProgressSoAFailureShowsItsTextAtTheLowestBar()
    {
        var scene = TakeOver();
        Send(LoadingEventNames.OnProgress, 1, AppMain.ResourcesFailed);
        Assert.Equal((true, 0.024f, "0%", AppMain.ResourcesFailed), scene.Shown);
    }

    [Fact]
    public void TheTipsAndCloseEventsShowATipAndHideTheView()
    {
        var scene = TakeOver();
        Send(LoadingEventNames.OnClose);
        Assert.Equal((false, 0.024f, "0%", ""), scene.Shown);
        // Sent after the close on purpose: a tip event has to show the view again, still with the
        // reset bar.
        Send(LoadingEventNames.OnTips, "hello");
        Assert.Equal((true, 0.024f, "0%", "hello"), scene.Shown);
    }

    [Fact]
    public void AWarningRunsOnlyItsLatestActionOnceAndTheButtonHidesThePanel()
    {
        var scene = TakeOver();
        var ran = new List<string>();
        Send(LoadingEventNames.OnWarning, "first", (Action)(() => ran.Add("first")));
        Send(LoadingEventNames.OnWarning, "second", (Action)(() => ran.Add("second")));
        Assert.True(scene.Warning.activeSelf);
        Assert.Equal("second", scene.WarningText.text);
        scene.ClickWarningButton();
        // The fixture can click even though the panel is hidden by now, which shows that the
        // action was used up by the first click.
        scene.ClickWarningButton();
        Assert.Equal(["second"], ran);
        Assert.False(scene.Warning.activeSelf);
    }

    /// <summary>
    /// The first action raises a second warning while the click is still being handled. A button
    /// that hid the panel or dropped the action after running it would wipe out the new warning, so
    /// the latest one has to survive the end of the click.
    /// </summary>
    [Fact]
    public void AWarningActionThatWarnsAgainAtOnceKeepsTheNewPanelShownWithItsOwnAction()
    {
        var scene = TakeOver();
        var ran = new List<string>();
        void Retry()
        {
            ran.Add("retry");
            Send(LoadingEventNames.OnWarning, "still offline", (Action)(() => ran.Add("last")));
        }
        Send(LoadingEventNames.OnWarning, "offline", (Action)Retry);

        scene.ClickWarningButton();
        Assert.True(scene.Warning.activeSelf);
        Assert.Equal("still offline", scene.WarningText.text);
        scene.ClickWarningButton();

        Assert.Equal(["retry", "last"], ran);
        Assert.False(scene.Warning.activeSelf);
    }

    [Fact]
    public void AThrowingWarningActionIsLoggedAndThePanelStillHides()
    {
        var scene = TakeOver();
        Send(LoadingEventNames.OnWarning, "bad", (Action)(() => throw new InvalidOperationException("boom")));
        var errors = new List<string>();
        // Subscribed after the warning was sent, so the list holds only what is logged from the
        // click onwards.
        EngineLog.MessageReceived += (m, _, t) => errors.Add(m);
        scene.ClickWarningButton();
        Assert.False(scene.Warning.activeSelf);
        Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// A new tip dismisses the warning, and unlike a click it does not run the action.
    /// </summary>
    [Fact]
    public void ATipWhileTheWarningShowsHidesThePanelWithoutRunningItsAction()
    {
        var scene = TakeOver();
        int ran = 0;
        Send(LoadingEventNames.OnWarning, "w", (Action)(() => ran++));
        Send(LoadingEventNames.OnTips, "next");
        Assert.False(scene.Warning.activeSelf);
        Assert.Equal(0, ran);
        Assert.Equal("next", scene.Tips.text);
    }

    [Fact]
    public void OnceItsListenersAreRemovedTheLoadingEventsNoLongerMoveTheView()
    {
        var scene = TakeOver();
        Send(LoadingEventNames.OnProgress, 0.5f, "half");
        var shown = scene.Shown;
        int ran = 0;

        // The view itself stays alive, so what follows depends on the listeners alone and not on a
        // release.
        GameLoadingView.Instance!.RemoveListeners();
        Send(LoadingEventNames.OnProgress, 0.9f, "late");
        Send(LoadingEventNames.OnTips, "late tip");
        Send(LoadingEventNames.OnWarning, "late warning", (Action)(() => ran++));
        Send(LoadingEventNames.OnClose);

        Assert.Equal(shown, scene.Shown);
        Assert.False(scene.Warning.activeSelf);
        // Had the late warning reached the view, its action would be waiting behind the button
        // even with the panel hidden.
        scene.ClickWarningButton();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void TheBackgroundTakesANamedSpriteAndIsDestroyedOnRelease()
    {
        RecordingBackImage? back = null;
        // Set before the view is built, so that whenever it asks for the background's facade it
        // gets the recording one. GetOrAddComponent gives the same component on repeated calls.
        LoadingViewWidgets.BackImageOf = o => back = o.GetOrAddComponent<RecordingBackImage>();
        TakeOver();
        LoadingExtend.setLoadingBackImg(null);
        LoadingExtend.setLoadingBackImg("bg_night");
        // Only the name was recorded: the null before it never reached the image.
        Assert.Equal(["bg_night"], back!.Names);
        GameLoadingView.Release();
        _scope.Frames(1, 0.02);
        Assert.True(back.IsDestroyed);
    }

    [Fact]
    public void WithoutABackgroundObjectNoFacadeIsAskedFor()
    {
        int asked = 0;
        LoadingViewWidgets.BackImageOf = _ => { asked++; return null; };
        TakeOver(backImage: false);
        LoadingExtend.setLoadingBackImg("bg");
        Assert.Equal(0, asked);
    }

    /// <summary>
    /// There is neither a loading object nor a resource to build one from, so each call, Release
    /// included, has to pass without throwing or creating anything.
    /// </summary>
    [Fact]
    public void WithoutAnyLoadingObjectEveryOperationDoesNothing()
    {
        GameLoadingView.initilize();
        LoadingExtend.ShowLoading(true);
        LoadingExtend.RefreshLoading(0.5f, "tip");
        LoadingExtend.InitLuaStateRefresh(0.5f, "tip");
        LoadingExtend.setLoadingTip("tip");
        LoadingExtend.setLoadingBackImg("bg");
        Send(LoadingEventNames.OnWarning, "w", (Action)(() => { }));
        Send(LoadingEventNames.OnProgress, 0.5f, "tip");
        Assert.False(LoadingExtend.IsActive());
        Assert.DoesNotContain(SceneManager.GetAllRootObjects(), o => o.name == "LoadingScene");
        GameLoadingView.Release();
    }

    /// <summary>
    /// The paths are tried from the most specific to the most general: the 777 folder, then ryl,
    /// then default. With default and ryl present, "app" is expected; adding the 777 path changes
    /// that to "channel".
    /// </summary>
    [Theory]
    [InlineData(new[] { "games/default/update" }, "default")]
    [InlineData(new[] { "games/default/update", "games/ryl/update" }, "app")]
    [InlineData(new[] { "games/default/update", "games/ryl/update", "games/ryl/777/update" }, "channel")]
    public void WithoutALauncherObjectTheLoadingResourceOfTheFirstPathThatHasOneIsInstantiated(string[] paths, string expected)
    {
        new RecordingServices().Install();
        string[] marks = ["default", "app", "channel"];
        // Paths and marks match by index. Each template carries a child named after its mark,
        // which later tells which one was instantiated.
        for (int i = 0; i < paths.Length; i++)
            WriteLoadingPrefab(paths[i], marks[i]);
        GameLoadingView.initilize();
        SceneObject loading = SceneObject.Find("LoadingScene")!;
        Assert.NotNull(loading.transform.Find(expected));
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, loading.scene!.name);
        Assert.True(LoadingExtend.IsActive());
        LoadingExtend.RefreshLoading(0.25f, "t");
        // Goes through the facade to the new object's own label, so the view must have bound its
        // widgets to the instance.
        Assert.Equal("25%", loading.transform.Find("Loading/Slider/percentageLbl")!.sceneObject.GetComponent<Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// The search stops at the first path that has a resource of whatever kind. The text file under
    /// 777 is no template, yet the valid default prefab is not used in its place.
    /// </summary>
    [Fact]
    public void AResourceOfAnotherKindOnTheFirstPathLeavesTheViewUnbuilt()
    {
        new RecordingServices().Install();
        WriteLoadingPrefab("games/default/update", "default");
        _scope.WriteResource("games/ryl/777/update.txt", "not a template");
        GameLoadingView.initilize();
        Assert.Null(SceneObject.Find("LoadingScene"));
        Assert.False(LoadingExtend.IsActive());
    }

    /// <summary>
    /// Builds a marked loading object, stores it as prefab JSON and removes it again.
    /// </summary>
    private void WriteLoadingPrefab(string path, string mark)
    {
        var scene = new LoadingSceneFixture("template");
        new SceneObject(mark, scene.Root.transform);
        _scope.WriteResource(path + ".prefab", Prefab.FromObject(scene.Root).ToJson());
        // Removed at once because no frame runs before initilize: an object merely due for removal
        // could still be found in the scene.
        EngineObject.DestroyImmediate(scene.Root);
    }
}
