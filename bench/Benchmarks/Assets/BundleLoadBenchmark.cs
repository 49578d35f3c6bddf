using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;

namespace Benchmarks.Assets;

/// <summary>
/// Loading 1,000 small assets (1 KB or 4 KB each) from one bundle file, against what a user would do instead: reading
/// the same bytes as 1,000 loose files. The bundle run opens the file, loads every asset by name and unloads the bundle.
/// </summary>
/// <remarks>Beyond the payload a bundle allocates about 240 bytes per asset (its name, index entry, text asset object
/// and array header), so the allocation ratio falls as the assets grow.</remarks>
[MemoryDiagnoser]
public class BundleLoadBenchmark
{
    const int Count = 1000;
    [Params(1024, 4096)]
    public int Size { get; set; }

    string _folder = "";
    string _bundle = "";
    string[] _files = [];
    string[] _names = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        EngineLog.Sink = (_, _) => { };
        _folder = Path.Combine(Path.GetTempPath(), "ryl-bench-bundle-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        var random = new Random(1);
        var writer = new AssetBundleWriter();
        _files = new string[Count];
        _names = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            var bytes = new byte[Size];
            random.NextBytes(bytes);
            _names[i] = $"data/asset{i:D4}.bytes";
            _files[i] = Path.Combine(_folder, $"asset{i:D4}.bytes");
            File.WriteAllBytes(_files[i], bytes);
            writer.Add(_names[i], AssetKind.Bytes, bytes);
        }
        _bundle = Path.Combine(_folder, "small.bundle");
        writer.WriteFile(_bundle);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    [Benchmark(Baseline = true)]
    public long LooseFiles()
    {
        long total = 0;
        foreach (var file in _files)
            total += File.ReadAllBytes(file).Length;
        return total;
    }

    [Benchmark]
    public long OneBundle()
    {
        var bundle = AssetBundle.LoadFromFile(_bundle)!;
        long total = 0;
        foreach (var name in _names)
            total += bundle.LoadAsset<TextAsset>(name)!.bytes.Length;
        bundle.Unload(false);
        return total;
    }
}
