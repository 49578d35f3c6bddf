using System.Diagnostics;
using System.Globalization;
using Client.App;
using Engine;

namespace Client.World;

/// <summary>
/// The mahjong hand analysis the host offers: the waiting tiles of a hand one tile short, and the discards of a full
/// hand that leave it waiting, for hands given as external codes (suit × 10 − 10 + rank) and the joker's code (0 for
/// none). Every waiting search is timed and writes one line to standard output.
/// </summary>
public class MahjongHandAnalyzer
{
    private const int Offset = 10;

    /// <summary>The tiles that complete the hand, in ascending order, under the joker rules.</summary>
    public static int[] GetWaitingTiles(int[] hand, int joker)
    {
        var watch = Stopwatch.StartNew();
        if (!TryInternal(hand, joker, nameof(GetWaitingTiles), out var sorted, out var internalJoker))
            return [];
        if (internalJoker != -1 && sorted.Count(t => t == internalJoker) > 1)
            return [];
        var waits = ToExternal(new HandSolver().HandWaits(sorted, internalJoker));
        watch.Stop();
        PrintTiming(watch);
        return waits;
    }

    public static List<int> GetWaitingTiles(List<int> hand, int joker) => [.. GetWaitingTiles(hand?.ToArray()!, joker)];

    /// <summary>Every distinct tile whose discard leaves the hand waiting: ascending, the joker last.</summary>
    public static int[] GetDiscardTiles(int[] hand, int joker)
    {
        var watch = Stopwatch.StartNew();
        if (!TryInternal(hand, joker, nameof(GetDiscardTiles), out var sorted, out var internalJoker))
            return [];
        var group = new TileGroupAnalyzer { tiles = sorted, count = sorted.Length };
        group.SetJoker(internalJoker);
        var result = ToExternal(group.DiscardTiles(true).tiles);
        watch.Stop();
        if (result.Length > 0)
            PrintTiming(watch);
        return result;
    }

    public static List<int> GetDiscardTiles(List<int> hand, int joker) => [.. GetDiscardTiles(hand?.ToArray()!, joker)];

    /// <summary>Writes the analysis of a sample hand with a joker to the console.</summary>
    public void SelfTest()
    {
        int[] hand = [1, 2, 2, 3, 5, 6, 7, 13, 14, 15, 16, 16, 16, 19];
        const int joker = 19;
        ArrayUtil.Print("Source:" + ArrayUtil.Join(hand));
        ArrayUtil.Print("/" + new string('*', 54) + "/");
        var discards = GetDiscardTiles(hand, joker);
        ArrayUtil.Print("outList:" + ArrayUtil.Join(discards));
        ArrayUtil.Print("");
        foreach (var x in discards)
        {
            var rest = (int[])hand.Clone();
            ArrayUtil.RemoveValue(ref rest, x);
            ArrayUtil.Print("outItem:" + x.ToString(CultureInfo.InvariantCulture));
            ArrayUtil.Print("tile:" + ArrayUtil.Join(rest));
            ArrayUtil.Print("Ting:" + ArrayUtil.Join(GetWaitingTiles(rest, joker)));
            ArrayUtil.Print(new string('_', 51));
        }
    }

    // Checks the hand and gives it as sorted internal codes; a hand that is missing, too long or holds codes the
    // arithmetic cannot take is refused with a log line.
    private static bool TryInternal(int[]? hand, int joker, string operation, out int[] sorted, out int internalJoker)
    {
        sorted = [];
        internalJoker = -1;
        if (hand == null)
        {
            EngineLog.LogError("MahjongHandAnalyzer." + operation + ": no hand");
            return false;
        }

        if (hand.Length > TileGroupAnalyzer.MaxTiles)
        {
            EngineLog.LogError("MahjongHandAnalyzer." + operation + ": a hand of " + hand.Length.ToString(CultureInfo.InvariantCulture)
                + " tiles is refused (at most " + TileGroupAnalyzer.MaxTiles.ToString(CultureInfo.InvariantCulture) + ")");
            return false;
        }

        if (!InRange(joker) || hand.Any(c => !InRange(c)))
        {
            EngineLog.LogError("MahjongHandAnalyzer." + operation + ": a tile code is out of range");
            return false;
        }

        sorted = hand.Select(MahjongTileUtil.ToInternal).ToArray();
        Array.Sort(sorted);
        internalJoker = joker != 0 ? MahjongTileUtil.ToInternal(joker) : -1;
        return true;
    }

    // Room for the offset and the run neighbours on either side, so no code wraps around.
    private static bool InRange(int code) => code > int.MinValue / 2 && code < int.MaxValue / 2;

    private static int[] ToExternal(int[] codes)
    {
        var result = new List<int>(codes.Length);
        foreach (var c in codes)
        {
            if (TileGroupAnalyzer.IsValidCode(c))
                result.Add(MahjongTileUtil.ToExternal(c));
        }

        return [.. result];
    }

    private static void PrintTiming(Stopwatch watch) =>
        ArrayUtil.Print(new string('_', 28) + watch.Elapsed.TotalMilliseconds.ToString(CultureInfo.InvariantCulture) + "ms time!!!");
}
