using System.Text;

namespace OrvUI;

/// <summary>
/// Shapes Arabic-script text (Urdu included) for a renderer that draws one glyph per character left to right:
/// letters become their contextual presentation forms (isolated, final, initial, medial), lam with alef becomes one
/// ligature, marks are dropped, digits stay as written, and each line is put in left-to-right display order with
/// digit and Latin runs kept in reading order.
/// </summary>
public static class ArabicShaper
{
    // Per letter: isolated, final, initial, medial. A letter without initial and medial forms joins only the letter
    // before it (right-joining).
    private readonly record struct Forms(char Isolated, char Final, char Initial, char Medial)
    {
        public bool DualJoining => Initial != '\0';
    }

    private static readonly Dictionary<char, Forms> Letters = BuildLetters();

    private static Dictionary<char, Forms> BuildLetters()
    {
        var d = new Dictionary<char, Forms>();
        void R(int letter, int isolated) => d[(char)letter] = new Forms((char)isolated, (char)(isolated + 1), '\0', '\0');
        void D(int letter, int isolated) =>
            d[(char)letter] = new Forms((char)isolated, (char)(isolated + 1), (char)(isolated + 2), (char)(isolated + 3));

        R(0x0622, 0xFE81);
        R(0x0623, 0xFE83);
        R(0x0624, 0xFE85);
        R(0x0625, 0xFE87);
        D(0x0626, 0xFE89);
        R(0x0627, 0xFE8D);
        D(0x0628, 0xFE8F);
        R(0x0629, 0xFE93);
        D(0x062A, 0xFE95);
        D(0x062B, 0xFE99);
        D(0x062C, 0xFE9D);
        D(0x062D, 0xFEA1);
        D(0x062E, 0xFEA5);
        R(0x062F, 0xFEA9);
        R(0x0630, 0xFEAB);
        R(0x0631, 0xFEAD);
        R(0x0632, 0xFEAF);
        D(0x0633, 0xFEB1);
        D(0x0634, 0xFEB5);
        D(0x0635, 0xFEB9);
        D(0x0636, 0xFEBD);
        D(0x0637, 0xFEC1);
        D(0x0638, 0xFEC5);
        D(0x0639, 0xFEC9);
        D(0x063A, 0xFECD);
        D(0x0641, 0xFED1);
        D(0x0642, 0xFED5);
        D(0x0643, 0xFED9);
        D(0x0644, 0xFEDD);
        D(0x0645, 0xFEE1);
        D(0x0646, 0xFEE5);
        D(0x0647, 0xFEE9);
        R(0x0648, 0xFEED);
        d['\u0649'] = new Forms('\uFEEF', '\uFEF0', '\uFBE8', '\uFBE9');
        D(0x064A, 0xFEF1);

        // The letters of Urdu, Persian and their neighbours, from the presentation forms block U+FB50-U+FBFF.
        R(0x0671, 0xFB50);
        D(0x067B, 0xFB52);
        D(0x067E, 0xFB56);
        D(0x0680, 0xFB5A);
        D(0x067A, 0xFB5E);
        D(0x067F, 0xFB62);
        D(0x0679, 0xFB66);
        D(0x06A4, 0xFB6A);
        D(0x06A6, 0xFB6E);
        D(0x0684, 0xFB72);
        D(0x0683, 0xFB76);
        D(0x0686, 0xFB7A);
        D(0x0687, 0xFB7E);
        R(0x068D, 0xFB82);
        R(0x068C, 0xFB84);
        R(0x068E, 0xFB86);
        R(0x0688, 0xFB88);
        R(0x0698, 0xFB8A);
        R(0x0691, 0xFB8C);
        D(0x06A9, 0xFB8E);
        D(0x06AF, 0xFB92);
        D(0x06B3, 0xFB96);
        D(0x06B1, 0xFB9A);
        // Noon ghunna has only isolated and final forms; inside a word it is drawn as noon.
        d['\u06BA'] = new Forms('\uFB9E', '\uFB9F', '\uFEE7', '\uFEE8');
        D(0x06BB, 0xFBA0);
        R(0x06C0, 0xFBA4);
        D(0x06C1, 0xFBA6);
        D(0x06BE, 0xFBAA);
        R(0x06D2, 0xFBAE);
        R(0x06D3, 0xFBB0);
        D(0x06AD, 0xFBD3);
        R(0x06C7, 0xFBD7);
        R(0x06C6, 0xFBD9);
        R(0x06C8, 0xFBDB);
        R(0x06CB, 0xFBDE);
        R(0x06C5, 0xFBE0);
        R(0x06C9, 0xFBE2);
        D(0x06D0, 0xFBE4);
        D(0x06CC, 0xFBFC);
        return d;
    }

    private const char Lam = '\u0644';
    private const char Tatweel = '\u0640';

    private static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    /// <summary>Arabic marks (vowel signs, shadda, Quranic marks): dropped, and transparent to joining.</summary>
    public static bool IsMark(char c) =>
        c is >= '\u0610' and <= '\u061A' or >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06DC'
            or >= '\u06DF' and <= '\u06E4' or '\u06E7' or '\u06E8' or >= '\u06EA' and <= '\u06ED';

