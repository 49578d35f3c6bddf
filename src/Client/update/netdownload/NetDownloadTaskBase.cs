using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>
/// The request side of a game-side download (request, state, error text), seen through the game-side request
/// interface. The game's stack behaves exactly as the launcher's, so the work is the launcher's own code beneath.
/// </summary>
public abstract class NetDownloadTaskBase : FileDownloadTask, INetDownloadRequest
{
    private protected NetDownloadTaskBase(DownloadVerifyWorker worker, string url, string targetPath,
        Action<IDownloadRequest, DownloadResult>? onFinish, long expectedLength, string? expectedCrc)
        : base(worker, url, targetPath, onFinish, expectedLength, expectedCrc)
    {
    }
}
