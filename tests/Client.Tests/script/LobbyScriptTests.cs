using Engine;
using Engine.UI;

namespace Client.Tests.Script;

/// <summary>The lobby the shipped scripts build through the facades, driven through its buttons on the manual clock.</summary>
[Collection("Engine")]
public sealed class LobbyScriptTests
{
    [Fact]
    public void ATableRowOpensTheTableWhereCardsAreDealtAndBackReturns()
    {
        using var run = new ShippedScriptsTests.ScriptRun("http://127.0.0.1:9/echo");
        Assert.Contains("[demo] lobby shown 1000", run.Demo);
        SceneObject lobby = SceneObject.Find("LobbyCanvas/Lobby")!;
        Assert.NotNull(lobby);
        // A recycling list: the hidden row template and eight row objects for the thousand tables.
        Transform content = SceneObject.Find("Lobby/Tables/Content")!.transform;
        Assert.Equal(9, content.childCount);
        Assert.Equal(96_000f, ((RectTransform)content).sizeDelta.y);
        run.Frames(20, 0.05);
        Assert.Equal(1f, lobby.GetComponent<Image>()!.color.a, 3);
        // The icons come from the lobby's atlas bundle through the atlas configuration and the UI facade's loader;
        // the bundle is read in the background, so its answer may take more frames on a busy machine.
        Image coin = SceneObject.Find("Coins/Icon_coin")!.GetComponent<Image>()!;
        run.WaitUntil(() => coin.sprite != null);
        Assert.Equal("coin", coin.sprite?.name);
        Image[] chips = [.. content.GetComponentsInChildren<Image>().Where(i => i.sceneObject.name == "Icon_chip" && i.sceneObject.activeInHierarchy)];
        Assert.NotEmpty(chips);
        Assert.All(chips, i => Assert.Equal("chip", i.sprite?.name));

        // Scrolled far down, the row objects are rewritten with the tables there, each name shaped for its language.
        ((RectTransform)content).anchoredPosition = new Vector2(0, 499 * 96);
        run.Frames(2, 0.05);
        Text[] labels = content.GetComponentsInChildren<Text>();
        Assert.Contains(labels, t => t.text == "Classic Table 505");
        Text hindi = Assert.Single(labels, t => t.text.EndsWith(" 502", StringComparison.Ordinal));
        Assert.Equal(OrvUI.OrvText.ShapeFor("जोकर टेबल 502", "in"), hindi.text);
        Button row = labels.Single(t => t.text.EndsWith(" 503", StringComparison.Ordinal)).GetComponentInParent<Button>()!;

        // A held button shrinks and comes back to its size on release.
        var press = row.sceneObject.GetComponent<OrvUI.EventListener>()!;
        press.OnPointerDown(new PointerEventData(null));
        run.Frames(6, 0.05);
        Assert.Equal(0.8f, row.transform.localScale.x, 3);
        press.OnPointerUp(new PointerEventData(null));
        run.Frames(6, 0.05);
        Assert.Equal(1f, row.transform.localScale.x, 3);

        row.onClick.Invoke();
        Assert.Contains("[demo] table opened 503", run.Demo);
        Assert.False(lobby.activeSelf);
        Transform cards = SceneObject.Find("TableScreen/Cards")!.transform;
        float start = cards.GetChild(2).localPosition.y;
        run.Frames(30, 0.05);
        Assert.Equal(3, cards.childCount);
        Assert.Equal(start - 300, cards.GetChild(2).localPosition.y, 1);

        SceneObject.Find("TableScreen/Back")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains("[demo] back to lobby", run.Demo);
        Assert.True(lobby.activeSelf);
        Assert.False(SceneObject.Find("LobbyCanvas/TableScreen") is { activeSelf: true });
        Assert.Contains("deliberate script error", Assert.Single(run.ScriptErrors), StringComparison.Ordinal);
    }

    // The texts the lobby would give the rows just past either end of the thousand tables.
    private static readonly string[] RowsOutside =
        [OrvUI.OrvText.ShapeFor("جوکر میز 0", "urdu"), "Classic Table 1001", OrvUI.OrvText.ShapeFor("جوکر میز -1", "urdu"), OrvUI.OrvText.ShapeFor("क्लासिक टेबल 1002", "in")];

