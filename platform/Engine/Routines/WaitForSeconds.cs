namespace Engine;

/// <summary>Yielded by a routine: resumes once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>Waits <paramref name="seconds"/> of scaled time.</summary>
    public WaitForSeconds(float seconds) => this.seconds = seconds;

    /// <summary>The length of the wait in scaled seconds.</summary>
    public float seconds { get; }
}
