using Engine;
using OrvNet;

namespace Client.Update.PatchChain;

/// <summary>
/// The game-side hot-update driver: fetches the list, then downloads the chain of patches from the current version
/// one after the other (each unpacked into the base folder), or asks the listener to confirm one full package when the
/// list forces it or the chain reaches the force size. It builds its URLs from its own base URLs, never unpacks the
/// full package, and disposes the game-side loader only when it created it.
/// </summary>
/// <remarks>
/// The listener stores the version it hears of, so between a patch's files landing and that store a kill would leave
/// new files under an old version. Each patch's install is journalled in the base folder (
/// <see cref="InstallJournal.ChainFileName"/>) until the listener has heard of its version; the next run begins by
/// finishing such an install and telling the listener its version, or by dropping the journal when the version
/// given is already the step's target.
/// </remarks>
public sealed class PatchChainUpdater
{
    private static PatchChainUpdater? s_running;

    private readonly string _baseDir;
    private readonly string _baseUrl;
    private readonly string _patchUrl;
    private readonly string _listDir;
    private readonly string _listFile;
    private readonly IPatchListener? _listener;
    private readonly bool _ownsLoader;
    private readonly Dictionary<long, PatchEntry> _chain = [];
    private long _current;
    private bool _released;

    private PatchChainUpdater(string baseDir, string baseUrl, string patchUrl, long current, string listDir, string listFile,
        IPatchListener? listener, bool ownsLoader)
    {
        _baseDir = baseDir;
        _baseUrl = baseUrl;
        _patchUrl = patchUrl;
        _current = current;
        _listDir = listDir;
        _listFile = listFile;
        _listener = listener;
        _ownsLoader = ownsLoader;
    }

    public static PatchChainUpdater? Running => s_running;

    public long CurrentVersion => _current;

    /// <summary>The full package's file name, once it is being downloaded.</summary>
    public string FullPackageName { get; private set; } = "";

    /// <summary>Starts a run when none runs; false when one runs or the version text cannot be read.</summary>
    public static bool Create(string baseDir, string baseUrl, string patchUrl, string currentVersion, string listDir, string listFile,
        IPatchListener? listener)
    {
        if (s_running != null)
            return false;
        long current;
        try
        {
            current = VersionCodec.ToLong(currentVersion);
        }
        catch (FormatException e)
        {
            EngineLog.LogError("Patch chain: " + e.Message);
            return false;
        }
        bool owns = !OrvHttpLoader.Exists;
        OrvHttpLoader.Initialize(baseDir, baseUrl);
        s_running = new PatchChainUpdater(baseDir, baseUrl, patchUrl, current, listDir, listFile, listener, owns);
        s_running.Begin();
        return true;
    }

    public static void Release() => s_running?.End();

    private void Begin()
    {
        _chain.Clear();
        _listener?.OnPatchBegin();
        RecoverInstall();
        UpdateListFetcher.Create(_baseDir, _baseUrl, _listDir, _listFile, OnList);
    }

    /// <summary>
    /// Finishes or drops the install a killed run left journalled, so the run goes on from the version of the files on
    /// disk. Staging folders of killed runs are swept only when no other run of the loader may be unpacking there.
    /// </summary>
    private void RecoverInstall()
    {
        _current = InstallJournal.Recover(_baseDir, _current, to => _listener?.OnPatchVersion(VersionCodec.ToText(to)),
            InstallJournal.ChainFileName, sweep: _ownsLoader);
    }

    private void OnList(bool success, int code)
    {
        if (_released)
            return;
        if (!success)
        {
            Error(code);
            return;
        }
        _listener?.OnListReady();
        UpdateListFetcher fetcher = UpdateListFetcher.Instance!;
        if (fetcher.NeedsUpdate(_current))
        {
            if (fetcher.ForceUpdate || fetcher.CollectChain(_current, _chain))
            {
                FullPackage(fetcher.ForceUrl);
                return;
            }
            if (_chain.Count > 0)
            {
                _listener?.OnUpdateNeeded(VersionCodec.ToText(_current), fetcher.VersionText);
                Patch();
                return;
            }
        }
        Finish();
    }

