namespace Client.World;

/// <summary>
/// The search behind the hand analysis: whether a multiset of tile codes, with at most one wild tile, splits into
/// sets of three (runs within a suit, triplets) and, when its size asks for one, a pair. Each instance memoises on
/// the multiset still to be placed; make one per question (it is not for sharing between threads).
/// </summary>
internal sealed class HandSolver
{
    // A multiset of at most MaxTiles + 1 tiles has at most that many distinct codes, five bits of count each: 90 bits,
    // plus the wild tile and the pair still owed, fit one 128-bit key.
    private const int CountBits = 5;

    private readonly Dictionary<UInt128, bool> memo = [];
    private int[] codes = [];
    private int[] counts = [];
    private int entries;

    /// <summary>
    /// The codes (ascending, distinct) that complete the sorted tiles with the given wild tiles (0 or 1): within two
    /// of a tile of the hand in its suit, never a code ending in 0. A hand of more than the analysis's limit waits on
    /// nothing.
    /// </summary>
    public int[] Waits(int[] sorted, int wild)
    {
        if (sorted.Length > TileGroupAnalyzer.MaxTiles || (sorted.Length + wild + 1) % 3 == 1)
            return [];
        var found = new List<int>();
        foreach (var t in Candidates(sorted))
        {
            if (Completes(sorted, t, wild))
                found.Add(t);
        }

        return [.. found];
    }

    /// <summary>
    /// The waits of a hand under the joker rules: a hand holding the joker once plays it as the wild tile and never
    /// lists the joker among its waits; one holding it twice or more waits on nothing; one that lacks it lists the
    /// joker after its waits when it has any (drawing the joker completes it). <paramref name="joker"/> is -1 for none.
    /// </summary>
    public int[] HandWaits(int[] sorted, int joker)
    {
        if (joker == -1)
            return Waits(sorted, 0);
        var held = 0;
        foreach (var t in sorted)
        {
            if (t == joker)
                held++;
        }

        if (held > 1)
            return [];
        if (held == 0)
        {
            var waits = Waits(sorted, 0);
            return waits.Length == 0 || Array.IndexOf(waits, joker) >= 0 ? waits : [.. waits, joker];
        }

        var rest = new int[sorted.Length - 1];
        var j = 0;
        var skipped = false;
        foreach (var t in sorted)
        {
            if (t == joker && !skipped)
            {
                skipped = true;
                continue;
            }

            rest[j++] = t;
        }

        var withWild = Waits(rest, 1);
        var at = Array.IndexOf(withWild, joker);
        return at < 0 ? withWild : [.. withWild[..at], .. withWild[(at + 1)..]];
    }

    /// <summary>Whether the sorted hand, with its first tile of the code discarded, waits under the joker rules.</summary>
    public bool WaitsAfterDiscard(int[] sorted, int discard, int joker)
    {
        var at = Array.IndexOf(sorted, discard);
        if (at < 0)
            return false;
        int[] rest = [.. sorted[..at], .. sorted[(at + 1)..]];
        return HandWaits(rest, joker).Length > 0;
    }

    // Codes that can take part in a set or a pair with a tile of the hand.
    private static SortedSet<int> Candidates(int[] sorted)
    {
        var set = new SortedSet<int>();
        foreach (var c in sorted)
        {
            for (var t = c - 2; t <= c + 2; t++)
            {
                if (TileGroupAnalyzer.IsValidCode(t) && SameSuit(t, c))
                    set.Add(t);
            }
        }

        return set;
    }

    private static bool SameSuit(int a, int b) => (a - FloorMod(a)) / 10 == (b - FloorMod(b)) / 10;

    private static int FloorMod(int a) => ((a % 10) + 10) % 10;

    // Whether the sorted tiles plus one tile of the code t, and the wild tiles, split completely.
    private bool Completes(int[] sorted, int t, int wild)
    {
        var total = sorted.Length + 1 + wild;
        var needPair = total % 3 == 2;
        if (!needPair && total % 3 != 0)
            return false;
        Load(sorted, t);
        memo.Clear();
        return Split(wild, needPair);
    }

