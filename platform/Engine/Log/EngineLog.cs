using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// The engine log: messages, warnings, errors and exceptions, written to a sink (the console by default) and
/// delivered to MessageReceived handlers with their stack text. Safe to call from any thread.
/// </summary>
/// <remarks>
/// Repeats of one error (the same kind and text) are counted rather than written each time: the first
/// <see cref="RepeatBurst"/> within <see cref="RepeatInterval"/> are written, the rest only counted, and one line gives
/// the count once the interval is over (with the next log line, of any kind). A failing per-frame handler thus
/// writes a few lines per interval, not one per frame.
/// </remarks>
public static class EngineLog
{
    /// <summary>How many distinct errors are counted at once; past it the oldest is given its count and forgotten.</summary>
    private const int MaxCountedErrors = 256;

    /// <summary>How many times one error is written within an interval before its repeats are only counted.</summary>
    public const int RepeatBurst = 5;

    private static readonly object Gate = new();
    private static Action<string, string, LogType>? handlers;
    private static Action<string, LogType> sink = ConsoleSink;
    private static readonly Dictionary<(LogType, string), Repeat> repeats = [];
    private static double nextRepeatCheck = double.MaxValue;
    private static IClock? repeatClock;

    private sealed class Repeat(double since)
    {
        public double Since = since;
        public int Written = 1;
        public int Count;
    }

    /// <summary>How long repeats of one error are counted before a line gives their count (10 s; engine clock).</summary>
    public static TimeSpan RepeatInterval { get; set; } = TimeSpan.FromSeconds(10);

    [ThreadStatic]
    private static bool dispatching;

    /// <summary>
    /// Raised for every message with (message, stack text, type). A handler that throws is reported to the sink and
    /// the other handlers still run. Messages logged from inside a handler go to the sink only.
    /// </summary>
    public static event Action<string, string, LogType> MessageReceived
    {
        add
        {
            lock (Gate)
            {
                RestartRepeatCounts();
                handlers += value;
            }
        }
        remove
        {
            lock (Gate)
            {
                RestartRepeatCounts();
                handlers -= value;
            }
        }
    }

    /// <summary>Where every message is written; setting null restores the console.</summary>
    public static Action<string, LogType> Sink
    {
        get
        {
            lock (Gate)
                return sink;
        }
        set
        {
            lock (Gate)
            {
                RestartRepeatCounts();
                sink = value ?? ConsoleSink;
            }
        }
    }

    /// <summary>The default sink: errors, asserts and exceptions to stderr, the rest to stdout.</summary>
    public static void ConsoleSink(string message, LogType type)
    {
        switch (type)
        {
            case LogType.Error:
            case LogType.Assert:
            case LogType.Exception:
                Console.Error.WriteLine(message);
                break;
            case LogType.Warning:
                Console.Out.WriteLine("Warning: " + message);
                break;
            default:
                Console.Out.WriteLine(message);
                break;
        }
    }

    public static void Log(object? message) => Write(LogType.Log, ToText(message), null);
    public static void LogWarning(object? message) => Write(LogType.Warning, ToText(message), null);
    public static void LogError(object? message) => Write(LogType.Error, ToText(message), null);
    public static void LogAssertion(object? message) => Write(LogType.Assert, ToText(message), null);

    /// <summary>
    /// Logs an error of a script: its text carries the script's own traceback, which is the stack text handlers get;
    /// the host's stack (the runtime's frames, of no use to the script's author) is not taken.
    /// </summary>
    public static void LogScriptError(string message)
    {
        message ??= "";
        int at = message.IndexOf("stack traceback:", StringComparison.Ordinal);
        Write(LogType.Error, message, null, at < 0 ? "" : message[at..]);
    }

