using OrvAppLancher.Version.Utils;

namespace OrvAppLancher.Cfg;

/// <summary>The JSON shape of the update list.</summary>
public sealed class UpdateInfoLst
{
    public List<PackageInfo>? lst;
}

/// <summary>One item of the update list: versions, size in bytes, archive name, Base64 SHA-1 (or empty).</summary>
public sealed class PackageInfo
{
    public string srcver = "";
    public string dstver = "";
    public long size;
    public string package = "";
    public string filecrc = "";
}

/// <summary>One patch of the chain.</summary>
public sealed class UpdateInfo
{
    public UpdateInfo(PackageInfo info)
    {
        srcVer = VersionHelper.strToVersion(info.srcver);
        dstVer = VersionHelper.strToVersion(info.dstver);
        // A size below 0 is a broken list, not a patch to install.
        size = info.size >= 0 ? info.size : throw new FormatException("the patch \"" + info.package + "\" has a negative size");
        package = info.package ?? "";
        fileCRC = info.filecrc ?? "";
    }

    public long srcVer { get; }

    public long dstVer { get; }

    public long size { get; }

    public string package { get; }

    public string fileCRC { get; }
}

/// <summary>The update list as the agent uses it: the first patch of each source version.</summary>
public sealed class UpdateLst
{
    public long forcesize;
    public bool forceupdate;
    public string forceurl = "";
    public bool ignoreUpdate;
    public Dictionary<long, UpdateInfo> packageLst = [];

    public static UpdateLst From(UpdateInfoLst list)
    {
        var result = new UpdateLst();
        foreach (PackageInfo? item in list.lst ?? [])
        {
            if (item == null)
                continue;
            var info = new UpdateInfo(item);
            result.packageLst.TryAdd(info.srcVer, info);
        }
        return result;
    }
}
