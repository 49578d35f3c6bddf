using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client.App;
using Client.Foundation;
using Client.Script;
using Engine;
using OrvJson;
using OrvNet;
using OrvTimer;
using Sdk;

namespace YVoice;

/// <summary>
/// The voice-message agent: records through the recorder, uploads the recording to the game's upload service,
/// downloads voice files from the voice server into "voice/download/" and plays them. Every request ends in its
/// callback, with the failure values ("" and 0; false) when it fails, and results reach the scripts on the main
/// thread. Downloaded files are named by a digest of their URL and come only from the voice server's host.
/// </summary>
public sealed class YVoiceAgent : Behaviour
{
    public const string VoiceFolder = "voice/download/";
    public const string DefaultUploadPath = "service/upload_file_client";

    /// <summary>The largest voice file a download may write.</summary>
    public const long MaxVoiceBytes = 4L << 20;

    private static YVoiceAgent? s_instance;
    private static bool s_quitting;
    private static IVoiceRecorder? s_recorder;
    private static bool s_recorderMade;
    private static string s_voicePath = "";
    private static string s_uploadUrl = "";
    private static int s_playGeneration;

    /// <summary>When the running recording started (ms of <see cref="TimerMgr.GetNowTime"/>), or null when none was started.</summary>
    private double? _recordStart;

    /// <summary>The agent, made on first use; null once the application began quitting.</summary>
    public static YVoiceAgent? Instance
    {
        get
        {
            if (s_instance != null && !s_instance.IsDestroyed)
                return s_instance;
            s_instance = null;
            if (s_quitting || !Application.isPlaying)
                return null;
            string name = "Singleton of " + typeof(YVoiceAgent).FullName;
            SceneObject go = SceneObject.Find(name) ?? new SceneObject(name);
            DontDestroyOnLoad(go);
            MainThreadContext.Ensure();
            Application.quitting += () => s_quitting = true;
            s_instance = go.GetOrAddComponent<YVoiceAgent>();
            return s_instance;
        }
    }

    /// <summary>The folder of downloaded voice files, set by <see cref="init"/>.</summary>
    public static string VoicePath => s_voicePath;

    /// <summary>Where recordings are posted: the URL given at login, else the server root's upload service.</summary>
    public static string UploadUrl => s_uploadUrl.Length > 0 ? s_uploadUrl : OrvOtherCSToLua.ServerRoot + DefaultUploadPath;

    /// <summary>
    /// The recorder: on Android the host application's Java recorder (made on first use, null with an error line
    /// when it cannot be made), elsewhere the platform's recorder.
    /// </summary>
    public static IVoiceRecorder? Recorder
    {
        get
        {
            if (Application.platform != RuntimePlatform.Android)
                return SdkServices.VoiceRecorder;
            if (!s_recorderMade)
            {
                s_recorderMade = true;
                s_recorder = JavaVoiceRecorder.Create();
            }
            return s_recorder;
        }
    }

    /// <summary>Clears the voice folder under the app's root, so each run starts without downloaded voice files.</summary>
    public void init()
    {
        string root = AppPath.RootPath;
        if (string.IsNullOrEmpty(root))
        {
            // An empty root would clear "voice/download/" of whatever folder the process runs in.
            EngineLog.LogError("initPath faild: the app's root path is not set; the voice folder is left alone.");
            return;
        }
        s_voicePath = string.Format(CultureInfo.InvariantCulture, "{0}" + VoiceFolder, root);
        try
        {
            FileHelper.EnsureDirectory(s_voicePath);
            FileHelper.DeleteDirectory(s_voicePath);
        }
        catch (Exception e)
        {
            EngineLog.LogError("initPath faild: " + e.StackTrace);
        }
    }

    /// <summary>Keeps the upload URL (null or "" for the default); the nickname and user id are not used.</summary>
    public void login(string? nike, int uid, string? uploadUr) =>
        s_uploadUrl = string.IsNullOrEmpty(uploadUr) ? OrvOtherCSToLua.ServerRoot + DefaultUploadPath : uploadUr;

    public void logout()
    {
    }

    public void stop()
    {
    }

    public void play(string? url, int pos)
    {
    }

    public void recordStart()
    {
        Recorder?.StartRecord();
        _recordStart = TimerMgr.GetNowTime();
    }

