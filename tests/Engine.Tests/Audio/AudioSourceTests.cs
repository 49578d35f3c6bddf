/*
 * Checks AudioSource playback against the engine clock: start, position, looping, pausing,
 * one-shots and stopping. Time moves only when a test calls Frame with a number of seconds, so
 * each expected position is a sum of those steps. AudioSystem.Voices shows which sounds are still
 * alive, and isPlaying and time show what the source reports.
 */
namespace Engine.Tests.Audio;

[Collection("Engine")]
public sealed class AudioSourceTests : EngineTestBase
{
    readonly AudioSource _source;

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own listener and an
    /// unused source.
    /// </summary>
    public AudioSourceTests()
    {
        new SceneObject("ears").AddComponent<AudioListener>();
        _source = new SceneObject("speaker").AddComponent<AudioSource>();
    }

    [Fact]
    public void AClipPlaysForItsLengthOnTheEngineClock()
    {
        _source.clip = AudioFixtures.Clip(0.75);
        _source.Play();

        Frame(0.5);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.5f, _source.time, 3);

        // The total of 0.8 s passes the 0.75 s end: the voice is removed and time returns to 0
        // instead of resting at the end.
        Frame(0.3);
        Assert.False(_source.isPlaying);
        Assert.Equal(0f, _source.time);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void ALoopWrapsAndStoppingTheLoopLetsTheCurrentPassFinish()
    {
        _source.clip = AudioFixtures.Clip(0.5);
        _source.loop = true;
        _source.Play();

        // 1.2 s is two full passes of 0.5 s plus 0.2 s, all within one frame, so the wrap must
        // handle several passes at once.
        Frame(1.2);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.2f, _source.time, 3);

        // The running pass goes on from 0.2 to 0.45, and the next 0.1 s carries it past 0.5, where
        // it now ends.
        _source.loop = false;
        Frame(0.25);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.45f, _source.time, 3);
        Frame(0.1);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        _source.clip = AudioFixtures.Clip(1);
        _source.Play();
        Frame(0.25);

        _source.Pause();
        // Far longer than the clip, so a paused source that still advanced would have finished.
        // While paused it does not count as playing.
        Frame(5);
        Assert.False(_source.isPlaying);
        Assert.Equal(0.25f, _source.time, 3);

        _source.UnPause();
        Frame(0.5);
        Assert.True(_source.isPlaying);
        Assert.Equal(0.75f, _source.time, 3);
        // 0.75 + 0.3 passes the 1 s end, which shows the pause neither shortened nor restarted the
        // clip.
        Frame(0.3);
        Assert.False(_source.isPlaying);
    }

    [Fact]
    public void OneShotsOverlapEachForItsOwnLengthAndStopEndsThemAll()
    {
        var shortClip = AudioFixtures.Clip(0.3, "short");
        var longClip = AudioFixtures.Clip(1, "long");
        _source.PlayOneShot(shortClip, 0.5f);
        _source.PlayOneShot(longClip);
        _source.PlayOneShot(shortClip);

        Assert.Equal(3, AudioSystem.Voices.Count);
        // Both 0.3 s shots are over by 0.4 s, and the 1 s one remains. It alone keeps isPlaying
        // true, though the source has no clip of its own.
        Frame(0.4);
        Assert.Single(AudioSystem.Voices);
        Assert.True(_source.isPlaying);

        _source.PlayOneShot(shortClip);
        _source.Stop();
        Assert.False(_source.isPlaying);
        Assert.Empty(AudioSystem.Voices);
    }

    [Fact]
    public void APositionSetBeforePlayIsWherePlayStartsAndIsKeptWithinTheClip()
    {
        _source.clip = AudioFixtures.Clip(1);
        // A time beyond the end is held to the clip's length, here 1.
        _source.time = 5;
        Assert.Equal(1f, _source.time);

        _source.time = 0.6f;
        _source.Play();
        Frame(0.3);
        Assert.Equal(0.9f, _source.time, 3);
        // Starting at 0.6, the total of 0.5 s played reaches 1.1 and so ends the clip.
        Frame(0.2);
        Assert.False(_source.isPlaying);

        // After a natural end, Play starts from 0 and not from the 0.6 set earlier.
        _source.Play();
        Frame(0.25);
        Assert.Equal(0.25f, _source.time, 3);
    }

    [Fact]
    public void DisablingTheObjectStopsItsSoundAndADisabledSourceDoesNotPlay()
    {
        _source.clip = AudioFixtures.Clip(1);
        _source.Play();
        _source.PlayOneShot(_source.clip);

        // Deactivating the object must end the main sound and the one-shot alike.
        _source.gameObject.SetActive(false);
        Assert.Empty(AudioSystem.Voices);

        _source.Play();
        Assert.Empty(AudioSystem.Voices);
        Assert.Contains(Logged, l => l.Type == LogType.Warning && l.Message.Contains("disabled audio source"));
    }

    [Fact]
    public void PlayOnAwakePlaysTheClipWhenTheSourceIsEnabled()
    {
        var obj = new SceneObject("jingle");
        // The object is inactive while the source is added, so the clip can be set before the
        // source is first enabled. The activation below then starts it with no call to Play.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = AudioFixtures.Clip(1);

        obj.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void TheListenersPauseHoldsEverySourceWithoutLosingTheirOwnPause()
    {
        var other = new SceneObject("other").AddComponent<AudioSource>();
        _source.clip = other.clip = AudioFixtures.Clip(1);
        _source.Play();
        other.Play();
        // Paused on its own account, so lifting the listener's pause must not set it going.
        other.Pause();

        AudioListener.pause = true;
        Frame(0.5);
        AudioListener.pause = false;

        Assert.True(_source.isPlaying);
        // The half second under the listener's pause did not count; the 0.5 checked below comes
        // wholly from the later frame.
        Assert.Equal(0f, _source.time, 3);
        Assert.False(other.isPlaying);
        Frame(0.5);
        Assert.Equal(0.5f, _source.time, 3);
        Assert.Equal(0f, other.time, 3);
    }

    [Fact]
    public void APlayWithoutAClipDoesNothingAndAOneShotWithoutOneIsAnError()
    {
        // Play with no clip set is harmless, whereas PlayOneShot with null must log an error
        // naming the method. Neither may leave a voice behind.
        _source.Play();
        _source.PlayOneShot(null);

        Assert.Empty(AudioSystem.Voices);
        Assert.Contains(Errors, e => e.Contains("PlayOneShot"));
    }
}
