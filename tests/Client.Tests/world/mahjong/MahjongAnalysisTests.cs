using Client.Tests.Foundation;
using Client.World;

namespace Client.Tests.World.Mahjong;

[Collection("Engine")]
public sealed class MahjongAnalysisTests
{
    public static TheoryData<int[], int, int[]> WaitCases => new()
    {
        // The nine-gates shape waits on every rank; a joker the hand lacks completes it too.
        { [1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9], 0, [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { [1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9], 25, [1, 2, 3, 4, 5, 6, 7, 8, 9, 25] },
        // A held joker is wild and never listed as a wait.
        { [1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 25], 25, [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        // Two tiles wait on what makes them a set, in whatever order they come.
        { [2, 3], 0, [1, 4] },
        { [3, 2], 0, [1, 4] },
        { [8, 9], 0, [7] },
        { [1, 2], 0, [3] },
        { [3, 5], 0, [4] },
        { [5, 5], 0, [5] },
        // Four of a kind is a triplet and one tile: 4 4 4 + 4 5 6, not two pairs beside a set of four.
        { [4, 4, 4, 4, 6, 9, 9, 24, 24, 24, 27, 28, 29], 0, [5] },
        // Two runs and a pair of honours-like tiles: the open run waits at both ends.
        { [2, 3, 11, 12, 13, 21, 22, 23, 24, 25, 26, 35, 35], 0, [1, 4] },
        // Two jokers wait on nothing.
        { [1, 2, 3, 11, 12, 13, 21, 22, 23, 5, 7, 25, 25], 25, [] },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void WaitingTilesFollowTheStandardRules(int[] hand, int joker, int[] expected)
    {
        Assert.Equal(expected, MahjongHandAnalyzer.GetWaitingTiles(hand, joker));
        Assert.Equal(expected, MahjongHandAnalyzer.GetWaitingTiles(hand.ToList(), joker));
    }

    [Theory]
    [InlineData(15, new[] { 13, 14, 15, 16, 17 })]
    [InlineData(12, new[] { 11, 12, 13, 14 })]
    [InlineData(18, new[] { 16, 17, 18, 19 })]
    [InlineData(11, new[] { 11, 12, 13 })]
    [InlineData(19, new[] { 17, 18, 19 })]
    public void OneTileAndTheWildTileWaitOnEveryTileThatMakesASet(int code, int[] expected)
    {
        var group = new TileGroupAnalyzer { tiles = [code], count = 1, hasJoker = true };

        Assert.Equal(expected, group.WaitingTiles(false).tiles);
    }

    public static TheoryData<int[], int, int[]> DiscardCases => new()
    {
        // Discarding a 9 leaves 9 9 beside 18 18, waiting on either: a search that takes the triplet whole misses it.
        // Any tile of a run can go too (2 3 4 less one waits on the gap or an end).
        { [2, 3, 4, 9, 9, 9, 11, 12, 13, 18, 18, 21, 22, 23], 0, [2, 3, 4, 9, 11, 12, 13, 18, 21, 22, 23] },
        // Pair, pair and a single beside three runs: discarding the single waits on either pair.
        { [2, 2, 5, 5, 7, 11, 12, 13, 21, 22, 23, 24, 25, 26], 0, [5, 7] },
        // With two jokers only a joker can go, and the other stays wild.
        { [1, 2, 3, 11, 12, 13, 21, 22, 23, 5, 5, 7, 25, 25], 25, [25] },
        // More than two jokers: no candidate.
        { [1, 2, 3, 11, 12, 13, 21, 22, 23, 5, 25, 25, 25, 7], 25, [] },
    };

    [Theory]
    [MemberData(nameof(DiscardCases))]
    public void DiscardsAreEveryTileThatLeavesTheHandWaiting(int[] hand, int joker, int[] expected)
    {
        Assert.Equal(expected, MahjongHandAnalyzer.GetDiscardTiles(hand, joker));
        Assert.Equal(MahjongBruteForce.Discards(hand, joker), MahjongHandAnalyzer.GetDiscardTiles(hand, joker));
    }

    [Fact]
    public void SeededHandsAgreeWithAPlainJudgeOfTheRulesWhateverTheCallOrder()
    {
        var waitHands = MahjongBruteForce.Hands(7, 2_000, 13).ToArray();
        var discardHands = MahjongBruteForce.Hands(11, 1_000, 14).ToArray();
        var disagreements = new List<string>();
        var waits = new int[waitHands.Length][];
        var discards = new int[discardHands.Length][];
        var before = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            for (var i = 0; i < waitHands.Length; i++)
            {
                var (hand, joker) = waitHands[i];
                waits[i] = MahjongHandAnalyzer.GetWaitingTiles(hand, joker);
                if (i < discardHands.Length)
                    discards[i] = MahjongHandAnalyzer.GetDiscardTiles(discardHands[i].Hand, discardHands[i].Joker);
            }

            // Asked again in the other order, interleaved the other way: the answers do not depend on what came before.
            for (var i = waitHands.Length - 1; i >= 0; i--)
            {
                if (i < discardHands.Length && !discards[i].SequenceEqual(MahjongHandAnalyzer.GetDiscardTiles(discardHands[i].Hand, discardHands[i].Joker)))
                    disagreements.Add("order changed the discards of " + Show(discardHands[i]));
                if (!waits[i].SequenceEqual(MahjongHandAnalyzer.GetWaitingTiles(waitHands[i].Hand, waitHands[i].Joker)))
                    disagreements.Add("order changed the waits of " + Show(waitHands[i]));
            }
        }
        finally
        {
            Console.SetOut(before);
        }

        var waiting = 0;
        for (var i = 0; i < waitHands.Length; i++)
        {
            var expected = MahjongBruteForce.Waits(waitHands[i].Hand, waitHands[i].Joker);
            waiting += expected.Length > 0 ? 1 : 0;
            if (!expected.SequenceEqual(waits[i]))
                disagreements.Add("waits of " + Show(waitHands[i]) + ": " + string.Join(",", waits[i]) + " not " + string.Join(",", expected));
        }

        for (var i = 0; i < discardHands.Length; i++)
        {
            var expected = MahjongBruteForce.Discards(discardHands[i].Hand, discardHands[i].Joker);
            if (!expected.SequenceEqual(discards[i]))
                disagreements.Add("discards of " + Show(discardHands[i]) + ": " + string.Join(",", discards[i]) + " not " + string.Join(",", expected));
        }

        Assert.Empty(disagreements.Take(10));
        // The seeded hands must exercise the search, not only its empty answers.
        Assert.InRange(waiting, waitHands.Length / 10, waitHands.Length);
    }

    [Fact]
    public void AHandLongerThanTheLimitIsRefusedWithALogLine()
    {
        using var log = new LogCapture();
        var hand = Enumerable.Repeat(5, 18).ToArray();

        Assert.Empty(MahjongHandAnalyzer.GetWaitingTiles(hand, 0));
        Assert.Empty(MahjongHandAnalyzer.GetDiscardTiles(hand, 0));
        Assert.Empty(MahjongHandAnalyzer.GetWaitingTiles((int[])null!, 0));
        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("MahjongHandAnalyzer.", StringComparison.Ordinal)));
    }

    [Fact]
    public void AHandOfTheSameTileSeventeenTimesIsAnsweredAtOnce()
    {
        var before = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            // Many equal tiles give the most ways to split: the memoised search still answers.
            Assert.Equal([5], MahjongHandAnalyzer.GetDiscardTiles(Enumerable.Repeat(5, 17).ToArray(), 0));
            Assert.Equal([5], MahjongHandAnalyzer.GetWaitingTiles(Enumerable.Repeat(5, 16).ToArray(), 0));
            int[] wide = [1, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 5, 5, 5, 6];
            Assert.Equal(MahjongBruteForce.Waits(wide, 0), MahjongHandAnalyzer.GetWaitingTiles(wide, 0));
        }
        finally
        {
            Console.SetOut(before);
        }
    }

    [Fact]
    public void EveryWaitingSearchWritesOneTimingLineAndTwoJokersWriteNone()
    {
        var before = Console.Out;
        var writer = new StringWriter();
        Console.SetOut(writer);
        try
        {
            MahjongHandAnalyzer.GetWaitingTiles(new[] { 1, 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 9 }, 0);
            MahjongHandAnalyzer.GetWaitingTiles(new[] { 1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 9, 25, 25 }, 25);
        }
        finally
        {
            Console.SetOut(before);
        }

        var lines = writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Matches(@"^_{28}[0-9]+(\.[0-9]+)?(E-?[0-9]+)?ms time!!!\r?$", line);
    }

    private static string Show((int[] Hand, int Joker) hand) => "[" + string.Join(",", hand.Hand) + "] joker " + hand.Joker;

    [Fact]
    public void TileCodesConvertBothWays()
    {
        var tile = MahjongTileUtil.CodeToTile(15);
        Assert.Equal((2u, 5u), (tile.suit, tile.rank));
        Assert.Equal(15, MahjongTileUtil.TileToCode(MahjongTile.Create(2, 5)));
        Assert.Equal(25, MahjongTileUtil.TileToInternal(tile));
        Assert.Equal([15, 1], MahjongTileUtil.TilesToCodes([tile, new MahjongTile(new double[] { 1, 1 })]));
        Assert.Throws<ArgumentException>(() => new MahjongTile(new[] { 1 }));
    }
}
