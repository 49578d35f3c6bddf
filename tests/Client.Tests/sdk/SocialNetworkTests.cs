/*
 * Drives the social operations from script and plays the network's side through FakeSocialNetwork,
 * which keeps each login callback, Graph request and share until the test answers it. Answers are
 * often given on another thread, and the bridge must hold them until a frame runs on the main
 * thread, so tests answer, step a frame and then read the recorded events. Pictures take another
 * route: they go to the script handler passed with the request, and the handlers write to a global
 * table.
 */
using System.Security.Cryptography;
using Client.Script;
using Client.Sdk;
using Engine;
using Engine.Rendering;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>The social network as the scripts use it, on the fake SDK: login, Graph requests with their proof, pictures, shares and app events.</summary>
[Collection("Engine")]
public sealed class SocialNetworkTests : IDisposable
{
    private readonly FakeSocialNetwork _social = new();
    private readonly SdkScope _sdk;
    private readonly string _secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public SocialNetworkTests()
    {
        // The fake is installed before the scope sets up the bridges, so they never start on
        // another network.
        _sdk = new SdkScope(beforeSetup: () => SdkServices.SocialNetwork = _social);
        FacebookBridge.AppSecret = _secret;
        // Each handler notes its own tag with the format and final size, so a test can tell which
        // handler received which picture, and in what order.
        _sdk.S.Run("""
            pictures = {}
            function picture(tag)
              return function(format, base64, sprite)
                pictures[#pictures + 1] = tag .. ' ' .. format .. ' ' .. sprite.texture.width .. 'x' .. sprite.texture.height
              end
            end
            """);
    }

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The suffix and space are part of the match, so a code cannot match a longer one that starts
    /// with the same digits. Lines keep the order in which they arrived.
    /// </summary>
    private string[] Events(string code) => [.. _sdk.Calls().Where(c => c.StartsWith(code + "i ", StringComparison.Ordinal))];

