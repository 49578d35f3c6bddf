using HarfBuzzSharp;
using OrvUI;

namespace ShapedFonts;

/// <summary>The two shaped fonts: which font, which rows, which plain code points, and the rows that need a context.</summary>
internal static class ShapedFontBuild
{
    /// <summary>The em size in pixels the atlases are drawn at; texts scale them to their own size.</summary>
    public const int Size = 64;

    public static int Bengali(string folder)
    {
        static bool IsMark(int c) => c is >= 0x0981 and <= 0x0983 or 0x09BC or >= 0x09BE and <= 0x09CD or 0x09D7 or 0x09E2 or 0x09E3;
        return Build(folder, "NotoSansBengali-Regular.ttf", "ShapedBengali", "Shaped Bengali", IsMark,
            [0x0995, 0x09AA, 0x0997, 0x09AE, 0x09A6, 0x25CC], null,
            [.. Enumerable.Range(0x0980, 0x80), 0x0964, 0x0965, 0x200C, 0x200D, 0x25CC],
            BengaliShaper.ConjunctTable,
            new()
            {
                // The reph is drawn over the glyph before it (the shaper moves it after its consonant).
                [GlyphReplacement.Text(0x09B0, 0x09CD)] = [(GlyphReplacement.Text(0x09B0, 0x09CD, 0x0995), GlyphReplacement.Text(0x0995, 0xE03F))],
                // The i sign joined with tta: the sign and the letter as one glyph.
                [GlyphReplacement.Text(0x09BF, 0x099F)] = [(GlyphReplacement.Text(0x099F, 0x09BF), GlyphReplacement.Text(0xE06D))],
            });
    }

    public static int Devanagari(string folder)
    {
        static bool IsMark(int c) => c is >= 0x0900 and <= 0x0903 or >= 0x093A and <= 0x094F and not 0x093D or >= 0x0951 and <= 0x0957 or 0x0962 or 0x0963;
        return Build(folder, "NotoSansDevanagari-Regular.ttf", "ShapedDevanagari", "Shaped Devanagari", IsMark,
            [0x0915, 0x092A, 0x0917, 0x092E, 0x25CC], '\u094D',
            [.. Enumerable.Range(0x0900, 0x80), 0x200C, 0x200D, 0x25CC],
            DevanagariShaper.GlyphTable,
            new()
            {
                // The font joins these signs into one glyph with the sign before; the shaped text keeps that sign,
                // so only the second sign is taken, as it sits on the letter.
                [GlyphReplacement.Text(0x0915, 0x0948, 0x0902)] = [(GlyphReplacement.Text(0x0915, 0x0902), GlyphReplacement.Text(0x0915, 0xF01B))],
                [GlyphReplacement.Text(0x091F, 0xF1B0, 0x0947)] = [(GlyphReplacement.Text(0x091F, 0x0947), GlyphReplacement.Text(0x091F, 0xF008))],
                [GlyphReplacement.Text(0x0940, 0x0901)] = [(GlyphReplacement.Text(0x0915, 0x0901), GlyphReplacement.Text(0x0915, 0xF300))],
            });
    }

    static int Build(string folder, string fontFile, string baseName, string name, Func<int, bool> isMark, int[] bases,
        char? halfFormSign, int[] plain, IReadOnlyList<GlyphReplacement> rows, Dictionary<string, (string Shape, string Display)[]> contexts)
    {
        string path = Path.Combine(folder, fontFile);
        using var blob = Blob.FromFile(path);
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        int upem = face.UnitsPerEm;
        font.SetScale(upem, upem);
        var planner = new GlyphPlanner(font, isMark, bases, halfFormSign);
        planner.AddPlain(plain);
        foreach (var row in rows)
        {
            if (contexts.TryGetValue(row.from, out var context))
                planner.AddRow(row, context);
            else
                planner.AddRow(row);
        }
        foreach (string w in planner.Warnings)
            Console.WriteLine(baseName + ": " + w);
        var glyphs = planner.Glyphs.ToList();
        // Private-use characters a row writes (not those it only keeps from its own sequence).
        var missing = rows.SelectMany(r => r.to.Where(c => !r.from.Contains(c))).Where(c => c >= '\uE000' && c <= '\uF8FF').Distinct()
            .Where(c => glyphs.All(g => g.CodePoint != c)).ToList();
        foreach (char c in missing)
            Console.Error.WriteLine(baseName + ": no glyph for " + ((int)c).ToString("X4"));
        AtlasWriter.Write(folder, baseName, name, font, upem, Size, glyphs);
        Console.WriteLine(baseName + ": " + glyphs.Count + " glyphs written");
        return missing.Count == 0 ? 0 : 1;
    }
}
