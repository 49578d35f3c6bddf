/*
 * Checks what `OrvSDKCSToLua` asks of the host application's Java classes on Android and how it
 * turns the answers into script values. The constructor starts an Android scope and a fake Java
 * side, and `_host` is the fake host class on which each test sets its answers. After a bridge
 * call the tests read `_java.Calls` for the method, its arguments and whether it was static. The
 * last test follows a callback from a Java thread to the main thread.
 */
using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>The host application bridge on Android, against a fake Java side: the calls it makes and what it answers.</summary>
[Collection("Engine")]
public sealed class HostBridgeAndroidTests : IDisposable
{
    private readonly FakeJavaVm _java;
    private readonly SdkScope _sdk;
    private readonly FakeJavaClass _host;

    public HostBridgeAndroidTests()
    {
        _sdk = new SdkScope(RuntimePlatform.Android);
        _java = new FakeJavaVm();
        _host = _java.Class(OrvShareScript.HostClassName(OrvShareScript.HostClass));
    }

    public void Dispose()
    {
        _java.Dispose();
        _sdk.Dispose();
    }

    /// <summary>
    /// Each row holds the Java method, its answer, the bridge method to call and the expected
    /// result. The Java boolean of `isEmulator` comes back as 1 or 0.
    /// </summary>
    public static TheoryData<string, object, string, object> HostQueries => new()
    {
        { "checkLocationStatus", 2, nameof(OrvSDKCSToLua.LocationStatus), 2 },
        { "checkVoiceStatus", 3, nameof(OrvSDKCSToLua.CheckVoiceStatus), 3 },
        { "isEmulator", true, nameof(OrvSDKCSToLua.IsEmulator), 1 },
        { "isEmulator", false, nameof(OrvSDKCSToLua.IsEmulator), 0 },
        { "getMoInfo", "Pixel 9; Android 15", nameof(OrvSDKCSToLua.GetMoInfo), "Pixel 9; Android 15" },
        { "getAAID", "0f3c-aaid", nameof(OrvSDKCSToLua.GetgetAAId), "0f3c-aaid" },
    };

    [Theory]
    [MemberData(nameof(HostQueries))]
    public void HostClassQueriesAnswerWhatTheHostApplicationSays(string javaMethod, object javaAnswer, string operation, object expected)
    {
        _host.Returns(javaMethod, javaAnswer);
        // The operation is found by name so that one test body serves each row. `nameof` in the
        // table makes a renamed method a compile error there and not a null here.
        object? answer = typeof(OrvSDKCSToLua).GetMethod(operation)!.Invoke(null, null);
        Assert.Equal(expected, answer);
        var call = Assert.Single(_java.CallsOf(javaMethod));
        Assert.True(call.IsStatic);
        Assert.Empty(call.Args);
    }

    [Fact]
    public void TheLaunchersDeviceToolReadsTheCpuTextFromTheHostClass()
    {
        _host.Returns("getCpuInfo", "arm64-v8a; 8 cores");
        Assert.Equal("arm64-v8a; 8 cores", new OrvAppLancher.SDK.SDKTools().getCpuInfo());
    }

    [Fact]
    public void TheBatteryIsTheHostsPercentTimesAHundredthAndMinusAHundredthWhenTheCallFails()
    {
        _host.Returns("getCurBatteryPercent", 55f);
        // 55 percent times 0.01 gives 0.55. A failed call counts as -1 percent, hence the -0.01
        // further down.
        Assert.Equal(0.55f, OrvSDKCSToLua.getBattery(), 5);
        _host.Throws("getCurBatteryPercent", "java.lang.IllegalStateException: no battery");
        Assert.Equal(-0.01f, OrvSDKCSToLua.getBattery(), 5);
    }

    [Fact]
    public void AMissingHostClassOnAndroidReachesTheCallerAsTheJavaError()
    {
        // This newer, empty fake takes the place of the one in `_java`, so the host class cannot
        // be found. `LocationStatus` lets the Java error through, while `getBattery` turns the
        // same failure into -0.01.
        using var bare = new FakeJavaVm();
        var e = Assert.Throws<AndroidJavaException>(() => OrvSDKCSToLua.LocationStatus());
        Assert.StartsWith("java.lang.ClassNotFoundException: ", e.Message);
        Assert.Equal(-0.01f, OrvSDKCSToLua.getBattery(), 5);
    }

    /// <summary>
    /// A null method name means that the platform number leads to no Java call.
    /// </summary>
    public static TheoryData<int, string?> LinkShares => new()
    {
        { 5, "emailShare" },
        { 12, "whatsAppShare" },
        { 13, "messengerShare" },
        { 14, "instagramShare" },
        { 3, null },
        { 4, null },
        { 99, null },
    };

