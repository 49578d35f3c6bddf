/*
 * Runs the bridges with marker texts in place of tokens, receipts and recordings, and checks that
 * no captured log line contains one. Each test installs fakes, subscribes a collector to the
 * engine log, drives the operations, unsubscribes in a finally block and only then searches the
 * lines. Alongside that search, each test checks that markers really reached the callers or
 * scripts, because their absence from the log would prove nothing if the data had never moved.
 * Work done on other threads is joined or pumped through frames before the collector is removed,
 * so that its log lines are included.
 */
using Client.Script;
using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>While the bridges run with known secrets, not one log line carries any of them.</summary>
[Collection("Engine")]
public sealed class SdkSecretsLogTests
{
    /// <summary>
    /// The markers all differ, so a hit in a log line points to exactly one value.
    /// </summary>
    private const string AdvertisingId = "AAID-5ec7e7-0001";
    private const string AttributionId = "AFID-5ec7e7-0002";
    private const string DeepLinkToken = "DLTOKEN-5ec7e7-0003";
    private const string AppleUserId = "APPLEUID-5ec7e7-0004";
    private const string AppleEmail = "apple-5ec7e7@example.com";
    private const string Receipt = "RECEIPT-5ec7e7-0005";
    private const string PushToken = "PUSHTOKEN-5ec7e7-0006";
    private const string Secret = "APPSECRET-5ec7e7-0007";
    private const string ClipboardText = "CLIP-5ec7e7-0008";