    // Lays the multiset out as distinct ascending codes with their counts.
    private void Load(int[] sorted, int extra)
    {
        if (codes.Length < sorted.Length + 1)
        {
            codes = new int[sorted.Length + 1];
            counts = new int[sorted.Length + 1];
        }

        entries = 0;
        var placed = false;
        foreach (var c in sorted)
        {
            if (!placed && extra <= c)
            {
                Put(extra);
                placed = true;
            }

            Put(c);
        }

        if (!placed)
            Put(extra);
    }

    private void Put(int code)
    {
        if (entries > 0 && codes[entries - 1] == code)
        {
            counts[entries - 1]++;
            return;
        }

        codes[entries] = code;
        counts[entries] = 1;
        entries++;
    }

    // Places the smallest tile left in every way it can go, and the rest after it.
    private bool Split(int wild, bool needPair)
    {
        var i = 0;
        while (i < entries && counts[i] == 0)
            i++;
        if (i == entries)
            return !needPair && wild == 0;

        var key = Key(wild, needPair);
        if (memo.TryGetValue(key, out var known))
            return known;

        var ok = TrySplits(i, wild, needPair);
        memo[key] = ok;
        return ok;
    }

    private bool TrySplits(int i, int wild, bool needPair)
    {
        var x = codes[i];
        var n = counts[i];

        if (needPair && n >= 2 && Take(i, 2, -1, -1, wild, needPair: false))
            return true;
        if (needPair && wild > 0 && Take(i, 1, -1, -1, wild - 1, needPair: false))
            return true;
        if (n >= 3 && Take(i, 3, -1, -1, wild, needPair))
            return true;
        if (n >= 2 && wild > 0 && Take(i, 2, -1, -1, wild - 1, needPair))
            return true;

        if (!TileGroupAnalyzer.IsValidCode(x))
            return false;
        var next = IndexOf(x + 1, i);
        var after = IndexOf(x + 2, i);
        var nextValid = TileGroupAnalyzer.IsValidCode(x + 1);
        var afterValid = nextValid && TileGroupAnalyzer.IsValidCode(x + 2);
        if (afterValid && next >= 0 && after >= 0 && Take(i, 1, next, after, wild, needPair))
            return true;
        if (wild == 0)
            return false;
        // The wild tile completes x, x+1 on either side, or fills the gap of x, x+2.
        var outerFits = afterValid || (nextValid && TileGroupAnalyzer.IsValidCode(x - 1));
        if (nextValid && outerFits && next >= 0 && Take(i, 1, next, -1, wild - 1, needPair))
            return true;
        return afterValid && after >= 0 && Take(i, 1, after, -1, wild - 1, needPair);
    }

    // Takes n tiles of entry i and one of each other entry given, tries the rest, and puts them back.
    private bool Take(int i, int n, int j, int k, int wild, bool needPair)
    {
        counts[i] -= n;
        if (j >= 0)
            counts[j]--;
        if (k >= 0)
            counts[k]--;
        var ok = Split(wild, needPair);
        counts[i] += n;
        if (j >= 0)
            counts[j]++;
        if (k >= 0)
            counts[k]++;
        return ok;
    }

    // The entry of the code among the ones after i that still has a tile; -1 when none.
    private int IndexOf(int code, int i)
    {
        for (var e = i + 1; e < entries && e <= i + 2; e++)
        {
            if (codes[e] == code)
                return counts[e] > 0 ? e : -1;
        }

        return -1;
    }

    private UInt128 Key(int wild, bool needPair)
    {
        UInt128 key = (uint)wild | (needPair ? 2u : 0u);
        for (var e = 0; e < entries; e++)
            key = (key << CountBits) | (uint)counts[e];
        return key;
    }
}
