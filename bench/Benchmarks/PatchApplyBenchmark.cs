using System.Diagnostics;
using System.IO.Compression;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using OrvCommon.HTTP;

namespace Benchmarks;

/// <summary>
/// Applying a 50 MB patch from the local update server on loopback (download, SHA-1, unzip) through the launcher's
/// download stack, driven frame by frame, against what a user would write instead: one HttpClient GET into a file,
/// SHA1.HashData of it and ZipFile.ExtractToDirectory. The stack's longest main-thread frame of each run is printed after the runs.
/// The signed run checks the patch as a hot update does (the list's digest and a trusted signature of its step, from
/// one read of the file); <see cref="SealCheck"/> less <see cref="DigestCheck"/> is what the signature adds (the
/// SHA-256 of the patch and the ECDSA verification), to set beside the signed run's whole time.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PatchApplyBenchmark
{
    private readonly HttpClient _client = new();
    private Process? _server;
    private string _work = "";
    private string _url = "";
    private string _digest = "";
    private long _length;
    private readonly List<double> _longestFrameMs = [];
    private Client.Update.PatchTrust? _trust;
    private string _signature = "";
    private string _patch = "";

    [GlobalSetup]
    public void Setup()
    {
        _work = Path.Combine(Path.GetTempPath(), "ryl-patch-bench-" + Guid.NewGuid().ToString("N"));
        string served = Path.Combine(_work, "served");
        Directory.CreateDirectory(served);
        string patch = Path.Combine(served, "patch.zip");
        var random = new Random(1);
        using (ZipArchive zip = ZipFile.Open(patch, ZipArchiveMode.Create))
        {
            var bytes = new byte[1 << 20];
            for (int i = 0; i < 50; i++)
            {
                random.NextBytes(bytes);
                using Stream entry = zip.CreateEntry("res/file" + i + ".bin", CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
        _length = new FileInfo(patch).Length;
        _digest = Convert.ToBase64String(SHA1.HashData(File.ReadAllBytes(patch)));
        _patch = patch;
        using (var key = ECDsa.Create(ECCurve.NamedCurves.nistP256))
        {
            byte[] sha256;
            using (FileStream input = File.OpenRead(patch))
                sha256 = SHA256.HashData(input);
            _signature = Convert.ToBase64String(key.SignData(Client.Update.PatchTrust.SignedBytes(1_000_000, 1_000_001, sha256), HashAlgorithmName.SHA256));
            _trust = Client.Update.PatchTrust.FromSettings(Convert.ToBase64String(key.ExportSubjectPublicKeyInfo()), false);
        }
        _server = StartServer(served, out string baseUrl);
        _url = baseUrl + "patch.zip";
        EngineRuntime.ResetForTests();
        OrvHttpLoader.Initialize(Path.Combine(_work, "stack"), "");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// Longest main-thread frame of the download stack, per run: "
            + string.Join(", ", _longestFrameMs.Select(ms => ms.ToString("F2", System.Globalization.CultureInfo.InvariantCulture))) + " ms");
        OrvHttpLoader.Dispose();
        EngineLoop.Step();
        if (_server is { HasExited: false })
        {
            _server.StandardInput.Close();
            if (!_server.WaitForExit(5000))
                _server.Kill(true);
        }
        Directory.Delete(_work, true);
    }

    [Benchmark(Baseline = true)]
    public void HttpClientSha1AndExtract()
    {
        string target = Fresh("plain");
        string file = Path.Combine(_work, "plain.zip");
        using (HttpResponseMessage response = _client.GetAsync(_url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
        using (FileStream output = File.Create(file))
            response.Content.ReadAsStream().CopyTo(output);
        using (FileStream input = File.OpenRead(file))
        {
            if (Convert.ToBase64String(SHA1.HashData(input)) != _digest)
                throw new InvalidDataException("digest");
        }
        ZipFile.ExtractToDirectory(file, target, true);
        File.Delete(file);
    }

    [Benchmark]
    public void LauncherDownloadStack() => RunStack(null);

    [Benchmark]
    public void LauncherDownloadStackSigned() => RunStack(new Client.Update.PatchSeal(1_000_000, 1_000_001, _signature, _trust!));

    /// <summary>The check of an unsigned download: the SHA-1 the update list gives.</summary>
    [Benchmark]
    public void DigestCheck()
    {
        if (FileSha1.Instance.Compute(_patch) != _digest)
            throw new InvalidDataException("digest");
    }

    /// <summary>The check of a patch: the same digest, the SHA-256 and the signature; the difference to
    /// <see cref="DigestCheck"/> is what the signature adds.</summary>
    [Benchmark]
    public void SealCheck()
    {
        if (new Client.Update.PatchSeal(1_000_000, 1_000_001, _signature, _trust!).Refusal(_patch, _digest) is string refusal)
            throw new InvalidDataException(refusal);
    }

    private void RunStack(Client.Update.PatchSeal? seal)
    {
        string target = Fresh("stack/res");
        DownloadResult? result = null;
        OrvHttpLoader.DownloadLarge(_url, "patch.zip", "patch.zip", (_, r) => result = r, null, null, Path.Combine(_work, "stack"), _length, _digest, seal);
        var frame = new Stopwatch();
        double longest = 0;
        while (result == null)
        {
            frame.Restart();
            EngineLoop.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            Thread.Sleep(1);
        }
        _longestFrameMs.Add(longest);
        if (result != DownloadResult.eOK)
            throw new InvalidOperationException("The patch ended " + result);
        _ = target;
    }

    private string Fresh(string name)
    {
        string dir = Path.Combine(_work, name);
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
        return dir;
    }

    private static Process StartServer(string root, out string url)
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "RylTeenPatti.slnx")))
            dir = Path.GetDirectoryName(dir);
        string dll = Path.Combine(dir ?? throw new InvalidOperationException("no repository root"), "tools", "UpdateServer", "bin", "Release", "net10.0", "UpdateServer.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (string arg in new[] { dll, "serve", "--root", root, "--port", "0", "--exit-on-stdin-close" })
            start.ArgumentList.Add(arg);
        Process server = Process.Start(start)!;
        string line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The update server did not start.");
        int at = line.IndexOf("http://", StringComparison.Ordinal);
        url = line[at..line.IndexOf(' ', at)];
        return server;
    }
}
