/*
 * Covers the bridge when no Java host exists: default answers, the sandbox store, the desktop
 * clipboard and location, and the replaceable services for Apple sign-in and attribution. Most
 * tests call `OrvSDKCSToLua`, run frames on `_sdk` and compare the events listed by `_sdk.Calls()`
 * or the log. Services are read when the bridge is set up, so a test that needs a fake one goes
 * through `Restart`, which replaces the whole scope. Answers from a fake's worker thread are
 * joined first and then need one frame.
 */
using System.Globalization;
using Client.Script;
using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>The host application bridge where the host application is absent, as a new desktop user meets it, and its outside services.</summary>
[Collection("Engine")]
public sealed class HostBridgeDesktopTests : IDisposable
{
    /// <summary>
    /// Not readonly, because `Restart` swaps it; `Dispose` then ends whichever scope is current.
    /// </summary>
    private SdkScope _sdk = new();

    public void Dispose() => _sdk.Dispose();

    [Fact]
    public void WithoutTheHostClassQueriesAnswerTheBaseDefaultsAndTheBatteryIsFull()
    {
        // A missing host gives a full battery here, unlike on Android, where a failed call gives
        // -0.01.
        Assert.Equal(1.0f, OrvSDKCSToLua.getBattery());
        Assert.Equal((0, 0, 0, "", ""), (OrvSDKCSToLua.LocationStatus(), OrvSDKCSToLua.CheckVoiceStatus(), OrvSDKCSToLua.IsEmulator(),
            OrvSDKCSToLua.GetMoInfo(), OrvSDKCSToLua.GetgetAAId()));
        Assert.Equal(("", "", "", "", "", ""), (OrvSDKCSToLua.GetAFDeepLinkUrl(), OrvSDKCSToLua.GetAFCallBackData(),
            OrvSDKCSToLua.GetAFAttributionData(), OrvSDKCSToLua.GetgetAppsFlyerId(), OrvSDKCSToLua.GetBranchCallBackData(),
            OrvSDKCSToLua.GetRegistrationId()));
        OrvSDKCSToLua.WeChatWebShare(12, "t", "x", "https://u.example", "");
        Assert.Empty(_sdk.Calls());
    }

    [Fact]
    public void StartUpsPayBridgeSellsTheSandboxProductsAndAPurchaseBringsItsReceipt()
    {
        ScriptEventBridge.Register(new ScriptEventSink());
        var services = new SdkAppServices();
        Assert.Same(services.PayBridge, services.PayBridge);
        OrvSDKCSToLua.RegisterPlugin((ISdkBridge?)services.ShareBridge, (ISdkBridge?)services.PayBridge);
        // The list is empty right after registration and is filled only once frames have run.
        Assert.Equal("", OrvSDKCSToLua.GetProductList());
        _sdk.Frames(2);
        string list = OrvSDKCSToLua.GetProductList();
        // Compares the ids in order, so a product that is missing, extra or moved fails the test.
        Assert.Equal(DesktopSandboxStore.Catalogue.Select(p => "\"ProductId\":\"" + p.Id + "\""),
            System.Text.RegularExpressions.Regex.Matches(list, "\"ProductId\":\"[^\"]*\"").Select(m => m.Value));
        OrvSDKCSToLua.OpenApp("https://store.example");
        OrvSDKCSToLua.BuyDiamondInApp("rylpro_diamond2");
        // An id outside the catalogue brings no receipt, so one event in all is expected from the
        // two purchases.
        OrvSDKCSToLua.BuyDiamondInApp("not-sold");
        Assert.Empty(_sdk.Calls());
        _sdk.Frames(3);
        string receipt = Assert.Single(_sdk.Calls());
        // Only the two ends of the event are compared: the store's name at the start and the
        // product id as the last argument.
        Assert.StartsWith("940i {\"Store\":\"DesktopSandbox\"", receipt, StringComparison.Ordinal);
        Assert.EndsWith(" rylpro_diamond2", receipt, StringComparison.Ordinal);
    }

    [Fact]
    public void TheClipboardIsTheDesktopsAndAnEmptyOneReadsAsDefault()
    {
        // The clipboard is static state, so it is emptied first to remove whatever was there
        // before.
        GUIUtility.systemCopyBuffer = "";
        Assert.Equal("default", OrvSDKCSToLua.CopyFromLocal());
        OrvSDKCSToLua.Copy2Local("invite code 9QX");
        Assert.Equal("invite code 9QX", OrvSDKCSToLua.CopyFromLocal());
        Assert.Equal("invite code 9QX", GUIUtility.systemCopyBuffer);
    }

