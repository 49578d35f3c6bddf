namespace Engine;

/// <summary>
/// One playing sound of a source: the main clip or a one-shot. Its position is kept on the engine clock, so it is the
/// same on every device; the device voice, when there is one, only makes it heard.
/// </summary>
internal sealed class AudioVoice
{
    double _played;
    double _runStart;
    bool _running;
    bool _pausedBySource;

    public AudioVoice(AudioSource source, AudioClip clip, bool oneShot, bool loop, float volumeScale)
    {
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        Loop = loop && !oneShot;
        VolumeScale = volumeScale;
    }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public bool OneShot { get; }

    public bool Loop { get; private set; }

    public float VolumeScale { get; }

    public IAudioDeviceVoice? DeviceVoice { get; set; }

    public bool PausedBySource => _pausedBySource;

    /// <summary>Seconds played since the start (not wrapped for loops).</summary>
    public double Played(double now) => _played + (_running ? now - _runStart : 0);

    /// <summary>The position in the clip: wrapped for a loop, at most the length otherwise.</summary>
    public double Position(double now)
    {
        double played = Played(now);
        double length = Clip.Duration;
        if (length <= 0)
            return 0;
        return Loop ? played % length : Math.Min(played, length);
    }

    /// <summary>True once a voice that does not loop has played its whole clip.</summary>
    public bool Finished(double now) => !Loop && Played(now) >= Clip.Duration;

    /// <summary>Starts counting from <paramref name="offset"/> seconds.</summary>
    public void Begin(double now, double offset, bool globallyPaused)
    {
        _played = offset;
        _runStart = now;
        _running = !globallyPaused;
    }

    /// <summary>Holds or resumes the voice for a reason; it runs when neither the source nor the listener holds it.</summary>
    public void SetHeld(double now, bool bySource, bool globallyPaused)
    {
        _pausedBySource = bySource;
        bool run = !bySource && !globallyPaused;
        if (run == _running)
            return;
        if (run)
            _runStart = now;
        else
            _played += now - _runStart;
        _running = run;
        DeviceVoice?.SetPaused(!run);
    }

    /// <summary>Moves to a position in the clip.</summary>
    public void Seek(double now, double seconds)
    {
        _played = seconds;
        _runStart = now;
        DeviceVoice?.Seek(seconds, Loop);
    }

    /// <summary>Makes the voice loop or not; a loop that stops looping plays out its current pass.</summary>
    public void SetLoop(double now, bool loop)
    {
        if (OneShot || loop == Loop)
            return;
        double position = Position(now);
        Loop = loop;
        _played = position;
        _runStart = now;
        DeviceVoice?.Seek(position, loop);
    }
}
