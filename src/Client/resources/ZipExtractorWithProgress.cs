using Client.Foundation;

namespace Client.Resources;

/// <summary>
/// Unpacks archives for the script-side download worker (<see cref="Unzip"/>) and for the first-run extraction of the
/// built-in resources (<see cref="UnzipTracked"/>, whose progress the loading screen reads every frame). Both check
/// the archive and land it in the target folder only as a whole; a failure gives false and leaves the folder as it
/// was.
/// </summary>
public static class ZipExtractorWithProgress
{
    private static float _progress;

    /// <summary>
    /// The fraction unpacked by the running <see cref="UnzipTracked"/>: the bytes written over the total the archive
    /// declares, from 0 to 1. Written by the extracting thread, read by the main thread.
    /// </summary>
    public static float Progress
    {
        get => Volatile.Read(ref _progress);
        private set => Volatile.Write(ref _progress, value);
    }

    /// <summary>
    /// Unpacks the archive into the folder (created when missing), calling the handler before each entry; false also
    /// when the unpacking is cancelled, the folder left as it was.
    /// </summary>
    public static bool Unzip(string archive, string folder, Action<float>? progress,
        long maxTotalBytes = ZipExtraction.DefaultMaxTotalBytes, CancellationToken cancel = default)
    {
        if (!File.Exists(archive))
        {
            return false;
        }

        try
        {
            ZipExtraction.Extract(archive, folder, EntryOptions(progress, maxTotalBytes, FileHelper.CreateDirectory, cancel));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Unpacks the archive into the folder in chunks of 10,240 bytes, publishing <see cref="Progress"/> after each
    /// and pausing 1 ms, so the main thread keeps drawing; the handler is not called.
    /// </summary>
    public static bool UnzipTracked(string archive, string folder, Action<float>? progress,
        long maxTotalBytes = ZipExtraction.DefaultMaxTotalBytes)
    {
        if (!File.Exists(archive))
        {
            return false;
        }

        Progress = 0f;
        try
        {
            ZipExtraction.Extract(archive, folder, new ZipExtraction.Options
            {
                ChunkSize = 10240,
                MaxTotalBytes = maxTotalBytes,
                CreateDirectory = FileHelper.CreateDirectory,
                OnChunk = (done, total) =>
                {
                    Progress = FractionOf(done, total);
                    Thread.Sleep(1);
                },
            });
            Progress = 1f;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The part done, from 0 to 1; an archive that declares nothing is done.</summary>
    internal static float FractionOf(long done, long total) =>
        total <= 0 ? 1f : (float)Math.Clamp((double)done / total, 0.0, 1.0);

    /// <summary>The options of the two per-entry routines: chunks of 2,048 bytes, entries done over entries counted.</summary>
    internal static ZipExtraction.Options EntryOptions(Action<float>? progress, long maxTotalBytes,
        Action<string> createDirectory, CancellationToken cancel = default) => new()
        {
            ChunkSize = 2048,
            Cancel = cancel,
            MaxTotalBytes = maxTotalBytes,
            CreateDirectory = createDirectory,
            OnEntry = progress == null ? null : (done, count) => progress(FractionOf(done, count)),
        };
}
