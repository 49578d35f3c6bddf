using System.Xml;
using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Client.Foundation;

namespace Benchmarks.Foundation;

/// <summary>
/// Parsing a table whose rows nest Depth levels deep (about 100,000 elements in all, whatever the depth), beside the
/// platform's own tree loader over the same reader settings. The loader's cost per element grows with its depth; the
/// table reader's should stay flat, so its time stays the same from row to row.
/// </summary>
[MemoryDiagnoser]
public class XmlDepthBenchmarks
{
    private const int Elements = 100_000;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    private string _text = "";

    [Params(8, 64, 500)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var row = string.Concat(Enumerable.Repeat("<a>", Depth)) + "1" + string.Concat(Enumerable.Repeat("</a>", Depth));
        _text = "<t>" + string.Concat(Enumerable.Repeat(row, Elements / Depth)) + "</t>";
    }

    [Benchmark(Baseline = true)]
    public XElement? PlatformTreeLoader()
    {
        using var reader = XmlReader.Create(new StringReader(_text), Settings);
        return XDocument.Load(reader).Root;
    }

    [Benchmark]
    public XElement? TableReader() => XmlTableReader.ParseXml(_text);
}
