using Client.Script;
using Client.Sdk;
using Client.Tests.Script;
using Engine;

namespace Client.Tests.Sdk;

/// <summary>
/// A clean script host with the recording script handler and the SDK as start-up leaves it: the host bridge set up
/// on "SDKobj", a recording pay bridge, both registered, and the agent made with the game's host adapter.
/// </summary>
internal sealed class SdkScope : IDisposable
{
    public SdkScope(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, Action? beforeSetup = null)
    {
        S = new ScriptScope(platform);
        S.Run(ScriptScope.EventRecorder);
        beforeSetup?.Invoke();
        Share = OrvShareScript.Instance!;
        Pay = PayBridge.Make();
        OrvSDKCSToLua.RegisterPlugin(Share, Pay);
        OrvSDKCSToLua.Initialize(new SdkHostAdapter());
    }

    public ScriptScope S { get; }

    public OrvShareScript Share { get; }

    public PayBridge Pay { get; }

    /// <summary>The events the scripts received, one line each.</summary>
    public string[] Calls() => S.Calls();

    public void Frames(int count, double seconds = 0.02) => S.Frames(count, seconds);

    public void Dispose() => S.Dispose();

    /// <summary>A pay bridge that records the operations it is sent.</summary>
    internal sealed class PayBridge : BaseSDKUtil
    {
        public List<string> Calls { get; } = [];

        public static PayBridge Make() => new SceneObject("pay").AddComponent<PayBridge>();

        public override void OpenApp(string? url) => Calls.Add("OpenApp " + url);

        public override void OpenApp(string? scheme, string? url) => Calls.Add("OpenApp " + scheme + " " + url);

        public override void BuyDiamondInApp(string? url) => Calls.Add("BuyDiamondInApp " + url);

        public override string GetProductList() => "[]";
    }
}
