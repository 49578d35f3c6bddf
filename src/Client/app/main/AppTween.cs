using Tween;

namespace Client.App;

/// <summary>
/// What start-up asks of the tweening library: safe mode with pools for 1000 tweens and 200 sequences at launch, and at
/// quit every tween killed without completing and the pools cleared and destroyed. Settable so tests can record them.
/// </summary>
public static class AppTween
{
    /// <summary>Switches on safe mode and sizes the pools (tweens, sequences).</summary>
    public static Action<int, int> SetUp { get; set; } = SetUpLibrary;

    /// <summary>Kills every tween without completing it, then clears and destroys the pools.</summary>
    public static Action KillAllAndClear { get; set; } = KillAndClearLibrary;

    internal static void SetUpForLauncher() => SetUp(1000, 200);

    private static void SetUpLibrary(int tweens, int sequences)
    {
        Tweens.SafeMode = true;
        Tweens.SetCapacity(tweens, sequences);
    }

    private static void KillAndClearLibrary()
    {
        Tweens.KillAll(false);
        Tweens.Clear(true);
    }

    internal static void ResetForTests()
    {
        SetUp = SetUpLibrary;
        KillAllAndClear = KillAndClearLibrary;
    }
}
