namespace Engine;

/// <summary>
/// The ears of the scene: sources are heard relative to the enabled listener (the last one enabled when there are
/// several); without one nothing is heard. <see cref="volume"/> and <see cref="pause"/> act on everything.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> s_enabled = [];

    /// <summary>The listener sources are heard by, or null.</summary>
    internal static AudioListener? Current => s_enabled.Count == 0 ? null : s_enabled[^1];

    /// <summary>The volume of all sound, 0 to 1.</summary>
    public static float volume
    {
        get => AudioSystem.MasterVolume;
        set => AudioSystem.MasterVolume = value;
    }

    /// <summary>Holds every playing sound while true.</summary>
    public static bool pause
    {
        get => AudioSystem.Paused;
        set => AudioSystem.Paused = value;
    }

    private void OnEnable()
    {
        s_enabled.Remove(this);
        s_enabled.Add(this);
    }

    private void OnDisable() => s_enabled.Remove(this);

    internal static void ResetForTests() => s_enabled.Clear();
}
