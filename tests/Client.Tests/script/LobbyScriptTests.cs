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
        Assert.Contains("[demo] lobby shown 30", run.Demo);
        SceneObject lobby = SceneObject.Find("LobbyCanvas/Lobby")!;
        Assert.NotNull(lobby);
        Assert.Equal(30, SceneObject.Find("Lobby/Tables/Content")!.transform.childCount);
        run.Frames(20, 0.05);
        Assert.Equal(1f, lobby.GetComponent<Image>()!.color.a, 3);

        SceneObject.Find("Content/Table7")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Contains("[demo] table opened 7", run.Demo);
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
