namespace OrvCommon.HTTP;

/// <summary>
/// The launcher's download front, on the object "_HttpLoader": downloads of whole bodies (<see cref="DownloadSmall"/>),
/// resumable chunked downloads (<see cref="DownloadLarge"/>) and downloads of absolute URLs; results come back on the
/// main thread.
/// </summary>
public sealed class OrvHttpLoader : HttpLoaderBehaviour
{
    private static OrvHttpLoader? s_loader;

    internal override DownloadManager Manager => DownloadManager.Instance;

    public static bool Exists => s_loader != null;

    /// <summary>Creates the loader with the base folder and URL; a second call while it exists changes nothing.</summary>
    public static void Initialize(string baseDir, string baseUrl)
    {
        if (s_loader != null)
            return;
        s_loader = CreateOn<OrvHttpLoader>();
        DownloadManager.Instance.Setup(baseDir, baseUrl);
    }

    public static void DownloadSmall(string url, string fileName, string taskName, Action<IDownloadRequest, DownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc) =>
        DownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc, 0, false);

    public static void DownloadLarge(string url, string fileName, string taskName, Action<IDownloadRequest, DownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc,
        Client.Update.PatchSeal? seal = null) =>
        DownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc, DownloadManager.DefaultChunkSize, true,
            seal: seal);

    /// <summary>A download of the URL as it stands (no base URL), in chunks, resumed when asked.</summary>
    public static void DownloadWithUrl(string url, string fileName, string taskName, Action<IDownloadRequest, DownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, bool resume, string? unzipDir, long size, string? crc)
        => DownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc,
            DownloadManager.DefaultChunkSize, resume, false);

    public static void Dispose()
    {
        OrvHttpLoader? loader = s_loader;
        s_loader = null;
        DestroyLoader(loader);
    }

    internal static void ResetForTests() => s_loader = null;
}
