using Client.App;
using Client.Foundation;

namespace Client.World;

/// <summary>
/// One group of mahjong tiles as the hand analysis sees them: internal codes (the tens digit the suit, the units digit
/// the rank 1 to 9; codes ending in 0 separate the suits) and at most one wild tile, the joker. It finds the tiles a
/// group waits on (those that complete it into sets and, where the count asks for one, a pair) and the discards of a
/// full group that leave it waiting.
/// </summary>
/// <remarks>
/// A set is a run of three consecutive codes of one suit or three equal codes; four equal codes are a triplet and one
/// tile. The wild tile stands for any one tile. The search keeps no state between calls or branches: each question
/// builds its own solver, memoised on the multiset still to be placed, so no hand takes exponential time.
/// </remarks>
public class TileGroupAnalyzer
{
    /// <summary>The longest hand the analysis takes; longer ones are refused.</summary>
    public const int MaxTiles = 17;

    public int[] tiles = [];
    public int count;
    public int joker = -1;
    public bool hasJoker;

    public void Add(int code)
    {
        ArrayUtil.Append(ref tiles, code);
        count = tiles.Length;
    }

    public void Remove(int code)
    {
        ArrayUtil.RemoveValue(ref tiles, code);
        count = tiles.Length;
    }

    public int CountOf(int code)
    {
        var n = 0;
        foreach (var t in tiles)
        {
            if (t == code)
                n++;
        }

        return n;
    }

    public bool IsJoker(int code) => code == joker;

    public void SetJoker(int code)
    {
        joker = code;
        hasJoker = code != -1 && Array.IndexOf(tiles, code) >= 0;
    }

    public int Joker => joker;

    public bool HasJoker => hasJoker;

    public TileGroupAnalyzer Clone() => new() { tiles = (int[])tiles.Clone(), count = count, joker = joker, hasJoker = hasJoker };

    /// <summary>The distinct codes in first-occurrence order.</summary>
    public TileGroupAnalyzer Distinct()
    {
        var d = new TileGroupAnalyzer { tiles = tiles.Distinct().ToArray() };
        d.count = d.tiles.Length;
        d.SetJoker(joker);
        return d;
    }

    /// <summary>Appends the other group's tiles and sorts the whole ascending.</summary>
    public void AddAll(TileGroupAnalyzer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ArrayUtil.AppendAll(ref tiles, other.tiles);
        Array.Sort(tiles);
        count = tiles.Length;
    }

    public bool IsPair => tiles.Length >= 2 && tiles[0] == tiles[1];

    public bool IsGapPair => tiles.Length >= 2 && tiles[0] + 2 == tiles[1];

    public bool WaitsBelow => IsAdjacentPair && IsValidCode(tiles[0] - 1);

    public bool WaitsAbove => IsAdjacentPair && IsValidCode(tiles[0] + 2);

    public bool WaitsBothSides => IsAdjacentPair && IsValidCode(tiles[0] - 1) && IsValidCode(tiles[0] + 2);

    private bool IsAdjacentPair => tiles.Length >= 2 && tiles[0] + 1 == tiles[1];

    /// <summary>The two codes are at most two apart and of one suit.</summary>
    public static bool IsNear(int a, int b) => Math.Abs(a - b) <= 2 && a / 10 == b / 10;

    /// <summary>
    /// Adds the codes a run through the first tile (the second when the first is the joker) could use, then the tile
    /// itself, and removes the joker code once.
    /// </summary>
    public bool NeighbourTiles(ref List<int> list)
    {
        list ??= [];
        if (tiles.Length == 0)
            return true;
        var t = tiles[0] == joker && tiles.Length > 1 ? tiles[1] : tiles[0];
        if (IsValidCode(t - 1))
        {
            if (IsValidCode(t - 2))
                list.Add(t - 2);
            list.Add(t - 1);
        }

        if (IsValidCode(t + 1))
        {
            if (IsValidCode(t + 2))
                list.Add(t + 2);
            list.Add(t + 1);
        }

        list.Add(t);
        list.Remove(joker);
        return true;
    }

