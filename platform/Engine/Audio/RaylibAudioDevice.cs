using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The audio device of Raylib. A one-shot plays an alias of the clip's decoded sound, so several overlap on one
/// buffer; any other voice (looping, started or moved to a position) is a stream of the clip's file bytes, fed once a
/// frame. The bytes are copied to native memory for the streams, which read them while they play.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int SweepFrames = 600;

    readonly List<MusicVoice> _streams = [];
    readonly List<ClipData> _clips = [];
    int _framesToSweep = SweepFrames;
    bool _closed;

    RaylibAudioDevice()
    {
    }

    /// <summary>Opens the default audio output; null when there is none (the reason is in <paramref name="error"/>).</summary>
    public static RaylibAudioDevice? TryOpen(out string error)
    {
        try
        {
            // Where no output opens, the sound library and Raylib each say so in several lines of their own; the
            // caller's one line says it instead.
            QuietSoundLibrary();
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.None);
            RL.Raylib.InitAudioDevice();
            if (!RL.Raylib.IsAudioDeviceReady())
            {
                RL.Raylib.CloseAudioDevice();
                error = "no audio output could be opened";
                return null;
            }
            error = "";
            return new RaylibAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = e.Message;
            return null;
        }
        finally
        {
            try
            {
                RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
            }
        }
    }

    static bool s_soundLibraryQuiet;

    /// <summary>
    /// On Linux, gives the ALSA library (which the audio output loads) an error handler that drops its messages: on a
    /// machine without sound it would print some thirty lines while the output is probed. Nothing happens where the
    /// library is missing.
    /// </summary>
    static void QuietSoundLibrary()
    {
        if (s_soundLibraryQuiet || !OperatingSystem.IsLinux())
            return;
        s_soundLibraryQuiet = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa) || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint set))
            return;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&DropSoundLibraryMessage);
    }

    // The handler is variadic in C; the arguments past the format are ignored, which the x64 and arm64 calling
    // conventions allow.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void DropSoundLibraryMessage(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <inheritdoc/>
    public string Name => "the Raylib audio device";

    /// <inheritdoc/>
    public float MasterVolume
    {
        set
        {
            if (!_closed)
                RL.Raylib.SetMasterVolume(Math.Clamp(value, 0f, 1f));
        }
    }

    /// <inheritdoc/>
    public IAudioDeviceVoice? Start(AudioClip clip, double offset, bool loop, bool oneShot, float volume, float pan)
    {
        if (_closed)
            return null;
        ClipData? data = DataOf(clip);
        if (data is null)
            return null;
        if (oneShot)
        {
            RL.Sound? sound = data.BaseSound();
            if (sound is null)
                return null;
            RL.Sound alias = RL.Raylib.LoadSoundAlias(sound.Value);
            var voice = new SoundVoice(alias);
            voice.SetVolume(volume, pan);
            RL.Raylib.PlaySound(alias);
            return voice;
        }
        RL.Music music = RL.Raylib.LoadMusicStreamFromMemory(data.FileType, data.Bytes, data.Length);
        if (!RL.Raylib.IsMusicValid(music))
        {
            data.ReportOnce("its stream cannot be opened");
            return null;
        }
        music.Looping = loop;
        var stream = new MusicVoice(this, music);
        stream.SetVolume(volume, pan);
        RL.Raylib.PlayMusicStream(music);
        if (offset > 0)
            RL.Raylib.SeekMusicStream(music, (float)offset);
        _streams.Add(stream);
        return stream;
    }

    /// <summary>
    /// Whether Raylib decodes the clip's samples (it needs no open device for that): the check that a file the
    /// header reader accepts is one the device can sound.
    /// </summary>
    internal static bool CanDecode(AudioClip clip)
    {
        using var data = new ClipData(clip);
        return data.BaseSoundWave();
    }

    ClipData? DataOf(AudioClip clip)
    {
        if (clip.DeviceData is ClipData existing)
            return existing;
        var data = new ClipData(clip);
        clip.DeviceData = data;
        _clips.Add(data);
        return data;
    }

    /// <inheritdoc/>
    public void Update()
    {
        if (_closed)
            return;
        foreach (MusicVoice stream in _streams)
            RL.Raylib.UpdateMusicStream(stream.Music);
        if (--_framesToSweep > 0)
            return;
        // A clip dropped without unloading its audio data leaves its samples here; free those of collected clips.
        _framesToSweep = SweepFrames;
        for (int i = _clips.Count - 1; i >= 0; i--)
        {
            if (!_clips[i].ClipAlive || _clips[i].Disposed)
            {
                _clips[i].Dispose();
                _clips.RemoveAt(i);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_closed)
            return;
        foreach (MusicVoice stream in _streams.ToArray())
            stream.Stop();
        // The samples go before the device: freeing them after it closed would touch what it tore down.
        foreach (ClipData data in _clips)
            data.Dispose();
        _clips.Clear();
        _closed = true;
        RL.Raylib.CloseAudioDevice();
    }

    static float RaylibPan(float pan) => Math.Clamp(0.5f + pan * 0.5f, 0f, 1f);

    /// <summary>The native copy of a clip's bytes and its decoded sound, kept while the clip is loaded.</summary>
    sealed class ClipData : IDisposable
    {
        readonly string _name;
        RL.Sound? _sound;
        bool _reported;
        bool _decodeFailed;

        readonly WeakReference<AudioClip> _clip;

        public ClipData(AudioClip clip)
        {
            _clip = new WeakReference<AudioClip>(clip);
            _name = clip.name;
            Length = clip.Bytes.Length;
            Bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, Length));
            clip.Bytes.CopyTo(new Span<byte>(Bytes, Length));
            FileType = clip.Info.Format == AudioFileFormat.Wav ? WavType : OggType;
        }

        static readonly sbyte* WavType = Ascii(".wav");
        static readonly sbyte* OggType = Ascii(".ogg");

        static sbyte* Ascii(string text)
        {
            var p = (sbyte*)NativeMemory.Alloc((nuint)text.Length + 1);
            for (int i = 0; i < text.Length; i++)
                p[i] = (sbyte)text[i];
            p[text.Length] = 0;
            return p;
        }

        public byte* Bytes { get; private set; }

        public int Length { get; }

        public sbyte* FileType { get; }

        public bool BaseSoundWave()
        {
            RL.Wave wave = RL.Raylib.LoadWaveFromMemory(FileType, Bytes, Length);
            bool valid = RL.Raylib.IsWaveValid(wave) && wave.SampleCount > 0;
            if (valid)
                RL.Raylib.UnloadWave(wave);
            return valid;
        }

        public RL.Sound? BaseSound()
        {
            if (_sound is not null || _decodeFailed || Bytes == null)
                return _sound;
            RL.Wave wave = RL.Raylib.LoadWaveFromMemory(FileType, Bytes, Length);
            if (!RL.Raylib.IsWaveValid(wave))
            {
                _decodeFailed = true;
                ReportOnce("its samples cannot be decoded");
                return null;
            }
            RL.Sound sound = RL.Raylib.LoadSoundFromWave(wave);
            RL.Raylib.UnloadWave(wave);
            if (!RL.Raylib.IsSoundValid(sound))
            {
                _decodeFailed = true;
                ReportOnce("its sound cannot be made");
                return null;
            }
            _sound = sound;
            return _sound;
        }

        public void ReportOnce(string what)
        {
            if (_reported)
                return;
            _reported = true;
            EngineLog.LogError($"Audio clip '{_name}' plays silently: {what}");
        }

        public bool ClipAlive => _clip.TryGetTarget(out _);

        public bool Disposed { get; private set; }

        public void Dispose()
        {
            if (Disposed)
                return;
            Disposed = true;
            if (_clip.TryGetTarget(out AudioClip? clip) && clip.DeviceData == this)
                clip.DeviceData = null;
            if (_sound is { } sound)
                RL.Raylib.UnloadSound(sound);
            _sound = null;
            if (Bytes != null)
                NativeMemory.Free(Bytes);
            Bytes = null;
        }
    }

    sealed class SoundVoice(RL.Sound sound) : IAudioDeviceVoice
    {
        bool _stopped;

        public void SetPaused(bool paused)
        {
            if (_stopped)
                return;
            if (paused)
                RL.Raylib.PauseSound(sound);
            else
                RL.Raylib.ResumeSound(sound);
        }

        public void SetVolume(float volume, float pan)
        {
            if (_stopped)
                return;
            RL.Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
            RL.Raylib.SetSoundPan(sound, RaylibPan(pan));
        }

        public void Seek(double seconds, bool loop)
        {
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            RL.Raylib.StopSound(sound);
            RL.Raylib.UnloadSoundAlias(sound);
        }
    }

    sealed class MusicVoice(RaylibAudioDevice device, RL.Music music) : IAudioDeviceVoice
    {
        RL.Music _music = music;
        bool _stopped;

        public RL.Music Music => _music;

        public void SetPaused(bool paused)
        {
            if (_stopped)
                return;
            if (paused)
                RL.Raylib.PauseMusicStream(_music);
            else
                RL.Raylib.ResumeMusicStream(_music);
        }

        public void SetVolume(float volume, float pan)
        {
            if (_stopped)
                return;
            RL.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
            RL.Raylib.SetMusicPan(_music, RaylibPan(pan));
        }

        public void Seek(double seconds, bool loop)
        {
            if (_stopped)
                return;
            // The stream reads its loop flag from the copy handed to each update, which is this one.
            _music.Looping = loop;
            if (RL.Raylib.IsMusicStreamPlaying(_music))
                RL.Raylib.SeekMusicStream(_music, (float)seconds);
        }

        public void Stop()
        {
            if (_stopped)
                return;
            _stopped = true;
            device._streams.Remove(this);
            RL.Raylib.StopMusicStream(_music);
            RL.Raylib.UnloadMusicStream(_music);
        }
    }
}
