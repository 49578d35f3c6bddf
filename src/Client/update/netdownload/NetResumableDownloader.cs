using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>
/// The game-side transfer of one file into its temporary file (the target path + ".tmp"), whole or in fragments,
/// resumed from the bytes already on disk; the same rules and texts as the launcher's.
/// </summary>
public abstract class NetResumableDownloader : NetDownloadTaskBase
{
    private protected NetResumableDownloader(DownloadVerifyWorker worker, string url, string targetPath,
        Action<IDownloadRequest, DownloadResult>? onFinish, long expectedLength, string? expectedCrc)
        : base(worker, url, targetPath, onFinish, expectedLength, expectedCrc)
    {
    }
}
