using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>While the bridges run with known secrets, not one log line carries any of them.</summary>
[Collection("Engine")]
public sealed class SdkSecretsLogTests
{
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
        using var sdk = new SdkScope(RuntimePlatform.Android, () =>
        {
            SdkServices.AppleSignIn = apple;
            SdkServices.Attribution = attribution;
            SdkServices.Store = store;
            SdkServices.Push = push;
        });
        Client.Script.ScriptEventBridge.Register(new Client.Script.ScriptEventSink());
        using var java = new FakeJavaVm();
        java.Class(OrvShareScript.HostClassName(OrvShareScript.HostClass)).Returns("getAAID", AdvertisingId).Returns("isEmulator", false);
        java.Class(OrvShareScript.HostClassName(OrvShareScript.ClipboardClass)).Returns("copyTextToClipboard", null);
        java.Class(JavaVm.PlayerClass).SetField(JavaVm.CurrentActivityField, null);
        var lines = new List<string>();
        void Capture(string message, string stack, LogType type)
        {
            lock (lines)
                lines.Add(message + "\n" + stack);
        }
        EngineLog.MessageReceived += Capture;
        try
        {
            Assert.Equal(AdvertisingId, OrvSDKCSToLua.GetgetAAId());
            Assert.Equal(AttributionId, OrvSDKCSToLua.GetgetAppsFlyerId());
            Assert.Contains(DeepLinkToken, OrvSDKCSToLua.GetAFDeepLinkUrl());
            Assert.Contains(Receipt, OrvSDKCSToLua.GetAFCallBackData());
            OrvSDKCSToLua.TriggerSDKLogEvent("purchase", ["receipt", "push", "secret"], [Receipt, PushToken, Secret]);
            OrvSDKCSToLua.WechatLogin(15);
            apple.LastWorker!.Join();
            OrvSDKCSToLua.GenerateAFDeepLink(["room"], ["12"]);
            attribution.LastWorker!.Join();
            OrvSDKCSToLua.Copy2Local(ClipboardText);
            OrvSDKCSToLua.GetFireBasePushId();
            sdk.Frames(2);
            sdk.S.Run($"OrvSDKCSToLua.Share('{PushToken}') OrvSDKCSToLua.Login('{Secret}') OrvSDKCSToLua.SetAlias('{PushToken}')");
            OrvSDKCSToLua.PrintToConsole(Secret);
            OrvPayUtilScript pay = OrvPayUtilScript.Instance!;
            store.Connected();
            pay.BuyDiamondInApp("rylpro_diamond1");
            store.Pay("rylpro_diamond1", Receipt);
            store.Listener!.OnPurchaseFailed(new StoreFailedOrder(new StoreOrder("t-2", "rylpro_diamond2", Receipt), "Unknown", ""));
            pay.OnProvideContent(Receipt);
            push.FinishCheck(PushDependencyStatus.Available);
            sdk.Frames(1);
            push.SendToken(PushToken);
            push.SendMessage(new PushMessage(null, "", null, new Dictionary<string, string> { ["invite"] = Secret }));
            sdk.Frames(1);
            Assert.Equal(PushToken, OrvSDKCSToLua.GetFireBasePushId());
        }
        finally
        {
            EngineLog.MessageReceived -= Capture;
        }
        Assert.Contains(sdk.Calls(), c => c.StartsWith("925i ", StringComparison.Ordinal) && c.Contains(AppleUserId, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("GenerateAFDeepLink:", StringComparison.Ordinal));
        Assert.Contains("940i " + Receipt + " rylpro_diamond1", sdk.Calls());
        Assert.Contains("928i " + Receipt, sdk.Calls());
        string[] secrets = [AdvertisingId, AttributionId, DeepLinkToken, AppleUserId, AppleEmail, Receipt, PushToken, Secret, ClipboardText];
        foreach (string line in lines)
            Assert.DoesNotContain(secrets, s => line.Contains(s, StringComparison.Ordinal));
    }
}
