using OrvUI;

namespace ShapedFonts;

/// <summary>One glyph part of a shaped cluster: a font glyph and where it sits against the cluster's pen (font units).</summary>
internal readonly record struct GlyphPart(uint Glyph, float X, float Y);

/// <summary>
/// What one atlas code point draws: its parts and its advance (font units); the ink of <see cref="Erase"/> is taken
/// away again (a letter the font joined into the cluster but the text draws on its own).
/// </summary>
internal sealed record PlannedGlyph(int CodePoint, float Advance, IReadOnlyList<GlyphPart> Parts, string Source)
{
    public IReadOnlyList<GlyphPart> Erase { get; init; } = [];
}

/// <summary>
/// Decides what each code point of a shaped-font atlas draws. Plain code points draw their nominal glyph. For every
/// table row, the row's original Unicode sequence is shaped over the font; the characters of the row's result that
/// are already known (plain letters, private-use glyphs of earlier rows) claim their glyphs in the shaped run, and
/// the glyphs left over become the new private-use code point(s), placed against the pen position the text renderer
/// will have when it reaches them (each character advancing the pen by its own advance, left to right). When the
/// font joined a kept letter into the cluster so that it has no glyph of its own there, the one new code point draws
/// the whole cluster with that letter's own glyph erased, since the text draws the letter itself.
/// </summary>
internal sealed class GlyphPlanner
{
    readonly HarfBuzzSharp.Font font;
    readonly Func<int, bool> isMark;
    readonly int[] contextBases;
    readonly char? halfFormSign;
    readonly Dictionary<int, PlannedGlyph> planned = new();
    readonly Dictionary<int, string> expansions = new();

    public List<string> Warnings { get; } = new();

    /// <param name="halfFormSign">A sign after which a row's sequence is shaped with a zero-width joiner, so the
    /// font gives the half form the text shows before the next consonant (none for scripts without half forms).</param>
    public GlyphPlanner(HarfBuzzSharp.Font font, Func<int, bool> isMark, int[] contextBases, char? halfFormSign)
    {
        this.halfFormSign = halfFormSign;
        this.font = font;
        this.isMark = isMark;
        this.contextBases = contextBases;
    }

    public IEnumerable<PlannedGlyph> Glyphs => planned.Values.OrderBy(g => g.CodePoint);

    /// <summary>Adds the plain code points the font maps (the shapers leave them as they are).</summary>
    public void AddPlain(IEnumerable<int> codePoints)
    {
        foreach (int cp in codePoints)
        {
            if (planned.ContainsKey(cp) || !font.TryGetNominalGlyph((uint)cp, out uint g) || g == 0)
                continue;
            planned[cp] = new PlannedGlyph(cp, font.GetHorizontalGlyphAdvance(g), [new GlyphPart(g, 0, 0)], "plain");
        }
    }

    /// <summary>
    /// Adds the private-use glyphs a row defines. <paramref name="contexts"/> replace the row's own sequence and
    /// result where the row alone does not show the form (a reph needs a consonant after it, a sign needs a base
    /// before it): the first whose known characters keep their own glyphs is taken.
    /// </summary>
    public void AddRow(GlyphReplacement row, IReadOnlyList<(string Shape, string Display)>? contexts = null)
    {
        string? expanded = Expand(row.from);
        if (expanded == null)
        {
            Warnings.Add("row " + Hex(row.from) + ": uses a private-use glyph no earlier row defines; skipped");
            return;
        }
        RememberExpansion(row, expanded);
        if (!row.to.Any(c => IsPrivate(c) && !planned.ContainsKey(c)))
            return;
        if (contexts is { Count: > 0 })
        {
            if (!contexts.Any(c => Define(c.Shape, c.Display, row, quiet: true)))
                Define(contexts[^1].Shape, contexts[^1].Display, row);
            return;
        }
        if (isMark(expanded[0]))
        {
            // A row that starts with a sign: shape it after a base consonant that keeps its own glyph.
            foreach (int b in contextBases)
            {
                if (Define((char)b + expanded, (char)b + row.to, row, quiet: true))
                    return;
            }
            Warnings.Add("row " + Hex(row.from) + ": no base consonant keeps its own glyph; skipped");
            return;
        }
        Define(halfFormSign is char h && expanded[^1] == h ? expanded + "\u200D" : expanded, row.to, row);
    }

