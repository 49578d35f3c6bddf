namespace Engine;

/// <summary>
/// A sound to play: the bytes of a WAV or Ogg Vorbis file with its name, channels, sample rate and length (read from
/// the file's header). The audio device decodes the samples when the clip first plays.
/// </summary>
public sealed class AudioClip
{
    readonly byte[] _bytes;

    AudioClip(string name, byte[] bytes, AudioFileInfo info)
    {
        this.name = name;
        _bytes = bytes;
        Info = info;
    }

    /// <summary>The clip's name (its asset name).</summary>
    public string name { get; set; }

    /// <summary>The length in seconds.</summary>
    public float length => (float)(Info.Samples / (double)Info.Frequency);

    /// <summary>The length in sample frames (one sample per channel each).</summary>
    public int samples => (int)Math.Min(Info.Samples, int.MaxValue);

    /// <summary>The number of channels (1 mono, 2 stereo).</summary>
    public int channels => Info.Channels;

    /// <summary>The sample rate in hertz.</summary>
    public int frequency => Info.Frequency;

    /// <summary>The file bytes the clip was made from.</summary>
    internal ReadOnlySpan<byte> Bytes => _bytes;

    /// <summary>What the file's header said.</summary>
    internal AudioFileInfo Info { get; }

    /// <summary>The exact length in seconds, for timing.</summary>
    internal double Duration => Info.Samples / (double)Info.Frequency;

    /// <summary>What the audio device keeps for this clip (decoded samples), or null until it first plays.</summary>
    internal IDisposable? DeviceData { get; set; }

    /// <summary>
    /// Makes a clip from the bytes of a WAV or Ogg Vorbis file. A file that is not one of those, or is damaged or
    /// truncated, gives null and an error line naming the clip; it never throws.
    /// </summary>
    public static AudioClip? Load(string name, byte[]? bytes)
    {
        name ??= "";
        if (bytes is null)
        {
            EngineLog.LogError($"Audio clip '{name}' cannot be read: no bytes");
            return null;
        }
        AudioFileInfo? info;
        string error;
        try
        {
            info = AudioFileReader.Read(bytes, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            info = null;
            error = e.Message;
        }
        if (info is null)
        {
            EngineLog.LogError($"Audio clip '{name}' cannot be read: {error}");
            return null;
        }
        return new AudioClip(name, bytes, info.Value);
    }

    /// <summary>Frees what the audio device decoded for this clip; it decodes again when the clip next plays.</summary>
    public bool UnloadAudioData()
    {
        AudioSystem.StopVoicesOf(this);
        IDisposable? data = DeviceData;
        DeviceData = null;
        data?.Dispose();
        return true;
    }

    /// <inheritdoc />
    public override string ToString() => name;
}
