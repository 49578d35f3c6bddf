namespace Engine;

/// <summary>
/// Where voices sound: the Raylib audio device, or the null device when none opens. The engine keeps every voice's
/// timing itself (on the engine clock), so a device only starts, pauses, turns and stops the sound.
/// </summary>
internal interface IAudioDevice : IDisposable
{
    /// <summary>A name for the log.</summary>
    string Name { get; }

    /// <summary>The volume of everything (the listener's volume), 0 to 1.</summary>
    float MasterVolume { set; }

    /// <summary>
    /// Starts a voice of the clip at <paramref name="offset"/> seconds, looping or not. A one-shot always starts at 0
    /// and never loops. Gives null when the device cannot sound the clip (the voice then plays silently).
    /// </summary>
    IAudioDeviceVoice? Start(AudioClip clip, double offset, bool loop, bool oneShot, float volume, float pan);

    /// <summary>Once a frame: keeps streamed voices fed.</summary>
    void Update();
}

/// <summary>One sounding voice of a device.</summary>
internal interface IAudioDeviceVoice
{
    /// <summary>Holds or resumes the voice.</summary>
    void SetPaused(bool paused);

    /// <summary>Sets the loudness (0 to 1) and the pan (-1 left, 0 centre, 1 right).</summary>
    void SetVolume(float volume, float pan);

    /// <summary>Moves the voice to a position and makes it loop or not.</summary>
    void Seek(double seconds, bool loop);

    /// <summary>Stops the voice and frees it.</summary>
    void Stop();
}
