namespace OrvUI;

/// <summary>
/// Rewrites Hindi (Devanagari) text for a left-to-right glyph renderer: conjuncts, half forms, the reph and vowel
/// sign variants become the private-use glyphs of the shaped Devanagari font, and the i sign moves in front of the
/// glyph it is drawn before.
/// </summary>
public static class DevanagariShaper
{
    private const char ISign = '\u093F';

    private static readonly GlyphReplacement[] glyphTable = Build();

    public static IReadOnlyList<GlyphReplacement> GlyphTable => glyphTable;

    // Stored order is part of the meaning: later rows match glyphs written by earlier ones.
    private static GlyphReplacement[] Build()
    {
        var rows = new List<GlyphReplacement>
        {
            GlyphReplacement.Of([0x091F, 0x094D, 0x091F], 0xF5A2, 0xF61F),
            GlyphReplacement.Of([0x0926, 0x094D, 0x0926], 0xF45A),
            GlyphReplacement.Of([0x0915, 0x094D, 0x0930], 0xF3D1),
            GlyphReplacement.Of([0x091F, 0x094D, 0x0930], 0x091F, 0xF1B0),
            GlyphReplacement.Of([0x0920, 0x094D, 0x0930], 0x0920, 0xF1B0),
            GlyphReplacement.Of([0x0921, 0x094D, 0x0930], 0x0921, 0xF1B0),
            GlyphReplacement.Of([0x0922, 0x094D, 0x0930], 0x0922, 0xF1B0),
        };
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
            GlyphReplacement.Of([0x0915, 0x094D], 0xF33A),
            GlyphReplacement.Of([0x0915, 0x0948, 0x0902], 0x0915, 0x0948, 0xF01B),
            GlyphReplacement.Of([0x0922, 0x093C], 0x095D),
            GlyphReplacement.Of([0x0915, 0x0941], 0x0915, 0xF018),
            GlyphReplacement.Of([0x0930, 0x0942], 0xF555),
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

    /// <summary>The shaped text; spaces stay where they are. Null fails.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        char[] w = GlyphReplacement.ReplaceAll(text, glyphTable).ToCharArray();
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
