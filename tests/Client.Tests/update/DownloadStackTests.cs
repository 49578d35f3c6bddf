/*
 * Takes the launcher's and the game's download stacks through the same scenarios against a local
 * server. A test initialises a stack, serves bytes under a unique folder, optionally arms a fault,
 * and calls Run, which pumps frames until the completion callback fires. Checks then cover the
 * result code, the target files, the temporary ".tmp" file and the requests the server logged.
 * That temporary file links one attempt to the next: left behind it allows resuming, and deleted
 * it forces a fresh start.
 */
using Engine;

namespace Client.Tests.Update;

/// <summary>Both download stacks against the local update server: archives, checks, resumption, refused ranges, plain files.</summary>
[Collection("Engine")]
public sealed class DownloadStackTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    private readonly string _base;
    /// <summary>
    /// Unique per test, since the server process and the files put on it are shared.
    /// </summary>
    private readonly string _dir = "dl/" + Guid.NewGuid().ToString("N") + "/";
    private readonly PatchFixture _patch = new(7, ("a.txt", 40_000), ("sub/b.bin", 300_000), ("sub/deeper/c.bin", 10));

    public DownloadStackTests()
    {
        _server.Reset();
        _base = _scope.Temp("storage");
    }

    public void Dispose()
    {
        _server.Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// Starts one download and returns its code and error text. A size of 0 or an empty or null
    /// digest leaves that check out.
    /// </summary>
    private (int Result, string Error) Run(string stack, string kind, string url, string file, long size = 0, string? crc = null,
        List<(int Code, float Progress)>? progress = null, string? unzipDir = null)
    {
        (int, string)? done = null;
        int calls = 0;
        DownloadStacks.Start(stack, kind, url, file, (r, e) =>
        {
            calls++;
            done = (r, e);
        }, progress == null ? null : (_, code, p) => progress.Add((code, p)), size, crc, unzipDir);
        _scope.PumpUntil(() => done != null);
        // Two more frames give a wrongly repeated callback the chance to show up in the count.
        _scope.Frames(2);
        Assert.Equal(1, calls);
        return done!.Value;
    }

    /// <summary>
    /// Returns the full address of the served file, for stacks whose base address does not include
    /// the test's folder.
    /// </summary>
    private string Serve(string name, byte[] bytes) => _server.Put(_dir + name, bytes);

    /// <summary>
    /// The log covers the whole server, so it is filtered by this test's folder and name.
    /// </summary>
    private string[] RequestsFor(string name) => _server.Requests().Where(r => r.Contains(_dir + name, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void PuttingAFinishedFileInPlaceReplacesTheOldOneInOneStepAndAFailedMoveKeepsIt()
    {
        string target = _scope.Temp("put/file.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, "old");
        var download = new OrvCommon.HTTP.LauncherResumableDownloader();
        // Init prepares the paths, and no transfer is started in this test, so the address is
        // never contacted.
        Assert.True(download.Init("http://127.0.0.1:1/file.bin", target, null));

        // No temporary file to move: the old file must survive the failure.
        Assert.Throws<FileNotFoundException>(download.MoveTempToTarget);
        Assert.Equal("old", File.ReadAllText(target));

        // With a temporary file present, the move replaces the old content and uses the temporary
        // file up.
        File.WriteAllText(download.TempPath, "new");
        download.MoveTempToTarget();
        Assert.Equal("new", File.ReadAllText(target));
        Assert.False(File.Exists(download.TempPath));
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void AnArchiveIsVerifiedAndUnpackedWithTransferAndUnpackEachFillingHalfTheBar(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url);
        // The upper-case extension must be unpacked like a lower-case one.
        string url = Serve("Patch.ZIP", _patch.Bytes);
        var progress = new List<(int Code, float Progress)>();

        Assert.Equal((0, ""), Run(stack, "large", url, "Patch.ZIP", _patch.Bytes.Length, _patch.Digest, progress));

        Assert.True(_patch.IsUnpackedIn(_base));
        Assert.False(File.Exists(_base + "/Patch.ZIP.tmp"));
        Assert.False(File.Exists(_base + "/Patch.ZIP"));
        // Code 20000 reports the transfer and ends at 0.5; code 20001 reports unpacking and ends
        // at 1.
        Assert.Equal(0.5f, progress.Last(p => p.Code == 20000).Progress);
        Assert.All(progress.Where(p => p.Code == 20000), p => Assert.InRange(p.Progress, 0f, 0.5f));
        Assert.Equal(1f, progress.Last(p => p.Code == 20001).Progress, 3);
        // Sorting changes nothing, so the bar never runs backwards, not even where transfer hands
        // over to unpacking.
        Assert.Equal(progress.Select(p => p.Progress).Order(), progress.Select(p => p.Progress));

        // Without size and digest the archive is still installed, but a warning has to say that it
        // was unverified.
        Assert.Equal((0, ""), Run(stack, "large", url, "again.zip", 0, ""));
        Assert.True(_scope.LoggedAny(LogType.Warning, "unverified"));
    }

    /// <summary>
    /// Pairs each fault with its expected code for both stacks: 13 for the digest, 12 for the
    /// length, 14 for unpacking, 7 for an HTTP error.
    /// </summary>
    public static TheoryData<string, string, int> Faults
    {
        get
        {
            var data = new TheoryData<string, string, int>();
            foreach (string stack in new[] { DownloadStacks.Launcher, DownloadStacks.Script })
            {
                data.Add(stack, "wrong-digest", 13);
                data.Add(stack, "wrong-size", 12);
                data.Add(stack, "truncate", 14);
                data.Add(stack, "zip-slip", 14);
                data.Add(stack, "status", 7);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFailedPatchInstallsNothingKeepsNoPartialFileAndTheRetryDownloadsAfresh(string stack, string fault, int expected)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url);
        string url = Serve("p.zip", _patch.Bytes);
        // A size one byte too long provokes code 12. For a truncated or escaping archive, size and
        // digest are left out so the file gets past those checks and fails in the unpacker.
        long size = fault == "wrong-size" ? _patch.Bytes.Length + 1 : fault is "truncate" or "zip-slip" ? 0 : _patch.Bytes.Length;
        string crc = fault == "wrong-digest" ? PatchFixture.Sha1([1]) : fault is "truncate" or "zip-slip" ? "" : _patch.Digest;
        // The wrong size and digest come from the arguments, so the server needs a fault only for
        // the other three. It lasts one request, which leaves the retry clean.
        if (fault is "truncate" or "zip-slip" or "status")
            _server.Fault(fault, fault == "status" ? 500 : null, _dir, 1);
        // One level below the base, so an entry that climbs out by one folder lands where the test
        // looks for it.
        string unpackTo = _base + "/game";

        var (result, error) = Run(stack, "large", url, "p.zip", size, crc, null, unpackTo);

        Assert.Equal(expected, result);
        if (fault == "status")
            Assert.Equal("response.StatusCode Code:500", error);
        Assert.True(_patch.NoneIn(unpackTo));
        Assert.False(File.Exists(_base + "/escaped.txt"));
        Assert.False(File.Exists(_base + "/game/inside.txt"));
        Assert.False(File.Exists(_base + "/p.zip.tmp"));

        Assert.Equal((0, ""), Run(stack, "large", url, "p.zip", _patch.Bytes.Length, _patch.Digest, null, unpackTo));
        Assert.True(_patch.IsUnpackedIn(unpackTo));
        // The last request ends right after the name, without a range, so the retry did not build
        // on the failed file.
        Assert.EndsWith(_dir + "p.zip ", RequestsFor("p.zip")[^1]);
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void APartialFileIsResumedFromItsLengthAndAnIgnoredRangeStartsOver(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url);
        string url = Serve("r.zip", _patch.Bytes);
        // Plays the part of an interrupted download: the first 1000 bytes are there, and the
        // request must ask for the rest from 1000.
        File.WriteAllBytes(_base + "/r.zip.tmp", _patch.Bytes[..1000]);

        Assert.Equal((0, ""), Run(stack, "large", url, "r.zip", _patch.Bytes.Length, _patch.Digest));
        Assert.EndsWith("bytes=1000-", RequestsFor("r.zip").Single());
        Assert.True(_patch.IsUnpackedIn(_base));

        File.WriteAllBytes(_base + "/r.zip.tmp", _patch.Bytes[..1000]);
        // The server sends the whole file despite the range. Appending that to the 1000 bytes
        // would corrupt the archive, so the attempt ends with 11 and the partial file goes.
        _server.Fault("ignore-range", null, _dir, 1);
        var (result, error) = Run(stack, "large", url, "r.zip", _patch.Bytes.Length, _patch.Digest);
        Assert.Equal(11, result);
        Assert.StartsWith("Partial content doesn't supported", error);
        Assert.False(File.Exists(_base + "/r.zip.tmp"));

        // Ten bytes longer than the real file, so there is nothing left to resume and the file
        // must be discarded.
        File.WriteAllBytes(_base + "/r.zip.tmp", new byte[_patch.Bytes.Length + 10]);
        Assert.Equal(11, Run(stack, "large", url, "r.zip", _patch.Bytes.Length, _patch.Digest).Result);
        Assert.False(File.Exists(_base + "/r.zip.tmp"));

        File.WriteAllBytes(_base + "/r.zip.tmp", _patch.Bytes[..500]);
        _server.Fault("no-ranges", null, _dir, 1);
        Assert.Equal(11, Run(stack, "large", url, "r.zip", _patch.Bytes.Length, _patch.Digest).Result);

        // After the refusals a plain repeat succeeds, so a refused range costs one attempt and
        // does not block the download for good.
        Assert.Equal((0, ""), Run(stack, "large", url, "r.zip", _patch.Bytes.Length, _patch.Digest));
        Assert.True(_patch.IsUnpackedIn(_base));
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void ATemporaryFileOfTheExpectedLengthIsVerifiedWithoutARequest(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url);
        File.WriteAllBytes(_base + "/whole.zip.tmp", _patch.Bytes);
        // The address names a file that was never served, so success can come only from the file
        // on disk.
        Assert.Equal((0, ""), Run(stack, "large", _server.Url + _dir + "absent.zip", "whole.zip", _patch.Bytes.Length, _patch.Digest));
        Assert.True(_patch.IsUnpackedIn(_base));
        Assert.Empty(_server.Requests());

        // Inverting each byte keeps the length but breaks the digest. The file must be deleted, or
        // every later attempt would find it again and fail the same way.
        File.WriteAllBytes(_base + "/whole.zip.tmp", _patch.Bytes.Select(b => (byte)~b).ToArray());
        Assert.Equal(13, Run(stack, "large", _server.Url + _dir + "absent.zip", "whole.zip", _patch.Bytes.Length, _patch.Digest).Result);
        Assert.False(File.Exists(_base + "/whole.zip.tmp"));
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void ADownloadThatDoesNotResumeRewritesALongerStaleTemporaryFileFromItsStart(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url + _dir);
        // The cast wraps at 256, so the 300 bytes run from 0 to 255 and then from 0 to 43.
        byte[] fresh = [.. Enumerable.Range(0, 300).Select(i => (byte)i)];
        Serve("voice.bin", fresh);
        Directory.CreateDirectory(_base + "/voice");
        // Far longer than the new file: writing over it without cutting it off would leave 49,700
        // old bytes at the end.
        File.WriteAllBytes(_base + "/voice/voice.bin.tmp", [.. Enumerable.Repeat((byte)0xEE, 50_000)]);

        Assert.Equal((0, ""), Run(stack, "small", "voice.bin", "voice/voice.bin"));

        Assert.Equal(fresh, File.ReadAllBytes(_base + "/voice/voice.bin"));
        Assert.False(File.Exists(_base + "/voice/voice.bin.tmp"));
        // This kind of download must not ask for a range, even though a temporary file exists.
        Assert.DoesNotContain(RequestsFor("voice.bin"), r => r.Contains("bytes=", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void APlainFileIsMovedIntoPlaceNeverUnpackedButStillCheckedByLengthAndDigest(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url + _dir);
        // The bytes are a valid archive under a plain name, so unpacking by content would show up
        // as patch files in the base folder.
        Serve("icon.bin", _patch.Bytes);
        Directory.CreateDirectory(_base + "/icons");
        File.WriteAllText(_base + "/icons/icon.bin", "old");

        Assert.Equal((0, ""), Run(stack, "small", "icon.bin", "icons/icon.bin", _patch.Bytes.Length, _patch.Digest));
        Assert.Equal(_patch.Bytes, File.ReadAllBytes(_base + "/icons/icon.bin"));
        Assert.True(_patch.NoneIn(_base));

        // Size 0 skips the length check, which leaves the digest to fail with 13. The next call
        // gives a wrong length and no digest, and fails with 12.
        Assert.Equal(13, Run(stack, "small", "icon.bin", "icons/other.bin", 0, PatchFixture.Sha1([9])).Result);
        Assert.Equal(12, Run(stack, "url", _server.Url + _dir + "icon.bin", "icons/third.bin", 5, null).Result);
        Assert.False(File.Exists(_base + "/icons/other.bin"));
        Assert.False(File.Exists(_base + "/icons/other.bin.tmp"));
        Assert.False(File.Exists(_base + "/icons/third.bin"));

        // A target outside the base folder is refused with 7, the same code as for a file the
        // server does not have.
        Assert.Equal(7, Run(stack, "small", "icon.bin", "../outside.bin").Result);
        Assert.False(File.Exists(_scope.Temp("outside.bin")));
        Assert.Equal(7, Run(stack, "small", "missing.bin", "icons/missing.bin").Result);
    }

    [Fact]
    public void TheTwoStacksKeepTheirOwnFoldersAndALoaderCreatedAgainAfterDisposeStillUnpacks()
    {
        string launcherDir = _scope.Temp("launcher");
        string scriptDir = _scope.Temp("script");
        DownloadStacks.Initialize(DownloadStacks.Launcher, launcherDir, _server.Url + _dir);
        DownloadStacks.Initialize(DownloadStacks.Script, scriptDir, _server.Url + _dir);
        Serve("both.zip", _patch.Bytes);
        Assert.Equal(0, Run(DownloadStacks.Launcher, "large", "both.zip", "both.zip", _patch.Bytes.Length, _patch.Digest).Result);
        Assert.True(_patch.IsUnpackedIn(launcherDir));
        // The script stack's folder is still empty, so finding files there at the end proves that
        // the recreated loader unpacked them.
        Assert.True(_patch.NoneIn(scriptDir));

        foreach (string stack in new[] { DownloadStacks.Launcher, DownloadStacks.Script })
        {
            DownloadStacks.Dispose(stack);
            _scope.Frames(1);
            // Each stack owns one loader object: after the launcher's is disposed the script's
            // remains, and after both none does.
            Assert.Equal(stack == DownloadStacks.Launcher ? 1 : 0, SceneManager.GetAllRootObjects().Count(o => o.name == "_HttpLoader"));
        }
        DownloadStacks.Initialize(DownloadStacks.Script, scriptDir, _server.Url + _dir);
        Assert.Equal(0, Run(DownloadStacks.Script, "large", "both.zip", "both.zip", _patch.Bytes.Length, _patch.Digest).Result);
        Assert.True(_patch.IsUnpackedIn(scriptDir));
    }

    [Theory]
    [MemberData(nameof(DownloadStacks.Both), MemberType = typeof(DownloadStacks))]
    public void AServerThatNeverAnswersTimesTheDownloadOutAndTheNextAttemptCompletes(string stack)
    {
        DownloadStacks.Initialize(stack, _base, _server.Url + _dir);
        Serve("slow.zip", _patch.Bytes);
        // The timeout is static and outlives the test, so it is put back in the finally block.
        // Setting it on the launcher's class is expected to affect both stacks.
        TimeSpan idle = OrvCommon.HTTP.LauncherResumableDownloader.IdleTimeout;
        OrvCommon.HTTP.LauncherResumableDownloader.IdleTimeout = TimeSpan.FromMilliseconds(300);
        try
        {
            // The stall applies to one request: the first attempt gives up with 10 once the
            // timeout passes, and the second is answered normally.
            _server.Fault("stall", 5000, _dir + "slow.zip", 1);
            Assert.Equal(10, Run(stack, "large", "slow.zip", "slow.zip", _patch.Bytes.Length, _patch.Digest).Result);
            Assert.Equal((0, ""), Run(stack, "large", "slow.zip", "slow.zip", _patch.Bytes.Length, _patch.Digest));
            Assert.True(_patch.IsUnpackedIn(_base));
        }
        finally
        {
            OrvCommon.HTTP.LauncherResumableDownloader.IdleTimeout = idle;
        }
    }
}
