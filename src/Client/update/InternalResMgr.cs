using System.Collections;
using Client.App;
using Client.Foundation;
using Client.Resources;
using Engine;
using Engine.Web;

namespace Client.Update;

/// <summary>
/// First-run extraction of the built-in resource archive: on the first start after installation it fetches the
/// archive from the package's streaming assets, writes it to local storage, unpacks it there on a background thread
/// while the loading view shows the progress, deletes the copy and reports the result once. It lives on its own
/// object "_InternalRes", which it destroys when done.
/// </summary>
/// <remarks>
/// <para>An unfinished run is recorded in storage: a small file beside the archive copy (its name with
/// <see cref="UnfinishedSuffix"/>) is written before anything is unpacked and deleted last, after the unpacking has
/// succeeded. The marker counts only when that record is absent, so a run ended early (the process killed after the marker
/// had landed but before the rest had) is unpacked again on the next start instead of trusting a half-written
/// folder.</para>
/// <para>Where the streaming assets are plain files (the desktop players, iPhone, the editors) the archive is unpacked
/// where it lies; the fetch into memory and the copy in storage exist for the Android package, whose files can only be
/// read through the web fetch.</para>
/// <para>The unpacking is <see cref="ZipExtractorWithProgress.UnzipTracked(string, string, Action{float}?, long, CancellationToken)"/>,
/// whose shared <see cref="ZipExtractorWithProgress.Progress"/> the frames report; going away early cancels it.</para>
/// </remarks>
public sealed class InternalResMgr : Behaviour
{
    /// <summary>Name of the manager's object.</summary>
    public const string ObjectName = "_InternalRes";

    /// <summary>The tip shown while unpacking.</summary>
    public const string LoadingTips = "Loading resources, please wait!";

    /// <summary>Added to the archive copy's path to name the record of an unfinished run.</summary>
    public const string UnfinishedSuffix = ".unpacking";

    /// <summary>Bytes unpacked between two progress values.</summary>
    internal const int ChunkSize = ZipExtractorWithProgress.TrackedChunkSize;

    /// <summary>Where the run stands.</summary>
    public enum RunState
    {
        /// <summary>Checking or fetching.</summary>
        None = 0,

        /// <summary>Archive fetched; writing and unpacking on the background thread.</summary>
        Load = 1,

        /// <summary>Unpacking ended; the next frame finishes.</summary>
        Finish = 2,
    }

    private static InternalResMgr? s_instance;

    /// <summary>Run on the unpacking thread after each chunk, so tests can hold the thread mid-way.</summary>
    internal static Action? AfterChunkForTests
    {
        get => ZipExtractorWithProgress.AfterChunkForTests;
        set => ZipExtractorWithProgress.AfterChunkForTests = value;
    }

    private int _state;
    private bool _result;
    private readonly CancellationTokenSource _cancel = new();
    private string _targetDir = "";
    private string _archiveName = "";
    private string _archivePath = "";
    private string _unfinishedPath = "";
    private Action<bool>? _callback;
    private Thread? _thread;
    private WebRequest? _fetch;
    private string? _failure;
    private bool _diskFull;

    /// <summary>Whether the last unpacking that finished failed because the disk was full (for the start-up message).</summary>
    public static bool LastFailureWasDiskFull { get; private set; }

    /// <summary>The running manager; made on a new object "_InternalRes" when there is none.</summary>
    public static InternalResMgr Instance
    {
        get
        {
            if (s_instance == null || s_instance.IsDestroyed)
                s_instance = new SceneObject(ObjectName).AddComponent<InternalResMgr>();
            return s_instance;
        }
    }

    /// <summary>Whether a manager exists.</summary>
    internal static bool Exists => s_instance != null && !s_instance.IsDestroyed;

    /// <summary>Where the run stands.</summary>
    public RunState State => (RunState)Volatile.Read(ref _state);

    /// <summary>The fraction unpacked, from 0 to 1: the extractor's shared progress while this run unpacks.</summary>
    public float Progress => State == RunState.None ? 0f : ZipExtractorWithProgress.Progress;

    /// <summary>Real time since start-up when <see cref="Check"/> was called.</summary>
    public float StartTime { get; private set; }

    /// <summary>The copy of the archive in storage.</summary>
    public string ArchivePath => _archivePath;

    /// <summary>The background thread while it unpacks, or null.</summary>
    internal Thread? UnpackThread => _thread;

    /// <summary>
    /// Reports true at once on the editor platforms, or when the marker exists and no unfinished run left its archive
    /// copy; otherwise fetches the archive from streaming assets, unpacks it into the target folder and reports whether
    /// that worked. The callback comes once, on the main thread.
    /// </summary>
    public void Check(string markerPath, string targetDir, string archiveName, Action<bool>? onDone)
    {
        StartTime = Time.realtimeSinceStartup;
        Volatile.Write(ref _state, (int)RunState.None);
        _result = false;
        _targetDir = targetDir;
        _archiveName = archiveName;
        _archivePath = FileHelper.CombinePath(targetDir, archiveName);
        _unfinishedPath = _archivePath + UnfinishedSuffix;
        _callback = onDone;

        if (Application.platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor)
        {
            Finish(true);
            return;
        }
        if (File.Exists(markerPath))
        {
            if (!File.Exists(_unfinishedPath))
            {
                Finish(true);
                return;
            }
            EngineLog.LogWarning("An earlier first run did not finish unpacking \"" + archiveName + "\"; unpacking it again");
        }
        string url = StreamingBase() + "/" + archiveName;
        string? file = LocalFile(url);
        if (file == null)
        {
            StartRoutine(FetchArchive(url));
            return;
        }
        if (!File.Exists(file))
        {
            EngineLog.LogError("The built-in resource archive \"" + archiveName + "\" could not be read: \"" + file + "\" does not exist");
            Finish(false);
            return;
        }
        StartUnpack(null, file);
    }

