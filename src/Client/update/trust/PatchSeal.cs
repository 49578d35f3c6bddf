using System.Buffers;
using System.Security.Cryptography;
using Engine;
using OrvAppLancher.Version;

namespace Client.Update;

/// <summary>
/// What a patch must show before it is unpacked: the step it is installed as (source and target version), the
/// digest the update list gives and the detached signature fetched beside it. The verify worker checks it on the
/// downloaded file; a refusal is handled as a wrong digest (nothing unpacked, the temporary file deleted).
/// </summary>
public sealed class PatchSeal
{
    public PatchSeal(long fromVersion, long toVersion, string? signature, PatchTrust trust)
    {
        FromVersion = fromVersion;
        ToVersion = toVersion;
        Signature = signature;
        Trust = trust;
    }

    public long FromVersion { get; }

    public long ToVersion { get; }

    /// <summary>The signature file's text, or null when none could be fetched.</summary>
    public string? Signature { get; }

    public PatchTrust Trust { get; }

    /// <summary>Whether the install of the patch is journalled (see <see cref="InstallJournal"/>).</summary>
    public bool Journalled { get; init; }

    /// <summary>The journal's file name in the unpack folder: each driver keeps its own, as their versions differ.</summary>
    public string JournalName { get; init; } = InstallJournal.FileName;

    /// <summary>
    /// Fetches the signature served beside the patch (its URL + ".sig") and hands the seal of the step to
    /// <paramref name="then"/> on the main thread; a signature that cannot be fetched leaves the seal without one,
    /// so the check refuses the patch unless unsigned patches are allowed.
    /// </summary>
    public static void Fetch(string patchUrl, long fromVersion, long toVersion, Action<PatchSeal> then, bool journalled = false,
        string journalName = InstallJournal.FileName)
    {
        PatchTrust trust = PatchTrust.Current;
        LauncherHttpClient.HttpGetReq(patchUrl + PatchTrust.SignatureSuffix, (success, _, text) =>
            then(new PatchSeal(fromVersion, toVersion, success ? text : null, trust) { Journalled = journalled, JournalName = journalName }), 20);
    }

    /// <summary>
    /// Reads the file once for both digests; null when the patch may be unpacked, else why it may not. Runs on the
    /// verify worker.
    /// </summary>
    public string? Refusal(string path, string? expectedSha1)
    {
        if (string.IsNullOrEmpty(expectedSha1))
            return "the update list gives no digest for it";
        (string sha1, byte[] sha256) = Digests(path);
        if (!string.Equals(sha1, expectedSha1, StringComparison.Ordinal))
            return "its digest is not the one of the update list";
        if (Trust.Verifies(Signature, PatchTrust.SignedBytes(FromVersion, ToVersion, sha256)))
            return null;
        if (string.IsNullOrWhiteSpace(Signature) && Trust.AllowUnsigned)
        {
            EngineLog.LogWarning("The patch \"" + path + "\" has no signature; it is installed because unsigned patches are allowed.");
            return null;
        }
        return string.IsNullOrWhiteSpace(Signature)
            ? "it has no signature"
            : "its signature is not one of a trusted key over this patch as the step from " + FromVersion + " to " + ToVersion;
    }

    /// <summary>
    /// The Base64 SHA-1 and the SHA-256 of a file, from one read. The SHA-256 of each block runs on a pool thread
    /// while this one hashes the block's SHA-1 and reads the next, so the signature's digest adds little to the
    /// digest check the list asks for anyway.
    /// </summary>
    internal static (string Sha1, byte[] Sha256) Digests(string path)
    {
        const int BlockSize = 1 << 20;
        using var sha1 = IncrementalHash.CreateHash(HashAlgorithmName.SHA1);
        using var sha256 = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        byte[] current = ArrayPool<byte>.Shared.Rent(BlockSize);
        byte[] next = ArrayPool<byte>.Shared.Rent(BlockSize);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 0, FileOptions.SequentialScan);
            int read = stream.ReadAtLeast(current.AsSpan(0, BlockSize), BlockSize, throwOnEndOfStream: false);
            while (read > 0)
            {
                byte[] block = current;
                int length = read;
                Task second = Task.Run(() => sha256.AppendData(block, 0, length));
                try
                {
                    sha1.AppendData(block, 0, length);
                    read = stream.ReadAtLeast(next.AsSpan(0, BlockSize), BlockSize, throwOnEndOfStream: false);
                }
                finally
                {
                    // The block stays untouched until its SHA-256 is done, even when the read fails.
                    second.Wait();
                }
                (current, next) = (next, current);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(current);
            ArrayPool<byte>.Shared.Return(next);
        }
        return (Convert.ToBase64String(sha1.GetHashAndReset()), sha256.GetHashAndReset());
    }
}
