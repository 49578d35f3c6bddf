namespace Engine.UI;

/// <summary>Reads code points out of UTF-16 text, taking a surrogate pair as one and a lone surrogate as itself.</summary>
internal static class TextCodePoints
{
    /// <summary>The code point at <paramref name="i"/>; moves <paramref name="i"/> onto the low half of a pair.</summary>
    public static int At(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c;
    }
}
