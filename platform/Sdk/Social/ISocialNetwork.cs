using Engine.Rendering;

namespace Sdk;

/// <summary>The social network's access token: its text, the user id, when it expires and when it was last refreshed (if known).</summary>
public sealed record SocialAccessToken(string TokenString, string UserId, DateTime ExpirationTime, DateTime? LastRefresh);

/// <summary>The end of a login: the SDK's error text (null or "" when none) and whether it was cancelled.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled);

/// <summary>A Graph reply: its raw text, the error text (null or "" when none) and, for a picture, the texture.</summary>
public sealed record GraphResult(string? RawResult, string? Error, Texture2D? Texture);

/// <summary>The end of a link share: whether it was cancelled, the error text and the post id.</summary>
public sealed record ShareResult(bool Cancelled, string? Error, string? PostId);

/// <summary>A fetched app link: the raw result, its ref, its target URL and its URL.</summary>
public sealed record AppLinkResult(string? RawResult, string? Ref, string? TargetUrl, string? Url);

/// <summary>
/// The social network's SDK: set-up, read-permission login with the current access token, Graph GET requests, link
/// shares, app requests, app links, the friend finder and app events. Its handlers may answer on any thread.
/// </summary>
public interface ISocialNetwork
{
    /// <summary>The app id the build is configured with.</summary>
    string AppId { get; }

    /// <summary>The Graph API version the SDK speaks.</summary>
    string GraphApiVersion { get; }

    /// <summary>Whether a player is logged in.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The current access token, or null.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult);

    void LogOut();

    void GraphGet(string path, Action<GraphResult> onResult);

    void ShareLink(Uri? contentUrl, string? title, string? description, Uri? photoUrl, Action<ShareResult> onResult);

    void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string>? excludeIds,
        int maxRecipients, string data, string title, Action<string?> onResult);

    void GetAppLink(Action<AppLinkResult> onResult);

    void OpenFriendFinderDialog(Action<string?> onResult);

    void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters);
}

/// <summary>The desktop has no social-network app: logins, Graph requests and shares end with an error at once, and nobody is ever logged in.</summary>
public sealed class DesktopSocialNetwork : ISocialNetwork
{
    public const string Unavailable = "The social network is not available on this platform.";

    public string AppId => "";

    public string GraphApiVersion => "";

    public bool IsLoggedIn => false;

    public SocialAccessToken? CurrentAccessToken => null;

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => onInitComplete();

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult) =>
        onResult(new SocialLoginResult(Unavailable, false));

    public void LogOut()
    {
    }

    public void GraphGet(string path, Action<GraphResult> onResult) => onResult(new GraphResult(null, Unavailable, null));

    public void ShareLink(Uri? contentUrl, string? title, string? description, Uri? photoUrl, Action<ShareResult> onResult) =>
        onResult(new ShareResult(false, Unavailable, null));

    public void AppRequest(string message, IReadOnlyList<string>? to, IReadOnlyList<string> filters, IReadOnlyList<string>? excludeIds,
        int maxRecipients, string data, string title, Action<string?> onResult) => onResult(Unavailable);

    public void GetAppLink(Action<AppLinkResult> onResult) => onResult(new AppLinkResult(null, null, null, null));

    public void OpenFriendFinderDialog(Action<string?> onResult) => onResult(Unavailable);

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
    }
}
