using System.Diagnostics;
using Engine;

namespace Desktop.Tests;

/// <summary>The start-up's frame pacing: off from the marks' registration until the lobby, bounded when no lobby comes.</summary>
public sealed class StartupMarksTests : IDisposable
{
    public StartupMarksTests() => EngineRuntime.ResetForTests();

    public void Dispose() => EngineRuntime.ResetForTests();

    [Fact]
    public void FramesRunUnpacedUntilTheFrameBoundWhenTheLobbyNeverComes()
    {
        new StartupMarks(Stopwatch.GetTimestamp()).Register();
        Assert.False(EngineLoop.PaceFrames);

        while (Time.frameCount < StartupMarks.UnpacedFrames - 1)
            EngineLoop.Step();
        Assert.False(EngineLoop.PaceFrames);

        EngineLoop.Step();
        Assert.True(EngineLoop.PaceFrames);
    }

    [Fact]
    public void FramesArePacedOnceTheUnpacedTimeIsOver()
    {
        // Marks whose start lies further back than the bound: the first frame brings the pacing back.
        long longAgo = Stopwatch.GetTimestamp() - (long)(StartupMarks.UnpacedLimit.TotalSeconds * 2 * Stopwatch.Frequency);
        new StartupMarks(longAgo).Register();

        EngineLoop.Step();

        Assert.True(EngineLoop.PaceFrames);
    }
}
