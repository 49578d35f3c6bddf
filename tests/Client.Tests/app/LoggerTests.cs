/*
 * Covers the client's logging: the level filter, the run log file, named log files, extra
 * callbacks, and the uploader that carries errors from one run to the next. ClientLogger.Init ties
 * these together: it loads the trace file an earlier run left, queues its errors with
 * ErrorLogUploader and clears the file, while Release saves what is still pending. This state is
 * static, so each test that touches it opens an AppScope, and ResetForTests allows a second Init
 * within one test. Upload tests set Poster and CheckPeriod before the worker starts, because its
 * first check uploads at once.
 */
using Client.App;
using Client.Foundation;
using Engine;

namespace Client.Tests.App;

[Collection("Engine")]
public sealed class LoggerTests
{
    // Nothing listens here: the tests that need an address replace the poster or keep the worker stopped.
    private const string UploadUrl = "http://127.0.0.1:9/log";

    /// <summary>
    /// The returned list keeps growing as lines are logged. Lines logged before the call are
    /// missing, so tests call it after Init when they want only their own output.
    /// </summary>
    private static List<(string, LogType)> Capture()
    {
        var lines = new List<(string, LogType)>();
        EngineLog.MessageReceived += (m, _, t) => lines.Add((m, t));
        return lines;
    }

    /// <summary>
    /// Each row logs one error, one warning and one plain line: level 0 lets the error through, 2
    /// adds the warning and 3 adds the rest.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { LogType.Error })]
    [InlineData(2, new[] { LogType.Error, LogType.Warning })]
    [InlineData(3, new[] { LogType.Error, LogType.Warning, LogType.Log })]
    public void TheLogKeyChoosesWhatReachesTheEngineLog(int level, LogType[] expected)
    {
        using var scope = new AppScope(RuntimePlatform.OSXPlayer);
        ClientLogger.Init("", "t", "v", false, level, "");
        LogFacade.SetSink(ClientLogger.Sink);
        var lines = Capture();
        LogFacade.LogError("e");
        LogFacade.LogWarnning("w");
        LogFacade.Log("l");
        Assert.Equal(expected, lines.Select(l => l.Item2));
    }

    [Fact]
    public void TheRunLogKeepsEveryLineWithErrorStacksAndThePreviousRunsLogBesideIt()
    {
        using var scope = new AppScope(RuntimePlatform.LinuxPlayer);
        using var folder = new Client.Tests.Foundation.TempFolder();
        RunLog.Start(folder.Path);
        EngineLog.Log("first run");
        RunLog.Stop();

        // The second start in the same folder has to move the first run's log aside, not append to
        // it or overwrite it; the last assertion reads it under PreviousFileName.
        RunLog.Start(folder.Path);
        EngineLog.LogWarning("careful");
        try
        {
            // Really thrown, because an exception that was only constructed has no stack trace,
            // and the test looks for this method's name in it.
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogException(e);
        }
        // Quitting closes the run log, so the line logged next must not reach the file.
        Application.Quit();
        EngineLog.Log("after quit");

        string[] log = File.ReadAllLines(Path.Combine(folder.Path, RunLog.FileName));
        Assert.Contains(log, l => l.EndsWith("[Warning] careful", StringComparison.Ordinal));
        // The index is needed because the stack has to start on the very next line. A miss gives
        // -1, and the check below then prints the whole log.
        int exception = Array.FindIndex(log, l => l.EndsWith("[Exception] InvalidOperationException: broken", StringComparison.Ordinal));
        Assert.True(exception >= 0, string.Join('\n', log));
        Assert.Contains(nameof(TheRunLogKeepsEveryLineWithErrorStacksAndThePreviousRunsLogBesideIt), log[exception + 1]);
        Assert.DoesNotContain(log, l => l.Contains("first run", StringComparison.Ordinal) || l.Contains("after quit", StringComparison.Ordinal));
        Assert.Contains("first run", File.ReadAllText(Path.Combine(folder.Path, RunLog.PreviousFileName)));
    }

    [Fact]
    public void ValuesAreJoinedWithSpacedCommasAndNullWritten() =>
        Assert.Equal("1  ,  null  ,  a  ,  2.5", ClientLogger.Join([1, null, "a", 2.5]));

