using Engine;

namespace Client.Foundation;

/// <summary>
/// The one place where the foundation helpers write to the engine's log, so that every failure they turn into a
/// result leaves a line.
/// </summary>
internal static class FoundationLog
{
    public static void Error(string message) => EngineLog.LogError(message);

    public static void Warning(string message) => EngineLog.LogWarning(message);

    public static void Info(string message) => EngineLog.Log(message);
}
