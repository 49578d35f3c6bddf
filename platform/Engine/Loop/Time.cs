namespace Engine;

/// <summary>
/// Frame timing: the length of the last frame (scaled and unscaled), game time, real time since start-up, the frame
/// count, the time scale and the target frame rate. Values change at the start of each frame, read from the loop's
/// <see cref="IClock"/>; real time since start-up is read from the clock whenever it is asked for.
/// </summary>
public static class Time
{
    private const float DefaultMaximumDeltaTime = 1f / 3f;
    private const float DefaultFixedDeltaTime = 0.02f;

    private static IClock s_clock = new SystemClock();
    private static double s_startup;
    private static double s_lastFrameStart;
    private static double s_time;
    private static double s_unscaledTime;
    private static float s_deltaTime;
    private static float s_unscaledDeltaTime;
    private static float s_smoothDeltaTime;
    private static float s_timeScale = 1f;
    private static float s_maximumDeltaTime = DefaultMaximumDeltaTime;
    private static float s_fixedDeltaTime = DefaultFixedDeltaTime;
    private static int s_frameCount;

    /// <summary>Scaled seconds the last frame took (clamped to <see cref="maximumDeltaTime"/>).</summary>
    public static float deltaTime => s_deltaTime;

    /// <summary>Real seconds the last frame took, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime => s_unscaledDeltaTime;

    /// <summary>A smoothed <see cref="deltaTime"/> (an exponential average over recent frames).</summary>
    public static float smoothDeltaTime => s_smoothDeltaTime;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public static float time => (float)s_time;

    /// <summary>Scaled game time at the start of this frame, in double precision.</summary>
    public static double timeAsDouble => s_time;

    /// <summary>Unscaled time at the start of this frame, in seconds.</summary>
    public static float unscaledTime => (float)s_unscaledTime;

    /// <summary>Unscaled time at the start of this frame, in double precision.</summary>
    public static double unscaledTimeAsDouble => s_unscaledTime;

    /// <summary>Real seconds since the engine started (read from the clock now, not at the frame's start).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Real seconds since the engine started, in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => s_clock.Seconds - s_startup;

    /// <summary>The number of frames started so far (1 during the first frame).</summary>
    public static int frameCount => s_frameCount;

    /// <summary>How fast game time runs: 1 is real time, 0 stops it. Negative values are refused.</summary>
    public static float timeScale
    {
        get => s_timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite value of 0 or more.");
            s_timeScale = value;
        }
    }

    /// <summary>The upper bound of <see cref="deltaTime"/> for one frame (before scaling), so one stall does not jump.</summary>
    public static float maximumDeltaTime
    {
        get => s_maximumDeltaTime;
        set => s_maximumDeltaTime = value > 0f ? value : DefaultMaximumDeltaTime;
    }

    /// <summary>The step of fixed-rate updates, in seconds.</summary>
    public static float fixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = value > 0f ? value : DefaultFixedDeltaTime;
    }

    /// <summary>Frames per second the running loop aims at (it sleeps away the rest); 0 or less runs unthrottled.</summary>
    public static int targetFrameRate { get; set; } = -1;

    internal static IClock clock => s_clock;

    /// <summary>Installs the clock; real time since start-up and the next frame's delta are counted from now.</summary>
    internal static void UseClock(IClock clock)
    {
        s_clock = clock;
        s_startup = clock.Seconds;
        s_lastFrameStart = s_startup;
    }

    /// <summary>Starts a frame: counts it and measures the time since the previous one.</summary>
    internal static void BeginFrame()
    {
        double now = s_clock.Seconds;
        double unscaled = Math.Max(0, now - s_lastFrameStart);
        s_lastFrameStart = now;
        s_frameCount++;
        s_unscaledDeltaTime = (float)unscaled;
        double clamped = Math.Min(unscaled, s_maximumDeltaTime);
        s_deltaTime = (float)(clamped * s_timeScale);
        s_unscaledTime += unscaled;
        s_time += clamped * s_timeScale;
        s_smoothDeltaTime = s_frameCount == 1 ? s_deltaTime : s_smoothDeltaTime + (s_deltaTime - s_smoothDeltaTime) * 0.2f;
    }

    internal static void ResetForTests()
    {
        UseClock(new SystemClock());
        s_time = 0;
        s_unscaledTime = 0;
        s_deltaTime = 0;
        s_unscaledDeltaTime = 0;
        s_smoothDeltaTime = 0;
        s_timeScale = 1f;
        s_maximumDeltaTime = DefaultMaximumDeltaTime;
        s_fixedDeltaTime = DefaultFixedDeltaTime;
        s_frameCount = 0;
        targetFrameRate = -1;
    }
}