    /// <summary>Every way of taking a run out (with the wild tile: also one partial run per start code).</summary>
    public MeldSplitResult SplitSequences()
    {
        var result = new MeldSplitResult();
        foreach (var v in StartCodes())
        {
            if (hasJoker && v == joker)
                continue;
            if (IsRunStart(v) && CountOf(v + 1) > 0 && CountOf(v + 2) > 0)
                Append(result, [v, v + 1, v + 2], usesWild: false);
            if (!hasJoker)
                continue;
            if (IsValidCode(v + 1) && IsValidCode(v + 2) && CountOf(v + 2) > 0)
                Append(result, [v, v + 2], usesWild: true);
            else if (IsValidCode(v + 1) && CountOf(v + 1) > 0)
                Append(result, [v, v + 1], usesWild: true);
        }

        return result;
    }

    /// <summary>Every way of taking three equal tiles out (two and the wild tile too); four equal are three and one.</summary>
    public MeldSplitResult SplitTriplets()
    {
        var result = new MeldSplitResult();
        foreach (var v in StartCodes())
        {
            if (v == joker)
                continue;
            var n = CountOf(v);
            if (hasJoker && n >= 2)
                Append(result, [v, v], usesWild: true);
            if (n >= 3)
                Append(result, [v, v, v], usesWild: false);
        }

        return result;
    }

    /// <summary>Every way of taking a pair out (one tile and the wild tile too).</summary>
    public MeldSplitResult SplitPairs()
    {
        var result = new MeldSplitResult();
        foreach (var v in StartCodes())
        {
            var n = CountOf(v);
            if (n >= 2)
                Append(result, [v, v], usesWild: false);
            else if (hasJoker && n == 1)
                Append(result, [v], usesWild: true);
        }

        return result;
    }

    /// <summary>
    /// The tiles this group waits on, ascending and distinct. With the flag set, one joker tile leaves the tiles
    /// first and stands as the wild tile.
    /// </summary>
    public TileGroupAnalyzer WaitingTiles(bool removeJoker)
    {
        if (joker != -1 && removeJoker)
            Remove(joker);
        var result = new TileGroupAnalyzer();
        if (tiles.Length > MaxTiles)
            return result;
        var sorted = (int[])tiles.Clone();
        Array.Sort(sorted);
        result.tiles = new HandSolver().Waits(sorted, hasJoker ? 1 : 0);
        result.count = result.tiles.Length;
        return result;
    }

    /// <summary>
    /// The discard candidates of this group: every distinct tile whose discard leaves a group that waits, ascending,
    /// the joker last. More than two jokers give none; while two remain, the hand waits on nothing, so only a joker
    /// can be discarded. The flag is kept for callers; the search keeps no state to reset.
    /// </summary>
    public TileGroupAnalyzer DiscardTiles(bool reset)
    {
        _ = reset;
        var result = new TileGroupAnalyzer();
        if (tiles.Length > MaxTiles || CountOf(joker) > 2)
            return result;
        var solver = new HandSolver();
        var sorted = (int[])tiles.Clone();
        Array.Sort(sorted);
        var found = new List<int>();
        var last = int.MinValue;
        foreach (var d in sorted)
        {
            if (d == last || (joker != -1 && d == joker))
                continue;
            last = d;
            if (solver.WaitsAfterDiscard(sorted, d, joker))
                found.Add(d);
        }

        if (joker != -1 && Array.IndexOf(sorted, joker) >= 0 && solver.WaitsAfterDiscard(sorted, joker, joker))
            found.Add(joker);
        result.tiles = [.. found];
        result.count = result.tiles.Length;
        return result;
    }

    /// <summary>A code that is a tile: it does not end in 0.</summary>
    internal static bool IsValidCode(int code) => code % 10 != 0;

    private static bool IsRunStart(int v) => IsValidCode(v) && IsValidCode(v + 1) && IsValidCode(v + 2);

    // Sorts the tiles in place and gives the distinct codes, ascending.
    private int[] StartCodes()
    {
        Array.Sort(tiles);
        return tiles.Distinct().ToArray();
    }

    private void Append(MeldSplitResult result, int[] taken, bool usesWild)
    {
        var rest = Clone();
        foreach (var t in taken)
            rest.Remove(t);
        if (usesWild)
        {
            rest.joker = -1;
            rest.hasJoker = false;
        }

        var group = new TileGroupAnalyzer { tiles = taken, count = taken.Length, joker = -1 };
        ArrayUtil.Append(ref result.taken, group);
        ArrayUtil.Append(ref result.rests, rest);
        result.count++;
    }
}
