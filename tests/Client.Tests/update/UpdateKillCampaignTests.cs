using System.Diagnostics;
using System.Text;

namespace Client.Tests.Update;

/// <summary>
/// The kill part of the fault campaign: a client process running the hot update is killed while a patch downloads
/// and while it is checked and unpacked, then started again; it comes back on a whole version and finishes the update.
/// </summary>
[Collection("Engine")]
public sealed class UpdateKillCampaignTests : IDisposable
{
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "ryl-kill-" + Guid.NewGuid().ToString("N"));
    private readonly PatchFixture _first;
    private readonly PatchFixture _second;

    public UpdateKillCampaignTests()
    {
        _server.Reset();
        _server.ClearUpdateContent();
        Directory.CreateDirectory(_work);
        _first = new PatchFixture(21, false, Files("one", 120, 40_000));
        _second = new PatchFixture(22, false, Files("two", 120, 40_000).Append(("one/file0.bin", 1234)).ToArray());
        _server.PutSigned("patches/1.0.0_1.0.1.zip", _first.Bytes, "1.0.0", "1.0.1");
        _server.PutSigned("patches/1.0.1_1.0.2.zip", _second.Bytes, "1.0.1", "1.0.2");
        _server.Put("patches/list.json", Encoding.UTF8.GetBytes("{\"lst\":[" + Item("1.0.0", "1.0.1", _first) + "," + Item("1.0.1", "1.0.2", _second) + "]}"));
        _server.Put("version.json", Encoding.UTF8.GetBytes("{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.0.2\"}"));
    }

    public void Dispose()
    {
        _server.Reset();
        _server.ClearUpdateContent();
        Directory.Delete(_work, true);
    }

    private static (string, int)[] Files(string folder, int count, int size) =>
        Enumerable.Range(0, count).Select(i => (folder + "/file" + i + ".bin", size)).ToArray();

    private static string Item(string from, string to, PatchFixture patch) =>
        "{\"srcver\":\"" + from + "\",\"dstver\":\"" + to + "\",\"size\":" + patch.Bytes.Length + ",\"package\":\"" + from + "_" + to + ".zip\",\"filecrc\":\"" + patch.Digest + "\"}";

    /// <summary>Runs of a scenario before a missed kill point fails it: a loaded machine can starve the watcher.</summary>
    private const int Attempts = 5;

    public static TheoryData<string, int> KillPoints => new()
    {
        { "download", 1 },
        { "unpack", 1 },
        { "download", 2 },
        { "unpack", 2 },
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public async Task AClientKilledMidUpdateComesBackOnAWholeVersionAndFinishesTheUpdate(string stage, int patch)
    {
        // The check and unpack of a patch take a few milliseconds, so on a busy machine the watcher can miss them, or
        // its kill can land after the client finished; such a run proves nothing, and the scenario starts again in
        // fresh storage.
        string storage = "", argument = "", versionFile = "";
        bool hit = false;
        for (int attempt = 1; attempt <= Attempts && !hit; attempt++)
        {
            string folder = Path.Combine(_work, stage + patch + "-" + attempt);
            storage = Path.Combine(folder, "storage");
            Directory.CreateDirectory(storage);
            argument = storage + "\n" + Path.Combine(folder, "install.flag") + "\n" + _server.Url + "version" + "\n"
                + TestPatchKeys.PublicKeyText.ReplaceLineEndings(" ");
            versionFile = Path.Combine(storage, UpdateClientProbe.VersionFile);
            string before = "1.0." + (patch - 1);
            string temp = Path.Combine(storage, before + "_1.0." + patch + ".zip.tmp");
            long full = (patch == 1 ? _first : _second).Bytes.Length;
            _server.Fault("slow", 65536, "/patches/1.0.");

            using Process client = StartProbe(argument);
            var output = client.StandardOutput.ReadToEndAsync();
            var watch = Stopwatch.StartNew();
            while (!client.HasExited && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                string version = File.Exists(versionFile) ? File.ReadAllText(versionFile) : "1.0.0";
                long length = File.Exists(temp) ? new FileInfo(temp).Length : -1;
                // The unpack stage runs from the whole download through the check and unpacking to the journalled moves.
                bool unpacking = length == full || File.Exists(Client.Update.InstallJournal.PathIn(storage));
                if (version == before && (stage == "download" ? length > 100_000 && length < full : unpacking))
                {
                    client.Kill(true);
                    hit = true;
                    break;
                }
                SpinWait.SpinUntil(() => false, 1);
            }
            client.WaitForExit();
            // A kill that lands only after the client finished (it went on between the look and the kill) missed too.
            if (hit && File.Exists(versionFile) && File.ReadAllText(versionFile) == "1.0.2")
                hit = false;
            string printed = await output;
            Assert.True(hit || attempt < Attempts, "the " + stage + " of patch " + patch + " was not seen in " + Attempts + " runs: " + printed);
            _server.Reset();
        }

        Assert.Contains(File.Exists(versionFile) ? File.ReadAllText(versionFile) : "1.0.0", new[] { "1.0.0", "1.0.1" });

        using (Process again = StartProbe(argument))
        {
            var output = again.StandardOutput.ReadToEndAsync();
            Assert.True(again.WaitForExit(120_000), "the restarted client did not finish");
            string printed = await output;
            Assert.Contains("finish 1.0.0 1.0.2", printed.Split('\n').Select(l => l.Trim()));
        }
        Assert.Equal("1.0.2", File.ReadAllText(versionFile));
        Assert.True(_second.IsUnpackedIn(storage));
        Assert.True(_first.Files.Where(f => f.Key != "one/file0.bin").All(f => File.ReadAllBytes(Path.Combine(storage, f.Key)).AsSpan().SequenceEqual(f.Value)));
        // No partial file, staging folder or journal anywhere under storage.
        Assert.Equal("", string.Join(" ", Directory.GetFiles(storage, "*.tmp", SearchOption.AllDirectories)));
        Assert.Empty(Directory.GetDirectories(storage, Client.Update.InstallJournal.StagingPrefix + "*", SearchOption.AllDirectories));
        Assert.False(File.Exists(Client.Update.InstallJournal.PathIn(storage)));
    }

    private static Process StartProbe(string argument)
    {
        string dll = typeof(ChildProcess).Assembly.Location;
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string arg in new[] { "exec", "--runtimeconfig", Path.ChangeExtension(dll, ".runtimeconfig.json"), "--depsfile",
            Path.ChangeExtension(dll, ".deps.json"), dll, "update-client", Convert.ToBase64String(Encoding.UTF8.GetBytes(argument)) })
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        return Process.Start(start)!;
    }
}
