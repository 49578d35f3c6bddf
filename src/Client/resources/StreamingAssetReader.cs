using Client.Foundation;
using Engine;

namespace Client.Resources;

/// <summary>
/// Reads loose files from local storage and from the engine's streaming-assets folder with ordinary file calls. A
/// shipped file's name must stay inside that folder: a rooted name or one with a ".." segment is refused (logged)
/// and counts as no file.
/// </summary>
public class StreamingAssetReader : ILooseFileReader
{
    /// <summary>The shipped file's path under the streaming-assets folder; null for a name that would leave it.</summary>
    protected static string? ShippedPath(string name) => FileHelper.JoinUnder(Application.streamingAssetsPath, name);

    public virtual bool BuiltInExists(string name) => ShippedPath(name) is { } path && File.Exists(path);

    public virtual byte[]? ReadBytes(string localPath, string name)
    {
        if (LocalExists(localPath))
        {
            return File.ReadAllBytes(localPath);
        }

        return ShippedPath(name) is { } path && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public virtual string ReadText(string localPath, string name)
    {
        if (LocalExists(localPath))
        {
            return File.ReadAllText(localPath);
        }

        return ShippedPath(name) is { } path && File.Exists(path) ? File.ReadAllText(path) : "";
    }

    public virtual bool Exists(string localPath, string name) => LocalExists(localPath) || BuiltInExists(name);

    public virtual string ResolvePath(string localPath, string name)
    {
        if (LocalExists(localPath))
        {
            return localPath;
        }

        return ShippedPath(name) ?? "";
    }

    public virtual byte[]? ReadBuiltInBytes(string name) =>
        ShippedPath(name) is { } path && File.Exists(path) ? File.ReadAllBytes(path) : null;

    protected static bool LocalExists(string localPath) => !string.IsNullOrEmpty(localPath) && File.Exists(localPath);
}
