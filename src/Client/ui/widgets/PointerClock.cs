using Engine;

namespace OrvUI;

/// <summary>
/// The pointer listeners' clock: the engine's monotonic clock, so click gaps and long presses never jump when the
/// wall clock is changed, and tests drive them with a manual clock.
/// </summary>
internal static class PointerClock
{
    /// <summary>
    /// Milliseconds since the engine started, read now, counted from 1 so that no reading is the 0 that stands for
    /// "no click yet".
    /// </summary>
    public static double NowMilliseconds => Time.realtimeSinceStartupAsDouble * 1000.0 + 1.0;

    /// <summary>Unscaled seconds at the start of this frame.</summary>
    public static double FrameSeconds => Time.unscaledTimeAsDouble;

    /// <summary>
    /// Whether a click at <paramref name="now"/> passes the cooldown after the click accepted at
    /// <paramref name="last"/> (0: none yet). The gap is compared to the microsecond, so a step of exactly the
    /// cooldown is not lost to the rounding of the clock's sums.
    /// </summary>
    public static bool CooldownPassed(double last, double now, float gapMilliseconds) =>
        last == 0 || Math.Round(now - last, 3) >= gapMilliseconds;

    /// <summary>The pressed scale: each axis moved 0.2 towards zero (an axis of 0 becomes 0.2).</summary>
    public static Vector3 PressedScale(Vector3 scale) =>
        new(Shrink(scale.x), Shrink(scale.y), Shrink(scale.z));

    private static float Shrink(float v) => v > 0f ? v - 0.2f : v + 0.2f;
}
