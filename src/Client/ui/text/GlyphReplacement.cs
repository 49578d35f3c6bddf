namespace OrvUI;

/// <summary>One row of a shaper table: a character sequence and what replaces it.</summary>
public readonly record struct GlyphReplacement(string from, string to)
{
    /// <summary>The characters of <see cref="from"/> by their low six bits: a text missing one of them cannot match.</summary>
    public ulong Mask { get; } = MaskOf(from);

    internal static ulong MaskOf(string text)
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
}
