using Client.App;
using Engine;

namespace OrvAppLancher;

/// <summary>The start-up hook: installs the UI plug-in creator, registers the SDK bridges and adds the game's main component.</summary>
public static class OrvGameLaucher
{
    /// <summary>
    /// Hands over to the game on the root object, once: while the game's main component runs, a further call (a
    /// script may make one) is logged and changes nothing, so no second main component starts and the
    /// configuration tables are not loaded again.
    /// </summary>
    public static void Run(SceneObject? root, object? uiFactory, object? shareUtil, object? payUtil)
    {
        if (AppMain.Instance != null)
        {
            EngineLog.LogWarning("OrvGameLaucher.Run: the game is running already; this run is ignored");
            return;
        }
        AppServices.Ui.InstallPluginCreator(uiFactory);
        AppServices.Sdk.RegisterPlugin(shareUtil, payUtil);
        if (root != null)
            root.AddComponent<AppMain>();
    }

    /// <summary>After the hand-over quits the application; before it does nothing.</summary>
    public static void Restart()
    {
        if (AppMain.Instance != null)
            Application.Quit();
    }
}
