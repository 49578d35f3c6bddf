namespace OrvUI;

/// <summary>One row of a shaper table: a character sequence and what replaces it.</summary>
public readonly record struct GlyphReplacement(string from, string to)
{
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
    public static string ReplaceAll(string text, GlyphReplacement[] table)
    {
        foreach (var row in table)
        {
            if (text.Length < row.from.Length)
                continue;
            text = text.Replace(row.from, row.to, StringComparison.Ordinal);
        }

        return text;
    }
}
