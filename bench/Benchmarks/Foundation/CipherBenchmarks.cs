using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>The text both ways share: N lines of 58 characters (N times 58 bytes of UTF-8).</summary>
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

    /// <summary>The key the string cipher uses by default, as its four words.</summary>
    public static uint[] KeyWords() => ScramblerByteOps.KeyWords(Encoding.UTF8.GetBytes(StringScrambler.KeyCandidates[0]));

    /// <summary>The text's UTF-8 bytes as words with the count word, as the cipher enciphers them.</summary>
    public static uint[] Words(string text) => ScramblerByteOps.ToWords(Encoding.UTF8.GetBytes(text), true);
}

/// <summary>
/// The rounds of the cipher (Corrected Block TEA) as a plain loop over the words, the way it is usually written: the
/// floor of the same work the string cipher does, without its UTF-8 and base64 steps.
/// </summary>
internal static class PlainRounds
{
    private const uint Delta = 0x9E3779B9;

    public static void Encipher(uint[] v, uint[] k)
    {
        int n = v.Length, rounds = 6 + (52 / n);
        uint z = v[n - 1], sum = 0;
        while (rounds-- > 0)
        {
            sum += Delta;
            var e = (sum >> 2) & 3;
            int p;
            uint y;
            for (p = 0; p < n - 1; p++)
            {
                y = v[p + 1];
                z = v[p] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
            }

            y = v[0];
            z = v[n - 1] += (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
        }
    }

    public static void Decipher(uint[] v, uint[] k)
    {
        int n = v.Length, rounds = 6 + (52 / n);
        uint y = v[0], sum = unchecked((uint)(rounds * Delta));
        while (sum != 0)
        {
            var e = (sum >> 2) & 3;
            int p;
            uint z;
            for (p = n - 1; p > 0; p--)
            {
                z = v[p - 1];
                y = v[p] -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
            }

            z = v[n - 1];
            y = v[0] -= (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (k[(p & 3) ^ e] ^ z));
            sum -= Delta;
        }
    }
}

/// <summary>
/// Enciphering N lines of text into base64 with the string cipher, beside the plain loop of the cipher's rounds over
/// the same bytes (and, for scale, AES-CBC with base64).
/// </summary>
[MemoryDiagnoser]
public class CipherEncodeBenchmarks
{
    private readonly Aes _aes = Aes.Create();
    private string _text = "";
    private uint[] _words = [];
    private uint[] _work = [];
    private uint[] _key = [];

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = CipherText.Lines(N);
        _words = CipherText.Words(_text);
        _work = new uint[_words.Length];
        _key = CipherText.KeyWords();
        _words.CopyTo(_work, 0);
        PlainRounds.Encipher(_work, _key);
        if (Convert.ToBase64String(MemoryMarshal.AsBytes(_work.AsSpan())) != StringScrambler.Encode(_text))
            throw new InvalidOperationException("the plain rounds do not do the string cipher's work");
    }

    [Benchmark(Baseline = true, Description = "N lines: the cipher's rounds, a plain loop")]
    public uint PlainLoop()
    {
        _words.CopyTo(_work, 0);
        PlainRounds.Encipher(_work, _key);
        return _work[0];
    }

    [Benchmark(Description = "N lines: string cipher encode")]
    public string ScramblerEncode() => StringScrambler.Encode(_text)!;

    [Benchmark(Description = "N lines: AES-CBC, then base64")]
    public string AesCbcToBase64() =>
        Convert.ToBase64String(_aes.EncryptCbc(Encoding.UTF8.GetBytes(_text), _aes.IV));
}

/// <summary>
/// Deciphering the base64 of N lines of text with the string cipher, beside the plain loop of the cipher's rounds
/// over the same bytes (and, for scale, base64 then AES-CBC).
/// </summary>
[MemoryDiagnoser]
public class CipherDecodeBenchmarks
{
    private readonly Aes _aes = Aes.Create();
    private string _aesEncoded = "";
    private string _encoded = "";
    private uint[] _enciphered = [];
    private uint[] _work = [];
    private uint[] _key = [];

    [Params(500, 2_000, 8_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string text = CipherText.Lines(N);
        _aesEncoded = Convert.ToBase64String(_aes.EncryptCbc(Encoding.UTF8.GetBytes(text), _aes.IV));
        _encoded = StringScrambler.Encode(text)!;
        _key = CipherText.KeyWords();
        _enciphered = CipherText.Words(text);
        PlainRounds.Encipher(_enciphered, _key);
        _work = new uint[_enciphered.Length];
        PlainLoop();
        if (StringScrambler.Decode(_encoded) != text || AesCbcFromBase64() != text
            || !_work.AsSpan().SequenceEqual(CipherText.Words(text)))
            throw new InvalidOperationException("a round trip did not give the text back");
    }

    [Benchmark(Baseline = true, Description = "N lines: the cipher's rounds backwards, a plain loop")]
    public uint PlainLoop()
    {
        _enciphered.CopyTo(_work, 0);
        PlainRounds.Decipher(_work, _key);
        return _work[0];
    }

    [Benchmark(Description = "N lines: string cipher decode")]
    public string ScramblerDecode() => StringScrambler.Decode(_encoded)!;

    [Benchmark(Description = "N lines: base64, then AES-CBC")]
    public string AesCbcFromBase64() =>
        Encoding.UTF8.GetString(_aes.DecryptCbc(Convert.FromBase64String(_aesEncoded), _aes.IV));
}
