namespace OrvUI;

/// <summary>One row of a shaper table: a character sequence and what replaces it.</summary>
public readonly record struct GlyphReplacement(string from, string to)
{
    /// <summary>The characters of <see cref="from"/> by their low six bits: a text missing one of them cannot match.</summary>
    public ulong Mask { get; } = MaskOf(from);

    private static ulong MaskOf(string text)
    {
        ulong mask = 0;
        foreach (char c in text)
            mask |= 1UL << (c & 63);
        return mask;
    }

    /// <summary>A row from code points (private-use ones included).</summary>
    public static GlyphReplacement Of(int[] from, params int[] to) => new(Text(from), Text(to));

    public static string Text(params int[] codePoints)
    {
        var chars = new char[codePoints.Length];
        for (int i = 0; i < codePoints.Length; i++)
            chars[i] = (char)codePoints[i];
        return new string(chars);
    }

    /// <summary>Every row in stored order, each on the result of the one before (ordinal, left to right, no overlap).</summary>
    /// <remarks>
    /// A 64-bit mask of the characters present (by their low six bits) lets most rows be passed over without a scan:
    /// a row is tried only when every character it needs may be present. The mask only grows, with the characters
    /// each replacement writes, so no row that could match is skipped.
    /// </remarks>
    public static string ReplaceAll(string text, GlyphReplacement[] table)
    {
        ulong present = MaskOf(text);
        foreach (var row in table)
        {
            if (text.Length < row.from.Length || (present & row.Mask) != row.Mask)
                continue;
            string replaced = text.Replace(row.from, row.to, StringComparison.Ordinal);
            if (ReferenceEquals(replaced, text))
                continue;
            text = replaced;
            present |= MaskOf(row.to);
        }

        return text;
    }
}
