using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>The text both ways share: N lines of 58 characters.</summary>
internal static class CipherText
{
    public static string Lines(int n)
    {
        var builder = new StringBuilder(n * 58);
        for (var i = 0; i < n; i++)
        {
            builder.Append("Teen Patti round ").Append(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture))
                .Append(": seat 3 bets 120 chips, pot 4800.\n");
        }

        return builder.ToString();
    }
}

/// <summary>Enciphering N lines of text into base64 with the string cipher, beside AES-CBC with base64.</summary>
[MemoryDiagnoser]
public class CipherEncodeBenchmarks
{
    private readonly Aes _aes = Aes.Create();
    private string _text = "";

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup() => _text = CipherText.Lines(N);

    [Benchmark(Baseline = true, Description = "N lines: AES-CBC, then base64")]
    public string AesCbcToBase64() =>
        Convert.ToBase64String(_aes.EncryptCbc(Encoding.UTF8.GetBytes(_text), _aes.IV));

    [Benchmark(Description = "N lines: string cipher encode")]
    public string ScramblerEncode() => StringScrambler.Encode(_text)!;
}

/// <summary>Deciphering the base64 of N lines of text with the string cipher, beside base64 then AES-CBC.</summary>
[MemoryDiagnoser]
public class CipherDecodeBenchmarks
{
    private readonly Aes _aes = Aes.Create();
    private string _aesEncoded = "";
    private string _encoded = "";

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string text = CipherText.Lines(N);
        _aesEncoded = Convert.ToBase64String(_aes.EncryptCbc(Encoding.UTF8.GetBytes(text), _aes.IV));
        _encoded = StringScrambler.Encode(text)!;
        if (StringScrambler.Decode(_encoded) != text || AesCbcFromBase64() != text)
            throw new InvalidOperationException("a round trip did not give the text back");
    }

    [Benchmark(Baseline = true, Description = "N lines: base64, then AES-CBC")]
    public string AesCbcFromBase64() =>
        Encoding.UTF8.GetString(_aes.DecryptCbc(Convert.FromBase64String(_aesEncoded), _aes.IV));

    [Benchmark(Description = "N lines: string cipher decode")]
    public string ScramblerDecode() => StringScrambler.Decode(_encoded)!;
}
