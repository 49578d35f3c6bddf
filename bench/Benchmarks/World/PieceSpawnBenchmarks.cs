using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Client.Foundation;
using Client.Resources;
using Client.World;
using Engine;
using Engine.Rendering;

namespace Benchmarks.World;

/// <summary>
/// A table of pieces for the benchmarks: model rows, the built-in piece template, and a pool of tile models that
/// answers loads at once (as a warm pool does) and takes models back.
/// </summary>
internal static class BenchTable
{
    static readonly Stack<SceneObject> s_free = new();
    static Prefab? s_template;

    public static void Setup()
    {
        EngineRuntime.ResetForTests();
        ChessEntitySpawnQueue.ResetForTests();
        BuiltinResources.rootPath = Path.Combine(RepoRoot(), "content");
        ConfMgr.Instance._configData[typeof(ModelInfo).FullName!] = new() { ["4"] = new ModelInfo { ID = 4, Model = "Mahjong", Scale = 0.6f, width = 0.3f, height = 0.4f, volume = 0.2f } };
        ConfMgr.Instance._configData[typeof(ModelConfig).FullName!] = new() { ["mahjong"] = new ModelConfig { Id = "mahjong", ResPath = "model/mahjong" } };
        ModelResolver.PoolLoad = (path, callback, _, _, _, _, _) => callback(path, true, s_free.Count > 0 ? s_free.Pop() : TileModel());
        ModelResolver.PoolReturn = obj =>
        {
            if (obj != null)
                s_free.Push(obj);
        };
        s_template = BuiltinResources.LoadPrefab(ChessEntitySpawnQueue.TemplatePath);
    }

    public static Prefab Template => s_template!;

    public static void Cleanup()
    {
        ChessEntitySpawnQueue.ResetForTests();
        ModelResolver.ResetForTests();
        s_free.Clear();
        EngineRuntime.ResetForTests();
    }

    public static SceneObject TileModel()
    {
        var model = new SceneObject("tile");
        foreach (string name in new[] { "mahjong", "SanJiao_Lai" })
        {
            var part = new SceneObject(name);
            part.transform.SetParent(model.transform, false);
            part.AddComponent<MeshFilter>();
            part.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Diffuse"));
        }
        return model;
    }

    public static ChessData Record(int id) => new() { id = id, type = 3, skinId = 4 };

    static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "RylTeenPatti.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("The repository root was not found.");
    }
}

/// <summary>
/// Spawning 200 tiles through the spawn queue (two end-of-frame steps of at most 108 builds) against building all
/// 200 at once in one frame, as a script without the queue would. The longest queue step is printed at the end.
/// </summary>
[MemoryDiagnoser]
public class SpawnQueueBenchmark
{
    const int Pieces = 200;

    // The longest step once warm (the first runs include the JIT), and the steps counted.
    static double s_longestStepMs;
    static int s_runs;

    [GlobalSetup]
    public void Setup() => BenchTable.Setup();

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// longest spawn-queue step once warm: {s_longestStepMs:F3} ms over {s_runs} runs");
        BenchTable.Cleanup();
    }

    static void RemoveAll()
    {
        ChessEntitySpawnQueue.Registry.RemoveAll();
        EngineLoop.Step();
    }

    [Benchmark(Baseline = true, Description = "200 pieces built at once in one frame")]
    public void AllAtOnce()
    {
        for (int i = 1; i <= Pieces; i++)
            ChessEntitySpawnQueue.Spawn(BenchTable.Record(i), null);
        RemoveAll();
    }

    [Benchmark(Description = "200 pieces through the spawn queue, frame by frame")]
    public void ThroughTheQueue()
    {
        for (int i = 1; i <= Pieces; i++)
            ChessEntitySpawnQueue.EnqueueSpawn(BenchTable.Record(i), null);
        while (ChessEntitySpawnQueue.QueuedCount > 0)
        {
            long start = Stopwatch.GetTimestamp();
            ChessEntitySpawnQueue.BuildQueued();
            if (s_runs > 100)
                s_longestStepMs = Math.Max(s_longestStepMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        s_runs++;
        RemoveAll();
    }
}

/// <summary>
/// One pooled tile spawned and disposed with a warm pool (its model comes from and goes back to the pool, its root
/// and component from the spawn queue's spare roots), against the plain way: the template instantiated with the same
/// component and destroyed. The records are a table's 144 tiles, made once, whose ids come round again as in play.
/// </summary>
[MemoryDiagnoser]
public class PooledPieceBenchmark
{
    const int TableTiles = 144;
    readonly ChessData[] _records = new ChessData[TableTiles];
    int _next;

    [GlobalSetup]
    public void Setup()
    {
        BenchTable.Setup();
        for (int i = 0; i < TableTiles; i++)
            _records[i] = BenchTable.Record(i + 1);
        for (int i = 0; i < 2 * TableTiles; i++)
            SpawnAndDispose();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchTable.Cleanup();

    [Benchmark(Baseline = true, Description = "template instantiated with a tile component and destroyed")]
    public void InstantiateAndDestroy()
    {
        SceneObject obj = EngineObject.Instantiate(BenchTable.Template);
        obj.AddComponent<MahEntity>();
        EngineObject.Destroy(obj);
        EngineLoop.Step();
    }

    [Benchmark(Description = "pooled tile spawned and disposed")]
    public void SpawnAndDispose()
    {
        ChessData record = _records[_next];
        _next = (_next + 1) % TableTiles;
        ChessEntitySpawnQueue.Spawn(record, null);
        ChessEntitySpawnQueue.Registry.RemoveEntity(record.id);
        EngineLoop.Step();
    }
}
