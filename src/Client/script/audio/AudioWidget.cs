using Engine;
using OrvEvent;
using OrvTimer;

namespace Client.Script;

/// <summary>
/// The sound of one table piece: a 2D audio source on the child "audioSrouce" (made on first play) that plays
/// clips from the shared clip cache once each, giving each clip back when its length has passed.
/// </summary>
public sealed class AudioWidget : BaseWidget
{
    public const string SourceObjectName = "audioSrouce";

    private AudioSource? source;
    private readonly Dictionary<int, AudioClip> clips = [];
    private bool disposed;

    /// <summary>The end timers of the clips playing now.</summary>
    public int PlayingCount => clips.Count;

    /// <summary>Plays the named clip once at the volume when the cache delivers it; a missing clip is ignored.</summary>
    public void playAudio(string name, float volume)
    {
        if (disposed)
            return;
        AudioClipCache.Load(name ?? "", clip =>
        {
            if (clip == null)
                return;
            if (disposed || IsDestroyed)
            {
                AudioClipCache.ReleaseClip(clip);
                return;
            }
            if (source == null)
            {
                var obj = new SceneObject(SourceObjectName);
                obj.transform.SetParent(transform, false);
                source = obj.AddComponent<AudioSource>();
                source.spatialBlend = 0f;
            }
            source.PlayOneShot(clip, volume);
            int timer = 0;
            timer = TimerMgr.SetCountDown(clip.length, _ =>
            {
                if (clips.Remove(timer, out AudioClip? ended))
                    AudioClipCache.ReleaseClip(ended);
            });
            clips[timer] = clip;
        });
    }

    /// <summary>Stops the source, withdraws the end timers and gives every clip back.</summary>
    public void Stop()
    {
        if (source == null && clips.Count == 0)
            return;
        if (EngineObject.IsAlive(source))
            source.Stop();
        foreach ((int timer, AudioClip clip) in clips)
        {
            TimerMgr.Remove(timer);
            AudioClipCache.ReleaseClip(clip);
        }
        clips.Clear();
    }

    /// <summary>Stops, then forgets the source; later plays are ignored.</summary>
    public void Dispose()
    {
        Stop();
        disposed = true;
        source = null;
    }

    /// <summary>Takes plays again after <see cref="Dispose"/>, for a piece whose root is used again.</summary>
    public void Reopen() => disposed = false;

    private void OnDestroy() => Stop();
}
