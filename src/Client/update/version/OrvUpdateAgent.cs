using System.Globalization;
using Client.Foundation;
using Client.Update;
using Engine;
using OrvAppLancher.Cfg;
using OrvAppLancher.Version.Utils;
using OrvCommon.HTTP;

namespace OrvAppLancher.Version;

/// <summary>
/// The version check and hot update of the launcher, on the main thread: the install state, the version request
/// (4 sends a series, 1 s apart), the decision, the update list and the patch chain through the launcher download
/// stack, and the finish. Every failure stops at a warning whose button resumes the failed step.
/// </summary>
public sealed class OrvUpdateAgent
{
    public const string NoUpdateLog = "漏包日志: needUpdate is null or  false..";
    public const string MsgSendFailed = "Connection failed. Please check out the network _SendVersionReq";
    public const string MsgShortReply = "Connection failed. Please check out the network -10003";
    public const string MsgReplyUnreadable = "Connection failed. Please check out the network -10000 initVersionInfo";
    public const string MsgReplyFailed = "Connection failed. Please check out the network onGetAppVersion";
    public const string MsgForceUpdate = "Please click to download the latest version";
    public const string MsgListFailed = "Connection failed. Please check out the network";
    public const string MsgConfirmSize = "Please download the latest version：{0:f}mb";
    public const string MsgPatchFailed = "Please download the latest version";
    public const string TipsUpdating = "Updating...({0}/{1})";
    public const string TipsPackageSize = "Now updating...({0:f}mb/{1:f}mb)";
    public const string MsgPackageFailed = "Please click to download the latest version：{0} ";

    private const int _MaxReqServer = 3;

    private static OrvUpdateAgent? _instance;

    private IUpdateSetting? _mSetting;
    private IUpdateListener? _mListener;
    private string? _mContactUrl;
    private string _mVersionUrl = "";
    private long _mClientVer;
    private long _mResVer;
    private OrvVersionCfg? _cfg;
    private long _mDstClientVer;
    private long _mDstResVer;
    private int _mShVer;
    private Dictionary<long, UpdateInfo> _mUpdatePool = [];
    private float _mUpdateSize;
    private float _preProcess;
    private float _curProcess;
    private int _loadPatchCount;
    private int _CurReqServer;
    private string _url = "";
    private string _args = "";
    private float _sec;

    internal static OrvUpdateAgent? Running => _instance;

    /// <summary>Opens a checked web address; the system browser, or what a test puts here.</summary>
    internal static Action<string> UrlOpener { get; set; } = Application.OpenURL;

    internal long ResVersion => _mResVer;

    public static void CheckVersion(IUpdateSetting setting, IUpdateListener listener)
    {
        if (_instance == null)
            initilize(setting, listener);
        _instance!.onContact();
        _instance.startCheck();
    }

    public static void initilize(IUpdateSetting setting, IUpdateListener listener)
    {
        if (_instance != null)
            return;
        _instance = new OrvUpdateAgent();
        _instance.init(setting, listener);
    }

    public void init(IUpdateSetting setting, IUpdateListener listener)
    {
        _mSetting = setting;
        _mListener = listener;
        _mClientVer = VersionHelper.strToVersion(setting.getCurClientVersion());
        _mResVer = VersionHelper.strToVersion(setting.getCurResVersion());
        _mVersionUrl = setting.getCurVersionUrl();
        _mContactUrl = setting.getContactUrl();
    }

    public void onContact() => _mListener?.onContactUs(() => OpenWebPage(_mContactUrl));

    public void startCheck()
    {
        if (_mSetting == null)
            return;
        RecoverInstall();
        if (!_mSetting.IsNeedUpdate())
        {
            EngineLog.LogError(NoUpdateLog);
            onComplete(false);
            return;
        }
        checkApkInstallState();
        startCheckAppRes();
    }