    /// <summary>The file a streaming-assets location names when it is a plain file ("file://" or a rooted path), else null.</summary>
    internal static string? LocalFile(string url)
    {
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return url["file://".Length..];
        return Path.IsPathRooted(url) ? url : null;
    }

    /// <summary>Where the package's streaming assets are read from, as the engine's web fetch takes it.</summary>
    internal static string StreamingBase()
    {
        if (Application.platform == RuntimePlatform.Android)
            return "jar:file://" + Application.dataPath + "!/assets";
        if (Application.platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor
            or RuntimePlatform.OSXPlayer || AppPlatform.IsWindowsPlayer)
            return "file://" + Application.streamingAssetsPath;
        return Application.streamingAssetsPath;
    }

    private IEnumerator FetchArchive(string url)
    {
        _fetch = WebRequest.Get(url);
        yield return _fetch.SendWebRequest();
        WebRequest? fetch = _fetch;
        if (fetch == null)
            yield break;
        if (fetch.error.Length != 0 || fetch.bytes == null)
        {
            EngineLog.LogError("The built-in resource archive \"" + _archiveName + "\" could not be read: " + fetch.error);
            Finish(false);
            yield break;
        }
        StartUnpack(fetch.bytes, _archivePath);
    }

    /// <summary>
    /// Unpacks on the background thread: the fetched bytes, written to the archive copy first, or the archive file
    /// where it lies.
    /// </summary>
    private void StartUnpack(byte[]? fetched, string archive)
    {
        // The shared value may still hold the end of an earlier extraction until this one starts.
        ZipExtractorWithProgress.Progress = 0f;
        Volatile.Write(ref _state, (int)RunState.Load);
        // Writing tens of megabytes would stall a frame, so the copy is written by the unpacking thread as well.
        _thread = new Thread(() => Unpack(fetched, archive)) { IsBackground = true, Name = "InternalRes unzip" };
        _thread.Start();
    }

    private void Unpack(byte[]? fetched, string archive)
    {
        bool ok = false;
        try
        {
            FileHelper.CreateDirectory(_targetDir);
            File.WriteAllBytes(_unfinishedPath, []);
            if (fetched != null)
                File.WriteAllBytes(archive, fetched);
            ok = ZipExtractorWithProgress.UnzipTracked(archive, _targetDir, ZipExtraction.DefaultMaxTotalBytes, _cancel.Token,
                out Exception? failure);
            if (!ok)
            {
                if (failure is OperationCanceledException)
                    _failure = "the unpacking was stopped";
                else if (failure != null)
                    NoteFailure(failure);
            }
        }
        catch (Exception e)
        {
            NoteFailure(e);
        }
        _result = ok;
        // The state goes last, so that the frame that sees Finish sees the result too.
        Volatile.Write(ref _state, (int)RunState.Finish);
    }

    // A full disk is told apart, so that the start-up message can say so.
    private void NoteFailure(Exception e)
    {
        _failure = FileHelper.IsDiskFull(e) ? "the disk is full (" + e.Message + ")" : e.Message;
        Volatile.Write(ref _diskFull, FileHelper.IsDiskFull(e));
    }

    private void Update()
    {
        switch (State)
        {
            case RunState.Load:
                ReportSink.Report(ReportSink.StageExtract, Progress, LoadingTips);
                break;
            case RunState.Finish:
                bool ok = _result;
                LastFailureWasDiskFull = !ok && Volatile.Read(ref _diskFull);
                if (!ok)
                    EngineLog.LogError("The built-in resource archive \"" + _archiveName + "\" could not be unpacked: " + _failure);
                Finish(ok);
                break;
        }
    }

    private void Finish(bool ok)
    {
        if (_archivePath.Length != 0 && File.Exists(_archivePath))
            FileUtil.DeleteFile(_archivePath);
        // Last, and only after a whole unpack, so that a run that failed or ended before this point is unpacked again
        // on the next start even when its marker had landed.
        if (ok && _unfinishedPath.Length != 0 && File.Exists(_unfinishedPath))
            FileUtil.DeleteFile(_unfinishedPath);
        Dispose();
        Action<bool>? callback = _callback;
        _callback = null;
        if (s_instance == this)
            s_instance = null;
        Destroy(gameObject);
        try
        {
            callback?.Invoke(ok);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    /// <summary>Stops a running unpack (it ends at its next chunk, landing nothing) and the fetch, and drops both.</summary>
    public void Dispose()
    {
        try
        {
            if (_thread != null && _thread.IsAlive)
                _cancel.Cancel();
            _thread = null;
            _fetch?.Dispose();
            _fetch = null;
        }
        catch (Exception)
        {
            // Going away anyway.
        }
    }

    private void OnDestroy()
    {
        Dispose();
        if (s_instance == this)
            s_instance = null;
    }

    internal static void ResetForTests()
    {
        AfterChunkForTests = null;
        LastFailureWasDiskFull = false;
        if (s_instance != null && !s_instance.IsDestroyed)
            s_instance.Dispose();
        s_instance = null;
    }
}
