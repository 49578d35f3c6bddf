using System.Globalization;
using System.Text.Json;
using Client.Script;
using Engine;
using Engine.Rendering;
using OrvCommon.HTTP;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// The social network (platform code 3) over its SDK: read-permission login with the token as event 925, logout, the
/// profile (944), friends (941) and picture Graph requests signed with the app secret proof, link shares (926) and
/// app events. Every answer is taken in on the main thread; each picture request keeps its own handler and size. The
/// app secret is a setting outside the repository and, like the token, is never logged.
/// </summary>
public static class FacebookBridge
{
    public const int Platform = 3, LoginEvent = 925, ShareEvent = 926, FriendsEvent = 941, UserInfoEvent = 944;

    /// <summary>The environment variable the app secret is read from when nothing set it.</summary>
    public const string AppSecretVariable = "RYLTEENPATTI_SOCIAL_APP_SECRET";

    public static readonly string[] ReadPermissions = ["gaming_user_picture", "email", "user_friends"];

    private static string? s_appSecret;
    private static bool s_secretWarned;

    /// <summary>Longest side of the last picture request (kept for callers that read it; each request uses its own).</summary>
    public static float pictureMaxSize = 256;

    /// <summary>The last picture request's handler.</summary>
    public static GetImageHandler? pictureHandler;

    /// <summary>The URL of the last fetched app link.</summary>
    public static string? appLinkUrl;

    /// <summary>The social-network app's secret: set by the build's settings, else read from <see cref="AppSecretVariable"/>; "" when neither.</summary>
    public static string AppSecret
    {
        get => s_appSecret ??= Environment.GetEnvironmentVariable(AppSecretVariable) ?? "";
        set => s_appSecret = value ?? "";
    }

    private static ISocialNetwork Social => SdkServices.SocialNetwork;

    public static void Init() => Social.Init(
        () =>
        {
            EngineLog.Log("FB OnInitComplete!");
            EngineLog.Log(Social.AppId + " " + Social.GraphApiVersion);
        },
        shown => EngineLog.Log(shown.ToString()));

    public static void Login(ISdkScriptSink? sink)
    {
        EngineLog.Log("FBLogin start");
        Social.LogInWithReadPermissions(ReadPermissions, result => MainThreadContext.Run(() =>
        {
            if (Social.IsLoggedIn && Social.CurrentAccessToken is { } token && string.IsNullOrEmpty(result.Error) && !result.Cancelled)
            {
                EngineLog.Log("FBLoginSucceed");
                OnLoginSucceeded(token, sink);
            }
            else
            {
                EngineLog.Log("FBLoginFaild");
                EngineLog.Log(result.Error ?? "");
            }
        }));
    }

    /// <summary>Event 925 with the user id, 3, the token, its expiry and its last refresh (0 when the SDK has none), in whole Unix seconds.</summary>
    public static void OnLoginSucceeded(SocialAccessToken token, ISdkScriptSink? sink)
    {
        EngineLog.Log("onFBLoginSucced token.userId=" + token.UserId);
        long expiry = UnixSeconds(token.ExpirationTime);
        long refreshed = token.LastRefresh is DateTime last ? UnixSeconds(last) : 0;
        sink?.Dispatch(LoginEvent, token.UserId, Platform, token.TokenString, expiry, refreshed);
    }

