using Client.Foundation;
using Engine;
using OrvJson;
using OrvNet;

namespace Client.Update.PatchChain;

/// <summary>
/// Downloads the patch-chain updater's list file (whole body) with the game-side loader and reads it. Every
/// <see cref="Create"/> fetches afresh, so a second run gets its own result; a list that cannot be read reports
/// <see cref="PatchErrorCode.ListUnreadable"/>.
/// </summary>
public sealed class UpdateListFetcher
{
    private readonly string _name;
    private readonly Action<bool, int>? _onDone;
    private int _run;

    private UpdateListFetcher(string baseDir, string listDir, string listFile, Action<bool, int>? onDone)
    {
        BaseDir = baseDir;
        ListDir = listDir;
        ListFile = listFile;
        _onDone = onDone;
        _name = string.IsNullOrEmpty(listDir) ? listFile : listDir.TrimEnd('/', '\\') + "/" + listFile;
    }

    public static UpdateListFetcher? Instance { get; private set; }

    public string BaseDir { get; }

    public string ListDir { get; }

    public string ListFile { get; }

    public PatchList? List { get; private set; }

    public long ListVersion { get; private set; }

    /// <summary>Starts the download of the list, relative to the loader's base URL.</summary>
    public static UpdateListFetcher Create(string baseDir, string listDir, string listFile, Action<bool, int>? onDone) =>
        Create(baseDir, null, listDir, listFile, onDone);

    /// <summary>Starts the download of the list from the base URL given (the loader's when null).</summary>
    public static UpdateListFetcher Create(string baseDir, string? baseUrl, string listDir, string listFile, Action<bool, int>? onDone)
    {
        var fetcher = new UpdateListFetcher(baseDir, listDir, listFile, onDone);
        Instance = fetcher;
        fetcher.Fetch(baseUrl);
        return fetcher;
    }

    public bool NeedsUpdate(long version) => List != null && !List.ignoreUpdate && version < ListVersion;

    public bool ForceUpdate => List?.forceUpdate ?? false;

    public string ForceUrl => List?.forceUrl ?? "";

    public string VersionText => List?.version ?? "";

    /// <summary>
    /// Adds every entry from the version on, following each target version, and tells whether their sizes reach the
    /// force size. The walk stops at a version already walked or at a patch whose target is not above its source.
    /// </summary>
    public bool CollectChain(long from, Dictionary<long, PatchEntry> chain)
    {
        long total = 0;
        long current = from;
        while (List != null && List.entries.TryGetValue(current, out PatchEntry? entry) && !chain.ContainsKey(current) && entry.dstVer > entry.srcVer)
        {
            chain[current] = entry;
            total += entry.size;
            current = entry.dstVer;
        }
        return total >= (List?.forceSizeBytes ?? 0);
    }

    private void Fetch(string? baseUrl)
    {
        int run = ++_run;
        string url = baseUrl == null ? ListFile : baseUrl + ListFile;
        OrvHttpLoader.DownloadSmall(url, _name, _name, (_, result) =>
        {
            if (run == _run)
                OnDownloaded(result);
        }, null, null, null, 0, null);
    }

    private void OnDownloaded(NetDownloadResult result)
    {
        if (result != NetDownloadResult.eOK)
        {
            Report(false, PatchErrorCode.FromDownload((int)result));
            return;
        }
        string path = FileHelper.JoinUnder(NetDownloadManager.Instance.BaseDir, _name) ?? _name;
        try
        {
            PatchListData data = Json.ToObject<PatchListData>(FileHelper.LoadFile(path))
                ?? throw new FormatException("not a list object");
            var list = new PatchList(data);
            ListVersion = VersionCodec.ToLong(list.version);
            List = list;
        }
        catch (Exception e)
        {
            EngineLog.LogError("The update list \"" + path + "\" cannot be read: " + e.Message);
            List = null;
            Report(false, PatchErrorCode.ListUnreadable);
            return;
        }
        Report(true, 0);
    }

    private void Report(bool success, int code)
    {
        try
        {
            _onDone?.Invoke(success, code);
        }
        catch (Exception e)
        {
            EngineLog.LogError("The update list's result handler failed: " + e);
        }
    }

    internal static void ResetForTests() => Instance = null;
}
