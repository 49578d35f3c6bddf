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
}
