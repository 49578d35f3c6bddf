using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Client.Script;
using Engine;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// The host application bridge on "SDKobj": sign-in dispatch, shares to chat apps and e-mail, the clipboard, device
/// data from the host application's Java class, vibration, a location fix, exit, and the attribution data and events.
/// Off Android the host class is absent: its queries answer 0 or "", its shares do nothing, and the battery answers
/// 1.0 as the base does; the clipboard is the desktop's.
/// </summary>
public sealed class OrvShareScript : BaseSDKUtil
{
    public const string ObjectName = "SDKobj";

    /// <summary>The host application's class, below the application's package.</summary>
    public const string HostClass = "application.RYLApplication";

    /// <summary>The host application's clipboard class, below the application's package.</summary>
    public const string ClipboardClass = "toolapi.ClipboardTools";

    /// <summary>Event codes this bridge sends.</summary>
    public const int LoginEvent = 925, LocationEvent = 927, SkipEvent = 933, InviteLinkEvent = 943;

    /// <summary>Platform codes this bridge acts on.</summary>
    public const int Facebook = 3, Google = 4, Email = 5, WhatsApp = 12, Messenger = 13, Instagram = 14, Apple = 15;

    private static AndroidJavaClass? s_host;
    private static OrvShareScript? s_instance;
    private static bool s_setupStarted;
    private static IAppleSignIn? s_appleSignIn;

    /// <summary>The bridge, set up on first use (outside play mode: null, and set-up waits for play mode).</summary>
    public static OrvShareScript? Instance
    {
        get
        {
            Setup();
            return s_instance;
        }
    }

    /// <summary>
    /// The host application's class on Android, made on first use and kept; null on other platforms. On Android a
    /// missing class throws the Java side's error.
    /// </summary>
    public static AndroidJavaClass? RYLApplication()
    {
        if (Application.platform != RuntimePlatform.Android)
            return null;
        return s_host ??= new AndroidJavaClass(HostClassName(HostClass));
    }

    /// <summary>A class of the host application, named below its package.</summary>
    public static string HostClassName(string name) => Application.identifier + "." + name;

    /// <summary>
    /// Runs once: makes "SDKobj" (kept across scene loads) with the bridge, then sets up the outside services. Each
    /// service's step has its own catch and log line, so one failing service leaves the others working.
    /// </summary>
    private static void Setup()
    {
        if (s_setupStarted || !Application.isPlaying)
            return;
        s_setupStarted = true;
        MainThreadContext.Ensure();
        SceneObject go = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
        DontDestroyOnLoad(go);
        s_instance = go.AddComponent<OrvShareScript>();
        SetupStep("attribution", () => SdkServices.Attribution.Start());
        SetupStep("Sign in with Apple", () => s_appleSignIn = SdkServices.AppleSignIn);
        SetupStep("Branch", () => BranchSdk.Init(go));
        SetupStep("push messaging", PushMessagingHandler.Init);
    }

