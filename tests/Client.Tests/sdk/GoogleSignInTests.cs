/*
 * Drives Google sign-in with the script calls `WechatLogin(4)` and `LogOutPlatformAuth(4)` and
 * watches for event 925. Each test makes its own `SdkScope`, and on Android a `FakeJavaVm` after
 * it, then runs a frame before signing in, because the plug-in's `init` call is expected by then.
 * Answers arrive through the proxy given to `googleLogin` and reach the scripts one frame later.
 */
using Client.Sdk;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>Google sign-in through the host's Java plug-in, as the scripts start it, with each answer's event 925.</summary>
[Collection("Engine")]
public sealed class GoogleSignInTests
{
    private static string Credential => OrvShareScript.HostClassName(GoogleSdk.CredentialClass);

    [Fact]
    public void OffAndroidSignInAndSignOutDoNothing()
    {
        using var sdk = new SdkScope();
        sdk.Frames(1);
        sdk.S.Run("OrvSDKCSToLua.WechatLogin(4) OrvSDKCSToLua.LogOutPlatformAuth(4)");
        sdk.Frames(2);
        Assert.DoesNotContain(sdk.Calls(), c => c.StartsWith("925", StringComparison.Ordinal));
        Assert.Null(GoogleSdk.GoogleSignObj());
    }

    [Fact]
    public void EachSignInsAnswerFromThePluginsThreadReachesTheScriptsUnchangedInALaterFrame()
    {
        using var sdk = new SdkScope(RuntimePlatform.Android);
        using var java = new FakeJavaVm();
        var proxies = new List<AndroidJavaProxy>();
        // Keeps the proxy of each sign-in, so the test can answer them later and in an order of
        // its choice.
        java.Class(Credential).Returns("init", null).Returns("googleLoginOut", null)
            .On("googleLogin", a => { proxies.Add((AndroidJavaProxy)a[0]!); return null; });
        sdk.Frames(1);
        Assert.Single(java.CallsOf("init"));
        sdk.S.Run("OrvSDKCSToLua.WechatLogin(4) OrvSDKCSToLua.WechatLogin(4)");
        Assert.Equal(2, proxies.Count);
        Assert.All(java.CallsOf("googleLogin"), c => Assert.True(c.IsStatic));
        // The second sign-in is answered first, and the events follow the order of the answers.
        // The empty answer is still sent, which leaves two spaces in `925i  4i`.
        FakeJavaVm.InvokeProxyOnWorker(proxies[1], "Callback", "{\"id\":\"g-2\"}").Join();
        FakeJavaVm.InvokeProxyOnWorker(proxies[0], "Callback", "").Join();
        Assert.DoesNotContain(sdk.Calls(), c => c.StartsWith("925", StringComparison.Ordinal));
        sdk.Frames(1);
        Assert.Equal(["925i {\"id\":\"g-2\"} 4i", "925i  4i"], sdk.Calls().Where(c => c.StartsWith("925", StringComparison.Ordinal)));
        sdk.S.Run("OrvSDKCSToLua.LogOutPlatformAuth(4)");
        Assert.Single(java.CallsOf("googleLoginOut"));
    }

    [Fact]
    public void WithoutThePluginsClassSignInIsOffAndTheErrorIsLogged()
    {
        using var sdk = new SdkScope(RuntimePlatform.Android);
        // The credential class is not registered on this fake, so the set-up in the first frame
        // fails and is logged.
        using var java = new FakeJavaVm();
        sdk.Frames(1);
        Assert.Contains(sdk.S.Log.Errors, e => e.StartsWith("Failed:", StringComparison.Ordinal));
        sdk.S.Run("OrvSDKCSToLua.WechatLogin(4) OrvSDKCSToLua.LogOutPlatformAuth(4)");
        sdk.Frames(1);
        Assert.Empty(java.CallsOf("googleLogin"));
        Assert.DoesNotContain(sdk.Calls(), c => c.StartsWith("925", StringComparison.Ordinal));
    }
}
