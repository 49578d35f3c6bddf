namespace Engine;

/// <summary>
/// The engine's audio: the device (opened on first use, the null device when no real one opens, said once in the
/// log), the playing voices and the frame step that ends finished voices and sets every voice's loudness and pan.
/// </summary>
internal static class AudioSystem
{
    sealed class Step : IFrameSystem
    {
        public void Tick() => AudioSystem.Tick();
    }

    static readonly Step s_step = new();
    static readonly List<AudioVoice> s_voices = [];
    static IAudioDevice? s_device;
    static Func<(IAudioDevice? device, string error)> s_open = OpenRaylib;
    static bool s_logChoice = true;
    static bool s_paused;
    static float s_masterVolume = 1f;

    /// <summary>The device, opened on first use.</summary>
    public static IAudioDevice Device
    {
        get
        {
            if (s_device is not null)
                return s_device;
            (IAudioDevice? device, string error) = s_open();
            if (device is null)
            {
                s_device = new NullAudioDevice();
                if (s_logChoice)
                    EngineLog.LogWarning($"Audio: no audio device opened ({error}); sound plays silently on {s_device.Name}");
            }
            else
            {
                s_device = device;
                Application.quitting += CloseDevice;
                if (s_logChoice)
                    EngineLog.Log($"Audio: playing on {device.Name}");
            }
            s_device.MasterVolume = s_masterVolume;
            return s_device;
        }
    }

    static (IAudioDevice?, string) OpenRaylib()
    {
        RaylibAudioDevice? device = RaylibAudioDevice.TryOpen(out string error);
        return (device, error);
    }

    /// <summary>The clock voices are timed on: the engine's, unscaled.</summary>
    public static double Now => Time.clock.Seconds;

    /// <summary>The voices playing now (finished ones leave at the next frame step or query).</summary>
    public static IReadOnlyList<AudioVoice> Voices => s_voices;

    /// <summary>The listener's volume, 0 to 1.</summary>
    public static float MasterVolume
    {
        get => s_masterVolume;
        set
        {
            s_masterVolume = Math.Clamp(value, 0f, 1f);
            s_device?.MasterVolume = s_masterVolume;
        }
    }

    /// <summary>Holds every voice (the listener's pause).</summary>
    public static bool Paused
    {
        get => s_paused;
        set
        {
            if (s_paused == value)
                return;
            s_paused = value;
            double now = Now;
            foreach (AudioVoice voice in s_voices)
                voice.SetHeld(now, voice.PausedBySource, value);
        }
    }

    /// <summary>Starts a voice at an offset and makes it heard.</summary>
    public static void Start(AudioVoice voice, double offset)
    {
        if (!EngineLoop.IsRegistered(s_step))
            EngineLoop.Register(s_step, FrameStage.EndOfFrame);
        double now = Now;
        voice.Begin(now, offset, s_paused);
        s_voices.Add(voice);
        (float volume, float pan) = Loudness(voice);
        try
        {
            voice.DeviceVoice = Device.Start(voice.Clip, offset, voice.Loop, voice.OneShot, volume, pan);
            if (s_paused)
                voice.DeviceVoice?.SetPaused(true);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            voice.DeviceVoice = null;
        }
    }

    /// <summary>Stops a voice.</summary>
    public static void Stop(AudioVoice voice)
    {
        if (!s_voices.Remove(voice))
            return;
        IAudioDeviceVoice? device = voice.DeviceVoice;
        voice.DeviceVoice = null;
        device?.Stop();
    }

    /// <summary>Stops every voice that plays the clip (before its device data goes).</summary>
    public static void StopVoicesOf(AudioClip clip)
    {
        foreach (AudioVoice voice in s_voices.ToArray())
        {
            if (voice.Clip == clip)
                voice.Source.OnVoiceStopped(voice);
        }
    }

    /// <summary>Ends the voices that played out.</summary>
    public static void Sweep()
    {
        double now = Now;
        for (int i = s_voices.Count - 1; i >= 0; i--)
        {
            if (i < s_voices.Count && s_voices[i].Finished(now))
                s_voices[i].Source.OnVoiceStopped(s_voices[i]);
        }
    }

    static void Tick()
    {
        Sweep();
        foreach (AudioVoice voice in s_voices)
        {
            (float volume, float pan) = Loudness(voice);
            voice.DeviceVoice?.SetVolume(volume, pan);
        }
        s_device?.Update();
    }

    /// <summary>
    /// How loud a voice is heard and where: the source's volume (0 when muted) times the one-shot's scale; without an
    /// enabled listener nothing is heard. Blended toward 3D by the spatial blend: the gain falls off as min distance
    /// over distance between the source's min and max distances, and the pan follows the listener's right.
    /// </summary>
    internal static (float volume, float pan) Loudness(AudioVoice voice)
    {
        AudioSource source = voice.Source;
        AudioListener? listener = AudioListener.Current;
        if (source.mute || listener is null)
            return (0f, 0f);
        float volume = source.volume * voice.VolumeScale;
        float blend = source.spatialBlend;
        if (blend <= 0f)
            return (volume, 0f);
        Vector3 offset = source.transform.position - listener.transform.position;
        float distance = offset.magnitude;
        float min = Math.Max(source.minDistance, 1e-4f);
        float gain = min / Math.Clamp(distance, min, Math.Max(min, source.maxDistance));
        float pan = distance > 1e-6f ? Vector3.Dot(listener.transform.right, offset / distance) : 0f;
        return (volume * (1f - blend + blend * gain), Math.Clamp(pan * blend, -1f, 1f));
    }

    /// <summary>For tests: uses this device opener (its device, or null and the reason) the next time one is needed.</summary>
    internal static void UseDeviceOpener(Func<(IAudioDevice? device, string error)> open, bool logChoice = true)
    {
        CloseDevice();
        s_open = open;
        s_logChoice = logChoice;
    }

    static void CloseDevice()
    {
        foreach (AudioVoice voice in s_voices.ToArray())
            Stop(voice);
        s_voices.Clear();
        try
        {
            s_device?.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
        s_device = null;
    }

    /// <summary>Closes the device and forgets every voice; the next use opens the quiet null device.</summary>
    internal static void ResetForTests()
    {
        CloseDevice();
        s_open = () => (null, "");
        s_logChoice = false;
        s_paused = false;
        s_masterVolume = 1f;
        AudioListener.ResetForTests();
    }
}