    [Fact]
    public void NamedLogFilesGetTimeStampedInfoLinesAndNamesThatLeaveTheFolderAreRefused()
    {
        using var scope = new AppScope();
        AppPath.LogPath = scope.Temp["log"];
        ClientLogger.Init("", "t", "v", false, 3, "");
        var lines = Capture();
        ClientLogger.Instance!.WirteFile("net.txt", "hello");
        ClientLogger.Instance.WirteFile("net.txt", "again");
        string[] written = File.ReadAllLines(scope.Temp["log/net.txt"]);
        Assert.Equal(2, written.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\[Info\]:hello$", written[0]);
        // Seen from the log folder this path leads one level up, to escape.txt in the temp folder,
        // which is why that place is checked for a stray file.
        ClientLogger.Instance.WirteFile("../escape.txt", "x");
        Assert.False(File.Exists(scope.Temp["escape.txt"]));
        Assert.Contains(lines, l => l.Item2 == LogType.Error && l.Item1.Contains("Refused"));
    }

    [Fact]
    public void PendingErrorsAreSavedAtQuitAndSentOnTheNextStart()
    {
        using var scope = new AppScope(RuntimePlatform.LinuxPlayer);
        string trace = scope.Temp["root/log/clienttrace.txt"];
        using var server = new LocalHttpServer();
        // Fails each upload, so nothing can leave the queue by being sent in the first half.
        ErrorLogUploader.Poster = (_, _) => Engine.Web.BlockingHttpResponse.Failure(new IOException("offline"));
        ErrorLogUploader.CheckPeriod = TimeSpan.FromHours(1);
        // No worker in the first half: its first check uploads at once, and a batch in flight is not pending, so the
        // count below could see only what was logged after the worker took the rest.
        ErrorLogUploader.Release();
        ErrorLogUploader.Start(600000, server.Url, "t", "v", startWorker: false);
        ClientLogger.Init(server.Url, "t", "v", false, 0, trace);
        EngineLog.LogError("one");
        EngineLog.LogError("two");
        EngineLog.LogException(new InvalidOperationException("three"));
        EngineLog.LogWarning("not uploaded");
        // Two errors and one exception; the warning is not queued.
        Assert.Equal(3, ErrorLogUploader.GetPending()!.Count);
        // Releasing the logger writes the pending errors to the trace file and also shuts the
        // uploader down.
        ClientLogger.Instance!.Release();
        Assert.Null(ErrorLogUploader.Instance);
        var buffer = new DataBuffer(File.ReadAllBytes(trace));
        // The trace file is a count followed by that many strings, each holding the message, a
        // newline and the stack.
        Assert.Equal(3, buffer.ReadInt32());
        Assert.StartsWith("one\n", buffer.ReadString());

        // Acts as the next start of the program: the static logger is reset and the poster now
        // really sends to the local server. Both uploader settings come before Init, since the
        // worker it starts uses them right away.
        ClientLogger.ResetForTests();
        ErrorLogUploader.CheckPeriod = TimeSpan.FromMilliseconds(20);
        ErrorLogUploader.Poster = (url, doc) => Engine.Web.BlockingHttpClient.Send(new Engine.Web.BlockingHttpRequest(HttpMethod.Post, url) { Body = doc });
        ClientLogger.Init(server.Url, "t", "v", false, 0, trace);
        // The file is already gone when Init returns, without waiting for the upload, so a later
        // start cannot load the same errors again.
        Assert.False(File.Exists(trace));
        Assert.True(server.Received.Wait(TimeSpan.FromSeconds(10)));
        Assert.Contains("msg", server.Requests[0].Body);
    }

    [Fact]
    public void AnUnreadableTraceFileIsLeftInPlaceAndNothingIsLoaded()
    {
        using var scope = new AppScope(RuntimePlatform.Android);
        // Holds a count and nothing after it, so reading the first string runs off the end. The
        // file must then stay on disk and none of it may be queued.
        string trace = scope.Temp.Write("trace.bin", "\u0005\0\0\0");
        ErrorLogUploader.CheckPeriod = TimeSpan.FromHours(1);
        ErrorLogUploader.Poster = (_, _) => Engine.Web.BlockingHttpResponse.Failure(new IOException());
        ClientLogger.Init(UploadUrl, "t", "v", false, 0, trace);
        Assert.True(File.Exists(trace));
        Assert.Empty(ErrorLogUploader.GetPending()!);
    }

    /// <summary>
    /// Writes the same layout that Release produces, a count and then the strings, so a test can
    /// begin with a chosen set of earlier errors.
    /// </summary>
    private static string WriteTrace(AppScope scope, params string[] texts)
    {
        var buffer = new DataBuffer();
        buffer.WriteInt32(texts.Length);
        foreach (string text in texts)
            buffer.WriteString(text);
        string trace = scope.Temp["log/clienttrace.txt"];
        Directory.CreateDirectory(Path.GetDirectoryName(trace)!);
        File.WriteAllBytes(trace, buffer.ToArray());
        return trace;
    }

    // One start of the logger over an uploader without its worker, so that what the start queued stays in view.
    private static List<string> StartWithTrace(string trace, Action<string>? delete = null)
    {
        ClientLogger.ResetForTests();
        // Has to be in place before Init, which is where the trace file gets deleted.
        if (delete != null)
            ClientLogger.TraceFileDelete = delete;
        ErrorLogUploader.Release();
        ErrorLogUploader.Start(600000, UploadUrl, "t", "v", startWorker: false);
        ClientLogger.Init(UploadUrl, "t", "v", false, 0, trace);
        // Not null here, because the uploader was started just above; without a running uploader
        // GetPending returns null.
        return ErrorLogUploader.GetPending()!;
    }

    [Fact]
    public void ATraceFileThatCannotBeDeletedIsEmptiedSoItsErrorsAreSentOnce()
    {
        using var scope = new AppScope(RuntimePlatform.LinuxPlayer);
        string trace = WriteTrace(scope, "one\nat a", "two\nat b");
        var warnings = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };

        // A failed delete does not cost the errors: both are queued, and the file is emptied in
        // its place.
        Assert.Equal(["one\nat a", "two\nat b"], StartWithTrace(trace, _ => throw new IOException("in use")));
        Assert.Contains(warnings, w => w.Contains("could not be deleted"));

        // The next start finds nothing left to send.
        Assert.Empty(StartWithTrace(trace));
    }

