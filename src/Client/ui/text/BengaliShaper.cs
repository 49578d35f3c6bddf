using System.Globalization;
using System.Text;

namespace OrvUI;

/// <summary>
/// Rewrites Bengali text for a left-to-right glyph renderer: clusters, half, nukta and phala forms become the
/// private-use glyphs of the shaped Bengali font, pre-base vowel signs move in front of their cluster, two-part vowel
/// signs are written out around the consonant and the reph follows the glyph it is drawn over.
/// </summary>
public static class BengaliShaper
{
    /// <summary>The reph glyph: ra with hasant.</summary>
    public const char Reph = '\uE03F';

    private static readonly GlyphTable splitVowelTable = new(BuildSplitVowels());
    private static readonly GlyphTable conjunctTable = new(BuildConjuncts());

    public static IReadOnlyList<GlyphReplacement> SplitVowelTable => splitVowelTable.Rows;

    public static IReadOnlyList<GlyphReplacement> ConjunctTable => conjunctTable.Rows;

    private static GlyphReplacement[] BuildSplitVowels()
    {
        var rows = new List<GlyphReplacement>(74);
        for (int c = 0x0995; c <= 0x09B9; c++)
            rows.Add(GlyphReplacement.Of([c, 0x09CB], 0x09C7, c, 0x09BE));
        for (int c = 0x0995; c <= 0x09B9; c++)
            rows.Add(GlyphReplacement.Of([c, 0x09CC], 0x09C7, c, 0x09D7));
        return [.. rows];
    }