    [Theory]
    [InlineData("before the first")]
    [InlineData("past the last")]
    public void RowsOutsideTheTablesAreNeverShownOrClickableWhenTheListIsPulledPastAnEnd(string end)
    {
        using var run = new ShippedScriptsTests.ScriptRun("http://127.0.0.1:9/echo");
        var content = (RectTransform)SceneObject.Find("Lobby/Tables/Content")!.transform;
        // Pulled two rows beyond the end, as a drag beyond it does before the list springs back.
        float y = end == "before the first" ? -2 * 96 : 1000 * 96 - 570 + 2 * 96;
        content.anchoredPosition = new Vector2(0, y);
        run.Frames(1, 0.01);
        content.anchoredPosition = new Vector2(0, y);
        run.Frames(1, 0.01);

        Text[] shown = [.. content.GetComponentsInChildren<Text>().Where(t => t.sceneObject.activeInHierarchy)];
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, t => RowsOutside.Contains(t.text));
        Button[] clickable = [.. content.GetComponentsInChildren<Button>().Where(b => b.sceneObject.activeInHierarchy)];
        Assert.Equal(shown.Length, clickable.Length);
        foreach (Button b in clickable)
            b.onClick.Invoke();
        Assert.All(run.Demo.Where(l => l.StartsWith("[demo] table opened ", StringComparison.Ordinal)),
            l => Assert.InRange(int.Parse(l["[demo] table opened ".Length..]), 1, 1000));
    }

    [Fact]
    public void EscapeGoesBackFromATableAndAsksBeforeQuittingFromTheLobby()
    {
        using var run = new ShippedScriptsTests.ScriptRun("http://127.0.0.1:9/echo");
        void Escape()
        {
            run.Input.TapKey(KeyCode.Escape);
            run.Frames(2, 0.05);
        }
        SceneObject? Question() => SceneObject.Find("LobbyCanvas/QuitQuestion");
        Button Answer(string name) => Question()!.transform.Find("Box/Answer_" + name)!.sceneObject.GetComponent<Button>()!;

        var content = SceneObject.Find("Lobby/Tables/Content")!.transform;
        content.GetComponentsInChildren<Button>().First(b => b.sceneObject.activeInHierarchy).onClick.Invoke();
        Assert.Contains(run.Demo, l => l.StartsWith("[demo] table opened", StringComparison.Ordinal));
        Escape();
        Assert.Contains("[demo] back to lobby", run.Demo);
        Assert.True(SceneObject.Find("LobbyCanvas/Lobby")!.activeSelf);
        Assert.Null(Question());

        // In the lobby Escape asks; "Stay" or Escape again keeps the client running.
        Escape();
        Assert.True(Question()!.activeInHierarchy);
        Answer("Stay").onClick.Invoke();
        run.Frames(1, 0.05);
        Assert.Null(Question());
        Escape();
        Assert.NotNull(Question());
        Escape();
        Run(run, () => Question() is null);
        Assert.Equal(2, run.Demo.Count(l => l == "[demo] quit declined"));
        Assert.True(Application.isPlaying);

        Escape();
        Answer("Quit").onClick.Invoke();
        run.Frames(1, 0.05);
        Assert.Contains("[demo] quit", run.Demo);
        Assert.False(Application.isPlaying);
    }

    private static void Run(ShippedScriptsTests.ScriptRun run, Func<bool> done)
    {
        run.Frames(2, 0.05);
        Assert.True(done());
    }

    [Theory]
    [InlineData(400, 700)]
    [InlineData(640, 480)]
    [InlineData(1280, 720)]
    [InlineData(1900, 500)]
    public void TheLobbyFollowsTheWindowTheListFillsTheSpaceUnderTheHeaderAndTextsKeepOffTheIcons(int width, int height)
    {
        using var run = new ShippedScriptsTests.ScriptRun("http://127.0.0.1:9/echo");
        Engine.Screen.ReportSize(width, height);
        run.Frames(2, 0.05);
        Canvas.ForceUpdateCanvases();

        Rect header = ScreenRect("Lobby/Header"), list = ScreenRect("Lobby/Tables");
        Assert.Equal(0f, header.xMin, 1);
        Assert.Equal(width, header.xMax, 1);
        Assert.Equal(height, header.yMax, 1);
        float unit = height / 720f;
        // The list spans the window under the header, 40 units in from the sides and 20 up from the bottom.
        Assert.Equal(40 * unit, list.xMin, 1);
        Assert.Equal(width - 40 * unit, list.xMax, 1);
        Assert.Equal(20 * unit, list.yMin, 1);
        Assert.Equal(height - 130 * unit, list.yMax, 1);
        var rows = SceneObject.Find("Lobby/Tables/Content")!.GetComponentsInChildren<Button>();
        Assert.All(rows, r => Assert.Equal(list.width - 16 * unit, ((RectTransform)r.transform).rect.width * unit, 1));

        // Each text stays in its own rect, and no text rect reaches into an icon's.
        Rect coin = ScreenRect("Coins/Icon_coin"), name = ScreenRect("Header/Name/Label"), coins = ScreenRect("Coins/Amount/Label");
        Assert.True(name.xMax <= coins.xMin && coins.xMax <= coin.xMin, $"name {name}, coins {coins}, coin icon {coin}");
        foreach (string path in new[] { "Header/Name/Label", "Coins/Amount/Label" })
        {
            Text text = SceneObject.Find(path)!.GetComponent<Text>()!;
            var generator = text.cachedTextGenerator;
            Assert.True(generator.rectExtents.width <= ((RectTransform)text.transform).rect.width + 0.5f,
                $"{path} is drawn {generator.rectExtents.width} wide in {((RectTransform)text.transform).rect.width}");
        }
    }

    private static Rect ScreenRect(string path)
    {
        var corners = new Vector3[4];
        ((RectTransform)SceneObject.Find(path)!.transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(corners[0].x, corners[0].y, corners[2].x, corners[2].y);
    }
}
