namespace OrvUI;

/// <summary>
/// A shaper table: its rows in stored order, with what each row needs to be present kept side by side (its length,
/// its characters' mask and the mask bit of its first two characters as a pair), so a replacement passes over the
/// rows that cannot match without searching the text.
/// </summary>
public sealed class GlyphTable
{
    private readonly GlyphReplacement[] _rows;
    private readonly ulong[] _masks;
    private readonly ulong[] _pairs;
    private readonly int[] _lengths;

    public GlyphTable(GlyphReplacement[] rows)
    {
        _rows = rows;
        _masks = [.. rows.Select(r => r.Mask)];
        _pairs = [.. rows.Select(r => r.from.Length >= 2 ? PairBit(r.from[0], r.from[1]) : ~0UL)];
        _lengths = [.. rows.Select(r => r.from.Length)];
    }

    public IReadOnlyList<GlyphReplacement> Rows => _rows;

    /// <summary>Every row in stored order, each on the result of the one before (ordinal, left to right, no overlap).</summary>
    /// <remarks>
    /// Two 64-bit masks let most rows be passed over without a search: the characters present (by their low six bits,
    /// <see cref="GlyphReplacement.Mask"/>) and the adjacent pairs present (hashed to six bits); a row is tried only
    /// when every character it needs and its first pair may be present. Both masks only grow: a replacement adds the
    /// characters it wrote and the pairs in and around every place its result now stands, so no row that could match
    /// is skipped and the output is that of the plain row-by-row pass.
    /// </remarks>
    public string ReplaceAll(string text)
    {
        ulong present = GlyphReplacement.MaskOf(text);
        ulong pairs = 0;
        for (int i = 0; i + 1 < text.Length; i++)
            pairs |= PairBit(text[i], text[i + 1]);
        ulong[] masks = _masks;
        for (int r = 0; r < masks.Length; r++)
        {
            ulong need = masks[r];
            if ((present & need) != need || (pairs & _pairs[r]) == 0 || text.Length < _lengths[r])
                continue;
            var row = _rows[r];
            string replaced = text.Replace(row.from, row.to, StringComparison.Ordinal);
            if (ReferenceEquals(replaced, text))
                continue;
            text = replaced;
            present |= GlyphReplacement.MaskOf(row.to);
            pairs |= PairsAround(text, row.to);
        }

        return text;
    }

    // The pairs inside each place the text holds `to` and across its two edges.
    private static ulong PairsAround(string text, string to)
    {
        ulong pairs = 0;
        for (int k = 0; k + 1 < to.Length; k++)
            pairs |= PairBit(to[k], to[k + 1]);
        for (int i = text.IndexOf(to, StringComparison.Ordinal); i >= 0; i = text.IndexOf(to, i + 1, StringComparison.Ordinal))
        {
            if (i > 0)
                pairs |= PairBit(text[i - 1], to[0]);
            int end = i + to.Length;
            if (end < text.Length)
                pairs |= PairBit(to[^1], text[end]);
        }

        return pairs;
    }

    private static ulong PairBit(char a, char b) => 1UL << (int)(((uint)(a * 31 + b) * 0x9E3779B1u) >> 26);
}
