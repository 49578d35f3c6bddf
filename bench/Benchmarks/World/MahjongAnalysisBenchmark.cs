using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Client.Tests.World.Mahjong;
using Client.World;

namespace Benchmarks.World;

/// <summary>
/// The hand analysis's waiting and discard searches on 13- and 14-tile hands with one and two jokers, each beside a
/// plain judge of the same rules that tries every wait and every joker substitution (the tests' brute force).
/// The searches' timing lines go to a null writer.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MahjongAnalysisBenchmark
{
    // 1 2 3 | 5 6 | 11 12 13 | 21 22 23 | 9 9, one joker (25) held: waits with the wild tile.
    private static readonly int[] ThirteenOneJoker = [1, 2, 3, 5, 6, 11, 12, 13, 21, 22, 23, 9, 25];

    // A full hand holding the joker twice.
    private static readonly int[] FourteenTwoJokers = [1, 2, 3, 5, 6, 11, 12, 13, 21, 22, 23, 9, 25, 25];

    // A full hand holding the joker once: every discard leaves a hand with the wild tile.
    private static readonly int[] FourteenOneJoker = [1, 2, 3, 5, 6, 7, 11, 12, 13, 21, 22, 9, 9, 25];

    private TextWriter? _console;

    [GlobalSetup]
    public void Setup()
    {
        _console = Console.Out;
        Console.SetOut(TextWriter.Null);
    }

    [GlobalCleanup]
    public void Cleanup() => Console.SetOut(_console!);

    [BenchmarkCategory("waits, 13 tiles, one joker"), Benchmark(Baseline = true)]
    public int WaitsOneJokerBruteForce() => MahjongBruteForce.Waits(ThirteenOneJoker, 25).Length;

    [BenchmarkCategory("waits, 13 tiles, one joker"), Benchmark]
    public int WaitsOneJoker() => MahjongHandAnalyzer.GetWaitingTiles(ThirteenOneJoker, 25).Length;

    [BenchmarkCategory("waits, 14 tiles, two jokers"), Benchmark(Baseline = true)]
    public int WaitsTwoJokersBruteForce() => MahjongBruteForce.Waits(FourteenTwoJokers, 25).Length;

    [BenchmarkCategory("waits, 14 tiles, two jokers"), Benchmark]
    public int WaitsTwoJokers() => MahjongHandAnalyzer.GetWaitingTiles(FourteenTwoJokers, 25).Length;

    [BenchmarkCategory("discards, 14 tiles, two jokers"), Benchmark(Baseline = true)]
    public int DiscardsTwoJokersBruteForce() => MahjongBruteForce.Discards(FourteenTwoJokers, 25).Length;

    [BenchmarkCategory("discards, 14 tiles, two jokers"), Benchmark]
    public int DiscardsTwoJokers() => MahjongHandAnalyzer.GetDiscardTiles(FourteenTwoJokers, 25).Length;

    [BenchmarkCategory("discards, 14 tiles, one joker"), Benchmark(Baseline = true)]
    public int DiscardsOneJokerBruteForce() => MahjongBruteForce.Discards(FourteenOneJoker, 25).Length;

    [BenchmarkCategory("discards, 14 tiles, one joker"), Benchmark]
    public int DiscardsOneJoker() => MahjongHandAnalyzer.GetDiscardTiles(FourteenOneJoker, 25).Length;
}
