using System.Text.Json;
using Engine.Assets;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Builds the asset bundles and their manifest from "bundles/" in the content folder.
/// </summary>
/// <remarks>
/// <para>Every folder under "bundles/" that holds a "bundle.json" is one bundle, named by its path below "bundles/"
/// in lower case ("bundles/UI/Login/bundle.json" is the bundle "ui/login"). Its assets are the other files below it,
/// except those inside a nested bundle folder, named by their path inside the bundle folder; the extension gives the
/// kind (see <see cref="KindOf"/>). "bundle.json" lists the bundles it needs: <c>{"dependencies": ["font/main"]}</c>;
/// naming a bundle that does not exist is an error.</para>
/// <para>Outputs: each bundle under <see cref="FileName"/> of its name, and the manifest bundle under the core
/// configuration's "mainfest" name followed by ".txt" ("res.txt"), whose asset "AssetBundleManifest" lists every
/// bundle by its file name with its dependencies' file names.</para>
/// <para>A folder "&lt;name&gt;.skeleton" inside a bundle folder is a skeleton source, packed by <see cref="SkeletonSource"/>.</para>
/// </remarks>
public sealed class BundleStep : IContentStep
{
    /// <summary>The file a bundle of the name is written to, relative to the output folder; also its name in the manifest.</summary>
    public Func<string, string> FileName { get; init; } = name => name + ".bundle";

    /// <inheritdoc/>
    public string Name => "bundles";

    /// <summary>The asset kind of a file by its extension; null for a file type bundles do not take.</summary>
    public static AssetKind? KindOf(string fileName) => Path.GetExtension(fileName).ToLowerInvariant() switch
    {
        ".prefab" => AssetKind.Prefab,
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".sprite" => AssetKind.Sprite,
        ".atlas" => AssetKind.SpriteAtlas,
        ".mat" => AssetKind.Material,
        ".ttf" or ".otf" => AssetKind.Font,
        ".txt" or ".json" or ".xml" or ".csv" or ".lua" => AssetKind.Text,
        ".bytes" => AssetKind.Bytes,
        ".scene" => AssetKind.Scene,
        ".wav" or ".ogg" => AssetKind.AudioClip,
        ".anim" or ".controller" => AssetKind.AnimatorData,
        _ => null,
    };

    /// <inheritdoc/>
    public void Run(ContentBuildContext context)
    {
        string root = Path.Combine(context.ContentRoot, "bundles");
        var folders = Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "bundle.json", SearchOption.AllDirectories)
                .Select(f => Path.GetDirectoryName(f)!)
                .OrderBy(f => f, StringComparer.Ordinal).ToList()
            : [];
        var bundles = new SortedDictionary<string, (string Folder, string[] Dependencies)>(StringComparer.Ordinal);
        foreach (var folder in folders)
        {
            string name = Path.GetRelativePath(root, folder).Replace('\\', '/').ToLowerInvariant();
            if (!bundles.TryAdd(name, (folder, ReadDependencies(context, Path.Combine(folder, "bundle.json")))))
                context.Error($"{context.Relative(folder)}: another folder makes the bundle \"{name}\" too");
        }

        foreach (var name in context.GeneratedBundles.Keys.Where(bundles.ContainsKey))
            context.Error($"bundles/{name}: a folder makes the generated bundle \"{name}\" too");

        var manifest = new AssetBundleManifest();
        foreach (var (name, assets) in context.GeneratedBundles.Where(g => !bundles.ContainsKey(g.Key)))
        {
            var writer = new AssetBundleWriter();
            foreach (var (asset, kind, bytes) in assets)
                writer.Add(asset, kind, bytes);
            context.WriteOutput(FileName(name), writer.ToArray());
            manifest.Add(FileName(name), []);
        }
        foreach (var (name, (folder, dependencies)) in bundles)
        {
            foreach (var dependency in dependencies.Where(d => !bundles.ContainsKey(d)))
                context.Error($"{context.Relative(Path.Combine(folder, "bundle.json"))}: the dependency \"{dependency}\" is not a bundle");
            var writer = new AssetBundleWriter();
            foreach (var file in AssetFiles(folder, folders))
                AddAsset(context, writer, folder, file);
            foreach (var source in SkeletonSource.Folders(folder).Where(s => !folders.Any(f => f != folder && s.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal))))
                SkeletonSource.Add(context, writer, folder, source);
            context.WriteOutput(FileName(name), writer.ToArray());
            manifest.Add(FileName(name), dependencies.Where(bundles.ContainsKey).Select(FileName));
        }
        string manifestName = CoreSettings.Get(context, "mainfest", "res");
        context.WriteOutput(manifestName + ".txt", new AssetBundleWriter().AddManifest(manifest).ToArray());
    }

    static IEnumerable<string> AssetFiles(string folder, List<string> bundleFolders)
    {
        var nested = bundleFolders.Where(f => f != folder && f.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)).ToList();
        return Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => Path.GetDirectoryName(f) != folder || Path.GetFileName(f) != "bundle.json")
            .Where(f => !nested.Any(n => f.StartsWith(n + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            .Where(f => !SkeletonSource.IsSourceFile(folder, f))
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    static string[] ReadDependencies(ContentBuildContext context, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the root is not an object");
            if (!doc.RootElement.TryGetProperty("dependencies", out var list))
                return [];
            if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(d => d.ValueKind != JsonValueKind.String))
                throw new JsonException("\"dependencies\" is not a list of names");
            return list.EnumerateArray().Select(d => d.GetString()!.ToLowerInvariant()).Distinct().OrderBy(d => d, StringComparer.Ordinal).ToArray();
        }
        catch (JsonException e)
        {
            context.Error($"{context.Relative(file)}: {e.Message}");
            return [];
        }
    }

    static void AddAsset(ContentBuildContext context, AssetBundleWriter writer, string folder, string file)
    {
        string where = context.Relative(file);
        var kind = KindOf(file);
        if (kind == null)
        {
            context.Error($"{where}: bundles take no \"{Path.GetExtension(file)}\" files");
            return;
        }
        byte[] bytes = File.ReadAllBytes(file);
        if (!Check(kind.Value, bytes, out string? problem))
        {
            context.Error($"{where}: {problem}");
            return;
        }
        try
        {
            writer.Add(Path.GetRelativePath(folder, file).Replace('\\', '/'), kind.Value, bytes);
        }
        catch (ArgumentException e)
        {
            context.Error($"{where}: {e.Message}");
        }
    }

    /// <summary>Catches sources the client could not load: JSON kinds must parse, pictures must decode.</summary>
    static bool Check(AssetKind kind, byte[] bytes, out string? problem)
    {
        problem = null;
        switch (kind)
        {
            case AssetKind.Prefab or AssetKind.Sprite or AssetKind.SpriteAtlas or AssetKind.Material or AssetKind.Scene:
                try
                {
                    using var doc = JsonDocument.Parse(bytes);
                    if (doc.RootElement.ValueKind != JsonValueKind.Object)
                        problem = "the JSON root is not an object";
                }
                catch (JsonException e)
                {
                    problem = "not valid JSON: " + e.Message;
                }
                break;
            case AssetKind.Texture:
                if (Texture2D.FromImageBytes(bytes) == null)
                    problem = "the picture does not decode";
                break;
        }
        return problem == null;
    }
}
