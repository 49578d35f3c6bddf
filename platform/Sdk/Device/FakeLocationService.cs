namespace Sdk;

/// <summary>
/// A location service for tests: the test says whether the user allows it, what state a start leads to and the
/// fix; it counts starts and stops.
/// </summary>
public sealed class FakeLocationService : ILocationService
{
    /// <inheritdoc/>
    public bool isEnabledByUser { get; set; } = true;

    /// <inheritdoc/>
    public LocationServiceStatus status { get; set; } = LocationServiceStatus.Stopped;

    /// <summary>The state a start leads to.</summary>
    public LocationServiceStatus StatusAfterStart { get; set; } = LocationServiceStatus.Running;

    /// <inheritdoc/>
    public LocationInfo lastData { get; set; }

    /// <summary>Starts so far.</summary>
    public int Starts { get; private set; }

    /// <summary>Stops so far.</summary>
    public int Stops { get; private set; }

    /// <summary>The accuracy and distance of the last start.</summary>
    public (float Accuracy, float Distance) LastStart { get; private set; }

    /// <inheritdoc/>
    public void Start(float desiredAccuracyInMeters, float updateDistanceInMeters)
    {
        Starts++;
        LastStart = (desiredAccuracyInMeters, updateDistanceInMeters);
        status = StatusAfterStart;
    }

    /// <inheritdoc/>
    public void Stop()
    {
        Stops++;
        status = LocationServiceStatus.Stopped;
    }
}
