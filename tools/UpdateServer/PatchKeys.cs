using System.Security.Cryptography;
using Client.Update;
using OrvAppLancher.Version.Utils;

namespace UpdateServer;

/// <summary>
/// The signing side of patches: "make-key" writes an ECDSA P-256 pair as PEM ("patch-private.pem", kept by whoever
/// makes patches and never put in a repository; "patch-public.pem", listed in the client's trusted keys), and a patch
/// is signed by a detached file beside it (the patch name + ".sig", the Base64 of the signature over the bytes the
/// client checks: the patch's SHA-256, its source and its target version).
/// </summary>
public static class PatchKeys
{
    public const string PrivateFile = "patch-private.pem";
    public const string PublicFile = "patch-public.pem";

    public static void MakeKey(CommandLine options)
    {
        string dir = options.Require("out");
        Directory.CreateDirectory(dir);
        string privatePath = Path.Combine(dir, PrivateFile);
        if (File.Exists(privatePath))
            throw new IOException(privatePath + " exists; make-key does not overwrite a key");
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        WritePrivate(privatePath, key.ExportPkcs8PrivateKeyPem());
        File.WriteAllText(Path.Combine(dir, PublicFile), key.ExportSubjectPublicKeyInfoPem() + "\n");
        Console.WriteLine("make-key: " + privatePath + " signs patches (keep it out of any repository)");
        Console.WriteLine("make-key: trust it with \"patchKeys\": \"" + PublicBody(key) + "\" in the client's UserData/Cfg/PlatformCfg.json");
    }

    /// <summary>The Base64 body of the public key, the form the client's "patchKeys" setting takes.</summary>
    public static string PublicBody(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    public static ECDsa ReadPrivate(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
        }
        catch (ArgumentException e)
        {
            key.Dispose();
            throw new InvalidDataException(path + " holds no ECDSA private key: " + e.Message);
        }
        if (key.KeySize != 256)
        {
            key.Dispose();
            throw new InvalidDataException(path + " holds a " + key.KeySize + "-bit key, not a P-256 one");
        }
        return key;
    }

    /// <summary>The signature text of a patch file installed as the step from one version text to another.</summary>
    public static string Sign(ECDsa key, string patch, string from, string to)
    {
        byte[] sha256;
        using (FileStream stream = File.OpenRead(patch))
            sha256 = SHA256.HashData(stream);
        return Sign(key, sha256, from, to);
    }

    public static string Sign(ECDsa key, byte[] sha256, string from, string to) =>
        Convert.ToBase64String(key.SignData(PatchTrust.SignedBytes(VersionHelper.strToVersion(from), VersionHelper.strToVersion(to), sha256),
            HashAlgorithmName.SHA256));

    private static void WritePrivate(string path, string pem)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(pem + "\n");
    }
}
