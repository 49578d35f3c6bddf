/*
 * Subscribes to the static engine log on creation and unsubscribes on Dispose; without that, the
 * log would keep the object alive and go on filling it.
 */
using Engine;

namespace Client.Tests.Foundation;

/// <summary>Collects the engine-log lines written on the test's own thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<(string Message, LogType Type)> _lines = [];

    public LogCapture() => EngineLog.MessageReceived += OnMessage;

    public IReadOnlyList<(string Message, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy, so the caller can go through it while new lines are still being added.
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    private void OnMessage(string message, string stack, LogType type)
    {
        // Lines from other threads are dropped, so create the capture on the thread that does the
        // logging.
        if (Environment.CurrentManagedThreadId != _thread)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add((message, type));
        }
    }

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;
}
