using Client.Resources;

namespace ContentBuilder;

/// <summary>Runs the content build: the steps in order, then removes the outputs an earlier build left that this one did not write.</summary>
public static class ContentBuild
{
    /// <summary>The steps of a full build, in order; bundles are stored under the names the client's name codec asks for.</summary>
    public static List<IContentStep> DefaultSteps() =>
        [new Models.ModelStep(), new BundleStep { FileName = AssetNameCodec.EncodePath }, new PackStep(), new BuiltinArchiveStep()];

    /// <summary>Builds; gives the context with the errors (none on success).</summary>
    public static ContentBuildContext Run(string contentRoot, string outputRoot, IEnumerable<IContentStep>? steps = null, TextWriter? log = null)
    {
        var context = new ContentBuildContext(contentRoot, outputRoot);
        if (!Directory.Exists(context.ContentRoot))
        {
            context.Error($"{context.ContentRoot}: the content folder does not exist");
            return context;
        }
        Directory.CreateDirectory(context.OutputRoot);
        foreach (var step in steps ?? DefaultSteps())
        {
            int before = context.Errors.Count;
            step.Run(context);
            log?.WriteLine($"ContentBuilder: {step.Name}: {(context.Errors.Count == before ? "done" : "failed")}");
        }
        if (context.Errors.Count == 0)
            RemoveStale(context);
        return context;
    }

    static void RemoveStale(ContentBuildContext context)
    {
        foreach (var file in Directory.EnumerateFiles(context.OutputRoot, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(context.OutputRoot, file).Replace('\\', '/');
            if (!context.Written.Contains(relative))
                File.Delete(file);
        }
        foreach (var dir in Directory.EnumerateDirectories(context.OutputRoot, "*", SearchOption.AllDirectories).OrderByDescending(d => d.Length))
        {
            if (!Directory.EnumerateFileSystemEntries(dir).Any())
                Directory.Delete(dir);
        }
    }
}