    bool Define(string shapeText, string display, GlyphReplacement row, bool quiet = false)
    {
        var run = Shape(shapeText);
        var owner = new int[run.Count];
        Array.Fill(owner, -1);
        var joined = new List<int>();
        // Known characters claim the first unclaimed match of their glyph sequence.
        for (int k = 0; k < display.Length; k++)
        {
            if (!planned.TryGetValue(display[k], out var known))
                continue;
            if (!Claim(run, owner, known, k))
            {
                if (quiet)
                    return false;
                joined.Add(k);
            }
        }
        var fresh = Enumerable.Range(0, display.Length).Where(k => !planned.ContainsKey(display[k]) && IsPrivate(display[k])).ToList();
        var left = Enumerable.Range(0, run.Count).Where(i => owner[i] < 0).ToList();
        if (fresh.Count == 0)
            return true;
        if (joined.Count > 0 && fresh.Count != 1)
        {
            Warnings.Add("row " + Hex(row.from) + ": the font joins a kept letter into a cluster of several new glyphs; skipped");
            return false;
        }
        // Left-over glyphs go to the new code points in order, one each, the last taking the rest.
        for (int n = 0; n < left.Count; n++)
            owner[left[n]] = fresh[Math.Min(n, fresh.Count - 1)];
        float pen = 0;
        for (int k = 0; k < display.Length; k++)
        {
            int cp = display[k];
            if (planned.TryGetValue(cp, out var known) && !fresh.Contains(k))
            {
                pen += known.Advance;
                continue;
            }
            var mine = Enumerable.Range(0, run.Count).Where(i => owner[i] == k).ToList();
            float advance = mine.Sum(i => run[i].Advance);
            var parts = mine.Select(i => new GlyphPart(run[i].Glyph, run[i].X - pen, run[i].Y)).ToList();
            var erase = new List<GlyphPart>();
            if (joined.Count > 0)
            {
                // The joined letters keep their advances; this glyph takes what the cluster is wider than they are.
                float others = Enumerable.Range(0, display.Length).Where(j => j != k).Sum(j => planned[display[j]].Advance);
                advance = run.Sum(r => r.Advance) - others;
                float at = 0;
                for (int j = 0; j < display.Length; j++)
                {
                    if (joined.Contains(j))
                        erase.AddRange(planned[display[j]].Parts.Select(p => p with { X = p.X + at - pen }));
                    at += j == k ? advance : planned[display[j]].Advance;
                }
            }
            if (!planned.ContainsKey(cp))
                planned[cp] = new PlannedGlyph(cp, advance, parts, Hex(row.from)) { Erase = erase };
            pen += advance;
        }
        return true;
    }

    bool Claim(List<(uint Glyph, float X, float Y, float Advance)> run, int[] owner, PlannedGlyph known, int k)
    {
        int n = known.Parts.Count;
        for (int start = 0; start + n <= run.Count; start++)
        {
            bool match = true;
            for (int j = 0; j < n && match; j++)
                match = owner[start + j] < 0 && run[start + j].Glyph == known.Parts[j].Glyph;
            if (!match)
                continue;
            for (int j = 0; j < n; j++)
                owner[start + j] = k;
            return true;
        }
        return false;
    }

    List<(uint Glyph, float X, float Y, float Advance)> Shape(string text)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        var infos = buffer.GlyphInfos;
        var positions = buffer.GlyphPositions;
        var run = new List<(uint, float, float, float)>(infos.Length);
        float pen = 0;
        for (int i = 0; i < infos.Length; i++)
        {
            run.Add((infos[i].Codepoint, pen + positions[i].XOffset, positions[i].YOffset, positions[i].XAdvance));
            pen += positions[i].XAdvance;
        }
        return run;
    }

    // A row's sequence in plain Unicode: private-use characters written by earlier rows are put back as the
    // characters they stand for.
    string? Expand(string from)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in from)
        {
            if (!IsPrivate(c))
                sb.Append(c);
            else if (expansions.TryGetValue(c, out var e))
            {
                // A half form written by an earlier row stays a half form before the next letter.
                sb.Append(e);
                if (halfFormSign is char h && e[^1] == h)
                    sb.Append('\u200D');
            }
            else
                return null;
        }
        return sb.ToString();
    }

    // A result whose only private-use character sits between a kept prefix and suffix stands for what lies
    // between them in the sequence.
    void RememberExpansion(GlyphReplacement row, string expanded)
    {
        string to = row.to;
        int p = 0;
        while (p < to.Length && p < expanded.Length && to[p] == expanded[p] && !IsPrivate(to[p]))
            p++;
        int s = 0;
        while (s < to.Length - p && s < expanded.Length - p && to[^(s + 1)] == expanded[^(s + 1)] && !IsPrivate(to[^(s + 1)]))
            s++;
        string middle = to[p..^s];
        if (middle.Length == 1 && IsPrivate(middle[0]) && !expansions.ContainsKey(middle[0]))
            expansions[middle[0]] = expanded[p..^s];
        else
        {
            // Otherwise only the plain characters are kept and the private-use one stands for the rest.
            var priv = to.Where(IsPrivate).ToList();
            if (priv.Count == 1 && !expansions.ContainsKey(priv[0]))
            {
                string rest = expanded;
                foreach (char c in to.Where(c => !IsPrivate(c)))
                {
                    int at = rest.IndexOf(c);
                    if (at >= 0)
                        rest = rest.Remove(at, 1);
                }
                expansions[priv[0]] = rest;
            }
        }
    }

    static bool IsPrivate(char c) => c is >= '\uE000' and <= '\uF8FF';

    static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}
