/*
 * Passes each call straight to the sink that AppMain installs through SetSink in FristStartCheck.
 * Nothing is queued: a message logged or a callback added before then is lost, so SetSink must
 * come before AddLogCallback. Error, Warning and Info reach the same sink methods as LogError,
 * LogWarnning and Log.
 */
namespace Client.App;

/// <summary>The static forwarder of all app logging to the one installed sink; does nothing while none is installed.</summary>
public static class LogFacade
{
    private static ILogSink? s_sink;

    /// <summary>Replaces the sink.</summary>
    public static void SetSink(ILogSink? sink) => s_sink = sink;

    internal static ILogSink? Sink => s_sink;

    public static void LogError(params object?[]? args) => s_sink?.LogError(args);

    public static void Error(params object?[]? args) => s_sink?.LogError(args);

    public static void LogWarnning(params object?[]? args) => s_sink?.LogWarnning(args);

    public static void Warning(params object?[]? args) => s_sink?.LogWarnning(args);

    public static void Log(params object?[]? args) => s_sink?.Log(args);

    public static void Info(params object?[]? args) => s_sink?.Log(args);

    /// <summary>
    /// Leaves the sink installed, so calls made after this still reach it.
    /// </summary>
    public static void Release() => s_sink?.Release();

    public static void OnSceneLoaded() => s_sink?.OnSceneLoaded();

    public static void AddLogCallback(LogCallback? callback) => s_sink?.AddLogCallback(callback);

    public static void RemoveLogCallback(LogCallback? callback) => s_sink?.RemoveLogCallback(callback);

    public static void WirteFile(string fileName, string content) => s_sink?.WirteFile(fileName, content);

    internal static void ResetForTests() => s_sink = null;
}
