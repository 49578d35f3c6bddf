using Client.Foundation;
using Client.Update;
using Engine;

namespace OrvCommon.HTTP;

/// <summary>
/// The launcher's downloader: the base folder and base URL, the full URL and target path of each download, whether it
/// is unpacked and checked, and the verify worker. Archives are recognised by the extension "zip" in any letter case;
/// a length or digest the caller passes is checked for every file.
/// </summary>
public class DownloadManager
{
    public static readonly int DefaultChunkSize = 0x40000;

    private static DownloadManager? s_instance;

    protected DownloadManager(DownloadVerifyWorker worker)
    {
        Worker = worker;
        Worker.Start();
    }

    public static DownloadManager Instance => s_instance ??= new DownloadManager(new DownloadVerifyWorker());

    public string BaseDir { get; protected set; } = "";

    public string BaseUrl { get; protected set; } = "";

    public DownloadVerifyWorker Worker { get; }

    public void Setup(string baseDir, string baseUrl)
    {
        BaseDir = baseDir;
        BaseUrl = baseUrl;
        if (!string.IsNullOrEmpty(baseDir))
            CreateDirectory(baseDir);
    }

    /// <summary>Starts one download; its result reaches the finish callback once (at once for a failure found before sending).</summary>
    public FileDownloadTask? Download(string url, string fileName, string taskName, Action<IDownloadRequest, DownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc, int chunkSize, bool resume, bool withBaseUrl = true, bool unpack = true,
        PatchSeal? seal = null)
    {
        if (withBaseUrl && !url.StartsWith("http://", StringComparison.Ordinal) && !url.StartsWith("https://", StringComparison.Ordinal))
            url = BaseUrl + url;
        string? targetPath = FileHelper.JoinUnder(BaseDir, fileName);
        if (targetPath == null)
        {
            EngineLog.LogError("Download of \"" + url + "\" refused: its file name leaves the download folder.");
            onFinish?.Invoke(new RefusedRequest(taskName), DownloadResult.eError);
            return null;
        }
        CreateDirOfFile(targetPath);
        if (unpack && IsExtension(fileName, "zip"))
        {
            if (string.IsNullOrEmpty(unzipDir))
                unzipDir = BaseDir;
            if (string.IsNullOrEmpty(crc) && seal == null)
                EngineLog.LogWarning("Download of \"" + fileName + "\": no digest is given, the archive is unpacked unverified.");
        }
        else
        {
            unzipDir = null;
        }
        FileDownloadTask task = CreateTask(url, targetPath, onFinish, size, crc ?? "");
        task.Seal = seal;
        task.Start(taskName, chunkSize, resume, unzipDir, onProgress, onSize);
        return task;
    }

    /// <summary>The text after the last "." (the whole path without one) equals the extension, ignoring letter case.</summary>
    public static bool IsExtension(string path, string ext)
    {
        int dot = path.LastIndexOf('.');
        return string.Equals(dot < 0 ? path : path[(dot + 1)..], ext, StringComparison.OrdinalIgnoreCase);
    }

    public void Pump() => Worker.Drain();

    public void Stop() => Worker.Stop();

    protected virtual FileDownloadTask CreateTask(string url, string targetPath, Action<IDownloadRequest, DownloadResult>? onFinish, long size, string crc) =>
        new(Worker, url, targetPath, onFinish, size, crc);

    protected virtual void CreateDirectory(string path) => PathUtil.CreateDirectory(path);

    protected virtual void CreateDirOfFile(string path) => PathUtil.CreateDirOfFile(path);

    internal static void ResetForTests()
    {
        s_instance?.Stop();
        s_instance = null;
    }

    /// <summary>The request a refused download reports.</summary>
    private sealed class RefusedRequest(string name) : IDownloadRequest
    {
        public string ErrorText { get; set; } = "The file name leaves the download folder.";

        public int State { get; set; } = (int)DownloadResult.eError;

        public string FileName { get; set; } = name;
    }
}
