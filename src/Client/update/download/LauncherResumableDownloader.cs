using Client.Foundation;
using Client.Update.Http;
using Engine;

namespace OrvCommon.HTTP;

/// <summary>
/// The HTTP transfer of one file into its temporary file (the target path + ".tmp"), whole or in fragments, resumed
/// from the bytes already on disk with a "Range" request. The temporary file is opened, written and closed on the
/// transfer thread once the reply's status says how (appended only after a 206 to the range asked for, rewritten from
/// its start otherwise); every callback runs on the main thread.
/// </summary>
public class LauncherResumableDownloader : LauncherDownloadTaskBase
{
    public static readonly string TempSuffix = ".tmp";

    private Action<IDownloadRequest, DownloadResult>? _onFinish;
    private Action<int, int>? _onSize;
    private long _contentLength = -1;
    private long _bytesWritten;

    public string TargetPath { get; private set; } = "";

    public string TempPath { get; private set; } = "";

    /// <summary>Expected file length in bytes; 0 or less: none.</summary>
    public long ExpectedLength { get; private set; }

    /// <summary>Base64 of the expected SHA-1 digest; empty: no check.</summary>
    public string ExpectedCrc { get; private set; } = "";

    public long FirstBytePos { get; private set; }

    public int ChunkSize { get; private set; }

    public int RetryCount { get; private set; }

    public bool IsSending => CurrentRequest?.IsSending ?? false;

    /// <summary>The "content-length" of the first reply of this task, or -1.</summary>
    public long ContentLength => Volatile.Read(ref _contentLength);

    /// <summary>Bytes this task wrote to the temporary file.</summary>
    public long BytesWritten => Interlocked.Read(ref _bytesWritten);

    /// <summary>How long a transfer may wait for its next bytes before it times out.</summary>
    public static TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public bool Init(string url, string targetPath, Action<IDownloadRequest, DownloadResult>? onFinish)
    {
        if (CurrentRequest != null)
        {
            EngineLog.LogError("Download of \"" + url + "\": a request is already in progress.");
            return false;
        }
        RetryCount = 0;
        TargetPath = targetPath;
        _onFinish = onFinish;
        TempPath = targetPath + TempSuffix;
        CurrentRequest = new HttpRequestJob(HttpMethod.Get, url, OnRequestFinished)
        {
            BodySink = OpenSink,
            OnWritten = n => Interlocked.Add(ref _bytesWritten, n),
            IdleTimeout = IdleTimeout,
        };
        return true;
    }

    /// <summary>
    /// The most bytes the transfer writes, 0 for no cap; past it the transfer stops with an error, with or without a
    /// length from the server. It may be set while the transfer runs.
    /// </summary>
    public long MaxBytes
    {
        get => CurrentRequest?.MaxSinkBytes ?? 0;
        set
        {
            if (CurrentRequest != null)
                CurrentRequest.MaxSinkBytes = value;
        }
    }

    public void SetExpected(long length, string? crc)
    {
        ExpectedLength = length;
        ExpectedCrc = crc ?? "";
    }

    protected void SetCallbacks(Action<int, int, float>? onProgress, Action<int, int>? onSize)
    {
        ProgressCallback = onProgress;
        _onSize = onSize;
        if (CurrentRequest != null)
            CurrentRequest.OnProgress = onProgress == null && onSize == null ? null : OnProgress;
    }

    /// <summary>Sends the request (asking for the rest of a partial file when resuming); true when sent or finished at once.</summary>
    public bool Send(int chunkSize, bool resume)
    {
        HttpRequestJob? request = CurrentRequest;
        if (request == null || request.IsSending)
        {
            EngineLog.LogError("Download of \"" + TargetPath + "\": " + (request == null ? "no request." : "a transfer is still writing its file."));
            return false;
        }
        IsResume = false;
        FirstBytePos = 0;
        ChunkSize = chunkSize;
        request.DisableCache = true;
        request.RangeFrom = null;
        request.FragmentSize = chunkSize > 0 ? chunkSize : 0x10000;
        if (chunkSize > 0 && resume && File.Exists(TempPath))
        {
            long length = new FileInfo(TempPath).Length;
            if (ExpectedLength > 0 && length == ExpectedLength)
            {
                OnFinished(this, DownloadResult.eFileExists);
                return true;
            }
            if (length > 0)
            {
                FirstBytePos = length;
                request.RangeFrom = length;
                IsResume = true;
            }
        }
        return SendRequest();
    }