    // Longest sequences first, so a cluster is replaced before a shorter one inside it can match. Ra (U+09B0) and the
    // Assamese ra (U+09F0) rows come in pairs with one result. The fixed rows below come first in each group; the
    // rows of the shaped Bengali font (see ProjectRows) join their groups.
    private static GlyphReplacement[] BuildConjuncts()
    {
        GlyphReplacement[] longest =
        [
            GlyphReplacement.Of([0x0999, 0x09CD, 0x0995, 0x09CD, 0x09B7, 0x09CD, 0x09F0], 0xE088),
            GlyphReplacement.Of([0x0999, 0x09CD, 0x0995, 0x09CD, 0x09B7, 0x09CD, 0x09B0], 0xE088),
            GlyphReplacement.Of([0x09AC, 0x09CD, 0x09A6, 0x09CD, 0x09F0, 0x09C1], 0xE21A),
            GlyphReplacement.Of([0x09AC, 0x09CD, 0x09A6, 0x09CD, 0x09B0, 0x09C1], 0xE21A),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x099F, 0x09CD, 0x09F0], 0xE071),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x099F, 0x09CD, 0x09B0], 0xE071),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x09B7, 0x09CD, 0x09AE], 0xE07B),
            GlyphReplacement.Of([0x09B8, 0x09CD, 0x09A4, 0x09CD, 0x09B0], 0xE17D),
            GlyphReplacement.Of([0x09B8, 0x09CD, 0x09A4, 0x09CD, 0x09F0], 0xE17D),
            GlyphReplacement.Of([0x0996, 0x09CD, 0x09F0, 0x09C1], 0xE194),
            GlyphReplacement.Of([0x0996, 0x09CD, 0x09B0, 0x09C1], 0xE194),
            GlyphReplacement.Of([0x09F0, 0x09CD, 0x0981, 0x09C0], 0xE18D),
            GlyphReplacement.Of([0x09B0, 0x09CD, 0x0981, 0x09C0], 0xE18D),
            GlyphReplacement.Of([0x09B0, 0x200D, 0x09CD, 0x09AF], 0xE258),
        ];
        GlyphReplacement[] clusters =
        [
            GlyphReplacement.Of([0x0995, 0x09CD, 0x09B7], 0xE07D),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x09A4], 0xE075),
            GlyphReplacement.Of([0x09A8, 0x09CD, 0x09A4], 0xE12B),
            GlyphReplacement.Of([0x09F0, 0x09CD, 0x0981], 0xE18E),
            GlyphReplacement.Of([0x09B0, 0x09CD, 0x0981], 0xE18E),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x09B0], 0xE04B),
            GlyphReplacement.Of([0x0995, 0x09CD, 0x09F0], 0xE04B),
        ];
        GlyphReplacement[] marks =
        [
            GlyphReplacement.Of([0x0995, 0x09BC], 0xE001),
            .. NuktaForms(),
            GlyphReplacement.Of([0x09B0, 0x09CD], 0xE03F),
            GlyphReplacement.Of([0x09CD, 0x09AC], 0xE024),
            GlyphReplacement.Of([0x09CD, 0x09F0], 0xE025),
            GlyphReplacement.Of([0x09CD, 0x09B0], 0xE025),
            GlyphReplacement.Of([0x0995, 0x09CD], 0xE026),
        ];
        GlyphReplacement[] signs =
        [
            GlyphReplacement.Of([0x09CD, 0x09AF], 0xE04A),
            GlyphReplacement.Of([0x09BF, 0x099F], 0xE06D),
            GlyphReplacement.Of([0x09C0, 0x0981], 0xE190),
            GlyphReplacement.Of([0x0995, 0x09C1], 0xE192),
            GlyphReplacement.Of([0x09B0, 0x09C1], 0xE230),
        ];
        GlyphReplacement[] last = [GlyphReplacement.Of([0x09A4, 0x09CD], 0xE26F)];

        GlyphReplacement[] fixedRows = [.. longest, .. clusters, .. marks, .. signs, .. last];
        var (projectClusters, projectHalves, projectVowels) = ProjectRows(fixedRows);
        return [.. longest, .. clusters, .. projectClusters, .. marks, .. projectHalves, .. signs, .. projectVowels, .. last];
    }

    // The consonants the shaped font joins: ka to ha (ra excepted, it has its reph and phala rows) and rra, rha, yya.
    private static int[] Consonants =>
    [
        0x0995, 0x0996, 0x0997, 0x0998, 0x0999, 0x099A, 0x099B, 0x099C, 0x099D, 0x099E, 0x099F, 0x09A0, 0x09A1, 0x09A2,
        0x09A3, 0x09A4, 0x09A5, 0x09A6, 0x09A7, 0x09A8, 0x09AA, 0x09AB, 0x09AC, 0x09AD, 0x09AE, 0x09AF, 0x09B2, 0x09B6,
        0x09B7, 0x09B8, 0x09B9, 0x09DC, 0x09DD, 0x09DF,
    ];

    /// <summary>
    /// The consonants after ka with nukta, each to the next code point of the nukta block after ka's U+E001, in
    /// ascending order of the assigned letters up to ha (U+E002 to U+E020), so a pre-base sign moves in front of the
    /// letter and its nukta together.
    /// </summary>
    private static IEnumerable<GlyphReplacement> NuktaForms()
    {
        int glyph = 0xE002;
        for (int c = 0x0996; c <= 0x09B9; c++)
        {
            if (c is not (0x09A9 or 0x09B1 or 0x09B3 or 0x09B4 or 0x09B5))
                yield return GlyphReplacement.Of([c, 0x09BC], glyph++);
        }
    }

    // Two-consonant conjuncts in common use, as "first second" letter pairs.
    private const string CommonConjuncts =
        "কক কট কম কল কস গধ গন গম গল ঘন ঙক ঙগ চচ চছ জজ জঞ জঝ ঞচ ঞছ ঞজ টট ডড ণট ণঠ ণড ণণ তত তথ তম তন দদ দধ দভ দম " +
        "নট নঠ নড নদ নধ নন নম নস পট পত পন পপ পল পস বজ বদ বধ ভল মন মপ মফ মব মভ মম মল লক লগ লট লড লপ লল শচ শছ " +
        "শন শম শল ষক ষট ষঠ ষণ ষপ ষফ ষম সক সখ সট সত সথ সন সপ সফ সম সল হন হম হল";

    /// <summary>
    /// The rows of the shaped Bengali font beyond the fixed ones, each to its own private-use glyph, numbered from
    /// U+E027 upwards in the order below, skipping every code point a fixed row uses (the nukta block U+E001 to
    /// U+E023 belongs to the nukta forms, see <see cref="NuktaForms"/>): the common two-consonant conjuncts of <see cref="CommonConjuncts"/>; every consonant
    /// with ya-phala, with ba-phala, and with ra-phala (a U+09B0 and a U+09F0 row with one result), ka-ra excepted as
    /// it is fixed; the half form (consonant and hasant, drawn with a visible hasant) of every consonant but ka and
    /// ta, which are fixed; and the consonant-and-vowel-sign ligatures ruu, hu, hri, gu, shu. Conjuncts go after the
    /// fixed three-character clusters, half forms after ka's, and vowel ligatures after ra with u. tools/ShapedFonts
    /// draws each glyph by shaping the row's sequence over Noto Sans Bengali.
    /// </summary>
    private static (List<GlyphReplacement> Clusters, List<GlyphReplacement> Halves, List<GlyphReplacement> Vowels)
        ProjectRows(GlyphReplacement[] fixedRows)
    {
        var used = new HashSet<char>(fixedRows.SelectMany(r => r.to));
        var known = new HashSet<string>(fixedRows.Select(r => r.from));
        int next = 0xE027;
        char Next()
        {
            while (used.Contains((char)next))
                next++;
            used.Add((char)next);
            return (char)next++;
        }

        var clusters = new List<GlyphReplacement>();
        void Cluster(params int[][] froms)
        {
            froms = [.. froms.Where(f => !known.Contains(GlyphReplacement.Text(f)))];
            if (froms.Length == 0)
                return;
            char glyph = Next();
            foreach (var f in froms)
            {
                clusters.Add(GlyphReplacement.Of(f, glyph));
                known.Add(GlyphReplacement.Text(f));
            }
        }

        foreach (string pair in CommonConjuncts.Split(' '))
            Cluster([pair[0], 0x09CD, pair[1]]);
        foreach (int c in Consonants)
            Cluster([c, 0x09CD, 0x09AF]);
        foreach (int c in Consonants)
            Cluster([c, 0x09CD, 0x09AC]);
        foreach (int c in Consonants)
            Cluster([c, 0x09CD, 0x09B0], [c, 0x09CD, 0x09F0]);

        var halves = new List<GlyphReplacement>();
        foreach (int c in Consonants)
        {
            if (known.Add(GlyphReplacement.Text(c, 0x09CD)))
                halves.Add(GlyphReplacement.Of([c, 0x09CD], Next()));
        }

        var vowels = new List<GlyphReplacement>();
        foreach (int[] f in new[] { new[] { 0x09B0, 0x09C2 }, [0x09B9, 0x09C1], [0x09B9, 0x09C3], [0x0997, 0x09C1], [0x09B6, 0x09C1] })
            vowels.Add(GlyphReplacement.Of(f, Next()));
        return (clusters, halves, vowels);
    }

    /// <summary>The shaped text; spaces stay where they are. Null fails.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string s = conjunctTable.ReplaceAll(text);
        s = EachWord(s, MovePreBaseSigns);
        s = splitVowelTable.ReplaceAll(s);
        return EachWord(s, MoveReph);
    }

    // Words are the runs between U+0020 only; the word steps never move a character across a space, so they run over
    // the whole text with the spaces as fences.
    private static string EachWord(string text, Action<char[], int, int> step)
    {
        char[] chars = text.ToCharArray();
        int start = 0;
        for (int i = 0; i <= chars.Length; i++)
        {
            if (i == chars.Length || chars[i] == ' ')
            {
                step(chars, start, i - start);
                start = i + 1;
            }
        }

        return new string(chars);
    }

    private static void MovePreBaseSigns(char[] w, int start, int length)
    {
        for (int j = start; j < start + length - 1; j++)
        {
            char c = w[j + 1];
            foreach (char sign in "\u09BF\u09C7\u09C8")
            {
                if (c == sign)
                {
                    c = w[j];
                    w[j + 1] = c;
                    w[j] = sign;
                }
            }
        }
    }

    private static void MoveReph(char[] w, int start, int length)
    {
        for (int j = start + length - 2; j >= start; j--)
        {
            if (w[j] == Reph)
                (w[j], w[j + 1]) = (w[j + 1], w[j]);
        }
    }

    /// <summary>The text as "\uHHLL" escapes, one per UTF-16 unit.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sb = new StringBuilder(text.Length * 6);
        foreach (char c in text)
            sb.Append(Escape(c));
        return sb.ToString();
    }

    public static string Escape(char c) =>
        string.Format(CultureInfo.InvariantCulture, "\\u{0:X2}{1:X2}", c >> 8, c & 0xFF);
}