    /// <summary>
    /// A downloaded installation package newer than the installed client is handed to the listener; a flag file that
    /// leads nowhere is removed with its package and the local versions are reset. Without a flag file the local
    /// versions (and the downloaded resources) stay, unless the local client is older than the installed one.
    /// </summary>
    private void checkApkInstallState()
    {
        IUpdateSetting setting = _mSetting!;
        long inside = VersionHelper.strToVersion(setting.getInsideClientVersion());
        string flagFile = setting.getInstallFile();
        string[] parts = VersionHelper.IsFileExists(flagFile)
            ? VersionHelper.LoadFile(flagFile).Replace("\r", "").Replace("\n", "").Split(',', StringSplitOptions.RemoveEmptyEntries)
            : [];
        if (parts.Length > 0)
        {
            string package = parts[0];
            long pending = inside;
            if (parts.Length > 1 && !TryVersion(parts[1], out pending))
                pending = inside;
            if (inside < pending && VersionHelper.IsFileExists(package))
            {
                _mListener?.installApk(package);
                return;
            }
            TryDelete(package);
            TryDelete(flagFile);
            clearAppCache();
        }
        else if (VersionHelper.IsFileExists(flagFile))
        {
            TryDelete(flagFile);
        }
        if (_mClientVer < inside)
            clearAppCache();
    }

    private void clearAppCache()
    {
        IUpdateSetting setting = _mSetting!;
        _mClientVer = VersionHelper.strToVersion(setting.getInsideClientVersion());
        _mResVer = VersionHelper.strToVersion(setting.getInsideResVersion());
        _mVersionUrl = setting.getInsideVersionUr();
        _mListener?.onClearAppCache();
    }

    /// <summary>
    /// Before anything else: an install a killed run left half-done is finished (and its version stored) or dropped,
    /// and staging folders of earlier runs are removed, so the stored version names the files on disk.
    /// </summary>
    private void RecoverInstall()
    {
        string storage = _mSetting!.getStoragePath();
        if (string.IsNullOrEmpty(storage))
            return;
        _mResVer = InstallJournal.Recover(storage, _mResVer, to =>
            _mListener?.onPatched(VersionHelper.intToStrVersion(_mClientVer), VersionHelper.intToStrVersion(to)));
    }

    private void startCheckAppRes()
    {
        if (_mSetting == null)
            return;
        bool iphone = Application.platform == RuntimePlatform.IPhonePlayer;
        var body = new Dictionary<string, object>
        {
            ["os"] = iphone ? "ios" : "android",
            ["channelId"] = _mSetting.getChannelId(),
            ["developTag"] = _mSetting.getDeviceID(),
        };
        _args = LauncherJson.Serialize(body, false);
        _url = iphone ? _mVersionUrl.Replace("device_type=1", "device_type=2", StringComparison.Ordinal) : _mVersionUrl;
        _sec = Time.realtimeSinceStartup;
        _SendVersionReq(_url, _args);
    }

    private void _SendVersionReq(string url, string args)
    {
        if (_mSetting == null)
            return;
        // The device id stays out of the log, which is uploaded.
        string logged = args.Replace(_mSetting.getDeviceID() is { Length: > 0 } id ? id : "\0", "***", StringComparison.Ordinal);
        EngineLog.Log("_SendVersionReq _CurReqServer=" + _CurReqServer + " url=" + url + " args=" + logged);
        if (_CurReqServer > _MaxReqServer)
        {
            Warn(MsgSendFailed, NewSeries);
            return;
        }
        _CurReqServer++;
        LauncherHttpClient.HttpPosReq(url, args, onGetAppVersion, 20);
    }

    private void NewSeries()
    {
        _CurReqServer = 0;
        startCheckAppRes();
    }

    private void onGetAppVersion(bool success, int code, string json)
    {
        if (_mSetting == null)
            return;
        EngineLog.Log("====onGetAppVersion=== _sec=" + _sec + "  delay=" + (Time.realtimeSinceStartup - _sec) + "   isSuccess=" + success
            + " code=" + code + "  json=" + json);
        if (!success)
        {
            OrvLoom.QueueOnMainThread(() =>
            {
                if (_instance == this)
                    _SendVersionReq(_url, _args);
            }, 1f);
            return;
        }
        string text = Clean(json);
        if (text.Length <= 12)
        {
            Warn(MsgShortReply, NewSeries);
            return;
        }
        try
        {
            if (!initVersionInfo(text))
                return;
            checkVersion();
        }
        catch (Exception e)
        {
            EngineLog.LogError("onGetAppVersion: " + e.Message);
            Warn(MsgReplyFailed, NewSeries);
        }
    }

