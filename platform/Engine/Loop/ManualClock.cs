namespace Engine;

/// <summary>A clock that moves only when told to, so tests run frames with exact times.</summary>
public sealed class ManualClock : IClock
{
    private double _seconds;

    /// <summary>Starts the clock at <paramref name="startSeconds"/>.</summary>
    public ManualClock(double startSeconds = 0) => _seconds = startSeconds;

    /// <inheritdoc/>
    public double Seconds => _seconds;

    /// <summary>Moves the clock forward; a negative step is refused, since the clock is monotonic.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A monotonic clock only moves forward.");
        _seconds += seconds;
    }
}
