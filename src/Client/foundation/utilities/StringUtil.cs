using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Client.Foundation;

/// <summary>Text operations built on regular expressions: matches, splits, replacements, placeholders, codes.</summary>
public static class StringUtil
{
    private static readonly Regex Placeholder = new("\\{[0-9]+\\}", RegexOptions.CultureInvariant);
    private static readonly Regex Newlines = new("\r\n|\r|\n", RegexOptions.CultureInvariant);
    private static readonly Regex ExtensionPattern = new("(?<=\\.)[^\\.]+$", RegexOptions.CultureInvariant);
    private static readonly Regex BeforeLastDot = new(".+(?=\\.)", RegexOptions.CultureInvariant);

    /// <summary>The values of all matches, in order; null when there is none.</summary>
    public static List<string>? MatchList(string text, string pattern)
    {
        var matches = Regex.Matches(text, pattern);
        return matches.Count == 0 ? null : [.. matches.Select(m => m.Value)];
    }

    /// <summary>The values of all matches as an array; null when there is none.</summary>
    public static string[]? MatchArray(string text, string pattern) => MatchList(text, pattern)?.ToArray();

    /// <summary>The first match; null when there is none or it is empty.</summary>
    public static string? FirstMatch(string text, string pattern) => FirstOf(Regex.Match(text, pattern));

    private static string? FirstOf(Match match) => match.Success && match.Length > 0 ? match.Value : null;

    /// <summary>
    /// Fills "{i}" with argument i for i from 0 to (number of placeholders − 1), whatever numbers the placeholders
    /// carry; a null argument is written as "".
    /// </summary>
    public static string FillPlaceholders(string text, params object?[]? args)
    {
        var count = Placeholder.Matches(text).Count;
        if (count == 0)
        {
            return text;
        }

        var argCount = args?.Length ?? 0;
        for (var i = 0; i < count && i < argCount; i++)
        {
            var value = Convert.ToString(args![i], CultureInfo.InvariantCulture) ?? "";
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", value, StringComparison.Ordinal);
        }

        return text;
    }

    /// <summary>Every line break (CR LF, CR or LF) removed.</summary>
    public static string RemoveNewlines(string text) => Newlines.Replace(text, "");

    /// <summary>Every match replaced, with the engine's substitutions such as group references.</summary>
    public static string RegexReplace(string text, string pattern, string replacement) =>
        Regex.Replace(text, pattern, replacement);

    /// <summary>The text split at every match; empty pieces kept.</summary>
    public static string[] RegexSplit(string text, string pattern) => Regex.Split(text, pattern);

    /// <summary>The text split at every match, as a list; empty pieces kept.</summary>
    public static List<string> RegexSplitList(string text, string pattern) => [.. Regex.Split(text, pattern)];

    /// <summary>The text after the last "."; null when there is none or the text ends with it.</summary>
    public static string? GetExtension(string text) => FirstOf(ExtensionPattern.Match(text));

    /// <summary>The text before its last "." (at least one character); the text itself otherwise.</summary>
    public static string PathWithoutExtension(string text) => FirstOf(BeforeLastDot.Match(text)) ?? text;

    /// <summary>
    /// The sum of the text's UTF-16 little-endian bytes, each times its place factor (256^i for the first four, then
    /// int.MaxValue, then int.MinValue from byte 128 on), in wrapping 32-bit arithmetic.
    /// </summary>
    public static int CharCode(string text)
    {
        var bytes = Encoding.Unicode.GetBytes(text);
        var sum = 0;
        unchecked
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                var factor = i switch
                {
                    < 4 => 1 << (8 * i),
                    < 128 => int.MaxValue,
                    _ => int.MinValue,
                };
                sum += bytes[i] * factor;
            }
        }

        return sum;
    }

    /// <summary>Each UTF-16 code unit's value, in order.</summary>
    public static int[] CharCodes(string text)
    {
        var codes = new int[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            codes[i] = text[i];
        }

        return codes;
    }

    /// <summary>The text split at the separator, each piece converted to T; a piece that does not convert is an error.</summary>
    public static T[] SplitTo<T>(string? text, char separator)
    {
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        var pieces = text.Split(separator);
        var result = new T[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            result[i] = (T)Convert.ChangeType(pieces[i], typeof(T), CultureInfo.InvariantCulture);
        }

        return result;
    }
}