    [Fact]
    public void ATraceFileThatCanBeNeitherDeletedNorEmptiedIsNotSent()
    {
        using var scope = new AppScope(RuntimePlatform.LinuxPlayer);
        string trace = WriteTrace(scope, "one\nat a");
        var warnings = new List<string>();
        EngineLog.MessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // A folder now stands where the trace file was, so nothing can be renamed over it either.
        static void Swap(string path)
        {
            // Imitates a failed delete and blocks the fallback as well: a folder takes the file's
            // path, and the exception then reports the delete as failed.
            File.Delete(path);
            Directory.CreateDirectory(path);
            throw new IOException("in use");
        }

        // Errors that cannot be cleared from disk could be sent again at each start, so they are
        // not queued and a warning is logged.
        Assert.Empty(StartWithTrace(trace, Swap));
        Assert.Contains(warnings, w => w.Contains("could not be emptied"));
    }

    /// <summary>
    /// The first row has an address but the wrong platform; the other two have a suitable platform
    /// but no usable address. Either lack alone must keep the uploader off.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.OSXEditor, UploadUrl)]
    [InlineData(RuntimePlatform.LinuxPlayer, "")]
    [InlineData(RuntimePlatform.Android, " ")]
    public void OffThePhonesAndThePlayerOrWithoutAnUploadAddressNoUploaderRuns(RuntimePlatform platform, string url)
    {
        using var scope = new AppScope(platform);
        string earlier = WriteTrace(scope, "earlier\nat a");
        byte[] before = File.ReadAllBytes(earlier);
        ClientLogger.Init(url, "t", "v", false, 0, earlier);
        EngineLog.LogError("x");
        // Null means that no uploader exists, unlike the empty list of an uploader with nothing to
        // send.
        Assert.Null(ErrorLogUploader.GetPending());
        ClientLogger.Instance!.Release();
        // A trace file of an earlier run is neither loaded nor added to.
        Assert.Equal(before, File.ReadAllBytes(earlier));
    }

    [Fact]
    public void AFailingExtraCallbackIsSwallowedAndTheOthersRun()
    {
        using var scope = new AppScope(RuntimePlatform.OSXEditor);
        ClientLogger.Init("", "t", "v", false, 3, "");
        LogFacade.SetSink(ClientLogger.Sink);
        var seen = new List<string>();
        // The failing callback is added first, so "hello" reaches the second one only if the
        // exception is caught for each callback separately.
        LogFacade.AddLogCallback((_, _, _) => throw new InvalidOperationException());
        LogFacade.AddLogCallback((m, _, _) => seen.Add(m));
        LogFacade.Log("hello");
        Assert.Equal(["hello"], seen);
    }
}
