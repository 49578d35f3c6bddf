using System.Runtime.InteropServices;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed partial class RaylibAudioDeviceTests : EngineTestBase
{
    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    /// <summary>
    /// The real device streams a loop, overlaps one-shots, pauses, moves and stops them without a fault. The sound
    /// system is pointed at a silent output first (ALSA's null device, so a machine without a sound card opens one),
    /// and the volume is 0, so the test is never heard.
    /// </summary>
    [Fact]
    public void TheRaylibDevicePlaysLoopsAndOneShots()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                SetNativeEnvironment("ALSA_CONFIG_PATH", Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "asound-null.conf"), 1);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Without it the default output is tried, at volume 0.
            }
        }
        AudioListener.volume = 0f;
        RaylibAudioDevice? device = RaylibAudioDevice.TryOpen(out string error);
        if (device is null)
        {
            Assert.NotEmpty(error);
            return;
        }
        AudioSystem.UseDeviceOpener(() => (device, ""), logChoice: false);
        new SceneObject("ears").AddComponent<AudioListener>();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        var ogg = AudioClip.Load("tone", AudioFixtures.Ogg())!;
        var wav = AudioFixtures.Clip(0.2);
        source.clip = ogg;
        source.loop = true;

        source.Play();
        source.PlayOneShot(wav, 0.5f);
        source.PlayOneShot(ogg);
        Frame(0.1);
        source.Pause();
        source.UnPause();
        source.time = 0.5f;
        source.loop = false;
        Frame(0.1);
        source.Stop();
        ogg.UnloadAudioData();
        source.Play();
        Frame(0.1);
        Assert.NotNull(wav.DeviceData);
        AudioSystem.UseDeviceOpener(() => (null, ""), logChoice: false);

        // Closing the device freed the samples it held; unloading afterwards has nothing left to free.
        Assert.Null(wav.DeviceData);
        Assert.True(wav.UnloadAudioData());
        Assert.Empty(Errors);
    }
}
