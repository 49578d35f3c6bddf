using System.Text;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The list of a build's bundles and the bundles each one needs, kept in a manifest bundle as the asset
/// "AssetBundleManifest".
/// </summary>
/// <remarks>
/// Stored as JSON: <c>{"format": "manifest", "version": 1, "bundles": {"ui/login": ["font/main", "altas/common"]}}</c>,
/// each bundle with its direct dependencies. Bundle names are written sorted, so the same build gives the same text.
/// </remarks>
public sealed class AssetBundleManifest
{
    /// <summary>The name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    const string FormatName = "manifest";
    const int FormatVersion = 1;

    readonly SortedDictionary<string, string[]> _direct = new(StringComparer.Ordinal);

    /// <summary>Makes an empty manifest; add bundles with <see cref="Add"/>.</summary>
    public AssetBundleManifest()
    {
    }

    /// <summary>The manifest's name ("AssetBundleManifest").</summary>
    public string name => AssetName;

    /// <summary>Records a bundle and its direct dependencies (replacing an earlier record of the same bundle).</summary>
    public void Add(string bundle, IEnumerable<string> dependencies)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundle);
        ArgumentNullException.ThrowIfNull(dependencies);
        _direct[bundle] = dependencies.Where(d => !string.IsNullOrEmpty(d) && d != bundle).Distinct(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Every bundle of the build, sorted by name.</summary>
    public string[] GetAllAssetBundles() => _direct.Keys.ToArray();

    /// <summary>The bundles the bundle names directly; empty for a bundle without any or one the manifest lacks.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        assetBundleName != null && _direct.TryGetValue(assetBundleName, out var deps) ? (string[])deps.Clone() : [];

    /// <summary>
    /// Every bundle the bundle needs, directly or through others: a depth-first walk over the direct dependencies in
    /// their order, each bundle listed once and the bundle itself never (a cycle ends the walk). Empty for a bundle
    /// without dependencies or one the manifest lacks.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        if (assetBundleName == null || !_direct.ContainsKey(assetBundleName))
            return [];
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { assetBundleName };
        var stack = new Stack<(string[] Deps, int Next)>();
        stack.Push((_direct[assetBundleName], 0));
        while (stack.Count > 0)
        {
            var (deps, next) = stack.Pop();
            if (next >= deps.Length)
                continue;
            stack.Push((deps, next + 1));
            string dep = deps[next];
            if (!seen.Add(dep))
                continue;
            result.Add(dep);
            if (_direct.TryGetValue(dep, out var inner) && inner.Length > 0)
                stack.Push((inner, 0));
        }
        return result.ToArray();
    }

    /// <summary>The manifest as its stored JSON text.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("bundles");
            foreach (var (bundle, deps) in _direct)
            {
                writer.WriteStartArray(bundle);
                foreach (string dep in deps)
                    writer.WriteStringValue(dep);
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a manifest from its JSON text; throws <see cref="InvalidDataException"/> for text that is not one.</summary>
    public static AssetBundleManifest FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new InvalidDataException("not a bundle manifest");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != FormatVersion)
                throw new InvalidDataException("a bundle manifest of an unknown version");
            if (!root.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("the bundle manifest has no bundle list");
            var manifest = new AssetBundleManifest();
            foreach (var bundle in bundles.EnumerateObject())
            {
                if (bundle.Value.ValueKind != JsonValueKind.Array || bundle.Name.Length == 0)
                    throw new InvalidDataException($"the bundle manifest entry \"{bundle.Name}\" is not a list");
                var deps = new List<string>();
                foreach (var dep in bundle.Value.EnumerateArray())
                {
                    if (dep.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"the bundle manifest entry \"{bundle.Name}\" holds a dependency that is not a name");
                    deps.Add(dep.GetString()!);
                }
                manifest.Add(bundle.Name, deps);
            }
            return manifest;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("the bundle manifest is not valid JSON: " + e.Message, e);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => AssetName + " (AssetBundleManifest)";
}
