using Client.Resources;

namespace ContentBuilder;

/// <summary>
/// Writes the pack file with the client's own pack writer: the scripts of "scripts/" under their names inside that
/// folder, and each configuration table of "tables/" (a JSON array of rows, "ModelInfo.json") converted to the keyed
/// table file under the core configuration's "absConfigPath" ("config/ModelInfo.txt"). The pack is shipped as the
/// core configuration's "pkgFile" ("scripts.text") and put in the built-in archive under "absScriptPath".
/// </summary>
/// <remarks>Must run before <see cref="BuiltinArchiveStep"/>. Sources are taken in name order, so the same input gives
/// the same bytes.</remarks>
public sealed class PackStep : IContentStep
{
    /// <inheritdoc/>
    public string Name => "pack";

    /// <inheritdoc/>
    public void Run(ContentBuildContext context)
    {
        string staging = Path.Combine(Path.GetTempPath(), "ryl-pack-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new List<string>();
            string scripts = Path.Combine(context.ContentRoot, "scripts");
            if (Directory.Exists(scripts))
            {
                foreach (var file in Sorted(scripts, "*"))
                    files.Add(Stage(staging, Path.GetRelativePath(scripts, file), File.ReadAllBytes(file)));
            }

            string tables = Path.Combine(context.ContentRoot, "tables");
            string configFolder = CoreSettings.Get(context, "absConfigPath", "config/").Trim('/');
            if (Directory.Exists(tables))
            {
                foreach (var file in Sorted(tables, "*.json"))
                {
                    try
                    {
                        var table = ConfigBinaryConverter.Build(File.ReadAllText(file));
                        files.Add(Stage(staging, configFolder + "/" + Path.GetFileNameWithoutExtension(file) + ".txt", table));
                    }
                    catch (InvalidDataException e)
                    {
                        context.Error($"{context.Relative(file)}: not a table of rows: {e.Message}");
                    }
                }
            }

            string pack = Path.Combine(staging, "pack.out");
            var writer = PackFileWriter.Create(pack);
            writer.Build(Path.Combine(staging, "src"), files);
            writer.Close();
            byte[] bytes = File.ReadAllBytes(pack);
            string pkgFile = CoreSettings.Get(context, "pkgFile", "scripts.text");
            context.WriteOutput(pkgFile, bytes);
            string scriptFolder = CoreSettings.Get(context, "absScriptPath", "scripts/").Trim('/');
            if (!context.ArchiveEntries.TryAdd(scriptFolder + "/" + pkgFile, bytes))
                context.Error($"the archive already holds \"{scriptFolder}/{pkgFile}\"");
        }
        finally
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, true);
        }
    }

    static IEnumerable<string> Sorted(string folder, string pattern) =>
        Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
            .OrderBy(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), StringComparer.Ordinal);

    static string Stage(string staging, string relative, byte[] bytes)
    {
        string path = Path.Combine(staging, "src", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