    [Fact]
    public void NoTokenReceiptPushTokenOrSecretIsEverLogged()
    {
        var apple = new FakeAppleSignIn { Result = new AppleSignInResult(null, AppleUserId, AppleEmail, "Ann") };
        var attribution = new FakeAttributionService
        {
            DeviceId = AttributionId,
            DeepLinkUrl = "https://game.example/open?token=" + DeepLinkToken,
            ConversionData = "{\"receipt\":\"" + Receipt + "\"}",
        };
        var store = new FakeStoreService();
        var push = new FakePushMessaging();
        // The scope runs this callback before it fetches the bridges and initializes the agent, so
        // anything that looks up a service during that setup already finds the fakes.
        using var sdk = new SdkScope(RuntimePlatform.Android, () =>
        {
            SdkServices.AppleSignIn = apple;
            SdkServices.Attribution = attribution;
            SdkServices.Store = store;
            SdkServices.Push = push;
        });
        Client.Script.ScriptEventBridge.Register(new Client.Script.ScriptEventSink());
        // Declared after the scope and therefore disposed before it, which puts the desktop Java
        // side back while the scope still exists.
        using var java = new FakeJavaVm();
        java.Class(OrvShareScript.HostClassName(OrvShareScript.HostClass)).Returns("getAAID", AdvertisingId).Returns("isEmulator", false);
        java.Class(OrvShareScript.HostClassName(OrvShareScript.ClipboardClass)).Returns("copyTextToClipboard", null);
        java.Class(JavaVm.PlayerClass).SetField(JavaVm.CurrentActivityField, null);
        var lines = new List<string>();
        // Kept in a variable because each call to Collect creates a new delegate; unsubscribing
        // needs the very one that was added.
        Action<string, string, LogType> Capture = Collect(lines);
        EngineLog.MessageReceived += Capture;
        try
        {
            // These reads prove that the fakes serve the markers while the log is being captured.
            Assert.Equal(AdvertisingId, OrvSDKCSToLua.GetgetAAId());
            Assert.Equal(AttributionId, OrvSDKCSToLua.GetgetAppsFlyerId());
            Assert.Contains(DeepLinkToken, OrvSDKCSToLua.GetAFDeepLinkUrl());
            Assert.Contains(Receipt, OrvSDKCSToLua.GetAFCallBackData());
            OrvSDKCSToLua.TriggerSDKLogEvent("purchase", ["receipt", "push", "secret"], [Receipt, PushToken, Secret]);
            OrvSDKCSToLua.WechatLogin(15);
            // Waiting for the worker puts its log lines inside the capture and its result in place
            // before the frames below run.
            apple.LastWorker!.Join();
            OrvSDKCSToLua.GenerateAFDeepLink(["room"], ["12"]);
            attribution.LastWorker!.Join();
            OrvSDKCSToLua.Copy2Local(ClipboardText);
            OrvSDKCSToLua.GetFireBasePushId();
            // Gives work queued for the main thread its turn; the sign-in result has to reach the
            // scripts for the check on event 925.
            sdk.Frames(2);
            sdk.S.Run($"OrvSDKCSToLua.Share('{PushToken}') OrvSDKCSToLua.Login('{Secret}') OrvSDKCSToLua.SetAlias('{PushToken}')");
            OrvSDKCSToLua.PrintToConsole(Secret);
            OrvPayUtilScript pay = OrvPayUtilScript.Instance!;
            // The store is connected first, so that the purchase and its receipt can go through to
            // event 940.
            store.Connected();
            pay.BuyDiamondInApp("rylpro_diamond1");
            store.Pay("rylpro_diamond1", Receipt);
            // The failure path gets an order holding the receipt too, as error messages are a
            // likely place to print a whole order.
            store.Listener!.OnPurchaseFailed(new StoreFailedOrder(new StoreOrder("t-2", "rylpro_diamond2", Receipt), "Unknown", ""));
            pay.OnProvideContent(Receipt);
            push.FinishCheck(PushDependencyStatus.Available);
            // A frame separates the finished check from the token and message, so work waiting on
            // the check can run first.
            sdk.Frames(1);
            push.SendToken(PushToken);
            push.SendMessage(new PushMessage(null, "", null, new Dictionary<string, string> { ["invite"] = Secret }));
            sdk.Frames(1);
            // The same call made earlier now returns the token, which shows that the bridge took
            // it in.
            Assert.Equal(PushToken, OrvSDKCSToLua.GetFireBasePushId());
        }
        finally
        {
            EngineLog.MessageReceived -= Capture;
        }
        Assert.Contains(sdk.Calls(), c => c.StartsWith("925i ", StringComparison.Ordinal) && c.Contains(AppleUserId, StringComparison.Ordinal));
        // An expected line must be present; otherwise a collector that received nothing would let
        // the search below pass.
        Assert.Contains(lines, l => l.StartsWith("GenerateAFDeepLink:", StringComparison.Ordinal));
        Assert.Contains("940i " + Receipt + " rylpro_diamond1", sdk.Calls());
        Assert.Contains("928i " + Receipt, sdk.Calls());
        string[] secrets = [AdvertisingId, AttributionId, DeepLinkToken, AppleUserId, AppleEmail, Receipt, PushToken, Secret, ClipboardText];
        // Each entry holds the message and its stack text, so a marker in either one fails the
        // test.
        foreach (string line in lines)
            Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal));
    }

    [Fact]
    public void NoVoiceRecordingUploadReplyOrFileUrlIsEverLogged()
    {
        const string VoiceToken = "VOICETOKEN-5ec7e7-0009";
        // The recording travels as Base64, so the final search looks for that form and also for
        // the readable start of the decoded data.
        string recording = Convert.ToBase64String(System.Text.Encoding.ASCII.GetBytes("VOICEDATA-5ec7e7-0010"));
        using var sdk = new SdkScope();
        using var server = new VoiceHttpServer();
        int replies = 0;
        // The first request succeeds with a file address that carries the token, and each later
        // one fails with the token in its body. The counter is interlocked because requests need
        // not be answered on the test's thread.
        server.Answer = _ => Interlocked.Increment(ref replies) == 1
            ? (200, System.Text.Encoding.UTF8.GetBytes("{\"data\":{\"file_url\":\"" + server.Url + "f?token=" + VoiceToken + "\"}}"))
            : (500, System.Text.Encoding.UTF8.GetBytes("{\"token\":\"" + VoiceToken + "\"}"));
        SdkServices.VoiceRecorder = new FakeVoiceRecorder { Recording = recording };
        OrvNet.OrvHttpLoader.Initialize(Client.App.AppPath.RootPath, "");
        var lines = new List<string>();
        Action<string, string, LogType> Capture = Collect(lines);
        EngineLog.MessageReceived += Capture;
        try
        {
            sdk.S.Run("done = 0 OrvYVReVoiceCSToLua.login('a', 1, '" + server.Url + "up') OrvYVReVoiceCSToLua.recordStart()");
            // Keeps the returned address in a script global, as the download below needs it.
            sdk.S.Run("OrvYVReVoiceCSToLua.endRecord(function(u) done = done + 1 url = u end)");
            // Waiting after each step fixes the order of requests, so the successful reply belongs
            // to the first upload and not the second.
            PumpUntil(sdk, () => Convert.ToInt32(sdk.S.Eval("done")) == 1);
            sdk.S.Run("OrvYVReVoiceCSToLua.endRecord(function() done = done + 1 end)");
            PumpUntil(sdk, () => Convert.ToInt32(sdk.S.Eval("done")) == 2);
            sdk.S.Run("OrvYVReVoiceCSToLua.donwload(url, 1, function() done = done + 1 end)");
            PumpUntil(sdk, () => Convert.ToInt32(sdk.S.Eval("done")) == 3);
        }
        finally
        {
            EngineLog.MessageReceived -= Capture;
        }
        // Shows that the failing upload was logged, so the search covers the path that handles an
        // error reply.
        Assert.Contains(lines, l => l.StartsWith("Voice upload failed", StringComparison.Ordinal));
        foreach (string line in lines)
            Assert.DoesNotContain(new[] { VoiceToken, recording, "VOICEDATA" }, s => line.Contains(s, StringComparison.Ordinal));
    }

    [Fact]
    public void NoSocialTokenAppSecretProofProfileOrGoogleAnswerIsEverLogged()
    {
        const string SocialToken = "FBTOKEN-5ec7e7-0011";
        const string Profile = "PROFILE-5ec7e7-0012";
        const string GoogleAnswer = "GOOGLE-5ec7e7-0013";
        // Sixteen random bytes give 32 hex digits, new on each run.
        string secret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        var social = new FakeSocialNetwork();
        using var sdk = new SdkScope(RuntimePlatform.Android, () => SdkServices.SocialNetwork = social);
        using var java = new FakeJavaVm();
        AndroidJavaProxy? google = null;
        // Keeps the callback object that the bridge hands to the Java side, so the test can answer
        // the login later.
        java.Class(OrvShareScript.HostClassName(GoogleSdk.CredentialClass)).Returns("init", null)
            .On("googleLogin", a => google = (AndroidJavaProxy)a[0]!);
        FacebookBridge.AppSecret = secret;
        string proof = "";
        var lines = new List<string>();
        Action<string, string, LogType> Capture = Collect(lines);
        EngineLog.MessageReceived += Capture;
        try
        {
            sdk.Frames(1);
            sdk.S.Run("OrvSDKCSToLua.WechatLogin(3) OrvSDKCSToLua.WechatLogin(4)");
            // The login result carries only an error and a cancelled flag, so the state and token
            // must be in place on the network before the callback runs.
            social.IsLoggedIn = true;
            social.CurrentAccessToken = new SocialAccessToken(SocialToken, "u-1", DateTime.UnixEpoch.AddDays(20000), null);
            social.Logins[0](new SocialLoginResult(null, false));
            // Answers from another thread, as a Java callback may, and waits until the call has
            // returned.
            FakeJavaVm.InvokeProxyOnWorker(google!, "Callback", GoogleAnswer).Join();
            sdk.S.Run("OrvSDKCSToLua.GetFbUserInfo() OrvSDKCSToLua.GetFacebookFriend()");
            proof = HmacSha256Hex.ComputeHex(SocialToken, secret);
            social.Requests[0].Answer(new GraphResult("{\"name\":\"" + Profile + "\"}", null, null));
            // The proof is planted in the error text to cover a reply that echoes part of the
            // request.
            social.Requests[1].Answer(new GraphResult(null, "bad token " + proof, null));
            sdk.Frames(1);
        }
        finally
        {
            EngineLog.MessageReceived -= Capture;
        }
        Assert.Contains(sdk.Calls(), c => c.Contains(SocialToken, StringComparison.Ordinal));
        Assert.Contains(sdk.Calls(), c => c.Contains(Profile, StringComparison.Ordinal));
        Assert.Contains(sdk.Calls(), c => c == "925i " + GoogleAnswer + " 4i");
        foreach (string line in lines)
            Assert.DoesNotContain(new[] { SocialToken, secret, proof, Profile, GoogleAnswer }, s => line.Contains(s, StringComparison.Ordinal));
    }

    /// <summary>A log handler that adds each line with its stack text to the list.</summary>
    private static Action<string, string, LogType> Collect(List<string> lines) => (message, stack, _) =>
    {
        // Lines can arrive from worker threads, and a List does not support concurrent adds.
        lock (lines)
            lines.Add(message + "\n" + stack);
    };

    private static void PumpUntil(SdkScope sdk, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The limit is measured in real time, so a lost reply ends the test after 20 seconds
            // instead of hanging it.
            if (watch.Elapsed.TotalSeconds > 20)
                throw new TimeoutException("No answer came.");
            Thread.Yield();
            // Frames of zero seconds run queued work without moving game time forward.
            sdk.Frames(1, 0);
        }
    }
}
