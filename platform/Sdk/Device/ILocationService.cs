namespace Sdk;

/// <summary>One location fix: latitude and longitude in degrees.</summary>
public readonly record struct LocationInfo(float latitude, float longitude);

/// <summary>The device's location service: whether the user allows it, starting and stopping it, its last fix.</summary>
public interface ILocationService
{
    /// <summary>Whether the user has location services switched on.</summary>
    bool isEnabledByUser { get; }

    /// <summary>The service's state.</summary>
    LocationServiceStatus status { get; }

    /// <summary>The last fix (valid while running).</summary>
    LocationInfo lastData { get; }

    /// <summary>Starts the service with the accuracy and the update distance, in metres.</summary>
    void Start(float desiredAccuracyInMeters, float updateDistanceInMeters);

    /// <summary>Stops the service.</summary>
    void Stop();
}
