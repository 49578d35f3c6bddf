namespace Engine;

/// <summary>Yielded by a routine: resumes once this many seconds of real (unscaled) time have passed.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;

    /// <summary>The length of the wait in real seconds.</summary>
    public float waitTime { get; }
}
