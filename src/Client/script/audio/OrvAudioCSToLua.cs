namespace Client.Script;

/// <summary>The scripts' audio facade: the app audio player's sounds, the clip preload, and the table entities' sounds.</summary>
public sealed class OrvAudioCSToLua
{
    public static void PreLoadAudio(string name) => AudioClipCache.Preload(name ?? "");

    public static int PlayAudio(string name, float volume, bool loop, Action? onPlayComplete) =>
        AppAudioWidget.Play(name, volume, loop, onPlayComplete);

    public static void StopAudioById(int id) => AppAudioWidget.StopById(id);

    public static void StopAllAudio() => AppAudioWidget.StopAll();

    public static void SetBGMVolume(float volume) => AppAudioWidget.SetBGMVolume(volume);

    /// <summary>Plays on the table entity of the id; no table world is built yet, so no entity is found.</summary>
    public static void PlayEntityAudio(long id, string name, float volume)
    {
    }

    /// <summary>Stops the table entity's sound; no table world is built yet, so no entity is found.</summary>
    public static void StopEntityAudio(long id)
    {
    }
}
