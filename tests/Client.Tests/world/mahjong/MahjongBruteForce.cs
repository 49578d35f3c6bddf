namespace Client.Tests.World.Mahjong;

/// <summary>
/// A slow, plain judge of mahjong hands by the standard rules, written apart from the client's search to check it:
/// a hand is complete when it splits into runs of three within a suit and triplets, plus one pair when its size is
/// 2 more than a multiple of 3. A wild tile is tried as every tile that could matter, one by one. Codes are external
/// (suit × 10 − 10 + rank); a wait is a tile within two of a tile of the hand in its suit.
/// </summary>
public static class MahjongBruteForce
{
    public static int[] Waits(int[] hand, int joker)
    {
        var jokers = joker == 0 ? 0 : hand.Count(t => t == joker);
        if (jokers > 1)
            return [];
        var rest = hand.ToList();
        if (jokers == 1)
            rest.Remove(joker);
        var waits = new List<int>();
        foreach (var t in Near(rest))
        {
            var with = new List<int>(rest) { t };
            var complete = jokers == 0 ? IsComplete(with) : Near(with).Any(x => IsComplete([.. with, x]));
            if (complete)
                waits.Add(t);
        }

        if (joker != 0)
        {
            if (jokers == 1)
                waits.Remove(joker);
            else if (waits.Count > 0 && !waits.Contains(joker))
                waits.Add(joker);
        }

        return [.. waits];
    }

    public static int[] Discards(int[] hand, int joker)
    {
        if (joker != 0 && hand.Count(t => t == joker) > 2)
            return [];
        var found = new List<int>();
        foreach (var d in hand.Where(t => joker == 0 || t != joker).Distinct().Order())
        {
            if (Waits(Without(hand, d), joker).Length > 0)
                found.Add(d);
        }

        if (joker != 0 && hand.Contains(joker) && Waits(Without(hand, joker), joker).Length > 0)
            found.Add(joker);
        return [.. found];
    }

    private static int[] Without(int[] hand, int code)
    {
        var list = hand.ToList();
        list.Remove(code);
        return [.. list];
    }

    private static int Suit(int code) => (int)Math.Floor(code / 10.0);

    private static SortedSet<int> Near(List<int> tiles)
    {
        var set = new SortedSet<int>();
        foreach (var c in tiles)
        {
            for (var t = c - 2; t <= c + 2; t++)
            {
                if (t % 10 != 0 && Suit(t) == Suit(c))
                    set.Add(t);
            }
        }

        return set;
    }

    private static bool IsComplete(List<int> tiles)
    {
        var n = tiles.Count;
        if (n % 3 == 0)
            return AllSets(tiles.Order().ToList());
        if (n % 3 != 2)
            return false;
        foreach (var p in tiles.Distinct())
        {
            if (tiles.Count(t => t == p) < 2)
                continue;
            var rest = tiles.ToList();
            rest.Remove(p);
            rest.Remove(p);
            if (AllSets(rest.Order().ToList()))
                return true;
        }

        return false;
    }

    private static bool AllSets(List<int> sorted)
    {
        if (sorted.Count == 0)
            return true;
        var x = sorted[0];
        if (sorted.Count(t => t == x) >= 3 && AllSets(sorted.Skip(3).ToList()))
            return true;
        if (x % 10 == 0 || (x + 1) % 10 == 0 || (x + 2) % 10 == 0 || !sorted.Contains(x + 1) || !sorted.Contains(x + 2))
            return false;
        var rest = sorted.ToList();
        rest.Remove(x);
        rest.Remove(x + 1);
        rest.Remove(x + 2);
        return AllSets(rest);
    }

    /// <summary>Seeded hands that are near complete far more often than random ones: sets and a pair, then changed.</summary>
    public static IEnumerable<(int[] Hand, int Joker)> Hands(int seed, int count, int size)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var tiles = new List<int>();
            while (tiles.Count < 14)
            {
                var suit = random.Next(3) * 10;
                var rank = random.Next(1, 10);
                switch (tiles.Count == 12 ? 2 : random.Next(4))
                {
                    case 0 when rank <= 7:
                        tiles.AddRange([suit + rank, suit + rank + 1, suit + rank + 2]);
                        break;
                    case 1:
                        tiles.AddRange([suit + rank, suit + rank, suit + rank]);
                        if (random.Next(6) == 0)
                            tiles.Add(suit + rank);
                        break;
                    case 2:
                        tiles.AddRange([suit + rank, suit + rank]);
                        break;
                }
            }

            var hand = tiles.Take(14).OrderBy(_ => random.Next()).Take(size).ToList();
            for (var changes = random.Next(3); changes > 0; changes--)
                hand[random.Next(hand.Count)] = random.Next(3) * 10 + random.Next(1, 10);
            var joker = 0;
            switch (random.Next(4))
            {
                case 1:
                    joker = random.Next(3) * 10 + random.Next(1, 10);
                    break;
                case 2:
                    joker = hand[random.Next(hand.Count)];
                    break;
                case 3:
                    joker = hand[random.Next(hand.Count)];
                    hand[(hand.IndexOf(joker) + 1) % hand.Count] = joker;
                    break;
            }

            yield return ([.. hand], joker);
        }
    }
}
