namespace Engine;

/// <summary>
/// Plays audio clips from a scene object: its clip (play, pause, stop, loop, a position in seconds) and any number
/// of overlapping one-shots at their own volume, all at the source's volume, muted or not, and from 2D (spatial blend
/// 0) to fully 3D (1) around the listener. Disabling the source or its object stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private float m_Volume = 1f;
    [SerializeField] private bool m_Loop;
    [SerializeField] private bool m_Mute;
    [SerializeField] private float m_SpatialBlend;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private float m_MinDistance = 1f;
    [SerializeField] private float m_MaxDistance = 500f;

    [SerializeField] private AudioClip? m_Clip;
    AudioVoice? _main;
    readonly List<AudioVoice> _oneShots = [];
    double _startOffset;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? clip
    {
        get => m_Clip;
        set => m_Clip = value;
    }

    /// <summary>The loudness, 0 to 1 (default 1).</summary>
    public float volume { get => m_Volume; set => m_Volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether <see cref="Play"/> repeats the clip; changing it while playing lets the current pass finish.</summary>
    public bool loop
    {
        get => m_Loop;
        set
        {
            m_Loop = value;
            _main?.SetLoop(AudioSystem.Now, value);
        }
    }

    /// <summary>Silences the source; its sounds go on playing unheard.</summary>
    public bool mute { get => m_Mute; set => m_Mute = value; }

    /// <summary>0 plays the source flat (2D), 1 places it fully in the world around the listener (3D).</summary>
    public float spatialBlend { get => m_SpatialBlend; set => m_SpatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether the source plays its clip when it is enabled.</summary>
    public bool playOnAwake { get => m_PlayOnAwake; set => m_PlayOnAwake = value; }

    /// <summary>Within this distance a 3D source is heard at full volume.</summary>
    public float minDistance { get => m_MinDistance; set => m_MinDistance = Math.Max(0f, value); }

    /// <summary>Beyond this distance a 3D source gets no quieter.</summary>
    public float maxDistance { get => m_MaxDistance; set => m_MaxDistance = Math.Max(0f, value); }

    /// <summary>
    /// True while the clip or a one-shot is sounding (not paused and not played out).
    /// </summary>
    public bool isPlaying
    {
        get
        {
            AudioSystem.Sweep();
            if (_main is { PausedBySource: false })
                return true;
            foreach (AudioVoice voice in _oneShots)
            {
                if (!voice.PausedBySource)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// The position of the clip in seconds: where it plays or is paused, else where the next <see cref="Play"/>
    /// starts. Setting it moves a playing clip; the value is kept between 0 and the clip's length.
    /// </summary>
    public float time
    {
        get
        {
            AudioSystem.Sweep();
            return _main is null ? (float)_startOffset : (float)_main.Position(AudioSystem.Now);
        }
        set
        {
            double length = m_Clip?.Duration ?? 0;
            double t = Math.Clamp((double)value, 0, Math.Max(0, length));
            AudioSystem.Sweep();
            if (_main is not null)
                _main.Seek(AudioSystem.Now, _main.Loop && length > 0 ? t % length : t);
            else
                _startOffset = t;
        }
    }

    /// <summary>
    /// Plays the clip from the start (or from the position set with <see cref="time"/>), ending what the clip
    /// played before. Nothing plays without a clip or on a disabled source (a warning says so).
    /// </summary>
    public void Play()
    {
        if (m_Clip is null)
            return;
        if (!isActiveAndEnabled)
        {
            EngineLog.LogWarning($"Can not play a disabled audio source ('{name}')");
            return;
        }
        if (_main is not null)
            StopVoice(_main);
        var voice = new AudioVoice(this, m_Clip, oneShot: false, m_Loop, 1f);
        _main = voice;
        double offset = _startOffset;
        _startOffset = 0;
        AudioSystem.Start(voice, offset);
    }

    /// <summary>
    /// Plays a clip once at <paramref name="volumeScale"/> times the source's volume, over whatever the source plays;
    /// one-shots overlap and never loop. <see cref="Stop"/> ends them all.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineLog.LogError($"PlayOneShot was called with no audio clip on '{name}'");
            return;
        }
        if (!isActiveAndEnabled)
        {
            EngineLog.LogWarning($"Can not play a disabled audio source ('{name}')");
            return;
        }
        var voice = new AudioVoice(this, clip, oneShot: true, loop: false, Math.Max(0f, volumeScale));
        _oneShots.Add(voice);
        AudioSystem.Start(voice, 0);
    }

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        _startOffset = 0;
        if (_main is not null)
            StopVoice(_main);
        foreach (AudioVoice voice in _oneShots.ToArray())
            StopVoice(voice);
    }

    /// <summary>Holds the clip and the one-shots where they are.</summary>
    public void Pause() => Hold(true);

    /// <summary>Resumes what <see cref="Pause"/> held.</summary>
    public void UnPause() => Hold(false);

    void Hold(bool held)
    {
        double now = AudioSystem.Now;
        _main?.SetHeld(now, held, AudioSystem.Paused);
        foreach (AudioVoice voice in _oneShots)
            voice.SetHeld(now, held, AudioSystem.Paused);
    }

    void StopVoice(AudioVoice voice)
    {
        if (voice == _main)
            _main = null;
        else
            _oneShots.Remove(voice);
        AudioSystem.Stop(voice);
    }

    /// <summary>A voice of this source played out or was stopped from outside.</summary>
    internal void OnVoiceStopped(AudioVoice voice) => StopVoice(voice);

    private void OnEnable()
    {
        if (m_PlayOnAwake && m_Clip is not null)
            Play();
    }

    private void OnDisable() => Stop();
}
