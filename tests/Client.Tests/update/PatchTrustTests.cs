/*
 * Checks what decides whether a downloaded patch may be unpacked: the digest from the list, and a
 * signature that covers the source version, the target version and the patch's bytes. The tests
 * ask the seal directly, send a patch through the verify worker, load keys from differently
 * written settings and run the tool that makes a key pair. The constructor writes one valid patch
 * to disk, and each case then spoils a single thing about it.
 */
using System.Security.Cryptography;
using Client.Update;
using Engine;
using OrvCommon.HTTP;

namespace Client.Tests.Update;

/// <summary>The check a patch passes before it is unpacked: the list's digest and a trusted signature of its step.</summary>
[Collection("Engine")]
public sealed class PatchTrustTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly byte[] _patch = new PatchFixture(41, ("a.txt", 3000)).Bytes;
    private readonly string _file;

    public PatchTrustTests()
    {
        _file = _scope.Temp("patch.zip");
        File.WriteAllBytes(_file, _patch);
    }

    public void Dispose() => _scope.Dispose();

    private static string OtherKeySignature(byte[] patch)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The signature is correct in form and covers the right step and bytes; only the key is
        // not among the trusted ones, so a refusal can have no other cause.
        return Convert.ToBase64String(key.SignData(PatchTrust.SignedBytes(1_000_000, 1_000_001, SHA256.HashData(patch)), HashAlgorithmName.SHA256));
    }

    /// <summary>
    /// Allowing unsigned patches excuses only a missing signature: one by another key is still
    /// refused. The step written another way passes because 1.000.0 and 1.0.0 give the same number,
    /// 1_000_000.
    /// </summary>
    public static TheoryData<string, bool, bool> Cases => new()
    {
        { "signed for its step", false, true },
        { "signed for another step", false, false },
        { "signed for the step written another way", false, true },
        { "signed by another key", false, false },
        { "signature of other bytes", false, false },
        { "signature not Base64", false, false },
        { "no signature", false, false },
        { "no signature, unsigned allowed", true, true },
        { "signed by another key, unsigned allowed", true, false },
        { "no digest", false, false },
        { "wrong digest", false, false },
        { "a changed byte", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void OnlyTheListsDigestAndATrustedSignatureOfThisStepLetAPatchIn(string why, bool allowUnsigned, bool admitted)
    {
        // Digest and signature are both taken from the unspoiled patch, so a case that changes
        // only the file fails against them.
        string digest = PatchFixture.Sha1(_patch);
        string? signature = why switch
        {
            "signed for another step" => TestPatchKeys.Sign(_patch, "1.0.1", "1.0.2"),
            "signed for the step written another way" => TestPatchKeys.Sign(_patch, "1.000.0", "1.0.1"),
            "signed by another key" or "signed by another key, unsigned allowed" => OtherKeySignature(_patch),
            "signature of other bytes" => TestPatchKeys.Sign([1, 2, 3], "1.0.0", "1.0.1"),
            "signature not Base64" => "not a signature!",
            "no signature" or "no signature, unsigned allowed" => null,
            _ => TestPatchKeys.Sign(_patch, "1.0.0", "1.0.1"),
        };
        if (why == "no digest")
            digest = "";
        if (why == "wrong digest")
            digest = PatchFixture.Sha1([9]);
        if (why == "a changed byte")
        {
            byte[] changed = (byte[])_patch.Clone();
            // One flipped bit near the end keeps the length the same, so the size cannot give the
            // change away.
            changed[^5] ^= 1;
            File.WriteAllBytes(_file, changed);
        }
        var trust = PatchTrust.FromSettings(TestPatchKeys.PublicKeyText, allowUnsigned);
        var seal = new PatchSeal(1_000_000, 1_000_001, signature, trust);

        // Refusal returns null for an admitted patch and otherwise the reason, which is added to
        // the message when the outcome differs.
        Assert.True((seal.Refusal(_file, digest) == null) == admitted, why + ": " + seal.Refusal(_file, digest));
    }

    [Fact]
    public void TheVerifyWorkerRefusesARefusedPatchAsAWrongDigestAndDeletesItsFile()
    {
        string target = _scope.Temp("unpacked");
        DownloadResult? result = null;
        var worker = new DownloadVerifyWorker();
        // Length and digest match the file, so the signature by another key is the only ground for
        // refusal; it is still reported with the same result as a wrong digest.
        var task = new FileDownloadTask(worker, "http://127.0.0.1:1/p.zip", _scope.Temp("p.zip"), (_, r) => result = r, _patch.Length, PatchFixture.Sha1(_patch))
        {
            Seal = new PatchSeal(1_000_000, 1_000_001, OtherKeySignature(_patch), TestPatchKeys.Trust),
        };
        task.SetUnzipDir(target);
        // The temporary file is written by hand and the task goes straight to the worker, so no
        // download takes place.
        File.WriteAllBytes(task.TempPath, _patch);
        worker.Enqueue(task);
        _scope.PumpUntil(() =>
        {
            // The test drains the worker itself on each check, until the callback has set the
            // result.
            worker.Drain();
            return result != null;
        });
        worker.Stop();
        Assert.Equal(DownloadResult.eCRCError, result);
        Assert.False(File.Exists(task.TempPath));
        // The target folder may be missing or empty; either shows that nothing was unpacked.
        Assert.False(Directory.Exists(target) && Directory.EnumerateFileSystemEntries(target).Any());
        Assert.True(_scope.LoggedAny(LogType.Error, "is refused: its signature is not one of a trusted key"));
    }

    [Fact]
    public void KeysAreReadAsPemOrBareBase64AndAnUnreadableOneIsLoggedAndLeftOut()
    {
        // Dropping the PEM header and footer leaves the bare Base64 form of the same key.
        string body = string.Concat(TestPatchKeys.PublicKeyText.Split('\n').Where(l => !l.StartsWith("-----", StringComparison.Ordinal))).Trim();
        Assert.Equal(1, PatchTrust.FromSettings(TestPatchKeys.PublicKeyText, false).KeyCount);
        Assert.Equal(1, PatchTrust.FromSettings(body, false).KeyCount);
        using var rsa = RSA.Create(2048);
        // Three entries separated by commas: unreadable text, a well-formed RSA key and the usable
        // key after a line break. Only the last counts, and it must still verify although bad
        // entries precede it.
        PatchTrust mixed = PatchTrust.FromSettings("garbage!, " + Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()) + ",\n" + body, false);
        Assert.Equal(1, mixed.KeyCount);
        Assert.True(_scope.LoggedAny(LogType.Error, "A trusted patch key of the platform configuration cannot be read"));
        Assert.True(mixed.Verifies(TestPatchKeys.Sign(_patch, "1.0.0", "1.0.1"), PatchTrust.SignedBytes(1_000_000, 1_000_001, SHA256.HashData(_patch))));
    }

    [Fact]
    public void MakeKeyWritesAPairWhosePrivateHalfOnlyTheUserReadsAndNeverOverwritesIt()
    {
        string dir = _scope.Temp("keys");
        string printed = UpdateServerProcess.RunTool("make-key", "--out", dir);
        string publicText = File.ReadAllText(Path.Combine(dir, "patch-public.pem"));
        Assert.Contains("\"patchKeys\": \"", printed, StringComparison.Ordinal);
        Assert.Equal(1, PatchTrust.FromSettings(publicText, false).KeyCount);
        // Unix file modes are not supported on Windows. Elsewhere the mode must be exactly read
        // and write for the user, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "patch-private.pem")));
        // The second run must fail, and the unchanged public key then shows that it failed before
        // writing over the pair.
        Assert.Throws<InvalidOperationException>(() => UpdateServerProcess.RunTool("make-key", "--out", dir));
        Assert.Equal(publicText, File.ReadAllText(Path.Combine(dir, "patch-public.pem")));
    }
}
