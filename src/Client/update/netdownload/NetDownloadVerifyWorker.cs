using Client.Resources;
using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>The game-side verify worker: its own thread and lists; archives unpack with the progress extractor.</summary>
public sealed class NetDownloadVerifyWorker : DownloadVerifyWorker
{
    public override bool Unzip(IDownloadTask task, CancellationToken cancel) =>
        ZipExtractorWithProgress.Unzip(task.TempPath, task.UnzipDir, p => task.UnzipProgress = p, cancel: cancel,
            beforeMove: JournalWriter(task));
}
