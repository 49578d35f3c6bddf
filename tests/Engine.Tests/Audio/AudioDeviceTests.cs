/*
 * Checks what AudioSystem passes on to an audio device, without making a sound. UseDeviceOpener
 * swaps in either no device, which must lead to the null device, or a RecordingDevice whose voices
 * keep the last values they were given. The tests then drive an AudioSource and, where a value is
 * only pushed once per frame, call Frame before reading the voice.
 */
namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioDeviceTests : EngineTestBase
{
    sealed class RecordingDevice : IAudioDevice
    {
        /// <summary>
        /// Kept in the order of the Start calls, so index 0 is the first sound played.
        /// </summary>
        public readonly List<RecordingVoice> Voices = [];
        public int Updates;

        public string Name => "the recording device";

        public float MasterVolume { set => Master = value; }

        /// <summary>
        /// Makes the value readable for the tests, since MasterVolume has only a setter.
        /// </summary>
        public float Master { get; private set; }

        public IAudioDeviceVoice? Start(AudioClip clip, double offset, bool loop, bool oneShot, float volume, float pan)
        {
            var voice = new RecordingVoice { Clip = clip, Offset = offset, Loop = loop, OneShot = oneShot, Volume = volume, Pan = pan };
            Voices.Add(voice);
            return voice;
        }

        public void Update() => Updates++;

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// The setters overwrite what Start stored, so Volume, Pan, Offset and Loop show the latest
    /// state and not the starting one.
    /// </summary>
    sealed class RecordingVoice : IAudioDeviceVoice
    {
        public AudioClip? Clip;
        public double Offset;
        public bool Loop, OneShot, Paused, Stopped;
        public float Volume, Pan;

        public void SetPaused(bool paused) => Paused = paused;

        public void SetVolume(float volume, float pan) => (Volume, Pan) = (volume, pan);

        public void Seek(double seconds, bool loop) => (Offset, Loop) = (seconds, loop);

        public void Stop() => Stopped = true;
    }

    [Fact]
    public void WithoutAnAudioDeviceTheNullDeviceIsChosenAndThatIsLoggedOnce()
    {
        // Two sounds are played, yet the opener must run once and the message be logged once.
        int opened = 0;
        AudioSystem.UseDeviceOpener(() => { opened++; return (null, "no sound card"); });
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = AudioFixtures.Clip(0.5);

        source.Play();
        source.PlayOneShot(source.clip);
        Frame(0.25);

        Assert.Equal(1, opened);
        Assert.IsType<NullAudioDevice>(AudioSystem.Device);
        Assert.Single(Logged, l => l.Message.Contains("null audio device") && l.Message.Contains("no sound card"));
        // Only 0.25 s of the 0.5 s clip has passed, so the source must still count as playing even
        // with no real output.
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void TheDeviceIsToldWhatToPlayAndHowLoud()
    {
        var device = new RecordingDevice();
        AudioSystem.UseDeviceOpener(() => (device, ""));
        var listener = new SceneObject("ears").AddComponent<AudioListener>();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = AudioFixtures.Clip(1);
        source.volume = 0.8f;
        source.loop = true;
        source.time = 0.5f;

        source.Play();
        source.PlayOneShot(source.clip, 0.5f);
        RecordingVoice main = device.Voices[0], shot = device.Voices[1];
        Assert.Equal((0.5, true, false, 0.8f), (main.Offset, main.Loop, main.OneShot, main.Volume));
        // A one-shot starts at 0 and does not loop, whatever the source's time and loop say. Its
        // volume is the source's times its own: 0.8 * 0.5 = 0.4.
        Assert.Equal((0.0, false, true, 0.4f), (shot.Offset, shot.Loop, shot.OneShot, shot.Volume));

        source.mute = true;
        // Muting reaches the voice with the next frame, while the pause, seek, master volume and
        // stop below are checked with no frame between.
        Frame(0.1);
        Assert.Equal(0f, main.Volume);
        source.mute = false;

        // With its listener disabled the scene has nobody to hear it, so the voice drops to 0 but
        // is not stopped.
        listener.enabled = false;
        Frame(0.1);
        Assert.Equal(0f, main.Volume);
        listener.enabled = true;

        source.Pause();
        Assert.True(main.Paused && shot.Paused);
        source.UnPause();
        Assert.False(main.Paused || shot.Paused);

        source.time = 0.25f;
        // Setting time during play seeks the running voice instead of starting another.
        Assert.Equal(0.25, main.Offset);

        AudioListener.volume = 0.3f;
        Assert.Equal(0.3f, device.Master);

        source.Stop();
        Assert.True(main.Stopped && shot.Stopped);
        Assert.True(device.Updates >= 2);
    }

    [Fact]
    public void A3DSourceFallsOffWithDistanceAndPansTowardItsSide()
    {
        var device = new RecordingDevice();
        AudioSystem.UseDeviceOpener(() => (device, ""));
        new SceneObject("ears").AddComponent<AudioListener>();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = AudioFixtures.Clip(5);
        source.spatialBlend = 1f;
        // The listener is at the origin, so the source is 4 units to its right: volume 1 / 4 =
        // 0.25 and pan fully right.
        source.transform.position = new Vector3(4, 0, 0);

        source.Play();
        Frame(0.1);
        Assert.Equal(0.25f, device.Voices[0].Volume, 3);
        Assert.Equal(1f, device.Voices[0].Pan, 3);

        // Half blend mixes flat and 3D sound evenly. At distance 2 the 3D volume is 0.5, so the
        // result is (1 + 0.5) / 2 = 0.75, and the full left pan of -1 is halved to -0.5.
        source.spatialBlend = 0.5f;
        source.transform.position = new Vector3(-2, 0, 0);
        Frame(0.1);
        Assert.Equal(0.75f, device.Voices[0].Volume, 3);
        Assert.Equal(-0.5f, device.Voices[0].Pan, 3);
    }

    [Fact]
    public void UnloadingAClipsAudioDataStopsWhatPlaysIt()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.clip = AudioFixtures.Clip(1);
        source.Play();

        Assert.True(source.clip.UnloadAudioData());

        // No frame runs in between, so the unload itself must end the voice.
        Assert.False(source.isPlaying);
    }
}
