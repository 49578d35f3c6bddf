namespace Engine;

// Temporary stand-in until the engine log lands from the math branch; removed on merge.

/// <summary>Kind of a log message.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>The engine log.</summary>
public static class EngineLog
{
    /// <summary>Raised for every message.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    public static void Log(object? message) => Raise(message?.ToString() ?? "Null", LogType.Log);
    public static void LogWarning(object? message) => Raise(message?.ToString() ?? "Null", LogType.Warning);
    public static void LogError(object? message) => Raise(message?.ToString() ?? "Null", LogType.Error);
    public static void LogException(Exception exception) => Raise(exception.ToString(), LogType.Exception);

    static void Raise(string message, LogType type) => MessageReceived?.Invoke(message, Environment.StackTrace, type);
}