    /// <summary>The shaped text in display order; null fails.</summary>
    public static string Shape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
            return text;
        var shaped = Join(text);
        var output = new StringBuilder(shaped.Length);
        int start = 0;
        while (true)
        {
            int end = shaped.IndexOf('\n', start);
            Reorder(shaped.AsSpan(start, (end < 0 ? shaped.Length : end) - start), output);
            if (end < 0)
                break;
            output.Append('\n');
            start = end + 1;
        }

        return output.ToString();
    }

    // Contextual forms in logical order, marks left out.
    private static string Join(string text)
    {
        var letters = new List<char>(text.Length);
        foreach (char c in text)
        {
            if (!IsMark(c))
                letters.Add(c);
        }

        var sb = new StringBuilder(letters.Count);
        for (int i = 0; i < letters.Count; i++)
        {
            char c = letters[i];
            bool joinsBefore = i > 0 && JoinsForward(letters[i - 1]) && Joins(c);
            if (c == Lam && i + 1 < letters.Count && LamAlef(letters[i + 1]) is var ligature and not '\0')
            {
                sb.Append(joinsBefore ? (char)(ligature + 1) : ligature);
                i++;
                continue;
            }

            if (!Letters.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }

            bool joinsAfter = forms.DualJoining && i + 1 < letters.Count && Joins(letters[i + 1]);
            sb.Append((joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            });
        }

        return sb.ToString();
    }

    private static bool Joins(char c) => c == Tatweel || Letters.ContainsKey(c);

    private static bool JoinsForward(char c) => c == Tatweel || Letters.TryGetValue(c, out var f) && f.DualJoining;

    private enum Dir : byte
    {
        Neutral,
        Left,
        Right,
    }

    private static bool IsArabic(char c) =>
        c is >= '\u0600' and <= '\u06FF' or >= '\u0750' and <= '\u077F' or >= '\uFB50' and <= '\uFDFF'
            or >= '\uFE70' and <= '\uFEFF';

    private static bool IsDigit(char c) => c is >= '0' and <= '9' or >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9';

    private static Dir Classify(char c)
    {
        if (IsDigit(c))
            return Dir.Left;
        if (IsArabic(c))
            return Dir.Right;
        return char.IsLetter(c) ? Dir.Left : Dir.Neutral;
    }

    // One line to display order. The paragraph runs right to left when its first strong character is Arabic (or it
    // has none). Neutrals between two runs of one direction take it, others the paragraph's; signs that stick to a
    // number (%, +, -, $, #) go with the digit next to them.
    private static void Reorder(ReadOnlySpan<char> line, StringBuilder output)
    {
        if (line.IsEmpty)
            return;
        var dirs = new Dir[line.Length];
        Dir paragraph = Dir.Neutral;
        for (int i = 0; i < line.Length; i++)
        {
            dirs[i] = Classify(line[i]);
            if (paragraph == Dir.Neutral && dirs[i] != Dir.Neutral)
                paragraph = dirs[i];
        }

        if (paragraph != Dir.Left)
            paragraph = Dir.Right;
        for (int i = 0; i < line.Length; i++)
        {
            if (dirs[i] == Dir.Neutral && line[i] is '%' or '+' or '-' or '$' or '#'
                && (i > 0 && IsDigit(line[i - 1]) || i + 1 < line.Length && IsDigit(line[i + 1])))
                dirs[i] = Dir.Left;
        }

        var resolved = new Dir[line.Length];
        for (int i = 0; i < line.Length;)
        {
            if (dirs[i] != Dir.Neutral)
            {
                resolved[i] = dirs[i];
                i++;
                continue;
            }

            int end = i;
            while (end < line.Length && dirs[end] == Dir.Neutral)
                end++;
            Dir before = i == 0 ? paragraph : dirs[i - 1];
            Dir after = end == line.Length ? paragraph : dirs[end];
            Dir take = before == after ? before : paragraph;
            for (int k = i; k < end; k++)
                resolved[k] = take;
            i = end;
        }

        var runs = new List<(int Start, int Length, Dir Dir)>();
        for (int i = 0; i < line.Length;)
        {
            int end = i;
            while (end < line.Length && resolved[end] == resolved[i])
                end++;
            runs.Add((i, end - i, resolved[i]));
            i = end;
        }

        if (paragraph == Dir.Right)
            runs.Reverse();
        foreach (var (start, length, dir) in runs)
        {
            var run = line.Slice(start, length);
            if (dir == Dir.Left)
                output.Append(run);
            else
                AppendReversed(run, output);
        }
    }

    // A right-to-left run backwards, keeping surrogate pairs whole and mirroring brackets.
    private static void AppendReversed(ReadOnlySpan<char> run, StringBuilder output)
    {
        for (int i = run.Length - 1; i >= 0; i--)
        {
            char c = run[i];
            if (char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(run[i - 1]))
            {
                output.Append(run[i - 1]).Append(c);
                i--;
                continue;
            }

            output.Append(c switch
            {
                '(' => ')',
                ')' => '(',
                '[' => ']',
                ']' => '[',
                '{' => '}',
                '}' => '{',
                '<' => '>',
                '>' => '<',
                _ => c,
            });
        }
    }
}
