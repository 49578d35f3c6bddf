namespace Engine.Tests;

/// <summary>Resets the engine, drives frames from a manual clock and keeps what the engine logged.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly ManualClock Clock = new();
    protected readonly List<(string Message, LogType Type)> Logged = [];

    protected EngineTestBase()
    {
        EngineRuntime.ResetForTests();
        EngineLog.Sink = (message, type) => Logged.Add((message, type));
        EngineLoop.Clock = Clock;
    }

    public virtual void Dispose() => EngineRuntime.ResetForTests();

    /// <summary>Advances the clock and runs one frame.</summary>
    protected void Frame(double seconds = 0.25)
    {
        Clock.Advance(seconds);
        EngineLoop.Step();
    }

    protected void Frames(int count, double seconds = 0.25)
    {
        for (int i = 0; i < count; i++)
            Frame(seconds);
    }

    protected IEnumerable<string> Errors =>
        Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);
}
