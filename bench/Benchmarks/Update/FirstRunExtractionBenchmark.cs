using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Client.Update;
using Engine;

namespace Benchmarks.Update;

/// <summary>
/// The first-run extraction of a 50 MB built-in archive (fetched from streaming assets, copied to storage, unpacked
/// with its checks off the frame thread while the engine runs frames), beside a plain ZipFile.ExtractToDirectory of
/// the same archive. Half of the payload is script-like text, half is incompressible, as textures and sounds are.
/// </summary>
public class FirstRunExtractionBenchmark
{
    private const string Archive = "scripts.ryl";
    private const int Files = 200;
    private const int FileBytes = 256 * 1024;

    private readonly ManualClock _clock = new();
    private string _root = "";
    private string _streaming = "";
    private string _storage = "";
    private string _plain = "";
    private string _checked = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "ryl-bench-firstrun-" + Guid.NewGuid().ToString("N"));
        _streaming = Path.Combine(_root, "StreamingAssets");
        _storage = Path.Combine(_root, "storage") + "/";
        _plain = Path.Combine(_root, "plain");
        _checked = Path.Combine(_root, "checked");
        Directory.CreateDirectory(_streaming);
        var random = new Random(7);
        byte[] text = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, 8000)
            .Select(i => "local v" + i + " = table.concat({" + random.Next() + ", \"card\"}, \",\")\n")));
        using (var zip = ZipFile.Open(Path.Combine(_streaming, Archive), ZipArchiveMode.Create))
        {
            for (int i = 0; i < Files; i++)
            {
                var bytes = new byte[FileBytes];
                if (i % 2 == 0)
                    random.NextBytes(bytes);
                else
                    for (int at = 0; at < bytes.Length; at += text.Length)
                        Array.Copy(text, 0, bytes, at, Math.Min(text.Length, bytes.Length - at));
                using var into = zip.CreateEntry("scripts/game" + (i % 10) + "/file" + i + ".bytes").Open();
                into.Write(bytes);
            }
            using var marker = zip.CreateEntry("scripts/scripts.text").Open();
            marker.Write(new byte[1024]);
        }
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = _clock;
        Application.platform = RuntimePlatform.LinuxPlayer;
        Application.streamingAssetsPath = _streaming;
        Application.persistentDataPath = Path.Combine(_root, "persist");
        Application.dataPath = Path.Combine(_root, "Data");
    }

    [IterationSetup]
    public void Clear()
    {
        foreach (var folder in new[] { _storage, _plain, _checked })
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
        // Each iteration writes 50 MB: without this, a row would pay for the write-back of the rows and iterations
        // before it, and the later rows more than the first.
        if (OperatingSystem.IsLinux())
            Sync();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "sync")]
    private static extern void Sync();

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.ResetForTests();
        Directory.Delete(_root, true);
    }

    [Benchmark(Baseline = true, Description = "ZipFile.ExtractToDirectory")]
    public void PlainExtract() => ZipFile.ExtractToDirectory(Path.Combine(_streaming, Archive), _plain);

    /// <summary>The client's shared checked extraction on its own, with the chunk size the first run uses and its
    /// threads (one per 2 MB, up to half the cores): what of the first run's time is the checks (CRC-32 of every byte,
    /// sizes, a staging folder) rather than the run around it.</summary>
    [Benchmark(Description = "checked extraction alone")]
    public int CheckedExtract() => Client.Foundation.ZipExtraction.Extract(Path.Combine(_streaming, Archive), _checked,
        new Client.Foundation.ZipExtraction.Options { ChunkSize = InternalResMgr.ChunkSize }).Count;

    /// <summary>The same on the calling thread alone, as on a machine of one or two cores: the checks' own cost.</summary>
    [Benchmark(Description = "checked extraction, one thread")]
    public int CheckedExtractOneThread() => Client.Foundation.ZipExtraction.Extract(Path.Combine(_streaming, Archive), _checked,
        new Client.Foundation.ZipExtraction.Options { ChunkSize = InternalResMgr.ChunkSize, Workers = 1 }).Count;

    [Benchmark(Description = "first-run extraction, frames running")]
    public bool FirstRun()
    {
        bool? result = null;
        InternalResMgr.Instance.Check(_storage + "scripts/scripts.text", _storage, Archive, ok => result = ok);
        while (result == null)
        {
            // The main thread between frames, as the client's frame loop leaves it.
            Thread.Sleep(1);
            _clock.Advance(1.0 / 60);
            EngineLoop.Step();
        }
        if (result != true)
            throw new InvalidOperationException("the first-run extraction failed");
        return true;
    }
}
