namespace OrvUI;

/// <summary>
/// Rewrites Hindi (Devanagari) text for a left-to-right glyph renderer: conjuncts, half forms, the reph and vowel
/// sign variants become the private-use glyphs of the shaped Devanagari font, and the i sign moves in front of the
/// glyph it is drawn before.
/// </summary>
public static class DevanagariShaper
{
    private const char ISign = '\u093F';

    private static readonly GlyphTable glyphTable = new(Build());

    public static IReadOnlyList<GlyphReplacement> GlyphTable => glyphTable.Rows;

    // Stored order is part of the meaning: later rows match glyphs written by earlier ones. The fixed rows come first
    // in each group; the rows of the shaped Devanagari font (see the Project* lists) join their groups.
    private static GlyphReplacement[] Build()
    {
        var next = new PrivateUseCounter(0xF400);
        var rows = new List<GlyphReplacement>
        {
            GlyphReplacement.Of([0x091F, 0x094D, 0x091F], 0xF5A2, 0xF61F),
            GlyphReplacement.Of([0x0926, 0x094D, 0x0926], 0xF45A),
        };
        foreach (int c in ProjectDoubledStops)
            rows.Add(GlyphReplacement.Of([c, 0x094D, c], next.Take()));
        rows.AddRange(
        [
            GlyphReplacement.Of([0x0915, 0x094D, 0x0930], 0xF3D1),
            GlyphReplacement.Of([0x091F, 0x094D, 0x0930], 0x091F, 0xF1B0),
            GlyphReplacement.Of([0x0920, 0x094D, 0x0930], 0x0920, 0xF1B0),
            GlyphReplacement.Of([0x0921, 0x094D, 0x0930], 0x0921, 0xF1B0),
            GlyphReplacement.Of([0x0922, 0x094D, 0x0930], 0x0922, 0xF1B0),
        ]);
        foreach (int c in ProjectRaBelow)
            rows.Add(GlyphReplacement.Of([c, 0x094D, 0x0930], next.Take()));
        for (int c = 0x0915; c <= 0x0939; c++)
        {
            int reph = c switch
            {
                0x0915 => 0xF005,
                0x0919 => 0xF003,
                0x091B or 0x091F or 0x0920 or 0x0921 or 0x0922 => 0xF001,
                0x0926 or 0x0930 or 0x0931 => 0xF000,
                0x0932 or 0x0933 or 0x0934 => 0xF002,
                _ => 0xF306,
            };
            rows.Add(c == 0x092B
                ? GlyphReplacement.Of([0x0930, 0x094D, 0x092B, 0x093C], 0x095E, 0xF306)
                : GlyphReplacement.Of([0x0930, 0x094D, c], c, reph));
        }

        rows.AddRange(
        [
            GlyphReplacement.Of([0x0915, 0x094D, 0x0937], 0xF337),
            GlyphReplacement.Of([0x091C, 0x094D, 0x091E], 0xF339),
            GlyphReplacement.Of([0x0938, 0x094D, 0x0924], 0xF35B, 0x0924),
        ]);
        foreach (var (first, second) in ProjectConjuncts)
            rows.Add(GlyphReplacement.Of([first, 0x094D, second], next.Take()));
        rows.Add(GlyphReplacement.Of([0x0915, 0x094D], 0xF33A));
        foreach (int c in ProjectHalfForms)
            rows.Add(GlyphReplacement.Of([c, 0x094D], c == 0x0938 ? 0xF35B : next.Take()));
        rows.AddRange(
        [
            GlyphReplacement.Of([0x0915, 0x0948, 0x0902], 0x0915, 0x0948, 0xF01B),
            GlyphReplacement.Of([0x0922, 0x093C], 0x095D),
        ]);
        foreach (var (letter, composed) in ProjectNuktaLetters)
            rows.Add(GlyphReplacement.Of([letter, 0x093C], composed));
        rows.AddRange(
        [
            GlyphReplacement.Of([0x0915, 0x0941], 0x0915, 0xF018),
            GlyphReplacement.Of([0x0930, 0x0942], 0xF555),
        ]);
        foreach (var (letter, sign) in ProjectVowelLigatures)
            rows.Add(GlyphReplacement.Of([letter, sign], next.Take()));
        rows.AddRange(
        [
            GlyphReplacement.Of([0x0915, 0x0947], 0x0915, 0xF00D),
            GlyphReplacement.Of([0x091F, 0xF1B0, 0x0947], 0x091F, 0xF1B0, 0xF008),
            GlyphReplacement.Of([0xF375, 0x0947], 0xF375, 0xF00D),
            GlyphReplacement.Of([0x0915, 0x093F], 0xF311, 0x0915),
            GlyphReplacement.Of([0x0917, 0x093F], 0xF30C, 0x0917),
            GlyphReplacement.Of([0xF33A, 0x0932, 0x093F], 0xF31E, 0xF33A, 0x0932),
            GlyphReplacement.Of([0xF337, 0x093F], 0xF319, 0xF337),
            GlyphReplacement.Of([0x0940, 0x0901], 0x0940, 0xF300),
            GlyphReplacement.Of([0x0915, 0x0940], 0x0915, 0xF32A),
        ]);
        return [.. rows];
    }

