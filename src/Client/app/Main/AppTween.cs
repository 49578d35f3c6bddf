namespace Client.App;

/// <summary>
/// What start-up asks of the tweening library: safe mode with pools for 1000 tweens and 200 sequences at launch, and at
/// quit every tween killed without completing and the pools cleared. Until the library is installed these do nothing.
/// </summary>
public static class AppTween
{
    /// <summary>Switches on safe mode and sizes the pools (tweens, sequences).</summary>
    public static Action<int, int> SetUp { get; set; } = (_, _) => { };

    /// <summary>Kills every tween without completing it, then clears and destroys the pools.</summary>
    public static Action KillAllAndClear { get; set; } = () => { };

    internal static void SetUpForLauncher() => SetUp(1000, 200);

    internal static void ResetForTests()
    {
        SetUp = (_, _) => { };
        KillAllAndClear = () => { };
    }
}
