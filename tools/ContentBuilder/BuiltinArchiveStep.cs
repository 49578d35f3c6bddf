using System.IO.Compression;

namespace ContentBuilder;

/// <summary>
/// Writes the built-in resource archive: the zip the client unpacks into its storage folder on the first run, named
/// by the core configuration's "zipFile" ("scripts.ryl"). It holds the scripts of "scripts/" in the content folder under
/// the core configuration's "absScriptPath" ("scripts/"), and whatever earlier steps put in
/// <see cref="ContentBuildContext.ArchiveEntries"/>.
/// </summary>
/// <remarks>Entries are sorted by name and all carry the same fixed time, so the same input gives the same bytes.</remarks>
public sealed class BuiltinArchiveStep : IContentStep
{
    /// <summary>The time every entry carries.</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <inheritdoc/>
    public string Name => "archive";

    /// <inheritdoc/>
    public void Run(ContentBuildContext context)
    {
        string scriptFolder = CoreSettings.Get(context, "absScriptPath", "scripts/").Trim('/');
        string source = Path.Combine(context.ContentRoot, "scripts");
        if (Directory.Exists(source))
        {
            foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
            {
                string entry = scriptFolder + "/" + Path.GetRelativePath(source, file).Replace('\\', '/');
                if (!context.ArchiveEntries.TryAdd(entry, File.ReadAllBytes(file)))
                    context.Error($"{context.Relative(file)}: the archive already holds \"{entry}\"");
            }
        }
        context.WriteOutput(CoreSettings.Get(context, "zipFile", "scripts.ryl"), Zip(context.ArchiveEntries));
    }

    /// <summary>The zip of the entries, in name order, each with <see cref="EntryTime"/>.</summary>
    public static byte[] Zip(SortedDictionary<string, byte[]> entries)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = EntryTime;
                using var into = entry.Open();
                into.Write(bytes);
            }
        }
        return stream.ToArray();
    }
}