    /// <summary>Logs an exception as "Type: message", with the exception's own stack as the stack text.</summary>
    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception);
    }

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, Format(format, args), null);

    public static void LogWarningFormat(string format, params object?[] args) =>
        Write(LogType.Warning, Format(format, args), null);

    public static void LogErrorFormat(string format, params object?[] args) =>
        Write(LogType.Error, Format(format, args), null);

    /// <summary>Drops every handler and puts the console sink back.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            handlers = null;
            sink = ConsoleSink;
            repeats.Clear();
            nextRepeatCheck = double.MaxValue;
        }
    }

    private static string Format(string format, object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    private static string ToText(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    private static void Write(LogType type, string message, Exception? exception, string? stackText = null)
    {
        lock (Gate)
        {
            IClock clock = EngineLoop.Clock;
            double now = clock.Seconds;
            // Another clock (a test's, say) starts its own count.
            if (!ReferenceEquals(clock, repeatClock))
            {
                WriteRepeatCounts(now, all: true);
                repeatClock = clock;
            }
            else if (now >= nextRepeatCheck)
            {
                WriteRepeatCounts(now, all: false);
            }
            if (type is LogType.Error or LogType.Exception or LogType.Assert && IsRepeat(type, message, now))
                return;
            Deliver(type, message, exception, stackText);
        }
    }

    /// <summary>
    /// A new destination has seen none of the errors: the counts so far go to the old one, and counting starts anew.
    /// </summary>
    private static void RestartRepeatCounts()
    {
        if (repeats.Count > 0)
            WriteRepeatCounts(EngineLoop.Clock.Seconds, all: true);
    }

    /// <summary>Counts a repeat of an error past the burst within the interval (true); else it is written (false).</summary>
    private static bool IsRepeat(LogType type, string message, double now)
    {
        if (repeats.TryGetValue((type, message), out Repeat? seen))
        {
            if (seen.Written < RepeatBurst)
            {
                seen.Written++;
                return false;
            }
            seen.Count++;
            return true;
        }
        if (repeats.Count >= MaxCountedErrors)
            WriteRepeatCounts(now, all: true);
        repeats[(type, message)] = new Repeat(now);
        nextRepeatCheck = Math.Min(nextRepeatCheck, now + RepeatInterval.TotalSeconds);
        return false;
    }

    /// <summary>Writes the count of every error whose interval is over (or of all of them) and forgets it.</summary>
    private static void WriteRepeatCounts(double now, bool all)
    {
        double interval = RepeatInterval.TotalSeconds;
        List<((LogType Type, string Message) Key, int Count)>? over = null;
        nextRepeatCheck = double.MaxValue;
        foreach (var (key, seen) in repeats)
        {
            if (all || now - seen.Since >= interval)
                (over ??= []).Add((key, seen.Count));
            else
                nextRepeatCheck = Math.Min(nextRepeatCheck, seen.Since + interval);
        }
        if (over == null)
            return;
        foreach (var (key, count) in over)
        {
            repeats.Remove(key);
            if (count > 0)
                Deliver(key.Type, key.Message + " (repeated " + count.ToString(CultureInfo.InvariantCulture) + " more times)", null, "");
        }
    }

    private static void Deliver(LogType type, string message, Exception? exception, string? stackText)
    {
        WriteToSink(message, type);
        Action<string, string, LogType>? current = handlers;
        if (current == null || dispatching)
            return;
        string stack = stackText ?? (exception != null ? ExceptionStack(exception) : CallerStack());
        dispatching = true;
        try
        {
            foreach (Delegate d in current.GetInvocationList())
            {
                try
                {
                    ((Action<string, string, LogType>)d)(message, stack, type);
                }
                catch (Exception ex)
                {
                    WriteToSink("Log handler failed: " + ex, LogType.Exception);
                }
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    private static void WriteToSink(string message, LogType type)
    {
        try
        {
            sink(message, type);
        }
        catch (Exception ex)
        {
            // A broken sink must not take logging down; fall back to stderr for this message.
            try
            {
                Console.Error.WriteLine("Log sink failed: " + ex.Message + "; message: " + message);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string ExceptionStack(Exception exception)
    {
        var sb = new StringBuilder();
        sb.Append(exception.StackTrace);
        for (Exception? inner = exception.InnerException; inner != null; inner = inner.InnerException)
        {
            if (sb.Length > 0)
                sb.Append('\n');
            sb.Append("Rethrow as ").Append(inner.GetType().Name).Append(": ").Append(inner.Message).Append('\n');
            sb.Append(inner.StackTrace);
        }
        return sb.ToString();
    }

    /// <summary>The stack of whoever called the log, one "Type:Method (args)" line per frame, log frames left out.</summary>
    private static string CallerStack()
    {
        var trace = new StackTrace(2, true);
        var sb = new StringBuilder();
        foreach (StackFrame frame in trace.GetFrames())
        {
            MethodBase? method = frame.GetMethod();
            if (method == null || method.DeclaringType == typeof(EngineLog))
                continue;
            sb.Append(method.DeclaringType?.FullName ?? "?").Append(':').Append(method.Name).Append(" (");
            ParameterInfo[] ps = method.GetParameters();
            for (int i = 0; i < ps.Length; i++)
            {
                if (i > 0)
                    sb.Append(',');
                sb.Append(ps[i].ParameterType.Name);
            }
            sb.Append(')');
            string? file = frame.GetFileName();
            if (file != null)
                sb.Append(" (at ").Append(file).Append(':').Append(frame.GetFileLineNumber().ToString(CultureInfo.InvariantCulture)).Append(')');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
