/*
 * Runs OrvVersionAgent.CheckVersion against a local update server and a temporary storage folder,
 * and judges it by the listener's events, the files left behind and the requests the server saw.
 * Most tests prepare version.json or patches under the server's root, call Check, and, where a
 * warning stops the flow, press its button to follow what comes next. The agent works across
 * pumped frames, so results are mostly read after a pump has seen a finish or a button. The server
 * is shared and several settings are static, so each test starts from the state the constructor
 * sets up, and the class belongs to the "Engine" collection.
 */
using System.Text;
using System.Text.Json.Nodes;
using Client.Update;
using Engine;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>The launcher's version check and hot update end to end against the local update server.</summary>
[Collection("Engine")]
public sealed class UpdateAgentTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    private readonly FakeUpdateSetting _setting = new();
    private readonly RecordingUpdateListener _listener = new();
    private readonly string _storage;
    private readonly List<string> _opened = [];

    /// <summary>
    /// The server outlives a test, so its faults, request record and update content are cleared
    /// before anything is set up. All paths the agent writes to lie in the scope's temporary
    /// folder.
    /// </summary>
    public UpdateAgentTests()
    {
        _server.Reset();
        _server.ClearUpdateContent();
        _storage = _scope.Temp("storage");
        Directory.CreateDirectory(_storage);
        _setting.Storage = _storage;
        _setting.InstallFile = _scope.Temp("install.flag");
        _setting.VersionUrl = _server.Url + "version";
        _setting.InsideVersionUrl = _server.Url + "version";
        // On a local network no download size has to be confirmed; the mobile data test switches
        // this to a carrier.
        Application.internetReachability = NetworkReachability.ViaLocalArea;
        // Replaces the static opener, so a pressed button adds its address to the list and no
        // browser starts.
        OrvUpdateAgent.UrlOpener = _opened.Add;
    }

    /// <summary>
    /// Clearing the server here as well keeps this test's faults and patches from other users of
    /// the shared process.
    /// </summary>
    public void Dispose()
    {
        _server.Reset();
        _server.ClearUpdateContent();
        _scope.Dispose();
    }

    /// <summary>Content folders 1.0.0 to 1.0.3 (each version changes and adds files) and the patches between them.</summary>
    private string[] MakeVersions()
    {
        var versions = new string[4];
        for (int v = 0; v < 4; v++)
        {
            string dir = _scope.Temp("content/1.0." + v);
            // Starting from the previous version's files makes each version a superset: 1.0.3
            // holds v0.bin to v3.bin and pack0.dat to pack3.dat, while main.lua is rewritten each
            // time. A patch therefore adds two files and changes one.
            if (v > 0)
                CopyTree(versions[v - 1], dir);
            Directory.CreateDirectory(dir + "/lua/game");
            File.WriteAllText(dir + "/lua/game/main.lua", "-- version " + v + "\nreturn " + v);
            File.WriteAllBytes(dir + "/v" + v + ".bin", RandomBytes(v, 20_000 + v));
            Directory.CreateDirectory(dir + "/res");
            File.WriteAllBytes(dir + "/res/pack" + v + ".dat", RandomBytes(10 + v, 70_000));
            versions[v] = dir;
            // Runs after the folder is complete, since the patch is made from the two folders as
            // they stand.
            if (v > 0)
                _server.MakePatch(versions[v - 1], dir, "1.0." + (v - 1), "1.0." + v);
        }
        // The storage starts as 1.0.0, so an update has to apply all three patches in turn.
        CopyTree(versions[0], _storage);
        return versions;
    }

    private void Check()
    {
        // A finish or button left from an earlier check would end the pump at once, before the new
        // check had done anything.
        _listener.Forget();
        OrvVersionAgent.CheckVersion(_setting, _listener);
        Pump();
    }

    /// <summary>
    /// Stops at a button as well as at a finish, so a test that meets an unexpected warning fails
    /// on its assertion and does not wait for a finish that cannot come.
    /// </summary>
    private void Pump() => _scope.PumpUntil(() => _listener.Finished != null || _listener.Button != null);

    [Fact]
    public void PatchesMadeFromContentFoldersBringTheStorageToTheNewestContentKeepingWhatWasDownloaded()
    {
        string[] versions = MakeVersions();
        File.WriteAllText(_storage + "/downloaded-earlier.txt", "kept");
        var tipsAtPatch = new List<string>();
        // Records the tip showing as each patch lands. The count is of patches done before this
        // one, so it reads 0/3 at the first and 2/3 at the last.
        _listener.OnPatchedHook = (_, _) => tipsAtPatch.Add(_listener.Progress[^1].Tips);

        Check();

        Assert.Equal(("1.0.0", "1.0.3"), _listener.Finished);
        // Each "patched" event names the version the whole update started from and the one just
        // reached, so its first version stays 1.0.0 throughout.
        Assert.Equal(["contact", "shver 0", "patched 1.0.0 1.0.1", "patched 1.0.0 1.0.2", "patched 1.0.0 1.0.3", "finish 1.0.0 1.0.3"], _listener.Events);
        Assert.Equal(["Updating...(0/3)", "Updating...(1/3)", "Updating...(2/3)"], tipsAtPatch);
        Assert.Equal(1f, _listener.Progress[^1].Progress, 3);
        // A sequence equal to its sorted self never goes back, so progress must not restart with
        // each patch.
        Assert.Equal(_listener.Progress.Select(p => p.Progress).Order(), _listener.Progress.Select(p => p.Progress));
        AssertSameTree(versions[3], _storage);
        Assert.Equal("kept", File.ReadAllText(_storage + "/downloaded-earlier.txt"));
        Assert.Null(OrvUpdateAgent.Running);
        // The name pattern binds before the &&, so either helper object may remain only if it is
        // inactive.
        Assert.DoesNotContain(SceneManager.GetAllRootObjects(), o => o.name is "_HttpLoader" or "_OrvLoom" && o.activeSelf);
        Assert.False(_scope.LoggedAny(LogType.Log, _setting.DeviceId));
    }

    [Fact]
    public void OnMobileDataTheChainsSizeIsConfirmedFirst()
    {
        MakeVersions();
        Application.internetReachability = NetworkReachability.ViaCarrier;
        Check();
        // The amount to confirm is the whole chain's, the sum of the three zips, shown in units of
        // 1048576 bytes with two decimals: 1572864 bytes would read "1.50mb".
        long bytes = Directory.GetFiles(_server.Root + "/patches", "*.zip").Sum(f => new FileInfo(f).Length);
        Assert.Equal("Please download the latest version：" + (bytes / 1048576f).ToString("f", System.Globalization.CultureInfo.InvariantCulture) + "mb", _listener.Warning);
        _listener.Press();
        Pump();
        Assert.Equal(("1.0.0", "1.0.3"), _listener.Finished);
    }

    /// <summary>
    /// Pairs a reply with the warning it must lead to. The bare {"info":{}} gets MsgShortReply, yet
    /// the same empty object in a longer reply is accepted by the test after this one. "1.2000.0"
    /// is numeric but its middle part is refused, and "null" is treated as a failed send, so it is
    /// the one row that is sent again.
    /// </summary>
    public static TheoryData<string, string> BadReplies => new()
    {
        { "{\"info\":{}}", OrvUpdateAgent.MsgShortReply },
        { "{\"code\":0,\"msg\":\"none\"}", OrvUpdateAgent.MsgReplyUnreadable },
        { "this is not json at all", OrvUpdateAgent.MsgReplyUnreadable },
        { "{\"info\":{\"clientVersion\":\"1.x\",\"resourceVersion\":\"1.0.0\"}}", OrvUpdateAgent.MsgReplyUnreadable },
        { "{\"info\":{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.2000.0\"}}", OrvUpdateAgent.MsgReplyUnreadable },
        { "{\"info\":\"1.0.0\",\"more\":\"padding\"}", OrvUpdateAgent.MsgReplyUnreadable },
        { "null", OrvUpdateAgent.MsgSendFailed },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadVersionReplyStopsAtItsWarningWhoseButtonStartsANewSeries(string reply, string warning)
    {
        // A fresh name for each run lets the request count below pick out this reply alone.
        string name = "agent/" + Guid.NewGuid().ToString("N") + ".json";
        _setting.VersionUrl = _server.Put(name, Encoding.UTF8.GetBytes(reply));
        Check();
        Assert.Equal(warning, _listener.Warning);
        Assert.Null(_listener.Finished);
        int sent = _server.Requests().Count(r => r.Contains(name, StringComparison.Ordinal));
        // A failed send uses up the whole series of four, while a reply that arrived but cannot be
        // used stops after one.
        Assert.Equal(warning == OrvUpdateAgent.MsgSendFailed ? 4 : 1, sent);

        // Replaces the reply at the same address, so the finish after the press proves that the
        // button asks the server again.
        _server.Put(name, Encoding.UTF8.GetBytes("{\"note\":\"the info is below\",\"info\":{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.0.0\"}}"));
        _listener.Press();
        Pump();
        Assert.Equal(("1.0.0", "1.0.0"), _listener.Finished);
    }

    /// <summary>
    /// Both spellings of the empty object must behave alike: with no versions given there is
    /// nothing to update to, so the stored 1.0.0 is reported for client and resources.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":0,\"info\":{}}")]
    [InlineData("{\"code\":0,\"info\":{ }}")]
    public void AnEmptyInfoObjectReadsAsEmptyVersionsAndTheFlowFinishesWithTheStoredOnes(string reply)
    {
        string name = "agent/" + Guid.NewGuid().ToString("N") + ".json";
        _setting.VersionUrl = _server.Put(name, Encoding.UTF8.GetBytes(reply));
        Check();
        Assert.Null(_listener.Warning);
        Assert.Equal(("1.0.0", "1.0.0"), _listener.Finished);
    }

    [Fact]
    public void FailedVersionRequestsAreResentASecondApartFourTimesASeries()
    {
        File.WriteAllText(_server.Root + "/version.json", "{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.0.0\"}");
        // Five failures outlast one series. The first four sends fail and raise the warning; after
        // the press the fifth fails and the sixth succeeds, which gives the six requests counted
        // at the end.
        _server.Fault("status", 500, "/version", 5);
        float start = Time.time;
        Check();
        Assert.Equal(OrvUpdateAgent.MsgSendFailed, _listener.Warning);
        Assert.Equal(4, _server.Requests().Length);
        // Four sends have three waits of a second between them, hence at least 3 s of game time.
        Assert.True(Time.time - start >= 3f, "the four sends took " + (Time.time - start) + " s of game time");
        _listener.Press();
        Pump();
        Assert.Equal(("1.0.0", "1.0.0"), _listener.Finished);
        Assert.Equal(6, _server.Requests().Length);
    }

    /// <summary>
    /// The MsgListFailed rows must stop before any patch is installed. Of the ten MsgPatchFailed
    /// rows, wrong-digest and wrong-size also install nothing, while the eight named in
    /// StopsTheSecondPatch fail only after the first patch is in. A new row has to be placed in the
    /// right group there, or the event check in the test below fails.
    /// </summary>
    public static TheoryData<string, string> ListFaults => new()
    {
        { "cycle", OrvUpdateAgent.MsgListFailed },
        { "gap", OrvUpdateAgent.MsgListFailed },
        { "broken", OrvUpdateAgent.MsgListFailed },
        { "negative-size", OrvUpdateAgent.MsgListFailed },
        { "list-500", OrvUpdateAgent.MsgListFailed },
        { "wrong-digest", OrvUpdateAgent.MsgPatchFailed },
        { "wrong-size", OrvUpdateAgent.MsgPatchFailed },
        { "truncate", OrvUpdateAgent.MsgPatchFailed },
        { "zip-slip", OrvUpdateAgent.MsgPatchFailed },
        { "drop", OrvUpdateAgent.MsgPatchFailed },
        { "unsigned", OrvUpdateAgent.MsgPatchFailed },
        { "unknown-key", OrvUpdateAgent.MsgPatchFailed },
        { "other-signature", OrvUpdateAgent.MsgPatchFailed },
        { "replay", OrvUpdateAgent.MsgPatchFailed },
        { "no-digest", OrvUpdateAgent.MsgPatchFailed },
    };

    [Fact]
    public void APackageNameThatClimbsOutOfTheListsFolderIsStoredByItsFileNameInsideStorage()
    {
        string[] versions = MakeVersions();
        string list = _server.Root + "/patches/list.json";
        string good = File.ReadAllText(list);
        // On the server the climbing name leads back to the same zip, so the download itself works
        // and only the place where it is stored is put to the test.
        string climbing = good.Replace("\"1.0.0_1.0.1.zip\"", "\"../patches/1.0.0_1.0.1.zip\"", StringComparison.Ordinal);
        // If the list's format changed, the replacement would do nothing and the test would pass
        // on the plain name.
        Assert.NotEqual(good, climbing);
        File.WriteAllText(list, climbing);

        Check();

        Assert.Equal(("1.0.0", "1.0.3"), _listener.Finished);
        AssertSameTree(versions[3], _storage);
        // Searching from the storage's parent covers the neighbouring folders and the storage
        // itself, and the trailing * also catches temporary files with an added suffix.
        string outside = Path.GetDirectoryName(Path.GetFullPath(_storage))!;
        Assert.Empty(Directory.GetFiles(outside, "1.0.0_1.0.1.zip*", SearchOption.AllDirectories));
    }

    /// <summary>The faults that let the first patch in and stop the second.</summary>
    private static bool StopsTheSecondPatch(string fault) =>
        fault is "truncate" or "zip-slip" or "drop" or "unsigned" or "unknown-key" or "other-signature" or "replay" or "no-digest";

    [Theory]
    [MemberData(nameof(ListFaults))]
    public void AFaultOfTheListOrAPatchStopsAtItsWarningAndTheRetryFinishesTheUpdate(string fault, string warning)
    {
        string[] versions = MakeVersions();
        string list = _server.Root + "/patches/list.json";
        // Both files are read before they are altered, because the second half of the test puts
        // them back to let the update finish.
        string good = File.ReadAllText(list);
        string versionRecord = File.ReadAllText(_server.Root + "/version.json");
        switch (fault)
        {
            case "gap":
                // The second step now starts at 1.0.7, so no step leads on from 1.0.1 and the
                // chain to 1.0.3 is broken.
                File.WriteAllText(list, good.Replace("\"srcver\":\"1.0.1\"", "\"srcver\":\"1.0.7\""));
                break;
            case "broken":
                File.WriteAllText(list, good[..(good.Length / 2)]);
                break;
            case "negative-size":
                // The last argument limits the replacement to the first size in the list.
                File.WriteAllText(list, new System.Text.RegularExpressions.Regex("\"size\":\\s*\\d+").Replace(good, "\"size\":-1", 1));
                break;
            case "list-500":
                _server.Fault("status", 500, "/patches/list.json");
                break;
            case "cycle":
                // The target moves to 1.0.4, a version none of the patches made here reaches.
                File.WriteAllText(_server.Root + "/version.json", versionRecord.Replace("1.0.3", "1.0.4"));
                _server.Fault(fault);
                break;
            case "wrong-digest":
            case "wrong-size":
            case "replay":
                _server.Fault(fault);
                break;
            case "no-digest":
                var items = JsonNode.Parse(good)!["lst"]!.AsArray();
                // Index 1 is the step from 1.0.1 to 1.0.2, so the first patch still installs
                // before the missing digest stops the update.
                items[1]!["filecrc"] = "";
                // A JSON node can have only one parent, and the array still belongs to the parsed
                // list; adding it to a new object without cloning would throw.
                File.WriteAllText(list, new JsonObject { ["lst"] = items.DeepClone() }.ToJsonString());
                break;
            case "drop":
                // The fault applies once and only to the second patch, so the first one installs
                // normally.
                _server.Fault("drop", 1000, "/patches/1.0.1_1.0.2.zip", 1);
                break;
            default:
                // Aimed at the second patch's address alone, so that each of these faults leaves a
                // storage at 1.0.1 from which the retry must go on.
                _server.Fault(fault, null, "/patches/1.0.1_1.0.2.zip");
                break;
        }
        Check();

        Assert.Equal(warning, _listener.Warning);
        // Looks both in the storage and in the folder above it for the file a climbing zip entry
        // would leave.
        Assert.False(File.Exists(_storage + "/escaped.txt") || File.Exists(_scope.Temp("escaped.txt")));
        if (StopsTheSecondPatch(fault))
            Assert.Equal(["contact", "shver 0", "patched 1.0.0 1.0.1", "warning " + warning], _listener.Events);
        else
            Assert.DoesNotContain(_listener.Events, e => e.StartsWith("patched", StringComparison.Ordinal));
        // Nothing of a refused patch is unpacked, and no partial file stays but a cut-off download's, kept to resume.
        Assert.False(File.Exists(_storage + "/v2.bin"));
        if (fault != "drop")
            Assert.Empty(Directory.GetFiles(_storage, "*.tmp", SearchOption.AllDirectories));

        // Removes the fault and restores both files before the press, so whatever the button
        // starts meets a sound server.
        _server.Reset();
        File.WriteAllText(list, good);
        File.WriteAllText(_server.Root + "/version.json", versionRecord);
        _listener.Press();
        Pump();
        // For the remaining faults the press alone is enough: a list that could not be used is
        // read again, and a failed patch is downloaded again.
        if (fault is "wrong-digest" or "wrong-size" or "cycle" or "replay" or "no-digest")
        {
            // The button retries with the list already read; a new check reads the mended one.
            Assert.Equal(warning, _listener.Warning);
            Check();
        }
        Assert.Equal(("1.0.0", "1.0.3"), _listener.Finished);
        AssertSameTree(versions[3], _storage);
    }

    /// <summary>
    /// In the first row the last path segment, p1, is replaced by 777 and the escaped ampersand is
    /// decoded. The other rows are not web addresses, so pressing the button must open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://example.invalid/get/p1?a=1&amp;b=2", "https://example.invalid/get/777?a=1&b=2")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    public void ANewerClientOnTheServerWaitsAtTheForcedUpdateWhoseButtonOpensOnlyWebPages(string clientUrl, string? opened)
    {
        // A phone opens the package's page; the desktop downloads the package (below).
        Application.platform = RuntimePlatform.Android;
        File.WriteAllText(_server.Root + "/version.json", "{\"clientVersion\":\"1.1.0\",\"resourceVersion\":\"1.0.0\",\"clientUrl\":\"" + clientUrl + "\"}");
        Check();
        Assert.Equal(OrvUpdateAgent.MsgForceUpdate, _listener.Warning);
        _listener.Press();
        // Read straight after the press without pumping, so the page has to be opened within the
        // button's own call.
        Assert.Equal(opened == null ? [] : [opened], _opened);
        Assert.Null(_listener.Finished);
    }

    [Fact]
    public void OnTheDesktopTheForcedUpdateDownloadsThePackageFlagsItWithItsVersionAndHandsItToTheInstaller()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        var package = new PatchFixture(5, false, ("client/RylTeenPatti", 600_000));
        // The unique folder keeps the address new on every run, while the last segment stays fixed
        // because it becomes the file name in the storage.
        string url = _server.Put("clients/" + Guid.NewGuid().ToString("N") + "/RylTeenPatti-1.1.0.zip", package.Bytes);
        File.WriteAllText(_server.Root + "/version.json", "{\"clientVersion\":\"1.1.0\",\"resourceVersion\":\"1.0.0\",\"clientUrl\":\"" + url + "\"}");
        Check();
        Assert.Equal(OrvUpdateAgent.MsgForceUpdate, _listener.Warning);

        _listener.Press();
        // Handing over to the installer is not a finish, so Pump would not notice it; a button
        // ends the wait if the download fails.
        _scope.PumpUntil(() => _listener.Events.Exists(e => e.StartsWith("install ", StringComparison.Ordinal)) || _listener.Button != null);

        // The agent reports the path with forward slashes, so the expected path is brought to the
        // same form on every platform.
        string path = _storage.Replace('\\', '/') + "/RylTeenPatti-1.1.0.zip";
        Assert.Equal("install " + path, _listener.Events[^1]);
        Assert.Equal(package.Bytes, File.ReadAllBytes(path));
        // The package must stay zipped: none of its entries may turn up in the storage.
        Assert.True(package.NoneIn(_storage));
        // The flag file holds "path,version", the form the next start reads to find a waiting
        // package.
        Assert.Equal(path + ",1.1.0", File.ReadAllText(_setting.InstallFile).TrimEnd());
        Assert.Empty(_opened);
        Assert.Null(_listener.Finished);
        Assert.Null(OrvUpdateAgent.Running);
        string mb = (package.Bytes.Length / 1048576f).ToString("f", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains("tips Now updating...(" + mb + "mb/" + mb + "mb)", _listener.Events);
        // During a package download the text travels in separate "tips" events, so the progress
        // reports carry an empty one.
        Assert.All(_listener.Progress, p => Assert.Equal("", p.Tips));
        Assert.Equal(1f, _listener.Progress[^1].Progress);
    }

    [Fact]
    public void AFailedPackageDownloadWarnsWithItsErrorAndTheButtonDownloadsItAgain()
    {
        Application.platform = RuntimePlatform.LinuxPlayer;
        var package = new PatchFixture(6, false, ("client/RylTeenPatti", 900_000));
        string relative = "clients/" + Guid.NewGuid().ToString("N") + "/RylTeenPatti.tar";
        string url = _server.Put(relative, package.Bytes);
        File.WriteAllText(_server.Root + "/version.json", "{\"clientVersion\":\"1.1.0\",\"resourceVersion\":\"1.0.0\",\"clientUrl\":\"" + url + "\"}");
        Check();
        // Set after the check, and for one request only: the first press meets the error and the
        // second downloads the package.
        _server.Fault("status", 500, relative, 1);
        _listener.Press();
        Pump();

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, OrvUpdateAgent.MsgPackageFailed,
            OrvUpdateCode.GetDownloadError(OrvCommon.HTTP.DownloadResult.eError)), _listener.Warning);
        _listener.Press();
        _scope.PumpUntil(() => _listener.Events.Exists(e => e.StartsWith("install ", StringComparison.Ordinal)) || _listener.Button != null);
        Assert.Equal("install " + _storage.Replace('\\', '/') + "/RylTeenPatti.tar", _listener.Events[^1]);
        Assert.Equal(package.Bytes, File.ReadAllBytes(_storage + "/RylTeenPatti.tar"));
    }

    /// <summary>
    /// A server client older than the local one forces an update only when is_enforce_update is
    /// "1". Otherwise the flow finishes and keeps the local client version, 1.2.0 in the second
    /// row.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.0", "0", false)]
    [InlineData("1.2.0", "1.0.0", "0", false)]
    [InlineData("1.2.0", "1.0.0", "1", true)]
    public void AnOlderServerClientForcesAnUpdateOnlyWhenTheReplySaysSo(string local, string server, string enforce, bool forced)
    {
        _setting.ClientVersion = local;
        File.WriteAllText(_server.Root + "/version.json",
            "{\"clientVersion\":\"" + server + "\",\"resourceVersion\":\"1.0.0\",\"is_enforce_update\":\"" + enforce + "\",\"check_version_num\":\"12\"}");
        Check();
        Assert.Equal(forced ? OrvUpdateAgent.MsgForceUpdate : null, _listener.Warning);
        Assert.Equal(forced ? null : (local, "1.0.0"), _listener.Finished);
        // The number comes from check_version_num, and it reaches the listener in the forced row
        // too, where the flow never finishes.
        Assert.Contains("shver 12", _listener.Events);
    }

    [Fact]
    public void AWaitingNewerPackageIsInstalledAndAStaleFlagResetsTheLocalVersions()
    {
        File.WriteAllText(_server.Root + "/version.json", "{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.0.0\"}");
        string package = _scope.Temp("client-1.1.0.pkg");
        File.WriteAllText(package, "package");
        // The flag names a package newer than the running 1.0.0, so it goes to the installer. The
        // check still runs to its end, and the package file stays.
        File.WriteAllText(_setting.InstallFile, package + ",1.1.0\n");
        Check();
        Assert.Equal(["contact", "install " + package, "shver 0", "finish 1.0.0 1.0.0"], _listener.Events);
        Assert.True(File.Exists(package));

        var second = new RecordingUpdateListener();
        // Now the flag's version equals the running client's, so the package counts as already
        // installed: the listener is told to clear, and both package and flag are deleted.
        File.WriteAllText(_setting.InstallFile, package + ",1.0.0\n");
        _setting.InsideResVersion = "1.0.0";
        OrvVersionAgent.CheckVersion(_setting, second);
        _scope.PumpUntil(() => second.Finished != null);
        Assert.Equal(["contact", "clear", "shver 0", "finish 1.0.0 1.0.0"], second.Events);
        Assert.False(File.Exists(package));
        Assert.False(File.Exists(_setting.InstallFile));
    }

    [Fact]
    public void WithoutNeedingUpdatesTheAgentFinishesAtOnceWithTheStoredVersions()
    {
        _setting.NeedUpdate = false;
        _setting.ResVersion = "1.0.5";
        OrvVersionAgent.CheckVersion(_setting, _listener);
        // Read without pumping: with updates switched off the agent must finish inside the call,
        // reporting the stored 1.0.5.
        Assert.Equal(["contact", "finish 1.0.0 1.0.5"], _listener.Events);
        Assert.True(_scope.LoggedAny(LogType.Error, OrvUpdateAgent.NoUpdateLog));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnsignedPatchInstallsOnlyUnderTheDevelopmentSettingWhichEveryStartLogsAsAWarning(bool allowUnsigned)
    {
        string[] versions = new string[2];
        for (int v = 0; v < 2; v++)
        {
            versions[v] = _scope.Temp("unsigned/1.0." + v);
            Directory.CreateDirectory(versions[v]);
            File.WriteAllText(versions[v] + "/main.lua", "return " + v);
        }
        // Unlike MakeVersions this leaves the storage empty, so main.lua exists afterwards only if
        // the patch was installed.
        _server.MakePatch(versions[0], versions[1], "1.0.0", "1.0.1", sign: false);
        // The test key is listed in both rows, so allowUnsigned is all that decides the outcome.
        // It must be set before the check starts.
        PatchTrust.Configure(TestPatchKeys.PublicKeyText, allowUnsigned);

        Check();

        Assert.Equal(allowUnsigned, _scope.LoggedAny(LogType.Warning, PatchTrust.UnsignedWarning));
        if (allowUnsigned)
        {
            Assert.Equal(("1.0.0", "1.0.1"), _listener.Finished);
            Assert.Equal("return 1", File.ReadAllText(_storage + "/main.lua"));
        }
        else
        {
            Assert.Equal(OrvUpdateAgent.MsgPatchFailed, _listener.Warning);
            Assert.False(File.Exists(_storage + "/main.lua"));
        }
    }

    [Fact]
    public void AnInstallCutOffWhileMovingIsFinishedAtTheNextStartWithoutFetchingItAgainAndOldStagingIsSwept()
    {
        string[] versions = MakeVersions();
        // The first patch is unpacked and checked, then the run dies after moving part of it: the folder creation of
        // the third folder fails, as a kill there would stop it.
        int folders = 0;
        // Extraction with two hooks: CreateDirectory fails at its third call, and BeforeMove
        // writes the journal before the first file is moved, so the journal is there when the run
        // breaks off. The versions are given as numbers, 1_000_000 for 1.0.0 and 1_000_001 for
        // 1.0.1, along with the downloaded patch that recovery has to delete.
        var options = new Client.Foundation.ZipExtraction.Options
        {
            CreateDirectory = path =>
            {
                if (++folders == 3)
                    throw new IOException("killed");
                Directory.CreateDirectory(path);
            },
            BeforeMove = InstallJournal.WriterFor(_storage, 1_000_000, 1_000_001, _storage + "/1.0.0_1.0.1.zip.tmp"),
        };
        Assert.Throws<IOException>(() => Client.Foundation.ZipExtraction.Extract(_server.Root + "/patches/1.0.0_1.0.1.zip", _storage, options));
        // Mixed: the new script is in place, the new data file is not.
        Assert.Equal(File.ReadAllText(versions[1] + "/lua/game/main.lua"), File.ReadAllText(_storage + "/lua/game/main.lua"));
        Assert.False(File.Exists(_storage + "/v1.bin"));
        // The kill also came before the worker deleted the downloaded patch.
        File.Copy(_server.Root + "/patches/1.0.0_1.0.1.zip", _storage + "/1.0.0_1.0.1.zip.tmp");
        // A staging folder that no journal mentions, placed below a subfolder, so the sweep has to
        // search the whole storage and delete folders that are not empty.
        Directory.CreateDirectory(_storage + "/res/.unzip-0123/deep");
        File.WriteAllText(_storage + "/res/.unzip-0123/deep/half.bin", "left by a killed run");

        Check();

        Assert.Equal(("1.0.0", "1.0.3"), _listener.Finished);
        // The recovered step is reported right after "contact", ahead of the "shver" event, and
        // like a normal patch it counts from 1.0.0.
        Assert.Equal("patched 1.0.0 1.0.1", _listener.Events[1]);
        // The first patch must be finished from the staged files, so its zip may not be requested
        // at all.
        Assert.DoesNotContain(_server.Requests(), r => r.Contains("1.0.0_1.0.1.zip", StringComparison.Ordinal));
        AssertSameTree(versions[3], _storage);
        Assert.Empty(Directory.GetDirectories(_storage, InstallJournal.StagingPrefix + "*", SearchOption.AllDirectories));
        Assert.False(File.Exists(InstallJournal.PathIn(_storage)));
        Assert.Empty(Directory.GetFiles(_storage, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The journal below describes the step from 1.0.0 to 1.0.1. At 1.0.1 that step is already done
    /// and at 1.0.2 it lies in the past, so moving its files would put old content over newer.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", "1.0.1")]
    [InlineData("1.0.2", "1.0.2")]
    public void AJournalWhoseStepDoesNotStartAtTheStoredVersionMovesNothing(string stored, string expected)
    {
        string staging = Path.Combine(_storage, InstallJournal.StagingPrefix + "feed");
        Directory.CreateDirectory(staging);
        File.WriteAllText(staging + "/a.txt", "new");
        File.WriteAllText(_storage + "/a.txt", "old");
        File.WriteAllText(_storage + "/p.zip.tmp", "the downloaded patch");
        // WriterFor only builds the writer; calling it with the staging folder and its file list
        // is what puts the journal on disk.
        InstallJournal.WriterFor(_storage, 1_000_000, 1_000_001, _storage + "/p.zip.tmp")(staging, ["a.txt"]);
        long stores = 0;

        // The callback counts how often a new version would be stored. It must stay at zero, and
        // the stored version must come back unchanged.
        long version = InstallJournal.Recover(_storage, OrvAppLancher.Version.Utils.VersionHelper.strToVersion(stored), _ => stores++);

        Assert.Equal(expected, OrvAppLancher.Version.Utils.VersionHelper.intToStrVersion(version));
        Assert.Equal(0, stores);
        Assert.Equal("old", File.ReadAllText(_storage + "/a.txt"));
        // The journal, the staging folder and the downloaded patch are cleaned up although nothing
        // was moved, which leaves a.txt as the sole entry.
        Assert.Equal(["a.txt"], Directory.GetFileSystemEntries(_storage).Select(Path.GetFileName));
    }

    /// <summary>
    /// The seed makes the content the same on every run, and random bytes hardly compress, so the
    /// patches keep a realistic size.
    /// </summary>
    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Copies files and creates the folders they need, overwriting what is there; empty folders are
    /// not carried over.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    /// <summary>
    /// Compares in one direction: every expected file must exist with the same bytes, while extra
    /// files in the actual tree pass. Tests that care about leftovers therefore check for them
    /// separately.
    /// </summary>
    private static void AssertSameTree(string expected, string actual)
    {
        foreach (string file in Directory.GetFiles(expected, "*", SearchOption.AllDirectories))
        {
            string other = Path.Combine(actual, Path.GetRelativePath(expected, file));
            Assert.True(File.Exists(other) && File.ReadAllBytes(other).AsSpan().SequenceEqual(File.ReadAllBytes(file)), other + " differs");
        }
    }
}