    [Fact]
    public void VibrationIsCountedAndQuitEndsTheApplication()
    {
        OrvSDKCSToLua.VibrateMobile();
        OrvSDKCSToLua.VibrateMobile();
        // The exact count relies on `VibrationCount` being zero when the test starts.
        Assert.Equal(2, Device.VibrationCount);
        OrvSDKCSToLua.QuitGame();
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void SignInWithAppleIsNotSupportedHereLogsWhyAndSendsNothing()
    {
        OrvSDKCSToLua.WechatLogin(15);
        _sdk.Frames(2);
        Assert.Empty(_sdk.Calls());
        Assert.Contains(_sdk.S.Log.Lines, l => l.Message == "Errors occurred: " + DesktopAppleSignIn.NotSupported);
    }

    [Fact]
    public void AnInviteLinkIsNotSupportedHereAndNoEventFollows()
    {
        OrvSDKCSToLua.GenerateAFDeepLink(["room"], ["77"]);
        _sdk.Frames(2);
        Assert.Empty(_sdk.Calls());
        Assert.Contains(_sdk.S.Log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("not supported", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDesktopLocationServiceFailsSoTheFixIsNotReportedAndTheServiceIsStopped()
    {
        OrvSDKCSToLua.StartLocation();
        _sdk.Frames(3, 1);
        Assert.Empty(_sdk.Calls());
        Assert.Equal(LocationServiceStatus.Stopped, Device.location.status);
    }

    /// <summary>
    /// A fix is sent only when the user allows location and the service reaches `Running`. Each of
    /// the other three rows expects no event.
    /// </summary>
    public static TheoryData<bool, LocationServiceStatus, string[]> LocationCases => new()
    {
        { true, LocationServiceStatus.Running, ["927i 12.5 -77.25"] },
        { true, LocationServiceStatus.Failed, [] },
        { true, LocationServiceStatus.Initializing, [] },
        { false, LocationServiceStatus.Running, [] },
    };

    [Theory]
    [MemberData(nameof(LocationCases))]
    public void AFixIsReportedOnlyFromARunningServiceAndTheServiceIsStoppedEveryTime(bool enabled, LocationServiceStatus afterStart, string[] events)
    {
        var location = new FakeLocationService
        {
            isEnabledByUser = enabled,
            StatusAfterStart = afterStart,
            lastData = new LocationInfo(12.5f, -77.25f),
        };
        Device.location = location;
        var culture = CultureInfo.CurrentCulture;
        // German number format writes 12.5 as `12,5`, so an event formatted with the current
        // culture would not match. Both coordinates are exact in binary, which keeps rounding
        // digits out of the text.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            OrvSDKCSToLua.StartLocation();
            // An enabled service is started within the call. A disabled one is started only in the
            // next frame, after which both cases count one start.
            Assert.Equal(enabled ? 1 : 0, location.Starts);
            _sdk.Frames(1);
            Assert.Equal(1, location.Starts);
            Assert.Equal((10f, 10f), location.LastStart);
            // Long enough for a service stuck in `Initializing` to be given up, as that row also
            // expects one stop.
            _sdk.Frames(60, 1);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could affect tests that run
            // on it later.
            CultureInfo.CurrentCulture = culture;
        }
        Assert.Equal(events, _sdk.Calls());
        Assert.Equal(1, location.Stops);
    }

    [Fact]
    public void AppleSignInFromAWorkerThreadReachesTheScriptsOnTheNextFrameAsEscapedJson()
    {
        // The id holds one backslash and the name has quotes, so both need JSON escapes: `001.a\b`
        // is sent as `001.a\\b`.
        var apple = new FakeAppleSignIn { Result = new AppleSignInResult(null, "001.a\\b", "ann@example.com", "Ann \"Q\" Lee") };
        Restart(() => SdkServices.AppleSignIn = apple);
        OrvSDKCSToLua.WechatLogin(15);
        // Makes sure the answer has come in, so the empty list shows that it waits for the main
        // thread.
        apple.LastWorker!.Join();
        Assert.Empty(_sdk.Calls());
        _sdk.Frames(1);
        Assert.Equal(["925i {\"id\":\"001.a\\\\b\",\"name\":\"Ann \\\"Q\\\" Lee\",\"email\":\"ann@example.com\"} 15i"], _sdk.Calls());
    }

    [Fact]
    public void AnAppleErrorIsLoggedAndSendsNoEvent()
    {
        var apple = new FakeAppleSignIn { Result = new AppleSignInResult("user cancelled", "", "", "") };
        Restart(() => SdkServices.AppleSignIn = apple);
        OrvSDKCSToLua.WechatLogin(15);
        apple.LastWorker!.Join();
        _sdk.Frames(1);
        Assert.Empty(_sdk.Calls());
        Assert.Contains(_sdk.S.Log.Lines, l => l.Message == "Errors occurred: user cancelled");
    }

    /// <summary>
    /// Pairing stops at the shorter array: three keys and two values give two pairs. A null array
    /// counts as empty.
    /// </summary>
    public static TheoryData<string[]?, string[]?, string> Pairings => new()
    {
        { ["room", "seat", "mode"], ["77", "3"], "room=77&seat=3" },
        { ["room"], ["77", "3", "x"], "room=77" },
        { null, ["77"], "" },
        { ["room"], null, "" },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void InviteLinksPairKeysAndValuesOverTheCommonLengthAndArriveAsEvent943(string[]? keys, string[]? values, string query)
    {
        var attribution = new FakeAttributionService();
        Restart(() => SdkServices.Attribution = attribution);
        OrvSDKCSToLua.GenerateAFDeepLink(keys!, values!);
        attribution.LastWorker!.Join();
        _sdk.Frames(1);
        string link = "https://invite.example/" + query;
        Assert.Equal(["943i " + link], _sdk.Calls());
        var line = Assert.Single(_sdk.S.Log.Lines, l => l.Message.StartsWith("GenerateAFDeepLink:", StringComparison.Ordinal));
        // The link is logged once, as a plain message and not as a warning or an error.
        Assert.Equal(("GenerateAFDeepLink:" + link, LogType.Log), line);
    }

    [Theory]
    [MemberData(nameof(Pairings))]
    public void AnalyticsEventsPairKeysAndValuesOverTheCommonLength(string[]? keys, string[]? values, string query)
    {
        var attribution = new FakeAttributionService();
        Restart(() => SdkServices.Attribution = attribution);
        OrvSDKCSToLua.TriggerSDKLogEvent("buy", keys!, values!);
        var e = Assert.Single(attribution.Events);
        // Joining the pairs as a query lets this test share its table with the invite link test,
        // and it also fixes their order.
        Assert.Equal(("buy", query), (e.Name, string.Join("&", e.Values.Select(p => p.Key + "=" + p.Value))));
    }

    [Fact]
    public void AFacebookShareLogsItsLinkAtInfoLevelNeverAsAnError()
    {
        OrvSDKCSToLua.WeChatWebShare(3, "t", "x", "https://invite.example/r/8", "");
        OrvSDKCSToLua.WechatImageShare(3, "/shots/c.jpg");
        // The link is informational here, so sharing must leave the error log empty.
        Assert.Empty(_sdk.S.Log.Errors);
        Assert.Contains(_sdk.S.Log.Lines, l => l.Type == LogType.Log && l.Message.Contains("https://invite.example/r/8", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailingSetUpStepIsLoggedByNameAndTheOtherServicesStillWork()
    {
        var apple = new FakeAppleSignIn();
        Restart(() =>
        {
            // Attribution throws while the bridge is being set up. The error must name that step,
            // and Apple sign-in must still answer afterwards.
            SdkServices.Attribution = new FakeAttributionService { FailStart = true };
            SdkServices.AppleSignIn = apple;
        });
        Assert.Contains(_sdk.S.Log.Errors, m => m == "OrvShareScript set-up of attribution failed: the attribution service failed to start");
        OrvSDKCSToLua.WechatLogin(15);
        apple.LastWorker!.Join();
        _sdk.Frames(1);
        Assert.Single(_sdk.Calls(), c => c.StartsWith("925i ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSetUpRunsOnceAndTheSkipMessageBecomesEvent933()
    {
        // The instance the scope holds is the one in `Instance`, and its scene object carries a
        // single component, so no second set-up added another.
        Assert.Same(_sdk.Share, OrvShareScript.Instance);
        var sdkObject = SceneObject.Find(OrvShareScript.ObjectName)!;
        Assert.Single(sdkObject.GetComponents<OrvShareScript>());
        _sdk.Share.onSkip("https://game.example/skip?x=1");
        Assert.Equal(["933i https://game.example/skip?x=1"], _sdk.Calls());
    }

    /// <summary>A fresh scope whose outside services are set before the host bridge is set up.</summary>
    private void Restart(Action services)
    {
        // The old scope ends before the new one begins, and the callback runs before the bridge's
        // set-up. Setting a service after the constructor returns would be too late for that
        // set-up.
        _sdk.Dispose();
        _sdk = new SdkScope(beforeSetup: services);
    }
}
