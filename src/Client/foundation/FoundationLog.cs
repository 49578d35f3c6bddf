namespace Client.Foundation;

/// <summary>
/// The one place where the foundation helpers write to the engine's log, so that every failure they turn into a
/// result leaves a line.
/// </summary>
internal static class FoundationLog
{
    public static void Error(string message) => System.Diagnostics.Trace.WriteLine(message);

    public static void Warning(string message) => System.Diagnostics.Trace.WriteLine(message);

    public static void Info(string message) => System.Diagnostics.Trace.WriteLine(message);
}