    /// <summary>
    /// Changes only what the network reports; the login callback is still left for the test to
    /// call.
    /// </summary>
    private void LogIn(string token, DateTime? refreshed = null)
    {
        _social.IsLoggedIn = true;
        _social.CurrentAccessToken = new SocialAccessToken(token, "u-77", new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), refreshed);
    }

    private static void OnWorker(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        // The action has finished when this returns. An exception inside it would not reach the
        // test but would end the process.
        thread.Join();
    }

    /// <summary>
    /// Times are sent as Unix seconds: the start of 2027 in UTC is 1798761600, and the refresh time
    /// in the second row is one day earlier. A missing refresh time is sent as 0.
    /// </summary>
    [Theory]
    [InlineData(null, "925i u-77 3i TOKEN-A 1798761600i 0i")]
    [InlineData(1798675200L, "925i u-77 3i TOKEN-A 1798761600i 1798675200i")]
    public void ALoginAnsweredOnTheSdksThreadSendsTheTokenWithItsTimesInALaterFrame(long? refreshed, string expected)
    {
        _sdk.S.Run("OrvSDKCSToLua.WechatLogin(3)");
        Assert.Equal(["gaming_user_picture", "email", "user_friends"], Assert.Single(_social.Permissions));
        LogIn("TOKEN-A", refreshed is long s ? DateTime.UnixEpoch.AddSeconds(s) : null);
        OnWorker(() => _social.Logins[0](new SocialLoginResult(null, false)));
        // The answer has already been given, but nothing may reach the scripts from the other
        // thread.
        Assert.Empty(Events("925"));
        _sdk.Frames(1);
        Assert.Equal([expected], Events("925"));
    }

    /// <summary>
    /// Each row has a single reason to stop: an error, a cancellation, or a clean result while the
    /// network says nobody is logged in.
    /// </summary>
    [Theory]
    [InlineData("denied", false, true)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void AFailedOrCancelledLoginSendsNothing(string? error, bool cancelled, bool loggedIn)
    {
        _sdk.S.Run("OrvSDKCSToLua.WechatLogin(3)");
        if (loggedIn)
            LogIn("TOKEN-B");
        _social.Logins[0](new SocialLoginResult(error, cancelled));
        _sdk.Frames(1);
        Assert.Empty(Events("925"));
    }

    [Fact]
    public void GraphRequestsNeedALoginAndCarryTheProofOfTheTokenCurrentAtEachRequest()
    {
        // Without a login, both calls return without an error and create no request.
        _sdk.S.Run("OrvSDKCSToLua.GetFbUserInfo() OrvSDKCSToLua.GetFacebookFriend()");
        Assert.Empty(_social.Requests);
        LogIn("TOKEN-1");
        _sdk.S.Run("OrvSDKCSToLua.GetFbUserInfo()");
        // The token changes between the two requests, so a proof computed once and reused would
        // fail the second check. The proof is the HMAC-SHA256 of the token, keyed with the app
        // secret.
        LogIn("TOKEN-2");
        _sdk.S.Run("OrvSDKCSToLua.GetFacebookFriend()");
        Assert.Equal("me?fields=id,name,picture&appsecret_proof=" + HmacSha256Hex.ComputeHex("TOKEN-1", _secret), _social.Requests[0].Path);
        Assert.Equal("me/friends?fields=id,name,picture&appsecret_proof=" + HmacSha256Hex.ComputeHex("TOKEN-2", _secret), _social.Requests[1].Path);
    }

    /// <summary>
    /// Raw text wins even when an error comes with it. An error alone is wrapped in a JSON object
    /// with its quotes escaped, and a reply with neither gives empty text.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"u-77\",\"name\":\"Asha\"}", null, "{\"id\":\"u-77\",\"name\":\"Asha\"}")]
    [InlineData("{\"error\":{\"code\":190}}", "expired", "{\"error\":{\"code\":190}}")]
    [InlineData(null, "network \"down\"", "{\"error\":{\"message\":\"network \\u0022down\\u0022\"}}")]
    [InlineData(null, null, "")]
    public void TheProfileAndFriendsRepliesReachTheScriptsAsJsonText(string? raw, string? error, string expected)
    {
        LogIn("TOKEN-1");
        _sdk.S.Run("OrvSDKCSToLua.GetFbUserInfo() OrvSDKCSToLua.GetFacebookFriend()");
        OnWorker(() =>
        {
            // Answered in reverse order, so a reply must be matched to its own request and not to
            // its place in time.
            _social.Requests[1].Answer(new GraphResult(raw, error, null));
            _social.Requests[0].Answer(new GraphResult(raw, error, null));
        });
        _sdk.Frames(1);
        Assert.Equal(["941i " + expected], Events("941"));
        Assert.Equal(["944i " + expected], Events("944"));
        if (raw != null)
            Assert.DoesNotContain(_sdk.S.Log.Lines, l => l.Message.Contains(raw, StringComparison.Ordinal));
    }

    private static Texture2D Photo(int width, int height) => new(width, height);

    [Fact]
    public void EachPictureRequestKeepsItsOwnHandlerAndSizeWhateverTheOrderOfTheReplies()
    {
        // Both requests are open before either is answered, so a handler or size kept in one
        // shared place would be overwritten by the second. No login is needed for them.
        _sdk.S.Run("OrvSDKCSToLua.GetFacebookHeadIcon(256, picture('first')) OrvSDKCSToLua.GetFacebookHeadIcon(64, picture('second'))");
        Assert.All(_social.Requests, r => Assert.StartsWith("/me/picture?type=large&appsecret_proof=", r.Path, StringComparison.Ordinal));
        _social.Requests[1].Answer(new GraphResult(null, null, Photo(100, 50)));
        _social.Requests[0].Answer(new GraphResult(null, null, Photo(41, 20)));
        _sdk.Frames(1);
        Assert.Equal("second png 64x32", _sdk.S.Eval("pictures[1]"));
        // Fractions are dropped, not rounded: 20 * 256 / 41 is about 124.9 and gives 124. The
        // width likewise ends at 255, one short of the size asked for.
        Assert.Equal("first png 255x124", _sdk.S.Eval("pictures[2]"));
    }

    [Fact]
    public void APictureWithAnErrorOrNoTextureReachesNoHandler()
    {
        _sdk.S.Run("OrvSDKCSToLua.GetFacebookHeadIcon(256, picture('a')) OrvSDKCSToLua.GetFacebookHeadIcon(256, picture('b'))");
        // The error decides even though a texture is present; the other reply has no error but
        // nothing to show.
        _social.Requests[0].Answer(new GraphResult(null, "no photo", Photo(4, 4)));
        _social.Requests[1].Answer(new GraphResult(null, null, null));
        _sdk.Frames(1);
        Assert.Equal(0L, Convert.ToInt64(_sdk.S.Eval("#pictures")));
    }

    /// <summary>
    /// The first number is 1 only for a share that was neither cancelled nor failed; the second
    /// repeats the kind passed in the call.
    /// </summary>
    [Theory]
    [InlineData(false, null, "926i 1i 3i")]
    [InlineData(true, null, "926i 0i 3i")]
    [InlineData(false, "failed", "926i 0i 3i")]
    public void ALinkShareSendsItsResultAndAnEmptyPhotoIsNoUri(bool cancelled, string? error, string expected)
    {
        _sdk.S.Run("OrvSDKCSToLua.WeChatWebShare(3, 'Win', 'I won', 'https://game.example/r/1', '')");
        var share = Assert.Single(_social.Shares);
        Assert.Equal(new Uri("https://game.example/r/1"), share.Content);
        // An empty photo address has to be skipped, because building a Uri from empty text throws.
        Assert.Null(share.Photo);
        Assert.Equal(("Win", "I won"), (share.Title, share.Description));
        OnWorker(() => share.Answer(new ShareResult(cancelled, error, "post-1")));
        _sdk.Frames(1);
        Assert.Equal([expected], Events("926"));
    }

    [Fact]
    public void AnImageShareSendsNoResult()
    {
        _sdk.S.Run("OrvSDKCSToLua.WechatImageShare(3, '/data/shot.jpg')");
        var share = Assert.Single(_social.Shares);
        // The picture's address serves as both link and photo. Either kind of Uri is allowed
        // because a path with a leading slash is absolute on Unix but relative on Windows.
        Assert.Equal((share.Content, "", "", share.Content), (share.Photo, share.Title, share.Description, new Uri("/data/shot.jpg", UriKind.RelativeOrAbsolute)));
        share.Answer(new ShareResult(false, null, null));
        _sdk.Frames(1);
        Assert.Empty(Events("926"));
    }

    [Fact]
    public void AppEventsPairNamesWithValuesAtTheCommonIndicesAndARepeatedNameKeepsTheLast()
    {
        // The name pot stands at indices 0 and 2, so its value 10 is replaced by 20 and two
        // entries remain.
        OrvSDKCSToLua.TriggerSDKLogEvent("win", ["pot", "seat", "pot"], ["10", "3", "20"]);
        OrvSDKCSToLua.TriggerSDKLogEvent("none", [], []);
        (string name, IReadOnlyDictionary<string, object> parameters) = _social.Events[0];
        Assert.Equal("win", name);
        Assert.Equal(new Dictionary<string, object> { ["pot"] = "20", ["seat"] = "3" }, parameters);
        Assert.Empty(_social.Events[1].Parameters);
    }

    [Fact]
    public void OnTheDesktopLoginAndRequestsAnswerAsUnavailableAndSendNothing()
    {
        // Swapped after the bridges are set up, which works because they look the service up at
        // the time of each call.
        SdkServices.SocialNetwork = new DesktopSocialNetwork();
        _sdk.S.Run("OrvSDKCSToLua.WechatLogin(3) OrvSDKCSToLua.GetFbUserInfo() OrvSDKCSToLua.GetFacebookHeadIcon(256, picture('a'))");
        _sdk.S.Run("OrvSDKCSToLua.WeChatWebShare(3, 't', 'd', 'https://game.example/', '')");
        _sdk.Frames(1);
        Assert.Empty(Events("925"));
        Assert.Empty(Events("944"));
        // A share still reports failure, so a script waiting for event 926 gets its answer, while
        // login and pictures stay silent.
        Assert.Equal(["926i 0i 3i"], Events("926"));
        Assert.Equal(0L, Convert.ToInt64(_sdk.S.Eval("#pictures")));
    }
}
