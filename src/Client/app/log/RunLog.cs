using System.Globalization;
using System.Text;
using Engine;

namespace Client.App;

/// <summary>
/// The log of the current run that a player can send when asked: every engine log line, time-stamped, with the stack
/// text of errors and exceptions, in "client.log" in the log folder. The previous run's log is kept as
/// "client.prev.log". The file stops growing at <see cref="MaxBytes"/> with a closing line, so a run that logs in a
/// loop cannot fill the disk. A log that cannot be written is given up with one warning; the run goes on.
/// </summary>
public static class RunLog
{
    /// <summary>The file name of the current run's log.</summary>
    public const string FileName = "client.log";

    /// <summary>The file name the previous run's log is kept under.</summary>
    public const string PreviousFileName = "client.prev.log";

    /// <summary>The size at which the log stops growing.</summary>
    public const long MaxBytes = 8L << 20;

    private static readonly object Gate = new();
    private static StreamWriter? s_writer;
    private static long s_written;
    private static string s_path = "";

    /// <summary>The file being written, or "" when none is.</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate)
                return s_writer == null ? "" : s_path;
        }
    }

    /// <summary>
    /// Starts the log in the folder (made when missing), keeping the previous run's as <see cref="PreviousFileName"/>,
    /// and closes it when the application quits. A second start while one runs does nothing.
    /// </summary>
    public static void Start(string folder)
    {
        lock (Gate)
        {
            if (s_writer != null || string.IsNullOrEmpty(folder))
                return;
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                if (File.Exists(path))
                    File.Move(path, Path.Combine(folder, PreviousFileName), true);
                var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                s_writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                s_written = 0;
                s_path = path.Replace('\\', '/');
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.LogWarning("The run log \"" + path + "\" cannot be written: " + e.Message);
                return;
            }
        }
        EngineLog.MessageReceived += OnMessage;
        Application.quitting += Stop;
        EngineLog.Log("The log of this run is written to \"" + FilePath + "\"");
    }

    /// <summary>Closes the log; later lines are not written.</summary>
    public static void Stop()
    {
        EngineLog.MessageReceived -= OnMessage;
        Application.quitting -= Stop;
        lock (Gate)
        {
            s_writer?.Dispose();
            s_writer = null;
        }
    }

    private static void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (Gate)
        {
            if (s_writer == null)
                return;
            var line = new StringBuilder(message.Length + 40);
            line.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
            line.Append(type switch
            {
                LogType.Error => "[Error] ",
                LogType.Assert => "[Assert] ",
                LogType.Warning => "[Warning] ",
                LogType.Exception => "[Exception] ",
                _ => "[Info] ",
            });
            line.Append(message);
            if (type is LogType.Error or LogType.Exception or LogType.Assert && !string.IsNullOrWhiteSpace(stackTrace))
                line.Append('\n').Append(stackTrace.TrimEnd());
            string text = line.Append('\n').ToString();
            try
            {
                if (s_written + text.Length > MaxBytes)
                {
                    s_writer.Write("The run log reached its size limit; later lines are not kept.\n");
                    s_writer.Dispose();
                    s_writer = null;
                    return;
                }
                s_writer.Write(text);
                s_written += Encoding.UTF8.GetByteCount(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                s_writer = null;
                Console.Error.WriteLine("The run log \"" + s_path + "\" could not be written on (" + e.Message + "); it stops here.");
            }
        }
    }
}