    private static void SetupStep(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            EngineLog.LogError("OrvShareScript set-up of " + name + " failed: " + e.Message);
        }
    }

    /// <summary>The host application's message by name: reports event 933 with the text.</summary>
    public void onSkip(string text) => Report(SkipEvent, text);

    public override void OnWeChatLogin(int platformType)
    {
        if (platformType == Apple)
            SignInWithApple();
    }

    private static void SignInWithApple()
    {
        IAppleSignIn apple = s_appleSignIn ?? SdkServices.AppleSignIn;
        apple.Login(result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                EngineLog.Log("Errors occurred: " + result.Error);
                return;
            }
            Report(LoginEvent, AppleUserJson(result), Apple);
        });
    }

    /// <summary>{"id":...,"name":...,"email":...} with every value a JSON string with the standard escapes.</summary>
    internal static string AppleUserJson(AppleSignInResult result)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("id", result.UserId ?? "");
            json.WriteString("name", result.DisplayName ?? "");
            json.WriteString("email", result.Email ?? "");
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override void OnWeChatWebShare(int platformType, string? title, string? text, string? url, string? ImagePath)
    {
        string? method = platformType switch
        {
            Email => "emailShare",
            WhatsApp => "whatsAppShare",
            Messenger => "messengerShare",
            Instagram => "instagramShare",
            _ => null,
        };
        if (platformType == Facebook)
            // A share is no error: logged at info level, so it is not uploaded with the error logs.
            EngineLog.Log("share link " + url);
        else if (method != null)
            RYLApplication()?.CallStatic(method, url, text);
    }

    public override void OnWeChatImgShare(int platformType, string? ImagePath)
    {
        if (platformType == WhatsApp)
            RYLApplication()?.CallStatic("whatsAppShareImage", ImagePath);
        else if (platformType == Facebook)
            EngineLog.Log("share image " + ImagePath);
    }

    /// <summary>Puts the text on the clipboard: the host application's on Android, the desktop's elsewhere.</summary>
    public override void CopyToDevlop(string? str)
    {
        if (Application.platform != RuntimePlatform.Android)
        {
            Device.clipboard = str ?? "";
            return;
        }
        var tools = new AndroidJavaObject(HostClassName(ClipboardClass));
        var activity = new AndroidJavaClass(JavaVm.PlayerClass).GetStatic<AndroidJavaObject>(JavaVm.CurrentActivityField);
        if (activity != null)
            tools.Call("copyTextToClipboard", activity, str);
    }

    /// <summary>The clipboard's text, "default" when it holds none.</summary>
    public override string getTextFromClipboard()
    {
        if (Application.platform == RuntimePlatform.Android)
            return new AndroidJavaObject(HostClassName(ClipboardClass)).Call<string>("getTextFromClipboard") ?? "default";
        string text = Device.clipboard;
        return text.Length == 0 ? "default" : text;
    }

    /// <summary>The host's battery percent times 0.01; 1.0 without the host class (the base's answer); -0.01 when the call fails.</summary>
    public override float getBatteryValue()
    {
        float percent;
        try
        {
            AndroidJavaClass? host = RYLApplication();
            if (host == null)
                return base.getBatteryValue();
            percent = host.CallStatic<float>("getCurBatteryPercent");
        }
        catch (AndroidJavaException)
        {
            percent = -1f;
        }
        return percent * 0.01f;
    }

    public override int LocationStatus() => RYLApplication()?.CallStatic<int>("checkLocationStatus") ?? 0;

    public override int CheckVoiceStatus() => RYLApplication()?.CallStatic<int>("checkVoiceStatus") ?? 0;

    public override int IsEmulator() => RYLApplication()?.CallStatic<bool>("isEmulator") == true ? 1 : 0;

    public override string GetMoInfo() => RYLApplication()?.CallStatic<string>("getMoInfo") ?? "";

    public override string GetgetAAId() => RYLApplication()?.CallStatic<string>("getAAID") ?? "";

    public override void QuitGame()
    {
        RYLApplication()?.CallStatic("ExitGame");
        Application.Quit();
    }

    public override void VibrateMobile() => Device.Vibrate();

    public override void StartLocation() => StartRoutine(LocationRoutine());

    /// <summary>
    /// One fix from the location service as event 927 (latitude, longitude as invariant decimal texts). A wait that
    /// runs out, a failed start or location switched off stops the service and reports nothing.
    /// </summary>
    private IEnumerator LocationRoutine()
    {
        ILocationService location = Device.location;
        bool enabled = location.isEnabledByUser;
        if (!enabled)
            yield return null;
        location.Start(10f, 10f);
        int maxWait = 20;
        while (location.status == LocationServiceStatus.Initializing && maxWait > 0)
        {
            yield return new WaitForSeconds(1f);
            maxWait--;
        }
        if (maxWait <= 0 || !enabled || location.status != LocationServiceStatus.Running)
        {
            location.Stop();
            yield return null;
            yield break;
        }
        LocationInfo fix = location.lastData;
        Report(LocationEvent, fix.latitude.ToString(CultureInfo.InvariantCulture), fix.longitude.ToString(CultureInfo.InvariantCulture));
        location.Stop();
        yield return new WaitForSeconds(100f);
    }

    public override string GetAFDeepLinkUrl() => SdkServices.Attribution.TakeDeepLinkUrl();

    public override string GetAFCallBackData() => SdkServices.Attribution.ConversionData;

    public override string GetAFAttributionData() => SdkServices.Attribution.AttributionData;

    public override string GetgetAppsFlyerId() => SdkServices.Attribution.DeviceId;

    public override string GetBranchCallBackData() => BranchSdk.GetBranchCallBackData();

    /// <summary>Sends the event to each analytics service: the attribution service and Branch.</summary>
    public override void TriggerSDKLogEvent(string? eventName, string?[]? keys, string?[]? values)
    {
        var pairs = Pairs(keys, values);
        SdkServices.Attribution.LogEvent(eventName ?? "", pairs);
        BranchSdk.TriggerLogEvent(eventName, keys, values);
        PushMessagingHandler.LogEvent(eventName, keys, values);
    }

    /// <summary>The push registration token, or "" before one.</summary>
    public override string GetFireBasePushId() => PushMessagingHandler.GetToken();

    /// <summary>Asks the attribution service for an invite link; the link is logged at info level and reported as event 943.</summary>
    public override void GenerateAFDeepLink(string?[]? keys, string?[]? values)
    {
        SdkServices.Attribution.GenerateInviteLink(Pairs(keys, values), link =>
        {
            EngineLog.Log("GenerateAFDeepLink:" + link);
            Report(InviteLinkEvent, link);
        });
    }

    /// <summary>keys[i] = values[i] for the indexes both arrays have (a missing array is empty); a null key is skipped, a later key wins.</summary>
    internal static Dictionary<string, string> Pairs(string?[]? keys, string?[]? values)
    {
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = Math.Min(keys?.Length ?? 0, values?.Length ?? 0);
        for (int i = 0; i < n; i++)
        {
            if (keys![i] is { } key)
                pairs[key] = values![i] ?? "";
        }
        return pairs;
    }

    internal static void ResetForTests()
    {
        s_host = null;
        s_instance = null;
        s_setupStarted = false;
        s_appleSignIn = null;
    }
}
