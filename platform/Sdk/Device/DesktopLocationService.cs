namespace Sdk;

/// <summary>The desktop's location service: there is none, so it is off and every start fails at once.</summary>
public sealed class DesktopLocationService : ILocationService
{
    /// <inheritdoc/>
    public bool isEnabledByUser => false;

    /// <inheritdoc/>
    public LocationServiceStatus status { get; private set; } = LocationServiceStatus.Stopped;

    /// <inheritdoc/>
    public LocationInfo lastData => default;

    /// <inheritdoc/>
    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters) => status = LocationServiceStatus.Failed;

    /// <inheritdoc/>
    public void Stop() => status = LocationServiceStatus.Stopped;
}