    /// <summary>Sends again with the last chunk size and resumption while fewer than the tries were made.</summary>
    public bool TrySend(int maxTries)
    {
        if (RetryCount < maxTries)
        {
            RetryCount++;
            if (Send(ChunkSize, IsResume))
                return true;
        }
        Stop();
        return false;
    }

    public bool SendRequest() => CurrentRequest?.Send() ?? false;

    /// <summary>Aborts the request; its late finish is ignored. The transfer thread closes the file it writes.</summary>
    public void Stop()
    {
        CurrentRequest?.Abort();
        CurrentRequest = null;
    }

    /// <summary>
    /// Puts the finished file in place in one step (a rename over the target), so a crash leaves either the old file
    /// or the new one, never none.
    /// </summary>
    public void MoveTempToTarget() => File.Move(TempPath, TargetPath, true);

    /// <summary>The file is closed by the transfer that wrote it; nothing stays open between sends.</summary>
    public void CloseStream()
    {
    }

    // Transfer thread: opens the temporary file as the reply's status says, or nothing.
    private Stream? OpenSink(HttpRequestJob request)
    {
        RangeDecision decision = Decide(request);
        if (decision.Write == BodyWrite.None)
            return null;
        if (request.Header("content-length") is string text && long.TryParse(text, out long length))
            Interlocked.CompareExchange(ref _contentLength, length, -1);
        var mode = decision.Write == BodyWrite.Append ? FileMode.Append : FileMode.Create;
        return new FileStream(TempPath, mode, FileAccess.Write, FileShare.Read, 0);
    }

    private RangeDecision Decide(HttpRequestJob request) =>
        RangeDecision.Of(request.StatusCode, request.Header("accept-ranges"), request.ContentRangeFrom, ChunkSize > 0, IsResume, FirstBytePos);

    protected override DownloadResult ProcessResponse(HttpRequestJob request)
    {
        RangeDecision decision = Decide(request);
        ErrorText = decision.ErrorText;
        if (decision.Result == DownloadResult.eDownloadOK)
            NoticeSize();
        return decision.Result;
    }

    protected override void OnProgress(HttpRequestJob request, long downloaded, long total)
    {
        base.OnProgress(request, downloaded, total);
        NoticeSize();
    }

    protected override void OnRequestDone(DownloadResult result, HttpRequestJob request)
    {
        if (result == DownloadResult.eDontSupportResume)
        {
            IsResume = false;
            request.RangeFrom = null;
            if (File.Exists(TempPath))
            {
                EngineLog.Log("Deleted the partial download \"" + TempPath + "\": the server cannot resume it.");
                File.Delete(TempPath);
            }
        }
        OnFinished(this, result);
    }

    /// <summary>
    /// The end of a transfer without the task layer: a length other than the expected one deletes the temporary file
    /// (12); a finished transfer moves it to the target; then the result goes to the finish callback.
    /// </summary>
    protected virtual void OnFinished(LauncherResumableDownloader task, DownloadResult result)
    {
        if (result is DownloadResult.eDownloadOK or DownloadResult.eFileExists)
        {
            if (!LengthMatches())
            {
                DeleteTemp();
                result = DownloadResult.eFileLengthError;
            }
            else
            {
                MoveTempToTarget();
            }
        }
        Report(result);
    }

    /// <summary>True without an expected length, or when the temporary file has it.</summary>
    protected bool LengthMatches() =>
        ExpectedLength <= 0 || (File.Exists(TempPath) && new FileInfo(TempPath).Length == ExpectedLength);

    protected void DeleteTemp() => FileHelper.DeleteFile(TempPath);

    /// <summary>Sets the state and calls the finish callback; a callback that throws is logged.</summary>
    protected void Report(DownloadResult result)
    {
        State = (int)result;
        try
        {
            _onFinish?.Invoke(this, result);
        }
        catch (Exception e)
        {
            EngineLog.LogError("A download's finish callback failed: " + e);
        }
    }

    protected virtual void NoticeSize()
    {
        long total = ContentLength;
        if (_onSize == null || total <= 0)
            return;
        try
        {
            _onSize((int)Math.Min(int.MaxValue, BytesWritten), (int)Math.Min(int.MaxValue, total));
        }
        catch (Exception e)
        {
            EngineLog.LogError("NoticeSize error:" + e.StackTrace);
        }
    }
}
