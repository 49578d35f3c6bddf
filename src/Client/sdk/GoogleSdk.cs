using Client.Script;
using Engine;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// Google sign-in through the host application's Java plug-in ("googlelogin.GoogleCredentialBriage"): each sign-in's
/// result text reaches the scripts unchanged as event 925 with platform code 4, on the main thread. Off Android
/// there is no plug-in and sign-in and sign-out do nothing.
/// </summary>
public sealed class GoogleSdk : Behaviour
{
    public const string CredentialClass = "googlelogin.GoogleCredentialBriage";
    public const int LoginEvent = 925, PlatformCode = 4;

    private static SynchronizationContext? s_main;
    private static AndroidJavaObject? s_credential;

    private void Awake()
    {
        MainThreadContext.Ensure();
        s_main = MainThreadContext.Instance;
    }

    private void Start() => Init();

    /// <summary>Makes the credential object and calls its "init"; an error is logged and leaves sign-in off.</summary>
    public static void Init()
    {
        try
        {
            s_credential = GoogleSignObj();
            s_credential?.CallStatic("init");
        }
        catch (AndroidJavaException e)
        {
            EngineLog.LogError("Failed:" + e.Message);
        }
    }

    /// <summary>The credential object on Android, made on first use; null elsewhere.</summary>
    public static AndroidJavaObject? GoogleSignObj()
    {
        if (Application.platform != RuntimePlatform.Android)
            return null;
        if (s_credential != null)
            return s_credential;
        s_credential = new AndroidJavaObject(OrvShareScript.HostClassName(CredentialClass));
        if (s_credential == null)
            EngineLog.LogError("GoogleCredentialBriage init faild");
        return s_credential;
    }

    /// <summary>Starts a sign-in; the plug-in's answer (on its own thread) reaches this sink as event 925 in a later frame.</summary>
    public static void OnSignIn(ISdkScriptSink? sink)
    {
        AndroidJavaObject? credential = s_credential;
        if (credential == null)
            return;
        SynchronizationContext main = s_main ?? MainThreadContext.Instance;
        var proxy = new AndroidCallback
        {
            onCallback = result => main.Post(_ => sink?.Dispatch(LoginEvent, result, PlatformCode), null),
        };
        try
        {
            credential.CallStatic("googleLogin", proxy);
        }
        catch (AndroidJavaException e)
        {
            EngineLog.LogError("Failed:" + e.Message);
        }
    }

    /// <summary>Signs out through the plug-in; nothing is reported.</summary>
    public static void OnSignOut()
    {
        try
        {
            s_credential?.CallStatic("googleLoginOut");
        }
        catch (AndroidJavaException e)
        {
            EngineLog.LogError("Failed:" + e.Message);
        }
    }

    internal static void ResetForTests()
    {
        s_main = null;
        s_credential = null;
    }
}
