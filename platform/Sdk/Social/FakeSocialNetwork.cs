/*
 * Stores the callbacks of logins, Graph requests and shares in public lists, so code under test
 * stays waiting until the test picks an entry and invokes it. Set-up and app links instead answer
 * inside the call itself. Login state is whatever the test assigns: no call here, nor any answer,
 * changes it.
 */
namespace Sdk;

/// <summary>
/// A social-network SDK for tests: the test logs the player in or out, sets the token, and answers each login,
/// Graph request and share when it likes (late, out of order, from any thread).
/// </summary>
public sealed class FakeSocialNetwork : ISocialNetwork
{
    /// <summary>
    /// Held while a call is recorded, so calls from several threads don't corrupt the lists; no
    /// callback runs under it.
    /// </summary>
    private readonly object _gate = new();

    public string AppId { get; set; } = "fake-app";

    public string GraphApiVersion { get; set; } = "v1.0";

    public bool IsLoggedIn { get; set; }

    public SocialAccessToken? CurrentAccessToken { get; set; }

    public List<Action<SocialLoginResult>> Logins { get; } = [];

    public List<(string Path, Action<GraphResult> Answer)> Requests { get; } = [];

    public List<(Uri? Content, string? Title, string? Description, Uri? Photo, Action<ShareResult> Answer)> Shares { get; } = [];

    public List<(string Name, IReadOnlyDictionary<string, object> Parameters)> Events { get; } = [];

    public List<IReadOnlyList<string>> Permissions { get; } = [];

    public int LogOuts { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();

    /// <summary>
    /// Both adds share one lock, so the nth entry of Permissions belongs to the nth entry of Logins
    /// as long as the test removes from neither.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        lock (_gate)
        {
            Permissions.Add(permissions);
            Logins.Add(onResult);
        }
    }

    /// <summary>
    /// Only counts the call; IsLoggedIn and CurrentAccessToken keep their values until the test
    /// resets them.
    /// </summary>
    public void LogOut() => LogOuts++;

    public void GraphGet(string path, Action<GraphResult> onResult)
    {
        lock (_gate)
            Requests.Add((path, onResult));
    }

    public void ShareLink(Uri? contentUrl, string? title, string? description, Uri? photoUrl, Action<ShareResult> onResult)
    {
        lock (_gate)
            Shares.Add((contentUrl, title, description, photoUrl, onResult));
    }

    /// <summary>
    /// Drops onResult without recording it, so a caller never gets an answer, not even a
    /// cancellation.
    /// </summary>
    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string>? excludeIds,
        int maxRecipients, string data, string title, Action<string?> onResult)
    {
    }

    public void GetAppLink(Action<AppLinkResult> onResult) => onResult(new AppLinkResult("{}", "r", "https://t.example/", "https://u.example/"));

    public void OpenFriendFinderDialog(Action<string?> onResult)
    {
    }

    /// <summary>
    /// Keeps the name and parameters but not valueToSum, so a test can't check that value through
    /// Events.
    /// </summary>
    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        lock (_gate)
            Events.Add((name, parameters));
    }
}
