using System.Globalization;
using System.Text;
using Client.Foundation;
using Engine;

namespace Client.App;

/// <summary>
/// The app's log sink: filters by the log level of the update configuration (errors always, warnings from 2, messages
/// from 3), writes to the engine log, appends time-stamped lines to named files under the log folder, sees every engine
/// log message and hands errors and exceptions to the error-log uploader, which runs only where an upload address is
/// configured. Errors not uploaded at quit are kept in the client trace file and sent on the next start.
/// </summary>
public sealed class ClientLogger : ILogSink
{
    public const int LevelError = 0;
    public const int LevelAssert = 1;
    public const int LevelWarning = 2;
    public const int LevelLog = 3;
    public const int LevelException = 4;

    private static ClientLogger? s_instance;

    /// <summary>How a loaded trace file is deleted; tests put a failing one in its place.</summary>
    internal static Action<string> TraceFileDelete { get; set; } = File.Delete;

    private LogCallback? logCallbacks;
    private bool isDevelop;
    private int logLevel;
    private string traceFile = "";

    private ClientLogger()
    {
    }

    public static ClientLogger? Instance => s_instance;

    /// <summary>The logger as a sink; null before <see cref="Init"/>.</summary>
    public static ILogSink? Sink => s_instance;

    public bool IsDevelop => isDevelop;

    /// <summary>Creates and sets up the logger once; later calls do nothing.</summary>
    public static void Init(string uploadUrl, string appTag, string version, bool isDevelop, int logLevel, string traceFile)
    {
        if (s_instance != null)
            return;
        var logger = new ClientLogger
        {
            isDevelop = isDevelop,
            traceFile = traceFile ?? "",
            logLevel = logLevel,
        };
        s_instance = logger;
        EngineLog.MessageReceived += logger.Hook;
        // Without an upload address nothing could ever be sent: no uploader runs, so errors neither queue up nor
        // pile into the trace file from one run to the next.
        if ((AppPlatform.IsPhone || AppPlatform.IsWindowsPlayer) && !string.IsNullOrWhiteSpace(uploadUrl))
        {
            ErrorLogUploader.Start(isDevelop ? 5000 : 600000, uploadUrl, appTag, version);
            logger.LoadPending();
        }
    }

    /// <summary>Whether the log level is at least the one given.</summary>
    public bool IsLevel(int level) => logLevel >= level;

    public void LogError(params object?[]? args)
    {
        if (logLevel >= LevelError)
            EngineLog.LogError(Join(args));
    }

    public void LogWarnning(params object?[]? args)
    {
        if (logLevel >= LevelWarning)
            EngineLog.LogWarning(Join(args));
    }

    public void Log(params object?[]? args)
    {
        if (logLevel < LevelLog)
            return;
        string text = Join(args);
        EngineLog.Log(text);
        NullLogSink.Log(text);
    }

    public void AddLogCallback(LogCallback? callback)
    {
        if (callback != null)
            logCallbacks += callback;
    }

    public void RemoveLogCallback(LogCallback? callback)
    {
        if (callback != null)
            logCallbacks -= callback;
    }

    /// <summary>
    /// Appends "yyyy-MM-dd HH:mm:ss[Info]:content" to the named file under the log folder. A name that is rooted or
    /// climbs out of the folder is refused with a logged error; file failures reach the caller.
    /// </summary>
    public void WirteFile(string fileName, string content)
    {
        string? path = Client.Script.ScriptPaths.Under(AppPath.LogPath, fileName);
        if (path == null)
            return;
        string line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + "[Info]" + ":" + content + "\n";
        FileHelper.EnsureParentDirectory(path);
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        byte[] bytes = new UTF8Encoding(false).GetBytes(line);
        stream.Write(bytes, 0, bytes.Length);
        stream.Flush();
    }

    public void OnSceneLoaded()
    {
    }

    /// <summary>Stops the uploader's worker, saves what is still pending to the trace file, then drops the uploader.</summary>
    public void Release()
    {
        ErrorLogUploader.Stop();
        SavePending();
        ErrorLogUploader.Release();
    }

    /// <summary>Hands the texts to the uploader as a batch.</summary>
    public static void EnqueueLogs(IReadOnlyList<string> texts) => ErrorLogUploader.AddBatch(texts);

    /// <summary>Sets the uploader's tags.</summary>
    public static void SetTag(string appTag, string version) => ErrorLogUploader.SetTag(appTag, version);

    /// <summary>Each element's text ("null" for null), separated by "  ,  ".</summary>
    internal static string Join(object?[]? args)
    {
        if (args == null)
            return "null";
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0)
                sb.Append("  ,  ");
            sb.Append(args[i] switch
            {
                null => "null",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                object o => o.ToString(),
            });
        }
        return sb.ToString();
    }

    private void Hook(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            ErrorLogUploader.AddError(message, stackTrace);
        LogCallback? callbacks = logCallbacks;
        if (callbacks == null)
            return;
        foreach (Delegate d in callbacks.GetInvocationList())
        {
            try
            {
                ((LogCallback)d)(message, stackTrace, type);
            }
            catch (Exception)
            {
                // An extra log callback that fails must not disturb the others or the caller.
            }
        }
    }

    private void SavePending()
    {
        if (traceFile.Length == 0)
            return;
        List<string>? texts = ErrorLogUploader.GetPending();
        if (texts == null || texts.Count == 0)
            return;
        try
        {
            var buffer = new DataBuffer();
            buffer.WriteInt32(texts.Count);
            foreach (string text in texts)
                buffer.WriteString(text);
            // The temporary file and rename replace any older trace file in one step.
            FileHelper.WriteBytes(traceFile, buffer.ToArray());
        }
        catch (Exception e)
        {
            EngineLog.LogWarning("Could not save the pending error logs: " + e.Message);
        }
    }

    private void LoadPending()
    {
        if (traceFile.Length == 0 || !File.Exists(traceFile))
            return;
        List<string> texts;
        try
        {
            byte[] bytes = File.ReadAllBytes(traceFile);
            var buffer = new DataBuffer(bytes);
            int count = buffer.ReadInt32();
            if (count < 0 || count > bytes.Length)
                throw new InvalidDataException("bad count " + count);
            texts = new List<string>(count);
            for (int i = 0; i < count; i++)
                texts.Add(buffer.ReadString());
        }
        catch (Exception e)
        {
            // A trace file that cannot be read is left in place and nothing is loaded.
            EngineLog.LogWarning("Could not read the client trace file: " + e.Message);
            return;
        }
        if (!RemoveTraceFile())
            return;
        ErrorLogUploader.AddBatch(texts);
    }

    /// <summary>
    /// Deletes the loaded trace file so that its errors are sent once. When it cannot be deleted it is replaced by an
    /// empty trace; when that fails too, false: its errors stay in it for a later start instead of being sent at
    /// every start.
    /// </summary>
    private bool RemoveTraceFile()
    {
        try
        {
            TraceFileDelete(traceFile);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("The client trace file could not be deleted: " + e.Message);
        }
        try
        {
            var empty = new DataBuffer();
            empty.WriteInt32(0);
            FileHelper.WriteBytes(traceFile, empty.ToArray());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning("The client trace file could not be emptied either; its errors are kept for a later start: " + e.Message);
            return false;
        }
    }

    internal static void ResetForTests()
    {
        if (s_instance != null)
            EngineLog.MessageReceived -= s_instance.Hook;
        s_instance = null;
        TraceFileDelete = File.Delete;
    }
}
