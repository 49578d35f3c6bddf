namespace Sdk;

/// <summary>The push SDK's dependency status; 0 is available.</summary>
public enum PushDependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The notification part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body, string? AndroidChannelId);

/// <summary>A push message: its notification part (or none), sender, link (or none) and data.</summary>
public sealed record PushMessage(PushNotification? Notification, string? From, Uri? Link, IReadOnlyDictionary<string, string> Data);

/// <summary>The push messaging SDK: a dependency check, then the token and message notifications (on any thread).</summary>
public interface IPushMessaging
{
    /// <summary>Checks and fixes the SDK's dependencies in the background.</summary>
    Task<PushDependencyStatus> CheckAndFixDependencies();

    event Action<PushMessage>? MessageReceived;

    event Action<string>? TokenReceived;
}

/// <summary>The desktop has no push delivery: the dependencies are never available, so no token comes.</summary>
public sealed class DesktopPushMessaging : IPushMessaging
{
    /// <inheritdoc/>
    public Task<PushDependencyStatus> CheckAndFixDependencies() => Task.FromResult(PushDependencyStatus.UnavailableOther);

    /// <inheritdoc/>
    public event Action<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }

    /// <inheritdoc/>
    public event Action<string>? TokenReceived
    {
        add { }
        remove { }
    }
}

/// <summary>A push SDK for tests: the test ends the dependency check and sends tokens and messages, from any thread.</summary>
public sealed class FakePushMessaging : IPushMessaging
{
    private readonly TaskCompletionSource<PushDependencyStatus> _check = new();

    /// <inheritdoc/>
    public Task<PushDependencyStatus> CheckAndFixDependencies() => _check.Task;

    /// <inheritdoc/>
    public event Action<PushMessage>? MessageReceived;

    /// <inheritdoc/>
    public event Action<string>? TokenReceived;

    /// <summary>Ends the dependency check with this status.</summary>
    public void FinishCheck(PushDependencyStatus status) => _check.TrySetResult(status);

    public void SendToken(string token) => TokenReceived?.Invoke(token);

    public void SendMessage(PushMessage message) => MessageReceived?.Invoke(message);
}
