/*
 * Checks a simulator that turns a duration into a number of frame steps, fixed at Start from the
 * length of the latest frame, and reports rising progress up to 1 before completing once. It is
 * driven by the game's main component, so the constructor starts that component before any test
 * creates a simulator.
 */
using Client.App;
using Client.Tests.App;
using Client.Update;
using Engine;
using OrvAppLancher;

namespace Client.Tests.Update;

/// <summary>The frame-driven progress simulator on the game's main component.</summary>
[Collection("Engine")]
public sealed class ProgressSimulatorTests : IDisposable
{
    private readonly AppScope _scope = new();
    private readonly List<float> _steps = [];
    private int _completed;

    public ProgressSimulatorTests()
    {
        new RecordingServices().Install();
        new SceneObject("root").AddComponent<AppLauncher>();
        // Besides bringing up the main component, these frames leave a frame time of 0.25 s for
        // Start to work with.
        _scope.Frames(3, 0.25);
        Assert.NotNull(AppMain.Instance);
    }

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void OneSecondAtAQuarterSecondFrameRunsFiveStepsToOneThenCompletes()
    {
        var simulator = new ProgressSimulator();
        simulator.Start(1f, () => _completed++, _steps.Add);
        // 1 s / 0.25 s is 4, and the simulator takes one step more, so each step is 1 / 5 = 0.2.
        Assert.Equal(5, simulator.FramesLeft);
        Assert.Equal(0.2f, simulator.Step, 6);
        Assert.Empty(_steps);
        // Twice the frames needed, so that a sixth step or a second completion would show.
        _scope.Frames(10, 0.25);
        Assert.Equal([0.2f, 0.4f, 0.6f, 0.8f, 1f], _steps.Select(s => MathF.Round(s, 5)));
        Assert.Equal(1, _completed);
        Assert.Equal(1f, simulator.Progress);
    }

    [Fact]
    public void StopEndsTheStepsAndNothingMoreIsReported()
    {
        var simulator = new ProgressSimulator();
        simulator.Start(1f, () => _completed++, _steps.Add);
        _scope.Frames(2, 0.25);
        simulator.Stop();
        int stepsAtStop = _steps.Count;
        _scope.Frames(10, 0.25);
        // At least one step shows it was running, and at most four that it was stopped before the
        // end.
        Assert.InRange(stepsAtStop, 1, 4);
        Assert.Equal(stepsAtStop, _steps.Count);
        Assert.Equal(0, _completed);
    }

    [Fact]
    public void StartedAfterAFrameOfNoLengthTheStepsStillEndAtOneWithinTheStepCap()
    {
        // With a frame time of 0 the duration cannot be divided into frames, so the step cap
        // decides the count.
        _scope.Frames(1, 0);
        Assert.Equal(0f, Time.deltaTime);
        var simulator = new ProgressSimulator();
        simulator.Start(10f, () => _completed++, _steps.Add);

        _scope.Frames(OrvAppLancher.Loading.LoadingSimulation.MaxSteps + 2, 0);

        Assert.Equal(1, _completed);
        Assert.Equal(OrvAppLancher.Loading.LoadingSimulation.MaxSteps, _steps.Count);
        Assert.Equal(1f, _steps[^1], 4);
    }
}
