using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Client.Script;
using Engine;
using Engine.Rendering;
using Engine.UI;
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

    /// <summary>The object whose camera the camera captures render.</summary>
    public const string ShareCameraName = "shareCamera";

    /// <summary>The picture files the picker takes, by extension.</summary>
    private static readonly string[] PictureExtensions = ["jpg", "png", "jpeg", "heic", "bmp"];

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
        SetupStep("the social network", FacebookBridge.Init);
        SetupStep("Google sign-in", () => go.AddComponent<GoogleSdk>());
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
        else if (platformType == Google)
            GoogleSdk.OnSignIn(Sink);
        else if (platformType == Facebook)
            FacebookBridge.Login(Sink);
    }

    public override void LogOutPlatformAuth(int platform)
    {
        if (platform == Google)
            GoogleSdk.OnSignOut();
        else if (platform == Facebook)
            FacebookBridge.Logout();
    }

    public override void GetFbUserInfo() => FacebookBridge.GetUserInfo(Sink);

    public override void GetFacebookFriend() => FacebookBridge.GetFriends(Sink);

    public override void GetFacebookHeadIcon(int maxSize, OrvCommon.HTTP.GetImageHandler? handler) => FacebookBridge.GetPicture(maxSize, handler);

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
        {
            // A share is no error: logged at info level, so it is not uploaded with the error logs.
            EngineLog.Log("share link " + url);
            FacebookBridge.ShareLink(url, title, text, ImagePath, Sink);
        }
        else if (method != null)
            RYLApplication()?.CallStatic(method, url, text);
    }

    public override void OnWeChatImgShare(int platformType, string? ImagePath)
    {
        if (platformType == WhatsApp)
            RYLApplication()?.CallStatic("whatsAppShareImage", ImagePath);
        else if (platformType == Facebook)
        {
            EngineLog.Log("share image " + ImagePath);
            // The image goes as the link and the picture, with no sink: no result event.
            FacebookBridge.ShareLink(ImagePath, "", "", ImagePath, null);
        }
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
        FacebookBridge.LogEvent(eventName, keys, values);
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

    /// <summary>The bridges' sink, also kept by the capture helper for its events.</summary>
    public override void Register(ISdkScriptSink sink)
    {
        base.Register(sink);
        ScreenshotGalleryHelper.Sink = sink;
    }

    public override void StartScreen(string? folderName, string? retainFolder, string? fileName, int platformType) =>
        StartRoutine(ScreenshotGalleryHelper.CaptureScreen(folderName, retainFolder, fileName, platformType));

    /// <summary>Captures the "shareCamera" object's camera at the screen's size; nothing without that camera.</summary>
    public override void StartBackScreen(string? folderName, string? retainFolder, string? fileName)
    {
        if (SceneObject.Find(ShareCameraName)?.GetComponent<Camera>() is { } camera)
            StartRoutine(ScreenshotGalleryHelper.CaptureCamera(camera, new Rect(0, 0, Screen.width, Screen.height), folderName, retainFolder, fileName));
    }

    /// <summary>Captures the "shareCamera" object's camera at the size of its UI transform; nothing without either.</summary>
    public override void StartBackScreenToCamera(string? folderName, string? retainFolder, string? fileName)
    {
        SceneObject? go = SceneObject.Find(ShareCameraName);
        if (go?.GetComponent<Camera>() is { } camera && go.GetComponent<RectTransform>() is { } ui)
            StartRoutine(ScreenshotGalleryHelper.CaptureCamera(camera, new Rect(0, 0, ui.rect.width, ui.rect.height), folderName, retainFolder, fileName));
    }

    /// <summary>
    /// Lets the player pick a picture; a jpg, png, jpeg, heic or bmp file (letter case aside) that loads goes to the
    /// handler as PNG base64 text and a sprite, scaled to 256 pixels on its longer side when maxSize is 256. A
    /// cancelled pick, another kind of file or one that does not load ends silently.
    /// </summary>
    public override void OpenAlbum(int maxSize, OrvCommon.HTTP.GetImageHandler? handler)
    {
        SdkServices.Gallery.PickImage("Please select a picture", "image/*", path => MainThreadContext.Run(() =>
        {
            EngineLog.Log("Image path: " + path);
            if (string.IsNullOrEmpty(path) || !PictureExtensions.Contains(Client.Foundation.FileHelper.GetExtension(path) ?? "", StringComparer.OrdinalIgnoreCase))
                return;
            Texture2D? texture = SdkServices.Gallery.LoadImageAtPath(path, maxSize);
            if (texture == null)
                return;
            float factor = maxSize == 256 ? 256f / Math.Max(texture.width, texture.height) : 1f;
            Texture2D cut = TextureCut(texture, factor)!;
            Sprite? sprite = Sprite.Create(cut, new Rect(0, 0, cut.width, cut.height), new Vector2(0.5f, 0.5f));
            byte[] png = cut.EncodeToPNG();
            string base64 = png.Length == 0 ? "" : Convert.ToBase64String(png);
            if (base64.Length > 0)
                handler?.Invoke("png", base64, sprite);
        }));
    }

    /// <summary>
    /// A nearest-neighbour rescale by the factor into a new opaque texture (no texture: none; factor 0 or less: the
    /// texture itself). Each side is at least 1 pixel and every source index stays inside the picture, so a tiny
    /// factor or a rounding at the edge never reads past it.
    /// </summary>
    public static Texture2D? TextureCut(Texture2D? texture, float factor)
    {
        if (texture == null)
            return null;
        if (factor <= 0)
            return texture;
        int width = Math.Max(1, (int)Math.Min(int.MaxValue / 8, texture.width * factor));
        int height = Math.Max(1, (int)Math.Min(int.MaxValue / 8 / width, texture.height * factor));
        float step = 1f / factor;
        ReadOnlySpan<byte> from = texture.rawData;
        var pixels = new byte[width * height * 4];
        for (int i = 0; i < height; i++)
        {
            int row = Math.Clamp((int)(i * step), 0, texture.height - 1);
            for (int j = 0; j < width; j++)
            {
                int col = Math.Clamp((int)(j * step), 0, texture.width - 1);
                int at = (i * width + j) * 4, src = (row * texture.width + col) * 4;
                pixels[at] = from[src];
                pixels[at + 1] = from[src + 1];
                pixels[at + 2] = from[src + 2];
                pixels[at + 3] = 255;
            }
        }
        Texture2D result = Texture2D.FromPixels(width, height, pixels);
        result.Apply();
        return result;
    }

    internal static void ResetForTests()
    {
        ScreenshotGalleryHelper.ResetForTests();
        GoogleSdk.ResetForTests();
        FacebookBridge.ResetForTests();
        s_host = null;
        s_instance = null;
        s_setupStarted = false;
        s_appleSignIn = null;
    }
}
