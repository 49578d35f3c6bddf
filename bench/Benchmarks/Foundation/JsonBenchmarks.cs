using System.Text;
using BenchmarkDotNet.Attributes;
using OrvJson;

namespace Benchmarks.Foundation;

/// <summary>Parsing a 1 MB document into a data tree and writing it back, beside System.Text.Json's nodes.</summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder("{\"rows\":[");
        for (var i = 0; builder.Length < 1_000_000; i++)
        {
            if (i > 0)
            {
                builder.Append(',');
            }

            builder.Append("{\"id\":").Append(i).Append(",\"name\":\"row ").Append(i)
                .Append("\",\"scale\":1.25,\"on\":true,\"tags\":[\"a\",\"b\",3]}");
        }

        _text = builder.Append("]}").ToString();
    }

    [Benchmark(Baseline = true)]
    public string SystemTextJsonNode() => System.Text.Json.Nodes.JsonNode.Parse(_text)!.ToJsonString();

    [Benchmark]
    public string OrvJsonData() => Json.ToJson(Json.ToObject(_text)!);
}
