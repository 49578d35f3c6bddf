using Client.Foundation;
using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>
/// The game's downloader: the same rules as the launcher's, with its own base folder, base URL and worker, so both
/// can run at once.
/// </summary>
public sealed class NetDownloadManager : DownloadManager
{
    private static NetDownloadManager? s_instance;

    private NetDownloadManager()
        : base(new NetDownloadVerifyWorker())
    {
    }

    public static new NetDownloadManager Instance => s_instance ??= new NetDownloadManager();

    /// <summary>Starts one download with the game-side callback types.</summary>
    public NetDownloadTask? Download(string url, string fileName, string taskName, Action<INetDownloadRequest, NetDownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc, int chunkSize, bool resume,
        bool withBaseUrl = true, bool unpack = true, Client.Update.PatchSeal? seal = null) =>
        (NetDownloadTask?)Download(url, fileName, taskName, onFinish == null ? null : (r, result) => onFinish(AsNet(r), (NetDownloadResult)result),
            onProgress, onSize, unzipDir, size, crc, chunkSize, resume, withBaseUrl, unpack, seal);

    protected override FileDownloadTask CreateTask(string url, string targetPath, Action<IDownloadRequest, DownloadResult>? onFinish, long size, string crc) =>
        new NetDownloadTask(Worker, url, targetPath, onFinish, size, crc);

    protected override void CreateDirectory(string path) => FileHelper.CreateDirectory(path);

    protected override void CreateDirOfFile(string path) => FileHelper.EnsureParentDirectory(path);

    private static INetDownloadRequest AsNet(IDownloadRequest request) =>
        request as INetDownloadRequest ?? new RequestView(request);

    internal static new void ResetForTests()
    {
        s_instance?.Stop();
        s_instance = null;
    }

    /// <summary>A launcher request seen as a game-side one (a download refused before it had a task).</summary>
    private sealed class RequestView(IDownloadRequest inner) : INetDownloadRequest
    {
        public string ErrorText { get => inner.ErrorText; set => inner.ErrorText = value; }

        public int State { get => inner.State; set => inner.State = value; }

        public string FileName { get => inner.FileName; set => inner.FileName = value; }
    }
}