    /// <summary>The launcher's clean-up of replies: written-out "\r\n" sequences, then every backslash, removed.</summary>
    internal static string Clean(string text) => text.Replace("\\r\\n", "", StringComparison.Ordinal).Replace("\\", "", StringComparison.Ordinal);

    /// <summary>Reads the reply's member "info" as the version record; false (after its warning) when it cannot be read.</summary>
    private bool initVersionInfo(string text)
    {
        try
        {
            _mUpdatePool = [];
            LauncherJsonNode reply = LauncherJson.ToObject(text) ?? throw new FormatException("the reply does not parse");
            LauncherJsonNode info = reply.GetKeys() is List<string> keys && keys.Contains("info")
                ? reply["info"] ?? throw new FormatException("\"info\" is null")
                : throw new FormatException("the reply has no member \"info\"");
            // The reader gives an object without members no kind; it is a record of empty versions, as any member
            // left out is.
            bool empty = info.Type.Length == 0 && info.Content == null;
            if (!empty && info.GetKeys() == null)
                throw new FormatException("\"info\" is not an object");
            OrvVersionCfg cfg = empty ? new OrvVersionCfg() : LauncherJson.GetObjT(typeof(OrvVersionCfg), info) as OrvVersionCfg
                ?? throw new FormatException("\"info\" is not a version record");
            _mDstClientVer = VersionHelper.strToVersion(cfg.clientVersion);
            _mDstResVer = VersionHelper.strToVersion(cfg.resourceVersion);
            _cfg = cfg;
            _mShVer = int.TryParse(cfg.check_version_num, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sh) ? sh : 0;
            _mListener?.setShVer(_mShVer);
            OrvHttpLoader.Initialize(_mSetting!.getStoragePath(), cfg.download_url ?? "");
            return true;
        }
        catch (Exception e)
        {
            EngineLog.LogError("initVersionInfo: " + e.Message);
            Warn(MsgReplyUnreadable, NewSeries);
            return false;
        }
    }

    private bool needForceUpdate() =>
        _mDstClientVer > _mClientVer || (_mDstClientVer < _mClientVer && _cfg!.is_enforce_update == "1");

    private void checkVersion()
    {
        if (needForceUpdate())
            forceUpdate();
        else if (_mDstClientVer == _mClientVer && _mResVer < _mDstResVer)
            getPackageLst();
        else
            onComplete(false);
    }

    private void forceUpdate() => Warn(MsgForceUpdate, loadApk);

    /// <summary>
    /// The forced update's button: a phone opens the package's page in the browser; the desktop downloads the package
    /// itself into the storage folder (installing it is then the platform's step, <see cref="IUpdateListener.installApk"/>).
    /// </summary>
    private void loadApk()
    {
        string? url = _cfg?.clientUrl;
        if (url == null)
            return;
        url = url.Replace("p1", _mSetting?.getChannelId() ?? "", StringComparison.Ordinal).Replace("&amp;", "&", StringComparison.Ordinal);
        if (DownloadsPackage)
            DownloadPackage(url);
        else
            OpenWebPage(url);
    }