    private static long UnixSeconds(DateTime time) =>
        (long)Math.Floor((time.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    public static void Logout() => Social.LogOut();

    /// <summary>HMAC-SHA256 of the current token's text under the app secret, as 64 lower-case hex digits.</summary>
    public static string AppSecretProof()
    {
        string secret = AppSecret;
        if (secret.Length == 0 && !s_secretWarned)
        {
            s_secretWarned = true;
            EngineLog.LogWarning("The social network's app secret is not set (" + AppSecretVariable + "); Graph requests will be refused.");
        }
        return HmacSha256Hex.ComputeHex(Social.CurrentAccessToken?.TokenString ?? "", secret);
    }

    public static void GetUserInfo(ISdkScriptSink? sink)
    {
        if (!Social.IsLoggedIn)
            return;
        Graph("me?fields=id,name,picture&appsecret_proof=", result =>
        {
            string text = ReplyText(result);
            // The profile carries personal data: only its length is logged.
            EngineLog.Log("GetUserInfo reply of " + text.Length.ToString(CultureInfo.InvariantCulture) + " characters");
            sink?.Dispatch(UserInfoEvent, text);
        });
    }

    public static void GetFriends(ISdkScriptSink? sink)
    {
        if (!Social.IsLoggedIn)
            return;
        Graph("me/friends?fields=id,name,picture&appsecret_proof=", result => sink?.Dispatch(FriendsEvent, ReplyText(result)));
    }

    public static void GetInvitableFriends()
    {
        if (Social.IsLoggedIn)
            Graph("/me/invitable_friends?fields=id,name,picture&appsecret_proof=", _ => { });
    }

    /// <summary>The reply's raw text; an error reply without text becomes {"error":{"message":...}} so the scripts always get JSON.</summary>
    internal static string ReplyText(GraphResult result)
    {
        if (!string.IsNullOrEmpty(result.RawResult) || string.IsNullOrEmpty(result.Error))
            return result.RawResult ?? "";
        return "{\"error\":{\"message\":" + JsonSerializer.Serialize(result.Error) + "}}";
    }

    /// <summary>The profile picture, scaled so its longer side is maxSize, to this request's handler as PNG base64 text and a sprite.</summary>
    public static void GetPicture(int maxSize, GetImageHandler? handler)
    {
        pictureHandler = handler;
        pictureMaxSize = maxSize;
        float size = maxSize;
        Graph("/me/picture?type=large&appsecret_proof=", result =>
        {
            Texture2D? texture = result.Texture;
            if (!string.IsNullOrEmpty(result.Error) || texture == null || texture.width <= 0 || texture.height <= 0)
                return;
            Texture2D cut = OrvShareScript.TextureCut(texture, size / Math.Max(texture.width, texture.height))!;
            Sprite? sprite = Sprite.Create(cut, new Rect(0, 0, cut.width, cut.height), new Vector2(0.5f, 0.5f));
            byte[] png = cut.EncodeToPNG();
            if (png.Length == 0)
                return;
            string base64 = Convert.ToBase64String(png);
            if (base64.Length > 0)
                handler?.Invoke("png", base64, sprite);
        });
    }

    /// <summary>A Graph GET of the path with the proof of the token current now; the answer is taken in on the main thread.</summary>
    private static void Graph(string path, Action<GraphResult> onResult) =>
        Social.GraphGet(path + AppSecretProof(), result => MainThreadContext.Run(() => onResult(result)));

    /// <summary>A link share with the URL texts as URIs (an empty or malformed text is no URI).</summary>
    public static void ShareLink(string? contentUrl, string? title, string? description, string? photoUrl, ISdkScriptSink? sink) =>
        ShareLink(ToUri(contentUrl), title, description, ToUri(photoUrl), sink);

    private static Uri? ToUri(string? text) =>
        !string.IsNullOrEmpty(text) && Uri.TryCreate(text, UriKind.RelativeOrAbsolute, out Uri? uri) ? uri : null;

    public static void ShareLink(Uri? contentUrl, string? title, string? description, Uri? photoUrl, ISdkScriptSink? sink) =>
        Social.ShareLink(contentUrl, title, description, photoUrl, result => MainThreadContext.Run(() =>
        {
            bool done = !result.Cancelled && string.IsNullOrEmpty(result.Error);
            sink?.Dispatch(ShareEvent, done ? 1 : 0, Platform);
        }));

    /// <summary>Records an app event with each name paired with the value at its index (indices of both arrays only; a repeated name keeps the last).</summary>
    public static void LogEvent(string? name, string?[]? names, string?[]? values)
    {
        var parameters = new Dictionary<string, object>();
        int count = Math.Min(names?.Length ?? 0, values?.Length ?? 0);
        for (int i = 0; i < count; i++)
        {
            if (names![i] is string key)
                parameters[key] = values![i] ?? "";
        }
        Social.LogAppEvent(name ?? "", null, parameters);
    }

    public static void SendAppRequest(string? message) =>
        Social.AppRequest(message ?? "", null, ["app_users", "app_non_users"], null, 0, "", "", _ => { });

    public static void FetchAppLink() => Social.GetAppLink(result => MainThreadContext.Run(() =>
    {
        EngineLog.Log(result.RawResult ?? "");
        EngineLog.Log("Ref: " + result.Ref);
        EngineLog.Log("TargetUrl: " + result.TargetUrl);
        EngineLog.Log("Url: " + result.Url);
        appLinkUrl = result.Url;
    }));

    public static void OpenFriendFinder() => Social.OpenFriendFinderDialog(_ => { });

    internal static void ResetForTests()
    {
        s_appSecret = null;
        s_secretWarned = false;
        pictureMaxSize = 256;
        pictureHandler = null;
        appLinkUrl = null;
    }
}
