using System.Collections;
using Client.App;
using Engine;
using OrvAppLancher.Loading;

namespace Client.Update;

/// <summary>
/// Fills a progress value from 0 to 1 over about a given time, one step per frame, on the game's main component, and
/// reports each step and the end.
/// </summary>
public sealed class ProgressSimulator
{
    public int FramesLeft;
    public float Step;
    public float Progress;
    public Action? OnComplete;
    public Action<float>? OnProgress;

    private Behaviour? _host;
    private Routine? _routine;

    /// <summary>
    /// Starts the steps: the step count is the duration over the current frame time, rounded up, plus one. Without the
    /// game's main component nothing runs.
    /// </summary>
    public void Start(float duration, Action? onComplete, Action<float>? onProgress)
    {
        OnComplete = onComplete;
        OnProgress = onProgress;
        // A first frame of almost no length would make the count endless: the frame time is bounded below and the
        // count above, as the launcher's simulation does.
        float frame = MathF.Max(Time.deltaTime, LoadingSimulation.MinFrameDuration);
        FramesLeft = (int)MathF.Min(MathF.Ceiling(duration / frame) + 1f, LoadingSimulation.MaxSteps);
        Step = 1f / FramesLeft;
        AppMain? host = AppMain.Instance;
        if (host == null)
            return;
        _host = host;
        _routine = host.StartRoutine(doProgress());
    }

    /// <summary>Stops the steps and drops both callbacks, so a routine still running reports nothing more.</summary>
    public void Stop()
    {
        if (_host != null && _routine != null)
            _host.StopRoutine(_routine);
        _host = null;
        _routine = null;
        OnComplete = null;
        OnProgress = null;
    }

    private IEnumerator doProgress()
    {
        yield return null;
        while (FramesLeft > 0)
        {
            FramesLeft--;
            Progress = MathF.Min(1f, Progress + Step);
            Run(OnProgress, Progress);
            yield return new WaitForEndOfFrame();
        }
        try
        {
            OnComplete?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private static void Run(Action<float>? callback, float value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
