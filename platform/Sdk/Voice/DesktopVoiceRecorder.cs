using Engine;

namespace Sdk;

/// <summary>
/// The desktop's recorder: there is no microphone to rely on, so a recording is a soft tone as long as the player
/// held the record button (at most <see cref="MaxSeconds"/>), written as a 16-bit mono WAV file. Playback decodes
/// the file with the engine's audio and reports its end from the frame loop when the sound has played out.
/// </summary>
public sealed class DesktopVoiceRecorder : IVoiceRecorder
{
    /// <summary>The longest recording.</summary>
    public const double MaxSeconds = 60;

    /// <summary>The sample rate of recordings.</summary>
    public const int SampleRate = 8000;

    private double? _startedAt;
    private SceneObject? _player;

    /// <inheritdoc/>
    public void StartRecord() => _startedAt = Time.realtimeSinceStartupAsDouble;

    /// <inheritdoc/>
    public string? EndRecord()
    {
        if (_startedAt is not double start)
            return null;
        _startedAt = null;
        double seconds = Math.Min(MaxSeconds, Time.realtimeSinceStartupAsDouble - start);
        int samples = (int)(seconds * SampleRate);
        return samples <= 0 ? null : Convert.ToBase64String(Tone(samples));
    }

    /// <inheritdoc/>
    public bool PlayVoiceData(string base64, Action onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(base64 ?? "");
        }
        catch (FormatException)
        {
            EngineLog.LogError("Voice playback: the sound is not base64 text.");
            return false;
        }
        AudioClip? clip = AudioClip.Load("voice", bytes);
        if (clip == null)
            return false;
        StopPlayer();
        _player = new SceneObject("VoiceRecorderPlayer");
        EngineObject.DontDestroyOnLoad(_player);
        var source = _player.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.Play();
        _player.AddComponent<PlaybackWatch>().Watch(source, onFinished);
        return true;
    }

    /// <inheritdoc/>
    public void DestroyRecorder()
    {
        _startedAt = null;
        StopPlayer();
    }

    private void StopPlayer()
    {
        SceneObject? player = _player;
        _player = null;
        if (player == null || player.IsDestroyed)
            return;
        player.GetComponent<PlaybackWatch>()?.Cancel();
        player.GetComponent<AudioSource>()?.Stop();
        EngineObject.Destroy(player);
    }

    /// <summary>A WAV file of a 440 Hz tone, faded in and out over 10 ms so it starts and ends without a click.</summary>
    public static byte[] Tone(int samples)
    {
        var stream = new MemoryStream(44 + samples * 2);
        using (var w = new BinaryWriter(stream))
        {
            w.Write("RIFF"u8);
            w.Write(36 + samples * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(SampleRate);
            w.Write(SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            int fade = SampleRate / 100;
            for (int i = 0; i < samples; i++)
            {
                double edge = Math.Min(1.0, Math.Min(i, samples - 1 - i) / (double)fade);
                w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / SampleRate) * 6000 * edge));
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reports once that the watched source stopped sounding.</summary>
    private sealed class PlaybackWatch : Behaviour
    {
        private AudioSource? _source;
        private Action? _onFinished;

        public void Watch(AudioSource source, Action onFinished)
        {
            _source = source;
            _onFinished = onFinished;
        }

        public void Cancel() => _onFinished = null;

        private void Update()
        {
            if (_onFinished == null || _source == null || _source.isPlaying)
                return;
            Action done = _onFinished;
            _onFinished = null;
            Destroy(gameObject);
            done();
        }
    }
}
