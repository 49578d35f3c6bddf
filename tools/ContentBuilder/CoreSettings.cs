using System.Text.Json;

namespace ContentBuilder;

/// <summary>The names the client's core configuration ("Cfg/CoreCfg.json") gives the built outputs.</summary>
public static class CoreSettings
{
    /// <summary>The text value of a key of the core configuration, or the fallback when the file or key is missing.</summary>
    public static string Get(ContentBuildContext context, string key, string fallback)
    {
        string path = Path.Combine(context.ContentRoot, "Cfg", "CoreCfg.json");
        if (!File.Exists(path))
            return fallback;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out var value)
                && value.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(value.GetString())
                ? value.GetString()!
                : fallback;
        }
        catch (JsonException e)
        {
            context.Error($"{context.Relative(path)}: not valid JSON: {e.Message}");
            return fallback;
        }
    }
}
