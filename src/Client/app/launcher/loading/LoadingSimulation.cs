using System.Collections;
using Engine;

namespace OrvAppLancher.Loading;

/// <summary>The fake progress ticker that fills the loading bar until real progress arrives.</summary>
public sealed class LoadingSimulation
{
    public delegate void Complete();

    public delegate void Progress(float prog);

    /// <summary>The most steps a simulation takes, whatever the first frame's length (a near-zero frame would make it endless).</summary>
    public const int MaxSteps = 600;

    /// <summary>The shortest frame the step count is computed from, in seconds.</summary>
    public const float MinFrameDuration = 1f / 120f;

    internal int _count;
    internal float _step;
    private Behaviour? _behaviour;
    internal float _progressValue;
    private Complete? _complete;
    private Progress? _progress;
    private Routine? _routine;

    /// <summary>Starts the stepping routine "doProgress" on the host for about <paramref name="timer"/> seconds.</summary>
    public void Start(Behaviour host, float timer, Complete? complete, Progress? progress)
    {
        _behaviour = host;
        _complete = complete;
        _progress = progress;
        float frame = MathF.Max(Time.deltaTime, MinFrameDuration);
        _count = (int)MathF.Min(MathF.Ceiling(timer / frame) + 1f, MaxSteps);
        _step = 1f / _count;
        _routine = host.StartRoutine(doProgress());
    }

    /// <summary>Stops the routine and drops host and callbacks.</summary>
    public void Dispose()
    {
        if (_behaviour != null && _routine != null)
            _behaviour.StopRoutine(_routine);
        _routine = null;
        _behaviour = null;
        _complete = null;
        _progress = null;
    }

    public float ProgressValue => _progressValue;

    private IEnumerator doProgress()
    {
        yield return null;
        while (_count > 0)
        {
            _count--;
            _progressValue = MathF.Min(1f, _progressValue + _step);
            _progress?.Invoke(_progressValue);
            yield return new WaitForEndOfFrame();
        }
        Complete? complete = _complete;
        _complete = null;
        complete?.Invoke();
    }
}
