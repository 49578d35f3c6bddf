using System.Text;
using BenchmarkDotNet.Attributes;
using OrvJson;

namespace Benchmarks.Foundation;

/// <summary>
/// Parsing a document of N rows (about 75 bytes each) into a data tree and writing it back, beside System.Text.Json's
/// nodes doing the same: from 37 KB up to 1 MB (14,000 rows) and 16 MB (224,000 rows).
/// </summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private string _text = "";

    [Params(500, 2_000, 14_000, 224_000)]
    public int N { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var builder = new StringBuilder("{\"rows\":[");
        for (var i = 0; i < N; i++)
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

    [Benchmark(Baseline = true, Description = "N rows: System.Text.Json nodes, parse and write")]
    public string SystemTextJsonNode() => System.Text.Json.Nodes.JsonNode.Parse(_text)!.ToJsonString();

    [Benchmark(Description = "N rows: OrvJson data tree, parse and write")]
    public string OrvJsonData() => Json.ToJson(Json.ToObject(_text)!);
}
