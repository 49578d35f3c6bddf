using System.Security.Cryptography;
using Client.Update;
using OrvAppLancher.Version.Utils;

namespace Client.Tests.Update;

/// <summary>
/// The throw-away patch key of a test run, made by the patch maker's "make-key" as a user makes one, in a temporary
/// folder that the run deletes. The update tests trust its public key, sign hand-made patches with it and pass its
/// private key to "make-patch --key".
/// </summary>
internal static class TestPatchKeys
{
    private static readonly Lazy<(string Dir, string PublicText)> s_key = new(Make);

    public static string PrivateKeyFile => Path.Combine(s_key.Value.Dir, "patch-private.pem");

    /// <summary>The public key as the PEM text "make-key" wrote, the form a user pastes into the settings.</summary>
    public static string PublicKeyText => s_key.Value.PublicText;

    /// <summary>The trust of a client that lists the test key.</summary>
    public static PatchTrust Trust => PatchTrust.FromSettings(PublicKeyText, false);

    /// <summary>The signature text of the bytes as the patch of the step from one version to another.</summary>
    public static string Sign(byte[] patch, string from, string to)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(File.ReadAllText(PrivateKeyFile));
        return Convert.ToBase64String(key.SignData(PatchTrust.SignedBytes(VersionHelper.strToVersion(from), VersionHelper.strToVersion(to),
            SHA256.HashData(patch)), HashAlgorithmName.SHA256));
    }

    /// <summary>Serves a patch and its signature for the step.</summary>
    public static void PutSigned(this UpdateServerProcess server, string relative, byte[] patch, string from, string to)
    {
        server.Put(relative, patch);
        server.Put(relative + PatchTrust.SignatureSuffix, System.Text.Encoding.UTF8.GetBytes(Sign(patch, from, to)));
    }

    private static (string, string) Make()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ryl-patch-key-" + Guid.NewGuid().ToString("N"));
        UpdateServerProcess.RunTool("make-key", "--out", dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        };
        return (dir, File.ReadAllText(Path.Combine(dir, "patch-public.pem")));
    }
}
