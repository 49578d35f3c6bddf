using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>The SHA-1 digest of a file as standard Base64, for the game-side downloads.</summary>
public sealed class FileHashSha1
{
    public static FileHashSha1 Instance { get; } = new();

    public string Compute(string path) => FileSha1.Of(path);
}
