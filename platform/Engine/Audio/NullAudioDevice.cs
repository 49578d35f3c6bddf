namespace Engine;

/// <summary>
/// The audio device used when no real one opens (a machine without sound, CI): voices play silently, with the same
/// timing as on a real device, since the engine keeps that itself.
/// </summary>
internal sealed class NullAudioDevice : IAudioDevice
{
    /// <inheritdoc/>
    public string Name => "the null audio device";

    /// <inheritdoc/>
    public float MasterVolume { set { } }

    /// <inheritdoc/>
    public IAudioDeviceVoice? Start(AudioClip clip, double offset, bool loop, bool oneShot, float volume, float pan) => null;

    /// <inheritdoc/>
    public void Update()
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
