using Client.App;
using Engine;
using OrvTimer;

namespace Client.Script;

/// <summary>A one-shot sound with its end countdown.</summary>
public sealed record AudioTimeData(int uid, int timerid, Action? onPlayComplete);

/// <summary>
/// The application's sounds: one-shot effects, each on a voice of its own so that stopping one stops only that
/// sound, and one looping background track on the music source. Every play gets a fresh id from 1 up.
/// </summary>
public sealed class AppAudioWidget : Behaviour
{
    public const string ObjectName = "AppAudio";
    public const string SourceObjectName = "AudioSource";

    private static AppAudioWidget? s_instance;

    private Transform? root;
    private AudioSource? effects;
    private AudioSource? music;
    private readonly List<AudioSource> idleVoices = [];
    private readonly Dictionary<int, AudioSource> voices = [];
    private int counter;
    private int currentLoopId;
    private readonly Dictionary<int, string> names = [];
    private readonly Dictionary<int, AudioClip> clips = [];
    private readonly Dictionary<int, AudioTimeData> timings = [];

    public static AppAudioWidget? Instance => s_instance;

    /// <summary>Creates "AppAudio" with its sources, kept across scene loads, and puts the listener under it.</summary>
    public static void initilize()
    {
        if (s_instance != null)
            return;
        var obj = new SceneObject(ObjectName);
        DontDestroyOnLoad(obj);
        AppAudioWidget widget = obj.AddComponent<AppAudioWidget>();
        widget.root = obj.transform;
        var sources = new SceneObject(SourceObjectName, obj.transform);
        widget.effects = sources.AddComponent<AudioSource>();
        widget.music = sources.AddComponent<AudioSource>();
        widget.effects.playOnAwake = false;
        widget.music.playOnAwake = false;
        s_instance = widget;
        AppAudioListenerWidget.Attach(obj);
    }

    /// <summary>Starts the clip of the name and returns its play id at once; 0 when there is no player.</summary>
    public static int Play(string name, float volume, bool isLoop, Action? onPlayComplete) =>
        s_instance == null ? 0 : s_instance.PlayInstance(name ?? "", volume, isLoop, onPlayComplete);

    public static void StopById(int id) => s_instance?.Stop(id);

    public static void StopAll() => s_instance?.StopEverything();

    public static void SetBGMVolume(float volume) => s_instance?.SetVolume(volume);

    public void SetVolume(float volume)
    {
        if (music != null)
            music.volume = volume;
    }

    public static void StartAudioWidget() => s_instance?.root?.sceneObject.SetActive(true);

    public static void StopAudioWidget() => s_instance?.root?.sceneObject.SetActive(false);

    public static void Release()
    {
        AppAudioWidget? widget = s_instance;
        if (widget == null)
            return;
        widget.StopEverything();
        widget.effects = null;
        widget.music = null;
        widget.idleVoices.Clear();
        s_instance = null;
        if (widget.root != null && IsAlive(widget.root.sceneObject))
            Destroy(widget.root.sceneObject);
    }

    /// <summary>The one-shot voices sounding now.</summary>
    internal int PlayingVoices => voices.Values.Count(v => v.isPlaying);

    internal bool MusicPlaying => music?.isPlaying == true;

    internal float MusicVolume => music?.volume ?? 0;

    private int PlayInstance(string name, float volume, bool isLoop, Action? onPlayComplete)
    {
        int id = ++counter;
        names[id] = name;
        AudioClipCache.Load(name, clip =>
        {
            if (clip == null)
            {
                names.Remove(id);
                Complete(onPlayComplete);
                return;
            }

            Begin(id, clip, volume, isLoop, onPlayComplete);
        });
        return id;
    }

    private void Begin(int id, AudioClip clip, float volume, bool isLoop, Action? onPlayComplete)
    {
        if (!names.ContainsKey(id) || s_instance != this)
        {
            AudioClipCache.ReleaseClip(clip);
            return;
        }

        if (!isLoop)
        {
            AudioSource voice = TakeVoice();
            voice.loop = false;
            voice.PlayOneShot(clip, volume);
            voices[id] = voice;
            int timer = TimerMgr.SetCountDown(clip.length, OneShotEnded);
            timings[id] = new AudioTimeData(id, timer, onPlayComplete);
            clips[id] = clip;
            return;
        }

        if (id < currentLoopId)
        {
            // An older loop request that arrived late.
            names.Remove(id);
            AudioClipCache.ReleaseClip(clip);
            return;
        }

        if (currentLoopId != 0)
            Stop(currentLoopId);
        music!.clip = clip;
        music.loop = true;
        music.Play();
        currentLoopId = id;
        clips[id] = clip;
    }

    private void OneShotEnded(int timerId)
    {
        foreach (AudioTimeData timing in timings.Values)
        {
            if (timing.timerid == timerId)
            {
                Stop(timing.uid);
                return;
            }
        }
    }

    private void Stop(int id)
    {
        names.Remove(id);
        if (voices.Remove(id, out AudioSource? voice))
        {
            voice.Stop();
            idleVoices.Add(voice);
        }

        if (clips.Remove(id, out AudioClip? clip))
            AudioClipCache.ReleaseClip(clip);
        if (id == currentLoopId)
        {
            currentLoopId = 0;
            music?.Stop();
        }

        if (timings.Remove(id, out AudioTimeData? timing))
        {
            TimerMgr.Remove(timing.timerid);
            Complete(timing.onPlayComplete);
        }
    }

    // Stops both sources and every voice, removes the end timers, gives every clip back, forgets the requests still
    // loading (their clips go back when they arrive) and calls each pending completion once.
    private void StopEverything()
    {
        effects?.Stop();
        music?.Stop();
        currentLoopId = 0;
        foreach (AudioSource voice in voices.Values)
        {
            voice.Stop();
            idleVoices.Add(voice);
        }

        voices.Clear();
        names.Clear();
        foreach (AudioClip clip in clips.Values)
            AudioClipCache.ReleaseClip(clip);
        clips.Clear();
        List<AudioTimeData> ended = [.. timings.Values];
        timings.Clear();
        foreach (AudioTimeData timing in ended)
        {
            TimerMgr.Remove(timing.timerid);
            Complete(timing.onPlayComplete);
        }
    }

    private AudioSource TakeVoice()
    {
        if (idleVoices.Count > 0)
        {
            AudioSource voice = idleVoices[^1];
            idleVoices.RemoveAt(idleVoices.Count - 1);
            return voice;
        }

        AudioSource made = effects!.sceneObject.AddComponent<AudioSource>();
        made.playOnAwake = false;
        return made;
    }

    // A completion that fails (a script error) is logged and the player goes on.
    private static void Complete(Action? onPlayComplete)
    {
        try
        {
            onPlayComplete?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    private void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }
}
