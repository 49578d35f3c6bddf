using Client.App;
using Engine;

namespace OrvAppLancher;

/// <summary>The start-up hook: installs the UI plug-in creator, registers the SDK bridges and adds the game's main component.</summary>
public static class OrvGameLaucher
{
    /// <summary>Hands over to the game on the root object (meant to run once per process).</summary>
    public static void Run(SceneObject? root, object? uiFactory, object? shareUtil, object? payUtil)
    {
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
