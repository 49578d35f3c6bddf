namespace Client.Update.PatchChain;

/// <summary>The JSON shape of the patch-chain updater's list file.</summary>
public sealed class PatchListData
{
    public string version = "";
    public List<PatchItemData>? patches;
    public int forcesize;
    public bool forceupdate;
    public string forceurl = "";
    public bool ignoreUpdate;
}

/// <summary>One patch of the list file: source and target versions, size in bytes, archive name, Base64 SHA-1.</summary>
public sealed class PatchItemData
{
    public string srcver = "";
    public string dstver = "";
    public long size;
    public string package = "";
    public string filecrc = "";
}

/// <summary>One patch as the updater uses it.</summary>
public sealed class PatchEntry
{
    public PatchEntry(PatchItemData item)
    {
        srcVer = VersionCodec.ToLong(item.srcver);
        dstVer = VersionCodec.ToLong(item.dstver);
        // A size below 0 is a broken list, not a patch to install.
        size = item.size >= 0 ? item.size : throw new FormatException("the patch \"" + item.package + "\" has a negative size");
        package = item.package ?? "";
        fileCRC = item.filecrc ?? "";
    }

    public long srcVer { get; }

    public long dstVer { get; }

    public long size { get; }

    public string package { get; }

    public string fileCRC { get; }
}

/// <summary>The list as the updater uses it: the force rules and the first patch of each source version.</summary>
public sealed class PatchList
{
    public PatchList(PatchListData data)
    {
        version = data.version ?? "";
        forceSizeBytes = (long)data.forcesize * 1048576;
        forceUpdate = data.forceupdate;
        forceUrl = data.forceurl ?? "";
        ignoreUpdate = data.ignoreUpdate;
        foreach (PatchItemData? item in data.patches ?? [])
        {
            if (item == null)
                continue;
            var entry = new PatchEntry(item);
            entries.TryAdd(entry.srcVer, entry);
        }
    }

    public string version { get; }

    public long forceSizeBytes { get; }

    public bool forceUpdate { get; }

    public string forceUrl { get; }

    public bool ignoreUpdate { get; }

    public Dictionary<long, PatchEntry> entries { get; } = [];
}

/// <summary>The updater's error codes; a download result r maps onto 10002 + r.</summary>
public static class PatchErrorCode
{
    public const int Failed = 10000;

    /// <summary>The list file was fetched but cannot be read, or names a patch that is not a plain file name.</summary>
    public const int ListUnreadable = 10001;

    public const int Download = 10002;

    /// <summary>
    /// The full package was to be downloaded into a folder outside the loader's base folder: a refusal of the
    /// client's, not a download result (those end at 10016).
    /// </summary>
    public const int FolderOutsideBase = 10017;

    public static readonly int[] Codes = [10000, 10001, 10002, 10008, 10009, 10010, 10011, 10012, 10013, 10014, 10015, 10016];

    public static int FromDownload(int result) => Download + result;
}

/// <summary>The patch-chain updater's listener.</summary>
public interface IPatchListener
{
    void OnPatchVersion(string version);

    void OnPatchProgress(string name, int code, float progress);

    void OnPatchBegin();

    void OnFullPackageReady(string path);

    void OnPatchStart(string fromVersion, string toVersion);

    void OnNeedFullPackage(Action<string> confirm);

    void OnPatchError(int code);

    void OnPatchFinish();

    void OnUpdateNeeded(string currentVersion, string listVersion);

    void OnListReady();
}
