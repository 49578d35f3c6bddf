using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.Resources;
using Engine;
using Engine.Assets;

namespace Benchmarks.Resources;

/// <summary>
/// Opens a pack of 5,000 entries and reads every entry through the virtual file system (which first looks for a
/// loose copy, as the client does), beside reading the same 5,000 files loose.
/// </summary>
[MemoryDiagnoser]
public class PackReadBenchmarks
{
    private const int Count = 5000;
    private string _root = "";
    private string _pack = "";
    private string[] _loose = [];
    private string[] _names = [];
    private string[] _missingLocal = [];

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ryl-bench-pack-" + Guid.NewGuid().ToString("N"));
        var random = new Random(7);
        _loose = new string[Count];
        _names = new string[Count];
        _missingLocal = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            _names[i] = "scripts/game" + (i % 50) + "/file" + i + ".lua";
            _loose[i] = Path.Combine(_root, "loose", _names[i]);
            _missingLocal[i] = Path.Combine(_root, "storage", _names[i]);
            Directory.CreateDirectory(Path.GetDirectoryName(_loose[i])!);
            var bytes = new byte[256 + random.Next(2048)];
            random.NextBytes(bytes);
            File.WriteAllBytes(_loose[i], bytes);
        }

        _pack = Path.Combine(_root, "scripts.text");
        var writer = PackFileWriter.Create(_pack);
        writer.Build(Path.Combine(_root, "loose"), _loose);
        writer.Close();
        Directory.CreateDirectory(Path.Combine(_root, "shipped"));
        Application.streamingAssetsPath = Path.Combine(_root, "shipped");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        VirtualFileSystem.Release();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true)]
    public long LooseFiles()
    {
        long total = 0;
        foreach (var path in _loose)
        {
            total += File.ReadAllBytes(path).Length;
        }

        return total;
    }

    [Benchmark]
    public long PackThroughFileSystem()
    {
        VirtualFileSystem.Load(_pack);
        long total = 0;
        for (var i = 0; i < Count; i++)
        {
            total += VirtualFileSystem.LoadBytes(_missingLocal[i], _names[i])!.Length;
        }

        VirtualFileSystem.Release();
        return total;
    }
}

/// <summary>The in-place byte unshift of pack entries over 1 MB, beside a plain copy of the same bytes.</summary>
public class PackUnshiftBenchmarks
{
    private readonly byte[] _source = new byte[1 << 20];
    private readonly byte[] _target = new byte[1 << 20];

    [GlobalSetup]
    public void Setup() => new Random(3).NextBytes(_source);

    [Benchmark(Baseline = true)]
    public void MemoryCopy() => _source.AsSpan().CopyTo(_target);

    [Benchmark]
    public void Unshift() => PackBytes.ShiftDownInPlace(_target, StringScrambler.Shift);
}

/// <summary>
/// Spawning and recycling 10,000 instances of a 20-object prefab through a warm pool, beside instantiating and
/// destroying them. One operation is the whole 10,000; divide the allocation by 10,000 for a spawn.
/// </summary>
[MemoryDiagnoser]
public class PoolSpawnBenchmarks
{
    private const int Instances = 10_000;
    private readonly SceneObject[] _held = new SceneObject[Instances];
    private Prefab _prefab = null!;
    private PoolObject _pool = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineRuntime.ResetForTests();
        _prefab = new Prefab("piece");
        for (var i = 0; i < 19; i++)
        {
            _ = new SceneObject("part" + i, i < 10 ? _prefab.root.transform : _prefab.root.transform.GetChild(i % 10));
        }

        _pool = new PoolObject();
        _pool.Init(new BundleRecord("model/piece", _prefab), null, PoolPolicy.Global, PoolResKind.None, 1, 0);
        SpawnAndRecycle();
    }

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy()
    {
        for (var i = 0; i < Instances; i++)
        {
            _held[i] = EngineObject.Instantiate(_prefab);
        }

        for (var i = 0; i < Instances; i++)
        {
            EngineObject.DestroyImmediate(_held[i]);
        }
    }

    [Benchmark]
    public void SpawnAndRecycle()
    {
        for (var i = 0; i < Instances; i++)
        {
            _held[i] = _pool.Spawn()!;
        }

        for (var i = 0; i < Instances; i++)
        {
            _pool.Recycle(_held[i]);
        }
    }
}

/// <summary>
/// The dependency walk over every bundle of a manifest whose bundles hang in chains 100 deep (each chain's head also
/// naming its third bundle), at 1,000, 5,000 and 20,000 bundles, beside the walk over each bundle's full dependency
/// list that the manifest's <c>GetAllDependencies</c> gives.
/// </summary>
[MemoryDiagnoser]
public class ManifestCollectBenchmarks
{
    private BundleManifest _manifest = null!;
    private string[] _names = [];

    [Params(1000, 5000, 20000)]
    public int Bundles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var manifest = new AssetBundleManifest();
        _names = [.. Enumerable.Range(0, Bundles).Select(i => "b" + i)];
        for (var i = 0; i < Bundles; i++)
        {
            var deps = new List<string>();
            if ((i + 1) % 100 != 0 && i + 1 < Bundles)
            {
                deps.Add(_names[i + 1]);
            }

            if (i % 100 == 0 && i + 2 < Bundles)
            {
                deps.Add(_names[i + 2]);
            }

            manifest.Add(_names[i], deps);
        }

        _manifest = new BundleManifest { Manifest = manifest };
    }

    [Benchmark(Baseline = true)]
    public int FullListWalk()
    {
        var list = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        Walk(_names, list, seen);
        return list.Count;
    }

    private void Walk(IEnumerable<string> names, List<string> list, HashSet<string> seen)
    {
        foreach (var name in names)
        {
            var deps = _manifest.GetAllDependencies(name);
            if (seen.Add(name))
            {
                list.Add(name);
                if (deps.Count != 0)
                {
                    Walk(deps, list, seen);
                }
            }
        }
    }

    [Benchmark]
    public int Collect()
    {
        var list = new List<string>();
        _manifest.Collect(_names, list);
        return list.Count;
    }
}
