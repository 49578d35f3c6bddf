using Client.Tests.App;
using Client.World;

namespace Client.Tests.Script;

/// <summary>
/// The sample rules of the shipped table scripts: the mahjong script's waiting tiles and discard candidates agree with
/// the host's hand analysis, and the Teen Patti script ranks hands as the game does (trail, pure sequence, sequence,
/// colour, pair, high card).
/// </summary>
[Collection("Engine")]
public sealed class TableRulesScriptTests : IDisposable
{
    readonly ScriptScope _scope = new();

    public TableRulesScriptTests()
    {
        // require finds the shipped scripts by their module names, as the client's loader does.
        _scope.Lua.ScriptLoader = name =>
            File.ReadAllBytes(Path.Combine(AppScope.RepoRoot(), "content", "scripts", name.Replace('.', '/') + ".lua"));
        _scope.Run("Rules = require('table.mjrules') TeenPatti = require('table.teenpatti')");
    }

    public void Dispose() => _scope.Dispose();

    int[] Lua(string call, int[] hand) =>
        ((string)_scope.Eval($"table.concat({call}({{{string.Join(',', hand)}}}), ' ')")!)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    public static TheoryData<int[]> Hands => new()
    {
        // The script's own hand before and after its drawn tile.
        new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14 },
        new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14, 15 },
        // Nine gates waits on every tile of its suit; a pair and a run wait on both ends.
        new[] { 1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9 },
        new[] { 2, 3, 5, 5 },
        new[] { 2, 4, 11, 11, 11, 21, 22, 23, 25, 25 },
        new[] { 1, 3, 5, 7, 9, 11, 13, 15, 17, 19, 21, 23, 25, 27 },
        new[] { 3, 3, 4, 4, 5, 5, 16, 17, 18, 26, 26, 27, 28, 29 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void TheScriptsWaitingTilesAndDiscardsAreTheHostAnalysis(int[] hand)
    {
        int[] Host(int[] found) => [.. found.Distinct().Order()];
        if (hand.Length % 3 == 1)
            Assert.Equal(Host(MahjongHandAnalyzer.GetWaitingTiles(hand, 0)), Lua("Rules.WaitingTiles", hand));
        else
            Assert.Equal(Host(MahjongHandAnalyzer.GetDiscardTiles(hand, 0)), Lua("Rules.DiscardTiles", hand));
    }

    [Fact]
    public void TheSampleHandWaitsOnTheTilesTheScriptShows()
    {
        Assert.Equal([11, 12, 14, 15], Lua("Rules.DiscardTiles", [1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14, 15]));
        Assert.Equal([11, 14], Lua("Rules.WaitingTiles", [1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 13, 14]));
    }

    // Cards as rank (1 ace ... 13 king) and suit (0 to 3), three to a hand.
    string Rank(params (int Rank, int Suit)[] cards) =>
        $"TeenPatti.Rank({{{string.Join(',', cards.Select(c => $"{{rank={c.Rank},suit={c.Suit}}}"))}}})";

    [Theory]
    [InlineData("trail", 5, 0, 5, 1, 5, 2)]
    [InlineData("pure sequence", 12, 3, 13, 3, 1, 3)]
    [InlineData("pure sequence", 1, 2, 2, 2, 3, 2)]
    [InlineData("sequence", 4, 0, 5, 1, 6, 1)]
    [InlineData("colour", 2, 1, 9, 1, 13, 1)]
    [InlineData("pair", 9, 0, 9, 2, 4, 1)]
    [InlineData("high card", 1, 0, 7, 2, 4, 1)]
    [InlineData("high card", 1, 0, 2, 2, 4, 1)]
    public void AHandIsRankedByItsKind(string kind, int r1, int s1, int r2, int s2, int r3, int s3)
    {
        object?[] result = _scope.Run("return " + Rank((r1, s1), (r2, s2), (r3, s3)));
        Assert.Equal(kind, result[1]);
    }

    [Theory]
    // A higher kind wins over any lower one; within a kind the higher cards win; aces are high, and A-2-3
    // is the best run after A-K-Q.
    [InlineData(2, 0, 3, 1, 4, 2, 1, 0, 13, 0, 11, 0)]
    [InlineData(1, 0, 1, 1, 2, 2, 13, 0, 13, 1, 12, 2)]
    [InlineData(12, 0, 13, 1, 1, 2, 1, 3, 2, 0, 3, 1)]
    [InlineData(1, 0, 2, 1, 3, 2, 13, 0, 12, 1, 11, 2)]
    [InlineData(1, 2, 9, 0, 4, 1, 13, 0, 12, 2, 10, 1)]
    public void TheBetterHandScoresHigher(int a1, int as1, int a2, int as2, int a3, int as3, int b1, int bs1, int b2, int bs2, int b3, int bs3)
    {
        long better = Convert.ToInt64(_scope.Eval(Rank((a1, as1), (a2, as2), (a3, as3))));
        long worse = Convert.ToInt64(_scope.Eval(Rank((b1, bs1), (b2, bs2), (b3, bs3))));
        Assert.True(better > worse, $"{better} is not above {worse}");
    }

    [Fact]
    public void ATablesDealIsTheSameEveryTimeAndGivesTwelveDifferentCards()
    {
        string Dealt(int table) => (string)_scope.Eval($$"""
            (function()
              local out = {}
              for seat, cards in ipairs(TeenPatti.Deal({{table}})) do
                for _, c in ipairs(cards) do out[#out + 1] = c.rank .. '/' .. c.suit end
              end
              return table.concat(out, ' ')
            end)()
            """)!;
        string[] cards = Dealt(2).Split(' ');
        Assert.Equal(12, cards.Distinct().Count());
        Assert.Equal(Dealt(2), Dealt(2));
        Assert.NotEqual(Dealt(2), Dealt(4));
    }
}
