using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>The string cipher on 1 MB of text both ways, beside AES-CBC with base64 on the same text.</summary>
[MemoryDiagnoser]
public class CipherBenchmarks
{
    private readonly Aes _aes = Aes.Create();
    private string _text = "";
    private string _encoded = "";

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder();
        while (builder.Length < 1_000_000)
        {
            builder.Append("Teen Patti round 42: ");
        }

        _text = builder.ToString(0, 1_000_000);
        _encoded = StringScrambler.Encode(_text)!;
    }

    [Benchmark(Baseline = true)]
    public string AesBase64() =>
        Convert.ToBase64String(_aes.EncryptCbc(Encoding.UTF8.GetBytes(_text), _aes.IV));

    [Benchmark]
    public string ScramblerEncode() => StringScrambler.Encode(_text)!;

    [Benchmark]
    public string ScramblerDecode() => StringScrambler.Decode(_encoded)!;
}
