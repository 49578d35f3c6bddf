using Engine;

namespace Tween.Tests;

/// <summary>Resets the engine and the tweens, and drives frames through the engine loop from a manual clock.</summary>
public abstract class EngineTweenFixture : IDisposable
{
    protected readonly ManualClock Clock = new();
    protected readonly List<(string Message, LogType Type)> Logged = [];

    protected EngineTweenFixture()
    {
        EngineRuntime.ResetForTests();
        Tweens.ResetForTests();
        EngineLog.Sink = (message, type) => Logged.Add((message, type));
        EngineLoop.Clock = Clock;
    }

    public virtual void Dispose()
    {
        Tweens.ResetForTests();
        EngineRuntime.ResetForTests();
        GC.SuppressFinalize(this);
    }

    protected IEnumerable<string> Errors =>
        Logged.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    /// <summary>Advances the clock and runs one engine frame.</summary>
    protected void Frames(int count, double seconds = 0.25)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(seconds);
            EngineLoop.Step();
        }
    }

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");
    }
}
