namespace Sdk;

/// <summary>The outside services the SDK bridges reach: the desktop defaults unless a test or a platform sets others.</summary>
public static class SdkServices
{
    private static IAttributionService s_attribution = new DesktopAttributionService();
    private static IAppleSignIn s_apple = new DesktopAppleSignIn();
    private static IStoreService s_store = new DesktopSandboxStore();
    private static IPushMessaging s_push = new DesktopPushMessaging();
    private static IVoiceRecorder s_voice = new DesktopVoiceRecorder();
    private static IGallery s_gallery = new DesktopGallery();
    private static ISocialNetwork s_social = new DesktopSocialNetwork();

    /// <summary>The attribution service.</summary>
    public static IAttributionService Attribution
    {
        get => Volatile.Read(ref s_attribution);
        set => Volatile.Write(ref s_attribution, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Sign in with Apple.</summary>
    public static IAppleSignIn AppleSignIn
    {
        get => Volatile.Read(ref s_apple);
        set => Volatile.Write(ref s_apple, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The store purchasing service.</summary>
    public static IStoreService Store
    {
        get => Volatile.Read(ref s_store);
        set => Volatile.Write(ref s_store, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The push messaging SDK.</summary>
    public static IPushMessaging Push
    {
        get => Volatile.Read(ref s_push);
        set => Volatile.Write(ref s_push, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The voice recorder off Android (on Android the host application's Java recorder serves).</summary>
    public static IVoiceRecorder VoiceRecorder
    {
        get => Volatile.Read(ref s_voice);
        set => Volatile.Write(ref s_voice, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The photo gallery.</summary>
    public static IGallery Gallery
    {
        get => Volatile.Read(ref s_gallery);
        set => Volatile.Write(ref s_gallery, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The social network's SDK.</summary>
    public static ISocialNetwork SocialNetwork
    {
        get => Volatile.Read(ref s_social);
        set => Volatile.Write(ref s_social, value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>Puts the desktop defaults back everywhere: services, the Java side, the device and the main-thread queue.</summary>
    public static void ResetForTests()
    {
        Attribution = new DesktopAttributionService();
        AppleSignIn = new DesktopAppleSignIn();
        Store = new DesktopSandboxStore();
        Push = new DesktopPushMessaging();
        VoiceRecorder = new DesktopVoiceRecorder();
        Gallery = new DesktopGallery();
        SocialNetwork = new DesktopSocialNetwork();
        JavaVm.ResetForTests();
        Device.ResetForTests();
        MainThreadContext.ResetForTests();
    }
}
