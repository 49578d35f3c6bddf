namespace Engine;

/// <summary>
/// The screen (on a desktop, the window): its size in pixels, resolution requests, sleep and orientation settings.
/// </summary>
/// <remarks>
/// The window backend reports the real size through <see cref="ReportSize"/> and acts on
/// <see cref="ResolutionRequested"/>. Sleep and orientation settings are kept and reported as set; a desktop window
/// does not rotate.
/// </remarks>
public static class Screen
{
    const int DefaultWidth = 1280;
    const int DefaultHeight = 720;
    const float DefaultDpi = 96f;

    static int s_width = DefaultWidth;
    static int s_height = DefaultHeight;
    static bool s_fullScreen;
    static float s_dpi = DefaultDpi;
    static int s_sleepTimeout = SleepTimeout.SystemSetting;
    static ScreenOrientation s_orientation = ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// Raised by <see cref="SetResolution"/> and by setting <see cref="fullScreen"/> with (width, height, full
    /// screen); the window backend resizes the window and then reports the size it got.
    /// </summary>
    public static event Action<int, int, bool>? ResolutionRequested;

    /// <summary>Width of the screen (the window's drawing area) in pixels.</summary>
    public static int width => Volatile.Read(ref s_width);

    /// <summary>Height of the screen (the window's drawing area) in pixels.</summary>
    public static int height => Volatile.Read(ref s_height);

    /// <summary>Dots per inch of the display (96 when the backend reports none).</summary>
    public static float dpi => Volatile.Read(ref s_dpi);

    /// <summary>Whether the application runs full screen; setting it asks the window backend to switch.</summary>
    public static bool fullScreen
    {
        get => Volatile.Read(ref s_fullScreen);
        set
        {
            Volatile.Write(ref s_fullScreen, value);
            RaiseResolutionRequested(width, height, value);
        }
    }

    /// <summary>
    /// How long the screen may stay idle before it dims, in seconds, or <see cref="SleepTimeout.NeverSleep"/> /
    /// <see cref="SleepTimeout.SystemSetting"/>.
    /// </summary>
    public static int sleepTimeout
    {
        get => Volatile.Read(ref s_sleepTimeout);
        set => Volatile.Write(ref s_sleepTimeout, value);
    }

    /// <summary>The requested screen orientation, kept as set (landscape left by default).</summary>
    public static ScreenOrientation orientation { get => s_orientation; set => s_orientation = value; }

    /// <summary>Whether automatic rotation may turn the screen to portrait.</summary>
    public static bool autorotateToPortrait { get; set; } = true;

    /// <summary>Whether automatic rotation may turn the screen to portrait upside down.</summary>
    public static bool autorotateToPortraitUpsideDown { get; set; } = true;

    /// <summary>Whether automatic rotation may turn the screen to landscape left.</summary>
    public static bool autorotateToLandscapeLeft { get; set; } = true;

    /// <summary>Whether automatic rotation may turn the screen to landscape right.</summary>
    public static bool autorotateToLandscapeRight { get; set; } = true;

    /// <summary>
    /// Asks for a resolution. The requested size and mode become current at once and the window backend is told
    /// through <see cref="ResolutionRequested"/>; it reports the size it really got afterwards. A size that is not
    /// positive is refused with a logged error.
    /// </summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            EngineLog.LogError($"SetResolution refused {width}x{height}: width and height must be positive");
            return;
        }
        Volatile.Write(ref s_width, width);
        Volatile.Write(ref s_height, height);
        Volatile.Write(ref s_fullScreen, fullScreen);
        RaiseResolutionRequested(width, height, fullScreen);
    }

    /// <summary>
    /// Called by the window backend with the size of the drawing area. A minimised window may report zero: a size
    /// that is not positive keeps the last real one, so that layouts never divide by zero.
    /// </summary>
    public static void ReportSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return;
        Volatile.Write(ref s_width, width);
        Volatile.Write(ref s_height, height);
    }

    /// <summary>Called by the window backend with the display's dots per inch; values that are not positive are ignored.</summary>
    public static void ReportDpi(float dpi)
    {
        if (dpi > 0 && float.IsFinite(dpi))
            Volatile.Write(ref s_dpi, dpi);
    }

    /// <summary>Called by the window backend when the window enters or leaves full screen on its own.</summary>
    public static void ReportFullScreen(bool fullScreen) => Volatile.Write(ref s_fullScreen, fullScreen);

    /// <summary>Puts every value back to its default and drops the resolution handlers.</summary>
    internal static void ResetForTests()
    {
        s_width = DefaultWidth;
        s_height = DefaultHeight;
        s_fullScreen = false;
        s_dpi = DefaultDpi;
        s_sleepTimeout = SleepTimeout.SystemSetting;
        s_orientation = ScreenOrientation.LandscapeLeft;
        autorotateToPortrait = true;
        autorotateToPortraitUpsideDown = true;
        autorotateToLandscapeLeft = true;
        autorotateToLandscapeRight = true;
        ResolutionRequested = null;
    }

    static void RaiseResolutionRequested(int width, int height, bool fullScreen)
    {
        var handlers = ResolutionRequested;
        if (handlers == null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, int, bool>)handler)(width, height, fullScreen);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
