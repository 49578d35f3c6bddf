using Engine;

namespace Client.Script;

/// <summary>
/// Creates the application-level widgets at start-up (the UI facade first, then the app audio with its listener)
/// and releases them at quit (audio, listener, the UI facade's sweep and the leftover "Canvas(Clone)").
/// </summary>
public sealed class AppWidgetBootstrap
{
    private static AppWidgetBootstrap? s_instance;

    private AppWidgetBootstrap()
    {
    }

    /// <summary>The set-up, once until <see cref="Release"/>: the UI facade, then "AppAudio".</summary>
    public static void initilize()
    {
        if (s_instance != null)
            return;
        s_instance = new AppWidgetBootstrap();
        OrvUICSToLua.initilize();
        AppAudioWidget.initilize();
    }

    /// <summary>
    /// Releases the audio and its listener, then the effect registry (every live effect, no callbacks) and the player camera, stops the UI facade's sweep, destroys
    /// "Canvas(Clone)", and forgets the set-up.
    /// </summary>
    public static void Release()
    {
        AppAudioWidget.Release();
        AppAudioListenerWidget.Release();
        Client.World.EffectRegistry.Release();
        Client.World.PlayerCameraWidget.Release();
        OrvUICSToLua.Release();
        if (SceneObject.Find("Canvas(Clone)") is { } canvas)
            EngineObject.Destroy(canvas);
        s_instance = null;
    }

    public static void OnAppPause()
    {
    }

    public static void OnAppResume()
    {
    }
}
