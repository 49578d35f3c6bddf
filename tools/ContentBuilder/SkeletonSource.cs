using Engine;
using Engine.Assets;
using Engine.Rendering;
using Skeleton;

namespace ContentBuilder;

/// <summary>
/// Turns a skeleton source folder inside a bundle folder into the assets the client's skeleton graphic loads.
/// </summary>
/// <remarks>
/// A folder "&lt;name&gt;.skeleton" holds "skeleton.json" (the skeleton in the runtime's JSON format, its attachments
/// naming their regions) and one PNG per region, named after it. The bundle gets "&lt;name&gt;.png" (the regions packed
/// into one texture), "&lt;name&gt;.atlas" (their rectangles) and "&lt;name&gt;.json" (the skeleton), which
/// <see cref="SkeletonAsset.Load"/> reads back. The skeleton is read against the packed atlas here, so a text the
/// client could not read, or a region without a picture, fails the build.
/// </remarks>
public static class SkeletonSource
{
    public const string FolderExtension = ".skeleton";

    /// <summary>Pixels of empty space around each packed region.</summary>
    const int Padding = 2;

    /// <summary>Whether a file of the bundle folder lies in a skeleton source folder (and so is no asset of its own).</summary>
    public static bool IsSourceFile(string bundleFolder, string file) =>
        Path.GetRelativePath(bundleFolder, file).Replace('\\', '/').Split('/')[..^1]
            .Any(d => d.EndsWith(FolderExtension, StringComparison.OrdinalIgnoreCase));

    /// <summary>The skeleton source folders of a bundle folder (not those inside another source folder), by path.</summary>
    public static IEnumerable<string> Folders(string bundleFolder) =>
        Directory.EnumerateDirectories(bundleFolder, "*" + FolderExtension, SearchOption.AllDirectories)
            .Where(d => !IsSourceFile(bundleFolder, d))
            .OrderBy(d => d, StringComparer.Ordinal);

    /// <summary>Packs one source folder and adds its three assets to the bundle.</summary>
    public static void Add(ContentBuildContext context, AssetBundleWriter writer, string bundleFolder, string source)
    {
        string where = context.Relative(source);
        string name = Path.GetFileName(source)[..^FolderExtension.Length];
        string prefix = Path.GetRelativePath(bundleFolder, Path.GetDirectoryName(source)!).Replace('\\', '/');
        prefix = prefix == "." ? "" : prefix + "/";
        string skeletonFile = Path.Combine(source, "skeleton.json");
        if (!File.Exists(skeletonFile))
        {
            context.Error($"{where}: there is no skeleton.json");
            return;
        }
        var regions = new List<(string Name, Texture2D Picture)>();
        foreach (var file in Directory.EnumerateFiles(source).Where(f => f != skeletonFile).OrderBy(f => f, StringComparer.Ordinal))
        {
            var picture = Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase) ? Texture2D.FromImageBytes(File.ReadAllBytes(file)) : null;
            if (picture == null)
            {
                context.Error($"{context.Relative(file)}: a skeleton source holds skeleton.json and PNG pictures only");
                continue;
            }
            regions.Add((Path.GetFileNameWithoutExtension(file), picture));
        }
        if (regions.Count == 0)
        {
            context.Error($"{where}: there are no region pictures");
            return;
        }

        var (texture, atlasJson) = Pack(name, regions);
        string json = File.ReadAllText(skeletonFile);
        var atlas = SpriteAtlas.Load(name, atlasJson, texture);
        var problems = new List<string>();
        var sink = EngineLog.Sink;
        EngineLog.Sink = (message, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
                problems.Add(message);
        };
        try
        {
            _ = SkeletonData.Load(name, json, atlas);
        }
        finally
        {
            EngineLog.Sink = sink;
        }
        foreach (var problem in problems)
            context.Error($"{context.Relative(skeletonFile)}: {problem}");
        if (problems.Count > 0)
            return;
        writer.Add(prefix + name + ".png", AssetKind.Texture, texture.EncodeToPNG());
        writer.AddText(prefix + name + ".atlas", AssetKind.SpriteAtlas, atlasJson);
        writer.AddText(prefix + name + ".json", AssetKind.Text, json);
    }

    /// <summary>Lays the pictures out in rows, tallest first, on a texture as wide as the widest row allows.</summary>
    internal static (Texture2D Texture, string AtlasJson) Pack(string name, List<(string Name, Texture2D Picture)> regions)
    {
        int area = regions.Sum(r => (r.Picture.width + Padding) * (r.Picture.height + Padding));
        int width = Math.Max(regions.Max(r => r.Picture.width) + 2 * Padding, (int)Math.Ceiling(Math.Sqrt(area) * 1.25));
        var placed = new List<(string Name, Texture2D Picture, int X, int Y)>();
        int x = Padding, y = Padding, rowHeight = 0;
        foreach (var (regionName, picture) in regions.OrderByDescending(r => r.Picture.height).ThenBy(r => r.Name, StringComparer.Ordinal))
        {
            if (x + picture.width + Padding > width)
            {
                x = Padding;
                y += rowHeight + Padding;
                rowHeight = 0;
            }
            placed.Add((regionName, picture, x, y));
            x += picture.width + Padding;
            rowHeight = Math.Max(rowHeight, picture.height);
        }
        int height = y + rowHeight + Padding;
        var pixels = new Color32[width * height];
        foreach (var (_, picture, px, py) in placed)
        {
            for (int j = 0; j < picture.height; j++)
            {
                for (int i = 0; i < picture.width; i++)
                    pixels[(py + j) * width + px + i] = picture.GetPixel32(i, j);
            }
        }
        var texture = new Texture2D(width, height) { name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        var sprites = placed.OrderBy(p => p.Name, StringComparer.Ordinal)
            .Select(p => new { name = p.Name, x = p.X, y = p.Y, width = p.Picture.width, height = p.Picture.height });
        string json = System.Text.Json.JsonSerializer.Serialize(new { texture = name + ".png", sprites });
        return (texture, json);
    }
}
