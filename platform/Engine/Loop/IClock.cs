namespace Engine;

/// <summary>A monotonic clock in seconds, injected into the frame loop so tests can drive time.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed point; never goes back.</summary>
    double Seconds { get; }
}
