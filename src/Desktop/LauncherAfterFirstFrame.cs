using Engine;
using OrvAppLancher;

namespace Desktop;

/// <summary>
/// Adds the launcher host to "_App" once the first frame is on the screen (registered last in the frame, after the
/// start-up marks). The launcher's set-up (its settings, the run's log, the loading screen, then the version check
/// and the game's start) takes many frames' worth of time, so the window shows the title card first and the launcher
/// starts right after; the launcher's Start runs in the second frame. It leaves the frame loop at once.
/// </summary>
public sealed class LauncherAfterFirstFrame(SceneObject app) : IFrameSystem
{
    /// <summary>Adds the launcher host.</summary>
    public void Tick()
    {
        EngineLoop.Unregister(this);
        if (!app.IsDestroyed)
            app.AddComponent<AppLauncher>();
    }
}
