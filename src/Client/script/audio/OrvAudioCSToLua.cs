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

    /// <summary>Plays the clip once on the table piece of the id, through its audio widget; nothing for an unknown id.</summary>
    public static void PlayEntityAudio(long id, string name, float volume)
    {
        if (Client.World.ChessEntitySpawnQueue.Registry.GetEntity(id) is { } entity && Engine.EngineObject.IsAlive(entity))
            entity.PlayAudio(name, volume);
    }

    /// <summary>Stops the sounds of the table piece of the id.</summary>
    public static void StopEntityAudio(long id)
    {
        if (Client.World.ChessEntitySpawnQueue.Registry.GetEntity(id) is { } entity && Engine.EngineObject.IsAlive(entity))
            entity.StopAudio();
    }
}
