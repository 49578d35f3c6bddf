/*
 * Exercises push registration from the dependency check to the token and message handlers, with
 * FakePushMessaging standing in for the SDK and SdkScope performing the set-up. A test first calls
 * Ready, which ends the check and runs one frame, and then sends tokens or messages, often from a
 * worker thread. Their effects are read after another frame, through the push id, the static state
 * of PushMessagingHandler and the captured log.
 */
using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>Push registration through the host bridge's set-up, on a fake push SDK that answers from other threads.</summary>
[Collection("Engine")]
public sealed class PushMessagingTests : IDisposable
{
    private readonly FakePushMessaging _push = new();
    private readonly SdkScope _sdk;

    /// <summary>
    /// The fake must be assigned through beforeSetup, as registration begins during the set-up and
    /// would otherwise miss it.
    /// </summary>
    public PushMessagingTests() => _sdk = new SdkScope(beforeSetup: () => SdkServices.Push = _push);

    public void Dispose() => _sdk.Dispose();

    private string[] Log() => [.. _sdk.S.Log.Lines.Select(l => l.Message)];

    /// <summary>Ends the dependency check and lets its continuation reach the main thread.</summary>
    private void Ready(PushDependencyStatus status)
    {
        // Finishing the check does not itself update the handler; its continuation runs in the
        // frame that follows, and the status is verified so that later steps start from a known
        // state.
        _push.FinishCheck(status);
        _sdk.Frames(1);
        Assert.Equal(status, PushMessagingHandler.dependencyStatus);
    }

    private static void OnWorker(Action action)
    {
        // Joining the thread makes the call complete before the test goes on, so tokens arrive in
        // a fixed order while still coming from a thread other than the main one.
        var worker = new Thread(() => action()) { IsBackground = true };
        worker.Start();
        worker.Join();
    }

    [Fact]
    public void TheLatestTokenIsThePushIdAndIsNeverLogged()
    {
        Assert.Equal("", OrvSDKCSToLua.GetFireBasePushId());
        Ready(PushDependencyStatus.Available);
        Assert.True(PushMessagingHandler.messagingReady);
        Assert.Contains("Enabling data collection.", Log());
        OnWorker(() => _push.SendToken("token-first-91"));
        OnWorker(() => _push.SendToken("token-second-92"));
        _sdk.Frames(1);
        Assert.Equal("token-second-92", OrvSDKCSToLua.GetFireBasePushId());
        // Both tokens share the prefix "token-", so one search covers the two of them, including
        // the one that was replaced.
        Assert.DoesNotContain(Log(), l => l.Contains("token-", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageIsLoggedOnTheMainThreadWithItsDataKeysButNotTheirValues()
    {
        Ready(PushDependencyStatus.Available);
        // The log gives lengths in place of values: "secret-room-77" has 14 characters and
        // "secret-uid-78" has 13.
        var data = new Dictionary<string, string> { ["room"] = "secret-room-77", ["inviter"] = "secret-uid-78" };
        OnWorker(() => _push.SendMessage(new PushMessage(new PushNotification("Table open", "Join now", "games"), "sender-1",
            new Uri("https://game.example/t/1"), data)));
        // A message without notification, sender, link or data must log its heading and nothing
        // else, which is why the expected lines end with a second bare heading.
        OnWorker(() => _push.SendMessage(new PushMessage(null, "", null, new Dictionary<string, string>())));
        // Both messages were delivered on workers, but no line may appear until the main thread
        // runs a frame.
        Assert.DoesNotContain("Received a new message", Log());
        _sdk.Frames(1);
        string[] lines = [.. Log().SkipWhile(l => l != "Received a new message")];
        Assert.Equal(["Received a new message", "title: Table open", "body: Join now", "android channel_id: games", "from: sender-1",
            "link: https://game.example/t/1", "data:", "  room: (14 characters)", "  inviter: (13 characters)", "Received a new message"], lines);
    }

    [Fact]
    public void UnavailableDependenciesAreLoggedAndThePushIdStaysEmpty()
    {
        Ready(PushDependencyStatus.UnavailableMissing);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableMissing", _sdk.S.Log.Errors);
        // A token that comes after a failed check must be ignored, so the push id keeps its empty
        // answer.
        _push.SendToken("token-ignored");
        _sdk.Frames(1);
        Assert.False(PushMessagingHandler.messagingReady);
        Assert.Equal("", OrvSDKCSToLua.GetFireBasePushId());
    }
}
