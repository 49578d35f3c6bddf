namespace OrvNet;

/// <summary>What the game-side verify worker sees of a task: its digest, paths and unzip progress.</summary>
public interface INetDownloadTask
{
    string Crc { get; }

    float UnzipProgress { get; set; }

    void Finish(NetDownloadResult result);

    string TempPath { get; }

    string UnzipDir { get; }

    void ReportUnzipProgress(float progress);

    bool NeedsUnzip { get; }
}
