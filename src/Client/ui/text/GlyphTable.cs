using System.Collections.Frozen;
using System.Numerics;

namespace OrvUI;

/// <summary>
/// A shaper table: its rows in stored order, indexed by the pair of characters each row starts with, so a replacement
/// tries only the rows whose first pair stands in the text, in stored order, without searching the text for the rest.
/// </summary>
public sealed class GlyphTable
{
    private readonly GlyphReplacement[] _rows;
    private readonly ulong[] _masks;
    private readonly int _words;
    // For each first pair (a << 16 | b), the rows starting with it as a bit set over the row indexes.
    private readonly FrozenDictionary<int, ulong[]> _byPair;
    // Rows shorter than two characters: tried whatever the text holds.
    private readonly ulong[] _always;

    public GlyphTable(GlyphReplacement[] rows)
    {
        _rows = rows;
        _masks = [.. rows.Select(r => r.Mask)];
        _words = (rows.Length + 63) / 64;
        _always = new ulong[_words];
        var byPair = new Dictionary<int, ulong[]>();
        for (int r = 0; r < rows.Length; r++)
        {
            string from = rows[r].from;
            if (from.Length < 2)
            {
                _always[r >> 6] |= 1UL << r;
                continue;
            }
            int key = Key(from[0], from[1]);
            if (!byPair.TryGetValue(key, out ulong[]? set))
                byPair[key] = set = new ulong[_words];
            set[r >> 6] |= 1UL << r;
        }
        _byPair = byPair.ToFrozenDictionary();
    }

    public IReadOnlyList<GlyphReplacement> Rows => _rows;

    /// <summary>Every row in stored order, each on the result of the one before (ordinal, left to right, no overlap).</summary>
    /// <remarks>
    /// A row can match only where its first two characters stand side by side, so the rows tried are those whose
    /// first pair the text holds, taken in stored order; a replacement adds the rows of the pairs inside and around
    /// every place its result now stands (only later rows are still to come). A row is also passed over when a
    /// character it needs is missing (<see cref="GlyphReplacement.Mask"/>). No row that could match is skipped, so the
    /// output is that of the plain row-by-row pass.
    /// </remarks>
    public string ReplaceAll(string text)
    {
        Span<ulong> candidates = _words <= 16 ? stackalloc ulong[_words] : new ulong[_words];
        _always.CopyTo(candidates);
        for (int i = 0; i + 1 < text.Length; i++)
            AddPair(candidates, text[i], text[i + 1]);
        ulong present = GlyphReplacement.MaskOf(text);
        for (int w = 0; w < candidates.Length; w++)
        {
            while (candidates[w] != 0)
            {
                int bit = BitOperations.TrailingZeroCount(candidates[w]);
                candidates[w] &= candidates[w] - 1;
                int r = (w << 6) | bit;
                ulong need = _masks[r];
                var row = _rows[r];
                if ((present & need) != need || text.Length < row.from.Length)
                    continue;
                string replaced = text.Replace(row.from, row.to, StringComparison.Ordinal);
                if (ReferenceEquals(replaced, text))
                    continue;
                text = replaced;
                present |= GlyphReplacement.MaskOf(row.to);
                AddPairsAround(candidates, text, row.to);
                // Rows at or before this one are done: what the pairs added there is not to be tried again.
                for (int k = 0; k < w; k++)
                    candidates[k] = 0;
                candidates[w] &= bit == 63 ? 0UL : ~0UL << (bit + 1);
            }
        }

        return text;
    }

    private void AddPair(Span<ulong> candidates, char a, char b)
    {
        if (!_byPair.TryGetValue(Key(a, b), out ulong[]? set))
            return;
        for (int k = 0; k < set.Length; k++)
            candidates[k] |= set[k];
    }

    // The pairs inside each place the text holds `to` and across its two edges.
    private void AddPairsAround(Span<ulong> candidates, string text, string to)
    {
        for (int k = 0; k + 1 < to.Length; k++)
            AddPair(candidates, to[k], to[k + 1]);
        for (int i = text.IndexOf(to, StringComparison.Ordinal); i >= 0; i = text.IndexOf(to, i + 1, StringComparison.Ordinal))
        {
            if (i > 0)
                AddPair(candidates, text[i - 1], to[0]);
            int end = i + to.Length;
            if (end < text.Length)
                AddPair(candidates, to[^1], text[end]);
        }
    }

    private static int Key(char a, char b) => a << 16 | b;
}
