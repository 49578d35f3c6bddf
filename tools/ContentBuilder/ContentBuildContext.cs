namespace ContentBuilder;

/// <summary>What the steps of one content build share: the folders, the output files written, the built-in archive's entries and the errors.</summary>
public sealed class ContentBuildContext
{
    readonly SortedSet<string> _written = new(StringComparer.Ordinal);

    /// <summary>Makes a context for building from <paramref name="contentRoot"/> into <paramref name="outputRoot"/>.</summary>
    public ContentBuildContext(string contentRoot, string outputRoot)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
    }

    /// <summary>The content source folder.</summary>
    public string ContentRoot { get; }

    /// <summary>The output folder (shipped as the client's streaming assets).</summary>
    public string OutputRoot { get; }

    /// <summary>The files of the built-in archive by entry name ("scripts/main.lua"); written by the archive step.</summary>
    public SortedDictionary<string, byte[]> ArchiveEntries { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Bundles made by earlier steps rather than from a folder, by bundle name: their assets (name, kind, bytes).
    /// The bundle step writes them with the folder bundles.
    /// </summary>
    public SortedDictionary<string, List<(string Name, Engine.Assets.AssetKind Kind, byte[] Bytes)>> GeneratedBundles { get; } = new(StringComparer.Ordinal);

    /// <summary>The errors found so far, each naming its file.</summary>
    public List<string> Errors { get; } = [];

    /// <summary>The output files written by this build, relative to <see cref="OutputRoot"/> with "/" separators.</summary>
    public IReadOnlyCollection<string> Written => _written;

    /// <summary>Records an error.</summary>
    public void Error(string message) => Errors.Add(message);

    /// <summary>The content file's path relative to the content folder, for messages ("bundles/ui/bundle.json").</summary>
    public string Relative(string path) => Path.GetRelativePath(ContentRoot, path).Replace('\\', '/');

    /// <summary>
    /// Writes an output file. A file that already holds these bytes is left untouched, so its time stays and the
    /// copy into the client's output stays incremental.
    /// </summary>
    public void WriteOutput(string relative, byte[] bytes)
    {
        if (relative.Split('/').Any(s => s is "" or "." or ".."))
            throw new ArgumentException($"The output name \"{relative}\" is not a relative path.", nameof(relative));
        if (!_written.Add(relative))
            throw new InvalidOperationException($"Two outputs are named \"{relative}\".");
        string path = Path.Combine(OutputRoot, relative);
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Engine.AtomicFile.WriteAllBytes(path, bytes);
    }
}
