using Client.Update.Http;

namespace OrvCommon.HTTP;

/// <summary>
/// One file of the launcher's downloader: the transfer, then the length check, then (when a digest is expected or the
/// file is an archive to unpack) the verify worker, and the final move or clean-up on the main thread. A file that
/// fails its length, digest or unpacking loses its temporary file, so the next attempt downloads it afresh.
/// </summary>
public class FileDownloadTask : LauncherResumableDownloader, IDownloadTask
{
    public static readonly int DefaultChunkSize = 0x40000;

    private readonly DownloadVerifyWorker _worker;
    private float _unzipProgress;

    public FileDownloadTask(string url, string targetPath, Action<IDownloadRequest, DownloadResult>? onFinish, long expectedLength, string? expectedCrc)
        : this(DownloadManager.Instance.Worker, url, targetPath, onFinish, expectedLength, expectedCrc)
    {
    }

    protected internal FileDownloadTask(DownloadVerifyWorker worker, string url, string targetPath,
        Action<IDownloadRequest, DownloadResult>? onFinish, long expectedLength, string? expectedCrc)
    {
        _worker = worker;
        Init(url, targetPath, onFinish);
        SetExpected(expectedLength, expectedCrc);
    }

    public bool NeedsUnzip { get; private set; }

    public string UnzipDir { get; private set; } = "";

    public string Crc => ExpectedCrc;

    /// <summary>Set for a patch, before the transfer starts.</summary>
    public Client.Update.PatchSeal? Seal { get; set; }

    /// <summary>Written by the worker thread, read by the main thread.</summary>
    public float UnzipProgress
    {
        get => Volatile.Read(ref _unzipProgress);
        set => Volatile.Write(ref _unzipProgress, value);
    }

    public bool Start(string taskName, int chunkSize, bool resume, string? unzipDir, Action<int, int, float>? onProgress, Action<int, int>? onSize)
    {
        SetUnzipDir(unzipDir);
        FileName = taskName;
        SetCallbacks(onProgress, onSize);
        return Send(chunkSize, resume);
    }

    public void SetUnzipDir(string? dir)
    {
        if (string.IsNullOrEmpty(dir))
            return;
        UnzipDir = dir;
        NeedsUnzip = true;
    }

    /// <summary>The final step on the main thread: move or delete the temporary file, then the finish callback.</summary>
    public void Finish(DownloadResult result)
    {
        try
        {
            if (result == DownloadResult.eOK)
            {
                if (NeedsUnzip)
                {
                    // The worker may finish between two frames; the bar still shows the end of unpacking.
                    ReportUnzipProgress(1f);
                    DeleteTemp();
                }
                else
                    MoveTempToTarget();
            }
            else if (result is DownloadResult.eCRCError or DownloadResult.eUncompressError)
            {
                DeleteTemp();
            }
        }
        catch (IOException e)
        {
            ErrorText = "The downloaded file could not be put in place: " + e.Message;
            result = DownloadResult.eError;
        }
        catch (UnauthorizedAccessException e)
        {
            ErrorText = "The downloaded file could not be put in place: " + e.Message;
            result = DownloadResult.eError;
        }
        Report(result);
    }

    public void ReportUnzipProgress(float progress) => ProgressCallback?.Invoke(2, 20001, progress * 0.5f + 0.5f);

    protected override void OnProgress(HttpRequestJob request, long downloaded, long total)
    {
        if (!NeedsUnzip)
        {
            base.OnProgress(request, downloaded, total);
            return;
        }
        State = (int)DownloadResult.eHttpProcessing;
        if (total > 0)
            ProgressCallback?.Invoke(2, 20000, (float)(downloaded * 0.5 / total));
        NoticeSize();
    }

    protected override void OnFinished(LauncherResumableDownloader task, DownloadResult result)
    {
        if (result is not (DownloadResult.eDownloadOK or DownloadResult.eFileExists))
        {
            Finish(result);
            return;
        }
        if (!LengthMatches())
        {
            DeleteTemp();
            Finish(DownloadResult.eFileLengthError);
            return;
        }
        if (ExpectedCrc.Length > 0 || NeedsUnzip || Seal != null)
            _worker.Enqueue(this);
        else
            Finish(DownloadResult.eOK);
    }
}
