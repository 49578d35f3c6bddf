using Client.Foundation;

namespace Client.Resources;

/// <summary>
/// Unpacks archives for the script-side download worker (<see cref="Unzip"/>) and for the first-run extraction of the
/// built-in resources (<see cref="UnzipTracked"/>, whose <see cref="Progress"/> the first run shows on the loading
/// screen every frame). Both check the archive and land it in the target folder only as a whole; a failure gives false
/// and leaves the folder as it was.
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
        internal set => Volatile.Write(ref _progress, value);
    }

    /// <summary>
    /// Unpacks the archive into the folder (created when missing), calling the handler before each entry; false also
    /// when the unpacking is cancelled, the folder left as it was. With <paramref name="beforeMove"/> the moves out of
    /// the staging folder are journalled by the caller (see <see cref="ZipExtraction.Options.BeforeMove"/>).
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
            var options = EntryOptions(progress, maxTotalBytes, FileHelper.CreateDirectory, cancel);
            options.BeforeMove = beforeMove;
            ZipExtraction.Extract(archive, folder, options);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Bytes unpacked between two publications of <see cref="Progress"/> by <see cref="UnzipTracked"/>.</summary>
    internal const int TrackedChunkSize = 10240;

    /// <summary>Run on the extracting thread after each chunk of <see cref="UnzipTracked"/>, so tests can hold it mid-way.</summary>
    internal static Action? AfterChunkForTests;

    /// <summary>
    /// Unpacks the archive into the folder, publishing <see cref="Progress"/> after each chunk of 10,240 bytes; the
    /// handler is not called. It runs flat out and never sleeps or yields: the system's scheduler shares the cores
    /// between it and the frame thread, which wakes for each frame, and a yield on a busy machine gives away whole
    /// time slices. A cancellation stops it at the next chunk, the folder left as it was (false).
    /// </summary>
    public static bool UnzipTracked(string archive, string folder, Action<float>? progress,
        long maxTotalBytes = ZipExtraction.DefaultMaxTotalBytes, CancellationToken cancel = default) =>
        UnzipTracked(archive, folder, maxTotalBytes, cancel, out _);

    /// <summary><see cref="UnzipTracked(string, string, Action{float}?, long, CancellationToken)"/>, giving what failed.</summary>
    internal static bool UnzipTracked(string archive, string folder, long maxTotalBytes, CancellationToken cancel,
        out Exception? failure)
    {
        failure = null;
        if (!File.Exists(archive))
        {
            failure = new FileNotFoundException("The archive does not exist", archive);
            return false;
        }

        Progress = 0f;
        try
        {
            ZipExtraction.Extract(archive, folder, new ZipExtraction.Options
            {
                ChunkSize = TrackedChunkSize,
                MaxTotalBytes = maxTotalBytes,
                CreateDirectory = FileHelper.CreateDirectory,
                Cancel = cancel,
                OnChunk = (done, total) =>
                {
                    Progress = FractionOf(done, total);
                    AfterChunkForTests?.Invoke();
                },
            });
            Progress = 1f;
            return true;
        }
        catch (Exception e)
        {
            failure = e;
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