    [Theory]
    [MemberData(nameof(LinkShares))]
    public void LinkSharesHandTheUrlFirstAndTheTextSecondToTheChosenApp(int platform, string? javaMethod)
    {
        // The four share methods are all given an answer, so a wrong choice would show up as a
        // recorded call.
        foreach (string m in new[] { "emailShare", "whatsAppShare", "messengerShare", "instagramShare" })
            _host.Returns(m, null);
        OrvSDKCSToLua.WeChatWebShare(platform, "title", "come and play", "https://invite.example/r/7", "/img.png");
        if (javaMethod == null)
        {
            Assert.Empty(_java.Calls);
            return;
        }
        var call = Assert.Single(_java.Calls);
        Assert.Equal(javaMethod, call.Method);
        // The title and the image path are not handed over.
        Assert.Equal(["https://invite.example/r/7", "come and play"], call.Args);
    }

    [Fact]
    public void AWhatsAppImageShareHandsThePathAndOtherPlatformsCallNothing()
    {
        _host.Returns("whatsAppShareImage", null);
        OrvSDKCSToLua.WechatImageShare(12, "/shots/a.jpg");
        OrvSDKCSToLua.WechatImageShare(13, "/shots/b.jpg");
        var call = Assert.Single(_java.Calls);
        Assert.Equal(("whatsAppShareImage", "/shots/a.jpg"), (call.Method, call.Args[0]));
    }

    [Fact]
    public void TheClipboardGoesThroughTheHostsClipboardToolsWithTheCurrentActivity()
    {
        var activityClass = _java.Class("android.app.Activity");
        // The same object is compared by reference at the end, which shows that the tools were
        // given the current activity and not another one.
        var activity = new AndroidJavaObject(activityClass.Name);
        _java.Class(JavaVm.PlayerClass).SetField(JavaVm.CurrentActivityField, activity);
        // Stands in for the phone's clipboard. While it is null the bridge answers `default`.
        string? held = null;
        _java.Class(OrvShareScript.HostClassName(OrvShareScript.ClipboardClass))
            .On("copyTextToClipboard", a => held = (string?)a[1])
            .On("getTextFromClipboard", _ => held);

        Assert.Equal("default", OrvSDKCSToLua.CopyFromLocal());
        OrvSDKCSToLua.Copy2Local("join my table 4411");
        Assert.Equal("join my table 4411", OrvSDKCSToLua.CopyFromLocal());
        var copy = Assert.Single(_java.CallsOf("copyTextToClipboard"));
        Assert.Same(activity, copy.Args[0]);
    }

    [Fact]
    public void QuitTellsTheHostApplicationAndThenEndsTheApplication()
    {
        _host.Returns("ExitGame", null);
        OrvSDKCSToLua.QuitGame();
        Assert.Single(_java.CallsOf("ExitGame"));
        Assert.False(Application.isPlaying);
    }

    [Fact]
    public void AProxyCalledOnAJavaThreadReachesTheScriptsOnTheMainThreadAtTheNextFrame()
    {
        var proxy = new MainThreadProxy();
        _host.On("askLater", a =>
        {
            // The worker has ended before `askLater` returns, so the callback has already run when
            // `Delivered` is found to be null. Only the frame that follows delivers it.
            FakeJavaVm.InvokeProxyOnWorker((AndroidJavaProxy)a[0]!, "Callback", "answer 1").Join();
            return null;
        });
        int main = Environment.CurrentManagedThreadId;
        OrvShareScript.RYLApplication()!.CallStatic("askLater", proxy);
        Assert.NotEqual(main, proxy.CalledOn);
        Assert.Null(proxy.Delivered);
        _sdk.Frames(1);
        Assert.Equal(("answer 1", main), (proxy.Delivered, proxy.DeliveredOn));
    }

    /// <summary>A callback proxy that hands its answer to the main thread, as the bridges' proxies do.</summary>
    private sealed class MainThreadProxy() : AndroidJavaProxy("interfaces.TestInterface")
    {
        public int CalledOn;
        public string? Delivered;
        public int DeliveredOn;

        /// <summary>
        /// The fake finds this method by its name, so it must match the `Callback` string the test
        /// passes.
        /// </summary>
        public void Callback(string result)
        {
            CalledOn = Environment.CurrentManagedThreadId;
            // Only queues the work when called from another thread; the thread number above is
            // taken first so that it is the Java thread's.
            MainThreadContext.Run(() =>
            {
                Delivered = result;
                DeliveredOn = Environment.CurrentManagedThreadId;
            });
        }
    }
}
