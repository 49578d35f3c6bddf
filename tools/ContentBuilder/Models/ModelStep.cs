using System.Text.Json;

namespace ContentBuilder.Models;

/// <summary>
/// Makes the table world's models (see <see cref="TableModels"/>) into bundles, from "models/models.json" in the
/// content folder: <c>{"bundles": {"model/desk": ["desk"], "ui/table": ["table_sprites"]}}</c> puts the desk's
/// files into the bundle "model/desk" (one model per bundle, so a pooled load finds it as the bundle's first asset)
/// and the pieces' sprite sheet into "ui/table". Without the file the step does nothing. The bundles are written by
/// the bundle step with the others (so it must run first), and listed in the manifest like them.
/// </summary>
public sealed class ModelStep : IContentStep
{
    /// <inheritdoc/>
    public string Name => "models";

    /// <inheritdoc/>
    public void Run(ContentBuildContext context)
    {
        string file = Path.Combine(context.ContentRoot, "models", "models.json");
        if (!File.Exists(file))
            return;
        string where = context.Relative(file);
        Dictionary<string, string[]> bundles;
        try
        {
            bundles = Read(File.ReadAllBytes(file));
        }
        catch (JsonException e)
        {
            context.Error($"{where}: {e.Message}");
            return;
        }
        foreach (var (bundle, models) in bundles)
        {
            var assets = new List<(string Name, Engine.Assets.AssetKind Kind, byte[] Bytes)>();
            foreach (string model in models)
            {
                if ((TableModels.Build(model) ?? UIModels.Build(model) ?? EffectModels.Build(model)) is { } made)
                    assets.AddRange(made);
                else
                    context.Error($"{where}: \"{model}\" is not a model the builder makes ({string.Join(", ", TableModels.Names.Concat(UIModels.Names).Concat(EffectModels.Names))})");
            }
            if (!context.GeneratedBundles.TryAdd(bundle, assets))
                context.Error($"{where}: the bundle \"{bundle}\" is made twice");
        }
    }

    static Dictionary<string, string[]> Read(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("bundles", out var list)
            || list.ValueKind != JsonValueKind.Object)
            throw new JsonException("\"bundles\" is not an object of bundle names");
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (JsonProperty bundle in list.EnumerateObject())
        {
            if (bundle.Value.ValueKind != JsonValueKind.Array || bundle.Value.EnumerateArray().Any(m => m.ValueKind != JsonValueKind.String))
                throw new JsonException($"the bundle \"{bundle.Name}\" is not a list of model names");
            result[bundle.Name.ToLowerInvariant()] = bundle.Value.EnumerateArray().Select(m => m.GetString()!).ToArray();
        }
        return result;
    }
}
