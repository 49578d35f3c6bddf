using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Client.Update;

/// <summary>
/// Which patch signers the client trusts: the ECDSA P-256 public keys of the platform configuration, and whether the
/// development setting lets patches without a signature in. A patch is code the client runs, so by default nothing
/// unsigned is installed. The keys are kept as their encoded bytes; each check imports its own key object, so the
/// launcher's and the scripts' verify workers can check at the same time.
/// </summary>
public sealed class PatchTrust
{
    /// <summary>The detached signature of a patch is served beside it, under the patch's name with this suffix.</summary>
    public const string SignatureSuffix = ".sig";

    /// <summary>What every start logs while unsigned patches are let in.</summary>
    public const string UnsignedWarning = "Unsigned patches are allowed (allowUnsignedPatches is on): anyone who can answer the update requests can run code in this client. Use this for development only.";

    private const string PemBegin = "-----BEGIN PUBLIC KEY-----";
    private const string PemEnd = "-----END PUBLIC KEY-----";

    private readonly List<byte[]> _keys;

    public PatchTrust(IEnumerable<byte[]> keys, bool allowUnsigned)
    {
        _keys = keys.ToList();
        AllowUnsigned = allowUnsigned;
    }

    /// <summary>The trust the download stacks check patches against; none trusted and nothing unsigned until set.</summary>
    public static PatchTrust Current { get; set; } = new([], false);

    public bool AllowUnsigned { get; }

    public int KeyCount => _keys.Count;

    /// <summary>
    /// The trust of the settings: <paramref name="keys"/> holds public keys as PEM texts or their bare Base64 bodies,
    /// separated by commas or line ends. A key that does not read as an ECDSA P-256 public key is logged and left out.
    /// </summary>
    public static PatchTrust FromSettings(string? keys, bool allowUnsigned)
    {
        var read = new List<byte[]>();
        string text = (keys ?? "").Replace(PemBegin, ",", StringComparison.Ordinal).Replace(PemEnd, ",", StringComparison.Ordinal);
        foreach (string one in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string body = string.Concat(one.Where(c => !char.IsWhiteSpace(c)));
            if (body.Length == 0)
                continue;
            try
            {
                byte[] der = Convert.FromBase64String(body);
                using var key = ECDsa.Create();
                key.ImportSubjectPublicKeyInfo(der, out _);
                if (key.KeySize != 256)
                    throw new CryptographicException("the key has " + key.KeySize + " bits, not 256");
                read.Add(der);
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                EngineLog.LogError("A trusted patch key of the platform configuration cannot be read and is left out: " + e.Message);
            }
        }
        return new PatchTrust(read, allowUnsigned);
    }

    /// <summary>Makes the settings' trust current, logging the development setting as a warning when it is on.</summary>
    public static void Configure(string? keys, bool allowUnsigned)
    {
        Current = FromSettings(keys, allowUnsigned);
        if (allowUnsigned)
            EngineLog.LogWarning(UnsignedWarning);
    }

    /// <summary>
    /// The bytes a patch signature covers: the patch's SHA-256, its source and its target version (as version
    /// numbers, so two spellings of one version sign alike), so a signed patch can be neither changed nor served as
    /// another step of the chain.
    /// </summary>
    public static byte[] SignedBytes(long fromVersion, long toVersion, ReadOnlySpan<byte> sha256) =>
        Encoding.UTF8.GetBytes(string.Format(CultureInfo.InvariantCulture, "RylTeenPatti patch\nfrom {0}\nto {1}\nsha256 {2}\n",
            fromVersion, toVersion, Convert.ToHexStringLower(sha256)));

    /// <summary>True when one of the trusted keys made the signature (IEEE P1363, as Base64 text) over the bytes.</summary>
    public bool Verifies(string? signature, byte[] signed)
    {
        if (string.IsNullOrWhiteSpace(signature))
            return false;
        byte[] raw;
        try
        {
            raw = Convert.FromBase64String(signature.Trim());
        }
        catch (FormatException)
        {
            return false;
        }
        foreach (byte[] der in _keys)
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(der, out _);
            if (key.VerifyData(signed, raw, HashAlgorithmName.SHA256))
                return true;
        }
        return false;
    }
}
