using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// The engine log: messages, warnings, errors and exceptions, written to a sink (the console by default) and
/// delivered to MessageReceived handlers with their stack text. Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();
    private static Action<string, string, LogType>? handlers;
    private static Action<string, LogType> sink = ConsoleSink;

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
                handlers += value;
        }
        remove
        {
            lock (Gate)
                handlers -= value;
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
                sink = value ?? ConsoleSink;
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

    private static void Write(LogType type, string message, Exception? exception)
    {
        lock (Gate)
        {
            WriteToSink(message, type);
            Action<string, string, LogType>? current = handlers;
            if (current == null || dispatching)
                return;
            string stack = exception != null ? ExceptionStack(exception) : CallerStack();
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
