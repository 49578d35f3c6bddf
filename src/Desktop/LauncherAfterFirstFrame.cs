using System.Collections;
using Engine;
using OrvAppLancher;

namespace Desktop;

/// <summary>
/// Adds the launcher host to "_App" in the second frame, once the first one is on the screen. The launcher's set-up
/// (its settings, the run's log, the loading screen, then the version check and the game's start) takes many frames'
/// worth of time, so the window shows the title card first and the launcher starts right after.
/// </summary>
public sealed class LauncherAfterFirstFrame : Behaviour
{
    private void Start() => StartRoutine(AddLauncher());

    private IEnumerator AddLauncher()
    {
        yield return null;
        gameObject.AddComponent<AppLauncher>();
        Destroy(this);
    }
}
