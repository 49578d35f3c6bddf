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
    private static double s_fixedTime;
    private static bool s_inFixedStep;

    /// <summary>
    /// Scaled seconds the last frame took (clamped to <see cref="maximumDeltaTime"/>); inside FixedUpdate, the fixed
    /// step <see cref="fixedDeltaTime"/>.
    /// </summary>
    public static float deltaTime => s_inFixedStep ? s_fixedDeltaTime : s_deltaTime;

    /// <summary>Scaled game time the fixed steps have reached, in seconds (a multiple of the steps taken).</summary>
    public static float fixedTime => (float)s_fixedTime;

    /// <summary>True while FixedUpdate hooks run.</summary>
    public static bool inFixedTimeStep => s_inFixedStep;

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

    /// <summary>
    /// Starts the next fixed step when game time has reached it: the fixed steps run behind game time, as many per
    /// frame as fit (none while the time scale is 0). False when no step is due.
    /// </summary>
    internal static bool BeginFixedStep()
    {
        double next = s_fixedTime + s_fixedDeltaTime;
        // A small tolerance, so steps that sum to the frame time in floats still count as reached.
        if (next > s_time + 1e-7)
            return false;
        s_fixedTime = next;
        s_inFixedStep = true;
        return true;
    }

    internal static void EndFixedStep() => s_inFixedStep = false;

    internal static void ResetForTests()
    {
        s_fixedTime = 0;
        s_inFixedStep = false;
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