    /// <summary>Ends the recording and uploads it; the handle hears the stored file's URL and the duration, or "" and 0.</summary>
    public void endRecord(Action<string, int>? handle)
    {
        string? text = Recorder?.EndRecord();
        int duration = Duration(_recordStart, TimerMgr.GetNowTime());
        _recordStart = null;
        byte[]? bytes = string.IsNullOrEmpty(text) ? null : FromBase64(text);
        if (bytes == null || bytes.Length == 0)
        {
            handle?.Invoke("", 0);
            return;
        }
        ServiceHttpClient.HttpPosReqBytes(UploadUrl, bytes, (ok, _, reply) =>
        {
            string? url = ok ? FileUrlOf(reply) : null;
            if (url == null)
                EngineLog.LogWarning("Voice upload failed" + (ok ? ": the reply names no file." : "."));
            handle?.Invoke(url ?? "", url == null ? 0 : duration);
        });
    }

    /// <summary>Milliseconds between the start and now, truncated; 0 without a start; kept within 0 and the int range.</summary>
    internal static int Duration(double? start, double now) =>
        start is double s ? (int)Math.Clamp(Math.Truncate(now - s), 0, int.MaxValue) : 0;

    /// <summary>"data"."file_url" of the upload reply as text, or null when the reply is not JSON or lacks either.</summary>
    internal static string? FileUrlOf(string? reply)
    {
        JsonData? data = Json.ToObject(reply ?? "")?.Get("data");
        return data?.Get("file_url")?.ToString();
    }

    private static byte[]? FromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            EngineLog.LogError("Voice recording: the recorder gave text that is not base64.");
            return null;
        }
    }

    /// <summary>
    /// Downloads a voice file of the voice server into the voice folder; the handle hears its voice name, the URL,
    /// pos and whether the file is there.
    /// </summary>
    public void donwload(string? url, int pos, Action<string, string, int, bool>? handle)
    {
        url ??= "";
        if (!IsVoiceServerUrl(url))
        {
            EngineLog.LogError("Voice download refused: the URL is not an https address of the voice server.");
            handle?.Invoke("", url, pos, false);
            return;
        }
        string name = VoiceName(url);
        string target = VoiceFolder + name;
        // A whole-body download, as the download service's small downloads are, keeping the task to cap it.
        NetDownloadTask? task = NetDownloadManager.Instance.Download(url, target, target,
            (_, result) => handle?.Invoke(name, url, pos, result == NetDownloadResult.eOK), null, null, null, 0, null, 0, false);
        // The transfer stops past the cap, whether or not the server gives a length.
        if (task != null)
            task.MaxBytes = MaxVoiceBytes;
    }

    /// <summary>The voice file name of a URL: the hex SHA-256 of the whole URL, so no part of it can choose the path.</summary>
    public static string VoiceName(string url) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));

    /// <summary>
    /// True for an absolute https URL on the upload service's host (plain http only when that host is this machine,
    /// for development servers).
    /// </summary>
    internal static bool IsVoiceServerUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !Uri.TryCreate(UploadUrl, UriKind.Absolute, out Uri? server))
            return false;
        if (!string.Equals(uri.Host, server.Host, StringComparison.OrdinalIgnoreCase))
            return false;
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>Plays a downloaded voice file by its voice name; the handle hears pos and true when playback ends, or false when it cannot start.</summary>
    public void playFile(string? fileid, string? url, int pos, Action<int, bool>? handle)
    {
        byte[]? bytes = null;
        string folder = NetDownloadManager.Instance.BaseDir;
        if (!FileNames.IsOneSegment(fileid))
            EngineLog.LogError("Voice playback refused: the file id is not a plain file name.");
        else if (folder.Length > 0 && FileHelper.JoinUnder(folder, VoiceFolder + fileid) is { } path && FileHelper.FileExists(path))
            bytes = FileHelper.ReadBytes(path);
        IVoiceRecorder? recorder = Recorder;
        int generation = s_playGeneration;
        if (bytes == null || recorder == null || !recorder.PlayVoiceData(Convert.ToBase64String(bytes), () => MainThreadContext.Run(() =>
            {
                // A playback ended by stopPlayFile reports nothing.
                if (generation == s_playGeneration)
                    handle?.Invoke(pos, true);
            })))
        {
            handle?.Invoke(pos, false);
        }
    }

    public void stopPlayFile()
    {
        s_playGeneration++;
        Recorder?.DestroyRecorder();
    }

    public void dispose()
    {
        if (!IsDestroyed)
            Destroy(gameObject);
    }

    /// <summary>Destroys the agent's object; no new agent is made after it (the application is quitting).</summary>
    public static void Release()
    {
        s_quitting = true;
        YVoiceAgent? agent = s_instance;
        s_instance = null;
        if (agent != null && !agent.IsDestroyed)
            agent.dispose();
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        s_quitting = false;
        s_recorder = null;
        s_recorderMade = false;
        s_voicePath = "";
        s_uploadUrl = "";
        s_playGeneration = 0;
    }
}
