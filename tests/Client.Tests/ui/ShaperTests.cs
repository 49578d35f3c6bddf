/*
 * Checks the shapers that turn Bengali, Devanagari and Arabic-script text into the glyph sequences
 * that the shipped fonts draw. The case tables give input and result as hex code points: U builds
 * the text and Hex turns the result back, so a failure shows numbers and not look-alike glyphs.
 * Two seeded random tests check properties over many texts, one that characters are kept and one
 * that GlyphTable agrees with a plain row-by-row replacement. Two further tests look up the
 * produced glyphs in the default font.
 */
using System.Globalization;
using OrvUI;

namespace Client.Tests.UI;

public sealed class ShaperTests
{
    /// <summary>Hex code points separated by spaces ("0995 0020 09BF"); an empty text is "".</summary>
    internal static string U(string hex) =>
        hex.Length == 0 ? "" : string.Concat(hex.Split(' ').Select(h => (char)int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));

    /// <summary>
    /// Works on UTF-16 units, so a character outside the basic plane shows as two surrogates and a
    /// lone surrogate can be shown too.
    /// </summary>
    private static string Hex(string text) => string.Join(" ", text.Select(c => ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    /// <summary>
    /// A vowel sign drawn on the left moves before its consonant (0995 09BF gives 09BF 0995), and
    /// 09CB splits around it into 09C7 0995 09BE. The pair 09B0 09CD moves behind the next letter
    /// as E03F. A space ends the cluster, so a sign right after it stays in place. The longest
    /// conjunct wins: 0999 09CD 0995 09CD 09B7 09CD 09B0 becomes the single glyph E088.
    /// </summary>
    [Theory]
    [InlineData("0995 09BF", "09BF 0995")]
    [InlineData("0995 09C7", "09C7 0995")]
    [InlineData("0995 09CB", "09C7 0995 09BE")]
    [InlineData("0995 09CC", "09C7 0995 09D7")]
    [InlineData("09B9 09CC", "09C7 09B9 09D7")]
    [InlineData("0995 09B0 09CD 09AE", "0995 09AE E03F")]
    [InlineData("09B0 09CD 09AE", "09AE E03F")]
    [InlineData("0995 09B0 09CD", "0995 E03F")]
    [InlineData("0995 09C7 09BF", "09C7 09BF 0995")]
    [InlineData("09C7 09BF", "09C7 09BF")]
    [InlineData("09BF 09C7", "09C7 09BF")]
    [InlineData("09BF 0995", "09BF 0995")]
    [InlineData("0995 0020 09BF 0995", "0995 0020 09BF 0995")]
    [InlineData("0995 09BF 0020 0020 0020 0995 09C7", "09BF 0995 0020 0020 0020 09C7 0995")]
    [InlineData("0995 09CD 09B7 09BF", "09BF E07D")]
    [InlineData("0999 09CD 0995 09CD 09B7 09CD 09F0", "E088")]
    [InlineData("0999 09CD 0995 09CD 09B7 09CD 09B0", "E088")]
    [InlineData("09AC 09CD 09A6 09CD 09F0 09C1", "E21A")]
    [InlineData("0995 09CD 099F 09CD 09F0", "E071")]
    [InlineData("09B8 09CD 09A4 09CD 09B0 09BF", "09BF E17D")]
    [InlineData("09B0 200D 09CD 09AF", "E258")]
    [InlineData("09A8 09CD 09A4 09C7", "09C7 E12B")]
    [InlineData("0995 09BC", "E001")]
    [InlineData("0995 09CD 0020 09A4 09CD", "E026 0020 E26F")]
    [InlineData("0995 09C1", "E192")]
    [InlineData("09AF 09BC 09C7", "09C7 E01A")]
    [InlineData("", "")]
    [InlineData("0020 0020", "0020 0020")]
    public void BengaliGivesTheShapedSequences(string input, string shaped) =>
        Assert.Equal(shaped, Hex(BengaliShaper.Shape(U(input))));

    /// <summary>
    /// The form of a moved sign depends on its neighbour: 093F becomes F30C before 0917 but stays
    /// 093F before 0919. The pair 0930 094D goes behind the next letter, as F005 after 0915 and
    /// F306 after 0916. A letter with 093C is composed first, so 0930 094D 092B 093C gives 095E
    /// F306.
    /// </summary>
    [Theory]
    [InlineData("0915 094D 0937 093F", "F319 F337")]
    [InlineData("0917 093F", "F30C 0917")]
    [InlineData("0919 093F", "093F 0919")]
    [InlineData("0020 093F 0919", "0020 093F 0919")]
    [InlineData("091F 094D 091F", "F5A2 F61F")]
    [InlineData("0926 094D 0926", "F45A")]
    [InlineData("0915 094D 0930", "F3D1")]
    [InlineData("091F 094D 0930 0947", "091F F1B0 F008")]
    [InlineData("0930 094D 0915", "0915 F005")]
    [InlineData("0930 094D 0916", "0916 F306")]
    [InlineData("0930 094D 0919", "0919 F003")]
    [InlineData("0930 094D 0926", "0926 F000")]
    [InlineData("0930 094D 0933", "0933 F002")]
    [InlineData("0930 094D 092B 093C", "095E F306")]
    [InlineData("0938 094D 0924", "F35B 0924")]
    [InlineData("0915 094D 0932 093F", "F31E F33A 0932")]
    [InlineData("0915 0948 0902", "0915 0948 F01B")]
    [InlineData("0922 093C", "095D")]
    [InlineData("0930 0942", "F555")]
    [InlineData("0915 0947 0020 0915 0940", "0915 F00D 0020 0915 F32A")]
    [InlineData("0940 0901", "0940 F300")]
    [InlineData("092B 093C 093F", "093F 095E")]
    [InlineData("", "")]
    public void DevanagariGivesTheShapedSequences(string input, string shaped) =>
        Assert.Equal(shaped, Hex(DevanagariShaper.Shape(U(input))));

    [Fact]
    public void TheSplitVowelTableIsWhollyGivenByRuleAndTheDiagnosticsEscapeEachUnit()
    {
        // Row order counts, since rows are applied in turn. The 74 rows are two halves of 37, and
        // row 37, the first of the second half, pins both the order and the three-part split of
        // 09CC.
        Assert.Equal(74, BengaliShaper.SplitVowelTable.Count);
        Assert.Equal(new GlyphReplacement(U("0995 09CC"), U("09C7 0995 09D7")), BengaliShaper.SplitVowelTable[37]);
        Assert.Equal("\\u0995\\u09BF", BengaliShaper.Escape(U("0995 09BF")));
        Assert.Throws<ArgumentNullException>(() => BengaliShaper.Shape(null!));
        Assert.Throws<ArgumentNullException>(() => DevanagariShaper.Shape(null!));
    }

    /// <summary>
    /// Letters take their joined form and the line is then put in display order: in 0633 0644 0627
    /// 0645 the pair 0644 0627 becomes one ligature, FEFC, and the last letter comes out first.
    /// Digits and Latin words keep their own order, and a line that starts with Latin stays left to
    /// right. The mark 0650 is dropped. Brackets are mirrored as they are reversed, so 0028 0644
    /// 0627 0029 seems unchanged. Each line is ordered by itself.
    /// </summary>
    [Theory]
    [InlineData("0633 0644 0627 0645", "FEE1 FEFC FEB3")]
    [InlineData("0644 0627", "FEFB")]
    [InlineData("0628 0644 0623", "FEF8 FE91")]
    [InlineData("062F 0648 0631", "FEAD FEED FEA9")]
    [InlineData("067E 0627 06A9 0633 062A 0627 0646", "FEE5 FE8E FE98 FEB4 FB90 FE8E FB58")]
    [InlineData("06C1 06D2 06BA", "FB9E FBAF FBA8")]
    [InlineData("0646 06BA", "FB9F FEE7")]
    [InlineData("06BE 0679 0688 0691", "FB8C FB89 FB69 FBAC")]
    [InlineData("0628 0650 0633 0645", "FEE2 FEB4 FE91")]
    [InlineData("0642 06CC 0645 062A 0020 0031 0030 0030 0020 0631 0648 067E 06D2",
        "FBAF FB58 FEED FEAD 0020 0031 0030 0030 0020 FE96 FEE4 FBFF FED7")]
    [InlineData("0642 06CC 0645 062A 0020 06F5 06F0 0025", "06F5 06F0 0025 0020 FE96 FEE4 FBFF FED7")]
    [InlineData("0053 0063 006F 0072 0065 003A 0020 0644 0627", "0053 0063 006F 0072 0065 003A 0020 FEFB")]
    [InlineData("0645 06CC 06BA 0020 0041 006C 0069 0020 06C1 0648 06BA",
        "FB9E FEEE FBA8 0020 0041 006C 0069 0020 FB9F FBFF FEE3")]
    [InlineData("0028 0644 0627 0029", "0028 FEFB 0029")]
    [InlineData("0644 0627 000A 0644 0627", "FEFB 000A FEFB")]
    [InlineData("0628 0640 0628", "FE90 0640 FE91")]
    [InlineData("D800 0644 0627", "FEFB D800")]
    [InlineData("", "")]
    public void ArabicScriptGetsPresentationFormsInDisplayOrder(string input, string shaped) =>
        Assert.Equal(shaped, Hex(ArabicShaper.Shape(U(input))));

    [Fact]
    public void RandomMixedTextsNeverFailAndKeepEveryCharacterThatIsNotAnArabicLetterOrMark()
    {
        // Characters are drawn one unit at a time, so the surrogates at the end also turn up alone
        // or in the wrong order.
        const string pool = "\u0627\u0644\u0628\u0633\u0645\u06CC\u06D2\u06BA\u067E\u0648\u0631\u0640\u064E\u0651"
            + "\u0995\u09BF\u09C7\u09CD\u09B0\u0915\u093F\u094D\u0930 \n09aZ()%-\uD83D\uDE00\uDC00";
        // The fixed seed makes a failing text come back on the next run.
        var random = new Random(1234);
        for (int n = 0; n < 2000; n++)
        {
            var chars = new char[random.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++)
                chars[i] = pool[random.Next(pool.Length)];
            string text = new(chars);
            string arabic = ArabicShaper.Shape(text);
            // The results of these two calls are not looked at; they must only not throw.
            BengaliShaper.Shape(text);
            DevanagariShaper.Shape(text);

            // Leaves out the Arabic block and the range FB50 to FEFF, whose characters are
            // replaced, merged or dropped. Sorting removes the effect of reordering, and counting
            // ")" as "(" that of mirroring, so the two sides compare as bags of characters.
            static string Kept(string s) => string.Concat(s.Where(c => c is < '\u0600' or > '\u06FF' and < '\uFB50' or > '\uFEFF')
                .Select(c => c switch { ')' => '(', _ => c }).Order());
            Assert.Equal(Kept(text), Kept(arabic));
            Assert.Equal(text.Count(c => c == '\n'), arabic.Count(c => c == '\n'));
        }
    }

    [Fact]
    public void EveryGlyphTheTablesWriteIsInTheShippedShapedFonts()
    {
        var font = Engine.UI.Font.GetDefault()!;
        var rows = BengaliShaper.ConjunctTable.Concat(BengaliShaper.SplitVowelTable).Concat(DevanagariShaper.GlyphTable);
        foreach (var row in rows)
        {
            // Only characters that the row itself brings in are checked; one that is also in its
            // input was already in the text.
            foreach (char c in row.to.Where(c => !row.from.Contains(c)))
                Assert.True(font.HasCharacter(c), $"{Hex(row.from)}: U+{(int)c:X4} is not in the shipped fonts");
        }
    }

    [Theory]
    [InlineData("bn", "বাংলাদেশ স্বাগতম কর্ম ক্ষমা শিক্ষা")]
    [InlineData("bn", "বিদ্যালয় প্রথম অন্য সন্ধ্যা উজ্জ্বল রাষ্ট্র")]
    [InlineData("bn", "শুভ জন্মদিন রূপ হৃদয় গুণ")]
    [InlineData("in", "हिन्दी में स्वागत है")]
    [InlineData("in", "प्रधानमंत्री विद्यालय शुद्ध अंग्रेज़ी")]
    [InlineData("in", "धन्यवाद उद्योग कृपया रुपया हुआ")]
    public void CommonWordsShapeIntoGlyphsTheShippedFontsDraw(string lang, string words)
    {
        var font = Engine.UI.Font.GetDefault()!;
        // Any language other than "bn" goes to the Devanagari shaper.
        string shaped = lang == "bn" ? BengaliShaper.Shape(words) : DevanagariShaper.Shape(words);
        for (int i = 0; i < shaped.Length; i++)
        {
            Assert.True(font.HasCharacter(shaped[i]), $"U+{(int)shaped[i]:X4} is not in the shipped fonts");
            // A hasant or virama left before a letter would draw the two letters apart instead of joined.
            if (i + 1 < shaped.Length && shaped[i] is '\u09CD' or '\u094D')
                Assert.False(char.IsLetter(shaped[i + 1]), $"{Hex(shaped)}: a joining sign before U+{(int)shaped[i + 1]:X4}");
        }
    }

    [Fact]
    public void TheIndexedPassGivesThePlainRowByRowResult()
    {
        var random = new Random(77);
        // Replacement needs a non-empty text on both sides of each row, because string.Replace
        // throws on an empty search text. A chain looks like this: if one row turns AB into X and
        // another matches XC, the pieces also hold ABC, which must pass through both rows.
        foreach (var rows in new[] { BengaliShaper.ConjunctTable, BengaliShaper.SplitVowelTable, DevanagariShaper.GlyphTable })
        {
            var table = new GlyphTable([.. rows]);
            // Takes characters from both sides of the rows, so a text can already hold glyphs that
            // a row would write.
            string pool = string.Concat(rows.SelectMany(r => r.from + r.to).Distinct()) + " ";
            // Beside each row's sequence, the sequences that become it through an earlier row (a row matching glyphs
            // another row writes), so chains are exercised.
            var pieces = rows.Select(r => r.from).Concat(rows.SelectMany(a => rows
                .Where(b => b.from.Contains(a.to, StringComparison.Ordinal))
                .Select(b => b.from.Replace(a.to, a.from, StringComparison.Ordinal)))).ToList();
            for (int n = 0; n < 3000; n++)
            {
                // Texts made of whole row sequences and loose characters, so clusters, chains and overlaps occur.
                var sb = new System.Text.StringBuilder();
                // Joins zero to five parts, about two in three of them whole sequences; the empty
                // text is covered as well.
                for (int p = random.Next(0, 6); p > 0; p--)
                    sb.Append(random.Next(3) > 0 ? pieces[random.Next(pieces.Count)] : pool[random.Next(pool.Length)].ToString());
                string text = sb.ToString();
                // This is the reference: each row runs over the whole result of the rows before
                // it, so a later row sees glyphs an earlier one wrote, but not the other way
                // round.
                string plain = rows.Aggregate(text, (t, r) => t.Replace(r.from, r.to, StringComparison.Ordinal));
                Assert.Equal(Hex(plain), Hex(table.ReplaceAll(text)));
            }
        }
    }
}
