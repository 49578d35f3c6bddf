using Client.Foundation;
using Engine;

namespace Client.Resources;

/// <summary>
/// Unpacks a downloaded patch for the launcher's download worker, reporting entries done over entries counted before
/// each entry. The archive is checked and lands in the target folder only as a whole (see the zip utility's
/// extraction): a failure is logged and leaves the folder as it was.
/// </summary>
public static class ZipExtractor
{
    /// <summary>
    /// Unpacks the archive into the folder (created when missing); false when the archive is missing or anything
    /// fails, including an archive that unpacks to more than the cap, or when the unpacking is cancelled.
    /// </summary>
    public static bool Unzip(string archive, string folder, Action<float>? progress,
        long maxTotalBytes = ZipExtraction.DefaultMaxTotalBytes, CancellationToken cancel = default,
        Action<string, IReadOnlyList<string>>? beforeMove = null)
    {
        if (!File.Exists(archive))
        {
            return false;
        }

        try
        {
            var options = ZipExtractorWithProgress.EntryOptions(progress, maxTotalBytes, PathUtil.CreateDirectory, cancel);
            options.BeforeMove = beforeMove;
            ZipExtraction.Extract(archive, folder, options);
            return true;
        }
        catch (OperationCanceledException)
        {
            EngineLog.Log("Unzip of \"" + archive + "\" was stopped; nothing of it was kept.");
            return false;
        }
        catch (Exception e)
        {
            EngineLog.LogError("Unzip of \"" + archive + "\" failed: " + e);
            return false;
        }
    }
}
