namespace OrvCommon.HTTP;

/// <summary>What the verify worker sees of a task: its digest, paths and unzip progress.</summary>
public interface IDownloadTask
{
    string Crc { get; }

    float UnzipProgress { get; set; }

    void Finish(DownloadResult result);

    string TempPath { get; }

    string UnzipDir { get; }

    void ReportUnzipProgress(float progress);

    bool NeedsUnzip { get; }

    /// <summary>The step and signature a patch must show before it is unpacked; null for any other file.</summary>
    Client.Update.PatchSeal? Seal => null;
}