    /// <summary>Whether the forced update downloads the package in the client: everywhere but on the phones.</summary>
    internal static bool DownloadsPackage => Application.platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer);

    /// <summary>
    /// Downloads the installation package from an http or https address, resumably, to a plain file of the storage
    /// folder named after the address's last segment; it is never unpacked.
    /// </summary>
    private void DownloadPackage(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.LogError("Refused to download the client package from \"" + url + "\": only http and https addresses are used.");
            return;
        }
        string name = UpdateNames.SafeFileName(Uri.UnescapeDataString(uri.AbsolutePath)) ?? "client-package";
        DownloadManager.Instance.Download(uri.AbsoluteUri, name, name, onForceLoadPackage, onForceProcess, onSaveApk, null, 0, null,
            DownloadManager.DefaultChunkSize, true, withBaseUrl: false, unpack: false);
    }

    private void onForceProcess(int state, int code, float progress)
    {
        if (_instance == this)
            _mListener?.onPatchedProgresss(progress, "");
    }

    private void onSaveApk(int received, int total)
    {
        if (_instance == this)
            _mListener?.onPatchedTips(string.Format(CultureInfo.InvariantCulture, TipsPackageSize, received / 1048576f, total / 1048576f));
    }

    private void onForceLoadPackage(IDownloadRequest request, DownloadResult result)
    {
        if (_instance != this)
            return;
        if (result == DownloadResult.eOK)
        {
            onForceComplete(request.FileName);
            return;
        }
        EngineLog.LogError("The client package failed: " + request.ErrorText);
        Warn(string.Format(CultureInfo.InvariantCulture, MsgPackageFailed, OrvUpdateCode.GetDownloadError(result)), loadApk);
    }

    /// <summary>The package is in place: the install flag names it with its version, and the listener installs it.</summary>
    private void onForceComplete(string fileName)
    {
        string path = FileHelper.CombinePath(_mSetting!.getStoragePath(), fileName).Replace('\\', '/');
        saveInstallAppFlag(path);
        IUpdateListener? listener = _mListener;
        listener?.installApk(path);
        Dispose();
    }

    private void saveInstallAppFlag(string path)
    {
        try
        {
            VersionHelper.SaveFile(_mSetting!.getInstallFile(), string.Format(CultureInfo.InvariantCulture, "{0},{1}", path, _cfg?.clientVersion ?? ""));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The install flag could not be written: " + e.Message);
        }
    }

    private void getPackageLst()
    {
        string url = string.Format(CultureInfo.InvariantCulture, "{0}?time={1}", _cfg!.updateListUrl,
            VersionHelper.GetNowTime().ToString(CultureInfo.InvariantCulture));
        LauncherHttpClient.HttpGetReq(url, onHttpCallBack, 20);
    }

    private void onHttpCallBack(bool success, int code, string json)
    {
        if (_mSetting == null)
            return;
        if (!success)
        {
            EngineLog.LogError("The update list failed: " + OrvUpdateCode.GetHttpError(OrvUpdateCode.Initial + code - 100000));
            Warn(MsgListFailed, getPackageLst);
            return;
        }
        try
        {
            checkPackage(Clean(json));
        }
        catch (Exception e)
        {
            EngineLog.LogError("The update list cannot be used: " + e.Message);
            Warn(MsgListFailed, getPackageLst);
        }
    }

    /// <summary>
    /// Walks the list from the local resource version to the server's. The walk stops at a version already walked or
    /// a patch that does not move forward; a chain that does not reach the server's version is a list failure.
    /// </summary>
    private void checkPackage(string text)
    {
        UpdateInfoLst list = LauncherJson.ToObject<UpdateInfoLst>(text) ?? throw new FormatException("the list does not parse");
        UpdateLst lst = UpdateLst.From(list);
        _mUpdatePool = [];
        long size = 0;
        long current = _mResVer;
        while (current != _mDstResVer && lst.packageLst.TryGetValue(current, out UpdateInfo? item)
            && item.dstVer > item.srcVer && !_mUpdatePool.ContainsKey(current))
        {
            if (UpdateNames.SafeFileName(item.package) == null)
                throw new FormatException("the patch name \"" + item.package + "\" is not a file name");
            _mUpdatePool[current] = item;
            size += item.size;
            current = item.dstVer;
        }
        if (current != _mDstResVer)
            throw new FormatException("the list leads from " + VersionHelper.intToStrVersion(_mResVer) + " to "
                + VersionHelper.intToStrVersion(current) + ", not to " + VersionHelper.intToStrVersion(_mDstResVer));
        _preProcess = 1f / _mUpdatePool.Count;
        _mUpdateSize = (float)(size / 1048576.0);
        if (Application.internetReachability == NetworkReachability.ViaLocalArea)
            patchGame();
        else
            Warn(string.Format(CultureInfo.InvariantCulture, MsgConfirmSize, _mUpdateSize), patchGame);
    }

    private void patchGame()
    {
        if (_mResVer >= _mDstResVer)
        {
            onComplete(true);
            return;
        }
        if (!_mUpdatePool.TryGetValue(_mResVer, out UpdateInfo? item))
        {
            Warn(MsgListFailed, getPackageLst);
            return;
        }
        string name = UpdateNames.SafeFileName(item.package)!;
        if (name != item.package)
            EngineLog.LogWarning("The patch \"" + item.package + "\" is stored as \"" + name + "\".");
        // A patch is code: it is unpacked only with the list's digest and a trusted signature of this very step.
        string url = UpdateNames.JoinUrl(_cfg!.resourceUrl, item.package);
        PatchSeal.Fetch(url, item.srcVer, item.dstVer, seal =>
        {
            if (_instance == this)
                OrvHttpLoader.DownloadLarge(url, name, name, (_, result) => onLoadPackage(item, result), onUpdateProcess, null, null, item.size, item.fileCRC, seal);
        }, journalled: true);
    }

    private void onUpdateProcess(int state, int code, float progress) =>
        _mListener?.onPatchedProgresss(_curProcess + _preProcess * progress,
            string.Format(CultureInfo.InvariantCulture, TipsUpdating, _loadPatchCount, _mUpdatePool.Count));

    private void onLoadPackage(UpdateInfo item, DownloadResult result)
    {
        if (_instance != this)
            return;
        if (result != DownloadResult.eOK)
        {
            EngineLog.LogError("The patch \"" + item.package + "\" failed: " + OrvUpdateCode.GetDownloadError(result));
            Warn(MsgPatchFailed, patchGame);
            return;
        }
        _mResVer = item.dstVer;
        _mListener?.onPatched(VersionHelper.intToStrVersion(_mClientVer), VersionHelper.intToStrVersion(_mResVer));
        // The new version is stored: the install's journal has done its work.
        if (_mSetting != null)
            InstallJournal.Complete(_mSetting.getStoragePath());
        _loadPatchCount++;
        _curProcess = _preProcess * _loadPatchCount;
        patchGame();
    }

    private void onComplete(bool success)
    {
        IUpdateSetting? setting = _mSetting;
        IUpdateListener? listener = _mListener;
        if (listener != null && setting != null)
        {
            string client = setting.getCurClientVersion();
            string res = setting.getCurResVersion();
            if (setting.IsNeedUpdate() && success && _cfg != null)
            {
                if (_mDstClientVer >= _mClientVer)
                    client = _cfg.clientVersion;
                if (_mDstResVer >= _mResVer)
                    res = _cfg.resourceVersion;
            }
            Dispose();
            listener.onFinish(client, res);
            return;
        }
        Dispose();
    }

    public void Dispose()
    {
        if (_instance == this)
            _instance = null;
        _mSetting = null;
        _mListener = null;
        OrvLoom.Release();
        OrvHttpLoader.Dispose();
    }

    private void Warn(string tips, Action action) => _mListener?.onPatchedWarning(tips, () =>
    {
        if (_instance == this)
            action();
    });

    /// <summary>Opens an http or https address in the system browser (never through a shell); anything else is refused.</summary>
    private static void OpenWebPage(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return;
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            UrlOpener(uri.AbsoluteUri);
        else
            EngineLog.LogError("Refused to open \"" + url + "\": only http and https pages are opened.");
    }

    private static bool TryVersion(string text, out long version)
    {
        try
        {
            version = VersionHelper.strToVersion(text);
            return true;
        }
        catch (FormatException)
        {
            version = 0;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            VersionHelper.DelFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.LogWarning("Could not delete \"" + path + "\": " + e.Message);
        }
    }

    internal static void ResetForTests()
    {
        _instance = null;
        UrlOpener = Application.OpenURL;
    }
}