    // The rows of the shaped Devanagari font beyond the fixed ones. Each maps to its own private-use glyph, numbered
    // from U+F400 upwards in the order the lists are used (doubled stops, ra below, conjuncts, half forms, vowel
    // ligatures), except sa's half form, which is the U+F35B the sa-ta row writes, and the nukta letters, which map to
    // the precomposed letters. tools/ShapedFonts draws each glyph
    // by shaping the row's sequence over Noto Sans Devanagari (half forms with a zero-width joiner after the virama,
    // as the font shows them before the next letter).

    /// <summary>Doubled retroflex stops: ttha, dda, ddha with virama and themselves.</summary>
    private static int[] ProjectDoubledStops => [0x0920, 0x0921, 0x0922];

    /// <summary>Consonants with virama and ra below, beyond ka, tta, ttha, dda and ddha (ra itself has the reph).</summary>
    private static int[] ProjectRaBelow =>
    [
        0x0916, 0x0917, 0x0918, 0x0919, 0x091A, 0x091B, 0x091C, 0x091D, 0x091E, 0x0923, 0x0924, 0x0925, 0x0926, 0x0927,
        0x0928, 0x092A, 0x092B, 0x092C, 0x092D, 0x092E, 0x092F, 0x0932, 0x0935, 0x0936, 0x0937, 0x0938, 0x0939,
    ];

    /// <summary>Conjuncts the font draws as one ligature: dda with dha, va, ya, ma; ha with ma, ya; ta with ta.</summary>
    private static (int, int)[] ProjectConjuncts =>
        [(0x0926, 0x0927), (0x0926, 0x0935), (0x0926, 0x092F), (0x0926, 0x092E), (0x0939, 0x092E), (0x0939, 0x092F), (0x0924, 0x0924)];

    /// <summary>Half forms of the consonants with a stem (ka's is fixed; those without a stem keep their virama).</summary>
    private static int[] ProjectHalfForms =>
    [
        0x0916, 0x0917, 0x0918, 0x091A, 0x091C, 0x091D, 0x091E, 0x0923, 0x0924, 0x0925, 0x0927, 0x0928, 0x092A, 0x092B,
        0x092C, 0x092D, 0x092E, 0x092F, 0x0932, 0x0935, 0x0936, 0x0937, 0x0938, 0x0958, 0x0959, 0x095A, 0x095B, 0x095E,
        0x095F,
    ];

    /// <summary>
    /// Letters with nukta to their precomposed letters, beside the fixed dha row, so the i sign moves in front of the
    /// whole letter rather than between the letter and its nukta.
    /// </summary>
    private static (int, int)[] ProjectNuktaLetters =>
    [
        (0x0915, 0x0958), (0x0916, 0x0959), (0x0917, 0x095A), (0x091C, 0x095B), (0x0921, 0x095C), (0x092B, 0x095E),
        (0x092F, 0x095F), (0x0928, 0x0929), (0x0930, 0x0931), (0x0933, 0x0934),
    ];

    /// <summary>Letters whose u or uu sign the font joins into one glyph: ra with u, ha with u and uu.</summary>
    private static (int, int)[] ProjectVowelLigatures => [(0x0930, 0x0941), (0x0939, 0x0941), (0x0939, 0x0942)];

    // Hands out private-use code points in order, past those the fixed rows use.
    private sealed class PrivateUseCounter(int start)
    {
        private static readonly HashSet<int> Fixed =
        [
            0xF000, 0xF001, 0xF002, 0xF003, 0xF005, 0xF008, 0xF00D, 0xF018, 0xF01B, 0xF1B0, 0xF300, 0xF306, 0xF30C, 0xF311,
            0xF319, 0xF31E, 0xF32A, 0xF337, 0xF339, 0xF33A, 0xF35B, 0xF375, 0xF3D1, 0xF45A, 0xF555, 0xF5A2, 0xF61F,
        ];

        private int _next = start;

        public int Take()
        {
            while (Fixed.Contains(_next))
                _next++;
            return _next++;
        }
    }

    /// <summary>The shaped text; spaces stay where they are. Null fails.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        char[] w = glyphTable.ReplaceAll(text).ToCharArray();
        for (int j = 0; j < w.Length - 1; j++)
        {
            // The i signs the table did not place move one place left, never across a space.
            if (w[j + 1] == ISign && w[j] != ' ')
            {
                w[j + 1] = w[j];
                w[j] = ISign;
            }
        }

        return new string(w);
    }
}
