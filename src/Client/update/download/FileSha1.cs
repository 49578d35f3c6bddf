using System.Security.Cryptography;

namespace OrvCommon.HTTP;

/// <summary>
/// The SHA-1 digest of a file as standard Base64 (28 characters). Each call hashes with its own state, so the
/// launcher's and the scripts' verify workers may hash at the same time.
/// </summary>
public sealed class FileSha1
{
    public static FileSha1 Instance { get; } = new();

    public string Compute(string path) => Of(path);

    internal static string Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToBase64String(SHA1.HashData(stream));
    }
}