    private void Patch()
    {
        if (!_chain.TryGetValue(_current, out PatchEntry? entry))
        {
            Finish();
            return;
        }
        string? package = UpdateNames.SafeFileName(entry.package);
        if (package == null || package != entry.package)
        {
            EngineLog.LogError("Patch chain: the list names the patch \"" + entry.package + "\", which is not a plain file name.");
            Error(PatchErrorCode.ListUnreadable);
            return;
        }
        _listener?.OnPatchStart(VersionCodec.ToText(entry.srcVer), VersionCodec.ToText(entry.dstVer));
        string url = UpdateNames.JoinUrl(_patchUrl, package);
        PatchSeal.Fetch(url, entry.srcVer, entry.dstVer, seal =>
        {
            if (!_released)
                Download(entry, url, package, seal);
        }, journalled: true, journalName: InstallJournal.ChainFileName);
    }

    private void Download(PatchEntry entry, string url, string package, PatchSeal seal)
    {
        NetDownloadManager.Instance.Download(url, package, package, (_, result) =>
        {
            if (_released)
                return;
            if (result != NetDownloadResult.eOK)
            {
                Error(PatchErrorCode.FromDownload((int)result));
                return;
            }
            _current = entry.dstVer;
            _listener?.OnPatchVersion(VersionCodec.ToText(_current));
            // A run released by its listener goes no further, and touches no more files.
            if (_released)
                return;
            // The listener has stored the new version: the install's journal has done its work.
            InstallJournal.Complete(_baseDir, InstallJournal.ChainFileName);
            Patch();
        }, (_, code, progress) => _listener?.OnPatchProgress(package, code, progress), null, _baseDir, entry.size, entry.fileCRC,
            OrvCommon.HTTP.DownloadManager.DefaultChunkSize, true, seal: seal);
    }

    private void FullPackage(string forceUrl)
    {
        if (_listener == null)
        {
            Release();
            return;
        }
        _listener.OnNeedFullPackage(folder =>
        {
            if (_released)
                return;
            string? name = UpdateNames.SafeFileName(forceUrl);
            if (name == null)
            {
                EngineLog.LogError("Patch chain: the full package URL \"" + forceUrl + "\" names no file.");
                Error(PatchErrorCode.ListUnreadable);
                return;
            }
            FullPackageName = name;
            string target = (string.IsNullOrEmpty(folder) ? name : folder.TrimEnd('/', '\\') + "/" + name).Replace('\\', '/');
            if (Client.Foundation.FileHelper.JoinUnder(_baseDir, target) == null)
            {
                EngineLog.LogError("Patch chain: the full package is not downloaded into the folder \"" + folder
                    + "\", which lies outside the base folder \"" + _baseDir + "\".");
                Error(PatchErrorCode.FolderOutsideBase);
                return;
            }
            NetDownloadManager.Instance.Download(forceUrl, target, target, (request, result) =>
            {
                if (_released)
                    return;
                if (result != NetDownloadResult.eOK)
                {
                    Error(PatchErrorCode.FromDownload((int)result));
                    return;
                }
                _listener.OnFullPackageReady(request.FileName);
                End();
            }, (_, code, progress) => _listener.OnPatchProgress(name, code, progress), null, null, 0, null,
                OrvCommon.HTTP.DownloadManager.DefaultChunkSize, true, false, false);
        });
    }

    private void Finish()
    {
        _listener?.OnPatchFinish();
        End();
    }

    private void Error(int code)
    {
        _listener?.OnPatchError(code);
        End();
    }

    private void End()
    {
        if (_released)
            return;
        _released = true;
        if (s_running == this)
            s_running = null;
        if (_ownsLoader)
            OrvHttpLoader.Dispose();
    }

    internal static void ResetForTests() => s_running = null;
}
