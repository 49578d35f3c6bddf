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

    private static readonly GlyphReplacement[] splitVowelTable = BuildSplitVowels();
    private static readonly GlyphReplacement[] conjunctTable = BuildConjuncts();

    public static IReadOnlyList<GlyphReplacement> SplitVowelTable => splitVowelTable;

    public static IReadOnlyList<GlyphReplacement> ConjunctTable => conjunctTable;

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
    // Assamese ra (U+09F0) rows come in pairs with one result.
    private static GlyphReplacement[] BuildConjuncts() =>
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
        GlyphReplacement.Of([0x0995, 0x09CD, 0x09B7], 0xE07D),
        GlyphReplacement.Of([0x0995, 0x09CD, 0x09A4], 0xE075),
        GlyphReplacement.Of([0x09A8, 0x09CD, 0x09A4], 0xE12B),
        GlyphReplacement.Of([0x09F0, 0x09CD, 0x0981], 0xE18E),
        GlyphReplacement.Of([0x09B0, 0x09CD, 0x0981], 0xE18E),
        GlyphReplacement.Of([0x0995, 0x09CD, 0x09B0], 0xE04B),
        GlyphReplacement.Of([0x0995, 0x09CD, 0x09F0], 0xE04B),
        GlyphReplacement.Of([0x0995, 0x09BC], 0xE001),
        GlyphReplacement.Of([0x09B0, 0x09CD], 0xE03F),
        GlyphReplacement.Of([0x09CD, 0x09AC], 0xE024),
        GlyphReplacement.Of([0x09CD, 0x09F0], 0xE025),
        GlyphReplacement.Of([0x09CD, 0x09B0], 0xE025),
        GlyphReplacement.Of([0x0995, 0x09CD], 0xE026),
        GlyphReplacement.Of([0x09CD, 0x09AF], 0xE04A),
        GlyphReplacement.Of([0x09BF, 0x099F], 0xE06D),
        GlyphReplacement.Of([0x09C0, 0x0981], 0xE190),
        GlyphReplacement.Of([0x0995, 0x09C1], 0xE192),
        GlyphReplacement.Of([0x09B0, 0x09C1], 0xE230),
        GlyphReplacement.Of([0x09A4, 0x09CD], 0xE26F),
    ];

    /// <summary>The shaped text; spaces stay where they are. Null fails.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string s = GlyphReplacement.ReplaceAll(text, conjunctTable);
        s = EachWord(s, MovePreBaseSigns);
        s = GlyphReplacement.ReplaceAll(s, splitVowelTable);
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
