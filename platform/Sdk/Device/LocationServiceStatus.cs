namespace Sdk;

/// <summary>Where the location service is: not started, starting, giving fixes, or failed to start.</summary>
public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}
