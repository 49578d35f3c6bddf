using Client.Tests.App;
using Engine;

namespace Client.Tests.Resources;

/// <summary>
/// The repository's content built once per test run by the content builder, as the desktop build ships it
/// (streaming assets: the pack, the manifest, the bundles and the built-in archive).
/// </summary>
internal static class ShippedContent
{
    private static readonly Lazy<string> Built = new(Build);

    /// <summary>Points the engine's streaming-assets folder at the built content.</summary>
    public static string Install()
    {
        Application.streamingAssetsPath = Built.Value;
        return Built.Value;
    }

    private static string Build()
    {
        var output = Path.Combine(Path.GetTempPath(), "ryl-shipped-" + Guid.NewGuid().ToString("N"));
        var result = ContentBuilder.ContentBuild.Run(Path.Combine(AppScope.RepoRoot(), "content"), output);
        if (result.Errors.Count != 0)
        {
            throw new InvalidOperationException("The content build failed: " + string.Join("; ", result.Errors));
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(output, true);
            }
            catch (IOException)
            {
            }
        };
        return output;
    }
}
