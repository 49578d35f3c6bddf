using System.Globalization;
using System.Text.RegularExpressions;

namespace Client.Script;

/// <summary>Fills named placeholders such as {name} from (placeholder, value) couples.</summary>
public sealed partial class PlaceholderFormatter
{
    private static PlaceholderFormatter? s_instance;

    private readonly Dictionary<string, string> values = [];
    private readonly MatchEvaluator evaluator;

    /// <summary>Kept as the system sets it; nothing reads it.</summary>
    public string language = "zh_cn";

    private PlaceholderFormatter() => evaluator = m => values.TryGetValue(m.Value, out var v) ? v : "";

    public static PlaceholderFormatter Instance => s_instance ??= new PlaceholderFormatter();

    [GeneratedRegex(@"{\w+\}", RegexOptions.IgnoreCase)]
    internal static partial Regex Placeholder();

    /// <summary>
    /// Every placeholder replaced by the value stored under its whole text (braces included), "" when none is;
    /// then every written-out "\n" becomes a line feed. A last odd value is ignored.
    /// </summary>
    public string Format(string? template, object?[]? args)
    {
        if (string.IsNullOrEmpty(template))
            return "";
        values.Clear();
        if (args != null)
        {
            for (int i = 0; i + 1 < args.Length; i += 2)
                values[Text(args[i])] = Text(args[i + 1]);
        }
        return Placeholder().Replace(template, evaluator).Replace("\\n", "\n", StringComparison.Ordinal);
    }

    internal static string Text(object? value) => value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
