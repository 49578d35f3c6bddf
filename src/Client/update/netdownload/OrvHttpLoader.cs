using OrvCommon.HTTP;

namespace OrvNet;

/// <summary>
/// The game's download front, on its own object "_HttpLoader": icons, voice files, update lists (whole bodies),
/// patches (resumable chunks) and full packages (absolute URLs); results come back on the main thread.
/// </summary>
public sealed class OrvHttpLoader : HttpLoaderBehaviour
{
    private static OrvHttpLoader? s_loader;

    internal override DownloadManager Manager => NetDownloadManager.Instance;

    public static bool Exists => s_loader != null;

    /// <summary>Creates the loader and sets the base folder (created when missing) and URL; nothing while it exists.</summary>
    public static void Initialize(string baseDir, string baseUrl)
    {
        if (s_loader != null)
            return;
        s_loader = CreateOn<OrvHttpLoader>();
        NetDownloadManager.Instance.Setup(baseDir, baseUrl);
    }

    public static void DownloadSmall(string url, string fileName, string taskName, Action<INetDownloadRequest, NetDownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc) =>
        NetDownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc, 0, false);

    public static void DownloadLarge(string url, string fileName, string taskName, Action<INetDownloadRequest, NetDownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, string? unzipDir, long size, string? crc) =>
        NetDownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc, DownloadManager.DefaultChunkSize, true);

    public static void DownloadWithUrl(string url, string fileName, string taskName, Action<INetDownloadRequest, NetDownloadResult>? onFinish,
        Action<int, int, float>? onProgress, Action<int, int>? onSize, bool resume, string? unzipDir, long size, string? crc) =>
        NetDownloadManager.Instance.Download(url, fileName, taskName, onFinish, onProgress, onSize, unzipDir, size, crc,
            DownloadManager.DefaultChunkSize, resume, false);

    /// <summary>Destroys the loader's object; without a loader it does nothing.</summary>
    public static void Dispose()
    {
        OrvHttpLoader? loader = s_loader;
        s_loader = null;
        DestroyLoader(loader);
    }

    internal static void ResetForTests() => s_loader = null;
}
