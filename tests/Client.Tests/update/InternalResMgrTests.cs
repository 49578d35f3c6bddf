/*
 * Runs the first-run extraction of InternalResMgr on real zip files and a real unpacking thread,
 * inside temporary folders. A test ships an archive, calls Check with the marker path, the storage
 * folder and the archive name, and steps frames until the callback has put its bool into _results,
 * while the report sink fills _reports. To look at a half-done unpack, a test sets
 * AfterChunkForTests, which holds the unpacking thread on a gate until the test opens it. The
 * streaming path and the manager are shared static state, so Dispose resets both after a test.
 */
using System.Diagnostics;
using System.IO.Compression;
using Client.App;
using Client.Foundation;
using Client.Resources;
using Client.Tests.App;
using Client.Tests.Foundation;
using Client.Update;
using Engine;

namespace Client.Tests.Update;

/// <summary>Steps frames until background work has reached the main thread.</summary>
internal static class FrameWait
{
    /// <summary>Runs frames of 20 ms until the condition holds; fails after 30 s of real time without it.</summary>
    public static void Until(AppScope scope, Func<bool> done)
    {
        // The limit is on real time because the awaited work runs on another thread, whose pace is
        // not tied to the number of frames stepped.
        var watch = Stopwatch.StartNew();
        // The condition is asked before the first frame, so one that already holds steps no frame
        // at all.
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the background work did not finish");
            scope.Frames(1, 0.02);
            Thread.Yield();
        }
    }
}

/// <summary>The first-run extraction of the built-in archive from a streaming-assets folder into storage.</summary>
[Collection("Engine")]
public sealed class InternalResMgrTests : IDisposable
{
    private const string Archive = "scripts.ryl";

    private readonly AppScope _scope = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this keeps the path that was set
    /// before the constructor replaces it.
    /// </summary>
    private readonly string _streaming = Application.streamingAssetsPath;
    private readonly List<(int Stage, float Value, string Text)> _reports = [];
    /// <summary>
    /// Holds one entry per callback, so comparing it with a one-element list also proves that the
    /// callback came exactly once.
    /// </summary>
    private readonly List<bool> _results = [];

    public InternalResMgrTests()
    {
        Application.streamingAssetsPath = _scope.Temp["install/Data/StreamingAssets"];
        // Ship creates its zip in this folder, and opening a zip for creation does not create
        // missing folders.
        Directory.CreateDirectory(Application.streamingAssetsPath);
        ReportSink.Set(new Recorder(_reports));
    }

    public void Dispose()
    {
        InternalResMgr.ResetForTests();
        Application.streamingAssetsPath = _streaming;
        _scope.Dispose();
    }

    private string Storage => _scope.Root;

    /// <summary>
    /// Paths under Storage are joined by plain concatenation here, which relies on the root ending
    /// with a separator.
    /// </summary>
    private string Marker => Storage + "scripts/scripts.text";

    private sealed class Recorder(List<(int, float, string)> into) : IReportSink
    {
        public void Report(int stage, float value, string text) => into.Add((stage, value, text));
    }

