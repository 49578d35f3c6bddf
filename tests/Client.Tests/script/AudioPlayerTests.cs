/*
 * Drives the audio player through its static entry points and through Lua, with bundle loading
 * replaced by a fake that only records each request. A test calls Play or Preload, which may add
 * an entry to _loads; it then hands over a synthetic clip with Arrive or invokes the stored Failed
 * callback, and checks voices, user counts and the paths in _released. Clip ends are reached only
 * by running frames on the script scope, so durations are exact. The player, cache and bundle
 * access are static state, and sharing the "Engine" collection keeps xUnit from running these
 * tests beside others that use it.
 */
using System.Buffers.Binary;
using Client.Resources;
using Client.Script;
using Engine;

namespace Client.Tests.Script;

/// <summary>The app audio player, its clip cache and the scripts' audio facade, on the null device and the manual clock.</summary>
[Collection("Engine")]
public sealed class AudioPlayerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the script scope exists before the
    /// fake bundles are installed and the player is set up.
    /// </summary>
    private readonly ScriptScope _s = new();

    // Bundle loads held until the test completes them, and the paths given back.
    private readonly List<(string Path, BundleRequestLoaded Loaded, BundleRequestFailed Failed)> _loads = [];
    private readonly List<string> _released = [];

    public AudioPlayerTests()
    {
        new FakeFacadeBundles
        {
            // A name outside the "snd_" prefix gets null, meaning no bundle; the missing-clip test
            // relies on this with "nothing". The comparison is case sensitive.
            SoundPath = name => name.StartsWith("snd_", StringComparison.Ordinal) ? "audio/" + name : null,
            LoadSound = (path, loaded, failed) => _loads.Add((path, loaded, failed)),
            ReleaseSound = _released.Add,
        }.Install();
        AppAudioWidget.initilize();
    }

    public void Dispose() => _s.Dispose();

    /// <summary>A mono 8 kHz WAV clip; its asset name differs from the key it is asked by.</summary>
    internal static AudioClip Clip(double seconds)
    {
        // Half a second gives 4000 frames, so 8000 data bytes and a file of 8044 bytes.
        int frames = (int)Math.Round(seconds * 8000);
        // The header takes 44 bytes and each 16-bit sample two. The samples stay zero, so the clip
        // is silence of the right length.
        var bytes = new byte[44 + frames * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + frames * 2);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        // The format chunk body is 16 bytes: PCM, one channel, 8000 frames a second. The byte rate
        // (8000 * 2 = 16000), the block size (2) and the bits per sample (16) depend on each other
        // and must change together.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), 8000);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), 16000);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 2);
        return AudioClip.Load("Asset Named Otherwise", bytes)!;
    }

    /// <summary>
    /// The index counts load requests, not plays, because merged plays share one entry. Entries are
    /// not removed, so earlier indexes stay valid. The callback runs inside this call, so tests can
    /// check voices right after it without a frame.
    /// </summary>
    private void Arrive(int index, double seconds = 0.5)
    {
        var (path, loaded, _) = _loads[index];
        loaded(path, new BundleRecord(path, Clip(seconds)));
    }

    /// <summary>
    /// Read again on each use, because Release clears the instance.
    /// </summary>
    private static AppAudioWidget Player => AppAudioWidget.Instance!;

    [Fact]
    public void MergedRequestsMakeOneLoadAndCountOneUserEachAndAPreloadCountsNone()
    {
        AudioClipCache.Preload("SND_WIN");
        // Both plays are asked before the clip arrives, so they join a pending load instead of
        // finding a cached clip.
        int a = AppAudioWidget.Play("snd_win", 1, false, null);
        int b = AppAudioWidget.Play("snd_win", 1, false, null);
        Assert.Equal((1, 2), (a, b));
        Assert.Single(_loads);
        Arrive(0);
        Assert.Equal(2, AudioClipCache.UsersOf("snd_win"));
        Assert.Equal(2, Player.PlayingVoices);

        AppAudioWidget.StopById(a);
        AppAudioWidget.StopById(b);
        // Zero means the clip is still cached without a user; -1, seen after UnloadNow, means the
        // cache has no entry for it.
        Assert.Equal(0, AudioClipCache.UsersOf("snd_win"));
        // One load is matched by two releases: the path is given back once for each play, and the
        // preload adds none.
        Assert.Equal(["audio/snd_win", "audio/snd_win"], _released);

        // Released by all its users (the preload took none), the clip is dropped and loaded again on the next play.
        AudioClipCache.UnloadNow();
        Assert.Equal(-1, AudioClipCache.UsersOf("snd_win"));
        AppAudioWidget.Play("snd_win", 1, false, null);
        Assert.Equal(2, _loads.Count);
    }

    [Fact]
    public void APreloadAloneKeepsTheClipWithNoUserUntilThePass()
    {
        AudioClipCache.Preload("snd_a");
        Arrive(0);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_a"));
        AppAudioWidget.Play("snd_a", 1, false, null);
        // This play comes after the arrival and finds the cached clip, so the load count stays at
        // one.
        Assert.Single(_loads);
        Assert.Equal(1, AudioClipCache.UsersOf("snd_a"));
    }

    [Fact]
    public void StoppingOneShotStopsOnlyItsVoiceCallsItsCompletionOnceAndRemovesItsTimer()
    {
        var done = new List<int>();
        int a = AppAudioWidget.Play("snd_a", 1, false, () => done.Add(1));
        AppAudioWidget.Play("snd_b", 1, false, () => done.Add(2));
        Arrive(0);
        Arrive(1, seconds: 2);
        Assert.Equal(2, Player.PlayingVoices);

        AppAudioWidget.StopById(a);
        Assert.Equal([1], done);
        Assert.Equal(1, Player.PlayingVoices);

        // a's end timer is gone; b ends on its own after two seconds and completes once.
        _s.Frames(30, 0.05);
        // Those 30 frames are 1.5 seconds: past the 0.5 second length of a, so a leftover timer
        // would have added a second 1, yet short of the 2 seconds of b.
        Assert.Equal([1], done);
        Assert.Equal(1, Player.PlayingVoices);
        // Another second brings the total to 2.5, past the end of b.
        _s.Frames(20, 0.05);
        Assert.Equal([1, 2], done);
        Assert.Equal(0, Player.PlayingVoices);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_b"));
    }

    [Fact]
    public void StopAllStopsBothSourcesGivesClipsBackAndCompletesEachPendingOnce()
    {
        var done = new List<string>();
        AppAudioWidget.Play("snd_a", 1, false, () => done.Add("a"));
        AppAudioWidget.Play("snd_bgm", 1, true, () => done.Add("loop"));
        int late = AppAudioWidget.Play("snd_c", 1, false, () => done.Add("c"));
        Arrive(0);
        Arrive(1);
        Assert.True(Player.MusicPlaying);

        AppAudioWidget.StopAll();
        // Only the playing one-shot completes. The loop's callback is not called, nor is that of
        // "snd_c", whose clip is still on its way.
        Assert.Equal(["a"], done);
        Assert.False(Player.MusicPlaying);
        Assert.Equal(0, Player.PlayingVoices);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_a"));
        Assert.Equal(0, AudioClipCache.UsersOf("snd_bgm"));

        // The end timer is gone, and a clip arriving after the stop is given back without playing.
        Arrive(2);
        // One second is twice the length of both one-shot clips, enough for any surviving end
        // timer to fire.
        _s.Frames(20, 0.05);
        Assert.Equal(["a"], done);
        Assert.Equal(0, Player.PlayingVoices);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_c"));
        Assert.True(late > 0);
    }

    [Fact]
    public void ANewerLoopReplacesTheOldAndALateOlderOneIsDropped()
    {
        int old = AppAudioWidget.Play("snd_l1", 1, true, null);
        int mid = AppAudioWidget.Play("snd_l2", 1, true, null);
        int next = AppAudioWidget.Play("snd_l3", 1, true, null);
        // The clips arrive as middle, newest, oldest, so the order of the requests, not of the
        // arrivals, has to decide which loop keeps its user.
        Arrive(1);
        Arrive(2);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_l2"));
        Assert.Equal(1, AudioClipCache.UsersOf("snd_l3"));
        Arrive(0);
        Assert.Equal(0, AudioClipCache.UsersOf("snd_l1"));
        Assert.True(Player.MusicPlaying);
        Assert.True(old < mid && mid < next);
    }

    [Fact]
    public void AMissingOrFailedClipStillGivesAnIdAndCompletesAtOnce()
    {
        int calls = 0;
        // No path is found for this name, so the completion runs without any load and raises the
        // count to 1. The id is still a normal one.
        Assert.Equal(1, AppAudioWidget.Play("nothing", 1, false, () => calls++));
        AppAudioWidget.Play("snd_x", 1, false, () => calls++);
        // The throwing callback sits between two counting ones, so the total of 3 (one from
        // "nothing", two from "snd_x") shows that the waiter after it still ran.
        AppAudioWidget.Play("snd_x", 1, false, () => throw new InvalidOperationException("boom"));
        AppAudioWidget.Play("snd_x", 1, false, () => calls++);
        _loads[0].Failed(_loads[0].Path);
        Assert.Equal(3, calls);
        Assert.Equal(-1, AudioClipCache.UsersOf("snd_x"));
    }

    [Fact]
    public void ScriptsReachEveryMemberOfTheFacade()
    {
        _s.Run("""
            ended = 0
            id1 = OrvAudioCSToLua.PlayAudio('snd_a', 1, false, function() ended = ended + 1 end)
            id2 = OrvAudioCSToLua.PlayAudio('snd_m', 0.5, true, nil)
            """);
        Assert.Equal((1.0, 2.0), (Convert.ToDouble(_s.Eval("id1")), Convert.ToDouble(_s.Eval("id2"))));
        Arrive(0);
        Arrive(1);
        // An empty result means the facade function returns no value to Lua.
        Assert.Empty(_s.Run("return OrvAudioCSToLua.SetBGMVolume(0.25)"));
        Assert.Equal(0.25f, Player.MusicVolume);
        Assert.Empty(_s.Run("return OrvAudioCSToLua.StopAudioById(id1)"));
        Assert.Equal(1.0, Convert.ToDouble(_s.Eval("ended")));
        Assert.Empty(_s.Run("return OrvAudioCSToLua.StopAllAudio()"));
        Assert.False(Player.MusicPlaying);
        Assert.Empty(_s.Run("return OrvAudioCSToLua.PreLoadAudio('snd_p')"));
        // Loads 0 and 1 were "snd_a" and "snd_m", so the preload is the third request.
        Assert.Equal("audio/snd_p", _loads[2].Path);
        Assert.Contains("arg", _s.Fails("OrvAudioCSToLua.StopAudioById('x')"));

        AppAudioWidget.Release();
        // With no player the facade answers 0 instead of raising an error; ids of real plays start
        // at 1.
        Assert.Equal(0.0, Convert.ToDouble(_s.Eval("OrvAudioCSToLua.PlayAudio('snd_a', 1, false, nil)")));
    }

    [Fact]
    public void TheBootstrapSetsUpTheUiFacadeAndAudioAndReleasesThemWithTheLeftoverCanvas()
    {
        // The constructor has already set up a player, so it is released first to show that the
        // bootstrap creates one itself.
        AppAudioWidget.Release();
        AppWidgetBootstrap.initilize();
        Assert.NotNull(OrvUICSToLua.Instance);
        Assert.NotNull(AppAudioWidget.Instance);
        Assert.True(OrvUICSToLua.Instance!.Sweeping);
        var canvas = new SceneObject("Canvas(Clone)");

        AppWidgetBootstrap.Release();
        _s.Frames(1);
        Assert.Null(AppAudioWidget.Instance);
        // The UI facade instance outlives the release; only its sweeping stops, while the audio
        // instance becomes null.
        Assert.False(OrvUICSToLua.Instance!.Sweeping);
        Assert.True(canvas.IsDestroyed);

        // released, the set-up runs again
        AppWidgetBootstrap.initilize();
        Assert.NotNull(AppAudioWidget.Instance);
    }
}
