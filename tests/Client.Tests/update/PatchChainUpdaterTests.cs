/*
 * Runs the patch-chain updater against a local server and compares the whole sequence of listener
 * calls with an expected list. A test first puts a list and its patches on the server, then Run
 * creates the updater and pumps frames until the recorder has seen an ending event. The recorder
 * also plays the game's part: it stores versions, answers the request for a full package and can
 * imitate a process that dies midway. Afterwards the tests check the base folder, the server's
 * request log and whether the loader still exists.
 */
using System.Text;
using Client.Update.PatchChain;

namespace Client.Tests.Update;

/// <summary>The game-side patch-chain updater against the local update server.</summary>
[Collection("Engine")]
public sealed class PatchChainUpdaterTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    /// <summary>
    /// A new folder name for each test instance keeps the lists and patches of one test apart from
    /// those of another on the shared server.
    /// </summary>
    private readonly string _dir = "chain/" + Guid.NewGuid().ToString("N") + "/";
    private readonly string _base;
    private readonly Recorder _listener = new();

    public PatchChainUpdaterTests()
    {
        _server.Reset();
        _base = _scope.Temp("game");
    }

    /// <summary>
    /// The updater and the list fetcher keep static state, and the server is shared, so they are
    /// reset here as well as the scope; otherwise a run cut short would reach into the next test.
    /// </summary>
    public void Dispose()
    {
        _server.Reset();
        PatchChainUpdater.ResetForTests();
        UpdateListFetcher.ResetForTests();
        _scope.Dispose();
    }

    private sealed class Recorder : IPatchListener
    {
        public List<string> Events { get; } = [];

        public Action<Action<string>>? OnFull { get; set; }

        /// <summary>The version the listener has stored, as a game's listener keeps it for the next start.</summary>
        public string Stored { get; set; } = "";

        /// <summary>Run in place of storing the version when it is the one given: the process dies there.</summary>
        public (string Version, bool AfterStore)? KillAt { get; set; }

        /// <summary>
        /// Run stops pumping on this. "full" counts as an end because the updater then waits for
        /// the listener's answer, which may never come; a test that expects something long after it
        /// needs its own condition.
        /// </summary>
        public bool Ended => Events.Exists(e => e.StartsWith("finish", StringComparison.Ordinal) || e.StartsWith("error", StringComparison.Ordinal) || e.StartsWith("ready", StringComparison.Ordinal) || e == "full" || e == "killed");

        public void OnPatchVersion(string version)
        {
            Events.Add("version " + version);
            if (KillAt is { } kill && kill.Version == version)
            {
                // Cleared before the kill, because the next run may report the same version again
                // and must then get past it.
                KillAt = null;
                if (kill.AfterStore)
                    Stored = version;
                // Nothing runs after a kill: the run and its loader are gone, and no later step of it is taken.
                Events.Add("killed");
                PatchChainUpdater.Release();
                return;
            }
            // Reached only when no kill happened, so after a kill the stored version depends on
            // AfterStore alone.
            Stored = version;
        }

        public void OnPatchProgress(string name, int code, float progress)
        {
        }

        public void OnPatchBegin() => Events.Add("begin");

        public void OnFullPackageReady(string path) => Events.Add("ready " + path);

        public void OnPatchStart(string fromVersion, string toVersion) => Events.Add("start " + fromVersion + ">" + toVersion);

        public void OnNeedFullPackage(Action<string> confirm)
        {
            Events.Add("full");
            // The answer is given inside the callback, so the updater must accept a confirmation
            // before OnNeedFullPackage has returned.
            OnFull?.Invoke(confirm);
        }

        public void OnPatchError(int code) => Events.Add("error " + code);

        public void OnPatchFinish() => Events.Add("finish");

        public void OnUpdateNeeded(string currentVersion, string listVersion) => Events.Add("needed " + currentVersion + ">" + listVersion);

        public void OnListReady() => Events.Add("list");
    }

    private readonly List<PatchFixture> _patches = [];

    /// <summary>Serves patches 1.0.0>1.0.1, 1.0.1>1.0.2, 1.0.2>1.0.3 and a list with the extra JSON members given.</summary>
    private void ServeChain(string listMembers, string extraItems = "")
    {
        var items = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Each patch has a file of its own and a shared.bin that the next patch replaces.
            // After a full chain only the last patch can therefore be compared whole, and the
            // earlier ones are recognised by their own file.
            var patch = new PatchFixture(100 + i, ("p" + i + ".txt", 5000 + i), ("shared.bin", 3000));
            _patches.Add(patch);
            string name = "1.0." + i + "_1.0." + (i + 1) + ".zip";
            _server.PutSigned(_dir + "patches/" + name, patch.Bytes, "1.0." + i, "1.0." + (i + 1));
            items.Add("{\"srcver\":\"1.0." + i + "\",\"dstver\":\"1.0." + (i + 1) + "\",\"size\":" + patch.Bytes.Length + ",\"package\":\"" + name + "\",\"filecrc\":\"" + patch.Digest + "\"}");
        }
        string list = "{" + listMembers + ",\"patches\":[" + string.Join(",", items) + extraItems + "]}";
        _server.Put(_dir + "list.json", Encoding.UTF8.GetBytes(list));
    }

    private List<string> Run(string current)
    {
        Assert.True(PatchChainUpdater.Create(_base, _server.Url + _dir, _server.Url + _dir + "patches", current, "lists", "list.json", _listener));
        _scope.PumpUntil(() => _listener.Ended);
        // Two more frames after the end let late events show up, so that an extra call after
        // "finish" would break the comparison.
        _scope.Frames(2);
        return _listener.Events;
    }

    [Fact]
    public void AChainOfThreePatchesIsAppliedInOrderAndTheLoaderItCreatedIsDisposed()
    {
        ServeChain("\"version\":\"1.0.3\",\"forcesize\":100");
        Assert.Equal(["begin", "list", "needed 1.0.0>1.0.3", "start 1.0.0>1.0.1", "version 1.0.1", "start 1.0.1>1.0.2", "version 1.0.2",
            "start 1.0.2>1.0.3", "version 1.0.3", "finish"], Run("1.0.0"));
        Assert.True(_patches[2].IsUnpackedIn(_base));
        Assert.True(File.Exists(_base + "/p0.txt") && File.Exists(_base + "/p1.txt"));
        // No loader existed before the run, so the updater made one and has to dispose of it. The
        // opposite case, a loader made by others, is tested further down.
        Assert.False(OrvNet.OrvHttpLoader.Exists);
        Assert.Null(PatchChainUpdater.Running);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the list's head members, a variant that
    /// selects the current version or an extra entry, and the expected events. With a force size of
    /// 0 any total reaches the limit, so the full package is asked for at once. The cycle ends
    /// after 1.0.3 because its next step would lead back to 1.0.0. The escaping name fails only
    /// when its own step is reached, while a negative size or a broken version spoils the list
    /// before "list" is reported.
    /// </summary>
    public static TheoryData<string, string, string, string[]> Lists => new()
    {
        { "ignore-update", "\"version\":\"9.0.0\",\"forcesize\":100,\"ignoreUpdate\":true", "", ["begin", "list", "finish"] },
        { "same version", "\"version\":\"1.0.0\",\"forcesize\":100", "", ["begin", "list", "finish"] },
        { "no entry for the version", "\"version\":\"2.0.0\",\"forcesize\":100", "1.5.0", ["begin", "list", "finish"] },
        { "forced", "\"version\":\"1.0.3\",\"forcesize\":100,\"forceupdate\":true", "", ["begin", "list", "full"] },
        { "force size of 0", "\"version\":\"1.0.3\",\"forcesize\":0", "", ["begin", "list", "full"] },
        { "a cycle", "\"version\":\"1.0.9\",\"forcesize\":100", "cycle", ["begin", "list", "needed 1.0.0>1.0.9", "start 1.0.0>1.0.1", "version 1.0.1",
            "start 1.0.1>1.0.2", "version 1.0.2", "start 1.0.2>1.0.3", "version 1.0.3", "finish"] },
        { "an escaping package name", "\"version\":\"1.0.9\",\"forcesize\":100", "escape", ["begin", "list", "needed 1.0.0>1.0.9", "start 1.0.0>1.0.1", "version 1.0.1",
            "start 1.0.1>1.0.2", "version 1.0.2", "start 1.0.2>1.0.3", "version 1.0.3", "error 10001"] },
        { "a broken version", "\"version\":\"1.x\",\"forcesize\":100", "", ["begin", "error 10001"] },
        { "a negative size", "\"version\":\"1.0.9\",\"forcesize\":100", "negative", ["begin", "error 10001"] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void TheListDecidesBetweenFinishingPatchingAndAFullPackage(string why, string members, string variant, string[] expected)
    {
        string current = variant == "1.5.0" ? "1.5.0" : "1.0.0";
        string extra = variant switch
        {
            "cycle" => ",{\"srcver\":\"1.0.3\",\"dstver\":\"1.0.0\",\"size\":1,\"package\":\"x.zip\"}",
            "escape" => ",{\"srcver\":\"1.0.3\",\"dstver\":\"1.0.4\",\"size\":1,\"package\":\"../x.zip\"}",
            "negative" => ",{\"srcver\":\"1.0.3\",\"dstver\":\"1.0.4\",\"size\":-1,\"package\":\"x.zip\"}",
            _ => "",
        };
        // The three valid patches are served in each case, so whatever differs in the events comes
        // from the head members, the extra entry or the current version.
        ServeChain(members, extra);
        Assert.True(expected.SequenceEqual(Run(current)), why + ": " + string.Join(", ", _listener.Events));
    }

    /// <summary>
    /// The size is 3221225472 / 1048576 = 3072 MB. That reaches a force size of 3000 and asks for
    /// the full package, but stays under 3100, so patching starts.
    /// </summary>
    [Theory]
    [InlineData(3000, "full")]
    [InlineData(3100, "start 1.0.0>1.0.1")]
    public void SizesPast32BitsAreWeighedWholeAgainstTheForceSize(int forceMegabytes, string third)
    {
        // 3 GiB: as a 32-bit number it would be negative and never reach any force size.
        string list = "{\"version\":\"1.0.1\",\"forcesize\":" + forceMegabytes + ",\"patches\":[" +
            "{\"srcver\":\"1.0.0\",\"dstver\":\"1.0.1\",\"size\":3221225472,\"package\":\"missing.zip\"}]}";
        _server.Put(_dir + "list.json", Encoding.UTF8.GetBytes(list));

        List<string> events = Run("1.0.0");

        // "full" follows "begin" and "list" directly at index 2, while a patch start comes one
        // later, after "needed". What happens afterwards is not compared, since the package itself
        // is not on the server.
        Assert.Equal(third, events[third == "full" ? 2 : 3]);
    }

    [Fact]
    public void AChainReachingExactlyTheForceSizeAsksForTheFullPackageWhichIsDownloadedButNotUnpacked()
    {
        var full = new PatchFixture(9, ("inside-full.txt", 100));
        _server.Put(_dir + "full/Game.ZIP", full.Bytes);
        // The single patch of 1048576 bytes is exactly the 1 MB of the force size, which shows
        // that reaching the limit is enough.
        string list = "{\"version\":\"1.0.1\",\"forcesize\":1,\"forceurl\":\"" + _server.Url + _dir + "full/Game.ZIP\",\"patches\":[" +
            "{\"srcver\":\"1.0.0\",\"dstver\":\"1.0.1\",\"size\":1048576,\"package\":\"a.zip\"}]}";
        _server.Put(_dir + "list.json", Encoding.UTF8.GetBytes(list));
        _listener.OnFull = confirm => confirm("packages");
        // Run is not used here, because it stops at "full" and the download of the package ends
        // later.
        Assert.True(PatchChainUpdater.Create(_base, _server.Url + _dir, _server.Url + _dir, "1.0.0", "lists", "list.json", _listener));
        _scope.PumpUntil(() => _listener.Events.Exists(e => e.StartsWith("ready", StringComparison.Ordinal) || e.StartsWith("error", StringComparison.Ordinal)));
        Assert.Equal(["begin", "list", "full", "ready packages/Game.ZIP"], _listener.Events);
        Assert.Equal(full.Bytes, File.ReadAllBytes(_base + "/packages/Game.ZIP"));
        // The archive is stored under its own name, with its capitals kept, and its contents are
        // not spread into the base folder.
        Assert.True(full.NoneIn(_base));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp/elsewhere")]
    [InlineData("packages/../../outside")]
    public void AFullPackageAimedOutsideTheBaseFolderIsRefusedWithItsOwnCodeAndTheFolderLogged(string folder)
    {
        _server.Put(_dir + "full/Game.zip", new PatchFixture(9, ("inside-full.txt", 100)).Bytes);
        string list = "{\"version\":\"1.0.1\",\"forceupdate\":true,\"forceurl\":\"" + _server.Url + _dir + "full/Game.zip\",\"patches\":[]}";
        _server.Put(_dir + "list.json", Encoding.UTF8.GetBytes(list));
        _listener.OnFull = confirm => confirm(folder);

        // Pumping may stop at "full", so the error has to arrive by the end of the two extra
        // frames in Run.
        Assert.Equal(["begin", "list", "full", "error " + PatchErrorCode.FolderOutsideBase], Run("1.0.0"));

        Assert.True(_scope.LoggedAny(Engine.LogType.Error, "\"" + folder + "\""));
        // The folder is judged before anything is fetched, so the server must not have seen a
        // request for the package.
        Assert.DoesNotContain(_server.Requests(), r => r.Contains("full/Game.zip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("unsigned")]
    [InlineData("unknown-key")]
    [InlineData("other-signature")]
    [InlineData("no-digest")]
    public void APatchWithoutATrustedSignatureOfItsStepOrWithoutItsDigestIsRefusedAsAWrongDigest(string fault)
    {
        // The whole chain is valid at first and only its second patch is spoiled, so the result
        // also shows that the first step stays applied and the third is not tried.
        ServeChain("\"version\":\"1.0.3\",\"forcesize\":100");
        if (fault == "no-digest")
        {
            string list = _server.Root + "/" + _dir + "list.json";
            // The served list is edited on disk. Replacing the exact digest of the second patch
            // leaves the other two entries untouched.
            File.WriteAllText(list, File.ReadAllText(list).Replace("\"filecrc\":\"" + _patches[1].Digest + "\"", "\"filecrc\":\"\"", StringComparison.Ordinal));
        }
        else
        {
            _server.Fault(fault, null, _dir + "patches/1.0.1_1.0.2.zip");
        }

        Assert.Equal(["begin", "list", "needed 1.0.0>1.0.3", "start 1.0.0>1.0.1", "version 1.0.1", "start 1.0.1>1.0.2", "error 10015"], Run("1.0.0"));
        Assert.True(_patches[0].IsUnpackedIn(_base));
        Assert.False(File.Exists(_base + "/p1.txt"));
        // The refused download must not stay behind as a temporary file.
        Assert.Empty(Directory.GetFiles(_base, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void FailuresEndTheRunWithTheirCodeAndALoaderCreatedByOthersIsKeptForTheNextRun()
    {
        // Made before the run with an address the run does not use, so the updater finds a loader
        // it did not create and must leave it in place.
        OrvNet.OrvHttpLoader.Initialize(_base, "http://127.0.0.1:1/unused/");
        _server.Put(_dir + "list.json", Encoding.UTF8.GetBytes("{\"version\": [broken"));
        Assert.Equal(["begin", "error 10001"], Run("1.0.0"));
        Assert.True(OrvNet.OrvHttpLoader.Exists);

        _listener.Events.Clear();
        ServeChain("\"version\":\"1.0.3\",\"forcesize\":100");
        // The last argument limits the fault to one request, so the later run from 1.0.1 gets the
        // same patch without a reset of the server.
        _server.Fault("status", 500, _dir + "patches/1.0.1_1.0.2.zip", 1);
        Assert.Equal(["begin", "list", "needed 1.0.0>1.0.3", "start 1.0.0>1.0.1", "version 1.0.1", "start 1.0.1>1.0.2", "error 10009"], Run("1.0.0"));
        Assert.True(_patches[0].IsUnpackedIn(_base));
        Assert.True(OrvNet.OrvHttpLoader.Exists);

        _listener.Events.Clear();
        Assert.Equal(["begin", "list", "needed 1.0.1>1.0.3", "start 1.0.1>1.0.2", "version 1.0.2", "start 1.0.2>1.0.3", "version 1.0.3", "finish"], Run("1.0.1"));

        _listener.Events.Clear();
        // The list itself is missing here, and the run ends with the same code as a failed patch
        // download.
        Assert.True(PatchChainUpdater.Create(_base, _server.Url + "nothing/", _server.Url, "1.0.0", "lists", "list.json", _listener));
        _scope.PumpUntil(() => _listener.Ended);
        Assert.Equal(["begin", "error 10009"], _listener.Events);
    }

    /// <summary>
    /// If the version was not stored, the restart reports 1.0.1 again before it reads the list, so
    /// that the listener can catch up. If it was stored, that call is left out. The chain goes on
    /// from 1.0.1 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "begin", "version 1.0.1", "list", "needed 1.0.1>1.0.3", "start 1.0.1>1.0.2", "version 1.0.2", "start 1.0.2>1.0.3", "version 1.0.3", "finish" })]
    [InlineData(true, new[] { "begin", "list", "needed 1.0.1>1.0.3", "start 1.0.1>1.0.2", "version 1.0.2", "start 1.0.2>1.0.3", "version 1.0.3", "finish" })]
    public void AKillBetweenUnpackingAPatchAndStoringItsVersionIsFinishedAtTheNextRunWithoutApplyingThePatchAgain(bool afterStore, string[] restart)
    {
        ServeChain("\"version\":\"1.0.3\",\"forcesize\":100");
        _listener.Stored = "1.0.0";
        _listener.KillAt = ("1.0.1", afterStore);
        Assert.Equal(["begin", "list", "needed 1.0.0>1.0.3", "start 1.0.0>1.0.1", "version 1.0.1", "killed"], Run("1.0.0"));
        // The files of 1.0.1 are on disk; the stored version is the one the listener managed to keep.
        Assert.True(_patches[0].IsUnpackedIn(_base));
        Assert.Equal(afterStore ? "1.0.1" : "1.0.0", _listener.Stored);

        _listener.Events.Clear();
        // Started with what the listener really stored, which is the only version a game would
        // know after a restart.
        Assert.Equal(restart, Run(afterStore ? "1.0.1" : "1.0.0"));

        Assert.Equal("1.0.3", _listener.Stored);
        // Counted over both runs: one request for the first patch means the restart did not
        // download it again. Requests with .sig in them are left out, since they also contain the
        // patch's name.
        Assert.Single(_server.Requests(), r => r.Contains("1.0.0_1.0.1.zip", StringComparison.Ordinal) && !r.Contains(".sig", StringComparison.Ordinal));
        Assert.True(_patches[2].IsUnpackedIn(_base));
        // A finished chain must leave neither its journal nor a staging folder, or a later start
        // would take the work for unfinished.
        Assert.False(File.Exists(Client.Update.InstallJournal.PathIn(_base, Client.Update.InstallJournal.ChainFileName)));
        Assert.Empty(Directory.GetDirectories(_base, Client.Update.InstallJournal.StagingPrefix + "*", SearchOption.AllDirectories));
    }
}
