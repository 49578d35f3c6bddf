using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>
/// One file of the game's downloader: over the game-side downloader layers (<see cref="NetResumableDownloader"/>,
/// <see cref="NetDownloadTaskBase"/>), the launcher's task (transfer, resumption, length check, verification) bound to
/// the game-side manager's own worker, seen through the game-side interfaces.
/// </summary>
public sealed class NetDownloadTask : NetResumableDownloader, INetDownloadTask
{
    internal NetDownloadTask(DownloadVerifyWorker worker, string url, string targetPath,
        Action<IDownloadRequest, DownloadResult>? onFinish, long expectedLength, string? expectedCrc)
        : base(worker, url, targetPath, onFinish, expectedLength, expectedCrc)
    {
    }

    void INetDownloadTask.Finish(NetDownloadResult result) => Finish((DownloadResult)result);
}