    /// <summary>
    /// Writes the entries in the order given, which the progress tests rely on. Create mode refuses
    /// an existing file, so a test can ship only once.
    /// </summary>
    private void Ship(params (string Name, byte[] Bytes)[] entries)
    {
        using var zip = ZipFile.Open(Path.Combine(Application.streamingAssetsPath, Archive), ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            // In create mode a zip allows one open entry at a time, so this stream has to be
            // closed before the next loop pass.
            using var into = zip.CreateEntry(name).Open();
            into.Write(bytes);
        }
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    private void Check() => InternalResMgr.Instance.Check(Marker, Storage, Archive, _results.Add);

    /// <summary>
    /// The two frames after the first result give a second callback or a late cleanup the chance to
    /// show before the test asserts.
    /// </summary>
    private void RunToEnd()
    {
        Check();
        FrameWait.Until(_scope, () => _results.Count > 0);
        _scope.Frames(2, 0.02);
    }

    [Fact]
    public void TheFirstRunUnpacksTheShippedArchiveReportsStageZipAndCleansUp()
    {
        // The 17 extra bytes make the entry end in a partial chunk, and the fixed seed gives the
        // same bytes on every run.
        var big = new byte[3 * InternalResMgr.ChunkSize + 17];
        new Random(7).NextBytes(big);
        Ship(("scripts/big.bin", big), ("scripts/a.lua", Bytes("print(1)")), ("scripts/scripts.text", Bytes("pack")));

        // The unpacking thread is held after its first chunk, so the frames see it mid-way.
        using var reached = new SemaphoreSlim(0);
        using var gate = new ManualResetEventSlim();
        int chunks = 0;
        InternalResMgr.AfterChunkForTests = () =>
        {
            // Blocks on the first chunk only; later chunks raise the counter past 1 and run
            // through.
            if (Interlocked.Increment(ref chunks) == 1)
            {
                reached.Release();
                gate.Wait();
            }
        };
        Check();
        // The semaphore is polled rather than waited on, so frames keep running until the thread
        // has stopped in the hook.
        FrameWait.Until(_scope, () => reached.CurrentCount > 0);
        int before = _reports.Count;
        _scope.Frames(2, 0.02);
        Assert.Equal(InternalResMgr.RunState.Load, InternalResMgr.Instance.State);
        Assert.Empty(_results);
        // Two frames add exactly two reports: progress is reported once per frame, even while the
        // value stands still.
        Assert.Equal(before + 2, _reports.Count);
        // One chunk of three plus 29 bytes (17 + 8 + 4) is just under a third, well inside this
        // range.
        Assert.InRange(_reports[^1].Value, 0.01f, 0.99f);
        gate.Set();
        FrameWait.Until(_scope, () => _results.Count > 0);
        _scope.Frames(2, 0.02);

        Assert.Equal([true], _results);
        Assert.Equal("pack", File.ReadAllText(Marker));
        Assert.Equal(big, File.ReadAllBytes(Storage + "scripts/big.bin"));
        // Both the copy of the archive in storage and the unfinished record must go, while the
        // shipped archive stays.
        Assert.False(File.Exists(Storage + Archive));
        Assert.False(File.Exists(Storage + Archive + InternalResMgr.UnfinishedSuffix));
        Assert.True(File.Exists(Path.Combine(Application.streamingAssetsPath, Archive)));
        // Exists is asked because reading Instance would make a new manager.
        Assert.False(InternalResMgr.Exists);
        Assert.Null(SceneObject.Find(InternalResMgr.ObjectName));
        Assert.All(_reports, r => Assert.Equal((0, InternalResMgr.LoadingTips), (r.Stage, r.Text)));
        Assert.All(_reports, r => Assert.InRange(r.Value, 0f, 1f));
        // A sequence equal to its sorted self never goes down; equal neighbours are allowed.
        Assert.Equal(_reports.Select(r => r.Value).Order(), _reports.Select(r => r.Value));
    }

    /// <summary>
    /// No archive is shipped and no frame is stepped, so true can only come from the marker, and
    /// from inside Check itself.
    /// </summary>
    [Fact]
    public void ASecondStartFindsTheMarkerAndReportsTrueAtOnceWithoutReadingTheArchive()
    {
        Directory.CreateDirectory(Storage + "scripts");
        File.WriteAllText(Marker, "pack");

        Check();

        Assert.Equal([true], _results);
        Assert.False(InternalResMgr.Exists);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// There is neither a marker nor an archive here, and the storage folder is not even created.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.OSXEditor)]
    public void OnTheEditorPlatformsTheCallbackComesAtOnceWithTrueWithoutAnArchive(RuntimePlatform platform)
    {
        Application.platform = platform;
        Check();
        Assert.Equal([true], _results);
        Assert.False(Directory.Exists(Storage));
    }

    [Fact]
    public void AMissingArchiveFailsAndLeavesNoFileInStorage()
    {
        using var log = new LogCapture();
        RunToEnd();

        Assert.Equal([false], _results);
        // Storage may be absent or empty. Unlike a broken archive, a missing one leaves no
        // unfinished record behind.
        Assert.True(!Directory.Exists(Storage) || !Directory.EnumerateFileSystemEntries(Storage, "*", SearchOption.AllDirectories).Any());
        Assert.Contains(log.Errors, e => e.Contains(Archive, StringComparison.Ordinal));
    }

    [Fact]
    public void AnInterruptedFirstRunIsFinishedOnTheNextStart()
    {
        // The marker had landed, the rest had not, and the record of the unfinished run was left behind.
        Ship(("scripts/a.lua", Bytes("print(1)")), ("scripts/scripts.text", Bytes("pack")));
        Directory.CreateDirectory(Storage + "scripts");
        // The marker is cut short on purpose: reading "pack" afterwards proves that it was written
        // again and not merely accepted.
        File.WriteAllText(Marker, "pa");
        // The record is an empty file, so its presence alone must outweigh the marker.
        File.WriteAllBytes(Storage + Archive + InternalResMgr.UnfinishedSuffix, []);

        RunToEnd();

        Assert.Equal([true], _results);
        Assert.Equal("pack", File.ReadAllText(Marker));
        Assert.Equal("print(1)", File.ReadAllText(Storage + "scripts/a.lua"));
        Assert.False(File.Exists(Storage + Archive + InternalResMgr.UnfinishedSuffix));

        // Finished now: the next start trusts the marker.
        _results.Clear();
        Check();
        Assert.Equal([true], _results);
    }

    [Fact]
    public void OnAndroidAFailedPackageFetchReportsFalseAndLeavesNoCopy()
    {
        // The package path cannot be read on this machine, so the fetch fails.
        Application.platform = RuntimePlatform.Android;
        // The archive does exist in the streaming folder, so the failure comes from the Android
        // way of fetching it and not from a missing file.
        Ship(("scripts/scripts.text", Bytes("pack")));
        using var log = new LogCapture();
        RunToEnd();
        Assert.Equal([false], _results);
        Assert.False(File.Exists(Storage + Archive));
        Assert.Contains(log.Errors, e => e.Contains(Archive, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("truncated")]
    public void ABrokenArchiveFailsLandsNothingAndDeletesTheCopy(string fault)
    {
        if (fault == "truncated")
        {
            Ship(("scripts/scripts.text", new byte[50_000]));
            string path = Path.Combine(Application.streamingAssetsPath, Archive);
            byte[] whole = File.ReadAllBytes(path);
            // A zip keeps its directory at the end, so the first half of the file has lost it and
            // cannot be opened as an archive.
            File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
        }
        else
        {
            // The entry that climbs out of storage follows a good one, so the test also shows that
            // the good marker does not land when a later entry fails.
            Ship(("scripts/scripts.text", Bytes("pack")), (fault, Bytes("out")));
        }

        RunToEnd();

        Assert.Equal([false], _results);
        Assert.False(File.Exists(Marker));
        Assert.False(File.Exists(_scope.Temp["install/escape.txt"]));
        Assert.False(File.Exists(Storage + Archive));
        Assert.True(File.Exists(Path.Combine(Application.streamingAssetsPath, Archive)));
        // A failed run stays recorded as unfinished, so a marker left by it is not trusted.
        Assert.True(File.Exists(Storage + Archive + InternalResMgr.UnfinishedSuffix));
    }

    [Fact]
    public void DestroyingTheManagerMidWayStopsTheUnpackWithNothingLandedAndNoCallback()
    {
        Ship(("scripts/big.bin", new byte[4 * InternalResMgr.ChunkSize]), ("scripts/scripts.text", Bytes("pack")));
        using var reached = new SemaphoreSlim(0);
        using var gate = new ManualResetEventSlim();
        InternalResMgr.AfterChunkForTests = () =>
        {
            reached.Release();
            gate.Wait();
        };
        Check();
        FrameWait.Until(_scope, () => reached.CurrentCount > 0);
        // The thread is taken before the destruction, since Instance would give another manager
        // afterwards.
        Thread thread = InternalResMgr.Instance.UnpackThread!;

        EngineObject.Destroy(InternalResMgr.Instance.gameObject);
        // This frame runs before the gate opens, so the thread wakes up in a run whose manager has
        // already been destroyed.
        _scope.Frames(1, 0.02);
        gate.Set();
        // Joining first makes the file checks below final: nothing can be written after the thread
        // has ended.
        Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        _scope.Frames(2, 0.02);

        Assert.Empty(_results);
        Assert.False(File.Exists(Marker));
        Assert.False(File.Exists(Storage + "scripts/big.bin"));
        Assert.Empty(Directory.EnumerateDirectories(Storage, ".unzip-*"));
        Assert.False(InternalResMgr.Exists);
    }

    /// <summary>
    /// The marker lets Check finish at once, and one frame later the manager has destroyed itself,
    /// so Instance has to build another.
    /// </summary>
    [Fact]
    public void ANewInstanceAfterTheEndIsANewManager()
    {
        Directory.CreateDirectory(Storage + "scripts");
        File.WriteAllText(Marker, "pack");
        InternalResMgr first = InternalResMgr.Instance;
        first.Check(Marker, Storage, Archive, _results.Add);
        _scope.Frames(1, 0.02);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, InternalResMgr.Instance);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the placeholders stand for paths known only at run
    /// time. The editor gets the bare path, the players a URL.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "jar:file://{data}!/assets")]
    [InlineData(RuntimePlatform.IPhonePlayer, "file://{streaming}")]
    [InlineData(RuntimePlatform.LinuxPlayer, "file://{streaming}")]
    [InlineData(RuntimePlatform.LinuxEditor, "{streaming}")]
    public void TheArchiveIsFetchedFromThePlatformsStreamingBase(RuntimePlatform platform, string expected)
    {
        Application.platform = platform;
        string want = expected.Replace("{data}", Application.dataPath, StringComparison.Ordinal)
            .Replace("{streaming}", Application.streamingAssetsPath, StringComparison.Ordinal);
        Assert.Equal(want, InternalResMgr.StreamingBase());
    }

    /// <summary>
    /// Holding at chunk 3 stops in the second file, where a share per entry would differ from a
    /// share of the whole archive.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void TheLoadingScreenShowsTheShareOfAllBytesTheExtractorHasWritten(int held)
    {
        // Two files in one archive: the share runs over both, not over the entry being written.
        Ship(("scripts/first.bin", new byte[2 * InternalResMgr.ChunkSize]), ("scripts/second.bin", new byte[2 * InternalResMgr.ChunkSize]),
            ("scripts/scripts.text", Bytes("pack")));
        using var reached = new SemaphoreSlim(0);
        using var gate = new ManualResetEventSlim();
        int chunks = 0;
        InternalResMgr.AfterChunkForTests = () =>
        {
            if (Interlocked.Increment(ref chunks) == held)
            {
                reached.Release();
                gate.Wait();
            }
        };
        Check();
        FrameWait.Until(_scope, () => reached.CurrentCount > 0);
        // The thread only advances the counter; a frame is needed for the new share to reach the
        // report sink.
        _scope.Frames(1, 0.02);

        // The 4 added bytes are "pack". Held at 3, the share is just under 0.75, while the second
        // file alone would be at 0.5.
        float expected = (float)(held * InternalResMgr.ChunkSize) / (4 * InternalResMgr.ChunkSize + 4);
        Assert.Equal(expected, _reports[^1].Value, 5);
        Assert.Equal(expected, ZipExtractorWithProgress.Progress, 5);
        gate.Set();
        FrameWait.Until(_scope, () => _results.Count > 0);
        Assert.Equal([true], _results);
    }
}
