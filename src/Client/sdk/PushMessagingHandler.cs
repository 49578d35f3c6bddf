using Engine;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// Registers the client with the push messaging SDK, keeps the device's registration token for the scripts' push
/// id, and logs the push messages that arrive. The SDK's answers are brought to the main thread. Neither the token
/// nor the values of a message's data are written to the log (they may address or identify the player).
/// </summary>
public static class PushMessagingHandler
{
    private static int s_dependencyStatus = (int)PushDependencyStatus.UnavailableOther;
    private static bool s_messagingReady;
    private static string s_registrationToken = "";
    private static IPushMessaging? s_push;

    /// <summary>The result of the last dependency check.</summary>
    public static PushDependencyStatus dependencyStatus => (PushDependencyStatus)Volatile.Read(ref s_dependencyStatus);

    /// <summary>Set once the handlers are subscribed.</summary>
    public static bool messagingReady => s_messagingReady;

    /// <summary>Starts the dependency check; when it succeeds, the handlers are subscribed on the main thread.</summary>
    public static void Init()
    {
        IPushMessaging push = SdkServices.Push;
        push.CheckAndFixDependencies().ContinueWith(t => MainThreadContext.Run(() => Finish(push, t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Finish(IPushMessaging push, Task<PushDependencyStatus> check)
    {
        PushDependencyStatus status = check.IsCompletedSuccessfully ? check.Result : PushDependencyStatus.UnavailableOther;
        Volatile.Write(ref s_dependencyStatus, (int)status);
        if (status != PushDependencyStatus.Available)
        {
            EngineLog.LogError("Could not resolve all Firebase dependencies: " + status);
            return;
        }
        if (s_push != null)
        {
            s_push.MessageReceived -= OnMessageReceived;
            s_push.TokenReceived -= OnTokenReceived;
        }
        s_push = push;
        push.MessageReceived += OnMessageReceived;
        push.TokenReceived += OnTokenReceived;
        EngineLog.LogWarning("Enabling data collection.");
        EngineLog.LogWarning("Set user properties.");
        s_messagingReady = true;
    }

    /// <summary>The last registration token, or "" before one.</summary>
    public static string GetToken() => Volatile.Read(ref s_registrationToken);

    /// <summary>Does nothing: push analytics are not sent.</summary>
    public static void LogEvent(string? eventName, string?[]? keys, string?[]? values)
    {
    }

    private static void OnTokenReceived(string token)
    {
        Volatile.Write(ref s_registrationToken, token ?? "");
        MainThreadContext.Run(() => EngineLog.Log("Received Registration Token"));
    }

    private static void OnMessageReceived(PushMessage message) => MainThreadContext.Run(() => LogMessage(message));

    private static void LogMessage(PushMessage message)
    {
        EngineLog.Log("Received a new message");
        if (message.Notification is { } n)
        {
            EngineLog.Log("title: " + n.Title);
            EngineLog.Log("body: " + n.Body);
            if (n.AndroidChannelId != null)
                EngineLog.Log("android channel_id: " + n.AndroidChannelId);
        }
        if (!string.IsNullOrEmpty(message.From))
            EngineLog.Log("from: " + message.From);
        if (message.Link != null)
            EngineLog.Log("link: " + message.Link);
        if (message.Data.Count > 0)
        {
            EngineLog.Log("data:");
            foreach (KeyValuePair<string, string> entry in message.Data)
                EngineLog.Log("  " + entry.Key + ": (" + entry.Value.Length + " characters)");
        }
    }

    internal static void ResetForTests()
    {
        if (s_push != null)
        {
            s_push.MessageReceived -= OnMessageReceived;
            s_push.TokenReceived -= OnTokenReceived;
        }
        s_push = null;
        s_messagingReady = false;
        Volatile.Write(ref s_registrationToken, "");
        Volatile.Write(ref s_dependencyStatus, (int)PushDependencyStatus.UnavailableOther);
    }
}
