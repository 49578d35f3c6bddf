namespace Engine;

/// <summary>Special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims or sleeps while the application runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The system's own sleep setting applies.</summary>
    public const int SystemSetting = -2;
}
